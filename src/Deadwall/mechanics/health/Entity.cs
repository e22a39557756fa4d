using System.Globalization;
using Brisnel.Interface;
using Brisnel.Mechanic;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Base of everything in a level that has health: the player, zombies, towers and walls.
/// Every hit flashes white and shows a floating "-N"; a hit that leaves it dead calls
/// <see cref="Death"/>, again on every further hit while it stays dead.
/// </summary>
public abstract class Entity<T> : Behaviour, IDamageable, IHasHealth where T : class
{
    public const string DamageTextColorHex = "#CF3734";

    public SpriteRenderer? spriteRenderer;
    public ColoredFlash? flash;
    protected HealthSystem healthSystem = null!;
    protected T statistics = null!;
    protected Rgba _damageTextColor = Rgba.white;

    public T Statistics => statistics;
    /// <summary>0 until the entity is initialised: a level built this frame is read (the replay's state check) before its flow starts.</summary>
    public int Health => healthSystem?.Health ?? 0;
    public HealthSystem HealthSystem => healthSystem;

    /// <summary>Damage numbers are white until the first frame, then the game's red.</summary>
    public Rgba DamageTextColor => _damageTextColor;

    protected override void Start()
    {
        if (Rgba.TryParseHtml(DamageTextColorHex, out var c)) _damageTextColor = c;
    }

    /// <summary>Tests the number, not the health system's state.</summary>
    public virtual bool IsAlive() => Health > 0;

    public virtual void TakeDamage(DamageInfo damageInfo)
    {
        flash?.Flash(Rgba.white);
        ShowDamageText(damageInfo.Damage);
        healthSystem.TakeDamage(damageInfo.Damage);
        if (!healthSystem.IsAlive()) Death();
    }

    public abstract void Death();

    /// <summary>The floating "-N". A scene without any pooler (the main menu) has nowhere to show it.</summary>
    void ShowDamageText(int damage)
    {
        if (!Alive(ObjectPooler.Instance)) return;
        var text = FloatingText.Create(transform.position, DamageText(damage), _damageTextColor, Constants.DamageTextLayer);
        // Turned off, the number is still made (and draws its random rise), so play runs the same either way.
        if (!Settings.Current.DamageNumbers) text.Hide();
    }

    /// <summary>"-N", valid until the next call.</summary>
    internal static ReadOnlySpan<char> DamageText(int damage) => DamageNumbers.Format(damage);
}

/// <summary>
/// Every hit's "-N", formatted into one buffer that the floating text copies: no string per new
/// amount. Outside the generic entity, whose statics exist once per kind of entity and would each
/// be made at that kind's first hit.
/// </summary>
static class DamageNumbers
{
    static readonly char[] buffer = new char[16];

    public static ReadOnlySpan<char> Format(int damage)
    {
        buffer[0] = '-';
        damage.TryFormat(buffer.AsSpan(1), out int n, default, CultureInfo.CurrentCulture);
        return buffer.AsSpan(0, n + 1);
    }
}
