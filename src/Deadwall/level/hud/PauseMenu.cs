using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The level's pause menu: Escape (when nothing on screen takes it), Start on a pad, the on-screen
/// pause button or the window losing focus open it over a running game, which stands still while
/// it shows. Resume (also Escape, B or Start) lets the game run again; Settings and Controls open
/// the settings window and the controls help over it (Escape closes them first and comes back
/// here); Leave level hands the pause to the exit panel, which asks before leaving.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string Title = "Paused";

    public GameObject? panel;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? controlsButton;
    public Button? leaveButton;
    /// <summary>The small button on screen that opens the menu; shown while the game runs.</summary>
    public Button? pauseButton;
    public Text? summaryText;
    /// <summary>The exit panel that Leave level opens.</summary>
    public EndGameUI? endGame;

    public bool IsOpen => panel != null && panel.activeSelf;

    protected override void Start()
    {
        panel?.SetActive(false);
        resumeButton?.onClick.AddListener(Resume);
        settingsButton?.onClick.AddListener(OpenSettings);
        controlsButton?.onClick.AddListener(OpenControls);
        leaveButton?.onClick.AddListener(LeaveLevel);
        pauseButton?.onClick.AddListener(Open);
        modal = panel?.GetComponent<ModalPanel>();
        if (modal != null)
        {
            modal.firstSelected = resumeButton?.gameObject;
            modal.onCancel = Resume;
        }
    }

    ModalPanel? modal;

    /// <summary>The settings window over the menu; the menu stays, paused, under it.</summary>
    public void OpenSettings()
    {
        if (IsOpen) SettingsWindow.Open();
    }

    /// <summary>The controls help over the menu.</summary>
    public void OpenControls()
    {
        if (IsOpen) ControlsOverlay.Open();
    }

    protected override void Update()
    {
        // The Escape that closed the shop, left build mode or answered a panel is not also a pause.
        bool pressed = !EventSystem.InputBlocked && Actions.Pressed(InputAction.Pause) && !EventSystem.cancelUsed;
        // Under the settings window or the controls help, Start belongs to them, not to Resume.
        if (pressed && IsOpen) { if (UiSystem.TopModal == modal) Resume(); }
        else if (pressed) Open();
        // The button waits for the loading cover to go (the key pauses behind it already).
        var cover = GameManager.Instance?.CanvasManager?.loadLevelPanel;
        bool canPause = !IsOpen && CanOpen && (cover == null || !cover.activeInHierarchy);
        if (pauseButton != null && pauseButton.gameObject.activeSelf != canPause) pauseButton.gameObject.SetActive(canPause);
    }

    /// <summary>Nothing else holds the game: it runs, no panel is over it, and the level is not being left.</summary>
    public bool CanOpen => PanelPause.GameRunning && UiSystem.TopModal == null && GameManager.Instance is not { IsLeaving: true };

    public void Open()
    {
        if (IsOpen || panel == null || !CanOpen || !PanelPause.Take(this)) return;
        if (summaryText != null) summaryText.text = Summary();
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        PanelPause.Release(this);
    }

    /// <summary>The exit panel's question takes over, still paused.</summary>
    public void LeaveLevel()
    {
        if (!IsOpen) return;
        if (endGame != null) PanelPause.Pass(this, endGame);
        panel!.SetActive(false);
        if (endGame != null) endGame.SetupUI(Constants.EndGameState.OnExitButtonClick);
        else GameManager.Instance?.LeaveLevelOnClick();
    }

    // Switching away from the window pauses a level that was running; the player comes back to this menu.
    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) Open();
    }

    protected override void OnDestroy() => PanelPause.Release(this);

    // The same line as the end panel's: the level's totals, since the focus loss that opens this menu
    // has just moved the counters into the profile.
    static string Summary() => EndGameUI.Summary();

    // ---- building it ----

    /// <summary>The menu on its own canvas over the HUD and the controls, below the shop and the sponsor break.</summary>
    public static PauseMenu Build(EndGameUI? endGame, int sortingOrder = 40)
    {
        var canvas = Ui.Canvas("PauseCanvas", sortingOrder);
        var menu = canvas.gameObject.AddComponent<PauseMenu>();
        menu.endGame = endGame;

        var pause = Ui.Button(canvas, "II", ButtonStyle.Secondary, "PauseButton", 34);
        // Beside the shop button at the top right, away from the controls at the bottom.
        pause.rectTransform.Place(new Vector2(1, 0), new Vector2(84, 80), new Vector2(-310, 40));
        // Under the button rather than in its corner: the button is too small for "II" and a key name
        // side by side once the text size grows.
        var hint = Ui.Label(pause, "", 18, TextAnchor.UpperCenter, UiTheme.TextDim, FontStyle.Bold, "KeyHint");
        hint.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(140, 40), new Vector2(0, 44));
        hint.shadowColor = Rgba.FromBytes(0, 0, 0, 190);
        ActionHint.On(hint, "{Pause}"); // follows the binding and the device in use
        menu.pauseButton = pause;

        var dim = Ui.Image(canvas, "PauseMenu", color: UiTheme.Backdrop);
        dim.preserveAspect = false;
        dim.gameObject.AddComponent<ModalPanel>();
        menu.panel = dim.gameObject;
        var window = Ui.Panel(dim, "Window");
        window.outlineColor = UiTheme.AccentDark;
        window.outlineWidth = 2;
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 720));
        var title = Ui.Label(window, Title, 72, TextAnchor.MiddleCenter, UiTheme.Accent, FontStyle.Bold, "Title");
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(680, 96), new Vector2(0, 30));
        var summary = Ui.Label(window, "", 28, TextAnchor.MiddleCenter, UiTheme.TextDim, name: "Summary");
        summary.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(680, 44), new Vector2(0, 126));
        menu.summaryText = summary;

        var col = Ui.Column(window, 18, "Buttons");
        col.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(480, 4 * 84 + 3 * 18), new Vector2(0, 200));
        col.childControlHeight = false;
        col.childForceExpandHeight = false;
        menu.resumeButton = ColumnButton(col, "Resume", ButtonStyle.Primary, "ResumeButton");
        menu.settingsButton = ColumnButton(col, "Settings", ButtonStyle.Secondary, "SettingsButton");
        menu.controlsButton = ColumnButton(col, "Controls", ButtonStyle.Secondary, "ControlsButton");
        menu.leaveButton = ColumnButton(col, "Leave level", ButtonStyle.Danger, "LeaveButton");

        var keys = Ui.Label(window, "", 22, TextAnchor.MiddleCenter, UiTheme.TextDim, name: "Hint");
        keys.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(680, 40), new Vector2(0, -28));
        ActionHint.On(keys, "<b>{Pause|Cancel}</b> resume  ·  <b>{NavigateUp}</b> <b>{NavigateDown}</b> choose  ·  <b>{Submit}</b> select");
        return menu;
    }

    static Button ColumnButton(Component col, string label, ButtonStyle style, string name)
    {
        var b = Ui.Button(col, label, style, name, 34);
        b.rectTransform.sizeDelta = new Vector2(480, 84);
        return b;
    }
}
