/*
 * Gathers the literals and small enumerations that level code shares, so that tags, price suffix
 * and colours are spelled in one place. It holds no state; its one method maps an item rarity to
 * one of the colour strings.
 */
namespace Deadwall;

/// <summary>Tags, a few shared numbers, the rarity colours and the small enumerations of the level.</summary>
public static class Constants
{
    /// <summary>
    /// Tags are matched as text, so each string has to equal the tag set on the scene objects.
    /// </summary>
    public const string ZombieTag = "Zombie";
    public const string PlayerTag = "Player";
    public const string TowerTag = "Tower";
    public const string WallTag = "Wall";
    public const string PlayerWallTag = "PlayerWall";

    /// <summary>
    /// Written after the amount; the weapon card puts a space between, as in "50 $".
    /// </summary>
    public const string CashSuffix = "$";
    public const int HeadshotDamageMultiplayer = 2;
    public const int DamageTextLayer = 9999;
    public const int CashTextLayer = 10000;

    public const string CommonColorHex = "#A6A6A6";
    public const string UncommonColorHex = "#B2ECAA";
    public const string EpicColorHex = "#DE59CE";
    public const string LegendaryColorHex = "#DB8539";

    public enum ShopCategoryType
    {
        Weapons = 0,
        Towers = 1,
        Upgrades = 2,
        Walls = 3,
    }

    public enum BuildingState
    {
        Building = 0,
        NotActive = 1,
        Destroying = 2,
    }

    public enum PointerState
    {
        ActionAvilable = 0,
        ActionNotAvilable = 1,
    }

    public enum BuildingType
    {
        Tower = 0,
        Wall = 1,
    }

    /// <summary>
    /// UpgradeInShop.OnBuy switches on these; a new member without a case there would be sold with
    /// no effect on the player.
    /// </summary>
    public enum UpgradeType
    {
        HealthBoost = 0,
        MovementSpeedBoost = 1,
        ReloadTimeBoost = 2,
        DamageBoost = 3,
        AdditionalDamage = 4,
    }

    public enum EndGameState
    {
        OnPlayerDeath = 0,
        OnExitButtonClick = 1,
    }

    /// <summary>The rich-text colour of a rarity; null for a value that is no rarity.</summary>
    public static string? GetRarirtyColor(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Common => CommonColorHex,
        ItemRarity.Uncommon => UncommonColorHex,
        ItemRarity.Epic => EpicColorHex,
        ItemRarity.Legendary => LegendaryColorHex,
        _ => null,
    };
}
