using System.Text;

namespace Deadwall.Platform;

/// <summary>
/// Keeps a label's key hints on the bindings in force: a template such as
/// <c>"{BuildAccept} accept · {BuildUndo} undo"</c> has each <c>{Action}</c> replaced by that
/// action's hint for the device in use (<see cref="Actions.Hint(InputAction)"/>). The text is
/// rebuilt only when the bindings or the device change. An action with no binding on that device
/// shows its other device's hint; with none at all the label shows a dash.
/// </summary>
public sealed class ActionHint : Behaviour
{
    public Text? label;

    readonly List<(string text, InputAction? action)> parts = new();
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
            var name = template.Substring(open + 1, close - open - 1);
            if (Enum.TryParse<InputAction>(name, false, out var a) && Enum.IsDefined(a)) parts.Add(("", a));
            else parts.Add((template.Substring(open, close - open + 1), null));
            i = close + 1;
        }
        shownVersion = -1;
        Refresh();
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
        foreach (var (text, action) in parts)
        {
            if (action is not { } a) { sb.Append(text); continue; }
            var hint = Actions.Hint(a, device);
            if (hint.Length == 0) hint = Actions.Hint(a, device == InputDevice.Gamepad ? InputDevice.KeyboardMouse : InputDevice.Gamepad);
            sb.Append(hint.Length == 0 ? "-" : hint);
        }
        label.text = sb.ToString();
    }
}
