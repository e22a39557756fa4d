using Deadwall.Platform;

namespace Deadwall;

/// <summary>The end-of-level panel: after a death revive or exit; from the exit button continue or exit.</summary>
public sealed class EndGameUI : Behaviour
{
    public Button? continueButton;
    public Button? reviveButton;
    public Button? ExitButton;
    public Text? titleText;
    public Text? detailText;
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
    }

    // Shown once per death or exit press, so a fresh string is fine here. The level's totals:
    // a focus loss or a death has already moved part of the counters into the profile.
    static string Summary() =>
        $"Round <b>{InGameStatistics.Round}</b>   ·   Zombies killed <b>{InGameStatistics.LevelKills}</b>   ·   Gems <b><color=#7fd8ff>{InGameStatistics.LevelGems}</color></b>";

    public void ContinueButtonOnClick() => gameObject.SetActive(false);
}
