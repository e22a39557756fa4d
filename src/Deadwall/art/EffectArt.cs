/*
 * Registers the shot, hit, blast and debris sprites plus the gem, and holds the code that paints
 * them. Add only appends definitions; each painter runs later, when GameArt bakes or renders that
 * sprite on a fresh canvas of the registered size. Baking runs painters in parallel, so they keep
 * their state in locals. Coordinates are pixels with y growing downward, and layers go on back to
 * front. Gem and Puff scale to the canvas width, while the other painters hard-code positions, so
 * a changed size in Add needs matching changes in its painter.
 */
using System.Numerics;
using static Deadwall.Art.Ink;

namespace Deadwall.Art;

/// <summary>Bullets, the gem and the effects: muzzle flash, hits, blood, explosion, smoke, dust.</summary>
public static class EffectArt
{
    public static void Add(List<SpriteDef> list)
    {
        var centre = new Vector2(0.5f, 0.5f);
        // The pivot is a fraction of the canvas, and 0.7 of 48 px is x = 33.6, which puts it in
        // the bright head instead of the middle of the trail. The acid and fire shots do the same;
        // 0.64 of 56 px is 35.8, next to the fireball's core at x = 36.
        list.Add(new SpriteDef(SpriteNames.BulletPlayer, 48, 20, new Vector2(0.7f, 0.5f), c => Tracer(c, Hex("#fff3b0"), Hex("#ffb52e"))));
        list.Add(new SpriteDef(SpriteNames.BulletTower, 48, 20, new Vector2(0.7f, 0.5f), c => Tracer(c, Hex("#ffe0c0"), Hex("#ff6a2a"))));
        list.Add(new SpriteDef(SpriteNames.BulletZombie, 32, 32, centre, AcidGlob));
        list.Add(new SpriteDef("Bullet_Acid", 48, 32, new Vector2(0.6f, 0.5f), AcidSpit));
        list.Add(new SpriteDef("Bullet_DemonFire", 56, 40, new Vector2(0.64f, 0.5f), Fireball));
        list.Add(new SpriteDef(SpriteNames.Rocket, 72, 28, new Vector2(0.6f, 0.5f), Rocket));
        list.Add(new SpriteDef(SpriteNames.Gem, 56, 56, centre, c => Gem(c, true)));
        // The pivot sits at x = 7.7 of 96, near the star's left tip at x = 4, so the flash extends
        // to the right of the point where it is placed.
        list.Add(new SpriteDef(SpriteNames.MuzzleFlash, 96, 64, new Vector2(0.08f, 0.5f), MuzzleFlash));
        list.Add(new SpriteDef(SpriteNames.HitSpark, 48, 48, centre, Spark));
        list.Add(new SpriteDef(SpriteNames.HitParticle, 24, 24, centre, c =>
            c.Fill(new Circle(12, 12, 10), (x, y, d) => new Vector4(1, 1, 1, Smooth(-1, 6, -d)))));
        list.Add(new SpriteDef(SpriteNames.BloodSplat, 96, 96, centre, c => Splat(c, Hex("#8e1b1f"), 5)));
        list.Add(new SpriteDef(SpriteNames.AcidSplat, 96, 96, centre, c => Splat(c, Hex("#8fd13a"), 9)));
        list.Add(new SpriteDef(SpriteNames.Explosion, 256, 256, centre, Explosion));
        // The band is 18 px wide, so a pixel is at most 9 px inside it. Fading over exactly 9
        // makes the middle of the band strongest, at 0.9 alpha, with both edges soft.
        list.Add(new SpriteDef(SpriteNames.ExplosionRing, 256, 256, centre, c =>
            c.Fill(new Circle(128, 128, 112).Ring(18), (x, y, d) => new Vector4(1, 0.95f, 0.85f, 0.9f * Smooth(0, 9, -d)))));
        list.Add(new SpriteDef(SpriteNames.Smoke, 96, 96, centre, c => Puff(c, new Vector4(0.85f, 0.85f, 0.88f, 0.75f), 71)));
        list.Add(new SpriteDef(SpriteNames.Dust, 64, 64, centre, c => Puff(c, Hex("#c9b89a", 0.6f), 83)));
        list.Add(new SpriteDef(SpriteNames.Debris, 32, 32, centre, Debris));
        list.Add(new SpriteDef(SpriteNames.Shell, 20, 12, centre, c =>
        {
            var s = new RoundRect(2, 2, 18, 10, 3);
            c.Fill(s, Linear(new Vector2(0, 2), Hex("#ffe08a"), new Vector2(0, 10), Hex("#a8761e")));
            c.Fill(new RoundRect(14, 2, 18, 10, 1), Hex("#8a5e14"));
            c.Outline(1.2f, Style.Ink);
        }));
    }

    static void Tracer(Canvas c, Vector4 core, Vector4 glow)
    {
        // Here d is negative inside the shape, so -d is the depth from the edge and softens the
        // sides. The clamp also fades the trail along its length: nothing at x = 2, half at x =
        // 17, full from x = 32.
        c.Fill(new Capsule(4, 10, 38, 10, 2.5f, 6f), (x, y, d) => Alpha(glow, 0.55f * Smooth(0, 5, -d) * Math.Clamp((x - 2) / 30f, 0, 1)));
        c.Fill(new Capsule(14, 10, 40, 10, 1.2f, 4f), Linear(new Vector2(14, 0), Alpha(glow, 0.2f), new Vector2(36, 0), glow));
        c.Fill(new Capsule(30, 10, 41, 10, 2.5f, 3.5f), core);
        c.Fill(new Circle(40, 10, 6.5f), (x, y, d) => Alpha(core, 0.5f * Smooth(0, 6, -d)));
    }

    static void AcidGlob(Canvas c)
    {
        c.Fill(new Circle(16, 16, 15), (x, y, d) => new Vector4(0.6f, 1, 0.2f, 0.45f * Smooth(0, 8, -d)));
        var glob = new Circle(16, 16, 8);
        c.Fill(glob, Radial(new Vector2(13, 13), 10, Hex("#eaff8a"), Hex("#5fb82a")));
        c.Fill(new Circle(13, 12.5f, 2.5f), new Vector4(1, 1, 1, 0.85f));
        // Shrinking by 0.6, half of the ring's 1.2 width, keeps the dark rim within the glob's
        // edge instead of straddling it. AcidSpit and Gem use the same pairing.
        c.Fill(glob.Grow(-0.6f).Ring(1.2f), Hex("#2a4a14", 0.8f));
    }

    static void AcidSpit(Canvas c)
    {
        // A glob flying right with a dripping tail.
        c.Fill(new Circle(30, 16, 15), (x, y, d) => new Vector4(0.6f, 1, 0.2f, 0.4f * Smooth(0, 8, -d)));
        // Only the tail and head are blended, over 4 px. The drip joins by plain union afterwards,
        // so it keeps a crisp joint.
        var tail = new Capsule(6, 16, 28, 16, 2, 8).Smooth(new Circle(30, 16, 9), 4) | new Capsule(16, 20, 14, 27, 2.2f, 1.2f);
        c.Fill(tail, Linear(new Vector2(6, 0), Hex("#5fb82a", 0.6f), new Vector2(36, 0), Hex("#c8ff5a")));
        c.Fill(new Circle(33, 13, 3), new Vector4(1, 1, 1, 0.85f));
        c.Fill(tail.Grow(-0.6f).Ring(1.2f), Hex("#2a4a14", 0.8f));
    }

    static void Fireball(Canvas c)
    {
        c.Fill(new Circle(36, 20, 19), (x, y, d) => new Vector4(1, 0.4f, 0.1f, 0.5f * Smooth(0, 12, -d)));
        var flame = new Capsule(4, 20, 34, 20, 2, 12) | new Capsule(10, 12, 30, 16, 1, 5) | new Capsule(10, 28, 30, 24, 1, 5);
        // Orange needs both depth and distance from the tail. At x = 18 the clamp gives 0.5, so
        // even the deepest pixel there is only half way from red to orange.
        c.Fill(flame, (x, y, d) => Mix(Hex("#c8261a"), Hex("#ff9a2a"), Smooth(0, 8, -d) * Math.Clamp(x / 36f, 0, 1)));
        c.Fill(new Circle(36, 20, 8), Radial(new Vector2(38, 19), 9, Hex("#fffbe0"), Hex("#ffc040")));
    }

    static void Rocket(Canvas c)
    {
        var body = new RoundRect(14, 9, 58, 19, 4);
        c.Fill(new Capsule(2, 14, 16, 14, 2, 5), (x, y, d) => new Vector4(1, 0.7f, 0.2f, 0.8f * Smooth(0, 4, -d)));
        Style.Part(c, new Polygon(14, 4, 24, 9, 24, 19, 14, 24), Hex("#5a6146"), 1.2f);
        Style.Part(c, body, Hex("#d9dcd6"), 1.2f, 0.4f, 3);
        Style.Part(c, new Polygon(56, 9, 70, 14, 56, 19), Hex("#c8322c"), 1.2f);
        // Atop limits the stripe to pixels already painted, so it has to follow the body.
        c.Fill(new RoundRect(36, 9, 40, 19, 0), Hex("#c8322c"), Blend.Atop);
        c.Outline(1.8f, Style.Ink);
    }

    /// <summary>
    /// Also draws the interface gem on a 128 px canvas, where k is about 2.29 and the tip at y = 50
    /// lands near 114. Only the width sets the scale, so the canvas should be square. A new measure
    /// must go through S or k, or the two sizes stop matching.
    /// </summary>
    public static void Gem(Canvas c, bool glow)
    {
        float k = c.width / 56f;
        float S(float v) => v * k;
        var top = new Polygon(S(16), S(16), S(40), S(16), S(48), S(24), S(8), S(24));
        var low = new Polygon(S(8), S(24), S(48), S(24), S(28), S(50));
        var purple = Hex("#b35cff");
        c.Fill(top, Linear(new Vector2(0, S(16)), Hex("#f0d2ff"), new Vector2(0, S(24)), Hex("#c98aff")));
        c.Fill(low, Linear(new Vector2(S(8), 0), Hex("#9a3cf0"), new Vector2(S(48), 0), Hex("#5a1fa8")));
        c.Fill(new Polygon(S(20), S(24), S(36), S(24), S(28), S(50)), Hex("#c98aff", 0.8f));
        c.Fill(new Polygon(S(16), S(16), S(24), S(16), S(20), S(24)), Hex("#ffffff", 0.6f));
        c.Fill((top | low).Grow(-0.6f).Ring(1.2f), Hex("#3a1070", 0.7f));
        c.Fill(Polygon.Star(S(38), S(18), 4, S(6), S(1.4f)), new Vector4(1, 1, 1, 0.95f));
        c.Outline(2f * k, Style.Ink);
        // The glow follows the outline, so the ink traces the gem and not its halo.
        if (glow) c.Glow(10 * k, Alpha(purple, 0.8f), 1.4f);
    }

    static void MuzzleFlash(Canvas c)
    {
        c.Fill(new Ellipse(34, 32, 32, 20), (x, y, d) => new Vector4(1, 0.75f, 0.25f, 0.5f * Smooth(0, 16, -d)));
        var star = new Polygon(4, 32, 30, 18, 40, 4, 48, 20, 92, 32, 48, 44, 40, 60, 30, 46);
        c.Fill(star, (x, y, d) => Mix(Hex("#ff9a2a"), Hex("#fff6c8"), Smooth(0, 9, -d)));
        c.Fill(new Ellipse(26, 32, 14, 8), new Vector4(1, 1, 0.95f, 1));
    }

    static void Spark(Canvas c)
    {
        c.Fill(new Circle(24, 24, 22), (x, y, d) => new Vector4(1, 0.85f, 0.5f, 0.45f * Smooth(0, 14, -d)));
        c.Fill(Polygon.Star(24, 24, 4, 22, 4, -90), new Vector4(1, 0.95f, 0.8f, 1));
        // The smaller star is turned 45 degrees from the first, so its points fall between the
        // long ones.
        c.Fill(Polygon.Star(24, 24, 4, 13, 3, -45), new Vector4(1, 1, 1, 1));
    }

    static void Splat(Canvas c, Vector4 col, int seed)
    {
        // A fixed seed makes the splat repeatable, and a local generator avoids sharing Random
        // between baking threads. Each limb and each droplet takes three numbers in order, so one
        // extra draw reshapes whatever comes after it.
        var rng = new Random(seed);
        Shape s = new Circle(48, 48, 20);
        for (int i = 0; i < 9; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = 20 + (float)rng.NextDouble() * 20;
            var p = new Vector2(48 + MathF.Cos(a) * r, 48 + MathF.Sin(a) * r);
            // Limb tips lie under 40 px from the centre with a radius below 6, so they stay within
            // 46 of the 48 px available.
            s = s.Smooth(new Capsule(48, 48, p.X, p.Y, 7, 3 + (float)rng.NextDouble() * 3), 6);
        }
        c.Fill(s, Body(col, s.Bounds, 0.25f, 0.15f, 6));
        for (int i = 0; i < 6; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = 36 + (float)rng.NextDouble() * 8;
            c.Fill(new Circle(48 + MathF.Cos(a) * r, 48 + MathF.Sin(a) * r, 2 + (float)rng.NextDouble() * 2.5f), col);
        }
        c.Fill(new Ellipse(40, 40, 8, 4, -30), new Vector4(1, 1, 1, 0.25f), Blend.Atop);
    }

    static void Explosion(Canvas c)
    {
        // Smoke rim, fire body, white-hot core; lobed so it never looks like a plain disc.
        Shape fire = new Circle(128, 128, 62);
        var rng = new Random(91);
        for (int i = 0; i < 10; i++)
        {
            // Lobes are spaced 36 degrees apart and jittered by less than 23, so they keep their
            // order around the circle and cannot bunch up on one side.
            float a = i * MathF.PI * 2 / 10 + (float)rng.NextDouble() * 0.4f, r = 58 + (float)rng.NextDouble() * 22;
            fire = fire.Smooth(new Circle(128 + MathF.Cos(a) * r, 128 + MathF.Sin(a) * r, 26 + (float)rng.NextDouble() * 14), 14);
        }
        c.Fill(fire.Grow(10), (x, y, d) => new Vector4(0.18f, 0.15f, 0.14f, 0.75f * Smooth(-2, 10, -d) * (0.7f + 0.3f * Fbm(x * 0.04f, y * 0.04f, 93))));
        c.Fill(fire, (x, y, d) =>
        {
            // Depth drives the heat from red through orange to pale yellow, and the noise term
            // breaks up the bands. Pale yellow starts only once t + 0.15 * n passes 0.55.
            float t = Smooth(0, 70, -d);
            float n = Fbm(x * 0.05f, y * 0.05f, 95);
            var col = Mix(Hex("#d9441e"), Hex("#ffb32e"), t * 0.9f + 0.2f * n);
            return Mix(col, Hex("#fff4c8"), Smooth(0.55f, 1f, t + 0.15f * n));
        });
        c.Glow(24, new Vector4(1, 0.55f, 0.15f, 0.6f));
    }

    static void Puff(Canvas c, Vector4 col, int seed)
    {
        // Proportions are written for 96 px: smoke runs at k = 1, and dust at 64 px gets k = 0.67.
        float k = c.width / 96f;
        var rng = new Random(seed);
        Shape s = new Circle(48 * k, 50 * k, 24 * k);
        for (int i = 0; i < 5; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = 16 * k;
            s = s.Smooth(new Circle(48 * k + MathF.Cos(a) * r, 50 * k + MathF.Sin(a) * r, (14 + (float)rng.NextDouble() * 8) * k), 8 * k);
        }
        c.Fill(s, (x, y, d) =>
        {
            float t = Smooth(0, 18 * k, -d);
            // Lit from above: the factor falls from 1.10 at the top row to 0.85 at the bottom.
            var cc = Shade(col, 0.85f + 0.25f * (1 - y / c.height));
            return Alpha(cc, col.W * t);
        });
    }

    static void Debris(Canvas c)
    {
        var chunk = new Polygon(6, 10, 18, 4, 27, 12, 24, 26, 10, 27);
        Style.Part(c, chunk, Hex("#7a7670"), 1.2f, 0.4f, 4);
        c.Outline(1.5f, Style.Ink);
    }
}
