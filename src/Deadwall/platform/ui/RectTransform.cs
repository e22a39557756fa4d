using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// The layout rectangle of an interface object. Interface space is y-down, like the canvas and the
/// pointer: anchor and pivot (0, 0) are the top-left corner, (1, 1) the bottom-right, and a positive
/// y in <see cref="anchoredPosition"/> moves down. The anchored position lives in the transform's
/// local position and the scale in its local scale, so transform tweens move and scale widgets too.
/// Rectangles are recomputed by <see cref="UiSystem"/> from the canvas down whenever something
/// they depend on changed: setting a layout input here, moving or scaling the transform, a
/// change of activity or of the object's interface components marks the canvas (docs/ui.md).
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100, 100);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (value != _anchorMin) { _anchorMin = value; LayoutChanged(); } }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (value != _anchorMax) { _anchorMax = value; LayoutChanged(); } }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (value != _pivot) { _pivot = value; LayoutChanged(); } }
    }

    /// <summary>Size minus the size of the anchor rectangle (for point anchors simply the size).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (value != _sizeDelta) { _sizeDelta = value; LayoutChanged(); } }
    }

    // ---- computed by the UI system when the canvas is laid out ----
    internal float width, height;          // own units
    internal Rect _screenRect;              // virtual-canvas pixels
    internal Vector2 _screenScale = Vector2.One;
    internal RectTransform? uiParent;
    internal Canvas? _canvas;
    internal int nodeIndex;                // own index in the UI system's node list (all canvases)
    internal int subtreeEnd;               // index after the last descendant in that list
    internal int localIndex, localEnd;     // the same in its canvas's own list
    internal int collectStamp = -1;        // its canvas's collection it belongs to
    // A change of this object's preferred size (its text, its sprite) moves rectangles: it has a
    // fitter, or its parent's layout group sets its size from it.
    internal bool contentSized;
    internal float groupAlpha = 1, drawAlpha = 1, childAlpha = 1;
    internal bool groupInteractable = true, groupBlocks = true;
    internal bool hasClip;
    internal Rect clip;
    // components found on this object in the current pass
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal LayoutGroup? layoutGroup;
    internal ContentSizeFitter? fitter;
    internal RectMask2D? mask;
    internal Selectable? selectable;
    internal ScrollRect? scrollRect;
    internal Joystick? joystick;
    internal ModalPanel? modal;

    public Vector2 anchoredPosition
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    /// <summary>The top-left corner relative to the anchor rectangle's top-left corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>The bottom-right corner relative to the anchor rectangle's bottom-right corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot (x, y are the top-left corner).</summary>
    public Rect rect => new(-pivot.X * width, -pivot.Y * height, width, height);

    /// <summary>Where the object was on the virtual canvas at the last layout pass (scale included).</summary>
    public Rect screenRect => _screenRect;

    /// <summary>Canvas pixels per own unit on each axis.</summary>
    public Vector2 screenScale => _screenScale;

    /// <summary>The root canvas the object was laid out under last, or null when it is not on one.</summary>
    public Canvas? canvas => IsLaidOut ? _canvas : null;

    /// <summary>Part of a canvas as it was last laid out (its rectangle is current).</summary>
    internal bool IsLaidOut => _canvas != null && _canvas.laidOut && collectStamp == _canvas.collectStamp;

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Stretches over the parent with the given insets (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Point-anchors at <paramref name="anchor"/> of the parent with the same pivot, at an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        return this;
    }

    /// <summary>Sets the size along an axis (0 = x, 1 = y) keeping the anchors; needs the parent's size.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        float parentSize = uiParent != null ? (axis == 0 ? uiParent.width : uiParent.height) : 0f;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>True when a canvas point lies inside the last laid-out rectangle and inside every clipping ancestor.</summary>
    public bool ContainsScreenPoint(Vector2 p) =>
        IsLaidOut && _screenRect.Contains(p) && (!hasClip || clip.Contains(p));

    /// <summary>A canvas point in own units relative to the top-left corner of the rectangle.</summary>
    public Vector2 ScreenToLocalTopLeft(Vector2 screen)
    {
        var s = _screenScale;
        return new Vector2(s.X == 0 ? 0 : (screen.X - _screenRect.x) / s.X, s.Y == 0 ? 0 : (screen.Y - _screenRect.y) / s.Y);
    }

    internal float SizeOnAxis(int axis) => axis == 0 ? width : height;

    internal static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>Width or height from the parent's size and the anchors (the layout passes).</summary>
    internal void ComputeSize(int axis, float parentSize)
    {
        float s = parentSize * (Axis(anchorMax, axis) - Axis(anchorMin, axis)) + Axis(sizeDelta, axis);
        if (axis == 0) width = s; else height = s;
    }

    /// <summary>Top-left of the rectangle in the parent's own units (top-left origin), from the anchors and the pivot.</summary>
    internal Vector2 PivotInParent(float parentW, float parentH)
    {
        var ap = anchoredPosition;
        float ax = parentW * (anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X);
        float ay = parentH * (anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y);
        return new Vector2(ax + ap.X, ay + ap.Y);
    }

    // ---- what marks the canvas ----

    internal override void OnAttached()
    {
        transform.ui = this;
        StructureChanged();
    }

    internal override void DestroyNow()
    {
        if (!IsDestroyed) StructureChanged();
        base.DestroyNow();
        if (transform.ui == this) transform.ui = null;
    }

    internal override void OnObjectActivationChanged() => StructureChanged();

    /// <summary>An input of the layout passes changed: the canvas is laid out again.</summary>
    internal void LayoutChanged()
    {
        if (UiSystem.Applying || !IsLaidOut) return; // what is not laid out now will be when it joins
        _canvas!.layoutDirty = true;
    }

    /// <summary>Its own or an ancestor's position or scale changed: only rectangles move, unless a layout group places it.</summary>
    internal void PlacementChanged()
    {
        if (UiSystem.Applying || !IsLaidOut) return;
        if (uiParent?.layoutGroup != null) _canvas!.layoutDirty = true;
        else _canvas!.rectsDirty = true;
    }

    /// <summary>What follows from the layout (opacity, interactivity, pointer blocking) changed: the rectangles' pass runs again.</summary>
    internal void RectsChanged()
    {
        if (UiSystem.Applying || !IsLaidOut) return;
        _canvas!.rectsDirty = true;
    }

    /// <summary>Its text or sprite changed: a layout that sizes it from them runs again.</summary>
    internal void ContentChanged()
    {
        if (UiSystem.Applying || !IsLaidOut || !contentSized) return;
        _canvas!.layoutDirty = true;
    }

    /// <summary>
    /// Activity, parenting or the interface components changed here: the canvas this object is
    /// (or is about to be) part of is collected again. Found through the nearest laid-out object
    /// at or above it; with none, no canvas shows it.
    /// </summary>
    internal void StructureChanged() => UiSystem.StructureChangedAt(transform);

    internal void ClearFound()
    {
        graphic = null; group = null; layoutGroup = null; fitter = null; mask = null;
        selectable = null; scrollRect = null; joystick = null; modal = null;
    }
}
