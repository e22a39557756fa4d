using Deadwall.Platform;

namespace Deadwall;

/// <summary>The main menu: for now the title and the way into each level.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("MainMenu");
        root.AddComponent<TitleView>();

        SceneServices.AddCommon();
        // The profile: loaded, saved and date-checked on the menu's first frame. The menu
        // manager will run that sequence itself and leave the flag unset.
        var saveSystem = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        saveSystem.runStartupOnFirstFrame = true;
    }
}

/// <summary>Draws the title screen until the menu windows exist.</summary>
public sealed class TitleView : Behaviour
{
    static readonly Rgba Accent = Rgba.FromBytes(218, 126, 36);

    protected override void OnEnable() => RenderHooks.Add(RenderHooks.Interface, Draw);
    protected override void OnDisable() => RenderHooks.Remove(Draw);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Alpha1)) SceneManager.LoadScene(GameScenes.Level01);
        if (Input.GetKeyDown(Key.Alpha2)) SceneManager.LoadScene(GameScenes.Level02);
    }

    void Draw()
    {
        const float w = WindowHost.CanvasWidth;
        for (int i = 0; i < 12; i++)
            ImmediateDraw.Rect(0, i * 90, w, 90, Rgba.FromBytes((byte)(18 + i), (byte)(20 + i), (byte)(26 + i)));
        string title = "DEADWALL";
        float size = 160;
        float tw = ImmediateDraw.MeasureText(title, size, bold: true);
        ImmediateDraw.Text(title, (w - tw) / 2 + 6, 306, size, Rgba.black.WithAlpha(0.6f), bold: true);
        ImmediateDraw.Text(title, (w - tw) / 2, 300, size, Accent, bold: true);
        string sub = "Hold the line. Build the wall. Survive the rounds.";
        ImmediateDraw.Text(sub, (w - ImmediateDraw.MeasureText(sub, 40)) / 2, 500, 40, Rgba.FromBytes(200, 204, 212));
        string hint = "Press 1 for the storage hall, 2 for the house";
        ImmediateDraw.Text(hint, (w - ImmediateDraw.MeasureText(hint, 32)) / 2, 700, 32, Rgba.FromBytes(150, 156, 168));
    }
}
