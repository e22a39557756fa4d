/*
 * Feeds key, gamepad and mouse input into Input.Injected, steps MenuWorld by frames and checks
 * which window is open and which control has the focus. The fade-in takes no input, so tests wait
 * 1.2 seconds after world.Start() before they press anything that should count. Focus reports only
 * a focus whose ring is visible, while tests that use the mouse read
 * EventSystem.currentSelectedGameObject, because a click moves the focus without showing it.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Menu;

/// <summary>The main menu from the keyboard: Escape closes the topmost thing, and asks to quit when nothing is left.</summary>
public class MenuKeysTests : IDisposable
{
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Marks the key as tapped and runs the one frame that reads it. The result of the tap can be
    /// checked at once, though some focus changes need another frame.
    /// </summary>
    static void Tap(Key k)
    {
        Input.Injected.keyTaps[(int)k] = true;
        MenuWorld.Frames(1);
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next. Without the release it would still
    /// be down in later steps of the test.
    /// </summary>
    static void Press(Key k)
    {
        Input.Injected.keys[(int)k] = true;
        MenuWorld.Frames(1);
        Input.Injected.keys[(int)k] = false;
        MenuWorld.Frames(1);
    }

    /// <summary>
    /// Null has two meanings here: nothing is selected, or something is selected but its ring is
    /// hidden.
    /// </summary>
    static GameObject? Focus => EventSystem.focusVisible ? EventSystem.currentSelectedGameObject : null;

    static void PadTap(GamepadButton b)
    {
        Input.Injected.padTaps[(int)b] = true;
        MenuWorld.Frames(1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_start_the_focus_shows_on_play_and_the_first_enter_or_a_presses_it(bool pad)
    {
        var menu = world.Start();
        // Ten frames in, the cover is still up. If the Enter below were kept, it would open the
        // level selection and the next check would fail.
        MenuWorld.Frames(10);
        Tap(Key.Enter); // the fade-in takes no input
        Assert.True(menu.mainMenu.IsActive);
        MenuWorld.Seconds(1.2f);
        Assert.Same(menu.startButton.gameObject, Focus);
        if (pad) PadTap(GamepadButton.A);
        else Tap(Key.Enter);
        Assert.True(menu.levelSelection.IsActive);
        // Opening a window moves the focus to its first control, so the keyboard or pad can go on
        // without a mouse.
        Assert.Same(menu.storageLevelButton.gameObject, Focus);
    }

    [Fact]
    public void The_daily_reward_over_the_fade_takes_the_focus_and_escape_takes_the_plain_reward_once()
    {
        world.Store(new PlayerData { Points = 5, LastDate = world.Profile.Now.AddDays(-1) });
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        // The focus is on the doubling button, yet Escape takes the plain reward. Enter and Escape
        // therefore give different answers in this window.
        Assert.Same(menu._dailyDoubleButton.gameObject, Focus);
        int amount = menu.DailyAmount;
        Tap(Key.Escape);
        MenuWorld.Frames(1);
        Assert.False(menu._dailyRewardWindow.activeSelf);
        Assert.False(menu._quitWindow.activeSelf); // the Escape closed the reward, it did not ask to quit
        Assert.False(RewardedAds.IsShowing);
        Assert.Equal(5 + amount, world.Data.Points);
        Tap(Key.Escape);
        menu._dailyNormalButton.onClick.Invoke(); // a late press of a closed window pays nothing
        // The reward is paid once only: with an amount of 60 the balance is 65 after the first
        // Escape and stays 65 after the late press.
        Assert.Equal(5 + amount, world.Data.Points);
    }

    [Fact]
    public void After_the_item_window_the_focus_is_back_on_the_slot_that_opened_it()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        // The item is added before the inventory opens, so that the first slot has something to
        // show when Enter is pressed on it.
        world.Inventory.Inventory.AddItem(MenuWorld.Item(1));
        menu.InventoryButtonOnClick();
        MenuWorld.Frames(1);
        var first = world.Inventory.Slots[0].gameObject;
        Assert.Same(first, Focus);
        Tap(Key.Enter);
        Assert.Same(world.Inventory._itemWindow._equipButton.gameObject, Focus); // focused as the window opened
        Tap(Key.Enter); // wears the Cap
        MenuWorld.Frames(1);
        Assert.Same(first, Focus); // not lost, and not the Back button at the next key
    }

    [Fact]
    public void Escape_on_the_main_screen_asks_to_quit_and_only_the_quit_answer_quits()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f); // the fade-in takes no input
        menu.startButton.onClick.Invoke();
        MenuWorld.Frames(1);
        Tap(Key.Escape); // in a window Escape goes back, it does not ask
        Assert.True(menu.mainMenu.IsActive);
        Assert.False(menu._quitWindow.activeSelf);

        Tap(Key.Escape);
        MenuWorld.Frames(1);
        Assert.True(menu._quitWindow.activeSelf);
        // Stay has the focus at first, so an Enter pressed without looking keeps the game running.
        Assert.Same(menu._quitStayButton.gameObject, Focus);
        Tap(Key.Enter); // Stay
        Assert.False(menu._quitWindow.activeSelf);
        Assert.False(Engine.QuitRequested);
        Tap(Key.Escape);
        MenuWorld.Frames(1);
        Tap(Key.Escape); // Escape answers Stay too
        Assert.False(menu._quitWindow.activeSelf);
        Tap(Key.Escape);
        MenuWorld.Frames(1);
        // Quitting from this window takes a deliberate move to the other button before Enter.
        Press(Key.Right);
        Assert.Same(menu._quitConfirmButton.gameObject, Focus);
        Tap(Key.Enter);
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void A_window_opened_from_the_keys_focuses_its_own_first_control_and_back_returns_to_its_button()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        // Walks down until the shop button is reached, so the test does not depend on its exact
        // row. The limit of four makes a button that cannot be reached fail at the check below
        // instead of looping forever.
        for (int i = 0; i < 4 && Focus != menu.shopButton.gameObject; i++) Press(Key.Down);
        Tap(Key.Enter);
        Assert.True(menu.menuShop.IsActive);
        Assert.Same(menu.menuShop.Cards[0].buyButton.gameObject, Focus);
        Tap(Key.Escape);
        Assert.True(menu.mainMenu.IsActive);
        Assert.Same(menu.shopButton.gameObject, Focus);
    }

    [Fact]
    public void The_main_screen_has_a_quit_button_within_reach_of_the_arrows()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        for (int i = 0; i < 6; i++) Press(Key.Down);
        Assert.Equal("SettingsButton", Focus?.name); // the last row: Settings, then Quit beside it
        Press(Key.Right);
        Assert.Same(menu._quitButton.gameObject, Focus);
        Tap(Key.Enter);
        // The button quits at once, without the question that Escape asks.
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void Escape_skips_the_chest_opening_then_closes_the_loot_window_and_only_then_the_shop()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        world.Data.Points = 1000;
        menu.shopButton.onClick.Invoke();
        MenuWorld.Frames(1);
        // The card is focused directly and then submitted with Enter, so the purchase takes the
        // keyboard path that could leak into the opening.
        EventSystem.SetSelectedGameObject(world.Card("Full").buyButton.gameObject);
        Tap(Key.Enter); // buys; the same Enter does not also skip the opening
        var loot = menu.menuShop._lootWindow;
        Assert.True(loot.gameObject.activeSelf);
        MenuWorld.Frames(2);
        // Two frames are far too short for the opening to end by itself, so a revealed window here
        // would mean that the buying Enter was used twice.
        Assert.False(loot.IsRevealed);
        Assert.False(loot._closeButton.gameObject.activeSelf);

        // Each Escape acts on one layer only: the first reveals the loot, the second closes its
        // window and the third leaves the shop.
        Tap(Key.Escape);
        Assert.True(loot.IsRevealed);
        Assert.True(loot.gameObject.activeSelf);
        Assert.Same(loot._closeButton.gameObject, Focus);
        // Tab and the arrows stay in the dialog: the shop's cards and Back lie beneath it.
        for (int i = 0; i < 3; i++) Tap(Key.Tab);
        Press(Key.Up);
        Assert.Same(loot._closeButton.gameObject, Focus);
        Tap(Key.Escape);
        Assert.False(loot.gameObject.activeSelf);
        Assert.True(menu.menuShop.IsActive);
        Tap(Key.Escape);
        Assert.True(menu.mainMenu.IsActive);
    }

    [Fact]
    public void A_chest_opens_by_itself_and_a_click_anywhere_skips_the_opening_or_closes_the_window()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        world.Data.Points = 1000;
        menu.shopButton.onClick.Invoke();
        var loot = menu.menuShop._lootWindow;
        var rows = loot._itemParent.transform;

        MenuWorld.Frames(1);
        // Clicks at the button's place on the screen, so the press has to find its target through
        // the pointer, unlike onClick.Invoke.
        Click(world.Card("Full").buyButton.rectTransform.screenRect.center);
        MenuWorld.Seconds(LootWindow.OpeningSeconds * 0.5f);
        Assert.True(loot.chestImage!.gameObject.activeSelf); // still shaking
        Assert.Equal(0f, rows.GetChild(0).gameObject.GetComponent<CanvasGroup>()!.alpha);
        // Together with the half already waited, this covers the opening one and a half times,
        // plus 0.4 seconds and one interval per row. The wait grows with the number of rows, so
        // the last one is fully visible whatever the chest held.
        MenuWorld.Seconds(LootWindow.OpeningSeconds + 0.4f + rows.childCount * LootWindow.RowInterval);
        Assert.True(loot.IsRevealed);
        Assert.Equal(1f, rows.GetChild(rows.childCount - 1).gameObject.GetComponent<CanvasGroup>()!.alpha);
        Tap(Key.Enter); // OK has the focus: after the click that bought, the first key shows it
        Assert.Same(loot._closeButton.gameObject, Focus);
        Tap(Key.Enter);
        Assert.False(loot.gameObject.activeSelf);

        world.Card("Full").buyButton.onClick.Invoke();
        MenuWorld.Frames(2);
        var corner = new System.Numerics.Vector2(60, 1000); // on the dim, far from the panel
        Click(corner);
        // The first click only skips the opening and the second closes the window. The shop stays
        // open both times, so neither click reaches what lies under the dim.
        Assert.True(loot.IsRevealed);
        Assert.True(menu.menuShop.IsActive);
        Click(corner);
        Assert.False(loot.gameObject.activeSelf);
        Assert.True(menu.menuShop.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a Right press lands in the frame of the click
    public void A_window_opened_with_a_click_keeps_the_focus_inside_it(bool rightInSameFrame)
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        Input.Injected.mousePosition = menu.startButton.rectTransform.screenRect.center;
        Input.Injected.mouseMoved = true;
        // The pointer gets a frame over the button before the tap, so the click lands on a control
        // already under it.
        MenuWorld.Frames(1);
        Input.Injected.mouseTaps[0] = true;
        if (rightInSameFrame) Input.Injected.keyTaps[(int)Key.Right] = true;
        MenuWorld.Frames(1);
        Assert.True(menu.levelSelection.IsActive);
        // The window's buttons were not laid out yet when the click focused them: that is no reason
        // to hand the focus to whatever was laid out nearby (the top bar's Free(AD)).
        Assert.Same(menu.storageLevelButton.gameObject, EventSystem.currentSelectedGameObject);
        Assert.Equal(rightInSameFrame, EventSystem.focusVisible);
        MenuWorld.Frames(1);
        if (!rightInSameFrame) Press(Key.Right); // the first key shows the focus where it is
        // Without the Right in the click's frame, the press above only shows the ring and this one
        // moves it. With it, the ring is already visible on the storage button, so this single
        // press reaches the house button.
        Press(Key.Right);
        Assert.Same(menu.houseLevelButton.gameObject, Focus);
    }

    [Fact]
    public void The_footer_names_the_keys_in_force_for_the_device_in_use()
    {
        var menu = world.Start();
        var footer = menu.mainMenu.transform.Find("Hint")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("<b>Arrows / Tab</b> move  ·  <b>Enter</b> selects  ·  <b>Esc</b> goes back", footer.text);
        // Rebinds only the keyboard's submit key. The gamepad text further down still says A, as
        // each device keeps its own bindings.
        ControlsPage.Assign(InputAction.Submit, InputDevice.KeyboardMouse, 0, InputBinding.OfKey(Key.F));
        MenuWorld.Frames(1);
        Assert.Contains("<b>F</b> selects", footer.text);
        Input.Injected.gamepadConnected = true;
        // The pad is already connected, and this press makes it the device in use, which is what
        // switches the footer.
        PadTap(GamepadButton.DpadDown);
        Assert.Equal("<b>D-pad</b> move  ·  <b>A</b> selects  ·  <b>B</b> goes back", footer.text);
    }

    [Fact]
    public void The_settings_window_used_with_clicks_moves_the_focus_quietly()
    {
        world.Start();
        MenuWorld.Seconds(1.2f);
        var opener = GameObject.Find("SettingsButton")!;
        Click(opener.GetComponent<RectTransform>()!.screenRect.center);
        var w = SettingsWindow.Current!;
        MenuWorld.Seconds(0.5f);
        Click(w.TabButtons[(int)SettingsTab.Display].rectTransform.screenRect.center);
        Assert.Equal(SettingsTab.Display, w.Tab);
        Assert.False(EventSystem.focusVisible, "a tab chosen with a click shows the focus ring");
        Click(w.BackButton!.rectTransform.screenRect.center);
        MenuWorld.Frames(1); // the focus goes back once the window is gone
        Assert.False(SettingsWindow.IsOpen);
        // Read from the EventSystem and not through Focus, which would be null while the ring is
        // hidden.
        Assert.Same(opener, EventSystem.currentSelectedGameObject);
        Assert.False(EventSystem.focusVisible, "the window closed with a click shows the focus ring on its opener");
        Press(Key.Down); // the first key shows it where it is
        Assert.Same(opener, Focus);
    }

    /// <summary>
    /// Spends one frame each on moving, pressing and releasing, so the target is under the pointer
    /// before the button goes down and the release is seen as a separate step.
    /// </summary>
    static void Click(System.Numerics.Vector2 at)
    {
        Input.Injected.mousePosition = at;
        Input.Injected.mouseMoved = true;
        MenuWorld.Frames(1);
        Input.Injected.mouse[0] = true;
        MenuWorld.Frames(1);
        Input.Injected.mouse[0] = false;
        MenuWorld.Frames(1);
    }

    [Fact]
    public void The_escape_that_skips_the_sponsor_break_leaves_the_shop_open()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        // Gives the break a length of two seconds, so it is still running when the Escape is sent.
        RewardedAds.BreakSeconds = 2f;
        menu.shopButton.onClick.Invoke();
        world.Card("Empty")._freeButton.OnSubmit();
        // The break may start some frames after the button, so this waits for it, but for 30
        // frames at most.
        for (int i = 0; i < 30 && !RewardedAds.IsShowing; i++) MenuWorld.Frames(1);
        // The break can be skipped only after this time; an Escape sent earlier would not test the
        // skip.
        MenuWorld.Seconds(RewardedAds.SkipAfterSeconds);
        Tap(Key.Escape);
        MenuWorld.Frames(2);
        Assert.False(RewardedAds.IsShowing);
        // The shop and the loot window are both open after two more frames, so the one Escape was
        // used up by the break and closed nothing beneath it.
        Assert.True(menu.menuShop.IsActive);
        Assert.True(menu.menuShop._lootWindow.gameObject.activeSelf); // the skipped break still paid out
    }
}
