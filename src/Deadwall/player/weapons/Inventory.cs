using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The weapons owned in this level and the two slots, main and secondary, of which one is in hand.
/// Empty until its scheduled <see cref="Initalize"/> (1 s after its first frame, before the gun is ready).
/// </summary>
public class Inventory : Behaviour
{
    public const float InitalizeDelay = 1f;

    public SpriteRenderer? weaponImage;
    public int magazinesOnStart = 3;
    public int magazinesForNewWeapons = 3;
    PlayerWeapon? mainWeapon;
    PlayerWeapon? secondaryWeapon;
    WeaponSlotType lastIndex = WeaponSlotType.Main;
    List<PlayerWeapon> weaponsOwned = new();

    public WeaponSlotType CurrentWeapon { get; set; } = WeaponSlotType.Main;

    /// <summary>
    /// A slot asked for while the gun was loading or reloading; taken in hand the moment the gun is idle.
    /// The HUD marks it meanwhile.
    /// </summary>
    public WeaponSlotType? PendingWeapon { get; private set; }

    /// <summary>The shooting component whose state gates switching; found on the same object by default.</summary>
    public PlayerShooting? playerShooting;

    public IReadOnlyList<PlayerWeapon> WeaponsOwned => weaponsOwned;
    public WeaponSlotType LastIndex => lastIndex;
    public bool IsInitalized { get; private set; }

    protected override void Start()
    {
        playerShooting ??= GetComponent<PlayerShooting>();
        Invoke(Initalize, InitalizeDelay);
    }

    public void Initalize()
    {
        lastIndex = WeaponSlotType.Main;
        CurrentWeapon = WeaponSlotType.Main;
        PendingWeapon = null;
        weaponsOwned = new List<PlayerWeapon>();
        mainWeapon = secondaryWeapon = null;
        var weapons = AssetsManager.GetWeapons();
        if (weapons.Count == 0) throw new InvalidOperationException("The weapon inventory needs at least one weapon in the catalogue.");
        var first = weapons[0];
        AddWeapon(first);
        mainWeapon = weaponsOwned[0];
        for (int i = 0; i < magazinesOnStart; i++) AddAmmo(first);
        IsInitalized = true;
        LevelLinks.Level.InitalizeWeaponSlots();
    }

    bool GunIdle => playerShooting == null || playerShooting.State == PlayerShooting.GunState.Idle;

    protected override void Update()
    {
        if (!IsInitalized) return;
        // The digit keys belong to the game, not to a paused screen over it (build mode, the shop, the end panel).
        bool paused = Time.deltaTime == 0f || Time.timeScale == 0f;
        if (!paused)
        {
            if (Actions.Pressed(InputAction.MainWeapon)) Take(WeaponSlotType.Main);
            else if (Actions.Pressed(InputAction.SecondaryWeapon) && secondaryWeapon != null) Take(WeaponSlotType.Secondary);
        }
        if (!GunIdle) return;
        if (PendingWeapon is { } pending)
        {
            PendingWeapon = null;
            Take(pending);
        }
        var current = GetCurrentWeapon();
        if (weaponImage != null && current != null && GameArt.TryGet(current.Statistics.Icon.Name, out var icon))
            weaponImage.sprite = icon;
    }

    /// <summary>
    /// Puts a slot in hand now if the gun is idle, else as soon as it is; either way the HUD hears of
    /// it, so its slots always show the weapon in hand (and the one on its way).
    /// </summary>
    void Take(WeaponSlotType slot)
    {
        if (slot == WeaponSlotType.Secondary && secondaryWeapon == null) return;
        if (GunIdle)
        {
            PendingWeapon = null;
            CurrentWeapon = slot;
        }
        else PendingWeapon = slot == CurrentWeapon ? null : slot;
        GameEvents.OnItemChanged.Invoke();
    }

    PlayerWeapon? Owned(WeaponStatistics weapon)
    {
        foreach (var w in weaponsOwned)
            if (ReferenceEquals(w.Statistics, weapon)) return w;
        return null;
    }

    /// <summary>Owns a weapon (once) with its starting magazines; does not put it into a slot.</summary>
    public void AddWeapon(WeaponStatistics weapon)
    {
        if (Owned(weapon) != null) return;
        weaponsOwned.Add(new PlayerWeapon(weapon));
        for (int i = 0; i < magazinesForNewWeapons; i++) AddAmmo(weapon);
    }

    /// <summary>One base magazine into the reserve of the owned weapon (upgrade bonuses not counted).</summary>
    public void AddAmmo(WeaponStatistics weapon)
    {
        var w = Owned(weapon);
        if (w != null) w.Ammunition += weapon.MagazineSize;
    }

    /// <summary>Fills the slot other than the last one filled, so new weapons replace the longer-held one.</summary>
    public void EquipWeapon(WeaponStatistics weapon)
    {
        var w = Owned(weapon);
        if (w == null) return;
        if (secondaryWeapon == null || lastIndex == WeaponSlotType.Main)
        {
            secondaryWeapon = w;
            lastIndex = WeaponSlotType.Secondary;
        }
        else
        {
            mainWeapon = w;
            lastIndex = WeaponSlotType.Main;
        }
        SwitchWeapon();
    }

    /// <summary>
    /// Toggles the slot in hand; while the gun loads or reloads the toggle waits until it is idle
    /// (asked twice, it is called off). Raises <c>OnItemChanged</c> either way.
    /// </summary>
    public void SwitchWeapon()
    {
        var from = PendingWeapon ?? CurrentWeapon;
        if (from == WeaponSlotType.Secondary) Take(WeaponSlotType.Main);
        else if (secondaryWeapon != null) Take(WeaponSlotType.Secondary);
        else GameEvents.OnItemChanged.Invoke();
    }

    public void UpgradeWeapon(WeaponStatistics weaponToUpgrade, int upgradeIndex)
    {
        var w = Owned(weaponToUpgrade);
        w?.Upgrades.Add(weaponToUpgrade.Upgrades[upgradeIndex]);
    }

    public PlayerWeapon? GetMainWeapon() => mainWeapon;
    public PlayerWeapon? GetSecondaryWeapon() => secondaryWeapon;
    public PlayerWeapon? GetCurrentWeapon() => CurrentWeapon == WeaponSlotType.Secondary ? secondaryWeapon : mainWeapon;

    /// <summary>Whether the weapon with this data asset is owned (the level shop's offers ask).</summary>
    public bool IsOwned(WeaponStatistics weapon) => Owned(weapon) != null;
    /// <summary>Whether the weapon with this data asset is in either slot.</summary>
    public bool IsEquipped(WeaponStatistics weapon) =>
        (mainWeapon != null && ReferenceEquals(mainWeapon.Statistics, weapon)) || (secondaryWeapon != null && ReferenceEquals(secondaryWeapon.Statistics, weapon));
}
