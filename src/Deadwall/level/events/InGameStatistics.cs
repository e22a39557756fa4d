using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Counters of the running level. They outlive the level: what the level flow has not yet added
/// to the profile is still here when the main menu shows them.
/// </summary>
public static class InGameStatistics
{
    static InGameStatistics() => Engine.Resetting += static () => GemNumber = Round = KilledZombies = addedGems = addedKills = 0;

    /// <summary>Gems collected in this level and not yet added to the profile.</summary>
    public static int GemNumber { get; set; }
    /// <summary>The current round, 1 for the first; during a break, the coming one.</summary>
    public static int Round { get; set; }
    /// <summary>Non-boss zombies killed in this level and not yet added to the profile.</summary>
    public static int KilledZombies { get; set; }

    // What the level flow has already added to the profile this level (on a focus loss, a death).
    static int addedGems, addedKills;

    /// <summary>Gems collected in this level in all, whether or not already added to the profile.</summary>
    public static int LevelGems => addedGems + GemNumber;
    /// <summary>Non-boss zombies killed in this level in all, whether or not already added to the profile.</summary>
    public static int LevelKills => addedKills + KilledZombies;

    /// <summary>The counters were added to the profile: zeroes them, so nothing is added twice, and keeps the level's totals.</summary>
    public static void CountersAdded()
    {
        addedGems += GemNumber;
        addedKills += KilledZombies;
        GemNumber = 0;
        KilledZombies = 0;
    }

    /// <summary>Called on a level's first frame.</summary>
    public static void Reset()
    {
        GemNumber = 0;
        Round = 1;
        KilledZombies = 0;
        addedGems = addedKills = 0;
    }
}
