using System.Text.Json;
using Deadwall.Platform;

namespace Deadwall.Autoplay;

/// <summary>What the built-in player has done this run.</summary>
public sealed class AutoplayStats
{
    public int MenuVisits, DailyRewards, UpgradesBought, ChestsOpened, ItemsEquipped, ItemsSold;
    public int FreeGems, GemsOnUpgrades, GemsOnChests;
    public int LevelsEntered, ShopVisits, ShopPurchases, Placements, WeaponSwitches, Reloads, RoundsSkipped;
    public int Deaths, Revives, LevelsLeft, WatchdogSteps;
}

/// <summary>
/// The built-in player (<c>--autoplay</c>). Called by the host once per frame after the input is
/// polled; it looks at the scene like a player looks at the screen and answers with the controls
/// (<see cref="Hands"/>), which reach the game in the next frame. In the menu it claims the daily
/// reward and the free gems, spreads its gems over the upgrade tree and the chests, sells a spare
/// item and equips what a chest held, then picks a level, the two in turn. In a level it kites and shoots, shops and builds in the breaks, and after a few rounds
/// stops defending itself: it dies, revives once through the sponsor break, dies again and leaves.
/// A watchdog takes the next step when nothing has happened for a while. Deterministic for a seed.
/// </summary>
public sealed partial class Autoplayer
{
    /// <summary>Seconds without progress before the watchdog steps in, in a level and in the menu.</summary>
    public float LevelWatchdogSeconds = 75f, MenuWatchdogSeconds = 30f;
    /// <summary>The player stops defending itself from this round on (plus 0 or 1, drawn per level)...</summary>
    public int RecklessFromRound = 3;
    /// <summary>...or after this many seconds in the level, whichever comes first.</summary>
    public float RecklessAfterSeconds = 150f;

    public readonly AutoplayStats Stats = new();
    public readonly Hands Hands = new();

    readonly Random rng;
    readonly ScriptRunner script = new();
    int sceneCount = -1;
    string scene = "";
    float lastProgress;
    int watchdogStage;
    int progressSignature;

    public static Autoplayer? Current { get; private set; }

    public Autoplayer(int seed)
    {
        rng = new Random(seed);
    }

    /// <summary>Makes the run's autoplayer, adds its counters to the run report and returns its frame call.</summary>
    public static Action Install(int seed)
    {
        var a = new Autoplayer(seed);
        Current = a;
        RunReport.Contributors.Add(a.WriteReport);
        Log.Info($"Autoplay on, seed {seed}");
        return a.Tick;
    }

    /// <summary>Once per frame, after the host polled the input and before the frame runs.</summary>
    public void Tick()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            if (SceneManager.History.Count != sceneCount) OnSceneChanged();
            Watchdog();
            if (inLevel) LevelFrame();
            script.Step();
        }
        catch (Exception e)
        {
            // A fault of the autoplayer itself counts like a game fault, and the script starts over.
            Engine.ReportException(e, "autoplay");
            script.Stop();
            levelScriptRunning = false;
        }
        Hands.Apply();
        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        ticks++;
    }

    long allocated, ticks;

    /// <summary>Bytes the autoplayer itself allocated, over all its frames (scripts are made once per step).</summary>
    public long AllocatedBytes => allocated;

    bool inLevel;

    void OnSceneChanged()
    {
        sceneCount = SceneManager.History.Count;
        scene = SceneManager.ActiveScene?.name ?? "";
        Hands.Clear();
        script.Stop();
        inLevel = false;
        levelScriptRunning = false;
        defenceHealth = -1;
        Progress();
        if (scene == GameScenes.MainMenu)
        {
            Stats.MenuVisits++;
            script.Start(MenuScript());
        }
        else if (scene == GameScenes.Level01 || scene == GameScenes.Level02)
        {
            Stats.LevelsEntered++;
            inLevel = true;
            BeginLevel();
        }
    }

    /// <summary>Something happened: the watchdog waits again.</summary>
    void Progress()
    {
        lastProgress = Time.unscaledTime;
        watchdogStage = 0;
    }

    void Watchdog()
    {
        // Kills, rounds and deaths are progress that happens without the scripts' doing.
        int signature = LevelRunCounters.ZombiesKilled * 31 + LevelRunCounters.BossesKilled * 7 + InGameStatistics.Round + Stats.Deaths * 1009;
        if (signature != progressSignature)
        {
            progressSignature = signature;
            Progress();
        }
        if (inLevel && UnderSiege()) Progress();
        float limit = inLevel ? LevelWatchdogSeconds : MenuWatchdogSeconds;
        if (Time.unscaledTime - lastProgress < limit) return;
        Stats.WatchdogSteps++;
        lastProgress = Time.unscaledTime;
        int stage = watchdogStage++;
        Log.Warning($"Autoplay: nothing happened for {limit:0} s in {scene}; next step ({stage})");
        Hands.Clear();
        if (scene == GameScenes.MainMenu) WatchdogMenu();
        else if (inLevel) WatchdogLevel(stage);
    }

    readonly List<Wall> walls = new(64);
    readonly List<Tower> towers = new(32);
    float nextSiegeCheck;
    long defenceHealth = -1;
    int playerHealth;

    /// <summary>
    /// Once a second: true when the player's walls and towers, or the player, lost health since
    /// the last look. Zombies breaking into a player who walled itself in (out of ammunition, or
    /// careless) kill nothing for minutes, and that is play, not a stall: a wall takes 30 to 600
    /// blows of 1 to 3.
    /// </summary>
    bool UnderSiege()
    {
        float now = Time.unscaledTime;
        if (now < nextSiegeCheck) return false;
        nextSiegeCheck = now + 1f;
        GameObject.FindObjectsOfType(walls);
        GameObject.FindObjectsOfType(towers);
        long sum = 0;
        for (int i = 0; i < walls.Count; i++) sum += walls[i].Health;
        for (int i = 0; i < towers.Count; i++) sum += towers[i].Health;
        walls.Clear();
        towers.Clear();
        int health = GameManager.GetPlayer()?.Health ?? 0;
        bool hurt = defenceHealth >= 0 && (sum < defenceHealth || health < playerHealth);
        defenceHealth = sum;
        playerHealth = health;
        return hurt;
    }

    void Say(string what) => Log.Info("Autoplay: " + what);

    void WriteReport(Utf8JsonWriter w)
    {
        var s = Stats;
        w.WriteStartObject("autoplay");
        w.WriteNumber("menuVisits", s.MenuVisits);
        w.WriteNumber("dailyRewards", s.DailyRewards);
        w.WriteNumber("upgradesBought", s.UpgradesBought);
        w.WriteNumber("chestsOpened", s.ChestsOpened);
        w.WriteNumber("itemsEquipped", s.ItemsEquipped);
        w.WriteNumber("itemsSold", s.ItemsSold);
        w.WriteNumber("freeGems", s.FreeGems);
        w.WriteNumber("gemsOnUpgrades", s.GemsOnUpgrades);
        w.WriteNumber("gemsOnChests", s.GemsOnChests);
        w.WriteNumber("levelsEntered", s.LevelsEntered);
        w.WriteNumber("shopVisits", s.ShopVisits);
        w.WriteNumber("shopPurchases", s.ShopPurchases);
        w.WriteNumber("placements", s.Placements);
        w.WriteNumber("weaponSwitches", s.WeaponSwitches);
        w.WriteNumber("reloads", s.Reloads);
        w.WriteNumber("roundsSkipped", s.RoundsSkipped);
        w.WriteNumber("deaths", s.Deaths);
        w.WriteNumber("revives", s.Revives);
        w.WriteNumber("levelsLeft", s.LevelsLeft);
        w.WriteNumber("watchdogSteps", s.WatchdogSteps);
        w.WriteNumber("pointerClicks", Hands.PointerClicks);
        w.WriteNumber("unreachedClicks", Hands.UnreachedClicks);
        w.WriteNumber("allocatedBytesPerFrame", ticks == 0 ? 0 : Math.Round((double)allocated / ticks, 1));
        w.WriteEndObject();
    }
}
