using Deadwall.Platform;

// Record fields are filled by the asset reader from the JSON files.
#pragma warning disable CS0649

namespace Deadwall;

/// <summary>An item of the main menu's inventory.</summary>
public class BaseItemData : EditableObject
{
    private int _id;
    private string _itemName = "";
    private SpriteRef _sprite;
    private ItemRarity _itemRarity = ItemRarity.Common;
    private int _value = 1;

    /// <summary>Stored in the save file; unique over all items.</summary>
    public int ID => _id;
    public string Name => _itemName;
    public SpriteRef Sprite => _sprite;
    public ItemRarity Rarity => _itemRarity;
    /// <summary>Sell price of one unit, in gems.</summary>
    public int Value => _value;
}

/// <summary>An item worn in one body slot; the bonuses of all worn items add up.</summary>
public class EquipableItem : BaseItemData
{
    private EquipmentType _equipmentType;
    private int _bonusDamage;
    private float _attackSpeed;
    private float _reloadSpeed;
    private int _bonusHealth;
    private float _bonusMovementSpeed;

    public EquipmentType Type => _equipmentType;
    public int BonusDamage => _bonusDamage;
    /// <summary>Fraction added to the player's attack speed.</summary>
    public float AttackSpeed => _attackSpeed;
    /// <summary>Fraction taken off the player's reload-time factor.</summary>
    public float ReloadSpeed => _reloadSpeed;
    public int BonusHealth => _bonusHealth;
    public float BonusMovementSpeed => _bonusMovementSpeed;
}

/// <summary>An offer of the main menu's shop.</summary>
public abstract class ShopItem : EditableObject
{
    private SpriteRef _icon;
    private string _name = "";
    private string _description = "";
    private int _price;
    private bool _isAbleToGetWithAd;

    public SpriteRef Icon => _icon;
    public string Name => _name;
    public string Description => _description;
    /// <summary>Price in gems.</summary>
    public int Price => _price;
    public bool IsAbleToGetWithAd => _isAbleToGetWithAd;

    public abstract void OnBuyAction();
}

/// <summary>A chest: its loot is rolled by the shop after the purchase.</summary>
public class BaseChest : ShopItem
{
    private int _itemAmount;
    private float _chanceForEmpty = 20f;
    private float _chanceForUncommon = 20f;
    private float _chanceForEpic = 5f;
    private float _chanceForLegendary = 1f;
    private List<ItemWrapper> _itemList = new();

    public int ItemAmount => _itemAmount;
    /// <summary>Percent: a roll at or below it yields nothing.</summary>
    public float ChanceForEmpty => _chanceForEmpty;
    /// <summary>Cumulative percent bounds, tested from the rarest.</summary>
    public float ChanceForUncommon => _chanceForUncommon;
    public float ChanceForEpic => _chanceForEpic;
    public float ChanceForLegendary => _chanceForLegendary;
    public List<ItemWrapper> ItemList => _itemList;

    public override void OnBuyAction() { }

    /// <summary>The rarities a rarity roll can produce with these bounds.</summary>
    public bool CanRoll(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Legendary => _chanceForLegendary > 0f,
        ItemRarity.Epic => _chanceForEpic > 0f && _chanceForEpic > _chanceForLegendary,
        ItemRarity.Uncommon => _chanceForUncommon > 0f && _chanceForUncommon > Math.Max(_chanceForEpic, _chanceForLegendary),
        ItemRarity.Common => Math.Max(_chanceForUncommon, Math.Max(_chanceForEpic, _chanceForLegendary)) < 100f,
        _ => false,
    };

    /// <summary>
    /// Rolls the chest's loot: empty when the roll of 0..100 is at or below the empty chance,
    /// else <see cref="ItemAmount"/> entries, each of a rolled rarity, picked uniformly (repeats allowed).
    /// </summary>
    public List<ItemWrapper> GetLoot()
    {
        var loot = new List<ItemWrapper>();
        if (Rng.Range(0f, 1f) * 100f <= _chanceForEmpty) return loot;
        for (int i = 0; i < _itemAmount; i++)
        {
            var candidates = GetItemsWithRarity(GetRandomRarity());
            // The loader refuses a chest that can roll a rarity it holds nothing of.
            if (candidates.Count == 0) continue;
            loot.Add(candidates[Rng.Range(0, candidates.Count)]);
        }
        return loot;
    }

    /// <summary>
    /// Tests a roll of 0..100 against the bounds from the rarest. The roll comes straight from the
    /// game's generator: reseeding it from itself first would run round a short cycle of seeds
    /// and skew the odds of chests bought one after another.
    /// </summary>
    public ItemRarity GetRandomRarity()
    {
        float x = Rng.Range(0f, 1f) * 100f;
        if (x <= _chanceForLegendary) return ItemRarity.Legendary;
        if (x <= _chanceForEpic) return ItemRarity.Epic;
        if (x <= _chanceForUncommon) return ItemRarity.Uncommon;
        return ItemRarity.Common;
    }

    /// <summary>The chest's entries of one rarity, in list order.</summary>
    public List<ItemWrapper> GetItemsWithRarity(ItemRarity rarity)
    {
        var result = new List<ItemWrapper>();
        foreach (var entry in _itemList)
            if (entry.Item is not null && entry.Item.Rarity == rarity) result.Add(entry);
        return result;
    }
}

/// <summary>An item record and an amount; treated as a value, never changed once made.</summary>
public class ItemWrapper
{
    private BaseItemData? _item;
    private int _amount;

    public BaseItemData? Item => _item;
    public int Amount => _amount;

    public ItemWrapper() { }

    public ItemWrapper(BaseItemData item) : this(item, 1) { }

    public ItemWrapper(BaseItemData? item, int amount)
    {
        _item = item;
        _amount = amount;
    }
}
