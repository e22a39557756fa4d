/*
 * Drives UI focus with simulated keys, pad buttons and clicks, and checks which object EventSystem
 * reports as selected. Tests place widgets at fixed coordinates, write input state into In or go
 * through Tap, Hold and Click, run frames, then read Focus, focusVisible or what onClick listeners
 * recorded. Input must be set before the frame that should see it, and a key written into In
 * directly must be cleared by hand. Grid gives several tests the same four buttons, and Dialog
 * builds the modal layers for the tests on taking, keeping and handing back focus.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class NavigationTests : UiTestBase
{
    /// <summary>A 2x2 grid of buttons: A B on top, C D below.</summary>
    static (Button a, Button b, Button cc, Button d) Grid(Canvas c)
    {
        // Columns are 300 apart and rows 200 apart, so a vertical neighbour is nearer than a
        // horizontal one. The test that hides B and expects D next depends on these distances.
        return (ButtonAt(c, 100, 100, name: "A"), ButtonAt(c, 400, 100, name: "B"),
                ButtonAt(c, 100, 300, name: "C"), ButtonAt(c, 400, 300, name: "D"));
    }

    /// <summary>
    /// Read afresh from EventSystem on each use and null when nothing is selected, so a test that
    /// writes Focus! fails with an exception if the focus is missing.
    /// </summary>
    static GameObject? Focus => EventSystem.currentSelectedGameObject;

    /// <summary>
    /// One frame with the key down and one with it up. The second frame makes the next Hold of the
    /// same key a new press, and the key is released long before the 0.4 s repeat delay, so one
    /// Hold moves the focus one step.
    /// </summary>
    static void Hold(Key k)
    {
        In.keys[(int)k] = true;
        Frame();
        In.keys[(int)k] = false;
        Frame();
    }

    [Fact]
    public void Tab_walks_reading_order_and_wraps_shift_tab_walks_back()
    {
        var c = NewCanvas();
        var (a, b, cc, d) = Grid(c);
        var order = new List<string>();
        // Five taps over four buttons, so the last one shows the wrap from D to A.
        for (int i = 0; i < 5; i++) { Tap(Key.Tab); order.Add(Focus!.name); }
        Assert.Equal(new[] { "A", "B", "C", "D", "A" }, order);
        // Shift is written directly so that it is already down when Tap presses Tab. The focus is
        // on A by now, so one step back wraps round to D.
        In.keys[(int)Key.LeftShift] = true;
        Tap(Key.Tab);
        Assert.Equal("D", Focus!.name);
        Assert.True(EventSystem.focusVisible);
        Assert.Equal(SelectionState.Selected, d.currentState);
        Assert.NotNull(a); Assert.NotNull(b); Assert.NotNull(cc);
    }

    [Fact]
    public void Arrows_and_the_dpad_move_the_focus_by_direction_and_enter_or_a_press()
    {
        var c = NewCanvas();
        var (a, _, _, d) = Grid(c);
        int presses = 0;
        d.onClick.AddListener(() => presses++);
        Hold(Key.Down); // nothing focused and nothing moves the player: the first widget takes it
        Assert.Equal("A", Focus!.name);
        Hold(Key.Right);
        Assert.Equal("B", Focus!.name);
        // The pad's version of Hold: a frame pressed, then a frame released.
        In.pad[(int)GamepadButton.DpadDown] = true; Frame(); In.pad[(int)GamepadButton.DpadDown] = false; Frame();
        Assert.Equal("D", Focus!.name);
        Hold(Key.Right); // nothing further right: stays
        Assert.Equal("D", Focus!.name);
        Tap(Key.Enter);
        // Enter has already pressed D once, so the pad's A button brings the count to 2.
        In.pad[(int)GamepadButton.A] = true; Frame(); In.pad[(int)GamepadButton.A] = false; Frame();
        Assert.Equal(2, presses);
        Assert.NotNull(a);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay()
    {
        var c = NewCanvas();
        // Six buttons leave two to the right of B3, so a repeat too many would show up instead of
        // being hidden by the end of the row.
        for (int i = 0; i < 6; i++) ButtonAt(c, 100 + 250 * i, 100, name: "B" + i);
        Tap(Key.Tab);
        In.keys[(int)Key.Right] = true;
        Frame();                 // the press moves once
        Assert.Equal("B1", Focus!.name);
        Frame(20);               // a third of a second: within the delay
        Assert.Equal("B1", Focus!.name);
        // 35 frames after the press is about 0.58 s. Repeats fall due at 0.4 s and 0.52 s and the
        // next only at 0.64 s, so the focus goes from B1 through B2 to B3.
        Frame(15);               // past the delay (0.4 s), then every 0.12 s
        Assert.Equal("B3", Focus!.name);
    }

    [Fact]
    public void Navigation_skips_disabled_and_covered_widgets()
    {
        var c = NewCanvas();
        var (a, b, cc, _) = Grid(c);
        b.interactable = false;
        var modal = NewCanvas(10);
        // Spans x 350 to 750 and y 250 to 450, which takes in D's corner at (400, 300) but leaves
        // A's and C's corners outside.
        var panel = Box(modal, 350, 250, 400, 200, "Modal"); // covers D
        panel.gameObject.AddComponent<Image>();
        var ok = ButtonAt(panel, 20, 20, 150, 60, "Ok");
        var names = new HashSet<string>();
        // Three widgets remain reachable, so six taps go round twice. Comparing sets ignores the
        // order but still fails if B or D is ever focused, or if one of the three is missed.
        for (int i = 0; i < 6; i++) { Tap(Key.Tab); names.Add(Focus!.name); }
        Assert.Equal(new HashSet<string> { "A", "C", "Ok" }, names);
        Assert.NotNull(a); Assert.NotNull(cc); Assert.NotNull(ok);
    }

    [Fact]
    public void Escape_or_b_presses_the_topmost_visible_back_button()
    {
        var c = NewCanvas();
        var exit = ButtonAt(c, 100, 100, name: "Exit");
        exit.isBackButton = true;
        var panel = NewCanvas(5);
        var close = ButtonAt(panel, 600, 100, name: "Close");
        close.isBackButton = true;
        var log = new List<string>();
        exit.onClick.AddListener(() => log.Add("exit"));
        // Closing the panel from its own listener is what lets the second press, from the pad,
        // find Exit as the topmost back button still visible. The order in the log therefore
        // checks both the priority and the fallback.
        close.onClick.AddListener(() => { log.Add("close"); panel.gameObject.SetActive(false); });
        Tap(Key.Escape);
        In.pad[(int)GamepadButton.B] = true; Frame(); In.pad[(int)GamepadButton.B] = false; Frame();
        Assert.Equal(new[] { "close", "exit" }, log);
    }

    [Fact]
    public void With_a_keyboard_joystick_the_arrows_move_the_player_until_tab_takes_the_focus()
    {
        var c = NewCanvas();
        ButtonAt(c, 100, 100, name: "A");
        ButtonAt(c, 400, 100, name: "B");
        var j = Ui.Joystick<FixedJoystick>(c);
        j.rectTransform.Place(new Vector2(0, 1), new Vector2(300, 300), new Vector2(40, -40));
        j.keyboardDrive = true;
        // Written directly instead of through Hold, because the joystick has to be read while the
        // key is still down. It is released before Tab so that the later Hold counts as a fresh
        // press.
        In.keys[(int)Key.Right] = true;
        Frame();
        Assert.Null(Focus);
        Assert.Equal(1, j.Horizontal);
        In.keys[(int)Key.Right] = false;
        Tap(Key.Tab);
        Hold(Key.Right);
        Assert.Equal("B", Focus!.name);
        Assert.Equal(0, j.Horizontal);
        // A click on the game gives the arrows back to movement.
        Click(new Vector2(1500, 900));
        Assert.Null(Focus);
    }

    [Fact]
    public void A_focused_slider_takes_the_arrows_along_its_axis()
    {
        var c = NewCanvas();
        var s = Ui.Slider(c, 0, 10, 5);
        s.wholeNumbers = true;
        var rt = s.rectTransform;
        // With anchors and pivot at zero, anchoredPosition is the offset of the slider's corner
        // from the canvas origin, which puts it straight above the Below button.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 100);
        var below = ButtonAt(c, 100, 300, name: "Below");
        Tap(Key.Tab);
        Assert.Same(s.gameObject, Focus);
        Hold(Key.Right);
        Hold(Key.Right);
        Hold(Key.Left);
        // Whole numbers make each press one unit: 5 + 1 + 1 - 1 = 6. Down lies across the slider's
        // axis, so it moves the focus instead of the value.
        Assert.Equal(6, s.value);
        Hold(Key.Down);
        Assert.Same(below.gameObject, Focus);
    }

    [Fact]
    public void Right_along_a_row_of_tabs_takes_the_next_tab_not_the_wide_control_just_below()
    {
        var c = NewCanvas();
        var tab = ButtonAt(c, 550, 135, 180, 46, "Gameplay");
        var next = ButtonAt(c, 739, 135, 180, 46, "Accessibility");
        // From the tab's centre (640, 158) the next tab's centre (829, 158) is 189 away, but the
        // slider's (692.5, 223) only about 84. Choosing by distance alone would land on the
        // slider, so alignment with the pressed direction has to count.
        ButtonAt(c, 545, 208, 295, 30, "Slider"); // its centre is nearer, below and to the right
        Frame();
        EventSystem.Focus(tab.gameObject);
        Hold(Key.Right);
        Assert.Same(next.gameObject, Focus);
    }

    [Fact]
    public void Right_from_the_last_tab_stays_rather_than_dropping_to_the_button_far_below()
    {
        // The settings window: its Back button sits under the last tab, its centre a few pixels further right.
        var c = NewCanvas();
        var last = ButtonAt(c, 928, 135, 180, 46, "Controls");
        // The centres are (1018, 158) and (1021.5, 616): Back is 3.5 further right but 458 lower.
        // A test for "any centre to the right" would accept it.
        ButtonAt(c, 935, 592, 173, 48, "Back");
        Frame();
        EventSystem.Focus(last.gameObject);
        Hold(Key.Right);
        Assert.Same(last.gameObject, Focus);
    }

    [Fact]
    public void After_a_click_the_first_key_shows_the_focus_on_the_clicked_widget_instead_of_pressing()
    {
        var c = NewCanvas();
        var (_, b, _, _) = Grid(c);
        int presses = 0;
        b.onClick.AddListener(() => presses++);
        Frame();
        Click(b.rectTransform.screenRect.center);
        Assert.Equal(1, presses);
        Assert.False(EventSystem.focusVisible);
        // The click left the focus on B but hidden, so this Enter only reveals it and the count
        // stays at 1. The second Enter presses.
        Tap(Key.Enter);
        Assert.Equal(1, presses);
        Assert.True(EventSystem.focusVisible);
        Assert.Same(b.gameObject, Focus);
        Tap(Key.Enter);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void Focus_on_an_object_of_an_unloaded_scene_lapses()
    {
        SceneManager.Register("UiNavA", _ => { var c = NewCanvas(); var x = ButtonAt(c, 100, 100, name: "X"); EventSystem.firstSelectedGameObject = x.gameObject; });
        SceneManager.Register("UiNavB", _ => { var c = NewCanvas(); ButtonAt(c, 600, 600, name: "Y"); });
        SceneManager.LoadSceneImmediate("UiNavA");
        Tap(Key.Tab);
        Assert.Equal("X", Focus!.name);
        SceneManager.LoadSceneImmediate("UiNavB");
        // The focus is checked after a frame in the new scene. With X gone, both the selection and
        // its visibility lapse, and the next Tab starts again at Y.
        Frame();
        Assert.Null(Focus);
        Assert.False(EventSystem.focusVisible);
        Tap(Key.Tab);
        Assert.Equal("Y", Focus!.name);
    }

    /// <summary>A full-screen dim layer with a panel of buttons: a dialog.</summary>
    static (ModalPanel modal, Button first, Button second) Dialog(Canvas c, string prefix, float y = 400)
    {
        // The buttons are children of the dim layer that carries the ModalPanel, so switching that
        // one object on or off opens or closes the whole dialog. Stacked dialogs pass different y
        // values to keep their button rows apart.
        var dim = Box(c, 0, 0, VirtualCanvas.Width, VirtualCanvas.Height, prefix + "Dim");
        dim.gameObject.AddComponent<Image>();
        var modal = dim.gameObject.AddComponent<ModalPanel>();
        var first = ButtonAt(dim, 700, y, name: prefix + "1");
        var second = ButtonAt(dim, 1000, y, name: prefix + "2");
        return (modal, first, second);
    }

    [Fact]
    public void A_modal_panel_takes_the_focus_keeps_it_inside_and_gives_it_back_when_it_closes()
    {
        var c = NewCanvas();
        var (a, b, _, _) = Grid(c);
        Tap(Key.Tab);
        Hold(Key.Right);
        Assert.Same(b.gameObject, Focus);
        var (modal, first, second) = Dialog(c, "D");
        // Names the second button, because a panel without this setting focuses the first, and the
        // test could not tell the two cases apart. It must be set before the frame in which the
        // panel takes the focus.
        modal.firstSelected = second.gameObject;
        Frame();
        Assert.Same(second.gameObject, Focus);
        Assert.True(EventSystem.focusVisible);
        // Neither the arrows nor Tab leave the dialog for the buttons under it.
        var seen = new HashSet<string>();
        foreach (var k in new[] { Key.Left, Key.Up, Key.Left, Key.Down, Key.Right })
        {
            Hold(k);
            seen.Add(Focus!.name);
        }
        for (int i = 0; i < 4; i++) { Tap(Key.Tab); seen.Add(Focus!.name); }
        Assert.Equal(new HashSet<string> { "D1", "D2" }, seen);
        modal.gameObject.SetActive(false);
        Frame();
        Assert.Same(b.gameObject, Focus);
        Assert.NotNull(a);
        Assert.NotNull(first);
    }

    [Fact]
    public void A_panel_focused_by_its_opener_gives_the_focus_back_to_the_opener_or_its_nearest_neighbour()
    {
        var c = NewCanvas();
        var (a, b, cc, d) = Grid(c);
        var (modal, first, _) = Dialog(c, "D");
        modal.gameObject.SetActive(false);
        // The opener focuses the dialog's likely choice itself, in the frame of the press.
        foreach (var opener in new[] { a, b }) opener.onClick.AddListener(() => { modal.gameObject.SetActive(true); EventSystem.Focus(first.gameObject); });
        Frame();
        Tap(Key.Tab);
        Assert.Same(a.gameObject, Focus);
        // The listener moves the focus to the dialog before the panel has had a frame of its own,
        // yet closing must still lead back to A, the button that was focused when Enter was
        // pressed.
        Tap(Key.Enter);
        Frame();
        Assert.Same(first.gameObject, Focus);
        modal.gameObject.SetActive(false);
        Frame();
        Assert.Same(a.gameObject, Focus);

        Hold(Key.Right);
        Tap(Key.Enter);
        Frame();
        b.gameObject.SetActive(false); // what opened it goes while it shows (an item sold)
        modal.gameObject.SetActive(false);
        Frame();
        Assert.Same(d.gameObject, Focus); // B's nearest: D below it, nearer than A
        Assert.True(EventSystem.focusVisible);

        // With B hidden, C is 300 from D and A about 361, so C is next.
        d.interactable = false; // a focused button that can no longer be used hands the focus on
        Frame();
        Assert.Same(cc.gameObject, Focus);
        Assert.True(EventSystem.focusVisible);
    }

    [Fact]
    public void A_panel_that_opens_as_another_closes_takes_the_focus_and_hands_back_what_was_before_both()
    {
        var c = NewCanvas();
        var (a, _, _, _) = Grid(c);
        var (pause, _, leave) = Dialog(c, "P");
        var (exit, stay, _) = Dialog(NewCanvas(5), "E", 600);
        exit.firstSelected = stay.gameObject;
        pause.gameObject.SetActive(false);
        exit.gameObject.SetActive(false);
        // One call closes the first panel and opens the second, so no frame runs between them with
        // neither open. The second must inherit A as the place to return to, not the Leave button
        // that has just vanished.
        leave.onClick.AddListener(() => { pause.gameObject.SetActive(false); exit.gameObject.SetActive(true); });
        Frame();
        Click(a.rectTransform.screenRect.center); // the focus rests on A, unseen
        Tap(Key.F2); // then the keys
        pause.gameObject.SetActive(true);
        Frame();
        EventSystem.Focus(leave.gameObject);
        Tap(Key.Enter); // Leave: the pause panel closes and the exit panel opens in the same frame
        Frame();
        Assert.Same(stay.gameObject, Focus);
        Assert.True(EventSystem.focusVisible);
        exit.gameObject.SetActive(false);
        Frame();
        Assert.Same(a.gameObject, Focus); // back to A, as unseen as it was
        // Visibility is handed back along with the object: the focus was shown inside the panel,
        // but was hidden on A before the panels opened.
        Assert.False(EventSystem.focusVisible);
    }

    [Fact]
    public void Escape_closes_the_topmost_panel_first_and_a_panel_without_a_way_back_keeps_it()
    {
        var c = NewCanvas();
        var log = new List<string>();
        var windowBack = ButtonAt(c, 100, 100, name: "WindowBack");
        windowBack.isBackButton = true;
        windowBack.onClick.AddListener(() => log.Add("window"));
        // Drawn above the dialogs' dim layers (like a top bar), it is still not the dialog's way back.
        var top = NewCanvas(50);
        var barBack = ButtonAt(top, 20, 20, name: "BarBack");
        barBack.isBackButton = true;
        barBack.onClick.AddListener(() => log.Add("bar"));

        var (lower, _, lowerOk) = Dialog(c, "Lower");
        lowerOk.isBackButton = true;
        lowerOk.onClick.AddListener(() => { log.Add("lower"); lower.gameObject.SetActive(false); });
        var (upper, _, _) = Dialog(NewCanvas(10), "Upper", 600);
        upper.onCancel = () => { log.Add("upper"); upper.gameObject.SetActive(false); };
        var (stuck, _, _) = Dialog(NewCanvas(20), "Stuck", 800); // no back button, no cancel: a death panel
        Frame();
        Tap(Key.Escape);
        Assert.Empty(log);
        // The panel swallows Escape even though it has nothing to close: no listener runs, and the
        // key is not reported as unused either.
        Assert.False(EventSystem.cancelUnused);
        stuck.gameObject.SetActive(false);
        Tap(Key.Escape);
        In.pad[(int)GamepadButton.B] = true; Frame(); In.pad[(int)GamepadButton.B] = false; Frame();
        // No dialog is left, so the ordinary rule applies and the back button on the highest
        // canvas wins. That is the bar, so "window" never appears in the log.
        Tap(Key.Escape);
        Assert.Equal(new[] { "upper", "lower", "bar" }, log);
    }

    [Fact]
    public void Under_a_modal_panel_the_arrows_navigate_and_the_sticks_stand_still()
    {
        var c = NewCanvas();
        var j = Ui.Joystick<FixedJoystick>(c);
        j.rectTransform.Place(new Vector2(0, 1), new Vector2(300, 300), new Vector2(40, -40));
        j.keyboardDrive = true;
        j.padDrive = true;
        var (modal, first, second) = Dialog(NewCanvas(5), "Shop");
        modal.gameObject.SetActive(false);
        Frame();
        Hold(Key.Right);
        Assert.Null(Focus); // the arrows move the player
        modal.gameObject.SetActive(true);
        Frame();
        Assert.Same(first.gameObject, Focus);
        // Keyboard and pad push the stick together and stay held through the rest of the test.
        // Right still moves the focus from the first button to the second while the joystick reads
        // zero.
        In.keys[(int)Key.Right] = true;
        In.keys[(int)Key.W] = true;
        In.axes[(int)GamepadAxis.LeftY] = -1f;
        Frame();
        Assert.Same(second.gameObject, Focus);
        Assert.Equal(Vector2.Zero, j.Direction);
        modal.gameObject.SetActive(false);
        Time.timeScale = 0f; // paused without a panel (build mode): still no creeping stick
        Frame();
        Assert.Equal(Vector2.Zero, j.Direction);
        Time.timeScale = 1f;
        Frame();
        // The same held input drives the stick once time runs again, which shows that the zeros
        // above came from the panel and the pause. With both devices held, the pad is the active
        // source.
        Assert.Equal(JoystickSource.Gamepad, j.activeSource);
        In.keys[(int)Key.Right] = In.keys[(int)Key.W] = false;
        In.axes[(int)GamepadAxis.LeftY] = 0f;
    }
}
