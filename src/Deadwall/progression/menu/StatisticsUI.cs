using Deadwall.Platform;

namespace Deadwall;

/// <summary>The profile's totals on the main screen, refreshed every second of game time.</summary>
public class StatisticsUI : Behaviour
{
    public Text highestRoundText = null!, killedZombiesText = null!, collectedGemsText = null!;

    readonly Action update;

    public StatisticsUI() => update = UpdateUI;

    protected override void Start() => InvokeRepeating(update, 0f, 1f);

    public void UpdateUI()
    {
        var save = SaveSystem.Instance;
        if (save == null || save.Data == null)
        {
            CancelInvoke(update);
            return;
        }
        var data = save.Data;
        // The last level's gems in all: a level's end (or a focus loss) has moved its counter into the
        // balance, which would leave this line at 0 after every level.
        int round = data.HighestRound, killed = data.KilledZombies + InGameStatistics.KilledZombies, gems = InGameStatistics.LevelGems;
        // Texts are formatted only when a number changed: the refresh allocates nothing at rest.
        if (round != shownRound || !shown) highestRoundText.text = $"Highest round: {round}";
        if (killed != shownKilled || !shown) killedZombiesText.text = $"Zombies killed: {killed}";
        if (gems != shownGems || !shown) collectedGemsText.text = $"Collected gems: {gems}";
        (shownRound, shownKilled, shownGems, shown) = (round, killed, gems, true);
    }

    int shownRound, shownKilled, shownGems;
    bool shown;
}
