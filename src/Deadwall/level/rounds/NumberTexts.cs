namespace Deadwall;

/// <summary>
/// A prefix and a whole number (and a suffix) written into one reused buffer: the round counters
/// and the HUD show such texts every frame, and a string per new number would be garbage on the
/// hot path (a long round counts down through thousands of them).
/// </summary>
public sealed class NumberTexts
{
    readonly string prefix, suffix;
    readonly char[] buffer;

    public NumberTexts(string prefix, string suffix = "")
    {
        this.prefix = prefix;
        this.suffix = suffix;
        buffer = new char[prefix.Length + 11 + suffix.Length];
        prefix.CopyTo(buffer);
    }

    /// <summary>The text for <paramref name="n"/>, valid until the next call: hand it straight to <c>Text.SetText</c>.</summary>
    public ReadOnlySpan<char> Format(int n)
    {
        n.TryFormat(buffer.AsSpan(prefix.Length), out int written);
        suffix.CopyTo(buffer.AsSpan(prefix.Length + written));
        return buffer.AsSpan(0, prefix.Length + written + suffix.Length);
    }
}
