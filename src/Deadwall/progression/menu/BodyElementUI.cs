using Deadwall.Platform;

namespace Deadwall;

/// <summary>One body slot of the figure (head, body, arms, legs); a tap on a worn item takes it off.</summary>
public class BodyElementUI : Behaviour
{
    public EquipmentType _bodyType;
    public SlotUI _slotUI = null!;
    MenuInventory? _inventory;
    Slot? _slot;

    public ItemWrapper Wrapper => _slot?.ItemWrapper ?? new ItemWrapper();
    public EquipableItem? EquipableItem => _slot?.ItemWrapper.Item as EquipableItem;
    public EquipmentType Type => _bodyType;
    public SlotUI SlotUI => _slotUI;

    public void SetItem(ItemWrapper wrapper, MenuInventory inventory)
    {
        _inventory = inventory;
        _slotUI.OnSlotClicked ??= TakeOff;
        if (_slot != null && !_slot.IsEmpty) inventory.AddItem(_slot.ItemWrapper);
        _slot = new Slot(wrapper);
        _slotUI.Initialize(_slot);
        _slotUI.ChangeItemColor(Rgba.white);
    }

    /// <summary>Puts the worn item back into the inventory and shows the empty slot's outline.</summary>
    public void TakeOff()
    {
        if (_slot == null || _slot.IsEmpty || _inventory == null) return;
        var worn = new ItemWrapper(_slot.ItemWrapper.Item, _slot.ItemWrapper.Amount);
        _slot.SetItem(new ItemWrapper());
        _inventory.AddItem(worn);
        _slotUI.UpdateUI();
        _slotUI.SetBaseSprite();
        _slotUI.ChangeItemColor(Rgba.black);
    }
}
