using System.Numerics;

namespace Deadwall.Art;

/// <summary>
/// The house style: flat-shaded cartoon forms lit from the top-left, each part edged by a thin
/// dark line, the whole silhouette wrapped in a thick ink outline so it reads on the dark floors.
/// </summary>
public static class Style
{
    public static readonly Vector4 Ink = Art.Ink.Hex("#121419");
    public static readonly Vector4 InkSoft = Art.Ink.Hex("#121419", 0.55f);
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Highlight = new(1, 1, 1, 0.35f);

    /// <summary>A shaded part with a fine edge line.</summary>
    public static void Part(Canvas c, Shape s, Vector4 color, float edge = 2f, float light = 0.22f, float rimWidth = 7f)
    {
        var b = s.Bounds;
        c.Fill(s, Art.Ink.Body(color, b, light, 0.2f, rimWidth));
        if (edge > 0) c.Fill(s.Grow(-edge * 0.5f).Ring(edge), InkSoft);
    }

    /// <summary>Flat part (no gradient) with an edge line.</summary>
    public static void Flat(Canvas c, Shape s, Vector4 color, float edge = 2f)
    {
        c.Fill(s, color);
        if (edge > 0) c.Fill(s.Grow(-edge * 0.5f).Ring(edge), InkSoft);
    }

    /// <summary>A glossy highlight stroke inside the top-left of a part.</summary>
    public static void Gloss(Canvas c, Shape s, float alpha = 0.35f) => c.Fill(s, new Vector4(1, 1, 1, alpha), Blend.Atop);

    /// <summary>The final ink outline and a soft contact shadow.</summary>
    public static void Finish(Canvas c, float outline = 3f, float shadow = 0.35f)
    {
        c.Outline(outline, Ink);
        if (shadow > 0) c.Shadow(8, 0, 3, new Vector4(0, 0, 0, shadow));
    }
}
