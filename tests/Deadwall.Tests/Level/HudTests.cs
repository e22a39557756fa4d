/*
 * Builds the level's interface without a level and checks what the player would read on it. The
 * panel tests call the update methods directly, step frames and read the sliders and texts. The
 * layout tests set a text size, build the interface, step a frame and measure the recorded draw
 * calls, so they judge what is drawn and not what the layout intends. Text size is a global
 * setting, so each of them puts it back to Normal in a finally block.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Level;

public class HudTests
{
    public HudTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        // The glide test ends with time stopped, and the other tests need it running.
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Builds the whole interface and hands out its player panel. A test that reads a moving value
    /// steps a frame first.
    /// </summary>
    static PlayerPanelUI Panel()
    {
        var canvas = LevelHud.Build("Test level");
        return canvas.playerPanel!;
    }

    [Fact]
    public void Health_bar_glides_one_bar_per_second_and_retargets_without_a_jump()
    {
        var panel = Panel();
        Engine.StepFrames(1);
        var slider = panel.healthSlider!;
        Assert.Equal(1f, slider.value);

        panel.OnPlayerTakeDamage(0.4f);
        // At one bar per second, 18 frames take the bar from 1 to 0.7, still short of its target
        // of 0.4.
        Engine.StepFrames(18); // 0.3 s
        Assert.Equal(0.7f, slider.value, 3);
        panel.OnPlayerTakeDamage(0.6f);
        Engine.StepFrames(1);
        Assert.Equal(0.7f - 1f / 60, slider.value, 3); // keeps going from where it was
        // Seven frames from 0.7 would reach 0.583, so the bar has to stop at the new target of 0.6
        // and not run past it.
        Engine.StepFrames(6);
        Assert.Equal(0.6f, slider.value, 4);
        Engine.StepFrames(1); // the glide ends on the frame that finds it arrived
        Assert.False(panel.IsHealthSliding);

        // The glide runs on scaled time, so half a second of frames with time stopped must leave
        // the bar where it is.
        Time.timeScale = 0f;
        panel.OnPlayerTakeDamage(0.1f);
        Engine.StepFrames(30);
        Assert.Equal(0.6f, slider.value, 4);
    }

    [Theory]
    [InlineData(0.125f, "12%")]  // 12.5 rounds to the even neighbour
    [InlineData(0.135f, "14%")]
    [InlineData(1.04f, "100%")]  // the last frame of a reload passes the end
    [InlineData(-0.2f, "0%")]
    [InlineData(0f, "0%")]
    public void Reload_text_rounds_halves_to_even(float value, string text)
    {
        var panel = Panel();
        panel.OnReloadUpdated(value);
        Assert.Equal(text, panel.reloadText!.text);
        // The slider takes the clamped value without rounding: 1.04 fills it to 1, and 0.125 stays
        // 0.125 although the text says 12%.
        Assert.Equal(Math.Clamp(value, 0f, 1f), panel.reloadSlider!.value, 4);
    }

    [Fact]
    public void Round_texts_show_the_spawner_numbers_and_the_countdown_only_in_breaks()
    {
        var panel = Panel();
        panel.UpdateSpawnerData(new ZombieSpawner.SpawnerData(3, 17, 4.9f));
        // The countdown drops its fraction: 4.9 s is shown as 4, not 5.
        Assert.Equal(("Round 3", "Zombies 17", "Next round 4"), (panel.roundText!.text, panel.zombiesLeftText!.text, panel.timeToNextRoundText!.text));
        // The state alone shows or hides the countdown, whatever number it holds.
        panel.UpdateBreakTextState(ZombieSpawner.State.Round);
        Assert.False(panel.timeToNextRoundText.gameObject.activeSelf);
        panel.UpdateBreakTextState(ZombieSpawner.State.BreakTime);
        Assert.True(panel.timeToNextRoundText.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Larger)]
    public void The_pause_buttons_key_hint_never_covers_its_label(TextSize size)
    {
        // Set before the menu is built, so that its texts are laid out at this size.
        SettingsApplier.ApplyTextSize(size);
        try
        {
            PauseMenu.Build(null);
            Engine.StepFrames(1);
            var texts = Deadwall.Tests.UI.RecordingDrawer.DrawNow().Calls.Where(c => c.kind == "text").ToList();
            // Uses the drawn position but the measured width and font size, so the box covers the
            // letters and not the whole rectangle given to the text.
            static Rect Box(Deadwall.Tests.UI.RecordingDrawer.Call c) => new(c.rect.x, c.rect.y, Fonts.MeasureLine(c.text, c.size), c.size);
            var label = texts.Where(c => c.text == "II").Select(Box).ToList();
            var hint = texts.Where(c => c.text == "Esc").Select(Box).ToList();
            // Without these two checks the overlap test would pass if either text were not drawn
            // at all.
            Assert.NotEmpty(label);
            Assert.NotEmpty(hint);
            Assert.DoesNotContain(hint, h => label.Any(l => l.Overlaps(h)));
        }
        finally { SettingsApplier.ApplyTextSize(TextSize.Normal); }
    }

    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Larger)]
    public void The_death_panels_button_labels_fit_their_buttons(TextSize size)
    {
        SettingsApplier.ApplyTextSize(size);
        try
        {
            var end = LevelHud.Build("Test level").endGame!;
            // The death panel is switched on by hand, as no player dies here, and needs the frame
            // that follows to be laid out and drawn.
            end.gameObject.SetActive(true);
            Engine.StepFrames(1);
            var texts = Deadwall.Tests.UI.RecordingDrawer.DrawNow().Calls.Where(c => c.kind == "text").ToList();
            foreach (var b in new[] { end.reviveButton!, end.ExitButton! })
            {
                var label = Ui.LabelOf(b)!.text;
                // Single also fails when the label is missing from the drawing or is split over
                // several lines.
                var call = texts.Single(c => c.text == label);
                float width = Fonts.MeasureLine(call.text, call.size, call.style);
                // Leaves 16 px in all for the two sides: a 200 px button takes a label of up to
                // 184 px.
                Assert.True(width <= b.rectTransform.screenRect.width - 16, $"\"{label}\" is {width:0} px wide in a {b.rectTransform.screenRect.width:0} px button");
            }
        }
        finally { SettingsApplier.ApplyTextSize(TextSize.Normal); }
    }

    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Larger)]
    public void The_build_bars_key_line_stays_inside_the_bar_and_keeps_each_key_with_its_word(TextSize size)
    {
        SettingsApplier.ApplyTextSize(size);
        try
        {
            var canvas = LevelHud.Build("Test level");
            canvas.buildingModePanel!.SetActive(true); // as build mode shows it, over the hidden game interface
            canvas.gameUI!.gameObject.SetActive(false);
            canvas.gameControls?.SetActive(false);
            Engine.StepFrames(1);
            var bar = canvas.buildingModePanel.GetComponent<RectTransform>()!.screenRect;
            // Chosen by their top left corner alone, so a text that starts in the bar and runs out
            // of it stays in the list and is caught below. Bold marks a key, the other styles its
            // word.
            var texts = Deadwall.Tests.UI.RecordingDrawer.DrawNow().Calls.Where(c => c.kind == "text" && c.rect.x >= bar.x && c.rect.x < bar.xMax && c.rect.y >= bar.y && c.rect.y < bar.yMax).ToList(); // the bar's own
            // Each word has its key before it on its line, not left at the end of the line above.
            foreach (var c in texts.Where(c => c.style != FontStyle.Bold && c.text.Trim().Length > 1))
                Assert.True(texts.Any(k => k.style == FontStyle.Bold && MathF.Abs(k.rect.y - c.rect.y) < 1 && k.rect.x < c.rect.x), $"\"{c.text}\" starts a line without its key");
            // Only height is checked here, with the font size as the line's height and one pixel
            // of slack at the bottom.
            foreach (var c in texts)
                Assert.True(c.rect.y >= bar.y && c.rect.y + c.size <= bar.yMax + 1, $"\"{c.text}\" runs out of the bar");
        }
        finally { SettingsApplier.ApplyTextSize(TextSize.Normal); }
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space()
    {
        // Checked in both styles because the build bar mixes them. A different width would throw
        // off measured lines that use the no-break space to hold a key and its word together.
        foreach (var style in new[] { FontStyle.Regular, FontStyle.Bold })
            Assert.Equal(Fonts.MeasureLine("a b", 24, style), Fonts.MeasureLine("a\u00A0b", 24, style), 3);
    }

    [Fact]
    public void Banner_shows_queued_messages_one_after_another()
    {
        var canvas = LevelHud.Build("Test level");
        var info = canvas.InformationUI!;
        Engine.StepFrames(1);
        var shown = new List<(int frame, string text)>();
        // All three are asked for in the same frame, so the later two have to queue instead of
        // replacing the first.
        for (int i = 1; i <= 3; i++) info.ShowText("Boss " + i, 2f);
        string last = "";
        // Eight seconds of frames, enough for three messages of 2.25 s each, 6.75 s in all.
        for (int f = 0; f < 60 * 8; f++)
        {
            // Notes the frame at which the text changes. The assignment inside the call also
            // updates last, so a message that stays up is recorded once.
            if (info._infoText!.text != last) shown.Add((f, last = info._infoText.text));
            Engine.StepFrames(1);
        }
        Assert.Equal(new[] { "Boss 1", "Boss 2", "Boss 3" }, shown.Select(s => s.text));
        // Each is up for its 2 s plus the 0.25 s fade-out before the next.
        Assert.InRange(shown[1].frame - shown[0].frame, 133, 137);
        // 2.25 s are 135 frames, with two frames of slack on either side.
        Assert.InRange(shown[2].frame - shown[1].frame, 133, 137);
        Assert.False(info.IsShowing);
        Assert.Equal(0f, info._infoText!.alpha, 3);
        // Idle, the banner leaves nothing on screen: no plate, no outline, no text shadow.
        var plate = info._plate!.rectTransform.screenRect;
        // Four pixels wider on each side than the plate, to take in an outline or shadow drawn
        // just outside it.
        var around = new Rect(plate.x - 4, plate.y - 4, plate.width + 8, plate.height + 8);
        bool Within(Rect r) => r.x >= around.x && r.y >= around.y && r.xMax <= around.xMax && r.yMax <= around.yMax;
        // Calls fainter than about one step in 255 count as invisible, and push and pop calls draw
        // nothing themselves. Larger things that merely pass behind the banner are left out, since
        // a rectangle has to lie wholly within the area.
        var drawn = Deadwall.Tests.UI.RecordingDrawer.DrawNow().Calls.Where(c => c.color.a > 0.004f && Within(c.rect) && c.kind != "push" && c.kind != "pop");
        Assert.Empty(drawn);
    }
}
