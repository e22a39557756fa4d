// Record fields are filled by the asset reader from the JSON files.
#pragma warning disable CS0649

namespace Deadwall;

/// <summary>A weapon of the player; a shooting zombie carries one too.</summary>
public class WeaponStatistics : Statistics
{
    private SpriteRef icon;
    private int damage = 1;
    private int magazineSize = 10;
    private float reloadTime = 1f;
    private float recoil = 1f;
    private float shootDelay = 0.5f;
    private int shootShakeStrength = 5;
    private bool explosiveBullet;
    private bool piercingBullets;
    private int piercingPower;
    private int bulletNumber = 1;
    private List<WeaponUpgradeWrapper> upgrades = new();
    private int cost = 100;
    private int ammunitionCost = 30;
    private bool isBuyable = true;

    public string WeaponName => creatureName;
    public SpriteRef Icon => icon;
    public int Damage => damage;
    public int MagazineSize => magazineSize;
    public float ReloadTime => reloadTime;
    public float Recoil => recoil;
    public float ShootDelay => shootDelay;
    public int ShootShakeStrength => shootShakeStrength;
    public bool ExplosiveBullet => explosiveBullet;
    public bool PiercingBullets => piercingBullets;
    public int PiercingPower => piercingPower;
    public int BulletNumber => bulletNumber;
    /// <summary>Upgrade levels in the order the shop sells them.</summary>
    public List<WeaponUpgradeWrapper> Upgrades => upgrades;
    public int Cost => cost;
    public int AmmunitionCost => ammunitionCost;
    public bool IsBuyable => isBuyable;
}

/// <summary>One upgrade level of a weapon.</summary>
public class WeaponUpgradeWrapper
{
    public int damage;
    public int magazineSize;
    /// <summary>Subtracted from the time between shots.</summary>
    public float shootDelay;
    public int cost;

    /// <summary>Adds the other level's effect (not its price) to this one.</summary>
    public void AddStatistics(WeaponUpgradeWrapper wrapper)
    {
        damage += wrapper.damage;
        magazineSize += wrapper.magazineSize;
        shootDelay += wrapper.shootDelay;
    }
}
