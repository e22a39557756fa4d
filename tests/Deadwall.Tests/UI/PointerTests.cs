/*
 * Checks how pointer input finds its target: which widget gets a click, how buttons show their
 * state, and when the game should leave the pointer to the interface. Tests place widgets at known
 * rectangles, move and press a simulated pointer, then read click counts, button states or
 * EventSystem.IsPointerOverGameObject. The pointer keeps its position and pressed state between
 * calls, so each step builds on the one before it.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class PointerTests : UiTestBase
{
    /// <summary>
    /// Records events in the order they arrive, so a test can check both that an event came and
    /// that no extra ones did.
    /// </summary>
    sealed class ClickProbe : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> log = new();
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
    }

    [Fact]
    public void The_topmost_of_overlapping_buttons_gets_the_click_even_through_its_label()
    {
        var c = NewCanvas();
        var below = ButtonAt(c, 100, 100, 300, 100, "Below");
        var above = ButtonAt(c, 200, 120, 300, 100, "Above");
        int belowClicks = 0, aboveClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        above.onClick.AddListener(() => aboveClicks++);
        Ui.LabelOf(above)!.raycastTarget = true; // a label that catches the pointer passes it to its button
        // The point (250, 150) lies in both buttons, and (150, 150) only in the lower one, which
        // starts 100 further left.
        Click(new Vector2(250, 150));
        Assert.Equal((0, 1), (belowClicks, aboveClicks));
        Click(new Vector2(150, 150));
        Assert.Equal((1, 1), (belowClicks, aboveClicks));
    }

    [Fact]
    public void A_button_clicks_only_while_interactable_and_shows_it()
    {
        var c = NewCanvas();
        var b = ButtonAt(c, 100, 100);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        b.interactable = false;
        Click(new Vector2(150, 130));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, b.currentState);
        Assert.Equal(b.StateTint(SelectionState.Disabled), b.targetGraphic!.tint);
        // The label is dimmed with it.
        var label = RecordingDrawer.DrawNow().Calls.Single(x => x.kind == "text");
        Assert.Equal(Selectable.DisabledChildAlpha, label.color.a, 3);

        b.interactable = true;
        Click(new Vector2(150, 130));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Highlighted, b.currentState); // the pointer is still on it
    }

    [Fact]
    public void Press_shows_pressed_and_a_release_elsewhere_does_not_click()
    {
        var c = NewCanvas();
        var b = ButtonAt(c, 100, 100);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        MoveTo(new Vector2(150, 130));
        Down();
        Assert.Equal(SelectionState.Pressed, b.currentState);
        // Leaving the button while pressed drops it back to Normal, and the release then happens
        // over empty space, so no click is due.
        MoveTo(new Vector2(900, 900));
        Assert.Equal(SelectionState.Normal, b.currentState);
        Up();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_still_clicks()
    {
        var c = NewCanvas();
        var b = ButtonAt(c, 100, 100);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        MoveTo(new Vector2(150, 130));
        // Stands for a press and release that both fall between two frames. The button is never
        // seen as held, so the click has to come from this flag alone.
        In.mouseTaps[0] = true;
        Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_fade_group_that_stops_blocking_lets_the_pointer_through_to_what_is_beneath()
    {
        var c = NewCanvas();
        var below = ButtonAt(c, 100, 100, 400, 200, "Below");
        int clicks = 0;
        below.onClick.AddListener(() => clicks++);
        var shop = Ui.Panel(c, "Shop");
        // Both buttons cover the same rectangle and the shop is added later, so it lies on top;
        // which counter rises shows which one the pointer reached.
        var shopButton = ButtonAt(shop, 100, 100, 400, 200, "ShopButton");
        int shopClicks = 0;
        shopButton.onClick.AddListener(() => shopClicks++);
        var group = Ui.Group(shop);

        Click(new Vector2(200, 200));
        Assert.Equal((0, 1), (clicks, shopClicks));

        // Closed the way the level shop closes: invisible, not interactable, not blocking.
        group.alpha = 0; group.interactable = false; group.blocksRaycasts = false;
        Click(new Vector2(200, 200));
        Assert.Equal((1, 1), (clicks, shopClicks));

        // Still blocking but not interactable: the panel swallows the click, its button is disabled.
        group.alpha = 1; group.blocksRaycasts = true;
        Click(new Vector2(200, 200));
        Assert.Equal((1, 1), (clicks, shopClicks));
        Assert.False(shopButton.IsInteractable());
        Assert.True(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void The_game_sees_the_pointer_over_the_interface_while_a_press_that_began_there_lasts()
    {
        var c = NewCanvas();
        ButtonAt(c, 100, 100);
        var label = Ui.Label(c, "HUD text", 30); // labels do not catch the pointer
        // Follows one press from start to end. Hovering over the button counts as being over the
        // interface, and once pressed there the pointer stays the interface's even when dragged
        // away, so the game doesn't treat the drag or the release as its own. One frame after the
        // release it is free again.
        MoveTo(new Vector2(1000, 500));
        Assert.False(EventSystem.IsPointerOverGameObject());
        MoveTo(new Vector2(150, 130));
        Assert.True(EventSystem.IsPointerOverGameObject());
        Down();
        MoveTo(new Vector2(1000, 500)); // dragged off the button
        Assert.True(EventSystem.IsPointerOverGameObject());
        Up();
        Assert.True(EventSystem.IsPointerOverGameObject()); // the release belongs to the interface
        Frame();
        Assert.False(EventSystem.IsPointerOverGameObject());
        // A press that began on the game is the game's.
        Down();
        Up();
        Assert.False(EventSystem.IsPointerOverGameObject());
        Assert.NotNull(label);
    }

    [Fact]
    public void Custom_click_handlers_get_clicks_and_enter_exit_follow_the_hierarchy()
    {
        var c = NewCanvas();
        var slot = Box(c, 100, 100, 100, 100, "Slot");
        slot.gameObject.AddComponent<Image>();
        var probe = slot.gameObject.AddComponent<ClickProbe>();
        // The icon has no handler, so events on it go to the slot, its parent. It covers 110 to
        // 160 on both axes, which puts (120, 120) on the icon and (190, 190) on the slot alone.
        var icon = Box(slot, 10, 10, 50, 50, "Icon");
        icon.gameObject.AddComponent<Image>();
        MoveTo(new Vector2(120, 120)); // onto the icon, a child: the slot is entered once
        MoveTo(new Vector2(190, 190)); // onto the slot itself: still inside, no new events
        Down(); Up();
        MoveTo(new Vector2(800, 800));
        Assert.Equal(new[] { "enter", "click", "exit" }, probe.log);
    }

    [Fact]
    public void Objects_without_a_handler_or_outside_any_canvas_get_nothing_and_listener_faults_are_contained()
    {
        var c = NewCanvas();
        var b = ButtonAt(c, 100, 100);
        int after = 0;
        // The failing listener is added first on purpose: the second one still has to run, and the
        // fault must be counted once instead of reaching the test.
        b.onClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        b.onClick.AddListener(() => after++);
        Click(new Vector2(150, 130));
        Assert.Equal(1, after);
        Assert.Equal(1, Engine.ExceptionCount);

        // Switching off the canvas takes its button out of reach, so a click at the same point
        // changes nothing and the pointer no longer counts as over the interface.
        c.gameObject.SetActive(false);
        Click(new Vector2(150, 130));
        Assert.Equal(1, after);
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void Higher_sorting_order_canvases_are_on_top()
    {
        var top = NewCanvas(5);
        // Creation order and sorting order disagree here, so the result shows that the sorting
        // order decides.
        var bottom = NewCanvas(1); // enabled later, still beneath
        var a = ButtonAt(top, 100, 100, name: "Top");
        var b = ButtonAt(bottom, 100, 100, name: "Bottom");
        int la = 0, lb = 0;
        a.onClick.AddListener(() => la++);
        b.onClick.AddListener(() => lb++);
        Click(new Vector2(150, 130));
        Assert.Equal((1, 0), (la, lb));
    }
}
