using System.Numerics;

namespace Deadwall.Platform;

public enum AxisOptions { Both, Horizontal, Vertical }
public enum JoystickSource { None, Pointer, Gamepad, Keyboard, MouseAim }

/// <summary>
/// An on-screen stick with two axes in −1..1 (x right, y up). It is dragged with the pointer, and on
/// the desktop also driven through four bound actions (<see cref="actions"/>: by default the movement
/// keys and the left stick) on the keyboard and the gamepad, or the mouse as
/// an aim: the direction from <see cref="aimOrigin"/> to the pointer, pushed fully while the left
/// button is held over the game and only part-way (<see cref="mouseIdleMagnitude"/>) otherwise.
/// Values below <see cref="deadZone"/> read 0; <see cref="axisOptions"/> keeps one axis; snapping
/// turns an axis into −1, 0 or 1 by the eight compass sectors. Values are updated once per frame
/// before any fixed step, so physics and frame code read the same numbers. The keyboard and the pad
/// do not drive it while a <see cref="ModalPanel"/> shows or the game is paused (time scale 0).
/// </summary>
public abstract class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>An axis is snapped to ±1 when it is at least this share of the length (22.5° from the other axis).</summary>
    static readonly float SnapThreshold = MathF.Sin(MathF.PI / 8f);
    /// <summary>Gamepad sticks rest a little off centre.</summary>
    public const float GamepadDeadZone = 0.18f;

    public float handleRange = 1f;
    public float deadZone;
    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX, snapY;
    public RectTransform? background;
    public RectTransform? handle;

    /// <summary>The actions that push the stick; their keyboard bindings count when <see cref="keyboardDrive"/>, their pad bindings when <see cref="padDrive"/>.</summary>
    public StickActions actions = StickActions.Move;
    public bool keyboardDrive;
    public bool padDrive;
    public bool mouseAim;
    /// <summary>World object the mouse aims from (the player); the screen centre when empty.</summary>
    public Transform? aimOrigin;
    public float mouseIdleMagnitude = 0.5f;

    Vector2 input;
    Vector2 shown;
    bool pointerHeld;
    Vector2 pointerPosition;
    bool mouseSeen;

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;
    public JoystickSource activeSource { get; private set; }
    public bool isHeldByPointer => pointerHeld;

    RectTransform? _rect;
    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected virtual void OnPressStart(Vector2 canvasPoint) { }
    protected virtual void OnPressEnd() { }

    public void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0 || mouseAim) return;
        pointerHeld = true;
        pointerPosition = e.position;
        OnPressStart(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (pointerHeld) pointerPosition = e.position;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!pointerHeld) return;
        pointerHeld = false;
        OnPressEnd();
    }

    protected override void OnDisable()
    {
        if (pointerHeld) { pointerHeld = false; OnPressEnd(); }
        input = shown = Vector2.Zero;
        activeSource = JoystickSource.None;
        PlaceHandle();
    }

    /// <summary>Reads the sources and sets the axes (run by the UI system each frame).</summary>
    internal void Tick()
    {
        if (Input.mouseMoved) mouseSeen = true;
        var raw = Vector2.Zero;
        var source = JoystickSource.None;
        if (pointerHeld && background != null)
        {
            var r = background.screenRect;
            float radius = r.width * 0.5f * handleRange;
            if (radius > 0)
            {
                var d = pointerPosition - r.center;
                raw = new Vector2(d.X, -d.Y) / radius;
                source = JoystickSource.Pointer;
            }
        }
        // A panel over the game or a paused game takes the keys and the pad: the stick must not creep under it.
        bool devices = UiSystem.TopModal == null && Time.timeScale > 0f;
        if (source == JoystickSource.None && devices && padDrive) // axes read 0 without a pad
        {
            var g = Actions.Stick(actions, InputDevice.Gamepad);
            if (g.Length() > MathF.Max(deadZone, GamepadDeadZone)) { raw = g; source = JoystickSource.Gamepad; }
        }
        if (source == JoystickSource.None && devices && keyboardDrive)
        {
            // A key that also moves the focus moves the stick only while no focus shows.
            var k = Actions.Stick(actions, InputDevice.KeyboardMouse, skipNavigationKeys: EventSystem.keyboardNavigationActive);
            if (k != Vector2.Zero) { raw = Vector2.Normalize(k); source = JoystickSource.Keyboard; }
        }
        if (source == JoystickSource.None && mouseAim && mouseSeen)
        {
            var origin = AimOriginOnCanvas();
            var d = Input.mousePosition - origin;
            if (d.LengthSquared() > 16f)
            {
                bool push = Input.GetMouseButton(0) && !EventSystem.IsPointerOverGameObject();
                raw = Vector2.Normalize(new Vector2(d.X, -d.Y)) * (push ? 1f : mouseIdleMagnitude);
                source = JoystickSource.MouseAim;
            }
        }
        activeSource = source;
        Apply(raw);
    }

    Vector2 AimOriginOnCanvas()
    {
        var cam = Camera.main;
        if (aimOrigin != null && !aimOrigin.IsDestroyed && cam != null) return cam.WorldToScreenPoint(aimOrigin.position);
        return new Vector2(VirtualCanvas.Width * 0.5f, VirtualCanvas.Height * 0.5f);
    }

    /// <summary>Clamps, dead-zones, restricts and snaps a raw stick value into the axes.</summary>
    internal void Apply(Vector2 raw)
    {
        input = Process(raw, deadZone, axisOptions, snapX, snapY, out shown);
        PlaceHandle();
    }

    /// <summary>The axes for a raw value; <paramref name="handleValue"/> is where the handle shows (unsnapped).</summary>
    public static Vector2 Process(Vector2 raw, float deadZone, AxisOptions options, bool snapX, bool snapY, out Vector2 handleValue)
    {
        if (float.IsNaN(raw.X) || float.IsNaN(raw.Y)) raw = Vector2.Zero;
        if (options == AxisOptions.Horizontal) raw.Y = 0;
        else if (options == AxisOptions.Vertical) raw.X = 0;
        float len = raw.Length();
        if (len > 1f) { raw /= len; len = 1f; }
        handleValue = raw;
        if (len <= deadZone || len == 0) return Vector2.Zero;
        var v = raw;
        if (snapX) v.X = MathF.Abs(raw.X) >= SnapThreshold * len ? MathF.Sign(raw.X) : 0;
        if (snapY) v.Y = MathF.Abs(raw.Y) >= SnapThreshold * len ? MathF.Sign(raw.Y) : 0;
        return v;
    }

    void PlaceHandle()
    {
        if (handle == null || background == null) return;
        float radius = background.width * 0.5f * handleRange;
        handle.anchoredPosition = new Vector2(shown.X * radius, -shown.Y * radius);
    }
}

/// <summary>A stick that stays where it is placed.</summary>
public sealed class FixedJoystick : Joystick
{
}

/// <summary>
/// A stick that appears where the pointer goes down inside its rectangle and hides on release.
/// Its background is a child placed in the joystick's own units from its top-left corner.
/// </summary>
public sealed class FloatingJoystick : Joystick
{
    protected override void Start()
    {
        if (background != null && !isHeldByPointer) background.gameObject.SetActive(false);
    }

    protected override void OnPressStart(Vector2 canvasPoint)
    {
        if (background == null) return;
        background.anchorMin = background.anchorMax = Vector2.Zero;
        background.anchoredPosition = rectTransform.ScreenToLocalTopLeft(canvasPoint);
        // The background's rectangle is needed at once to read the first drag.
        var s = rectTransform.screenScale;
        float w = background.sizeDelta.X * s.X, h = background.sizeDelta.Y * s.Y;
        background._screenRect = new Rect(canvasPoint.X - w * background.pivot.X, canvasPoint.Y - h * background.pivot.Y, w, h);
        background.width = background.sizeDelta.X;
        background.height = background.sizeDelta.Y;
        background.gameObject.SetActive(true);
    }

    protected override void OnPressEnd()
    {
        if (background != null) background.gameObject.SetActive(false);
    }
}
