namespace Deadwall;

/// <summary>
/// The player's run-time statistics. Made fresh for every level (never loaded from resources);
/// movement, reload, the fire test, bullets and the cash per kill read it, the level shop writes it.
/// </summary>
public class PlayerStatistics : CreatureStatistics
{
    public const int BaseHealth = 5;
    public const int TimeToRegenerateHealth = 20;
    public const float BaseMovementSpeed = 150.0f;
    public const float BaseReloadTime = 1.0f;
    public const float BaseAttackSpeed = 1.0f;
    public const float BaseDamageMultiplayer = 1.0f;
    public const float BaseAdditionalDamage = 0.0f;
    public const float BaseCashMultiplier = 1.0f;
    /// <summary>Bullet scale factor before any upgrade.</summary>
    public const float BaseBulletSizeMultiplayer = 1.0f;

    /// <summary>Velocity = joystick × this × the physics step (world units per second at 0.02 s: 3).</summary>
    public float MovementSpeed { get; set; } = BaseMovementSpeed;
    /// <summary>Multiplier of every weapon's reload time.</summary>
    public float ReloadTime { get; set; } = BaseReloadTime;
    /// <summary>Divisor of the remaining shot delay in the fire test.</summary>
    public float AttackSpeed { get; set; } = BaseAttackSpeed;
    /// <summary>Written by the damage upgrade: multiplies the player's bullet damage (weapon, its upgrades and the additional damage).</summary>
    public float DamageMultiplayer { get; set; } = BaseDamageMultiplayer;
    /// <summary>Added to every player bullet, truncated toward zero.</summary>
    public float AdditionalDamage { get; set; } = BaseAdditionalDamage;
    public float CashMultiplier { get; set; } = BaseCashMultiplier;
    /// <summary>Multiplier of the player bullets' base scale.</summary>
    public float BulletSizeMultiplayer { get; set; } = BaseBulletSizeMultiplayer;

    /// <summary>A fresh record at the start values.</summary>
    public static PlayerStatistics CreateStatitsics()
    {
        var s = CreateInstance<PlayerStatistics>();
        s.AdditionalDamage = BaseAdditionalDamage;
        s.CashMultiplier = BaseCashMultiplier;
        s.MovementSpeed = BaseMovementSpeed;
        s.ReloadTime = BaseReloadTime;
        s.AttackSpeed = BaseAttackSpeed;
        s.DamageMultiplayer = BaseDamageMultiplayer;
        s.BulletSizeMultiplayer = BaseBulletSizeMultiplayer;
        return s;
    }
}
