namespace Deadwall.Platform;

/// <summary>What the window back end does for the display settings.</summary>
public interface IDisplayBackend
{
    bool IsFullscreen { get; }
    void SetFullscreen(bool on);
    /// <summary>The windowed size, in screen pixels; ignored while fullscreen.</summary>
    void SetWindowSize(int width, int height);
    void SetVSync(bool on);
    /// <summary>The size of the monitor the window is on (the largest sensible window).</summary>
    (int width, int height) MonitorSize { get; }
}

/// <summary>
/// Applies the display settings (fullscreen, window size, vertical sync, frame-rate cap) to the
/// window, when there is one. The window starts as the command line or the settings say; after
/// that only a change of a setting reaches the window, so <c>--windowed</c> or <c>--width</c> hold
/// for the run until the player changes that setting in the game.
/// </summary>
public static class Display
{
    static IDisplayBackend? backend;
    static bool lastFullscreen, lastVSync, vsyncPushed;
    static int lastWidth, lastHeight;

    /// <summary>The frame-rate cap in force (<see cref="Settings.GameFrameRate"/>, <see cref="Settings.Uncapped"/> or frames per second).</summary>
    public static int FrameRateCap { get; private set; } = Settings.GameFrameRate;

    public static bool HasWindow => backend != null;
    public static bool IsFullscreen => backend?.IsFullscreen ?? false;
    public static (int width, int height) MonitorSize => backend?.MonitorSize ?? (1920, 1080);

    /// <summary>The window host hands over its window once it exists; <paramref name="settings"/> count as already applied, except vertical sync and the cap.</summary>
    public static void Attach(IDisplayBackend device, Settings settings)
    {
        backend = device;
        lastFullscreen = settings.Fullscreen;
        lastWidth = settings.WindowWidth;
        lastHeight = settings.WindowHeight;
        vsyncPushed = false;
        Apply(settings);
    }

    public static void Detach() => backend = null;

    /// <summary>What the host should ask the frame pacer for when the game requests <paramref name="requested"/> (0: no limit).</summary>
    public static int FrameRateFor(int requested) => FrameRateCap switch
    {
        Settings.GameFrameRate => requested,
        Settings.Uncapped => 0,
        var cap => cap,
    };

    /// <summary>Sets fullscreen in the settings and makes sure the window follows, whatever the command line started it as.</summary>
    public static void SetFullscreen(Settings s, bool on)
    {
        s.Fullscreen = on;
        lastFullscreen = !on;
        Apply(s);
        s.Changed();
    }

    /// <summary>Pushes what changed since the last call to the window.</summary>
    public static void Apply(Settings s)
    {
        FrameRateCap = s.FrameRateCap;
        if (backend == null) return;
        try
        {
            if (!vsyncPushed || s.VSync != lastVSync)
            {
                backend.SetVSync(s.VSync);
                lastVSync = s.VSync;
                vsyncPushed = true;
            }
            if (s.Fullscreen != lastFullscreen)
            {
                backend.SetFullscreen(s.Fullscreen);
                lastFullscreen = s.Fullscreen;
                if (!s.Fullscreen) { backend.SetWindowSize(s.WindowWidth, s.WindowHeight); lastWidth = s.WindowWidth; lastHeight = s.WindowHeight; }
            }
            else if (!s.Fullscreen && (s.WindowWidth != lastWidth || s.WindowHeight != lastHeight))
            {
                backend.SetWindowSize(s.WindowWidth, s.WindowHeight);
                lastWidth = s.WindowWidth;
                lastHeight = s.WindowHeight;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Display: could not apply the display settings ({e.Message}).");
        }
    }
}
