namespace Deadwall.Platform;

/// <summary>What kind of host runs the engine, and when its devices come and go.</summary>
public static class HostInfo
{
    public static bool Headless { get; internal set; } = true;
    public static bool Muted { get; set; }
    /// <summary>True while a window and its graphics context exist (textures can be uploaded).</summary>
    public static bool GraphicsReady { get; internal set; }

    /// <summary>Raised once the window and graphics context exist, before the first frame.</summary>
    public static event Action? GraphicsStarted;
    /// <summary>Raised before the window closes, while the context still exists.</summary>
    public static event Action? GraphicsStopping;

    internal static void RaiseGraphicsStarted()
    {
        GraphicsReady = true;
        GraphicsStarted?.Invoke();
    }

    internal static void RaiseGraphicsStopping()
    {
        GraphicsStopping?.Invoke();
        GraphicsReady = false;
    }
}

/// <summary>How long a run goes on and what it leaves behind.</summary>
public sealed class RunLimits
{
    public int? Frames;
    public double? GameSeconds;
    public string? ScreenshotPath;

    public bool Reached(int frames, double gameSeconds) =>
        (Frames.HasValue && frames >= Frames.Value) || (GameSeconds.HasValue && gameSeconds >= GameSeconds.Value - 1e-9);
}
