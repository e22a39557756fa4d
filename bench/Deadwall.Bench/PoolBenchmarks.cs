using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>Handing out pooled objects: a queue rotation, a placement and an activation.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    sealed class Payload : Behaviour
    {
        public int enables;
        protected override void OnEnable() => enables++;
    }

    const int Batch = 100;

    [Params(50, 300)]
    public int PoolSize;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        Engine.Reset();
        var prefab = new Prefab("bullet", () =>
        {
            var go = new GameObject("bullet");
            go.AddComponent<Payload>();
            return go;
        });
        using (Engine.Construct())
            new GameObject("ObjectPooler").AddComponent<ObjectPooler>().RegisterPool(ObjectPooler.PoolType.Bullet, prefab, PoolSize);
        Engine.StepFrames(2);
        for (int i = 0; i < PoolSize; i++) ObjectPooler.Spawn(ObjectPooler.PoolType.Bullet, Vector2.Zero, 0f); // wake every copy
    }

    /// <summary>Hand-outs of copies that are still active (the steady state of a busy ring).</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void SpawnActive()
    {
        for (int i = 0; i < Batch; i++)
            ObjectPooler.Spawn(ObjectPooler.PoolType.Bullet, new Vector2(i, i), i, Vector2.One);
    }

    /// <summary>Hand-outs of copies that returned (deactivated) themselves: each runs OnEnable.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void SpawnReturned()
    {
        for (int i = 0; i < Batch; i++)
        {
            var go = ObjectPooler.Spawn(ObjectPooler.PoolType.Bullet, new Vector2(i, i), i);
            go.SetActive(false);
        }
    }
}
