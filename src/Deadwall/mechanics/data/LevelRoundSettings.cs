/*
 * Searches a level's JSON for settings by property name, with no knowledge of the file's layout.
 * TryRead parses the text and passes the root to Fill, which descends through nested objects and
 * arrays and threads one record through the walk, replacing it with an updated copy at each match.
 * ReadBosses converts the boss array into typed entries. Quota works only from the values held, so
 * it needs no file.
 */
using System.Text.Json;

namespace Deadwall;

/// <summary>
/// The round director's seven authored settings of one level, as the catalogue's checks and the
/// balance report need them. Read from the level file by field name, wherever in the file the
/// settings sit; a setting the file does not give keeps the director's default.
/// </summary>
public sealed record LevelRoundSettings
{
    public readonly record struct Boss(ZombieType BossType, int MinRound);

    public float SpawnTime { get; init; }
    public int MaxZombiesOnMap { get; init; } = 40;
    public float BreakTime { get; init; } = 45f;
    public int DefualtZombieCount { get; init; } = 5;
    /// <summary>
    /// With the defaults, round 3 gives 2^1.75 ≈ 3.36, truncated to 3, so the quota is 5 + 3 = 8;
    /// round 1 adds nothing.
    /// </summary>
    public float RoundZombieCountPow { get; init; } = 1.75f;
    public int SpawnBossRound { get; init; }
    public IReadOnlyList<Boss> BossDataList { get; init; } = Array.Empty<Boss>();

    /// <summary>The director's quota: base + (round − 1)^pow in single precision, truncated.</summary>
    public int Quota(int round) => DefualtZombieCount + (int)MathF.Pow(round - 1, RoundZombieCountPow);

    /// <summary>Reads a level file; null (with the reason) when it cannot be read or parsed.</summary>
    public static LevelRoundSettings? TryRead(string file, out string? problem)
    {
        problem = null;
        try
        {
            // Level files may hold comments and trailing commas, which the parser rejects by
            // default.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var s = new LevelRoundSettings();
            return Fill(s, doc.RootElement);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The record is never changed in place, so callers must keep the returned copy. If a name
    /// occurs twice, the later one in document order wins.
    /// </summary>
    static LevelRoundSettings Fill(LevelRoundSettings s, JsonElement el)
    {
        if (el.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in el.EnumerateArray()) s = Fill(s, item);
            return s;
        }
        if (el.ValueKind != JsonValueKind.Object) return s;
        foreach (var p in el.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // The kind guards send a setting of the wrong JSON kind to the default case, so a
                // string here leaves the earlier value standing.
                case "_spawnTime" when v.ValueKind == JsonValueKind.Number: s = s with { SpawnTime = v.GetSingle() }; break;
                case "_maxZombiesOnMap" when v.ValueKind == JsonValueKind.Number: s = s with { MaxZombiesOnMap = v.GetInt32() }; break;
                case "_breakTime" when v.ValueKind == JsonValueKind.Number: s = s with { BreakTime = v.GetSingle() }; break;
                case "_defualtZombieCount" when v.ValueKind == JsonValueKind.Number: s = s with { DefualtZombieCount = v.GetInt32() }; break;
                case "_roundZombieCountPow" when v.ValueKind == JsonValueKind.Number: s = s with { RoundZombieCountPow = v.GetSingle() }; break;
                case "_spawnBossRound" when v.ValueKind == JsonValueKind.Number: s = s with { SpawnBossRound = v.GetInt32() }; break;
                // Replaces the whole list; a second boss array is not merged with the first.
                case "_bossDataList" when v.ValueKind == JsonValueKind.Array: s = s with { BossDataList = ReadBosses(v) }; break;
                default: s = Fill(s, v); break;
            }
        }
        return s;
    }

    static List<Boss> ReadBosses(JsonElement list)
    {
        var bosses = new List<Boss>();
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) continue;
            ZombieType? type = null;
            int minRound = 0;
            foreach (var p in entry.EnumerateObject())
            {
                if (p.Name == "_bossType")
                {
                    // Accepts a number or an exact, case-sensitive name. TryParse also takes
                    // numeric text such as "999", hence the IsDefined check after it.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n) && Enum.IsDefined((ZombieType)n)) type = (ZombieType)n;
                    else if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<ZombieType>(p.Value.GetString(), false, out var t) && Enum.IsDefined(t)) type = t;
                }
                else if (p.Name == "_minRound" && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var m)) minRound = m;
            }
            // An entry without a recognised type is dropped, while one without a usable round is
            // kept with 0.
            if (type is not null) bosses.Add(new Boss(type.Value, minRound));
        }
        return bosses;
    }
}
