/*
 * Tests AssetsManager, the component through which records such as weapons, towers, zombies and
 * shop items are looked up. Create loads a Fixture into the static Source and only then adds the
 * component, which takes its lists from there. Lookups such as GetWeapons are static and need a
 * manager to exist, while GetItem and the list fields belong to one manager. The engine is reset
 * before each test and Source is cleared after it, so no catalogue carries over.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Data;

public class AssetsManagerTests : IDisposable
{
    public AssetsManagerTests() => Engine.Reset();

    public void Dispose() => AssetsManager.Source = null;

    static AssetsManager Create(Fixture f)
    {
        AssetsManager.Source = f.LoadOk();
        return new GameObject("Catalogue").AddComponent<AssetsManager>();
    }

    /// <summary>
    /// Makes one level per cost, each with the value 1: Upgrade(100, 10) has a first level at 100
    /// and a second at 10.
    /// </summary>
    static string Upgrade(params int[] costs) =>
        $$"""{ "$type": "InGameUpgrade", "upgradeType": "HealthBoost", "upgradePerLevel": [ {{string.Join(", ", costs.Select(c => $$"""{ "cost": {{c}}, "value": 1 }"""))}} ] }""";

    [Fact]
    public void FirstFrameSortsShopListsByPrice()
    {
        // Pistol comes with the minimal fixture, so there are four weapons. B and C share the
        // price 20 to show how ties are ordered.
        var manager = Create(Fixture.Minimal()
            .Set("Gameplay/Weapons/A.json", Fixture.Weapon("A", 50))
            .Set("Gameplay/Weapons/B.json", Fixture.Weapon("B", 20))
            .Set("Gameplay/Weapons/C.json", Fixture.Weapon("C", 20))
            .Set("Gameplay/Towers/T1.json", """{ "$type": "TowerStatistics", "creatureName": "T1", "health": 1, "range": 1, "shootDelay": 1, "ammunition": 1, "cost": 300, "towerSprite": "Tower_Pistol_Base", "barrelSprite": "Tower_Pistol_Barrel" }""")
            .Set("Gameplay/Towers/T2.json", """{ "$type": "TowerStatistics", "creatureName": "T2", "health": 1, "range": 1, "shootDelay": 1, "ammunition": 1, "cost": 100, "towerSprite": "Tower_Pistol_Base", "barrelSprite": "Tower_Pistol_Barrel" }""")
            .Set("Gameplay/Walls/W1.json", """{ "$type": "WallStatistics", "creatureName": "W1", "health": 1, "cost": 90, "sprite": "Wall_Dirt" }""")
            .Set("Gameplay/Walls/W2.json", """{ "$type": "WallStatistics", "creatureName": "W2", "health": 1, "cost": 10, "sprite": "Wall_Dirt" }""")
            // Ordered by the first level's price, whatever the later levels cost.
            .Set("Gameplay/Upgrades/U1.json", Upgrade(100, 10))
            .Set("Gameplay/Upgrades/U2.json", Upgrade(50, 5000)));

        // Until a frame has run the list is still in load order, so code that needs prices in
        // order must not read it earlier.
        Assert.Equal(new[] { "A", "B", "C", "Pistol" }, AssetsManager.GetWeapons().Select(w => w.name));
        Engine.StepFrames(1);
        // Equal prices keep their load order; the shared list itself is sorted.
        Assert.Equal(new[] { "Pistol", "B", "C", "A" }, AssetsManager.GetWeapons().Select(w => w.name));
        // GetWeapons hands out the manager's own list, not a copy, so a caller that changes it
        // changes it for everyone.
        Assert.Same(manager.weapons, AssetsManager.GetWeapons());
        Assert.Equal(new[] { "T2", "T1" }, AssetsManager.GetTowers().Select(t => t.name));
        Assert.Equal(new[] { "W2", "W1" }, AssetsManager.GetWallStatistics().Select(w => w.name));
        Assert.Equal(new[] { "U2", "U1" }, AssetsManager.GetUpgrades().Select(u => u.name));
    }

    [Fact]
    public void ZombieLookups()
    {
        Create(Fixture.Minimal()
            .Set("Gameplay/Zombies/Regular.json", Fixture.Zombie("Regular", "Regular", roundIndex: 1))
            .Set("Gameplay/Zombies/Tank.json", Fixture.Zombie("Tank", "Tank", roundIndex: 3, money: 40))
            .Set("Gameplay/Zombies/Tank2.json", Fixture.Zombie("Tank2", "Tank", roundIndex: 3, money: 99))
            .Set("Gameplay/Zombies/Demon.json", Fixture.Zombie("Demon", "DemonBoss", roundIndex: 3, boss: true)));

        // The result has one entry per matching record, so two Tank records give Tank twice.
        // Demon, a boss with the same round index, is not listed.
        Assert.Equal(new[] { ZombieType.Tank, ZombieType.Tank }, AssetsManager.GetZombiesAtRound(3));
        Assert.Equal(new[] { ZombieType.Regular }, AssetsManager.GetZombiesAtRound(1));
        Assert.Empty(AssetsManager.GetZombiesAtRound(2));
        // Each call builds a new list, unlike GetWeapons, so changing one result does not affect
        // the next.
        Assert.NotSame(AssetsManager.GetZombiesAtRound(3), AssetsManager.GetZombiesAtRound(3));
        // Two records have the type Tank, with money 40 and 99; the lookup returns the first one
        // loaded.
        Assert.Equal(40, AssetsManager.GetZombieStatistics(ZombieType.Tank)!.money);
        Assert.True(AssetsManager.GetZombieStatistics(ZombieType.DemonBoss)!.isBoss);
        Assert.Null(AssetsManager.GetZombieStatistics(ZombieType.Acid));
    }

    [Fact]
    public void ItemUpgradeAndShopLookups()
    {
        var manager = Create(Fixture.Minimal()
            .Set("Items/Cap.json", """{ "$type": "EquipableItem", "_id": 7, "_itemName": "Cap" }""")
            .Set("Items/Gem.json", """{ "$type": "BaseItemData", "_id": 8 }""")
            .Set("Shop/Chest.json", """{ "$type": "BaseChest", "_name": "Chest", "_itemAmount": 1, "_itemList": [ { "_item": "Cap", "_amount": 2 } ], "_chanceForUncommon": 0, "_chanceForEpic": 0, "_chanceForLegendary": 0 }"""));

        Assert.Equal("Cap", manager.GetItem(7)!.Name);
        Assert.IsType<BaseItemData>(manager.GetItem(8));
        Assert.Null(manager.GetItem(9));
        // This test adds no upgrade of its own, so the Towers2 record is one that the minimal
        // fixture already holds.
        Assert.Equal(PlayerUpgrades.UpgradeType.Towers2, AssetsManager.GetUpgrade(PlayerUpgrades.UpgradeType.Towers2)!.upgradeType);
        Assert.Null(AssetsManager.GetUpgrade(PlayerUpgrades.UpgradeType.None));
        var chest = Assert.IsType<BaseChest>(Assert.Single(manager.shopItems));
        // The chest's JSON names its item by text, and loading turns that name into the very
        // object GetItem returns. Comparing items by reference therefore works.
        Assert.Same(manager.GetItem(7), chest.ItemList[0].Item);
        Assert.Equal(2, chest.ItemList[0].Amount);
    }

    [Fact]
    public void LoadingLogsOneLinePerAssetAndSharesTheAssets()
    {
        var lines = new List<string>();
        void Capture(LogLevel _, string line) => lines.Add(line);
        // Log.Written is static and would keep calling this handler after the test, so the finally
        // block removes it.
        Log.Written += Capture;
        try
        {
            var first = Create(Fixture.Minimal().Set("Gameplay/Weapons/B.json", Fixture.Weapon("B", 5)));
            Assert.Contains("Loaded WeaponStatistics \"Pistol\" from Gameplay/Weapons/Pistol.json", lines);
            Assert.Equal(2 + 1, lines.Count(l => l.StartsWith("Loaded ")));

            // A second manager takes over as Instance. It has lists of its own, so sorting one
            // manager's list leaves the other alone, but the records in them are shared and a
            // change to a record shows in both.
            var second = new GameObject("Catalogue 2").AddComponent<AssetsManager>();
            Assert.Same(second, AssetsManager.Instance);
            Assert.NotSame(first.weapons, second.weapons);
            Assert.Same(first.weapons[0], second.weapons[0]);
        }
        finally
        {
            Log.Written -= Capture;
        }
    }

    /// <summary>
    /// No manager is created here, so Instance is null. List lookups then give an empty list and
    /// single lookups give null, which lets callers loop over lists without a null check.
    /// </summary>
    [Fact]
    public void WithoutACatalogueLookupsFindNothing()
    {
        Assert.Null(AssetsManager.Instance);
        Assert.Empty(AssetsManager.GetWeapons());
        Assert.Empty(AssetsManager.GetZombiesAtRound(1));
        Assert.Null(AssetsManager.GetZombieStatistics(ZombieType.Regular));
    }
}
