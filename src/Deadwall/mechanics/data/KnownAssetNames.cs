namespace Deadwall;

/// <summary>
/// Every sprite and animation clip that the authored records name, with what it shows.
/// docs/sprites.md is written from this list (a test keeps the two equal). Validation uses
/// the art room's own set of sprite names once it exists; this list is the fallback.
/// </summary>
public static class KnownAssetNames
{
    public static readonly (string Name, string Description)[] Sprites =
    {
        // Weapon icons: shown in the level shop and held by the player.
        ("Weapon_Pistol", "compact semi-automatic pistol, side view, muzzle to the right"),
        ("Weapon_SMG", "short submachine gun with a straight magazine"),
        ("Weapon_Shotgun", "pump shotgun with a wooden fore-end"),
        ("Weapon_AssaultRifle", "assault rifle with a curved magazine and stock"),
        ("Weapon_SniperRifle", "long bolt-action rifle with a scope"),
        ("Weapon_GrenadeLauncher", "stubby grenade launcher with a revolving drum"),
        ("Weapon_Minigun", "six-barrel rotary gun with a belt box"),
        ("Weapon_PolicePistol", "black service pistol held by the policeman zombie"),
        // Zombie bullets with their own look (other bullets use the bullet template's sprite).
        ("Bullet_Acid", "green glob of acid spit, dripping"),
        ("Bullet_DemonFire", "red-orange fireball with a bright core"),
        // Towers: a base that stays put and a barrel that turns (barrel points right).
        ("Tower_Pistol_Base", "small grey turret base, round"),
        ("Tower_Pistol_Barrel", "single short barrel"),
        ("Tower_Rifle_Base", "olive turret base, square with rivets"),
        ("Tower_Rifle_Barrel", "single long barrel with a muzzle brake"),
        ("Tower_Sniper_Base", "slim tripod base"),
        ("Tower_Sniper_Barrel", "very long thin barrel with a scope"),
        ("Tower_UZI_Base", "compact base with an ammunition box"),
        ("Tower_UZI_Barrel", "twin short barrels side by side"),
        ("Tower_Rocket_Base", "heavy base with hazard stripes"),
        ("Tower_Rocket_Barrel", "boxy four-tube rocket pod"),
        ("Tower_Minigun_Base", "wide armoured base"),
        ("Tower_Minigun_Barrel", "rotary cluster of six barrels"),
        // Walls: one build-grid cell each, strength readable at a glance.
        ("Wall_Dirt", "heap of packed brown earth"),
        ("Wall_Sand", "stack of tan sandbags"),
        ("Wall_Wood", "wooden planks nailed to posts (wall kind Wodden)"),
        ("Wall_Stone", "grey rough stone block wall"),
        ("Wall_Granite", "dark speckled polished granite blocks"),
        ("Wall_Diamond", "pale blue faceted crystal wall that glints"),
        // In-level upgrade icons (level shop).
        ("Upgrade_Health", "red heart with a plus"),
        ("Upgrade_Speed", "winged running shoe"),
        ("Upgrade_Reload", "magazine with a circular arrow"),
        ("Upgrade_Damage", "bullet with an upward arrow"),
        ("Upgrade_AdditionalDamage", "sharpened bullet tip with a spark"),
        // Upgrade-tree icons (main menu upgrades window), shared by the levels of a chain.
        ("Tree_BonusCash", "stack of banknotes"),
        ("Tree_Walls", "brick wall segment"),
        ("Tree_BonusHealth", "heart with a shield"),
        ("Tree_BiggerBullets", "oversized bullet"),
        ("Tree_StrongerWalls", "wall with a metal reinforcement plate"),
        ("Tree_Towers", "small turret silhouette"),
        ("Tree_StrongerTowers", "turret with a shield"),
        ("Tree_MoreCash", "zombie head with a dollar coin"),
        // Item icons (inventory, equipment, loot window); rarity is shown by text colour.
        ("Item_Bandana", "red knotted bandana"),
        ("Item_Cap", "baseball cap"),
        ("Item_Helmet", "hard protective helmet"),
        ("Item_Goggles", "night-vision goggles with green lenses"),
        ("Item_Crown", "battered golden crown"),
        ("Item_Hoodie", "grey hooded sweatshirt"),
        ("Item_Jacket", "brown leather jacket"),
        ("Item_Vest", "padded tactical vest"),
        ("Item_Armour", "heavy plated body armour"),
        ("Item_Pants", "pair of trousers"),
        ("Item_KneePads", "pair of knee pads"),
        ("Item_Boots", "pair of laced boots"),
        ("Item_Gloves", "pair of work gloves"),
        ("Item_Wristband", "sweat wristbands"),
        ("Item_Gauntlets", "armoured gauntlets"),
        // The catalogue's own interface sprites (upgrades window, shop).
        ("UI_Lock", "padlock: an upgrade not yet available"),
        ("UI_Check", "tick mark: an upgrade already bought"),
        ("UI_Dollar", "dollar coin"),
        ("UI_Health", "small red heart"),
        ("Bullet_Player", "the player's and towers' bullet: short bright yellow tracer, pointing right"),
        // Menu-shop chests.
        ("Chest_Wooden", "small wooden chest with iron bands"),
        ("Chest_Iron", "riveted iron chest"),
        ("Chest_Golden", "ornate golden chest with a glow"),
    };

    // Declared before the lists built from it: static fields initialise in order.
    static readonly (string Kind, string Look)[] ZombieLooks =
    {
        ("Regular", "green-grey shambler in torn clothes"),
        ("Sprinter", "thin, hunched runner with long arms"),
        ("Tank", "huge bloated brute, broad shoulders"),
        ("KnifeZombie", "zombie in a butcher's apron holding a knife"),
        ("OneLegZombie", "one-legged zombie hopping on a crutch"),
        ("Policeman", "zombie in a blue police uniform and cap"),
        ("Acid", "sickly yellow-green zombie with acid sacs"),
        ("Explosive", "zombie with a vest of glowing orange canisters"),
        ("RegularBoss", "giant scarred zombie, larger than a tank"),
        ("DemonBoss", "horned red demon zombie with glowing eyes"),
    };

    /// <summary>Run and attack clips per zombie kind; each animates that kind's head and body sprites.</summary>
    public static readonly (string Name, string Description)[] Clips = BuildClips();

    /// <summary>Sprites the clips are made of: a head and a body per zombie kind (heads take double damage).</summary>
    public static readonly (string Name, string Description)[] ZombieSprites = BuildZombieSprites();


    static (string, string)[] BuildClips()
    {
        var clips = new List<(string, string)>();
        foreach (var (kind, look) in ZombieLooks)
        {
            clips.Add(($"{kind}_Run", $"walk/run cycle of the {look}"));
            clips.Add(($"{kind}_Attack", $"swing/strike of the {look}"));
        }
        return clips.ToArray();
    }

    static (string, string)[] BuildZombieSprites()
    {
        var sprites = new List<(string, string)>();
        foreach (var (kind, look) in ZombieLooks)
        {
            sprites.Add(($"Zombie_{kind}_Body", $"body of the {look}, top-down, facing right"));
            sprites.Add(($"Zombie_{kind}_Head", $"head of the {look}"));
        }
        return sprites.ToArray();
    }

    static HashSet<string>? spriteSet, clipSet;

    /// <summary>Every sprite name above (records' sprites and the zombie sprites).</summary>
    public static IReadOnlySet<string> SpriteSet => spriteSet ??= BuildSet(Sprites, ZombieSprites);

    public static IReadOnlySet<string> ClipSet => clipSet ??= BuildSet(Clips);

    static HashSet<string> BuildSet(params (string Name, string Description)[][] lists)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var list in lists)
            foreach (var (name, _) in list) set.Add(name);
        return set;
    }
}
