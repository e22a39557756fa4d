using System.Globalization;
using System.Numerics;
using Brisnel.Interface;
using Brisnel.Mechanic;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The root of every zombie: its health-bearing entity. Taken into play from a zombie record
/// (pooled in levels, fresh copies in the menu), it dresses and sizes itself, wires its hit
/// boxes, movement and attacks, reacts to hits (knock-back, slow, sound, particles, health
/// bar) and dies by exploding if its kind does, dropping a gem, paying cash and vanishing.
/// </summary>
public sealed class ZombieController : Entity<ZombieStatistics>
{
    public const string AttackAnimationName = "Zombie_Attack";
    public const string RunAnimationName = "Zombie_Run";
    public const float SliderSpeed = 3f;
    public const float SlowTime = 1f;
    public const float DefaultKnockback = 0.25f;
    public static readonly Rgba CashTextColor = new(1f, 0.92f, 0.016f, 1f);

    /// <summary>The health bar's object, raised on tall zombies.</summary>
    public Transform? _canvas;
    /// <summary>The health bar: drawn once the zombie is hurt, never over the menu's zombies.</summary>
    public WorldBar? healthSlider;
    public Transform? zombieGFX;
    public ZombieMovement? zombieMovement;
    public ZombieShooting? zombieShooting;
    public ZombieAttack? attack;
    public ZombieAnimator? animator;
    public NavMeshAgent? _agent;
    public LayerMask _enemiesLayerMask = LayerMask.GetMask("Player", "PlayerWall", "Tower");
    public Bodypart[] bodyPartsArray = [];
    float currentSliderValue;
    bool destroyed;
    // Background zombies of the menu are scenery: no health bar over them.
    bool showHealthBar;

    /// <summary>The body and head sprites, dressed per kind; the head's flash joins the body's.</summary>
    public SpriteRenderer? headRenderer;
    public ColoredFlash? headFlash;
    public CircleCollider2D? headHitbox;

    Action<DamageInfo>? takeDamage;
    // Made when the copy wakes, taken into use at its first spawn.
    HealthSystem? spareHealth;
    // Asked for at every initialisation: a pooled zombie outlives the level it was made in.
    IZombieLevel? level;

    public ZombieMovement? Movement => zombieMovement;
    public Bodypart[] BodypartArray => bodyPartsArray;
    public ZombieAnimator? Animator => animator;
    public NavMeshAgent? Agent => _agent;
    /// <summary>From death until the next initialisation; hides the engine's flag of the same name on purpose.</summary>
    public new bool IsDestroyed => destroyed;
    public float CurrentSliderValue => currentSliderValue;

    protected override void Awake()
    {
        takeDamage = TakeDamage;
        spareHealth = new HealthSystem(0);
        // The culture's number formats are made at the first number formatted: a copy waking at load pays for them, not the first kill.
        if (!numbersReady)
        {
            numbersReady = true;
            CashText(0.5f);
            DamageText(1);
        }
    }

    static bool numbersReady;

    public void Initalize(ZombieStatistics statistics, Transform target, bool MainMenu)
    {
        destroyed = false;
        // A menu zombie is scenery and has no level; a level zombie without one is a composition error.
        level = MainMenu ? null : Services.Require<IZombieLevel>(this);
        flash?.ClearFlash();
        headFlash?.ClearFlash();
        this.statistics = statistics;
        showHealthBar = !MainMenu;

        if (MainMenu)
        {
            ResetHealth(1);
            if (zombieShooting != null) zombieShooting.enabled = false;
        }
        else
        {
            ResetHealth(statistics.Health + statistics.healthPerRound * InGameStatistics.Round);
            currentSliderValue = healthSystem.GetHealthRatio();
            if (zombieShooting != null)
            {
                zombieShooting.enabled = statistics.isUsingWeapon;
                if (statistics.isUsingWeapon)
                    zombieShooting.Initialize(statistics.weaponStatistics, statistics.weaponPosition, statistics.shootPointPosition,
                        statistics.shootDelay, GameArt.TryGet(statistics.bulletSprite.Name, out var s) ? s : null);
            }
        }

        SetupAnimation();
        ShowHealthBar(healthSystem.GetHealthRatio());
        if (_canvas != null) _canvas.localPosition = new Vector2(0f, (statistics.sizeY - 1f) * 0.5f);
        Dress(statistics.type);
        if (zombieGFX != null)
        {
            zombieGFX.localScale = new Vector2(statistics.sizeX, statistics.sizeY);
            zombieGFX.localRotation = 0f;
        }
        // A pooled zombie must not walk its previous life's path from its new spawn point.
        if (_agent != null)
        {
            _agent.ResetPath();
            // The crowd keeps zombies apart at the body's size (the circle scales with the larger axis).
            _agent.crowdRadius = ZombiePrefab.BodyRadius * MathF.Max(MathF.Abs(statistics.sizeX), MathF.Abs(statistics.sizeY));
        }

        if (zombieMovement != null)
        {
            zombieMovement.Initialize(this);
            zombieMovement.SetTarget(target);
            zombieMovement.MainMenu = MainMenu;
        }
        for (int i = 0; i < bodyPartsArray.Length; i++) bodyPartsArray[i].OnTakeDamage = takeDamage;
        attack?.Initialize(this);
    }

    // A pooled zombie is initialised at every spawn: its health system is reset, not made anew.
    void ResetHealth(int health)
    {
        // Until its first spawn a copy has no health system (and a health of 0).
        healthSystem ??= spareHealth ?? new HealthSystem(health);
        healthSystem.ChangeMaxHealth(health, true);
        healthSystem.state = HealthSystem.State.Alive;
    }

    public void SetupAnimation()
    {
        if (animator == null || statistics == null) return;
        if (!statistics.runClip.IsNone) animator.OverrideClip(RunAnimationName, statistics.runClip.Name!);
        if (!statistics.attackClip.IsNone) animator.OverrideClip(AttackAnimationName, statistics.attackClip.Name!);
    }

    /// <summary>Body and head sprites of the kind, drawn one unit wide at size 1 whatever the drawing's own scale.</summary>
    void Dress(ZombieType type)
    {
        int kind = (int)type;
        if ((uint)kind >= (uint)SpriteNames.ZombieKinds.Length || spriteRenderer == null) return;
        string bodyName = SpriteNames.ZombieBody(kind);
        if (!GameArt.TryGet(bodyName, out var bodySprite)) return;
        spriteRenderer.sprite = bodySprite;
        float s = 1f / MathF.Max(bodySprite.size.X, 1e-3f);
        spriteRenderer.transform.localScale = new Vector2(s, s);
        var headAt = CharacterArt.HeadOffsets.TryGetValue(bodyName, out var o) ? o * s : new Vector2(0f, 0.28f);
        if (headRenderer != null && GameArt.TryGet(SpriteNames.ZombieHead(kind), out var headSprite))
        {
            headRenderer.sprite = headSprite;
            headRenderer.transform.localScale = new Vector2(s, s);
            headRenderer.transform.localPosition = headAt;
        }
        if (headHitbox != null) headHitbox.transform.localPosition = new Vector2(0f, headAt.Y);
        animator?.SetRestPositions(Vector2.Zero, headAt);
    }

    protected override void Update() => UpdateHealthBar();

    public void UpdateHealthBar()
    {
        if (healthSystem == null) return;
        float t = MathF.Min(Time.deltaTime * SliderSpeed, 1f);
        currentSliderValue += (healthSystem.GetHealthRatio() - currentSliderValue) * t;
        ShowHealthBar(currentSliderValue);
    }

    // A zombie at full health carries no bar: hundreds of full bars only hide the crowd.
    void ShowHealthBar(float value)
    {
        if (healthSlider == null) return;
        healthSlider.value = value;
        bool show = showHealthBar && healthSystem.GetHealthRatio() < 1f;
        if (healthSlider.enabled != show) healthSlider.enabled = show;
    }

    public override void TakeDamage(DamageInfo damageInfo)
    {
        if (destroyed || healthSystem == null) return;
        var pos = transform.position;
        var away = pos - new Vector2(damageInfo.DamageDealerPosition.X, damageInfo.DamageDealerPosition.Y);
        if (away.LengthSquared() > 0f)
            transform.position = pos + Vector2.Normalize(away) * (statistics.knockbackMultiplier * DefaultKnockback);
        zombieMovement?.SlowZombie(SlowTime);
        currentSliderValue = healthSystem.GetHealthRatio();
        SoundManager.PlaySound(SoundManager.ZombieHitSound, transform.position, 1f);
        ObjectPooler.Spawn(ObjectPooler.PoolType.ZombieHitParticles, transform.position, 0f);
        headFlash?.Flash(Rgba.white);
        base.TakeDamage(damageInfo);
        if (!destroyed) ShowHealthBar(currentSliderValue);
    }

    public override void Death()
    {
        var pos = transform.position;
        if (statistics.isExplosive)
        {
            var hits = Physics2D.RentResults();
            Physics2D.OverlapCircleAll(pos, statistics.explosionRange, _enemiesLayerMask, hits);
            for (int i = 0; i < hits.Count; i++)
                hits[i].GetComponent<IDamageable>()?.TakeDamage(new DamageInfo(statistics.damage));
            Physics2D.ReturnResults(hits);
        }
        SoundManager.PlaySound(statistics.isExplosive ? SoundManager.Explosion : SoundManager.ZombieDeathSound, pos, 1f);
        level?.DropGem(pos);
        float cash = (level?.CashMultiplier ?? 1f) * statistics.money;
        if (Alive(ObjectPooler.Instance))
            FloatingText.Create(pos, CashText(cash), CashTextColor, Constants.CashTextLayer);
        // One record for every death: listeners read it while it is raised, so kills allocate nothing.
        deathArgs.Cash = (int)MathF.Floor(cash);
        deathArgs.zombie = transform;
        deathArgs.IsBoss = statistics.isBoss;
        GameEvents.OnMonsterDeath.Invoke(deathArgs);
        destroyed = true;
        gameObject.SetActive(false);
    }

    static readonly GameEvents.OnMonsterDeathEventArgs deathArgs = new();

    // Formatted here and copied by the floating text: no string per new amount.
    static readonly char[] cashBuffer = new char[48];

    /// <summary>"+N$", valid until the next call.</summary>
    internal static ReadOnlySpan<char> CashText(float cash)
    {
        var buffer = cashBuffer.AsSpan();
        buffer[0] = '+';
        cash.TryFormat(buffer[1..], out int n, "G7", CultureInfo.CurrentCulture);
        n++;
        Constants.CashSuffix.CopyTo(buffer[n..]);
        return buffer[..(n + Constants.CashSuffix.Length)];
    }

    public float GetMovementSpeed() => statistics.movementSpeed;
    public ZombieStatistics GetStatistics() => statistics;
}
