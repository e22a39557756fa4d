namespace Deadwall.Platform;

/// <summary>
/// Drawing passes the window host runs each frame inside the 1920x1080 virtual canvas, in
/// ascending order (world first, interface on top). Headless hosts never call them.
/// </summary>
public static class RenderHooks
{
    public const int World = 0, WorldOverlay = 100, Interface = 1000, Overlay = 2000;

    // Room for every pass the game has: the world bars' pass joins at the first hurt zombie, mid-fight.
    static readonly List<(int order, Action draw, string name)> passes = new(32);

    /// <summary>Adds a pass (again: moves it). <paramref name="name"/> labels it in <see cref="DrawStats"/>; by default its type and method.</summary>
    public static void Add(int order, Action draw, string? name = null)
    {
        Remove(draw);
        int i = 0;
        while (i < passes.Count && passes[i].order <= order) i++;
        passes.Insert(i, (order, draw, name ?? $"{draw.Method.DeclaringType?.Name}.{draw.Method.Name}"));
    }

    public static void Remove(Action draw)
    {
        for (int i = passes.Count - 1; i >= 0; i--)
            if (passes[i].draw == draw) passes.RemoveAt(i);
    }

    public static int Count => passes.Count;

    static readonly List<Action> offscreen = new();

    /// <summary>
    /// Asks for <paramref name="draw"/> to run once, before the next frame's passes and outside
    /// the canvas, so it may draw into a render texture of its own (raylib's texture modes do not
    /// nest). Asking twice before it ran runs it once.
    /// </summary>
    public static void RequestOffscreen(Action draw)
    {
        if (!offscreen.Contains(draw)) offscreen.Add(draw);
    }

    /// <summary>The host runs the requested offscreen drawing before it begins the canvas.</summary>
    public static void RunOffscreen()
    {
        for (int i = 0; i < offscreen.Count; i++)
        {
            long t = DrawStats.Begin();
            try { offscreen[i](); }
            catch (Exception e) { Engine.ReportException(e, "offscreen drawing"); }
            DrawStats.End(t, "offscreen");
        }
        offscreen.Clear();
    }

    public static void Run()
    {
        for (int i = 0; i < passes.Count; i++)
        {
            var (_, draw, name) = passes[i];
            long t = DrawStats.Begin();
            try { draw(); }
            catch (Exception e) { Engine.ReportException(e, "render pass"); }
            DrawStats.End(t, name);
        }
    }
}
