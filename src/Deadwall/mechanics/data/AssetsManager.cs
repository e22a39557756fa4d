using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The scene's catalogue component: on creation it takes the loaded assets into its lists
/// (the assets themselves are shared and read-only), on its first frame it sorts the shop
/// lists, and it answers the game's lookups through the static <see cref="Instance"/>.
/// </summary>
public class AssetsManager : Behaviour
{
    // Sprites the scene hands over; named after the shared interface sprites by default.
    public SpriteRef lockSprite = new("UI_Lock");
    public SpriteRef checkSprite = new("UI_Check");
    public SpriteRef dollarSprite = new("UI_Dollar");
    public SpriteRef healthSprite = new("UI_Health");
    public SpriteRef wall1Sprite = new("Wall_Dirt");
    public SpriteRef wall2Sprite = new("Wall_Stone");
    public SpriteRef bulletSprite = new("Bullet_Player");
    public SpriteRef basicTowerSprite = new("Tower_Pistol_Base");
    public SpriteRef minigunTowerSprite = new("Tower_Minigun_Base");
    public SpriteRef rifleTowerSprite = new("Tower_Rifle_Base");

    public List<BaseItemData> items = new();

    public static AssetsManager? Instance { get; private set; }

    public Prefab? floatingText;
    public Prefab? zombieExplosion;
    public Prefab? zombieHit;

    /// <summary>Upgrade-tree nodes; static, so they outlive the scene. Each new catalogue reloads them.</summary>
    public static List<Upgrade> menuUpgrades = new();

    public List<ZombieStatistics> zombies = new();
    public List<WeaponStatistics> weapons = new();
    public List<TowerStatistics> towers = new();
    public List<WallStatistics> walls = new();
    public List<InGameUpgrade> upgrades = new();

    /// <summary>Menu-shop offers, found by type anywhere in the resources.</summary>
    public List<ShopItem> shopItems = new();

    public SpriteRef LockSprite => lockSprite;
    public SpriteRef CheckSprite => checkSprite;
    public static SpriteRef DollarSprite => Instance?.dollarSprite ?? default;
    public static SpriteRef HealthSprite => Instance?.healthSprite ?? default;
    public static SpriteRef Wall1Sprite => Instance?.wall1Sprite ?? default;
    public static SpriteRef Wall2Sprite => Instance?.wall2Sprite ?? default;
    public static SpriteRef BulletSprite => Instance?.bulletSprite ?? default;
    public static SpriteRef BasicTowerSprite => Instance?.basicTowerSprite ?? default;
    public static SpriteRef MinigunTowerSprite => Instance?.minigunTowerSprite ?? default;
    public static SpriteRef RifleTowerSprite => Instance?.rifleTowerSprite ?? default;
    public static Prefab? ZombieExplosion => Instance?.zombieExplosion;
    public static Prefab? ZombieHit => Instance?.zombieHit;

    /// <summary>The catalogue that new components load from; null: <see cref="Catalogue.Current"/>, else the default load.</summary>
    public static Catalogue? Source { get; set; }

    // A fresh engine world drops objects without destroying them; forget this one with them.
    static AssetsManager() => Engine.Resetting += static () =>
    {
        Instance = null;
        Source = null; // a test's own catalogue ends with its world
        menuUpgrades = new List<Upgrade>();
    };

    protected override void Awake()
    {
        Instance = this;
        var catalogue = Source ?? Catalogue.Current ?? Catalogue.LoadDefault().GetOrThrow();
        LoadFrom(catalogue);
    }

    protected override void Start() => SortLists();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Fills the lists from a catalogue in the game's loading order, one log line per asset.</summary>
    public void LoadFrom(Catalogue catalogue)
    {
        Action<string> log = Log.Info;
        weapons = catalogue.LoadAll<WeaponStatistics>(Catalogue.WeaponsFolder, log);
        zombies = catalogue.LoadAll<ZombieStatistics>(Catalogue.ZombiesFolder, log);
        towers = catalogue.LoadAll<TowerStatistics>(Catalogue.TowersFolder, log);
        upgrades = catalogue.LoadAll<InGameUpgrade>(Catalogue.UpgradesFolder, log);
        walls = catalogue.LoadAll<WallStatistics>(Catalogue.WallsFolder, log);
        menuUpgrades = catalogue.LoadAll<Upgrade>("");
        items = catalogue.LoadAll<BaseItemData>("");
        shopItems = catalogue.LoadAll<ShopItem>("");
    }

    /// <summary>Sorts the four shop lists by price, ascending; equal prices keep their load order.</summary>
    public void SortLists()
    {
        StableSort(weapons, static w => w.Cost);
        StableSort(towers, static t => t.cost);
        StableSort(walls, static w => w.Cost);
        // Every in-level upgrade has a first level: the loader refuses one without.
        StableSort(upgrades, static u => u.upgradePerLevel[0].cost);
    }

    static void StableSort<T>(List<T> list, Func<T, int> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int k = key(item);
            int j = i - 1;
            while (j >= 0 && key(list[j]) > k)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    static readonly List<WeaponStatistics> NoWeapons = new();
    static readonly List<TowerStatistics> NoTowers = new();
    static readonly List<WallStatistics> NoWalls = new();
    static readonly List<InGameUpgrade> NoUpgrades = new();

    public static List<WeaponStatistics> GetWeapons() => Instance?.weapons ?? NoWeapons;
    public static List<TowerStatistics> GetTowers() => Instance?.towers ?? NoTowers;
    public static List<WallStatistics> GetWallStatistics() => Instance?.walls ?? NoWalls;
    public static List<InGameUpgrade> GetUpgrades() => Instance?.upgrades ?? NoUpgrades;

    /// <summary>The first zombie record of that kind, in list order; null when there is none.</summary>
    public static ZombieStatistics? GetZombieStatistics(ZombieType type)
    {
        if (Instance is null) return null;
        foreach (var z in Instance.zombies)
            if (z.type == type) return z;
        return null;
    }

    /// <summary>A new list of the kinds of every non-boss record that joins at this round, in list order.</summary>
    public static List<ZombieType> GetZombiesAtRound(int round)
    {
        var result = new List<ZombieType>();
        GetZombiesAtRound(round, result);
        return result;
    }

    /// <summary>The same into <paramref name="result"/> (cleared first): a round's turn makes no list.</summary>
    public static void GetZombiesAtRound(int round, List<ZombieType> result)
    {
        result.Clear();
        if (Instance is null) return;
        foreach (var z in Instance.zombies)
            if (!z.isBoss && z.roundIndex == round) result.Add(z.type);
    }

    /// <summary>The first upgrade-tree record of that type; null when there is none.</summary>
    public static Upgrade? GetUpgrade(PlayerUpgrades.UpgradeType upgradeType)
    {
        foreach (var u in menuUpgrades)
            if (u.upgradeType == upgradeType) return u;
        return null;
    }

    /// <summary>The first item with that id; null when there is none.</summary>
    public BaseItemData? GetItem(int id)
    {
        foreach (var item in items)
            if (item.ID == id) return item;
        return null;
    }
}
