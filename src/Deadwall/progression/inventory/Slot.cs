namespace Deadwall;

/// <summary>One inventory position holding one stack. Empty when its wrapper has no item.</summary>
[Serializable]
public class Slot
{
    private ItemWrapper _itemWrapper;

    public Slot(ItemWrapper itemWrapper) => _itemWrapper = itemWrapper;

    public ItemWrapper ItemWrapper => _itemWrapper;
    public int Amount => _itemWrapper.Amount;
    public bool IsEmpty => _itemWrapper.Item is null;

    /// <summary>Wrappers are values: a change puts a new one in, never edits the old.</summary>
    public void SetItem(ItemWrapper itemWrapper) => _itemWrapper = itemWrapper;
}
