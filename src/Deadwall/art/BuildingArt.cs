/*
 * Registers and paints the sprites for the tower bases, the barrels and the walls. Add only lists
 * definitions; each carries a lambda that paints its kind when it is given a Canvas. The painters
 * hold no state between calls: they lay shapes back to front in canvas pixels, y downwards, so
 * later fills cover earlier ones, and each sprite ends with Style.Finish. Tube and Block are the
 * shared building pieces, for barrels and for the square walls. Dirt, Stone and Diamond use a
 * Random with a fixed seed, so the order of draws is part of the picture.
 */
using System.Numerics;
using static Deadwall.Art.Ink;

namespace Deadwall.Art;

/// <summary>Tower bases and barrels (seen from above, barrels pointing right) and the six walls.</summary>
public static class BuildingArt
{
    static readonly Vector4 Metal = Hex("#59606b"), MetalDark = Hex("#30353d"), MetalLight = Hex("#8a939e");

    /// <summary>
    /// TowerBase and Barrel index this directly by kind, so a kind added to SpriteNames.TowerKinds
    /// needs an entry here too, or its painting throws KeyNotFoundException.
    /// </summary>
    static readonly Dictionary<string, Vector4> Accent = new()
    {
        ["Pistol"] = Hex("#5f86b3"), ["Rifle"] = Hex("#6f8a48"), ["Sniper"] = Hex("#7a6fa8"),
        ["UZI"] = Hex("#2fa7a0"), ["Rocket"] = Hex("#c2473a"), ["Minigun"] = Hex("#d9a92e"),
    };

    /// <summary>
    /// Appends to the caller's list two definitions for a tower kind and one for a wall kind; no
    /// drawing happens here.
    /// </summary>
    public static void Add(List<SpriteDef> list)
    {
        foreach (var kind in SpriteNames.TowerKinds)
        {
            string k = kind;
            list.Add(new SpriteDef(SpriteNames.TowerBase(k), 128, 128, new Vector2(0.5f, 0.5f), c => TowerBase(c, k)));
            // 48/176 of the width and half of the 96 pixel height give the point (48, 48), the hub
            // that Barrel draws its dome around. Change the canvas size or the hub and this must
            // change with it.
            list.Add(new SpriteDef(SpriteNames.TowerBarrel(k), 176, 96, new Vector2(48f / 176f, 0.5f), c => Barrel(c, k)));
        }
        foreach (var kind in SpriteNames.WallKinds)
        {
            string k = kind;
            list.Add(new SpriteDef(SpriteNames.Wall(k), 128, 128, new Vector2(0.5f, 0.5f), c => Wall(c, k)));
        }
    }

    // ---------------- towers ----------------

    static void TowerBase(Canvas c, string kind)
    {
        var accent = Accent[kind];
        var plate = new RoundRect(10, 10, 118, 118, 18);
        c.Fill(plate, Body(MetalDark, plate.Bounds, 0.25f, 0.25f, 10));
        var top = new RoundRect(16, 14, 112, 110, 14);
        // Body returns a Paint, called here for the same pixel, and the noise then scales its
        // brightness: n = 0.5 gives 0.92 + 0.08 = 1, which leaves the colour as it was.
        c.Fill(top, (x, y, d) =>
        {
            var b = Body(Metal, top.Bounds, 0.3f, 0.15f, 8)(x, y, d);
            float n = Fbm(x * 0.08f, y * 0.08f, 7);
            return Shade(b, 0.92f + 0.16f * n);
        });
        // Corner bolts.
        foreach (var (x, y) in new[] { (26f, 24f), (102f, 24f), (26f, 100f), (102f, 100f) })
        {
            c.Fill(new Circle(x, y, 5), MetalDark);
            // The smaller light disc sits 0.8 pixels up and to the left, leaving a dark crescent
            // at the lower right that makes the bolt look raised.
            c.Fill(new Circle(x - 0.8f, y - 0.8f, 3.2f), MetalLight);
        }
        // Coloured ring that tells the kind apart, hazard stripes for the heavy ones.
        var ring = new Circle(64, 62, 38).Ring(10);
        // The box is the bounds of the circle of radius 38, 64 - 38 = 26 and 62 - 38 = 24, so the
        // shading spans the ring as a whole.
        c.Fill(ring, Body(accent, new Box(26, 24, 102, 100), 0.35f, 0.1f, 4));
        if (kind is "Minigun" or "Rocket")
        {
            // Steps of 22.5 degrees, of which the even ones are painted: eight stripes, 45 degrees
            // apart. The outer end lies 0.25 radians further round than the inner one, which
            // slants the stripe, and the intersection with the ring trims the ends that run from
            // radius 30 to 46.
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.PI / 8f;
                var p0 = new Vector2(64 + MathF.Cos(a) * 30, 62 + MathF.Sin(a) * 30);
                var p1 = new Vector2(64 + MathF.Cos(a + 0.25f) * 46, 62 + MathF.Sin(a + 0.25f) * 46);
                if (i % 2 == 0) c.Fill(new Capsule(p0.X, p0.Y, p1.X, p1.Y, 3.2f) & ring, Hex("#1d1d20", 0.85f));
            }
        }
        c.Fill(new Circle(64, 62, 38).Ring(10).Grow(-4.2f).Ring(1.6f), Style.InkSoft);
        // The turret well.
        c.Fill(new Circle(64, 62, 28), Radial(new Vector2(60, 58), 30, Hex("#2a2e35"), Hex("#15171b")));
        c.Fill(new Circle(64, 62, 28).Ring(2), Style.InkSoft);
        // Vents on the plate's lower edge.
        for (int i = 0; i < 4; i++) c.Fill(new RoundRect(44 + i * 11, 104, 51 + i * 11, 107, 1.5f), Hex("#1f2227"));
        Style.Finish(c, 3f, 0.45f);
    }

    /// <summary>
    /// Draws the gun first and the dome last, so the dome, reaching from x = 24 to 72, hides the
    /// inner ends of tubes that start at the hub. A new kind needs a case here, or it gets a dome
    /// without a gun.
    /// </summary>
    static void Barrel(Canvas c, string kind)
    {
        // Hub centre at (48, 48).
        var accent = Accent[kind];
        switch (kind)
        {
            case "Pistol":
                Tube(c, 48, 40, 108, 56, Metal);
                Tube(c, 104, 42, 116, 54, MetalDark);
                break;
            case "Rifle":
                Tube(c, 48, 41, 134, 55, Hex("#4c5640"));
                Tube(c, 96, 43, 140, 53, MetalDark);
                Tube(c, 136, 40, 146, 56, MetalDark);
                break;
            case "Sniper":
                Tube(c, 48, 43, 164, 53, MetalDark);
                Tube(c, 156, 40, 170, 56, MetalDark);
                // The scope lies beside the barrel, above the axis at y = 48, and the blue dot on
                // its front end is the lens.
                Tube(c, 56, 26, 96, 36, Hex("#24282e"));
                c.Fill(new Circle(96, 31, 3), Hex("#5ad1ff"));
                break;
            case "UZI":
                // Twin barrels with centre lines at y = 36 and 60, 12 pixels to either side of the
                // hub.
                Tube(c, 48, 30, 112, 42, Metal);
                Tube(c, 48, 54, 112, 66, Metal);
                Tube(c, 108, 31, 118, 41, MetalDark);
                Tube(c, 108, 55, 118, 65, MetalDark);
                break;
            case "Rocket":
                Style.Part(c, new RoundRect(34, 18, 120, 78, 8), Hex("#5a6146"));
                for (int j = 0; j < 2; j++)
                    for (int i = 0; i < 2; i++)
                    {
                        // Gives 32 and 64, so the two warheads sit 16 pixels to either side of the
                        // hub's centre line.
                        float y = 32 + j * 32;
                        c.Fill(new Circle(112, y, 11), Hex("#1c1e22"));
                        c.Fill(new Circle(113, y, 7), Hex("#c8322c"));
                        c.Fill(new Circle(111, y - 2, 2.5f), Hex("#ff9a8a"));
                    }
                c.Fill(new RoundRect(40, 24, 96, 30, 2), Hex("#ffffff", 0.18f), Blend.Atop);
                break;
            case "Minigun":
                // Tubes 8 pixels high at a step of 10 leave gaps of 2 between them: 33 to 41, 43
                // to 51, 53 to 61. The clamps and the housing come afterwards because they lie
                // across all three.
                for (int i = 0; i < 3; i++) Tube(c, 52, 33 + i * 10, 150, 41 + i * 10, i == 1 ? MetalLight : Metal);
                Style.Part(c, new RoundRect(88, 28, 98, 68, 2), MetalDark);
                Style.Part(c, new RoundRect(132, 28, 140, 68, 2), MetalDark);
                Style.Part(c, new RoundRect(34, 24, 70, 72, 8), Hex("#6b6a38"));
                c.Fill(new RoundRect(36, 44, 68, 52, 0), Hex("#e2c23a"), Blend.Atop);
                break;
        }
        // Turret dome over the hub.
        var dome = new Circle(48, 48, 24);
        // Must follow the switch, as it covers the joints between gun and hub.
        Style.Part(c, dome, accent, 2, 0.4f, 10);
        c.Fill(new Circle(48, 48, 12), Body(Shade(accent, 0.7f), new Box(36, 36, 60, 60), 0.3f));
        c.Fill(new Circle(48, 48, 12).Ring(1.5f), Style.InkSoft);
        Style.Gloss(c, new Ellipse(40, 38, 10, 5, -30), 0.4f);
        Style.Finish(c, 3f, 0.4f);
    }

    /// <summary>
    /// Shades a bar from a light upper edge to a dark lower one; both gradient points have x = 0,
    /// so the colour changes with y alone. The highlight is inset by 4 pixels at both ends, so a
    /// tube should be longer than 8: the Rifle's muzzle, 136 to 146, still gets one from 140 to
    /// 142.
    /// </summary>
    static void Tube(Canvas c, float x0, float y0, float x1, float y1, Vector4 color)
    {
        var s = new RoundRect(x0, y0, x1, y1, 2.5f);
        c.Fill(s, Linear(new Vector2(0, y0), Lighten(color, 0.25f), new Vector2(0, y1), Shade(color, 0.6f)));
        c.Fill(s.Grow(-0.75f).Ring(1.5f), Style.InkSoft);
        c.Fill(new Capsule(x0 + 4, y0 + (y1 - y0) * 0.3f, x1 - 4, y0 + (y1 - y0) * 0.3f, 0.9f), new Vector4(1, 1, 1, 0.35f));
    }

    // ---------------- walls ----------------

    static void Wall(Canvas c, string kind)
    {
        // A name without a case draws nothing before Finish, so a new entry in
        // SpriteNames.WallKinds needs a painter here.
        switch (kind)
        {
            case "Dirt": Dirt(c); break;
            case "Sand": Sandbags(c); break;
            case "Wood": Wood(c); break;
            case "Stone": Stone(c); break;
            case "Granite": Granite(c); break;
            case "Diamond": Diamond(c); break;
        }
        Style.Finish(c, 3f, 0.45f);
    }

    // A raised block: a lit top face and a darker front lip, so walls read as solid at a glance.
    static void Block(Canvas c, Vector4 top, Vector4 side, Func<float, float, Vector4, Vector4>? texture = null, float radius = 12)
    {
        // The whole block reaches down to y = 122 and the face painted over it stops at 106, so
        // the lowest 16 pixels stay visible as the front lip.
        var whole = new RoundRect(6, 6, 122, 122, radius);
        c.Fill(whole, (x, y, d) => Shade(side, 0.9f + 0.1f * (1 - y / 128f)));
        var face = new RoundRect(6, 6, 122, 106, radius);
        c.Fill(face, (x, y, d) =>
        {
            // The texture receives the colour already shaded by Body and returns the final one, so
            // it should modify col rather than replace it, or the face loses its lighting.
            var col = Body(top, face.Bounds, 0.22f, 0.22f, 8)(x, y, d);
            return texture != null ? texture(x, y, col) : col;
        });
        c.Fill(face.Grow(-1).Ring(2), Style.InkSoft);
        c.Fill(new RoundRect(10, 9, 118, 13, 2), new Vector4(1, 1, 1, 0.18f), Blend.Atop);
    }

    static void Dirt(Canvas c)
    {
        var soil = Hex("#7a5234");
        // A union of three ellipses, filled as one shape so that no seams show where they overlap;
        // its distance also decides below where clods may lie.
        var mound = new Ellipse(64, 66, 58, 50) | new Ellipse(40, 80, 34, 34) | new Ellipse(88, 82, 34, 32);
        c.Fill(mound, (x, y, d) =>
        {
            var b = Body(soil, mound.Bounds, 0.3f, 0.3f, 12)(x, y, d);
            float n = Fbm(x * 0.09f, y * 0.09f, 11);
            return Shade(b, 0.8f + 0.35f * n);
        });
        // Clods and pebbles.
        var rng = new Random(3);
        for (int i = 0; i < 14; i++)
        {
            // Ranges are x 20 to 108, y 30 to 104 and r 2 to 6. All three numbers are drawn before
            // the test below, so a skipped clod does not shift the positions of the later ones.
            float x = 20 + (float)rng.NextDouble() * 88, y = 30 + (float)rng.NextDouble() * 74, r = 2 + (float)rng.NextDouble() * 4;
            // The distance is negative inside the mound; a centre less than 4 pixels from the
            // edge, or outside, is dropped.
            if (mound.Distance(new Vector2(x, y)) > -4) continue;
            c.Fill(new Ellipse(x, y, r * 1.3f, r), i % 3 == 0 ? Hex("#9a9288") : Hex("#5a3b25"));
            c.Fill(new Ellipse(x - r * 0.3f, y - r * 0.35f, r * 0.5f, r * 0.3f), new Vector4(1, 1, 1, 0.25f));
        }
        // Grass tufts on top.
        foreach (var (x, y) in new[] { (40f, 26f), (76f, 20f), (98f, 40f) })
            for (int i = -1; i <= 1; i++)
                c.Fill(new Capsule(x, y + 6, x + i * 5, y - 4, 2, 0.6f), Hex("#6f9a3a"));
    }

    static void Sandbags(Canvas c)
    {
        var sand = Hex("#cdb27a");
        // Three staggered rows of bags, back row first.
        float[][] rows = { new[] { 7f, 45f, 83f }, new[] { -12f, 26f, 64f, 102f }, new[] { 7f, 45f, 83f } };
        for (int r = 0; r < 3; r++)
        {
            // Row centres at 22, 54 and 86 with bags 32 pixels high, so the rows touch without
            // overlapping.
            float y = 22 + r * 32;
            foreach (float x0 in rows[r])
            {
                // Bags are clipped to 6..122, the same sides as Block. A full bag is 36 wide; in
                // the middle row the one at -12 shrinks to 6..26 and the one at 102 to 104..122.
                var bag = new RoundRect(MathF.Max(6, x0 + 2), y - 16, MathF.Min(122, x0 + 38), y + 16, 13);
                var col = Shade(sand, 0.9f + 0.05f * r);
                c.Fill(bag, (x, yy, d) =>
                {
                    var b = Body(col, bag.Bounds, 0.35f, 0.35f, 9)(x, yy, d);
                    float n = Noise(x * 0.5f, yy * 0.5f, 5);
                    return Shade(b, 0.94f + 0.1f * n);
                });
                c.Fill(bag.Grow(-1).Ring(2), Style.InkSoft);
                // Stitching along the bag.
                float cx = (bag.Bounds.x0 + bag.Bounds.x1) * 0.5f, half = (bag.Bounds.x1 - bag.Bounds.x0) * 0.5f;
                // A full bag has half = 18, and the outermost stitch needs 2 * 5 + 8 = 18, so all
                // five fit. The clipped bags, with half 10 and 9, keep only the middle one.
                for (int s = -2; s <= 2; s++)
                    if (MathF.Abs(s * 5) + 8 <= half) // a half bag at the side has fewer stitches, all on the bag
                        c.Fill(new Capsule(cx + s * 5 - 1.5f, y - 10, cx + s * 5 + 1.5f, y - 10, 0.8f), Hex("#8a7450"));
            }
        }
    }

    static void Wood(Canvas c)
    {
        var plank = Hex("#9a6a3c");
        Block(c, plank, Hex("#5e3e22"), (x, y, col) =>
        {
            // Planks with grain and gaps.
            float row = MathF.Floor((y - 6) / 25f);
            // Depth within the plank: the face from 6 to 106 holds four planks of 25 pixels. At y
            // = 32.5 the row is 1 and v is 1.5, below 2, so the pixel falls in the dark gap.
            float v = (y - 6) - row * 25;
            // The noise changes slowly along x and fast along y, which stretches it into grain;
            // row * 7 moves each plank to another part of the noise so the grain does not run on
            // across the gaps.
            float grain = Fbm(x * 0.03f + row * 7, y * 0.5f, 21);
            var cc = Shade(col, 0.85f + 0.3f * grain + (row % 2 == 0 ? 0.05f : -0.03f));
            if (v < 2) cc = Shade(cc, 0.45f);
            return cc;
        }, 6);
        // Diagonal brace and nails.
        var brace = new RoundRect(8, 50, 120, 64, 3, -33);
        // The tilted brace would stick out beyond the block, so it is cut to the top face and
        // leaves the front lip free.
        Style.Part(c, brace & new RoundRect(6, 6, 122, 106, 6), Hex("#7a5230"));
        foreach (var (x, y) in new[] { (20f, 15f), (108f, 15f), (20f, 93f), (108f, 93f), (36f, 75f), (92f, 37f) })
        {
            c.Fill(new Circle(x, y, 2.6f), Hex("#3a3a3a"));
            c.Fill(new Circle(x - 0.6f, y - 0.6f, 1.2f), Hex("#b0b0b0"));
        }
    }

    static void Stone(Canvas c)
    {
        var stone = Hex("#8b8f94");
        Block(c, Hex("#5b5f64"), Hex("#3b3e42"), null, 10);
        // Cobbles set in mortar.
        var rng = new Random(17);
        float[] rowsY = { 10, 42, 74 };
        for (int r = 0; r < 3; r++)
        {
            // The middle row starts 16 pixels further left, so its joints do not line up with the
            // first joints of its neighbours.
            float x = 8 - (r % 2) * 16;
            while (x < 120)
            {
                float w = 30 + (float)rng.NextDouble() * 14;
                // Two pixels off each side leave 4 pixels of mortar between stones, and the clip
                // keeps the stones inside the block.
                float x0 = MathF.Max(9, x + 2), x1 = MathF.Min(119, x + w - 2);
                // Slivers of 8 pixels or less are left as mortar. A brightness is drawn from rng
                // only for stones that pass, so changing this limit also changes the widths and
                // shades of the stones after it.
                if (x1 - x0 > 8)
                {
                    var s = new RoundRect(x0, rowsY[r] + 2, x1, rowsY[r] + 30, 7);
                    var col = Shade(stone, 0.85f + (float)rng.NextDouble() * 0.25f);
                    c.Fill(s, (px, py, d) =>
                    {
                        var b = Body(col, s.Bounds, 0.35f, 0.3f, 6)(px, py, d);
                        return Shade(b, 0.9f + 0.2f * Fbm(px * 0.12f, py * 0.12f, 31));
                    });
                    c.Fill(s.Grow(-0.75f).Ring(1.5f), Style.InkSoft);
                }
                x += w;
            }
        }
        c.Fill(new Capsule(40, 24, 48, 32, 0.8f), Hex("#2e3135", 0.8f));
        c.Fill(new Capsule(88, 56, 94, 64, 0.8f), Hex("#2e3135", 0.8f));
    }

    static void Granite(Canvas c)
    {
        var top = Hex("#9a7f86");
        Block(c, top, Hex("#4f3f45"), (x, y, col) =>
        {
            // The casts give each pixel one hash value, so specks are single pixels: above 0.93
            // dark, below 0.05 pale, otherwise just the noise shading.
            float speck = Hash((int)x, (int)y, 41);
            float n = Fbm(x * 0.06f, y * 0.06f, 43);
            var cc = Shade(col, 0.85f + 0.25f * n);
            if (speck > 0.93f) cc = Mix(cc, Hex("#2a2226"), 0.7f);
            else if (speck < 0.05f) cc = Mix(cc, Hex("#f2e6ea"), 0.6f);
            return cc;
        }, 10);
        // Two polished slabs with a seam and a bevel.
        c.Fill(new RoundRect(62, 8, 66, 104, 1), Hex("#2a2226", 0.8f));
        // This seam ends at the vertical one, dividing the face into two panels on the left and
        // one tall panel on the right, which the three frames below follow.
        c.Fill(new RoundRect(10, 52, 62, 55, 1), Hex("#2a2226", 0.6f));
        foreach (var (x0, y0, x1, y1) in new[] { (12f, 12f, 58f, 48f), (70f, 12f, 116f, 100f), (12f, 60f, 58f, 100f) })
            c.Fill(new RoundRect(x0, y0, x1, y1, 4).Ring(1.6f), new Vector4(1, 1, 1, 0.16f), Blend.Atop);
        c.Fill(new Polygon(74, 16, 96, 16, 78, 40), new Vector4(1, 1, 1, 0.14f), Blend.Atop);
    }

    static void Diamond(Canvas c)
    {
        Block(c, Hex("#4fd6f0"), Hex("#1f7b9a"), (x, y, col) => col, 10);
        // Faceted crystal: triangles of varied brightness.
        var rng = new Random(29);
        var pts = new List<Vector2>();
        for (int j = 0; j <= 4; j++)
            for (int i = 0; i <= 4; i++)
            {
                // Points on the outer columns keep their x, and those on the outer rows their y,
                // so the grid still fills the face exactly. Inside, the shift is at most 7 across
                // and 6 down, less than half the spacing of 29 by 25, so neighbours cannot swap
                // places.
                float jx = (i is 0 or 4) ? 0 : ((float)rng.NextDouble() - 0.5f) * 14;
                float jy = (j is 0 or 4) ? 0 : ((float)rng.NextDouble() - 0.5f) * 12;
                pts.Add(new Vector2(6 + i * 29 + jx, 6 + j * 25 + jy));
            }
        var face = new RoundRect(6, 6, 122, 106, 10);
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
            {
                // Points are stored row by row, five to a row: a and b are the upper corners, cc
                // and d the lower ones. Both triangles share the diagonal from a to d, so they
                // cover the cell without a gap.
                var a = pts[j * 5 + i]; var b = pts[j * 5 + i + 1]; var cc = pts[(j + 1) * 5 + i]; var d = pts[(j + 1) * 5 + i + 1];
                float l1 = 0.75f + (float)rng.NextDouble() * 0.55f, l2 = 0.75f + (float)rng.NextDouble() * 0.55f;
                var t1 = new Polygon(a, b, d); var t2 = new Polygon(a, d, cc);
                // The intersection with the face cuts the facets at its rounded corners; without
                // it Atop would still let them paint over the block's lip there.
                c.Fill(t1 & face, Alpha(Shade(Hex("#6fe6ff"), l1), 0.8f), Blend.Atop);
                c.Fill(t2 & face, Alpha(Shade(Hex("#4fc8ea"), l2), 0.8f), Blend.Atop);
                c.Fill((t1.Grow(-0.5f).Ring(1.0f)) & face, new Vector4(1, 1, 1, 0.35f), Blend.Atop);
                c.Fill((t2.Grow(-0.5f).Ring(1.0f)) & face, new Vector4(1, 1, 1, 0.25f), Blend.Atop);
            }
        // Sparkles.
        foreach (var (x, y, r) in new[] { (30f, 26f, 9f), (92f, 70f, 7f), (78f, 22f, 5f) })
        {
            c.Fill(Polygon.Star(x, y, 4, r, r * 0.22f), new Vector4(1, 1, 1, 0.95f));
            // Inside the circle -d rises from 0 at the rim to r * 0.7 at the centre, so the halo
            // is strongest in the middle, up to 0.4, and fades out at its edge.
            c.Fill(new Circle(x, y, r * 0.7f), (px, py, d) => new Vector4(1, 1, 1, 0.4f * Smooth(0, r * 0.7f, -d)));
        }
    }
}
