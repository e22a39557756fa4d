/*
 * Draws one shadow twice, first as a stack of growing translucent rectangles and then with a
 * single Shadow call, and compares the two pixel by pixel. Both go onto the same canvas, so each
 * is read back into its own image before the next drawing clears it. The canvas must come from a
 * window that is already open.
 */
using Deadwall.Platform;
using Raylib_cs;

namespace Deadwall.Tests.Rendering;

/// <summary>Checks of drawing in the real window, run by <see cref="WindowDrawingTests"/>.</summary>
static class ShadowTests
{
    internal static void A_shadow_blended_once_looks_as_its_layers_blended_over_each_other(RenderTexture2D canvas, float w, float h, float radius, float softness)
    {
        Engine.Reset();
        Log.ToStderr = false;
        {
            var d = RaylibUiDrawer.Instance;
            var rect = new Rect(700, 400, w, h);
            var color = Rgba.FromBytes(0, 0, 0, 150);
            var layered = Draw(canvas, () =>
            {
                // What the shadow was: the layers one over the other, outermost first.
                int layers = RaylibUiDrawer.ShadowLayers;
                var layer = color.WithAlpha(color.a / layers * 1.6f);
                for (int i = layers; i >= 1; i--)
                {
                    // Layer i reaches softness * i / layers past the rect and keeps 1 - (i - 1) /
                    // layers of the alpha. With softness 24 the outermost grows by 24 at 1/layers
                    // strength, the innermost has full strength.
                    float grow = softness * i / layers;
                    d.FillRect(new Rect(rect.x - grow, rect.y - grow, rect.width + 2 * grow, rect.height + 2 * grow), layer.WithAlpha(layer.a * (1f - (i - 1f) / layers)), radius + grow);
                }
            });
            var once = Draw(canvas, () => d.Shadow(rect, color, radius, softness));

            int worst = 0, shaded = 0;
            var at = (0, 0);
            for (int y = 340; y < 700; y += 2)
                for (int x = 640; x < 1160; x += 2)
                {
                    // Black over equal grey channels changes them alike, so red stands for all
                    // three.
                    int a = Raylib.GetImageColor(layered, x, y).R, b = Raylib.GetImageColor(once, x, y).R;
                    if (Math.Abs(a - b) > worst) { worst = Math.Abs(a - b); at = (x, y); }
                    if (b < 190) shaded++;
                }
            Raylib.UnloadImage(layered);
            Raylib.UnloadImage(once);
            // Two empty drawings would match perfectly.
            Assert.True(shaded > 1000, "the shadow darkened nothing");
            // Measured: 1/255 at most (the layers rounded their blend at each step).
            Assert.True(worst <= 2, $"the shadow differs by {worst}/255 at {at}");
        }
    }

    static Raylib_cs.Image Draw(RenderTexture2D canvas, Action draw)
    {
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(new Color(200, 200, 200, 255));
        draw();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        // Render textures are read bottom row first; flipped, y counts from the top.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }
}
