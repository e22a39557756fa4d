using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Counters of the running level. They outlive the level: what the level flow has not yet added
/// to the profile is still here when the main menu shows them.
/// </summary>
public static class InGameStatistics
{
    static InGameStatistics() => Engine.Resetting += static () => GemNumber = Round = KilledZombies = 0;

    /// <summary>Gems collected in this level and not yet added to the profile.</summary>
    public static int GemNumber { get; set; }
    /// <summary>The current round, 1 for the first; during a break, the coming one.</summary>
    public static int Round { get; set; }
    /// <summary>Non-boss zombies killed in this level and not yet added to the profile.</summary>
    public static int KilledZombies { get; set; }

    /// <summary>Called on a level's first frame.</summary>
    public static void Reset()
    {
        GemNumber = 0;
        Round = 1;
        KilledZombies = 0;
    }
}
