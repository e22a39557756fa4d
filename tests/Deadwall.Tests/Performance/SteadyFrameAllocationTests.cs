using Deadwall.Platform;

namespace Deadwall.Tests.Performance;

/// <summary>
/// A level's steady frame allocates nothing: not at a shot, a hit, a kill, a spawn or a round's
/// turn, and not at a new high of anything (live copies, hurt zombies, tweens, contacts, a search's
/// finds): what can grow is sized while the level loads.
/// </summary>
public class SteadyFrameAllocationTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "deadwall-alloc-" + Guid.NewGuid().ToString("N"));

    public SteadyFrameAllocationTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(dir);
        Time.timeScale = 1f;
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        HordeStressScene.Zombies = HordeStressScene.DefaultZombies;
        Engine.Reset();
        AppPaths.OverrideDataDirectory(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Steps <paramref name="frames"/> frames; the frames that allocated, and the bytes.</summary>
    static (int frames, long bytes) Measure(int frames, Action? afterFrame = null)
    {
        int allocating = 0;
        long total = 0;
        using var noCollection = new NoCollectionWindow();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) { allocating++; total += bytes; }
            afterFrame?.Invoke();
        }
        return (allocating, total);
    }

    [Theory]
    [InlineData("Level01")]
    [InlineData("Level02")]
    public void A_fighting_level_allocates_nothing_once_warm(string level)
    {
        const int Frames = 7200; // two minutes: rounds turn, the gun reloads, the crowd peaks
        Rng.InitState(7);
        SceneManager.LoadSceneImmediate(level);
        Engine.StepFrames(1800); // 30 s: the cover has gone, rounds are running, the gun has fired and reloaded
        int killsBefore = InGameStatistics.KilledZombies, roundBefore = InGameStatistics.Round;
        var gun = GameManager.GetPlayer()!.Inventory!.GetCurrentWeapon()!;
        int shots = 0, lastMagazine = gun.AmmunitionInMagazine;

        var (allocating, total) = Measure(Frames, () =>
        {
            if (gun.AmmunitionInMagazine < lastMagazine) shots++;
            lastMagazine = gun.AmmunitionInMagazine;
        });

        // The window must have been a fight, or it proves nothing.
        Assert.True(shots >= 15, $"only {shots} shots in the window");
        Assert.True(InGameStatistics.KilledZombies > killsBefore, "no zombie died in the window");
        Assert.True(InGameStatistics.Round > roundBefore, $"no round began in the window (round {roundBefore})");
        // Measured: none. Before this work 44 of these frames allocated (3 KB: first copies of new
        // numbers' texts, the tween and call pools' and the result lists' new highs, a timer per spawn).
        Assert.True(allocating == 0, $"{allocating} of {Frames} frames allocated ({total} B in all)");
    }

    [Fact]
    public void The_stress_scene_allocates_nothing_once_its_crowd_is_full()
    {
        Rng.InitState(3);
        HordeStressScene.Zombies = 410;
        SceneManager.LoadSceneImmediate(HordeStressScene.Name);
        Engine.StepFrames(600); // the crowd fills in two seconds; the defences have been fighting since
        int killsBefore = InGameStatistics.KilledZombies;

        var (allocating, total) = Measure(1200);

        Assert.InRange(HordeCensus.LastCount, 370, 410);
        Assert.True(InGameStatistics.KilledZombies - killsBefore > 50, "the defences did not fight");
        // Measured: none. Before this work about one frame in fifteen allocated at 410 and 4,100
        // zombies (the towers' and the gun's result lists, a blast's list, tweens, live lists).
        Assert.True(allocating == 0, $"{allocating} of 1200 frames allocated ({total} B in all)");
    }

    [Fact]
    public void Counting_a_frame_for_the_run_report_allocates_nothing()
    {
        var stats = new FrameStats();
        using var noCollection = new NoCollectionWindow();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            stats.BeginFrame();
            stats.EndFrame(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
