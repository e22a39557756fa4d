/*
 * Turns interface drawing requests into raylib calls, converting colours and rectangles on the way
 * and skipping requests that would show nothing. Shadows are built from repeated filled
 * rectangles; the other shapes map to a single call. Clipping is the only state kept between
 * calls: pushes store the limit already narrowed by its parent, and pops restore the one below.
 * Each push therefore needs its pop, in reverse order.
 */
using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>Draws the interface with raylib into the virtual canvas (a render texture, so scissor rectangles are canvas pixels).</summary>
public sealed class RaylibUiDrawer : IUiDrawer
{
    public static readonly RaylibUiDrawer Instance = new();

    readonly Rect[] clipStack = new Rect[32];
    int clipDepth;

    static Color C(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);

    static Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Corner smoothness grows with the radius, within 4 to 16 segments: radius 5 gives 3, raised
    /// to 4; radius 20 gives 12.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 4, 16);

    public void FillRect(Rect r, Rgba color, float radius)
    {
        if (r.width <= 0 || r.height <= 0 || color.a <= 0) return;
        float m = MathF.Min(r.width, r.height);
        if (radius <= 0.5f || m <= 1) { Raylib.DrawRectangleRec(R(r), C(color)); return; }
        // Raylib takes roundness as a fraction of half the shorter side, not pixels: radius 8 on a
        // 100 by 40 rectangle gives 16 / 40 = 0.4. The cap at 1 turns larger radii into a pill
        // shape.
        float roundness = MathF.Min(1f, 2f * radius / m);
        Raylib.DrawRectangleRounded(R(r), roundness, Segments(radius), C(color));
    }

    public void StrokeRect(Rect r, Rgba color, float radius, float thickness)
    {
        if (r.width <= 0 || r.height <= 0 || color.a <= 0 || thickness <= 0) return;
        // Raylib strokes outside the rectangle; inset by the thickness so the outline stays inside.
        var inner = r.Inset(thickness);
        float m = MathF.Min(inner.width, inner.height);
        float rad = MathF.Max(0, radius - thickness);
        // DrawRectangleLinesEx already draws inside its rectangle, so the square case passes the
        // full one and only the rounded case uses the inset.
        if (rad <= 0.5f || m <= 1) { Raylib.DrawRectangleLinesEx(R(r), thickness, C(color)); return; }
        Raylib.DrawRectangleRoundedLinesEx(R(inner), MathF.Min(1f, 2f * rad / m), Segments(radius), thickness, C(color));
    }

    public void Shadow(Rect r, Rgba color, float radius, float softness)
    {
        if (color.a <= 0) return;
        // Concentric translucent layers read as a blur at interface sizes and stay in one batch.
        const int layers = 6;
        var layer = color.WithAlpha(color.a / layers * 1.6f);
        for (int i = layers; i >= 1; i--)
        {
            float grow = softness * i / layers;
            // Layers run from widest and faintest to narrowest and strongest. With alpha 0.6 the
            // base is 0.16, so the outermost gets a sixth of it, about 0.027, and the innermost
            // all of it.
            FillRect(new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow), layer.WithAlpha(layer.a * (1f - (i - 1f) / layers)), radius + grow);
        }
    }

    public void Sprite(Sprite sprite, Rect r, Rgba color, bool sliced, float borderScale)
    {
        if (r.width <= 0 || r.height <= 0 || color.a <= 0) return;
        if (sliced) Draw2D.DrawNineSlice(sprite, R(r), C(color), borderScale);
        else Draw2D.DrawSpriteRect(sprite, R(r), C(color));
    }

    public void SpritePart(Sprite sprite, Rect r, Rect uv, Rgba color)
    {
        if (r.width <= 0 || r.height <= 0 || color.a <= 0) return;
        if (!sprite.atlas.TryGetTexture(out var tex)) return;
        var s = sprite.rect;
        // Scales the fractions to the sprite's own area and offsets them by its position in the
        // atlas.
        var src = new Rectangle(s.x + uv.x * s.width, s.y + uv.y * s.height, uv.width * s.width, uv.height * s.height);
        Raylib.DrawTexturePro(tex, src, R(r), Vector2.Zero, 0, C(color));
    }

    public void Text(ReadOnlySpan<char> text, Vector2 topLeft, float size, FontStyle style, Rgba color)
    {
        if (color.a <= 0 || size <= 0) return;
        Fonts.DrawLine(text, topLeft, size, C(color), style);
    }

    public void Circle(Vector2 center, float radius, Rgba color)
    {
        if (color.a <= 0 || radius <= 0) return;
        Raylib.DrawCircleV(center, radius, C(color));
    }

    public void PushClip(Rect r)
    {
        if (clipDepth > 0) r = Rect.Intersect(clipStack[clipDepth - 1], r);
        if (clipDepth < clipStack.Length) clipStack[clipDepth] = r;
        clipDepth++;
        Apply(r);
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        // Raylib keeps one scissor rectangle, not a stack, so leaving a nested clip must set the
        // parent's again.
        if (clipDepth == 0) Raylib.EndScissorMode();
        else Apply(clipStack[Math.Min(clipDepth, clipStack.Length) - 1]);
    }

    static void Apply(Rect r)
    {
        // Rounds outwards so partly covered edge pixels stay visible: 10.4 to 20.2 becomes 10 to
        // 21, a width of 11.
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
