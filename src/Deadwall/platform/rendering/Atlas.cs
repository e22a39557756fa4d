using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// One texture page held on the CPU as straight-alpha RGBA8 (row 0 at the top). The GPU copy is
/// made on first use once <see cref="GraphicsDevice.Ready"/>; headless it never is.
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

    public Atlas(string name, int width, int height, byte[] pixels, bool mipmaps = true)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        this.mipmaps = mipmaps;
        GraphicsDevice.Lost += () => { uploaded = false; texture = default; };
    }

    public bool isUploaded => uploaded;

    /// <summary>The GPU texture, uploading it first if needed. False when no GPU context exists.</summary>
    public unsafe bool TryGetTexture(out Texture2D tex)
    {
        if (!uploaded)
        {
            if (!GraphicsDevice.Ready) { tex = default; return false; }
            fixed (byte* p = pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(img);
            }
            if (mipmaps)
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            uploaded = true;
        }
        tex = texture;
        return true;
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
