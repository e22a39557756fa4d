namespace Deadwall;

/// <summary>What a shooter hands a bullet: damage and the explosive and piercing behaviour.</summary>
public struct BulletSettings
{
    public int Damage;
    public bool IsExplosive;
    /// <summary>Carried from the weapon; whether the bullet pierces depends on <see cref="PiercingAmount"/> alone.</summary>
    public bool IsPiercing;
    /// <summary>Further targets the bullet passes through after a damaging hit.</summary>
    public int PiercingAmount;

    public BulletSettings(int damage)
    {
        Damage = damage;
        IsExplosive = false;
        IsPiercing = false;
        PiercingAmount = 0;
    }
}
