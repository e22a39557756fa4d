using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Level;

/// <summary>
/// A level without the player's room: a catalogue of chosen zombie kinds, a zombie pool of
/// plain objects and a round director whose spawns are recorded.
/// </summary>
sealed class LevelRig : IDisposable
{
    public readonly List<(ZombieType type, Vector2 at)> spawned = new();
    public ZombieSpawner spawner = null!;
    public int roundStarts, roundEnds;

    public static ZombieStatistics Kind(ZombieType type, int roundIndex = 0, bool boss = false) =>
        new() { type = type, roundIndex = roundIndex, isBoss = boss };

    public LevelRig(Action<ZombieSpawner>? configure = null, int spawnPoints = 3, params ZombieStatistics[] kinds)
    {
        Engine.Reset();
        Log.ToStderr = false;
        Time.timeScale = 1f;
        if (kinds.Length == 0) kinds = new[] { Kind(ZombieType.Regular), Kind(ZombieType.RegularBoss, boss: true) };
        ZombieSpawner.InitalizeZombie = (go, stats, target) => spawned.Add((stats.type, go.transform.position));
        // The catalogue loads on creation; its zombie list is then replaced.
        new GameObject("Catalogue").AddComponent<AssetsManager>().zombies = kinds.ToList();
        using (Engine.Construct())
        {
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            pooler.RegisterPool(ObjectPooler.PoolType.Zombie, new Prefab("zombie", () => new GameObject("zombie")), 80);
            spawner = new GameObject("ZombieSpawner").AddComponent<ZombieSpawner>();
            for (int i = 0; i < spawnPoints; i++)
                new GameObject("SpawnPoint " + i, spawner.transform).transform.position = new Vector2(10 * i, 5);
            configure?.Invoke(spawner);
        }
        GameEvents.OnRoundStart.AddListener(() => roundStarts++);
        GameEvents.OnRoundEnd.AddListener(() => roundEnds++);
    }

    public void Frames(int n = 1) => Engine.StepFrames(n);

    public static void Kill(bool boss = false) => GameEvents.OnMonsterDeath.Invoke(new GameEvents.OnMonsterDeathEventArgs(10, null, boss));

    /// <summary>Spawns the rest of the round (one frame per tick with a spawn time of 0) and kills it all.</summary>
    public void FinishRound()
    {
        int guard = 0;
        if (roundEnds == 0) Frames(); // level start
        while (spawner.CurrentState == ZombieSpawner.State.BreakTime && guard++ < 10000) Frames();
        while (spawner.ZombiesToSpawn > 0 && guard++ < 10000) Frames();
        int alive = spawner.ZombiesOnMapNumber;
        for (int i = 0; i < alive; i++) Kill();
    }

    public void Dispose()
    {
        ZombieSpawner.InitalizeZombie = null;
        Time.timeScale = 1f;
    }
}
