using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// Darkens the canvas's edges: an elliptical ring whose opacity rises with a smooth step from
/// <c>inner</c> to <c>outer</c>, radii in halves of the canvas's width and height (1 touches the
/// middle of each edge, √2 the corners). Drawn as a ring of untextured quads with the opacity
/// on their corners, so the clear middle costs nothing: a full-screen translucent sprite cost
/// the software renderer a blend of every pixel of the canvas.
/// </summary>
public static class Vignette
{
    const int Segments = 64, Rings = 14;
    static readonly float[] cos = new float[Segments + 1], sin = new float[Segments + 1];

    static Vignette()
    {
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            cos[i] = MathF.Cos(a);
            sin[i] = MathF.Sin(a);
        }
    }

    /// <summary>The opacity at radius <paramref name="r"/>: 0 inside <paramref name="inner"/>, <paramref name="opacity"/> from <paramref name="outer"/> on.</summary>
    public static float OpacityAt(float r, float inner, float outer, float opacity)
    {
        float t = Math.Clamp((r - inner) / (outer - inner), 0f, 1f);
        return opacity * t * t * (3 - 2 * t);
    }

    public static void Draw(float inner, float outer, float opacity, Rgba color)
    {
        if (opacity <= 0 || outer <= inner) return;
        float cx = VirtualCanvas.Width * 0.5f, cy = VirtualCanvas.Height * 0.5f;
        // Rings past the corners are never seen.
        float last = MathF.Min(outer, MathF.Sqrt(2f) + 0.01f);
        byte r8 = color.R8, g8 = color.G8, b8 = color.B8;
        Rlgl.CheckRenderBatchLimit(Segments * (Rings + 1) * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k <= Rings; k++)
        {
            // Rings step evenly from inner to the last radius; beyond it one band runs to far outside the canvas.
            float r0 = inner + (last - inner) * k / Rings;
            float r1 = k < Rings ? inner + (last - inner) * (k + 1) / Rings : 3f;
            byte a0 = ToByte(OpacityAt(r0, inner, outer, opacity) * color.a);
            byte a1 = ToByte(OpacityAt(k < Rings ? r1 : outer, inner, outer, opacity) * color.a);
            for (int i = 0; i < Segments; i++)
            {
                // Counter-clockwise on screen (y down), as the culling wants: inner edge forward, outer edge back.
                Vertex(cx, cy, r0, i, r8, g8, b8, a0);
                Vertex(cx, cy, r0, i + 1, r8, g8, b8, a0);
                Vertex(cx, cy, r1, i + 1, r8, g8, b8, a1);
                Vertex(cx, cy, r1, i, r8, g8, b8, a1);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(float cx, float cy, float r, int i, byte r8, byte g8, byte b8, byte a)
    {
        Rlgl.Color4ub(r8, g8, b8, a);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(cx + cos[i] * r * cx, cy + sin[i] * r * cy);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
