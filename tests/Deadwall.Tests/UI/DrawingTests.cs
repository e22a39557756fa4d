/*
 * Checks what the interface hands to its drawer: the order, colours and rectangles of the calls,
 * where a world-space canvas lands on the screen, and what a frame allocates. The first three
 * tests build a small scene and compare recorded calls or laid-out rectangles with numbers worked
 * out by hand. The last one drives a crowded screen with scripted input and draws into NullDrawer,
 * so that a recorder's own list does not add to the bytes counted.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class DrawingTests : UiTestBase
{
    [Fact]
    public void Children_draw_over_parents_groups_multiply_alpha_and_an_invisible_group_draws_nothing()
    {
        var c = NewCanvas();
        var outer = Ui.Image(c, "Outer", color: new Rgba(1, 0, 0, 0.8f));
        var inner = Ui.Image(outer, "Inner", color: new Rgba(0, 1, 0, 1f));
        Ui.Group(outer).alpha = 0.5f;
        var hidden = Ui.Image(c, "Hidden", color: Rgba.white);
        var hiddenChild = Ui.Label(hidden, "never", 20);
        Ui.Group(hidden).alpha = 0;
        // An image is recorded as a fill and a label as text, so keeping both kinds means that
        // anything drawn from the hidden group would push the count above 2.
        var fills = RecordingDrawer.DrawNow().Calls.Where(x => x.kind is "fill" or "text").ToList();
        Assert.Equal(2, fills.Count);
        // The order matters: the parent comes first so that the child covers it. The group's 0.5
        // scales both colours, 0.8 × 0.5 = 0.4 and 1 × 0.5 = 0.5; the child does not take on the
        // parent image's own 0.8.
        Assert.Equal(new Rgba(1, 0, 0, 0.4f), fills[0].color);
        Assert.Equal(new Rgba(0, 1, 0, 0.5f), fills[1].color);
        Assert.NotNull(inner); Assert.NotNull(hiddenChild);
    }

    [Fact]
    public void A_filled_image_draws_its_share_from_the_chosen_side()
    {
        var c = NewCanvas();
        var img = Ui.Image(c);
        img.rectTransform.Place(Vector2.Zero, new Vector2(200, 40), new Vector2(100, 100));
        img.type = ImageType.Filled;
        img.fillAmount = 0.25f;
        // A quarter of 200 is 50 pixels, measured from the left edge at x = 100.
        Assert.Equal(new Rect(100, 100, 50, 40), RecordingDrawer.DrawNow().Calls.Single(x => x.kind == "fill").rect);
        img.fillOrigin = 1;
        // Origin 1 fills from the right edge: 100 + 200 - 50 = 250.
        Assert.Equal(new Rect(250, 100, 50, 40), RecordingDrawer.DrawNow().Calls.Single(x => x.kind == "fill").rect);
        img.fillMethod = FillMethod.Vertical;
        // The origin is still 1 here, but an amount held to 1 covers the whole rectangle, so the
        // side no longer matters.
        img.fillAmount = 2f; // clamped
        Assert.Equal(new Rect(100, 100, 200, 40), RecordingDrawer.DrawNow().Calls.Single(x => x.kind == "fill").rect);
    }

    [Fact]
    public void A_world_canvas_follows_its_object_through_the_main_camera()
    {
        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5; // 108 pixels per world unit
        var zombie = new GameObject("Zombie");
        zombie.transform.position = new Vector2(2, 1);
        // At 100 canvas units per world unit, 100 by 20 becomes 1 by 0.2 world units, hence the
        // 21.6 pixels of height (0.2 × 108) expected below.
        var canvas = Ui.WorldCanvas("Bar canvas", zombie.transform, new Vector2(100, 20), 100);
        canvas.transform.localPosition = new Vector2(0, 0.5f);
        var bar = Ui.ProgressBar(canvas, UiTheme.Danger, 0.5f);
        bar.rectTransform.Stretch();
        UiSystem.Refresh();
        // 100 canvas units = 1 world unit = 108 pixels wide, centred above the zombie.
        var r = bar.rectTransform.screenRect;
        // The canvas hangs 0.5 above its parent, so the zombie at (2, 1) puts the bar's centre at
        // (2, 1.5).
        var centre = cam.WorldToScreenPoint(new Vector2(2, 1.5f));
        Assert.Equal(108, r.width, 2);
        Assert.Equal(21.6f, r.height, 2);
        Assert.Equal(centre.X, r.center.X, 2);
        Assert.Equal(centre.Y, r.center.Y, 2);
        var d = new RecordingDrawer();
        UiSystem.Draw(d, RenderMode.WorldSpace);
        Assert.Contains(d.Calls, x => x.kind == "fill" && x.color == UiTheme.Danger);
        // Only the followed object moves, neither the canvas nor the bar, and the next refresh
        // must still carry the bar along with it.
        zombie.transform.position = new Vector2(-3, 0);
        UiSystem.Refresh();
        Assert.Equal(cam.WorldToScreenPoint(new Vector2(-3, 0.5f)).X, bar.rectTransform.screenRect.center.X, 2);
    }

    [Fact]
    public void A_busy_screen_allocates_nothing_per_frame()
    {
        var c = NewCanvas();
        for (int i = 0; i < 6; i++) ButtonAt(c, 100 + 220 * i, 100, name: "B" + i).onClick.AddListener(static () => { });
        var sr = Ui.ScrollView(c, out var content);
        sr.rectTransform.Place(Vector2.Zero, new Vector2(400, 300), new Vector2(100, 300));
        for (int i = 0; i < 12; i++) Ui.Button(content, "Row " + i).rectTransform.sizeDelta = new Vector2(0, 60);
        var s = Ui.Slider(c, 0, 1, 0.5f);
        s.rectTransform.Place(Vector2.Zero, new Vector2(400, 40), new Vector2(700, 300));
        var j = Ui.Joystick<FixedJoystick>(c);
        j.rectTransform.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(1400, 600));
        j.keyboardDrive = true;
        var label = Ui.Label(c, "<b>Round</b> <color=#FFD24D>12</color> — a line that wraps at its width", 30);
        label.rectTransform.Place(Vector2.Zero, new Vector2(300, 200), new Vector2(700, 500));

        // The input depends on the frame index alone, so two runs of equal length play the same
        // script. The pointer sweeps x 120 to 1619 and y 110 to 909 in uneven steps; the button is
        // held for 3 frames in 20, and the wheel, D and Tab repeat every 15, 40 and 30 frames.
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                In.mousePosition = new Vector2(120 + (f * 53) % 1500, 110 + (f * 29) % 800);
                In.mouseMoved = true;
                In.mouse[0] = f % 20 < 3;
                In.wheel = f % 15 == 0 ? -1 : 0;
                In.keys[(int)Key.D] = f % 40 < 20;
                if (f % 30 == 0) In.keyTaps[(int)Key.Tab] = true;
                Frame();
                UiSystem.Draw(NullDrawer.Instance, RenderMode.ScreenSpaceOverlay);
            }
        }

        // A warm-up: first-time work such as compiling methods and growing buffers happens here,
        // outside the measurement. It has to play the same script as the measured run, or new
        // paths would allocate there.
        Run(240);
        // Created before the first reading, so its own allocation is not counted, and kept until
        // the method ends, so it spans the measured run.
        using var noCollection = new NoCollectionWindow();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(240);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    sealed class NullDrawer : IUiDrawer
    {
        public static readonly NullDrawer Instance = new();
        public void FillRect(Rect r, Rgba color, float radius) { }
        public void StrokeRect(Rect r, Rgba color, float radius, float thickness) { }
        public void Shadow(Rect r, Rgba color, float radius, float softness) { }
        public void Sprite(Sprite sprite, Rect r, Rgba color, bool sliced, float borderScale) { }
        public void SpritePart(Sprite sprite, Rect r, Rect uv, Rgba color) { }
        public void Text(ReadOnlySpan<char> text, Vector2 topLeft, float size, FontStyle style, Rgba color) { }
        public void Circle(Vector2 center, float radius, Rgba color) { }
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }
}
