using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Listens for the next key, mouse button or pad input to bind. While it listens every action reads
/// as untouched (<see cref="Actions.Suspended"/>), so the key it is given does nothing else, and it
/// gives the input back only after the frame in which it took a key. Esc cancels, Backspace or
/// Delete clears the slot, and it gives up after <see cref="Timeout"/> seconds.
/// </summary>
public sealed class BindingCapture
{
    public const float Timeout = 8f;

    public enum Outcome { Listening, Bound, Cleared, Cancelled }

    public InputDevice Device { get; private set; }
    public bool IsListening { get; private set; }
    public InputBinding Result { get; private set; }
    public float SecondsLeft => MathF.Max(0, Timeout - (Time.unscaledTime - started));

    float started;
    int startedFrame;
    Key heldModifier;
    bool modifierCombined;
    bool releasePending;

    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public void Begin(InputDevice device)
    {
        Device = device;
        IsListening = true;
        Result = InputBinding.None;
        started = Time.unscaledTime;
        startedFrame = Time.frameCount;
        heldModifier = Key.None;
        modifierCombined = false;
        releasePending = false;
        Actions.Suspended = true;
    }

    public void Cancel()
    {
        if (!IsListening) return;
        IsListening = false;
        releasePending = true;
    }

    /// <summary>Call once per frame from an Update; reports what happened this frame.</summary>
    public Outcome Poll()
    {
        if (!IsListening) return Outcome.Cancelled;
        // The click or key that started listening (a quick click is pressed and let go in this very frame) is not the answer.
        if (Time.frameCount == startedFrame) return Outcome.Listening;
        if (Time.unscaledTime - started > Timeout) return Finish(Outcome.Cancelled);
        if (Input.GetKeyDown(Key.Escape)) return Finish(Outcome.Cancelled);
        if (Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.Delete)) return Finish(Outcome.Cleared);
        return Device == InputDevice.Gamepad ? PollPad() : PollKeyboard();
    }

    /// <summary>Call from LateUpdate: hands the input back one frame after the capture ended.</summary>
    public void LateTick()
    {
        if (!releasePending) return;
        releasePending = false;
        Actions.Suspended = false;
    }

    Outcome Finish(Outcome o, InputBinding b = default)
    {
        Result = b;
        IsListening = false;
        releasePending = true;
        return o;
    }

    static bool IsModifier(Key k) => k is Key.LeftAlt or Key.RightAlt or Key.LeftControl or Key.RightControl or Key.LeftShift or Key.RightShift;

    static Key Canonical(Key m) => m switch
    {
        Key.RightAlt => Key.LeftAlt,
        Key.RightControl => Key.LeftControl,
        Key.RightShift => Key.LeftShift,
        _ => m,
    };

    Outcome PollKeyboard()
    {
        for (int m = 0; m < InputState.MouseButtonCount; m++)
            if (Input.GetMouseButtonDown(m)) return Finish(Outcome.Bound, InputBinding.OfMouse(m));
        foreach (var k in AllKeys)
        {
            if (!Input.GetKeyDown(k) || k is Key.Escape or Key.Backspace or Key.Delete) continue;
            if (IsModifier(k))
            {
                // A modifier alone binds when it is let go; with a key it becomes that key's modifier.
                if (heldModifier == Key.None) { heldModifier = k; modifierCombined = false; }
                continue;
            }
            if (heldModifier != Key.None && Input.GetKey(heldModifier))
            {
                modifierCombined = true;
                return Finish(Outcome.Bound, InputBinding.OfKey(k, Canonical(heldModifier)));
            }
            return Finish(Outcome.Bound, InputBinding.OfKey(k));
        }
        if (heldModifier != Key.None && !Input.GetKey(heldModifier))
        {
            var m = heldModifier;
            heldModifier = Key.None;
            if (!modifierCombined) return Finish(Outcome.Bound, InputBinding.OfKey(m));
        }
        return Outcome.Listening;
    }

    Outcome PollPad()
    {
        for (int b = 1; b < InputState.GamepadButtonCount; b++)
        {
            var button = (GamepadButton)b;
            if (!Input.GetGamepadButtonDown(button)) continue;
            // The triggers are read as axes, so they keep their travel.
            if (button == GamepadButton.LeftTrigger) return Finish(Outcome.Bound, InputBinding.OfAxis(GamepadAxis.LeftTrigger, 1));
            if (button == GamepadButton.RightTrigger) return Finish(Outcome.Bound, InputBinding.OfAxis(GamepadAxis.RightTrigger, 1));
            return Finish(Outcome.Bound, InputBinding.OfPad(button));
        }
        for (int a = 0; a < InputState.GamepadAxisCount; a++)
        {
            var axis = (GamepadAxis)a;
            float now = Input.GetGamepadAxis(axis), was = Input.GetGamepadAxisLastFrame(axis);
            foreach (int sign in InputBinding.IsTrigger(axis) ? PositiveOnly : BothSigns)
            {
                if (now * sign > 0.6f && was * sign <= 0.6f) return Finish(Outcome.Bound, InputBinding.OfAxis(axis, sign));
            }
        }
        return Outcome.Listening;
    }

    static readonly int[] PositiveOnly = { 1 }, BothSigns = { 1, -1 };
}
