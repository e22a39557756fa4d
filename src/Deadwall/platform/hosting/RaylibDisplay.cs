using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>The display settings on the raylib window: borderless fullscreen on the window's monitor, so switching never changes the monitor's mode.</summary>
internal sealed class RaylibDisplay : IDisplayBackend
{
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen) return;
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
    }

    public void SetWindowSize(int width, int height)
    {
        if (IsFullscreen) return;
        var (mw, mh) = MonitorSize;
        width = Math.Clamp(width, Settings.MinWindowWidth, Math.Max(Settings.MinWindowWidth, mw));
        height = Math.Clamp(height, Settings.MinWindowHeight, Math.Max(Settings.MinWindowHeight, mh));
        Raylib.SetWindowSize(width, height);
        // Keep it on its monitor, centred, rather than running off the bottom right.
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - width) / 2), (int)origin.Y + Math.Max(0, (mh - height) / 2));
    }

    public void SetVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public (int width, int height) MonitorSize
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            return w > 0 && h > 0 ? (w, h) : (1920, 1080);
        }
    }
}
