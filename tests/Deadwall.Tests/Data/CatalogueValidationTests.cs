/*
 * Checks that loading a catalogue reports broken data with the file and field at fault, and that a
 * failed load yields no catalogue at all. The tests of loading start from Fixture.Minimal(), a set
 * of records that loads without errors, and change it. Each row of Cases holds one such change and
 * the error it must cause; EachProblemNamesFileAndField applies the change and Breaks loads the
 * result and checks the message. The remaining tests cover the loader's options, several errors at
 * once and the rarities a chest can roll.
 */
using System.Text.Json.Nodes;

namespace Deadwall.Tests.Data;

public class CatalogueValidationTests
{
    /// <summary>
    /// These paths are relative to the resource folder, as Fixture expects them. Errors print the
    /// path with assets/Resources/ in front, so the cases add that prefix to the expected file.
    /// </summary>
    const string Pistol = "Gameplay/Weapons/Pistol.json";
    const string Regular = "Gameplay/Zombies/Regular.json";

    /// <summary>
    /// Exactly one error may contain expectedText, and that same line must start with the file and
    /// mention the field. Errors with other texts are allowed, so a change that upsets a second
    /// rule still passes.
    /// </summary>
    static void Breaks(Fixture f, string expectedFile, string expectedField, string expectedText, CatalogueOptions? options = null)
    {
        var result = f.Load(options);
        Assert.False(result.Success);
        Assert.Null(result.Catalogue);
        var line = Assert.Single(result.Errors, e => e.Contains(expectedText));
        Assert.StartsWith(expectedFile, line);
        Assert.Contains(expectedField, line);
    }

    /// <summary>
    /// Each row holds a label, the change to make, and the file, field and text expected in the
    /// error. The file named is not always the one changed. With a missing tree record or no
    /// Regular zombie there is no file to name, so the folder is reported. For two items with one
    /// id the error is on B.json and mentions A.json. A Pistol dearer than Knife is reported on
    /// Pistol, but a weapon that ties with Pistol is reported on that other weapon.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, string, string, string> Cases => new()
    {
        { "unknown field", f => f.Edit(Pistol, "damag", 3), "assets/Resources/" + Pistol, "damag:", "unknown field" },
        { "wrong type", f => f.Edit(Pistol, "damage", "ten"), "assets/Resources/" + Pistol, "damage:", "expected a whole number" },
        { "fraction for a whole number", f => f.Edit(Pistol, "magazineSize", 2.5), "assets/Resources/" + Pistol, "magazineSize:", "expected a whole number" },
        { "undefined enumeration value", f => f.Edit(Regular, "type", 12), "assets/Resources/" + Regular, "type:", "expected one of Regular (0)" },
        { "unknown sprite", f => f.Edit(Pistol, "icon", "Weapon_Nope"), "assets/Resources/" + Pistol, "icon:", "no sprite named \"Weapon_Nope\"" },
        { "unknown clip", f => f.Edit(Regular, "runClip", "Moonwalk"), "assets/Resources/" + Regular, "runClip:", "no animation clip named \"Moonwalk\"" },
        { "missing record", f => f.Edit(Regular, "weaponStatistics", "Ghost Gun"), "assets/Resources/" + Regular, "weaponStatistics:", "no WeaponStatistics asset named \"Ghost Gun\"" },
        { "reference of the wrong type", f => f.Edit(Regular, "weaponStatistics", "U3"), "assets/Resources/" + Regular, "weaponStatistics:", "no WeaponStatistics asset named \"U3\"" },
        { "not JSON", f => f.Set("Gameplay/Walls/Broken.json", "{ \"$type\": "), "assets/Resources/Gameplay/Walls/Broken.json", "", "not valid JSON" },
        { "no type", f => f.Set("Gameplay/Walls/Untyped.json", "{}"), "assets/Resources/Gameplay/Walls/Untyped.json", "$type:", "missing" },
        { "abstract type", f => f.Set("Shop/Offer.json", """{ "$type": "ShopItem" }"""), "assets/Resources/Shop/Offer.json", "$type:", "unknown asset type" },
        { "record in the wrong folder", f => f.Set("Gameplay/Weapons/Stray.json", Fixture.Zombie("Stray", "Tank")), "assets/Resources/Gameplay/Weapons/Stray.json", "$type:", "holds only WeaponStatistics" },
        { "name differs from file", f => f.Edit(Pistol, "creatureName", "Revolver"), "assets/Resources/" + Pistol, "creatureName:", "must equal the asset name" },
        { "upgrade without levels", f => f.Set("Gameplay/Upgrades/Heart.json", """{ "$type": "InGameUpgrade", "upgradeType": "HealthBoost", "upgradeName": "Heart" }"""), "assets/Resources/Gameplay/Upgrades/Heart.json", "upgradePerLevel:", "at least one level" },
        { "reload level of 100 %", f => f.Set("Gameplay/Upgrades/Hands.json", """{ "$type": "InGameUpgrade", "upgradeType": "ReloadTimeBoost", "upgradePerLevel": [ { "cost": 1, "value": 100 } ] }"""), "assets/Resources/Gameplay/Upgrades/Hands.json", "upgradePerLevel[0].value:", "percentage" },
        { "damage level below 0", f => f.Set("Gameplay/Upgrades/Blunt.json", """{ "$type": "InGameUpgrade", "upgradeType": "DamageBoost", "upgradePerLevel": [ { "cost": 1, "value": -0.5 } ] }"""), "assets/Resources/Gameplay/Upgrades/Blunt.json", "upgradePerLevel[0].value:", "cannot be negative" },
        { "two items with one id", f => f.Set("Items/A.json", """{ "$type": "BaseItemData", "_id": 4 }""").Set("Items/B.json", """{ "$type": "EquipableItem", "_id": 4 }"""), "assets/Resources/Items/B.json", "_id:", "also the id of assets/Resources/Items/A.json" },
        { "chest rolls a missing rarity", f => f.Set("Items/Cap.json", """{ "$type": "BaseItemData", "_id": 1 }""").Set("Shop/Chest.json", """{ "$type": "BaseChest", "_itemAmount": 1, "_chanceForEpic": 0, "_chanceForLegendary": 0, "_chanceForUncommon": 10, "_itemList": [ { "_item": "Cap", "_amount": 1 } ] }"""), "assets/Resources/Shop/Chest.json", "_itemList:", "can roll Uncommon" },
        { "no Regular zombie", f => f.Edit(Regular, "type", "Tank"), "assets/Resources/Gameplay/Zombies", "", "no ZombieStatistics of type Regular" },
        { "missing upgrade-tree record", f => f.Remove("Tree/U19.json"), "assets/Resources", "upgradeType:", "no Upgrade record for BonusCash5 (19)" },
        { "two records for one tree node", f => f.Edit("Tree/U2.json", "upgradeType", 1), "assets/Resources/Tree/U2.json", "upgradeType:", "BonusCash1 already has a record" },
        { "magazine not whole shots", f => f.Edit(Pistol, "bulletNumber", 3), "assets/Resources/" + Pistol, "magazineSize:", "not a whole number of shots" },
        { "Pistol not the cheapest", f => f.Set("Gameplay/Weapons/Knife.json", Fixture.Weapon("Knife", -0)).Edit(Pistol, "cost", 10), "assets/Resources/" + Pistol, "cost:", "must be the cheapest" },
        { "tie for the starting weapon", f => f.Set("Gameplay/Weapons/Other.json", Fixture.Weapon("Other", 0)), "assets/Resources/Gameplay/Weapons/Other.json", "cost:", "ties with \"Pistol\"" },
        { "shooter without a weapon", f => f.Edit(Regular, "isUsingWeapon", true), "assets/Resources/" + Regular, "weaponStatistics:", "needs a weapon" },
        // Values the guns and chests would run with: a gun firing every frame, a tower that heals, odds below zero, an id no save could hold.
        { "weapon that fires without a pause", f => f.Edit(Pistol, "shootDelay", 0), "assets/Resources/" + Pistol, "shootDelay:", "must be above 0" },
        { "zombie weapon with a negative delay", f => f.Set("Gameplay/ZombieWeapons/Spit.json", Fixture.Weapon("Spit", 5)).Edit("Gameplay/ZombieWeapons/Spit.json", "shootDelay", -0.5), "assets/Resources/Gameplay/ZombieWeapons/Spit.json", "shootDelay:", "must be above 0" },
        { "zombie that shoots without a pause", f => f.Edit(Regular, "shootDelay", 0), "assets/Resources/" + Regular, "shootDelay:", "must be above 0" },
        { "tower that fires without a pause", f => f.Set("Gameplay/Towers/T.json", Tower("\"shootDelay\": 0, \"damage\": 1")), "assets/Resources/Gameplay/Towers/T.json", "shootDelay:", "must be above 0" },
        { "tower with negative damage", f => f.Set("Gameplay/Towers/T.json", Tower("\"shootDelay\": 1, \"damage\": -3")), "assets/Resources/Gameplay/Towers/T.json", "damage:", "cannot be negative" },
        { "negative chest chance", f => f.Set("Shop/Chest.json", """{ "$type": "BaseChest", "_chanceForEmpty": -1 }"""), "assets/Resources/Shop/Chest.json", "_chanceForEmpty:", "cannot be negative" },
        { "negative rarity bound", f => f.Set("Shop/Chest.json", """{ "$type": "BaseChest", "_chanceForLegendary": -1 }"""), "assets/Resources/Shop/Chest.json", "_chanceForLegendary:", "cannot be negative" },
        { "negative item id", f => f.Set("Items/A.json", """{ "$type": "BaseItemData", "_id": -4 }"""), "assets/Resources/Items/A.json", "_id:", "cannot be negative" },
    };

    /// <summary>
    /// Holds valid values for all but the fields under test. The caller passes those as JSON pairs
    /// without a trailing comma, and must include shootDelay and damage itself, since they are not
    /// set here.
    /// </summary>
    static string Tower(string fields) =>
        $$"""{ "$type": "TowerStatistics", "creatureName": "T", "health": 1, "range": 1, "ammunition": 1, "cost": 1, "towerSprite": "Tower_Pistol_Base", "barrelSprite": "Tower_Pistol_Barrel", {{fields}} }""";

    /// <summary>
    /// The first argument is only a label that tells the rows apart in the test output, so the body
    /// ignores it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachProblemNamesFileAndField(string _, Action<Fixture> breakIt, string file, string field, string text)
    {
        // A new fixture for each row keeps one row's change from leaking into the next.
        var f = Fixture.Minimal();
        breakIt(f);
        Breaks(f, file, field, text);
    }

    /// <summary>
    /// The other tests rely on this: if the base had errors of its own, a case could fail, or pass,
    /// for a reason unrelated to its change.
    /// </summary>
    [Fact]
    public void TheMinimalFixtureIsClean() => Fixture.Minimal().LoadOk();

    [Fact]
    public void BossNamedByALevelNeedsABossRecord()
    {
        // Pairs a boss type with the level file that names it. With no such record the error is
        // put on the level file; with a record that lacks the boss flag it is put on the record.
        // Only a DemonBoss record with isBoss true loads.
        var bosses = new CatalogueOptions { RequiredBosses = new[] { (ZombieType.DemonBoss, "assets/Levels/Level02.json") } };
        Breaks(Fixture.Minimal(), "assets/Levels/Level02.json", "_bossDataList:", "names the boss DemonBoss", bosses);
        Breaks(Fixture.Minimal().Set("Gameplay/Zombies/Demon.json", Fixture.Zombie("Demon", "DemonBoss")),
            "assets/Resources/Gameplay/Zombies/Demon.json", "isBoss:", "must have isBoss true", bosses);
        Fixture.Minimal().Set("Gameplay/Zombies/Demon.json", Fixture.Zombie("Demon", "DemonBoss", boss: true)).LoadOk(bosses);
    }

    [Fact]
    public void SpriteNamesComeFromTheGivenSet()
    {
        var f = Fixture.Minimal();
        // A given set is used instead of the default names, so the icon of Pistol, which loads
        // without options, is now unknown.
        var names = new HashSet<string> { "Something_Else" };
        Breaks(f, "assets/Resources/" + Pistol, "icon:", "no sprite named \"Weapon_Pistol\"", new CatalogueOptions { SpriteNames = names });
        // Adding this one name makes the unchanged fixture load, which shows that the icon was its
        // only problem.
        names.Add("Weapon_Pistol");
        f.LoadOk(new CatalogueOptions { SpriteNames = names });
    }

    [Fact]
    public void EveryProblemIsCollectedAndNothingHalfLoads()
    {
        // Four faults of different kinds: a wrong type, an unknown field, a reference to nothing
        // and a missing tree record. The first two are in one file, so loading must go on after a
        // file's first error, and must still run the checks across records afterwards.
        var result = Fixture.Minimal()
            .Edit(Pistol, "damage", "ten")
            .Edit(Pistol, "recoill", 1)
            .Edit(Regular, "weaponStatistics", "Nothing")
            .Remove("Tree/U7.json")
            .Load();
        Assert.Null(result.Catalogue);
        // The exact count also shows that a record which failed to load sets off no follow-on
        // errors.
        Assert.Equal(4, result.Errors.Count);
        // The exception carries the same errors as the result, and its message must contain each
        // of them in full.
        var ex = Assert.Throws<CatalogueException>(() => result.GetOrThrow());
        Assert.Equal(result.Errors, ex.Errors);
        Assert.All(result.Errors, e => Assert.Contains(e, ex.Message));
        Assert.Equal(3, CatalogueLoadResult.ExitCode);
    }

    /// <summary>
    /// The chances act as upper bounds on one roll, checked from the rarest down, and not as
    /// separate shares. In the first row a roll up to 1 is Legendary, above 1 up to 5 Epic, above 5
    /// up to 20 Uncommon, and anything higher Common. A rarity is out of reach when its bound is no
    /// higher than that of a rarer one, as with Uncommon and Epic both at 10.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f, 5f, 1f, true, true, true, true)]
    [InlineData(20f, 0f, 0f, 0f, true, false, false, false)]
    [InlineData(20f, 10f, 10f, 0f, true, false, true, false)] // Epic's bound hides Uncommon's
    [InlineData(0f, 100f, 0f, 0f, false, true, false, false)]  // every roll ≤ 100 is Uncommon
    public void RarityReachability(float empty, float uncommon, float epic, float legendary, bool common, bool unc, bool ep, bool leg)
    {
        // The chest is read straight from JSON without a catalogue, so it needs no item list and
        // the check that its rarities have items does not run.
        var chest = DataAsset.FromJson<BaseChest>(
            $$"""{ "_chanceForEmpty": {{empty}}, "_chanceForUncommon": {{uncommon}}, "_chanceForEpic": {{epic}}, "_chanceForLegendary": {{legendary}} }""");
        // The rarities are asked in the same order as the expected flags, so the position of a
        // mismatch tells which rarity is wrong.
        Assert.Equal(new[] { common, unc, ep, leg },
            new[] { ItemRarity.Common, ItemRarity.Uncommon, ItemRarity.Epic, ItemRarity.Legendary }.Select(chest.CanRoll));
    }
}
