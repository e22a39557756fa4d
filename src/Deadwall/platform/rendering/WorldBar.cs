using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// A small bar over something in the world (a health bar): a nine-sliced background with a
/// filled part from the left, <see cref="value"/> of the way. Every enabled bar is drawn by one
/// pass after the world's atmosphere and before the world's canvases, as quads from the sprites'
/// atlas in one batch; bars off screen are skipped. The bar keeps its size on screen upright
/// whatever the camera's turn, as interface over the world does. Nothing is allocated per frame.
/// </summary>
public sealed class WorldBar : Behaviour
{
    /// <summary>Pass order: after the world's atmosphere (dust, vignette), before world canvases.</summary>
    public const int PassOrder = RenderHooks.WorldOverlay + 10;

    static readonly List<WorldBar> live = new();
    static readonly Action pass = DrawAll;
    int liveIndex = -1;

    /// <summary>Nine-sliced background over the whole bar; its border pixels are scaled by <see cref="pixelsPerUnit"/>.</summary>
    public Sprite? background;
    /// <summary>Stretched over the filled part (any opaque region: a white square takes the fill colour).</summary>
    public Sprite? fill;
    public Rgba backgroundColor = Rgba.white, fillColor = Rgba.white;
    /// <summary>Width and height in world units, centred on the object's position.</summary>
    public Vector2 size = new(0.9f, 0.12f);
    /// <summary>World units between the background's edge and the fill.</summary>
    public float inset = 0.03f;
    /// <summary>Background sprite pixels per world unit (how large its corners are drawn).</summary>
    public float pixelsPerUnit = 100f;
    float _value = 1f;

    /// <summary>The filled share, 0..1.</summary>
    public float value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    static WorldBar() => Engine.Resetting += () =>
    {
        foreach (var b in live) b.liveIndex = -1;
        live.Clear();
        existing = 0;
    };

    // Bars made and not destroyed: the list keeps room for all of them, so the bars of pooled
    // copies (made at load) size it and the most hurt zombies at once allocates nothing.
    static int existing;

    internal override void OnAttached()
    {
        if (++existing > live.Capacity) live.Capacity = 2 * existing;
        base.OnAttached();
    }

    internal override void DestroyNow()
    {
        bool wasDestroyed = IsDestroyed;
        base.DestroyNow();
        if (!wasDestroyed && existing > 0) existing--;
    }

    public static int LiveCount => live.Count;

    protected override void OnEnable()
    {
        if (liveIndex >= 0) return;
        liveIndex = live.Count;
        live.Add(this);
        RenderHooks.Add(PassOrder, pass, "WorldBar.DrawAll");
    }

    protected override void OnDisable() => RemoveFromLive();
    protected override void OnDestroy() => RemoveFromLive();

    void RemoveFromLive()
    {
        int i = liveIndex;
        if (i < 0 || i >= live.Count || live[i] != this) return;
        var last = live[^1];
        live[i] = last;
        last.liveIndex = i;
        live.RemoveAt(live.Count - 1);
        liveIndex = -1;
    }

    /// <summary>The bar's rectangle on the canvas for a view (x, y: top-left).</summary>
    public Rectangle CanvasRect(in View view)
    {
        var c = view.WorldToCanvas(transform.position);
        var s = transform.lossyScale;
        float w = size.X * MathF.Abs(s.X) * view.pixelsPerUnit, h = size.Y * MathF.Abs(s.Y) * view.pixelsPerUnit;
        return new Rectangle(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    static void DrawAll()
    {
        var cam = Camera.main;
        if (cam == null || live.Count == 0) return;
        var view = cam.GetView();
        Draw2D.SetSolid(false);
        for (int i = 0; i < live.Count; i++)
        {
            try { live[i].Draw(view); }
            catch (Exception e) { Engine.ReportException(e, live[i]); }
        }
    }

    void Draw(in View view)
    {
        var r = CanvasRect(view);
        if (r.X > VirtualCanvas.Width || r.Y > VirtualCanvas.Height || r.X + r.Width < 0 || r.Y + r.Height < 0) return;
        float scale = r.Width / MathF.Max(size.X, 1e-6f); // canvas pixels per world unit of this bar
        if (background != null)
            Draw2D.DrawNineSlice(background, r, Draw2D.ToColor(backgroundColor), scale / pixelsPerUnit);
        if (fill != null && _value > 0f)
        {
            float k = inset * scale;
            float fw = (r.Width - 2 * k) * _value, fh = r.Height - 2 * k;
            if (fw > 0 && fh > 0) Draw2D.DrawSpriteRect(fill, new Rectangle(r.X + k, r.Y + k, fw, fh), Draw2D.ToColor(fillColor));
        }
    }
}
