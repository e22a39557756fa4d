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
        var loot = chest.GetLoot();
        _lootWindow.chestSprite = MenuArt.Resolve(chest.Icon);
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
        var mark = GetComponent<GemPriceMark>() ?? gameObject.AddComponent<GemPriceMark>();
        (mark.price, mark.button, mark.cost) = (price, buyButton, shopItem.Price);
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

/// <summary>
/// Shows what a chest held: "Empty!" or "New Item!" with one row per item. The chest first shakes
/// open for a moment and the rows pop in one after another; a click anywhere, Escape, B, Enter or A
/// skips to the result. Then OK, Escape, B, Enter, A or a click anywhere close the window.
/// </summary>
public class LootWindow : Behaviour, IPointerClickHandler
{
    public const string EmptyTitle = "Empty!", ItemTitle = "New Item!";
    /// <summary>Seconds the chest shakes before it opens.</summary>
    public const float OpeningSeconds = 0.9f;
    /// <summary>Seconds between two rows popping in, and the length of one pop.</summary>
    public const float RowInterval = 0.14f, RowSeconds = 0.2f;

    public Button _closeButton = null!;
    public Text _titleTextMesh = null!;
    public RectTransform _itemParent = null!;
    public Prefab _itemPrefab = null!;
    /// <summary>The chest that shakes open (its sprite is the bought offer's icon).</summary>
    public Image? chestImage;
    /// <summary>The flash when the chest bursts open.</summary>
    public Image? burst;
    /// <summary>Set by the shop before each opening.</summary>
    public Sprite? chestSprite;
    /// <summary>"Click or Esc to skip", where OK will be, while the chest opens.</summary>
    public Text? skipHint;

    enum Phase { Closed, Opening, Revealing, Shown }

    bool wired;
    Phase phase;
    float clock;
    int openedFrame = -1;
    Vector2 chestHome;

    /// <summary>The opening is over and every row shows.</summary>
    public bool IsRevealed => phase == Phase.Shown;

    public void ShowChestLoot(List<ItemWrapper> loot)
    {
        if (!wired)
        {
            _closeButton.onClick.AddListener(Close);
            if (GetComponent<ModalPanel>() is { } modal) modal.onCancel = SkipOrClose;
            if (chestImage != null) chestHome = chestImage.rectTransform.anchoredPosition;
            wired = true;
        }
        gameObject.SetActive(true);
        _titleTextMesh.text = loot.Count == 0 ? EmptyTitle : ItemTitle;
        foreach (var entry in loot)
        {
            var row = _itemPrefab.Instantiate(_itemParent.transform);
            row.GetComponent<LootItem>()!.DisplayItem(entry);
            Ui.Group(row.transform).alpha = 0f;
        }
        phase = Phase.Opening;
        clock = 0f;
        openedFrame = Time.frameCount;
        _titleTextMesh.alpha = 0f;
        _closeButton.gameObject.SetActive(false);
        skipHint?.gameObject.SetActive(true);
        if (chestImage != null)
        {
            chestImage.sprite = chestSprite;
            chestImage.gameObject.SetActive(chestSprite != null);
            chestImage.alpha = 1f;
        }
        burst?.gameObject.SetActive(false);
        if (chestSprite == null) phase = Phase.Revealing;
    }

    protected override void Update()
    {
        if (phase is not (Phase.Opening or Phase.Revealing)) return;
        // The Enter that bought the chest is not also the one that skips its opening.
        if (Time.frameCount != openedFrame && Actions.Pressed(InputAction.Submit))
        {
            Skip();
            return;
        }
        clock += Time.unscaledDeltaTime;
        if (phase == Phase.Opening) Shake();
        else Reveal();
    }

    /// <summary>Shakes harder and grows as it is about to burst.</summary>
    void Shake()
    {
        float k = Math.Clamp(clock / OpeningSeconds, 0f, 1f);
        if (chestImage != null)
        {
            float amplitude = 4f + 14f * k;
            chestImage.rectTransform.anchoredPosition = chestHome + new Vector2(MathF.Sin(clock * 46f) * amplitude, MathF.Sin(clock * 31f) * amplitude * 0.3f);
            chestImage.transform.localScale = Vector2.One * (1f + 0.12f * k);
        }
        if (clock < OpeningSeconds) return;
        phase = Phase.Revealing;
        clock = 0f;
        SoundManager.PlayInterface(SoundManager.ChestOpen);
    }

    /// <summary>The chest fades behind a flash, the title comes up and the rows pop in one by one.</summary>
    void Reveal()
    {
        float fade = Math.Clamp(clock / 0.25f, 0f, 1f);
        if (chestImage != null) chestImage.alpha = 1f - fade;
        if (burst != null)
        {
            burst.gameObject.SetActive(fade < 1f);
            burst.alpha = 0.8f * (1f - fade);
            burst.transform.localScale = Vector2.One * (0.6f + 1.4f * fade);
        }
        _titleTextMesh.alpha = fade;
        var rows = _itemParent.transform;
        bool done = fade >= 1f;
        for (int i = 0; i < rows.childCount; i++)
        {
            float p = Math.Clamp((clock - 0.15f - i * RowInterval) / RowSeconds, 0f, 1f);
            var row = rows.GetChild(i);
            if (row.gameObject.GetComponent<CanvasGroup>() is { } g) g.alpha = p;
            // A little overshoot: the row lands rather than appears.
            float s = p < 1f ? 0.7f + 0.4f * p - 0.1f * p * p : 1f;
            row.localScale = new Vector2(s, s);
            done &= p >= 1f;
        }
        if (done) Skip();
    }

    /// <summary>Straight to the result: the chest gone, the title and every row shown, OK focused.</summary>
    public void Skip()
    {
        if (phase is Phase.Closed or Phase.Shown) return;
        if (phase == Phase.Opening) SoundManager.PlayInterface(SoundManager.ChestOpen);
        phase = Phase.Shown;
        chestImage?.gameObject.SetActive(false);
        burst?.gameObject.SetActive(false);
        _titleTextMesh.alpha = 1f;
        var rows = _itemParent.transform;
        for (int i = 0; i < rows.childCount; i++)
        {
            var row = rows.GetChild(i);
            if (row.gameObject.GetComponent<CanvasGroup>() is { } g) g.alpha = 1f;
            row.localScale = Vector2.One;
        }
        skipHint?.gameObject.SetActive(false);
        _closeButton.gameObject.SetActive(true);
        EventSystem.Focus(_closeButton.gameObject);
    }

    /// <summary>Escape, B or a click: the first skips the opening, the next closes.</summary>
    public void SkipOrClose()
    {
        if (phase == Phase.Shown) Close();
        else Skip();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == 0) SkipOrClose();
    }

    public void Close()
    {
        phase = Phase.Closed;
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
