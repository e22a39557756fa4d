/*
 * Registers the level props as sprites and holds the drawing code for each. Add hands every sprite
 * to one of the helpers Repeat, Slice or Ground, or adds it directly; the helpers work out the
 * canvas size, wrap the drawing in a callback and record a PropLayout in a shared static table.
 * TryGetLayout reads that table and triggers the sprite definitions first if it is still empty.
 * The drawings work in pixels from the canvas's top-left corner and paint from back to front, so
 * the order of their calls matters. Random details use fixed seeds, so a sprite comes out the same
 * each time it is drawn.
 */
using System.Numerics;
using static Deadwall.Art.Ink;

namespace Deadwall.Art;

/// <summary>How a level map lays a prop sprite over the cells of a decoration.</summary>
public enum PropMode
{
    /// <summary>The whole sprite once per cell of the run (crates, barrels, bushes); variants picked per cell.</summary>
    Repeat,
    /// <summary>Nine-slice over the merged box; edges and middle repeat whole tiles (shelves, counters, sofas).</summary>
    Slice,
    /// <summary>Nine-slice over the merged box with a stretched middle (beds, bathtubs, desks).</summary>
    SliceStretch,
    /// <summary>
    /// A floor overlay laid cell by cell from a 2 x 2 cell patch: each quarter of a cell takes the
    /// patch's edge where its neighbour is different ground, its middle where it is the same.
    /// </summary>
    Ground,
}

/// <summary>
/// Layout of a prop sprite: the mode, the margin in pixels that the drawing spills outside its
/// cells (outline, shadow, fringe), whether a ground covers the floor entirely, and the variants
/// a repeated prop picks from (the first is the prop's own name).
/// </summary>
public sealed record PropLayout(PropMode mode, int margin, bool opaque = false, string[]? variants = null);

/// <summary>
/// Level props in the tiles' three-quarter view: the top face lit from the top-left, a darker
/// front face at the bottom of the cell, an ink outline and a soft shadow down and to the right.
/// Storage hall: racks, crates, drums, a workbench, filing cabinets, hazard paint, oil. House:
/// sofa, tables, wardrobes, TV cabinet, counter, beds, bathtub, bushes, flower beds, rug, grass.
/// The spawn holes are floor decals.
/// </summary>
public static class PropArt
{
    /// <summary>
    /// N is the side of one map cell in sprite pixels and M the margin around repeated and sliced
    /// props. The patterns rely on N being 128: steps of 16, 32 and 64 px divide it evenly, and
    /// several drawings write 64 for half a cell.
    /// </summary>
    const int N = 128, M = 16;

    /// <summary>
    /// Filled only as a side effect of Add, through the three helpers. Names are compared by
    /// ordinal, so case matters, and registering a name again replaces its entry.
    /// </summary>
    static readonly Dictionary<string, PropLayout> layouts = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns false with a null layout for a null or unregistered name, so callers must test the
    /// result before using the layout.
    /// </summary>
    public static bool TryGetLayout(string? name, out PropLayout layout)
    {
        layout = null!;
        if (name == null) return false;
        if (layouts.Count == 0) _ = GameArt.Definitions; // defining the sprites registers the layouts
        return layouts.TryGetValue(name, out layout!);
    }

    static readonly Vector4 Steel = Hex("#4b525c"), SteelDark = Hex("#2c3037"), RackBlue = Hex("#3f6a9a"), RackOrange = Hex("#e08a2a");
    static readonly Vector4 Cardboard = Hex("#a8804d"), Wood = Hex("#8a6440"), WoodDark = Hex("#5a3e26");

    /// <summary>
    /// Border numbers fit the drawings when read as side, bottom, side, top, each including the
    /// margin M. The wardrobe's second number is M + 48, its 46 px front plus the 2 px gap beneath;
    /// the bed's last is M + 120, which reaches down to where the quilt begins. Changing a front's
    /// height or an end's width in a drawing means changing its border here too.
    /// </summary>
    public static void Add(List<SpriteDef> list)
    {
        // Storage hall.
        Slice(list, SpriteNames.PropShelf, 3 * N + 28, N, new Vector4(M + 14, M + 34, M + 14, M + 10), false, Shelf);
        // The two arrays are matched by index, and the first variant carries the prop's own name.
        Repeat(list, SpriteNames.PropCrate, new[] { SpriteNames.PropCrate, "Prop_Crate_2", "Prop_Crate_3" }, new Action<Canvas>[] { c => Crate(c, 0), c => Crate(c, 1), c => Carton(c) });
        Repeat(list, SpriteNames.PropBarrel, new[] { SpriteNames.PropBarrel, "Prop_Barrel_2" }, new Action<Canvas>[] { c => Drum(c, Hex("#a8342c"), true), c => Drum(c, Hex("#2f5e8a"), false) });
        Slice(list, SpriteNames.PropDesk, 2 * N, 2 * N, new Vector4(M + 30, M + 40, M + 30, M + 30), true, Desk);
        Repeat(list, SpriteNames.PropCabinet, new[] { SpriteNames.PropCabinet }, new Action<Canvas>[] { Cabinet });
        // The number is the margin for drawing outside the patch. Only grass and flower beds ask
        // for one, and only grass is marked as covering the floor entirely.
        Ground(list, SpriteNames.PropHazard, 0, false, Hazard);
        Ground(list, SpriteNames.PropOilStain, 0, false, OilStain);
        // House.
        Ground(list, SpriteNames.PropGrass, 10, true, Grass);
        Ground(list, SpriteNames.PropFlowerBed, 4, false, FlowerBed);
        Ground(list, SpriteNames.PropRug, 0, false, Rug);
        Repeat(list, SpriteNames.PropBush, new[] { SpriteNames.PropBush, "Prop_Bush_2" }, new Action<Canvas>[] { c => Bush(c, 5), c => Bush(c, 9) });
        // The width is the two 24 px arms plus exactly one cell, so the repeating middle is one
        // cell wide and holds one cushion. Table, wardrobe and counter follow the same sum with
        // their own end widths.
        Slice(list, SpriteNames.PropSofa, N + 48, N, new Vector4(M + 24, M + 24, M + 24, M + 40), false, Sofa);
        Slice(list, SpriteNames.PropTable, N + 20, N, new Vector4(M + 10, M + 26, M + 10, M + 10), false, Table);
        Slice(list, SpriteNames.PropWardrobe, N + 16, N, new Vector4(M + 8, M + 48, M + 8, M + 10), false, Wardrobe);
        Slice(list, SpriteNames.PropTVCabinet, 2 * N, 2 * N, new Vector4(M + 30, M + 44, M + 30, M + 40), true, TVCabinet);
        Slice(list, SpriteNames.PropCounter, N + 16, N, new Vector4(M + 8, M + 44, M + 8, M + 10), false, Counter);
        Slice(list, SpriteNames.PropBed, 3 * N, 3 * N, new Vector4(M + 26, M + 34, M + 26, M + 120), true, Bed);
        Slice(list, SpriteNames.PropBathtub, 4 * N, 2 * N, new Vector4(M + 40, M + 46, M + 40, M + 36), true, Bathtub);
        // Soft shade laid along the foot of walls: alpha falls off along y (V) or x (H).
        list.Add(new SpriteDef(SpriteNames.EdgeShadeV, 16, 64, new Vector2(0.5f, 0.5f), c => c.FillAll((x, y, _) => new Vector4(0, 0, 0, MathF.Pow(1 - y / 64f, 1.8f)))));
        // The divisor equals the sprite's 64 px width and has to stay equal to it: a larger x
        // would make the base negative, and a fractional power of that is NaN. Alpha starts at 1
        // and is about 0.29 halfway, at x = 32.
        list.Add(new SpriteDef(SpriteNames.EdgeShadeH, 64, 16, new Vector2(0.5f, 0.5f), c => c.FillAll((x, y, _) => new Vector4(0, 0, 0, MathF.Pow(1 - x / 64f, 1.8f)))));
        // Spawn holes.
        list.Add(new SpriteDef(SpriteNames.SpawnHatch, N + 2 * M, N + 2 * M, new Vector2(0.5f, 0.5f), Hatch));
        // The edge shades and spawn holes are added without a layout, so TryGetLayout reports
        // false for them.
        list.Add(new SpriteDef(SpriteNames.SpawnGrave, N + 2 * M, N + 2 * M, new Vector2(0.5f, 0.5f), Grave));
    }

    /// <summary>
    /// Registers one sprite per variant. Every variant's layout holds the full list, so looking up
    /// any of the names leads to the same set of choices. The draws array must be at least as long
    /// as variants.
    /// </summary>
    static void Repeat(List<SpriteDef> list, string name, string[] variants, Action<Canvas>[] draws)
    {
        for (int i = 0; i < variants.Length; i++)
        {
            list.Add(new SpriteDef(variants[i], N + 2 * M, N + 2 * M, new Vector2(0.5f, 0.5f), draws[i]));
            layouts[variants[i]] = new PropLayout(PropMode.Repeat, M, variants: variants);
        }
        // Makes the prop's own name resolvable even if it were missing from the variants.
        layouts[name] = new PropLayout(PropMode.Repeat, M, variants: variants);
    }

    /// <summary>
    /// The callback passes the drawing a box already moved in by M, so a drawing takes its corners
    /// from the box and never from the canvas size. For the wardrobe, w = 144 and h = 128 give a
    /// 176 x 160 canvas and a box from (16, 16) to (160, 144).
    /// </summary>
    static void Slice(List<SpriteDef> list, string name, int w, int h, Vector4 border, bool stretch, Action<Canvas, Box> draw)
    {
        list.Add(new SpriteDef(name, w + 2 * M, h + 2 * M, new Vector2(0.5f, 0.5f), c => draw(c, new Box(M, M, M + w, M + h)), border));
        layouts[name] = new PropLayout(stretch ? PropMode.SliceStretch : PropMode.Slice, M);
    }

    /// <summary>
    /// The canvas is two cells square plus the margin on both sides: 256 px for a rug, 276 px for
    /// grass with its margin of 10. The margin goes to the drawing so that it can subtract it and
    /// work in patch coordinates.
    /// </summary>
    static void Ground(List<SpriteDef> list, string name, int margin, bool opaque, Action<Canvas, int> draw)
    {
        list.Add(new SpriteDef(name, 2 * N + 2 * margin, 2 * N + 2 * margin, new Vector2(0.5f, 0.5f), c => draw(c, margin)));
        layouts[name] = new PropLayout(PropMode.Ground, margin, opaque);
    }

    // ---------------- shared pieces ----------------

    /// <summary>Ink outline and a soft shadow cast down and to the right onto the floor.</summary>
    static void Finish(Canvas c, float shadow = 0.5f)
    {
        // Neither call takes a shape, so both work from what the canvas already holds; Finish
        // therefore has to come last in a drawing. Ground overlays and spawn holes skip it because
        // they lie flat on the floor.
        c.Outline(2.5f, Style.Ink);
        c.Shadow(10, 5, 8, new Vector4(0, 0, 0, shadow));
    }

    /// <summary>
    /// A box in three-quarter view inside (x0, y0)-(x1, y1): the top face above, the front face of
    /// <paramref name="front"/> pixels below it. Returns the top face's shape.
    /// </summary>
    static Shape Block(Canvas c, float x0, float y0, float x1, float y1, float front, Vector4 top, Vector4 side, float r = 6,
        Func<float, float, Vector4, Vector4>? texture = null)
    {
        // The front is painted as the whole box first and the top face is laid over it, so only
        // the lowest strip of the side colour stays visible.
        var whole = new RoundRect(x0, y0, x1, y1, r);
        // The edges are given in falling order, so the front is darkest at the floor, 0.8, and
        // rises to 1.05 where it meets the top face.
        c.Fill(whole, (x, y, d) => Shade(side, 0.8f + 0.25f * Smooth(y1, y1 - front, y)));
        c.Fill(whole.Grow(-0.75f).Ring(1.5f), Style.InkSoft);
        var face = new RoundRect(x0, y0, x1, y1 - front, r);
        var body = Body(top, face.Bounds, 0.2f, 0.16f, 6);
        c.Fill(face, (x, y, d) =>
        {
            // The texture receives the colour after lighting, so it should scale or tint that
            // colour; returning a fixed one would lose the shading.
            var col = body(x, y, d);
            return texture != null ? texture(x, y, col) : col;
        });
        c.Fill(face.Grow(-0.75f).Ring(1.5f), Style.InkSoft);
        // A thin highlight along the back edge, kept 4 px clear of the rounded corners.
        c.Fill(new RoundRect(x0 + 4, y0 + 2, x1 - 4, y0 + 4, 1), new Vector4(1, 1, 1, 0.16f), Blend.Atop);
        return face;
    }

    /// <summary>
    /// Measures noise in cells: one map cell spans exactly period lattice cells, so the pattern
    /// repeats every 128 px at any whole period. With period 8, one lattice cell is 16 px wide.
    /// </summary>
    static float TNx(float x, float y, int period, int seed) => TileFbm(x / N * period, y / N * period, period, seed);

    /// <summary>
    /// Boards running along x, <paramref name="rowH"/> apart from v = 0. The grain repeats every
    /// cell along x and the joints fall on the tile's edges, so a sliced middle tiles cleanly.
    /// </summary>
    static Vector4 WoodRows(float u, float v, float rowH, Vector4 col, int seed)
    {
        // Floor rather than a cast keeps rows the same height for negative v, which occurs above
        // the first joint in the tables and wardrobes that start their rows below the box's top.
        float row = MathF.Floor(v / rowH);
        float w = v - row * rowH;
        // The noise's second coordinate depends only on the row, so the grain changes along a
        // board and not across it. Masking with 7 brings the same grain back after eight rows,
        // while the hash still gives each row its own slight tone.
        var cc = Shade(col, 0.86f + 0.22f * TNx(u, ((int)row & 7) * 16, 2, seed) + 0.05f * Hash((int)row, 0, seed));
        // The first 1.5 px of a row are the dark joint to the board above.
        return w < 1.5f ? Shade(cc, 0.55f) : cc;
    }

    // ---------------- storage hall ----------------

    static void Shelf(Canvas c, Box b)
    {
        // A pallet rack: blue uprights at the ends, orange beams along the front, goods on top.
        float x0 = b.x0, x1 = b.x1, y0 = b.y0 + 4, y1 = b.y1 - 2;
        // Height of the open front; the deck, the lower level and the beams are all placed from
        // it.
        float front = 30;
        c.Fill(new RoundRect(x0 + 2, y0, x1 - 2, y1, 4), SteelDark);
        // Deck mesh on the top level.
        c.Fill(new RoundRect(x0 + 4, y0 + 2, x1 - 4, y1 - front, 3), (x, y, d) =>
        {
            // A wire every 16 px, eight to a cell. Counting from M keeps the mesh in step when the
            // middle repeats, because the middle is a whole number of cells wide.
            float u = (x - M) % 16, v = (y - y0) % 16;
            var col = Shade(Steel, 0.8f + 0.1f * Hash((int)x / 3, (int)y / 3, 3));
            return u < 2 || v < 2 ? Shade(col, 0.6f) : col;
        });
        // Lower level seen through the front: boxes in shadow.
        var lower = new RoundRect(x0 + 4, y1 - front, x1 - 4, y1 - 2, 2);
        // The dark backing goes down before the boxes, so the gaps between them look deep.
        c.Fill(lower, Hex("#1a1c20"));
        for (int s = 0; s < 3; s++)
        {
            // Bays begin after the 14 px end post and are one cell apart, which puts a full bay in
            // each cell of the repeating middle.
            float sx = M + 14 + s * N;
            // Each bay has its own seed, so changing how one bay is filled leaves the others as
            // they were.
            var rng = new Random(11 + s);
            float x = sx + 8;
            while (x < sx + N - 24)
            {
                float w = 22 + (float)rng.NextDouble() * 18;
                // A box that would pass the bay's right limit ends the row, even if a narrower one
                // could still fit. Widths run from 22 to 40 px, with 4 px between boxes.
                if (x + w > sx + N - 6) break;
                // Cutting the box with the lower level's shape keeps it inside the opening.
                c.Fill(new RoundRect(x, y1 - front + 6, x + w, y1 - 3, 2) & lower, Shade(Cardboard, 0.45f + 0.1f * (float)rng.NextDouble()));
                x += w + 4;
            }
        }
        // Goods on the top level, different in each of the three bays.
        for (int s = 0; s < 3; s++)
        {
            // Uses the same bay origin as the lower level, so goods above and below line up.
            float sx = M + 14 + s * N;
            var rng = new Random(31 + s * 7);
            switch (s)
            {
                case 0:
                    // The three cartons share one generator, so their order decides which shade
                    // and label each one gets.
                    Carton(c, sx + 8, y0 + 10, sx + 58, y1 - front - 10, rng);
                    Carton(c, sx + 64, y0 + 8, sx + 120, y0 + 46, rng);
                    Carton(c, sx + 68, y0 + 50, sx + 116, y1 - front - 8, rng);
                    break;
                case 1:
                    Wrapped(c, sx + 8, y0 + 8, sx + 120, y1 - front - 8);
                    break;
                default:
                    for (int i = 0; i < 3; i++) Bin(c, sx + 8 + i * 38, y0 + 12, sx + 42 + i * 38, y1 - front - 10, i == 1 ? Hex("#3a8a5a") : Hex("#2f6a9e"));
                    break;
            }
        }
        // Beams and uprights.
        var beam = new RoundRect(x0 + 2, y1 - front - 6, x1 - 2, y1 - front + 4, 2);
        c.Fill(beam, Linear(new Vector2(0, y1 - front - 6), Lighten(RackOrange, 0.25f), new Vector2(0, y1 - front + 4), Shade(RackOrange, 0.7f)));
        c.Fill(beam.Grow(-0.6f).Ring(1.2f), Style.InkSoft);
        c.Fill(new RoundRect(x0 + 2, y1 - 8, x1 - 2, y1 - 1, 2), Shade(RackOrange, 0.6f));
        // Each post is 12 px wide and 2 px in from the end, so it fits in the 14 px that slicing
        // keeps fixed, and a long rack shows posts only at its two ends. They are drawn after the
        // beams in order to cross in front of them.
        foreach (float ux in new[] { x0 + 2, x1 - 14 })
        {
            var post = new RoundRect(ux, y0, ux + 12, y1, 2);
            Style.Part(c, post, RackBlue, 1.5f);
            for (float py = y0 + 10; py < y1 - 6; py += 12) c.Fill(new Circle(ux + 6, py, 1.8f), Hex("#16202c"));
        }
        Finish(c, 0.55f);
    }

    /// <summary>
    /// Takes one random number for the shade and a second for the label, which appears on about six
    /// cartons in ten. An extra draw here would change the cartons that follow from the same
    /// generator.
    /// </summary>
    static void Carton(Canvas c, float x0, float y0, float x1, float y1, Random rng)
    {
        var col = Shade(Cardboard, 0.85f + 0.25f * (float)rng.NextDouble());
        var box = new RoundRect(x0, y0, x1, y1, 3);
        Style.Part(c, box, col, 1.5f, 0.25f, 5);
        float cx = (x0 + x1) * 0.5f;
        c.Fill(new RoundRect(cx - 3, y0 + 1, cx + 3, y1 - 1, 0), Hex("#c9b48a", 0.8f));
        if (rng.NextDouble() < 0.6) c.Fill(new RoundRect(x0 + 5, y1 - 12, x0 + 17, y1 - 5, 1), Hex("#f0ead8", 0.85f));
    }

    static void Wrapped(Canvas c, float x0, float y0, float x1, float y1)
    {
        // A shrink-wrapped pallet load: pale film over stacked boxes.
        var load = new RoundRect(x0, y0, x1, y1, 6);
        Style.Part(c, load, Hex("#8a7a62"), 1.5f);
        // The joints between the wrapped boxes go on before the film, so they show through it.
        for (float x = x0 + 28; x < x1 - 4; x += 28) c.Fill(new RoundRect(x - 1, y0 + 2, x + 1, y1 - 2, 0), Hex("#2a2418", 0.5f));
        c.Fill(new RoundRect(x0 + 2, (y0 + y1) * 0.5f - 1, x1 - 2, (y0 + y1) * 0.5f + 1, 0), Hex("#2a2418", 0.5f));
        // The sine varies the film's opacity between 0.16 and 0.40 in slanting bands, which reads
        // as folds in the plastic.
        c.Fill(load, (x, y, d) => new Vector4(0.85f, 0.9f, 0.95f, 0.28f + 0.12f * MathF.Sin((x + y * 0.4f) * 0.09f)), Blend.Atop);
        c.Fill(new Capsule(x0 + 10, y0 + 8, x1 - 30, y0 + 12, 2), new Vector4(1, 1, 1, 0.35f), Blend.Atop);
    }

    static void Bin(Canvas c, float x0, float y0, float x1, float y1, Vector4 col)
    {
        var bin = new RoundRect(x0, y0, x1, y1, 4);
        Style.Part(c, bin, col, 1.5f);
        // The darkened inner rectangle leaves a 5 px wall in the bin's own colour, so the bin
        // looks hollow.
        c.Fill(new RoundRect(x0 + 5, y0 + 5, x1 - 5, y1 - 5, 3), Shade(col, 0.55f));
        c.Fill(new RoundRect(x0 + 8, y1 - 14, x1 - 8, y1 - 8, 1), Hex("#e8e4d8", 0.8f));
    }

    static void Crate(Canvas c, int variant)
    {
        var wood = variant == 0 ? Hex("#a0763f") : Hex("#8c6a3a");
        float x0 = M + 6, y0 = M + 4, x1 = M + N - 6, y1 = M + N - 4;
        var top = Block(c, x0, y0, x1, y1, 26, wood, Shade(wood, 0.62f), 5, (x, y, col) =>
        {
            // Planks are 24 px deep, counted from the crate's back edge.
            float row = MathF.Floor((y - y0) / 24f);
            float v = (y - y0) - row * 24;
            // Noise runs ten times faster across the plank than along it, which stretches it into
            // grain. Shifting x by 5 per row stops the grain from continuing over a joint.
            var cc = Shade(col, 0.86f + 0.26f * Fbm(x * 0.04f + row * 5, y * 0.4f, 21 + variant));
            return v < 1.6f ? Shade(cc, 0.5f) : cc;
        });
        // Frame and brace on the lid.
        var lid = new RoundRect(x0, y0, x1, y1 - 26, 5);
        var frame = lid - lid.Grow(-11);
        // The frame is what remains after taking the lid, shrunk by 11 px, out of the full lid.
        Style.Part(c, frame & lid, Shade(wood, 0.92f), 1.2f);
        // The two variants differ in the sign of the brace's tilt, so neighbouring crates lean
        // opposite ways.
        var brace = variant == 0 ? new RoundRect(x0, (y0 + y1 - 26) * 0.5f - 6, x1, (y0 + y1 - 26) * 0.5f + 6, 2, -36) : new RoundRect(x0, (y0 + y1 - 26) * 0.5f - 6, x1, (y0 + y1 - 26) * 0.5f + 6, 2, 36);
        // The brace is as wide as the whole crate before tilting, so it is cut to the lid less 6
        // px to keep its ends inside.
        Style.Part(c, brace & lid.Grow(-6), Shade(wood, 0.95f), 1.2f);
        // Front planks and a stencil.
        for (float x = x0 + 26; x < x1 - 10; x += 26) c.Fill(new RoundRect(x - 1, y1 - 25, x + 1, y1 - 2, 0), Hex("#2a1c10", 0.55f));
        if (variant == 1)
        {
            c.Fill(new RoundRect(x0 + 36, y1 - 20, x1 - 36, y1 - 8, 1), Hex("#1d1d1a", 0.55f));
        }
        // The lid ends 26 px above the bottom, so y1 - 32 puts the lower nails 6 px in from its
        // edge, like the upper pair.
        foreach (var (x, y) in new[] { (x0 + 6, y0 + 6), (x1 - 6, y0 + 6), (x0 + 6, y1 - 32), (x1 - 6, y1 - 32) })
            c.Fill(new Circle(x, y, 2.2f), Hex("#3a3a3a"));
        Finish(c);
    }

    static void Carton(Canvas c)
    {
        // Two cardboard boxes stacked on a low pallet.
        float x0 = M + 6, y0 = M + 6, x1 = M + N - 6, y1 = M + N - 4;
        // The pallet is drawn first. The box ends 14 px above the pallet's lower edge, so only
        // that strip of it remains visible.
        Block(c, x0, y1 - 22, x1, y1, 12, Hex("#7a5a36"), Hex("#4e3822"), 3);
        Block(c, x0 + 4, y0, x1 - 4, y1 - 14, 24, Cardboard, Shade(Cardboard, 0.65f), 4);
        float cx = (x0 + x1) * 0.5f;
        // The box's top face ends at y1 - 38, where its front begins. The tape stops 2 px before
        // that line; the label and the printed triangle lie below it, on the front.
        c.Fill(new RoundRect(cx - 5, y0 + 1, cx + 5, y1 - 40, 0), Hex("#d1bd90", 0.9f));
        c.Fill(new RoundRect(x0 + 14, y1 - 36, x0 + 40, y1 - 22, 1), Hex("#f2ecd8", 0.9f));
        c.Fill(new Polygon(x1 - 30, y1 - 34, x1 - 18, y1 - 34, x1 - 24, y1 - 24), Hex("#1d1d1a", 0.6f));
        Finish(c);
    }

    static void Drum(Canvas c, Vector4 col, bool hazard)
    {
        // An oil drum from above and a little in front: lid ellipse over the body.
        float cx = M + N / 2f, top = M + 44, r = 50;
        // The body starts at the lid's centre line, because the lid ellipse drawn later hides its
        // square upper end.
        var body = new RoundRect(cx - r, top, cx + r, M + N - 4, 14);
        c.Fill(body, (x, y, d) =>
        {
            float t = (x - (cx - r)) / (2 * r);
            // Light across the cylinder: the factor is 0.55 at the left edge, about 1.03 in the
            // middle and 0.30 at the right, so the drum looks round and lit from the left.
            float f = 0.55f + 0.6f * MathF.Sin(t * MathF.PI) - 0.25f * t;
            return Shade(col, f);
        });
        for (int i = 0; i < 2; i++)
        {
            float ry = top + 26 + i * 26;
            // Subtracting the same ellipse raised by 4 px leaves a thin crescent along the lower
            // arc, which follows the curve of the drum as a pressed ring.
            c.Fill(new Ellipse(cx, ry, r, 10) - new Ellipse(cx, ry - 4, r, 10), Shade(col, 0.5f));
        }
        // The body's outline comes before the lid, so the lid covers the part that would run
        // across it.
        c.Fill(body.Grow(-0.75f).Ring(1.5f), Style.InkSoft);
        var lid = new Ellipse(cx, top, r, 34);
        c.Fill(lid, Body(Lighten(col, 0.1f), lid.Bounds, 0.3f, 0.25f, 6));
        c.Fill(new Ellipse(cx, top, r - 7, 27).Ring(2.5f), Shade(col, 0.6f));
        c.Fill(new Circle(cx + 18, top - 6, 6), Shade(col, 0.45f));
        c.Fill(new Circle(cx + 18, top - 6, 3), Hex("#111"));
        c.Fill(new Circle(cx - 22, top + 8, 4), Shade(col, 0.45f));
        c.Fill(lid.Grow(-0.75f).Ring(1.5f), Style.InkSoft);
        c.Fill(new Ellipse(cx - 14, top - 14, 22, 6, -8), new Vector4(1, 1, 1, 0.22f), Blend.Atop);
        if (hazard)
        {
            var tri = Polygon.Star(cx, top + 58, 3, 15, 15);
            // A dark copy grown by 2 px sits under the yellow one and gives the sign its border.
            c.Fill(tri.Grow(2), Hex("#1a1a1a"));
            c.Fill(tri, Hex("#f2c230"));
            c.Fill(new RoundRect(cx - 1.5f, top + 52, cx + 1.5f, top + 62, 1), Hex("#1a1a1a"));
        }
        else c.Fill(new RoundRect(cx - 26, top + 50, cx + 26, top + 66, 2), Hex("#e8e4d8", 0.85f));
        Finish(c);
    }

    static void Desk(Canvas c, Box b)
    {
        // A steel workbench with a monitor, papers, a mug and a lamp.
        float x0 = b.x0 + 4, y0 = b.y0 + 6, x1 = b.x1 - 4, y1 = b.y1 - 4;
        // Hashing coordinates divided by two gives 2 px blocks of slightly different brightness, a
        // fine speckle on the metal.
        var top = Block(c, x0, y0, x1, y1, 30, Hex("#6b7480"), Hex("#3a4048"), 6, (x, y, col) => Shade(col, 0.95f + 0.08f * Hash((int)x / 2, (int)y / 2, 5)));
        // Drawers on the front.
        for (int i = 0; i < 3; i++)
        {
            // Three 66 px drawers with 10 px gaps span x0 + 14 to x0 + 232 on a top 248 px wide.
            // They stand within the 30 px front.
            float dx = x0 + 14 + i * 76;
            c.Fill(new RoundRect(dx, y1 - 26, dx + 66, y1 - 6, 2), Hex("#2e333a"));
            c.Fill(new RoundRect(dx + 24, y1 - 18, dx + 42, y1 - 14, 1.5f), Hex("#9aa3ad"));
        }
        // Monitor and keyboard.
        Style.Part(c, new RoundRect(x0 + 60, y0 + 14, x0 + 150, y0 + 30, 3), Hex("#22252a"), 1.5f);
        c.Fill(new RoundRect(x0 + 64, y0 + 17, x0 + 146, y0 + 22, 1), Hex("#5ad1ff", 0.6f));
        Style.Part(c, new RoundRect(x0 + 98, y0 + 30, x0 + 112, y0 + 42, 2), Hex("#2a2d33"), 1.2f);
        Style.Part(c, new RoundRect(x0 + 70, y0 + 56, x0 + 140, y0 + 76, 3), Hex("#30343a"), 1.2f);
        for (int k = 0; k < 4; k++) c.Fill(new RoundRect(x0 + 74, y0 + 59 + k * 4, x0 + 136, y0 + 60.5f + k * 4, 0.5f), Hex("#555b63"));
        // Papers, a clipboard and a mug.
        Style.Part(c, new RoundRect(x0 + 168, y0 + 20, x0 + 214, y0 + 80, 2, 12), Hex("#e8e4d8"), 1.2f);
        Style.Part(c, new RoundRect(x0 + 176, y0 + 30, x0 + 222, y0 + 90, 2, -6), Hex("#f4f1e8"), 1.2f);
        for (int k = 0; k < 5; k++) c.Fill(new RoundRect(x0 + 184, y0 + 44 + k * 8, x0 + 212, y0 + 45.5f + k * 8, 0.5f, -6), Hex("#8a8a8a"));
        Style.Part(c, new Circle(x0 + 30, y0 + 70, 11), Hex("#c2473a"), 1.5f);
        c.Fill(new Circle(x0 + 30, y0 + 70, 7), Hex("#2a1a12"));
        Style.Part(c, new RoundRect(x0 + 18, y0 + 120, x0 + 86, y0 + 160, 3, -8), Hex("#c8a25a"), 1.2f);
        c.Fill(new RoundRect(x0 + 40, y0 + 116, x0 + 62, y0 + 124, 2, -8), Hex("#9aa3ad"));
        // A desk lamp's pool of light.
        c.Fill(new Circle(x0 + 196, y0 + 140, 34), (x, y, d) => new Vector4(1, 0.95f, 0.75f, 0.18f * Smooth(0, 30, -d)), Blend.Atop);
        // The lamp head is drawn after its pool of light, so the glow does not tint it.
        Style.Part(c, new Circle(x0 + 206, y0 + 126, 12), Hex("#3a6a5a"), 1.5f);
        Finish(c);
    }

    static void Cabinet(Canvas c)
    {
        // A grey filing cabinet: metal top, two drawers on the front.
        float x0 = M + 12, y0 = M + 4, x1 = M + N - 12, y1 = M + N - 4;
        var metal = Hex("#6a7682");
        // The sine of y gives faint horizontal bands about 8 px apart, like brushed metal.
        Block(c, x0, y0, x1, y1, 44, metal, Shade(metal, 0.7f), 5, (x, y, col) => Shade(col, 0.96f + 0.06f * MathF.Sin(y * 0.8f)));
        for (int i = 0; i < 2; i++)
        {
            // Two 16 px drawers, 20 px apart, fill the 44 px front and leave a rim above and
            // below.
            float dy = y1 - 42 + i * 20;
            c.Fill(new RoundRect(x0 + 6, dy + 2, x1 - 6, dy + 18, 2), Shade(metal, 0.55f));
            c.Fill(new RoundRect(x0 + 36, dy + 7, x1 - 36, dy + 11, 1.5f), Hex("#c2c8cf"));
            c.Fill(new RoundRect(x0 + 12, dy + 6, x0 + 26, dy + 13, 1), Hex("#e8e4d8", 0.85f));
        }
        // A stack of folders on top.
        Style.Part(c, new RoundRect(x0 + 14, y0 + 14, x0 + 60, y0 + 52, 2, -8), Hex("#c8a25a"), 1.2f);
        Style.Part(c, new RoundRect(x0 + 20, y0 + 18, x0 + 66, y0 + 56, 2, 4), Hex("#5f86b3"), 1.2f);
        Finish(c);
    }

    // ---------------- ground overlays ----------------
    // A ground patch is 2 x 2 cells; inside, the pattern repeats every cell in the coordinates
    // u, v of the patch, and the effect of the edge stays within 64 px of it.

    static Shape Patch(int margin, float inset, float radius) => new RoundRect(margin + inset, margin + inset, margin + 2 * N - inset, margin + 2 * N - inset, radius);

    static void Hazard(Canvas c, int m)
    {
        // The 18 px inset leaves bare floor around the paint, so the patch needs no margin.
        var band = Patch(m, 18, 6);
        c.Fill(band, (x, y, d) =>
        {
            float u = x - m, v = y - m;
            // Stripes run diagonally because u + v is constant along them. s covers 0..2 in every
            // 64 px: a sum of 20 gives 0.625, yellow, and 40 gives 1.25, black. Since 64 divides a
            // cell, the stripes meet across cells.
            float s = ((u + v) % 64f) / 32f;
            var col = s < 1 ? Hex("#c99a2a") : Hex("#1c1d1f");
            // Worn paint: the concrete shows through in scuffs.
            float wear = TNx(u, v, 8, 41) * 0.7f + Hash((int)u, (int)v, 43) * 0.3f;
            // Where the wear is high, the paint keeps only 0.35 opacity, so the floor beneath
            // shows; the colour itself is not replaced.
            float a = wear > 0.64f ? 0.35f : 0.9f;
            // The last 2.5 px fade out, which softens the edge of the band.
            return Alpha(Shade(col, 0.8f + 0.2f * TNx(u, v, 4, 45)), a * Smooth(0, 2.5f, -d));
        });
        c.Fill(band.Grow(-1).Ring(2), Hex("#0e0f11", 0.5f));
    }

    static void OilStain(Canvas c, int m)
    {
        var pool = Patch(m, 14, 40);
        c.Fill(pool, (x, y, d) =>
        {
            float u = x - m, v = y - m;
            // The noise moves the distance to the edge by up to 4 px either way before the 22 px
            // fade, so the shoreline wanders instead of following the rounded rectangle.
            float edge = Smooth(0, 22, -d + 8 * (TNx(u, v, 4, 51) - 0.5f));
            float n = TNx(u, v, 8, 53);
            var col = new Vector4(0.05f, 0.05f, 0.06f, 0.55f * edge * (0.75f + 0.25f * n));
            // An oily sheen where the film is thick.
            float sheen = MathF.Max(0, MathF.Sin((u * 0.05f + v * 0.03f + n * 4f) * 2.4f));
            // The sheen adds most to blue and least to green, a violet tint. Multiplying by edge
            // makes it die out with the film, and alpha is left as it was.
            col.X += 0.1f * sheen * edge; col.Y += 0.06f * sheen * edge; col.Z += 0.16f * sheen * edge;
            return col;
        });
    }

    static void Grass(Canvas c, int m)
    {
        var deep = Hex("#263f20"); var light = Hex("#44693a");
        var lawn = Patch(m, 0, 10);
        // The lawn fills the patch with no inset and stays opaque inside, as its layout promises.
        c.Fill(lawn, (x, y, d) =>
        {
            float u = x - m, v = y - m;
            float n = TNx(u, v, 4, 61), fine = TNx(u, v, 16, 63);
            var col = Mix(deep, light, 0.25f + 0.5f * n + 0.2f * fine);
            // Dividing only v by 3 makes each hashed block one pixel wide and three high, like a
            // blade. About a tenth are lightened and a twelfth darkened.
            float blade = Hash((int)u, (int)(v / 3), 65);
            if (blade > 0.9f) col = Lighten(col, 0.12f);
            else if (blade < 0.08f) col = Shade(col, 0.8f);
            // A darker rim where the lawn meets paving.
            return Shade(col, 0.78f + 0.22f * Smooth(0, 10, -d));
        });
        // Tufts spilling over the edge.
        var rng = new Random(67);
        for (int i = 0; i < 90; i++)
        {
            // One random number picks both side and position: the whole part is the side, the
            // fraction the distance along it. For example, t = 1.25 means the bottom edge, 64 px
            // from its left end.
            float t = (float)rng.NextDouble() * 4;
            int side = (int)t; float along = m + (t - side) * 2 * N;
            float ox, oy, dx, dy;
            switch (side)
            {
                case 0: ox = along; oy = m + 2; dx = 0; dy = -1; break;
                case 1: ox = along; oy = m + 2 * N - 2; dx = 0; dy = 1; break;
                case 2: ox = m + 2; oy = along; dx = -1; dy = 0; break;
                default: ox = m + 2 * N - 2; oy = along; dx = 1; dy = 0; break;
            }
            // Tufts start 2 px inside the edge and are at most m + 2 px long, so their tips reach
            // no further out than the margin. With m = 10 the length runs from 5 to 12 px.
            float len = 5 + (float)rng.NextDouble() * (m - 3);
            // Sideways lean of up to 3 px, applied at right angles to the tuft's direction.
            float lean = ((float)rng.NextDouble() - 0.5f) * 6;
            c.Fill(new Capsule(ox, oy, ox + dx * len + dy * lean + dx * 0, oy + dy * len + dx * lean, 1.8f, 0.5f), Mix(deep, light, (float)rng.NextDouble() * 0.6f));
        }
        // Clover and small flowers scattered, away from the edge so the middle tiles cleanly.
        for (int i = 0; i < 14; i++)
        {
            // Both coordinates are drawn before the test below, so a skipped detail still uses up
            // its two numbers.
            float x = m + 20 + (float)rng.NextDouble() * (2 * N - 40), y = m + 20 + (float)rng.NextDouble() * (2 * N - 40);
            if (NearQuarter(x - m) || NearQuarter(y - m)) continue; // a detail cut by a quarter's edge would show a seam
            if (i % 3 == 0) c.Fill(new Circle(x, y, 2), Hex("#e8e2c8", 0.8f));
            else c.Fill(new Ellipse(x, y, 4, 2.5f, rng.Next(180)), Hex("#3e6a2e", 0.8f));
        }
    }

    /// <summary>
    /// True within about 7 px of a line between quarters, which lie every 64 px: u = 130 leaves 2
    /// and is rejected, while u = 100 leaves 36 and is kept. The largest detail reaches 4 px from
    /// its centre, so those that pass stay clear of the line. Expects u not to be negative.
    /// </summary>
    static bool NearQuarter(float u) { float r = u % 64; return r < 7 || r > 57; }

    static void FlowerBed(Canvas c, int m)
    {
        var soil = Hex("#3a2a1e");
        var bed = Patch(m, 2, 8);
        c.Fill(bed, (x, y, d) =>
        {
            float u = x - m, v = y - m;
            return Shade(soil, 0.8f + 0.3f * TNx(u, v, 16, 71));
        });
        // One clump of flowers per quarter cell, each inside its quarter so any recombination
        // of quarters shows whole clumps.
        var colours = new[] { Hex("#e0607f"), Hex("#f0c93a"), Hex("#f4efe4"), Hex("#b070da"), Hex("#ef8a3a") };
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
            {
                // Centres of the sixteen 64 px quarters: 32, 96, 160 and 224 px into the patch.
                float cx = m + 32 + i * 64, cy = m + 32 + j * 64;
                // The seed is different for each of the sixteen quarters, so a clump does not
                // depend on the order in which they are drawn.
                var rng = new Random(i * 7 + j * 13 + 3);
                // The union reaches at most 26 px from the centre along either axis, inside the 32
                // px available. Keep any enlargement under that limit.
                var clump = new Circle(cx, cy, 19) | new Circle(cx - 11, cy + 9, 13) | new Circle(cx + 12, cy + 7, 14) | new Circle(cx + 4, cy - 12, 12);
                Style.Part(c, clump, Hex("#35612a"), 1.2f, 0.35f, 6);
                for (int k = 0; k < 9; k++)
                {
                    // Flower centres stay within 17 px of the middle, and a flower adds about 7 px
                    // more, so whole flowers also stay inside the quarter.
                    float a = (float)rng.NextDouble() * MathF.Tau, r = (float)rng.NextDouble() * 17;
                    float fx = cx + MathF.Cos(a) * r, fy = cy + MathF.Sin(a) * r * 0.9f;
                    // The starting colour moves with the quarter and then steps through all five,
                    // so a clump of nine shows every colour and neighbours begin differently.
                    var col = colours[(i * 3 + j * 2 + k) % colours.Length];
                    c.Fill(Polygon.Star(fx, fy, 5, 6.5f, 3.4f, (float)rng.NextDouble() * 72).Grow(0.8f), Shade(col, 0.55f));
                    c.Fill(Polygon.Star(fx, fy, 5, 6f, 3.2f, (float)rng.NextDouble() * 72), col);
                    c.Fill(new Circle(fx, fy, 1.8f), Hex("#f6d04a"));
                }
            }
        // A border of stones.
        c.Fill(bed.Grow(-4).Ring(7), (x, y, d) => Shade(Hex("#8a857c"), 0.75f + 0.35f * Noise(x * 0.12f, y * 0.12f, 73)));
        c.Fill(bed.Grow(-0.5f).Ring(1.5f), Style.InkSoft);
    }

    static void Rug(Canvas c, int m)
    {
        var red = Hex("#7a2a30"); var gold = Hex("#c49a4a"); var navy = Hex("#1e2a44");
        var rug = Patch(m, 6, 4);
        c.Fill(rug, (x, y, d) =>
        {
            float u = x - m, v = y - m;
            // Position within the current cell, so each cell carries one medallion centred at (64,
            // 64).
            float fu = u % N, fv = v % N;
            // Repeating medallion per cell.
            float dd = MathF.Abs(fu - 64) + MathF.Abs(fv - 64);
            var col = Shade(red, 0.9f + 0.1f * Hash((int)u, (int)v, 81));
            // Distance is the sum of both offsets, which makes the rings diamonds: navy to 22,
            // gold to 26, and a thin darker gold line around 44, on red ground.
            if (dd < 22) col = navy;
            else if (dd < 26) col = gold;
            else if (MathF.Abs(dd - 44) < 2) col = Shade(gold, 0.8f);
            // Runs after the chain above because distances under 8 also pass its first test and
            // would otherwise stay navy.
            if (dd < 8) col = gold;
            // Border bands near the edge.
            float e = -d;
            // The border overrides the medallion by depth from the edge: dark navy for the first 4
            // px, navy to 14, then gold to 18. All of it lies well within the 64 px allowed for
            // edge effects.
            if (e < 14) col = navy;
            if (e > 14 && e < 18) col = gold;
            if (e < 4) col = Shade(navy, 0.8f);
            return col;
        });
        // Fringe at the ends.
        for (float y = m + 10; y < m + 2 * N - 10; y += 6)
        {
            // The rug is inset by 6 px, so these threads fill the bare strip at its left and right
            // ends and tuck 1 px under the edge line.
            c.Fill(new Capsule(m + 1, y, m + 7, y, 1.2f), Hex("#d9ccb0"));
            c.Fill(new Capsule(m + 2 * N - 7, y, m + 2 * N - 1, y, 1.2f), Hex("#d9ccb0"));
        }
        c.Fill(rug.Grow(-0.5f).Ring(1.5f), Hex("#0e0f11", 0.5f));
    }

    // ---------------- house ----------------

    static void Bush(Canvas c, int seed)
    {
        // The seed alone distinguishes the variants; it fixes the lobes, the leaves and the yellow
        // dots, which all draw from this generator in turn.
        var rng = new Random(seed);
        var leaf = Hex("#3f7a34");
        float cx = M + N / 2f, cy = M + N / 2f + 4;
        Shape crown = new Circle(cx, cy, 46);
        for (int i = 0; i < 8; i++)
        {
            // Lobes stand an eighth of a turn apart, about 0.79 radians. The jitter is at most
            // 0.5, so they keep their order around the crown and leave no side bare.
            float a = i * MathF.PI * 2 / 8 + (float)rng.NextDouble() * 0.5f;
            float rr = 18 + (float)rng.NextDouble() * 8;
            // Each step joins another lobe to the crown built so far, blending the seam instead of
            // leaving a sharp notch.
            crown = crown.Smooth(new Circle(cx + MathF.Cos(a) * 40, cy + MathF.Sin(a) * 38, rr), 8);
        }
        c.Fill(crown, Body(leaf, crown.Bounds, 0.35f, 0.35f, 12));
        // Leaf clusters, lit from the top-left.
        for (int i = 0; i < 34; i++)
        {
            float a = (float)rng.NextDouble() * MathF.PI * 2, r = (float)rng.NextDouble() * 52;
            float x = cx + MathF.Cos(a) * r, y = cy + MathF.Sin(a) * r * 0.9f;
            // Falls along the diagonal from top-left to bottom-right: a leaf 30 px left and 30 px
            // above the centre gets 1, the centre 0.5, and the opposite point 0.
            float lit = Math.Clamp(0.5f - (x - cx + y - cy) / 120f, 0, 1);
            // Leaves can be placed outside the crown, so each is cut to its shape and the bush
            // keeps its silhouette.
            c.Fill(new Circle(x, y, 7 + (float)rng.NextDouble() * 5) & crown, Mix(Shade(leaf, 0.7f), Lighten(leaf, 0.3f), lit), Blend.Atop);
        }
        for (int i = 0; i < 5; i++)
        {
            float x = cx - 30 + (float)rng.NextDouble() * 60, y = cy - 30 + (float)rng.NextDouble() * 60;
            // Distance is negative inside the crown. Requiring 6 px of depth keeps a dot of radius
            // 3 off the edge, so fewer than five may appear.
            if (crown.Distance(new Vector2(x, y)) > -6) continue;
            c.Fill(new Circle(x, y, 3), Hex("#e8d25a"), Blend.Atop);
        }
        Finish(c, 0.55f);
    }

    static void Sofa(Canvas c, Box b)
    {
        var fabric = Hex("#5a4a8a");
        float x0 = b.x0 + 2, y0 = b.y0 + 6, x1 = b.x1 - 2, y1 = b.y1 - 4;
        // Frame, backrest, arms, then one cushion per cell.
        Style.Part(c, new RoundRect(x0, y0, x1, y1, 12), Shade(fabric, 0.7f), 1.5f);
        Style.Part(c, new RoundRect(x0 + 4, y0, x1 - 4, y0 + 32, 10), Lighten(fabric, 0.06f), 1.5f);
        // The arms end 24 px in from the box, exactly where the repeating middle starts, so they
        // are never repeated along a long sofa.
        Style.Part(c, new RoundRect(x0, y0 + 10, x0 + 22, y1, 10), fabric, 1.5f);
        Style.Part(c, new RoundRect(x1 - 22, y0 + 10, x1, y1, 10), fabric, 1.5f);
        float cx0 = M + 24;
        // The cushion leaves 3 px free at both ends of the cell, which gives a 6 px gap between
        // the cushions of neighbouring cells.
        var cushion = new RoundRect(cx0 + 3, y0 + 32, cx0 + N - 3, y1 - 12, 10);
        Style.Part(c, cushion, Lighten(fabric, 0.12f), 1.5f, 0.3f, 10);
        c.Fill(new Capsule(cx0 + 20, y0 + 44, cx0 + 70, y0 + 42, 3), new Vector4(1, 1, 1, 0.15f), Blend.Atop);
        // The darker base strip runs only between the arms, which reach down to the floor on
        // either side.
        c.Fill(new RoundRect(x0 + 22, y1 - 12, x1 - 22, y1, 4), Shade(fabric, 0.55f));
        Finish(c);
    }

    static void Table(Canvas c, Box b)
    {
        float x0 = b.x0 + 2, y0 = b.y0 + 4, x1 = b.x1 - 2, y1 = b.y1 - 4;
        // The boards are measured from the start of the middle section at M + 10, so the grain
        // stays in step with the tile that repeats.
        Block(c, x0, y0, x1, y1, 22, Hex("#9a7048"), WoodDark, 5, (x, y, col) => WoodRows(x - M - 10, y - M - 10, 23, col, 91));
        // A place setting per tile: mat, plate, cutlery.
        float px = M + 10 + 64, py = M + 10 + 44;
        // The setting is centred on the 128 px tile and reaches 30 px to either side, so repeating
        // the tile lays whole settings.
        c.Fill(new RoundRect(px - 30, py - 20, px + 30, py + 20, 5), Hex("#d8ccb0", 0.85f));
        Style.Part(c, new Circle(px, py, 15), Hex("#f2f0ea"), 1.2f, 0.3f, 4);
        c.Fill(new Circle(px, py, 9).Ring(1.2f), Hex("#c8c4ba"));
        c.Fill(new RoundRect(px - 24, py - 12, px - 21, py + 12, 1.2f), Hex("#aab0b8"));
        c.Fill(new RoundRect(px + 21, py - 12, px + 24, py + 12, 1.2f), Hex("#aab0b8"));
        // Legs at the front corners, inside the fixed ends.
        c.Fill(new RoundRect(x0 + 2, y1 - 22, x0 + 8, y1, 2), Shade(WoodDark, 0.7f));
        // Mirrors the left leg; each lies within the 10 px at the table's end that slicing does
        // not repeat.
        c.Fill(new RoundRect(x1 - 8, y1 - 22, x1 - 2, y1, 2), Shade(WoodDark, 0.7f));
        Finish(c);
    }

    static void Wardrobe(Canvas c, Box b)
    {
        float x0 = b.x0 + 2, y0 = b.y0 + 4, x1 = b.x1 - 2, y1 = b.y1 - 2;
        var wood = Hex("#7a5636");
        // The front is 46 px high and the box's bottom gap 2 px; together they make up the 48 px
        // in the sprite's border.
        Block(c, x0, y0, x1, y1, 46, wood, Shade(wood, 0.68f), 4, (x, y, col) => WoodRows(x - M - 8, y - M - 10, 14, col, 95));
        // Two doors per cell with knobs.
        float fx = M + 8;
        // The split lies 64 px into the cell, which gives two doors of equal width; the knobs
        // below sit 6 px to either side of it.
        c.Fill(new RoundRect(fx + 63, y1 - 44, fx + 65, y1 - 3, 0), Hex("#2a1a0e", 0.8f));
        c.Fill(new RoundRect(fx - 1, y1 - 44, fx + 1, y1 - 3, 0), Hex("#2a1a0e", 0.5f));
        c.Fill(new Circle(fx + 58, y1 - 24, 2.6f), Hex("#d8b25a"));
        c.Fill(new Circle(fx + 70, y1 - 24, 2.6f), Hex("#d8b25a"));
        Finish(c);
    }

    static void TVCabinet(Canvas c, Box b)
    {
        // The cabinet starts 30 px below the top of the box, which leaves room for the TV standing
        // up behind it.
        float x0 = b.x0 + 4, y0 = b.y0 + 30, x1 = b.x1 - 4, y1 = b.y1 - 4;
        var cab = Hex("#3a3a44");
        Block(c, x0, y0, x1, y1, 40, cab, Shade(cab, 0.6f), 5);
        // The TV stands at the back, its screen facing the room.
        var tv = new RoundRect(x0 + 24, b.y0 + 4, x1 - 24, y0 + 36, 4);
        // The set ends 36 px below the cabinet's back edge, overlapping its top, so it appears to
        // stand on it rather than behind it.
        Style.Part(c, tv, Hex("#18191d"), 1.5f);
        c.Fill(new RoundRect(x0 + 30, b.y0 + 9, x1 - 30, y0 + 30, 2), Linear(new Vector2(0, b.y0), Hex("#2c3c58"), new Vector2(0, y0 + 30), Hex("#10141c")));
        // A slanted, nearly clear shape over the screen reads as a reflection on the glass.
        c.Fill(new Polygon(x0 + 40, b.y0 + 9, x0 + 90, b.y0 + 9, x0 + 60, y0 + 30, x0 + 30, y0 + 30), new Vector4(1, 1, 1, 0.08f));
        Style.Part(c, new RoundRect(x0 + 100, y0 + 36, x1 - 100, y0 + 48, 2), Hex("#222228"), 1.2f);
        // A console, a remote and a plant.
        Style.Part(c, new RoundRect(x0 + 30, y0 + 70, x0 + 88, y0 + 96, 4), Hex("#e8e8ec"), 1.2f);
        c.Fill(new Circle(x0 + 80, y0 + 83, 2), Hex("#5ad1ff"));
        Style.Part(c, new RoundRect(x1 - 90, y0 + 80, x1 - 60, y0 + 90, 3, 20), Hex("#1e1e22"), 1.2f);
        Style.Part(c, new Circle(x1 - 34, y0 + 76, 16), Hex("#b06a3a"), 1.2f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            // The leaf's angle in degrees, i * 60, matches its position around the pot, so each
            // leaf points outwards.
            c.Fill(new Ellipse(x1 - 34 + MathF.Cos(a) * 12, y0 + 72 + MathF.Sin(a) * 10, 10, 5, i * 60), Hex("#4f8a3a"));
        }
        // Shelves on the front.
        for (int i = 0; i < 2; i++)
        {
            // With a cabinet 248 px wide, half the inner width is 112: the shelves run from x0 +
            // 12 to 120 and from 128 to 236, with an 8 px divider between them and equal ends.
            float dx = x0 + 12 + i * ((x1 - x0 - 24) / 2 + 4);
            c.Fill(new RoundRect(dx, y1 - 34, dx + (x1 - x0 - 24) / 2 - 4, y1 - 6, 2), Shade(cab, 0.4f));
            c.Fill(new RoundRect(dx + 40, y1 - 22, dx + 70, y1 - 18, 1.5f), Hex("#9aa3ad"));
        }
        Finish(c);
    }

    static void Counter(Canvas c, Box b)
    {
        // The worktop has no side inset, so the counter fills the full width of its box.
        float x0 = b.x0, y0 = b.y0 + 4, x1 = b.x1, y1 = b.y1 - 2;
        var unit = Hex("#d8d4c8");
        Block(c, x0, y0, x1, y1, 42, Hex("#8f8a80"), unit, 3, (x, y, col) =>
        {
            // One hash per pixel decides the speckle: about 7 in 100 pixels are lighter, 6 in 100
            // darker and the rest plain.
            float s = Hash((int)x, (int)y, 97);
            return s > 0.93f ? Lighten(col, 0.2f) : s < 0.06f ? Shade(col, 0.8f) : col;
        });
        // Cupboard doors and handles below the worktop.
        float fx = M + 8;
        // A shadow strip across the seam at y1 - 42, where the worktop meets the front, makes the
        // worktop appear to jut out.
        c.Fill(new RoundRect(x0, y1 - 44, x1, y1 - 38, 0), Shade(unit, 0.7f));
        c.Fill(new RoundRect(fx - 1, y1 - 38, fx + 1, y1 - 2, 0), Hex("#2a2a2a", 0.5f));
        c.Fill(new RoundRect(fx + 63, y1 - 38, fx + 65, y1 - 2, 0), Hex("#2a2a2a", 0.5f));
        // The handles sit 6 px to either side of the split between the doors, as the pairs 58 and
        // 70 around 64 show.
        c.Fill(new RoundRect(fx + 44, y1 - 30, fx + 58, y1 - 27, 1.5f), Hex("#70757c"));
        c.Fill(new RoundRect(fx + 70, y1 - 30, fx + 84, y1 - 27, 1.5f), Hex("#70757c"));
        // The edge of the worktop catches the light.
        c.Fill(new RoundRect(x0, y1 - 46, x1, y1 - 44, 0), new Vector4(1, 1, 1, 0.25f), Blend.Atop);
        Finish(c);
    }

    static void Bed(Canvas c, Box b)
    {
        float x0 = b.x0 + 6, y0 = b.y0 + 2, x1 = b.x1 - 6, y1 = b.y1 - 4;
        var frame = Hex("#6a4a30"); var sheet = Hex("#e8e4ea"); var quilt = Hex("#6a5fa0");
        Style.Part(c, new RoundRect(x0, y0, x1, y1, 8), frame, 2);
        // Headboard, mattress, two pillows, the quilt turned down.
        Style.Part(c, new RoundRect(x0, y0, x1, y0 + 26, 8), Shade(frame, 0.85f), 1.5f);
        var mattress = new RoundRect(x0 + 12, y0 + 22, x1 - 12, y1 - 18, 10);
        Style.Part(c, mattress, sheet, 1.5f);
        // Half the width inside the frame. The bed is 372 px wide here, so w is 174, and the
        // pillows are 158 px wide with a 16 px gap.
        float w = (x1 - x0 - 24) / 2;
        for (int i = 0; i < 2; i++)
        {
            var pillow = new RoundRect(x0 + 20 + i * w, y0 + 32, x0 + 4 + (i + 1) * w, y0 + 92, 16);
            Style.Part(c, pillow, Hex("#f6f4f8"), 1.5f, 0.3f, 12);
            c.Fill(new Capsule(x0 + 34 + i * w, y0 + 46, x0 + w * (i + 1) - 20, y0 + 44, 3), new Vector4(1, 1, 1, 0.4f), Blend.Atop);
        }
        var cover = new RoundRect(x0 + 8, y0 + 118, x1 - 8, y1 - 14, 12);
        c.Fill(cover, (x, y, d) =>
        {
            var col = Body(quilt, cover.Bounds, 0.2f, 0.2f, 10)(x, y, d);
            // Stitch lines form 48 px squares counted from the bed's corner; the first 1.5 px of
            // each square are darkened.
            float u = (x - x0) % 48, v = (y - y0) % 48;
            return u < 1.5f || v < 1.5f ? Shade(col, 0.8f) : col;
        });
        // The turned-down fold overlaps the top of the cover and is drawn after it to hide that
        // edge. It gets its own 20 px high bounds, so the whole range of light falls across the
        // fold.
        c.Fill(new RoundRect(x0 + 8, y0 + 112, x1 - 8, y0 + 132, 8), Body(Lighten(quilt, 0.2f), new Box(x0, y0 + 112, x1, y0 + 132), 0.3f, 0.2f, 5));
        c.Fill(cover.Grow(-0.75f).Ring(1.5f), Style.InkSoft);
        // The footboard comes last and covers the lower ends of the quilt and the mattress.
        c.Fill(new RoundRect(x0 + 4, y1 - 18, x1 - 4, y1, 6), Shade(frame, 0.7f));
        Finish(c);
    }

    static void Bathtub(Canvas c, Box b)
    {
        float x0 = b.x0 + 6, y0 = b.y0 + 6, x1 = b.x1 - 6, y1 = b.y1 - 4;
        var enamel = Hex("#e2eaee");
        var tub = new RoundRect(x0, y0, x1, y1, 40);
        Style.Part(c, tub, enamel, 2, 0.2f, 14);
        // The basin leaves 42 px at the bottom but only 24 at the top, so more of the tub's near
        // side shows, as seen from slightly in front.
        var basin = new RoundRect(x0 + 30, y0 + 24, x1 - 30, y1 - 42, 34);
        // Darker at the far wall and lighter at the near end, which gives the basin depth.
        c.Fill(basin, Linear(new Vector2(0, y0 + 24), Hex("#9aaab4"), new Vector2(0, y1 - 42), Hex("#c8d6dc")));
        var water = basin.Grow(-6);
        c.Fill(water, (x, y, d) =>
        {
            // The inner sine shifts the wave's phase with y, so the ripples bend instead of
            // running as straight columns. The result stays in 0..1.
            float ripple = 0.5f + 0.5f * MathF.Sin(x * 0.05f + MathF.Sin(y * 0.07f) * 2);
            // An alpha of 0.75 lets the basin's gradient show through the water.
            return new Vector4(0.45f + 0.15f * ripple, 0.7f + 0.1f * ripple, 0.8f, 0.75f);
        });
        c.Fill(basin.Grow(-0.75f).Ring(1.5f), Style.InkSoft);
        // Taps and the plug.
        Style.Part(c, new RoundRect(x1 - 56, (y0 + y1) / 2 - 30, x1 - 40, (y0 + y1) / 2 + 4, 4), Hex("#b8c0c8"), 1.2f);
        c.Fill(new Circle(x1 - 48, (y0 + y1) / 2 - 34, 6), Hex("#9aa3ad"));
        c.Fill(new Circle(x0 + 60, (y0 + y1) / 2 - 8, 5), Hex("#6a747c"));
        // A rubber duck.
        float dx = x0 + 140, dy = y0 + 70;
        c.Fill(new Ellipse(dx, dy, 14, 10), Hex("#f2c230"));
        c.Fill(new Circle(dx + 9, dy - 7, 7), Hex("#f2c230"));
        c.Fill(new Polygon(dx + 15, dy - 8, dx + 22, dy - 6, dx + 15, dy - 4), Hex("#e07a2b"));
        // Added after body, head and beak, so both outlines stay visible where the parts overlap.
        c.Fill(new Ellipse(dx, dy, 14, 10).Ring(1.2f) | new Circle(dx + 9, dy - 7, 7).Ring(1.2f), Style.InkSoft);
        c.Fill(new RoundRect(x0 + 40, y0 + 8, x1 - 60, y0 + 14, 3), new Vector4(1, 1, 1, 0.5f), Blend.Atop);
        Finish(c);
    }

    // ---------------- spawn holes ----------------

    static void Hatch(Canvas c)
    {
        // A service hatch whose grate was torn out: dark shaft, a faint green glow, bent bars.
        float cx = M + N / 2f, cy = M + N / 2f;
        var rim = new RoundRect(cx - 52, cy - 46, cx + 52, cy + 46, 8);
        // A soft dark halo 8 px wider than the rim, fading outwards, stands in for the cast shadow
        // that the other props get from Finish.
        c.Fill(rim.Grow(8), (x, y, d) => new Vector4(0, 0, 0, 0.45f * Smooth(0, 10, -d)));
        Style.Part(c, rim, Hex("#4a5058"), 2);
        var hole = new RoundRect(cx - 42, cy - 36, cx + 42, cy + 36, 5);
        c.Fill(hole, Radial(new Vector2(cx, cy + 8), 46, Hex("#0f1a10"), Hex("#050606")));
        // The glow is zero at the hole's edge and strongest 30 px or more inside it, so it seems
        // to rise from below.
        c.Fill(hole, (x, y, d) => new Vector4(0.4f, 0.95f, 0.3f, 0.3f * Smooth(0, 30, -d)), Blend.Atop);
        for (int i = 0; i < 4; i++)
        {
            float y = cy - 24 + i * 16;
            // The two middle bars bend towards each other: the second drops by 16 px and the third
            // rises by 10, while the first stays straight.
            float bend = i == 1 ? 16 : i == 2 ? -10 : 0;
            if (i == 3) continue; // torn away
            // Each bar is drawn as two stubs with a 20 px gap between them, so the grate looks
            // broken open.
            c.Fill(new Capsule(cx - 42, y, cx - 6, y + bend, 3), Hex("#5a6068"));
            c.Fill(new Capsule(cx + 14, y + bend * 0.5f, cx + 42, y, 3), Hex("#5a6068"));
        }
        // Claw scratches and debris on the floor around it.
        foreach (var (x, y, a) in new[] { (cx - 50f, cy + 54f, 20f), (cx + 44f, cy - 54f, -30f), (cx + 56f, cy + 44f, 60f) })
            for (int k = 0; k < 3; k++)
                c.Fill(new RoundRect(x - 10, y + k * 4, x + 10, y + k * 4 + 1.4f, 0.7f, a), Hex("#101114", 0.5f));
        // Loose fragments lie outside the rim; each entry holds a position and a radius.
        foreach (var (x, y, r) in new[] { (cx - 60f, cy - 40f, 4f), (cx + 60f, cy + 10f, 3f), (cx - 20f, cy + 56f, 3.5f) })
            Style.Part(c, new Circle(x, y, r), Hex("#6a6e74"), 1);
    }

    static void Grave(Canvas c)
    {
        // Freshly broken earth: a hole in the lawn with soil thrown around it.
        float cx = M + N / 2f, cy = M + N / 2f;
        var soil = Hex("#4a3424");
        var spill = new Ellipse(cx, cy + 4, 58, 48) | new Ellipse(cx - 30, cy + 24, 26, 18) | new Ellipse(cx + 34, cy - 20, 24, 16);
        // Only the last 6 px of the spill fade, so the soil blends into the ground while its
        // middle stays opaque.
        c.Fill(spill, (x, y, d) => Alpha(Shade(soil, 0.8f + 0.35f * Fbm(x * 0.08f, y * 0.08f, 101)), Smooth(0, 6, -d)));
        var hole = new Ellipse(cx, cy, 36, 28);
        c.Fill(hole, Radial(new Vector2(cx, cy + 6), 36, Hex("#0a0806"), Hex("#1e140c")));
        // The hole's own shape raised by 3 px, less the hole, leaves a thin crescent above it: a
        // lighter lip of earth on the far side.
        c.Fill(new Ellipse(cx, cy - 3, 36, 28) - hole, Shade(soil, 1.2f));
        var rng = new Random(103);
        for (int i = 0; i < 12; i++)
        {
            // Clod centres lie 40 to 58 px out, flattened to 0.85 in height. Even the nearest
            // ring, 40 by 34, is larger than the 36 by 28 hole, so no clod is centred in it.
            float a = (float)rng.NextDouble() * MathF.PI * 2, r = 40 + (float)rng.NextDouble() * 18;
            float x = cx + MathF.Cos(a) * r, y = cy + MathF.Sin(a) * r * 0.85f, s = 3 + (float)rng.NextDouble() * 4;
            Style.Part(c, new Ellipse(x, y, s * 1.3f, s), Shade(soil, 1.1f), 1);
        }
        // Uprooted grass tufts.
        foreach (var (x, y) in new[] { (cx - 46f, cy - 30f), (cx + 50f, cy + 28f) })
            for (int i = -1; i <= 1; i++) c.Fill(new Capsule(x, y + 6, x + i * 5, y - 5, 2, 0.6f), Hex("#4f7a38"));
    }
}
