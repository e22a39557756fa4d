using Deadwall.Platform;

namespace Deadwall;

/// <summary>A level scene: for now its floor and name.</summary>
public static class LevelScene
{
    public static void Build(Scene scene, string levelName)
    {
        SceneServices.AddCommon();
        var root = new GameObject(levelName);
        root.AddComponent<LevelPlaceholderView>().levelName = levelName;
    }
}

/// <summary>Draws the level's floor grid until the map renderer exists. Esc returns to the menu.</summary>
public sealed class LevelPlaceholderView : Behaviour
{
    public string levelName = "";

    protected override void OnEnable() => RenderHooks.Add(RenderHooks.World, Draw);
    protected override void OnDisable() => RenderHooks.Remove(Draw);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) SceneManager.LoadScene(GameScenes.MainMenu);
    }

    void Draw()
    {
        const int cell = 48;
        var floor = levelName == GameScenes.Level01 ? Rgba.FromBytes(40, 44, 50) : Rgba.FromBytes(52, 44, 38);
        var line = floor * new Rgba(1.35f, 1.35f, 1.35f);
        ImmediateDraw.Rect(0, 0, WindowHost.CanvasWidth, WindowHost.CanvasHeight, floor);
        for (int x = 0; x <= WindowHost.CanvasWidth; x += cell)
            ImmediateDraw.Rect(x, 0, 2, WindowHost.CanvasHeight, line);
        for (int y = 0; y <= WindowHost.CanvasHeight; y += cell)
            ImmediateDraw.Rect(0, y, WindowHost.CanvasWidth, 2, line);
        ImmediateDraw.Text(levelName, 40, 30, 56, Rgba.white);
        ImmediateDraw.Text("Esc: main menu", 40, 96, 28, Rgba.FromBytes(200, 200, 200));
    }
}
