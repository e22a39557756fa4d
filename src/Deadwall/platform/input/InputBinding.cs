using System.Globalization;

namespace Deadwall.Platform;

/// <summary>The two families of bindings an action has: keyboard with mouse, and gamepad.</summary>
public enum InputDevice { KeyboardMouse = 0, Gamepad = 1 }

public enum BindingKind : byte { None, Key, Mouse, PadButton, PadAxis }

/// <summary>
/// One physical input an action listens to: a key (optionally with Alt, Ctrl or Shift held), a mouse
/// button, a gamepad button, or one direction of a gamepad axis (a stick half or a trigger). Written
/// in <c>settings.json</c> as a short token (<see cref="ToToken"/>, <see cref="TryParse"/>).
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code, sbyte Sign = 1, Key Modifier = Key.None)
{
    public static readonly InputBinding None = default;

    /// <summary>An axis counts as a held button past this much (the trigger's half-way point).</summary>
    public const float AxisPressThreshold = 0.5f;

    public bool IsNone => Kind == BindingKind.None;
    public InputDevice Device => Kind is BindingKind.PadButton or BindingKind.PadAxis ? InputDevice.Gamepad : InputDevice.KeyboardMouse;

    public static InputBinding OfKey(Key k, Key modifier = Key.None) => new(BindingKind.Key, (int)k, 1, modifier);
    public static InputBinding OfMouse(int button) => new(BindingKind.Mouse, button);
    public static InputBinding OfPad(GamepadButton b) => new(BindingKind.PadButton, (int)b);
    /// <summary>An axis pushed towards <paramref name="sign"/> (+1 or −1); raw stick y grows downwards.</summary>
    public static InputBinding OfAxis(GamepadAxis a, int sign) => new(BindingKind.PadAxis, (int)a, (sbyte)(sign < 0 ? -1 : 1));

    // ---- tokens ----

    static readonly string[] MouseNames = { "MouseLeft", "MouseRight", "MouseMiddle" };

    /// <summary>The stable spelling used in the settings file: <c>R</c>, <c>Alt+Enter</c>, <c>MouseLeft</c>, <c>A</c>, <c>LeftStickUp</c>, <c>RightTrigger</c>.</summary>
    public string ToToken() => Kind switch
    {
        BindingKind.Key => (Modifier != Key.None ? ModifierName(Modifier) + "+" : "") + ((Key)Code).ToString(),
        BindingKind.Mouse => (uint)Code < MouseNames.Length ? MouseNames[Code] : "Mouse" + Code.ToString(CultureInfo.InvariantCulture),
        BindingKind.PadButton => ((GamepadButton)Code).ToString(),
        BindingKind.PadAxis => AxisToken((GamepadAxis)Code, Sign),
        _ => "",
    };

    static string ModifierName(Key m) => m switch
    {
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.LeftControl or Key.RightControl => "Ctrl",
        _ => "Shift",
    };

    static string AxisToken(GamepadAxis a, int sign) => a switch
    {
        GamepadAxis.LeftX => sign > 0 ? "LeftStickRight" : "LeftStickLeft",
        GamepadAxis.LeftY => sign > 0 ? "LeftStickDown" : "LeftStickUp",
        GamepadAxis.RightX => sign > 0 ? "RightStickRight" : "RightStickLeft",
        GamepadAxis.RightY => sign > 0 ? "RightStickDown" : "RightStickUp",
        GamepadAxis.LeftTrigger => "LeftTrigger",
        _ => "RightTrigger",
    };

    /// <summary>Reads a token for <paramref name="device"/>; false for anything unknown or of the other device.</summary>
    public static bool TryParse(string? token, InputDevice device, out InputBinding binding)
    {
        binding = None;
        if (string.IsNullOrWhiteSpace(token)) return false;
        var t = token.Trim();
        if (device == InputDevice.Gamepad)
        {
            for (int a = 0; a < InputState.GamepadAxisCount; a++)
                foreach (int sign in AxisSigns)
                    if (string.Equals(t, AxisToken((GamepadAxis)a, sign), StringComparison.OrdinalIgnoreCase))
                    {
                        binding = IsTrigger((GamepadAxis)a) ? OfAxis((GamepadAxis)a, 1) : OfAxis((GamepadAxis)a, sign);
                        return true;
                    }
            if (Enum.TryParse<GamepadButton>(t, true, out var b) && b != GamepadButton.None && Enum.IsDefined(b) && !int.TryParse(t, out _))
            {
                binding = OfPad(b);
                return true;
            }
            return false;
        }
        for (int i = 0; i < MouseNames.Length; i++)
            if (string.Equals(t, MouseNames[i], StringComparison.OrdinalIgnoreCase)) { binding = OfMouse(i); return true; }
        var modifier = Key.None;
        int plus = t.IndexOf('+');
        if (plus > 0 && plus < t.Length - 1)
        {
            modifier = t[..plus].Trim().ToLowerInvariant() switch
            {
                "alt" => Key.LeftAlt,
                "ctrl" or "control" => Key.LeftControl,
                "shift" => Key.LeftShift,
                _ => Key.None,
            };
            if (modifier == Key.None) return false;
            t = t[(plus + 1)..].Trim();
        }
        if (Enum.TryParse<Key>(t, true, out var k) && k != Key.None && Enum.IsDefined(k) && !int.TryParse(t, out _))
        {
            binding = OfKey(k, modifier);
            return true;
        }
        return false;
    }

    static readonly int[] AxisSigns = { 1, -1 };

    public static bool IsTrigger(GamepadAxis a) => a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;

    // ---- names shown to the player ----

    /// <summary>How the binding reads on a key hint: <c>R</c>, <c>Esc</c>, <c>Alt+Enter</c>, <c>LMB</c>, <c>A</c>, <c>RT</c>, <c>L-stick ↑</c>.</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => (Modifier != Key.None ? ModifierName(Modifier) + "+" : "") + KeyName((Key)Code),
        BindingKind.Mouse => Code switch { 0 => "LMB", 1 => "RMB", _ => "MMB" },
        BindingKind.PadButton => PadName((GamepadButton)Code),
        BindingKind.PadAxis => AxisName((GamepadAxis)Code, Sign),
        _ => "",
    };

    public static string KeyName(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        _ => k.ToString(),
    };

    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.DpadUp => "D-pad Up",
        GamepadButton.DpadDown => "D-pad Down",
        GamepadButton.DpadLeft => "D-pad Left",
        GamepadButton.DpadRight => "D-pad Right",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L-stick press",
        GamepadButton.RightStick => "R-stick press",
        _ => b.ToString(),
    };

    static string AxisName(GamepadAxis a, int sign) => a switch
    {
        GamepadAxis.LeftX => sign > 0 ? "L-stick Right" : "L-stick Left",
        GamepadAxis.LeftY => sign > 0 ? "L-stick Down" : "L-stick Up",
        GamepadAxis.RightX => sign > 0 ? "R-stick Right" : "R-stick Left",
        GamepadAxis.RightY => sign > 0 ? "R-stick Down" : "R-stick Up",
        GamepadAxis.LeftTrigger => "LT",
        _ => "RT",
    };
}
