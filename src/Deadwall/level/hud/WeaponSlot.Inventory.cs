/*
 * Redraws a weapon slot from the player's inventory. NewUpdate runs on each item change, sets the
 * slot's brightness, then passes the slot's own weapon to UpdateSlot for the icon and ammunition
 * text.
 */
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

// The slot's reading of the player's weapon inventory.
public sealed partial class WeaponSlot
{
    public void NewUpdate()
    {
        var inventory = GameManager.GetPlayer()?.Inventory;
        if (inventory == null) return;
        // Must come before the weapon is read: a missing secondary weapon then overrides this
        // brightness and hides the slot, while a missing main weapon leaves the old icon and text.
        UpdateSelectionVisibility(inventory);
        if (type == WeaponSlotType.Main) UpdateSlot(inventory.GetMainWeapon());
        else if (inventory.GetSecondaryWeapon() is { } secondary) UpdateSlot(secondary);
        else SetAlpha(invisibleAlpha);
    }

    void UpdateSelectionVisibility(Inventory inventory) =>
        SetAlpha(inventory.CurrentWeapon == type ? selectedAlpha : inventory.PendingWeapon == type ? pendingAlpha : notSelectedAlpha);

    // Every shot changes the count: format "magazine/reserve" into a reused buffer, not a new string.
    readonly char[] ammunitionChars = new char[24];

    /// <summary>
    /// The span normally views the shared buffer, so the next call overwrites it. Counts 7 and 90
    /// put the slash at index 1 and return the first four characters, "7/90".
    /// </summary>
    ReadOnlySpan<char> AmmunitionChars(PlayerWeapon weapon)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        var buf = ammunitionChars.AsSpan();
        if (!weapon.AmmunitionInMagazine.TryFormat(buf, out int n, default, culture)) return weapon.GetAmmunition();
        if (n >= buf.Length) return weapon.GetAmmunition();
        buf[n++] = '/';
        if (!weapon.Ammunition.TryFormat(buf[n..], out int m, default, culture)) return weapon.GetAmmunition();
        return buf[..(n + m)];
    }

    public void UpdateSlot(PlayerWeapon? weapon)
    {
        if (weapon == null) return;
        if (weaponImage != null)
        {
            var icon = weapon.Statistics.Icon;
            weaponImage.sprite = icon.Name != null && GameArt.TryGet(icon.Name, out var sprite) ? sprite : null;
        }
        if (ammunitionText != null) ammunitionText.SetText(AmmunitionChars(weapon));
    }
}
