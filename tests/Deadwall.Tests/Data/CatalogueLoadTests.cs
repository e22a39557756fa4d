/*
 * Checks what a successful load produces: field values, defaults, resolved references and folder
 * queries. The first tests use small in-memory catalogues or single records read with
 * DataAsset.FromJson. The later ones read the real content through Catalogue.LoadDefault and
 * compare the sprite document with KnownAssetNames, so editing assets or docs can make them fail
 * without a code change. RepoFile finds the repository from the test's output folder.
 */
using System.Numerics;

namespace Deadwall.Tests.Data;

public class CatalogueLoadTests
{
    [Fact]
    public void FieldsFromJsonAndDefaultsForTheRest()
    {
        // Gun lies outside the weapons folder, so it can arm Cop by name without appearing in that
        // folder's list. Shotgun's magazine of 20 is four whole shots of 5 bullets, as validation
        // demands.
        var cat = Fixture.Minimal()
            .Set("Gameplay/Weapons/Shotgun.json", """
                { "$type": "WeaponStatistics", "creatureName": "Shotgun", "damage": 7, "bulletNumber": 5, "magazineSize": 20,
                  "upgrades": [ { "damage": 2, "cost": 300 }, { "magazineSize": 5, "shootDelay": 0.1, "cost": 500 } ], "cost": 900 }
                """)
            .Set("Gameplay/Zombies/Cop.json", """
                { "$type": "ZombieStatistics", "creatureName": "Cop", "health": 30, "type": 5, "isUsingWeapon": true,
                  "weaponStatistics": "Gun", "weaponPosition": [0.3, -0.1, 0], "shootPointPosition": [1, 2],
                  "runClip": "Policeman_Run", "attackClip": "Policeman_Attack" }
                """)
            .Set("Other/Gun.json", """{ "$type": "WeaponStatistics", "creatureName": "Gun", "isBuyable": false, "cost": 5000 }""")
            .LoadOk();

        var shotgun = cat.Find<WeaponStatistics>("Shotgun")!;
        Assert.Equal((7, 5, 20, 900), (shotgun.Damage, shotgun.BulletNumber, shotgun.MagazineSize, shotgun.Cost));
        Assert.Equal(2, shotgun.Upgrades.Count);
        Assert.Equal((5, 0.1f, 500), (shotgun.Upgrades[1].magazineSize, shotgun.Upgrades[1].shootDelay, shotgun.Upgrades[1].cost));
        // Untouched fields keep a new asset's defaults.
        Assert.Equal((1f, 1f, 0.5f, 5, 30, true), (shotgun.ReloadTime, shotgun.Recoil, shotgun.ShootDelay, shotgun.ShootShakeStrength, shotgun.AmmunitionCost, shotgun.IsBuyable));

        var cop = cat.Find<ZombieStatistics>("Cop")!;
        // The file gives the type as the number 5; enumeration fields accept numbers as well as
        // names.
        Assert.Equal(ZombieType.Policeman, cop.type);
        // The reference is resolved to the catalogue's own record, not to a copy.
        Assert.Same(cat.Find<WeaponStatistics>("Gun"), cop.weaponStatistics);
        Assert.Equal(new Vector3(0.3f, -0.1f, 0), cop.weaponPosition);
        // A position with two numbers gets a z of 0.
        Assert.Equal(new Vector3(1, 2, 0), cop.shootPointPosition);
        Assert.Equal(new ClipRef("Policeman_Run"), cop.runClip);
        // Cop.json sets none of these seven fields.
        Assert.Equal((1f, 0.5f, 1f, 2f, 1f, 1f, 3f), (cop.attackDelay, cop.stopTimeAfterAttack, cop.knockbackMultiplier, cop.explosionRange, cop.sizeX, cop.sizeY, cop.shootDelay));
        Assert.True(cop.bulletSprite.IsNone);

        // The folder load takes only the folder's assets, in path order.
        Assert.Equal(new[] { "Pistol", "Shotgun" }, cat.LoadAll<WeaponStatistics>(Catalogue.WeaponsFolder).Select(w => w.name));
        // An empty folder covers the whole catalogue: Pistol, Shotgun and Gun.
        Assert.Equal(3, cat.LoadAll<WeaponStatistics>("").Count);
    }

    [Fact]
    public void RecordsReadOnTheirOwnKeepDefaults()
    {
        // FromJson needs neither a "$type" nor a catalogue, since the type argument decides the
        // record type.
        var item = DataAsset.FromJson<EquipableItem>("""{ "_id": 7, "_equipmentType": "Arms", "_reloadSpeed": 0.3 }""");
        Assert.Equal((7, "", ItemRarity.Common, 1, EquipmentType.Arms, 0.3f), (item.ID, item.Name, item.Rarity, item.Value, item.Type, item.ReloadSpeed));

        var chest = DataAsset.FromJson<BaseChest>("{}");
        Assert.Equal((0, 20f, 20f, 5f, 1f), (chest.ItemAmount, chest.ChanceForEmpty, chest.ChanceForUncommon, chest.ChanceForEpic, chest.ChanceForLegendary));

        // A reference to another record cannot be resolved without a catalogue, so it throws and
        // names the field instead of leaving it null.
        var ex = Assert.Throws<CatalogueException>(() => DataAsset.FromJson<ZombieStatistics>("""{ "weaponStatistics": "Gun" }"""));
        Assert.Contains("weaponStatistics", ex.Errors.Single());
    }

    [Fact]
    public void AddStatisticsSumsEffectsButNotPrice()
    {
        var a = new WeaponUpgradeWrapper { damage = 2, magazineSize = 5, shootDelay = 0.1f, cost = 100 };
        a.AddStatistics(new WeaponUpgradeWrapper { damage = 3, magazineSize = 1, shootDelay = 0.05f, cost = 900 });
        // Damage is 2 + 3 and the magazine 5 + 1, but the cost stays at the receiver's 100 instead
        // of becoming 1000.
        Assert.Equal((5, 6, 0.15f, 100), (a.damage, a.magazineSize, a.shootDelay, a.cost));
    }

    [Fact]
    public void AuthoredContentLoadsAndCoversEveryKind()
    {
        // With the bosses that the level files name.
        var result = Catalogue.LoadDefault();
        // The joined errors become the failure message, so a broken asset is named in the test
        // output.
        Assert.True(result.Success, string.Join("\n", result.Errors));
        var cat = result.Catalogue!;

        var weapons = cat.LoadAll<WeaponStatistics>(Catalogue.WeaponsFolder);
        Assert.True(weapons.Count >= 6);
        // The cheapest weapon must be the Pistol, the same rule that validation applies to the
        // starting weapon.
        Assert.Equal("Pistol", weapons.MinBy(w => w.Cost)!.WeaponName);
        Assert.Contains(weapons, w => w.BulletNumber > 1);
        Assert.Contains(weapons, w => w.PiercingPower > 0);
        Assert.Contains(weapons, w => w.ExplosiveBullet);
        Assert.All(weapons, w => Assert.InRange(w.Upgrades.Count, 2, 4));

        var zombies = cat.LoadAll<ZombieStatistics>(Catalogue.ZombiesFolder);
        // Both sides are sorted and compared as whole sequences, so each type needs exactly one
        // record: a missing type and a duplicate both fail. The tower, wall and upgrade checks
        // below work the same way.
        Assert.Equal(Enum.GetValues<ZombieType>().Order(), zombies.Select(z => z.type).Order());
        // Bosses are exempt because the round lists leave them out; other kinds must join by round
        // 15.
        Assert.All(zombies.Where(z => !z.isBoss), z => Assert.InRange(z.roundIndex, 1, 15));
        Assert.Equal(2, zombies.Count(z => z.isBoss));

        Assert.Equal(Enum.GetValues<TowerType>().Order(), cat.LoadAll<TowerStatistics>(Catalogue.TowersFolder).Select(t => t.towerType).Order());
        Assert.Equal(Enum.GetValues<WallType>().Order(), cat.LoadAll<WallStatistics>(Catalogue.WallsFolder).Select(w => w.WallType).Order());
        var upgrades = cat.LoadAll<InGameUpgrade>(Catalogue.UpgradesFolder);
        Assert.Equal(Enum.GetValues<Constants.UpgradeType>().Order(), upgrades.Select(u => u.upgradeType).Order());
        Assert.All(upgrades, u => Assert.True(u.upgradePerLevel.Length >= 2));
        Assert.Equal(22, cat.LoadAll<Upgrade>("").Count);

        var items = cat.LoadAll<EquipableItem>("");
        // A new slot or rarity value makes this fail until items exist for it: at least six per
        // slot, with each rarity present.
        foreach (var slot in Enum.GetValues<EquipmentType>())
        {
            var inSlot = items.Where(i => i.Type == slot).ToList();
            Assert.True(inSlot.Count >= 6, $"{slot}: {inSlot.Count} items");
            Assert.Equal(Enum.GetValues<ItemRarity>(), inSlot.Select(i => i.Rarity).Distinct().Order());
        }
        var chests = cat.LoadAll<BaseChest>("");
        Assert.True(chests.Count >= 3);
        Assert.Contains(chests, c => c.IsAbleToGetWithAd);
    }

    [Fact]
    public void SpriteDocumentListsExactlyTheKnownNames()
    {
        var doc = File.ReadAllLines(RepoFile("docs/sprites.md"));
        // Table rows start with a backquoted name, so splitting at the backquote leaves the name
        // at index 1: "| `Wall_Dirt` |" gives "Wall_Dirt".
        var documented = doc.Where(l => l.StartsWith("| `")).Select(l => l.Split('`')[1]).ToList();
        var known = KnownAssetNames.SpriteSet.Concat(KnownAssetNames.ClipSet).ToList();
        // Nothing is made distinct first, so a name documented twice fails as well as a missing or
        // extra one. Ordinal order keeps the sort independent of culture.
        Assert.Equal(known.Order(StringComparer.Ordinal), documented.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Walks up from the output folder to the first one holding Deadwall.sln. Only the root is
    /// checked, so a missing target file shows up when the caller opens it; running out of parents
    /// throws.
    /// </summary>
    internal static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Deadwall.sln"))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
