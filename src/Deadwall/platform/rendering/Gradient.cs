/*
 * Holds two independent key lists, one for colour and one for alpha, and blends each on its own
 * when asked for a value. SetKeys is where given keys are stored and sorts them by time; Evaluate
 * relies on that order to find the pair around t. Before the first key and after the last, the end
 * key's value holds.
 */
namespace Deadwall.Platform;

/// <summary>Colour over 0..1 from colour keys and alpha keys, interpolated linearly.</summary>
public sealed class Gradient
{
    public readonly record struct ColorKey(Rgba color, float time);
    public readonly record struct AlphaKey(float alpha, float time);

    ColorKey[] colorKeys = { new(Rgba.white, 0), new(Rgba.white, 1) };
    AlphaKey[] alphaKeys = { new(1, 0), new(1, 1) };

    public Gradient() { }

    /// <summary>
    /// The alpha of each colour also becomes an alpha key, because Evaluate takes its final alpha
    /// from those keys.
    /// </summary>
    public Gradient(Rgba start, Rgba end)
    {
        SetKeys(new[] { new ColorKey(start, 0), new ColorKey(end, 1) }, new[] { new AlphaKey(start.a, 0), new AlphaKey(end.a, 1) });
    }

    public Gradient(Gradient other) => SetKeys(other.colorKeys, other.alphaKeys);

    public ReadOnlySpan<ColorKey> ColorKeys => colorKeys;
    public ReadOnlySpan<AlphaKey> AlphaKeys => alphaKeys;

    /// <summary>
    /// An empty list throws before anything is assigned, so the old keys survive. Sorting works on
    /// copies and leaves the caller's data alone.
    /// </summary>
    public void SetKeys(ReadOnlySpan<ColorKey> colors, ReadOnlySpan<AlphaKey> alphas)
    {
        if (colors.Length == 0 || alphas.Length == 0) throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        colorKeys = colors.ToArray();
        alphaKeys = alphas.ToArray();
        Array.Sort(colorKeys, (a, b) => a.time.CompareTo(b.time));
        Array.Sort(alphaKeys, (a, b) => a.time.CompareTo(b.time));
    }

    public Rgba Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        Rgba c = colorKeys[^1].color;
        if (t <= colorKeys[0].time) c = colorKeys[0].color;
        else
            for (int i = 1; i < colorKeys.Length; i++)
            {
                // The first key at or after t ends the segment: with keys at 0, 0.5 and 1, t =
                // 0.75 stops at i = 2 and blends halfway.
                if (t > colorKeys[i].time) continue;
                var a = colorKeys[i - 1]; var b = colorKeys[i];
                float span = b.time - a.time;
                c = Rgba.Lerp(a.color, b.color, span <= 0 ? 1 : (t - a.time) / span);
                break;
            }
        float alpha = alphaKeys[^1].alpha;
        if (t <= alphaKeys[0].time) alpha = alphaKeys[0].alpha;
        else
            for (int i = 1; i < alphaKeys.Length; i++)
            {
                if (t > alphaKeys[i].time) continue;
                var a = alphaKeys[i - 1]; var b = alphaKeys[i];
                float span = b.time - a.time;
                alpha = a.alpha + (b.alpha - a.alpha) * (span <= 0 ? 1 : (t - a.time) / span);
                break;
            }
        return c.WithAlpha(alpha);
    }
}
