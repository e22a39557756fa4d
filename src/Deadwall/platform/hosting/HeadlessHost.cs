/*
 * Steps the engine in a tight loop, without waiting between frames, until a quit request, a limit
 * or the driver ends it.
 */
namespace Deadwall.Platform;

/// <summary>No window, no audio: fixed 1/60 s frames (or a recording's steps) as fast as the machine runs them.</summary>
public sealed class HeadlessHost
{
    public const float FrameStep = 1f / 60f;

    public FrameStats Run(RunLimits limits, Action? beforeFrame = null, IFrameDriver? driver = null)
    {
        HostInfo.Headless = true;
        var stats = new FrameStats();
        while (!Engine.QuitRequested && !limits.Reached(stats.Frames, stats.GameSeconds))
        {
            float step = FrameStep;
            if (driver != null)
            {
                // Null leaves before the engine steps, so that frame is not counted; the quit
                // calls below still run.
                if (driver.BeginFrame(step) is not { } s) break;
                step = s;
            }
            Input.BeginFrame();
            beforeFrame?.Invoke();
            driver?.InputReady();
            // Only the engine step is measured; input, the callback and the driver stay outside.
            stats.BeginFrame();
            Engine.Step(step);
            stats.EndFrame(step);
            driver?.EndFrame();
        }
        Engine.ApplicationQuit();
        driver?.Finish();
        stats.SampleMemory();
        return stats;
    }
}
