/*
 * Loads the stress scene with 60 zombies requested, steps it, and checks the defences, the crowd
 * and the player before reading the figures back from a JSON run report. The engine, the data
 * folder, the crowd size and the random state are static, so the constructor sets a known start
 * and Dispose puts the crowd size and folder back.
 */
using System.Numerics;
using System.Text.Json;
using Deadwall.Platform;

namespace Deadwall.Tests.Performance;

/// <summary>The stress scene keeps its load: defences round the start, a crowd at the cap, a player nothing hurts.</summary>
public class HordeStressTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "deadwall-horde-" + Guid.NewGuid().ToString("N"));

    public HordeStressTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(dir);
        Time.timeScale = 1f;
        GameScenes.RegisterAll();
        // The kill and crowd ranges below need a run that repeats, hence a fixed seed.
        Rng.InitState(3);
    }

    public void Dispose()
    {
        HordeStressScene.Zombies = HordeStressScene.DefaultZombies;
        Engine.Reset();
        AppPaths.OverrideDataDirectory(null);
        // An IOException, from a file still open or a folder that was not made, must not fail the
        // test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_stress_scene_keeps_its_crowd_alive_round_an_invulnerable_player_and_reports_what_it_costs()
    {
        HordeStressScene.Zombies = 60;
        SceneManager.LoadSceneImmediate(HordeStressScene.Name);
        // 900 frames are 15 seconds of play at 60 frames a second.
        Engine.StepFrames(900);

        var rig = GameObject.FindObjectOfType<HordeStressRig>()!;
        var player = GameManager.GetPlayer()!;
        Vector2 start = player.transform.position;
        Assert.Equal(HordeStressScene.Towers, rig.PlacedTowers.Count);
        Assert.Equal(HordeStressScene.Walls, rig.PlacedWalls.Count);
        foreach (var t in rig.PlacedTowers) Assert.InRange(Vector2.Distance(t.transform.position, start), 2f, 12f);

        // The round director keeps the cap, and the census on the map sees the crowd it spawned.
        var spawner = GameManager.Instance!.ZombieSpawner!;
        Assert.InRange(spawner.ZombiesOnMapNumber, 57, 60);            // a kill or two since the last tick
        Assert.True(InGameStatistics.KilledZombies > 20, $"only {InGameStatistics.KilledZombies} kills: the defences did not fight");
        Assert.InRange(HordeCensus.LastCount, 50, 60);
        Assert.Equal(player.HealthSystem.MaxHealth, player.Health);

        var report = Path.Combine(dir, "r.json");
        // The FrameStats is empty, so the horde figures checked below must come from the scene's
        // own run.
        RunReport.Write(report, new FrameStats(), 1.0);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var horde = doc.RootElement.GetProperty("horde");
        Assert.Equal(60, horde.GetProperty("zombiesRequested").GetInt32());
        Assert.True(horde.GetProperty("steadyFrames").GetInt32() > 300);
        Assert.True(horde.GetProperty("frameMs").GetProperty("mean").GetDouble() > 0);
        foreach (var section in new[] { "physics", "navigation", "behaviours", "interface" })
            Assert.True(horde.GetProperty("subsystemMs").GetProperty(section).GetProperty("mean").GetDouble() > 0, section);
    }
}
