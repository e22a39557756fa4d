/*
 * Plays the composed first level in fixed 1/60 s steps with injected input, and checks that build
 * mode takes over screen and input while it runs and gives them back on accept. Each test loads
 * the level, fills the wallet, buys from the first wall offer and invokes its place button, which
 * starts build mode after a short wait. One test then places with the keys, the other with a mouse
 * click, and Space accepts. Engine, input and time scale are static, so the constructor has to
 * prepare them before each test.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Building;

/// <summary>Build mode in the composed level, driven by keys only.</summary>
public class BuildModeInLevelTests : IDisposable
{
    public BuildModeInLevelTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Time.timeScale = 1f;
        GameScenes.RegisterAll();
    }

    /// <summary>
    /// The time scale is static, so a test that stops halfway through build mode could otherwise
    /// leave it changed for the next one.
    /// </summary>
    public void Dispose() => Time.timeScale = 1f;

    static void Frames(int n)
    {
        // Input is latched before the step, so what a test injects beforehand is seen by the
        // updates of that same frame.
        for (int i = 0; i < n; i++) { Input.BeginFrame(); Engine.Step(1f / 60f); }
    }

    static void Press(Key key)
    {
        Input.Injected.keyTaps[(int)key] = true;
        Frames(1);
    }

    [Fact]
    public void While_the_build_panel_shows_the_games_controls_and_keys_are_out_of_reach()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Frames(90);
        var canvas = GameManager.Instance!.CanvasManager!;
        var controls = AndroidUI.Instance!;
        var building = GameManager.GetPlayer()!.gameObject.GetComponent<BuildingSystem>()!;
        Wallet.Instance!.Cash = 1000;
        var walls = new List<WallInShop>();
        // The search includes inactive objects, so it finds the offers while the shop is still
        // closed.
        GameObject.FindObjectsOfType(walls, includeInactive: true);
        var wall = walls[0];
        Press(Key.Tab);
        Assert.True(Shop.Instance!.IsOpen);
        // Two walls are bought and one is placed, so 2 - 1 = 1 must be left in the offer at the
        // end.
        wall.buyButton!.onClick.Invoke();
        wall.buyButton.onClick.Invoke();
        wall.placeButton!.onClick.Invoke();
        Frames(5);
        Assert.Equal(Constants.BuildingState.Building, building.State);
        Assert.True(canvas.buildingModePanel!.activeInHierarchy);
        Assert.False(controls.gameObject.activeInHierarchy);
        Assert.False(canvas.gameUI!.gameObject.activeInHierarchy);

        // The game's own keys do nothing here: no shop, no demolition asked for now or later.
        foreach (var key in new[] { Key.Tab, Key.B, Key.X, Key.Q, Key.R, Key.N })
            Press(key);
        Assert.False(Shop.Instance!.IsOpen);
        Assert.Equal(Constants.BuildingState.Building, building.State);

        // Two steps lead away from the player's own cell, where placing is refused. Enter acts on
        // the cell headed for, so no frames are needed for the ghost to arrive.
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Single(building.PendingObjects);
        Press(Key.Space); // accept
        Frames(30);
        Assert.Equal(Constants.BuildingState.NotActive, building.State);
        Assert.True(controls.gameObject.activeInHierarchy);
        Assert.True(canvas.gameUI.gameObject.activeInHierarchy);
        Assert.Equal(1, wall.amount);
        Assert.Equal(1f, Time.timeScale);
        Assert.Single(Engine.Roots, r => r.CompareTag(Constants.PlayerWallTag) && r.activeInHierarchy);
        Assert.True(Engine.ExceptionCount == 0, string.Join("\n", Engine.FirstExceptions));
    }

    [Fact]
    public void A_level_paused_under_its_title_cover_still_takes_the_pointer_and_places_where_clicked()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Frames(20); // a third of a second in: the cover still shows the level's title
        var cover = GameManager.Instance!.CanvasManager!.loadLevelPanel!;
        Assert.True(cover.activeInHierarchy);
        var building = GameManager.GetPlayer()!.gameObject.GetComponent<BuildingSystem>()!;
        Wallet.Instance!.Cash = 1000;
        var walls = new List<WallInShop>();
        GameObject.FindObjectsOfType(walls, includeInactive: true);
        var wall = walls[0];
        Press(Key.Tab);
        wall.buyButton!.onClick.Invoke();
        wall.placeButton!.onClick.Invoke();
        Frames(5);
        Assert.Equal(Constants.BuildingState.Building, building.State);
        Assert.True(cover.activeInHierarchy, "the cover must still be up for the case to mean anything");

        // A point well inside a cell below the player; the build grid truncates to whole units.
        var below = (Vector2)GameManager.GetPlayerTransform()!.position + new Vector2(0, -3);
        // Rounding and adding 0.4 keeps the click off the cell borders: -2.7 rounds to -3, becomes
        // -2.6 and truncates to cell -2.
        var at = new Vector2(MathF.Round(below.X) + 0.4f, MathF.Round(below.Y) + 0.4f);
        var cell = new Vector2(MathF.Truncate(at.X), MathF.Truncate(at.Y));
        Input.Injected.mousePosition = Camera.main!.WorldToScreenPoint(at);
        Input.Injected.mouseMoved = true;
        Frames(3);
        Assert.False(EventSystem.IsPointerOverGameObject());
        // The button is held for one frame and let go in the next, a click spread over two frames
        // instead of a tap inside one.
        Input.Injected.mouse[0] = true;
        Frames(1);
        Input.Injected.mouse[0] = false;
        Frames(1);
        Assert.Single(building.PendingObjects);
        // Nor does the title hang over the paused level: its reveal is not game time.
        Frames(120);
        Assert.Equal(Constants.BuildingState.Building, building.State);
        Assert.False(cover.activeSelf);
        Press(Key.Space); // accept
        Frames(30);
        Assert.Equal(Constants.BuildingState.NotActive, building.State);
        var placed = Assert.Single(Engine.Roots, r => r.CompareTag(Constants.PlayerWallTag) && r.activeInHierarchy);
        Assert.Equal(cell, (Vector2)placed.transform.position);
        Assert.True(Engine.ExceptionCount == 0, string.Join("\n", Engine.FirstExceptions));
    }
}
