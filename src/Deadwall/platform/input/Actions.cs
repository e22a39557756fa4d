using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// The one way game code asks about the player's input: by action, through the bindings in force
/// (<see cref="Bindings"/>), never by key. It reads <see cref="Input"/>, so whatever feeds
/// <see cref="Input"/> (the window, a test, the autoplayer, a replay) drives the actions too, rebound
/// keys included. An action is held while any of its bindings is; a key bound with a modifier needs
/// the modifier held, and a plain binding of a key that also has a modified binding waits while that
/// modifier is held (Alt+Enter is not also Enter). Allocates nothing.
/// </summary>
public static class Actions
{
    static ActionBindings bindings = new();
    static InputDevice deviceInUse = InputDevice.KeyboardMouse;
    static readonly Action track = TrackDevice;

    // A fresh world (a test) starts from the default bindings; the game installs the player's through the settings.
    static Actions()
    {
        Engine.PreUpdateHooks.Add(track, -100);
        Engine.Resetting += static () =>
        {
            bindings = new ActionBindings();
            Suspended = false;
            deviceInUse = InputDevice.KeyboardMouse;
            if (!Engine.PreUpdateHooks.Contains(track)) Engine.PreUpdateHooks.Add(track, -100);
        };
    }

    /// <summary>The bindings in force; the settings install the player's own (<see cref="Settings"/>).</summary>
    public static ActionBindings Bindings
    {
        get => bindings;
        set => bindings = value ?? throw new ArgumentNullException(nameof(value));
    }

    const int Slots = ActionCatalogue.SlotsPerDevice;

    /// <summary>
    /// While true every action reads as untouched: a control that is listening for a key to bind takes
    /// the input for itself (it reads <see cref="Input"/>), so the key it is given does nothing else.
    /// </summary>
    public static bool Suspended { get; set; }

    /// <summary>True while the action is held on either device.</summary>
    public static bool Held(InputAction a) => Held(a, InputDevice.KeyboardMouse) || Held(a, InputDevice.Gamepad);

    public static bool Held(InputAction a, InputDevice d)
    {
        if (Suspended) return false;
        for (int s = 0; s < Slots; s++)
            if (IsHeld(bindings.Get(a, d, s))) return true;
        return false;
    }

    /// <summary>True in the frame the action goes down (a press and release within one frame counts).</summary>
    public static bool Pressed(InputAction a) => Pressed(a, InputDevice.KeyboardMouse) || Pressed(a, InputDevice.Gamepad);

    public static bool Pressed(InputAction a, InputDevice d)
    {
        if (Suspended) return false;
        for (int s = 0; s < Slots; s++)
            if (IsPressed(bindings.Get(a, d, s))) return true;
        return false;
    }

    /// <summary>True in the frame the binding in one slot goes down.</summary>
    public static bool PressedSlot(InputAction a, InputDevice d, int slot) => !Suspended && IsPressed(bindings.Get(a, d, slot));

    /// <summary>True in the frame a binding of the action is let go.</summary>
    public static bool Released(InputAction a) => Released(a, InputDevice.KeyboardMouse) || Released(a, InputDevice.Gamepad);

    public static bool Released(InputAction a, InputDevice d)
    {
        if (Suspended) return false;
        for (int s = 0; s < Slots; s++)
            if (IsReleased(bindings.Get(a, d, s))) return true;
        return false;
    }

    /// <summary>How far the action is pushed, 0..1: a stick or trigger gives its travel, a key or button 1.</summary>
    public static float Value(InputAction a, InputDevice d, bool skipNavigationKeys = false)
    {
        if (Suspended) return 0f;
        float v = 0;
        for (int s = 0; s < Slots; s++)
        {
            var b = bindings.Get(a, d, s);
            if (skipNavigationKeys && b.Kind == BindingKind.Key && IsNavigationKey(b.Code)) continue;
            v = MathF.Max(v, ValueOf(b));
        }
        return v;
    }

    /// <summary>
    /// A stick made of four actions, x right and y up, each axis −1..1 (not normalised). With
    /// <paramref name="skipNavigationKeys"/> a key that also moves the interface focus is left out.
    /// </summary>
    public static Vector2 Stick(in StickActions stick, InputDevice d, bool skipNavigationKeys = false) => new(
        Value(stick.Right, d, skipNavigationKeys) - Value(stick.Left, d, skipNavigationKeys),
        Value(stick.Up, d, skipNavigationKeys) - Value(stick.Down, d, skipNavigationKeys));

    static bool IsNavigationKey(int key) =>
        bindings.Uses(InputAction.NavigateUp, (Key)key) || bindings.Uses(InputAction.NavigateDown, (Key)key) ||
        bindings.Uses(InputAction.NavigateLeft, (Key)key) || bindings.Uses(InputAction.NavigateRight, (Key)key);

    /// <summary>The key hint of an action for the device in use: its first binding there, else its first anywhere; "" when unbound.</summary>
    public static string Hint(InputAction a) => Hint(a, DeviceInUse);

    public static string Hint(InputAction a, InputDevice d)
    {
        for (int s = 0; s < Slots; s++)
        {
            var b = bindings.Get(a, d, s);
            if (!b.IsNone) return b.DisplayName;
        }
        return "";
    }

    /// <summary>
    /// The device the player last touched: a key, a mouse button or a pointer move picks the keyboard
    /// and mouse, a pad button, a trigger or a stick pushed well past its rest picks the gamepad.
    /// Decided at the start of each frame.
    /// </summary>
    public static InputDevice DeviceInUse => deviceInUse;

    const float StickTouched = 0.35f;

    static void TrackDevice()
    {
        if (PadTouched()) deviceInUse = InputDevice.Gamepad;
        else if (Input.anyKeyDown || Input.mouseMoved || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) deviceInUse = InputDevice.KeyboardMouse;
    }

    static bool PadTouched()
    {
        for (int b = 1; b < InputState.GamepadButtonCount; b++)
            if (Input.GetGamepadButtonDown((GamepadButton)b)) return true;
        for (int a = 0; a < 4; a++)
            if (MathF.Abs(Input.GetGamepadAxis((GamepadAxis)a)) > StickTouched) return true;
        return Input.GetGamepadAxis(GamepadAxis.LeftTrigger) > InputBinding.AxisPressThreshold
               || Input.GetGamepadAxis(GamepadAxis.RightTrigger) > InputBinding.AxisPressThreshold;
    }

    // ---- one binding ----

    static bool ModifierOk(in InputBinding b)
    {
        if (b.Modifier != Key.None) return ModifierHeld(b.Modifier);
        // A plain binding stands aside while a modified binding of the same key could be meant.
        return !bindings.KeyHasModifiedBinding(b.Code) || !(ModifierHeld(Key.LeftAlt) || ModifierHeld(Key.LeftControl));
    }

    static bool ModifierHeld(Key m) => m switch
    {
        Key.LeftAlt or Key.RightAlt => Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt),
        Key.LeftControl or Key.RightControl => Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl),
        _ => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift),
    };

    public static bool IsHeld(in InputBinding b) => b.Kind switch
    {
        BindingKind.Key => Input.GetKey((Key)b.Code) && ModifierOk(b),
        BindingKind.Mouse => Input.GetMouseButton(b.Code),
        BindingKind.PadButton => Input.GetGamepadButton((GamepadButton)b.Code),
        BindingKind.PadAxis => AxisValue(b, Input.GetGamepadAxis((GamepadAxis)b.Code)) > InputBinding.AxisPressThreshold,
        _ => false,
    };

    public static bool IsPressed(in InputBinding b) => b.Kind switch
    {
        BindingKind.Key => Input.GetKeyDown((Key)b.Code) && ModifierOk(b),
        BindingKind.Mouse => Input.GetMouseButtonDown(b.Code),
        BindingKind.PadButton => Input.GetGamepadButtonDown((GamepadButton)b.Code),
        BindingKind.PadAxis => AxisValue(b, Input.GetGamepadAxis((GamepadAxis)b.Code)) > InputBinding.AxisPressThreshold
                               && AxisValue(b, Input.GetGamepadAxisLastFrame((GamepadAxis)b.Code)) <= InputBinding.AxisPressThreshold,
        _ => false,
    };

    public static bool IsReleased(in InputBinding b) => b.Kind switch
    {
        BindingKind.Key => Input.GetKeyUp((Key)b.Code),
        BindingKind.Mouse => Input.GetMouseButtonUp(b.Code),
        BindingKind.PadButton => Input.GetGamepadButtonUp((GamepadButton)b.Code),
        BindingKind.PadAxis => AxisValue(b, Input.GetGamepadAxis((GamepadAxis)b.Code)) <= InputBinding.AxisPressThreshold
                               && AxisValue(b, Input.GetGamepadAxisLastFrame((GamepadAxis)b.Code)) > InputBinding.AxisPressThreshold,
        _ => false,
    };

    static float ValueOf(in InputBinding b) => b.Kind switch
    {
        BindingKind.PadAxis => AxisValue(b, Input.GetGamepadAxis((GamepadAxis)b.Code)),
        BindingKind.None => 0f,
        _ => IsHeld(b) ? 1f : 0f,
    };

    static float AxisValue(in InputBinding b, float raw) => MathF.Min(1f, MathF.Max(0f, raw * b.Sign));
}

/// <summary>Four actions read as one stick: which push left, right, down and up.</summary>
public readonly record struct StickActions(InputAction Left, InputAction Right, InputAction Down, InputAction Up)
{
    public static readonly StickActions Move = new(InputAction.MoveLeft, InputAction.MoveRight, InputAction.MoveDown, InputAction.MoveUp);
    public static readonly StickActions Aim = new(InputAction.AimLeft, InputAction.AimRight, InputAction.AimDown, InputAction.AimUp);
    public static readonly StickActions Ghost = new(InputAction.GhostLeft, InputAction.GhostRight, InputAction.GhostDown, InputAction.GhostUp);
    public static readonly StickActions Navigate = new(InputAction.NavigateLeft, InputAction.NavigateRight, InputAction.NavigateDown, InputAction.NavigateUp);

    /// <summary>The sticks by the names key hints use for them (<c>{Move}</c>, <c>{Navigate}</c>, see <see cref="ActionHint"/>).</summary>
    public static bool TryGet(string name, out StickActions stick)
    {
        (bool found, stick) = name switch
        {
            "Move" => (true, Move),
            "Aim" => (true, Aim),
            "Ghost" => (true, Ghost),
            "Navigate" => (true, Navigate),
            _ => (false, default),
        };
        return found;
    }

    /// <summary>
    /// One slot of the four bindings, in a word where the layout has one ("Arrows", "D-pad", "L-stick"),
    /// else "up/left/down/right" ("W/A/S/D"); "" when the slot is empty on all four.
    /// </summary>
    public string SlotName(ActionBindings b, InputDevice d, int slot)
    {
        InputBinding up = b.Get(Up, d, slot), left = b.Get(Left, d, slot), down = b.Get(Down, d, slot), right = b.Get(Right, d, slot);
        if (up.IsNone && left.IsNone && down.IsNone && right.IsNone) return "";
        if (up == InputBinding.OfKey(Key.Up) && left == InputBinding.OfKey(Key.Left) && down == InputBinding.OfKey(Key.Down) && right == InputBinding.OfKey(Key.Right))
            return "Arrows";
        if (up.Kind == BindingKind.PadAxis && down.Kind == BindingKind.PadAxis && left.Kind == BindingKind.PadAxis && right.Kind == BindingKind.PadAxis
            && up.Code == down.Code && left.Code == right.Code && up.Code == left.Code + 1)
            return left.Code == (int)GamepadAxis.LeftX ? "L-stick" : "R-stick";
        if (up == InputBinding.OfPad(GamepadButton.DpadUp) && left == InputBinding.OfPad(GamepadButton.DpadLeft) && down == InputBinding.OfPad(GamepadButton.DpadDown) && right == InputBinding.OfPad(GamepadButton.DpadRight))
            return "D-pad";
        return $"{Name(up)}/{Name(left)}/{Name(down)}/{Name(right)}";
    }

    /// <summary>The stick's key hint on a device: its first slot that holds a binding, named as <see cref="SlotName"/> does; "" when unbound.</summary>
    public string Hint(ActionBindings b, InputDevice d)
    {
        for (int slot = 0; slot < ActionCatalogue.SlotsPerDevice; slot++)
        {
            var name = SlotName(b, d, slot);
            if (name.Length > 0) return name;
        }
        return "";
    }

    static string Name(InputBinding b) => b.IsNone ? "-" : b.DisplayName;
}
