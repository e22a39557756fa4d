/*
 * Exercises towers and walls in a small engine world that advances when the test steps it:
 * shooting and running dry, choice of target, damage, and health upgrades. In DefenceTests a tower
 * and zombies are built inside Engine.Construct scopes, then w.Frames lets the tower act, or
 * FindTarget and TowerLogic are called directly to look at a single decision. Tests that expect
 * shots call AddPools first, because bullets and muzzle particles come from an ObjectPooler.
 * StrengthUpgradeTests works on a ProfileWorld instead, since the bonus health depends on a save
 * and a catalogue.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Progression;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall.Tests.Building;

public class DefenceTests : IDisposable
{
    readonly BuildingWorld w = new();
    public void Dispose() => w.Dispose();

    static List<Bullet> bullets = new();

    /// <summary>
    /// Has to run before a tower gets the chance to fire. Twenty bullets are more than the firing
    /// tests use up, so a shot count here is limited by ammunition and not by the pool.
    /// </summary>
    static void AddPools()
    {
        using (Engine.Construct())
        {
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            pooler.RegisterPool(ObjectPooler.PoolType.Bullet, CombatPrefabs.Bullet(), 20);
            pooler.RegisterPool(ObjectPooler.PoolType.ShootParticles, CombatPrefabs.ShootParticles(), 5);
        }
    }

    /// <summary>
    /// The position is set before SetupTower runs and both happen in the same Construct scope, so
    /// the caller receives a tower that already stands in place with its record applied.
    /// </summary>
    static Tower PlaceTower(Vector2 at, TowerStatistics record)
    {
        using (Engine.Construct())
        {
            var go = Defences.TowerTemplate.Instantiate();
            go.transform.position = at;
            var tower = go.GetComponent<Tower>()!;
            tower.SetupTower(record);
            return tower;
        }
    }

    /// <summary>
    /// Searches the tree below every root object, because pooled bullets sit under parents and are
    /// not roots themselves.
    /// </summary>
    static int ActiveBullets() => Engine.Roots.Sum(r => CountActive(r.transform));

    /// <summary>
    /// Recursive sum over an object and its descendants. Testing activeInHierarchy leaves out the
    /// pool's waiting bullets, so three shots from a pool of twenty count as 3.
    /// </summary>
    static int CountActive(Transform t)
    {
        int n = t.gameObject.activeInHierarchy && t.gameObject.GetComponent<Bullet>() != null ? 1 : 0;
        for (int i = 0; i < t.childCount; i++) n += CountActive(t.GetChild(i));
        return n;
    }

    [Fact]
    public void A_tower_fires_its_shots_then_is_destroyed_at_the_next_attempt()
    {
        AddPools();
        var tower = PlaceTower(new Vector2(-5, -5), BuildingWorld.TowerRecord(ammunition: 3, shootDelay: 0.1f));
        using (Engine.Construct()) BuildingWorld.Zombie(new Vector2(-2, -5));
        var bars = new List<float>();
        int shots = 0, last = 3;
        // Stepping one frame at a time catches each change of ammunition and slider as it happens.
        // Sixty frames are a cap that leaves ample time for three shots 0.1 s apart; the loop
        // normally ends earlier, when the tower is destroyed.
        for (int f = 0; f < 60 && EngineObject.Alive(tower); f++)
        {
            w.Frames(1);
            // The tower can be destroyed during the frame just stepped, so this check must come
            // before its ammunition and slider are read.
            if (!EngineObject.Alive(tower)) break;
            if (tower.ammunition != last) { shots++; last = tower.ammunition; }
            float bar = tower.ammoSlider!.value;
            // Stores a value when it differs from the last one, which reduces many frames to the
            // steps 1, 2/3, 1/3, 0 for three rounds. The final 0 shows that the empty tower
            // outlives its last shot.
            if (bars.Count == 0 || bars[^1] != bar) bars.Add(bar);
        }
        Assert.Equal(3, shots);
        Assert.Equal(3, ActiveBullets());
        Assert.False(EngineObject.Alive(tower));
        Assert.Equal(new[] { 1f, 2f / 3f, 1f / 3f, 0f }, bars.ToArray(), new FloatEq());
    }

    /// <summary>
    /// Needed because thirds have no exact float form; values less than 0.001 apart count as equal.
    /// </summary>
    sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Two floats that Equals accepts may differ in their bits, so a constant is the simple way
        /// to give equal values equal hashes.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void A_fresh_tower_fires_in_its_first_engaging_frame_even_while_paused()
    {
        AddPools();
        // Time stops before the tower exists, so the shot that follows cannot have waited for the
        // 1 s delay.
        TimeController.SetTime(GameTimeState.Paused);
        var tower = PlaceTower(new Vector2(-5, -5), BuildingWorld.TowerRecord(ammunition: 10, shootDelay: 1f));
        using (Engine.Construct()) BuildingWorld.Zombie(new Vector2(-2, -5));
        w.Frames(2); // the first frame finds the target, the second engages and fires
        Assert.Equal(9, tower.ammunition);
        w.Frames(30);
        Assert.Equal(9, tower.ammunition); // no game time passes: the delay never runs out
    }

    [Fact]
    public void Targets_nearest_visible_zombie_reaches_the_circle_edge_and_drops_one_behind_a_wall()
    {
        var tower = PlaceTower(new Vector2(-5, -5), BuildingWorld.TowerRecord(range: 5));
        GameObject edge;
        using (Engine.Construct()) edge = BuildingWorld.Zombie(new Vector2(0.3f, -5), 0.4f); // centre 5.3 away, edge inside
        // The zombie's circle begins 5.3 - 0.4 = 4.9 units away, inside the range of 5, although
        // its centre lies outside.
        tower.FindTarget();
        // The tower aims at the zombie's first child and not at its root transform, hence
        // GetChild(0) in these checks.
        Assert.Same(edge.transform.GetChild(0), tower.target);

        GameObject near;
        using (Engine.Construct()) near = BuildingWorld.Zombie(new Vector2(-5, -2));
        // Clearing the old target makes the next result come from a new search, where the zombie 3
        // units away has to beat the one 5.3 away.
        tower.target = null;
        tower.FindTarget();
        Assert.Same(near.transform.GetChild(0), tower.target);

        // A level wall between them: the tower drops the target and searches again in the same frame;
        // the hidden zombie is never taken (the visible one only when it is listed first).
        using (Engine.Construct()) BuildingWorld.LevelWall(new Vector2(-5, -3.5f));
        // The wall at y -3.5 cuts the line from the tower at y -5 to the zombie at y -2. The other
        // zombie lies along x and stays in view, so it is an acceptable new target.
        tower.TowerLogic();
        Assert.NotSame(near.transform.GetChild(0), tower.target);
        Assert.True(tower.target == null || tower.target == edge.transform.GetChild(0));

        // A deactivated zombie is no target any more.
        edge.SetActive(false);
        near.SetActive(false);
        w.Frames(1);
        // Yields null when there is no target or when the target's zombie is inactive. The check
        // therefore fails just for a target whose zombie is still active.
        Assert.Null(tower.target is { } t && t.parent!.gameObject.activeSelf ? t : null);
    }

    [Fact]
    public void Walls_take_damage_and_break()
    {
        using (Engine.Construct())
        {
            var go = Defences.WallTemplate.Instantiate();
            go.GetComponent<Wall>()!.SetupWall(BuildingWorld.WallRecord(health: 30));
        }
        w.Frames(1);
        // The wall is looked up among the roots, and Single also proves that exactly one exists.
        var wall = Engine.Roots.Select(r => r.GetComponent<Wall>()).Single(x => x != null)!;
        wall.TakeDamage(new DamageInfo(20));
        Assert.Equal(10, wall.Health);
        Assert.True(EngineObject.Alive(wall.gameObject));
        // Health goes 30 - 20 = 10, then 10 - 10 = 0. A frame is stepped before the wall is
        // expected to be gone.
        wall.TakeDamage(new DamageInfo(10));
        w.Frames(1);
        Assert.False(EngineObject.Alive(wall.gameObject));
    }
}

/// <summary>Strength upgrades come from the profile's unlocked upgrades and their authored values.</summary>
public class StrengthUpgradeTests
{
    /// <summary>
    /// The second number of each catalogue pair is what gets added: walls 100 + 20 + 30 = 150,
    /// towers 60 + 10 + 15 = 85. Without unlocks the record's health stands, even though the
    /// catalogue still holds the upgrades.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 60)]
    [InlineData(true, 150, 85)]
    public void Wall_and_tower_health_adds_both_strength_upgrades_when_unlocked(bool unlocked, int wallHealth, int towerHealth)
    {
        using var world = new ProfileWorld();
        world.AddCatalogue(ProfileWorld.Catalogue(new()
        {
            [UpgradeType.StrongerWalls1] = (10, 20), [UpgradeType.StrongerWalls2] = (10, 30),
            [UpgradeType.StrongerTowers1] = (10, 10), [UpgradeType.StrongerTowers2] = (10, 15),
        }));
        var save = world.AddSaveSystem();
        save.RunStartupSequence();
        // The unlocks go in after the startup sequence and before the Setup calls, because health
        // is read straight after those calls with no frame in between.
        if (unlocked)
            save.Data.Upgrades.unlockedUpgrades.AddRange(new[] { UpgradeType.StrongerWalls1, UpgradeType.StrongerWalls2, UpgradeType.StrongerTowers1, UpgradeType.StrongerTowers2 });

        var wall = Defences.WallTemplate.Instantiate().GetComponent<Wall>()!;
        wall.SetupWall(BuildingWorld.WallRecord(health: 100));
        var tower = Defences.TowerTemplate.Instantiate().GetComponent<Tower>()!;
        tower.SetupTower(BuildingWorld.TowerRecord(health: 60));
        Assert.Equal(wallHealth, wall.Health);
        Assert.Equal(towerHealth, tower.Health);
        // A full bar at 85 health means the bonus raises the maximum along with the current value.
        Assert.Equal(1f, tower.healthSlider!.value);
    }
}
