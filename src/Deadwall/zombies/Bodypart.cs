using Brisnel.Interface;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// A zombie's hit box: where bullets and blasts strike (a head doubles the damage) and where
/// touching the player, a wall or a tower is reported to the melee attack.
/// </summary>
public sealed class Bodypart : Behaviour, IDamageable
{
    public Action<DamageInfo>? OnTakeDamage { get; set; }
    public Action<Collision2D>? onCollision;
    public event Action<Collision2D>? OnCollisionExit;
    public BodyElement bodyElement = BodyElement.Body;

    public void TakeDamage(DamageInfo damageInfo)
    {
        var handler = OnTakeDamage;
        if (handler == null) return;
        if (bodyElement == BodyElement.Head) damageInfo.Damage *= Constants.HeadshotDamageMultiplayer;
        handler(damageInfo);
    }

    /// <summary>A hit box never dies; the zombie's death belongs to its controller.</summary>
    public bool IsAlive() => true;

    static bool WallOrPlayer(Collision2D c) => c.collider.CompareTag(Constants.WallTag) || c.collider.CompareTag(Constants.PlayerTag);

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        if (WallOrPlayer(collision)) onCollision?.Invoke(collision);
    }

    protected internal override void OnCollisionStay2D(Collision2D collision)
    {
        var other = collision.collider;
        if (!other.CompareTag(Constants.PlayerWallTag) && !other.CompareTag(Constants.TowerTag) && !other.CompareTag(Constants.PlayerTag)) return;
        if (collision.gameObject.GetComponent<IDamageable>() == null) return;
        onCollision?.Invoke(collision);
    }

    // Every contact that can start an attack ends it too: a zombie knocked off a wall or tower
    // stops striking it from afar and walks on.
    protected internal override void OnCollisionExit2D(Collision2D collision)
    {
        var other = collision.collider;
        if (WallOrPlayer(collision) || other.CompareTag(Constants.PlayerWallTag) || other.CompareTag(Constants.TowerTag))
            OnCollisionExit?.Invoke(collision);
    }
}
