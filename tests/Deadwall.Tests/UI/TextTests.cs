/*
 * Checks text layout through what is actually drawn: wrapping, alignment, colour and size tags,
 * best fit and text changes. LabelIn places a label of known size at (100, 100), Texts draws the
 * UI into a recorder and keeps the text runs, and Lines joins runs with the same rounded top into
 * lines. Expected widths come from Fonts rather than from fixed numbers, so the checks follow the
 * font's own metrics. Label properties must be set before Texts or UiSystem.Refresh is called.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class TextTests : UiTestBase
{
    static Text LabelIn(Canvas c, string s, float w, float h, float size = 32)
    {
        var t = Ui.Label(c, s, size, TextAnchor.UpperLeft);
        var rt = t.rectTransform;
        // Zero anchors and pivot make (100, 100) the box's upper left corner on screen and
        // sizeDelta its full size, which the alignment test uses in its sums.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 100);
        rt.sizeDelta = new Vector2(w, h);
        return t;
    }

    /// <summary>
    /// Every call draws again, so changes made to a label since the last call are seen.
    /// </summary>
    static List<RecordingDrawer.Call> Texts() => RecordingDrawer.DrawNow().Calls.Where(c => c.kind == "text").ToList();

    /// <summary>Runs grouped into lines by their top.</summary>
    static List<string> Lines(List<RecordingDrawer.Call> runs) =>
        runs.GroupBy(r => MathF.Round(r.rect.y)).Select(g => string.Concat(g.Select(r => r.text))).ToList();

    [Fact]
    public void Wraps_between_words_and_keeps_every_line_inside_the_width()
    {
        var c = NewCanvas();
        var t = LabelIn(c, "alpha beta gamma delta epsilon zeta", 300, 400);
        var lines = Lines(Texts());
        Assert.True(lines.Count >= 2);
        // Joining with single spaces gives back the source, so the space at each break belongs to
        // neither line.
        Assert.Equal("alpha beta gamma delta epsilon zeta", string.Join(" ", lines));
        for (int i = 0; i < t.lineCount; i++) Assert.True(t.GetLineWidth(i) <= 300.01f, $"line {i} is {t.GetLineWidth(i)} wide");
        // A line holds as many words as fit: adding the next word would overflow.
        string firstPlusNext = lines[0] + " " + lines[1].Split(' ')[0];
        Assert.True(Fonts.MeasureLine(firstPlusNext, 32) > 300);
    }

    [Fact]
    public void A_word_wider_than_the_line_breaks_between_characters_and_newlines_break_lines()
    {
        var c = NewCanvas();
        var t = LabelIn(c, "Supercalifragilistic\nok", 120, 400);
        var lines = Lines(Texts());
        Assert.Equal("Supercalifragilisticok", string.Concat(lines));
        Assert.Equal("ok", lines[^1]);
        Assert.True(lines.Count >= 3);
        // The preferred width is that of the longest line before wrapping, so it ignores the box's
        // 120.
        Assert.Equal(Fonts.MeasureLine("Supercalifragilistic", 32), t.preferredWidth, 2);
    }

    [Fact]
    public void Overflow_mode_keeps_one_line()
    {
        var c = NewCanvas();
        var t = LabelIn(c, "a rather long line of words", 50, 40);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(Lines(Texts()));
    }

    /// <summary>
    /// h and v are the share of the free space left before the text: 0 none, 0.5 half, 1 all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Aligns_the_block_inside_the_rectangle(TextAnchor anchor, float h, float v)
    {
        var c = NewCanvas();
        var t = LabelIn(c, "Hi", 400, 200);
        t.alignment = anchor;
        var run = Texts().Single();
        float w = Fonts.MeasureLine("Hi", 32), lh = Fonts.LineHeight(32);
        Assert.Equal(100 + (400 - w) * h, run.rect.x, 2);
        float top = 100 + (200 - lh) * v;
        // The run's rectangle is as tall as the font size and sits in the middle of the line
        // height. For MiddleCenter the line height cancels out: 100 + (200 - 32) / 2 = 184.
        Assert.Equal(top + (lh - 32) * 0.5f, run.rect.y, 2);
    }

    [Fact]
    public void Colour_tags_keep_the_label_and_group_alpha_so_fades_fade_them()
    {
        var c = NewCanvas();
        var t = LabelIn(c, "<color=#FF0000>red</color>white", 800, 100);
        t.color = new Rgba(1, 1, 1, 0.5f);
        Ui.Group(c).alpha = 0.5f;
        var runs = Texts();
        // The tag replaces only the colour channels. Alpha is still the label's 0.5 times the
        // group's 0.5, giving 0.25.
        Assert.Equal(new Rgba(1, 0, 0, 0.25f), runs[0].color);
        Assert.Equal(new Rgba(1, 1, 1, 0.25f), runs[1].color);
    }

    [Fact]
    public void Runs_of_different_sizes_share_a_baseline_and_bold_uses_the_bold_face()
    {
        var c = NewCanvas();
        LabelIn(c, "<size=60>A</size><b>a</b>", 800, 200);
        var runs = Texts();
        // Tops differ between sizes, so the baseline is worked out as top plus ascent. The 32 run
        // must start lower than the 60 one by 28 times the ascent ratio.
        float baseBig = runs[0].rect.y + Text.AscentRatio * runs[0].size;
        float baseSmall = runs[1].rect.y + Text.AscentRatio * runs[1].size;
        Assert.Equal(60, runs[0].size);
        Assert.Equal(baseBig, baseSmall, 2);
        Assert.Equal(FontStyle.Bold, runs[1].style);
        Assert.Equal(FontStyle.Regular, runs[0].style);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_box()
    {
        var c = NewCanvas();
        var t = LabelIn(c, "Purchase all the towers", 260, 200, 64);
        // Without wrapping the text stays on one line, so the width of 260 is what limits the
        // size.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 64;
        UiSystem.Refresh();
        float s = t.appliedFontSize;
        Assert.True(s < 64, $"size {s}");
        Assert.True(Fonts.MeasureLine("Purchase all the towers", s) <= 260.5f, $"size {s} is {Fonts.MeasureLine("Purchase all the towers", s)} wide");
        // One size larger would overflow, so the chosen size is the largest and not merely one
        // that fits.
        Assert.True(Fonts.MeasureLine("Purchase all the towers", s + 1) > 260);
    }

    [Fact]
    public void Best_fit_never_shrinks_a_label_under_the_legible_minimum()
    {
        // The minimum is static and reaches every label, so it is put back to 0 in the finally
        // block even if an assertion fails. It overrides the label's own minimum of 12, and the
        // text may then be wider than its box.
        Text.SetLegibility(24, 1f);
        try
        {
            var c = NewCanvas();
            var t = LabelIn(c, "More Cash From Zombies 1", 180, 50, 32);
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 12;
            t.resizeTextMaxSize = 32;
            UiSystem.Refresh();
            Assert.True(t.appliedFontSize >= 24, $"drawn at {t.appliedFontSize}");
            Assert.All(Texts(), r => Assert.True(r.size >= 24 - 0.01f, $"{r.text} at {r.size}"));
        }
        finally { Text.SetLegibility(0, 1f); }
    }

    [Fact]
    public void Setting_the_same_text_again_keeps_the_layout_and_a_new_text_replaces_it()
    {
        var c = NewCanvas();
        var t = LabelIn(c, "Round 1", 400, 100);
        Assert.Equal("Round 1", Texts().Single().text);
        t.text = "Round 1";
        t.text = "Round 12";
        Assert.Equal("Round 12", Texts().Single().text);
        // Null is accepted as a text and draws no runs.
        t.text = null!;
        Assert.Empty(Texts());
    }
}
