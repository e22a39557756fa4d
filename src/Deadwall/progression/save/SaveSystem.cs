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

    /// <summary>
    /// The main menu's start-up: load, save, daily check and upgrade set-up, then mark
    /// initialised. At a later menu start of the run this object did not register; the live
    /// profile is then newer than the file (a level's results, a purchase), so the daily check
    /// and the save run on it instead, and the file is not read again.
    /// </summary>
    public void RunStartupSequence()
    {
        var live = Instance ?? this;
        if (live.Data == null)
        {
            live.LoadFile();
            live.SaveFile();
        }
        live.Initalize();
        live.initalized = true;
        initalized = true;
    }

    /// <summary>Writes the live profile at the end of this frame (a purchase, a reward, an equipment change): several changes in one frame make one save.</summary>
    public static void SaveSoon()
    {
        if (Instance is { Data: not null } live) live.saveRequested = true;
    }

    /// <summary>Writes the live profile now, once the menu's start-up has run (a level that ends).</summary>
    public static void SaveNow()
    {
        if (Instance is { initalized: true, Data: not null } live) live.SaveFile();
    }

    bool saveRequested;

    protected override void LateUpdate()
    {
        if (!saveRequested) return;
        saveRequested = false;
        SaveFile();
    }

    // ---- the file ----

    public static void CheckFile(string path, Action? onFileExist, Action? onFileNotExist)
    {
        if (File.Exists(path)) onFileExist?.Invoke();
        else onFileNotExist?.Invoke();
    }

    /// <summary>True while the last save failed; the next save tries again.</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>Why the last save failed, naming the file; null after a save that worked.</summary>
    public string? LastSaveError { get; private set; }

    // Files that could be neither read nor set aside at the load: writing would destroy a
    // profile that was never read, so each save first tries again to move them out of the way.
    readonly List<(string file, string suffix, string reason)> unread = new();

    /// <summary>
    /// Writes <see cref="Data"/> to <see cref="path"/> atomically. A save that cannot be written
    /// changes nothing on disk, keeps the profile in memory, tells the player and the log where
    /// it failed, and is tried again at the next save; nothing else waits on it.
    /// </summary>
    public void SaveFile()
    {
        if (Data == null)
        {
            // Nothing was loaded (or the load failed): writing now could replace a profile we never read.
            Log.Warning("No profile loaded; nothing saved.");
            return;
        }
        saveRequested = false;
        try
        {
            SetAsideUnread();
            CheckFile(path, WriteData, WriteData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveFailed(e);
            return;
        }
        Saves++;
        Log.Info("Saved data to file!");
        if (SaveFailing)
        {
            SaveFailing = false;
            LastSaveError = null;
            Log.Info($"Saving works again: {path}");
            SaveNotice.Show(SaveNotice.Kind.Resolved, "Progress saved", $"Saving works again: {path}");
        }
    }

    void WriteData() => ProfileFile.Write(path, Data);

    void SaveFailed(Exception e)
    {
        SaveFailing = true;
        LastSaveError = $"Could not save to {path}: {Reason(e)}.";
        Log.Error($"Progress could not be saved. {LastSaveError} ({e.Message})");
        SaveNotice.Show(SaveNotice.Kind.Problem, "Progress could not be saved",
            $"{LastSaveError}\nYour progress is kept; the game tries again at the next save.");
    }

    /// <summary>The failure in the player's words; the runtime's own text goes to the log.</summary>
    static string Reason(Exception e) => e switch
    {
        NotAFileException => e.Message,
        UnauthorizedAccessException => "the game may not write in that folder",
        // On Unix the runtime puts the error number in HResult; on Windows the Win32 code.
        IOException when e.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027) => "the disk is full",
        IOException when e.HResult == 122 => "the disk quota is used up",
        IOException when e.HResult == 30 => "the folder is on a read-only disk",
        IOException when e.HResult is 13 or 1 => "the game may not write in that folder",
        _ => e.Message.TrimEnd('.'),
    };

    void SetAsideUnread()
    {
        while (unread.Count > 0)
        {
            var (file, suffix, reason) = unread[0];
            if (DiskFile.KindOf(file) != FileKind.Missing)
            {
                string kept = ProfileFile.MoveAside(file, suffix);
                Log.Warning($"{Path.GetFileName(file)} {reason}; kept it as {Path.GetFileName(kept)}.");
            }
            unread.RemoveAt(0);
        }
    }

    /// <summary>
    /// Replaces <see cref="Data"/> with the stored profile. An unusable save.dat is never
    /// deleted: a damaged or unreadable one is moved aside, one that is not a regular file is
    /// left alone, and the backup is tried; when save.dat is missing the backup is tried too.
    /// A profile recovered from the backup is written as save.dat at once. Only when neither
    /// holds a profile does a new one start, and it never overwrites a file it did not read.
    /// The player is told once what happened and where the old files were kept.
    /// </summary>
    public void LoadFile()
    {
        unread.Clear();
        var main = Attempt(path);
        if (main.Data != null)
        {
            Use(main.Data, "Loaded data from save file!");
            return;
        }
        string backup = ProfileFile.BackupPath(path);
        var fromBackup = Attempt(backup);
        if (fromBackup.Data != null)
        {
            Use(fromBackup.Data, "Loaded data from backup file!");
            Tell("Your profile was restored from the backup",
                $"{Describe(main)} Your profile was loaded from the backup, {FileName}{ProfileFile.BackupSuffix}.{Folder()}");
            // Written before anything else can happen, so a crash now cannot lose it.
            SaveFile();
            return;
        }
        if (main.Outcome == Outcome.Missing && fromBackup.Outcome == Outcome.Missing)
        {
            Log.Info("File not found!");
            Data = new PlayerData();
            return;
        }
        Log.Warning("No readable save file or backup; starting a new profile.");
        Data = new PlayerData();
        string backupNote = fromBackup.Outcome == Outcome.Missing ? "" : " " + Describe(fromBackup);
        Tell("A new profile was started", $"{Describe(main)}{backupNote}{Folder()}");
    }

    enum Outcome { Missing, Loaded, SetAside, LeftAlone }

    readonly record struct Attempted(Outcome Outcome, PlayerData? Data, string File, string? KeptAs, string? Why);

    /// <summary>Reads one file; an unusable one is set aside (or, when it is not a file, left alone) and logged.</summary>
    Attempted Attempt(string file)
    {
        string name = Path.GetFileName(file);
        var kind = DiskFile.KindOf(file);
        if (kind == FileKind.Missing) return new(Outcome.Missing, null, file, null, null);
        if (kind != FileKind.Regular)
        {
            // Never opened: reading a FIFO would wait for a writer for ever.
            string why = $"{name} is {DiskFile.Describe(kind)}, not a file";
            Log.Warning($"{why}; left it alone ({file}).");
            return new(Outcome.LeftAlone, null, file, null, why);
        }
        string suffix, what, detail;
        try
        {
            return new(Outcome.Loaded, ProfileFile.Read(file), file, null, null);
        }
        catch (ProfileFormatException e)
        {
            (suffix, what, detail) = (ProfileFile.CorruptSuffix, "was damaged", e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (suffix, what, detail) = (ProfileFile.UnreadableSuffix, "could not be read", e.Message);
        }
        try
        {
            string kept = ProfileFile.MoveAside(file, suffix);
            Log.Warning($"{name} {what} ({detail}); kept it as {Path.GetFileName(kept)}.");
            return new(Outcome.SetAside, null, file, kept, $"{name} {what}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{name} {what} ({detail}) and could not be moved aside ({e.Message}); saving waits until it can be.");
            // A save replaces save.dat and the backup: it would destroy a profile never read.
            unread.Add((file, suffix, $"{what}: {detail}"));
            return new(Outcome.LeftAlone, null, file, null, $"{name} {what} and could not be moved aside");
        }
    }

    static string Describe(Attempted a) => a.Outcome switch
    {
        Outcome.Missing => $"{Path.GetFileName(a.File)} was missing.",
        Outcome.SetAside => $"{a.Why} and is kept as {Path.GetFileName(a.KeptAs)}.",
        _ => $"{a.Why}; it was left as it is.",
    };

    string Folder() => $"\nFolder: {Path.GetDirectoryName(Path.GetFullPath(path))}";

    static void Tell(string title, string detail)
    {
        Log.Warning($"{title}. {detail.Replace("\n", " ")}");
        SaveNotice.Show(SaveNotice.Kind.Info, title, detail);
    }

    void Use(PlayerData loaded, string line)
    {
        loaded.Update();
        Data = loaded;
        Log.Info(line);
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
