using System.Numerics;

namespace Deadwall;

/// <summary>One zombie kind.</summary>
public class ZombieStatistics : CreatureStatistics
{
    public ZombieType type = ZombieType.Regular;
    /// <summary>Spawned in round r, a zombie starts with health + healthPerRound × r.</summary>
    public int healthPerRound;
    /// <summary>Melee damage, and the damage of its explosion.</summary>
    public int damage;
    public float attackDelay = 1f;
    public float stopTimeAfterAttack = 0.5f;
    public float knockbackMultiplier = 1f;
    public float movementSpeed;
    public bool isExplosive;
    public float explosionRange = 2f;
    public float sizeX = 1f;
    public float sizeY = 1f;
    public ClipRef runClip;
    public ClipRef attackClip;
    public bool isUsingWeapon;
    public WeaponStatistics? weaponStatistics;
    public float shootDelay = 3f;
    public SpriteRef bulletSprite;
    public Vector3 weaponPosition;
    public Vector3 shootPointPosition;
    /// <summary>Bosses never join the regular mix and their deaths do not count for the round.</summary>
    public bool isBoss;
    /// <summary>The round at whose initialisation a non-boss kind joins the mix.</summary>
    public int roundIndex;
    public int money;
}
