using System.Diagnostics;
using Deadwall.Platform;

namespace Deadwall.Tests.Platform;

/// <summary>Runs the real window; skipped where there is no display.</summary>
public class WindowHostTests
{
    [SkippableFact]
    public void Window_draws_the_menu_and_writes_a_screenshot()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        Engine.Reset();
        Log.ToStderr = false;
        var dir = Directory.CreateTempSubdirectory().FullName;
        var shot = Path.Combine(dir, "menu.png");
        Assert.Equal(0, Game.Run(new[] { "--frames", "20", "--screenshot", shot, "--data-dir", dir, "--width", "640", "--height", "360" }));
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // The screenshot has a fixed 1920 by 1080 size, independent of the 640 by 360 window
            // requested above.
            Assert.Equal((1920, 1080), (image.Width, image.Height));
            var a = Raylib_cs.Raylib.GetImageColor(image, 5, 5);
            bool varied = false;
            // Sampling every 20th pixel is enough to find one that differs from the corner, and
            // the loops stop at the first.
            for (int y = 0; y < 1080 && !varied; y += 20)
                for (int x = 0; x < 1920 && !varied; x += 20)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    varied = c.R != a.R || c.G != a.G || c.B != a.B;
                }
            Assert.True(varied, "the screenshot is one colour");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// A virtual display resets when its last client leaves and refuses the next for a moment, which
    /// made a window opened right after another one end the process inside the graphics library.
    /// </summary>
    [SkippableFact]
    public void A_display_its_last_client_just_left_is_waited_for()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(PrivateDisplay.Server), "no Xvfb");
        using var display = new PrivateDisplay();
        // Every close leaves the server empty: each open below meets a reset.
        for (int i = 0; i < 10; i++)
        {
            var connection = X11Connection.Open(display.Name, TimeSpan.FromSeconds(2));
            Assert.True(connection != IntPtr.Zero, $"connection {i} to {display.Name} was refused");
            X11Connection.Close(connection);
        }
    }

    [SkippableFact]
    public void A_window_run_on_a_display_nobody_answers_says_so_in_one_line_and_exits_2()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 only");
        // No server runs that far up; a display number freed by a test would be taken by other suites' servers.
        const string name = ":64999";
        var dir = Directory.CreateTempSubdirectory("deadwall-display-test-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Deadwall.dll"), "--frames", "5", "--data-dir", dir }) info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = name;
            using var game = Process.Start(info)!;
            string stderr = game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(60_000), "the game did not end");
            // The log shares stderr; the game's own word is its last line.
            Assert.Equal($"Deadwall: cannot open the display {name}: no X server answers there; run with --headless or under a display", stderr.TrimEnd().Split('\n')[^1]);
            Assert.Equal(2, game.ExitCode);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A virtual display of the test's own, on a display number the server picks.</summary>
    sealed class PrivateDisplay : IDisposable
    {
        public const string Server = "/usr/bin/Xvfb";
        readonly Process server;
        public readonly string Name;

        public PrivateDisplay()
        {
            var info = new ProcessStartInfo(Server) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "64x64x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            server = Process.Start(info)!;
            server.ErrorDataReceived += static (_, _) => { };
            server.BeginErrorReadLine();
            // The server writes its display number once it takes clients.
            string? number = server.StandardOutput.ReadLine();
            Assert.True(int.TryParse(number, out _), $"Xvfb did not start: '{number}'");
            Name = ":" + number;
        }

        public void Dispose()
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
