using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// One texture page held on the CPU as straight-alpha RGBA8 (row 0 at the top). The GPU copy is
/// made on first use once <see cref="GraphicsDevice.Ready"/>; headless it never is. An atlas that is
/// dropped or replaced is <see cref="Unload"/>ed: its GPU copy goes, and nothing keeps it alive.
/// </summary>
public sealed class Atlas
{
    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }
    public bool mipmaps { get; }

    Texture2D texture;
    bool uploaded;
    // Every mip level one after the other, made ahead on a worker thread (PrepareUpload); the
    // upload then copies them instead of having the driver make them on the main thread.
    byte[]? chain;
    int chainLevels;
    bool chainReady, uploading;
    readonly object chainGate = new();
    readonly Action lost;

    public Atlas(string name, int width, int height, byte[] pixels, bool mipmaps = true)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        this.mipmaps = mipmaps;
        lost = Lost;
    }

    // Listened to only while a GPU copy exists: the event is static, and a listener would keep every
    // atlas ever made (a refused cache, a page replaced, each test's bake) alive with its pixels.
    void Lost()
    {
        GraphicsDevice.Lost -= lost;
        uploaded = false;
        texture = default;
    }

    /// <summary>Frees the GPU copy (made again on the next use) and stops listening for the context's loss.</summary>
    public void Unload()
    {
        GraphicsDevice.Lost -= lost;
        if (uploaded && GraphicsDevice.Ready) Raylib.UnloadTexture(texture);
        uploaded = false;
        texture = default;
    }

    public bool isUploaded => uploaded;

    /// <summary>The GPU texture, uploading it first if needed. False when no GPU context exists.</summary>
    public unsafe bool TryGetTexture(out Texture2D tex)
    {
        if (!uploaded)
        {
            if (!GraphicsDevice.Ready) { tex = default; return false; }
            byte[]? made;
            int levels;
            lock (chainGate)
            {
                made = chainReady ? chain : null;
                levels = chainLevels;
                chain = null;
                chainReady = false;
                uploading = true;
            }
            bool premade = mipmaps && made != null;
            var data = premade ? made! : pixels;
            fixed (byte* p = data)
            {
                var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = premade ? levels : 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(img);
            }
            if (mipmaps)
            {
                if (!premade) Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            uploaded = true;
            GraphicsDevice.Lost += lost;
        }
        tex = texture;
        return true;
    }

    /// <summary>
    /// Makes the mip levels on the CPU (a 2x2 box filter down to 1x1, as the driver would), ready for
    /// the upload; call it on a worker thread before the first draw. Without it, or before it has
    /// finished, the upload has the driver make them.
    /// </summary>
    public void PrepareUpload()
    {
        lock (chainGate) if (!mipmaps || chainReady || uploading) return;
        var levels = MipChain(pixels, width, height, out int count);
        lock (chainGate)
        {
            if (uploading) return; // too late: the driver made them
            chain = levels;
            chainLevels = count;
            chainReady = true;
        }
    }

    /// <summary>Level 0 (<paramref name="level0"/>) and every smaller level, one after the other.</summary>
    public static byte[] MipChain(byte[] level0, int width, int height, out int levels)
    {
        long total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var all = new byte[total];
        Buffer.BlockCopy(level0, 0, all, 0, level0.Length);
        int src = 0, sw = width, sh = height, dst = level0.Length;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int s0 = src, d0 = dst, w0 = sw, h0 = sh;
            Parallel.For(0, dh, y =>
            {
                int y0 = Math.Min(2 * y, h0 - 1), y1 = Math.Min(2 * y + 1, h0 - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, w0 - 1), x1 = Math.Min(2 * x + 1, w0 - 1);
                    int a = s0 + (y0 * w0 + x0) * 4, b = s0 + (y0 * w0 + x1) * 4, c = s0 + (y1 * w0 + x0) * 4, d = s0 + (y1 * w0 + x1) * 4;
                    int o = d0 + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) all[o + k] = (byte)((all[a + k] + all[b + k] + all[c + k] + all[d + k] + 2) >> 2);
                }
            });
            src = dst;
            dst += dw * dh * 4;
            sw = dw; sh = dh;
        }
        return all;
    }

    /// <summary>Straight-alpha colour of one pixel (tests, picking).</summary>
    public Rgba GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Rgba.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Writes the page as a PNG (needs the native library, not a window).</summary>
    public unsafe void ExportPng(string path)
    {
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(img, path);
        }
    }
}

/// <summary>
/// Collects RGBA images and packs them into one <see cref="Atlas"/>. Each image is surrounded by
/// <see cref="padding"/> pixels that repeat its edge, so filtering and mipmaps never pull in a neighbour.
/// </summary>
public sealed class AtlasBuilder
{
    public readonly record struct Entry(string name, int width, int height, byte[] rgba, Vector2 pivot, float pixelsPerUnit, Vector4 border);

    readonly List<Entry> entries = new();
    readonly HashSet<string> names = new(StringComparer.Ordinal);
    public int padding { get; init; } = 4;
    public int pageWidth { get; init; } = 4096;
    public int maxPageHeight { get; init; } = 4096;

    public int Count => entries.Count;

    public void Add(string name, int width, int height, byte[] rgba, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Sprite '{name}' has no pixels.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Sprite '{name}': buffer does not match {width}x{height}.");
        if (!names.Add(name)) throw new ArgumentException($"Sprite '{name}' added twice.");
        entries.Add(new Entry(name, width, height, rgba, pivot, pixelsPerUnit, border));
    }

    /// <summary>Packs everything into one page; the page height is rounded up to a power of two.</summary>
    public Atlas Build(string atlasName, Dictionary<string, Sprite> sprites, bool mipmaps = true)
    {
        var sizes = new (int, int)[entries.Count];
        for (int i = 0; i < entries.Count; i++) sizes[i] = (entries[i].width + 2 * padding, entries[i].height + 2 * padding);
        var placed = AtlasPacker.Pack(sizes, pageWidth, maxPageHeight, out int used);
        int h = Math.Min(maxPageHeight, AtlasPacker.NextPowerOfTwo(Math.Max(used, 1)));
        var px = new byte[pageWidth * h * 4];
        var atlas = new Atlas(atlasName, pageWidth, h, px, mipmaps);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            int ox = placed[i].x + padding, oy = placed[i].y + padding;
            Blit(px, pageWidth, e, ox, oy, padding);
            sprites[e.name] = new Sprite(e.name, atlas, new PixelRect(ox, oy, e.width, e.height), e.pivot, e.pixelsPerUnit, e.border);
        }
        return atlas;
    }

    static void Blit(byte[] dst, int dstW, in Entry e, int ox, int oy, int pad)
    {
        bool extrudeAlpha = IsOpaqueTile(e);
        for (int y = -pad; y < e.height + pad; y++)
        {
            int sy = Math.Clamp(y, 0, e.height - 1);
            for (int x = -pad; x < e.width + pad; x++)
            {
                int sx = Math.Clamp(x, 0, e.width - 1);
                int s = (sy * e.width + sx) * 4;
                int d = ((oy + y) * dstW + ox + x) * 4;
                dst[d] = e.rgba[s];
                dst[d + 1] = e.rgba[s + 1];
                dst[d + 2] = e.rgba[s + 2];
                // The padding keeps the edge colour but fades to transparent so that a sprite
                // whose edge is opaque (a tile) still blends cleanly at its border.
                bool inside = x == sx && y == sy;
                dst[d + 3] = inside ? e.rgba[s + 3] : (extrudeAlpha ? e.rgba[s + 3] : (byte)0);
            }
        }
    }

    // Opaque tiles repeat their edge into the padding so that neighbouring tiles meet without seams.
    static bool IsOpaqueTile(in Entry e) => e.rgba[3] == 255 && e.rgba[e.rgba.Length - 1] == 255;
}
