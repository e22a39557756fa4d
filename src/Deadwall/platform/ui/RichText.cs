using System.Globalization;

namespace Deadwall.Platform;

/// <summary>A run of characters sharing one style after the markup has been taken out.</summary>
public struct TextSpan
{
    public int start, length;
    public bool hasColor;
    public Rgba color;
    public bool bold;
    /// <summary>Font size in pixels from a size tag, or 0 for the text's own size.</summary>
    public float size;

    public override readonly string ToString() =>
        $"[{start}+{length}{(hasColor ? $" #{color.R8:X2}{color.G8:X2}{color.B8:X2}{color.A8:X2}" : "")}{(bold ? " b" : "")}{(size > 0 ? $" {size}px" : "")}]";
}

/// <summary>
/// The rich-text subset of the game's texts: &lt;color=#RRGGBB&gt; (also #RGB, #RRGGBBAA, a colour name,
/// quoted or not), &lt;b&gt; and &lt;size=N&gt; in pixels, each closed by its end tag. Tags nest; tags left
/// open run to the end; an end tag with nothing open is dropped. Anything that is not a well-formed
/// tag of the subset — an unknown tag, a bad colour, a bad size, a '&lt;' without '&gt;' — stays as plain text.
/// </summary>
public static class RichText
{
    const int MaxTagLength = 64;
    const float MaxSize = 1000f;

    // Parsing runs on the main thread only, when a text changes.
    static readonly List<Rgba> colors = new();
    static readonly List<float> sizes = new();

    /// <summary>
    /// Fills <paramref name="chars"/> (grown when needed) with the visible characters and
    /// <paramref name="spans"/> with their styles; returns the number of characters.
    /// </summary>
    public static int Parse(ReadOnlySpan<char> source, bool rich, ref char[] chars, List<TextSpan> spans)
    {
        spans.Clear();
        colors.Clear();
        sizes.Clear();
        int bold = 0;
        int n = 0;
        if (source.IsEmpty) return 0;
        if (chars.Length < source.Length) chars = new char[Math.Max(source.Length, chars.Length * 2)];

        var cur = new TextSpan();
        bool styleChanged = true;
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            if (rich && c == '<' && TryTag(source, i, out int end, ref bold))
            {
                i = end;
                styleChanged = true;
                continue;
            }
            if (styleChanged)
            {
                var style = new TextSpan
                {
                    start = n,
                    hasColor = colors.Count > 0,
                    color = colors.Count > 0 ? colors[^1] : default,
                    bold = bold > 0,
                    size = sizes.Count > 0 ? sizes[^1] : 0,
                };
                if (cur.length > 0 && SameStyle(cur, style)) { /* keep extending */ }
                else
                {
                    if (cur.length > 0) spans.Add(cur);
                    cur = style;
                }
                styleChanged = false;
            }
            chars[n++] = c;
            cur.length++;
        }
        if (cur.length > 0) spans.Add(cur);
        return n;
    }

    static bool SameStyle(in TextSpan a, in TextSpan b) =>
        a.hasColor == b.hasColor && (!a.hasColor || a.color == b.color) && a.bold == b.bold && a.size == b.size;

    /// <summary>Recognises the tag starting at <paramref name="at"/> and applies it; false leaves it as text.</summary>
    static bool TryTag(ReadOnlySpan<char> s, int at, out int end, ref int bold)
    {
        end = -1;
        int limit = Math.Min(s.Length, at + MaxTagLength + 2);
        for (int j = at + 1; j < limit; j++)
        {
            if (s[j] == '<') return false;
            if (s[j] == '>') { end = j; break; }
        }
        if (end < 0) return false;
        var tag = s.Slice(at + 1, end - at - 1);

        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true; }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(Unquote(tag[6..]), out var col)) return false;
            colors.Add(col);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[5..]);
            if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                || !(size > 0) || size > MaxSize) return false;
            sizes.Add(size);
            return true;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    static bool TryColor(ReadOnlySpan<char> v, out Rgba color)
    {
        color = default;
        if (v.Length == 0) return false;
        if (v[0] == '#')
        {
            // Hex forms parse without allocating; HUD texts with colours can change every frame.
            var hex = v[1..];
            if (hex.Length is not (3 or 4 or 6 or 8)) return false;
            Span<byte> b = stackalloc byte[4] { 255, 255, 255, 255 };
            bool shortForm = hex.Length <= 4;
            int count = shortForm ? hex.Length : hex.Length / 2;
            for (int k = 0; k < count; k++)
            {
                if (shortForm)
                {
                    int d = Hex(hex[k]);
                    if (d < 0) return false;
                    b[k] = (byte)(d * 17);
                }
                else
                {
                    int hi = Hex(hex[2 * k]), lo = Hex(hex[2 * k + 1]);
                    if (hi < 0 || lo < 0) return false;
                    b[k] = (byte)(hi * 16 + lo);
                }
            }
            color = Rgba.FromBytes(b[0], b[1], b[2], b[3]);
            return true;
        }
        return Rgba.TryParseHtml(v.ToString(), out color);
    }

    static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>The text without its markup (what a reader sees), for tests and logs.</summary>
    public static string StripTags(string? source)
    {
        var buf = Array.Empty<char>();
        var spans = new List<TextSpan>();
        int n = Parse(source, true, ref buf, spans);
        return new string(buf, 0, n);
    }
}
