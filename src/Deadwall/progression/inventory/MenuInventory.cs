namespace Deadwall;

/// <summary>
/// The items owned in the main menu: stacks by catalogue id in slots. Starts with 20 empty
/// slots, grows without limit, never removes a slot; emptied slots are reused first.
/// </summary>
[Serializable]
public class MenuInventory
{
    public const int StartingSlots = 20;

    private readonly List<Slot> _slotList;

    /// <summary>Raised after every single-wrapper add or remove.</summary>
    [field: NonSerialized]
    public Action? OnInventoryChanged { get; set; }

    public List<Slot> SlotList => _slotList;

    public MenuInventory()
    {
        _slotList = new List<Slot>(StartingSlots);
        for (int i = 0; i < StartingSlots; i++) _slotList.Add(new Slot(new ItemWrapper()));
    }

    /// <summary>
    /// The stack of the wrapper's item (matched by id), else the first empty slot, else a new
    /// slot at the end. Never null. The wrapper must carry an item.
    /// </summary>
    public Slot FindSlotForItem(ItemWrapper itemWrapper)
    {
        var item = itemWrapper.Item ?? throw new ArgumentException("Only a wrapper with an item has a slot.", nameof(itemWrapper));
        foreach (var slot in _slotList)
        {
            var held = slot.ItemWrapper.Item;
            if (held is not null && held.ID == item.ID) return slot;
        }
        foreach (var slot in _slotList)
            if (slot.IsEmpty) return slot;
        var added = new Slot(new ItemWrapper());
        _slotList.Add(added);
        return added;
    }

    public void AddItem(ItemWrapper itemWrapper)
    {
        var slot = FindSlotForItem(itemWrapper);
        int current = slot.IsEmpty ? 0 : slot.Amount;
        slot.SetItem(new ItemWrapper(itemWrapper.Item, current + itemWrapper.Amount));
        OnInventoryChanged?.Invoke();
    }

    public void AddItem(List<ItemWrapper> items)
    {
        foreach (var wrapper in items) AddItem(wrapper);
    }

    /// <summary>Takes the wrapper's amount off its stack; a stack at 0 or below becomes an empty slot.</summary>
    public void RemoveItem(ItemWrapper itemWrapper)
    {
        var slot = FindSlotForItem(itemWrapper);
        if (!slot.IsEmpty)
        {
            int left = slot.Amount - itemWrapper.Amount;
            slot.SetItem(left > 0 ? new ItemWrapper(slot.ItemWrapper.Item, left) : new ItemWrapper());
        }
        OnInventoryChanged?.Invoke();
    }
}
