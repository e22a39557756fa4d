using System.Numerics;
using System.Text;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The controls help (F1, or Controls in the pause menu): every action with the bindings in force
/// for the device in use, grouped by where it works. It follows a change of device or binding while
/// it shows. It opens over any scene on a canvas of its own; F1, Esc, B or Close closes it. In a
/// running level it holds the game still while it shows.
/// </summary>
public sealed class ControlsOverlay : Behaviour
{
    public const int SortingOrder = 910;

    public static ControlsOverlay? Current { get; private set; }
    public static bool IsOpen => Current != null && !Current.IsDestroyed;

    static ControlsOverlay() => Engine.Resetting += static () => Current = null;

    public Text? Title { get; private set; }
    public readonly Text[] Columns = new Text[2];
    public Button? CloseButton { get; private set; }

    Action? onClosed;
    GameObject? focusBefore;
    readonly ModalPause pause = new();
    int shownVersion = -1;
    InputDevice shownDevice;
    bool shownOnce;
    int openedFrame;
    readonly StringBuilder sb = new();

    /// <summary>Opens the help over the current scene (or keeps the open one); <paramref name="onClosed"/> runs after it closes.</summary>
    public static ControlsOverlay Open(Action? onClosed = null)
    {
        if (IsOpen)
        {
            Current!.onClosed += onClosed;
            return Current;
        }
        var focus = EventSystem.currentSelectedGameObject;
        ControlsOverlay o;
        using (Engine.Construct())
            o = Build();
        Current = o;
        o.onClosed = onClosed;
        o.focusBefore = focus;
        o.openedFrame = Time.frameCount;
        o.pause.Begin();
        o.Refresh();
        EventSystem.Focus(o.CloseButton!.gameObject);
        return o;
    }

    /// <summary>F1: opens the help, or closes it when it shows.</summary>
    public static void Toggle()
    {
        if (IsOpen) Current!.Close();
        else Open();
    }

    public void Close()
    {
        if (IsDestroyed) return;
        pause.End();
        if (Current == this) Current = null;
        GameObject.Destroy(gameObject);
        if (focusBefore != null && !focusBefore.IsDestroyed) EventSystem.Focus(focusBefore);
        var done = onClosed;
        onClosed = null;
        done?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        pause.End();
    }

    protected override void Update() => Refresh();

    static ControlsOverlay Build()
    {
        var canvas = Ui.Canvas("ControlsCanvas", SortingOrder);
        var o = canvas.gameObject.AddComponent<ControlsOverlay>();
        var backdrop = Ui.Image(canvas, "Backdrop", color: Rgba.FromBytes(8, 10, 14, 215));
        var modal = backdrop.gameObject.AddComponent<ModalPanel>();
        modal.onCancel = () => { SoundManager.ButtonSound(); o.Close(); };
        var panel = Ui.Panel(backdrop, "Panel");
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1640, 1000));
        o.Title = Ui.Label(panel, "Controls", 52, TextAnchor.MiddleLeft, UiTheme.Accent, FontStyle.Bold, "Title");
        o.Title.rectTransform.Place(Vector2.Zero, new Vector2(1400, 72), new Vector2(48, 22));
        for (int i = 0; i < 2; i++)
        {
            var t = Ui.Label(panel, "", 28, TextAnchor.UpperLeft, UiTheme.Text, name: "Column" + i);
            t.rectTransform.Place(Vector2.Zero, new Vector2(740, 780), new Vector2(48 + i * 790, 110));
            t.lineSpacing = LineSpacing;
            o.Columns[i] = t;
        }
        var hint = Ui.Label(panel, "Every action can be rebound in Settings > Controls", 26, TextAnchor.MiddleLeft, UiTheme.TextDim, name: "Hint");
        hint.rectTransform.Place(new Vector2(0, 1), new Vector2(1000, 60), new Vector2(48, -32));
        var close = Ui.Button(panel, "Close", ButtonStyle.Primary, "CloseButton", 32);
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(260, 72), new Vector2(-48, -26));
        close.isBackButton = true;
        close.onClick.AddListener(() => { SoundManager.ButtonSound(); o.Close(); });
        o.CloseButton = close;
        modal.firstSelected = close.gameObject;
        return o;
    }

    void Refresh()
    {
        var b = Actions.Bindings;
        var device = Actions.DeviceInUse;
        if (shownOnce && b.Version == shownVersion && device == shownDevice) return;
        shownOnce = true;
        shownVersion = b.Version;
        shownDevice = device;
        if (Title != null) Title.text = device == InputDevice.Gamepad ? "Controls  <size=30><color=#969EAC>gamepad</color></size>" : "Controls  <size=30><color=#969EAC>keyboard and mouse</color></size>";
        // The level on the left; build mode, menus and the global keys on the right. With build mode
        // on the left as well, that column ran out of the panel at the largest text size.
        Columns[0].text = ColumnText(device, ActionContext.Level);
        Columns[1].text = ColumnText(device, ActionContext.Build, ActionContext.Menu, ActionContext.Global);
        foreach (var c in Columns) FitColumn(c);
    }

    const float LineSpacing = 1.12f;

    // The larger text sizes set the lines closer rather than let them run out of the panel.
    static void FitColumn(Text? c)
    {
        if (c == null) return;
        c.lineSpacing = LineSpacing;
        if (c.preferredHeight > c.rectTransform.rect.height) c.lineSpacing = 1f;
    }

    string ColumnText(InputDevice device, params ActionContext[] contexts)
    {
        sb.Clear();
        foreach (var ctx in contexts)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append("<color=#E88C2A><b>").Append(ControlsPage.ContextName(ctx)).Append("</b></color>\n");
            foreach (var info in ActionCatalogue.All)
            {
                if (info.Context != ctx) continue;
                string label = info.Label, keys;
                if (Sticks.TryGetValue(info.Action, out var stick))
                {
                    // The four directions of a stick are one line: "Move  W/A/S/D, Arrows".
                    if (stick.name == null) continue;
                    label = stick.name;
                    keys = StickText(Actions.Bindings, stick.actions, device);
                }
                else keys = BindingsText(Actions.Bindings, info.Action, device);
                // With no aim keys the mouse aims: it has no binding, so say it.
                if (keys.Length == 0 && info.Action == InputAction.AimUp && device == InputDevice.KeyboardMouse) keys = "Mouse pointer";
                if (keys.Length == 0) continue; // nothing on this device: the other device's page lists it
                sb.Append(label).Append("  <color=#969EAC>·</color>  <b>").Append(keys).Append("</b>\n");
            }
        }
        return sb.ToString().TrimEnd('\n');
    }

    // The first action of each group carries the line; the other three are folded into it.
    static readonly Dictionary<InputAction, (string? name, StickActions actions)> Sticks = BuildSticks();

    static Dictionary<InputAction, (string?, StickActions)> BuildSticks()
    {
        var d = new Dictionary<InputAction, (string?, StickActions)>();
        void Add(string name, StickActions s)
        {
            d[s.Up] = (name, s);
            d[s.Down] = (null, s);
            d[s.Left] = (null, s);
            d[s.Right] = (null, s);
        }
        Add("Move", StickActions.Move);
        Add("Aim", StickActions.Aim);
        Add("Move the ghost", StickActions.Ghost);
        Add("Move the focus", StickActions.Navigate);
        return d;
    }

    /// <summary>One stick's bindings per slot: "W/A/S/D", "Arrows", "L-stick"; slots are joined with ", ".</summary>
    public static string StickText(ActionBindings b, StickActions s, InputDevice d)
    {
        var parts = new List<string>();
        for (int slot = 0; slot < ActionCatalogue.SlotsPerDevice; slot++)
        {
            var name = s.SlotName(b, d, slot);
            if (name.Length > 0) parts.Add(name);
        }
        return string.Join(", ", parts);
    }

    /// <summary>"W / Up", "LMB", "": the bindings of one device of an action, joined.</summary>
    public static string BindingsText(ActionBindings b, InputAction a, InputDevice d)
    {
        string text = "";
        for (int s = 0; s < ActionCatalogue.SlotsPerDevice; s++)
        {
            var x = b.Get(a, d, s);
            if (x.IsNone) continue;
            text += (text.Length == 0 ? "" : " / ") + x.DisplayName;
        }
        return text;
    }

    /// <summary>The frame it opened in (the key that opened it must not also close it).</summary>
    public int OpenedFrame => openedFrame;
}
