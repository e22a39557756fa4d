/*
 * Gives interface tests a clean engine, injected input and a record of what is drawn. A test
 * derives from UiTestBase, builds widgets with its helpers, and moves or presses the pointer; each
 * of those actions runs a whole frame before returning. RecordingDrawer then takes the place of a
 * real back end, storing draw calls in order so that tests can search them. Engine, input and
 * interface state are static, so the constructor resets the engine before anything is built.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

/// <summary>Drives frames with injected input and records what the interface draws.</summary>
public abstract class UiTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each one and drops what
    /// the last case left in the engine.
    /// </summary>
    protected UiTestBase()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    protected static InputState In => Input.Injected;

    /// <summary>One frame: input polled, then the whole engine frame.</summary>
    protected static void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            // Input has to be polled before the step, or the frame would run on the previous
            // frame's input. The step is a fixed 1/60 second, so 60 frames are one second whatever
            // the machine's speed.
            Input.BeginFrame();
            Engine.Step(1f / 60f);
        }
    }

    protected static void MoveTo(Vector2 p)
    {
        In.mousePosition = p;
        // The position alone isn't enough: the flag tells the input code that the pointer moved in
        // this frame.
        In.mouseMoved = true;
        Frame();
    }

    /// <summary>
    /// The button stays down in later frames until Up clears it, which is what turns a following
    /// MoveTo into a drag.
    /// </summary>
    protected static void Down() { In.mouse[0] = true; Frame(); }
    protected static void Up() { In.mouse[0] = false; Frame(); }

    protected static void Click(Vector2 p)
    {
        // Press and release get separate frames after the move, so the target is already under the
        // pointer when the button goes down.
        MoveTo(p);
        Down();
        Up();
    }

    protected static void Tap(Key k)
    {
        In.keyTaps[(int)k] = true;
        Frame();
    }

    protected static Canvas NewCanvas(int order = 0) => Ui.Canvas("Canvas" + order, order);

    /// <summary>A plain raycast-target box at a canvas rectangle under a point-anchored top-left layout.</summary>
    protected static RectTransform Box(Component parent, float x, float y, float w, float h, string name = "Box")
    {
        var rt = Ui.Rect(name, parent);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    protected static Button ButtonAt(Component parent, float x, float y, float w = 200, float h = 80, string name = "Button")
    {
        // The name serves as both the caption and the object's name.
        var b = Ui.Button(parent, name, name: name);
        var rt = b.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return b;
    }
}

/// <summary>A back end that writes down every call.</summary>
public sealed class RecordingDrawer : IUiDrawer
{
    public readonly record struct Call(string kind, Rect rect, Rgba color, string text = "", float size = 0, FontStyle style = FontStyle.Regular);

    /// <summary>
    /// Calls are kept in draw order, so a later entry is painted over an earlier one. Corner
    /// radius, stroke thickness and shadow softness aren't recorded.
    /// </summary>
    public readonly List<Call> Calls = new();
    public int Depth;

    public void FillRect(Rect r, Rgba color, float radius) => Calls.Add(new("fill", r, color));
    public void StrokeRect(Rect r, Rgba color, float radius, float thickness) => Calls.Add(new("stroke", r, color));
    public void Shadow(Rect r, Rgba color, float radius, float softness) => Calls.Add(new("shadow", r, color));
    public void Sprite(Sprite sprite, Rect r, Rgba color, bool sliced, float borderScale) => Calls.Add(new(sliced ? "sliced" : "sprite", r, color));
    public void SpritePart(Sprite sprite, Rect r, Rect uv, Rgba color) => Calls.Add(new("spritePart", r, color));
    /// <summary>
    /// A text call has no size of its own here: the rectangle holds the top-left corner with zero
    /// width and height. The span is copied to a string because it can't be stored.
    /// </summary>
    public void Text(ReadOnlySpan<char> text, Vector2 topLeft, float size, FontStyle style, Rgba color) =>
        Calls.Add(new("text", new Rect(topLeft.X, topLeft.Y, 0, 0), color, text.ToString(), size, style));
    /// <summary>
    /// The rectangle holds the centre and the radius twice, not the circle's bounds.
    /// </summary>
    public void Circle(Vector2 center, float radius, Rgba color) => Calls.Add(new("circle", new Rect(center.X, center.Y, radius, radius), color));
    public void PushClip(Rect r) { Depth++; Calls.Add(new("push", r, default)); }
    public void PopClip() { Depth--; Calls.Add(new("pop", default, default)); }

    /// <summary>
    /// Refreshes layout before drawing, so tests can change a widget and record it without running
    /// a frame. Only the overlay render mode is drawn.
    /// </summary>
    public static RecordingDrawer DrawNow()
    {
        var d = new RecordingDrawer();
        UiSystem.Refresh();
        UiSystem.Draw(d, RenderMode.ScreenSpaceOverlay);
        return d;
    }
}
