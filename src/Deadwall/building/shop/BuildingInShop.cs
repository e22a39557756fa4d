/*
 * Sells towers and walls as counted stock and hands them to build mode. Initialize wires the
 * buttons and stores the record, then CreateTemplate makes the configured inactive copy and the
 * wrapper that holds the count, so a saved count has to be written after that. A purchase runs
 * from BuyObject through BuyElement to OnBuy, which raises the count before the price is taken.
 * Place gives the wrapper to the BuildingSystem and then toggles the shop panel.
 */
using Deadwall.Platform;

namespace Deadwall;

/// <summary>An offer of a placeable defence: buying adds an owned copy, Place sends the player into build mode.</summary>
public abstract class BuildingInShop<T> : ShopElement<T>
{
    public Text? amountText;
    public Button? placeButton;
    public Prefab? objectPrefab;
    public BuildingSystem? building;
    protected GameObject? _localPrefab;
    protected BuildingObjectWrapper? _buildingObjectWrapper;

    /// <summary>
    /// The count lives in the wrapper. Until CreateTemplate has run, this reads 0 and a write is
    /// silently dropped.
    /// </summary>
    public int amount
    {
        get => _buildingObjectWrapper?.Amount ?? 0;
        set
        {
            if (_buildingObjectWrapper != null) _buildingObjectWrapper.Amount = value;
        }
    }

    public BuildingObjectWrapper? Wrapper => _buildingObjectWrapper;
    public GameObject? LocalPrefab => _localPrefab;

    /// <summary>
    /// Keeps a builder assigned beforehand. Place searches again if none has been found by then.
    /// </summary>
    protected override void Start() => building ??= FindBuildingSystem();

    /// <summary>
    /// When a player exists, its own component decides: if it has none the result is null, and the
    /// scene-wide search is not tried.
    /// </summary>
    static BuildingSystem? FindBuildingSystem()
    {
        var player = LevelLinks.PlayerTransform();
        if (player != null) return player.gameObject.GetComponent<BuildingSystem>();
        return GameObject.FindObjectOfType<BuildingSystem>();
    }

    /// <summary>
    /// Call once per offer, because each call adds both click listeners again.
    /// </summary>
    public override void Initialize(T element)
    {
        buyButton?.onClick.AddListener(BuyObject);
        placeButton?.onClick.AddListener(PlaceObject);
        statistics = element;
    }

    /// <summary>The inactive, configured copy that placements are made from, and its wrapper.</summary>
    protected void CreateTemplate(Action<GameObject> setup)
    {
        var prefab = objectPrefab ?? throw new InvalidOperationException($"{GetType().Name} has no object template.");
        _localPrefab = prefab.Instantiate(static go => go.SetActive(false));
        setup(_localPrefab);
        // Switched off again in case setup activated the copy: it is a source for placements and
        // must not act in the level itself.
        _localPrefab.SetActive(false);
        _buildingObjectWrapper = new BuildingObjectWrapper(_localPrefab, 0, prefab);
        _buildingObjectWrapper.OnAmountChanged += OnAmountChanged;
    }

    public abstract void BuyObject();
    public abstract void PlaceObject();
    /// <summary>The price of one copy.</summary>
    protected abstract int Cost { get; }

    public override void ShowAffordability(int cash) => MarkPrice(buyButton, costText, Cost, statistics != null, cash);

    public void OnAmountChanged()
    {
        SetText(amountText, AmountText(amount));
        SetUsable(placeButton, amount > 0);
    }

    /// <summary>
    /// BuyElement calls this after the wallet check and before the price is taken. The first
    /// purchase moves the count from 0 to 1, which makes Place usable.
    /// </summary>
    public override void OnBuy()
    {
        amount += 1;
        SetText(amountText, AmountText(amount));
        if (amount > 0) SetUsable(placeButton, true);
        amount = amount;
    }

    /// <summary>
    /// Does not lower the count itself: the builder receives the wrapper, so both work on the same
    /// number. With none owned, a click just sounds and disables the button.
    /// </summary>
    protected void Place()
    {
        SoundManager.ButtonSound();
        if (amount > 0)
        {
            SetText(amountText, AmountText(amount));
            building ??= FindBuildingSystem();
            building?.SetBuildingState(Constants.BuildingState.Building, _buildingObjectWrapper);
            // Closing restores normal time, so build mode can start 0.05 s later.
            Shop.Instance?.ToggleVisibility();
        }
        if (amount == 0) SetUsable(placeButton, false);
    }

    // The few amounts shown repeat: format each once.
    static readonly Dictionary<int, string> amountTexts = new();

    /// <summary>
    /// A static field of a generic class exists once per T, so tower and wall offers fill separate
    /// caches.
    /// </summary>
    internal static string AmountText(int n)
    {
        if (!amountTexts.TryGetValue(n, out var s)) amountTexts[n] = s = "Amount " + n;
        return s;
    }
}

public class TowerInShop : BuildingInShop<TowerStatistics>
{
    public Image? barrelImage;

    public override void Initialize(TowerStatistics element)
    {
        base.Initialize(element);
        CreateTemplate(go => go.GetComponent<Tower>()!.SetupTower(element));
        // A tower that is not unlocked keeps the 0 its new wrapper started with.
        if (SaveSystem.Instance != null && SaveSystem.Instance.StartingItems.IsTowerUnlocked(element.towerType, out int owned))
            amount = owned;
        if (icon != null) icon.sprite = Sprites.Of(element.towerSprite);
        if (barrelImage != null) barrelImage.sprite = Sprites.Of(element.barrelSprite);
        SetText(nameText, element.CreatureName);
        SetText(amountText, AmountText(amount));
        SetText(costText, Price(element.cost));
        if (amount == 0) SetUsable(placeButton, false);
    }

    public override void BuyObject() => BuyElement(statistics.cost);
    public override void PlaceObject() => Place();
    protected override int Cost => statistics.cost;
}

public class WallInShop : BuildingInShop<WallStatistics>
{
    public override void Initialize(WallStatistics element)
    {
        base.Initialize(element);
        // The wall template must carry a Wall component, since the lookup result is used without a
        // null check.
        CreateTemplate(go => go.GetComponent<Wall>()!.SetupWall(element));
        if (SaveSystem.Instance != null && SaveSystem.Instance.StartingItems.IsWallUnlocked(element.WallType, out int owned))
            amount = owned;
        if (icon != null) icon.sprite = Sprites.Of(element.Sprite);
        SetText(nameText, element.CreatureName);
        SetText(amountText, AmountText(amount));
        SetText(costText, Price(element.Cost));
        if (amount <= 0) SetUsable(placeButton, false);
    }

    public override void BuyObject() => BuyElement(statistics.Cost);
    public override void PlaceObject() => Place();
    protected override int Cost => statistics.Cost;
}
