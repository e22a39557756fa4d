using System.Text;

namespace Deadwall.Platform;

/// <summary>
/// Keeps a label's key hints on the bindings in force: a template such as
/// <c>"{BuildAccept} accept · {BuildUndo} undo"</c> has each <c>{Action}</c> replaced by that
/// action's hint for the device in use (<see cref="Actions.Hint(InputAction)"/>). The text is
/// rebuilt only when the bindings or the device change. An action with no binding on that device
/// shows its other device's hint; with none at all the label shows a dash. <c>{Pause|Cancel}</c>
/// names the keys of several actions that do the same thing, each key once, joined by " / "
/// ("Esc" when both are on Escape, "Start / B" on a pad); a name the device has no binding for
/// drops out ("{Navigate|FocusNext}" is "Arrows / Tab" on the keys, "D-pad" on a pad). A stick's
/// name (<c>{Move}</c>, <c>{Aim}</c>, <c>{Ghost}</c>, <c>{Navigate}</c>) stands for its four directions in
/// one word where there is one ("Arrows", "W/A/S/D", "D-pad"), and <c>{Fullscreen*}</c> names every
/// binding of the action on the device ("F11 / Alt+Enter"), not only its first.
/// </summary>
public sealed class ActionHint : Behaviour
{
    public Text? label;

    // One name in braces: an action (its first binding, or all of them) or a stick.
    readonly record struct Named(InputAction Action, bool Every, bool IsStick, StickActions Stick);

    readonly List<(string text, Named[]? names)> parts = new();
    readonly List<string> named = new();
    readonly StringBuilder sb = new();
    int shownVersion = -1;
    InputDevice shownDevice;
    ActionBindings? shownBindings;

    /// <summary>Sets the template; unknown <c>{Names}</c> stay as they are written.</summary>
    public void SetTemplate(string template)
    {
        parts.Clear();
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                parts.Add((template[i..], null));
                break;
            }
            if (open > i) parts.Add((template[i..open], null));
            var actions = ParseActions(template.Substring(open + 1, close - open - 1));
            parts.Add(actions != null ? ("", actions) : (template.Substring(open, close - open + 1), null));
            i = close + 1;
        }
        shownVersion = -1;
        Refresh();
    }

    static Named[]? ParseActions(string names)
    {
        var split = names.Split('|');
        var parsed = new Named[split.Length];
        for (int i = 0; i < split.Length; i++)
        {
            var name = split[i];
            bool every = name.EndsWith('*');
            if (every) name = name[..^1];
            if (!every && StickActions.TryGet(name, out var stick)) parsed[i] = new Named(default, false, true, stick);
            else if (Enum.TryParse(name, false, out InputAction a) && Enum.IsDefined(a)) parsed[i] = new Named(a, every, false, default);
            else return null;
        }
        return parsed;
    }

    /// <summary>Adds a hint to a label: <c>ActionHint.On(label, "{Reload}")</c>.</summary>
    public static ActionHint On(Text label, string template)
    {
        var h = label.GetComponent<ActionHint>() ?? label.gameObject.AddComponent<ActionHint>();
        h.label = label;
        h.SetTemplate(template);
        return h;
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (label == null) return;
        var b = Actions.Bindings;
        var device = Actions.DeviceInUse;
        if (b.Version == shownVersion && device == shownDevice && ReferenceEquals(b, shownBindings)) return;
        shownVersion = b.Version;
        shownDevice = device;
        shownBindings = b;
        sb.Clear();
        foreach (var (text, names) in parts)
        {
            if (names == null) { sb.Append(text); continue; }
            named.Clear();
            foreach (var n in names) Name(b, n, device);
            if (named.Count == 0)
                foreach (var n in names) Name(b, n, device == InputDevice.Gamepad ? InputDevice.KeyboardMouse : InputDevice.Gamepad);
            if (named.Count == 0) sb.Append('-');
        }
        label.text = sb.ToString();
    }

    void Name(ActionBindings b, in Named n, InputDevice device)
    {
        if (n.IsStick) Name(n.Stick.Hint(b, device));
        else if (!n.Every) Name(Actions.Hint(n.Action, device));
        else
            for (int slot = 0; slot < ActionCatalogue.SlotsPerDevice; slot++)
            {
                var x = b.Get(n.Action, device, slot);
                if (!x.IsNone) Name(x.DisplayName);
            }
    }

    // Two actions on the same key name it once: "Esc resume", never "Esc / Esc resume".
    void Name(string hint)
    {
        if (hint.Length == 0 || named.Contains(hint)) return;
        if (named.Count > 0) sb.Append(" / ");
        named.Add(hint);
        sb.Append(hint);
    }
}
