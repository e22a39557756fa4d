namespace Deadwall;

/// <summary>One stored stack: a catalogue item id and how many.</summary>
[Serializable]
public class ItemSaveData
{
    public int ID;
    public int Amount;

    public ItemSaveData() { }

    public ItemSaveData(int id, int amount)
    {
        ID = id;
        Amount = amount;
    }
}

/// <summary>The item inventory and the worn items as id and amount pairs.</summary>
[Serializable]
public partial class InventorySaveData
{
    /// <summary>Worn items in the order head, body, arms, legs; empty body slots left out. Absent until first saved.</summary>
    public List<ItemSaveData>? EquipedItemsData;
    /// <summary>The inventory slots that hold an item, in slot order. Absent until first saved.</summary>
    public List<ItemSaveData>? ItemsData;
}
