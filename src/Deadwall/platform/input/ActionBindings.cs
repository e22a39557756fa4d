namespace Deadwall.Platform;

/// <summary>
/// The bindings in force: for every action, <see cref="ActionCatalogue.SlotsPerDevice"/> slots on the
/// keyboard and mouse and as many on the gamepad; an empty slot is <see cref="InputBinding.None"/>.
/// <see cref="Version"/> grows on every change, so key hints redraw only when something changed.
/// </summary>
public sealed class ActionBindings
{
    const int Slots = ActionCatalogue.SlotsPerDevice;
    readonly InputBinding[] slots = new InputBinding[ActionCatalogue.Count * 2 * Slots];
    // Keys that some binding uses with a modifier: a plain binding of the same key then waits for the modifier to be let go.
    readonly bool[] keyHasModified = new bool[InputState.KeyCount];

    public int Version { get; private set; }

    public ActionBindings() => ResetToDefaults();

    static int Index(InputAction a, InputDevice d, int slot) => ((int)a * 2 + (int)d) * Slots + slot;

    public InputBinding Get(InputAction a, InputDevice d, int slot) =>
        (uint)slot < Slots ? slots[Index(a, d, slot)] : InputBinding.None;

    /// <summary>Puts <paramref name="b"/> into a slot; a binding of the other device is refused.</summary>
    public void Set(InputAction a, InputDevice d, int slot, InputBinding b)
    {
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        if (!b.IsNone && b.Device != d) throw new ArgumentException($"{b.ToToken()} is not a {d} binding.", nameof(b));
        slots[Index(a, d, slot)] = b;
        Changed();
    }

    /// <summary>Replaces every slot of one device of an action (extra entries are dropped, missing ones empty the slot).</summary>
    public void SetAll(InputAction a, InputDevice d, ReadOnlySpan<InputBinding> bindings)
    {
        for (int s = 0; s < Slots; s++)
        {
            var b = s < bindings.Length ? bindings[s] : InputBinding.None;
            if (!b.IsNone && b.Device != d) b = InputBinding.None;
            slots[Index(a, d, s)] = b;
        }
        Changed();
    }

    public void ResetToDefaults()
    {
        foreach (var info in ActionCatalogue.All)
        {
            SetAllQuiet(info.Action, InputDevice.KeyboardMouse, info.Keyboard);
            SetAllQuiet(info.Action, InputDevice.Gamepad, info.Gamepad);
        }
        Changed();
    }

    public void ResetToDefaults(InputAction a)
    {
        var info = ActionCatalogue.Info(a);
        SetAllQuiet(a, InputDevice.KeyboardMouse, info.Keyboard);
        SetAllQuiet(a, InputDevice.Gamepad, info.Gamepad);
        Changed();
    }

    void SetAllQuiet(InputAction a, InputDevice d, InputBinding[] b)
    {
        for (int s = 0; s < Slots; s++) slots[Index(a, d, s)] = s < b.Length ? b[s] : InputBinding.None;
    }

    public bool IsDefault(InputAction a, InputDevice d)
    {
        var info = ActionCatalogue.Info(a);
        var def = d == InputDevice.Gamepad ? info.Gamepad : info.Keyboard;
        for (int s = 0; s < Slots; s++)
            if (Get(a, d, s) != (s < def.Length ? def[s] : InputBinding.None)) return false;
        return true;
    }

    public void CopyFrom(ActionBindings other)
    {
        Array.Copy(other.slots, slots, slots.Length);
        Changed();
    }

    void Changed()
    {
        Array.Clear(keyHasModified);
        foreach (var b in slots)
            if (b.Kind == BindingKind.Key && b.Modifier != Key.None && (uint)b.Code < InputState.KeyCount) keyHasModified[b.Code] = true;
        Version++;
    }

    internal bool KeyHasModifiedBinding(int key) => keyHasModified[key];

    /// <summary>True when <paramref name="key"/> is one of an action's keyboard bindings (without a modifier).</summary>
    public bool Uses(InputAction a, Key key)
    {
        for (int s = 0; s < Slots; s++)
        {
            var b = Get(a, InputDevice.KeyboardMouse, s);
            if (b.Kind == BindingKind.Key && b.Code == (int)key && b.Modifier == Key.None) return true;
        }
        return false;
    }

    // ---- conflicts ----

    /// <summary>Two contexts whose actions are read at the same moment.</summary>
    public static bool SameMoment(ActionContext a, ActionContext b) => a == b || a == ActionContext.Global || b == ActionContext.Global;

    /// <summary>
    /// The other actions that share a binding of <paramref name="a"/> on <paramref name="d"/> and are
    /// read at the same moment (<see cref="SameMoment"/>); empty when there is no conflict.
    /// </summary>
    public List<InputAction> ConflictsOf(InputAction a, InputDevice d, List<InputAction>? into = null)
    {
        into ??= new List<InputAction>();
        into.Clear();
        var ctx = ActionCatalogue.Info(a).Context;
        for (int s = 0; s < Slots; s++)
        {
            var b = Get(a, d, s);
            if (b.IsNone) continue;
            foreach (var other in ActionCatalogue.All)
            {
                if (other.Action == a || !SameMoment(ctx, other.Context) || into.Contains(other.Action)) continue;
                for (int t = 0; t < Slots; t++)
                    if (Get(other.Action, d, t) == b) { into.Add(other.Action); break; }
            }
        }
        return into;
    }

    /// <summary>The action, other than <paramref name="except"/>, that already uses <paramref name="b"/> at the same moment as <paramref name="except"/>; null when none.</summary>
    public InputAction? ConflictFor(InputAction except, InputBinding b)
    {
        if (b.IsNone) return null;
        var ctx = ActionCatalogue.Info(except).Context;
        foreach (var other in ActionCatalogue.All)
        {
            if (other.Action == except || !SameMoment(ctx, other.Context)) continue;
            for (int t = 0; t < Slots; t++)
                if (Get(other.Action, b.Device, t) == b) return other.Action;
        }
        return null;
    }
}
