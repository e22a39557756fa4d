namespace Deadwall.Platform;

/// <summary>No window, no audio: fixed 1/60 s frames as fast as the machine runs them.</summary>
public sealed class HeadlessHost
{
    public const float FrameStep = 1f / 60f;

    public FrameStats Run(RunLimits limits, Action? beforeFrame = null)
    {
        HostInfo.Headless = true;
        var stats = new FrameStats();
        while (!Engine.QuitRequested && !limits.Reached(stats.Frames, stats.GameSeconds))
        {
            Input.BeginFrame();
            beforeFrame?.Invoke();
            stats.BeginFrame();
            Engine.Step(FrameStep);
            stats.EndFrame(FrameStep);
        }
        Engine.ApplicationQuit();
        stats.SampleMemory();
        return stats;
    }
}
