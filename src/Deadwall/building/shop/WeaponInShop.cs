/*
 * Sells one weapon through three buttons: the weapon itself, its ammunition and its next upgrade.
 * Initialize has to run first, as it stores the statistics that the other methods read and hooks
 * up the buttons. Each buy method records what was asked for and hands a price to the inherited
 * BuyElement; OnBuy then reads that record to decide what the player receives. Equipped state has
 * no field of its own: it is read back from the ammunition button, so the button states set here
 * are data as well as display.
 */
using Deadwall.Platform;

namespace Deadwall;

/// <summary>An offer of a weapon: buy it, equip it, buy magazines for it and its upgrades in order.</summary>
public class WeaponInShop : ShopElement<WeaponStatistics>
{
    public enum ElementType
    {
        Weapon = 0,
        Ammo = 1,
        Upgrade = 2,
    }

    public const string StartingWeaponName = "Pistol";

    public bool isUnlocked;
    public Text? ammunitionCost;
    public Text? upgradeCost;
    public Button? equipButton;
    public Button? ammunitionButton;
    public Button? upgradeButton;
    /// <summary>
    /// Index of the next upgrade to sell, which is also the number already bought. It only grows,
    /// by one per purchase, and equals the upgrade count when none are left.
    /// </summary>
    int _upgradeIndex;
    /// <summary>
    /// OnBuy takes no argument, so this must be set before BuyElement is called.
    /// </summary>
    ElementType _currentElement;

    public bool IsBought { get; private set; }
    public int UpgradeIndex => _upgradeIndex;

    /// <summary>Raised after any change of the buttons (the card shows owned / equipped / maxed).</summary>
    public Action? OnStateChanged { get; set; }

    public WeaponStatistics GetWeapon() => statistics;

    public override void Initialize(WeaponStatistics weapon)
    {
        buyButton?.onClick.AddListener(BuyWeapon);
        equipButton?.onClick.AddListener(EquipWeapon);
        ammunitionButton?.onClick.AddListener(BuyAmmo);
        upgradeButton?.onClick.AddListener(BuyUpgrade);
        statistics = weapon;
        GameManager.WeaponObjects.Add(gameObject);
        IsBought = false;
        if (weapon.WeaponName == StartingWeaponName) isUnlocked = true;
        SetUsable(equipButton, false);
        SetUsable(ammunitionButton, false);
        SetUsable(upgradeButton, false);
        UpdateButtons();
        if (icon != null)
        {
            icon.sprite = Sprites.Of(weapon.Icon);
            icon.preserveAspect = true;
        }
        SetText(nameText, weapon.WeaponName);
        SetText(costText, Price(weapon.Cost));
        SetText(ammunitionCost, Price(weapon.AmmunitionCost));
        // An unlocked weapon becomes owned without passing through OnBuy, so nothing is charged or
        // added to the inventory here. The enabled ammunition button makes it count as equipped.
        if (isUnlocked)
        {
            SetUsable(buyButton, false);
            SetUsable(equipButton, false);
            SetUsable(ammunitionButton, true);
            SetUsable(upgradeButton, true);
            UpdateButtons();
            IsBought = true;
        }
        // UpdateButtons raised this while IsBought was still false; listeners need this later call
        // to see an unlocked weapon as owned.
        OnStateChanged?.Invoke();
    }

    public void UpdateButtons()
    {
        var upgrades = statistics.Upgrades;
        // With three upgrades, indexes 0 to 2 show a price; at 3 the button is hidden and the cost
        // text is left as it was.
        bool more = _upgradeIndex < upgrades.Count;
        if (more) SetText(upgradeCost, Price(upgrades[_upgradeIndex].cost));
        upgradeButton?.gameObject.SetActive(more);
        OnStateChanged?.Invoke();
    }

    public void BuyWeapon()
    {
        _currentElement = ElementType.Weapon;
        BuyElement(statistics.Cost);
    }

    public void BuyAmmo()
    {
        _currentElement = ElementType.Ammo;
        BuyElement(statistics.AmmunitionCost, ammunitionCost);
    }

    public void BuyUpgrade()
    {
        if (_upgradeIndex >= statistics.Upgrades.Count) return;
        _currentElement = ElementType.Upgrade;
        BuyElement(statistics.Upgrades[_upgradeIndex].cost, upgradeCost);
    }

    public override void OnBuy()
    {
        switch (_currentElement)
        {
            // The guard keeps a repeated purchase from adding the weapon twice.
            case ElementType.Weapon when !IsBought:
                SetUsable(buyButton, false);
                SetUsable(equipButton, true);
                SetUsable(ammunitionButton, true);
                SetUsable(upgradeButton, true);
                IsBought = true;
                PlayerInventory?.AddWeapon(statistics);
                EquipWeapon();
                break;
            case ElementType.Upgrade:
                // The inventory gets the index of the upgrade just paid for, so the increment must
                // come after.
                PlayerInventory?.UpgradeWeapon(statistics, _upgradeIndex);
                _upgradeIndex++;
                break;
            case ElementType.Ammo:
                PlayerInventory?.AddAmmo(statistics);
                GameEvents.OnItemChanged?.Invoke();
                break;
        }
        UpdateButtons();
    }

    public void EquipWeapon()
    {
        SoundManager.ButtonSound();
        SetUsable(equipButton, false);
        SetUsable(ammunitionButton, true);
        PlayerInventory?.EquipWeapon(statistics);
        Shop.TakeOffWeapons();
        OnStateChanged?.Invoke();
    }

    /// <summary>
    /// Disabling the ammunition button is what turns IsEquipped false.
    /// </summary>
    public void TakeOffWeapon()
    {
        SetUsable(equipButton, true);
        SetUsable(ammunitionButton, false);
        OnStateChanged?.Invoke();
    }

    public override void ShowAffordability(int cash)
    {
        if (statistics == null) return;
        MarkPrice(buyButton, costText, statistics.Cost, !IsBought, cash);
        MarkPrice(ammunitionButton, ammunitionCost, statistics.AmmunitionCost, IsEquipped, cash);
        var upgrades = statistics.Upgrades;
        bool more = _upgradeIndex < upgrades.Count;
        // The price is looked up only while an upgrade remains, since the index would otherwise be
        // out of range.
        MarkPrice(upgradeButton, upgradeCost, more ? upgrades[_upgradeIndex].cost : null, more && IsBought, cash);
    }

    /// <summary>Owned and currently in a slot (its ammunition can be bought).</summary>
    public bool IsEquipped => IsBought && ammunitionButton != null && ammunitionButton.interactable;
}
