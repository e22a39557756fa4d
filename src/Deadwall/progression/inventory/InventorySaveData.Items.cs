/*
 * Reduces live slots and worn wrappers to id-and-amount pairs, and resolves stored ids through the
 * catalogue to sum the worn bonuses. Each save builds a fresh list and replaces the stored one
 * whole, so nothing from an earlier save is merged in.
 */
using Deadwall.Platform;

namespace Deadwall;

// Conversions between the stored pairs and the live inventory and equipment.
public partial class InventorySaveData
{
    public void SaveInventory(MenuInventory inventory)
    {
        var list = new List<ItemSaveData>();
        var slots = inventory.SlotList;
        for (int i = 0; i < slots.Count; i++)
        {
            var wrapper = slots[i]?.ItemWrapper;
            // Skipping empty slots means positions are not stored: stacks in slots 0 and 5 become
            // entries 0 and 1.
            if (wrapper?.Item == null) continue;
            list.Add(new ItemSaveData(wrapper.Item.ID, wrapper.Amount));
        }
        ItemsData = list;
        Log.Info("Saved Inventory!");
    }

    public void SaveEquipment(List<ItemWrapper> equipedItems)
    {
        var list = new List<ItemSaveData>();
        for (int i = 0; i < equipedItems.Count; i++)
        {
            var wrapper = equipedItems[i];
            if (wrapper?.Item == null) continue;
            list.Add(new ItemSaveData(wrapper.Item.ID, wrapper.Amount));
        }
        EquipedItemsData = list;
        Log.Info("Saved Equipment!");
    }

    /// <summary>The summed bonuses of the worn items; each entry counts once whatever its amount.</summary>
    public ItemStatistics GetEquipmentStatistics()
    {
        var stats = new ItemStatistics();
        if (EquipedItemsData == null) return stats;
        var catalogue = AssetsManager.Instance ?? throw new InvalidOperationException("Equipment bonuses need the scene's catalogue (AssetsManager).");
        foreach (var entry in EquipedItemsData)
        {
            if (entry == null) continue;
            // The type pattern also rejects null, so an id that yields no equipable item adds no
            // bonus.
            if (catalogue.GetItem(entry.ID) is EquipableItem item) stats.AddStats(item);
        }
        return stats;
    }
}
