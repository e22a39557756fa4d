using Brisnel.Mechanic;
using Deadwall.Platform;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall;

/// <summary>
/// The player in a level: health that regenerates, statistics built from the bases, the
/// persistent upgrades and the equipped items, a short invulnerability after a revive, and the
/// hand-over to the level flow on death.
/// </summary>
public class Player : Entity<PlayerStatistics>
{
    public const float ReviveHealAmount = 999;

    /// <summary>The health ratio after a hit and after every regeneration tick.</summary>
    public event Action<float>? OnPlayerHealthChanged;

    public PlayerShooting? _playerShooting;
    public GameObject? _playerSprite;
    /// <summary>The shadow under the body (not part of it, so that it stays on the floor while the body bobs).</summary>
    public GameObject? _playerShadow;
    public Collider2D? _playerCollider;
    public Inventory? _inventory;
    public float invisibleTime;
    public float regenrateTime;

    public PlayerShooting? PlayerShooting => _playerShooting;
    public Inventory? Inventory => _inventory;
    /// <summary>Whether <see cref="Initalize"/> has run (health and statistics exist).</summary>
    public bool IsInitalized => healthSystem != null;

    protected override void Awake()
    {
        _playerShooting ??= GetComponent<PlayerShooting>();
        _inventory ??= GetComponent<Inventory>();
    }

    /// <summary>Level start, once, from the level flow's first frame.</summary>
    public void Initalize()
    {
        _playerShooting = GetComponent<PlayerShooting>();
        healthSystem = new HealthSystem(PlayerStatistics.BaseHealth);
        statistics = PlayerStatistics.CreateStatitsics();
        invisibleTime = 0;
        InitalizeUpgrades();
        InitializeItemStatistics();
    }

    /// <summary>Applies the unlocked upgrades of the profile, in their stored order.</summary>
    public void InitalizeUpgrades()
    {
        if (SaveSystem.Instance == null) return; // a level started without the menu has no profile
        foreach (var type in SaveSystem.GetUnlockedUpgrades())
        {
            switch (type)
            {
                case UpgradeType.BonusHealth1:
                case UpgradeType.BonusHealth2:
                    AddBonusHealth(SaveSystem.GetUpgradeValue(type));
                    break;
                case UpgradeType.BiggerBullets1:
                case UpgradeType.BiggerBullets2:
                    statistics.BulletSizeMultiplayer = SaveSystem.GetUpgradeValue(type) / 100f + 1f;
                    break;
                case UpgradeType.MoreCashFromZombies1:
                case UpgradeType.MoreCashFromZombies2:
                    statistics.CashMultiplier = SaveSystem.GetUpgradeValue(type) / 100f + 1f;
                    Log.Info(statistics.CashMultiplier.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
    }

    /// <summary>Adds the summed bonuses of the equipped items (absolute amounts), then refills health.</summary>
    public void InitializeItemStatistics()
    {
        var data = SaveSystem.Instance?.Data?.InventoryData;
        if (data == null) return;
        var items = data.GetEquipmentStatistics();
        statistics.AdditionalDamage += items.BonusDamage;
        statistics.AttackSpeed += items.AttackSpeed;
        statistics.ReloadTime -= items.ReloadSpeed;
        statistics.MovementSpeed += items.BonusMovementSpeed;
        AddBonusHealth(items.BonusHealth);
    }

    /// <summary>Raises the maximum and refills to it; sets the health bar directly, without an event.</summary>
    public void AddBonusHealth(int bonusValue)
    {
        healthSystem.ChangeMaxHealth(healthSystem.MaxHealth + bonusValue, true);
        LevelLinks.Level.SetHealthSlider(healthSystem.GetHealthRatio());
    }

    public void AddInvisibleTime(float time) => invisibleTime += time;

    protected override void Update()
    {
        if (healthSystem == null) return;
        float dt = Time.deltaTime;
        if (invisibleTime > 0) invisibleTime -= dt;
        regenrateTime += dt;
        if (regenrateTime >= PlayerStatistics.TimeToRegenerateHealth)
        {
            regenrateTime -= PlayerStatistics.TimeToRegenerateHealth;
            healthSystem.Heal(1);
            OnPlayerHealthChanged?.Invoke(healthSystem.GetHealthRatio());
        }
    }

    public override void TakeDamage(DamageInfo damageInfo)
    {
        if (invisibleTime > 0 || healthSystem == null) return;
        regenrateTime = 0;
        base.TakeDamage(damageInfo);
        SoundManager.PlaySound(SoundManager.PlayerDamage, transform.position, 1f);
        OnPlayerHealthChanged?.Invoke(healthSystem.GetHealthRatio());
    }

    /// <summary>Heals fully (alive again) and sets the health bar directly. The revive uses it.</summary>
    public void RestoreHealth()
    {
        healthSystem.Heal((int)ReviveHealAmount);
        LevelLinks.Level.SetHealthSlider(healthSystem.GetHealthRatio());
    }

    public override void Death()
    {
        TimeController.SetTime(GameTimeState.Paused);
        LevelLinks.Level.PlayerDied();
        TogglePlayer(false);
    }

    /// <summary>False from a death until the revive shows the player again.</summary>
    public bool IsShown => _playerSprite == null || _playerSprite.activeSelf;

    /// <summary>Shows or hides the body, its shadow and the aim arrow, and switches the collider with them.</summary>
    public void TogglePlayer(bool state)
    {
        _playerSprite?.SetActive(state);
        _playerShadow?.SetActive(state);
        _playerShooting?.arrowParent?.gameObject.SetActive(state);
        if (_playerCollider != null) _playerCollider.enabled = state;
    }
}
