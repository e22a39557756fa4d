namespace Deadwall;

/// <summary>
/// A prefix and a whole number as one string, made once per number and reused: the round
/// counters and the HUD write such texts every frame, and a fresh string each time would be
/// garbage on the hot path.
/// </summary>
public sealed class NumberTexts
{
    const int Cached = 4096;
    readonly string prefix, suffix;
    string?[] cache = new string?[64];

    public NumberTexts(string prefix, string suffix = "")
    {
        this.prefix = prefix;
        this.suffix = suffix;
    }

    public string Get(int n)
    {
        if ((uint)n >= Cached) return prefix + n + suffix;
        if (n >= cache.Length) Array.Resize(ref cache, Math.Min(Cached, Math.Max(n + 1, cache.Length * 2)));
        return cache[n] ??= prefix + n + suffix;
    }
}
