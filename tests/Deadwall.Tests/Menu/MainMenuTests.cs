/*
 * Runs the main menu inside a MenuWorld, which supplies the profile, its stored data, the clock
 * steps and the list of loaded scenes. A test that needs an existing profile stores it before
 * world.Start(), because the menu's start-up reads it. After that the tests invoke the buttons'
 * onClick directly, advance time with Seconds or Frames, and compare the windows with the profile
 * data.
 */
using Deadwall.Platform;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall.Tests.Menu;

public class MainMenuTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, as xUnit builds one instance per test, and disposed after it.
    /// </summary>
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void First_start_runs_the_profile_start_up_fades_in_and_shows_the_balance()
    {
        var menu = world.Start();

        // A missing file is the normal case of a first start: it is logged once and followed by
        // two saves.
        Assert.Equal(1, world.Profile.Count("File not found!"));
        Assert.Equal(2, world.Profile.Count("Saved data to file!"));
        Assert.True(menu.saveSystem.initalized);
        Assert.Same(menu.saveSystem, SaveSystem.Instance);
        Assert.Equal(new[] { menu.mainMenu }, menu.ActiveWindows);
        Assert.False(menu._dailyRewardWindow.activeSelf);
        Assert.True(menu.panel.gameObject.activeSelf);

        // Changed after start-up, so the label shows 321 only if it follows the data instead of
        // keeping the balance read at the start.
        world.Data.Points = 321;
        MenuWorld.Seconds(1.1f);
        Assert.False(menu.panel.gameObject.activeSelf);
        Assert.Equal("321", menu.pointsText.text);
    }

    [Fact]
    public void Exactly_one_window_is_shown_and_back_returns_to_the_main_screen()
    {
        var menu = world.Start();
        var openers = new (Button button, UIWindow window)[]
        {
            (menu.startButton, menu.levelSelection), (menu.upgradesButton, menu.upgrades),
            (menu.shopButton, menu.shopGameObject), (menu._inventoryButton, menu._inventoryObject),
        };
        UIWindow[] all = { menu.mainMenu, menu.levelSelection, menu.upgrades, menu.shopGameObject, menu._inventoryObject };
        MenuWorld.Seconds(1.1f); // the fade-in cover takes the input until it is gone

        foreach (var (button, window) in openers)
        {
            button.onClick.Invoke();
            button.onClick.Invoke(); // twice: still shown once
            Assert.Equal(new[] { window }, menu.ActiveWindows);
            // Checks each window's own flag as well as the menu's list, since the two could
            // disagree.
            Assert.All(all, w => Assert.Equal(w == window, w.IsActive));
            Assert.True(menu.backButton.gameObject.activeSelf);

            MenuWorld.Frames(1);
            Input.Injected.keyTaps[(int)Key.Escape] = true; // Esc presses the visible back button
            MenuWorld.Frames(1);
            Assert.Equal(new[] { menu.mainMenu }, menu.ActiveWindows);
            Assert.All(all, w => Assert.Equal(w == menu.mainMenu, w.IsActive));
            Assert.False(menu.backButton.gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData(true, GameScenes.Level01)]
    [InlineData(false, GameScenes.Level02)]
    public void Choosing_a_level_fades_out_drops_menu_listeners_and_loads_it(bool storage, string scene)
    {
        var menu = world.Start();
        MenuWorld.Seconds(1.1f);
        menu.StartButtonOnClick();
        (storage ? menu.storageLevelButton : menu.houseLevelButton).onClick.Invoke();
        // In the Level02 case this is the other level's button, so the first choice must win. In
        // the Level01 case it is the same button pressed twice, and the scene must still load
        // once.
        menu.storageLevelButton.onClick.Invoke(); // a second choice while fading changes nothing

        Assert.True(menu.panel.gameObject.activeSelf);
        // The load falls between 1.5 and 2.2 seconds after the choice. The listeners are still
        // attached during the fade and are gone once the scene is loaded.
        MenuWorld.Seconds(1.5f);
        Assert.Empty(world.Loaded);
        Assert.NotNull(world.Data.Upgrades.OnUpgradeUnlocked);

        MenuWorld.Seconds(0.7f);
        Assert.Equal(new[] { scene }, world.Loaded);
        // The upgrades belong to the profile, which lives on, so a listener left here would keep
        // calling into a menu that is gone.
        Assert.Null(world.Data.Upgrades.OnUpgradeUnlocked);
        Assert.NotNull(SaveSystem.Instance); // the profile outlives the menu
    }

    [Fact]
    public void Daily_reward_is_offered_on_a_new_day_and_taking_it_adds_the_amount()
    {
        // The date is counted back from the profile's own clock, which makes the stored visit
        // exactly one day old.
        world.Store(new PlayerData { Points = 5, LastDate = world.Profile.Now.AddDays(-1) });
        var menu = world.Start();

        Assert.True(menu._dailyRewardWindow.activeSelf);
        int amount = menu.DailyAmount;
        // The amount varies from 40 to 99, so the test reads it from the menu. With 60, for
        // example, the balance goes from 5 to 65.
        Assert.InRange(amount, 40, 99);
        Assert.Equal(amount.ToString(), menu._dailyRewardText.text);

        menu._dailyNormalButton.onClick.Invoke();
        Assert.Equal(5 + amount, world.Data.Points);
        Assert.False(menu._dailyRewardWindow.activeSelf);
    }

    [Fact]
    public void Doubling_the_daily_reward_closes_at_once_and_pays_twice_after_the_ad()
    {
        world.Store(new PlayerData { LastDate = world.Profile.Now.AddDays(-1) });
        var menu = world.Start();
        int amount = menu.DailyAmount;

        menu._dailyDoubleButton.onClick.Invoke();
        Assert.False(menu._dailyRewardWindow.activeSelf);
        // Closing the window pays nothing yet; the doubled amount arrives only when the ad has
        // been watched.
        Assert.Equal(0, world.Data.Points);

        MenuWorld.WatchAd();
        // The double replaces the plain reward and is not added to it: an amount of 50 gives 100,
        // not 150.
        Assert.Equal(2 * amount, world.Data.Points);
    }

    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 0)] // no advertisement to show: nothing granted
    public void Free_gems_come_after_a_watched_ad(bool noFill, int gained)
    {
        var menu = world.Start();
        Settings.Current = new Settings { AdsSimulateNoFill = noFill };
        world.Data.Points = 10;

        menu._freeGemsButton.onClick.Invoke();
        MenuWorld.WatchAd();

        Assert.Equal(10 + gained, world.Data.Points);
    }

    [Fact]
    public void Statistics_show_the_profile_with_the_level_counters_and_stop_without_a_save_system()
    {
        world.Store(new PlayerData { HighestRound = 12, KilledZombies = 300 });
        // The order matters: these 5 gems are marked as already added to the profile, while the 4
        // kills and 4 gems set afterwards are still pending. The kills shown are 300 + 4 = 304,
        // and the gems are 5 + 4 = 9.
        InGameStatistics.GemNumber = 5;
        InGameStatistics.CountersAdded(); // part of the level went into the profile (a focus loss, its end)
        InGameStatistics.KilledZombies = 4;
        InGameStatistics.GemNumber = 4;
        var menu = world.Start();
        var stats = menu.mainMenu.GetComponentInChildren<StatisticsUI>()!;
        MenuWorld.Frames(1);

        Assert.Equal("Highest round: 12", stats.highestRoundText.text);
        Assert.Equal("Zombies killed: 304", stats.killedZombiesText.text);
        Assert.Equal("Collected gems: 9", stats.collectedGemsText.text); // the last level's, whether or not already in the profile
        Assert.True(stats.IsInvoking());

        GameObject.Destroy(SaveSystem.Instance!.gameObject);
        MenuWorld.Seconds(1.1f);
        // The repeating refresh has to end by itself within 1.1 seconds once it finds no save
        // system.
        Assert.False(stats.IsInvoking());
    }
}
