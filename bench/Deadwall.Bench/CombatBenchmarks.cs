using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>
/// One simulated frame of a busy fight: zombies chasing the player on an open grid, 20 towers
/// round him searching and firing, and bullets flying through the crowd, hitting, exploding or
/// timing out and fired again (about 300 in the air). Time and bytes per frame, at the game's
/// worst case (41), ten times and a hundred times that.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    [Params(41, 410, 4100)]
    public int Zombies;

    const int Towers = 20;

    const int Bullets = 300;
    Transform player = null!;
    ZombieStatistics record = null!;
    int fired;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        Engine.Reset();
        NavMesh.SetGrid(new NavGrid(120, 120, new Vector2(-60, -60)));
        using (Engine.Construct())
        {
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            pooler.RegisterPool(ObjectPooler.PoolType.FloatingDamage, FloatingText.Template(), 64);
            CombatPrefabs.InstallPools(pooler, Zombies, Bullets);
        }
        player = new GameObject("Player").transform;
        Services.Provide<IZombieLevel>(new BenchLevel(player));
        record = DataAsset.FromJson<ZombieStatistics>(
            "{ \"creatureName\": \"Bench\", \"health\": 1000000, \"movementSpeed\": 1.6, \"damage\": 1, \"money\": 10, \"runClip\": \"Regular_Run\", \"attackClip\": \"Regular_Attack\" }", "Bench");
        Engine.StepFrames(2);
        for (int i = 0; i < Zombies; i++)
        {
            float a = i * 2.399f;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (8f + i % 30);
            var go = ObjectPooler.Spawn(ObjectPooler.PoolType.Zombie, at, 0f);
            go.GetComponent<ZombieController>()!.Initalize(record, player, false);
        }
        var tower = DataAsset.FromJson<TowerStatistics>(
            "{ \"creatureName\": \"Bench Tower\", \"health\": 1000000, \"damage\": 1, \"range\": 7, \"shootDelay\": 0.3, \"ammunition\": 1000000000 }", "Bench Tower");
        for (int i = 0; i < Towers; i++)
        {
            float a = i * (MathF.Tau / Towers);
            var go = Defences.TowerTemplate.Instantiate(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 6f, 0f);
            go.GetComponent<Tower>()!.SetupTower(tower);
        }
        for (int i = 0; i < Bullets; i++) Fire();
        Engine.StepFrames(300); // settle: agents configured, paths found, pools warmed
    }

    void Fire()
    {
        fired++;
        var go = ObjectPooler.Spawn(ObjectPooler.PoolType.Bullet, Vector2.Zero, fired * 7.3f % 360f, new Vector2(Bullet.BaseScale));
        var settings = new BulletSettings(1) { IsExplosive = fired % 10 == 0, PiercingAmount = fired % 3 };
        go.GetComponent<Bullet>()!.SetupBullet(settings, 1f, false, 0);
    }

    [Benchmark]
    public void Frame()
    {
        // Keep about the same number of bullets in the air: five shots a frame.
        for (int i = 0; i < 5; i++) Fire();
        Engine.Step(1f / 60f);
    }
}

/// <summary>The level the benchmark's zombies chase in: its player, no gems, plain cash.</summary>
sealed class BenchLevel(Transform player) : IZombieLevel
{
    public Transform? Player => player;
    public float CashMultiplier => 1f;
    public void DropGem(Vector2 at) { }
}
