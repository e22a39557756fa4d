namespace Brisnel.Interface;

/// <summary>Anything a bullet, an explosion or a zombie can hurt, whatever its kind.</summary>
public interface IDamageable
{
    void TakeDamage(Deadwall.DamageInfo damageInfo);
    bool IsAlive();
}
