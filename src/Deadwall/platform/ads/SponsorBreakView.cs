/*
 * Paints the sponsor break while RewardedAds has one on screen. RewardedAds adds DrawAction to the
 * render hooks when a show starts and removes it when the show ends; Draw reads Current and lays
 * out the panel, with DrawCountdown and DrawArt for the ring and the picture. Positions come from
 * the rectangles that SponsorBreak uses for its pointer tests, so what is seen and what reacts
 * stay together.
 */
using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>Draws the sponsor break over everything, on the 1920x1080 canvas. Window host only.</summary>
internal static class SponsorBreakView
{
    public static readonly Action DrawAction = Draw;

    static readonly Color Shade = new(6, 8, 10, 215);
    static readonly Color PanelTop = new(38, 44, 40, 255);
    static readonly Color PanelBottom = new(20, 24, 22, 255);
    static readonly Color Edge = new(200, 170, 70, 255);
    static readonly Color Gold = new(236, 196, 74, 255);
    static readonly Color Text = new(232, 232, 224, 255);
    static readonly Color Dim = new(150, 156, 146, 255);
    static readonly Color ButtonOn = new(214, 168, 52, 255);
    static readonly Color ButtonOff = new(70, 74, 70, 255);
    static readonly Color Dark = new(22, 22, 20, 255);
    static readonly Color Copper = new(186, 110, 60, 255);
    static readonly Color Brass = new(208, 166, 64, 255);
    static readonly Color BrassLight = new(236, 206, 120, 255);
    static readonly Color BrassDark = new(150, 112, 36, 255);

    /// <summary>
    /// Larger counts are shown as 60; the tables hold 61 strings, 0 to 60, built once so that
    /// drawing a frame formats no numbers.
    /// </summary>
    const int MaxCountdown = 60;
    static readonly string[] EndsIn = Numbered("Ends in ");
    static readonly string[] SkipIn = Numbered("Skip in ");
    static readonly string[] Numbers = Numbered("");

    static string[] Numbered(string prefix)
    {
        var s = new string[MaxCountdown + 1];
        for (int i = 0; i <= MaxCountdown; i++) s[i] = prefix + i;
        return s;
    }

    static void Draw()
    {
        var b = RewardedAds.Current;
        if (b == null) return;
        var p = SponsorBreak.Panel;
        int px = (int)p.X, py = (int)p.Y, pw = (int)p.Width, ph = (int)p.Height;

        Raylib.DrawRectangle(0, 0, 1920, 1080, Shade);
        Raylib.DrawRectangleGradientV(px, py, pw, ph, PanelTop, PanelBottom);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(p.X, p.Y, p.Width, p.Height), 0.04f, 8, 4f, Edge);

        Fonts.DrawLine("SPONSOR BREAK", new Vector2(px + 40, py + 30), 28, Dim, FontStyle.Bold);
        DrawCountdown(b, new Vector2(px + pw - 80, py + 74));

        DrawArt(b.SponsorIndex, px + 60, py + 130);
        int tx = px + 420;
        float nameSize = 46;
        while (nameSize > 24 && tx + Fonts.MeasureLine(b.Shown.Name, nameSize, FontStyle.Bold) > px + pw - 40) nameSize -= 2;
        Fonts.DrawLine(b.Shown.Name, new Vector2(tx, py + 140), nameSize, Gold, FontStyle.Bold);
        Fonts.DrawLine(b.Shown.Slogan, new Vector2(tx, py + 212), 36, Text);
        Fonts.DrawLine(b.Shown.Pitch, new Vector2(tx, py + 272), 24, Dim);

        // Progress along the bottom.
        int barY = py + ph - 150;
        Raylib.DrawRectangle(px + 40, barY, pw - 80, 10, ButtonOff);
        Raylib.DrawRectangle(px + 40, barY, (int)((pw - 80) * b.Progress), 10, Gold);

        var s = SponsorBreak.SkipButton;
        var r = new Rectangle(s.X, s.Y, s.Width, s.Height);
        // The same test that Skip makes, so the button's look matches what a release on it does.
        bool open = b.CanSkip;
        Raylib.DrawRectangleRounded(r, 0.3f, 8, open ? ButtonOn : ButtonOff);
        // The count is rounded up: with 1.5 seconds to go it reads 2. It cannot be negative, so
        // Min is the one bound needed.
        string label = open ? "Skip  »" : SkipIn[Math.Min(MaxCountdown, b.SkipCountdown)];
        const float size = 32;
        float w = Fonts.MeasureLine(label, size, FontStyle.Bold);
        Fonts.DrawLine(label, new Vector2(s.X + (s.Width - w) / 2, s.Y + (s.Height - Fonts.LineHeight(size)) / 2), size, open ? Dark : Dim, FontStyle.Bold);
        Fonts.DrawLine(EndsIn[Math.Min(MaxCountdown, b.Countdown)], new Vector2(px + 40, s.Y + 18), 30, Text);
    }

    static void DrawCountdown(SponsorBreak b, Vector2 c)
    {
        Raylib.DrawCircle((int)c.X, (int)c.Y, 44, Dark);
        // The gold arc is the time left: it starts at the top (-90 degrees) and at a Progress of
        // 0.25 spans 270 degrees, shrinking to nothing at the end.
        float end = 360f * (1f - b.Progress);
        Raylib.DrawRing(c, 36, 44, -90f, -90f + end, 48, Gold);
        string n = Numbers[Math.Min(MaxCountdown, b.Countdown)];
        float w = Fonts.MeasureLine(n, 40, FontStyle.Bold);
        Fonts.DrawLine(n, new Vector2(c.X - w / 2, c.Y - Fonts.LineHeight(40) / 2), 40, Text, FontStyle.Bold);
    }

    // A small picture per sponsor, in primitives.
    static void DrawArt(int sponsor, int x, int y)
    {
        // The number is an index into SponsorBreak.Sponsors, so reordering that array would
        // mismatch the pictures; an index from 2 up gets the can.
        switch (sponsor)
        {
            case 0: // a brick wall
                for (int row = 0; row < 6; row++)
                for (int col = -1; col < 4; col++)
                {
                    // Odd rows shift by half a step, 40 pixels. Column -1 fills the gap this
                    // leaves on the left: it runs from x - 40 to x + 36 and is cut below to start
                    // at x.
                    int bx = x + col * 80 + (row % 2) * 40, by = y + row * 42;
                    int left = Math.Max(bx, x), right = Math.Min(bx + 76, x + 300);
                    // In even rows column -1 ends left of x, so its width is not positive and it
                    // is skipped.
                    if (right > left) Raylib.DrawRectangle(left, by, right - left, 38, row % 3 == 0 ? new Color(150, 86, 60, 255) : new Color(128, 72, 52, 255));
                }
                Raylib.DrawRectangle(x, y + 252, 300, 8, Edge);
                break;
            case 1: // three cartridges
                for (int i = 0; i < 3; i++)
                {
                    int bx = x + 40 + i * 84;
                    Raylib.DrawCircle(bx + 26, y + 84, 26, Copper);
                    Raylib.DrawRectangle(bx, y + 84, 52, 26, Copper);
                    Raylib.DrawRectangle(bx, y + 110, 52, 130, Brass);
                    Raylib.DrawRectangle(bx + 8, y + 110, 8, 130, BrassLight);
                    Raylib.DrawRectangle(bx - 3, y + 236, 58, 14, BrassDark);
                }
                break;
            default: // a can
                Raylib.DrawRectangle(x + 70, y + 40, 160, 210, new Color(160, 166, 170, 255));
                Raylib.DrawRectangle(x + 70, y + 90, 160, 110, new Color(170, 50, 40, 255));
                Fonts.DrawLine("BEANS", new Vector2(x + 150 - Fonts.MeasureLine("BEANS", 34, FontStyle.Bold) / 2, y + 124), 34, Text, FontStyle.Bold);
                // Lid and base go on last and reach 6 pixels past the can on both sides.
                Raylib.DrawRectangle(x + 64, y + 32, 172, 14, new Color(120, 126, 130, 255));
                Raylib.DrawRectangle(x + 64, y + 244, 172, 14, new Color(120, 126, 130, 255));
                break;
        }
    }
}
