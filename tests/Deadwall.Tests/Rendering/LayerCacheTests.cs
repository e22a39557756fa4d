using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;
using Raylib_cs;

namespace Deadwall.Tests.Rendering;

/// <summary>The level's floor shown from its offscreen copy looks as when drawn directly; run by <see cref="WindowDrawingTests"/>.</summary>
static class LayerCacheTests
{
    internal static void The_floor_from_its_copy_matches_the_floor_drawn_directly(RenderTexture2D canvas, string level)
    {
        Engine.Reset();
        Log.ToStderr = false;
        GameArt.EnsureBuilt();
        var inst = LevelMapBuilder.Build(LevelMapLoader.LoadLevel(level));
        inst.view.showMarkers = false;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = inst.map.cameraSize;
        {
            // A camera off the cell grid by a fraction of a cell, with the grid on whole canvas pixels
            // (elsewhere the copy is shown snapped to them, up to half a pixel from a direct drawing).
            float ppu = cam.GetView().pixelsPerUnit;
            var corner = inst.map.CellCenter(0, 0) + new Vector2(-0.5f, 0.5f);
            var fromCorner = (inst.map.playerStart + new Vector2(0.37f, -0.21f) - corner) * ppu;
            cam.transform.position = corner + new Vector2(MathF.Round(fromCorner.X), MathF.Round(fromCorner.Y)) / ppu;

            var direct = Frame(canvas);
            Assert.False(inst.view.Cache.IsReady, "the first frame draws directly");
            var cached = Frame(canvas);
            Assert.True(inst.view.Cache.IsReady, "the copy was not made");

            int worst = 0;
            var at = (0, 0);
            for (int y = 0; y < VirtualCanvas.Height; y += 3)
                for (int x = 0; x < VirtualCanvas.Width; x += 3)
                {
                    var a = Raylib.GetImageColor(direct, x, y);
                    var b = Raylib.GetImageColor(cached, x, y);
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    if (d > worst) { worst = d; at = (x, y); }
                }
            Raylib.UnloadImage(direct);
            Raylib.UnloadImage(cached);
            // Measured: 1/255 at most (rounding). A copy half a pixel off shows 150/255 at tile edges.
            Assert.True(worst <= 2, $"the copy differs by {worst}/255 at {at}");
        }
    }

    internal static void A_camera_coming_much_closer_gets_a_denser_copy_and_one_farther_away_keeps_it(RenderTexture2D canvas)
    {
        Engine.Reset();
        Log.ToStderr = false;
        GameArt.EnsureBuilt();
        var inst = LevelMapBuilder.Build(LevelMapLoader.LoadLevel("Level01"));
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 7f;
        cam.transform.position = inst.map.playerStart;
        {
            Step(canvas, 2);
            var cache = inst.view.Cache;
            float first = cache.Density;
            Assert.Equal(cam.GetView().pixelsPerUnit, first, 2);

            cam.orthographicSize = 9f; // zoomed out: the copy is shown smaller
            Step(canvas, 2);
            Assert.Equal(first, cache.Density);

            cam.orthographicSize = 5f; // 1.4 times closer: a denser copy, as dense as the largest texture allows
            Step(canvas, 2);
            Assert.InRange(cache.Density, first * 1.2f, cam.GetView().pixelsPerUnit);
            Assert.True(cache.Width <= LayerCache.MaxSide && cache.Height <= LayerCache.MaxSide, $"{cache.Width}x{cache.Height}");
        }
    }

    static void Step(RenderTexture2D canvas, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(0f);
            WindowHost.DrawCanvas(canvas);
        }
    }

    static Raylib_cs.Image Frame(RenderTexture2D canvas)
    {
        Engine.Step(0f);
        WindowHost.DrawCanvas(canvas);
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }
}
