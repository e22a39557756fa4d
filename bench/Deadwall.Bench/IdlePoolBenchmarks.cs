using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>
/// The same fight of 410 zombies with zombie pools of different sizes, every copy woken once as
/// the levels do: idle copies must cost the frame nothing (the engine's loops, the physics loops
/// and Aether's own walk only what is live).
/// </summary>
[MemoryDiagnoser]
public class IdlePoolBenchmarks
{
    [Params(460, 4100)]
    public int PoolSize;

    const int Live = 410;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        Engine.Reset();
        NavMesh.SetGrid(new NavGrid(120, 120, new Vector2(-60, -60)));
        using (Engine.Construct())
        {
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            pooler.wakeCopiesOnBuild = true;
            pooler.RegisterPool(ObjectPooler.PoolType.FloatingDamage, FloatingText.Template(), 64);
            CombatPrefabs.InstallPools(pooler, PoolSize, 300);
        }
        var player = new GameObject("Player").transform;
        Services.Provide<IZombieLevel>(new BenchLevel(player));
        var record = DataAsset.FromJson<ZombieStatistics>(
            "{ \"creatureName\": \"Bench\", \"health\": 1000000, \"movementSpeed\": 1.6, \"damage\": 1, \"money\": 10, \"runClip\": \"Regular_Run\", \"attackClip\": \"Regular_Attack\" }", "Bench");
        Engine.StepFrames(2);
        for (int i = 0; i < Live; i++)
        {
            float a = i * 2.399f;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (8f + i % 30);
            ObjectPooler.Spawn(ObjectPooler.PoolType.Zombie, at, 0f).GetComponent<ZombieController>()!.Initalize(record, player, false);
        }
        Engine.StepFrames(300);
    }

    [Benchmark]
    public void Frame() => Engine.Step(1f / 60f);
}
