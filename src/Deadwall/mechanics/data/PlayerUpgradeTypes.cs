namespace Deadwall;

// The upgrade tree's enumerations, which the catalogue's records carry. The rest of
// PlayerUpgrades lives with the profile in progression/.
public partial class PlayerUpgrades
{
    /// <summary>Stored in the save file as numbers: never renumber.</summary>
    public enum UpgradeType
    {
        None = 0,
        BonusCash1 = 1,
        BonusCash2 = 2,
        BonusCash3 = 3,
        BonusCash4 = 4,
        Walls1 = 5,
        Walls2 = 6,
        Walls3 = 7,
        BonusHealth1 = 8,
        BonusHealth2 = 9,
        BiggerBullets1 = 10,
        BiggerBullets2 = 11,
        StrongerWalls1 = 12,
        StrongerWalls2 = 13,
        Towers1 = 14,
        Towers2 = 15,
        Towers3 = 16,
        StrongerTowers1 = 17,
        StrongerTowers2 = 18,
        BonusCash5 = 19,
        BonusCash6 = 20,
        MoreCashFromZombies1 = 21,
        MoreCashFromZombies2 = 22,
    }

    public enum UpgradeCategory
    {
        Player = 0,
        Wall = 1,
        Cash = 2,
        Tower = 3,
    }
}
