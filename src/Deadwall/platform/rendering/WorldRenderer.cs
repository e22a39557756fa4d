using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// The world pass: fills the view with the main camera's background, then draws every live
/// renderer that the camera sees, in draw order. Registered with <see cref="RenderHooks"/> as
/// soon as a camera is enabled. Allocates nothing per frame once its buffer has grown.
/// </summary>
public static class WorldRenderer
{
    static Renderer[] buffer = new Renderer[256];
    // A cached delegate: Array.Sort with an IComparer wraps it in a new delegate on every call.
    static readonly Comparison<Renderer> order = Renderer.CompareDrawOrder;
    static readonly Action pass = Draw;

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public static int LastDrawnCount { get; private set; }

    public static void Install() => RenderHooks.Add(RenderHooks.World, pass);

    /// <summary>
    /// Fills <paramref name="result"/> with the live renderers inside the view, sorted in draw
    /// order (first drawn first). The list is cleared first.
    /// </summary>
    public static void CollectVisible(in View view, List<Renderer> result)
    {
        int n = Collect(view);
        result.Clear();
        for (int i = 0; i < n; i++) result.Add(buffer[i]);
        Array.Clear(buffer, 0, n);
    }

    static int Collect(in View view)
    {
        var live = Renderer.Live;
        if (buffer.Length < live.Count) buffer = new Renderer[Math.Max(live.Count, buffer.Length * 2)];
        int n = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r.GetWorldBounds(out var min, out var max) && !view.Overlaps(min, max)) continue;
            r.cachedSortY = r.sortY;
            buffer[n++] = r;
        }
        buffer.AsSpan(0, n).Sort(order);
        return n;
    }

    static void Draw()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var view = cam.GetView();
        // An opaque background is a clear, which the software renderer does without touching pixels;
        // a full-screen quad blended every pixel.
        if (cam.backgroundColor.A8 == 255)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(Draw2D.ToColor(cam.backgroundColor));
        }
        else Raylib.DrawRectangle(0, 0, VirtualCanvas.Width, VirtualCanvas.Height, Draw2D.ToColor(cam.backgroundColor));
        int n = Collect(view);
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < n; i++)
        {
            try { buffer[i].Draw(view); }
            catch (Exception e) { Engine.ReportException(e, buffer[i]); }
            buffer[i] = null!;
        }
        Draw2D.SetSolid(false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        LastDrawnCount = n;
    }
}
