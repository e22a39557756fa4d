using System.Numerics;

namespace Deadwall.Platform;

/// <summary>Named sorting layers, drawn in ascending order. Renderers may use any int in between.</summary>
public static class SortingLayer
{
    public const int Floor = -100, FloorDecals = -50, Default = 0, Buildings = 100, Characters = 200, Effects = 300, Overhead = 400, WorldText = 500;

    static readonly Dictionary<string, int> byName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Floor"] = Floor, ["FloorDecals"] = FloorDecals, ["Default"] = Default, ["Buildings"] = Buildings,
        ["Characters"] = Characters, ["Effects"] = Effects, ["Overhead"] = Overhead, ["WorldText"] = WorldText,
    };

    public static int NameToValue(string name) => byName.TryGetValue(name, out int v) ? v : Default;

    public static string ValueToName(int value)
    {
        foreach (var kv in byName) if (kv.Value == value) return kv.Key;
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Base of everything the world pass draws. A live renderer (enabled, on an active object) is in
/// the pass's list; the pass sorts by sorting layer, then order, then height (higher y first, so
/// things lower on screen cover things behind them), then creation order.
/// </summary>
public abstract class Renderer : Behaviour
{
    static readonly List<Renderer> liveRenderers = new();
    static int nextSerial;

    internal int liveIndex = -1;
    internal float cachedSortY;
    internal readonly int serial = nextSerial++;

    public int sortingLayer = SortingLayer.Default;
    public int sortingOrder;
    /// <summary>Sort by height inside the same layer and order (on by default).</summary>
    public bool sortByY = true;

    public string sortingLayerName
    {
        get => SortingLayer.ValueToName(sortingLayer);
        set => sortingLayer = SortingLayer.NameToValue(value);
    }

    static Renderer() => Engine.Resetting += () =>
    {
        foreach (var r in liveRenderers) r.liveIndex = -1;
        liveRenderers.Clear();
        existing = 0;
    };

    // Renderers made and not destroyed: the most that can be live. The list keeps room for all of
    // them, so the renderers of pooled copies (made at load) size it and a fight's high allocates nothing.
    static int existing;

    internal override void OnAttached()
    {
        if (++existing > liveRenderers.Capacity) liveRenderers.Capacity = 2 * existing;
        base.OnAttached();
    }

    internal override void DestroyNow()
    {
        bool wasDestroyed = IsDestroyed;
        base.DestroyNow();
        if (!wasDestroyed && existing > 0) existing--;
    }

    internal static List<Renderer> Live => liveRenderers;
    public static int LiveCount => liveRenderers.Count;

    protected sealed override void OnEnable()
    {
        if (liveIndex >= 0) return;
        liveIndex = liveRenderers.Count;
        liveRenderers.Add(this);
        OnRendererEnabled();
    }

    protected sealed override void OnDisable()
    {
        RemoveFromLive();
        OnRendererDisabled();
    }

    protected override void OnDestroy() => RemoveFromLive();

    void RemoveFromLive()
    {
        int i = liveIndex;
        if (i < 0 || i >= liveRenderers.Count || liveRenderers[i] != this) return;
        var last = liveRenderers[^1];
        liveRenderers[i] = last;
        last.liveIndex = i;
        liveRenderers.RemoveAt(liveRenderers.Count - 1);
        liveIndex = -1;
    }

    protected virtual void OnRendererEnabled() { }
    protected virtual void OnRendererDisabled() { }

    /// <summary>The y used for sorting: the object's world position unless a renderer says otherwise.</summary>
    public virtual float sortY => transform.position.Y;

    /// <summary>World-space bounds for culling; an empty box means "never culled".</summary>
    public abstract bool GetWorldBounds(out Vector2 min, out Vector2 max);

    /// <summary>Draws with the view (the pass's world-to-canvas mapping). Only called with a GPU.</summary>
    internal abstract void Draw(in View view);

    /// <summary>
    /// The draw order of two renderers: negative when <paramref name="a"/> is drawn first.
    /// Uses the height cached by the pass (<see cref="WorldRenderer.CollectVisible"/>).
    /// </summary>
    public static int CompareDrawOrder(Renderer a, Renderer b)
    {
        int c = a.sortingLayer.CompareTo(b.sortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        if (a.sortByY && b.sortByY)
        {
            c = b.cachedSortY.CompareTo(a.cachedSortY);
            if (c != 0) return c;
        }
        return a.serial.CompareTo(b.serial);
    }
}

/// <summary>
/// The world-to-canvas mapping of one camera for one frame. Canvas pixels are those of the
/// 1920x1080 virtual canvas, or of another target (an offscreen layer) of a given size.
/// </summary>
public readonly struct View
{
    public readonly Vector2 position;
    public readonly float rotation;      // camera rotation, degrees counter-clockwise
    public readonly float pixelsPerUnit; // canvas pixels per world unit
    readonly float cos, sin;
    readonly float halfWidth, halfHeight; // of the target, in its pixels
    public readonly Vector2 min, max;    // visible world bounds (axis-aligned, covers rotation)

    public View(Vector2 position, float rotation, float orthographicSize)
        : this(position, rotation, VirtualCanvas.Height / (2f * MathF.Max(orthographicSize, 1e-4f)), VirtualCanvas.Width, VirtualCanvas.Height) { }

    /// <summary>A view centred on <paramref name="position"/> of a target <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public View(Vector2 position, float rotation, float pixelsPerUnit, float width, float height)
    {
        this.position = position;
        this.rotation = rotation;
        this.pixelsPerUnit = pixelsPerUnit;
        halfWidth = width * 0.5f;
        halfHeight = height * 0.5f;
        float r = -rotation * MathF.PI / 180f;
        cos = MathF.Cos(r); sin = MathF.Sin(r);
        float hw = halfWidth / pixelsPerUnit, hh = halfHeight / pixelsPerUnit;
        float ex = MathF.Abs(hw * cos) + MathF.Abs(hh * sin), ey = MathF.Abs(hw * sin) + MathF.Abs(hh * cos);
        min = position - new Vector2(ex, ey);
        max = position + new Vector2(ex, ey);
    }

    public Vector2 WorldToCanvas(Vector2 world)
    {
        var d = world - position;
        var v = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        return new Vector2(halfWidth + v.X * pixelsPerUnit, halfHeight - v.Y * pixelsPerUnit);
    }

    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var v = new Vector2((canvas.X - halfWidth) / pixelsPerUnit, (halfHeight - canvas.Y) / pixelsPerUnit);
        // Inverse rotation: rotate by +rotation.
        return position + new Vector2(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
    }

    /// <summary>Raylib's clockwise screen angle for a world rotation.</summary>
    public float CanvasAngle(float worldRotation) => -(worldRotation - rotation);

    public bool Overlaps(Vector2 bmin, Vector2 bmax) => bmin.X <= max.X && bmax.X >= min.X && bmin.Y <= max.Y && bmax.Y >= min.Y;
}
