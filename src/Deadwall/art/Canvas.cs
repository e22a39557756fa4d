using System.Numerics;

namespace Deadwall.Art;

/// <summary>Colour at a pixel: (x, y) in canvas pixels and the shape's signed distance there.</summary>
public delegate Vector4 Paint(float x, float y, float d);

/// <summary>
/// Over is the one mode that can raise a pixel's coverage; Atop and Add leave it as it is and Erase
/// lowers it. A silhouette must therefore be laid down with Over before details can show.
/// </summary>
public enum Blend
{
    /// <summary>Source over destination.</summary>
    Over,
    /// <summary>Paint only where the canvas already has coverage (details inside a silhouette).</summary>
    Atop,
    /// <summary>Remove coverage (cut holes).</summary>
    Erase,
    /// <summary>Add light, keeping the destination's coverage.</summary>
    Add,
}

/// <summary>
/// A CPU drawing surface of premultiplied float RGBA with anti-aliased signed-distance fills,
/// soft outlines and shadows. Used once at start-up to bake the game's sprites.
/// </summary>
public sealed class Canvas
{
    public readonly int width, height;
    /// <summary>
    /// Rows follow one another, four floats to a pixel: at width 128, pixel (3, 2) starts at (2 *
    /// 128 + 3) * 4 = 1036. A new canvas is fully transparent.
    /// </summary>
    readonly float[] px; // premultiplied r, g, b, a

    public Canvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        px = new float[width * height * 4];
    }

    /// <summary>
    /// The cast to uint turns a negative coordinate into a huge number, so one comparison per axis
    /// rejects both sides. Outside the canvas the coverage reads as 0.
    /// </summary>
    public float AlphaAt(int x, int y) => (uint)x < width && (uint)y < height ? px[(y * width + x) * 4 + 3] : 0f;

    /// <summary>Straight-alpha colour of one pixel.</summary>
    public Vector4 ColorAt(int x, int y)
    {
        // There is no range check here, unlike AlphaAt, so the caller must pass a pixel inside the
        // canvas.
        int i = (y * width + x) * 4;
        float a = px[i + 3];
        return a <= 0 ? Vector4.Zero : new Vector4(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    public void Fill(Shape shape, Vector4 color, Blend blend = Blend.Over) => Fill(shape, (_, _, _) => color, blend);

    // Where shapes land (see Place): a shape's point p is drawn at (p - centre) * placeScale + centre + placeOffset.
    Vector2 placeOffset;
    float placeScale = 1f;

    /// <summary>
    /// Moves and scales (about the canvas centre) every shape filled from now on, so that a drawing
    /// can be fitted inside its canvas without restating its coordinates. The paint still sees the
    /// shape's own coordinates; outlines, shadows and glows work on pixels and keep their width.
    /// </summary>
    public void Place(Vector2 offset, float scale = 1f)
    {
        if (!(scale > 0)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "a placement scale is positive");
        placeOffset = offset;
        placeScale = scale;
    }

    public void Fill(Shape shape, Paint paint, Blend blend = Blend.Over)
    {
        bool placed = placeScale != 1f || placeOffset != Vector2.Zero;
        var centre = new Vector2(width, height) * 0.5f;
        var b = shape.Bounds;
        if (placed)
        {
            var lo = (new Vector2(b.x0, b.y0) - centre) * placeScale + centre + placeOffset;
            var hi = (new Vector2(b.x1, b.y1) - centre) * placeScale + centre + placeOffset;
            b = new Box(lo.X, lo.Y, hi.X, hi.Y);
        }
        b = b.Expand(1.5f);
        int x0 = Math.Max(0, (int)MathF.Floor(b.x0)), y0 = Math.Max(0, (int)MathF.Floor(b.y0));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(b.x1)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(b.y1));
        for (int y = y0; y <= y1; y++)
        {
            float fy = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float fx = x + 0.5f;
                var q = placed ? (new Vector2(fx, fy) - placeOffset - centre) / placeScale + centre : new Vector2(fx, fy);
                float d = shape.Distance(q);
                float cov = 0.5f - d * placeScale; // the edge is anti-aliased over a pixel, not over a shape unit
                if (cov <= 0) continue;
                if (cov > 1) cov = 1;
                var c = paint(q.X, q.Y, d);
                Composite((y * width + x) * 4, c, cov, blend);
            }
        }
    }

    /// <summary>Runs a paint over every pixel (backgrounds, full tiles).</summary>
    public void FillAll(Paint paint, Blend blend = Blend.Over)
    {
        // There is no shape here, so the paint receives a distance of -1000, which reads as deep
        // inside for paints that fade near an edge.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Composite((y * width + x) * 4, paint(x + 0.5f, y + 0.5f, -1000f), 1f, blend);
    }

    void Composite(int i, Vector4 c, float cov, Blend blend)
    {
        // The paint's colour is straight alpha, so the branches below multiply it by sa to store
        // it premultiplied.
        float sa = Math.Clamp(c.W * cov, 0f, 1f);
        switch (blend)
        {
            case Blend.Over:
            {
                // Painting alpha 0.5 twice on an empty pixel gives coverage 0.5, then 0.5 + 0.5 *
                // 0.5 = 0.75.
                float k = 1 - sa;
                px[i] = c.X * sa + px[i] * k;
                px[i + 1] = c.Y * sa + px[i + 1] * k;
                px[i + 2] = c.Z * sa + px[i + 2] * k;
                px[i + 3] = sa + px[i + 3] * k;
                break;
            }
            case Blend.Atop:
            {
                float da = px[i + 3];
                // The source is scaled by the existing coverage, so colour is mixed in proportion
                // sa while px[i + 3] needs no update. At zero coverage nothing appears.
                float s = sa * da, k = 1 - sa;
                px[i] = c.X * s + px[i] * k;
                px[i + 1] = c.Y * s + px[i + 1] * k;
                px[i + 2] = c.Z * s + px[i + 2] * k;
                break;
            }
            case Blend.Erase:
            {
                float k = 1 - sa;
                // All four channels shrink by the same factor, so the remaining pixel keeps its
                // straight colour; the paint's own RGB plays no part.
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
                break;
            }
            case Blend.Add:
            {
                float da = px[i + 3];
                float s = sa * da;
                // A premultiplied channel above its coverage would mean a straight colour above 1,
                // so the sum is capped at da.
                px[i] = MathF.Min(da, px[i] + c.X * s);
                px[i + 1] = MathF.Min(da, px[i + 1] + c.Y * s);
                px[i + 2] = MathF.Min(da, px[i + 2] + c.Z * s);
                break;
            }
        }
    }

    /// <summary>
    /// A soft outline of <paramref name="width"/> pixels around everything drawn so far, placed
    /// behind it. The dilation keeps the anti-aliasing of the original edge.
    /// </summary>
    public void Outline(float width, Vector4 color)
    {
        // The parameter hides the field of the same name, hence this.width below. Weights end at
        // width + 0.5, so this radius takes in the whole disc.
        int r = (int)MathF.Ceiling(width + 1);
        var alpha = CopyAlpha();
        var dil = new float[alpha.Length];
        // Separable max is not round; use a disc kernel with a soft rim instead.
        var kernel = new List<(int dx, int dy, float w)>();
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                // For a width of 3 the weight is 1 up to distance 2.5, 0.5 at 3 and 0 from 3.5 on.
                float w = Math.Clamp(width + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0) kernel.Add((dx, dy, w));
            }
        // Rows can run in parallel because a row writes its own slots of dil, while alpha and
        // kernel are only read.
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < this.width; x++)
            {
                float m = 0;
                foreach (var (dx, dy, w) in kernel)
                {
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)this.width || (uint)sy >= (uint)height) continue;
                    float v = alpha[sy * this.width + sx] * w;
                    // Takes the strongest weighted neighbour, not a sum, so overlapping neighbours
                    // do not thicken the rim. Full coverage ends the search early.
                    if (v > m) { m = v; if (m >= 1) break; }
                }
                dil[y * this.width + x] = m;
            }
        });
        UnderLayer(dil, color, 1f);
    }

    /// <summary>A blurred copy of the silhouette behind everything, offset by (dx, dy).</summary>
    public void Shadow(float blur, float dx, float dy, Vector4 color)
    {
        var alpha = CopyAlpha();
        var shifted = new float[alpha.Length];
        int ox = (int)MathF.Round(dx), oy = (int)MathF.Round(dy);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int sx = x - ox, sy = y - oy;
                if ((uint)sx < (uint)width && (uint)sy < (uint)height) shifted[y * width + x] = alpha[sy * width + sx];
            }
        int radius = Math.Max(1, (int)MathF.Round(blur / 2));
        for (int pass = 0; pass < 3; pass++) BoxBlur(shifted, radius);
        FadeAtBorder(shifted, radius);
        UnderLayer(shifted, color, 1f);
    }

    /// <summary>A glow: blurred silhouette, drawn behind (halos for light sources and pickups).</summary>
    public void Glow(float blur, Vector4 color, float strength = 1f)
    {
        var alpha = CopyAlpha();
        int radius = Math.Max(1, (int)MathF.Round(blur / 2));
        for (int pass = 0; pass < 3; pass++) BoxBlur(alpha, radius);
        FadeAtBorder(alpha, radius);
        UnderLayer(alpha, color, strength);
    }

    /// <summary>
    /// A blurred layer reaches further than the drawing; where the canvas cuts it off, its edge would
    /// show as a faint straight line around the sprite (a glowing chest on a panel). Fade it out over
    /// the last pixels instead.
    /// </summary>
    void FadeAtBorder(float[] layer, int radius)
    {
        int fade = Math.Max(1, Math.Min(3 * radius, Math.Min(width, height) / 8));
        for (int y = 0; y < height; y++)
        {
            int dy = Math.Min(y, height - 1 - y);
            for (int x = 0; x < width; x++)
            {
                int d = Math.Min(dy, Math.Min(x, width - 1 - x));
                if (d >= fade) continue;
                float t = (d + 0.5f) / fade;
                layer[y * width + x] *= t * t * (3 - 2 * t);
            }
        }
    }

    /// <summary>
    /// Returns a separate array, so callers may blur or shift it without touching the canvas.
    /// </summary>
    float[] CopyAlpha()
    {
        var a = new float[width * height];
        for (int i = 0; i < a.Length; i++) a[i] = px[i * 4 + 3];
        return a;
    }

    /// <summary>
    /// Fills just the share of a pixel that is still uncovered. With coverage 0.75 and a layer of
    /// 0.5, it adds 0.5 * 0.25 = 0.125; an opaque pixel does not change.
    /// </summary>
    void UnderLayer(float[] alpha, Vector4 color, float strength)
    {
        for (int i = 0; i < alpha.Length; i++)
        {
            float la = Math.Clamp(alpha[i] * color.W * strength, 0f, 1f);
            if (la <= 0) continue;
            int j = i * 4;
            float k = 1 - px[j + 3];
            px[j] += color.X * la * k;
            px[j + 1] += color.Y * la * k;
            px[j + 2] += color.Z * la * k;
            px[j + 3] += la * k;
        }
    }

    /// <summary>
    /// Blurs rows into tmp, then columns back into the same array. A running sum keeps the cost per
    /// pixel independent of the radius.
    /// </summary>
    void BoxBlur(float[] a, int r)
    {
        var tmp = new float[a.Length];
        // The divisor stays the full window size at the borders too, where missing samples count
        // as 0, so the blur fades towards the canvas edge.
        float inv = 1f / (2 * r + 1);
        for (int y = 0; y < height; y++)
        {
            float acc = 0;
            for (int x = -r; x <= r; x++) acc += Sample(a, x, y);
            for (int x = 0; x < width; x++)
            {
                tmp[y * width + x] = acc * inv;
                // Slides the window one pixel: the sample entering on the right is added and the
                // one leaving on the left is taken off.
                acc += Sample(a, x + r + 1, y) - Sample(a, x - r, y);
            }
        }
        for (int x = 0; x < width; x++)
        {
            float acc = 0;
            for (int y = -r; y <= r; y++) acc += Sample(tmp, x, y);
            for (int y = 0; y < height; y++)
            {
                a[y * width + x] = acc * inv;
                acc += Sample(tmp, x, y + r + 1) - Sample(tmp, x, y - r);
            }
        }
    }

    float Sample(float[] a, int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height ? a[y * width + x] : 0f;

    /// <summary>Changes the colour of covered pixels (texture, noise); coverage stays.</summary>
    public void Modify(Func<int, int, Vector4, Vector4> f)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                float a = px[i + 3];
                // Skipping empty pixels also avoids a division by zero when the colour is
                // unpremultiplied.
                if (a <= 0) continue;
                var c = f(x, y, new Vector4(px[i] / a, px[i + 1] / a, px[i + 2] / a, a));
                // Coverage is taken from the returned W, so f must hand back the alpha it was
                // given for the silhouette to stay the same.
                px[i] = c.X * c.W; px[i + 1] = c.Y * c.W; px[i + 2] = c.Z * c.W; px[i + 3] = c.W;
            }
    }

    /// <summary>Draws another canvas onto this one at an offset, with an opacity.</summary>
    public void Draw(Canvas src, int ox, int oy, float opacity = 1f)
    {
        for (int y = 0; y < src.height; y++)
        {
            int dy = y + oy;
            if ((uint)dy >= (uint)height) continue;
            for (int x = 0; x < src.width; x++)
            {
                int dx = x + ox;
                if ((uint)dx >= (uint)width) continue;
                int s = (y * src.width + x) * 4, d = (dy * width + dx) * 4;
                // Source colours are already premultiplied, so opacity is the one factor they need
                // below. Pixels falling outside this canvas are skipped, so offsets may be
                // negative.
                float sa = src.px[s + 3] * opacity;
                if (sa <= 0) continue;
                float k = 1 - sa;
                px[d] = src.px[s] * opacity + px[d] * k;
                px[d + 1] = src.px[s + 1] * opacity + px[d + 1] * k;
                px[d + 2] = src.px[s + 2] * opacity + px[d + 2] * k;
                px[d + 3] = sa + px[d + 3] * k;
            }
        }
    }

    /// <summary>
    /// Straight-alpha RGBA8. Fully transparent pixels take the colour of their nearest covered
    /// neighbours so that bilinear filtering never darkens an edge.
    /// </summary>
    public byte[] ToRgba()
    {
        int n = width * height;
        var rgb = new float[n * 3];
        var has = new bool[n];
        for (int i = 0; i < n; i++)
        {
            float a = px[i * 4 + 3];
            // Nearly empty pixels count as uncovered, since dividing by so small an alpha would
            // magnify rounding errors.
            if (a > 1e-4f)
            {
                rgb[i * 3] = px[i * 4] / a; rgb[i * 3 + 1] = px[i * 4 + 1] / a; rgb[i * 3 + 2] = px[i * 4 + 2] / a;
                has[i] = true;
            }
        }
        // Each pass spreads colour one step to the four direct neighbours, so it reaches four
        // steps from the silhouette; pixels farther out stay black.
        for (int pass = 0; pass < 4; pass++)
        {
            // Pixels filled in this pass are marked in a copy, so they become sources in the next
            // pass and the result does not depend on scan order.
            var next = (bool[])has.Clone();
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (has[i]) continue;
                    float r = 0, g = 0, b = 0; int c = 0;
                    for (int k = 0; k < 4; k++)
                    {
                        int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                        if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
                        int j = ny * width + nx;
                        if (!has[j]) continue;
                        r += rgb[j * 3]; g += rgb[j * 3 + 1]; b += rgb[j * 3 + 2]; c++;
                    }
                    if (c == 0) continue;
                    rgb[i * 3] = r / c; rgb[i * 3 + 1] = g / c; rgb[i * 3 + 2] = b / c;
                    next[i] = true;
                }
            has = next;
        }
        var o = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            o[i * 4] = ToByte(rgb[i * 3]);
            o[i * 4 + 1] = ToByte(rgb[i * 3 + 1]);
            o[i * 4 + 2] = ToByte(rgb[i * 3 + 2]);
            // Alpha comes from the untouched buffer, so pixels that merely borrowed a colour stay
            // transparent.
            o[i * 4 + 3] = ToByte(px[i * 4 + 3]);
        }
        return o;
    }

    /// <summary>
    /// Adding 0.5 before truncation rounds to the nearest step: 0.5 becomes 128. Values outside 0
    /// to 1 are clamped.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
