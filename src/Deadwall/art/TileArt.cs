/*
 * Paints square floor and wall tiles as colour functions evaluated per pixel. Add hands the list a
 * name and a drawing callback for each tile. Each drawing first covers the whole canvas, Hazard by
 * way of Concrete, and only then lays stains, rivets, stripes or streaks on top, so the order of
 * the calls decides what shows. Repeating patterns use steps that fit the tile, and TN supplies
 * noise whose period equals the tile's span. No drawing keeps state, and the noise seeds are
 * constants.
 */
using System.Numerics;
using static Deadwall.Art.Ink;

namespace Deadwall.Art;

/// <summary>
/// Floor and wall tiles of the two levels (a storage hall and a house): opaque, one cell each,
/// seamless so that any two placed side by side meet without a line. Kept dark and low in
/// contrast so that characters, bullets and pickups stand out on them.
/// </summary>
public static class TileArt
{
    /// <summary>
    /// Tile side in pixels. Treads, planks and checks use literal steps of 16, 32 and 64 that
    /// divide it, so another size could cut those patterns at the edge.
    /// </summary>
    const int N = 128;

    public static void Add(List<SpriteDef> list)
    {
        Tile(list, "Tile_Hall_Floor", c => Concrete(c, 0));
        Tile(list, "Tile_Hall_Floor_2", c => Concrete(c, 1));
        Tile(list, "Tile_Hall_Floor_3", MetalPlate);
        Tile(list, "Tile_Hall_Hazard", Hazard);
        Tile(list, "Tile_Hall_Wall", HallWall);
        Tile(list, "Tile_House_Floor", c => Planks(c, 0));
        Tile(list, "Tile_House_Floor_2", c => Planks(c, 1));
        Tile(list, "Tile_House_Kitchen", Kitchen);
        Tile(list, "Tile_House_Carpet", Carpet);
        Tile(list, "Tile_House_Wall", HouseWall);
    }

    static void Tile(List<SpriteDef> list, string name, Action<Canvas> draw) =>
        list.Add(new SpriteDef(name, N, N, new Vector2(0.5f, 0.5f), draw));

    /// <summary>
    /// Samples noise across exactly one period: x from 0 to N maps to 0 to period, so the right
    /// edge meets the left. A higher period gives smaller blotches, for example 128 / 4 = 32 pixels
    /// per noise step against 128 / 32 = 4.
    /// </summary>
    static float TN(float x, float y, int period, int seed) => TileFbm(x / N * period, y / N * period, period, seed);

    static void Concrete(Canvas c, int variant)
    {
        var baseCol = Hex("#30343b");
        c.FillAll((x, y, _) =>
        {
            float n = TN(x, y, 4, 3);
            float fine = TN(x, y, 32, 9);
            var col = Shade(baseCol, 0.86f + 0.22f * n + 0.08f * fine);
            // Expansion joints on the tile's edges, so the grid reads as slabs.
            float ex = MathF.Min(x, N - x), ey = MathF.Min(y, N - y);
            // Distance to the nearest of the four edges. The dark band is 1.5 pixels on each tile,
            // so two neighbours together show a 3-pixel joint with a light bevel on both sides.
            float joint = MathF.Min(ex, ey);
            if (joint < 1.5f) col = Shade(col, 0.62f);
            else if (joint < 3f) col = Shade(col, 1.06f);
            return col;
        });
        // The stain and crack stay well inside the edges and the base noise ignores the variant,
        // so variants 0 and 1 have identical borders and can be mixed freely.
        if (variant == 1)
        {
            // An oil stain and a hairline crack.
            c.Fill(new Ellipse(70, 60, 30, 20, 20), (x, y, d) => new Vector4(0.08f, 0.08f, 0.1f, 0.35f * Smooth(0, 16, -d) * (0.6f + 0.4f * Noise(x * 0.1f, y * 0.1f, 5))));
            // Points of a polyline; each neighbouring pair becomes one capsule, so five points
            // give four segments whose round ends hide the bends.
            var crack = new[] { new Vector2(20, 100), new Vector2(34, 88), new Vector2(40, 90), new Vector2(54, 74), new Vector2(62, 76) };
            for (int i = 0; i < crack.Length - 1; i++)
                c.Fill(new Capsule(crack[i].X, crack[i].Y, crack[i + 1].X, crack[i + 1].Y, 0.8f), Hex("#16181c", 0.8f));
        }
    }

    static void MetalPlate(Canvas c)
    {
        var col = Hex("#3a3f47");
        c.FillAll((x, y, _) =>
        {
            // Diamond-tread pattern.
            float u = (x + y) / 16f, v = (x - y) / 16f;
            // Floor, unlike a cast to int, keeps fv between 0 and 1 where x - y is negative. At x
            // = 8, y = 0 both fractions are 0.5, the middle of a bump, which is narrow along x + y
            // and long along x - y.
            float fu = u - MathF.Floor(u), fv = v - MathF.Floor(v);
            bool bump = MathF.Abs(fu - 0.5f) < 0.12f && MathF.Abs(fv - 0.5f) < 0.35f;
            var cc = Shade(col, 0.9f + 0.15f * TN(x, y, 4, 13));
            if (bump) cc = Shade(cc, 1.25f);
            float joint = MathF.Min(MathF.Min(x, N - x), MathF.Min(y, N - y));
            if (joint < 2f) cc = Shade(cc, 0.55f);
            else if (joint < 4f) cc = Shade(cc, 1.15f);
            return cc;
        });
        foreach (var (x, y) in new[] { (10f, 10f), (118f, 10f), (10f, 118f), (118f, 118f) })
        {
            c.Fill(new Circle(x, y, 3.5f), Hex("#22252a"));
            c.Fill(new Circle(x - 0.7f, y - 0.7f, 2f), Hex("#6a717b"));
        }
    }

    static void Hazard(Canvas c)
    {
        // The concrete must come first because it fills the whole canvas and would wipe out the
        // stripes.
        Concrete(c, 0);
        // The band overshoots the tile by 2 pixels left and right, so its ends are not visible as
        // edges.
        var stripe = new RoundRect(-2, 44, 130, 84, 0);
        c.Fill(stripe, (x, y, d) =>
        {
            // The value cycles from 0 to 2 every 44 pixels of x + y, giving each colour 22. At y =
            // 44, x = 0 gives 0 (amber) and x = 22 gives 1 (dark).
            float s = ((x + y) / 22f) % 2;
            var cc = s < 1 ? Hex("#b8902a") : Hex("#1d1e20");
            return Shade(cc, 0.75f + 0.2f * TN(x, y, 16, 7));
        });
    }

    static void HallWall(Canvas c)
    {
        // Top of an industrial wall: corrugated steel with a bright cap.
        var col = Hex("#4a4f58");
        c.FillAll((x, y, _) =>
        {
            // Eight whole cosine waves cross the tile, 16 pixels each with a crest at x = 0, so
            // the ribs continue into the next tile.
            float rib = 0.5f + 0.5f * MathF.Cos(x / N * MathF.PI * 2 * 8);
            var cc = Shade(col, 0.8f + 0.28f * rib + 0.1f * TN(x, y, 8, 17));
            // Replaces the ribbed colour rather than tinting it, and fades from full brightness at
            // y = 0 to about three quarters at y = 10.
            if (y < 10) cc = Shade(Hex("#6d7480"), 1.0f - y / 40f);
            if (y > N - 14) cc = Shade(cc, 0.7f);
            return cc;
        });
        // Rust streaks.
        foreach (var x in new[] { 30f, 84f })
            c.Fill(new Capsule(x, 12, x + 2, 70, 3, 0.5f), Hex("#7a4a2a", 0.35f));
    }

    static void Planks(Canvas c, int variant)
    {
        var wood = variant == 0 ? Hex("#4a3426") : Hex("#3d3a36");
        c.FillAll((x, y, _) =>
        {
            // Four planks per tile, staggered ends.
            int row = (int)(y / 32);
            float v = y - row * 32;
            // Odd rows shift by half a tile, so their plank ends fall at x = 64 while those of
            // even rows fall at x = 0.
            float offset = row % 2 == 0 ? 0 : 64;
            float u = (x + offset) % N;
            // The noise runs eight times faster down than across, which stretches it into streaks
            // along the plank. Adding the row to the seed gives each plank its own grain.
            float grain = TileFbm(x / N * 2, y / N * 16, 2, 23 + row);
            // The row term brightens rows 0 to 3 by 0, 0.04, 0.08 and 0.02, so neighbouring planks
            // differ in tone.
            var cc = Shade(wood, 0.82f + 0.3f * grain + ((row * 37) % 5) * 0.02f);
            if (v < 1.6f) cc = Shade(cc, 0.45f);
            if (u < 1.6f) cc = Shade(cc, 0.5f);
            return cc;
        });
        if (variant == 1)
            c.Fill(new Ellipse(40, 80, 22, 14, -10), (x, y, d) => new Vector4(0.1f, 0.05f, 0.03f, 0.3f * Smooth(0, 10, -d)));
    }

    static void Kitchen(Canvas c)
    {
        var a = Hex("#3b4148"); var b = Hex("#2a2e34");
        c.FillAll((x, y, _) =>
        {
            int ix = (int)(x / 32), iy = (int)(y / 32);
            var cc = ((ix + iy) % 2 == 0) ? a : b;
            cc = Shade(cc, 0.92f + 0.12f * TN(x, y, 8, 31));
            float gx = x - ix * 32, gy = y - iy * 32;
            // Grout is drawn only on the left and top of a check, as the next check supplies the
            // other two sides. Four checks per side, an even count, keep the alternation going
            // across tiles.
            if (gx < 1.2f || gy < 1.2f) cc = Shade(cc, 0.6f);
            return cc;
        });
    }

    static void Carpet(Canvas c)
    {
        var col = Hex("#4a2430");
        c.FillAll((x, y, _) =>
        {
            float fibre = Hash((int)x, (int)y, 51);
            var cc = Shade(col, 0.88f + 0.1f * fibre + 0.08f * TN(x, y, 8, 53));
            // A simple woven diamond motif.
            float u = MathF.Abs(((x + 64) % N) - 64) + MathF.Abs(((y + 64) % N) - 64);
            // Here u is the distance, across plus down, to the nearest tile corner, so the
            // diamonds close only where four tiles meet. At x = 100, y = 12 it is 28 + 12 = 40,
            // the middle of the gold line.
            if (MathF.Abs(u - 40) < 3) cc = Mix(cc, Hex("#a0783a"), 0.5f);
            if (MathF.Abs(u - 48) < 1.5f) cc = Mix(cc, Hex("#2a1218"), 0.6f);
            return cc;
        });
    }

    static void HouseWall(Canvas c)
    {
        // Top of an interior wall: plaster cap with a painted stripe.
        var col = Hex("#5d5a55");
        c.FillAll((x, y, _) =>
        {
            var cc = Shade(col, 0.88f + 0.14f * TN(x, y, 8, 61));
            if (y < 10) cc = Shade(Hex("#8a857c"), 1.0f - y / 40f);
            if (y > 54 && y < 74) cc = Mix(cc, Hex("#6b4a3a"), 0.6f);
            if (y > N - 14) cc = Shade(cc, 0.7f);
            return cc;
        });
    }
}
