/*
 * Tests the menu's slot-based inventory, the way it is saved, and the bonuses computed from saved
 * equipment. MenuInventoryTests adds and removes wrappers and checks slot contents, growth and
 * change events, then passes the inventory to InventorySaveData. EquipmentStatisticsTests goes the
 * other way: it starts from saved ids and resolves them against a catalogue, which must be added
 * before the statistics are requested.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Progression;

public class MenuInventoryTests
{
    public MenuInventoryTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    static BaseItemData Item(int id, string name = "") =>
        DataAsset.FromJson<BaseItemData>($$"""{ "_id": {{id}}, "_itemName": "{{name}}" }""");

    /// <summary>
    /// Reduces slots to id and amount, so that tests can compare values; an empty slot has a null
    /// id.
    /// </summary>
    static (int? id, int amount)[] Slots(MenuInventory inv) => inv.SlotList.Select(s => (s.ItemWrapper.Item?.ID, s.Amount)).ToArray();

    [Fact]
    public void Stacks_by_id_and_reuses_the_first_empty_slot()
    {
        var inv = new MenuInventory();
        Assert.Equal(20, inv.SlotList.Count);
        Assert.All(inv.SlotList, s => Assert.True(s.IsEmpty));

        inv.AddItem(new ItemWrapper(Item(7), 3));
        inv.AddItem(new ItemWrapper(Item(9)));
        // Stacking compares ids, not objects or names, so this joins the first slot: 3 + 2 = 5.
        inv.AddItem(new ItemWrapper(Item(7, "another record, same id"), 2));
        Assert.Equal((7, 5), Slots(inv)[0]);
        Assert.Equal((9, 1), Slots(inv)[1]);

        inv.RemoveItem(new ItemWrapper(Item(7), 5));
        Assert.True(inv.SlotList[0].IsEmpty);
        inv.AddItem(new ItemWrapper(Item(11)));
        Assert.Equal((11, 1), Slots(inv)[0]);       // into the freed slot, not at the end
        Assert.Equal(20, inv.SlotList.Count);
    }

    [Fact]
    public void Grows_past_twenty_slots_when_full()
    {
        var inv = new MenuInventory();
        for (int id = 1; id <= 20; id++) inv.AddItem(new ItemWrapper(Item(id)));
        // Ids 1 to 20 fill the initial slots; with none empty and no matching stack, a slot is
        // appended at index 20.
        inv.AddItem(new ItemWrapper(Item(21), 4));
        Assert.Equal(21, inv.SlotList.Count);
        Assert.Equal((21, 4), Slots(inv)[20]);
    }

    [Fact]
    public void Removing_more_than_a_stack_or_an_item_not_held_never_goes_negative()
    {
        var inv = new MenuInventory();
        inv.AddItem(new ItemWrapper(Item(1), 2));
        // Taking 5 from a stack of 2 empties the slot and stops at 0, not -3.
        inv.RemoveItem(new ItemWrapper(Item(1), 5));
        Assert.True(inv.SlotList[0].IsEmpty);
        Assert.Equal(0, inv.SlotList[0].Amount);

        // Id 1 goes back into the emptied first slot, so these twenty ids fill the list exactly.
        // Removing an unknown id then finds neither a stack nor an empty slot.
        for (int id = 1; id <= 20; id++) inv.AddItem(new ItemWrapper(Item(id)));
        inv.RemoveItem(new ItemWrapper(Item(99)));  // lands on a new empty slot that stays empty
        Assert.Equal(21, inv.SlotList.Count);
        Assert.True(inv.SlotList[20].IsEmpty);
    }

    [Fact]
    public void Wrappers_are_values_and_every_single_change_is_announced()
    {
        var inv = new MenuInventory();
        int changes = 0;
        inv.OnInventoryChanged += () => changes++;
        var loot = new List<ItemWrapper> { new(Item(1), 2), new(Item(2)), new(Item(1), 3) };

        // Adding a list announces each wrapper separately: three additions and the removal below
        // make four events.
        inv.AddItem(loot);
        inv.RemoveItem(new ItemWrapper(Item(2)));

        Assert.Equal(4, changes);
        Assert.Equal(2, loot[0].Amount);                        // the handed-in wrapper is untouched
        // The slot must own its wrapper. If it shared loot[0], stacking the third entry would
        // change the caller's amount from 2 to 5.
        Assert.NotSame(loot[0], inv.SlotList[0].ItemWrapper);
        Assert.Equal(5, inv.SlotList[0].Amount);
    }

    [Fact]
    public void Saving_keeps_only_held_items_in_order_and_replaces_the_lists()
    {
        var inv = new MenuInventory();
        inv.AddItem(new ItemWrapper(Item(4), 2));
        inv.AddItem(new ItemWrapper(Item(5)));
        inv.AddItem(new ItemWrapper(Item(6), 7));
        // Leaves a gap between two held stacks, which saving must skip while keeping the order 4,
        // 6.
        inv.RemoveItem(new ItemWrapper(Item(5)));
        var data = new InventorySaveData();

        data.SaveInventory(inv);
        // Kept to show that the second save builds a new list instead of refilling or appending to
        // this one.
        var first = data.ItemsData;
        data.SaveInventory(inv);
        data.SaveEquipment([new ItemWrapper(Item(1)), new ItemWrapper(), new ItemWrapper(Item(3), 2)]);

        Assert.Equal([(4, 2), (6, 7)], data.ItemsData!.Select(i => (i.ID, i.Amount)));
        Assert.NotSame(first, data.ItemsData);
        Assert.Equal([(1, 1), (3, 2)], data.EquipedItemsData!.Select(i => (i.ID, i.Amount)));
    }
}

public class EquipmentStatisticsTests : IDisposable
{
    readonly ProfileWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Sums_worn_items_once_each_and_skips_unknown_and_unwearable_ids()
    {
        world.AddCatalogue();
        var data = new InventorySaveData
        {
            // The cap (1) with an amount that must not matter, an unknown id, a plain item (3), the vest (2).
            EquipedItemsData = [new(1, 5), new(404, 1), new(3, 1), new(2, 1)],
        };

        var stats = data.GetEquipmentStatistics();

        Assert.Equal(2, stats.BonusDamage);
        Assert.Equal(25, stats.BonusHealth);
        Assert.Equal(0.1f, stats.AttackSpeed, 5);
        Assert.Equal(0.25f, stats.ReloadSpeed, 5);
        Assert.Equal(0.5f, stats.BonusMovementSpeed, 5);
        // With no saved equipment list at all, the bonus is zero and nothing throws.
        Assert.Equal(0, new InventorySaveData().GetEquipmentStatistics().BonusHealth);
    }
}
