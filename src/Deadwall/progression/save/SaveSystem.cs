using Deadwall.Platform;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall;

/// <summary>
/// Holds the profile in memory and keeps it in save.dat. The first one created registers as
/// <see cref="Instance"/> and lives for the whole run; later ones (each new menu scene makes
/// one) do not register and are destroyed at the end of their first frame.
/// </summary>
public class SaveSystem : Behaviour
{
    public const float AUTOSAVE_TIME = 180.0f;
    public const string FileName = "save.dat";

    public static SaveSystem? Instance { get; private set; }

    /// <summary>
    /// Offers the daily reward; the main menu sets it. Without one the offer is only logged,
    /// with the amount the menu's default range would roll.
    /// </summary>
    public static Action? OnDailyRewardOffered { get; set; }

    /// <summary>Profile writes this run (the run report's <c>saves</c>).</summary>
    public static int Saves { get; private set; }

    /// <summary>Cash, walls and towers every level starts with; rebuilt by <see cref="InitalizeUpgrades"/>.</summary>
    public StartingInventory StartingItems = new();

    /// <summary>The profile. Set by <see cref="LoadFile"/>; null before the first load.</summary>
    public PlayerData Data { get; set; } = null!;

    /// <summary>The save file: the persistent data folder followed by "/save.dat". Set on creation.</summary>
    public string path = "";

    /// <summary>Set once the menu's start-up sequence ran; saving on pause waits for it.</summary>
    public bool initalized;

    /// <summary>Runs <see cref="RunStartupSequence"/> on the first frame; for a menu scene without a menu manager.</summary>
    public bool runStartupOnFirstFrame;

    readonly Action autosave;

    static SaveSystem() => Engine.Resetting += static () =>
    {
        Instance = null;
        OnDailyRewardOffered = null;
    };

    public SaveSystem() => autosave = SaveFile;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
        else GameObject.Destroy(gameObject);
        GameObject.DontDestroyOnLoad(gameObject);
        path = AppPaths.PersistentDataPath + "/" + FileName;
    }

    protected override void Start()
    {
        if (Instance == this) InvokeRepeating(autosave, AUTOSAVE_TIME, AUTOSAVE_TIME);
        if (runStartupOnFirstFrame) RunStartupSequence();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (!string.IsNullOrEmpty(path) && initalized) SaveFile();
    }

    protected internal override void OnApplicationQuit() => SaveFile();

    /// <summary>The main menu's start-up: load, save, daily check and upgrade set-up, then mark initialised.</summary>
    public void RunStartupSequence()
    {
        LoadFile();
        SaveFile();
        Initalize();
        initalized = true;
    }

    // ---- the file ----

    public static void CheckFile(string path, Action? onFileExist, Action? onFileNotExist)
    {
        if (File.Exists(path)) onFileExist?.Invoke();
        else onFileNotExist?.Invoke();
    }

    /// <summary>Writes <see cref="Data"/> to <see cref="path"/> atomically. I/O errors reach the caller; the old file stays.</summary>
    public void SaveFile()
    {
        if (Data == null)
        {
            // Nothing was loaded (or the load failed): writing now could replace a profile we never read.
            Log.Warning("No profile loaded; nothing saved.");
            return;
        }
        CheckFile(path, WriteData, WriteData);
        Saves++;
        Log.Info("Saved data to file!");
    }

    void WriteData() => ProfileFile.Write(path, Data);

    /// <summary>
    /// Replaces <see cref="Data"/> with the stored profile. An unreadable file is never deleted:
    /// it is moved aside, the backup is tried, and only then does a new profile start.
    /// I/O errors reach the caller and leave both the files and <see cref="Data"/> as they were.
    /// </summary>
    public void LoadFile() => CheckFile(path, LoadExisting, StartNewProfile);

    void StartNewProfile()
    {
        Log.Info("File not found!");
        Data = new PlayerData();
    }

    void LoadExisting()
    {
        if (TryLoad(path, "Loaded data from save file!")) return;
        string backup = ProfileFile.BackupPath(path);
        if (File.Exists(backup) && TryLoad(backup, "Loaded data from backup file!")) return;
        Log.Warning("No readable save file or backup; starting a new profile.");
        Data = new PlayerData();
    }

    bool TryLoad(string file, string success)
    {
        PlayerData loaded;
        try { loaded = ProfileFile.Read(file); }
        catch (ProfileFormatException e)
        {
            string kept = ProfileFile.MoveAside(file);
            Log.Warning($"{Path.GetFileName(file)} is malformed ({e.Message}); kept it as {Path.GetFileName(kept)}.");
            return false;
        }
        loaded.Update();
        Data = loaded;
        Log.Info(success);
        return true;
    }

    // ---- start-up ----

    /// <summary>Daily check, date update and save, then the upgrade map and the starting inventory.</summary>
    public void Initalize()
    {
        var now = Clock.Now;
        Log.Info(now.ToString());
        Log.Info(Data.LastDate.ToString());
        if (IsDailyRewardDue(Data.LastDate, now)) OfferDailyReward();
        Data.LastDate = now;
        SaveFile();
        Data.Upgrades.InitalizeUpgrades();
        InitalizeUpgrades();
    }

    /// <summary>
    /// Day, month and year are compared one by one, not as a date: any later calendar day
    /// qualifies, the same day never does, and an earlier date does when one field is greater.
    /// </summary>
    public static bool IsDailyRewardDue(DateTime last, DateTime now) =>
        last.Day < now.Day || last.Month < now.Month || last.Year < now.Year;

    static void OfferDailyReward()
    {
        if (OnDailyRewardOffered != null)
        {
            OnDailyRewardOffered();
            return;
        }
        Log.Info($"Daily reward offered: {Rng.Range(40, 100)} gems");
    }

    /// <summary>Rebuilds <see cref="StartingItems"/> from the unlocked upgrades, in unlock order.</summary>
    public void InitalizeUpgrades()
    {
        var items = new StartingInventory();
        var upgrades = Data.Upgrades;
        foreach (var type in upgrades.unlockedUpgrades)
        {
            int v = upgrades.RecordOf(type).value;
            switch (type)
            {
                case UpgradeType.BonusCash1: case UpgradeType.BonusCash2: case UpgradeType.BonusCash3:
                case UpgradeType.BonusCash4: case UpgradeType.BonusCash5: case UpgradeType.BonusCash6:
                    items.Cash += v;
                    break;
                case UpgradeType.Walls1: items.AddWall(WallType.Dirt, v); break;
                case UpgradeType.Walls2: items.AddWall(WallType.Sand, v); break;
                case UpgradeType.Walls3: items.AddWall(WallType.Sand, v); break; // the same type as Walls2
                case UpgradeType.Towers1: items.AddTower(TowerType.Pistol, v); break;
                case UpgradeType.Towers2: items.AddTower(TowerType.Rifle, v); break;
                case UpgradeType.Towers3: items.AddTower(TowerType.Minigun, v); break;
            }
        }
        StartingItems = items;
    }

    // ---- queries of the live profile ----

    public static bool IsUpgradeUnlocked(UpgradeType upgradeType) => Live.Data.Upgrades.IsUpgradeUnlocked(upgradeType);

    /// <summary>The live list itself, in unlock order.</summary>
    public static List<UpgradeType> GetUnlockedUpgrades() => Live.Data.Upgrades.unlockedUpgrades;

    /// <summary>The value of the upgrade's record; the record must exist.</summary>
    public static int GetUpgradeValue(UpgradeType upgradeType) =>
        (PlayerUpgrades.GetUpgrade(upgradeType) ?? throw PlayerUpgrades.MissingRecord(upgradeType)).value;

    static SaveSystem Live => Instance ?? throw new InvalidOperationException("No save system is registered: the profile lives in the main menu's save system.");
}
