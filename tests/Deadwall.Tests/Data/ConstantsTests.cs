/*
 * Pins the colour text of each item rarity and the numbers behind several enumerations.
 */
using Deadwall;

namespace Deadwall.Tests.Data;

public class ConstantsTests
{
    /// <summary>
    /// Values outside the enumeration, here 4 and -1, must give null and not throw.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Common, "#A6A6A6")]
    [InlineData(ItemRarity.Uncommon, "#B2ECAA")]
    [InlineData(ItemRarity.Epic, "#DE59CE")]
    [InlineData(ItemRarity.Legendary, "#DB8539")]
    [InlineData((ItemRarity)4, null)]
    [InlineData((ItemRarity)(-1), null)]
    public void RarityColour(ItemRarity rarity, string? expected) =>
        Assert.Equal(expected, Constants.GetRarirtyColor(rarity));

    // Authored data stores these as numbers.
    [Fact]
    public void EnumerationsKeepTheirNumbers()
    {
        // A level file may say 9 for this boss, so inserting a member before it would silently
        // change which boss appears.
        Assert.Equal(9, (int)ZombieType.DemonBoss);
        Assert.Equal(5, (int)WallType.Diamond);
        Assert.Equal(5, (int)TowerType.Minigun);
        Assert.Equal(2, (int)Constants.BuildingState.Destroying);
        Assert.Equal(4, (int)Constants.UpgradeType.AdditionalDamage);
        Assert.Equal(2, (int)GameTimeState.Slowed);
        Assert.Equal(1, (int)BodyElement.Head);
    }
}
