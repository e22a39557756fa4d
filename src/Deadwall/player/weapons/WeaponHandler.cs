namespace Deadwall;

/// <summary>The shot timer of a zombie shooter: raises <see cref="OnShootReady"/> once per elapsed delay.</summary>
public class WeaponHandler
{
    public event Action? OnShootReady;
    float _currentShootTimer;
    float _shootDelay;
    WeaponStatistics? _statistics;

    public WeaponStatistics? Statistics => _statistics;
    public float CurrentShootTimer => _currentShootTimer;
    public float ShootDelay => _shootDelay;

    public void SetWeapon(WeaponStatistics statistics)
    {
        _statistics = statistics;
        _currentShootTimer = 0;
        _shootDelay = statistics.ShootDelay;
    }

    public void SetNewDelay(float delay) => _shootDelay = delay;

    /// <summary>As if made anew for <paramref name="statistics"/> (none when null) and then given <paramref name="delay"/>: an empty timer.</summary>
    public void Rearm(WeaponStatistics? statistics, float delay)
    {
        _statistics = statistics;
        _currentShootTimer = 0;
        _shootDelay = delay;
    }

    public void ResetWeapon() => _currentShootTimer = 0;

    /// <summary>At most one shot per call; the surplus carries over.</summary>
    public void Update(float deltaTime)
    {
        _currentShootTimer += deltaTime;
        if (_shootDelay <= _currentShootTimer)
        {
            _currentShootTimer -= _shootDelay;
            OnShootReady?.Invoke();
        }
    }
}
