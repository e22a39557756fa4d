using System.Numerics;
using Deadwall.Platform;
using UiCanvas = Deadwall.Platform.Canvas;

namespace Deadwall;

public enum SettingsTab { Sound, Display, Gameplay, Accessibility, Controls }

/// <summary>
/// The settings window: sound, display, gameplay, accessibility and the controls, one tab each.
/// Every change applies at once (<see cref="Settings.Changed"/>) and the file is written when the
/// window closes. It opens over whatever is on screen, in any scene, on a canvas of its own
/// (<see cref="Open"/>); Esc, B or Back closes it, and the focus goes back where it was.
/// </summary>
public sealed class SettingsWindow : Behaviour
{
    public const int SortingOrder = 900;
    const float PanelWidth = 1500, PanelHeight = 900, RowHeight = 76, LabelWidth = 520, ControlWidth = 560;

    public static SettingsWindow? Current { get; private set; }
    public static bool IsOpen => Current != null && !Current.IsDestroyed;

    static SettingsWindow() => Engine.Resetting += static () => Current = null;

    public SettingsTab Tab { get; private set; }
    public Button? BackButton { get; private set; }
    public readonly Button[] TabButtons = new Button[5];
    readonly RectTransform[] pages = new RectTransform[5];
    readonly GameObject?[] firstOfPage = new GameObject?[5];
    public ControlsPage? Controls { get; private set; }

    Action? onClosed;
    GameObject? focusBefore;
    readonly ModalPause pause = new();
    ModalPanel? modal;
    Stepper? windowSize;
    Stepper? fullscreen;
    int shownFullscreenVersion = -1;

    static Settings S => Settings.Current;

    /// <summary>
    /// Opens the window over the current scene (or brings the open one forward) on the given tab.
    /// <paramref name="onClosed"/> runs after it closes (the pause menu takes the focus back).
    /// In a running level it holds the game still while it shows.
    /// </summary>
    public static SettingsWindow Open(Action? onClosed = null, SettingsTab tab = SettingsTab.Sound)
    {
        if (IsOpen)
        {
            Current!.onClosed += onClosed;
            Current.ShowTab(tab);
            return Current;
        }
        var focus = EventSystem.currentSelectedGameObject;
        SettingsWindow w;
        using (Engine.Construct())
            w = Build();
        Current = w;
        w.onClosed = onClosed;
        w.focusBefore = focus;
        w.pause.Begin();
        w.ShowTab(tab);
        return w;
    }

    /// <summary>Closes the window: writes the file if anything changed, gives the focus back, then calls the opener.</summary>
    public void Close()
    {
        if (IsDestroyed) return;
        Controls?.CancelCapture();
        Actions.Suspended = false;
        S.SaveIfChanged();
        pause.End();
        if (Current == this) Current = null;
        GameObject.Destroy(gameObject);
        if (focusBefore != null && !focusBefore.IsDestroyed) EventSystem.SetSelectedGameObject(focusBefore);
        var done = onClosed;
        onClosed = null;
        done?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        pause.End();
    }

    public void ShowTab(SettingsTab tab)
    {
        Tab = tab;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].gameObject.SetActive(i == (int)tab);
            var img = TabButtons[i].targetGraphic as Image;
            if (img != null) img.color = Ui.ButtonColor(i == (int)tab ? ButtonStyle.Primary : ButtonStyle.Secondary);
            var label = Ui.LabelOf(TabButtons[i]);
            if (label != null) label.color = i == (int)tab ? UiTheme.TextOnAccent : UiTheme.Text;
        }
        EventSystem.SetSelectedGameObject(TabButtons[(int)tab].gameObject);
        if (modal != null) modal.firstSelected = TabButtons[(int)tab].gameObject;
    }

    protected override void Update()
    {
        // Page Up / Page Down and the bumpers turn the tabs, wherever the focus is.
        int turn = (Actions.Pressed(InputAction.NextTab) ? 1 : 0) - (Actions.Pressed(InputAction.PreviousTab) ? 1 : 0);
        if (turn != 0 && !(Controls?.IsListening ?? false))
        {
            SoundManager.ButtonSound();
            ShowTab((SettingsTab)(((int)Tab + turn + TabButtons.Length) % TabButtons.Length));
        }
        // The window-size choice means nothing in fullscreen; F11 may flip it while the window shows.
        if (fullscreen != null && windowSize != null && shownFullscreenVersion != (S.Fullscreen ? 1 : 0))
        {
            shownFullscreenVersion = S.Fullscreen ? 1 : 0;
            fullscreen.SetValueWithoutNotify(S.Fullscreen ? 1 : 0);
            windowSize.interactable = !S.Fullscreen;
        }
    }

    // ---- building ----

    static SettingsWindow Build()
    {
        var canvas = Ui.Canvas("SettingsCanvas", SortingOrder);
        var w = canvas.gameObject.AddComponent<SettingsWindow>();
        // The backdrop catches the pointer and, as a modal panel, the keys: nothing under it reacts.
        var backdrop = Ui.Image(canvas, "Backdrop", color: UiTheme.Backdrop);
        var modal = backdrop.gameObject.AddComponent<ModalPanel>();
        modal.onCancel = () => { SoundManager.ButtonSound(); w.Close(); };
        w.modal = modal; // catches the pointer: nothing under it reacts
        var panel = Ui.Panel(backdrop, "Panel");
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, PanelHeight));

        var title = Ui.Label(panel, "Settings", 52, TextAnchor.MiddleLeft, UiTheme.Accent, FontStyle.Bold, "Title");
        title.rectTransform.Place(Vector2.Zero, new Vector2(600, 72), new Vector2(48, 24));

        var tabs = Ui.Row(panel, 14, "Tabs");
        tabs.rectTransform.Place(Vector2.Zero, new Vector2(PanelWidth - 96, 70), new Vector2(48, 112));
        tabs.childControlWidth = true;
        tabs.childForceExpandWidth = true;
        string[] names = { "Sound", "Display", "Gameplay", "Accessibility", "Controls" };
        for (int i = 0; i < names.Length; i++)
        {
            var b = Ui.Button(tabs, names[i], ButtonStyle.Secondary, names[i] + "Tab", 30);
            var tab = (SettingsTab)i;
            b.onClick.AddListener(() => { SoundManager.ButtonSound(); w.ShowTab(tab); });
            w.TabButtons[i] = b;
        }

        for (int i = 0; i < names.Length; i++)
        {
            var page = Ui.Rect(names[i] + "Page", panel);
            page.Stretch(48, 206, 48, 120);
            w.pages[i] = page;
        }
        w.SoundPage(w.pages[0]);
        w.DisplayPage(w.pages[1]);
        w.GameplayPage(w.pages[2]);
        w.AccessibilityPage(w.pages[3]);
        var hint = Ui.Label(panel, "", 26, TextAnchor.MiddleLeft, UiTheme.TextDim, name: "Hint");
        ActionHint.On(hint, "Changes apply at once  ·  <b>{Cancel}</b> closes");
        hint.rectTransform.Place(new Vector2(0, 1), new Vector2(860, 60), new Vector2(48, -36));
        w.Controls = ControlsPage.Build(w.pages[4], hint);
        var back = Ui.Button(panel, "Back", ButtonStyle.Primary, "BackButton", 32);
        back.rectTransform.Place(new Vector2(1, 1), new Vector2(260, 72), new Vector2(-48, -30));
        back.isBackButton = true;
        back.onClick.AddListener(() => { SoundManager.ButtonSound(); w.Close(); });
        w.BackButton = back;
        return w;
    }

    static VerticalLayoutGroup Column(RectTransform page)
    {
        var col = Ui.Column(page, 10, "Rows");
        col.childControlHeight = false;
        col.childForceExpandHeight = false;
        col.childControlWidth = true;
        col.childAlignment = TextAnchor.UpperLeft;
        return col;
    }

    /// <summary>One line of a page: the name on the left, the control on the right, an optional note under the name.</summary>
    static RectTransform Row(Component column, string label, string? note = null)
    {
        var row = Ui.Rect(label + "Row", column);
        row.sizeDelta = new Vector2(0, note == null ? RowHeight : RowHeight + 30);
        var l = Ui.Label(row, label, 34, TextAnchor.MiddleLeft, UiTheme.Text, name: "Label");
        l.rectTransform.Place(Vector2.Zero, new Vector2(LabelWidth, RowHeight), Vector2.Zero);
        if (note != null)
        {
            var n = Ui.Label(row, note, 24, TextAnchor.UpperLeft, UiTheme.TextDim, name: "Note");
            if (note.Contains('{')) ActionHint.On(n, note); // a key named in a note follows its binding
            n.rectTransform.Place(Vector2.Zero, new Vector2(PanelWidth - 200, 30), new Vector2(0, RowHeight - 8));
        }
        return row;
    }

    static Slider PercentSlider(RectTransform row, float value01, Action<float> set)
    {
        // Not whole numbers: the arrows then step by a tenth, and the value is rounded to a percent below.
        var s = Ui.Slider(row, 0, 100, MathF.Round(value01 * 100));
        // Room on the right for "100 %" at the largest text size.
        s.rectTransform.Place(new Vector2(0, 0), new Vector2(ControlWidth - 150, 36), new Vector2(LabelWidth + 40, (RowHeight - 36) / 2));
        var pct = Ui.Label(row, "", 32, TextAnchor.MiddleRight, UiTheme.Text, FontStyle.Bold, "Value");
        pct.rectTransform.Place(Vector2.Zero, new Vector2(110, RowHeight), new Vector2(LabelWidth + ControlWidth - 70, 0));
        pct.horizontalOverflow = HorizontalWrapMode.Overflow; // "100 %" on one line at any text size
        pct.text = $"{(int)s.value} %";
        s.onValueChanged.AddListener(v =>
        {
            v = MathF.Round(v);
            pct.text = $"{(int)v} %";
            set(v / 100f);
            S.Changed();
        });
        return s;
    }

    static Stepper Choice(RectTransform row, string[] options, int selected, Action<int> set)
    {
        var st = Ui.Stepper(row, options, selected, ControlWidth, 64);
        st.rectTransform.Place(Vector2.Zero, new Vector2(ControlWidth, 64), new Vector2(LabelWidth + 40, (RowHeight - 64) / 2));
        st.onValueChanged.AddListener(i =>
        {
            SoundManager.ButtonSound();
            set(i);
            S.Changed();
        });
        return st;
    }

    static readonly string[] OffOn = { "Off", "On" };

    void SoundPage(RectTransform page)
    {
        var col = Column(page);
        var master = PercentSlider(Row(col, "Master volume"), S.MasterVolume, v => S.MasterVolume = v);
        PercentSlider(Row(col, "Effects"), S.EffectsVolume, v => S.EffectsVolume = v);
        // The interface's own click lets the player hear the level while dragging, a few times a second at most.
        float lastClick = -1f;
        PercentSlider(Row(col, "Interface"), S.InterfaceVolume, v => S.InterfaceVolume = v).onValueChanged.AddListener(_ =>
        {
            if (Time.unscaledTime - lastClick < 0.15f) return;
            lastClick = Time.unscaledTime;
            SoundManager.ButtonSound();
        });
        Choice(Row(col, "Mute"), OffOn, S.Muted ? 1 : 0, i => S.Muted = i == 1);
        firstOfPage[0] = master.gameObject;
    }

    /// <summary>Window sizes offered: the common 16:9 ones that fit the monitor, and the size set now if it is another.</summary>
    public static List<(int w, int h)> WindowSizes(int current_w, int current_h, (int w, int h) monitor)
    {
        var list = new List<(int, int)>();
        foreach (var (w, h) in new[] { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) })
            if (w <= monitor.w && h <= monitor.h) list.Add((w, h));
        if (list.Count == 0) list.Add((1280, 720));
        if (!list.Contains((current_w, current_h))) list.Add((current_w, current_h));
        list.Sort();
        return list;
    }

    /// <summary>Frame-rate caps offered, with the setting's value for each.</summary>
    public static readonly (string name, int value)[] FrameRateCaps =
    {
        ("Game's own (60)", Settings.GameFrameRate), ("30", 30), ("60", 60), ("120", 120), ("144", 144), ("240", 240), ("No cap", Settings.Uncapped),
    };

    void DisplayPage(RectTransform page)
    {
        var col = Column(page);
        fullscreen = Choice(Row(col, "Fullscreen", "Also {Fullscreen*}, anywhere"), OffOn, S.Fullscreen ? 1 : 0, i => S.Fullscreen = i == 1);
        var sizes = WindowSizes(S.WindowWidth, S.WindowHeight, Display.MonitorSize);
        var sizeNames = sizes.Select(s => $"{s.w} x {s.h}").ToArray();
        windowSize = Choice(Row(col, "Window size"), sizeNames, sizes.IndexOf((S.WindowWidth, S.WindowHeight)), i =>
        {
            S.WindowWidth = sizes[i].w;
            S.WindowHeight = sizes[i].h;
        });
        Choice(Row(col, "Vertical sync"), OffOn, S.VSync ? 1 : 0, i => S.VSync = i == 1);
        int cap = Array.FindIndex(FrameRateCaps, c => c.value == S.FrameRateCap);
        var capNames = FrameRateCaps.Select(c => c.name).ToList();
        var capValues = FrameRateCaps.Select(c => c.value).ToList();
        if (cap < 0) { capNames.Add(S.FrameRateCap.ToString()); capValues.Add(S.FrameRateCap); cap = capNames.Count - 1; }
        Choice(Row(col, "Frame rate cap"), capNames.ToArray(), cap, i => S.FrameRateCap = capValues[i]);
        firstOfPage[1] = fullscreen.gameObject;
    }

    public static readonly string[] AimingNames = { "The level's own", "Always automatic", "By hand" };
    public static readonly string[] AimingNotes =
    {
        "Each level aims as it was made: both levels aim and fire at the nearest zombie for you",
        "The gun aims and fires at the nearest visible zombie by itself",
        "Aim with the mouse pointer or <b>{Aim}</b>; hold <b>{Fire}</b> to fire", // the keys in force, for the device in use
    };
    public static readonly string[] OnScreenNames = { "Automatic", "Always", "Never" };
    public static readonly string[] OnScreenNotes =
    {
        "Shown once you touch or click them, hidden while keys or a pad drive",
        "The sticks and buttons always show",
        "Hidden; keys, mouse and pad only",
    };

    void GameplayPage(RectTransform page)
    {
        var col = Column(page);
        var aimRow = Row(col, "Aiming", AimingNotes[(int)S.Play.Aiming]);
        var aimNote = aimRow.transform.Find("Note")!.GetComponent<Text>()!;
        var aim = Choice(aimRow, AimingNames, (int)S.Play.Aiming, i => { S.Play.Aiming = (AimingMode)i; ActionHint.On(aimNote, AimingNotes[i]); });
        var osRow = Row(col, "On-screen controls", OnScreenNotes[(int)S.Play.OnScreenControls]);
        var osNote = osRow.transform.Find("Note")!.GetComponent<Text>()!;
        Choice(osRow, OnScreenNames, (int)S.Play.OnScreenControls, i => { S.Play.OnScreenControls = (OnScreenControlsMode)i; osNote.text = OnScreenNotes[i]; });
        var hintsRow = Row(col, "First-time hints", S.HintsDismissed ? "Dismissed: they will not show again" : "Shown when a level starts, until dismissed");
        var hintsNote = hintsRow.transform.Find("Note")!.GetComponent<Text>()!;
        var again = Ui.Button(hintsRow, "Show them again", ButtonStyle.Secondary, "HintsAgainButton", 28);
        again.rectTransform.Place(Vector2.Zero, new Vector2(ControlWidth, 64), new Vector2(LabelWidth + 40, (RowHeight - 64) / 2));
        again.onClick.AddListener(() =>
        {
            SoundManager.ButtonSound();
            S.HintsDismissed = false;
            S.Changed();
            hintsNote.text = "They show when the next level starts";
        });
        firstOfPage[2] = aim.gameObject;
    }

    public static readonly string[] TextSizeNames = { "Normal", "Large", "Larger" };

    void AccessibilityPage(RectTransform page)
    {
        var col = Column(page);
        var shake = PercentSlider(Row(col, "Screen shake"), S.ScreenShake, v => S.ScreenShake = v);
        Choice(Row(col, "Damage numbers"), OffOn, S.DamageNumbers ? 1 : 0, i => S.DamageNumbers = i == 1);
        Choice(Row(col, "Reduce flashes", "Softer hit flashes and muzzle light"), OffOn, S.ReducedFlashes ? 1 : 0, i => S.ReducedFlashes = i == 1);
        Choice(Row(col, "Text size"), TextSizeNames, (int)S.TextSize, i => S.TextSize = (TextSize)i);
        firstOfPage[3] = shake.gameObject;
    }

    // ---- global keys ----

    /// <summary>Flips fullscreen from wherever it stands now (F11, Alt+Enter) and keeps the choice.</summary>
    public static void ToggleFullscreen()
    {
        var s = Settings.Current;
        Display.SetFullscreen(s, Display.HasWindow ? !Display.IsFullscreen : !s.Fullscreen);
        s.SaveIfChanged();
    }
}
