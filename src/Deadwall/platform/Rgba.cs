/*
 * Holds a colour as four floats and converts it to and from bytes and HTML-style text.
 * TryParseHtml looks names up in Named or turns hex digits into bytes for FromBytes, while R8 to
 * A8 go back through ToByte. Construction does not clamp, so components may lie outside 0..1 until
 * ToByte limits them. Values are immutable: WithAlpha, Lerp and the product return new ones.
 */
using System.Globalization;

namespace Deadwall.Platform;

/// <summary>The engine's colour: four floats in 0..1. The renderer converts it to bytes.</summary>
public readonly record struct Rgba(float r, float g, float b, float a = 1f)
{
    public static readonly Rgba white = new(1, 1, 1);
    public static readonly Rgba black = new(0, 0, 0);
    public static readonly Rgba clear = new(0, 0, 0, 0);
    public static readonly Rgba red = new(1, 0, 0);
    public static readonly Rgba green = new(0, 1, 0);
    public static readonly Rgba blue = new(0, 0, 1);
    public static readonly Rgba yellow = new(1, 0.92f, 0.016f);
    public static readonly Rgba cyan = new(0, 1, 1);
    public static readonly Rgba magenta = new(1, 0, 1);
    public static readonly Rgba gray = new(0.5f, 0.5f, 0.5f);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    public byte R8 => ToByte(r);
    public byte G8 => ToByte(g);
    public byte B8 => ToByte(b);
    public byte A8 => ToByte(a);

    public Rgba WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Rgba Lerp(Rgba x, Rgba y, float t)
    {
        // Beyond 0..1 the result stays at x or y instead of overshooting.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Rgba operator *(Rgba x, Rgba y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Rounds before clamping, so 0.5 gives 127.5 and then 128, while 1.2 gives 306 and then 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Must stay below the colour constants: static fields initialise in textual order, and this
    /// table copies their values. Names can differ from the constants: "green" is (0, 128, 0),
    /// while "lime" is the constant green.
    /// </summary>
    static readonly Dictionary<string, Rgba> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = white, ["black"] = black, ["red"] = red, ["green"] = FromBytes(0, 128, 0),
        ["lime"] = green, ["blue"] = blue, ["yellow"] = FromBytes(255, 255, 0), ["cyan"] = cyan,
        ["aqua"] = cyan, ["magenta"] = magenta, ["fuchsia"] = magenta, ["gray"] = FromBytes(128, 128, 128),
        ["grey"] = FromBytes(128, 128, 128), ["orange"] = FromBytes(255, 165, 0), ["purple"] = FromBytes(128, 0, 128),
        ["brown"] = FromBytes(165, 42, 42), ["silver"] = FromBytes(192, 192, 192), ["maroon"] = FromBytes(128, 0, 0),
        ["navy"] = FromBytes(0, 0, 128), ["olive"] = FromBytes(128, 128, 0), ["teal"] = FromBytes(0, 128, 128),
        ["clear"] = clear,
    };

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name. Never throws.</summary>
    public static bool TryParseHtml(string? text, out Rgba color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text[0] != '#') return Named.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            // Alpha starts at 255, so three digits give an opaque colour.
            Span<byte> v = stackalloc byte[4] { 255, 255, 255, 255 };
            for (int i = 0; i < hex.Length; i++)
            {
                int d = HexDigit(hex[i]);
                if (d < 0) return false;
                // Times 17 repeats the digit: 8 becomes 0x88 (136), F becomes 0xFF (255).
                v[i] = (byte)(d * 17);
            }
            color = FromBytes(v[0], v[1], v[2], v[3]);
            return true;
        }
        if (hex.Length is 6 or 8)
        {
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint n)) return false;
            // Makes room for an opaque alpha: CF3734 becomes CF3734FF, so both lengths unpack
            // alike.
            if (hex.Length == 6) n = (n << 8) | 0xFF;
            color = FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        return false;
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
