using Deadwall.Platform;

namespace Deadwall.Tests.Menu;

/// <summary>The main menu from the keyboard: Escape closes the topmost thing, and asks to quit when nothing is left.</summary>
public class MenuKeysTests : IDisposable
{
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    static void Tap(Key k)
    {
        Input.Injected.keyTaps[(int)k] = true;
        MenuWorld.Frames(1);
    }

    static void Press(Key k)
    {
        Input.Injected.keys[(int)k] = true;
        MenuWorld.Frames(1);
        Input.Injected.keys[(int)k] = false;
        MenuWorld.Frames(1);
    }

    static GameObject? Focus => EventSystem.focusVisible ? EventSystem.currentSelectedGameObject : null;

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
        Press(Key.Right);
        Assert.Same(menu._quitConfirmButton.gameObject, Focus);
        Tap(Key.Enter);
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void The_main_screen_has_a_quit_button_within_reach_of_the_arrows()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        for (int i = 0; i < 6 && Focus != menu._quitButton.gameObject; i++) Press(Key.Down);
        Assert.Same(menu._quitButton.gameObject, Focus);
        Tap(Key.Enter);
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_loot_window_before_the_shop_beneath_it()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        world.Data.Points = 1000;
        menu.shopButton.onClick.Invoke();
        world.Card("Full").buyButton.OnSubmit();
        MenuWorld.Frames(2);
        var loot = menu.menuShop._lootWindow;
        Assert.True(loot.gameObject.activeSelf);
        Assert.Same(loot._closeButton.gameObject, EventSystem.currentSelectedGameObject);
        // Tab and the arrows stay in the dialog: Back lies beneath it.
        for (int i = 0; i < 3; i++) Tap(Key.Tab);
        Press(Key.Up);
        Assert.Same(loot._closeButton.gameObject, EventSystem.currentSelectedGameObject);
        Tap(Key.Escape);
        Assert.False(loot.gameObject.activeSelf);
        Assert.True(menu.menuShop.IsActive);
        Tap(Key.Escape);
        Assert.True(menu.mainMenu.IsActive);
    }

    [Fact]
    public void The_escape_that_skips_the_sponsor_break_leaves_the_shop_open()
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.2f);
        RewardedAds.BreakSeconds = 2f;
        menu.shopButton.onClick.Invoke();
        world.Card("Empty")._freeButton.OnSubmit();
        for (int i = 0; i < 30 && !RewardedAds.IsShowing; i++) MenuWorld.Frames(1);
        MenuWorld.Seconds(RewardedAds.SkipAfterSeconds);
        Tap(Key.Escape);
        MenuWorld.Frames(2);
        Assert.False(RewardedAds.IsShowing);
        Assert.True(menu.menuShop.IsActive);
        Assert.True(menu.menuShop._lootWindow.gameObject.activeSelf); // the skipped break still paid out
    }
}
