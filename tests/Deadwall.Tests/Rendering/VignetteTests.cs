using Deadwall.Art;
using Deadwall.Platform;
using Raylib_cs;

namespace Deadwall.Tests.Rendering;

/// <summary>Checks of drawing in the real window, run by <see cref="WindowDrawingTests"/>.</summary>
static class VignetteTests
{
    internal static void The_ring_darkens_the_canvas_as_the_stretched_vignette_sprite_did(RenderTexture2D canvas)
    {
        Engine.Reset();
        Log.ToStderr = false;
        GameArt.EnsureBuilt();
        {
            const float opacity = 0.55f;
            var sprite = Draw(canvas, () => Draw2D.DrawSpriteRect(GameArt.Get("UI_Vignette"),
                new Rectangle(0, 0, VirtualCanvas.Width, VirtualCanvas.Height), new Color(255, 255, 255, (int)(opacity * 255 + 0.5f))));
            var ring = Draw(canvas, () => Vignette.Draw(0.55f, 1.45f, 0.85f * opacity, Rgba.black));

            int worst = 0, darkened = 0;
            var at = (0, 0);
            // Not the outer half texel of the stretched sprite: there its filtering reached its transparent padding.
            for (int y = 8; y < VirtualCanvas.Height - 8; y += 7)
                for (int x = 8; x < VirtualCanvas.Width - 8; x += 7)
                {
                    int a = Raylib.GetImageColor(sprite, x, y).R, b = Raylib.GetImageColor(ring, x, y).R;
                    if (Math.Abs(a - b) > worst) { worst = Math.Abs(a - b); at = (x, y); }
                    if (b < 150) darkened++;
                }
            Raylib.UnloadImage(sprite);
            Raylib.UnloadImage(ring);
            Assert.True(darkened > 1000, "the ring darkened nothing"); // a culled or misplaced ring passes the comparison otherwise
            // The sprite is a 256-pixel drawing stretched over the canvas; the ring follows the curve itself (measured: 2/255 at most).
            Assert.True(worst <= 2, $"the ring differs from the sprite by {worst}/255 at {at}");
        }
    }

    // The canvas after drawing on light grey, rows from the top.
    static Raylib_cs.Image Draw(RenderTexture2D canvas, Action draw)
    {
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(new Color(200, 200, 200, 255));
        draw();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }
}
