/*
 * Drives scroll views and sliders through injected pointer input and compares offsets, values and
 * drawn calls with figures worked out by hand. List builds a scroll view with fixed geometry, and
 * ContentHeight repeats its layout sum so that the expected scroll range can be computed. Tests
 * set input, run frames through the base class helpers and then read the widgets. Where a
 * rectangle is read after input, a frame or UiSystem.Refresh has to lay it out first.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class ScrollAndSliderTests : UiTestBase
{
    /// <summary>A 400x300 scroll view at (100, 100) with rows 80 high (spacing 12, padding 16).</summary>
    static (ScrollRect view, List<Button> rows) List(Canvas c, int count)
    {
        var sr = Ui.ScrollView(c, out var content);
        var rt = sr.rectTransform;
        // With anchors and pivot all at zero, anchoredPosition is the view's top-left corner and
        // sizeDelta its size, so the expected screen coordinates follow directly.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 100);
        rt.sizeDelta = new Vector2(400, 300);
        var rows = new List<Button>();
        for (int i = 0; i < count; i++)
        {
            var b = Ui.Button(content, "Row " + i);
            b.rectTransform.sizeDelta = new Vector2(0, 80);
            rows.Add(b);
        }
        return (sr, rows);
    }

    /// <summary>
    /// Padding at both ends, the rows and the gaps between them. Ten rows give 32 + 800 + 108 =
    /// 940, so a 300-high view can scroll 640.
    /// </summary>
    static float ContentHeight(int rows) => 16 * 2 + rows * 80 + (rows - 1) * 12;

    [Fact]
    public void The_wheel_scrolls_smoothly_and_stops_at_the_ends()
    {
        var c = NewCanvas();
        var (sr, _) = List(c, 10);
        // The wheel acts on what is under the pointer, so it is first placed inside the view,
        // which spans 100 to 500 across and 100 to 400 down.
        MoveTo(new Vector2(200, 200));
        Assert.Equal(ContentHeight(10) - 300, sr.maxScrollOffset.Y, 2);
        In.wheel = -1; // towards the user: down the list
        Frame();
        // Scrolling is eased over several frames. After another second's worth of frames the
        // offset must have settled at one notch, which is scrollSensitivity.
        Frame(60);
        Assert.Equal(sr.scrollSensitivity, sr.scrollOffset.Y, 1);
        // Wheel input is set again before each frame because one setting counts as one notch.
        // Thirty notches are meant to overrun the range, so the offset has to stop at its maximum.
        for (int i = 0; i < 30; i++) { In.wheel = -1; Frame(); }
        Frame(60);
        Assert.Equal(sr.maxScrollOffset.Y, sr.scrollOffset.Y, 2);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        for (int i = 0; i < 30; i++) { In.wheel = 1; Frame(); }
        Frame(60);
        Assert.Equal(0, sr.scrollOffset.Y, 2);
    }

    [Fact]
    public void Content_that_fits_does_not_scroll()
    {
        var c = NewCanvas();
        // Two rows need 32 + 160 + 12 = 204, less than the 300 available, so the maximum offset is
        // zero and the wheel has nothing to move.
        var (sr, _) = List(c, 2);
        MoveTo(new Vector2(200, 200));
        In.wheel = -3;
        Frame(30);
        Assert.Equal(0, sr.maxScrollOffset.Y);
        Assert.Equal(0, sr.scrollOffset.Y);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_clamped_and_does_not_click_the_row_it_started_on()
    {
        var c = NewCanvas();
        var (sr, rows) = List(c, 10);
        // Inertia is off so that the offset depends on the pointer's travel alone and can be
        // compared exactly.
        sr.inertia = false;
        int clicks = 0;
        rows[1].onClick.AddListener(() => clicks++);
        // Lays out the rows; the next line reads a row's screen rectangle, which is needed as the
        // drag's starting point.
        Frame();
        var start = rows[1].rectTransform.screenRect.center;
        MoveTo(start);
        Down();
        MoveTo(start - new Vector2(0, 100));
        Assert.Equal(100, sr.scrollOffset.Y, 2);
        // The drag changed the offset during the frame. Refresh lays the content out again so that
        // the row's rectangle shows the move.
        UiSystem.Refresh();
        Assert.Equal(start.Y - 100, rows[1].rectTransform.screenRect.center.Y, 2);
        // Far beyond the 640 that can be scrolled, so the offset must stop at the maximum.
        MoveTo(start - new Vector2(0, 5000));
        Assert.Equal(sr.maxScrollOffset.Y, sr.scrollOffset.Y, 2);
        Up();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_neither_drawn_nor_clicked()
    {
        var c = NewCanvas();
        var (sr, rows) = List(c, 10);
        int clicks = 0;
        rows[0].onClick.AddListener(() => clicks++);
        // Row 0 starts at 100 + 16, so an offset of 300 puts it at -184 to -104, well above the
        // viewport's top edge at 100.
        sr.scrollOffset = new Vector2(0, 300);
        Frame();
        // Row 0 now lies above the viewport; the point where it is drawn belongs to nothing clickable.
        var r = rows[0].rectTransform.screenRect;
        Assert.True(r.yMax < 100);
        Click(new Vector2(r.center.X, 50));
        Assert.Equal(0, clicks);
        var d = RecordingDrawer.DrawNow();
        Assert.Contains(d.Calls, x => x.kind == "push");
        // Depth goes up on a push and down on a pop, so zero means the clips are balanced at the
        // end of the draw.
        Assert.Equal(0, d.Depth);
        Assert.DoesNotContain(d.Calls, x => x.kind == "text" && x.text == "Row 0");
    }

    [Fact]
    public void Slider_values_clamp_round_and_notify_only_on_change()
    {
        var c = NewCanvas();
        var s = Ui.Slider(c, 0, 10);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = 4.4f;
        s.value = 4.4f;
        s.value = 99;
        s.wholeNumbers = true;
        s.value = 2.6f;
        s.value = float.NaN;
        // Five assignments to value after the first give only three more events: the repeated 4.4
        // is silent, 99 clamps to 10, 2.6 rounds to 3 and NaN becomes 0. Turning on wholeNumbers
        // raises nothing, as 10 is already whole.
        Assert.Equal(new[] { 4.4f, 10f, 3f, 0f }, seen);
        s.SetValueWithoutNotify(5);
        Assert.Equal(4, seen.Count);
        Assert.Equal(0.5f, s.normalizedValue);
    }

    [Fact]
    public void A_press_on_a_slider_sets_the_value_under_it_and_a_drag_follows()
    {
        var c = NewCanvas();
        var s = Ui.Slider(c, 0, 100);
        var rt = s.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 100);
        rt.sizeDelta = new Vector2(436, 36); // a 400-wide slide area inside 18-pixel ends
        Frame();
        // The slide area runs from 118 to 518, so 100 pixels into it is a quarter of the range, or
        // 25. The y of 118 is the middle of the 36-high slider.
        MoveTo(new Vector2(118 + 100, 118));
        Down();
        Assert.Equal(25, s.value, 2);
        MoveTo(new Vector2(118 + 300, 118));
        Assert.Equal(75, s.value, 2);
        // The pointer is far outside the slider with the button still down: the drag goes on and
        // the value clamps at 100.
        MoveTo(new Vector2(2000, 118));
        Assert.Equal(100, s.value, 2);
        Up();
        UiSystem.Refresh();
        // The fill covers the track up to the value.
        Assert.Equal(s.fillRect!.parentRect!.screenRect.xMax, s.fillRect.screenRect.xMax, 2);
    }

    [Fact]
    public void A_display_bar_ignores_the_pointer_and_keeps_its_colours()
    {
        var c = NewCanvas();
        var bar = Ui.ProgressBar(c, UiTheme.Success, 0.4f);
        var rt = bar.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 100);
        Click(new Vector2(300, 110));
        Assert.Equal(0.4f, bar.value, 4);
        Assert.False(EventSystem.IsPointerOverGameObject());
        // The bar is drawn as several fills with the coloured part last, so the last one is
        // checked. Its width is (420 - 6) * 0.4 = 165.6.
        var fill = RecordingDrawer.DrawNow().Calls.Where(x => x.kind == "fill").Last();
        Assert.Equal(UiTheme.Success, fill.color);
        Assert.Equal((420 - 6) * 0.4f, fill.rect.width, 2);
    }
}
