/*
 * Checks how display settings reach the window and the frame pacing, without opening a real
 * window. A fake backend records the calls in order, so a test can assert what was asked for and
 * also what was left alone. Display is static and remembers the attached window and applied
 * settings, so each test ends by detaching and applying defaults.
 */
using Deadwall.Platform;
using SettingsModel = Deadwall.Platform.Settings;

namespace Deadwall.Tests.Options;

public class DisplayTests : IDisposable
{
    /// <summary>
    /// Updates IsFullscreen as well as recording the call, because the toggle in the test starts
    /// from the window's real state.
    /// </summary>
    sealed class FakeWindow : IDisplayBackend
    {
        public readonly List<string> Calls = new();
        public bool IsFullscreen { get; set; }
        public void SetFullscreen(bool on) { IsFullscreen = on; Calls.Add(on ? "fullscreen" : "windowed"); }
        public void SetWindowSize(int width, int height) => Calls.Add($"size {width}x{height}");
        public void SetVSync(bool on) => Calls.Add(on ? "vsync" : "no vsync");
        public (int width, int height) MonitorSize => (2560, 1440);
    }

    public void Dispose()
    {
        Display.Detach();
        Display.Apply(new SettingsModel());
    }

    [Fact]
    public void The_window_keeps_what_the_command_line_chose_until_the_player_changes_that_setting()
    {
        var window = new FakeWindow();                    // --windowed, while the settings say fullscreen
        var s = new SettingsModel { Fullscreen = true, WindowWidth = 1600, WindowHeight = 900 };
        Display.Attach(window, s);
        Assert.Equal(new[] { "vsync" }, window.Calls);    // only what the command line cannot choose

        s.VSync = false;
        Display.Apply(s);
        s.WindowWidth = 1920; s.WindowHeight = 1080;      // a size change while fullscreen waits for the window
        Display.Apply(s);
        Assert.Equal(new[] { "vsync", "no vsync" }, window.Calls);

        // The settings already say fullscreen, so toggling them would give windowed; the window's
        // own state decides.
        Display.SetFullscreen(s, !window.IsFullscreen);  // F11 from the window as it is: fullscreen again
        Assert.Equal("fullscreen", window.Calls[^1]);
        Display.SetFullscreen(s, false);
        // The size held back earlier is applied only now, after leaving fullscreen.
        Assert.Equal(new[] { "windowed", "size 1920x1080" }, window.Calls.TakeLast(2));
    }

    [Theory]
    [InlineData(SettingsModel.GameFrameRate, 60, 60)]
    [InlineData(SettingsModel.GameFrameRate, 100000, 100000)] // a stress scene asks for everything
    [InlineData(144, 60, 144)]
    [InlineData(SettingsModel.Uncapped, 60, 0)]
    public void The_cap_replaces_the_games_own_rate_unless_it_is_the_games_own(int cap, int requested, int paced)
    {
        Display.Apply(new SettingsModel { FrameRateCap = cap });
        Assert.Equal(paced, Display.FrameRateFor(requested));
    }

    [Fact]
    public void Window_sizes_offered_fit_the_monitor_and_keep_an_odd_size_set_by_hand()
    {
        var sizes = SettingsWindow.WindowSizes(1366, 768, (1920, 1080));
        // The odd size is sorted in by width, and a size equal to the monitor's still counts as
        // fitting.
        Assert.Equal(new[] { (1280, 720), (1366, 768), (1600, 900), (1920, 1080) }, sizes);
    }
}
