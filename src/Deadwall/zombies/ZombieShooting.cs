using System.Numerics;
using Brisnel.Utility;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The ranged attack of zombies whose record carries a weapon: a bullet at the player every
/// shootDelay seconds, from wherever the zombie is. Zombie bullets deal 1 and fly slowly.
/// </summary>
public sealed class ZombieShooting : Behaviour
{
    public const float BulletSpeedMultiplier = 0.3f;
    public const int BulletDamage = 1;

    public Transform? _shootPoint;
    public Transform? _weaponGFX;
    Sprite? _customBulletSprite;
    Transform? _player;

    // Made once per copy and rearmed at every initialisation: a pooled zombie spawns many times.
    readonly WeaponHandler _weaponHandler = new();
    bool armed;
    string? _weaponName;
    Action? shoot;

    /// <summary>The shot timer; null until the first initialisation.</summary>
    public WeaponHandler? Handler => armed ? _weaponHandler : null;

    protected override void Awake()
    {
        shoot = Shoot;
        _weaponHandler.OnShootReady += shoot;
    }

    public void Initialize(WeaponStatistics? statistics, Vector3 weaponPosition, Vector3 shootPointPosition, float shootDelay, Sprite? sprite)
    {
        _player = ZombieLinks.Player;
        if (sprite != null && _weaponGFX != null) _weaponGFX.gameObject.SetActive(false);
        if (_weaponGFX != null)
        {
            _weaponGFX.localPosition = new Vector2(weaponPosition.X, weaponPosition.Y);
            var sr = _weaponGFX.GetComponent<SpriteRenderer>();
            if (sr != null && statistics != null && GameArt.TryGet(statistics.Icon.Name, out var icon)) sr.sprite = icon;
        }
        if (_shootPoint != null) _shootPoint.localPosition = new Vector2(shootPointPosition.X, shootPointPosition.Y);
        _customBulletSprite = sprite;
        _weaponName = statistics?.WeaponName;
        // The timer starts afresh at every initialisation; the weapon record gives it its kind, the zombie record its rhythm.
        _weaponHandler.Rearm(statistics, shootDelay);
        armed = true;
    }

    protected override void Update()
    {
        if (armed) _weaponHandler.Update(Time.deltaTime);
    }

    public void Shoot()
    {
        // A shooter taken into play before the player existed finds it now.
        if (_player == null || !Alive(_player)) _player = ZombieLinks.Player;
        if (_player == null) return;
        var from = transform.position;
        SoundManager.PlaySound(SoundManager.ShotFor(_weaponName), from, 1f);
        float angle = UtilityClass.GetAngleFromVectorFloat(_player.position - from);
        var at = _shootPoint != null ? _shootPoint.position : from;
        var go = ObjectPooler.Spawn(ObjectPooler.PoolType.Bullet, at, angle);
        var bullet = go.GetComponent<Bullet>() ?? throw new InvalidOperationException("The Bullet pool's template has no Bullet.");
        bullet.SetupBullet(new BulletSettings(BulletDamage), BulletSpeedMultiplier, true, 0);
        bullet.SetZombieGraphics(true);
        if (_customBulletSprite != null) bullet.SetSprite(_customBulletSprite);
    }

    protected override void OnEnable()
    {
        if (_weaponGFX != null) _weaponGFX.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_weaponGFX != null) _weaponGFX.gameObject.SetActive(false);
    }
}
