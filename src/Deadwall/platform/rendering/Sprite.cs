using System.Numerics;

namespace Deadwall.Platform;

/// <summary>Integer pixel rectangle inside an atlas page; (x, y) is the top-left pixel.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public bool Overlaps(PixelRect o) => x < o.x + o.width && o.x < x + width && y < o.y + o.height && o.y < y + height;
}

/// <summary>
/// A region of an atlas with a pivot and a pixel density. One world unit is one build-grid cell,
/// so <see cref="size"/> is the sprite's extent in cells when drawn at scale 1.
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    public Atlas atlas { get; }
    public PixelRect rect { get; }
    /// <summary>Normalised pivot: (0, 0) is the bottom-left corner, (0.5, 0.5) the centre.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice insets in pixels (left, bottom, right, top); zero for plain sprites.</summary>
    public Vector4 border { get; }

    public Sprite(string name, Atlas atlas, PixelRect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        this.name = name;
        this.atlas = atlas;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>Width and height in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Pivot in pixels from the top-left corner of the region (the drawing origin).</summary>
    public Vector2 pivotPixelsFromTopLeft => new(pivot.X * rect.width, (1f - pivot.Y) * rect.height);

    public bool hasBorder => border != Vector4.Zero;

    public override string ToString() => $"Sprite({name} {rect.width}x{rect.height})";
}
