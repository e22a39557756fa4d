using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// A viewport onto content that may be larger than it: the mouse wheel scrolls smoothly, a drag
/// moves the content with the pointer and lets it coast after release, and the offset is clamped
/// so the content never leaves the viewport's edges. Offsets are own units from the content's top-left.
/// Give the viewport a <see cref="RectMask2D"/> so that content outside it is neither drawn nor hit.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    const float SmoothRate = 16f;

    public RectTransform? content;
    /// <summary>The visible window; this object's rectangle when empty.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Share of the coasting speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Own units per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 90f;
    /// <summary>A bar inside a track whose anchors the scroll view sets to show the visible part.</summary>
    public RectTransform? verticalIndicator;
    public readonly UiEvent<Vector2> onValueChanged = new();

    Vector2 offset, target, velocity, maxOffset;
    bool dragging;
    Vector2 dragStartOffset, dragStartPointer;
    float lastDragMove;

    RectTransform? _rect;
    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    RectTransform View => viewport ?? rectTransform;

    /// <summary>How far the content is scrolled, in own units; setting jumps there (clamped at the next layout).</summary>
    public Vector2 scrollOffset
    {
        get => offset;
        set { offset = target = value; velocity = Vector2.Zero; }
    }

    /// <summary>The largest offset the current content allows.</summary>
    public Vector2 maxScrollOffset => maxOffset;

    public Vector2 velocityValue => velocity;

    /// <summary>0 at the top, 1 at the bottom (y runs down).</summary>
    public float verticalNormalizedPosition
    {
        get => maxOffset.Y <= 0 ? 0 : offset.Y / maxOffset.Y;
        set { offset.Y = target.Y = Math.Clamp(value, 0f, 1f) * maxOffset.Y; velocity.Y = 0; }
    }

    public float horizontalNormalizedPosition
    {
        get => maxOffset.X <= 0 ? 0 : offset.X / maxOffset.X;
        set { offset.X = target.X = Math.Clamp(value, 0f, 1f) * maxOffset.X; velocity.X = 0; }
    }

    /// <summary>Scrolls (smoothly) so that a descendant's last laid-out rectangle is inside the viewport.</summary>
    public void ScrollTo(RectTransform child)
    {
        var view = View.screenRect;
        var r = child.screenRect;
        var s = View.screenScale;
        if (vertical && s.Y > 0)
        {
            if (r.y < view.y) target.Y -= (view.y - r.y) / s.Y;
            else if (r.yMax > view.yMax) target.Y += (r.yMax - view.yMax) / s.Y;
        }
        if (horizontal && s.X > 0)
        {
            if (r.x < view.x) target.X -= (view.x - r.x) / s.X;
            else if (r.xMax > view.xMax) target.X += (r.xMax - view.xMax) / s.X;
        }
        velocity = Vector2.Zero;
    }

    /// <summary>Moves, clamps and places the content; run by the UI system between sizing and positioning.</summary>
    internal void UpdateScroll(bool advance, float dt)
    {
        if (content == null || !content.transform.IsChildOf(transform)) return;
        var view = View;
        maxOffset = new Vector2(MathF.Max(0, content.width - view.width), MathF.Max(0, content.height - view.height));
        var before = offset;
        if (advance && !dragging && dt > 0)
        {
            if (inertia && velocity.LengthSquared() > 1f)
            {
                target += velocity * dt;
                offset = target;
                velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
            }
            else
            {
                velocity = Vector2.Zero;
                offset += (target - offset) * (1f - MathF.Exp(-SmoothRate * dt));
                if (Vector2.DistanceSquared(offset, target) < 0.25f) offset = target;
            }
        }
        Clamp(ref target, ref velocity);
        var dummy = Vector2.Zero;
        Clamp(ref offset, ref dummy);
        if (!horizontal) { offset.X = target.X = 0; velocity.X = 0; }
        if (!vertical) { offset.Y = target.Y = 0; velocity.Y = 0; }
        Place(view);
        UpdateIndicator(view);
        if (offset != before) onValueChanged.Invoke(offset);
    }

    void Clamp(ref Vector2 v, ref Vector2 vel)
    {
        if (v.X < 0) { v.X = 0; vel.X = 0; } else if (v.X > maxOffset.X) { v.X = maxOffset.X; vel.X = 0; }
        if (v.Y < 0) { v.Y = 0; vel.Y = 0; } else if (v.Y > maxOffset.Y) { v.Y = maxOffset.Y; vel.Y = 0; }
    }

    /// <summary>Puts the content's top-left at the viewport's top-left minus the offset, whatever its anchors.</summary>
    void Place(RectTransform view)
    {
        var c = content!;
        var parent = c.uiParent;
        if (parent == null) return;
        // The viewport may sit inside the parent with its own position; measure from its corner.
        var viewTopLeft = parent == view ? Vector2.Zero : view.PivotInParent(parent.width, parent.height) - view.pivot * new Vector2(view.width, view.height);
        var ap = c.anchoredPosition;
        if (horizontal)
        {
            float anchorRef = parent.width * (c.anchorMin.X + (c.anchorMax.X - c.anchorMin.X) * c.pivot.X);
            ap.X = viewTopLeft.X - offset.X + c.pivot.X * c.width - anchorRef;
        }
        if (vertical)
        {
            float anchorRef = parent.height * (c.anchorMin.Y + (c.anchorMax.Y - c.anchorMin.Y) * c.pivot.Y);
            ap.Y = viewTopLeft.Y - offset.Y + c.pivot.Y * c.height - anchorRef;
        }
        if (ap != c.anchoredPosition) c.anchoredPosition = ap;
    }

    void UpdateIndicator(RectTransform view)
    {
        var bar = verticalIndicator;
        if (bar == null || content == null) return;
        float frac = content.height <= 0 ? 1 : Math.Clamp(view.height / content.height, 0f, 1f);
        if (frac >= 1f) { bar.anchorMin = new Vector2(bar.anchorMin.X, 0); bar.anchorMax = new Vector2(bar.anchorMax.X, 0); return; }
        float start = verticalNormalizedPosition * (1 - frac);
        bar.anchorMin = new Vector2(bar.anchorMin.X, start);
        bar.anchorMax = new Vector2(bar.anchorMax.X, start + frac);
    }

    Vector2 Scale
    {
        get
        {
            var s = View.screenScale;
            return new Vector2(s.X <= 0 ? 1 : s.X, s.Y <= 0 ? 1 : s.Y);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.button != 0) return;
        dragging = true;
        dragStartOffset = offset;
        dragStartPointer = e.pressPosition; // follow from where the finger went down, not from where the threshold was crossed
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        var d = (e.position - dragStartPointer) / Scale;
        var next = dragStartOffset - new Vector2(horizontal ? d.X : 0, vertical ? d.Y : 0);
        var dummy = Vector2.Zero;
        Clamp(ref next, ref dummy);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0)
        {
            var v = (next - offset) / dt;
            velocity = Vector2.Lerp(velocity, v, 0.6f);
        }
        offset = target = next;
        lastDragMove = Time.unscaledTime;
    }

    public void OnEndDrag(PointerEventData e)
    {
        dragging = false;
        // Held still before letting go: no coasting.
        if (!inertia || Time.unscaledTime - lastDragMove > 0.1f) velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData e)
    {
        float amount = e.scrollDelta * scrollSensitivity;
        if (vertical) target.Y -= amount;
        else if (horizontal) target.X -= amount;
        velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }
}
