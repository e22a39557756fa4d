/*
 * Checks that GameArt.Build gives the same atlas whether it bakes the drawings or reads them back
 * from a cache file, and that it bakes again when the file is absent, damaged or made from other
 * drawings. The cache tests build once to write the file, may spoil it, then build again and look
 * at fromCache and the pixels. They share one set of drawings, whose cache key has to come out
 * equal on each call with the same size. A separate class checks the levels of Atlas.MipChain
 * against numbers worked out by hand.
 */
using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall.Tests.Rendering;

/// <summary>The baked atlas kept between runs: used only when it is whole and made from the same drawings.</summary>
public class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder of
    /// its own and no cache in it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("deadwall-atlas-").FullName;
    string File_ => Path.Combine(dir, "atlas.bin");

    public AtlasCacheTests() => Log.ToStderr = false;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so only
        // IOException is swallowed here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds a new list on every call, so a test can replace an element without touching another
    /// list. Only Dot follows size; Box has a pivot at its bottom edge and Frame has a border, so
    /// those fields are covered too.
    /// </summary>
    static List<SpriteDef> Drawings(int size = 20) =>
    [
        new("Dot", size, size, new Vector2(0.5f), c => c.Fill(new Circle(size / 2f, size / 2f, size / 3f), new Vector4(1, 0.5f, 0.2f, 1))),
        new("Box", 12, 30, new Vector2(0.5f, 0f), c => c.FillAll((x, y, _) => new Vector4(x / 12f, y / 30f, 0.5f, 1))),
        new("Frame", 24, 24, new Vector2(0.5f), c => c.Fill(new Circle(12, 12, 10).Ring(2), Vector4.One), new Vector4(6, 6, 6, 6)),
    ];

    [Fact]
    public void A_cache_written_in_the_background_is_whole_once_the_background_work_is_done()
    {
        var baked = GameArt.Build(Drawings(), File_, writeInBackground: true);
        // Has to come before the next Build, which could otherwise look for the file while it is
        // still being written and bake instead.
        GameArt.FinishBackgroundWork();
        // Nothing writes any more: the next start reads the whole cache, and the folder can go at once.
        var next = GameArt.Build(Drawings(), File_, writeInBackground: false);
        Assert.True(next.fromCache);
        Assert.Equal(baked.atlas.pixels, next.atlas.pixels);
    }

    [Fact]
    public void A_second_start_reads_the_sprites_the_first_one_baked()
    {
        var baked = GameArt.Build(Drawings(), File_, writeInBackground: false);
        var cached = GameArt.Build(Drawings(), File_, writeInBackground: false);
        Assert.False(baked.fromCache);
        Assert.True(cached.fromCache);
        Assert.Equal(baked.atlas.pixels, cached.atlas.pixels);
        Assert.Equal((baked.atlas.width, baked.atlas.height), (cached.atlas.width, cached.atlas.height));
        foreach (var (name, s) in baked.sprites)
        {
            var c = cached.sprites[name];
            Assert.Equal((s.rect, s.pivot, s.border, s.pixelsPerUnit), (c.rect, c.pivot, c.border, c.pixelsPerUnit));
            // A sprite read from the cache must point at the atlas loaded with it, not at a second
            // copy.
            Assert.Same(cached.atlas, c.atlas);
        }
    }

    public enum Damage { Missing, Empty, Truncated, PixelFlipped, HeaderFlipped, Garbage, OtherDrawings, RightKeyWrongTable }

    [Theory]
    [InlineData(Damage.Missing)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.PixelFlipped)]       // one bit in the middle of the pixels: only the checksum sees it
    [InlineData(Damage.HeaderFlipped)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.OtherDrawings)]      // stale: a drawing changed size since the cache was written
    [InlineData(Damage.RightKeyWrongTable)] // a whole file under the right key whose sprites disagree with the drawings
    public void A_missing_stale_or_damaged_cache_is_baked_anew_and_replaced(Damage damage)
    {
        // Baked with no cache path, so the reference pixels cannot come from the file under test.
        var expected = GameArt.Build(Drawings(), null, writeInBackground: false);
        GameArt.Build(Drawings(), File_, writeInBackground: false);
        switch (damage)
        {
            case Damage.Missing: File.Delete(File_); break;
            case Damage.Empty: File.WriteAllBytes(File_, []); break;
            case Damage.Truncated: Cut(File_, 0.6); break;
            case Damage.PixelFlipped: Flip(File_, new FileInfo(File_).Length / 2); break;
            case Damage.HeaderFlipped: Flip(File_, 9); break;
            // The cast keeps the low byte, giving 0, 37, 74 and so on to 222, then 3 (259 - 256):
            // noise that is the same on every run.
            case Damage.Garbage: File.WriteAllBytes(File_, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray()); break;
            case Damage.OtherDrawings: GameArt.Build(Drawings(size: 22), File_, writeInBackground: false); break;
            case Damage.RightKeyWrongTable:
                // Built without a path so that File_ is written only by the Save below, which
                // pairs the key for a 20 pixel Dot with a table that says 22.
                var other = GameArt.Build(Drawings(size: 22), null, writeInBackground: false);
                AtlasCache.Save(File_, GameArt.CacheKey(Drawings()), other.atlas, other.sprites);
                break;
        }

        var rebuilt = GameArt.Build(Drawings(), File_, writeInBackground: false);
        Assert.False(rebuilt.fromCache, $"a {damage} cache was used");
        Assert.Equal(expected.atlas.pixels, rebuilt.atlas.pixels);
        // A stale table would give 22 here.
        Assert.Equal(20, rebuilt.sprites["Dot"].rect.width);

        // The bad file was replaced by a good one.
        var next = GameArt.Build(Drawings(), File_, writeInBackground: false);
        Assert.True(next.fromCache);
        Assert.Equal(expected.atlas.pixels, next.atlas.pixels);
    }

    [Fact]
    public void The_key_follows_every_drawings_name_size_pivot_and_border()
    {
        var key = GameArt.CacheKey(Drawings());
        Assert.Equal(key, GameArt.CacheKey(Drawings()));
        // Each variant swaps one element for a changed copy, so a key that ignored that field
        // would equal the first one. The density is checked as well, though the test's name leaves
        // it out.
        var renamed = Drawings(); renamed[0] = renamed[0] with { name = "Dot2" };
        var moved = Drawings(); moved[1] = moved[1] with { pivot = new Vector2(0.5f, 0.1f) };
        var sliced = Drawings(); sliced[2] = sliced[2] with { border = new Vector4(5, 6, 6, 6) };
        var denser = Drawings(); denser[0] = denser[0] with { pixelsPerUnit = 64 };
        foreach (var other in new[] { Drawings(size: 21), renamed, moved, sliced, denser })
            Assert.NotEqual(key, GameArt.CacheKey(other));
    }

    /// <summary>
    /// Keeps the leading share of the file, rounded down: 1001 bytes at 0.6 leave 600.
    /// </summary>
    static void Cut(string path, double keep)
    {
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(int)(bytes.Length * keep)]);
    }

    /// <summary>
    /// XOR with a single bit always changes the byte, whatever it held: 0x00 becomes 0x10 and 0xFF
    /// becomes 0xEF. The offset must lie inside the file.
    /// </summary>
    static void Flip(string path, long at)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[at] ^= 0x10;
        File.WriteAllBytes(path, bytes);
    }
}

public class MipChainTests
{
    [Fact]
    public void Each_level_averages_two_by_two_pixels_down_to_one_pixel()
    {
        // 4x2: a red and a blue half, the blue half half transparent.
        var px = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                if (x < 2) { px[i] = 255; px[i + 3] = 255; }
                else { px[i + 2] = 255; px[i + 3] = 128; }
            }
        var chain = Atlas.MipChain(px, 4, 2, out int levels);
        Assert.Equal(3, levels); // 4x2, 2x1, 1x1
        Assert.Equal((4 * 2 + 2 * 1 + 1) * 4, chain.Length);
        Assert.Equal(px, chain[..px.Length]);
        // The levels lie back to back, so the second starts at byte 32 and the last at byte 40.
        int l1 = px.Length, l2 = l1 + 2 * 4;
        // Each two by two block has a single colour, so its average is that colour unchanged.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, chain[l1..l2]);
        // Halves round up: red is (255 + 0) / 2 = 127.5, so 128, and alpha is (255 + 128) / 2 =
        // 191.5, so 192. Channels are averaged without weighting by alpha, which would have given
        // a red near 170.
        Assert.Equal(new byte[] { 128, 0, 128, 192 }, chain[l2..]);
    }
}
