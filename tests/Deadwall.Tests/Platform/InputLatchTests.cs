using System.Diagnostics;
using Deadwall.Platform;

namespace Deadwall.Tests.Platform;

/// <summary>Presses and releases between two polls still reach the frame.</summary>
public class InputLatchTests
{
    // Events between two polls, then the state the back end reports at the poll.
    [Theory]
    [InlineData("press release", false, true)]        // a tap inside one frame
    [InlineData("press", true, false)]                // held: the down edge comes from the state
    [InlineData("release", false, false)]
    [InlineData("release press", true, true)]         // let go and pressed again while held
    [InlineData("press release press", true, true)]
    [InlineData("", false, false)]
    public void Events_between_polls_become_a_tap_only_when_the_state_would_hide_them(string events, bool downAtPoll, bool tap)
    {
        var latch = new EdgeLatch(4);
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (e == "press") latch.Press(2); else latch.Release(2);
        Assert.Equal(tap, latch.TakeTap(2, downAtPoll));
        Assert.False(latch.TakeTap(2, downAtPoll)); // taken once
    }

    [Fact]
    public void Samples_between_polls_catch_a_pad_button_tapped_inside_a_frame()
    {
        var latch = new EdgeLatch(4);
        latch.Sample(1, false);
        latch.Sample(1, true);
        latch.Sample(1, false);
        Assert.True(latch.TakeTap(1, downNow: false));
        latch.Sample(1, true); // held across the poll: no tap
        Assert.False(latch.TakeTap(1, downNow: true));
        latch.Sample(1, true);
        Assert.False(latch.TakeTap(1, downNow: true));
    }

    [Fact]
    public void A_tapped_pad_button_reads_as_pressed_for_that_frame()
    {
        Engine.Reset();
        Input.Injected.padTaps[(int)GamepadButton.A] = true;
        Input.BeginFrame();
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.A));
        Assert.True(Input.GetGamepadButton(GamepadButton.A));
        Input.BeginFrame();
        Assert.False(Input.GetGamepadButtonDown(GamepadButton.A));
        Engine.Reset();
    }

    [SkippableFact]
    public void The_shipped_window_library_still_carries_the_event_setters_the_latch_chains()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the symbol table is read on Linux");
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var functions = ElfSymbols.ReadFunctions(File.ReadAllBytes(lib));
        foreach (var name in new[] { "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "GetWindowHandle", "PollInputEvents" })
            Assert.True(functions.ContainsKey(name), $"{lib} has no {name}");
    }

    /// <summary>
    /// The real window under a display: xdotool sends a click and a key tap with no delay between
    /// press and release, so both arrive inside one poll of the window's events.
    /// </summary>
    [SkippableFact]
    public void A_click_and_a_key_tap_with_no_delay_reach_the_game_in_the_window()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "no xdotool");
        Engine.Reset();
        Log.ToStderr = false;
        string title = "Deadwall latch " + Environment.ProcessId;
        int frames = 0, clicks = 0, keys = 0, sentAt = -1;
        new WindowHost().Run(new WindowOptions { Width = 640, Height = 360, Title = title }, new RunLimits { Frames = 120 }, () =>
        {
            if (Input.GetMouseButtonDown(0)) clicks++;
            if (Input.GetKeyDown(Key.K)) keys++;
            if (++frames == 40)
            {
                sentAt = frames;
                Xdotool($"search --sync --name \"{title}\" windowfocus --sync mousemove --window %1 320 180 click 1 key --delay 0 k");
            }
        });
        Engine.Reset();
        Assert.True(sentAt > 0, "the window did not run 40 frames");
        Assert.Equal((1, 1), (clicks, keys));
    }

    static void Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("/usr/bin/xdotool", args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.WaitForExit(5000);
    }
}
