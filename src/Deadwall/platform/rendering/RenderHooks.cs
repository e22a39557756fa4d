namespace Deadwall.Platform;

/// <summary>
/// Drawing passes the window host runs each frame inside the 1920x1080 virtual canvas, in
/// ascending order (world first, interface on top). Headless hosts never call them.
/// </summary>
public static class RenderHooks
{
    public const int World = 0, WorldOverlay = 100, Interface = 1000, Overlay = 2000;

    static readonly List<(int order, Action draw)> passes = new();

    public static void Add(int order, Action draw)
    {
        Remove(draw);
        int i = 0;
        while (i < passes.Count && passes[i].order <= order) i++;
        passes.Insert(i, (order, draw));
    }

    public static void Remove(Action draw)
    {
        for (int i = passes.Count - 1; i >= 0; i--)
            if (passes[i].draw == draw) passes.RemoveAt(i);
    }

    public static int Count => passes.Count;

    public static void Run()
    {
        for (int i = 0; i < passes.Count; i++)
        {
            try { passes[i].draw(); }
            catch (Exception e) { Engine.ReportException(e, "render pass"); }
        }
    }
}
