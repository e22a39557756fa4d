namespace Deadwall.Art;

/// <summary>
/// Names of the baked sprites. <see cref="All"/> is the set that data records may reference;
/// <see cref="Aliases"/> maps other spellings used by authored data onto a drawing.
/// </summary>
public static class SpriteNames
{
    public const string PlayerBody = "player_body";
    public const string AimArrow = "aim_arrow";
    public const string Shadow = "shadow";
    public const string Crosshair = "crosshair";
    public const string BuildPointer = "build_pointer";
    public const string White = "white";

    public const string BulletPlayer = "bullet_player";
    public const string BulletTower = "bullet_tower";
    public const string BulletZombie = "bullet_zombie";
    public const string Rocket = "rocket";
    public const string Gem = "gem";

    public const string MuzzleFlash = "muzzle_flash";
    public const string HitSpark = "hit_spark";
    public const string HitParticle = "hit_particle";
    public const string BloodSplat = "blood_splat";
    public const string AcidSplat = "acid_splat";
    public const string Explosion = "explosion";
    public const string ExplosionRing = "explosion_ring";
    public const string Smoke = "smoke";
    public const string Dust = "footstep_dust";
    public const string Debris = "debris";
    public const string Shell = "shell_casing";

    public const string IconLock = "icon_lock";
    public const string IconCheck = "icon_check";
    public const string IconDollar = "icon_dollar";
    public const string IconHealth = "icon_health";
    public const string IconGem = "icon_gem";

    public const string Panel = "ui_panel";
    public const string Button = "ui_button";

    /// <summary>The ten zombie kinds, in the order of the zombie enumeration.</summary>
    public static readonly string[] ZombieKinds = { "regular", "sprinter", "tank", "knife", "oneleg", "police", "acid", "explosive", "boss", "demon" };
    public static readonly string[] TowerKinds = { "pistol", "rifle", "sniper", "uzi", "rocket", "minigun" };
    public static readonly string[] WallKinds = { "dirt", "sand", "wodden", "stone", "granite", "diamond" };
    public static readonly string[] WeaponKinds = { "pistol", "revolver", "uzi", "shotgun", "rifle", "sniper", "minigun", "rocket" };
    public static readonly string[] EquipmentSlots = { "head", "body", "legs", "arms" };
    public static readonly string[] Rarities = { "common", "uncommon", "epic", "legendary" };

    public static string ZombieBody(string kind) => $"zombie_{kind}_body";
    public static string ZombieHead(string kind) => $"zombie_{kind}_head";
    public static string ZombieBody(int zombieType) => ZombieBody(ZombieKinds[zombieType]);
    public static string ZombieHead(int zombieType) => ZombieHead(ZombieKinds[zombieType]);
    public static string TowerBase(string kind) => $"tower_{kind}_base";
    public static string TowerBarrel(string kind) => $"tower_{kind}_barrel";
    public static string TowerBase(int towerType) => TowerBase(TowerKinds[towerType]);
    public static string TowerBarrel(int towerType) => TowerBarrel(TowerKinds[towerType]);
    public static string Wall(string kind) => $"wall_{kind}";
    public static string Wall(int wallType) => Wall(WallKinds[wallType]);
    public static string Weapon(string kind) => $"weapon_{kind}";
    public static string Item(string slot, int variant) => $"item_{slot}_{variant}";
    public static string Chest(string rarity) => $"chest_{rarity}";

    /// <summary>Other names authored data may use for a drawing.</summary>
    public static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal);

    static HashSet<string>? all;

    /// <summary>Every sprite name and alias (drawing nothing).</summary>
    public static IReadOnlySet<string> All
    {
        get
        {
            if (all != null) return all;
            var set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var d in GameArt.Definitions) set.Add(d.name);
            foreach (var a in Aliases.Keys) set.Add(a);
            return all = set;
        }
    }

    public static bool Exists(string? name) => name != null && All.Contains(name);
}
