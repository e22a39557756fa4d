/*
 * Holds an axis-aligned box as centre and size and works out its corners on each read. The
 * constructor makes the size non-negative, so min never lies beyond max, which the edge
 * comparisons rely on.
 */
using System.Numerics;

namespace Deadwall.Platform;

/// <summary>An axis-aligned box in world units.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public readonly Vector2 center;
    public readonly Vector2 size;

    public Bounds(Vector2 center, Vector2 size)
    {
        this.center = center;
        this.size = Vector2.Abs(size);
    }

    public static Bounds FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    public Vector2 extents => size * 0.5f;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;

    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>
    /// Edges count, so boxes that only touch intersect: x from 0 to 1 meets x from 1 to 2.
    /// </summary>
    public bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y;

    public bool Equals(Bounds o) => center == o.center && size == o.size;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, size);
    public override string ToString() => $"Bounds(center {center}, size {size})";
}
