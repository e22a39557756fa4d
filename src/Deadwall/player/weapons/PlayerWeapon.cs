namespace Deadwall;

/// <summary>One weapon owned in this level: its data asset, bought upgrades, ammunition and shot delay.</summary>
public class PlayerWeapon
{
    /// <summary>The data asset; two owned weapons are the same weapon when these are the same object.</summary>
    public WeaponStatistics Statistics;
    /// <summary>Upgrade levels bought for this weapon, in the order bought.</summary>
    public List<WeaponUpgradeWrapper> Upgrades;
    /// <summary>Rounds in reserve, outside the magazine.</summary>
    public int Ammunition;
    public int AmmunitionInMagazine;
    /// <summary>Seconds before the next shot; counts down only while this weapon is in hand and the gun idle.</summary>
    public float DelayTime;

    // The summed upgrades are read on every shot; keep one record and rebuild it when the list changes.
    readonly WeaponUpgradeWrapper _summed = new();
    int _summedCount = -1;

    /// <summary>A new weapon holds a full magazine and one magazine in reserve.</summary>
    public PlayerWeapon(WeaponStatistics weapon)
    {
        Statistics = weapon ?? throw new ArgumentNullException(nameof(weapon));
        Upgrades = new List<WeaponUpgradeWrapper>();
        int size = weapon.MagazineSize + Summed().magazineSize;
        AmmunitionInMagazine = size;
        Ammunition = size;
    }

    /// <summary>A new record with the summed damage, magazine size and shoot delay of the bought upgrades.</summary>
    public WeaponUpgradeWrapper GetUpgradesStatistics()
    {
        var w = new WeaponUpgradeWrapper();
        foreach (var u in Upgrades) w.AddStatistics(u);
        return w;
    }

    WeaponUpgradeWrapper Summed()
    {
        if (_summedCount == Upgrades.Count) return _summed;
        _summed.damage = 0;
        _summed.magazineSize = 0;
        _summed.shootDelay = 0;
        foreach (var u in Upgrades) _summed.AddStatistics(u);
        _summedCount = Upgrades.Count;
        return _summed;
    }

    /// <summary>Magazine size with the upgrade bonuses: what <see cref="Realod"/> fills to.</summary>
    public int MagazineCapacity => Statistics.MagazineSize + Summed().magazineSize;

    public int GetDamage() => Statistics.Damage + Summed().damage;

    /// <summary>Starts the shot delay (set, not added) and takes the bullet number from the magazine.</summary>
    public void Shoot()
    {
        if (Statistics.ShootDelay > 0) DelayTime = Statistics.ShootDelay - Summed().shootDelay;
        // A magazine that is not a whole multiple of the bullet number would go below 0 and never
        // count as empty again; the last shot takes what is left instead.
        AmmunitionInMagazine = Math.Max(0, AmmunitionInMagazine - Statistics.BulletNumber);
    }

    public bool IsMagazineEmpty() => AmmunitionInMagazine == 0;

    /// <summary>Refills the magazine from the reserve, as far as the reserve goes.</summary>
    public void Realod()
    {
        int need = MagazineCapacity - AmmunitionInMagazine;
        if (need <= 0) return;
        if (Ammunition < need)
        {
            AmmunitionInMagazine += Ammunition;
            Ammunition = 0;
        }
        else
        {
            AmmunitionInMagazine += need;
            Ammunition -= need;
        }
    }

    /// <summary>"magazine/reserve" for the HUD's weapon slots.</summary>
    public string GetAmmunition() => AmmoText.Format(AmmunitionInMagazine, Ammunition);
}

/// <summary>Caches the "a/b" texts of the HUD so that a shot does not allocate a new string.</summary>
internal static class AmmoText
{
    static readonly Dictionary<long, string> cache = new();

    public static string Format(int a, int b)
    {
        long key = ((long)a << 32) | (uint)b;
        if (cache.TryGetValue(key, out var s)) return s;
        s = $"{a}/{b}";
        if (cache.Count < 8192) cache[key] = s;
        return s;
    }
}
