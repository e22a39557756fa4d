using Deadwall.Platform;

namespace Deadwall;

// The level flow's links to the player, build mode and the level shop.
public sealed partial class GameManager
{
    void FindPlayer()
    {
        playerTransform = GameObject.FindWithTag(Constants.PlayerTag)?.transform;
    }

    void InitalizeHud() => CanvasManager?.playerPanel?.InitalizeRounds(ZombieSpawner);

    void BindBuildingMode()
    {
        CanvasManager?.ExitBuildingModeButton?.onClick.AddListener(() =>
        {
            TimeController.SetTime(GameTimeState.Default);
            OnEndBuilding();
        });
    }

    void InitalizePlayer() { }

    void RevivePlayer() { }

    void CloseShop() { }
}
