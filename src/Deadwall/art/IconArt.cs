using System.Numerics;
using static Deadwall.Art.Ink;

namespace Deadwall.Art;

/// <summary>Interface icons, 128 px: status, currency, upgrades, body-slot items and chests.</summary>
public static class IconArt
{
    const int N = 128;
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Rarity colours, from the game's constants.</summary>
    public static readonly Vector4[] RarityColors = { Hex("#A6A6A6"), Hex("#B2ECAA"), Hex("#DE59CE"), Hex("#DB8539") };

    public static void Add(List<SpriteDef> list)
    {
        Icon(list, SpriteNames.IconLock, Lock);
        Icon(list, SpriteNames.IconCheck, Check);
        Icon(list, SpriteNames.IconDollar, Dollar);
        Icon(list, SpriteNames.IconHealth, Heart);
        Icon(list, SpriteNames.IconGem, c => EffectArt.Gem(c, false));
        Icon(list, "icon_skull", Skull);
        Icon(list, "icon_star", c => { Style.Part(c, Polygon.Star(64, 66, 5, 52, 22), Hex("#ffc933"), 3); Style.Gloss(c, new Ellipse(52, 40, 14, 7, -25)); Style.Finish(c); });
        Icon(list, "icon_damage", Damage);
        Icon(list, "icon_speed", Speed);
        Icon(list, "icon_reload", Reload);
        Icon(list, "icon_attack_speed", AttackSpeed);
        Icon(list, "icon_cash", Cash);
        Icon(list, "icon_wall", c => { var s = new Canvas(128, 128); c.Draw(WallIcon(), 0, 0); });
        Icon(list, "icon_tower", TowerIcon);
        Icon(list, "icon_bullet", Bullet);
        Icon(list, "icon_big_bullet", c => { Bullet(c); Style.Part(c, new Circle(96, 98, 18), Hex("#4ccf6a"), 2); c.Fill(new RoundRect(88, 95, 104, 101, 1.5f), Style.White); c.Fill(new RoundRect(93, 90, 99, 106, 1.5f), Style.White); });
        Icon(list, "icon_plus", c => { Style.Part(c, new RoundRect(50, 18, 78, 110, 8) | new RoundRect(18, 50, 110, 78, 8), Hex("#4ccf6a"), 3); Style.Finish(c); });
        Icon(list, "icon_play", c => { Style.Part(c, new Polygon(38, 20, 106, 64, 38, 108).Grow(4), Hex("#4ccf6a"), 3); Style.Finish(c); });
        Icon(list, "icon_ad", AdIcon);
        Icon(list, "icon_stats", Stats);
        Icon(list, "icon_settings", Gear);
        Icon(list, "icon_shop", Cart);
        Icon(list, "icon_inventory", Backpack);
        Icon(list, "icon_exit", Exit);
        Icon(list, "icon_calendar", Calendar);
        foreach (var slot in SpriteNames.EquipmentSlots)
        {
            string s = slot;
            Icon(list, SpriteNames.Item(s, 0), c => Item(c, s));
        }
        for (int r = 0; r < 4; r++)
        {
            int rr = r;
            Icon(list, SpriteNames.Chest(SpriteNames.Rarities[r]), c => Chest(c, rr));
        }
    }

    static void Icon(List<SpriteDef> list, string name, Action<Canvas> draw) => list.Add(new SpriteDef(name, N, N, Centre, draw));

    static void Lock(Canvas c)
    {
        Style.Part(c, new RoundRect(38, 14, 90, 70, 26).Ring(12) - new RoundRect(0, 56, 128, 128), Hex("#b9c0c8"), 2);
        Style.Part(c, new RoundRect(24, 54, 104, 116, 12), Hex("#e0a93a"), 3, 0.3f, 10);
        Style.Flat(c, new Circle(64, 80, 9) | new RoundRect(59, 80, 69, 100, 3), Hex("#5a3d12"), 0);
        Style.Gloss(c, new RoundRect(30, 58, 98, 66, 4));
        Style.Finish(c);
    }

    static void Check(Canvas c)
    {
        Style.Part(c, new Circle(64, 64, 54), Hex("#3fbf5f"), 3, 0.3f, 12);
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
        c.Fill(glyph.Move(1, 2), Hex("#8a5a08"));
        c.Fill(glyph, Hex("#fff4d0"));
        _ = s;
        Style.Gloss(c, new Ellipse(46, 30, 22, 9, -25), 0.35f);
        Style.Finish(c);
    }

    static void Heart(Canvas c)
    {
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
        // A winged boot.
        Style.Part(c, new Polygon(60, 20, 86, 20, 86, 76, 110, 88, 112, 106, 44, 106, 48, 76), Hex("#4f86d9"), 3);
        Style.Part(c, new RoundRect(42, 100, 114, 112, 5), Hex("#2a3550"), 2);
        foreach (var (y, len) in new[] { (40f, 44f), (56f, 36f), (72f, 28f) })
            c.Fill(new Capsule(48 - len, y, 48, y, 4, 6), Hex("#ffffff", 0.9f));
        Style.Gloss(c, new RoundRect(64, 24, 72, 70, 3));
        Style.Finish(c);
    }

    static void Reload(Canvas c)
    {
        var arc = new Circle(64, 64, 40).Ring(16) - new Polygon(64, 64, 128, 40, 128, 0, 90, 0);
        Style.Part(c, arc, Hex("#4ccf6a"), 3);
        Style.Part(c, new Polygon(82, 6, 116, 30, 80, 46), Hex("#4ccf6a"), 3);
        BulletShape(c, 64, 64, 0.45f, -90);
        Style.Finish(c);
    }

    static void AttackSpeed(Canvas c)
    {
        for (int i = 0; i < 3; i++) BulletShape(c, 40 + i * 22, 64, 0.5f, 0);
        foreach (var y in new[] { 30f, 98f }) c.Fill(new Capsule(14, y, 60, y, 3, 5), Hex("#ffffff", 0.85f));
        Style.Finish(c);
    }

    static void Cash(Canvas c)
    {
        for (int i = 2; i >= 0; i--)
        {
            var note = new RoundRect(18 + i * 6, 34 + i * 12, 110 + i * 6, 84 + i * 12, 6, -8);
            Style.Part(c, note, Shade(Hex("#5cbf61"), 0.85f + i * 0.08f), 2);
            c.Fill(new Ellipse(64 + i * 6, 59 + i * 12, 14, 14, 0).Ring(3), Hex("#2f7f3a"));
        }
        Style.Finish(c);
    }

    static Canvas WallIcon()
    {
        var c = new Canvas(128, 128);
        var brick = Hex("#b5603e");
        for (int r = 0; r < 4; r++)
            for (int i = -1; i < 4; i++)
            {
                float x0 = 12 + i * 36 + (r % 2) * 18, y0 = 16 + r * 24;
                var b = new RoundRect(MathF.Max(12, x0 + 2), y0 + 2, MathF.Min(116, x0 + 34), y0 + 22, 3);
                if (b.Bounds.width > 6) Style.Part(c, b, Shade(brick, 0.9f + ((r + i) % 3) * 0.07f), 1.5f, 0.3f, 4);
            }
        Style.Finish(c);
        return c;
    }

    static void TowerIcon(Canvas c)
    {
        Style.Part(c, new RoundRect(26, 70, 102, 112, 10), Hex("#59606b"), 3);
        Style.Part(c, new RoundRect(56, 42, 118, 58, 4), Hex("#30353d"), 2);
        Style.Part(c, new Circle(56, 64, 28), Hex("#5f86b3"), 3, 0.4f, 10);
        Style.Gloss(c, new Ellipse(48, 50, 12, 6, -30), 0.4f);
        Style.Finish(c);
    }

    static void Bullet(Canvas c)
    {
        BulletShape(c, 64, 64, 1f, -45);
        Style.Finish(c);
    }

    static void BulletShape(Canvas c, float cx, float cy, float s, float degrees)
    {
        var pivot = new Vector2(cx, cy);
        var casing = new RoundRect(cx - 16 * s, cy - 4 * s, cx + 16 * s, cy + 36 * s, 3 * s);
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
            float h = 30 + i * 18;
            Style.Part(c, new RoundRect(30 + i * 24, 98 - h, 48 + i * 24, 98, 3), cols[i], 1.5f);
        }
        Style.Finish(c);
    }

    static void Gear(Canvas c)
    {
        var gear = Polygon.Star(64, 64, 8, 54, 44, 0).Grow(2) - new Circle(64, 64, 16);
        Style.Part(c, gear, Hex("#a9b1bb"), 3);
        Style.Finish(c);
    }

    static void Cart(Canvas c)
    {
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
        Style.Part(c, new Capsule(60, 64, 96, 64, 9) | new Polygon(90, 40, 118, 64, 90, 88), Hex("#e5393f"), 3);
        Style.Finish(c);
    }

    static void Calendar(Canvas c)
    {
        Style.Part(c, new RoundRect(16, 22, 112, 114, 12), Hex("#ece6d6"), 3);
        Style.Part(c, new RoundRect(16, 22, 112, 48, 12) | new RoundRect(16, 36, 112, 48, 0), Hex("#e5393f"), 2);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 4; i++)
                c.Fill(new RoundRect(28 + i * 20, 58 + j * 17, 40 + i * 20, 68 + j * 17, 2), j == 1 && i == 2 ? Hex("#3fbf5f") : Hex("#9aa0a8"));
        foreach (var x in new[] { 40f, 88f }) Style.Part(c, new RoundRect(x - 5, 12, x + 5, 32, 4), Hex("#59606b"), 1.5f);
        Style.Finish(c);
    }

    static void Item(Canvas c, string slot)
    {
        switch (slot)
        {
            case "head":
                Style.Part(c, new Ellipse(64, 70, 46, 40) - new RoundRect(0, 78, 128, 128), Hex("#6f7f4a"), 3);
                Style.Part(c, new RoundRect(10, 72, 118, 86, 6), Hex("#55633a"), 2);
                c.Fill(new RoundRect(40, 40, 88, 46, 3), Hex("#3a4426"), Blend.Atop);
                Style.Gloss(c, new Ellipse(46, 44, 16, 8, -25), 0.35f);
                break;
            case "body":
                var vest = new Polygon(30, 18, 50, 18, 64, 34, 78, 18, 98, 18, 108, 44, 100, 112, 28, 112, 20, 44);
                Style.Part(c, vest, Hex("#3f5566"), 3);
                Style.Part(c, new RoundRect(36, 60, 92, 100, 6), Hex("#32444f"), 2);
                for (int i = 0; i < 3; i++) c.Fill(new RoundRect(40 + i * 17, 64, 52 + i * 17, 84, 2), Hex("#c9a24a"));
                break;
            case "legs":
                var pants = new Polygon(30, 16, 98, 16, 104, 112, 74, 112, 64, 50, 54, 112, 24, 112);
                Style.Part(c, pants, Hex("#4a5b7a"), 3);
                Style.Part(c, new RoundRect(26, 16, 102, 28, 3), Hex("#2a2a30"), 2);
                Style.Part(c, new RoundRect(28, 70, 50, 88, 5), Hex("#2f3a4d"), 2);
                Style.Part(c, new RoundRect(78, 70, 100, 88, 5), Hex("#2f3a4d"), 2);
                break;
            case "arms":
                var glove = new RoundRect(34, 44, 94, 112, 18) | new Capsule(44, 48, 44, 18, 8) | new Capsule(60, 44, 60, 12, 8)
                            | new Capsule(76, 46, 76, 16, 8) | new Capsule(92, 60, 106, 38, 8);
                Style.Part(c, glove, Hex("#8a5a33"), 3);
                Style.Part(c, new RoundRect(30, 96, 98, 116, 6), Hex("#5a3b22"), 2);
                Style.Gloss(c, new Ellipse(52, 66, 12, 8, -20), 0.3f);
                break;
        }
        Style.Finish(c);
    }

    static void Chest(Canvas c, int rarity)
    {
        var trim = RarityColors[rarity];
        var wood = rarity switch { 0 => Hex("#7a5232"), 1 => Hex("#6a5a3a"), 2 => Hex("#4a2f5a"), _ => Hex("#5a2f1e") };
        // Lid (rounded top) and box.
        Style.Part(c, new RoundRect(16, 28, 112, 66, 20) - new RoundRect(0, 56, 128, 128), wood, 3);
        Style.Part(c, new RoundRect(16, 56, 112, 112, 6), Shade(wood, 0.9f), 3);
        // Metal bands in the rarity colour.
        foreach (var x in new[] { 30f, 90f }) Style.Part(c, new RoundRect(x, 28, x + 10, 112, 2), trim, 2, 0.4f, 3);
        Style.Part(c, new RoundRect(14, 54, 114, 62, 2), trim, 2, 0.4f, 3);
        Style.Part(c, new RoundRect(54, 50, 74, 78, 4), trim, 2, 0.4f, 3);
        c.Fill(new Circle(64, 64, 3.5f), Hex("#1d1d20"));
        if (rarity >= 2)
        {
            c.Glow(18, Alpha(trim, 0.9f), 0.9f);
            c.Fill(Polygon.Star(100, 26, 4, 12, 2.5f), new Vector4(1, 1, 1, 0.95f));
        }
        Style.Gloss(c, new RoundRect(24, 32, 104, 38, 3), 0.25f);
        Style.Finish(c);
    }
}
