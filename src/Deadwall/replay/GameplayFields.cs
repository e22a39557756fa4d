using System.Globalization;
using Deadwall.Platform;

namespace Deadwall.Replay;

/// <summary>The run report's gameplay fields, as the end of a recording keeps them and a playback compares them.</summary>
public static class GameplayFields
{
    public static readonly string[] Names = { "scene", "roundsReached", "zombiesKilled", "bossesKilled", "gemsCollected", "cashEarned" };

    public static void Collect(IDictionary<string, string> into)
    {
        var c = CultureInfo.InvariantCulture;
        into["scene"] = string.Join(",", SceneManager.History);
        into["roundsReached"] = LevelRunCounters.RoundsReached.ToString(c);
        into["zombiesKilled"] = LevelRunCounters.ZombiesKilled.ToString(c);
        into["bossesKilled"] = LevelRunCounters.BossesKilled.ToString(c);
        into["gemsCollected"] = LevelRunCounters.GemsCollected.ToString(c);
        into["cashEarned"] = LevelRunCounters.CashEarned.ToString(c);
    }

    /// <summary>"zombiesKilled 67 (replayed 65)" for each field that differs; empty when none does.</summary>
    public static string Differences(IReadOnlyDictionary<string, string> recorded, IReadOnlyDictionary<string, string> replayed)
    {
        var parts = new List<string>();
        foreach (var (name, value) in recorded)
        {
            replayed.TryGetValue(name, out var now);
            if (now != value) parts.Add($"{name} {value} (replayed {now ?? "none"})");
        }
        return string.Join(", ", parts);
    }
}
