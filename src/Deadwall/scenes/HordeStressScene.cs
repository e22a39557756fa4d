using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// "--scene HordeStress" (with "--zombies N", default 4,100): Level01 as it plays, with an
/// invulnerable player who fires by himself, 20 towers and 20 walls round the start that never
/// run out, and N zombies kept alive at once by the round director's own spawning (one endless
/// round, no bosses, the cap at N). The run report's "horde" block gives the simulation's cost
/// per frame and per subsystem once the crowd is full, and the zombies counted on the map.
/// </summary>
public static class HordeStressScene
{
    public const string Name = "HordeStress";
    public const int DefaultZombies = 4100;
    public const int Towers = 20, Walls = 20;
    /// <summary>The crowd fills in about two seconds of play, whatever its size.</summary>
    public const float FillSeconds = 2f;
    /// <summary>The round's quota: hours of killing at the defences' pace.</summary>
    public const int EndlessQuota = 1_000_000;

    /// <summary>The crowd to keep alive; set by "--zombies".</summary>
    public static int Zombies = DefaultZombies;

    public static void Build(Scene scene)
    {
        LevelScene.Build(scene, GameScenes.Level01);
        int n = Math.Max(1, Zombies);

        var spawner = GameObject.FindObjectOfType<ZombieSpawner>(true)
            ?? throw new InvalidOperationException("Level01 built no round director.");
        spawner._spawnTime = 0f;                         // a tick every frame
        spawner._spawnsPerTick = Math.Max(1, (int)MathF.Ceiling(n / (FillSeconds * 60f)));
        spawner._maxZombiesOnMap = n - 1;                // the cap lets one more in than it says
        spawner._defualtZombieCount = EndlessQuota;      // a round that does not end
        spawner._spawnBossRound = 0;

        // Every zombie alive needs its own pooled copy, with room for the dying ones.
        var pooler = GameObject.FindObjectOfType<ObjectPooler>(true);
        var pool = pooler?.pools.Find(static p => p.type == ObjectPooler.PoolType.Zombie);
        if (pool != null && pooler is { IsBuilt: false } && pool.size < n + n / 8) pool.size = n + n / 8;

        // A measurement, not a first game: no hint card holds the level still.
        var hints = GameObject.FindObjectOfType<FirstTimeHints>(true);
        if (hints != null)
        {
            hints.enabled = false;
            hints.card?.SetActive(false); // its own Start would have hidden it
        }

        new GameObject("HordeStress").AddComponent<HordeStressRig>().zombies = n;
    }
}

/// <summary>
/// Keeps the stress scene's load steady: places the defences, keeps the player invulnerable
/// and the towers and walls whole and loaded, and counts the crowd on the map.
/// </summary>
public sealed class HordeStressRig : Behaviour
{
    const float TopUpInterval = 1f;
    const int WallRing = 3, TowerRing = 6;

    public int zombies;
    readonly List<Tower> towers = new();
    readonly List<Wall> walls = new();
    float topUpIn;

    public IReadOnlyList<Tower> PlacedTowers => towers;
    public IReadOnlyList<Wall> PlacedWalls => walls;

    protected override void Start()
    {
        HordeCensus.Begin(zombies);
        var player = GameManager.GetPlayerTransform();
        var grid = NavMesh.grid;
        if (player == null || grid == null) throw new InvalidOperationException("The stress scene needs Level01's player and map.");
        var (px, py) = grid.WorldToCell(player.position);
        PlaceWalls(grid, px, py);
        PlaceTowers(grid, px, py);
    }

    // A square of walls round the start with a one-cell door in the middle of each side, so the crowd still reaches the player.
    void PlaceWalls(NavGrid grid, int px, int py)
    {
        var records = AssetsManager.GetWallStatistics();
        if (records.Count == 0) return;
        for (int ring = WallRing; ring <= WallRing + 1 && walls.Count < HordeStressScene.Walls; ring++)
            foreach (var (x, y) in Ring(px, py, ring))
            {
                if (walls.Count == HordeStressScene.Walls) break;
                if (x == px || y == py) continue;
                if (!Free(grid, x, y)) continue;
                var go = Defences.WallTemplate.Instantiate(grid.CellCenter(x, y), 0f);
                var wall = go.GetComponent<Wall>()!;
                wall.SetupWall(records[walls.Count % records.Count]);
                walls.Add(wall);
            }
    }

    void PlaceTowers(NavGrid grid, int px, int py)
    {
        var records = AssetsManager.GetTowers();
        if (records.Count == 0) return;
        for (int ring = TowerRing; ring <= TowerRing + 2 && towers.Count < HordeStressScene.Towers; ring++)
        {
            int k = 0;
            foreach (var (x, y) in Ring(px, py, ring))
            {
                if (towers.Count == HordeStressScene.Towers) break;
                if (k++ % 2 != 0 || !Free(grid, x, y)) continue;
                var go = Defences.TowerTemplate.Instantiate(grid.CellCenter(x, y), 0f);
                var tower = go.GetComponent<Tower>()!;
                tower.SetupTower(records[towers.Count % records.Count]);
                towers.Add(tower);
            }
        }
    }

    static bool Free(NavGrid grid, int x, int y) => grid.InBounds(x, y) && !grid.IsBlocked(x, y) && grid.ObstacleCount(x, y) == 0;

    /// <summary>The cells at Chebyshev distance <paramref name="r"/>, walked round the square.</summary>
    static IEnumerable<(int x, int y)> Ring(int cx, int cy, int r)
    {
        for (int x = -r; x < r; x++) yield return (cx + x, cy - r);
        for (int y = -r; y < r; y++) yield return (cx + r, cy + y);
        for (int x = r; x > -r; x--) yield return (cx + x, cy + r);
        for (int y = r; y > -r; y--) yield return (cx - r, cy + y);
    }

    protected override void Update()
    {
        var player = GameManager.GetPlayer();
        // The level flow initialises the player on its first frame; from then on nothing hurts him.
        if (player != null && player.IsInitalized && !float.IsPositiveInfinity(player.invisibleTime))
            player.invisibleTime = float.PositiveInfinity;

        topUpIn -= Time.deltaTime;
        if (topUpIn <= 0f)
        {
            topUpIn = TopUpInterval;
            TopUp();
        }
        HordeCensus.Tick();
    }

    void TopUp()
    {
        for (int i = towers.Count - 1; i >= 0; i--)
        {
            var t = towers[i];
            if (!Alive(t)) { towers.RemoveAt(i); continue; }
            t.ammunition = t.Statistics.ammunition;
            t.HealthSystem.Heal(t.HealthSystem.MaxHealth);
        }
        for (int i = walls.Count - 1; i >= 0; i--)
        {
            var w = walls[i];
            if (!Alive(w)) { walls.RemoveAt(i); continue; }
            w.HealthSystem.Heal(w.HealthSystem.MaxHealth);
        }
    }
}
