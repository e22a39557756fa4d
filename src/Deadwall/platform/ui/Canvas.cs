using System.Numerics;

namespace Deadwall.Platform;

public enum RenderMode
{
    /// <summary>Covers the virtual canvas, drawn above the world.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in the world at its transform (health bars over zombies); follows the main camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface tree. A screen canvas covers the 1920x1080 virtual canvas (divided by the
/// scale factor of a <see cref="CanvasScaler"/> on the same object); a world canvas has the size of
/// its rect transform in its own units and maps one unit to its transform's world scale. Canvases
/// draw in ascending <see cref="sortingOrder"/>; within one, later children draw on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    int _sortingOrder;

    public RenderMode renderMode
    {
        get => _renderMode;
        set { if (value != _renderMode) { _renderMode = value; UiSystem.CanvasSetChanged(); structureDirty = true; } }
    }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (value != _sortingOrder) { _sortingOrder = value; UiSystem.CanvasSetChanged(); } }
    }

    internal int enableSerial;
    internal int nodeStart, nodeEnd;   // range in the UI system's node list (all canvases)
    internal bool laidOut;             // in the drawn set, its nodes current
    // This canvas's objects in drawing order, and those of them that the frame visits.
    internal readonly List<RectTransform> nodes = new();
    internal readonly List<RectTransform> modalNodes = new(), scrollNodes = new(), joystickNodes = new();
    internal int collectStamp;
    // What must be redone at the next pass: collecting the tree, laying it out, its rectangles.
    internal bool structureDirty = true, layoutDirty = true, rectsDirty = true;

    RectTransform? _rect;
    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Canvas pixels per interface unit (screen canvases).</summary>
    public float scaleFactor
    {
        get
        {
            var s = GetComponent<CanvasScaler>();
            return s != null && s.enabled ? s.ComputeScale(VirtualCanvas.Width, VirtualCanvas.Height) : 1f;
        }
    }

    protected override void Awake() => _ = rectTransform;
    protected override void OnEnable() => UiSystem.Register(this);
    protected override void OnDisable() => UiSystem.Unregister(this);
}

/// <summary>Scales a screen canvas so that a layout made for a reference resolution fits the screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    Vector2 _reference = new(VirtualCanvas.Width, VirtualCanvas.Height);
    float _match = 0.5f, _factor = 1f;

    public ScaleMode uiScaleMode { get => _mode; set { _mode = value; Changed(); } }
    public Vector2 referenceResolution { get => _reference; set { _reference = value; Changed(); } }
    /// <summary>0 matches the width, 1 the height; between them the scale blends geometrically.</summary>
    public float matchWidthOrHeight { get => _match; set { _match = value; Changed(); } }
    /// <summary>Used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => _factor; set { _factor = value; Changed(); } }

    void Changed() => transform.ui?.LayoutChanged();

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>
/// Opacity, interactivity and pointer blocking for a whole subtree. Nested groups multiply their
/// alpha and combine the flags unless <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour, IFadeable
{
    float _alpha = 1f;
    bool _interactable = true, _blocks = true, _ignoreParents;

    /// <summary>Opacity of the subtree, 0..1 (fade tweens drive it).</summary>
    public float alpha { get => _alpha; set { if (value != _alpha) { _alpha = value; Changed(); } } }
    public bool interactable { get => _interactable; set { if (value != _interactable) { _interactable = value; Changed(); } } }
    /// <summary>False lets the pointer pass through the subtree to what lies beneath.</summary>
    public bool blocksRaycasts { get => _blocks; set { if (value != _blocks) { _blocks = value; Changed(); } } }
    public bool ignoreParentGroups { get => _ignoreParents; set { if (value != _ignoreParents) { _ignoreParents = value; Changed(); } } }

    void Changed() => transform.ui?.RectsChanged();
}

/// <summary>Clips the drawing and the pointer of its descendants to its rectangle (scroll viewports).</summary>
public sealed class RectMask2D : Behaviour
{
}
