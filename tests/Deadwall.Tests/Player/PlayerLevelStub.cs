/*
 * Stands in for the level when the player is tested alone: Provide registers an instance as the
 * IPlayerLevel service, and its members only count calls or keep the last value.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Player;

/// <summary>A level for a player tested on its own: records what the player asks of it.</summary>
public sealed class PlayerLevelStub : IPlayerLevel
{
    public Deadwall.Player? Player { get; set; }
    /// <summary>
    /// Null until SetHealthSlider is first called, which tells no call apart from a ratio of 0.
    /// </summary>
    public float? slider;
    public int deaths, weaponSlotInits, destroys, exitPanels, shopToggles;
    public void PlayerDied() => deaths++;
    public void SetHealthSlider(float ratio) => slider = ratio;
    public void InitalizeWeaponSlots() => weaponSlotInits++;
    public void StartDestroying() => destroys++;
    public void ShowExitPanel() => exitPanels++;
    public void ToggleShop() => shopToggles++;

    public static PlayerLevelStub Provide(Deadwall.Player? player = null)
    {
        var level = new PlayerLevelStub { Player = player };
        Services.Provide<IPlayerLevel>(level);
        return level;
    }
}
