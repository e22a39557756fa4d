using Deadwall.Platform;

namespace Deadwall;

/// <summary>A level scene: for now its map, seen whole, and its name.</summary>
public static class LevelScene
{
    public static void Build(Scene scene, string levelName)
    {
        SceneServices.AddCommon();
        var root = new GameObject(levelName);
        root.AddComponent<LevelPlaceholderView>().levelName = levelName;
        var level = LevelMapBuilder.Build(LevelMapLoader.LoadLevel(levelName));
        // Overview until the player's camera exists: the whole map in view.
        var cam = new GameObject("Main Camera");
        cam.transform.position = level.map.origin + new System.Numerics.Vector2(level.map.width - 1, level.map.height - 1) * 0.5f;
        cam.AddComponent<Camera>().orthographicSize = level.map.height * 0.5f + 0.5f;
    }
}

/// <summary>Names the level over the map until the HUD exists. Esc returns to the menu.</summary>
public sealed class LevelPlaceholderView : Behaviour
{
    public string levelName = "";

    protected override void OnEnable() => RenderHooks.Add(RenderHooks.Interface, Draw);
    protected override void OnDisable() => RenderHooks.Remove(Draw);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) SceneManager.LoadScene(GameScenes.MainMenu);
    }

    void Draw()
    {
        ImmediateDraw.Text(levelName, 40, 30, 56, Rgba.white);
        ImmediateDraw.Text("Esc: main menu", 40, 96, 28, Rgba.FromBytes(200, 200, 200));
    }
}
