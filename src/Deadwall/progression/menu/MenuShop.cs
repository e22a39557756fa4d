using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>The menu's shop window: one card per offer; a bought chest rolls its loot into the inventory.</summary>
public class MenuShop : UIWindow
{
    public LootWindow _lootWindow = null!;
    public RectTransform _content = null!;
    public Prefab _shopItemPrefab = null!;
    public InventoryUI _inventory = null!;
    /// <summary>The offers in display order; left empty, the shop lists the catalogue's offers.</summary>
    public List<ShopItem> _shopItems = new();

    readonly List<ShopItemUI> cards = new();
    public IReadOnlyList<ShopItemUI> Cards => cards;

    public void Initalize()
    {
        if (_shopItems.Count == 0 && AssetsManager.Instance != null) _shopItems = AssetsManager.Instance.shopItems;
        foreach (var offer in _shopItems)
        {
            var card = _shopItemPrefab.Instantiate(_content.transform).GetComponent<ShopItemUI>()!;
            card.Initalize(offer);
            card.OnItemBought += OnItemBought;
            cards.Add(card);
        }
        _lootWindow.gameObject.SetActive(false);
    }

    public void OnItemBought(ShopItem shopItem)
    {
        // The price is paid (or the ad watched) and the loot is in: the purchase is saved whole.
        SaveSystem.SaveSoon();
        if (shopItem is not BaseChest chest) return;
        SoundManager.PlayInterface(SoundManager.ChestOpen);
        var loot = chest.GetLoot();
        _lootWindow.ShowChestLoot(loot);
        if (loot.Count > 0) _inventory.Inventory.AddItem(loot);
    }
}

/// <summary>One offer of the shop: texts, icon, a buy button priced in gems and, where allowed, a free button for an ad.</summary>
public class ShopItemUI : Behaviour
{
    public const string FreeForAdText = "Free(AD)";

    public Action<ShopItem>? OnItemBought { get; set; }

    public Text header = null!, description = null!, price = null!;
    public Image icon = null!;
    public Button buyButton = null!, _freeButton = null!;
    public Text buyButtonText = null!, _freeButtonText = null!;
    public string _defaultText = "";
    public string _freeForAddText = "";
    ShopItem _shopItem = null!;

    public ShopItem ShopItem => _shopItem;

    public void Initalize(ShopItem shopItem)
    {
        _freeForAddText = FreeForAdText;
        _shopItem = shopItem;
        _defaultText = buyButtonText.text;
        UpdateItem();
        buyButton.onClick.AddListener(BuyButtonOnClick);
        _freeButton.onClick.AddListener(FreeButtonOnClick);
    }

    public void UpdateItem()
    {
        header.text = _shopItem.Name;
        description.text = _shopItem.Description;
        price.text = _shopItem.Price.ToString();
        icon.sprite = MenuArt.Resolve(_shopItem.Icon);
        buyButtonText.text = _defaultText;
        _freeButtonText.text = _freeForAddText;
        bool free = _shopItem.IsAbleToGetWithAd;
        _freeButton.gameObject.SetActive(free);
        // Alone, the buy button sits in the middle of the card rather than in the left half.
        var rt = buyButton.rectTransform;
        rt.anchorMin = new Vector2(free ? 0f : 0.25f, rt.anchorMin.Y);
        rt.anchorMax = new Vector2(free ? 0.5f : 0.75f, rt.anchorMax.Y);
        rt.anchoredPosition = new Vector2(free ? 30f : 20f, rt.anchoredPosition.Y);
    }

    public void BuyButtonOnClick()
    {
        var data = SaveSystem.Instance!.Data;
        if (data.Points < _shopItem.Price)
        {
            RefusedFeedback.Play(price);
            return;
        }
        SoundManager.PlayInterface(SoundManager.Purchase);
        _shopItem.OnBuyAction();
        data.Points -= _shopItem.Price;
        OnItemBought?.Invoke(_shopItem);
    }

    public void FreeButtonOnClick() =>
        GameObject.FindObjectOfType<AdsManager>()?.PlayRewardedAdd(() =>
        {
            _shopItem.OnBuyAction();
            OnItemBought?.Invoke(_shopItem);
        });
}

/// <summary>Shows what a chest held: "Empty!" or "New Item!" with one row per item.</summary>
public class LootWindow : Behaviour
{
    public const string EmptyTitle = "Empty!", ItemTitle = "New Item!";

    public Button _closeButton = null!;
    public Text _titleTextMesh = null!;
    public RectTransform _itemParent = null!;
    public Prefab _itemPrefab = null!;

    bool wired;

    public void ShowChestLoot(List<ItemWrapper> loot)
    {
        if (!wired)
        {
            _closeButton.onClick.AddListener(Close);
            wired = true;
        }
        gameObject.SetActive(true);
        _titleTextMesh.text = loot.Count == 0 ? EmptyTitle : ItemTitle;
        foreach (var entry in loot)
            _itemPrefab.Instantiate(_itemParent.transform).GetComponent<LootItem>()!.DisplayItem(entry);
        EventSystem.Focus(_closeButton.gameObject);
    }

    public void Close()
    {
        gameObject.SetActive(false);
        var t = _itemParent.transform;
        for (int i = t.childCount - 1; i >= 0; i--) GameObject.Destroy(t.GetChild(i).gameObject);
    }
}

/// <summary>One row of the loot window: the item's sprite and its name in its rarity's colour.</summary>
public class LootItem : Behaviour
{
    public Image _image = null!;
    public Text _text = null!;

    public void DisplayItem(ItemWrapper wrapper)
    {
        var item = wrapper.Item!;
        _image.sprite = MenuArt.Resolve(item.Sprite);
        _text.text = "<color=" + Constants.GetRarirtyColor(item.Rarity) + ">" + item.Name + "</color>";
    }
}
