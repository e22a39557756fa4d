/*
 * Draws the player, the zombies and a ground shadow from simple shapes, and registers them as
 * sprite definitions with a drawing callback. Add walks the Zombies table, derives canvas sizes
 * from each Look and binds that Look to DrawZombieBody and DrawZombieHead, which switch features
 * on by its flags. Bodies are laid out on a 128-unit grid and heads on a 96-unit grid, then scaled
 * to the canvas, with y growing downwards. Parts are painted back to front, so the order of the
 * calls decides what covers what. HeadOffsets is filled by Add and is empty before it runs.
 */
using System.Numerics;
using static Deadwall.Art.Ink;

namespace Deadwall.Art;

/// <summary>The player and the ten zombie kinds, drawn in a three-quarter view facing right.</summary>
public static class CharacterArt
{
    /// <summary>Where a zombie's head sits relative to its body's pivot, in world units (at scale 1).</summary>
    public static readonly Dictionary<string, Vector2> HeadOffsets = new(StringComparer.Ordinal);

    /// <summary>
    /// The size of both sprites follows scale, while headSize affects the head's canvas alone and
    /// bulk widens the body's limbs and torso without enlarging its canvas. Flags may be combined,
    /// and the body tests most of them independently.
    /// </summary>
    sealed record Look(
        string kind, float scale, Vector4 skin, Vector4 shirt, Vector4 pants, Vector4 shoes, Vector4 eyes,
        float bulk = 1f, float headSize = 1f, bool oneLeg = false, bool knife = false, bool police = false,
        bool acid = false, bool dynamite = false, bool boss = false, bool demon = false, bool hood = false, bool armor = false);

    /// <summary>
    /// The colours run skin, shirt, pants, shoes, eyes. The kind text feeds the sprite names, and
    /// DrawZombieHead compares it to choose a hair colour, so a rename must be made there too.
    /// DemonBoss sets both boss and demon, which is why details meant for RegularBoss also test for
    /// not demon.
    /// </summary>
    static readonly Look[] Zombies =
    {
        new("Regular", 1f, Hex("#86b35e"), Hex("#5b7196"), Hex("#4b4036"), Hex("#2b2622"), Hex("#f6e56a")),
        new("Sprinter", 1f, Hex("#a7c46c"), Hex("#c8463d"), Hex("#394a60"), Hex("#e8e4da"), Hex("#fff4a0"), bulk: 0.8f, hood: true),
        new("Tank", 1.3f, Hex("#6f8f5c"), Hex("#6b5b49"), Hex("#3e3a36"), Hex("#24211e"), Hex("#ff5b3a"), bulk: 1.35f, headSize: 0.9f, armor: true),
        new("KnifeZombie", 1f, Hex("#8fb46a"), Hex("#dcd6c4"), Hex("#35404a"), Hex("#2a2420"), Hex("#f6e56a"), knife: true),
        new("OneLegZombie", 1f, Hex("#a3b36f"), Hex("#7b6ca3"), Hex("#4f463d"), Hex("#2a2420"), Hex("#f6e56a"), oneLeg: true),
        new("Policeman", 1f, Hex("#88ab69"), Hex("#2f4173"), Hex("#263257"), Hex("#16181f"), Hex("#f6e56a"), police: true),
        new("Acid", 1f, Hex("#9fe23f"), Hex("#4e5d2b"), Hex("#3a3f26"), Hex("#22251a"), Hex("#e9ff6b"), acid: true),
        new("Explosive", 1.05f, Hex("#a9ab62"), Hex("#e07a2b"), Hex("#4a3c33"), Hex("#261f1b"), Hex("#ffd54a"), bulk: 1.1f, dynamite: true),
        new("RegularBoss", 2.1f, Hex("#5f8150"), Hex("#4d3f36"), Hex("#33465f"), Hex("#1e1b19"), Hex("#ff3b2b"), bulk: 1.3f, headSize: 0.85f, boss: true),
        new("DemonBoss", 2.3f, Hex("#c2402f"), Hex("#2e1a20"), Hex("#221318"), Hex("#140c0e"), Hex("#ffd23a"), bulk: 1.2f, headSize: 0.85f, boss: true, demon: true),
    };

    /// <summary>
    /// Read straight from the table in its order, so it works whether or not Add has run.
    /// </summary>
    public static IEnumerable<string> ZombieKinds => Zombies.Select(z => z.kind);

    /// <summary>
    /// Also records a head offset under the body's sprite name, not the bare kind. The head centre
    /// (62, 28) lies 2 left of and 36 above the middle (64, 64), with y flipped to point up; Tank
    /// therefore gets (-2.6, 46.8) divided by PixelsPerUnit. A second call would append the sprites
    /// again but just overwrite the offsets.
    /// </summary>
    public static void Add(List<SpriteDef> list)
    {
        list.Add(new SpriteDef(SpriteNames.PlayerBody, 128, 128, new Vector2(0.5f, 0.5f), DrawPlayer));
        foreach (var z in Zombies)
        {
            // Rounded to whole pixels: Tank gets 128 * 1.3 = 166.4, so 166.
            int size = (int)MathF.Round(128 * z.scale);
            // For Tank this is 96 * 1.3 * 0.9 = 112.32, so 112.
            int head = (int)MathF.Round(96 * z.scale * z.headSize);
            var look = z;
            list.Add(new SpriteDef(SpriteNames.ZombieBody(z.kind), size, size, new Vector2(0.5f, 0.5f), c => DrawZombieBody(c, look)));
            list.Add(new SpriteDef(SpriteNames.ZombieHead(z.kind), head, head, new Vector2(0.5f, 0.5f), c => DrawZombieHead(c, look)));
            // Head centre in the body's design space is (62, 28) of 128, scaled with the body.
            HeadOffsets[SpriteNames.ZombieBody(z.kind)] = new Vector2(-2f, 64f - 28f * (z.demon ? 0.98f : 1f)) * z.scale / GameArt.PixelsPerUnit;
        }
        list.Add(new SpriteDef(SpriteNames.Shadow, 96, 48, new Vector2(0.5f, 0.5f), c =>
        {
            // Negating d gives the depth inside the ellipse, so the shadow's opacity depends on
            // the distance from its rim and has no hard edge.
            c.Fill(new Ellipse(48, 24, 40, 16), (x, y, d) => new Vector4(0, 0, 0, 0.45f * Smooth(0, 14, -d)));
        }));
    }

    // ---------------- player ----------------

    static void DrawPlayer(Canvas c)
    {
        // Coordinates here are canvas pixels with no scaling, unlike the zombies, so the layout is
        // tied to the 128 by 128 size given in Add.
        var skin = Hex("#f0c29a");
        var jacket = Hex("#3f7f8c");
        var vest = Hex("#2f4f3f");
        var pants = Hex("#3a4150");
        var boots = Hex("#2a2420");
        // Backpack behind the shoulders.
        Style.Part(c, new RoundRect(30, 50, 52, 84, 8), Hex("#8a6a3e"));
        Style.Part(c, new RoundRect(32, 62, 50, 80, 5), Hex("#74572f"), 1.5f);
        // Legs.
        Legs(c, 1f, 1f, pants, boots, false);
        // Torso: jacket with a vest over it.
        var torso = new Ellipse(62, 68, 21, 25);
        // Painted after the legs so that it hides their tops: the legs begin at y 86 and the torso
        // reaches down to 93.
        Style.Part(c, torso, jacket);
        Style.Part(c, new RoundRect(50, 54, 76, 88, 9), vest, 1.5f);
        c.Fill(new RoundRect(53, 60, 73, 63, 1.5f), Hex("#c9a24a"));
        c.Fill(new Circle(68, 72, 3), Hex("#c9a24a"));
        c.Fill(new RoundRect(44, 84, 80, 89, 2), Hex("#2a2a30"));
        c.Fill(new RoundRect(58, 84, 64, 89, 1), Hex("#b8b8b8"));
        // Near arm hanging forward (the gun is a separate sprite on a pivot at the hand).
        Style.Part(c, new Capsule(66, 58, 76, 74, 7), jacket);
        // The hand is centred just past the sleeve's end at (76, 74), so it covers the rounded
        // tip.
        Style.Part(c, new Circle(78, 77, 6.5f), skin);
        // Head.
        var head = new Ellipse(64, 32, 23, 23);
        Style.Part(c, head, skin);
        // Short dark hair and a headband.
        var hair = new Ellipse(60, 24, 24, 17) - new Ellipse(76, 38, 18, 16);
        // The second ellipse, lower and to the right, is cut away to leave the face free. The clip
        // is slightly larger than the head, so the hair has some thickness beyond the skull.
        c.Fill(hair & head.Grow(1.5f), Hex("#3b2a22"), Blend.Over);
        c.Fill(new RoundRect(40, 21, 88, 27, 3, -8) & head.Grow(1), Hex("#d0463c"));
        // The loose end of the headband is not clipped to the head, so it sticks out behind on the
        // left.
        c.Fill(new Capsule(42, 26, 30, 34, 2.5f, 1.5f), Hex("#d0463c"));
        // Face towards the right.
        c.Fill(new Ellipse(76, 33, 3.2f, 4.2f), Hex("#1b1d24"));
        // Both eyes lie right of the head's centre at x 64, and this one is slightly smaller;
        // together they turn the face to the right.
        c.Fill(new Ellipse(66, 33, 2.8f, 3.8f), Hex("#1b1d24"));
        c.Fill(new Circle(77, 31.5f, 1.2f), Style.White);
        c.Fill(new Circle(67, 31.5f, 1.1f), Style.White);
        c.Fill(new Capsule(70, 43, 78, 42, 1.5f), Hex("#9a5a48"));
        c.Fill(new Ellipse(54, 34, 4, 5), Shade(skin, 0.85f));
        Style.Gloss(c, new Ellipse(56, 18, 9, 4, -20), 0.25f);
        // Finish works on the canvas as it stands, so a part drawn after it would miss its
        // treatment.
        Style.Finish(c);
    }

    /// <summary>
    /// Shared by the player and the zombies: k converts design units to canvas pixels, and bulk
    /// thickens the legs and widens the stance. Callers draw the torso afterwards to cover the
    /// hips.
    /// </summary>
    static void Legs(Canvas c, float k, float bulk, Vector4 pants, Vector4 shoes, bool oneLeg)
    {
        float S(float v) => v * k;
        // A bulk of 1 gives 7 and Tank's 1.35 gives 9.45, which moves the near shoe's centre from
        // x 76.1 to about 76.8.
        float spread = 7 * bulk;
        // Far leg (darker) then near leg.
        if (!oneLeg)
        {
            Style.Part(c, new Capsule(S(60 - spread * 0.4f), S(86), S(55 - spread * 0.3f), S(110), S(8 * bulk)), Shade(pants, 0.8f));
            // The shoe is centred 5 units below the leg's end point and overlaps it, so no gap
            // shows at the ankle.
            Style.Part(c, new Ellipse(S(58 - spread * 0.3f), S(115), S(10 * bulk), S(6)), Shade(shoes, 0.85f));
        }
        else
        {
            // A wooden peg for the missing leg.
            Style.Part(c, new Capsule(S(57), S(90), S(53), S(117), S(3.5f), S(2.5f)), Hex("#8a6238"));
        }
        Style.Part(c, new Capsule(S(64 + spread * 0.2f), S(86), S(70 + spread * 0.3f), S(110), S(8 * bulk)), pants);
        Style.Part(c, new Ellipse(S(74 + spread * 0.3f), S(115), S(11 * bulk), S(6.5f)), shoes);
    }

    // ---------------- zombies ----------------

    static void DrawZombieBody(Canvas c, Look z)
    {
        // Taken from the real canvas width and not from Look.scale, so the drawing fits the
        // rounded size: Tank uses 166 / 128, about 1.297.
        float k = c.width / 128f;
        float S(float v) => v * k;
        float b = z.bulk;
        var skinDark = Shade(z.skin, 0.78f);
        // Hooded, police and armoured kinds have covered arms; for the others the sleeve equals
        // the skin colour. The later comparisons with z.skin rely on this to tell a bare arm from
        // a sleeved one.
        var sleeve = z.hood || z.police || z.armor ? z.shirt : z.skin;
        var sleeveDark = Shade(sleeve, 0.78f);

        // The wings come first so that arms and torso cover their roots.
        if (z.demon) DemonWings(c, k);

        // Far arm, reaching forward.
        if (z.hood) { Style.Part(c, new Capsule(S(66), S(52), S(114), S(58), S(5.5f), S(4.5f)), sleeveDark); Claw(c, S(116), S(58), S(6), skinDark, false); }
        else Style.Part(c, new Capsule(S(66), S(50), S(106), S(50), S(6.5f * b), S(5.5f * b)), sleeveDark);
        if (!z.hood)
        {
            // Paints skin over the last 12 units of a sleeved arm so that the forearm shows below
            // the cuff. Its radius equals the sleeve's end radius.
            if (sleeve != z.skin) Style.Part(c, new Capsule(S(94), S(50), S(106), S(50), S(5.5f * b)), skinDark);
            Claw(c, S(108), S(50), S(7 * b), skinDark, z.demon);
        }

        if (z.oneLeg)
        {
            // A crutch made of a shaft, a top bar and a dark foot. It is painted before the legs
            // and torso, so the body stands in front of it, while the peg leg itself comes from
            // Legs.
            Style.Part(c, new Capsule(S(88), S(52), S(86), S(118), S(2.6f)), Hex("#9a7a52"), 1.2f);
            Style.Part(c, new Capsule(S(80), S(52), S(96), S(52), S(3)), Hex("#5a4a3a"), 1.2f);
            Style.Part(c, new Capsule(S(83), S(118), S(90), S(118), S(2.6f)), Hex("#2a2420"), 1.2f);
        }
        Legs(c, k, b, z.pants, z.shoes, z.oneLeg);

        // Torso.
        var torso = new Ellipse(S(60), S(66), S(21 * b), S(26 * (0.9f + 0.1f * b)));
        // Bulk acts fully on the width but by a tenth on the height: for 1.35 the half-width grows
        // from 21 to 28.35 and the half-height from 26 to 26.91.
        Style.Part(c, torso, z.shirt);
        // A ragged hem showing the belly for the shirtless ones and the tears.
        if (!z.police && !z.armor && !z.demon)
        {
            // The upper edge zigzags between y 74 and 86, while the lowest point at y 96 lies
            // beyond the torso, so the clip trims it to the body's outline.
            var rip = new Polygon(S(46), S(84), S(52), S(76), S(57), S(83), S(62), S(74), S(68), S(84), S(73), S(77), S(78), S(86), S(60), S(96));
            c.Fill(rip & torso, Shade(z.skin, 0.9f), Blend.Atop);
            c.Fill(new Polygon(S(48), S(58), S(56), S(54), S(52), S(64)) & torso, Shade(z.skin, 0.95f), Blend.Atop);
            // Blood stains.
            c.Fill(new Ellipse(S(66), S(62), S(5), S(4), 20) & torso, Hex("#7a1f22", 0.75f), Blend.Atop);
            c.Fill(new Circle(S(71), S(68), S(2)) & torso, Hex("#7a1f22", 0.75f), Blend.Atop);
        }
        if (z.knife)
        {
            // The apron hangs 4 units past the torso, so it is filled with the default Over to add
            // coverage there. The stains that follow use Atop and are clipped to the apron.
            var apron = new Polygon(S(50), S(50), S(72), S(50), S(76), S(92), S(46), S(92));
            c.Fill(apron & torso.Grow(S(4)), Hex("#ece8dc"));
            c.Fill(new Ellipse(S(62), S(70), S(6), S(5), 20) & apron, Hex("#8e1b1f", 0.8f), Blend.Atop);
            c.Fill(new Ellipse(S(56), S(84), S(4), S(3)) & apron, Hex("#8e1b1f", 0.7f), Blend.Atop);
            // The shrink is half the ring's width, the same ratio as on the blade, wings and
            // horns, so change the two together. Neither value goes through S, so the line keeps
            // its pixel width at any scale.
            c.Fill((apron & torso.Grow(S(4))).Grow(-0.75f).Ring(1.5f), Style.InkSoft);
            c.Fill(new Capsule(S(50), S(50), S(58), S(40), S(1.3f)) | new Capsule(S(72), S(50), S(66), S(40), S(1.3f)), Hex("#ece8dc"));
        }
        if (z.hood)
        {
            // Not clipped to the torso; Atop keeps it within what is already painted.
            c.Fill(new Capsule(S(60), S(50), S(60), S(86), S(1.2f)), Shade(z.shirt, 0.7f), Blend.Atop);
            c.Fill(new RoundRect(S(52), S(70), S(70), S(80), S(3)) & torso, Shade(z.shirt, 0.85f), Blend.Atop);
        }
        if (z.police)
        {
            c.Fill(new Capsule(S(64), S(46), S(64), S(88), S(1.2f)) & torso, Shade(z.shirt, 0.7f), Blend.Atop);
            c.Fill(Polygon.Star(S(54), S(62), 5, S(5), S(2.4f)), Hex("#f2c84b"));
            // The belt may stand 2 canvas pixels outside the shirt, which needs Over; Atop would
            // cut it off at the body's edge.
            c.Fill(new RoundRect(S(40), S(80), S(82), S(86), S(2)) & torso.Grow(2), Hex("#1a1a1f"));
            c.Fill(new RoundRect(S(58), S(80), S(64), S(86), S(1)), Hex("#c9c9c9"));
            c.Fill(new RoundRect(S(70), S(52), S(78), S(60), S(1.5f)) & torso, Hex("#5a6a9a"), Blend.Atop);
        }
        if (z.armor)
        {
            // Bolted shoulder plate and a chest plate.
            Style.Part(c, new RoundRect(S(44), S(56), S(78), S(82), S(8)), Hex("#7c848e"));
            c.Fill(new RoundRect(S(46), S(58), S(76), S(63), S(3)), Hex("#ffffff", 0.18f), Blend.Atop);
            foreach (var (x, y) in new[] { (49f, 61f), (73f, 61f), (49f, 78f), (73f, 78f) }) c.Fill(new Circle(S(x), S(y), S(1.8f)), Hex("#3a3e45"));
            // Drawn after the chest plate, whose top at y 56 it overlaps by 2 units, so the two
            // plates leave no gap.
            Style.Part(c, new Ellipse(S(60), S(48), S(24), S(10)), Hex("#6b737c"));
        }
        if (z.dynamite)
        {
            // A harness of glowing orange canisters.
            c.Fill(new RoundRect(S(40), S(62), S(82), S(67), S(1)) & torso.Grow(2), Hex("#3a2e24"));
            for (int i = 0; i < 3; i++)
            {
                // Left edges fall at 47, 58 and 69; with a width of 9, that leaves gaps of 2
                // units.
                float x = 47 + i * 11;
                var can = new RoundRect(S(x), S(56), S(x + 9), S(82), S(4));
                // The distance passed in is measured from the grown shape, so the glow builds up
                // over the 4 units between its rim and the canister. It is painted before its own
                // canister, but it spills 2 units onto the previous one.
                c.Fill(can.Grow(S(4)), (px, py, d) => new Vector4(1, 0.55f, 0.1f, 0.45f * Smooth(0, S(4), -d)));
                Style.Part(c, can, Hex("#ff8a1e"), 1.5f, 0.4f, 3);
                c.Fill(new RoundRect(S(x + 2), S(60), S(x + 4), S(76), S(1)), Hex("#fff0b0", 0.8f));
                c.Fill(new RoundRect(S(x), S(55), S(x + 9), S(58), S(1)), Hex("#3a3a40"));
            }
            c.Fill(new Circle(S(78), S(58), S(2.2f)), Hex("#ff3b2b"));
        }
        if (z.acid)
        {
            foreach (var (x, y, r) in new[] { (50f, 60f, 4f), (66f, 74f, 3.2f), (58f, 84f, 2.5f), (72f, 58f, 2.6f) })
            {
                c.Fill(new Circle(S(x), S(y), S(r)), Hex("#d8ff5a"));
                // The highlight sits up and to the left by 0.3 of the radius: the blister of
                // radius 4 at (50, 60) gets one of radius 1.4 at (48.8, 58.8).
                c.Fill(new Circle(S(x - r * 0.3f), S(y - r * 0.3f), S(r * 0.35f)), Hex("#ffffff", 0.8f));
            }
            // Drips.
            c.Fill(new Capsule(S(48), S(86), S(48), S(96), S(2.5f), S(1.5f)), Hex("#b6f03c"));
            // Both drips end below the torso's lower edge at y 92, so they hang free and need
            // Over.
            c.Fill(new Capsule(S(70), S(88), S(70), S(94), S(2), S(1.2f)), Hex("#b6f03c"));
        }
        if (z.boss && !z.demon)
        {
            // Chains across the chest and scars.
            for (int i = 0; i < 7; i++)
            {
                // Dividing by 6 places the first and last of the seven links exactly on the end
                // points. The links' tilt of 42 follows the chain's slope, as atan(32 / 36) is
                // about 41.6 degrees.
                float t = i / 6f;
                var p = Vector2.Lerp(new Vector2(42, 52), new Vector2(78, 84), t);
                c.Fill(new Ellipse(S(p.X), S(p.Y), S(3.5f), S(2.3f), 42).Ring(S(1.4f)), Hex("#a9adb3"));
            }
            c.Fill(new Capsule(S(68), S(58), S(76), S(66), S(0.9f)) & torso, Hex("#d38a7a"), Blend.Atop);
            c.Fill(new Capsule(S(50), S(70), S(56), S(78), S(0.9f)) & torso, Hex("#d38a7a"), Blend.Atop);
        }
        if (z.demon)
        {
            // Glowing cracks of lava through the dark hide, and shoulder spikes.
            var cracks = new[] { (52f, 54f, 58f, 66f), (58f, 66f, 54f, 78f), (58f, 66f, 68f, 70f), (66f, 56f, 70f, 62f), (62f, 80f, 70f, 86f) };
            // A crack is painted twice, first as a wide translucent orange line and then as a thin
            // bright core. Three of the segments share the point (58, 66), which makes the crack
            // branch.
            foreach (var (x0, y0, x1, y1) in cracks)
            {
                c.Fill(new Capsule(S(x0), S(y0), S(x1), S(y1), S(2.6f)) & torso, Hex("#ff7a1a", 0.45f), Blend.Atop);
                c.Fill(new Capsule(S(x0), S(y0), S(x1), S(y1), S(1.0f)) & torso, Hex("#ffd36a"), Blend.Atop);
            }
            foreach (var (x, y, a) in new[] { (44f, 46f, -150f), (52f, 40f, -120f), (62f, 38f, -95f) })
            {
                // Angles are in degrees, and negative ones point up because y grows downwards. For
                // -150 the tip lies 11.3 left of and 6.5 above (44, 46), at about (32.7, 39.5).
                float r = a * MathF.PI / 180f;
                var tip = new Vector2(x + MathF.Cos(r) * 13, y + MathF.Sin(r) * 13);
                Style.Part(c, new Polygon(new Vector2(S(x - 4), S(y + 2)), new Vector2(S(x + 4), S(y + 2)), new Vector2(S(tip.X), S(tip.Y))), Hex("#e9dcc0"), 1.5f);
            }
        }

        // Near arm, reaching forward a little lower.
        Style.Part(c, new Capsule(S(58), S(58), S(102), S(64), S(7 * b), S(6 * b)), sleeve);
        // Shows the near forearm as on the far arm, but here the hooded kind gets bare skin too.
        if (sleeve != z.skin) Style.Part(c, new Capsule(S(92), S(62), S(102), S(64), S(6 * b)), z.skin);
        Claw(c, S(105), S(64), S(7.5f * b), z.skin, z.demon);
        if (z.knife)
        {
            // A cleaver in the near hand.
            Style.Part(c, new RoundRect(S(100), S(54), S(104), S(70), S(1.5f), 10), Hex("#5a3b25"), 1.5f);
            // The blade and its handle come after the claw, so the cleaver lies over the hand.
            var blade = new Polygon(S(98), S(38), S(118), S(34), S(122), S(48), S(104), S(56));
            c.Fill(blade, Linear(new Vector2(S(100), S(36)), Hex("#e9eef2"), new Vector2(S(116), S(54)), Hex("#8c96a0")));
            c.Fill(blade.Grow(-0.75f).Ring(1.5f), Style.InkSoft);
            c.Fill(new Capsule(S(102), S(52), S(118), S(46), S(1.0f)), Hex("#ffffff", 0.6f));
            c.Fill(new Circle(S(112), S(42), S(2.2f)), Hex("#7a1f22", 0.8f));
        }
        // The value passed grows slowly with size: 3.5 at k = 1 and about 4.15 for DemonBoss,
        // whose canvas is 294 wide.
        Style.Finish(c, 3f + k * 0.5f);
    }

    /// <summary>
    /// Position and radius are canvas pixels, so callers scale them with S beforehand.
    /// </summary>
    static void Claw(Canvas c, float x, float y, float r, Vector4 skin, bool demon)
    {
        Style.Part(c, new Circle(x, y, r), skin, 1.5f);
        var nail = demon ? Hex("#1b1012") : Hex("#e2dcc0");
        // Three nails fan out to the right, the way the figure faces. For a radius of 10 they run
        // from 6 to 12.5 beyond the centre, and the outer two spread from 5.5 to 7 away from the
        // middle line.
        for (int i = -1; i <= 1; i++)
            c.Fill(new Capsule(x + r * 0.6f, y + i * r * 0.55f, x + r * 1.25f, y + i * r * 0.7f, r * 0.2f, r * 0.08f), nail);
    }

    static void DemonWings(Canvas c, float k)
    {
        float S(float v) => v * k;
        var wing = new Polygon(S(50), S(46), S(14), S(10), S(20), S(30), S(6), S(34), S(18), S(48), S(8), S(58), S(40), S(66));
        c.Fill(wing, Body(Hex("#4a1e26"), wing.Bounds, 0.3f));
        // The bones end on three corners of the wing polygon, so moving one of those corners means
        // changing it here as well.
        foreach (var (x, y) in new[] { (14f, 10f), (6f, 34f), (8f, 58f) })
            c.Fill(new Capsule(S(50), S(48), S(x), S(y), S(1.6f), S(0.8f)), Hex("#2a0f14"));
        c.Fill(wing.Grow(-1).Ring(2), Style.InkSoft);
    }

    /// <summary>
    /// The features after the face follow one chain of branches, so a head gets the first match of
    /// police, hood, demon or acid, and otherwise hair. Armoured and boss heads match none of the
    /// branches and get a helmet or a scar further down. Eyes and mouth follow the headgear so that
    /// it cannot hide them.
    /// </summary>
    static void DrawZombieHead(Canvas c, Look z)
    {
        // The canvas already includes headSize, so a smaller head shrinks with all its details in
        // proportion.
        float k = c.width / 96f;
        float S(float v) => v * k;
        var skin = z.skin;
        var head = new Ellipse(S(48), S(50), S(30), S(31));
        if (z.demon)
        {
            // Horns behind the head.
            foreach (var s in new[] { -1f, 1f })
            {
                // The factor s mirrors the horn about the head's centre at x 48, which puts the
                // tips at x 14 and 82. The head is painted afterwards and hides the bases.
                var horn = new Polygon(S(48 + s * 12), S(30), S(48 + s * 22), S(28), S(48 + s * 34), S(4), S(48 + s * 30), S(20));
                c.Fill(horn, Linear(new Vector2(S(48), S(30)), Hex("#f1e6cc"), new Vector2(S(48 + s * 34), S(4)), Hex("#8c7a5a")));
                c.Fill(horn.Grow(-1).Ring(2), Style.InkSoft);
            }
        }
        Style.Part(c, head, skin, 2f, 0.26f, 9f);
        // Ear on the far side and cheek shading.
        Style.Part(c, new Ellipse(S(24), S(54), S(6), S(8)), Shade(skin, 0.85f), 1.5f);
        // The darker cheek is on the left, the side turned away from the viewer's focus on the
        // face.
        c.Fill(new Ellipse(S(34), S(60), S(10), S(12)) & head, Shade(skin, 0.88f), Blend.Atop);
        // Hair tufts / baldness per kind.
        if (z.police)
        {
            var cap = new Polygon(S(14), S(36), S(20), S(18), S(48), S(10), S(74), S(16), S(80), S(34));
            Style.Part(c, cap, Hex("#263257"));
            // The peak reaches x 92, well past the head's edge at 78, which makes the cap face
            // right.
            Style.Part(c, new Polygon(S(60), S(32), S(92), S(34), S(90), S(40), S(60), S(40)), Hex("#14172a"), 1.5f);
            c.Fill(Polygon.Star(S(46), S(24), 6, S(5), S(3)), Hex("#f2c84b"));
        }
        else if (z.hood)
        {
            // The ellipse cut out is shifted right and down, so the opening shows the face and the
            // cloth stays thick at the back.
            var hood = new Ellipse(S(44), S(44), S(36), S(36)) - new Ellipse(S(62), S(56), S(26), S(26));
            Style.Part(c, hood, Hex("#b53d35"));
        }
        else if (z.demon)
        {
            c.Fill(new Ellipse(S(44), S(28), S(20), S(8), -10) & head, Shade(skin, 0.8f), Blend.Atop);
        }
        else if (z.acid)
        {
            // Cracked goggles strap and boils.
            foreach (var (x, y, r) in new[] { (34f, 30f, 5f), (50f, 24f, 3.5f), (28f, 48f, 3f) })
            {
                c.Fill(new Circle(S(x), S(y), S(r)), Hex("#d8ff5a"));
                c.Fill(new Circle(S(x - r * 0.3f), S(y - r * 0.3f), S(r * 0.35f)), Hex("#ffffff", 0.85f));
            }
        }
        else if (!z.armor && !z.boss)
        {
            // Four kinds reach this branch: Regular, KnifeZombie, OneLegZombie and Explosive. The
            // first and last take the default brown.
            var hairColor = z.kind == "KnifeZombie" ? Hex("#2a2a2a") : z.kind == "OneLegZombie" ? Hex("#8a8a7a") : Hex("#3b3026");
            c.Fill(new Ellipse(S(40), S(26), S(24), S(12), -12) & head.Grow(1), hairColor);
            c.Fill(new Polygon(S(20), S(34), S(26), S(22), S(30), S(36)), hairColor);
            c.Fill(new Polygon(S(52), S(16), S(60), S(12), S(58), S(22)), hairColor);
        }
        if (z.knife)
        {
            // Painted over the hair with a slightly larger clip, 1.5 against 1, so that the band
            // covers the hair at the skull's edge.
            c.Fill(new RoundRect(S(16), S(28), S(80), S(36), S(3), -6) & head.Grow(1.5f), Hex("#2c2c34"));
            c.Fill(new Capsule(S(18), S(34), S(8), S(44), S(2.5f), S(1.5f)), Hex("#2c2c34"));
        }
        if (z.armor)
        {
            // Dented metal helmet.
            var helm = (new Ellipse(S(46), S(40), S(33), S(26)) - new RoundRect(S(0), S(44), S(96), S(96))) | new RoundRect(S(14), S(38), S(80), S(46), S(3));
            // The dome is an ellipse with everything below y 44 cut off. The brim spans y 38 to 46
            // and so hides the straight cut.
            Style.Part(c, helm, Hex("#7c848e"));
            c.Fill(new RoundRect(S(52), S(40), S(84), S(46), S(2)), Hex("#3a3e45"));
            c.Fill(new Ellipse(S(36), S(24), S(10), S(4), -20), Hex("#ffffff", 0.3f), Blend.Atop);
        }
        if (z.boss && !z.demon)
        {
            // Stitched scar across a bald scalp.
            c.Fill(new Capsule(S(30), S(24), S(56), S(34), S(1.3f)), Hex("#5a2a26"));
            for (int i = 0; i < 5; i++)
            {
                // Five stitches at steps of 0.25, starting and ending just inside the ends of the
                // scar, slanted to cross it.
                float t = i / 4f;
                var p = Vector2.Lerp(new Vector2(31, 24.5f), new Vector2(55, 33.5f), t);
                c.Fill(new Capsule(S(p.X - 1.5f), S(p.Y + 3), S(p.X + 1.5f), S(p.Y - 3), S(0.8f)), Hex("#2a1a18"));
            }
        }

        // Eyes, towards the right: glowing, uneven.
        var eyeSocket = Shade(skin, 0.55f);
        // The sockets go down first so that the glow falls on them. The right one is narrower,
        // which suits a head turned to that side.
        c.Fill(new Ellipse(S(66), S(48), S(7), S(6.5f)), eyeSocket);
        c.Fill(new Ellipse(S(80), S(47), S(5.5f), S(6)), eyeSocket);
        GlowEye(c, S(66.5f), S(48), S(4.2f), z.eyes);
        GlowEye(c, S(80.5f), S(47), S(3.5f), z.eyes);
        // The brow drops 4 units towards the right, and its ink is a shade darker than the
        // sockets, so it stays visible where they meet.
        if (z.boss || z.demon || z.armor)
        {
            // Angry brow.
            c.Fill(new Capsule(S(58), S(38), S(86), S(42), S(2.4f)), Shade(skin, 0.5f));
        }
        // Mouth: jagged, with teeth.
        var mouth = new Ellipse(S(74), S(66), S(11), S(6), -8);
        c.Fill(mouth, Hex("#3a1216"));
        for (int i = 0; i < 4; i++)
        {
            // Teeth start at x 66, 71, 76 and 81 and are 3.6 wide. Their tops sink by 0.3 from one
            // to the next while the points stay at y 65.5, so they get shorter.
            float x = 66 + i * 5;
            c.Fill(new Polygon(S(x), S(61.5f + i * 0.3f), S(x + 3.6f), S(61.5f + i * 0.3f), S(x + 1.8f), S(65.5f)) & mouth.Grow(1), Hex("#efe8cf"));
        }
        // A single lower tooth, with its point upwards; the clip trims its base to the mouth.
        c.Fill(new Polygon(S(68), S(71), S(72), S(71), S(70), S(67)) & mouth.Grow(1), Hex("#efe8cf"));
        // Wound with dried blood.
        if (!z.demon) c.Fill(new Ellipse(S(40), S(66), S(5), S(3.5f), 30) & head, Hex("#7a1f22", 0.8f), Blend.Atop);
        Style.Gloss(c, new Ellipse(S(38), S(30), S(12), S(6), -25), 0.2f);
        Style.Finish(c, 3f + k * 0.5f, 0.25f);
    }

    static void GlowEye(Canvas c, float x, float y, float r, Vector4 color)
    {
        // The halo reaches 2.2 radii, which for the 4.2 eye is 9.24 units against a socket of 7,
        // so light spills onto the skin. The fade is complete 1.6 radii in, beneath the solid
        // iris.
        c.Fill(new Circle(x, y, r * 2.2f), (px, py, d) => Alpha(color, 0.35f * Smooth(0, r * 1.6f, -d)));
        c.Fill(new Circle(x, y, r), color);
        // The bright core is shifted right by a fifth of the radius, so the gaze follows the
        // facing direction.
        c.Fill(new Circle(x + r * 0.2f, y, r * 0.45f), Lighten(color, 0.7f));
    }
}
