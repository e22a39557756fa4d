/*
 * Drives the settings window, the controls help and the key hints with simulated input, then
 * checks what reaches the settings, the bindings and the label texts. A test opens its subject,
 * sets fields of In or calls Tap, steps frames with Frame, and asserts. The current settings, the
 * bindings and the minimum text size are static, so the constructor points the settings at a file
 * in a fresh folder and installs the applier, and Dispose puts default settings back. Hints are
 * asserted only after a frame has passed since the change, because that is when their text is
 * expected to follow.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.UI;
using AudioService = Deadwall.Platform.Audio;
using SettingsModel = Deadwall.Platform.Settings;

namespace Deadwall.Tests.Options;

public class SettingsWindowTests : UiTestBase, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and no
    /// settings file carries over.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("deadwall-settings-window").FullName;

    public SettingsWindowTests()
    {
        // The folder is empty, so the tests start from default values; the volume test relies on
        // this to go from 1.0 to 0.9 in one step.
        SettingsModel.Current = SettingsModel.Load(System.IO.Path.Combine(dir, SettingsModel.FileName));
        SettingsApplier.Install();
    }

    public void Dispose()
    {
        SettingsModel.Current = new SettingsModel(); // puts the volumes and the text size back for the next test
        // Deletes recursively, because a window that closes leaves the settings file in the
        // folder.
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Reads Current on each use, so it follows the model the constructor or Dispose puts there.
    /// </summary>
    static SettingsModel S => SettingsModel.Current;

    [Fact]
    public void It_opens_over_any_canvas_and_Esc_closes_it_gives_the_focus_back_and_tells_the_opener()
    {
        var c = NewCanvas();
        var resume = ButtonAt(c, 100, 100, name: "Resume");
        // Gives the focus an owner before the window opens; this is the button that must have it
        // again at the end.
        EventSystem.SetSelectedGameObject(resume.gameObject);
        int closed = 0;
        var w = SettingsWindow.Open(() => closed++);
        Frame();
        Assert.True(SettingsWindow.IsOpen);
        Assert.Equal(w.TabButtons[0].gameObject, EventSystem.currentSelectedGameObject);
        Tap(Key.PageDown);                 // the next tab, and round from the first to the last
        Assert.Equal(SettingsTab.Display, w.Tab);
        Tap(Key.PageUp);
        Frame();
        // The first PageUp went back from Display to the first tab, so this one wraps round to
        // Controls, the last.
        Tap(Key.PageUp);
        Assert.Equal(SettingsTab.Controls, w.Tab);
        Tap(Key.Escape);
        Frame();
        Assert.False(SettingsWindow.IsOpen);
        // A count, not a flag, so a second call of the closing callback would fail too.
        Assert.Equal(1, closed);
        Assert.Equal(resume.gameObject, EventSystem.currentSelectedGameObject);
    }

    [Fact]
    public void Keys_change_settings_which_apply_at_once_and_reach_the_file_when_the_window_closes()
    {
        var w = SettingsWindow.Open();
        Frame();
        Tap(Key.Down);                     // from the Sound tab to the master volume
        Tap(Key.Left);                     // a tenth down
        // One step from 1.0 down to 0.9, compared to three decimals because a float step need not
        // land exactly on 0.9.
        Assert.Equal(0.9f, S.MasterVolume, 3);
        // Read while the window is still open: the audio must follow the setting without waiting
        // for the save.
        Assert.Equal(0.9f, AudioService.MasterVolume, 3);

        w.ShowTab(SettingsTab.Accessibility);
        Frame();
        // ShowTab leaves the focus on the tab, so the fourth Down lands on the text size. A new
        // row above it would change this count.
        for (int i = 0; i < 4; i++) { Tap(Key.Down); Frame(); } // shake, damage numbers, flashes, text size
        Tap(Key.Right);
        Assert.Equal(TextSize.Large, S.TextSize);
        // One step right goes from Normal to Large, whose minimum is entry 1 of the table.
        Assert.Equal(SettingsApplier.MinimumTextSize[1], Text.MinimumSize);

        Tap(Key.Escape);
        // Loads a second model from the file, so the check sees what was written and not the
        // object in memory.
        var onDisk = SettingsModel.Load(System.IO.Path.Combine(dir, SettingsModel.FileName));
        // The tuples compare exactly, so the volume must come back from the file as the very float
        // 0.9f.
        Assert.Equal((0.9f, TextSize.Large), (onDisk.MasterVolume, onDisk.TextSize));
    }

    [Fact]
    public void A_slot_takes_the_next_key_shows_a_conflict_and_the_key_does_nothing_else()
    {
        var w = SettingsWindow.Open();
        w.ShowTab(SettingsTab.Controls);
        Frame();
        var page = w.Controls!;

        // The second argument is the column: 0 and 1 are the two keyboard slots, and 2 is the
        // first pad slot, which the bindings call slot 0 of the gamepad.
        page.Listen(InputAction.Reload, 0);
        Frame();
        Tap(Key.Escape);                   // cancels the listening, not the window
        Assert.True(SettingsWindow.IsOpen);
        Assert.Equal("R", page.SlotText(InputAction.Reload, 0));

        page.Listen(InputAction.Reload, 0);
        Frame();
        Tap(Key.Q);                        // the switch-weapon key: taken, and shown as shared
        Frame();
        Assert.Equal(InputBinding.OfKey(Key.Q), Actions.Bindings.Get(InputAction.Reload, InputDevice.KeyboardMouse, 0));
        // A clash does not refuse the key; both actions report it, each naming the other.
        Assert.Contains("Q is also Switch weapon", page.ConflictText(InputAction.Reload));
        Assert.Contains("Q is also Reload", page.ConflictText(InputAction.SwitchWeapon));

        page.Listen(InputAction.Reload, 2);  // the pad: a trigger binds as an axis
        Frame();
        In.gamepadConnected = true;
        In.axes[(int)GamepadAxis.LeftTrigger] = 1f;
        Frame();
        // Back to the trigger's rest at -1. The slot must keep the positive direction it was
        // pulled in, and not take the return as a push the other way.
        In.axes[(int)GamepadAxis.LeftTrigger] = -1f;
        Frame();
        Assert.Equal(InputBinding.OfAxis(GamepadAxis.LeftTrigger, 1), Actions.Bindings.Get(InputAction.Reload, InputDevice.Gamepad, 0));
        Assert.Equal("LT", page.SlotText(InputAction.Reload, 2));

        page.Listen(InputAction.Reload, 0);
        Frame();
        Tap(Key.Backspace);                // clears the slot
        Frame();
        Assert.True(Actions.Bindings.Get(InputAction.Reload, InputDevice.KeyboardMouse, 0).IsNone);
        // With Reload's slot empty, Q belongs to SwitchWeapon alone, so its warning must go as
        // well.
        Assert.Equal("", page.ConflictText(InputAction.SwitchWeapon));

        page.ResetButton!.onClick.Invoke();
        // Reset has to undo both changes: the emptied keyboard slot and the trigger on the pad
        // slot.
        Assert.True(Actions.Bindings.IsDefault(InputAction.Reload, InputDevice.KeyboardMouse));
        Assert.True(Actions.Bindings.IsDefault(InputAction.Reload, InputDevice.Gamepad));
    }

    [Fact]
    public void A_quick_click_on_a_slot_starts_listening_without_binding_the_click_itself()
    {
        var w = SettingsWindow.Open();
        w.ShowTab(SettingsTab.Controls);
        Frame(2);
        var slot = w.Controls!.SlotButton(InputAction.MoveUp, 0);
        // The click goes through the real pointer path, so it must land inside the slot's
        // rectangle on the screen.
        In.mousePosition = slot.rectTransform.screenRect.center;
        In.mouseMoved = true;
        In.mouseTaps[0] = true;            // pressed and let go within one frame
        Frame();
        // Still listening means the click that opened the slot was not taken as its new binding;
        // I, tapped next, is.
        Assert.True(w.Controls.IsListening);
        Frame();
        Tap(Key.I);
        Assert.Equal(InputBinding.OfKey(Key.I), Actions.Bindings.Get(InputAction.MoveUp, InputDevice.KeyboardMouse, 0));
    }

    [Fact]
    public void Alt_with_a_key_binds_the_pair_and_Alt_alone_binds_Alt()
    {
        var w = SettingsWindow.Open();
        w.ShowTab(SettingsTab.Controls);
        Frame();
        var page = w.Controls!;
        page.Listen(InputAction.Demolish, 0);
        Frame();
        // Alt held on its own settles nothing yet, since a second key may follow. D then makes the
        // pair, and letting go of Alt afterwards must not replace it with Alt alone.
        In.keys[(int)Key.LeftAlt] = true;
        Frame();
        In.keyTaps[(int)Key.D] = true;
        Frame();
        In.keys[(int)Key.LeftAlt] = false;
        Frame();
        Assert.Equal(InputBinding.OfKey(Key.D, Key.LeftAlt), Actions.Bindings.Get(InputAction.Demolish, InputDevice.KeyboardMouse, 0));

        page.Listen(InputAction.Demolish, 1);
        Frame();
        // This time no other key comes between press and release, so the release binds Alt itself.
        // It uses the second slot, apart from the pair above.
        In.keys[(int)Key.LeftAlt] = true;
        Frame();
        In.keys[(int)Key.LeftAlt] = false;
        Frame();
        Assert.Equal(InputBinding.OfKey(Key.LeftAlt), Actions.Bindings.Get(InputAction.Demolish, InputDevice.KeyboardMouse, 1));
    }

    [Theory]
    [InlineData(InputDevice.KeyboardMouse)]
    [InlineData(InputDevice.Gamepad)]
    public void At_the_largest_text_size_the_controls_help_keeps_both_columns_inside_the_panel(InputDevice device)
    {
        // Set directly and not through the settings, so the finally block has to put Normal back
        // even when an assert fails.
        SettingsApplier.ApplyTextSize(TextSize.Larger);
        try
        {
            ControlsOverlay.Open();
            if (device == InputDevice.Gamepad)
            {
                In.gamepadConnected = true;
                // A held pad button makes the pad the device in use, so the columns list the pad's
                // bindings, whose texts differ in length.
                In.pad[(int)GamepadButton.DpadDown] = true;
            }
            Frame();
            Frame();
            // preferredHeight is what the text needs at its width; more than the rectangle's
            // height would spill out of the panel. Half a unit is allowed for rounding.
            foreach (var column in ControlsOverlay.Current!.Columns)
                Assert.True(column.preferredHeight <= column.rectTransform.rect.height + 0.5f, $"{column.preferredHeight} in {column.rectTransform.rect.height}");
        }
        finally { SettingsApplier.ApplyTextSize(TextSize.Normal); }
    }

    [Fact]
    public void The_controls_help_toggles_on_F1_and_lists_the_bindings_of_the_device_in_use()
    {
        // No settings window is open here, so the component is added by hand to give F1 something
        // that answers it.
        using (Engine.Construct()) new GameObject("Hotkeys").AddComponent<SettingsHotkeys>();
        Frame();
        Tap(Key.F1);
        Assert.True(ControlsOverlay.IsOpen);
        var o = ControlsOverlay.Current!;
        Frame();
        Assert.Contains("Reload  <color=#969EAC>·</color>  <b>R</b>", o.Columns[0].text);
        Assert.Contains("Move  <color=#969EAC>·</color>  <b>W/A/S/D, Arrows</b>", o.Columns[0].text);

        In.gamepadConnected = true;
        In.axes[(int)GamepadAxis.LeftX] = 1f; // a push of the stick, which presses nothing
        Frame();
        In.axes[(int)GamepadAxis.LeftX] = 0f;
        Frame();
        // The open overlay must rewrite its text when the device changes: Reload goes from R to X
        // without reopening.
        Assert.Contains("Reload  <color=#969EAC>·</color>  <b>X</b>", o.Columns[0].text);
        Assert.Contains("Move  <color=#969EAC>·</color>  <b>L-stick</b>", o.Columns[0].text);

        Tap(Key.F1);
        Frame();
        Assert.False(ControlsOverlay.IsOpen);
    }

    [Fact]
    public void Actions_that_do_the_same_thing_name_each_key_once()
    {
        var c = NewCanvas();
        var label = Ui.Label(c, "");
        // The bar joins two actions in one hint. Both start on Esc, which is named once; after
        // Pause moves to P the names differ and are joined as P / Esc.
        ActionHint.On(label, "<b>{Pause|Cancel}</b> resume");
        Frame();
        Assert.Equal("<b>Esc</b> resume", label.text); // both on Escape
        ControlsPage.Assign(InputAction.Pause, InputDevice.KeyboardMouse, 0, InputBinding.OfKey(Key.P));
        Frame();
        Assert.Equal("<b>P / Esc</b> resume", label.text);
        In.gamepadConnected = true;
        // Pressing a pad button switches the device in use, and with it both names: Start for
        // Pause, B for Cancel.
        In.pad[(int)GamepadButton.B] = true;
        Frame();
        Assert.Equal("<b>Start / B</b> resume", label.text);
    }

    [Fact]
    public void A_key_hint_follows_a_rebinding_and_the_device_in_use()
    {
        var c = NewCanvas();
        var label = Ui.Label(c, "");
        ActionHint.On(label, "{BuildAccept} accept · {Demolish} demolish");
        Frame();
        Assert.Equal("Space accept · X demolish", label.text);
        // Assign changes the binding in force, and the label already on the canvas picks it up on
        // the next frame.
        ControlsPage.Assign(InputAction.BuildAccept, InputDevice.KeyboardMouse, 0, InputBinding.OfKey(Key.F));
        Frame();
        Assert.Equal("F accept · X demolish", label.text);
        In.gamepadConnected = true;
        In.pad[(int)GamepadButton.B] = true;
        Frame();
        Assert.Equal("Y accept · X demolish", label.text); // Demolish has no pad button: the keyboard's stands in
    }

    /// <summary>
    /// A bar joins actions, and a star lists every binding of one action: plain {Move} gives
    /// W/A/S/D without the arrows, while {Fullscreen*} gives both F11 and Alt+Enter. A name that is
    /// no action stays in its braces.
    /// </summary>
    [Theory]
    [InlineData("<b>{Navigate|FocusNext}</b> move", false, "<b>Arrows / Tab</b> move")]
    [InlineData("<b>{Navigate|FocusNext}</b> move", true, "<b>D-pad</b> move")] // Tab has no pad button: it drops out
    [InlineData("{Move} walks", false, "W/A/S/D walks")]
    [InlineData("{Move} walks", true, "L-stick walks")]
    [InlineData("Also {Fullscreen*}", false, "Also F11 / Alt+Enter")]
    [InlineData("Also {Fullscreen*}", true, "Also F11 / Alt+Enter")] // no pad binding: the keys stand in
    [InlineData("{Nowhere} stays", false, "{Nowhere} stays")]
    public void A_hint_names_a_stick_in_a_word_and_every_key_of_an_action_when_asked(string template, bool pad, string expected)
    {
        var c = NewCanvas();
        var label = Ui.Label(c, "");
        ActionHint.On(label, template);
        if (pad)
        {
            In.gamepadConnected = true;
            In.pad[(int)GamepadButton.B] = true;
        }
        Frame();
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void The_aiming_note_names_the_fire_binding_in_force()
    {
        var w = SettingsWindow.Open(tab: SettingsTab.Gameplay);
        Frame();
        Tap(Key.Down); // from the tab to the aiming choice
        for (int i = 0; i < 2; i++) { Tap(Key.Right); Frame(); } // the level's own, always automatic, by hand
        Assert.Equal(AimingMode.ByHand, S.Play.Aiming);
        // Rebinds while the window is open, so the note must change on the next frame without the
        // tab being shown again.
        ControlsPage.Assign(InputAction.Fire, InputDevice.KeyboardMouse, 0, InputBinding.OfKey(Key.F));
        Frame();
        var texts = new List<Text>();
        w.gameObject.GetComponentsInChildren(texts);
        // Single with a condition fails on no match and on two, so exactly one text may start this
        // way.
        var note = Assert.Single(texts, t => t.text.StartsWith("Aim with", StringComparison.Ordinal));
        Assert.Equal("Aim with the mouse pointer or <b>R-stick</b>; hold <b>F</b> to fire", note.text); // no key aims: the pad's stick stands in
    }

    [Fact]
    public void A_rebound_direction_is_named_key_by_key()
    {
        var c = NewCanvas();
        var label = Ui.Label(c, "");
        ActionHint.On(label, "{Navigate}");
        ControlsPage.Assign(InputAction.NavigateUp, InputDevice.KeyboardMouse, 0, InputBinding.OfKey(Key.I));
        Frame();
        Assert.Equal("I/Left/Down/Right", label.text);
    }
}
