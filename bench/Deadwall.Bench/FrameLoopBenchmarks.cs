/*
 * Times one engine step over a set of game objects that have a Mover each, and a Ticker on one in
 * ten. Setup resets the engine, creates the objects and steps ten frames before Frame is measured.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>The bare frame loop: behaviours with per-frame and fixed-step work, coroutines and scheduled calls.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    sealed class Mover : Behaviour
    {
        public Vector2 velocity = new(1, 0.5f);
        protected override void Update() => transform.position += velocity * Time.deltaTime;
        protected override void FixedUpdate() => transform.rotation += 1f;
    }

    sealed class Ticker : Behaviour
    {
        public int ticks;
        protected override void Start()
        {
            InvokeRepeating(Tick, 0.1f, 0.1f);
            StartCoroutine(Loop());
        }
        void Tick() => ticks++;
        IEnumerator Loop()
        {
            // One wait object serves every pass, so the loop creates no new one each time round.
            var wait = new WaitForSeconds(0.25f);
            while (true) yield return wait;
        }
    }

    [Params(100, 1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        Engine.Reset();
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Mover>();
            // Index 0 counts too: 100 objects give 10 tickers, 1000 give 100.
            if (i % 10 == 0) go.AddComponent<Ticker>();
        }
        Engine.StepFrames(10);
    }

    [Benchmark]
    public void Frame() => Engine.Step(1f / 60f);
}
