/*
 * Forwards shapes straight to Raylib and text to Fonts, keeping no state of its own. Coordinates
 * pass through unchanged, so they land in whatever drawing space is active at the call. Shapes
 * need a running Raylib window, while Fonts.DrawLine tests for a graphics device itself and draws
 * nothing without one.
 */
using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>Plain shapes and text in canvas pixels for passes that need no sprites (grids, overlays, debug).</summary>
public static class ImmediateDraw
{
    static Color C(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);

    public static void Rect(float x, float y, float w, float h, Rgba color) =>
        Raylib.DrawRectangleV(new Vector2(x, y), new Vector2(w, h), C(color));

    public static void RectOutline(float x, float y, float w, float h, float thickness, Rgba color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), thickness, C(color));

    /// <summary>
    /// Roundness is a 0 to 1 share of the shorter side; 8 is the segment count per corner.
    /// </summary>
    public static void RoundedRect(float x, float y, float w, float h, float roundness, Rgba color) =>
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, 8, C(color));

    public static void Line(Vector2 a, Vector2 b, float thickness, Rgba color) => Raylib.DrawLineEx(a, b, thickness, C(color));

    public static void Circle(Vector2 center, float radius, Rgba color) => Raylib.DrawCircleV(center, radius, C(color));

    public static void Text(string text, float x, float y, float size, Rgba color, bool bold = false) =>
        Fonts.DrawLine(text, new Vector2(x, y), size, C(color), bold ? FontStyle.Bold : FontStyle.Regular);

    /// <summary>
    /// Stops at the first newline, as Text does, so the two agree.
    /// </summary>
    public static float MeasureText(string text, float size, bool bold = false) =>
        Fonts.MeasureLine(text, size, bold ? FontStyle.Bold : FontStyle.Regular);
}
