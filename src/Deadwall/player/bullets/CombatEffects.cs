/*
 * Supplies the bullet and the short combat effects and fills the level's pools with them.
 * InstallPools registers a template for each pool type it serves; the effect templates go through
 * Burst, which builds an optional main sprite and a number of flying pieces and hands them to an
 * EffectBurst. That component records the resting scales in Awake, resets itself on each enable
 * and animates the main sprite per frame, while DestroyOnTime on the same object ends the effect.
 */
using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// A pooled one-shot effect: on every hand-out its pieces fly out from the centre at random,
/// slow down (FragmentBehaviour) and the whole thing fades, then returns itself to its pool.
/// </summary>
public sealed class EffectBurst : Behaviour
{
    public float lifeTime = 0.4f;
    public float minSpeed = 1f, maxSpeed = 3f;
    /// <summary>Growth of the main sprite over the effect's life (1 keeps its size).</summary>
    public float grow = 1f;
    public SpriteRenderer? main;
    public Rigidbody2D[] pieces = [];

    float age;
    Vector2 mainScale = Vector2.One;
    Vector2[] pieceScales = [];

    /// <summary>
    /// main, pieces and lifeTime must be set before this runs. The scales are taken once, because
    /// Update overwrites the main sprite's scale and each new enable has to start from the
    /// original. Pieces added later would have no entry in pieceScales, and OnEnable would index
    /// past its end.
    /// </summary>
    protected override void Awake()
    {
        if (main != null) mainScale = main.transform.localScale;
        pieceScales = new Vector2[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) pieceScales[i] = pieces[i].transform.localScale;
        // Update only fades and never deactivates, so the end is left to DestroyOnTime. Its time
        // is copied here; a later change to lifeTime alters the fade but not the moment of the
        // end.
        var done = gameObject.GetComponent<DestroyOnTime>();
        if (done != null) { done.time = lifeTime; done.changeActive = true; }
    }

    protected override void OnEnable()
    {
        age = 0f;
        if (main != null)
        {
            main.transform.localScale = mainScale;
            main.transform.localRotation = Rng.Range(0f, 360f);
            main.color = main.color.WithAlpha(1f);
        }
        for (int i = 0; i < pieces.Length; i++)
        {
            var t = pieces[i].transform;
            t.localPosition = Vector2.Zero;
            t.localScale = pieceScales[i];
            t.localRotation = Rng.Range(0f, 360f);
            pieces[i].velocity = UtilityDirection() * Rng.Range(minSpeed, maxSpeed);
        }
    }

    static Vector2 UtilityDirection() => Brisnel.Utility.UtilityClass.GetRandomDirection();

    protected override void Update()
    {
        age += Time.deltaTime;
        // The floor of 0.001 prevents a division by zero, and the clamp keeps alpha from going
        // negative if the object outlives lifeTime.
        float k = Math.Clamp(age / MathF.Max(lifeTime, 1e-3f), 0f, 1f);
        if (main != null)
        {
            // Growth is linear and the fade quadratic, so the sprite stays strong early and drops
            // late. At k = 0.5 with grow 1.6, a scale of 1.2 becomes 1.2 × 1.3 = 1.56 and alpha is
            // 1 - 0.25 = 0.75. The pieces aren't touched here.
            main.transform.localScale = mainScale * (1f + (grow - 1f) * k);
            main.color = main.color.WithAlpha(1f - k * k);
        }
    }
}

/// <summary>Templates of the combat effects and the bullet; the level registers them in its pools.</summary>
public static class CombatPrefabs
{
    public const int BulletPoolSize = 300;
    public const int ZombiePoolSize = 60;
    public const int EffectPoolSize = 40;

    /// <summary>Registers the bullet, the zombie and the combat effects with the level's pooler.</summary>
    public static void InstallPools(ObjectPooler pooler, int zombies = ZombiePoolSize, int bullets = BulletPoolSize)
    {
        pooler.RegisterPool(ObjectPooler.PoolType.Bullet, Bullet(), bullets);
        pooler.RegisterPool(ObjectPooler.PoolType.Zombie, ZombiePrefab.Template(), zombies);
        pooler.RegisterPool(ObjectPooler.PoolType.ShootParticles, ShootParticles(), EffectPoolSize);
        pooler.RegisterPool(ObjectPooler.PoolType.ZombieHitParticles, ZombieHitParticles(), EffectPoolSize);
        pooler.RegisterPool(ObjectPooler.PoolType.ZombieExplosionParticles, ZombieExplosionParticles(), 10);
        // Bullet.DestroyBullet spawns from this pool when an active bullet ends, so it has to be
        // registered wherever bullets are used.
        pooler.RegisterPool(ObjectPooler.PoolType.ExplosionFX, ExplosionFX(), EffectPoolSize);
    }

    static Sprite? Art(string name) => GameArt.TryGet(name, out var s) ? s : null;

    /// <summary>The pooled projectile: a swept trigger on a kinematic body, a tracer sprite and a trail.</summary>
    public static Prefab Bullet() => new("Bullet", () =>
    {
        var go = new GameObject("Bullet") { layer = Layers.Bullet };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        // At multiplier 1 and a 0.02 s step the bullet flies 1250 × 0.02 = 25 units a second, or
        // 0.5 per step. Its circle at BaseScale is only 2 × 0.3 × 0.35 = 0.21 wide, so without the
        // sweep it could jump over thin targets.
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var col = go.AddComponent<CircleCollider2D>();
        col.isTrigger = true;
        col.radius = Deadwall.Bullet.ColliderRadius;
        // The 2.2 scale sits on a child so that it enlarges the sprite and not the collider on the
        // root.
        var gfx = new GameObject("Graphics", go.transform);
        gfx.transform.localScale = new Vector2(2.2f, 2.2f);
        var sr = gfx.AddComponent<SpriteRenderer>();
        // Bullet.Awake keeps this sprite, its colour and the trail's gradient as the defaults that
        // SetupBullet restores on reuse.
        sr.sprite = Art(SpriteNames.BulletPlayer);
        sr.sortingLayer = SortingLayer.Effects;
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.08f;
        trail.startWidth = 0.12f;
        trail.endWidth = 0f;
        trail.colorGradient = new Gradient(new Rgba(1f, 0.9f, 0.5f, 0.8f), new Rgba(1f, 0.6f, 0.2f, 0f));
        trail.sortingLayer = SortingLayer.Effects;
        var b = go.AddComponent<global::Deadwall.Bullet>();
        b.bulletRigidbody = rb;
        b._graphics = sr;
        b._trailRenderer = trail;
        return go;
    });

    /// <summary>
    /// A null mainSprite leaves main unset and zero pieces gives an empty array; EffectBurst
    /// accepts both.
    /// </summary>
    static GameObject Burst(string name, string? mainSprite, float mainScale, float life, float grow, int pieces, string? pieceSprite,
        float pieceScale, float minSpeed, float maxSpeed, Rgba tint)
    {
        var go = new GameObject(name);
        go.AddComponent<DestroyOnTime>();
        var burst = go.AddComponent<EffectBurst>();
        burst.lifeTime = life;
        burst.grow = grow;
        burst.minSpeed = minSpeed;
        burst.maxSpeed = maxSpeed;
        if (mainSprite != null)
        {
            var m = new GameObject("Main", go.transform);
            m.transform.localScale = new Vector2(mainScale);
            var sr = m.AddComponent<SpriteRenderer>();
            sr.sprite = Art(mainSprite);
            sr.color = tint;
            sr.sortingLayer = SortingLayer.Effects;
            burst.main = sr;
        }
        var bodies = new Rigidbody2D[pieces];
        for (int i = 0; i < pieces; i++)
        {
            var p = new GameObject("Piece", go.transform);
            p.transform.localScale = new Vector2(pieceScale);
            var sr = p.AddComponent<SpriteRenderer>();
            sr.sprite = Art(pieceSprite ?? SpriteNames.HitParticle);
            sr.color = tint;
            sr.sortingLayer = SortingLayer.Effects;
            var rb = p.AddComponent<Rigidbody2D>();
            // Being kinematic, a piece isn't deflected by contacts or gravity and starts off with
            // just the velocity that EffectBurst.OnEnable gives it.
            rb.bodyType = RigidbodyType2D.Kinematic;
            p.AddComponent<FragmentBehaviour>();
            bodies[i] = rb;
        }
        burst.pieces = bodies;
        return go;
    }

    /// <summary>Muzzle flash with a couple of sparks.</summary>
    public static Prefab ShootParticles() => new("ShootParticles", () =>
        Burst("ShootParticles", SpriteNames.MuzzleFlash, 0.5f, 0.08f, 1.3f, 2, SpriteNames.HitSpark, 0.25f, 2f, 4f, Rgba.white));

    /// <summary>A splash of blood and flecks where a zombie is hit.</summary>
    public static Prefab ZombieHitParticles() => new("ZombieHitParticles", () =>
        Burst("ZombieHitParticles", SpriteNames.BloodSplat, 0.45f, 0.35f, 1.2f, 4, SpriteNames.HitParticle, 0.3f, 1.5f, 3.5f, Rgba.white));

    /// <summary>A blast with debris: explosions of zombies, rockets and buildings.</summary>
    public static Prefab ZombieExplosionParticles() => new("ZombieExplosionParticles", () =>
        Burst("ZombieExplosionParticles", SpriteNames.Explosion, 1.2f, 0.5f, 1.6f, 6, SpriteNames.Debris, 0.35f, 2f, 5f, Rgba.white));

    /// <summary>The small impact puff every bullet leaves when it ends.</summary>
    public static Prefab ExplosionFX() => new("ExplosionFX", () =>
        Burst("ExplosionFX", SpriteNames.HitSpark, 0.35f, 0.15f, 1.8f, 0, null, 0f, 0f, 0f, Rgba.white));
}
