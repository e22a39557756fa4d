/*
 * Times the sound of one shot from name to playback: Shot steps through the shooter names, asks
 * SoundManager for the clip and the volume, and plays it at a shifting position. Setup must give
 * SoundManager its clips and Audio its device first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>What a shot costs in sound: picking the family clip by name, levelling it for the rate of fire, starting it.</summary>
[MemoryDiagnoser]
public class ShotSoundBenchmarks
{
    static readonly string[] Shooters = ["Minigun Tower", "Assault Rifle", "Rocket Tower", "Pistol", "Sniper Rifle", "Demon Fireball"];
    /// <summary>
    /// Paired with Shooters by index, so both arrays must keep the same length and order.
    /// </summary>
    static readonly float[] Delays = [0.06f, 0.14f, 1.8f, 0.35f, 1.1f, 2f];
    int shot;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Log.ToStderr = false;
        new GameObject("SoundManager").AddComponent<SoundManager>().UseGameClips(GameSounds.Instance);
        Audio.Initialise(new SilentAudioDevice());
        Audio.Preload(GameSounds.Instance.All);
    }

    [GlobalCleanup]
    public void Cleanup() => Audio.Shutdown();

    [Benchmark(Description = "shot sound: family by name, level, start")]
    public void Shot()
    {
        int i = ++shot % Shooters.Length;
        SoundManager.PlaySound(SoundManager.ShotFor(Shooters[i]), new Vector2(shot % 40 - 20, 3),
            SoundManager.TowerShotVolume * SoundManager.ShotVolume(Delays[i]));
    }
}
