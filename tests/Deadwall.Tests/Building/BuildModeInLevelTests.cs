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

    public void Dispose() => Time.timeScale = 1f;

    static void Frames(int n)
    {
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
        GameObject.FindObjectsOfType(walls, includeInactive: true);
        var wall = walls[0];
        Press(Key.Tab);
        Assert.True(Shop.Instance!.IsOpen);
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
}
