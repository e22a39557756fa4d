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
        UpdateSelectionVisibility(inventory);
        if (type == WeaponSlotType.Main) UpdateSlot(inventory.GetMainWeapon());
        else if (inventory.GetSecondaryWeapon() is { } secondary) UpdateSlot(secondary);
        else SetAlpha(invisibleAlpha);
    }

    void UpdateSelectionVisibility(Inventory inventory) =>
        SetAlpha(inventory.CurrentWeapon == type ? selectedAlpha : notSelectedAlpha);

    public void UpdateSlot(PlayerWeapon? weapon)
    {
        if (weapon == null) return;
        if (weaponImage != null)
        {
            var icon = weapon.Statistics.Icon;
            weaponImage.sprite = icon.Name != null && GameArt.TryGet(icon.Name, out var sprite) ? sprite : null;
        }
        if (ammunitionText != null) ammunitionText.text = weapon.GetAmmunition();
    }
}
