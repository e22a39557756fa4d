using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// What the player's components need from the rest of the level (the registry, the level flow,
/// the HUD, build mode, the level shop), in one place. Each hook goes to the level's registry by
/// default and does nothing when there is no level, so a bare player (tests, the gallery) works.
/// </summary>
public static class LevelLinks
{
    /// <summary>The player's transform (the registry's; by default the object tagged "Player").</summary>
    public static Func<Transform?> PlayerTransform = DefaultPlayerTransform;
    /// <summary>The level flow's reaction to the player's death (shows the end panel).</summary>
    public static Action? PlayerDeath = DefaultPlayerDeath;
    /// <summary>Sets the HUD's health slider directly, without an event.</summary>
    public static Action<float>? SetHealthSlider = DefaultSetHealthSlider;
    /// <summary>Initialises the HUD's weapon slots once the inventory holds its starting weapon.</summary>
    public static Action? InitalizeWeaponSlots = DefaultInitalizeWeaponSlots;
    /// <summary>Demolish button: build mode's Wait(0.05, Destroying) on the player's object.</summary>
    public static Action? StartDestroying = DefaultStartDestroying;
    /// <summary>Exit button: the end-of-game panel in its exit variant.</summary>
    public static Action? ShowExitPanel = DefaultShowExitPanel;
    /// <summary>Shop button: the level shop's own toggle (bound beside the button sound).</summary>
    public static Action? ToggleShop = DefaultToggleShop;

    static LevelLinks() => Engine.Resetting += Reset;

    public static void Reset()
    {
        PlayerTransform = DefaultPlayerTransform;
        PlayerDeath = DefaultPlayerDeath;
        SetHealthSlider = DefaultSetHealthSlider;
        InitalizeWeaponSlots = DefaultInitalizeWeaponSlots;
        StartDestroying = DefaultStartDestroying;
        ShowExitPanel = DefaultShowExitPanel;
        ToggleShop = DefaultToggleShop;
    }

    static Transform? DefaultPlayerTransform() =>
        GameManager.GetPlayerTransform() ?? GameObject.FindWithTag(Constants.PlayerTag)?.transform;

    static void DefaultPlayerDeath() => GameManager.Instance?.PlayerDeath();

    static void DefaultSetHealthSlider(float ratio)
    {
        var slider = GameManager.Instance?.CanvasManager?.playerPanel?.healthSlider;
        if (slider != null) slider.value = ratio;
    }

    static void DefaultInitalizeWeaponSlots() => GameManager.Instance?.CanvasManager?.playerPanel?.weaponSlots?.Initalize();

    static void DefaultStartDestroying()
    {
        var building = GameManager.GetPlayerTransform()?.gameObject.GetComponent<BuildingSystem>();
        if (building != null && building.isActiveAndEnabled)
            building.StartCoroutine(building.Wait(AndroidUI.DestroyWaitTime, Constants.BuildingState.Destroying));
    }

    static void DefaultShowExitPanel() => GameManager.Instance?.CanvasManager?.endGame?.SetupUI(Constants.EndGameState.OnExitButtonClick);

    static void DefaultToggleShop() => Shop.Instance?.ToggleVisibility();

    /// <summary>The player component, through <see cref="PlayerTransform"/>; null when there is none.</summary>
    public static Player? FindPlayer()
    {
        var t = PlayerTransform();
        return t == null || t.IsDestroyed ? null : t.gameObject.GetComponent<Player>();
    }
}
