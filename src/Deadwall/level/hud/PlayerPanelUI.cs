using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The heads-up display: health bar, reload progress, round, zombies left and the break
/// countdown. It only listens: to the player, the shooting component, the round director and
/// the revive event.
/// </summary>
public sealed class PlayerPanelUI : Behaviour
{
    public WeaponSlots? weaponSlots;
    public Text? roundText;
    public Text? zombiesLeftText;
    public Text? timeToNextRoundText;
    public Slider? reloadSlider;
    public Text? reloadText;
    public Slider? healthSlider;
    float _targetHealthRatio = 1f;
    bool _updateHealth;
    // The slider's glide runs in Update rather than as a routine: hits come often and a
    // restarted routine would allocate each time.
    bool healthSliding;

    static readonly NumberTexts RoundTexts = new("Round ");
    static readonly NumberTexts ZombiesTexts = new("Zombies ");
    static readonly NumberTexts NextRoundTexts = new("Next round ");
    static readonly NumberTexts PercentTexts = new("", "%");

    public float TargetHealthRatio => _targetHealthRatio;
    public bool IsHealthSliding => healthSliding;

    /// <summary>Called by the level registry on creation, before the player's own initialisation.</summary>
    public void Initalize(Player player, ZombieSpawner spawner)
    {
        player.OnPlayerHealthChanged += OnPlayerTakeDamage;
        // The player looks its shooting component up only in its own initialisation.
        var shooting = player.PlayerShooting ?? player.gameObject.GetComponent<PlayerShooting>();
        if (shooting != null)
        {
            shooting.OnReloadUpdated += OnReloadUpdated;
            shooting.OnToggleReload += OnToggleReload;
        }
        InitalizeRounds(spawner);
    }

    /// <summary>The part of the set-up that needs only the round director.</summary>
    public void InitalizeRounds(ZombieSpawner? spawner)
    {
        OnToggleReload(false);
        if (spawner != null)
        {
            spawner.OnSpawnerUpdate += UpdateSpawnerData;
            spawner.OnStateChanged += UpdateBreakTextState;
        }
        GameEvents.OnPlayerRevive.Append(this, () => _updateHealth = true);
        OnPlayerTakeDamage(1f);
    }

    public void OnPlayerTakeDamage(float ratio)
    {
        _targetHealthRatio = ratio;
        healthSliding = true;
        // Death stops the time, and with it the glide: an empty bar shows at once.
        if (ratio <= 0f && healthSlider != null) healthSlider.value = 0f;
    }

    protected override void Update()
    {
        if (_updateHealth)
        {
            _updateHealth = false;
            OnPlayerTakeDamage(1f);
        }
        if (healthSliding) UpdateHealthSlider();
    }

    void UpdateHealthSlider()
    {
        if (healthSlider == null || healthSlider.value == _targetHealthRatio)
        {
            healthSliding = false;
            return;
        }
        float v = healthSlider.value;
        float step = Time.deltaTime;
        healthSlider.value = v < _targetHealthRatio ? MathF.Min(v + step, _targetHealthRatio) : MathF.Max(v - step, _targetHealthRatio);
    }

    public void OnToggleReload(bool state)
    {
        if (reloadSlider != null) reloadSlider.gameObject.SetActive(state);
    }

    /// <summary>The reload's progress; the last frame of a reload can pass 1, which shows as 100 %, never more.</summary>
    public void OnReloadUpdated(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (reloadSlider != null) reloadSlider.value = value;
        if (reloadText != null) reloadText.SetText(PercentTexts.Format((int)Math.Round((double)(value * 100f), MidpointRounding.ToEven)));
    }

    public void UpdateSpawnerData(ZombieSpawner.SpawnerData data)
    {
        if (roundText != null) roundText.SetText(RoundTexts.Format(data.CurrentRound));
        if (zombiesLeftText != null) zombiesLeftText.SetText(ZombiesTexts.Format(data.ZombiesLeft));
        if (timeToNextRoundText != null) timeToNextRoundText.SetText(NextRoundTexts.Format((int)data.TimeToNextRound));
    }

    public void UpdateBreakTextState(ZombieSpawner.State state)
    {
        if (timeToNextRoundText != null) timeToNextRoundText.gameObject.SetActive(state == ZombieSpawner.State.BreakTime);
    }
}
