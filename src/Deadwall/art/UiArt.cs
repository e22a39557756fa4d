/*
 * Registers the interface sprites by appending definitions to a caller's list, each pairing a name
 * and pixel size with a routine that paints it on a Canvas. Stretchable frames go through Slice,
 * which adds an equal border on four sides, while fixed images are added directly. Larger drawings
 * have their own methods, and Panel and Button are reused with different colours. Painting runs
 * back to front, so the order of fills within a routine decides what stays visible. The only
 * static data is read, never changed, by this code.
 */
using System.Numerics;
using static Deadwall.Art.Ink;

namespace Deadwall.Art;

/// <summary>Interface frames (nine-slice), bars, joysticks, the crosshair and the build pointer.</summary>
public static class UiArt
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Matched by index with IconArt.RarityColors, so both must keep the same order, and the loop
    /// in Add expects four entries.
    /// </summary>
    static readonly string[] RarityNames = { "Common", "Uncommon", "Epic", "Legendary" };

    public static void Add(List<SpriteDef> list)
    {
        list.Add(new SpriteDef(SpriteNames.White, 8, 8, Centre, c => c.FillAll((_, _, _) => Vector4.One)));
        // The border has to contain the rounded corner, or stretching would distort the arc.
        // Panel's corner ends 3 + 18 = 21 px in, within 28, which leaves a 40 px middle to
        // stretch.
        Slice(list, SpriteNames.Panel, 96, 96, 28, c => Panel(c, Hex("#1d222b"), Hex("#3a4352"), 0.96f));
        Slice(list, "UI_Panel_Dark", 96, 96, 28, c => Panel(c, Hex("#12151b"), Hex("#2a313c"), 0.92f));
        Slice(list, "UI_Panel_Header", 96, 64, 24, c => Panel(c, Hex("#2b3444"), Hex("#4a5a72"), 1f));
        // The height leaves 72 - 2 * 28 = 16 px to stretch. The deepest corner, at the bottom of
        // the face, ends 9 + 16 = 25 px up and so stays inside the border.
        Slice(list, SpriteNames.Button, 96, 72, 28, c => Button(c, Hex("#f29b2e"), Hex("#c86a12")));
        Slice(list, "UI_Button_Green", 96, 72, 28, c => Button(c, Hex("#4ccf6a"), Hex("#2a9a48")));
        Slice(list, "UI_Button_Blue", 96, 72, 28, c => Button(c, Hex("#4f86d9"), Hex("#2f5aa8")));
        Slice(list, "UI_Button_Red", 96, 72, 28, c => Button(c, Hex("#e5493f"), Hex("#a82a24")));
        Slice(list, "UI_Button_Grey", 96, 72, 28, c => Button(c, Hex("#6a7280"), Hex("#474e5a")));
        Slice(list, "UI_Slot", 96, 96, 24, Slot);
        Slice(list, "UI_Slot_Frame", 96, 96, 24, SlotFrame);
        Slice(list, "UI_Bar_Bg", 48, 24, 10, c => { var s = new RoundRect(2, 2, 46, 22, 10); c.Fill(s, Hex("#0e1014", 0.9f)); c.Fill(s.Grow(-0.75f).Ring(1.5f), Hex("#000000", 0.9f)); });
        // The background of the health bars over zombies: 200 px per world unit, so a 0.9 x 0.12 bar
        // has corners of 0.04 and a faint rim of 0.015 (the world canvas's rounded inset panel it replaced).
        Slice(list, SpriteNames.HealthBarBack, 48, 24, 10, c =>
        {
            // At that scale a 0.12 high bar is 24 px, the sprite's own height, so only the width
            // stretches: 0.9 is 180 px, and the 28 px middle grows to 160.
            var s = new RoundRect(0, 0, 48, 24, 8);
            c.Fill(s, Hex("#0e1117"));
            c.Fill(s.Grow(-1.5f).Ring(3f), new Vector4(1, 1, 1, 30 / 255f));
        });
        Slice(list, "UI_Bar_Fill", 48, 24, 10, c =>
        {
            // The radius of 9 is half the 18 px height, which makes the ends full half circles.
            var s = new RoundRect(3, 3, 45, 21, 9);
            c.Fill(s, Linear(new Vector2(0, 3), Vector4.One, new Vector2(0, 21), new Vector4(0.75f, 0.75f, 0.75f, 1)));
            c.Fill(new RoundRect(6, 5, 42, 9, 2), new Vector4(1, 1, 1, 0.6f), Blend.Atop);
        });
        list.Add(new SpriteDef("UI_Slider_Handle", 64, 64, Centre, c =>
        {
            Style.Part(c, new Circle(32, 32, 24), Hex("#eef2f6"), 2, 0.3f, 8);
            c.Fill(new Circle(32, 32, 10), Hex("#f29b2e"));
            // Comes last because the outline and shadow wrap the silhouette painted so far, here
            // the disc with its dot.
            Style.Finish(c, 2.5f);
        }));
        list.Add(new SpriteDef("UI_Joystick_Base", 256, 256, Centre, JoystickBase));
        list.Add(new SpriteDef("UI_Joystick_Knob", 128, 128, Centre, c =>
        {
            // The gradient starts up and left of the disc's centre at (64, 64), in keeping with
            // the top-left light of the other art.
            c.Fill(new Circle(64, 64, 52), Radial(new Vector2(54, 50), 60, new Vector4(1, 1, 1, 0.85f), new Vector4(0.75f, 0.8f, 0.88f, 0.7f)));
            c.Fill(new Circle(64, 64, 52).Ring(3), new Vector4(0, 0, 0, 0.45f));
            c.Fill(new Circle(64, 64, 30).Ring(2), new Vector4(0, 0, 0, 0.18f));
        }));
        list.Add(new SpriteDef(SpriteNames.Crosshair, 96, 96, Centre, Crosshair));
        list.Add(new SpriteDef(SpriteNames.BuildPointer, 136, 136, Centre, BuildPointer));
        list.Add(new SpriteDef("UI_Vignette", 256, 256, Centre, c => c.FillAll((x, y, _) =>
        {
            // Scaled so the distance is 0 at the centre, 1 at the middle of an edge and about 1.41
            // in a corner. That is just under the 1.45 passed to Smooth, so even the corners stay
            // slightly below the full 0.85.
            float dx = (x - 128) / 128f, dy = (y - 128) / 128f;
            return new Vector4(0, 0, 0, 0.85f * Smooth(0.55f, 1.45f, MathF.Sqrt(dx * dx + dy * dy)));
        })));
        for (int r = 0; r < 4; r++)
        {
            // A for loop shares one variable among its lambdas, so a drawing run after the loop
            // would see r as 4 and index past the four rarities. The copy gives each lambda its
            // own value.
            int rr = r;
            Slice(list, $"UI_Rarity_{RarityNames[r]}", 96, 96, 24, c => RarityFrame(c, IconArt.RarityColors[rr]));
        }
    }

    static void Slice(List<SpriteDef> list, string name, int w, int h, int border, Action<Canvas> draw) =>
        list.Add(new SpriteDef(name, w, h, Centre, draw, new Vector4(border, border, border, border)));

    /// <summary>
    /// Measures from the canvas size rather than fixed numbers, which lets the 96 x 96 panels and
    /// the 96 x 64 header share it.
    /// </summary>
    static void Panel(Canvas c, Vector4 fill, Vector4 edge, float alpha)
    {
        var outer = new RoundRect(3, 3, c.width - 3, c.height - 3, 18);
        c.Fill(outer, Alpha(edge, alpha));
        var inner = outer.Grow(-4);
        // The inner shape is 4 px smaller, so the edge colour beneath remains as a rim. Both
        // layers are translucent, and stacking them makes the middle denser: at alpha 0.96 it
        // reaches 0.96 + 0.04 * 0.96, about 0.998.
        c.Fill(inner, Linear(new Vector2(0, 0), Alpha(Lighten(fill, 0.06f), alpha), new Vector2(0, c.height), Alpha(fill, alpha)), Blend.Over);
        c.Fill(new RoundRect(9, 8, c.width - 9, 11, 1.5f), new Vector4(1, 1, 1, 0.08f));
        c.Fill(outer.Grow(-0.75f).Ring(1.5f), new Vector4(0, 0, 0, 0.8f));
        c.Shadow(6, 0, 2, new Vector4(0, 0, 0, 0.45f));
    }

    static void Button(Canvas c, Vector4 top, Vector4 bottom)
    {
        // The lip is painted first and reaches 6 px below the face, so a darker strip stays
        // visible under it and gives the button thickness. At height 72 the lip ends at 69 and the
        // face at 63.
        var lip = new RoundRect(4, 8, c.width - 4, c.height - 3, 16);
        c.Fill(lip, Shade(bottom, 0.75f));
        var face = new RoundRect(4, 4, c.width - 4, c.height - 9, 16);
        c.Fill(face, Linear(new Vector2(0, 4), Lighten(top, 0.1f), new Vector2(0, c.height - 9), bottom));
        c.Fill(new RoundRect(12, 8, c.width - 12, 18, 6), new Vector4(1, 1, 1, 0.22f), Blend.Atop);
        // Outlining the union draws one line around both shapes, with none across the join between
        // face and lip.
        c.Fill((face | lip).Grow(-0.75f).Ring(2.5f), new Vector4(0.05f, 0.05f, 0.07f, 0.95f));
    }

    static void Slot(Canvas c)
    {
        // Fixed coordinates suit only a 96 x 96 canvas. SlotFrame and RarityFrame use the same
        // rectangle, so the three line up when layered; change them together.
        var s = new RoundRect(4, 4, 92, 92, 14);
        c.Fill(s, Radial(new Vector2(48, 40), 60, Hex("#2e3644"), Hex("#1a1f27")));
        c.Fill(s.Grow(-0.75f).Ring(2f), Hex("#0b0d11"));
        c.Fill(s.Grow(-4).Ring(1.5f), new Vector4(1, 1, 1, 0.07f));
    }

    static void SlotFrame(Canvas c)
    {
        var s = new RoundRect(4, 4, 92, 92, 14);
        // Only the ring is painted, leaving the middle transparent so that whatever lies beneath
        // shows through.
        c.Fill(s.Grow(-3).Ring(6), Vector4.One);
        c.Fill(s.Grow(-0.5f).Ring(1f), new Vector4(0, 0, 0, 0.6f));
    }

    static void RarityFrame(Canvas c, Vector4 color)
    {
        var s = new RoundRect(4, 4, 92, 92, 14);
        c.Fill(s, Radial(new Vector2(48, 34), 70, Alpha(Mix(color, Hex("#1a1f27"), 0.45f), 1), Hex("#151920")));
        c.Fill(s.Grow(-3).Ring(5), color);
        // Painted after the coloured ring so that the dark line covers its outer edge.
        c.Fill(s.Grow(-0.75f).Ring(2), Hex("#0b0d11"));
        c.Fill(new RoundRect(12, 8, 84, 11, 1.5f), new Vector4(1, 1, 1, 0.25f));
    }

    static void JoystickBase(Canvas c)
    {
        c.Fill(new Circle(128, 128, 120), (x, y, d) => new Vector4(0.05f, 0.06f, 0.08f, 0.45f));
        c.Fill(new Circle(128, 128, 120).Ring(5), new Vector4(1, 1, 1, 0.35f));
        c.Fill(new Circle(128, 128, 80).Ring(2), new Vector4(1, 1, 1, 0.12f));
        foreach (var a in new[] { 0f, 90f, 180f, 270f })
        {
            float r = a * MathF.PI / 180f;
            var p = new Vector2(128 + MathF.Cos(r) * 100, 128 + MathF.Sin(r) * 100);
            // An arrowhead pointing outwards: the tip is 10 px beyond p, and the other corners sit
            // 9 px away at 1.9 radians (about 109 degrees) to either side. At angle 0, p is (228,
            // 128), the tip (238, 128) and the back corners lie near x = 225, 8.5 px above and
            // below.
            var tri = new Polygon(new Vector2(p.X + MathF.Cos(r) * 10, p.Y + MathF.Sin(r) * 10),
                new Vector2(p.X + MathF.Cos(r + 1.9f) * 9, p.Y + MathF.Sin(r + 1.9f) * 9),
                new Vector2(p.X + MathF.Cos(r - 1.9f) * 9, p.Y + MathF.Sin(r - 1.9f) * 9));
            c.Fill(tri, new Vector4(1, 1, 1, 0.45f));
        }
    }

    static void Crosshair(Canvas c)
    {
        void Draw(float grow, Vector4 col)
        {
            // The ring widens by twice grow because it thickens on both its inner and outer side,
            // matching the ticks and dot, whose radius rises by grow once. With 2.2 the width is
            // 8.4.
            c.Fill(new Circle(48, 48, 24).Ring(4 + grow * 2), col);
            foreach (var (x0, y0, x1, y1) in new[] { (48f, 6f, 48f, 22f), (48f, 74f, 48f, 90f), (6f, 48f, 22f, 48f), (74f, 48f, 90f, 48f) })
                c.Fill(new Capsule(x0, y0, x1, y1, 2.5f + grow), col);
            c.Fill(new Circle(48, 48, 3 + grow), col);
        }
        // The enlarged dark pass must come first; the white pass then covers its middle and leaves
        // a dark halo that keeps the sight readable on bright ground.
        Draw(2.2f, new Vector4(0.05f, 0.05f, 0.07f, 0.85f));
        Draw(0, Vector4.One);
    }

    static void BuildPointer(Canvas c)
    {
        // One cell (128 px) with a margin: a faint fill and bright corner brackets, white for tinting.
        var cell = new RoundRect(4, 4, 132, 132, 12);
        c.Fill(cell, new Vector4(1, 1, 1, 0.22f));
        c.Fill(cell.Grow(-1.5f).Ring(3), new Vector4(1, 1, 1, 0.55f));
        // Gives the union a first shape to build on. It lies far outside the canvas, so it adds no
        // visible pixels, even after the later Grow.
        Shape corners = new Circle(-100, -100, 1);
        foreach (var (x, y, sx, sy) in new[] { (6f, 6f, 1f, 1f), (130f, 6f, -1f, 1f), (6f, 130f, 1f, -1f), (130f, 130f, -1f, -1f) })
            corners = corners | new Capsule(x, y, x + sx * 34, y, 4) | new Capsule(x, y, x, y + sy * 34, 4);
        // The same brackets, 2.5 px fatter and dark, go under the white ones as an outline. Each
        // bracket is two 34 px arms running inwards: the one at (130, 6) reaches (96, 6) and (130,
        // 40).
        c.Fill(corners.Grow(2.5f), new Vector4(0.05f, 0.05f, 0.07f, 0.7f));
        c.Fill(corners, Vector4.One);
    }
}
