/*
 * Checks the rules for buying upgrades and the data behind them: prerequisites, price, what a
 * purchase stores and announces, catalogue lookups, starting amounts and display names. Rules that
 * need only the tree use a bare PlayerUpgrades, while purchases go through a started save system,
 * because they spend the profile's points and write the file. Expected numbers rest on
 * ProfileWorld's catalogue, where an upgrade costs ten times its enum number and is worth that
 * number.
 */
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall.Tests.Progression;

public class UpgradeTreeTests : IDisposable
{
    readonly ProfileWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(UpgradeType.BonusCash2, UpgradeType.BonusCash1)]
    [InlineData(UpgradeType.BonusCash5, UpgradeType.BonusCash4)]
    [InlineData(UpgradeType.BonusCash6, UpgradeType.BonusCash5)]
    [InlineData(UpgradeType.Walls3, UpgradeType.Walls2)]
    [InlineData(UpgradeType.Towers3, UpgradeType.Towers2)]
    [InlineData(UpgradeType.MoreCashFromZombies2, UpgradeType.MoreCashFromZombies1)]
    [InlineData(UpgradeType.BonusCash1, UpgradeType.None)]
    [InlineData(UpgradeType.StrongerTowers1, UpgradeType.None)]
    public void Each_upgrade_needs_its_single_prerequisite(UpgradeType upgrade, UpgradeType prerequisite)
    {
        // A tree created on its own is enough here, as prerequisites need neither a catalogue nor
        // a save system.
        var tree = new PlayerUpgrades();
        var requirements = tree.GetUpgradeRequirements(upgrade);
        Assert.Equal(prerequisite == UpgradeType.None ? [] : new[] { prerequisite }, requirements);
        // Every call builds a new collection, so changing a returned one cannot alter the rules.
        Assert.NotSame(requirements, tree.GetUpgradeRequirements(upgrade));
        Assert.Equal(prerequisite == UpgradeType.None, tree.IsAbleToUnlock(upgrade));
        if (prerequisite != UpgradeType.None)
        {
            // Adding to the list directly skips payment and saving, so the prerequisite alone is
            // tested.
            tree.unlockedUpgrades.Add(prerequisite);
            Assert.True(tree.IsAbleToUnlock(upgrade));
        }
    }

    [Fact]
    public void The_cash_chain_is_bought_in_order_and_a_balance_equal_to_the_price_is_enough()
    {
        // The sum is 290. BonusCash1 to BonusCash4 cost 10 to 40, and BonusCash5 costs 190 because
        // its enum number is 19, not 5.
        var save = world.StartedSaveSystem(points: 10 + 20 + 30 + 40 + 190);
        var tree = save.Data.Upgrades;
        var events = new List<(object? sender, UpgradeType type, int amount)>();
        tree.OnUpgradeUnlocked += (s, e) => events.Add((s, e.upgradeType, e.amount));

        // The balance of 290 would cover the 190, so the missing prerequisite is the only reason
        // for the refusal.
        tree.UnlockUpgrade(UpgradeType.BonusCash5);          // BonusCash4 is missing
        Assert.Empty(tree.unlockedUpgrades);
        foreach (var t in new[] { UpgradeType.BonusCash1, UpgradeType.BonusCash2, UpgradeType.BonusCash3, UpgradeType.BonusCash4 })
            tree.UnlockUpgrade(t);
        tree.UnlockUpgrade(UpgradeType.BonusCash6);          // BonusCash5 is missing
        tree.UnlockUpgrade(UpgradeType.BonusCash5);          // costs 190: exactly what is left

        Assert.Equal([UpgradeType.BonusCash1, UpgradeType.BonusCash2, UpgradeType.BonusCash3, UpgradeType.BonusCash4, UpgradeType.BonusCash5], tree.unlockedUpgrades);
        Assert.Equal(0, save.Data.Points);
        // The event's amount is the upgrade's value, 19, and not its price of 190; the sender is
        // the tree itself.
        Assert.Equal((tree, UpgradeType.BonusCash5, 19), (events[^1].sender, events[^1].type, events[^1].amount));
        Assert.Equal(5, events.Count);
        // Every purchase reached the disk at once.
        var stored = ProfileFile.Read(world.SavePath);
        // SaveFile is not called in this test, so the stored list and balance can only come from
        // the purchases.
        Assert.Equal(tree.unlockedUpgrades, stored.Upgrades.unlockedUpgrades);
        Assert.Equal(0, stored.Points);
    }

    [Fact]
    public void A_refused_purchase_changes_nothing_and_saves_nothing()
    {
        // 59 is one point short of Walls2, yet covers the 50 for Walls1, so that second attempt is
        // refused for ownership and not for price.
        var save = world.StartedSaveSystem(points: 59, UpgradeType.Walls1);
        var tree = save.Data.Upgrades;
        int raised = 0;
        tree.OnUpgradeUnlocked += (_, _) => raised++;
        // Start-up has logged its own saves, which would spoil the zero count below.
        world.Lines.Clear();

        tree.UnlockUpgrade(UpgradeType.Walls2);   // costs 60
        tree.UnlockUpgrade(UpgradeType.Walls1);   // already bought, though IsAbleToUnlock says yes
        tree.UnlockUpgrade(UpgradeType.Walls3);   // prerequisite missing

        // IsAbleToUnlock looks at prerequisites and not at ownership, so a caller that offers a
        // purchase must check the list as well.
        Assert.True(tree.IsAbleToUnlock(UpgradeType.Walls1));
        Assert.Equal([UpgradeType.Walls1], tree.unlockedUpgrades);
        Assert.Equal(59, save.Data.Points);
        Assert.Equal(0, raised);
        Assert.Equal(0, world.Count("Saved data to file!"));
    }

    [Fact]
    public void Buying_Walls3_after_Walls2_adds_to_the_sand_walls()
    {
        var save = world.StartedSaveSystem(points: 1000, UpgradeType.Walls1);
        save.Data.Upgrades.UnlockUpgrade(UpgradeType.Walls2);
        save.Data.Upgrades.UnlockUpgrade(UpgradeType.Walls3);
        // Run explicitly so that StartingItems reflects both purchases before the amounts are
        // read.
        save.InitalizeUpgrades();

        Assert.True(save.StartingItems.IsWallUnlocked(WallType.Sand, out int sand));
        Assert.Equal(6 + 7, sand);
        Assert.Equal([WallType.Dirt, WallType.Sand], save.StartingItems.startingWalls.Keys.Order());
    }

    [Fact]
    public void The_catalogue_map_holds_every_type_and_lookups_go_through_the_live_profile()
    {
        var save = world.StartedSaveSystem();
        var map = save.Data.Upgrades.upgradesData!;
        // None is a key too, with a null record, so code that walks the map must expect null
        // values.
        Assert.Equal(Enum.GetValues<UpgradeType>(), map.Keys);
        Assert.Null(map[UpgradeType.None]);
        Assert.Same(map[UpgradeType.Towers2], PlayerUpgrades.GetUpgrade(UpgradeType.Towers2));
        Assert.Same(AssetsManager.GetUpgrade(UpgradeType.Towers2), PlayerUpgrades.GetUpgradeNotInitalized(UpgradeType.Towers2));
        // Towers2 has enum number 15, hence 150.
        Assert.Equal(150, PlayerUpgrades.GetUpgrade(UpgradeType.Towers2)!.cost);
        // A number outside the enum gives null instead of an exception.
        Assert.Null(PlayerUpgrades.GetUpgrade((UpgradeType)99));
    }

    [Fact]
    public void Starting_entries_count_as_unlocked_whatever_their_amount()
    {
        var items = new StartingInventory();
        Assert.False(items.IsWallUnlocked(WallType.Stone, out int amount));
        Assert.Equal(0, amount);
        // Having an entry is what unlocks a type. An amount of 0 therefore counts as unlocked, and
        // the flag is the only way to tell it from a missing entry, which also reports 0.
        items.AddWall(WallType.Stone, 0);
        Assert.True(items.IsWallUnlocked(WallType.Stone, out amount));
        Assert.Equal(0, amount);
        // Repeated additions for one type are summed, 2 + 3 = 5, and do not replace each other.
        items.AddTower(TowerType.Sniper, 2);
        items.AddTower(TowerType.Sniper, 3);
        Assert.True(items.IsTowerUnlocked(TowerType.Sniper, out amount));
        Assert.Equal(5, amount);
    }

    /// <summary>
    /// The names come from the enum's text. An undefined value prints as its digits, so 42 becomes
    /// "4 2", and the first character gets no space before it.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.BonusCash1, "Bonus Cash 1")]
    [InlineData(UpgradeType.MoreCashFromZombies2, "More Cash From Zombies 2")]
    [InlineData(UpgradeType.None, "None")]
    [InlineData((UpgradeType)42, "4 2")]   // each digit counts on its own
    public void Display_names_space_out_capitals_and_digits(UpgradeType type, string expected) =>
        Assert.Equal(expected, PlayerUpgrades.EnumToString(type));
}
