/*
 * Drives keyboard and gamepad input through whole frames and checks which widget holds the focus
 * and which gets pressed. Tests write key and button state into In, let Frame or Tap process it,
 * then read the focus from EventSystem. That input and focus state is shared, so the order of
 * presses, releases and frames matters: a key stays down until it is cleared. Positions matter as
 * well, because directional moves and Tab order follow where the widgets lie on screen.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class NavigationTests : UiTestBase
{
    /// <summary>A 2x2 grid of buttons: A B on top, C D below.</summary>
    static (Button a, Button b, Button cc, Button d) Grid(Canvas c)
    {
        return (ButtonAt(c, 100, 100, name: "A"), ButtonAt(c, 400, 100, name: "B"),
                ButtonAt(c, 100, 300, name: "C"), ButtonAt(c, 400, 300, name: "D"));
    }

    /// <summary>
    /// Null while no widget has the focus; tests that dereference it with ! expect a widget to be
    /// focused at that point.
    /// </summary>
    static GameObject? Focus => EventSystem.currentSelectedGameObject;

    /// <summary>
    /// Keeps a key down for one frame and up for the next. Without the second frame, two calls in a
    /// row for the same key would look like one long press instead of two separate ones.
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
        for (int i = 0; i < 5; i++) { Tap(Key.Tab); order.Add(Focus!.name); }
        Assert.Equal(new[] { "A", "B", "C", "D", "A" }, order);
        // Shift stays down while Tab is tapped, so the walk goes backwards. The focus has come
        // round to A, and one step back from the first widget wraps to D.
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
        // The D-pad gets the same press frame and release frame as Hold gives a key, and moves
        // from B down to D.
        In.pad[(int)GamepadButton.DpadDown] = true; Frame(); In.pad[(int)GamepadButton.DpadDown] = false; Frame();
        Assert.Equal("D", Focus!.name);
        Hold(Key.Right); // nothing further right: stays
        Assert.Equal("D", Focus!.name);
        // Enter and the gamepad's A button each press the focused widget once, which makes the
        // expected count 2.
        Tap(Key.Enter);
        In.pad[(int)GamepadButton.A] = true; Frame(); In.pad[(int)GamepadButton.A] = false; Frame();
        Assert.Equal(2, presses);
        Assert.NotNull(a);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay()
    {
        var c = NewCanvas();
        // Six buttons in a row leave room to the right of B3, so the row's end can't be what stops
        // the focus there.
        for (int i = 0; i < 6; i++) ButtonAt(c, 100 + 250 * i, 100, name: "B" + i);
        Tap(Key.Tab);
        In.keys[(int)Key.Right] = true;
        Frame();                 // the press moves once
        Assert.Equal("B1", Focus!.name);
        Frame(20);               // a third of a second: within the delay
        Assert.Equal("B1", Focus!.name);
        // By now 35 frames have passed since the press, about 0.58 s. Repeats fall at 0.4 s and
        // 0.52 s and the next is due at 0.64 s, so exactly two more moves take B1 to B3.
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
        var panel = Box(modal, 350, 250, 400, 200, "Modal"); // covers D
        panel.gameObject.AddComponent<Image>();
        var ok = ButtonAt(panel, 20, 20, 150, 60, "Ok");
        var names = new HashSet<string>();
        // Six tabs go twice round the three widgets that should be reachable, so a wrongly
        // included B or D would turn up in the set.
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
        // Closing the panel hides its back button, so the second press falls through to the one
        // beneath. Each press must trigger a single button; otherwise the log would hold more than
        // the two entries.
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
        // With keyboard drive on and nothing focused, the arrow goes to the joystick and must not
        // give a widget the focus. Tab then claims the arrows for navigation, and the next Right
        // moves from A to B.
        j.keyboardDrive = true;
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
        // Whole numbers make each arrow press a step of 1, so two to the right and one to the left
        // turn 5 into 6. Down runs across the slider's axis and therefore moves the focus to the
        // button below.
        s.wholeNumbers = true;
        var rt = s.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 100);
        var below = ButtonAt(c, 100, 300, name: "Below");
        Tap(Key.Tab);
        Assert.Same(s.gameObject, Focus);
        Hold(Key.Right);
        Hold(Key.Right);
        Hold(Key.Left);
        Assert.Equal(6, s.value);
        Hold(Key.Down);
        Assert.Same(below.gameObject, Focus);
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
        // The click gives the button the focus without showing it. The first Enter only makes the
        // focus visible, leaving the count at 1, and the second one presses.
        Assert.False(EventSystem.focusVisible);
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
        // Each scene builds its own canvas when loaded. The first also names its button as the
        // first selection, while the second names none, so a focus left over from the first would
        // be noticed.
        SceneManager.Register("UiNavA", _ => { var c = NewCanvas(); var x = ButtonAt(c, 100, 100, name: "X"); EventSystem.firstSelectedGameObject = x.gameObject; });
        SceneManager.Register("UiNavB", _ => { var c = NewCanvas(); ButtonAt(c, 600, 600, name: "Y"); });
        SceneManager.LoadSceneImmediate("UiNavA");
        Tap(Key.Tab);
        Assert.Equal("X", Focus!.name);
        SceneManager.LoadSceneImmediate("UiNavB");
        // One frame runs after the load before the focus is expected to be gone; the Tab after
        // that starts afresh in the new scene.
        Frame();
        Assert.Null(Focus);
        Assert.False(EventSystem.focusVisible);
        Tap(Key.Tab);
        Assert.Equal("Y", Focus!.name);
    }
}
