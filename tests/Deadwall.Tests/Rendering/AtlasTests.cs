/*
 * Follows sprites into their atlas page, from the bare rectangles of AtlasPacker through the
 * padded pixel copies of AtlasBuilder to the finished sprites in GameArt. The tests on drawn
 * content read the atlas bytes directly, four to a pixel in row order with alpha last, and find a
 * sprite's pixels through its rect. Others hold the names in the docs, SpriteNames and
 * KnownAssetNames against each other and against what GameArt can return. Size checks compare
 * sprites in world units instead of pixels.
 */
using System.Text.RegularExpressions;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall.Tests.Rendering;

public class AtlasTests
{
    [Fact]
    public void Packer_places_every_rectangle_inside_the_page_without_overlap()
    {
        // The fixed seed repeats the same sizes on each run of a given runtime. The upper bound of
        // Next is exclusive, so sides run from 1 to 199.
        var rng = new Random(5);
        var sizes = new List<(int, int)>();
        for (int i = 0; i < 300; i++) sizes.Add((rng.Next(1, 200), rng.Next(1, 200)));
        sizes.Add((512, 3));   // long and flat
        sizes.Add((3, 400));   // tall and thin
        var placed = AtlasPacker.Pack(sizes, 1024, 8192, out int used);

        for (int i = 0; i < placed.Length; i++)
        {
            var a = placed[i];
            // Results come back in input order, unrotated: callers match a place to its image by
            // index.
            Assert.Equal(sizes[i], (a.width, a.height));
            Assert.True(a.x >= 0 && a.y >= 0 && a.x + a.width <= 1024 && a.y + a.height <= used, $"rect {i} outside");
            // Starting at i + 1 tests each pair once and never a rectangle against itself.
            for (int j = i + 1; j < placed.Length; j++)
            {
                var b = placed[j];
                var ra = new PixelRect(a.x, a.y, a.width, a.height);
                Assert.False(ra.Overlaps(new PixelRect(b.x, b.y, b.width, b.height)), $"rects {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Packer_refuses_what_cannot_fit()
    {
        // Wider than the page, so no height could help.
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack(new[] { (600, 10) }, 512, 512, out _));
        // Each one fits alone, but both fill the full width and must stack, which needs 800 rows
        // of the 512 allowed.
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack(new[] { (512, 400), (512, 400) }, 512, 512, out _));
    }

    [Fact]
    public void Builder_keeps_each_image_and_its_padding_apart_and_copies_pixels_exactly()
    {
        var b = new AtlasBuilder { padding = 2, pageWidth = 64, maxPageHeight = 256 };
        // Every fourth byte is alpha and is set to 255; the other three hold v, so a pixel copied
        // from the wrong image shows in its red value.
        byte[] Solid(int w, int h, byte v) => Enumerable.Range(0, w * h * 4).Select(i => i % 4 == 3 ? (byte)255 : v).ToArray();
        b.Add("a", 10, 12, Solid(10, 12, 10), new(0.5f, 0.5f), 100);
        b.Add("b", 30, 5, Solid(30, 5, 20), new(0, 0), 100);
        b.Add("c", 7, 40, Solid(7, 40, 30), new(0.5f, 0), 100);
        var sprites = new Dictionary<string, Sprite>();
        var atlas = b.Build("test", sprites);

        foreach (var (name, v) in new[] { ("a", 10), ("b", 20), ("c", 30) })
        {
            // Three decimals are enough to catch an error of one colour step, which is 1/255 or
            // about 0.0039.
            var r = sprites[name].rect;
            for (int y = r.y; y < r.y + r.height; y++)
                for (int x = r.x; x < r.x + r.width; x++)
                    Assert.Equal(v / 255f, atlas.GetPixel(x, y).r, 3);
            // Both rectangles are grown by the padding, so the gap between two images has to hold
            // the padding of each, 2 + 2 pixels.
            foreach (var other in sprites.Values)
                if (other.name != name)
                    Assert.False(Grow(r, 2).Overlaps(Grow(other.rect, 2)), $"{name} touches {other.name}");
        }
        // Four bytes are right for a 1x1 image, which leaves the repeated name as the reason to
        // refuse it.
        Assert.Throws<ArgumentException>(() => b.Add("a", 1, 1, new byte[4], default, 1));
    }

    /// <summary>
    /// The size grows by twice p because both sides move: 10x12 at (2, 2) grown by 2 becomes 14x16
    /// at (0, 0).
    /// </summary>
    static PixelRect Grow(PixelRect r, int p) => new(r.x - p, r.y - p, r.width + 2 * p, r.height + 2 * p);

    [Fact]
    public void An_atlas_dropped_before_it_was_drawn_is_not_kept_alive()
    {
        // Headless, or a cache refused before the first frame: no GPU copy, so nothing to listen for.
        Assert.True(AtlasLifetime.Collected(AtlasLifetime.MadeAndDropped(upload: false, unload: false)), "the atlas is still held");
    }

    [Fact]
    public void Game_atlas_holds_every_drawing_apart_with_the_size_it_was_drawn_at()
    {
        var sprites = GameArt.Sprites.Values.ToList();
        // Two definitions sharing a name would leave fewer sprites than definitions.
        Assert.Equal(GameArt.Definitions.Count, sprites.Count);
        foreach (var d in GameArt.Definitions)
        {
            var s = GameArt.Get(d.name);
            Assert.Equal((d.width, d.height), (s.rect.width, s.rect.height));
            Assert.Equal(d.width / GameArt.PixelsPerUnit, s.size.X, 4);
        }
        for (int i = 0; i < sprites.Count; i++)
            for (int j = i + 1; j < sprites.Count; j++)
                Assert.False(sprites[i].rect.Overlaps(sprites[j].rect), $"{sprites[i].name} overlaps {sprites[j].name}");
        // Every drawing put something on its canvas.
        foreach (var s in sprites)
        {
            // Also stops both loops at the first pixel that is not fully transparent.
            bool any = false;
            for (int y = s.rect.y; y < s.rect.y + s.rect.height && !any; y++)
                for (int x = s.rect.x; x < s.rect.x + s.rect.width && !any; x++)
                    any = s.atlas.pixels[(y * s.atlas.width + x) * 4 + 3] > 0;
            Assert.True(any, $"{s.name} is empty");
        }
    }

    [Theory]
    [InlineData("Chest_Golden")]        // a wide glow around a chest that nearly fills its canvas
    [InlineData("Zombie_Regular_Body")] // a drop shadow that reaches the canvas edge
    [InlineData("Player_Body")]
    public void Glows_and_shadows_fade_out_before_the_canvas_edge_instead_of_being_cut_off(string name)
    {
        var s = GameArt.Get(name);
        // Ends as the highest alpha on the four outer rows and columns. Up to 3 of 255, about 1%,
        // is let through as invisible.
        int max = 0;
        for (int y = s.rect.y; y < s.rect.y + s.rect.height; y++)
            for (int x = s.rect.x; x < s.rect.x + s.rect.width; x++)
                if (y == s.rect.y || x == s.rect.x || y == s.rect.y + s.rect.height - 1 || x == s.rect.x + s.rect.width - 1)
                    max = Math.Max(max, (int)s.atlas.pixels[(y * s.atlas.width + x) * 4 + 3]);
        Assert.True(max <= 3, $"{name}: alpha {max} on its outermost pixels shows as a straight edge");
    }

    [Fact]
    public void Icons_and_wall_tiles_stand_clear_of_their_canvas_edge()
    {
        // A drawing cut by its canvas shows a straight edge in every slot, card and cell it fills.
        const int Margin = 3, Solid = 64; // a fading shadow or glow may reach further
        var names = GameArt.Definitions.Select(d => d.name)
            .Where(n => n.StartsWith("Icon_") || n.StartsWith("Upgrade_") || n.StartsWith("Tree_") || n.StartsWith("Item_") || n.StartsWith("Chest_") || n.StartsWith("Wall_"))
            .ToList();
        // Without this, a changed prefix could leave no wall names to check and the test would
        // pass on nothing.
        Assert.Contains("Wall_Sand", names);
        var cut = new List<string>();
        foreach (var name in names)
        {
            var s = GameArt.Get(name);
            // Stays at this value when no pixel is above Solid, so a wholly faint sprite is not
            // reported as cut.
            int nearest = int.MaxValue;
            for (int y = 0; y < s.rect.height; y++)
                for (int x = 0; x < s.rect.width; x++)
                    if (s.atlas.pixels[((s.rect.y + y) * s.atlas.width + s.rect.x + x) * 4 + 3] > Solid)
                        nearest = Math.Min(nearest, Math.Min(Math.Min(x, s.rect.width - 1 - x), Math.Min(y, s.rect.height - 1 - y)));
            // The distance is 0 on the outermost pixel. In a sprite 40 wide, a solid pixel at x =
            // 37 is 39 - 37 = 2 from the right edge and is reported, while one at x = 36 passes.
            // Names are gathered so that one run lists all the failures.
            if (nearest < Margin) cut.Add($"{name} ({nearest} px)");
        }
        Assert.True(cut.Count == 0, "drawn up to the edge: " + string.Join(", ", cut));
    }

    [Fact]
    public void Every_sprite_named_in_the_data_docs_exists()
    {
        var doc = FindRepoFile("docs/sprites.md");
        var names = new List<string>();
        foreach (var line in File.ReadLines(doc))
        {
            // Table rows below this heading are not read as sprite names.
            if (line.StartsWith("## Animation clips", StringComparison.Ordinal)) break;
            // Takes the backticked text from the first cell of a table row; a heading or separator
            // row without backticks there does not match.
            var m = Regex.Match(line, @"^\|\s*`([^`]+)`");
            if (m.Success) names.Add(m.Groups[1].Value);
        }
        // Guards against a change of table layout that would match no row and leave nothing to
        // check.
        Assert.NotEmpty(names);
        // A name must be known to the code list and also have a sprite in the atlas.
        var missing = names.Where(n => !SpriteNames.Exists(n) || !GameArt.TryGet(n, out _)).ToList();
        Assert.True(missing.Count == 0, "missing sprites: " + string.Join(", ", missing));
        // The code list the data loader validates against agrees.
        Assert.DoesNotContain(KnownAssetNames.SpriteSet, n => !SpriteNames.Exists(n));
    }

    [Fact]
    public void Enumeration_helpers_name_real_sprites_and_unknown_names_fail_clearly()
    {
        for (int t = 0; t < 10; t++) { Assert.True(SpriteNames.Exists(SpriteNames.ZombieBody(t))); Assert.True(SpriteNames.Exists(SpriteNames.ZombieHead(t))); }
        for (int t = 0; t < 6; t++) { Assert.True(SpriteNames.Exists(SpriteNames.TowerBase(t))); Assert.True(SpriteNames.Exists(SpriteNames.TowerBarrel(t))); Assert.True(SpriteNames.Exists(SpriteNames.Wall(t))); }
        // The misspelt name is accepted as an alias, and the sprite it returns carries the proper
        // one.
        Assert.True(GameArt.TryGet("Wall_Wodden", out var w) && w.name == "Wall_Wood");
        var e = Assert.Throws<KeyNotFoundException>(() => GameArt.Get("No_Such_Sprite"));
        Assert.Contains("No_Such_Sprite", e.Message);
    }

    [Fact]
    public void Bosses_are_drawn_larger_than_a_tank_and_a_tank_larger_than_a_regular()
    {
        // Width in world units, as it appears in play, so a drawing's pixel density is taken into
        // account.
        float W(string k) => GameArt.Get(SpriteNames.ZombieBody(k)).size.X;
        Assert.True(W("Tank") > W("Regular"));
        // A boss must be clearly larger, not just larger: with a tank 1 unit wide it has to exceed
        // 1.4.
        Assert.True(W("RegularBoss") > W("Tank") * 1.4f);
        Assert.True(W("DemonBoss") > W("Tank") * 1.4f);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root and returns the first match, so
    /// it works at any output depth as long as that folder lies inside the repository. Parent is
    /// null at the root, which ends the loop and leads to the exception.
    /// </summary>
    internal static string FindRepoFile(string rel)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, rel);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(rel);
    }
}
