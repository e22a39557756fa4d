using System.Numerics;
using Brisnel.Mechanic;
using Brisnel.Utility;
using Deadwall.Platform;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall;

/// <summary>
/// An automatic turret with its own health and a limited stock of shots: it takes the nearest zombie
/// in range that it can see, turns its barrel toward it and fires pooled bullets at its record's rhythm.
/// When the shots are used up its next attempt destroys it.
/// </summary>
public class Tower : Entity<TowerStatistics>
{
    public const float RotationSpeed = 0.15f;
    /// <summary>Seconds between searches of a tower without a target.</summary>
    public const float RetargetInterval = 0.2f;

    public Transform barrelParent = null!;
    public Transform shootPoint = null!;
    public LayerMask _checkLayer;
    public LayerMask _zombieLayer;
    public SpriteRenderer? towerSpriteRenderer;
    public SpriteRenderer? barrelSpriteRenderer;
    public WorldBar? healthSlider;
    public WorldBar? ammoSlider;
    public int ammunition;
    public float timeToNextShoot;
    public Transform? target;
    float searchIn;
    bool searchedOnce;

    /// <summary>
    /// Upgrades add to the record's health independently: 100 with bonuses of 20 and 30 gives 150.
    /// Calling this again restores full health and ammunition.
    /// </summary>
    public void SetupTower(TowerStatistics statistics)
    {
        this.statistics = statistics;
        ammunition = statistics.ammunition;
        int health = statistics.Health;
        if (ProfileUnlocked(UpgradeType.StrongerTowers1)) health += SaveSystem.GetUpgradeValue(UpgradeType.StrongerTowers1);
        if (ProfileUnlocked(UpgradeType.StrongerTowers2)) health += SaveSystem.GetUpgradeValue(UpgradeType.StrongerTowers2);
        healthSystem = new HealthSystem(health);
        if (towerSpriteRenderer != null) towerSpriteRenderer.sprite = Sprites.Of(statistics.towerSprite);
        if (barrelSpriteRenderer != null) barrelSpriteRenderer.sprite = Sprites.Of(statistics.barrelSprite);
        UpdateSliders();
    }

    /// <summary>A level started without the menu has no profile: no strength upgrades then.</summary>
    internal static bool ProfileUnlocked(UpgradeType type) => SaveSystem.Instance?.Data != null && SaveSystem.IsUpgradeUnlocked(type);

    public void UpdateSliders()
    {
        if (healthSystem != null && healthSlider != null) healthSlider.value = healthSystem.GetHealthRatio();
        // The cast comes before the division: 7 of 20 shots gives 0.35, where integer division
        // would give 0.
        if (statistics != null && ammoSlider != null) ammoSlider.value = (float)ammunition / statistics.ammunition;
    }

    protected override void Update()
    {
        if (statistics == null) return;
        UpdateSliders();
        if (target != null && TargetObjectActive(target))
        {
            TowerLogic();
            return;
        }
        // A target that left play is replaced at once; with none, the search (a query and a sight
        // ray per closer candidate) runs a few times a second, towers out of step with each other.
        // It counts real time, so a ghost on the build-mode pointer searches while time stands still.
        bool lost = target != null;
        target = null;
        searchIn -= Time.unscaledDeltaTime;
        if (!lost && searchIn > 0f) return;
        searchIn = RetargetInterval * (searchedOnce ? 1f : 1f + Phase());
        searchedOnce = true;
        FindTarget();
    }

    /// <summary>Between 0 and 1, fixed by where the tower stands: spreads the searches of towers placed together.</summary>
    float Phase()
    {
        var p = transform.position;
        float v = p.X * 0.6180339f + p.Y * 0.4142136f;
        return v - MathF.Floor(v);
    }

    /// <summary>
    /// A target with a parent is judged by the parent's active flag and its own flag is ignored;
    /// one without a parent is judged by itself.
    /// </summary>
    static bool TargetObjectActive(Transform t)
    {
        if (t.gameObject.IsDestroyed) return false;
        var owner = t.parent != null ? t.parent.gameObject : t.gameObject;
        return owner.activeSelf && !owner.IsDestroyed;
    }

    public void FindTarget()
    {
        var position = transform.position;
        var found = Physics2D.RentResults();
        if (Physics2D.OverlapCircleAll(position, statistics.range, _zombieLayer, found) > 0) Pick(position, found);
        Physics2D.ReturnResults(found);
    }

    void Pick(Vector2 position, List<Collider2D> found)
    {
        var candidate = found[0];
        float best = Vector2.Distance(position, candidate.transform.position);
        for (int i = 1; i < found.Count; i++)
        {
            var c = found[i];
            float d = Vector2.Distance(position, c.transform.position);
            if (d < best && IsAbleToShoot(c.transform.position - position))
            {
                candidate = c;
                best = d;
            }
        }
        if (IsAbleToShoot(candidate.transform.position - position)) target = candidate.transform;
    }

    public bool IsAbleToShoot(Vector2 direction)
    {
        // A zombie exactly on the tower's centre gives no direction to cast along, so it counts as
        // not shootable.
        if (direction == Vector2.Zero) return false;
        // The ray reaches one unit past the range, so a target already held can still be fired on
        // slightly outside it.
        var hit = Physics2D.Raycast(transform.position, direction, statistics.range + 1f, _checkLayer);
        return hit && hit.collider!.CompareTag(Constants.ZombieTag);
    }

    public bool IsAbleToShoot(Vector3 direction) => IsAbleToShoot(new Vector2(direction.X, direction.Y));

    public void TowerLogic()
    {
        var direction = target!.position - transform.position;
        float angle = UtilityClass.GetAngleFromVectorFloat(direction);
        // Raw angle values, as authored: a turn from 350 to 10 sweeps back through 180.
        barrelParent.rotation += (angle - barrelParent.rotation) * RotationSpeed;
        timeToNextShoot -= Time.deltaTime;
        if (timeToNextShoot > 0f) return;
        // Sight is tested only when a shot is due: a target that slipped behind a wall is dropped
        // then, and another searched for in the same frame; the next engagement fires at once.
        if (!IsAbleToShoot(direction))
        {
            target = null;
            FindTarget();
            return;
        }
        Shoot();
        timeToNextShoot = statistics.shootDelay;
    }

    public void Shoot()
    {
        // Checked before spending: with 3 rounds, three calls fire and the fourth destroys the
        // tower.
        if (ammunition <= 0)
        {
            Death();
            return;
        }
        SoundManager.PlaySound(SoundManager.ShotFor(statistics.CreatureName), transform.position,
            SoundManager.TowerShotVolume * SoundManager.ShotVolume(statistics.shootDelay));
        var origin = shootPoint != null ? shootPoint.position : transform.position;
        // Bullets leave along the barrel's current angle, which may still lag behind the target's.
        float rotation = barrelParent.rotation;
        var bullet = ObjectPooler.Spawn(ObjectPooler.PoolType.Bullet, origin, rotation);
        var settings = new BulletSettings(statistics.damage) { IsExplosive = statistics.HasExplosiveBullet };
        bullet.GetComponent<Bullet>()!.SetupBullet(settings, 1f, false, 0);
        var particles = ObjectPooler.Spawn(ObjectPooler.PoolType.ShootParticles, origin, rotation);
        particles.transform.rotation -= 90f;
        ammunition -= 1;
    }

    public override void Death()
    {
        SoundManager.PlaySound(SoundManager.Explosion, transform.position, 1f);
        GameObject.Destroy(gameObject);
    }
}
