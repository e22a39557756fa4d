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

    /// <summary>Concentric translucent layers of the shadow, outermost drawn first; they read as a blur at interface sizes.</summary>
    public const int ShadowLayers = 6;

    // Outline points of each layer, innermost first; reused, so a shadow allocates nothing.
    readonly Vector2[][] outlines = Init(ShadowLayers, 4 * 17);
    static Vector2[][] Init(int n, int m) { var a = new Vector2[n][]; for (int i = 0; i < n; i++) a[i] = new Vector2[m]; return a; }

    /// <summary>
    /// The look of <see cref="ShadowLayers"/> grown rounded rectangles blended over each other, each
    /// pixel blended once: the middle with the opacity of all the layers, each band between two
    /// outlines with that of the layers reaching it. The layered drawing blended the whole middle
    /// six times, two thirds of a level HUD's pixels.
    /// </summary>
    public void Shadow(Rect r, Rgba color, float radius, float softness)
    {
        if (color.a <= 0) return;
        float layerAlpha = color.a / ShadowLayers * 1.6f;
        int n = Segments(radius + softness);
        int points = 4 * (n + 1);
        for (int k = 0; k < ShadowLayers; k++)
        {
            float grow = softness * (k + 1) / ShadowLayers;
            Outline(new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow), radius + grow, n, outlines[k]);
        }
        // Opacity of the layers k..last together: 1 - the product of what each lets through.
        Span<byte> reach = stackalloc byte[ShadowLayers];
        float through = 1f;
        for (int k = ShadowLayers - 1; k >= 0; k--)
        {
            through *= 1f - Math.Clamp(layerAlpha * (1f - (float)k / ShadowLayers), 0f, 1f);
            reach[k] = (byte)Math.Clamp((int)((1f - through) * 255f + 0.5f), 0, 255);
        }
        byte r8 = color.R8, g8 = color.G8, b8 = color.B8;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(points * 3 + (ShadowLayers - 1) * points * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        // The middle, a fan from the centre inside the innermost outline.
        var inner = outlines[0];
        var centre = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < points; i++)
        {
            Vertex(centre, r8, g8, b8, reach[0]);
            Vertex(inner[i], r8, g8, b8, reach[0]);
            Vertex(inner[(i + 1) % points], r8, g8, b8, reach[0]);
        }
        Rlgl.End();
        // The bands, each reached by the layers outside it.
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 1; k < ShadowLayers; k++)
        {
            var a = outlines[k - 1];
            var b = outlines[k];
            byte alpha = reach[k];
            for (int i = 0; i < points; i++)
            {
                int j = (i + 1) % points;
                Vertex(a[i], r8, g8, b8, alpha);
                Vertex(b[i], r8, g8, b8, alpha);
                Vertex(b[j], r8, g8, b8, alpha);
                Vertex(a[j], r8, g8, b8, alpha);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector2 p, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // A rounded rectangle's outline as FillRect draws it (the radius at most half the shorter side),
    // clockwise on screen from the top-left corner, n segments a corner.
    static void Outline(Rect r, float radius, int n, Vector2[] into)
    {
        float rad = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
        if (radius <= 0.5f) rad = 0f;
        int p = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? r.x + rad : r.xMax - rad;
            float cy = corner is 0 or 1 ? r.y + rad : r.yMax - rad;
            float start = MathF.PI * (corner switch { 0 => 1f, 1 => 1.5f, 2 => 0f, _ => 0.5f });
            for (int i = 0; i <= n; i++)
            {
                float t = start + MathF.PI * 0.5f * i / n;
                into[p++] = new Vector2(cx + MathF.Cos(t) * rad, cy + MathF.Sin(t) * rad);
            }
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
