using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>
/// The interface's cost per frame on the widget gallery (every widget kind, about 300 objects):
/// the whole engine frame with the pointer moving over it (layout, routing, joysticks, looks),
/// a layout pass alone, the draw walk into a back end that draws nothing, and a label whose text
/// changes every frame (parse and line layout).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    sealed class NullDrawer : IUiDrawer
    {
        public int calls;
        public void FillRect(Rect r, Rgba color, float radius) => calls++;
        public void StrokeRect(Rect r, Rgba color, float radius, float thickness) => calls++;
        public void Shadow(Rect r, Rgba color, float radius, float softness) => calls++;
        public void Sprite(Sprite sprite, Rect r, Rgba color, bool sliced, float borderScale) => calls++;
        public void SpritePart(Sprite sprite, Rect r, Rect uv, Rgba color) => calls++;
        public void Text(ReadOnlySpan<char> text, Vector2 topLeft, float size, FontStyle style, Rgba color) => calls += text.Length;
        public void Circle(Vector2 center, float radius, Rgba color) => calls++;
        public void PushClip(Rect r) => calls++;
        public void PopClip() => calls++;
    }

    readonly NullDrawer drawer = new();
    Text label = null!;
    readonly string[] texts = new string[100];
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        Engine.Reset();
        SceneManager.Register(WidgetGalleryScene.Name, WidgetGalleryScene.Build);
        SceneManager.LoadSceneImmediate(WidgetGalleryScene.Name);
        var c = Ui.Canvas("Bench label", 50);
        label = Ui.Label(c, "", 30);
        label.rectTransform.Place(Vector2.Zero, new Vector2(300, 100), new Vector2(10, 10));
        for (int i = 0; i < texts.Length; i++) texts[i] = $"<b>Reloading</b> <color=#FFD24D>{i}%</color> of the magazine";
        for (int i = 0; i < 120; i++) Frame();
    }

    void Frame()
    {
        frame++;
        var inj = Input.Injected;
        inj.mousePosition = new Vector2(200 + (frame * 37) % 1500, 150 + (frame * 23) % 800);
        inj.mouseMoved = true;
        Input.BeginFrame();
        Engine.Step(1f / 60f);
    }

    [Benchmark]
    public void EngineFrameWithPointer() => Frame();

    [Benchmark]
    public int LayoutPass()
    {
        UiSystem.Refresh();
        return UiSystem.NodeCount;
    }

    [Benchmark]
    public int DrawWalk()
    {
        drawer.calls = 0;
        UiSystem.Draw(drawer, RenderMode.ScreenSpaceOverlay);
        return drawer.calls;
    }

    [Benchmark]
    public float ChangingLabel()
    {
        label.text = texts[frame++ % texts.Length];
        return label.preferredHeight;
    }
}

/// <summary>
/// The interface of a played level (the HUD, the on-screen controls, the shop and panels built
/// but hidden), 192 objects shown. <see cref="LayoutPass"/> is a pass as the frame runs it twice
/// (before Update and before drawing) when nothing changed; <see cref="LayoutPassAfterAChange"/>
/// one after a layout input of the HUD changed (its canvas laid out again);
/// <see cref="LayoutFromScratch"/> collects, sorts and lays out everything, as every pass did
/// before passes redid only what was marked. Figures in docs/performance.md.
/// </summary>
[MemoryDiagnoser]
public class LevelInterfaceBenchmarks
{
    RectTransform? changing;
    int flips;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(Path.Combine(Path.GetTempPath(), "deadwall-bench-ui-" + Environment.ProcessId));
        Engine.Reset();
        Rng.InitState(3);
        GameScenes.RegisterAll();
        LevelScene.LoadProfileWhenMissing = true;
        FirstTimeHints.Enabled = false; // they pause the level
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Engine.StepFrames(600);
        UiSystem.Refresh();
        // The HUD's top-level object with the most shown under it: its size is a layout input.
        var shown = new List<RectTransform>();
        GameObject.FindObjectsOfType(shown);
        var hud = shown.First(r => r.canvas != null && r.canvas.name == "LevelCanvas").canvas!;
        changing = shown.Where(r => r.canvas == hud && r.parentRect == hud.rectTransform)
            .OrderByDescending(top => shown.Count(r => r.canvas == hud && r.transform.IsChildOf(top.transform))).First();
        Console.WriteLine($"// changing {changing.name} on {hud.name}: {shown.Count(r => r.canvas == hud)} objects shown");
    }

    [Benchmark]
    public int LayoutPass()
    {
        UiSystem.Refresh();
        return UiSystem.NodeCount;
    }

    [Benchmark]
    public int LayoutPassAfterAChange()
    {
        var d = changing!.sizeDelta;
        changing.sizeDelta = new System.Numerics.Vector2(d.X, d.Y + ((flips++ & 1) == 0 ? 1 : -1));
        UiSystem.Refresh();
        return UiSystem.NodeCount;
    }

    [Benchmark]
    public int LayoutFromScratch()
    {
        UiSystem.RefreshAll();
        return UiSystem.NodeCount;
    }

    [Benchmark]
    public void EngineFrame() => Engine.Step(1f / 60f);
}
