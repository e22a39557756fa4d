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
        highestRoundText.text = $"Highest round: {data.HighestRound}";
        killedZombiesText.text = $"Zombies killed: {data.KilledZombies + InGameStatistics.KilledZombies}";
        collectedGemsText.text = $"Collected gems: {InGameStatistics.GemNumber}";
    }
}
