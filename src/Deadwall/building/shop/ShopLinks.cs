using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// How the shop reaches the wallet, the weapon inventory and the player's statistics. The level scene fills these when it composes the level; an empty link refuses
/// (no cash) or does nothing.
/// </summary>
public static class ShopLinks
{
    public static Func<int, bool>? HasEnoughMoney { get; set; }
    public static Action<int>? RemoveMoney { get; set; }

    public static Action<WeaponStatistics>? AddWeapon { get; set; }
    public static Action<WeaponStatistics, int>? UpgradeWeapon { get; set; }
    public static Action<WeaponStatistics>? AddAmmo { get; set; }
    public static Action<WeaponStatistics>? EquipWeapon { get; set; }
    public static Func<WeaponStatistics?>? MainWeapon { get; set; }
    public static Func<WeaponStatistics?>? SecondaryWeapon { get; set; }

    /// <summary>The player's statistics that in-level upgrades change.</summary>
    public static Action<int>? AddBonusHealth { get; set; }
    public static Action<float>? SetMovementSpeed { get; set; }
    public static Action<float>? SetReloadTime { get; set; }
    public static Action<float>? SetDamageMultiplayer { get; set; }
    public static Action<float>? SetAdditionalDamage { get; set; }

    static ShopLinks() => Engine.Resetting += Clear;

    public static void Clear()
    {
        HasEnoughMoney = null;
        RemoveMoney = null;
        AddWeapon = null;
        UpgradeWeapon = null;
        AddAmmo = null;
        EquipWeapon = null;
        MainWeapon = null;
        SecondaryWeapon = null;
        AddBonusHealth = null;
        SetMovementSpeed = null;
        SetReloadTime = null;
        SetDamageMultiplayer = null;
        SetAdditionalDamage = null;
    }
}
