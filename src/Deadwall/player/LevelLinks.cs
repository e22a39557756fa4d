using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// What the player's components need from the rest of the level (the registry, the level flow,
/// the HUD, build mode, the level shop), as hooks that the level scene fills. Each hook has a
/// harmless default, so a bare player (tests, the gallery) still works.
/// </summary>
public static class LevelLinks
{
    /// <summary>The player's transform (the registry's; by default the object tagged "Player").</summary>
    public static Func<Transform?> PlayerTransform = DefaultPlayerTransform;
    /// <summary>The level flow's reaction to the player's death (shows the end panel).</summary>
    public static Action? PlayerDeath;
    /// <summary>Sets the HUD's health slider directly, without an event.</summary>
    public static Action<float>? SetHealthSlider;
    /// <summary>Initialises the HUD's weapon slots once the inventory holds its starting weapon.</summary>
    public static Action? InitalizeWeaponSlots;
    /// <summary>Demolish button: build mode's Wait(0.05, Destroying) on the player's object.</summary>
    public static Action? StartDestroying;
    /// <summary>Exit button: the end-of-game panel in its exit variant.</summary>
    public static Action? ShowExitPanel;
    /// <summary>Shop button: the level shop's own toggle (bound beside the button sound).</summary>
    public static Action? ToggleShop;
    /// <summary>Build key (B): opens build mode, when the build room offers it.</summary>
    public static Action? OpenBuildMode;

    static LevelLinks() => Engine.Resetting += Reset;

    public static void Reset()
    {
        PlayerTransform = DefaultPlayerTransform;
        PlayerDeath = null;
        SetHealthSlider = null;
        InitalizeWeaponSlots = null;
        StartDestroying = null;
        ShowExitPanel = null;
        ToggleShop = null;
        OpenBuildMode = null;
    }

    static Transform? DefaultPlayerTransform() => GameObject.FindWithTag(Constants.PlayerTag)?.transform;

    /// <summary>The player component, through <see cref="PlayerTransform"/>; null when there is none.</summary>
    public static Player? FindPlayer()
    {
        var t = PlayerTransform();
        return t == null || t.IsDestroyed ? null : t.gameObject.GetComponent<Player>();
    }
}
