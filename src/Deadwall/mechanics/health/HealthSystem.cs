namespace Brisnel.Mechanic;

/// <summary>Current and maximum health with an alive/dead state. Health is not clamped at 0.</summary>
public class HealthSystem
{
    public enum State
    {
        Alive = 0,
        Dead = 1,
    }

    public State state;

    public int Health { get; set; }
    public int MaxHealth { get; set; }

    /// <summary>Starts alive, even at 0 or less: only a hit makes it dead.</summary>
    public HealthSystem(int healthValue)
    {
        Health = healthValue;
        MaxHealth = healthValue;
        state = State.Alive;
    }

    public void TakeDamage(int value)
    {
        Health -= value;
        if (Health <= 0) state = State.Dead;
    }

    /// <summary>Healing up to the maximum; reaching 1 or more revives.</summary>
    public void Heal(int value)
    {
        Health = Math.Min(MaxHealth, Health + value);
        if (Health >= 1) state = State.Alive;
    }

    public bool IsAlive() => state == State.Alive;

    /// <summary>Negative while health is below 0.</summary>
    public float GetHealthRatio() => (float)Health / MaxHealth;

    public void ChangeMaxHealth(int health, bool SetHealthEqualToMax)
    {
        MaxHealth = health;
        if (SetHealthEqualToMax) Health = health;
    }

    public override string ToString() => $"{Health}/{MaxHealth}";
}
