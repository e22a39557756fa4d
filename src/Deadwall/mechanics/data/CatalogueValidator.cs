/*
 * Runs as the last step of Catalogue.Build, after files are read, references resolved and sprite
 * and clip names checked. Validate goes over the assets one by one with the check for their type,
 * then compares folders, and finally tests rules that need several records together, such as the
 * starting weapon or the upgrade tree. Every check appends one line per problem to the shared
 * errors list and carries on, so a single load reports as much as it can. A single line in that
 * list makes Build return no catalogue. Because earlier errors don't stop this step, the checks
 * must cope with references that are still null.
 */
namespace Deadwall;

/// <summary>
/// Checks that the content is what the game's code relies on without testing at run time:
/// lookups whose callers use the result unchecked, and values that would break a mechanic.
/// </summary>
internal static class CatalogueValidator
{
    /// <summary>
    /// Writes the same path form as Catalogue.DisplayPath, so problems found while reading and
    /// while validating name a file alike.
    /// </summary>
    static string F(DataAsset a) => "assets/Resources/" + a.resourcePath;

    /// <summary>
    /// The list may already hold problems when this starts. A file that failed to read is absent
    /// from the catalogue, so it can cause a second message here, for instance that no Upgrade
    /// record exists for its type.
    /// </summary>
    public static void Validate(Catalogue catalogue, CatalogueOptions options, List<string> errors)
    {
        var all = catalogue.All;
        CheckDuplicateNames(all, errors);
        foreach (var asset in all)
        {
            if (asset is Statistics s && s.CreatureName != s.name)
                errors.Add($"{F(s)}: creatureName: is \"{s.CreatureName}\" but must equal the asset name \"{s.name}\" (the file name)");
            // Only the first matching case runs, so checks on a type that may overlap with these
            // stand outside the switch, before and after it. An asset type without a case gets no
            // value checks of its own and no message, so a new type needs a case here.
            switch (asset)
            {
                case WeaponStatistics w: CheckWeapon(w, errors); break;
                case ZombieStatistics z: CheckZombie(z, errors); break;
                case TowerStatistics t: CheckTower(t, errors); break;
                case WallStatistics wall: CheckWall(wall, errors); break;
                case InGameUpgrade u: CheckInGameUpgrade(u, errors); break;
                case Upgrade u: CheckUpgrade(u, errors); break;
                case BaseChest c: CheckChest(c, errors); break;
            }
            if (asset is BaseItemData item)
            {
                if (item.Value < 0) errors.Add($"{F(item)}: _value: a sell price cannot be negative");
                // The save file stores ids; a negative one is what a damaged file would hold.
                if (item.ID < 0) errors.Add($"{F(item)}: _id: cannot be negative");
            }
        }

        // LoadAll filters by type as well as by folder, so a misplaced asset would simply be
        // missing from the game's list. These calls turn that into a message.
        CheckFolder<WeaponStatistics>(catalogue, Catalogue.WeaponsFolder, errors);
        CheckFolder<ZombieStatistics>(catalogue, Catalogue.ZombiesFolder, errors);
        CheckFolder<TowerStatistics>(catalogue, Catalogue.TowersFolder, errors);
        CheckFolder<InGameUpgrade>(catalogue, Catalogue.UpgradesFolder, errors);
        CheckFolder<WallStatistics>(catalogue, Catalogue.WallsFolder, errors);

        // The lists come from the same LoadAll folders that AssetsManager.LoadFrom uses, in the
        // same load order. "First record" therefore means the same here as in the game's lookups;
        // keep the two in step.
        CheckStartingWeapon(catalogue.LoadAll<WeaponStatistics>(Catalogue.WeaponsFolder), errors);
        CheckZombieKinds(catalogue.LoadAll<ZombieStatistics>(Catalogue.ZombiesFolder), options, errors);
        CheckUpgradeTree(catalogue.LoadAll<Upgrade>(""), errors);
        CheckItemIds(catalogue.LoadAll<BaseItemData>(""), errors);
    }

    /// <summary>
    /// Two files in different folders can carry the same name. The key is the exact runtime type
    /// plus the name, so a weapon and a tower may share one. The first holder stays in the
    /// dictionary, and a third duplicate is reported against it, not against the second.
    /// </summary>
    static void CheckDuplicateNames(IReadOnlyList<DataAsset> all, List<string> errors)
    {
        var seen = new Dictionary<(Type, string), DataAsset>();
        foreach (var a in all)
            if (!seen.TryAdd((a.GetType(), a.name), a))
                errors.Add($"{F(a)}: name: another {a.GetType().Name} is also named \"{a.name}\" ({F(seen[(a.GetType(), a.name)])})");
    }

    static void CheckFolder<T>(Catalogue catalogue, string folder, List<string> errors) where T : DataAsset
    {
        // The closing slash keeps a sibling such as "Gameplay/WeaponsOld/" from counting as part
        // of "Gameplay/Weapons".
        var prefix = folder + "/";
        foreach (var a in catalogue.All)
            if (a.resourcePath.StartsWith(prefix, StringComparison.Ordinal) && a is not T)
                errors.Add($"{F(a)}: $type: {a.GetType().Name} in {folder}, which holds only {typeof(T).Name} assets");
    }

    static void CheckWeapon(WeaponStatistics w, List<string> errors)
    {
        // Tested first because the remainders in the else branch divide by it: a bulletNumber of 0
        // would throw there instead of adding a message.
        if (w.BulletNumber < 1) errors.Add($"{F(w)}: bulletNumber: must be at least 1");
        else
        {
            // A shot takes bulletNumber rounds and the magazine counts as empty only at exactly 0,
            // so every capacity must be a whole number of shots.
            if (w.MagazineSize < w.BulletNumber || w.MagazineSize % w.BulletNumber != 0)
                errors.Add($"{F(w)}: magazineSize: {w.MagazineSize} is not a whole number of shots of {w.BulletNumber} bullets");
            // An upgrade's magazineSize is an amount added to the magazine, so if the base and
            // each addition are whole shots, every total is too. With 3 bullets a shot and a
            // magazine of 12, adding 6 gives 18 and passes; adding 4 gives 16, leaves 1 over and
            // is reported.
            for (int i = 0; i < w.Upgrades.Count; i++)
                if (w.Upgrades[i].magazineSize % w.BulletNumber != 0)
                    errors.Add($"{F(w)}: upgrades[{i}].magazineSize: {w.Upgrades[i].magazineSize} is not a whole number of shots of {w.BulletNumber} bullets");
        }
        if (w.Damage < 0) errors.Add($"{F(w)}: damage: cannot be negative");
        // Zero or less fires every frame, however fast the machine runs.
        if (w.ShootDelay <= 0) errors.Add($"{F(w)}: shootDelay: must be above 0");
        if (w.ReloadTime < 0) errors.Add($"{F(w)}: reloadTime: cannot be negative");
        if (w.Recoil < 0) errors.Add($"{F(w)}: recoil: cannot be negative");
        if (w.PiercingPower < 0) errors.Add($"{F(w)}: piercingPower: cannot be negative");
        if (w.Cost < 0) errors.Add($"{F(w)}: cost: cannot be negative");
        if (w.AmmunitionCost < 0) errors.Add($"{F(w)}: ammunitionCost: cannot be negative");
        // Upgrades add up in list order, so the limits are tested on running totals after each
        // level. A delay of 0.5 with three upgrades of 0.2 goes to 0.3, 0.1 and then below 0, and
        // only the third is reported.
        float delay = w.ShootDelay;
        int magazine = w.MagazineSize;
        for (int i = 0; i < w.Upgrades.Count; i++)
        {
            var u = w.Upgrades[i];
            if (u.cost < 0) errors.Add($"{F(w)}: upgrades[{i}].cost: cannot be negative");
            delay -= u.shootDelay;
            magazine += u.magazineSize;
            // The test on the base delay avoids blaming the upgrades for a weapon whose own
            // shootDelay was already reported above.
            if (w.ShootDelay > 0 && delay <= 0)
                errors.Add($"{F(w)}: upgrades[{i}].shootDelay: brings the time between shots to {delay:0.###} s; it must stay above 0");
            if (magazine < 1)
                errors.Add($"{F(w)}: upgrades[{i}].magazineSize: brings the magazine to {magazine}");
        }
    }

    static void CheckZombie(ZombieStatistics z, List<string> errors)
    {
        if (z.Health <= 0) errors.Add($"{F(z)}: health: must be above 0");
        if (z.healthPerRound < 0) errors.Add($"{F(z)}: healthPerRound: cannot be negative");
        if (z.sizeX <= 0) errors.Add($"{F(z)}: sizeX: must be above 0");
        if (z.sizeY <= 0) errors.Add($"{F(z)}: sizeY: must be above 0");
        if (z.movementSpeed < 0) errors.Add($"{F(z)}: movementSpeed: cannot be negative");
        if (z.attackDelay < 0) errors.Add($"{F(z)}: attackDelay: cannot be negative");
        if (z.money < 0) errors.Add($"{F(z)}: money: cannot be negative");
        if (z.runClip.IsNone) errors.Add($"{F(z)}: runClip: every zombie needs its run clip");
        if (z.attackClip.IsNone) errors.Add($"{F(z)}: attackClip: every zombie needs its attack clip");
        // Build assigns a reference only when exactly one asset matches, so null can also mean a
        // weapon name that matched none or several. That record then gets a message from each
        // step.
        if (z.isUsingWeapon && z.weaponStatistics is null)
            errors.Add($"{F(z)}: weaponStatistics: a zombie with isUsingWeapon needs a weapon");
        // Applies to every zombie, with or without a weapon, so a record that never shoots still
        // needs a positive value.
        if (z.shootDelay <= 0) errors.Add($"{F(z)}: shootDelay: must be above 0");
        if (z.isExplosive && z.explosionRange <= 0)
            errors.Add($"{F(z)}: explosionRange: an explosive zombie needs a range above 0");
    }

    static void CheckTower(TowerStatistics t, List<string> errors)
    {
        if (t.Health <= 0) errors.Add($"{F(t)}: health: must be above 0");
        if (t.range <= 0) errors.Add($"{F(t)}: range: must be above 0");
        if (t.damage < 0) errors.Add($"{F(t)}: damage: cannot be negative");
        if (t.shootDelay <= 0) errors.Add($"{F(t)}: shootDelay: must be above 0");
        if (t.ammunition <= 0) errors.Add($"{F(t)}: ammunition: must be above 0");
        if (t.cost < 0) errors.Add($"{F(t)}: cost: cannot be negative");
        if (t.towerSprite.IsNone) errors.Add($"{F(t)}: towerSprite: a tower needs its base sprite");
        if (t.barrelSprite.IsNone) errors.Add($"{F(t)}: barrelSprite: a tower needs its barrel sprite");
    }

    static void CheckWall(WallStatistics w, List<string> errors)
    {
        if (w.Health <= 0) errors.Add($"{F(w)}: health: must be above 0");
        if (w.Cost < 0) errors.Add($"{F(w)}: cost: cannot be negative");
        if (w.Sprite.IsNone) errors.Add($"{F(w)}: sprite: a wall needs its sprite");
    }

    static void CheckInGameUpgrade(InGameUpgrade u, List<string> errors)
    {
        // AssetsManager.SortLists sorts upgrades by the cost of level 0, and an empty array would
        // throw there.
        if (u.upgradePerLevel.Length == 0)
        {
            errors.Add($"{F(u)}: upgradePerLevel: an in-level upgrade needs at least one level");
            return;
        }
        for (int i = 0; i < u.upgradePerLevel.Length; i++)
        {
            // Only the cost is checked for every upgrade type; the value limits depend on the
            // type. By the reload formula, 25 leaves a factor of 0.75 and 99 leaves 0.01, while
            // 100 would leave 0, hence the exclusive upper bound.
            var level = u.upgradePerLevel[i];
            if (level.cost < 0) errors.Add($"{F(u)}: upgradePerLevel[{i}].cost: cannot be negative");
            // The reload factor becomes 1 − value / 100: at 100 or more reloads would take no time or less.
            if (u.upgradeType == Constants.UpgradeType.ReloadTimeBoost && (level.value < 0 || level.value >= 100))
                errors.Add($"{F(u)}: upgradePerLevel[{i}].value: a reload level's value is a percentage from 0 to below 100");
            // The damage multiplier becomes 1 + value: below 0 the player would pay for weaker bullets.
            if (u.upgradeType == Constants.UpgradeType.DamageBoost && !(level.value >= 0))
                errors.Add($"{F(u)}: upgradePerLevel[{i}].value: a damage level's value cannot be negative");
        }
    }

    static void CheckUpgrade(Upgrade u, List<string> errors)
    {
        if (u.cost < 0) errors.Add($"{F(u)}: cost: cannot be negative");
        if (u.value < 0) errors.Add($"{F(u)}: value: cannot be negative");
    }

    static void CheckChest(BaseChest c, List<string> errors)
    {
        if (c.Price < 0) errors.Add($"{F(c)}: _price: cannot be negative");
        if (c.ItemAmount < 0) errors.Add($"{F(c)}: _itemAmount: cannot be negative");
        // A percentage: 0 never happens (a roll of exactly 0 aside), 100 always does.
        if (c.ChanceForEmpty < 0) errors.Add($"{F(c)}: _chanceForEmpty: cannot be negative");
        if (c.ChanceForUncommon < 0) errors.Add($"{F(c)}: _chanceForUncommon: cannot be negative");
        if (c.ChanceForEpic < 0) errors.Add($"{F(c)}: _chanceForEpic: cannot be negative");
        if (c.ChanceForLegendary < 0) errors.Add($"{F(c)}: _chanceForLegendary: cannot be negative");
        // The index in the message is the entry's place in the JSON list. The amount is looked at
        // only once the entry is known to have an item.
        for (int i = 0; i < c.ItemList.Count; i++)
        {
            var entry = c.ItemList[i];
            if (entry is null || entry.Item is null) errors.Add($"{F(c)}: _itemList[{i}]._item: an entry needs an item");
            else if (entry.Amount < 1) errors.Add($"{F(c)}: _itemList[{i}]._amount: must be at least 1");
        }
        // A chest that gives no items, or is certain to come up empty, needs no item of any
        // rarity, so the coverage test is skipped.
        if (c.ItemAmount == 0 || c.ChanceForEmpty >= 100f) return;
        foreach (var rarity in Enum.GetValues<ItemRarity>())
        {
            // The chest itself decides which rarities are possible, so this follows its roll
            // rules. If it can roll Epic and lists only other rarities, one message for Epic
            // results.
            if (!c.CanRoll(rarity)) continue;
            bool present = false;
            foreach (var entry in c.ItemList)
                if (entry?.Item is not null && entry.Item.Rarity == rarity) present = true;
            if (!present)
                errors.Add($"{F(c)}: _itemList: the chest can roll {rarity} but holds no {rarity} item");
        }
    }

    static void CheckStartingWeapon(List<WeaponStatistics> weapons, List<string> errors)
    {
        if (weapons.Count == 0)
        {
            errors.Add($"assets/Resources/{Catalogue.WeaponsFolder}: no WeaponStatistics: the player needs a starting weapon");
            return;
        }
        // The cheapest weapon is the one the player starts with, and the shop shows "Pistol" as
        // owned from the start: they must be the same weapon, and the choice must not hang on
        // the order of equal prices.
        WeaponStatistics cheapest = weapons[0];
        // A lower price wins; at an equal price "Pistol" takes over, and otherwise the earlier
        // weapon stays. With Rifle at 0 and then Pistol at 0, Pistol is chosen and the next loop
        // reports Rifle as the tie.
        foreach (var w in weapons)
            if (w.Cost < cheapest.Cost || (w.Cost == cheapest.Cost && w.WeaponName == "Pistol")) cheapest = w;
        foreach (var w in weapons)
            if (w != cheapest && w.Cost == cheapest.Cost)
                errors.Add($"{F(w)}: cost: {w.Cost} ties with \"{cheapest.name}\" for the cheapest weapon, which is the starting weapon");
        // Equal prices are left out because the loop above has already reported them. A Pistol at
        // 100 beside another weapon at 50 is caught here.
        foreach (var w in weapons)
            if (w.WeaponName == "Pistol" && w != cheapest && w.Cost != cheapest.Cost)
                errors.Add($"{F(w)}: cost: \"Pistol\" is owned from the start, so it must be the cheapest weapon (\"{cheapest.name}\" costs {cheapest.Cost})");
        if (!cheapest.IsBuyable && cheapest.WeaponName != "Pistol")
            errors.Add($"{F(cheapest)}: isBuyable: the starting weapon has no shop offer");
    }

    static void CheckZombieKinds(List<ZombieStatistics> zombies, CatalogueOptions options, List<string> errors)
    {
        // Picks the same record as AssetsManager.GetZombieStatistics, so the one checked is the
        // one that will be spawned.
        ZombieStatistics? First(ZombieType t)
        {
            foreach (var z in zombies)
                if (z.type == t) return z;
            return null;
        }
        // ZombieSpawner puts Regular in the mix before round 1 and throws if it has no record.
        // Boss deaths don't lower its count of zombies left, so a Regular marked as boss would
        // keep a round from ending.
        var regular = First(ZombieType.Regular);
        if (regular is null)
            errors.Add($"assets/Resources/{Catalogue.ZombiesFolder}: no ZombieStatistics of type Regular: every level starts with it");
        else if (regular.isBoss)
            errors.Add($"{F(regular)}: isBoss: Regular zombies make up the rounds and cannot be bosses");
        // Null means that the caller gave no bosses and no level folder supplied any, so there is
        // nothing to compare. A boss named by several levels is checked once for each naming.
        if (options.RequiredBosses is null) return;
        foreach (var (type, source) in options.RequiredBosses)
        {
            var boss = First(type);
            if (boss is null)
                errors.Add($"{source}: _bossDataList: names the boss {type}, but assets/Resources/{Catalogue.ZombiesFolder} has no ZombieStatistics of that type");
            else if (!boss.isBoss)
                // A boss outside the quota whose death counted as a regular kill would end rounds early.
                errors.Add($"{F(boss)}: isBoss: {source} spawns {type} as a boss, so its record must have isBoss true");
        }
    }

    static void CheckUpgradeTree(List<Upgrade> upgrades, List<string> errors)
    {
        var byType = new Dictionary<PlayerUpgrades.UpgradeType, Upgrade>();
        foreach (var u in upgrades)
            if (!byType.TryAdd(u.upgradeType, u))
                errors.Add($"{F(u)}: upgradeType: {u.upgradeType} already has a record ({F(byType[u.upgradeType])})");
        // Every enum member except None must have a record, so adding a member without its asset
        // makes the whole load fail.
        foreach (var type in Enum.GetValues<PlayerUpgrades.UpgradeType>())
            if (type != PlayerUpgrades.UpgradeType.None && !byType.ContainsKey(type))
                errors.Add($"assets/Resources: upgradeType: no Upgrade record for {type} ({(int)type})");
    }

    /// <summary>
    /// AssetsManager.GetItem returns the first item with an id, so a second one sharing it could
    /// never be found that way. With ids 3, 7 and 3, the third item is reported and the message
    /// names the first.
    /// </summary>
    static void CheckItemIds(List<BaseItemData> items, List<string> errors)
    {
        var byId = new Dictionary<int, BaseItemData>();
        foreach (var item in items)
            if (!byId.TryAdd(item.ID, item))
                errors.Add($"{F(item)}: _id: {item.ID} is also the id of {F(byId[item.ID])}");
    }
}
