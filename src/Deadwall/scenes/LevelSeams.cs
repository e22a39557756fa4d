using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The level's side of the rooms' seams, built by <see cref="LevelScene"/> from the objects it
/// has just made. It holds them directly: during the build none of them has woken, so no
/// <c>Instance</c> is set yet, and reading one there is how a link silently goes missing.
/// </summary>
sealed class LevelSeams(GameManager gameManager, Player player, CanvasManager canvas, BuildingSystem building, Shop shop)
    : IPlayerLevel, IZombieLevel
{
    public Player? Player => EngineObject.Alive(player) ? player : null;

    public void PlayerDied() => gameManager.PlayerDeath();

    public void SetHealthSlider(float ratio)
    {
        var slider = canvas.playerPanel?.healthSlider;
        if (slider != null) slider.value = ratio;
    }

    public void InitalizeWeaponSlots() => canvas.playerPanel?.weaponSlots?.Initalize();

    public void StartDestroying() => building.SetBuildingState(Constants.BuildingState.Destroying);

    public void ShowExitPanel() => canvas.endGame?.SetupUI(Constants.EndGameState.OnExitButtonClick);

    public void ToggleShop() => shop.ToggleVisibility();

    Transform? IZombieLevel.Player => EngineObject.Alive(player) ? player.transform : null;

    public float CashMultiplier => player.Statistics?.CashMultiplier ?? 1f;

    public void DropGem(Vector2 at) => Gem.Create(at);
}
