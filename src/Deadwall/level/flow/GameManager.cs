using System.Collections;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The level's hub and its life: registers the player, the round director and the panels on
/// creation, wires the level on its first frame, reveals it behind the loading cover, switches
/// the panels for build mode, shows the end panel on death, revives after a rewarded ad, adds
/// the level's results to the profile and returns to the main menu.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const int TargetFrameRate = 60;
    public const float CoverDelay = 1f;
    public const float CoverFadeTime = 1f;
    public const float ReviveInvisibleTime = 5f;
    public const float OnReviveDelay = 0.1f;
    public const string MainMenuScene = "MainMenuScene";

    public Transform? playerTransform;
    public ZombieSpawner? ZombieSpawner { get; set; }
    public CanvasManager? CanvasManager { get; set; }
    public static List<GameObject> WeaponObjects { get; set; } = new();
    public static GameManager? Instance { get; private set; }

    readonly Action onPlayerRevive;
    bool leaving;

    /// <summary>Leave level was chosen: the cover is fading in and the menu loads next.</summary>
    public bool IsLeaving => leaving;

    static GameManager() => Engine.Resetting += static () =>
    {
        Instance = null;
        WeaponObjects = new();
    };

    public GameManager()
    {
        onPlayerRevive = OnPlayerRevive;
    }

    /// <summary>The player's transform; null outside a level.</summary>
    public static Transform? GetPlayerTransform() => Instance?.playerTransform;

    protected override void Awake()
    {
        Instance = this;
        Time.targetFrameRate = TargetFrameRate;
        WeaponObjects = new List<GameObject>();
        FindPlayer();
        ZombieSpawner = GameObject.FindObjectOfType<ZombieSpawner>(true);
        CanvasManager = GameObject.FindObjectOfType<CanvasManager>(true);
        InitalizeHud();
    }

    protected override void Start()
    {
        InGameStatistics.Reset();
        LevelRunCounters.LevelStarted();
        AssetsManager.Instance?.SortLists();
        var canvas = CanvasManager;
        canvas?.buildingModePanel?.SetActive(false);
        BindBuildingMode();
        if (canvas?.endGame is { } endGame)
        {
            endGame.gameObject.SetActive(false);
            endGame.reviveButton?.onClick.AddListener(ReviveButtonOnClick);
            endGame.ExitButton?.onClick.AddListener(LeaveLevelOnClick);
        }
        InitalizePlayer();
        GameEvents.OnStartBuilding.AddListener(this, OnStartBuilding);
        GameEvents.OnEndBuilding.AddListener(this, OnEndBuilding);
        GameEvents.OnGemPickup.Set(this, static amount =>
        {
            InGameStatistics.GemNumber += amount;
            LevelRunCounters.GemCollected(amount);
        });
        GameEvents.OnMonsterDeath.AddListener(this, LevelRunCounters.MonsterDied);
        StartCoroutine(RevealLevel());
    }

    // The title's reveal is decoration and runs on unscaled time: a game paused in its first
    // seconds (the shop opened at once, then build mode) is not left under an opaque cover.
    IEnumerator RevealLevel()
    {
        yield return new WaitForSecondsRealtime(CoverDelay);
        HidePanelOnTime();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The build-mode panel takes the place of the game's panel and controls: nothing of the game is in reach while it shows.</summary>
    public void OnStartBuilding()
    {
        CanvasManager?.buildingModePanel?.SetActive(true);
        CanvasManager?.gameUI?.gameObject.SetActive(false);
        CanvasManager?.gameControls?.SetActive(false);
    }

    public void OnEndBuilding()
    {
        CanvasManager?.buildingModePanel?.SetActive(false);
        CanvasManager?.gameUI?.gameObject.SetActive(true);
        CanvasManager?.gameControls?.SetActive(true);
    }

    public void HidePanelOnTime()
    {
        var cover = CanvasManager?.loadLevelPanel;
        if (cover == null || !cover.activeInHierarchy) return;
        StartCoroutine(HideCover(cover));
    }

    IEnumerator HideCover(GameObject cover)
    {
        var group = Ui.Group(cover.transform);
        group.DOKill();
        group.DOFade(0f, CoverFadeTime).SetUpdate(true);
        yield return new WaitForSecondsRealtime(CoverFadeTime);
        // Leaving may have brought the cover back meanwhile; leave it then.
        if (!leaving) cover.SetActive(false);
    }

    /// <summary>
    /// The player died (the player has already paused the game): the level's results so far are
    /// saved, as a quit from the death panel must not lose them, then revive or exit is offered.
    /// </summary>
    public void PlayerDeath()
    {
        if (SaveSystem.Instance?.Data != null)
        {
            SaveData();
            SaveSystem.SaveNow();
        }
        CanvasManager?.InformationUI?.Clear();
        CanvasManager?.endGame?.SetupUI(Constants.EndGameState.OnPlayerDeath);
    }

    public void ReviveButtonOnClick()
    {
        var ads = GameObject.FindObjectOfType<AdsManager>();
        if (ads == null) return;
        ads.PlayRewardedAdd(Revive);
    }

    void Revive()
    {
        if (IsDestroyed || leaving) return;
        TimeController.SetTime(GameTimeState.Default);
        RevivePlayer();
        CanvasManager?.endGame?.gameObject.SetActive(false);
        CloseShop();
        Invoke(onPlayerRevive, OnReviveDelay);
    }

    public void OnPlayerRevive() => GameEvents.OnPlayerRevive.Invoke();

    public void LeaveLevelOnClick()
    {
        TimeController.SetTime(GameTimeState.Default);
        SoundManager.ButtonSound();
        ObjectPooler.DespawnAll();
        SaveData();
        if (leaving) return;
        SaveSystem.SaveNow(); // the level's results reach the disk before the menu loads
        leaving = true;
        var cover = CanvasManager?.loadLevelPanel;
        if (cover == null)
        {
            SceneManager.LoadScene(MainMenuScene);
            return;
        }
        var group = Ui.Group(cover.transform);
        group.DOKill();
        group.alpha = 0f;
        group.blocksRaycasts = true; // the level is going: nothing under the curtain takes a click
        // A plain curtain: the level's title and "Hold the line." over it read as the level starting again.
        var words = new List<Text>();
        cover.GetComponentsInChildren(words, includeInactive: true);
        foreach (var t in words) t.gameObject.SetActive(false);
        cover.SetActive(true);
        group.DOFade(1f, CoverFadeTime).OnComplete(static () => SceneManager.LoadScene(MainMenuScene));
    }

    /// <summary>
    /// Adds the level's counters to the profile in memory, once: the counters are zeroed, so a
    /// second call adds nothing. Without a profile the player goes to the main menu.
    /// </summary>
    public void SaveData()
    {
        var data = SaveSystem.Instance?.Data;
        if (data == null)
        {
            Log.Warning("No profile to add the level's results to: back to the main menu.");
            leaving = true;
            SceneManager.LoadScene(MainMenuScene);
            return;
        }
        if (data.HighestRound < InGameStatistics.Round) data.HighestRound = InGameStatistics.Round;
        data.KilledZombies += InGameStatistics.KilledZombies;
        data.Points += InGameStatistics.GemNumber;
        InGameStatistics.CountersAdded();
        Log.Info($"Killed Zombies {data.KilledZombies}");
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        SaveData();
        if (paused) WriteProfile();
    }

    protected internal override void OnApplicationQuit()
    {
        SaveData();
        WriteProfile();
    }

    // The save system writes on pause and quit too, but it was created first and so hears of
    // them first: without this write the level's results would miss the file.
    static void WriteProfile() => SaveSystem.SaveNow();
}
