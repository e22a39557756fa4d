/*
 * Supplies the colour arithmetic, paints and noise that the drawings call; it keeps no state, so
 * equal arguments give equal results. Body, Linear and Radial return a Paint, a function of pixel
 * position and a distance d that the shading treats as negative inside the shape. Hash underlies
 * the noise: Noise and TileNoise blend four hashed lattice corners, and Fbm and TileFbm sum them
 * in octaves.
 */
using System.Globalization;
using System.Numerics;

namespace Deadwall.Art;

/// <summary>Colours, paints and noise used by the drawings.</summary>
public static class Ink
{
    public static Vector4 Hex(string hex, float alpha = 1f)
    {
        // The digits are read as one number whose low 24 bits are red, green and blue, so
        // "#4b525c" gives 75, 82 and 92 over 255. Alpha comes only from the parameter.
        var h = hex.AsSpan(hex[0] == '#' ? 1 : 0);
        uint n = uint.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4(((n >> 16) & 255) / 255f, ((n >> 8) & 255) / 255f, (n & 255) / 255f, alpha);
    }

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));
    public static Vector4 Shade(Vector4 c, float f) => new(MathF.Min(1, c.X * f), MathF.Min(1, c.Y * f), MathF.Min(1, c.Z * f), c.W);
    public static Vector4 Lighten(Vector4 c, float t) => Mix(c, new Vector4(1, 1, 1, c.W), t);
    public static Vector4 Darken(Vector4 c, float t) => Mix(c, new Vector4(0, 0, 0, c.W), t);
    public static Vector4 Alpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    public static float Smooth(float e0, float e1, float x)
    {
        // The edges may be given in falling order, which reverses the ramp, but they must differ
        // because their difference is the divisor.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// The house shading: light from the top-left. Lighter towards the top of the shape's bounds,
    /// darker towards the bottom, and a soft darker rim inside the edge so forms read as rounded.
    /// </summary>
    public static Paint Body(Vector4 baseColor, Box bounds, float light = 0.22f, float rim = 0.18f, float rimWidth = 6f)
    {
        float y0 = bounds.y0, h = MathF.Max(1, bounds.height), x0 = bounds.x0, w = MathF.Max(1, bounds.width);
        return (x, y, d) =>
        {
            float ty = (y - y0) / h, tx = (x - x0) / w;
            // With light 0.22 the factor is 1.22 at the top-left corner, 1 in the centre and 0.78
            // at the bottom-right; the rim then multiplies it.
            float f = 1 + light * (0.5f - ty) * 2f * 0.8f + light * (0.5f - tx) * 0.4f;
            float edge = Smooth(0, rimWidth, -d);
            f *= 1 - rim * (1 - edge);
            return Shade(baseColor, f);
        };
    }

    public static Paint Linear(Vector2 p0, Vector4 c0, Vector2 p1, Vector4 c1)
    {
        var dir = p1 - p0;
        // The floor keeps the division finite when both points coincide; the paint is then c0
        // everywhere.
        float len2 = MathF.Max(1e-4f, dir.LengthSquared());
        return (x, y, _) => Vector4.Lerp(c0, c1, Math.Clamp(Vector2.Dot(new Vector2(x, y) - p0, dir) / len2, 0f, 1f));
    }

    public static Paint Radial(Vector2 c, float r, Vector4 inner, Vector4 outer)
        => (x, y, _) => Vector4.Lerp(inner, outer, Math.Clamp(Vector2.Distance(new Vector2(x, y), c) / r, 0f, 1f));

    /// <summary>Deterministic hash in 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // Overflow is part of the mixing, so the arithmetic has to wrap.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise in 0..1 at the given frequency (cells per pixel).</summary>
    public static float Noise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3 - 2 * fx), uy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    /// <summary>Fractal noise: four octaves, 0..1.</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            // Each octave has its own seed, and dividing by the summed weights (0.9375 for four
            // octaves) keeps the result in 0..1.
            sum += Noise(x, y, seed + i * 101) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Noise whose tile repeats every <paramref name="period"/> lattice cells (seamless floors).</summary>
    public static float TileNoise(float x, float y, int period, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3 - 2 * fx), uy = fy * fy * (3 - 2 * fy);
        // Wrapping the corners makes the last cell blend into the first: with period 4, cell 3
        // uses columns 3 and 0.
        int x0 = Mod(ix, period), x1 = Mod(ix + 1, period), y0 = Mod(iy, period), y1 = Mod(iy + 1, period);
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    public static float TileFbm(float x, float y, int period, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += TileNoise(x, y, period, seed + i * 101) * amp;
            norm += amp;
            // Scale and period must double together, or the finer octaves would stop repeating
            // over the same span.
            x *= 2; y *= 2; period *= 2; amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>
    /// C# gives a negative remainder for negative a; adding m corrects it, so -1 with m 4 gives 3.
    /// </summary>
    static int Mod(int a, int m) => ((a % m) + m) % m;
}
