using System.Text;

namespace Deadwall.Platform;

/// <summary>
/// Keeps a label's key hints on the bindings in force: a template such as
/// <c>"{BuildAccept} accept · {BuildUndo} undo"</c> has each <c>{Action}</c> replaced by that
/// action's hint for the device in use (<see cref="Actions.Hint(InputAction)"/>). The text is
/// rebuilt only when the bindings or the device change. An action with no binding on that device
/// shows its other device's hint; with none at all the label shows a dash. <c>{Pause|Cancel}</c>
/// names the keys of several actions that do the same thing, each key once, joined by " / "
/// ("Esc" when both are on Escape, "Start / B" on a pad).
/// </summary>
public sealed class ActionHint : Behaviour
{
    public Text? label;

    readonly List<(string text, InputAction[]? actions)> parts = new();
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

    static InputAction[]? ParseActions(string names)
    {
        var split = names.Split('|');
        var actions = new InputAction[split.Length];
        for (int i = 0; i < split.Length; i++)
            if (!Enum.TryParse(split[i], false, out actions[i]) || !Enum.IsDefined(actions[i])) return null;
        return actions;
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
        foreach (var (text, actions) in parts)
        {
            if (actions == null) { sb.Append(text); continue; }
            named.Clear();
            foreach (var a in actions) Name(Actions.Hint(a, device));
            if (named.Count == 0)
                foreach (var a in actions) Name(Actions.Hint(a, device == InputDevice.Gamepad ? InputDevice.KeyboardMouse : InputDevice.Gamepad));
            if (named.Count == 0) sb.Append('-');
        }
        label.text = sb.ToString();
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
