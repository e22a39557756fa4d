/*
 * Finds the player once when the level is created and keeps the link usable afterwards. FindPlayer
 * fills player and playerTransform, which the HUD, build mode and revive steps then depend on, so
 * it has to run before them. Missing objects are tolerated: each step skips what it cannot reach.
 */
using Deadwall.Platform;

namespace Deadwall;

// The level flow's links to the player, build mode and the level shop.
public sealed partial class GameManager
{
    public Player? player;
    BuildingSystem? buildingSystem;

    public Player? Player => GetPlayer();

    /// <summary>The player; looked up again on the player's transform when the stored one is gone.</summary>
    public static Player? GetPlayer()
    {
        var gm = Instance;
        if (gm == null) return null;
        // A destroyed object can still be referenced, so a null test alone is not enough here. The
        // result is stored even when null, and the next call then searches again.
        if (!EngineObject.Alive(gm.player))
            gm.player = gm.playerTransform != null && !gm.playerTransform.IsDestroyed ? gm.playerTransform.gameObject.GetComponent<Player>() : null;
        return gm.player;
    }

    void FindPlayer()
    {
        player = GameObject.FindObjectOfType<Player>(true);
        // Without a Player component, the tagged object still supplies a transform.
        playerTransform = player?.transform ?? GameObject.FindWithTag(Constants.PlayerTag)?.transform;
    }

    void InitalizeHud()
    {
        var panel = CanvasManager?.playerPanel;
        if (panel == null) return;
        // The full setup needs both player and spawner; otherwise only the round display is set
        // up.
        if (player != null && ZombieSpawner != null) panel.Initalize(player, ZombieSpawner);
        else panel.InitalizeRounds(ZombieSpawner);
    }

    void BindBuildingMode()
    {
        buildingSystem = playerTransform?.gameObject.GetComponent<BuildingSystem>();
        var canvas = CanvasManager;
        if (canvas == null) return;
        canvas.ExitBuildingModeButton?.onClick.AddListener(ExitBuildingMode);
        canvas.ResetBuildingModeButton?.onClick.AddListener(() => buildingSystem?.TryReset());
        canvas.AcceptBuildingModeButton?.onClick.AddListener(() => buildingSystem?.TryBuild());
    }

    void ExitBuildingMode()
    {
        TimeController.SetTime(GameTimeState.Default);
        buildingSystem?.SetBuildingState(Constants.BuildingState.NotActive);
        // Called directly, so the normal panels return even without a build system.
        OnEndBuilding();
    }

    void InitalizePlayer() => GetPlayer()?.Initalize();

    void RevivePlayer()
    {
        var p = GetPlayer();
        if (p == null) return;
        p.TogglePlayer(true);
        p.AddInvisibleTime(ReviveInvisibleTime);
        p.RestoreHealth();
    }

    static void CloseShop() => Shop.Instance?.TurnOffVisibility();
}
