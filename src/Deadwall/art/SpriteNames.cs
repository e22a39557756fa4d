/*
 * Holds the string keys by which code and authored data refer to sprites, and answers whether a
 * given name is known. Fixed sprites are constants, while families such as towers and walls get
 * their names by placing a kind in a pattern; the int overloads first turn an index into a kind
 * through the arrays kept here. The known set is gathered on first use from GameArt.Definitions
 * plus the alias spellings, then reused for later lookups. A new constant or kind therefore counts
 * as known only once a definition carries exactly the same name.
 */
namespace Deadwall.Art;

/// <summary>
/// Names of the baked sprites. <see cref="All"/> is the set that data records may reference;
/// <see cref="Aliases"/> maps other spellings used by authored data onto a drawing.
/// </summary>
public static class SpriteNames
{
    public const string PlayerBody = "Player_Body";
    public const string AimArrow = "Player_AimArrow";
    public const string Shadow = "Shadow";
    public const string Crosshair = "UI_Crosshair";
    public const string BuildPointer = "UI_BuildPointer";
    public const string White = "UI_White";
    public const string HealthBarBack = "UI_HealthBar";

    public const string BulletPlayer = "Bullet_Player";
    public const string BulletTower = "Bullet_Tower";
    public const string BulletZombie = "Bullet_Zombie";
    public const string Rocket = "Bullet_Rocket";
    public const string Gem = "Gem";

    public const string MuzzleFlash = "FX_MuzzleFlash";
    public const string HitSpark = "FX_HitSpark";
    public const string HitParticle = "FX_HitParticle";
    public const string BloodSplat = "FX_Blood";
    public const string AcidSplat = "FX_AcidSplat";
    public const string Explosion = "FX_Explosion";
    public const string ExplosionRing = "FX_ExplosionRing";
    public const string Smoke = "FX_Smoke";
    public const string Dust = "FX_FootstepDust";
    public const string Debris = "FX_Debris";
    public const string Shell = "FX_Shell";

    public const string IconLock = "UI_Lock";
    public const string IconCheck = "UI_Check";
    public const string IconDollar = "UI_Dollar";
    public const string IconHealth = "UI_Health";
    public const string IconGem = "UI_Gem";

    // Level props (PropArt): furniture and clutter, floor overlays, spawn holes.
    public const string PropShelf = "Prop_Shelf";
    public const string PropCrate = "Prop_Crate";
    public const string PropBarrel = "Prop_Barrel";
    public const string PropDesk = "Prop_Desk";
    public const string PropCabinet = "Prop_Cabinet";
    public const string PropHazard = "Prop_HazardStripe";
    public const string PropOilStain = "Prop_OilStain";
    public const string PropGrass = "Prop_Grass";
    public const string PropFlowerBed = "Prop_FlowerBed";
    public const string PropRug = "Prop_Rug";
    public const string PropBush = "Prop_Bush";
    public const string PropSofa = "Prop_Sofa";
    public const string PropTable = "Prop_Table";
    public const string PropWardrobe = "Prop_Wardrobe";
    public const string PropTVCabinet = "Prop_TVCabinet";
    public const string PropCounter = "Prop_Counter";
    public const string PropBed = "Prop_Bed";
    public const string PropBathtub = "Prop_Bathtub";
    public const string SpawnHatch = "Prop_SpawnHatch";
    public const string SpawnGrave = "Prop_SpawnGrave";
    public const string EdgeShadeV = "Prop_EdgeShadeV";
    public const string EdgeShadeH = "Prop_EdgeShadeH";

    public const string Panel = "UI_Panel";
    public const string Button = "UI_Button";

    /// <summary>The ten zombie kinds, in the order of the zombie enumeration.</summary>
    public static readonly string[] ZombieKinds = { "Regular", "Sprinter", "Tank", "KnifeZombie", "OneLegZombie", "Policeman", "Acid", "Explosive", "RegularBoss", "DemonBoss" };
    /// <summary>
    /// The position serves as the tower type in the int overloads, so reordering changes which
    /// sprite a type gets: index 4 is "Rocket", giving Tower_Rocket_Base and Tower_Rocket_Barrel.
    /// </summary>
    public static readonly string[] TowerKinds = { "Pistol", "Rifle", "Sniper", "UZI", "Rocket", "Minigun" };
    /// <summary>
    /// Wall(int) indexes this array, so its order matters as well: 2 selects "Wood" and yields
    /// Wall_Wood.
    /// </summary>
    public static readonly string[] WallKinds = { "Dirt", "Sand", "Wood", "Stone", "Granite", "Diamond" };
    public static readonly string[] WeaponKinds = { "Pistol", "SMG", "Shotgun", "AssaultRifle", "SniperRifle", "GrenadeLauncher", "Minigun", "PolicePistol" };
    public static readonly string[] EquipmentSlots = { "Head", "Body", "Legs", "Arms" };
    public static readonly string[] Chests = { "Wooden", "Iron", "Golden" };

    public static string ZombieBody(string kind) => $"Zombie_{kind}_Body";
    public static string ZombieHead(string kind) => $"Zombie_{kind}_Head";
    // Every spawn dresses a zombie by kind: the names are made once, not at each spawn.
    static readonly string[] zombieBodies = Array.ConvertAll(ZombieKinds, ZombieBody);
    /// <summary>
    /// Static initialisers run in textual order, so both name tables must stay below ZombieKinds;
    /// above it, ConvertAll would receive null and throw while the class initialises.
    /// </summary>
    static readonly string[] zombieHeads = Array.ConvertAll(ZombieKinds, ZombieHead);
    /// <summary>
    /// Returns the ready-made string by position: type 2 gives "Zombie_Tank_Body". A type outside 0
    /// to 9 throws IndexOutOfRangeException.
    /// </summary>
    public static string ZombieBody(int zombieType) => zombieBodies[zombieType];
    public static string ZombieHead(int zombieType) => zombieHeads[zombieType];
    public static string TowerBase(string kind) => $"Tower_{kind}_Base";
    public static string TowerBarrel(string kind) => $"Tower_{kind}_Barrel";
    /// <summary>
    /// Unlike the zombie lookups, this formats a new string at each call, so code that runs often
    /// does better to keep the result.
    /// </summary>
    public static string TowerBase(int towerType) => TowerBase(TowerKinds[towerType]);
    public static string TowerBarrel(int towerType) => TowerBarrel(TowerKinds[towerType]);
    public static string Wall(string kind) => $"Wall_{kind}";
    public static string Wall(int wallType) => Wall(WallKinds[wallType]);
    public static string Weapon(string kind) => $"Weapon_{kind}";
    public static string Chest(string kind) => $"Chest_{kind}";

    /// <summary>Item icons the menu items reference.</summary>
    public static readonly string[] Items =
    {
        "Item_Bandana", "Item_Cap", "Item_Helmet", "Item_Goggles", "Item_Crown", "Item_Hoodie", "Item_Jacket", "Item_Vest",
        "Item_Armour", "Item_Pants", "Item_KneePads", "Item_Boots", "Item_Gloves", "Item_Wristband", "Item_Gauntlets",
    };

    /// <summary>Other names authored data may use for a drawing.</summary>
    public static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal)
    {
        ["Wall_Wodden"] = "Wall_Wood",
    };

    /// <summary>
    /// Null until All is first read. The set is not rebuilt afterwards, so aliases or definitions
    /// added later stay unknown.
    /// </summary>
    static HashSet<string>? all;

    /// <summary>Every sprite name and alias (drawing nothing).</summary>
    public static IReadOnlySet<string> All
    {
        get
        {
            if (all != null) return all;
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var d in GameArt.Definitions) set.Add(d.name);
            // Only the alias spelling goes in, not its target: "Wall_Wodden" becomes known here,
            // while "Wall_Wood" has to come from a definition.
            foreach (var a in Aliases.Keys) set.Add(a);
            // Stored only once filled, so a failure while reading the definitions leaves the field
            // null and the next read tries again.
            return all = set;
        }
    }

    /// <summary>
    /// Null is answered before All is touched, so it does not trigger the build. The match is
    /// ordinal, so a name that differs only in case is a different name.
    /// </summary>
    public static bool Exists(string? name) => name != null && All.Contains(name);
}
