/*
 * Gives a placed wall its health and sprite from a record, and adds a sound to the damage handling
 * it inherits. SetupWall has to run before damage arrives, since it creates the health system.
 */
using Brisnel.Mechanic;
using Deadwall.Platform;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall;

/// <summary>A damageable obstacle the player places; zombies route around it or break through.</summary>
public class Wall : Entity<WallStatistics>
{
    /// <summary>
    /// Each unlocked upgrade adds its own value, so both together stack on the record's health.
    /// </summary>
    public void SetupWall(WallStatistics statistics)
    {
        this.statistics = statistics;
        int health = statistics.Health;
        if (Tower.ProfileUnlocked(UpgradeType.StrongerWalls1)) health += SaveSystem.GetUpgradeValue(UpgradeType.StrongerWalls1);
        if (Tower.ProfileUnlocked(UpgradeType.StrongerWalls2)) health += SaveSystem.GetUpgradeValue(UpgradeType.StrongerWalls2);
        healthSystem = new HealthSystem(health);
        if (spriteRenderer != null) spriteRenderer.sprite = Sprites.Of(statistics.Sprite);
    }

    public override void TakeDamage(DamageInfo damageInfo)
    {
        SoundManager.PlaySound(SoundManager.WallDamage, transform.position, 1f);
        base.TakeDamage(damageInfo);
    }

    public override void Death() => GameObject.Destroy(gameObject);
}
