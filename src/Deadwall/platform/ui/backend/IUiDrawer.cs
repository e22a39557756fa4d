using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// What the interface needs from a drawing back end, in virtual-canvas pixels. The raylib back end
/// draws; tests record. Colours arrive with every alpha already multiplied in.
/// </summary>
public interface IUiDrawer
{
    /// <summary>A filled rectangle; <paramref name="radius"/> rounds its corners (pixels).</summary>
    void FillRect(Rect r, Rgba color, float radius);

    /// <summary>A rectangle's outline drawn inside its edge.</summary>
    void StrokeRect(Rect r, Rgba color, float radius, float thickness);

    /// <summary>A soft shadow: the rectangle blurred outwards by <paramref name="softness"/> pixels.</summary>
    void Shadow(Rect r, Rgba color, float radius, float softness);

    /// <summary>A sprite stretched over a rectangle, or nine-sliced by its border when <paramref name="sliced"/>.</summary>
    void Sprite(Sprite sprite, Rect r, Rgba color, bool sliced, float borderScale);

    /// <summary>A part of a sprite: <paramref name="uv"/> is the fraction of the sprite (0..1, y down) drawn into <paramref name="r"/>.</summary>
    void SpritePart(Sprite sprite, Rect r, Rect uv, Rgba color);

    /// <summary>One line of text with its line box's top-left at <paramref name="topLeft"/>.</summary>
    void Text(ReadOnlySpan<char> text, Vector2 topLeft, float size, FontStyle style, Rgba color);

    void Circle(Vector2 center, float radius, Rgba color);

    /// <summary>Limits drawing to <paramref name="r"/> (intersected with the current limit) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect r);
    void PopClip();
}
