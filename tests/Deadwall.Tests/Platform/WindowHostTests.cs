/*
 * Runs the game in a window for 20 frames, then loads the screenshot it wrote and checks its size
 * and that it is not one flat colour.
 */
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
}
