/*
 * Accumulates bonuses by plain addition into fields that the properties expose read-only.
 */
namespace Deadwall;

/// <summary>The five item bonuses, summed over the worn items; all 0 when made.</summary>
public class ItemStatistics
{
    private int _bonusDamage;
    private float _attackSpeed;
    private float _reloadSpeed;
    private int _bonusHealth;
    private float _bonusMovementSpeed;

    public int BonusDamage => _bonusDamage;
    public float AttackSpeed => _attackSpeed;
    public float ReloadSpeed => _reloadSpeed;
    public int BonusHealth => _bonusHealth;
    public float BonusMovementSpeed => _bonusMovementSpeed;

    /// <summary>
    /// Nothing is subtracted or deduplicated: items with 2 and 3 bonus damage give 5, and passing
    /// one twice counts it twice, so a changed outfit needs a new instance.
    /// </summary>
    public void AddStats(EquipableItem item)
    {
        _bonusDamage += item.BonusDamage;
        _attackSpeed += item.AttackSpeed;
        _reloadSpeed += item.ReloadSpeed;
        _bonusHealth += item.BonusHealth;
        _bonusMovementSpeed += item.BonusMovementSpeed;
    }
}
