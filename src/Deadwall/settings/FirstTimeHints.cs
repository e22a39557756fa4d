using System.Numerics;
using System.Text;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The first-time hints: when a level starts and the hints were never dismissed, a card tells how to
/// move, aim and fire (for the aiming mode in force), reload, open the shop and build, in the keys of
/// the device in use. It waits for the loading cover to go and for the game to run, then holds the
/// level still until the player presses Got it (or Esc / B); after that the settings remember it and
/// it never shows again.
/// </summary>
public sealed class FirstTimeHints : Behaviour
{
    public const int SortingOrder = 880;

    public GameObject? card;
    public Text? body;
    public Button? gotIt;
    /// <summary>The card's panel: it grows with its text, which a larger text size makes taller.</summary>
    public RectTransform? panel;

    public const float CardWidth = 1240, CardHeight = 560, BodyTop = 116, BodyBottom = 120;

    public static FirstTimeHints? Current { get; private set; }

    /// <summary>Off, levels never show the hints (the test suite turns them off for every level but its own).</summary>
    public static bool Enabled { get; set; } = true;
    static FirstTimeHints() => Engine.Resetting += static () => Current = null;

    readonly ModalPause pause = new();
    readonly StringBuilder sb = new();
    int shownVersion = -1;
    InputDevice shownDevice;
    bool shownByHand, shownOnce;

    public bool IsShowing => card != null && card.activeSelf;

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        pause.End();
    }

    protected override void Start()
    {
        card?.SetActive(false);
        gotIt?.onClick.AddListener(Dismiss);
    }

    protected override void Update()
    {
        if (Settings.Current.HintsDismissed || !Enabled)
        {
            if (IsShowing) Close();
            return;
        }
        if (!IsShowing)
        {
            if (!ReadyToShow()) return;
            card!.SetActive(true);
            pause.Begin();
        }
        Refresh();
        FitCard();
    }

    void FitCard()
    {
        if (panel == null || body == null) return;
        float h = MathF.Max(CardHeight, MathF.Ceiling(body.preferredHeight) + BodyTop + BodyBottom);
        if (panel.sizeDelta.Y != h) panel.sizeDelta = new Vector2(CardWidth, h);
    }

    /// <summary>The level has shown itself (the cover is gone), runs, and nothing else is over it.</summary>
    static bool ReadyToShow()
    {
        var gm = GameManager.Instance;
        if (gm == null || !PanelPause.GameRunning || UiSystem.TopModal != null) return false;
        var cover = gm.CanvasManager?.loadLevelPanel;
        if (cover != null && cover.activeInHierarchy) return false;
        return GameManager.GetPlayer()?.PlayerShooting?.State == PlayerShooting.GunState.Idle;
    }

    /// <summary>Got it: never again, written at once.</summary>
    public void Dismiss()
    {
        SoundManager.ButtonSound();
        var s = Settings.Current;
        s.HintsDismissed = true;
        s.Changed();
        s.SaveIfChanged();
        Close();
    }

    void Close()
    {
        card?.SetActive(false);
        pause.End();
    }

    void Refresh()
    {
        var b = Actions.Bindings;
        var device = Actions.DeviceInUse;
        var shooting = GameManager.GetPlayer()?.PlayerShooting;
        bool byHand = shooting != null && shooting.AimsByHand;
        if (shownOnce && b.Version == shownVersion && device == shownDevice && byHand == shownByHand) return;
        (shownOnce, shownVersion, shownDevice, shownByHand) = (true, b.Version, device, byHand);
        if (body != null) body.text = Text(b, device, byHand);
    }

    /// <summary>The hints for a device and an aiming mode, with the keys in force.</summary>
    public string Text(ActionBindings b, InputDevice device, bool byHand)
    {
        sb.Clear();
        string K(InputAction a)
        {
            var t = ControlsOverlay.BindingsText(b, a, device);
            return t.Length > 0 ? t : ControlsOverlay.BindingsText(b, a, device == InputDevice.Gamepad ? InputDevice.KeyboardMouse : InputDevice.Gamepad);
        }
        Line("Move", $"<b>{ControlsOverlay.StickText(b, StickActions.Move, device)}</b>");
        if (!byHand) Line("Aim and fire", "the gun does it for you, at the nearest zombie in sight");
        else if (device == InputDevice.Gamepad) Line("Aim and fire", $"aim with <b>{ControlsOverlay.StickText(b, StickActions.Aim, device)}</b>; push it all the way or hold <b>{K(InputAction.Fire)}</b> to fire");
        else Line("Aim and fire", $"point with the mouse; hold <b>{K(InputAction.Fire)}</b> to fire");
        Line("Reload", $"<b>{K(InputAction.Reload)}</b>, or it reloads by itself when the magazine runs dry");
        Line("Shop", $"<b>{K(InputAction.Shop)}</b>: weapons, ammunition, upgrades, walls, towers");
        Line("Build", $"buy a wall or tower; <b>{K(InputAction.BuildPlace)}</b> places it, <b>{K(InputAction.BuildAccept)}</b> keeps them");
        sb.Append("\n<color=#969EAC><b>").Append(K(InputAction.ControlsOverlay)).Append("</b> shows every control; Settings > Controls rebinds them.</color>");
        return sb.ToString();

        void Line(string what, string how)
        {
            sb.Append("<color=#E88C2A><b>").Append(what).Append("</b></color>   ").Append(how).Append('\n');
        }
    }

    // ---- building ----

    /// <summary>Adds the hints to a level; they show only while they were never dismissed.</summary>
    public static FirstTimeHints Build()
    {
        var canvas = Ui.Canvas("HintsCanvas", SortingOrder);
        var h = canvas.gameObject.AddComponent<FirstTimeHints>();
        var dim = Ui.Image(canvas, "FirstTimeHints", color: Rgba.FromBytes(8, 10, 14, 150));
        var modal = dim.gameObject.AddComponent<ModalPanel>();
        h.card = dim.gameObject;
        var panel = Ui.Panel(dim, "Card");
        panel.outlineColor = UiTheme.AccentDark;
        panel.outlineWidth = 2;
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight));
        h.panel = panel.rectTransform;
        var title = Ui.Label(panel, "How to play", 50, TextAnchor.MiddleLeft, UiTheme.Accent, FontStyle.Bold, "Title");
        title.rectTransform.Place(Vector2.Zero, new Vector2(900, 70), new Vector2(48, 28));
        h.body = Ui.Label(panel, "", 32, TextAnchor.UpperLeft, UiTheme.Text, name: "Body");
        h.body.rectTransform.Stretch(48, BodyTop, 48, BodyBottom);
        h.body.lineSpacing = 1.25f;
        var ok = Ui.Button(panel, "Got it", ButtonStyle.Primary, "GotItButton", 34);
        ok.rectTransform.Place(new Vector2(1, 1), new Vector2(280, 76), new Vector2(-48, -32));
        h.gotIt = ok;
        modal.firstSelected = ok.gameObject;
        modal.onCancel = h.Dismiss;
        return h;
    }
}
