using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The end-of-level panel: after a death revive or exit; from the exit button continue or exit.
/// It takes the keyboard and the pad while it shows (a <see cref="ModalPanel"/>); the exit variant
/// pauses the game while it shows, and Escape or B there means Continue.
/// </summary>
public sealed class EndGameUI : Behaviour
{
    public Button? continueButton;
    public Button? reviveButton;
    public Button? ExitButton;
    public Text? titleText;
    public Text? detailText;
    /// <summary>Keeps the focus on the panel; the variant chooses where it starts.</summary>
    public ModalPanel? modal;
    bool bound;

    public const string DeathTitle = "You died";
    public const string PauseTitle = "Leave the level?";

    protected override void Awake() => Bind();
    protected override void Start() => Bind();

    void Bind()
    {
        if (bound || continueButton == null) return;
        bound = true;
        continueButton.onClick.AddListener(ContinueButtonOnClick);
        // Only the exit variant shows it, so Escape closes that one and does nothing after a death.
        continueButton.isBackButton = true;
    }

    public void SetupUI(Constants.EndGameState state)
    {
        gameObject.SetActive(true);
        bool death = state == Constants.EndGameState.OnPlayerDeath;
        continueButton?.gameObject.SetActive(!death);
        reviveButton?.gameObject.SetActive(death);
        ExitButton?.gameObject.SetActive(true);
        if (titleText != null) titleText.text = death ? DeathTitle : PauseTitle;
        if (detailText != null) detailText.text = Summary();
        if (modal != null) modal.firstSelected = (death ? reviveButton : continueButton)?.gameObject;
        // The break timer and the guns must not run behind the question.
        if (!death) PanelPause.Take(this);
    }

    /// <summary>True while the exit variant holds the game paused.</summary>
    public bool HoldsPause => PanelPause.IsHeldBy(this);

    // Shown once per death or exit press, so a fresh string is fine here. The level's totals:
    // a focus loss or a death has already moved part of the counters into the profile.
    internal static string Summary() =>
        $"Round <b>{InGameStatistics.Round}</b>   ·   Zombies killed <b>{InGameStatistics.LevelKills}</b>   ·   Gems <b><color=#7fd8ff>{InGameStatistics.LevelGems}</color></b>";

    public void ContinueButtonOnClick() => gameObject.SetActive(false);

    protected override void OnDisable() => PanelPause.Release(this);
}
