using System.Numerics;
using Brisnel.Interface;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The one pooled projectile that the player, towers and shooting zombies share. It flies
/// straight along its right axis, hurts what it enters according to who fired it, pierces or
/// explodes, and deactivates on impact or 5 seconds after set-up, leaving an impact effect.
/// </summary>
public sealed class Bullet : Behaviour
{
    public const float BaseScale = 0.35f;
    /// <summary>The radius of a bullet's circle at scale 1.</summary>
    public const float ColliderRadius = 0.3f;
    public const float LifeTime = 5f;
    public const float ExplosionRadius = 2f;

    public Rigidbody2D? bulletRigidbody;
    /// <summary>Units per second per second of physics step: the velocity is this × the multiplier × the step length.</summary>
    public float movementSpeed = 1250f;
    public SpriteRenderer? _graphics;
    public TrailRenderer? _trailRenderer;
    public Gradient _zombieGradient = new(new Rgba(0.3f, 1f, 0.2f, 0.9f), new Rgba(0.1f, 0.6f, 0.1f, 0f));

    int damage;
    float speedMultiplier = 1f;
    bool isZombieBullet;
    bool inflictedDamage;
    bool isExplosive;
    bool isPiercing;
    int piercingAmount;

    Gradient _deafultGradient = new();
    Rgba _deafultColor = Rgba.white;
    Sprite? _defaultSprite;
    Action? destroyBullet;

    public int Damage => damage;
    public bool IsZombieBullet => isZombieBullet;
    public bool IsSpent => inflictedDamage;
    public bool IsExplosive => isExplosive;
    public bool IsPiercing => isPiercing;
    public int PiercingAmount => piercingAmount;
    public float SpeedMultiplier => speedMultiplier;

    /// <summary>Damage stays a whole number: the product is truncated toward zero, as the additional damage is.</summary>
    public static int ScaledDamage(int damage, float multiplier) =>
        multiplier == 1f ? damage : (int)MathF.Truncate(damage * multiplier);

    protected override void Awake()
    {
        bulletRigidbody ??= GetComponent<Rigidbody2D>();
        _graphics ??= GetComponentInChildren<SpriteRenderer>(true);
        _trailRenderer ??= GetComponentInChildren<TrailRenderer>(true);
        if (_trailRenderer != null) _deafultGradient = _trailRenderer.colorGradient;
        if (_graphics != null)
        {
            _deafultColor = _graphics.color;
            _defaultSprite = _graphics.sprite;
        }
        destroyBullet = DestroyBullet;
    }

    /// <param name="damageMultiplier">Scales the whole damage, the additional damage included (the player's damage upgrade).</param>
    public void SetupBullet(BulletSettings settings, float speedMultiplier, bool isZombieBullet, int additionalDamage, float damageMultiplier = 1f)
    {
        damage = ScaledDamage(settings.Damage + additionalDamage, damageMultiplier);
        isExplosive = settings.IsExplosive;
        inflictedDamage = false;
        piercingAmount = settings.PiercingAmount;
        this.speedMultiplier = speedMultiplier;
        this.isZombieBullet = isZombieBullet;
        isPiercing = settings.IsPiercing;
        // A bullet handed out again while still flying must not die on its previous life's timer.
        CancelInvoke(destroyBullet!);
        Invoke(destroyBullet!, LifeTime);
        if (_graphics != null) _graphics.sprite = _defaultSprite;
        SetZombieGraphics(false);
        // The trail of a reused bullet starts at its new muzzle, not across the map.
        _trailRenderer?.Clear();
    }

    public void SetZombieGraphics(bool state)
    {
        if (_graphics != null) _graphics.color = state ? new Rgba(0, 1, 0, 1) : _deafultColor;
        if (_trailRenderer != null) _trailRenderer.colorGradient = state ? _zombieGradient : _deafultGradient;
    }

    public void SetSprite(Sprite sprite)
    {
        if (_graphics != null) _graphics.sprite = sprite;
    }

    protected override void FixedUpdate()
    {
        if (bulletRigidbody == null) return;
        bulletRigidbody.velocity = transform.right * (movementSpeed * speedMultiplier * Time.fixedDeltaTime);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other) => HandleCollision(other);

    void HandleCollision(Collider2D collision)
    {
        if (isZombieBullet)
        {
            if (collision.CompareTag(Constants.ZombieTag)) return;
        }
        else if (collision.CompareTag(Constants.PlayerTag) || collision.CompareTag(Constants.PlayerWallTag) || collision.CompareTag(Constants.TowerTag))
            return;

        if (isExplosive)
        {
            Explode();
            return;
        }
        if (collision.CompareTag(Constants.WallTag)) DestroyBullet();
        DealDamage(collision.GetComponent<IDamageable>());
    }

    void DealDamage(IDamageable? damageable)
    {
        if (damageable == null || inflictedDamage) return;
        var p = transform.position;
        damageable.TakeDamage(new DamageInfo(damage, new Vector3(p.X, p.Y, 0f)));
        if (piercingAmount <= 0) DestroyBullet();
        else piercingAmount--;
    }

    /// <summary>Hurts zombies only, whoever fired it; once per collider in reach.</summary>
    void Explode()
    {
        var hits = Physics2D.RentResults();
        Physics2D.OverlapCircleAll(transform.position, ExplosionRadius, Physics2D.DefaultRaycastLayers, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            if (!c.CompareTag(Constants.ZombieTag)) continue;
            c.GetComponent<IDamageable>()?.TakeDamage(new DamageInfo(damage));
        }
        Physics2D.ReturnResults(hits);
        SoundManager.PlaySound(SoundManager.Explosion, transform.position, 1f);
        DestroyBullet();
    }

    public void DestroyBullet()
    {
        if (!gameObject.activeInHierarchy) return;
        inflictedDamage = true;
        ObjectPooler.Spawn(ObjectPooler.PoolType.ExplosionFX, transform.position, 0f);
        gameObject.SetActive(false);
    }
}
