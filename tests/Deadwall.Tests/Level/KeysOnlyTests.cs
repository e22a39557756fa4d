/*
 * Plays the first level through injected key and pad states and checks focus, panels, money and
 * time after each step. Tap, Press and FocusOn turn a wanted action into input and frames, and
 * StartLevel brings up a level with an empty save. The tests run as one long session each, so
 * every step relies on the state the step before left behind. Time.timeScale is the common sign of
 * whether the game is held, 0 under a panel or in build mode and 1 in play. The constructor swaps
 * static settings, ad timings and the data folder, and Dispose puts the timings, folder and time
 * scale back.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Level;

/// <summary>A real level played from the keyboard and the pad alone: no pointer, no calls on buttons.</summary>
public class KeysOnlyTests : IDisposable
{
    /// <summary>
    /// Taken when the instance is made, before the constructor shortens the timings, so Dispose can
    /// restore the real ones.
    /// </summary>
    readonly (float load, float length, float skip) ads = (RewardedAds.LoadSeconds, RewardedAds.BreakSeconds, RewardedAds.SkipAfterSeconds);
    /// <summary>
    /// A new folder name for each test, so saves of one test cannot reach another or the player's
    /// own data.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "deadwall-keys-" + Guid.NewGuid().ToString("N"));

    public KeysOnlyTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        // Redirected before any scene is registered or loaded, so that nothing the level saves
        // goes to the usual folder.
        AppPaths.OverrideDataDirectory(dir);
        Settings.Current = new Settings();
        Time.timeScale = 1f;
        // The scene builders have to be registered again after the engine reset, or the level
        // could not be loaded by name. The ad timings below make a break load in 3 frames and
        // become skippable after 12, while its full 3 s stay longer than the test waits.
        GameScenes.RegisterAll();
        (RewardedAds.LoadSeconds, RewardedAds.BreakSeconds, RewardedAds.SkipAfterSeconds) = (0.05f, 3f, 0.2f);
    }

    public void Dispose()
    {
        (RewardedAds.LoadSeconds, RewardedAds.BreakSeconds, RewardedAds.SkipAfterSeconds) = ads;
        Time.timeScale = 1f;
        // Null ends the override, which has to happen before the folder is deleted so that no
        // later write goes to it.
        AppPaths.OverrideDataDirectory(null);
        // A folder that is missing or still in use must not fail a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static InputState In => Input.Injected;

    /// <summary>
    /// One input frame and one engine step of 1/60 s each, so 60 frames are a second of unscaled
    /// time.
    /// </summary>
    static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Input.BeginFrame();
            Engine.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Sets the flag for a key struck once and runs the frame that reads it. Unlike Press it
    /// neither holds the key nor adds a second frame, so a test that needs the result a frame later
    /// steps once more itself.
    /// </summary>
    static void Tap(Key k)
    {
        In.keyTaps[(int)k] = true;
        Frames();
    }

    /// <summary>Held for one frame and let go: one step of navigation.</summary>
    static void Press(Key k)
    {
        In.keys[(int)k] = true;
        Frames();
        In.keys[(int)k] = false;
        Frames();
    }

    /// <summary>
    /// The pad has no separate tap flags here, so buttons that act and buttons that move the focus
    /// both go through this: down for one frame, up for one.
    /// </summary>
    static void Press(GamepadButton b)
    {
        In.pad[(int)b] = true;
        Frames();
        In.pad[(int)b] = false;
        Frames();
    }

    /// <summary>
    /// Null while the focus is hidden, even if something is selected, so the tests check what a
    /// player can see.
    /// </summary>
    static GameObject? Focus => EventSystem.focusVisible ? EventSystem.currentSelectedGameObject : null;

    /// <summary>Moves the focus with one key until it rests on the wanted button.</summary>
    static void FocusOn(Button target, Key key, int tries = 8)
    {
        // Looks before each press, so a button that already has the focus costs no press. After
        // eight presses it gives up and the check below fails instead of looping for ever.
        for (int i = 0; i < tries && Focus != target.gameObject; i++) Press(key);
        Assert.Same(target.gameObject, Focus);
    }

    /// <summary>
    /// The save has to exist with its data before the scene is loaded, because the level is built
    /// at once. Returns after 150 frames, 2.5 s, with the cover gone and the game running.
    /// </summary>
    static (GameManager gm, Deadwall.Player player) StartLevel()
    {
        var save = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        save.Data = new PlayerData();
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Frames(150); // the loading cover is gone after two seconds
        return (GameManager.Instance!, GameManager.GetPlayer()!);
    }

    [Fact]
    public void The_shop_build_mode_the_pause_menu_and_the_death_panel_work_from_the_keys_alone()
    {
        var (gm, player) = StartLevel();
        var shop = Shop.Instance!;
        var wallet = Wallet.Instance!;
        // Enough for the tower bought below, and a known sum to subtract its cost from.
        wallet.Cash = 5000;

        // The shop: Tab opens it with the focus on the shown category's tab.
        Tap(Key.Tab);
        Frames();
        Assert.True(shop.IsOpen);
        // The open shop stops the game, and everything up to the end of build mode happens with
        // time at 0.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("WeaponsTab", Focus?.name);
        Press(Key.Right);
        // Moving the focus does not change the category yet. That takes the Enter that follows.
        Assert.Equal("TowersTab", Focus?.name);
        Tap(Key.Enter);
        var categories = shop.GetComponent<ShopCategoriesParent>()!;
        Assert.Equal(Constants.ShopCategoryType.Towers, categories.Current);
        var tower = shop.GetComponentInChildren<TowerInShop>()!;
        FocusOn(tower.buyButton!, Key.Down);
        // Read before buying, as the check after it compares with the old count and the old cash.
        int cost = tower.statistics!.cost, owned = tower.amount;
        Tap(Key.Enter); // Enter buys
        Assert.Equal((owned + 1, 5000 - cost), (tower.amount, wallet.Cash));
        FocusOn(tower.placeButton!, Key.Right);
        Tap(Key.Enter); // Place: the shop closes and build mode begins
        // Some frames for the shop to close and build mode to take over before its state is read.
        Frames(10);
        var building = player.GetComponent<BuildingSystem>()!;
        Assert.False(shop.IsOpen);
        Assert.Equal(Constants.BuildingState.Building, building.State);
        // Time goes straight from the shop's stop to build mode's, so no enemy moves in between.
        Assert.Equal(0f, Time.timeScale);
        // The arrows step the ghost, not the player's stick; Enter places, Space accepts.
        var start = building.pointer!.position;
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Up);
        Press(Key.Down); // back off the crate above
        // The same arrows drive the movement stick in play, so it has to read zero here.
        Assert.Equal(0f, AndroidUI.Instance!.movementJoystick!.Horizontal);
        // Time is still 0, so the glide cannot depend on scaled time. 40 frames are two thirds of
        // a second.
        Frames(40); // the ghost glides onto its cell
        Assert.True(building.PointerState == Constants.PointerState.ActionAvilable, $"start {start} pointer {building.pointer.position} state {building.PointerState} player {player.transform.position}");
        Tap(Key.Enter);
        Frames(2);
        // Enter leaves the tower pending: it stands on the map but is not accepted until Space.
        Assert.Single(building.PendingObjects);
        var placed = building.PendingObjects[0];
        // Two steps right, one up and one down leave +2 and 0 from the rounded start: from (3.2,
        // 1.9) the tower goes to (5, 2).
        Assert.Equal(new System.Numerics.Vector2(MathF.Round(start.X) + 2, MathF.Round(start.Y)), placed.transform.position);
        Tap(Key.Space);
        Frames(3);
        Assert.Equal(Constants.BuildingState.NotActive, building.State);
        // The bought tower has been used up by placing it, so the count is back to what it was
        // before the purchase.
        Assert.Equal(owned, tower.amount);
        Assert.True(placed.activeInHierarchy && placed.CompareTag(Constants.TowerTag));
        Assert.Equal(1f, Time.timeScale);

        // Demolish mode from its key, left with Escape: that Escape does not also pause.
        Tap(Key.X);
        Frames(10);
        Assert.Equal(Constants.BuildingState.Destroying, building.State);
        Tap(Key.Escape);
        // Three more frames give a pause menu that reacted late to the same Escape time to show
        // itself.
        Frames(3);
        Assert.Equal(Constants.BuildingState.NotActive, building.State);
        Assert.Equal(1f, Time.timeScale);
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        Assert.False(pause.IsOpen);

        // The pause menu: Escape opens it, Leave level asks through the exit panel, Escape there goes back to the game.
        Tap(Key.Escape);
        Frames();
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("ResumeButton", Focus?.name);
        FocusOn(pause.leaveButton!, Key.Down);
        Tap(Key.Enter);
        Frames();
        // The same panel object serves for leaving the level and for the death of the player.
        // Which button gets the focus tells the two apart: Continue here, Revive below.
        var end = gm.CanvasManager!.endGame!;
        Assert.False(pause.IsOpen);
        Assert.True(end.gameObject.activeSelf);
        // The pause menu has closed, but time must stay at 0 as the exit panel takes over the
        // hold.
        Assert.Equal(0f, Time.timeScale);
        Assert.Same(end.continueButton!.gameObject, Focus);
        Tap(Key.Escape);
        Assert.False(end.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Press(GamepadButton.Start); // Start on a pad does the same
        Assert.True(pause.IsOpen);
        Press(GamepadButton.Start);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, Time.timeScale);

        // The death panel: Revive is focused, Escape does nothing, Enter plays the sponsor break.
        player.Death();
        Frames(2);
        Assert.True(end.gameObject.activeSelf);
        Assert.Same(end.reviveButton!.gameObject, Focus);
        Tap(Key.Escape);
        Assert.True(end.gameObject.activeSelf);
        Tap(Key.Enter);
        // Waits for the break to load, which takes about 0.05 s, and gives up after a second.
        for (int i = 0; i < 60 && !RewardedAds.IsShowing; i++) Frames();
        Assert.True(RewardedAds.IsShowing);
        // 20 frames are 0.33 s, past the 0.2 s before skipping is allowed and far short of the 3 s
        // break, so it is Escape that ends it.
        Frames(20); // past the skip delay
        Tap(Key.Escape);
        Frames(5);
        Assert.False(end.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(pause.IsOpen); // the Escape that skipped the break did not pause either
        // A skipped break still earns the revival, with full health.
        Assert.Equal(1f, player.HealthSystem.GetHealthRatio());

        // A second death in the same level, this time to leave by the Exit button.
        player.Death();
        Frames(2);
        FocusOn(end.ExitButton!, Key.Down);
        Tap(Key.Enter);
        // A second and a half for the way out of the level and the load of the main menu.
        Frames(90);
        Assert.Equal(GameScenes.MainMenu, SceneManager.ActiveScene?.name);
    }

    [Fact]
    public void The_exit_panel_holds_the_game_still_and_losing_the_window_pauses_it()
    {
        var (gm, player) = StartLevel();
        var end = gm.CanvasManager!.endGame!;
        var spawner = gm.ZombieSpawner!;
        // Submits the level's Exit button directly. This test is about what the open panel holds
        // still, not about reaching the button.
        AndroidUI.Instance!.ExitButton!.OnSubmit();
        Assert.Equal(0f, Time.timeScale);
        // Round, countdown and position are noted after the panel opened, and a second of frames
        // must leave all three unchanged.
        float round = InGameStatistics.Round, left = spawner.TimeToNextRound;
        var at = player.transform.position;
        Frames(60);
        Assert.Equal((round, left, at), (InGameStatistics.Round, spawner.TimeToNextRound, player.transform.position));
        Tap(Key.Escape);
        Assert.False(end.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // Stands in for the window losing the focus. The call with false below is its return,
        // which must not resume the game by itself.
        Engine.ApplicationPause(true);
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, Time.timeScale);
        Engine.ApplicationPause(false);
        Frames(5);
        Assert.True(pause.IsOpen); // the player comes back to the menu, not to a running fight
        Tap(Key.Escape);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pause_menu_opens_the_settings_and_the_controls_over_itself_and_escape_comes_back_to_it()
    {
        StartLevel();
        Tap(Key.Escape);
        Frames();
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        FocusOn(pause.settingsButton!, Key.Down);
        Tap(Key.Enter);
        Frames();
        Assert.True(SettingsWindow.IsOpen);
        Press(GamepadButton.Start); // Start is the settings window's then, not Resume
        Assert.True(pause.IsOpen);
        Tap(Key.Escape);
        Frames();
        Assert.False(SettingsWindow.IsOpen);
        Assert.True(pause.IsOpen);
        Assert.Equal(0f, Time.timeScale);
        // Closing the settings gives the focus back to the button that opened them, so the next
        // presses of Down start from there.
        Assert.Same(pause.settingsButton!.gameObject, Focus);

        FocusOn(pause.controlsButton!, Key.Down);
        Tap(Key.Enter);
        Frames();
        Assert.True(ControlsOverlay.IsOpen);
        Tap(Key.Escape);
        Frames();
        Assert.False(ControlsOverlay.IsOpen);
        Assert.Same(pause.controlsButton!.gameObject, Focus);
        Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The same search as with a key, for the pad's buttons.
    /// </summary>
    static void FocusOn(Button target, GamepadButton button, int tries = 8)
    {
        for (int i = 0; i < tries && Focus != target.gameObject; i++) Press(button);
        Assert.Same(target.gameObject, Focus);
    }

    [Fact]
    public void The_pad_alone_drives_the_shop_the_pause_menu_and_the_exit_panel()
    {
        var (gm, _) = StartLevel();
        var shop = Shop.Instance!;
        Wallet.Instance!.Cash = 5000;
        Press(GamepadButton.Select);
        Frames();
        Assert.True(shop.IsOpen);
        Assert.Equal("WeaponsTab", Focus?.name);
        // The left stick moves the focus too while a panel is open.
        In.axes[(int)GamepadAxis.LeftX] = 1f;
        Frames();
        // Held for a single frame and let go, so that the focus moves one tab and does not run on.
        In.axes[(int)GamepadAxis.LeftX] = 0f;
        Frames();
        Assert.Equal("TowersTab", Focus?.name);
        Press(GamepadButton.A);
        var tower = shop.GetComponentInChildren<TowerInShop>()!;
        FocusOn(tower.buyButton!, GamepadButton.DpadDown);
        Press(GamepadButton.A);
        // Cash has gone down by exactly one cost, so one press of A bought one tower.
        Assert.Equal(5000 - tower.statistics!.cost, Wallet.Instance.Cash);
        // B backs out of the shop, and time runs again without a further press.
        Press(GamepadButton.B);
        Assert.False(shop.IsOpen);
        Assert.Equal(1f, Time.timeScale);

        Press(GamepadButton.Start);
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        FocusOn(pause.leaveButton!, GamepadButton.DpadDown);
        Press(GamepadButton.A);
        Frames();
        var end = gm.CanvasManager!.endGame!;
        Assert.True(end.gameObject.activeSelf);
        Press(GamepadButton.B); // Continue
        Assert.False(end.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Escape_pauses_behind_the_loading_cover_but_not_while_the_level_is_being_left()
    {
        // Starts the level by hand instead of through StartLevel, which would wait until the cover
        // is gone. Ten frames are a sixth of a second, well within its two seconds.
        var save = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        save.Data = new PlayerData();
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Frames(10);
        var gm = GameManager.Instance!;
        Assert.True(gm.CanvasManager!.loadLevelPanel!.activeSelf);
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        Assert.False(pause.pauseButton!.gameObject.activeSelf); // not over the cover
        // The pause button is hidden under the cover, yet the key has to work, and a second Escape
        // must close the menu again.
        Tap(Key.Escape);
        Assert.True(pause.IsOpen);
        Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        // From here on the level is on its way out, and a menu opened now would stop time during
        // the change of scene. So Escape must do nothing and time stay at 1.
        gm.LeaveLevelOnClick();
        Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, Time.timeScale);
    }
}
