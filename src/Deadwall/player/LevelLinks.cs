using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// What the player's components (and the controls and shop that act on the player) need from
/// the level: the registry's player, the level flow, the HUD, build mode and the level shop. The
/// level's composition provides it (<see cref="Services"/>) from the objects it built.
/// </summary>
public interface IPlayerLevel
{
    /// <summary>The level's player.</summary>
    Player? Player { get; }
    /// <summary>The level flow's reaction to the player's death (shows the end panel).</summary>
    void PlayerDied();
    /// <summary>Sets the HUD's health bar directly, without an event.</summary>
    void SetHealthSlider(float ratio);
    /// <summary>Initialises the HUD's weapon slots once the inventory holds its starting weapon.</summary>
    void InitalizeWeaponSlots();
    /// <summary>Demolish button: build mode's demolition on the player's object.</summary>
    void StartDestroying();
    /// <summary>Exit button: the end-of-game panel in its exit variant.</summary>
    void ShowExitPanel();
    /// <summary>Shop button: the level shop's own toggle (bound beside the button sound).</summary>
    void ToggleShop();
}

/// <summary>
/// The player room's one ask for its level. Without a level (a bare player in a test, the
/// gallery) every hook does nothing and the player is the object tagged "Player".
/// </summary>
public static class LevelLinks
{
    /// <summary>The scene's level, or a level that does nothing when the scene has none.</summary>
    public static IPlayerLevel Level => Services.Get<IPlayerLevel>() ?? NoLevel.Instance;

    /// <summary>The player's transform; null when there is none.</summary>
    public static Transform? PlayerTransform()
    {
        var p = Level.Player;
        if (EngineObject.Alive(p)) return p!.transform;
        return GameObject.FindWithTag(Constants.PlayerTag)?.transform;
    }

    /// <summary>The player component; null when there is none.</summary>
    public static Player? FindPlayer()
    {
        var p = Level.Player;
        if (EngineObject.Alive(p)) return p;
        var t = GameObject.FindWithTag(Constants.PlayerTag);
        return t == null ? null : t.GetComponent<Player>();
    }

    sealed class NoLevel : IPlayerLevel
    {
        public static readonly NoLevel Instance = new();
        public Player? Player => null;
        public void PlayerDied() { }
        public void SetHealthSlider(float ratio) { }
        public void InitalizeWeaponSlots() { }
        public void StartDestroying() { }
        public void ShowExitPanel() { }
        public void ToggleShop() { }
    }
}
