using System.Numerics;

namespace Deadwall.Platform;

/// <summary>The tints of a selectable's states; multiplied onto its target graphic's colour (values above 1 brighten).</summary>
public struct ColorBlock
{
    public Rgba normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds of unscaled time a change of state takes to blend in.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Rgba.white,
        highlightedColor = new Rgba(1.18f, 1.18f, 1.18f),
        pressedColor = new Rgba(0.78f, 0.78f, 0.78f),
        selectedColor = new Rgba(1.12f, 1.12f, 1.12f),
        disabledColor = new Rgba(0.5f, 0.5f, 0.52f, 0.75f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the widgets the player operates: hover, press and focus looks, the interactable flag
/// (combined with every canvas group above), and a place in keyboard and gamepad navigation.
/// A selectable that cannot be used draws its target with the disabled tint and its children dimmed.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition { None, ColorTint }

    /// <summary>Alpha of a disabled selectable's children (its label, its icon).</summary>
    public const float DisabledChildAlpha = 0.55f;

    bool _interactable = true;
    Transition _transition = Transition.ColorTint;

    /// <summary>How the states look; a colour tint also dims the children of one that cannot be used.</summary>
    public Transition transition
    {
        get => _transition;
        set { if (value != _transition) { _transition = value; transform.ui?.RectsChanged(); } }
    }
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    /// <summary>False keeps it out of keyboard and gamepad navigation.</summary>
    public bool navigable = true;

    internal bool isPointerInside, isPointerDown;
    float flashUntil = -1;
    Rgba currentTint = Rgba.white;
    bool tintInitialised;

    RectTransform? _rect;
    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            transform.ui?.RectsChanged(); // its children dim or brighten
            if (!value) { isPointerDown = false; EventSystem.Lose(gameObject); }
        }
    }

    /// <summary>Usable now: its own flag, enabled and active, and every canvas group above interactable.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && rectTransform.groupInteractable;

    public bool isSelected => EventSystem.currentSelectedGameObject == gameObject;

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if ((isPointerDown && isPointerInside) || Time.unscaledTime < flashUntil) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            if (isSelected && EventSystem.focusVisible) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    Graphic? Target => targetGraphic ??= GetComponent<Graphic>();

    /// <summary>Shows the pressed look for a moment (keyboard and gamepad presses).</summary>
    protected void FlashPressed() => flashUntil = Time.unscaledTime + 0.12f;

    /// <summary>The tint a state gives the target graphic.</summary>
    public Rgba StateTint(SelectionState s)
    {
        var c = s switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        float m = colors.colorMultiplier <= 0 ? 1f : colors.colorMultiplier;
        return new Rgba(c.r * m, c.g * m, c.b * m, c.a);
    }

    /// <summary>Blends the target's tint towards the current state (run by the UI system each frame).</summary>
    internal void UpdateVisual(float unscaledDelta)
    {
        var g = Target;
        if (g == null) return;
        if (transition != Transition.ColorTint) { g.tint = Rgba.white; return; }
        var want = StateTint(currentState);
        if (!tintInitialised || colors.fadeDuration <= 0) { currentTint = want; tintInitialised = true; }
        else currentTint = Rgba.Lerp(currentTint, want, Math.Clamp(unscaledDelta / colors.fadeDuration, 0f, 1f));
        g.tint = currentTint;
    }

    internal bool DimsChildren => transition == Transition.ColorTint && !IsInteractable();

    /// <summary>A direction of keyboard or gamepad navigation while focused; true when the widget used it.</summary>
    protected internal virtual bool OnMove(Vector2 direction) => false;

    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        tintInitialised = false;
        var g = Target;
        if (g != null) g.tint = Rgba.white;
    }

    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0) return;
        isPointerDown = true;
        if (IsInteractable() && navigable) EventSystem.SetSelectedGameObject(gameObject, fromPointer: true);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.button != 0) return;
        isPointerDown = false;
    }
}

/// <summary>A push button: its click listeners run on a click, Enter or the gamepad's A — only while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public readonly UiEvent onClick = new();

    /// <summary>Escape and the gamepad's B press the topmost visible back button (close, back, exit).</summary>
    public bool isBackButton;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0) return;
        Press();
    }

    public virtual void OnSubmit()
    {
        if (!IsInteractable()) return;
        FlashPressed();
        Press();
    }

    void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>
/// A value between a minimum and a maximum shown by a fill and a handle; the pointer drags it and
/// the arrow keys step it while focused. Display bars set <see cref="Selectable.interactable"/> false
/// and the transition to none.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    Direction _direction = Direction.LeftToRight;
    float _min, _max = 1, _value;
    bool _whole;
    RectTransform? _fill, _handle;
    public readonly UiEvent<float> onValueChanged = new();

    // The fill and the handle are anchored to the value when any of these change (the layout is not redone every frame).
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public RectTransform? fillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Set(_min + (_max - _min) * value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool Horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    bool Reversed => direction is Direction.RightToLeft or Direction.BottomToTop;

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Anchors the fill and the handle to the value (the UI system also runs it when it finds the slider).</summary>
    internal void UpdateVisuals()
    {
        float n = normalizedValue;
        float a = Reversed ? 1 - n : n;
        if (fillRect != null)
        {
            if (Horizontal)
            {
                fillRect.anchorMin = new Vector2(Reversed ? a : 0, 0);
                fillRect.anchorMax = new Vector2(Reversed ? 1 : a, 1);
            }
            else
            {
                // y runs down: bottom-to-top grows from the bottom edge.
                float b = 1 - n;
                fillRect.anchorMin = new Vector2(0, direction == Direction.BottomToTop ? b : 0);
                fillRect.anchorMax = new Vector2(1, direction == Direction.BottomToTop ? 1 : n);
            }
        }
        if (handleRect != null)
        {
            if (Horizontal) { handleRect.anchorMin = new Vector2(a, 0); handleRect.anchorMax = new Vector2(a, 1); }
            else
            {
                float y = direction == Direction.BottomToTop ? 1 - n : n;
                handleRect.anchorMin = new Vector2(0, y); handleRect.anchorMax = new Vector2(1, y);
            }
        }
    }

    RectTransform DragArea => handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;

    void DragTo(Vector2 pointer)
    {
        var area = DragArea.screenRect;
        float t = Horizontal
            ? (area.width <= 0 ? 0 : (pointer.X - area.x) / area.width)
            : (area.height <= 0 ? 0 : (pointer.Y - area.y) / area.height);
        t = Math.Clamp(t, 0f, 1f);
        bool fromEnd = direction is Direction.RightToLeft or Direction.BottomToTop;
        normalizedValue = fromEnd ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button == 0 && IsInteractable()) DragTo(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.button == 0 && IsInteractable()) DragTo(e.position);
    }

    protected internal override bool OnMove(Vector2 d)
    {
        if (!IsInteractable()) return false;
        float step = _whole ? 1 : (_max - _min) * 0.1f;
        float along = Horizontal ? d.X : d.Y; // y runs down: top-to-bottom grows downwards
        if (along == 0) return false;
        if (Reversed) along = -along;
        value = _value + MathF.Sign(along) * step;
        return true;
    }
}
