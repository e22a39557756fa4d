using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Aims the gun and fires the weapon in hand: automatically at the nearest visible zombie, or
/// along the shooting joystick (and, on the desktop, the mouse or the right stick). Drives the
/// reload and reports its progress to the HUD.
/// </summary>
public class PlayerShooting : Behaviour
{
    public enum GunState
    {
        Loading = 0,
        Idle = 1,
        Realoading = 2,
    }

    public const float TargetRadius = 10f;
    public const float SightLength = 11f;
    public const float FireThreshold = 0.75f;
    public const float GunReadyDelay = 1.1f;
    public const float CameraShakeDuration = 0.1f;

    public GunState State { get; set; } = GunState.Loading;
    /// <summary>True when a reload starts, false when it ends.</summary>
    public event Action<bool>? OnToggleReload;
    /// <summary>Every frame of a reload: the progress, 0 to 1 (the last value may pass 1).</summary>
    public event Action<float>? OnReloadUpdated;

    public GameObject? shootLight;
    public float shootLightLength = 0.05f;
    public bool _autoShooting;
    public LayerMask _checkLayer = (1 << Layers.Zombie) | (1 << Layers.Wall);
    public LayerMask _zombieLayer = 1 << Layers.Zombie;
    public Transform? _gunParent;
    public Transform? gunObject;
    public Transform? shootPointParent;
    public Transform? shootPoint;
    public Transform? arrowParent;
    public Transform? arrowPointer;
    public float _duration = 0.15f;
    public Joystick? ShootingJoystick;
    public float currentReloadTime;
    Player? player;
    Transform? target;

    /// <summary>Optional: the gun sprite, flipped upright while aiming left.</summary>
    public SpriteRenderer? gunSprite;

    Inventory? _inventory;
    Action? _initalize, _hideLight;
    Vector2 _lastAim = Vector2.UnitX;
    Vector2 _handAim;
    SpriteRenderer? _lightRenderer;
    // The reload in progress: stepped once when it starts and then after every frame's Update,
    // as a coroutine would be, without the iterator a coroutine costs at every reload.
    PlayerWeapon? _reloading;
    float _reloadTime;

    public Transform? Target => target;
    /// <summary>The level's own mode (a scene setting); the player's aiming setting may override it, see <see cref="AimsAutomatically"/>.</summary>
    public bool AutoShooting { get => _autoShooting; set => _autoShooting = value; }

    /// <summary>Whether the gun aims and fires by itself now: the aiming setting, or else the level's own mode.</summary>
    public bool AimsAutomatically => Settings.Current.Play.Aiming switch
    {
        AimingMode.Automatic => true,
        AimingMode.ByHand => false,
        _ => _autoShooting,
    };

    /// <summary>True while the player aims by hand (mouse, right stick, aim area): the crosshair shows then.</summary>
    public bool AimsByHand => !AimsAutomatically;

    /// <summary>
    /// Where the hand aims in the world: the pointer while the mouse aims, else a point
    /// <see cref="StickAimReach"/> units out along the stick's aim; the player's position without an aim.
    /// </summary>
    public Vector2 AimPoint { get; private set; }

    /// <summary>How far ahead of the player the aim point sits when a stick aims.</summary>
    public const float StickAimReach = 4f;

    Inventory? Inv => _inventory ??= player?.Inventory ?? GetComponent<Inventory>();

    bool PlayerShown => player == null || player.IsShown;

    protected override void Start()
    {
        ShootingJoystick = AndroidUI.Instance?.shootingJoystick ?? ShootingJoystick;
        player = GetComponent<Player>();
        shootLight?.SetActive(false);
        _hideLight ??= HideShootLight; // made now, not at the first shot
        Invoke(_initalize ??= Initalize, GunReadyDelay);
    }

    public void Initalize() => State = GunState.Idle;

    protected override void Update() => GetInput();

    void GetInput()
    {
        if (State != GunState.Idle) return;
        // A paused game (the shop, build mode, the death and exit panels, the pause menu, a sponsor
        // break) neither aims nor fires: a shot would spend a round behind the panel. Also the frame
        // that began paused: the click or key that closed a panel is not a shot.
        if (Time.deltaTime == 0f || Time.timeScale == 0f) return;
        var weapon = Inv?.GetCurrentWeapon();
        if (weapon == null) return;
        // Weapon update.
        weapon.DelayTime -= Time.deltaTime;
        if (weapon.AmmunitionInMagazine == 0)
        {
            ReloadWeapon();
            return;
        }
        if (AimsAutomatically) HandleAutoShooting(weapon);
        else HandleManualShooting(weapon);
    }

    bool FireTestPasses(PlayerWeapon weapon)
    {
        float attackSpeed = player?.Statistics?.AttackSpeed ?? PlayerStatistics.BaseAttackSpeed;
        return weapon.DelayTime / attackSpeed <= 0f; // NaN fails
    }

    void HandleManualShooting(PlayerWeapon weapon)
    {
        var v = DesktopAim.Read(ShootingJoystick, transform, out bool byMouse);
        // Coming from the automatic mode: its target no longer turns the player, and the arrow is the hand's.
        target = null;
        if (arrowParent != null && !arrowParent.gameObject.activeSelf && PlayerShown) arrowParent.gameObject.SetActive(true);
        _handAim = v;
        Vector2 at = transform.position;
        AimPoint = byMouse && Camera.main != null ? Camera.main.ScreenToWorldPoint(Input.mousePosition)
            : v.LengthSquared() > 1e-6f ? at + Vector2.Normalize(v) * StickAimReach : at;
        RotateGun(v);
        RotateArrow(v);
        if (v.Length() >= FireThreshold && FireTestPasses(weapon)) Shoot(v);
    }

    void HandleAutoShooting(PlayerWeapon weapon)
    {
        FindTarget();
        arrowParent?.gameObject.SetActive(false);
        if (target == null) return;
        if (target.IsDestroyed) { target = null; return; }
        var d = target.position - (Vector2)transform.position;
        var holder = target.parent != null ? target.parent.gameObject : target.gameObject;
        if (!IsAbleToShoot(d) || !holder.activeInHierarchy)
        {
            target = null;
            return;
        }
        // A player hidden by a death shows no arrow (the death pauses the game, but a revive shows it again).
        arrowParent?.gameObject.SetActive(PlayerShown);
        RotateGun(d);
        RotateArrow(d);
        if (FireTestPasses(weapon)) Shoot(Vector2.Normalize(d));
    }

    /// <summary>The nearest collider on the zombie layers within 10 that the gun can see; keeps the old target otherwise.</summary>
    public void FindTarget()
    {
        Vector2 origin = transform.position;
        var found = Physics2D.RentResults();
        if (Physics2D.OverlapCircleAll(origin, TargetRadius, _zombieLayer, found) > 0) Pick(origin, found);
        Physics2D.ReturnResults(found);
    }

    void Pick(Vector2 origin, List<Collider2D> found)
    {
        var candidate = found[0];
        float best = Vector2.Distance(origin, candidate.transform.position);
        for (int i = 1; i < found.Count; i++)
        {
            var c = found[i];
            float dist = Vector2.Distance(origin, c.transform.position);
            if (dist < best && IsAbleToShoot(c.transform.position - origin))
            {
                candidate = c;
                best = dist;
            }
        }
        if (IsAbleToShoot(candidate.transform.position - origin)) target = candidate.transform;
    }

    /// <summary>A ray of length 11 against the sight layers must first meet something tagged "Zombie".</summary>
    public bool IsAbleToShoot(Vector2 direction)
    {
        if (!(direction.LengthSquared() > 1e-12f)) return false;
        var hit = Physics2D.Raycast(transform.position, direction, SightLength, _checkLayer);
        return hit.collider != null && hit.collider.gameObject.CompareTag(Constants.ZombieTag);
    }

    /// <summary>Turns the gun towards the aim and keeps it upright (flipped) when aiming left.</summary>
    public void RotateGun(Vector2 v)
    {
        if (_gunParent == null) return;
        bool facingLeft = PlayerAnimation.IsFacingLeft(gameObject);
        float angle;
        bool left;
        if (v.X > 0.01f) { angle = Angle(v); left = false; }
        else if (v.X < -0.01f) { angle = Angle(v); left = true; }
        else { angle = facingLeft ? 180f : 0f; left = facingLeft; } // no horizontal aim: the gun rests along the body
        _gunParent.rotation = angle;
        if (gunSprite != null) gunSprite.flipY = left;
    }

    /// <summary>Shows the aiming arrow along the aim, or hides it when there is none.</summary>
    public void RotateArrow(Vector2 v)
    {
        if (arrowPointer == null || arrowParent == null) return;
        if (v.Length() > 0.01f)
        {
            arrowPointer.gameObject.SetActive(true);
            arrowParent.rotation = Angle(v);
        }
        else arrowPointer.gameObject.SetActive(false);
    }

    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);

    /// <summary>Fires the weapon in hand along <paramref name="direction"/> (not a point).</summary>
    public void Shoot(Vector2 direction)
    {
        var weapon = Inv?.GetCurrentWeapon();
        if (weapon == null) return;
        if (weapon.AmmunitionInMagazine == 0)
        {
            StartReload();
            return;
        }
        var stats = weapon.Statistics;
        SoundManager.PlaySound(SoundManager.ShotFor(stats.WeaponName), (Vector2)transform.position, SoundManager.ShotVolume(stats.ShootDelay));
        weapon.Shoot();
        _lastAim = direction;
        if (shootPointParent != null && direction.LengthSquared() > 1e-12f) shootPointParent.rotation = Angle(direction);
        if (gunObject != null)
        {
            gunObject.DOKill(complete: true);
            gunObject.DOShakeRotation(_duration, weapon.Statistics.ShootShakeStrength, 10, 90f, true);
        }
        CameraShake.Shake(CameraShakeDuration);
        int n = weapon.Statistics.BulletNumber;
        var start = BulletStart(direction);
        for (int i = 0; i < n; i++) SpawnBullet(weapon, start);
        if (shootPoint != null && ObjectPooler.GetPool(ObjectPooler.PoolType.ShootParticles) != null)
            ObjectPooler.Spawn(ObjectPooler.PoolType.ShootParticles, shootPoint.position, ShootRotation);
        EnableShootLight();
        GameEvents.OnItemChanged.Invoke();
    }

    float ShootRotation => shootPointParent?.rotation ?? Angle(_lastAim);

    Vector2 MuzzlePosition => shootPoint?.position ?? transform.position;

    /// <summary>
    /// Where a shot's bullets start. The muzzle sits off the line from the player's centre (the
    /// line the sight test clears), and a bullet flies parallel to that line from wherever it
    /// starts. So the shot leaves from the muzzle unless that would spoil it: something between the
    /// player and the muzzle (a bullet born inside a wall dies there, so a player backed into a
    /// corner fired every shot into the wall behind the zombie biting him), or a wall on the
    /// muzzle's line before the zombie that the centre line meets (a player in a notch clipped its
    /// corner with every shot at a zombie in plain sight). Then it leaves from the centre line, at
    /// the muzzle's reach or on the first thing before it.
    /// </summary>
    Vector2 BulletStart(Vector2 direction)
    {
        Vector2 from = transform.position, muzzle = MuzzlePosition;
        var toMuzzle = muzzle - from;
        float reach = toMuzzle.Length();
        if (reach < 1e-4f || direction.LengthSquared() < 1e-12f) return muzzle;
        var dir = Vector2.Normalize(direction);
        if (Physics2D.Raycast(from, toMuzzle / reach, reach, _checkLayer).collider == null)
        {
            var centre = Physics2D.Raycast(from, dir, SightLength, _checkLayer).collider;
            if (centre == null || !centre.CompareTag(Constants.ZombieTag) || !WallFirst(muzzle, dir)) return muzzle;
        }
        var hit = Physics2D.Raycast(from, dir, reach, _checkLayer);
        return hit.collider != null ? hit.point : from + dir * reach;
    }

    /// <summary>Whether a bullet's width flying from a point along a direction meets a wall before any zombie (its middle and both edges tested).</summary>
    bool WallFirst(Vector2 start, Vector2 dir)
    {
        float radius = Bullet.ColliderRadius * Bullet.BaseScale * (player?.Statistics?.BulletSizeMultiplayer ?? 1f);
        var across = new Vector2(-dir.Y, dir.X) * radius;
        for (int side = -1; side <= 1; side++)
        {
            var c = Physics2D.Raycast(start + across * side, dir, SightLength, _checkLayer).collider;
            if (c != null && !c.CompareTag(Constants.ZombieTag)) return true;
        }
        return false;
    }

    void SpawnBullet(PlayerWeapon weapon, Vector2 start)
    {
        var stats = weapon.Statistics;
        float angle = Rng.Range(-stats.Recoil, stats.Recoil);
        float size = Bullet.BaseScale * (player?.Statistics?.BulletSizeMultiplayer ?? 1f);
        var go = ObjectPooler.Spawn(ObjectPooler.PoolType.Bullet, start, ShootRotation, new Vector2(size, size));
        go.transform.Rotate(angle);
        int additional = (int)MathF.Truncate(player?.Statistics?.AdditionalDamage ?? 0f);
        var settings = new BulletSettings(weapon.GetDamage())
        {
            IsExplosive = stats.ExplosiveBullet,
            IsPiercing = stats.PiercingBullets,
            PiercingAmount = stats.PiercingPower,
        };
        float multiplier = player?.Statistics?.DamageMultiplayer ?? PlayerStatistics.BaseDamageMultiplayer;
        go.GetComponent<Bullet>()?.SetupBullet(settings, 1f, false, additional, multiplier);
    }

    /// <summary>How much of the muzzle light shows with reduced flashes.</summary>
    public const float ReducedLightAlpha = 0.35f;

    void EnableShootLight()
    {
        if (shootLight == null) return;
        _lightRenderer ??= shootLight.GetComponent<SpriteRenderer>();
        if (_lightRenderer != null) _lightRenderer.color = _lightRenderer.color.WithAlpha(Settings.Current.ReducedFlashes ? ReducedLightAlpha : 1f);
        shootLight.SetActive(true);
        Invoke(_hideLight ??= HideShootLight, shootLightLength);
    }

    void HideShootLight() => shootLight?.SetActive(false);

    /// <summary>Starts a reload if and only if the gun is idle.</summary>
    public void ReloadWeapon()
    {
        if (State == GunState.Idle && isActiveAndEnabled) StartReload();
    }

    void StartReload()
    {
        if (!isActiveAndEnabled) return;
        var weapon = Inv?.GetCurrentWeapon();
        if (weapon == null || weapon.Ammunition <= 0 || weapon.AmmunitionInMagazine >= weapon.Statistics.MagazineSize) return;
        State = GunState.Realoading;
        currentReloadTime = 0f;
        arrowPointer?.gameObject.SetActive(false);
        OnToggleReload?.Invoke(true);
        _reloadTime = weapon.Statistics.ReloadTime * (player?.Statistics?.ReloadTime ?? PlayerStatistics.BaseReloadTime);
        _reloading = weapon;
        SoundManager.PlaySound(SoundManager.Reload, (Vector2)transform.position, 1f);
        StepReload();
    }

    void StepReload()
    {
        var weapon = _reloading!;
        if (currentReloadTime < _reloadTime)
        {
            currentReloadTime += Time.deltaTime;
            OnReloadUpdated?.Invoke(currentReloadTime / _reloadTime);
            return;
        }
        _reloading = null;
        OnToggleReload?.Invoke(false);
        weapon.Realod();
        State = GunState.Idle;
        GameEvents.OnItemChanged.Invoke();
    }

    // Coroutines run after Update; a reload started in this frame's Update takes its second step here too.
    protected override void LateUpdate()
    {
        if (_reloading != null) StepReload();
    }

    // Like a coroutine, a reload stops with its behaviour (the gun keeps its reloading state).
    protected override void OnDisable() => _reloading = null;

    /// <summary>x of the unit vector towards the target; 0 without one (the animation faces it).</summary>
    /// <summary>
    /// The x of the unit vector towards the target (0 without one). Aiming by hand, the aim itself
    /// takes the target's place, so the player faces where the gun points rather than where it walks.
    /// </summary>
    public float GetInputX()
    {
        if (AimsByHand && State == GunState.Idle && _handAim.LengthSquared() > 1e-4f) return Vector2.Normalize(_handAim).X;
        if (target == null || target.IsDestroyed) return 0f;
        var d = target.position - (Vector2)transform.position;
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d).X : 0f;
    }

    public WeaponStatistics? GetWeaponStatistics() => Inv?.GetCurrentWeapon()?.Statistics;
}
