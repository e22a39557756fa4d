using System.Text.Json;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// What the levels of this run did, for the run report: the highest round reached, kills,
/// boss kills, gems, cash and the most zombies alive at once. Summed over every level entered.
/// </summary>
public static class LevelRunCounters
{
    public static int RoundsReached { get; private set; }
    public static int ZombiesKilled { get; private set; }
    public static int BossesKilled { get; private set; }
    public static int GemsCollected { get; private set; }
    public static long CashEarned { get; private set; }
    public static int MaxZombiesAlive { get; private set; }

    static int bossesAlive;
    static int regularAlive;
    static bool registered;

    static LevelRunCounters() => Engine.Resetting += Reset;

    /// <summary>Adds the counters to the run report once.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        RunReport.Contributors.Add(Write);
    }

    public static void Reset()
    {
        RoundsReached = ZombiesKilled = BossesKilled = GemsCollected = MaxZombiesAlive = 0;
        CashEarned = 0;
        bossesAlive = regularAlive = 0;
    }

    /// <summary>A level begins: nothing of it is alive yet.</summary>
    public static void LevelStarted() => bossesAlive = regularAlive = 0;

    public static void RoundReached(int round)
    {
        if (round > RoundsReached) RoundsReached = round;
    }

    public static void ZombiesAlive(int regularOnMap)
    {
        regularAlive = regularOnMap;
        Peak();
    }

    public static void BossSpawned(int regularOnMap)
    {
        regularAlive = regularOnMap;
        bossesAlive++;
        Peak();
    }

    public static void MonsterDied(GameEvents.OnMonsterDeathEventArgs args)
    {
        if (args.IsBoss)
        {
            BossesKilled++;
            if (bossesAlive > 0) bossesAlive--;
        }
        else
        {
            ZombiesKilled++;
            if (regularAlive > 0) regularAlive--;
        }
        if (args.Cash > 0) CashEarned += args.Cash;
    }

    public static void GemCollected(int amount) => GemsCollected += amount;

    static void Peak()
    {
        int alive = regularAlive + bossesAlive;
        if (alive > MaxZombiesAlive) MaxZombiesAlive = alive;
    }

    static void Write(Utf8JsonWriter w)
    {
        w.WriteNumber("roundsReached", RoundsReached);
        w.WriteNumber("zombiesKilled", ZombiesKilled);
        w.WriteNumber("bossesKilled", BossesKilled);
        w.WriteNumber("gemsCollected", GemsCollected);
        w.WriteNumber("cashEarned", CashEarned);
        w.WriteNumber("maxZombiesAlive", MaxZombiesAlive);
    }
}
