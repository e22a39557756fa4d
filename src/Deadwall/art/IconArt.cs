/*
 * Registers the interface icons as sprite definitions and holds the code that draws them. Add only
 * pairs names with drawing delegates; GameArt.Build runs them later, in parallel, each on a canvas
 * of its own, and GameArt.Render runs one alone. A drawing may therefore depend only on its canvas
 * and the values it captured. Shapes are given in a 128 by 128 space with y growing downwards, and
 * parts are laid back to front, with Style.Finish after them. BulletShape and Torso leave Finish
 * to their caller, HeartShape runs it itself, and a Badge goes on after it.
 */
using System.Numerics;
using static Deadwall.Art.Ink;

namespace Deadwall.Art;

/// <summary>Interface icons, 128 px: status, currency, upgrades, body-slot items and chests.</summary>
public static class IconArt
{
    /// <summary>
    /// The drawings use literal coordinates for 128, and Badge and MoreCash create 128 by 128
    /// canvases of their own, so changing N alone resizes the canvas but not what is drawn on it.
    /// </summary>
    const int N = 128;
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Rarity colours, from the game's constants.</summary>
    public static readonly Vector4[] RarityColors = { Hex("#A6A6A6"), Hex("#B2ECAA"), Hex("#DE59CE"), Hex("#DB8539") };

    /// <summary>
    /// Runs when GameArt.Definitions is first read. The order of the calls is the gallery order and
    /// also enters GameArt.CacheKey, so moving a line makes the cached atlas stale. Names must be
    /// unique across the whole list: sprites are looked up by name, and the cache is accepted only
    /// when it has as many entries as there are definitions.
    /// </summary>
    public static void Add(List<SpriteDef> list)
    {
        Icon(list, SpriteNames.IconLock, Lock);
        Icon(list, SpriteNames.IconCheck, Check);
        Icon(list, SpriteNames.IconDollar, Dollar);
        Icon(list, SpriteNames.IconHealth, Heart);
        Icon(list, SpriteNames.IconGem, c => EffectArt.Gem(c, false));
        Icon(list, "Icon_Skull", Skull);
        Icon(list, "Icon_Star", c => { Style.Part(c, Polygon.Star(64, 66, 5, 52, 22), Hex("#ffc933"), 3); Style.Gloss(c, new Ellipse(52, 40, 14, 7, -25)); Style.Finish(c); });
        Icon(list, "Icon_Damage", Damage);
        Icon(list, "Icon_Speed", Speed);
        Icon(list, "Icon_Reload", Reload);
        Icon(list, "Icon_Attack_Speed", AttackSpeed);
        Icon(list, "Icon_Cash", Cash);
        Icon(list, "Icon_Wall", WallBricks);
        Icon(list, "Icon_Tower", TowerIcon);
        Icon(list, "Icon_Bullet", Bullet);
        Icon(list, "Icon_Plus", c => { Style.Part(c, new RoundRect(50, 18, 78, 110, 8) | new RoundRect(18, 50, 110, 78, 8), Hex("#4ccf6a"), 3); Style.Finish(c); });
        Icon(list, "Icon_Play", c => { Style.Part(c, new Polygon(38, 20, 106, 64, 38, 108).Grow(4), Hex("#4ccf6a"), 3); Style.Finish(c); });
        Icon(list, "Icon_Ad", AdIcon);
        Icon(list, "Icon_Stats", Stats);
        Icon(list, "Icon_Settings", Gear);
        Icon(list, "Icon_Shop", Cart);
        Icon(list, "Icon_Inventory", Backpack);
        Icon(list, "Icon_Exit", Exit);
        Icon(list, "Icon_Calendar", Calendar);

        // In-level upgrades of the level shop.
        Icon(list, "Upgrade_Health", c => { HeartShape(c); Badge(c, "plus"); });
        // A second name for the same method is a separate definition, so the picture is drawn and
        // packed once more under this name.
        Icon(list, "Upgrade_Speed", Speed);
        Icon(list, "Upgrade_Reload", Reload);
        // BulletShape does not finish the canvas, so Finish comes here, and before the badge,
        // which brings its own outline.
        Icon(list, "Upgrade_Damage", c => { BulletShape(c, 56, 68, 0.95f, -90); Style.Finish(c); Badge(c, "up"); });
        Icon(list, "Upgrade_AdditionalDamage", c => { c.Place(new Vector2(0, 3)); Style.Part(c, Polygon.Star(74, 44, 8, 40, 18), Hex("#ffc933"), 2); BulletShape(c, 60, 70, 0.85f, -45); Style.Finish(c); });
        // Upgrade tree of the main menu.
        Icon(list, "Tree_BonusCash", Cash);
        Icon(list, "Tree_Walls", WallBricks);
        // No Finish is needed between the two calls, because HeartShape has already run it.
        Icon(list, "Tree_BonusHealth", c => { HeartShape(c); Badge(c, "shield"); });
        Icon(list, "Tree_BiggerBullets", c => { BulletShape(c, 64, 60, 1.35f, -45); Style.Finish(c); Badge(c, "up"); });
        // The plate goes over the complete brick wall. WallBricks has run Finish for the bricks,
        // and it runs again here once the plate is on. The four rivets sit 8 in from the plate's
        // sides: 38 and 90 across, 48 and 80 down, on a plate from 30, 40 to 98, 88.
        Icon(list, "Tree_StrongerWalls", c => { WallBricks(c); Style.Part(c, new RoundRect(30, 40, 98, 88, 6), Hex("#9aa3ad"), 3, 0.4f, 6); foreach (var (x, y) in new[] { (38f, 48f), (90f, 48f), (38f, 80f), (90f, 80f) }) c.Fill(new Circle(x, y, 3), Hex("#4a5059")); Style.Finish(c); });
        Icon(list, "Tree_Towers", TowerIcon);
        // TowerIcon ends with Finish, so the badge can follow directly.
        Icon(list, "Tree_StrongerTowers", c => { TowerIcon(c); Badge(c, "shield"); });
        Icon(list, "Tree_MoreCash", MoreCash);

        // Each name needs a case in Item; a name without one would give an icon holding nothing
        // but the gloss.
        foreach (var item in SpriteNames.Items)
        {
            string name = item;
            Icon(list, name, c => Item(c, name));
        }
        for (int r = 0; r < SpriteNames.Chests.Length; r++)
        {
            // The copy is needed because a for loop has one variable for all its rounds and the
            // delegate runs after the loop is over. Capturing r would hand every chest the final
            // value, Chests.Length, and so the same look.
            int rr = r;
            // The position in SpriteNames.Chests picks the look: 0 is wood, 1 is iron, and
            // anything above is gold. Reordering that array changes which name gets which chest.
            Icon(list, SpriteNames.Chest(SpriteNames.Chests[r]), c => Chest(c, rr));
        }
    }

    /// <summary>
    /// Gives the icons their common size and centre pivot, with no nine-slice border and the
    /// default density: 128 pixels at 128 per unit make an icon one world unit wide.
    /// </summary>
    static void Icon(List<SpriteDef> list, string name, Action<Canvas> draw) => list.Add(new SpriteDef(name, N, N, Centre, draw));

    static void Lock(Canvas c)
    {
        // Subtracting everything below y 56 opens the ring into an arch. The body drawn next
        // starts at y 54 and hides the cut ends.
        Style.Part(c, new RoundRect(38, 14, 90, 70, 26).Ring(12) - new RoundRect(0, 56, 128, 128), Hex("#b9c0c8"), 2);
        Style.Part(c, new RoundRect(24, 54, 104, 116, 12), Hex("#e0a93a"), 3, 0.3f, 10);
        Style.Flat(c, new Circle(64, 80, 9) | new RoundRect(59, 80, 69, 100, 3), Hex("#5a3d12"), 0);
        Style.Gloss(c, new RoundRect(30, 58, 98, 66, 4));
        Style.Finish(c);
    }

    static void Check(Canvas c)
    {
        Style.Part(c, new Circle(64, 64, 54), Hex("#3fbf5f"), 3, 0.3f, 12);
        // Both strokes share the end point 56, 86 and the radius 9, so the corner of the tick is a
        // smooth round joint.
        c.Fill(new Capsule(36, 66, 56, 86, 9) | new Capsule(56, 86, 94, 44, 9), Style.White);
        Style.Gloss(c, new Ellipse(48, 32, 24, 10, -20), 0.3f);
        Style.Finish(c);
    }

    static void Dollar(Canvas c)
    {
        Style.Part(c, new Circle(64, 64, 54), Hex("#f2b731"), 3, 0.3f, 12);
        c.Fill(new Circle(64, 64, 42).Ring(3), Hex("#b07a12"));
        var s = new Capsule(52, 48, 76, 48, 8) | new Capsule(48, 48, 80, 80, 8) | new Capsule(52, 80, 76, 80, 8);
        // A bold "S" from three strokes and the bar through it.
        var glyph = new Capsule(76, 44, 54, 44, 7) | new Capsule(54, 44, 54, 60, 7) | new Capsule(54, 62, 74, 66, 7)
                    | new Capsule(74, 66, 74, 82, 7) | new Capsule(74, 84, 52, 84, 7) | new RoundRect(60, 28, 68, 100, 3);
        // The dark copy goes first, moved 1 right and 2 down, so a thin edge of it shows beneath
        // the light glyph.
        c.Fill(glyph.Move(1, 2), Hex("#8a5a08"));
        c.Fill(glyph, Hex("#fff4d0"));
        _ = s;
        Style.Gloss(c, new Ellipse(46, 30, 22, 9, -25), 0.35f);
        Style.Finish(c);
    }

    static void Heart(Canvas c) => HeartShape(c);

    /// <summary>
    /// Includes its own Finish, so a caller may add a badge at once but should not add parts that
    /// need finishing without running it again.
    /// </summary>
    static void HeartShape(Canvas c)
    {
        // The triangle's upper corners lie on the circles' edges, which avoids a step in the
        // outline: at y 58, 10 below the centres, the left circle reaches 44 - sqrt(28² - 10²),
        // about 17.8, against the corner at 18.
        var heart = new Circle(44, 48, 28) | new Circle(84, 48, 28) | new Polygon(18, 58, 110, 58, 64, 112);
        Style.Part(c, heart.Smooth(new Circle(64, 70, 20), 8), Hex("#e5393f"), 3, 0.3f, 12);
        Style.Gloss(c, new Ellipse(40, 38, 12, 8, -30), 0.5f);
        Style.Finish(c);
    }

    static void Skull(Canvas c)
    {
        var skull = new Ellipse(64, 56, 44, 40) | new RoundRect(40, 70, 88, 108, 10);
        Style.Part(c, skull, Hex("#ece6d6"), 3, 0.25f, 10);
        c.Fill(new Ellipse(46, 60, 12, 13), Hex("#2a2226"));
        c.Fill(new Ellipse(82, 60, 12, 13), Hex("#2a2226"));
        c.Fill(new Polygon(64, 74, 58, 86, 70, 86), Hex("#2a2226"));
        // The gaps between the teeth start at x 50, 60 and 70, are 4 wide and run down to y 108,
        // the lower edge of the jaw.
        for (int i = 0; i < 3; i++) c.Fill(new RoundRect(50 + i * 10, 94, 54 + i * 10, 108, 1.5f), Hex("#2a2226"));
        Style.Finish(c);
    }

    static void Damage(Canvas c)
    {
        // A burst behind a bullet.
        Style.Part(c, Polygon.Star(64, 64, 10, 58, 36), Hex("#ff6a2a"), 3);
        Style.Part(c, Polygon.Star(64, 64, 10, 42, 26), Hex("#ffc933"), 2);
        BulletShape(c, 64, 64, 0.75f, -45);
        Style.Finish(c);
    }

    static void Speed(Canvas c)
    {
        // A winged boot, its lines clear of the left edge.
        c.Place(new Vector2(6, 0), 0.95f);
        Style.Part(c, new Polygon(60, 20, 86, 20, 86, 76, 110, 88, 112, 106, 44, 106, 48, 76), Hex("#4f86d9"), 3);
        Style.Part(c, new RoundRect(42, 100, 114, 112, 5), Hex("#2a3550"), 2);
        // The three lines all end at x 48, beside the boot, and start at 4, 12 and 20, so they get
        // shorter downwards. The two radii, 4 and 6, make them thicker towards the boot.
        foreach (var (y, len) in new[] { (40f, 44f), (56f, 36f), (72f, 28f) })
            c.Fill(new Capsule(48 - len, y, 48, y, 4, 6), Hex("#ffffff", 0.9f));
        Style.Gloss(c, new RoundRect(64, 24, 72, 70, 3));
        Style.Finish(c);
    }

    static void Reload(Canvas c)
    {
        // The subtracted polygon starts at the ring's centre and opens towards the upper right,
        // leaving the gap that the arrowhead below is placed in.
        var arc = new Circle(64, 64, 40).Ring(16) - new Polygon(64, 64, 128, 40, 128, 0, 90, 0);
        Style.Part(c, arc, Hex("#4ccf6a"), 3);
        Style.Part(c, new Polygon(82, 6, 116, 30, 80, 46), Hex("#4ccf6a"), 3);
        // At scale 0.45 the bullet stays within about 18 of the centre, so it fits inside the
        // ring; -90 stands it upright.
        BulletShape(c, 64, 64, 0.45f, -90);
        Style.Finish(c);
    }

    static void AttackSpeed(Canvas c)
    {
        // Each bullet is about 37 long at scale 0.5 but they are only 22 apart, so each one covers
        // part of the one before it.
        for (int i = 0; i < 3; i++) BulletShape(c, 40 + i * 22, 64, 0.5f, 0);
        foreach (var y in new[] { 30f, 98f }) c.Fill(new Capsule(14, y, 60, y, 3, 5), Hex("#ffffff", 0.85f));
        Style.Finish(c);
    }

    static void Cash(Canvas c)
    {
        c.Place(new Vector2(-4, 0)); // the tilted top note clear of the right edge
        // Counts down so that the rear note is drawn first. Note 2 lies 12 right and 24 down of
        // note 0 with shade factor 1.01; note 0 comes last, on top, with 0.85. The ring's centre,
        // 64, 59, is the middle of note 0 and moves by the same steps.
        for (int i = 2; i >= 0; i--)
        {
            var note = new RoundRect(18 + i * 6, 34 + i * 12, 110 + i * 6, 84 + i * 12, 6, -8);
            Style.Part(c, note, Shade(Hex("#5cbf61"), 0.85f + i * 0.08f), 2);
            c.Fill(new Ellipse(64 + i * 6, 59 + i * 12, 14, 14, 0).Ring(3), Hex("#2f7f3a"));
        }
        Style.Finish(c);
    }

    static void WallBricks(Canvas c)
    {
        var brick = Hex("#b5603e");
        for (int r = 0; r < 4; r++)
            for (int i = -1; i < 4; i++)
            {
                // Bricks repeat every 36, and odd rows are shifted by half of that. Starting at i
                // = -1 supplies the cut brick at the left of an odd row: x0 is -6, which is
                // trimmed to 12..28.
                float x0 = 12 + i * 36 + (r % 2) * 18, y0 = 16 + r * 24;
                // Trims the brick to the wall's sides, 12 and 116. In an even row i = -1 gives
                // left 12 and right 10, and i = 3 gives 122 and 116; both widths are negative, so
                // the test below drops them. Its limit of 6 also leaves room for two corners of
                // radius 3.
                float left = MathF.Max(12, x0 + 2), right = MathF.Min(116, x0 + 34);
                // Bricks cut by the sides; one that starts past them is not drawn (it would come out inverted, to the edge).
                if (right - left > 6) Style.Part(c, new RoundRect(left, y0 + 2, right, y0 + 22, 3), Shade(brick, 0.9f + ((r + i) % 3) * 0.07f), 1.5f, 0.3f, 4);
            }
        Style.Finish(c);
    }

    static void TowerIcon(Canvas c)
    {
        Style.Part(c, new RoundRect(26, 70, 102, 112, 10), Hex("#59606b"), 3);
        Style.Part(c, new RoundRect(56, 42, 118, 58, 4), Hex("#30353d"), 2);
        // Drawn after the barrel, so the dome hides the barrel's rear end, which starts at the
        // dome's own centre line.
        Style.Part(c, new Circle(56, 64, 28), Hex("#5f86b3"), 3, 0.4f, 10);
        Style.Gloss(c, new Ellipse(48, 50, 12, 6, -30), 0.4f);
        Style.Finish(c);
    }

    static void Bullet(Canvas c)
    {
        BulletShape(c, 64, 64, 1f, -45);
        Style.Finish(c);
    }

    /// <summary>
    /// Draws a bullet around cx, cy at scale s without finishing the canvas. It is modelled
    /// pointing up, and degrees + 90 turns it, so -90 leaves it upright and 0 gives a quarter turn.
    /// From the pivot the tip reaches 38 * s and the casing 36 * s: at 1.35, the largest scale used
    /// here, that is about 51 and 49, which still fits the canvas.
    /// </summary>
    static void BulletShape(Canvas c, float cx, float cy, float s, float degrees)
    {
        var pivot = new Vector2(cx, cy);
        var casing = new RoundRect(cx - 16 * s, cy - 4 * s, cx + 16 * s, cy + 36 * s, 3 * s);
        // The ellipse is cut at cy - 4 * s, exactly where the casing begins, so the two parts meet
        // without overlapping. Both must turn about the same pivot to stay joined.
        var tip = new Ellipse(cx, cy - 8 * s, 16 * s, 30 * s) & new RoundRect(cx - 20 * s, cy - 40 * s, cx + 20 * s, cy - 4 * s);
        Style.Part(c, casing.Rotate(degrees + 90, pivot), Hex("#e0a93a"), 2 * s + 0.5f);
        Style.Part(c, tip.Rotate(degrees + 90, pivot), Hex("#c27a4a"), 2 * s + 0.5f);
    }

    static void AdIcon(Canvas c)
    {
        Style.Part(c, new RoundRect(14, 26, 114, 102, 14), Hex("#3d6fd9"), 3);
        c.Fill(new Polygon(52, 44, 84, 64, 52, 84), Style.White);
        Style.Gloss(c, new RoundRect(20, 30, 108, 40, 5));
        Style.Finish(c);
    }

    static void Stats(Canvas c)
    {
        Style.Part(c, new RoundRect(16, 16, 112, 112, 14), Hex("#2f3a4d"), 3);
        var cols = new[] { Hex("#4ccf6a"), Hex("#ffc933"), Hex("#e5393f") };
        for (int i = 0; i < 3; i++)
        {
            // The bars stand on y 98 and grow upwards, so the height is subtracted: heights 30, 48
            // and 66 put the tops at 68, 50 and 32.
            float h = 30 + i * 18;
            Style.Part(c, new RoundRect(30 + i * 24, 98 - h, 48 + i * 24, 98, 3), cols[i], 1.5f);
        }
        Style.Finish(c);
    }

    static void Gear(Canvas c)
    {
        // The hole is subtracted after Grow, so only the teeth get larger and the hole keeps its
        // radius of 16.
        var gear = Polygon.Star(64, 64, 8, 54, 44, 0).Grow(2) - new Circle(64, 64, 16);
        Style.Part(c, gear, Hex("#a9b1bb"), 3);
        Style.Finish(c);
    }

    static void Cart(Canvas c)
    {
        // Must come before the parts it is to move. The handle's end at x 8 with radius 5 would
        // reach x 3.
        c.Place(new Vector2(6, 0)); // the handle clear of the left edge
        Style.Part(c, new Polygon(22, 30, 110, 36, 100, 80, 34, 80), Hex("#f2b731"), 3);
        c.Fill(new Capsule(8, 22, 24, 26, 5) | new Capsule(24, 26, 36, 90, 5) | new Capsule(36, 90, 104, 90, 5), Hex("#3a4150"));
        Style.Part(c, new Circle(44, 106, 9), Hex("#3a4150"), 2);
        Style.Part(c, new Circle(94, 106, 9), Hex("#3a4150"), 2);
        Style.Finish(c);
    }

    static void Backpack(Canvas c)
    {
        Style.Part(c, new RoundRect(46, 12, 82, 40, 10).Ring(8), Hex("#6a4a28"), 2);
        Style.Part(c, new RoundRect(24, 30, 104, 116, 22), Hex("#8a6a3e"), 3);
        Style.Part(c, new RoundRect(36, 70, 92, 108, 10), Hex("#74572f"), 2);
        c.Fill(new RoundRect(58, 66, 70, 78, 3), Hex("#d9b13a"));
        Style.Gloss(c, new Ellipse(48, 44, 16, 7, -20));
        Style.Finish(c);
    }

    static void Exit(Canvas c)
    {
        Style.Part(c, new RoundRect(20, 14, 76, 114, 8), Hex("#6a4a2e"), 3);
        c.Fill(new Circle(64, 66, 4), Hex("#e0a93a"));
        // Shaft and head are joined into one shape, so no edge is drawn between them.
        Style.Part(c, new Capsule(60, 64, 96, 64, 9) | new Polygon(90, 40, 118, 64, 90, 88), Hex("#e5393f"), 3);
        Style.Finish(c);
    }

    static void Calendar(Canvas c)
    {
        Style.Part(c, new RoundRect(16, 22, 112, 114, 12), Hex("#ece6d6"), 3);
        // The second rectangle has square corners and fills in the rounded lower ones of the
        // first, leaving a header that is round only at the top.
        Style.Part(c, new RoundRect(16, 22, 112, 48, 12) | new RoundRect(16, 36, 112, 48, 0), Hex("#e5393f"), 2);
        // Three rows of four days; the green one is the third in the middle row, at x 68 to 80 and
        // y 75 to 85.
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 4; i++)
                c.Fill(new RoundRect(28 + i * 20, 58 + j * 17, 40 + i * 20, 68 + j * 17, 2), j == 1 && i == 2 ? Hex("#3fbf5f") : Hex("#9aa0a8"));
        foreach (var x in new[] { 40f, 88f }) Style.Part(c, new RoundRect(x - 5, 12, x + 5, 32, 4), Hex("#59606b"), 1.5f);
        Style.Finish(c);
    }

    /// <summary>A small round badge in the lower-right corner: plus, shield or up arrow.</summary>
    static void Badge(Canvas c, string kind)
    {
        // The badge gets its own canvas so that the outline follows the badge alone and not the
        // icon under it. The result is then laid over the finished icon. The discs reach 120 and
        // the shield 122, which leaves room for an outline of 3 before the edge at 128.
        var b = new Canvas(128, 128);
        switch (kind)
        {
            case "plus":
                Style.Part(b, new Circle(96, 96, 24), Hex("#3fbf5f"), 2.5f);
                b.Fill(new RoundRect(84, 92, 108, 100, 2) | new RoundRect(92, 84, 100, 108, 2), Style.White);
                break;
            case "up":
                Style.Part(b, new Circle(96, 96, 24), Hex("#3fbf5f"), 2.5f);
                b.Fill(new Polygon(96, 80, 110, 96, 101, 96, 101, 110, 91, 110, 91, 96, 82, 96), Style.White);
                break;
            case "shield":
                Style.Part(b, new Polygon(96, 66, 122, 76, 118, 102, 96, 122, 74, 102, 70, 76), Hex("#4f86d9"), 2.5f, 0.35f, 8);
                b.Fill(new Polygon(96, 74, 114, 81, 111, 100, 96, 114), Hex("#ffffff", 0.22f), Blend.Atop);
                break;
        }
        b.Outline(3, Style.Ink);
        c.Draw(b, 0, 0);
    }

    static void MoreCash(Canvas c)
    {
        // A zombie head with a coin.
        var head = new Ellipse(54, 60, 42, 44);
        Style.Part(c, head, Hex("#86b35e"), 3, 0.26f, 12);
        // The hair is cut to the head, grown by 1, so it follows the skull's curve instead of
        // standing out past it.
        c.Fill(new Ellipse(46, 30, 30, 14, -12) & head.Grow(1), Hex("#3b3026"));
        c.Fill(new Ellipse(66, 58, 9, 8), Hex("#4a6a30"));
        c.Fill(new Ellipse(86, 56, 7, 8), Hex("#4a6a30"));
        c.Fill(new Circle(66, 58, 5), Hex("#f6e56a"));
        c.Fill(new Circle(86, 56, 4.2f), Hex("#f6e56a"));
        c.Fill(new Ellipse(76, 82, 13, 7), Hex("#3a1216"));
        Style.Finish(c);
        // Like a badge, the coin is drawn and outlined apart, then laid over the finished head.
        // Its edge at 98 + 26 = 124 is why it is moved back by 4.
        var coin = new Canvas(128, 128);
        coin.Place(new Vector2(-4, -4)); // clear of the corner
        Style.Part(coin, new Circle(98, 98, 26), Hex("#f2b731"), 2.5f, 0.3f, 8);
        coin.Fill(new Circle(98, 98, 19).Ring(2.5f), Hex("#b07a12"));
        coin.Fill(new Capsule(104, 88, 93, 88, 3.6f) | new Capsule(93, 88, 93, 96, 3.6f) | new Capsule(93, 97, 103, 99, 3.6f) | new Capsule(103, 99, 103, 107, 3.6f) | new Capsule(103, 108, 92, 108, 3.6f), Hex("#fff4d0"));
        coin.Outline(3, Style.Ink);
        c.Draw(coin, 0, 0);
    }

    /// <summary>
    /// Draws the item chosen by its exact name. The placement comes first because it has to be set
    /// before any part is drawn; the gloss and Finish after the switch are shared, so a case adds
    /// only its own parts.
    /// </summary>
    static void Item(Canvas c, string name)
    {
        // Fingertips, a peak and a star point that reached the canvas edge.
        if (name == "Item_Gauntlets") c.Place(new Vector2(0, 4), 0.95f);
        else if (name == "Item_Gloves") c.Place(new Vector2(0, 2), 0.96f);
        else if (name == "Item_Cap") c.Place(new Vector2(-4, 0));
        // The cases share one scope, so a shape variable declared in one case cannot be declared
        // again under the same name in another.
        switch (name)
        {
            case "Item_Bandana":
                Style.Part(c, new Ellipse(64, 62, 46, 30) - new Ellipse(64, 80, 40, 22), Hex("#d0463c"), 3);
                Style.Part(c, new Polygon(18, 66, 6, 92, 26, 86), Hex("#b53d35"), 2);
                Style.Part(c, new Polygon(24, 66, 20, 100, 36, 90), Hex("#c8433a"), 2);
                foreach (var (x, y) in new[] { (44f, 50f), (64f, 44f), (84f, 50f), (56f, 62f), (76f, 62f) }) c.Fill(new Circle(x, y, 3), Hex("#f6e6d8"));
                break;
            case "Item_Cap":
                // The dome is cut flat at y 70, and the peak, spanning y 62 to 82, is drawn over
                // part of that cut.
                Style.Part(c, new Ellipse(60, 64, 42, 36) - new RoundRect(0, 70, 128, 128), Hex("#3f6fb0"), 3);
                Style.Part(c, new Ellipse(86, 72, 38, 10), Hex("#2f5590"), 2.5f);
                c.Fill(new Circle(60, 30, 4), Hex("#2f5590"));
                c.Fill(new Capsule(60, 30, 60, 68, 1.2f) & new Ellipse(60, 64, 42, 36), Hex("#2a4a80"));
                break;
            case "Item_Helmet":
                Style.Part(c, new Ellipse(64, 70, 46, 40) - new RoundRect(0, 78, 128, 128), Hex("#6f7f4a"), 3);
                Style.Part(c, new RoundRect(10, 72, 118, 86, 6), Hex("#55633a"), 2);
                // Blend.Atop, in the usual compositing sense, colours only what is already
                // covered, so a marking cannot spill past the item.
                c.Fill(new RoundRect(40, 40, 88, 46, 3), Hex("#3a4426"), Blend.Atop);
                break;
            case "Item_Goggles":
                Style.Part(c, new RoundRect(8, 56, 120, 72, 6), Hex("#2a2a30"), 2);
                foreach (var x in new[] { 42f, 86f })
                {
                    Style.Part(c, new Circle(x, 64, 22), Hex("#3a3f47"), 3, 0.4f, 6);
                    // The gradient's centre is 4 left of and 6 above the lens centre, so the lens
                    // looks lit from the upper left, where the small highlight also sits.
                    c.Fill(new Circle(x, 64, 14), Radial(new Vector2(x - 4, 58), 16, Hex("#b8ff7a"), Hex("#2f9a3a")));
                    c.Fill(new Circle(x - 5, 59, 4), new Vector4(1, 1, 1, 0.7f));
                }
                break;
            case "Item_Crown":
                var crown = new Polygon(16, 96, 16, 40, 40, 66, 64, 30, 88, 66, 112, 40, 112, 96);
                Style.Part(c, crown, Hex("#f2b731"), 3, 0.35f, 10);
                // The band covers the crown's lower edge at y 96, and the jewels are centred on
                // the band at that same height.
                Style.Part(c, new RoundRect(14, 88, 114, 104, 4), Hex("#d99a1e"), 2);
                foreach (var (x, col) in new[] { (40f, "#e5393f"), (64f, "#4f86d9"), (88f, "#3fbf5f") }) Style.Part(c, new Circle(x, 96, 5), Hex(col), 1.5f);
                c.Fill(new Polygon(64, 30, 70, 56, 58, 56), new Vector4(1, 1, 1, 0.3f), Blend.Atop);
                c.Fill(new Capsule(80, 70, 92, 84, 1.5f), Hex("#8a5a08", 0.7f), Blend.Atop);
                break;
            case "Item_Hoodie":
                Torso(c, Hex("#8a9098"), true);
                break;
            case "Item_Jacket":
                Torso(c, Hex("#7a4a2a"), false);
                c.Fill(new Polygon(52, 18, 64, 40, 76, 18, 72, 60, 56, 60), Hex("#4a2a18"), Blend.Atop);
                break;
            case "Item_Vest":
                var vest = new Polygon(30, 18, 50, 18, 64, 34, 78, 18, 98, 18, 108, 44, 100, 112, 28, 112, 20, 44);
                Style.Part(c, vest, Hex("#3f5566"), 3);
                Style.Part(c, new RoundRect(36, 60, 92, 100, 6), Hex("#32444f"), 2);
                for (int i = 0; i < 3; i++) c.Fill(new RoundRect(40 + i * 17, 64, 52 + i * 17, 84, 2), Hex("#c9a24a"));
                break;
            case "Item_Armour":
                var plate = new Polygon(26, 16, 102, 16, 112, 46, 104, 114, 24, 114, 16, 46);
                Style.Part(c, plate, Hex("#8a939e"), 3, 0.4f, 10);
                Style.Part(c, new RoundRect(34, 30, 94, 72, 10), Hex("#a9b1bb"), 2, 0.4f, 8);
                Style.Part(c, new RoundRect(34, 78, 94, 106, 6), Hex("#7b848f"), 2);
                foreach (var (x, y) in new[] { (28f, 30f), (100f, 30f), (30f, 100f), (98f, 100f) }) c.Fill(new Circle(x, y, 3.5f), Hex("#4a5059"));
                break;
            case "Item_Pants":
                Style.Part(c, new Polygon(30, 16, 98, 16, 104, 112, 74, 112, 64, 50, 54, 112, 24, 112), Hex("#4a5b7a"), 3);
                Style.Part(c, new RoundRect(26, 16, 102, 28, 3), Hex("#2a2a30"), 2);
                break;
            case "Item_KneePads":
                foreach (var x in new[] { 38f, 90f })
                {
                    Style.Part(c, new RoundRect(x - 20, 34, x + 20, 94, 14), Hex("#2f3a4d"), 3);
                    Style.Part(c, new Ellipse(x, 62, 14, 18), Hex("#5a6a80"), 2, 0.4f, 6);
                    c.Fill(new RoundRect(x - 20, 44, x + 20, 48, 0) & new RoundRect(x - 20, 34, x + 20, 94, 14), Hex("#1d232e"), Blend.Atop);
                }
                break;
            case "Item_Boots":
                // The second boot is drawn 40 to the right and over the first: the soles span 16
                // to 74 and 56 to 114, so they overlap by 18.
                foreach (var dx in new[] { 0f, 40f })
                {
                    Style.Part(c, new Polygon(22 + dx, 20, 52 + dx, 20, 54 + dx, 80, 72 + dx, 90, 72 + dx, 108, 18 + dx, 108), Hex("#6a4a2e"), 3);
                    Style.Part(c, new RoundRect(16 + dx, 102, 74 + dx, 112, 3), Hex("#2a2420"), 2);
                    for (int i = 0; i < 4; i++) c.Fill(new Capsule(28 + dx, 34 + i * 12, 46 + dx, 30 + i * 12, 1.4f), Hex("#e8dcc0"));
                }
                break;
            case "Item_Gloves":
                // Palm, fingers and thumb are one joined shape, so there are no edges where the
                // fingers meet the palm. The cuff is a separate part over the lower end.
                var glove = new RoundRect(34, 44, 94, 112, 18) | new Capsule(44, 48, 44, 18, 8) | new Capsule(60, 44, 60, 12, 8)
                            | new Capsule(76, 46, 76, 16, 8) | new Capsule(92, 60, 106, 38, 8);
                Style.Part(c, glove, Hex("#c9a24a"), 3);
                Style.Part(c, new RoundRect(30, 96, 98, 116, 6), Hex("#8a6a2a"), 2);
                break;
            case "Item_Wristband":
                foreach (var (x, col) in new[] { (40f, "#e5393f"), (88f, "#ffffff") })
                {
                    Style.Part(c, new RoundRect(x - 22, 34, x + 22, 94, 12), Hex(col), 3);
                    // The stripe takes the opposite colour, red on the white band and white on the
                    // red one, and is cut to the band's own rounded shape.
                    c.Fill(new RoundRect(x - 22, 56, x + 22, 72, 0) & new RoundRect(x - 22, 34, x + 22, 94, 12), Hex(col == "#ffffff" ? "#e5393f" : "#ffffff"), Blend.Atop);
                }
                break;
            case "Item_Gauntlets":
                var g = new RoundRect(30, 40, 98, 114, 14) | new Capsule(42, 44, 42, 16, 9) | new Capsule(60, 40, 60, 10, 9)
                        | new Capsule(78, 42, 78, 14, 9) | new Capsule(96, 58, 110, 36, 9);
                Style.Part(c, g, Hex("#8a939e"), 3, 0.4f, 8);
                for (int i = 0; i < 3; i++) c.Fill(new RoundRect(32, 56 + i * 14, 96, 60 + i * 14, 1), Hex("#4a5059"), Blend.Atop);
                Style.Part(c, new RoundRect(26, 98, 102, 118, 5), Hex("#5a6168"), 2);
                break;
        }
        Style.Gloss(c, new Ellipse(44, 34, 16, 7, -25), 0.25f);
        Style.Finish(c);
    }

    /// <summary>
    /// Shared by the hoodie and the jacket. With a hood it adds the hood, a front pocket and two
    /// cords; without one, a dark line down the middle. Gloss and Finish are left to Item, which
    /// for the jacket first lays the collar over this.
    /// </summary>
    static void Torso(Canvas c, Vector4 col, bool hood)
    {
        var body = new Polygon(36, 20, 92, 20, 118, 52, 104, 62, 98, 50, 98, 114, 30, 114, 30, 50, 24, 62, 10, 52);
        Style.Part(c, body, col, 3);
        if (hood)
        {
            Style.Part(c, new Ellipse(64, 24, 26, 12), Shade(col, 0.8f), 2);
            Style.Part(c, new RoundRect(44, 74, 84, 96, 6), Shade(col, 0.9f), 2);
            c.Fill(new Capsule(58, 30, 56, 54, 1.5f) | new Capsule(70, 30, 72, 54, 1.5f), Hex("#e8e4da"));
        }
        else c.Fill(new Capsule(64, 40, 64, 112, 1.3f), Shade(col, 0.6f));
    }

    static void Chest(Canvas c, int kind)
    {
        // Wooden with iron bands; riveted iron; ornate gold with a glow.
        var body = kind switch { 0 => Hex("#8a5a32"), 1 => Hex("#6a7380"), _ => Hex("#e0a020") };
        var band = kind switch { 0 => Hex("#5a6068"), 1 => Hex("#3a4048"), _ => Hex("#fff0a0") };
        // The rounded lid is cut flat at y 56, where the box begins; the band from y 54 to 62,
        // drawn later, covers the joint.
        Style.Part(c, new RoundRect(16, 28, 112, 66, 20) - new RoundRect(0, 56, 128, 128), body, 3);
        Style.Part(c, new RoundRect(16, 56, 112, 112, 6), Shade(body, 0.88f), 3);
        if (kind == 0)
            for (int i = 0; i < 3; i++) c.Fill(new RoundRect(18, 70 + i * 14, 110, 71.5f + i * 14, 0), Hex("#5a3a1e"), Blend.Atop);
        // The uprights run across both lid and box, so they must follow both; the cross band and
        // the lock then go over them.
        foreach (var x in new[] { 30f, 88f }) Style.Part(c, new RoundRect(x, 28, x + 10, 112, 2), band, 2, 0.4f, 3);
        Style.Part(c, new RoundRect(14, 54, 114, 62, 2), band, 2, 0.4f, 3);
        // Four rivets go near the corners of the box and two on the lid, at x 35 and 93, the
        // middles of the uprights (30 + 5 and 88 + 5).
        if (kind >= 1)
            foreach (var (x, y) in new[] { (22f, 68f), (22f, 104f), (106f, 68f), (106f, 104f), (35f, 40f), (93f, 40f) })
                c.Fill(new Circle(x, y, 2.6f), Shade(band, 0.7f));
        Style.Part(c, new RoundRect(54, 50, 74, 78, 4), kind == 2 ? Hex("#e5393f") : Hex("#d9b13a"), 2, 0.4f, 3);
        c.Fill(new Circle(64, 64, 3.5f), Hex("#1d1d20"));
        Style.Gloss(c, new RoundRect(24, 32, 104, 38, 3), 0.25f);
        if (kind == 2)
        {
            // The glow is made before the two sparkles are filled, so that it belongs to the chest
            // and not to them.
            c.Glow(20, Hex("#ffd23a", 0.9f), 1.1f);
            c.Fill(Polygon.Star(102, 26, 4, 13, 2.5f), new Vector4(1, 1, 1, 0.95f));
            c.Fill(Polygon.Star(26, 40, 4, 8, 2f), new Vector4(1, 1, 1, 0.9f));
        }
        Style.Finish(c);
    }
}
