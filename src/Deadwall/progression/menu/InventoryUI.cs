/*
 * Runs the equipment screen of the menu. Initialize restores the saved items and worn pieces, then
 * subscribes to the inventory and draws; it needs the wired fields and a live SaveSystem. A click
 * on a slot opens the item window, whose equip event comes back through OnItemEquip to HandleItem,
 * which fills a body slot and takes the piece out of the inventory. OnInventoryChanged then saves
 * and redraws. _slots matches the inventory's SlotList index by index.
 */
using System.Text;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The equipment screen: the inventory grid, the four body slots and the bonus summary. Owns the
/// menu's inventory, fills it from the profile at start-up and writes both lists back after every change.
/// </summary>
public class InventoryUI : UIWindow
{
    public Prefab _slotPrefab = null!;
    public RectTransform _slotParent = null!;
    public SelectItemWindow _itemWindow = null!;
    public BodyElementUI _head = null!, _body = null!, _arms = null!, _legs = null!;
    public Text _statsText = null!;
    MenuInventory _inventory = null!;
    readonly List<SlotUI> _slots = new();
    readonly List<ItemWrapper> worn = new(4);
    readonly StringBuilder summary = new();

    public MenuInventory Inventory => _inventory;
    public IReadOnlyList<SlotUI> Slots => _slots;

    public void Initialize()
    {
        _inventory = new MenuInventory();
        _itemWindow.Initialize(_inventory);
        _itemWindow.OnItemEquip += OnItemEquip;

        var saved = SaveSystem.Instance!.Data.InventoryData;
        var catalogue = AssetsManager.Instance;
        if (saved != null && catalogue != null)
        {
            // An ID that the catalogue cannot resolve is skipped, so it is missing from the next
            // save.
            if (saved.ItemsData != null)
                foreach (var entry in saved.ItemsData)
                    if (catalogue.GetItem(entry.ID) is { } item) _inventory.AddItem(new ItemWrapper(item, entry.Amount));
            if (saved.EquipedItemsData != null)
                foreach (var entry in saved.EquipedItemsData)
                    if (catalogue.GetItem(entry.ID) is EquipableItem equipable)
                        BodySlotOf(equipable.Type).SetItem(new ItemWrapper(equipable, 1), _inventory);
        }

        // Subscribed after the restore, so a change raised while loading cannot save a half-filled
        // inventory over the profile.
        _inventory.OnInventoryChanged += OnInventoryChanged;
        UpdateSlots();
    }

    void OnInventoryChanged()
    {
        var data = SaveSystem.Instance!.Data.InventoryData;
        data.SaveInventory(_inventory);
        // The list is reused; without the clear, each change would append four more wrappers.
        worn.Clear();
        worn.Add(_head.Wrapper);
        worn.Add(_body.Wrapper);
        worn.Add(_arms.Wrapper);
        worn.Add(_legs.Wrapper);
        data.SaveEquipment(worn);
        SaveSystem.SaveSoon();
        UpdateSlots();
    }

    public void OnItemEquip(SlotUI slotUI) => HandleItem(slotUI.Slot?.ItemWrapper.Item as EquipableItem);

    /// <summary>
    /// Null means an empty slot or an item that cannot be worn, and nothing happens.
    /// </summary>
    public void HandleItem(EquipableItem? equipableItem)
    {
        if (equipableItem == null) return;
        var wrapper = new ItemWrapper(equipableItem, 1);
        BodySlotOf(equipableItem.Type).SetItem(wrapper, _inventory);
        _inventory.RemoveItem(wrapper);
    }

    /// <summary>
    /// Arms is the fallback, so a new equipment type would land there without an error.
    /// </summary>
    BodyElementUI BodySlotOf(EquipmentType type) => type switch
    {
        EquipmentType.Head => _head,
        EquipmentType.Body => _body,
        EquipmentType.Legs => _legs,
        _ => _arms,
    };

    public SlotUI GetCurrentSlotOfType(EquipmentType type) => BodySlotOf(type).SlotUI;

    public void UpdateSlots()
    {
        var slots = _inventory.SlotList;
        // Starts at the number of views already made: with 5 views and 7 slots it adds indices 5
        // and 6. Views are not removed here.
        for (int i = _slots.Count; i < slots.Count; i++)
        {
            var slotUI = _slotPrefab.Instantiate(_slotParent.transform).GetComponent<SlotUI>()!;
            slotUI.Initialize(slots[i]);
            slotUI.OnSlotClicked = () => OpenItemWindow(slotUI);
            _slots.Add(slotUI);
        }
        UpdateUI();

        var stats = new ItemStatistics();
        AddWorn(stats, _head);
        AddWorn(stats, _body);
        AddWorn(stats, _arms);
        AddWorn(stats, _legs);
        summary.Clear();
        SelectItemWindow.AppendBonuses(summary, stats.BonusDamage, stats.AttackSpeed, stats.ReloadSpeed, stats.BonusHealth, stats.BonusMovementSpeed);
        // Drops the first character AppendBonuses wrote; the check keeps Remove from throwing on
        // an empty builder.
        if (summary.Length > 0) summary.Remove(0, 1);
        _statsText.text = summary.ToString();
    }

    static void AddWorn(ItemStatistics stats, BodyElementUI element)
    {
        if (element.EquipableItem is { } item) stats.AddStats(item);
    }

    public void UpdateUI()
    {
        foreach (var slot in _slots) slot.UpdateUI();
    }

    void OpenItemWindow(SlotUI slotUI)
    {
        _itemWindow.gameObject.SetActive(true);
        // Null for an empty slot or an item that cannot be worn.
        var current = slotUI.Slot?.ItemWrapper.Item is EquipableItem e ? GetCurrentSlotOfType(e.Type) : null;
        _itemWindow.SetupWindow(current, slotUI);
    }
}
