using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

/// <summary>
/// The interface lays out only what was marked changed. In verify mode every pass is compared with
/// a pass from scratch, so a layout input that changes without marking its canvas shows up as a
/// difference; here the real scenes are played with random clicks, drags, wheels and keys.
/// </summary>
public class IncrementalLayoutTests : IDisposable
{
    readonly (float load, float length, float skip) ads = (RewardedAds.LoadSeconds, RewardedAds.BreakSeconds, RewardedAds.SkipAfterSeconds);
    readonly string dir = Path.Combine(Path.GetTempPath(), "deadwall-layout-" + Guid.NewGuid().ToString("N"));
    readonly List<string> actions = new();
    Random rng = new(0);
    int frames;

    public IncrementalLayoutTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(dir);
        Settings.Current = new Settings();
        Time.timeScale = 1f;
        GameScenes.RegisterAll();
        (RewardedAds.LoadSeconds, RewardedAds.BreakSeconds, RewardedAds.SkipAfterSeconds) = (0.05f, 0.5f, 0.2f);
        Rng.InitState(5);
    }

    public void Dispose()
    {
        UiSystem.VerifyMode = false;
        (RewardedAds.LoadSeconds, RewardedAds.BreakSeconds, RewardedAds.SkipAfterSeconds) = ads;
        Settings.Current = new Settings();
        Text.SetLegibility(0, 1);
        Time.timeScale = 1f;
        Engine.Reset();
        AppPaths.OverrideDataDirectory(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static InputState In => Input.Injected;

    void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Input.BeginFrame();
            Engine.Step(1f / 60f);
            frames++;
            if (UiSystem.VerifyFailures.Count > 0)
                Assert.Fail($"the kept layout differs from one made from scratch after {frames} frames:\n  "
                    + string.Join("\n  ", UiSystem.VerifyFailures.Take(8))
                    + "\nlast actions: " + string.Join(", ", actions.TakeLast(12)));
        }
    }

    static readonly Key[] Keys =
    {
        Key.Tab, Key.Enter, Key.Space, Key.Escape, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.B, Key.X, Key.N, Key.Q, Key.R, Key.Alpha1, Key.Alpha2, Key.F1,
    };

    static readonly GamepadButton[] PadButtons =
    {
        GamepadButton.A, GamepadButton.B, GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft,
        GamepadButton.DpadRight, GamepadButton.Start, GamepadButton.Select, GamepadButton.X, GamepadButton.Y,
    };

    /// <summary>One random thing a player does, then a few frames.</summary>
    void Act(Func<Button, bool> allowed)
    {
        int kind = rng.Next(11);
        if (kind < 4 && ClickableButtons(allowed) is { Count: > 0 } buttons)
        {
            var b = buttons[rng.Next(buttons.Count)];
            actions.Add("click " + b.name);
            Click(b.rectTransform.screenRect.center);
        }
        else if (kind < 7)
        {
            var k = Keys[rng.Next(Keys.Length)];
            // Enter and Space press the focused button: not one that would leave the scene.
            if (k is Key.Enter or Key.Space && EventSystem.currentSelectedGameObject?.GetComponent<Button>() is { } focused && !allowed(focused))
                k = Key.Tab;
            actions.Add("key " + k);
            In.keyTaps[(int)k] = true;
            Frames();
        }
        else if (kind == 7)
        {
            // A drag from a random point: sliders, scroll views and the sticks follow it.
            var from = RandomPoint();
            var to = from + new Vector2(rng.Next(-300, 300), rng.Next(-300, 300));
            actions.Add($"drag {from} to {to}");
            Move(from);
            // Pressed and let go over the same button, a drag clicks it: not one that would leave the scene.
            if (Forbidden(from, allowed)) return;
            In.mouse[0] = true;
            Frames();
            for (int i = 1; i <= 6; i++) Move(Vector2.Lerp(from, to, i / 6f));
            if (Forbidden(to, allowed)) Move(new Vector2(-50, -50));
            In.mouse[0] = false;
            Frames();
        }
        else if (kind == 8)
        {
            var at = RandomPoint();
            actions.Add($"wheel at {at}");
            Move(at);
            In.wheel = rng.Next(2) == 0 ? -3 : 3;
            Frames();
        }
        else if (kind == 10)
        {
            // The pad: the key hints change to its buttons' names, and back at the next key.
            var button = PadButtons[rng.Next(PadButtons.Length)];
            if (button is GamepadButton.A && EventSystem.currentSelectedGameObject?.GetComponent<Button>() is { } focused && !allowed(focused))
                button = GamepadButton.DpadDown;
            actions.Add("pad " + button);
            In.gamepadConnected = true;
            In.padTaps[(int)button] = true;
            Frames();
        }
        else
        {
            // Moves held for a while (in a level the player walks, the camera follows).
            var k = new[] { Key.W, Key.A, Key.S, Key.D }[rng.Next(4)];
            actions.Add("hold " + k);
            In.keys[(int)k] = true;
            Frames(rng.Next(5, 30));
            In.keys[(int)k] = false;
        }
        Frames(rng.Next(0, 12));
    }

    static bool Forbidden(Vector2 p, Func<Button, bool> allowed)
    {
        for (var t = UiSystem.Raycast(p)?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() is { } under && !allowed(under)) return true;
        return false;
    }

    Vector2 RandomPoint() => new(rng.Next(0, VirtualCanvas.Width), rng.Next(0, VirtualCanvas.Height));

    void Move(Vector2 p)
    {
        In.mousePosition = p;
        In.mouseMoved = true;
        Frames();
    }

    void Click(Vector2 p)
    {
        Move(p);
        In.mouse[0] = true;
        Frames();
        In.mouse[0] = false;
        Frames();
    }

    /// <summary>Buttons a player can see and press now, in a stable order (the random choice must repeat).</summary>
    static List<Button> ClickableButtons(Func<Button, bool> allowed)
    {
        var all = new List<Button>();
        GameObject.FindObjectsOfType(all);
        var list = new List<Button>();
        foreach (var b in all)
            if (b.IsInteractable() && b.rectTransform.canvas != null && b.rectTransform.screenRect.width > 0
                && CanvasBounds.Contains(b.rectTransform.screenRect.center) && allowed(b))
                list.Add(b);
        return list;
    }

    static readonly Rect CanvasBounds = new(0, 0, VirtualCanvas.Width, VirtualCanvas.Height);

    /// <summary>Opens a screen with a click on its button, as a player would.</summary>
    void ClickButton(Button b, string why)
    {
        actions.Add(why);
        Frames(); // laid out after whatever closed it
        Assert.True(b.rectTransform.canvas != null, $"{b.name} is not on screen to {why}");
        Click(b.rectTransform.screenRect.center);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(37)]
    public void The_kept_layout_matches_one_from_scratch_through_the_menu_and_a_level(int seed)
    {
        rng = new Random(seed);
        UiSystem.VerifyMode = true;
        SceneManager.LoadSceneImmediate(GameScenes.MainMenu);
        Frames(90); // the fade-in
        var menu = MenuManager.Instance!;
        SaveSystem.Instance!.Data.Points = 100000;

        // The menu's windows: each opened, then played at random, never leaving the menu.
        var seen = new HashSet<string>();
        bool StaysInMenu(Button b) =>
            b != menu.storageLevelButton && b != menu.houseLevelButton && b != menu._quitConfirmButton && b != menu._quitButton;
        var buttons = new List<Button>();
        menu.mainMenu.gameObject.GetComponentsInChildren(buttons);
        var settingsButton = buttons.First(b => b.name == "SettingsButton");
        var windows = new (string name, Button opener, Func<bool> shows)[]
        {
            ("levels", menu.startButton, () => menu.levelSelection.IsActive),
            ("upgrades", menu.upgradesButton, () => menu.upgrades.IsActive),
            ("shop", menu.shopButton, () => menu.shopGameObject.IsActive),
            ("inventory", menu._inventoryButton, () => menu._inventoryObject.IsActive),
            ("settings", settingsButton, () => SettingsWindow.IsOpen),
        };
        foreach (var (name, opener, shows) in windows)
        {
            for (int i = 0; i < Steps; i++)
            {
                if (!shows())
                {
                    // Back to the main screen, then the window's button.
                    if (menu.mainMenu.IsActive && TopModalIsNone() && !SettingsWindow.IsOpen) ClickButton(opener, "open " + name);
                    else { actions.Add("back"); In.keyTaps[(int)Key.Escape] = true; Frames(); }
                }
                if (shows()) seen.Add(name);
                Act(StaysInMenu);
                Assert.True(menu.LoadingLevel == null, "left: " + string.Join(", ", actions.TakeLast(6)));
            }
        }
        Assert.True(windows.Length == seen.Count, $"seen {string.Join(", ", seen)}; scene {SceneManager.ActiveScene?.name}, main {menu.mainMenu.IsActive}, modal {UiSystem.TopModal?.name}, loading {menu.LoadingLevel}, menu destroyed {menu.IsDestroyed}; last actions: {string.Join(", ", actions.TakeLast(30))}");

        // Into the first level with real clicks, then its shop, build mode, the pause menu and the settings window.
        for (int i = 0; i < 20 && !(menu.mainMenu.IsActive && TopModalIsNone() && !SettingsWindow.IsOpen); i++)
        {
            actions.Add("back");
            In.keyTaps[(int)Key.Escape] = true; // the quit question too: Escape stays
            Frames(20);
        }
        ClickButton(menu.startButton, "play");
        Frames(30);
        ClickButton(menu.storageLevelButton, "storage");
        Frames(200); // the fade, the load and the level's cover
        var gm = GameManager.Instance!;
        var player = GameManager.GetPlayer()!;
        var building = player.GetComponent<BuildingSystem>()!;
        var shop = Shop.Instance!;
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        var wallet = Wallet.Instance!;

        bool StaysInLevel(Button b) => b != pause.leaveButton && !b.name.Contains("Exit", StringComparison.Ordinal)
            && !b.name.Contains("Leave", StringComparison.Ordinal) && !b.name.Contains("Menu", StringComparison.Ordinal);
        var states = new (string name, Action open, Func<bool> shows)[]
        {
            ("shop", () => { In.keyTaps[(int)Key.Tab] = true; Frames(); }, () => shop.IsOpen),
            ("build mode", () => OpenBuildMode(shop), () => building.State != Constants.BuildingState.NotActive),
            ("pause menu", () => { In.keyTaps[(int)Key.Escape] = true; Frames(); }, () => pause.IsOpen),
            ("settings", () => { In.keyTaps[(int)Key.Escape] = true; Frames(3); if (pause.IsOpen) ClickButton(pause.settingsButton!, "settings"); }, () => SettingsWindow.IsOpen),
            ("play", () => { }, () => true),
        };
        seen.Clear();
        foreach (var (name, open, shows) in states)
        {
            for (int i = 0; i < Steps; i++)
            {
                wallet.Cash = 100000;
                if (!shows())
                {
                    if (TopModalIsNone() && !SettingsWindow.IsOpen && building.State == Constants.BuildingState.NotActive)
                    {
                        actions.Add("open " + name);
                        open();
                    }
                    else { actions.Add("back"); In.keyTaps[(int)Key.Escape] = true; Frames(); }
                }
                if (shows()) seen.Add(name);
                Act(StaysInLevel);
                if (SceneManager.ActiveScene?.name != GameScenes.Level01) break;
            }
        }
        Assert.Equal(GameScenes.Level01, SceneManager.ActiveScene?.name);
        Assert.True(states.Length == seen.Count, $"seen {string.Join(", ", seen)}; modal {UiSystem.TopModal?.name}, settings {SettingsWindow.IsOpen}, building {building.State}; last actions: {string.Join(", ", actions.TakeLast(30))}");
        Assert.True(frames > 3000, $"only {frames} frames");
    }

    const int Steps = 100; // random actions in each window or state

    static bool TopModalIsNone() => UiSystem.TopModal == null;

    /// <summary>A tower bought in the shop and its Place pressed: build mode begins.</summary>
    void OpenBuildMode(Shop shop)
    {
        if (!shop.IsOpen) { In.keyTaps[(int)Key.Tab] = true; Frames(); }
        shop.GetComponent<ShopCategoriesParent>()!.SetupCategories(Constants.ShopCategoryType.Towers);
        Frames();
        var tower = shop.GetComponentInChildren<TowerInShop>()!;
        ClickButton(tower.buyButton!, "buy a tower");
        ClickButton(tower.placeButton!, "place it");
        Frames(10);
    }
}
