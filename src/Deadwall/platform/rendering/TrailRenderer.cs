/*
 * Keeps a fixed ring of recent positions and draws them as a tapering, coloured strip of
 * triangles. LateUpdate expires old points and then adds the current position if the object has
 * moved far enough. Draw only reads the ring, joining the object's present position in front while
 * emitting. Sorting and bounds read the same ring, so head and count must always describe the live
 * points.
 */
using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// A ribbon behind a moving object: points are dropped as the object moves at least
/// <see cref="minVertexDistance"/> and live <see cref="time"/> seconds of scaled time, so a
/// paused game freezes its trails. Colour runs along <see cref="colorGradient"/> from the head
/// (0) to the tail (1), width from <see cref="startWidth"/> to <see cref="endWidth"/>.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int MaxPoints = 64;

    public float time = 0.2f;
    public float startWidth = 0.1f, endWidth;
    public float widthMultiplier = 1f;
    public float minVertexDistance = 0.05f;
    public bool emitting = true;
    Gradient _colorGradient = new();

    // Ring buffer, oldest first from `head`.
    readonly Vector2[] points = new Vector2[MaxPoints];
    /// <summary>
    /// Time at which the point in the same slot was dropped.
    /// </summary>
    readonly float[] stamps = new float[MaxPoints];
    /// <summary>
    /// The newest point sits at (head + count - 1) % MaxPoints.
    /// </summary>
    int head, count;

    public Gradient colorGradient
    {
        get => _colorGradient;
        set => _colorGradient = value ?? new Gradient();
    }

    public Rgba startColor
    {
        get => _colorGradient.Evaluate(0);
        // Rebuilds a two-key gradient, so any keys in between are lost.
        set => _colorGradient = new Gradient(value, endColor);
    }

    public Rgba endColor
    {
        get => _colorGradient.Evaluate(1);
        set => _colorGradient = new Gradient(startColor, value);
    }

    public int positionCount => count;

    /// <summary>The i-th stored point, oldest first.</summary>
    public Vector2 GetPosition(int i)
    {
        if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i));
        return points[(head + i) % MaxPoints];
    }

    /// <summary>Forgets every point (pooled bullets call it when reused).</summary>
    public void Clear() { head = 0; count = 0; }

    /// <summary>
    /// Without this, a re-enabled trail would stretch from where it was last active.
    /// </summary>
    protected override void OnRendererEnabled() => Clear();

    protected override void LateUpdate()
    {
        float now = Time.time;
        // Stamps grow from head onwards, so the loop can stop at the first point still young
        // enough.
        while (count > 0 && now - stamps[head] > time)
        {
            head = (head + 1) % MaxPoints;
            count--;
        }
        // Comes after expiry so that a trail which stops emitting still fades out.
        if (!emitting) return;
        var p = transform.position;
        if (count > 0)
        {
            int last = (head + count - 1) % MaxPoints;
            if (Vector2.DistanceSquared(points[last], p) < minVertexDistance * minVertexDistance) return;
        }
        // A full ring gives up its oldest point: head 5, count 64 becomes head 6, count 63, and
        // the new point takes slot 69 % 64 = 5.
        if (count == MaxPoints) { head = (head + 1) % MaxPoints; count--; }
        int slot = (head + count) % MaxPoints;
        points[slot] = p;
        stamps[slot] = now;
        count++;
    }

    /// <summary>
    /// Sorts by the newest point, so a trail left behind keeps the height where it ended.
    /// </summary>
    public override float sortY => count > 0 ? points[(head + count - 1) % MaxPoints].Y : transform.position.Y;

    public override bool GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        var p = transform.position;
        min = max = p;
        for (int i = 0; i < count; i++)
        {
            var q = points[(head + i) % MaxPoints];
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        // Draw offsets each edge by half the width, so padding by the full width leaves a margin.
        float w = MathF.Max(startWidth, endWidth) * widthMultiplier;
        min -= new Vector2(w); max += new Vector2(w);
        return true;
    }

    internal override void Draw(in View view)
    {
        if (count == 0 && !emitting) return;
        // The live head follows the object even between dropped points.
        int n = count;
        var headPos = transform.position;
        // Skipped when the newest point is already here, which would add a zero-length segment.
        bool addHead = emitting && (n == 0 || points[(head + n - 1) % MaxPoints] != headPos);
        int total = n + (addHead ? 1 : 0);
        if (total < 2) return;
        Draw2D.SetSolid(false);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Vector2 prevL = default, prevR = default;
        Color prevC = default;
        for (int k = 0; k < total; k++)
        {
            // k = 0 is the head (newest), k = total-1 the tail (oldest).
            Vector2 cur = Point(k, n, addHead, headPos);
            Vector2 next = k + 1 < total ? Point(k + 1, n, addHead, headPos) : cur;
            Vector2 prev = k > 0 ? Point(k - 1, n, addHead, headPos) : cur;
            // Spans both neighbours so the ribbon bends smoothly at a joint; at either end the
            // point itself stands in for the missing one.
            var dir = next - prev;
            // Normalizing a zero vector would give NaN corners.
            if (dir.LengthSquared() < 1e-10f) dir = Vector2.UnitX;
            dir = Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X);
            float t = total == 1 ? 0 : k / (float)(total - 1);
            // Half the width goes to each side: 0.1 tapering to 0 gives 0.025 at t = 0.5.
            float w = (startWidth + (endWidth - startWidth) * t) * widthMultiplier * 0.5f;
            var l = view.WorldToCanvas(cur + normal * w);
            var r = view.WorldToCanvas(cur - normal * w);
            var c = Draw2D.ToColor(_colorGradient.Evaluate(t));
            if (k > 0)
            {
                // Two triangles fill the quad between neighbouring cross-sections. Both keep the
                // same winding, since Raylib culls back faces by default.
                Vertex(prevL, prevC); Vertex(prevR, prevC); Vertex(r, c);
                Vertex(prevL, prevC); Vertex(r, c); Vertex(l, c);
            }
            prevL = l; prevR = r; prevC = c;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    Vector2 Point(int k, int n, bool addHead, Vector2 headPos)
    {
        // The live head takes k = 0 and shifts the stored points by one: with n = 3, k = 1 reads
        // the newest and k = 3 the oldest.
        if (addHead) { if (k == 0) return headPos; k--; }
        return points[(head + n - 1 - k) % MaxPoints];
    }

    static void Vertex(Vector2 p, Color c)
    {
        // Rlgl gives a vertex the colour current when it is issued, so colour goes first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
