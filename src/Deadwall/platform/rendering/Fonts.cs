using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Deadwall.Platform;

public enum FontStyle { Regular, Bold }

/// <summary>
/// The game's two typefaces (DejaVu Sans and DejaVu Sans Bold from assets/fonts), loaded with
/// an explicit codepoint list at three pixel sizes; text picks the smallest size at least as big
/// as asked and scales it down with bilinear filtering, so it stays crisp from 12 to 200 px.
/// Metrics come from the font files on the CPU, so measuring works headless too.
/// </summary>
public static class Fonts
{
    public static readonly int[] BakedSizes = { 28, 56, 112 };
    const int MetricsSize = 112;

    /// <summary>Every character the game's texts use: ASCII, Latin-1 and a few symbols.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2264, 0x2265, 0x2605, 0x2606, 0x2665,
            0x2713, 0x2714, 0x2716, 0x25B2, 0x25BC, 0x25B6, 0x25C0, 0x25CF, 0x2212, 0x00D7,
        });
        return list.Distinct().ToArray();
    }

    sealed class Face
    {
        public readonly string file;
        public readonly Dictionary<int, int> index = new();
        public float[] advance = Array.Empty<float>(); // at MetricsSize
        public readonly Font[] baked = new Font[BakedSizes.Length];
        public bool metricsLoaded, gpuLoaded;
        public Face(string file) => this.file = file;
    }

    static readonly Face[] faces = { new("DejaVuSans.ttf"), new("DejaVuSans-Bold.ttf") };

    static Fonts() => GraphicsDevice.Lost += () => { foreach (var f in faces) { f.gpuLoaded = false; Array.Clear(f.baked); } };

    /// <summary>Folder holding the font files: next to the executable, else found above it (tests).</summary>
    public static string FontFolder => fontFolder ??= FindFontFolder();
    static string? fontFolder;

    static string FindFontFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(p, "DejaVuSans.ttf"))) return p;
        }
        throw new FileNotFoundException("assets/fonts/DejaVuSans.ttf not found next to the game or above it.");
    }

    static unsafe Face Metrics(FontStyle style)
    {
        var f = faces[(int)style];
        if (f.metricsLoaded) return f;
        var bytes = File.ReadAllBytes(Path.Combine(FontFolder, f.file));
        var adv = new float[Codepoints.Length];
        fixed (byte* data = bytes)
        fixed (int* cps = Codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, bytes.Length, MetricsSize, cps, Codepoints.Length, FontType.Default);
            for (int i = 0; i < Codepoints.Length; i++)
            {
                f.index[glyphs[i].Value] = i;
                adv[i] = glyphs[i].AdvanceX;
            }
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
        }
        // The loader gives the no-break space (no outline) no width; it is a space that keeps words together.
        if (f.index.TryGetValue(0xA0, out int nbsp) && f.index.TryGetValue(' ', out int space)) adv[nbsp] = adv[space];
        f.advance = adv;
        f.metricsLoaded = true;
        return f;
    }

    static unsafe bool TryGpu(FontStyle style, float sizePx, out Font font, out float scale)
    {
        var f = Metrics(style);
        font = default; scale = 1;
        if (!GraphicsDevice.Ready) return false;
        if (!f.gpuLoaded)
        {
            var path = Path.Combine(FontFolder, f.file);
            for (int i = 0; i < BakedSizes.Length; i++)
            {
                f.baked[i] = Raylib.LoadFontEx(path, BakedSizes[i], Codepoints, Codepoints.Length);
                Raylib.SetTextureFilter(f.baked[i].Texture, TextureFilter.Bilinear);
            }
            f.gpuLoaded = true;
        }
        int k = BakedSizes.Length - 1;
        for (int i = 0; i < BakedSizes.Length; i++) if (BakedSizes[i] >= sizePx) { k = i; break; }
        font = f.baked[k];
        scale = sizePx / font.BaseSize;
        return true;
    }

    static int GlyphIndex(Face f, int cp) => f.index.TryGetValue(cp, out int i) ? i : (f.index.TryGetValue('?', out int q) ? q : 0);

    /// <summary>Line height in pixels for a font size.</summary>
    public static float LineHeight(float sizePx) => sizePx * 1.17f;

    /// <summary>Width of the widest line and total height, in pixels.</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, float sizePx, FontStyle style = FontStyle.Regular, float spacing = 0)
    {
        var f = Metrics(style);
        float scale = sizePx / MetricsSize;
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            line += f.advance[GlyphIndex(f, c)] * scale + spacing;
        }
        width = MathF.Max(width, line);
        return new Vector2(width, lines * LineHeight(sizePx));
    }

    /// <summary>Width of one line (up to the first newline) in pixels.</summary>
    public static float MeasureLine(ReadOnlySpan<char> text, float sizePx, FontStyle style = FontStyle.Regular, float spacing = 0)
    {
        int nl = text.IndexOf('\n');
        return Measure(nl < 0 ? text : text[..nl], sizePx, style, spacing).X;
    }

    /// <summary>
    /// Draws one line of text with its top-left at <paramref name="pos"/>, turned by
    /// <paramref name="angle"/> degrees clockwise about <paramref name="pivot"/>. Returns the advance.
    /// </summary>
    public static unsafe float DrawLine(ReadOnlySpan<char> text, Vector2 pos, float sizePx, Color color, FontStyle style = FontStyle.Regular,
        float spacing = 0, float angle = 0, Vector2 pivot = default)
    {
        if (!TryGpu(style, sizePx, out var font, out float scale)) return MeasureLine(text, sizePx, style, spacing);
        var f = faces[(int)style];
        float rad = angle * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float x = 0;
        float pad = font.GlyphPadding;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') break;
            int gi = GlyphIndex(f, c);
            var g = font.Glyphs[gi];
            var rec = font.Recs[gi];
            if (c != ' ' && c != '\t' && rec.Width > 0)
            {
                var local = new Vector2(x + (g.OffsetX - pad) * scale, (g.OffsetY - pad) * scale) + pos - pivot;
                var p = angle == 0 ? local + pivot : new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos) + pivot;
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                Raylib.DrawTexturePro(font.Texture, src, new Rectangle(p.X, p.Y, src.Width * scale, src.Height * scale), Vector2.Zero, angle, color);
            }
            // Advance by the measuring metrics: baked advances are whole pixels at the baked size,
            // and their rounding would make drawn lines drift from measured ones.
            x += f.advance[gi] * sizePx / MetricsSize + spacing;
        }
        return x;
    }
}
