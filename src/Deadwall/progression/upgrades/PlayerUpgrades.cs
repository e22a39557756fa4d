using System.Text;

namespace Deadwall;

/// <summary>
/// The menu's upgrade tree (its enumerations sit beside the catalogue records that carry them): which upgrades are unlocked, in purchase order. Only
/// <see cref="unlockedUpgrades"/> is stored; the catalogue map and the event live in memory.
/// </summary>
[Serializable]
public partial class PlayerUpgrades
{
    public class OnUpgradeUnlockedEventArgs : EventArgs
    {
        public UpgradeType upgradeType;
        /// <summary>The record's value.</summary>
        public int amount;
    }

    /// <summary>The highest value that names a real upgrade; readers drop anything above.</summary>
    public const UpgradeType LastUpgradeType = UpgradeType.MoreCashFromZombies2;

    // Index = upgrade, value = its single prerequisite (None: none). The cash chain runs
    // 1 → 2 → 3 → 4 → 5 → 6 although 5 and 6 were numbered after the others.
    static readonly UpgradeType[] Prerequisites =
    {
        UpgradeType.None,                 // None
        UpgradeType.None,                 // BonusCash1
        UpgradeType.BonusCash1,           // BonusCash2
        UpgradeType.BonusCash2,           // BonusCash3
        UpgradeType.BonusCash3,           // BonusCash4
        UpgradeType.None,                 // Walls1
        UpgradeType.Walls1,               // Walls2
        UpgradeType.Walls2,               // Walls3
        UpgradeType.None,                 // BonusHealth1
        UpgradeType.BonusHealth1,         // BonusHealth2
        UpgradeType.None,                 // BiggerBullets1
        UpgradeType.BiggerBullets1,       // BiggerBullets2
        UpgradeType.None,                 // StrongerWalls1
        UpgradeType.StrongerWalls1,       // StrongerWalls2
        UpgradeType.None,                 // Towers1
        UpgradeType.Towers1,              // Towers2
        UpgradeType.Towers2,              // Towers3
        UpgradeType.None,                 // StrongerTowers1
        UpgradeType.StrongerTowers1,      // StrongerTowers2
        UpgradeType.BonusCash4,           // BonusCash5
        UpgradeType.BonusCash5,           // BonusCash6
        UpgradeType.None,                 // MoreCashFromZombies1
        UpgradeType.MoreCashFromZombies1, // MoreCashFromZombies2
    };

    /// <summary>Raised after each purchase. The menu clears it (sets null) before loading a level.</summary>
    [field: NonSerialized]
    public EventHandler<OnUpgradeUnlockedEventArgs>? OnUpgradeUnlocked { get; set; }

    /// <summary>Unlocked upgrades in purchase order, without duplicates. Stored.</summary>
    public List<UpgradeType> unlockedUpgrades;

    public PlayerUpgrades()
    {
        unlockedUpgrades = new List<UpgradeType>();
    }

    /// <summary>The stored list itself, not a copy.</summary>
    public List<UpgradeType> GetUnlockedUpgrades() => unlockedUpgrades;

    public bool IsUpgradeUnlocked(UpgradeType upgradeType) => unlockedUpgrades.Contains(upgradeType);

    /// <summary>A new list holding the prerequisite, or an empty list when there is none.</summary>
    public List<UpgradeType> GetUpgradeRequirements(UpgradeType upgradeType)
    {
        var list = new List<UpgradeType>();
        var requirement = PrerequisiteOf(upgradeType);
        if (requirement != UpgradeType.None) list.Add(requirement);
        return list;
    }

    /// <summary>Whether every prerequisite is unlocked; ignores the price and whether it is already bought.</summary>
    public bool IsAbleToUnlock(UpgradeType upgradeType)
    {
        var requirement = PrerequisiteOf(upgradeType);
        return requirement == UpgradeType.None || IsUpgradeUnlocked(requirement);
    }

    public static UpgradeType PrerequisiteOf(UpgradeType upgradeType)
    {
        int i = (int)upgradeType;
        return i >= 0 && i < Prerequisites.Length ? Prerequisites[i] : UpgradeType.None;
    }

    /// <summary>"BonusCash1" → "Bonus Cash 1": a space before every later capital and every digit.</summary>
    public static string EnumToString<T>(T enumType) where T : struct, Enum
    {
        string name = enumType.ToString();
        if (name.Length == 0) return name;
        var sb = new StringBuilder(name.Length + 8);
        sb.Append(name[0]);
        for (int i = 1; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) || char.IsDigit(c)) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }
}
