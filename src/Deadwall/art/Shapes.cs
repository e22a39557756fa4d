/*
 * Describes 2D art as signed distance functions that can be combined into larger drawings.
 * Primitives such as the circle, capsule and polygon compute distance directly, while the
 * operators and helper methods on the base class wrap existing shapes in combining, offsetting or
 * transforming nodes. Sampling a point therefore walks down a tree: wrappers adjust the point or
 * the returned distance, and the primitives at the leaves do the geometry. Bounds are derived
 * through the same tree, so a change to how a node computes distance usually needs a matching
 * change to its bounds. The nodes hold references to their children and keep no results between
 * calls.
 */
using System.Numerics;

namespace Deadwall.Art;

/// <summary>Axis-aligned bounds in canvas pixels.</summary>
public readonly record struct Box(float x0, float y0, float x1, float y1)
{
    public float width => x1 - x0;
    public float height => y1 - y0;
    public Vector2 center => new((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
    public Box Expand(float e) => new(x0 - e, y0 - e, x1 + e, y1 + e);
    public Box Union(Box o) => new(MathF.Min(x0, o.x0), MathF.Min(y0, o.y0), MathF.Max(x1, o.x1), MathF.Max(y1, o.y1));
    /// <summary>
    /// Boxes that lie apart give an inverted result: x spans 0..10 and 20..30 produce x0 = 20, x1 =
    /// 10, a width of -10.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(x0, o.x0), MathF.Max(y0, o.y0), MathF.Min(x1, o.x1), MathF.Min(y1, o.y1));
}

/// <summary>
/// A signed distance shape in canvas pixels (y down): negative inside, positive outside, about
/// one unit per pixel near the edge, which is what the anti-aliased fill relies on.
/// </summary>
public abstract class Shape
{
    public abstract float Distance(Vector2 p);
    public abstract Box Bounds { get; }

    public static Shape operator |(Shape a, Shape b) => new UnionShape(a, b);
    public static Shape operator -(Shape a, Shape b) => new SubtractShape(a, b);
    public static Shape operator &(Shape a, Shape b) => new IntersectShape(a, b);

    /// <summary>Grows (positive) or shrinks (negative) the shape, rounding its corners.</summary>
    public Shape Grow(float r) => new OffsetShape(this, r);
    /// <summary>A band of the given width centred on the edge.</summary>
    public Shape Ring(float width) => new RingShape(this, width * 0.5f);
    public Shape Move(float dx, float dy) => new TransformShape(this, new Vector2(dx, dy), 0, 1, Vector2.Zero);
    /// <summary>Rotates by degrees (clockwise on screen) about a pivot.</summary>
    public Shape Rotate(float degrees, Vector2 pivot) => new TransformShape(this, Vector2.Zero, degrees, 1, pivot);
    /// <summary>
    /// The factor must be positive, because the transform divides the sample point by it and
    /// multiplies the distance by it.
    /// </summary>
    public Shape Scale(float s, Vector2 pivot) => new TransformShape(this, Vector2.Zero, 0, s, pivot);
    /// <summary>Mirror about the vertical line x = axis.</summary>
    public Shape MirrorX(float axis) => new MirrorShape(this, axis);
    /// <summary>
    /// Blends over a zone set by k, which must be above zero because the blend weight divides by
    /// it.
    /// </summary>
    public Shape Smooth(Shape other, float k) => new SmoothUnionShape(this, other, k);
}

public sealed class Circle(Vector2 c, float r) : Shape
{
    public Circle(float x, float y, float r) : this(new Vector2(x, y), r) { }
    public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
    public override Box Bounds => new(c.X - r, c.Y - r, c.X + r, c.Y + r);
}

/// <summary>Ellipse, optionally rotated (degrees, clockwise on screen).</summary>
public sealed class Ellipse : Shape
{
    readonly Vector2 c, rad;
    readonly float cos, sin;
    readonly Box bounds;

    public Ellipse(float x, float y, float rx, float ry, float degrees = 0)
    {
        c = new Vector2(x, y);
        // The floor of 0.01 keeps the divisions by the radii in Distance finite.
        rad = new Vector2(MathF.Max(rx, 0.01f), MathF.Max(ry, 0.01f));
        float a = degrees * MathF.PI / 180f;
        cos = MathF.Cos(a); sin = MathF.Sin(a);
        // Half extents of the rotated ellipse. Radii 10 and 4 turned by 90 degrees give ex = 4 and
        // ey = 10.
        float ex = MathF.Sqrt(rx * rx * cos * cos + ry * ry * sin * sin);
        float ey = MathF.Sqrt(rx * rx * sin * sin + ry * ry * cos * cos);
        bounds = new Box(x - ex, y - ey, x + ex, y + ey);
    }

    public override float Distance(Vector2 p)
    {
        var d = p - c;
        // Turns the point backwards by the ellipse's angle, so the rest can work with axis-aligned
        // radii.
        var q = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        // Quilez's ellipse approximation: exact on the axes, close elsewhere.
        float k0 = (q / rad).Length();
        // At the centre k0 and k1 are both zero and the final division would be NaN, so the depth
        // there is given as the smaller radius.
        if (k0 < 1e-5f) return -MathF.Min(rad.X, rad.Y);
        float k1 = (q / (rad * rad)).Length();
        // With radii 10 and 5 and a point 20 along the x axis, k0 = 2 and k1 = 0.2, giving 2 * 1 /
        // 0.2 = 10.
        return k0 * (k0 - 1f) / k1;
    }

    public override Box Bounds => bounds;
}

/// <summary>Rounded rectangle, optionally rotated about its centre.</summary>
public sealed class RoundRect : Shape
{
    readonly Vector2 c, half;
    readonly float radius, cos, sin;
    readonly Box bounds;

    public RoundRect(float x0, float y0, float x1, float y1, float radius = 0, float degrees = 0)
    {
        c = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        // Abs lets the two corners be passed in either order.
        half = new Vector2(MathF.Abs(x1 - x0) * 0.5f, MathF.Abs(y1 - y0) * 0.5f);
        // Caps the corner radius at half the shorter side: a 20 by 10 rectangle asked for radius 8
        // gets 5, which makes its short ends semicircles.
        this.radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        float a = degrees * MathF.PI / 180f;
        cos = MathF.Cos(a); sin = MathF.Sin(a);
        float ex = MathF.Abs(half.X * cos) + MathF.Abs(half.Y * sin);
        float ey = MathF.Abs(half.X * sin) + MathF.Abs(half.Y * cos);
        bounds = new Box(c.X - ex, c.Y - ey, c.X + ex, c.Y + ey);
    }

    public override float Distance(Vector2 p)
    {
        var d = p - c;
        // Abs folds the four quadrants into one, then q is measured from the centre of the corner
        // arc. For half size (10, 5), radius 2 and local point (13, 0), q = (5, -3) and the result
        // is 5 + 0 - 2 = 3.
        var q = new Vector2(MathF.Abs(d.X * cos + d.Y * sin), MathF.Abs(-d.X * sin + d.Y * cos)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public override Box Bounds => bounds;
}

/// <summary>A segment with a radius at each end (a capsule, tapered when the radii differ).</summary>
public sealed class Capsule : Shape
{
    readonly Vector2 a, b;
    readonly float ra, rb;

    public Capsule(float ax, float ay, float bx, float by, float ra, float? rb = null)
    {
        a = new Vector2(ax, ay); b = new Vector2(bx, by);
        this.ra = ra; this.rb = rb ?? ra;
    }

    public override float Distance(Vector2 p)
    {
        var pa = p - a; var ba = b - a;
        float len2 = Vector2.Dot(ba, ba);
        // Position of the nearest point along the segment, from 0 at a to 1 at b. Coinciding ends
        // would divide by zero, so they fall back to a circle of radius ra.
        float h = len2 <= 1e-6f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
        // The radius is interpolated by the same h: radii 4 and 2 give 3 at the midpoint.
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    }

    public override Box Bounds
    {
        get
        {
            float r = MathF.Max(ra, rb);
            return new Box(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r);
        }
    }
}

/// <summary>Closed polygon (any winding, may be concave).</summary>
public sealed class Polygon : Shape
{
    readonly Vector2[] v;
    readonly Box bounds;

    /// <summary>
    /// Keeps the caller's array rather than a copy, while the bounds are computed once here, so the
    /// points must not change afterwards.
    /// </summary>
    public Polygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs three points.");
        v = points;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in v) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        bounds = new Box(x0, y0, x1, y1);
    }

    public Polygon(params float[] xy) : this(ToPoints(xy)) { }

    static Vector2[] ToPoints(float[] xy)
    {
        // Integer division ignores an unpaired last number. Fewer than six numbers make under
        // three points, which the main constructor rejects.
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    public override float Distance(Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        // j trails i by one and starts at the last vertex, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // Vector from the nearest point of the edge to p. Neighbouring vertices must differ,
            // since a zero-length edge would make this 0 / 0.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge crossed by a horizontal ray from p, so an odd count
            // means inside. Pairing >= with < makes a vertex level with p count for just one of
            // two edges passing through it, and the two mirrored cases make winding irrelevant.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public override Box Bounds => bounds;

    /// <summary>Regular star or polygon: <paramref name="inner"/> equal to <paramref name="outer"/> gives a regular n-gon.</summary>
    public static Polygon Star(float cx, float cy, int points, float outer, float inner, float degrees = -90)
    {
        // Five points with differing radii give ten vertices 36 degrees apart, alternating outer
        // and inner. The default of -90 degrees puts the first one at the top, as y points down.
        int n = inner == outer ? points : points * 2;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float r = (inner == outer || i % 2 == 0) ? outer : inner;
            float a = (degrees + 360f * i / n) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return new Polygon(pts);
    }
}

sealed class UnionShape(Shape a, Shape b) : Shape
{
    public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));
    public override Box Bounds => a.Bounds.Union(b.Bounds);
}

sealed class SmoothUnionShape(Shape a, Shape b, float k) : Shape
{
    public override float Distance(Vector2 p)
    {
        float d1 = a.Distance(p), d2 = b.Distance(p);
        // Weight of a: 1 once a is nearer by k or more, 0 once b is, and a mix between.
        float h = Math.Clamp(0.5f + 0.5f * (d2 - d1) / k, 0f, 1f);
        // The last term pulls the surface outward where the shapes meet, by at most k / 4. With d1
        // = d2 = 3 and k = 4, h is 0.5 and the result is 2.
        return d2 + (d1 - d2) * h - k * h * (1 - h);
    }
    public override Box Bounds => a.Bounds.Union(b.Bounds).Expand(k);
}

sealed class SubtractShape(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Negating b turns its inside into outside, so only points in a and out of b stay negative.
    /// Cutting can't enlarge a, hence its bounds are reused.
    /// </summary>
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));
    public override Box Bounds => a.Bounds;
}

sealed class IntersectShape(Shape a, Shape b) : Shape
{
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
    public override Box Bounds => a.Bounds.Intersect(b.Bounds);
}

sealed class OffsetShape(Shape s, float r) : Shape
{
    public override float Distance(Vector2 p) => s.Distance(p) - r;
    /// <summary>
    /// A negative r shrinks the shape but leaves the box at the original size, which still encloses
    /// it.
    /// </summary>
    public override Box Bounds => s.Bounds.Expand(MathF.Max(r, 0));
}

sealed class RingShape(Shape s, float halfWidth) : Shape
{
    /// <summary>
    /// Abs makes both sides of the edge positive, so with halfWidth 3 a point 2 pixels inside gives
    /// 2 - 3 = -1 and lies in the band.
    /// </summary>
    public override float Distance(Vector2 p) => MathF.Abs(s.Distance(p)) - halfWidth;
    public override Box Bounds => s.Bounds.Expand(halfWidth);
}

sealed class MirrorShape(Shape s, float axis) : Shape
{
    public override float Distance(Vector2 p) => s.Distance(new Vector2(2 * axis - p.X, p.Y));
    public override Box Bounds
    {
        // Reflection swaps left and right, so x1 feeds the new x0. About axis 50, a span of 10..20
        // becomes 80..90.
        get { var b = s.Bounds; return new Box(2 * axis - b.x1, b.y0, 2 * axis - b.x0, b.y1); }
    }
}

sealed class TransformShape : Shape
{
    readonly Shape s;
    readonly Vector2 offset, pivot;
    readonly float cos, sin, scale;

    public TransformShape(Shape s, Vector2 offset, float degrees, float scale, Vector2 pivot)
    {
        this.s = s; this.offset = offset; this.pivot = pivot; this.scale = scale;
        float a = degrees * MathF.PI / 180f;
        cos = MathF.Cos(a); sin = MathF.Sin(a);
    }

    // Maps a canvas point back into the shape's own space.
    Vector2 Inverse(Vector2 p)
    {
        // Undoes Forward in reverse order: offset, then rotation, then scale, all about the pivot.
        // The two must stay exact inverses, or Distance and Bounds would describe different
        // places.
        var q = p - offset - pivot;
        q = new Vector2(q.X * cos + q.Y * sin, -q.X * sin + q.Y * cos) / scale;
        return q + pivot;
    }

    Vector2 Forward(Vector2 q)
    {
        q = (q - pivot) * scale;
        return new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos) + pivot + offset;
    }

    /// <summary>
    /// Converts the child's distance back to canvas pixels: at scale 2, a child distance of 3 is 6
    /// pixels. Without it, edge softness would change with scale.
    /// </summary>
    public override float Distance(Vector2 p) => s.Distance(Inverse(p)) * scale;

    public override Box Bounds
    {
        get
        {
            // Rotation can make any corner the extreme one, so all four are mapped and boxed
            // again. A 10 pixel square turned 45 degrees gets a box about 14.1 wide.
            var b = s.Bounds;
            var p0 = Forward(new Vector2(b.x0, b.y0)); var p1 = Forward(new Vector2(b.x1, b.y0));
            var p2 = Forward(new Vector2(b.x0, b.y1)); var p3 = Forward(new Vector2(b.x1, b.y1));
            return new Box(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
                MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
        }
    }
}
