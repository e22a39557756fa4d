using Deadwall.Platform;

namespace Deadwall.Tests.Performance;

/// <summary>
/// A level's steady frame allocates nothing in our code. What may still allocate once warm is
/// growth that settles: a number's text cached the first time it is shown, a pool or contact
/// list reaching a new high-water mark as rounds grow. Work done at every shot, hit or frame
/// shows as many allocating frames, which is what this catches.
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
        Engine.Reset();
        AppPaths.OverrideDataDirectory(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_fighting_level_allocates_in_almost_no_frame_once_warm()
    {
        Rng.InitState(7);
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Engine.StepFrames(1800); // 30 s: the cover has gone, rounds are running, the gun has fired and reloaded
        int killsBefore = InGameStatistics.KilledZombies;
        var gun = GameManager.GetPlayer()!.Inventory!.GetCurrentWeapon()!;
        int shotsSeen = 0, lastMagazine = gun.AmmunitionInMagazine;

        const int Frames = 3600;
        int allocating = 0, allocatingShots = 0;
        long total = 0;
        using var noCollection = new NoCollectionWindow();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Step(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) { allocating++; total += bytes; }
            if (gun.AmmunitionInMagazine < lastMagazine)
            {
                shotsSeen++;
                if (bytes > 0) allocatingShots++;
            }
            lastMagazine = gun.AmmunitionInMagazine;
        }

        // The window must have been a fight, or it proves nothing.
        Assert.True(shotsSeen >= 15, $"only {shotsSeen} shots in the window");
        Assert.True(InGameStatistics.KilledZombies > killsBefore, "no zombie died in the window");
        // Measured: 44 frames, 3 KB in all, one of them with a shot (first texts of new numbers,
        // high-water marks). Before this work the first hand-out of every pooled copy cost
        // kilobytes and every hit a coroutine: far over these bounds.
        Assert.True(allocatingShots <= 2, $"{allocatingShots} of {shotsSeen} frames with a shot allocated");
        Assert.True(allocating <= 60, $"{allocating} of {Frames} frames allocated ({total} B in all)");
        Assert.True(total <= 8 * 1024, $"{total} B allocated over {Frames} frames in {allocating} frames");
    }
}
