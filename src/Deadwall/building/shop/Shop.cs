using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The level shop's panel: opening it pauses the game, closing it lets time run again. The Shop action
/// (Tab, B, Select) toggles it, Cancel (Esc, pad B) closes it.
/// </summary>
public class Shop : Behaviour
{
    public CanvasGroup? canvasGroup;

    public static Shop? Instance { get; private set; }

    /// <summary>Raised after the panel opens or closes (the view refreshes its cash line).</summary>
    public Action<bool>? OnVisibilityChanged { get; set; }

    public bool IsOpen => canvasGroup != null && canvasGroup.alpha == 1f;

    static Shop() => Engine.Resetting += static () => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        // A panel authored visible starts the level closed, with normal time.
        ToggleVisibility();
    }

    // Escape and the pad's B close the open shop through its X, a back button (the panel is a ModalPanel).
    protected override void Update()
    {
        // The key opens the shop only while the game runs: not over build mode, the end panel or a sponsor break.
        if (Actions.Pressed(InputAction.Shop) && (IsOpen || TimeController.GetTimeState() == GameTimeState.Default && Time.timeScale > 0f))
        {
            SoundManager.ButtonSound();
            ToggleVisibility();
        }
    }

    public void ToggleVisibility()
    {
        if (canvasGroup == null) return;
        if (canvasGroup.alpha != 1f)
        {
            SetVisible(true);
            TimeController.SetTime(GameTimeState.Paused);
        }
        else
        {
            SetVisible(false);
            TimeController.SetTime(GameTimeState.Default);
        }
    }

    /// <summary>Closes the panel without touching the time state (a revive sets its own).</summary>
    public void TurnOffVisibility() => SetVisible(false);

    void SetVisible(bool open)
    {
        canvasGroup!.alpha = open ? 1f : 0f;
        canvasGroup.interactable = open;
        canvasGroup.blocksRaycasts = open;
        OnVisibilityChanged?.Invoke(open);
    }

    /// <summary>Weapon offers pushed out of the slots become equippable again.</summary>
    public static void TakeOffWeapons()
    {
        var inventory = LevelLinks.FindPlayer()?.Inventory;
        var secondary = inventory?.GetSecondaryWeapon()?.Statistics;
        if (secondary == null) return;
        var main = inventory!.GetMainWeapon()?.Statistics;
        foreach (var go in GameManager.WeaponObjects)
        {
            if (!EngineObject.Alive(go)) continue;
            var offer = go.GetComponent<WeaponInShop>();
            if (offer == null || !offer.IsBought) continue;
            var weapon = offer.GetWeapon();
            if (weapon != main && weapon != secondary) offer.TakeOffWeapon();
        }
    }
}
