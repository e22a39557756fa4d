using System.Collections;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Runs the main menu: wires its buttons, runs the profile's start-up, builds the windows,
/// keeps exactly one window shown, offers the daily and the free-gems rewards and starts a
/// level behind a fade.
/// </summary>
public class MenuManager : Behaviour
{
    public const int FreeGemsAmount = 200;
    public const float FadeSeconds = 1f;
    public const string QuitQuestion = "Quit Deadwall?";

    public static MenuManager? Instance { get; private set; }

    public SaveSystem saveSystem = null!;
    public UpgradesUI upgradesUI = null!;
    public MenuShop menuShop = null!;
    public Button _freeGemsButton = null!;
    public Text pointsText = null!;
    /// <summary>The full-screen fade overlay; its group's alpha is the transparency.</summary>
    public CanvasGroup panel = null!;
    public UIWindow mainMenu = null!;
    public Button startButton = null!, backButton = null!;
    public UIWindow levelSelection = null!;
    public Button storageLevelButton = null!, houseLevelButton = null!;
    public Button upgradesButton = null!;
    public UIWindow upgrades = null!;
    public Button shopButton = null!;
    public UIWindow shopGameObject = null!;
    public Button _inventoryButton = null!;
    public UIWindow _inventoryObject = null!;
    public int _minDailyGemAmount = 40;
    public int _maxDailyGemAmount = 100;
    public GameObject _dailyRewardWindow = null!;
    public Text _dailyRewardText = null!;
    public Button _dailyDoubleButton = null!, _dailyNormalButton = null!;
    /// <summary>Quits at once; Escape on the main screen asks first (<see cref="_quitWindow"/>).</summary>
    public Button _quitButton = null!;
    public GameObject _quitWindow = null!;
    public Button _quitStayButton = null!, _quitConfirmButton = null!;

    /// <summary>
    /// EnableWindow empties the list before adding, so it holds one window in normal use. The daily
    /// reward pop-up is not listed.
    /// </summary>
    readonly List<UIWindow> _activeWindows = new();
    public IReadOnlyList<UIWindow> ActiveWindows => _activeWindows;

    /// <summary>The amount the daily window offers while it is open.</summary>
    public int DailyAmount { get; private set; }

    /// <summary>The scene a level load is under way to, or null.</summary>
    public string? LoadingLevel { get; private set; }

    /// <summary>
    /// Starts at a value no ordinary total has, so the first Update with data writes the label even
    /// when the profile holds 0 points.
    /// </summary>
    int shownPoints = int.MinValue;

    static MenuManager()
    {
        // Static state outlives the scene's objects, so the instance is cleared when the engine
        // resets.
        Engine.Resetting += static () => Instance = null;
    }

    protected override void Awake()
    {
        // Set before Start, because the save system's start-up there may offer the daily reward.
        // The callback looks up Instance when it is called, so it does nothing once the menu is
        // gone.
        Instance = this;
        // The save system's daily check offers the reward through the registered menu.
        SaveSystem.OnDailyRewardOffered = static () => Instance?.ClaimDailyReward();
    }

    protected override void OnDestroy()
    {
        // The check keeps a menu that is going away from clearing the registration of a newer one.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        _activeWindows.Add(mainMenu);

        _freeGemsButton.onClick.AddListener(FreeGemsButtonOnClick);
        startButton.onClick.AddListener(StartButtonOnClick);
        storageLevelButton.onClick.AddListener(() => LoadLevel(GameScenes.Level01));
        houseLevelButton.onClick.AddListener(() => LoadLevel(GameScenes.Level02));
        upgradesButton.onClick.AddListener(UpgradesButtonOnClick);
        backButton.onClick.AddListener(BackButtonOnClick);
        shopButton.onClick.AddListener(ShopButtonOnClick);
        _inventoryButton.onClick.AddListener(InventoryButtonOnClick);
        _quitButton.onClick.AddListener(Quit);
        _quitConfirmButton.onClick.AddListener(Quit);
        _quitStayButton.onClick.AddListener(() => _quitWindow.SetActive(false));

        InitalizeMenu();
        saveSystem.RunStartupSequence();

        upgradesUI.Initalize();
        menuShop.Initalize();
        _inventoryObject.GetComponent<InventoryUI>()!.Initialize();

        panel.gameObject.SetActive(true);
        panel.alpha = 1f;
        panel.DOFade(0f, FadeSeconds).OnComplete(() => panel.gameObject.SetActive(false));
        if (mainMenu.firstSelected != null) EventSystem.firstSelectedGameObject = mainMenu.firstSelected;
    }

    protected override void Update()
    {
        // Escape with nothing to go back from: the player wants out, so ask.
        if (EventSystem.cancelUnused && LoadingLevel == null && !panel.gameObject.activeSelf && mainMenu.IsActive) AskToQuit();
        var data = SaveSystem.Instance?.Data;
        if (data == null || data.Points == shownPoints) return;
        shownPoints = data.Points;
        pointsText.text = shownPoints.ToString();
    }

    // ---- windows ----

    public void EnableWindow(UIWindow window)
    {
        while (_activeWindows.Count > 0) DisableWindow(_activeWindows[0]);
        // The loop above has closed whatever was listed, including this window if it was open, so
        // reopening a window disables and enables it again.
        if (!_activeWindows.Contains(window))
        {
            _activeWindows.Add(window);
            window.EnableObject();
        }
    }

    public void DisableWindow(UIWindow window)
    {
        // Remove returns false for a window that is not listed, so DisableObject runs only on one
        // that was being shown.
        if (_activeWindows.Remove(window)) window.DisableObject();
    }

    public void StartButtonOnClick() => Open(levelSelection);
    public void UpgradesButtonOnClick() => Open(upgrades);
    public void ShopButtonOnClick() => Open(shopGameObject);
    public void InventoryButtonOnClick() => Open(_inventoryObject);

    public void BackButtonOnClick()
    {
        EnableWindow(mainMenu);
        backButton.gameObject.SetActive(false);
        // Back where the player left: the button that opened the window, not PLAY again.
        if (_openedFrom != null && !_openedFrom.IsDestroyed && _openedFrom.activeInHierarchy) EventSystem.Focus(_openedFrom);
        _openedFrom = null;
    }

    GameObject? _openedFrom;

    void Open(UIWindow window)
    {
        var from = EventSystem.currentSelectedGameObject;
        if (mainMenu.IsActive) _openedFrom = from != null && from.transform.IsChildOf(mainMenu.transform) ? from : null;
        EnableWindow(window);
        backButton.gameObject.SetActive(true);
    }

    // ---- quitting ----

    /// <summary>Opens the quit question over the menu.</summary>
    public void AskToQuit() => _quitWindow.SetActive(true);

    /// <summary>Ends the run; the save system writes the profile on the way out.</summary>
    public void Quit()
    {
        Log.Info("Quit from the main menu.");
        Engine.RequestQuit();
    }

    // ---- rewards ----

    /// <summary>Adds gems to the live profile and saves it (the daily reward, free gems).</summary>
    public void AddGems(int amount)
    {
        SaveSystem.Instance!.Data.Points += amount;
        SaveSystem.SaveSoon();
    }

    /// <summary>
    /// The gems are added in the callback passed to the ad call, not on the click. Without an
    /// AdsManager in the scene the click has no effect.
    /// </summary>
    void FreeGemsButtonOnClick() =>
        GameObject.FindObjectOfType<AdsManager>()?.PlayRewardedAdd(() => AddGems(FreeGemsAmount));

    /// <summary>Opens the daily reward window with a freshly rolled amount.</summary>
    public void ClaimDailyReward()
    {
        _dailyRewardWindow.SetActive(true);
        int amount = Rng.Range(_minDailyGemAmount, _maxDailyGemAmount);
        DailyAmount = amount;
        _dailyRewardText.text = amount.ToString();
        // Each answer pays only while its window is open, so the reward is granted once however it closes.
        _dailyNormalButton.onClick.AddListener(() =>
        {
            if (!_dailyRewardWindow.activeSelf) return;
            AddGems(amount);
            _dailyRewardWindow.SetActive(false);
        });
        _dailyDoubleButton.onClick.AddListener(() =>
        {
            if (!_dailyRewardWindow.activeSelf) return;
            GameObject.FindObjectOfType<AdsManager>()?.PlayRewardedAdd(() => AddGems(amount * 2));
            _dailyRewardWindow.SetActive(false);
        });
    }

    // ---- levels ----

    /// <summary>Fades out, waits a second, drops the menu's upgrade listeners and loads the level.</summary>
    public void LoadLevel(string levelName)
    {
        if (LoadingLevel != null) return; // one fade, one load
        // Nothing in the class sets this back to null, so one menu starts one load and later
        // clicks are ignored.
        LoadingLevel = levelName;
        // Made transparent before it is switched on, so that the fade begins from the visible
        // menu.
        panel.alpha = 0f;
        panel.gameObject.SetActive(true);
        panel.DOFade(1f, FadeSeconds).OnComplete(() => StartCoroutine(LoadAfterFade(levelName)));
    }

    IEnumerator LoadAfterFade(string levelName)
    {
        // Adds a second to the fade, so the scene changes about two seconds after the click.
        yield return new WaitForSeconds(1f);
        var live = SaveSystem.Instance?.Data?.Upgrades;
        // Assigning null drops all subscribers at once, not just one. It happens before the load
        // so that the profile's upgrades no longer call into the menu being left.
        if (live != null) live.OnUpgradeUnlocked = null;
        SceneManager.LoadScene(levelName);
    }

    /// <summary>Hides the fade overlay.</summary>
    public void InitalizeMenu() => panel.gameObject.SetActive(false);
}
