/*
 * Turns the catalogue's weapons, towers, upgrades and walls into offer cards under their category
 * parents. Start only schedules InitalizeShop, so the templates and parents must be assigned
 * before the delay ends. The finished event follows the last list.
 */
using Deadwall.Platform;

namespace Deadwall;

/// <summary>Builds the shop's offers once, 0.05 s into the level, one per catalogue record, in catalogue order.</summary>
public class ShopManager : Behaviour
{
    public const float InitializeDelay = 0.05f;

    public Prefab? weaponObject;
    public Transform? weaponsParent;
    public Prefab? towerObject;
    public Transform? towersParent;
    public Prefab? upgradeObject;
    public Transform? upgradesParent;
    public Prefab? wallObject;
    public Transform? wallsParent;

    /// <summary>Raised once the offers exist (the view lays out and selects).</summary>
    public Action? OnShopInitialized { get; set; }

    protected override void Start() => Invoke(InitalizeShop, InitializeDelay);

    public void InitalizeShop()
    {
        AddShopElements(AssetsManager.GetWeapons(), weaponObject, weaponsParent);
        AddShopElements(AssetsManager.GetTowers(), towerObject, towersParent);
        AddShopElements(AssetsManager.GetUpgrades(), upgradeObject, upgradesParent);
        AddShopElements(AssetsManager.GetWallStatistics(), wallObject, wallsParent);
        OnShopInitialized?.Invoke();
    }

    /// <summary>
    /// The record type selects the component: a TowerStatistics list needs a template carrying
    /// IShop of TowerStatistics, or this throws. A null template skips the list.
    /// </summary>
    public void AddShopElements<T>(List<T> elements, Prefab? UIgameobject, Transform? parent)
    {
        if (UIgameobject == null) return;
        foreach (var element in elements)
        {
            // Only weapon records can match this pattern, so other record types always get a card.
            if (element is WeaponStatistics { IsBuyable: false }) continue;
            var copy = UIgameobject.Instantiate(parent);
            var offer = copy.GetComponent<IShop<T>>()
                        ?? throw new InvalidOperationException($"The offer template '{UIgameobject.Name}' has no {typeof(IShop<T>).Name}.");
            offer.Initialize(element);
        }
    }
}
