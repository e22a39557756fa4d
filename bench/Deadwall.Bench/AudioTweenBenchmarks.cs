/*
 * Measures three separate costs: an engine step with many tweens running, starting a sound, and
 * synthesising a clip. Setup rebuilds the engine for each Tweens value, then gives Audio a silent
 * device and the whole clip set, which PlayAt draws from; Cleanup shuts Audio down again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>Cost of the tween runner per frame, of synthesising the clip set, and of starting a sound.</summary>
[MemoryDiagnoser]
public class AudioTweenBenchmarks
{
    [Params(100, 1000)]
    public int Tweens;

    AudioClip[] clips = [];
    int shot;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Log.ToStderr = false;
        for (int i = 0; i < Tweens; i++)
        {
            var t = new GameObject("t" + i).transform;
            // Long tweens: every frame of the benchmark is a steady-state frame.
            t.DOMove(new Vector2(i, 1), 1e6f);
            // Even indices carry a second tween, so Tweens = 100 starts 150 of them.
            if (i % 2 == 0) t.DOShakeRotation(1e6f, 5f, 10);
        }
        clips = GameSounds.Instance.All.ToArray();
        Audio.Initialise(new SilentAudioDevice());
        Audio.Preload(clips);
    }

    [GlobalCleanup]
    public void Cleanup() => Audio.Shutdown();

    [Benchmark(Description = "frame with N running tweens")]
    public void TweenFrame() => Engine.Step(1f / 60f);

    [Benchmark(Description = "start a positional sound")]
    public void PlayAt()
    {
        shot++;
        // x sweeps from -20 to 19: shot 45 gives 45 % 40 - 20 = -15.
        Audio.PlayAt(clips[shot % clips.Length], new Vector2(shot % 40 - 20, 3), 1f);
    }

    [Benchmark(Description = "synthesise the pistol shot")]
    public AudioClip BuildPistol() => SoundRecipes.PistolShot().Build();

    [Benchmark(Description = "synthesise the boss roar")]
    public AudioClip BuildRoar() => SoundRecipes.BossRoar().Build();
}
