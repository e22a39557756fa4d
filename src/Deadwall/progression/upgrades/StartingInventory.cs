/*
 * Holds the walls and towers a level starts with, one dictionary for each, beside the extra
 * opening cash. The typed methods hand their dictionary to two shared generic helpers, so walls
 * and towers keep the same rules. Adding a type again sums the amounts, and a type counts as
 * unlocked once it has been added, even with an amount of zero.
 */
namespace Deadwall;

/// <summary>What every level starts with, derived from the unlocked upgrades. Not stored.</summary>
public class StartingInventory
{
    [Serializable]
    public class StartingObject<T> where T : struct, Enum
    {
        public T name;
        public int amount;

        public StartingObject(T name, int amount)
        {
            this.name = name;
            this.amount = amount;
        }
    }

    /// <summary>Added to the level's opening cash.</summary>
    public int Cash { get; set; }

    public Dictionary<WallType, StartingObject<WallType>> startingWalls = new();
    public Dictionary<TowerType, StartingObject<TowerType>> startingTowers = new();

    public void AddWall(WallType name, int amount) => Add(startingWalls, name, amount);
    public void AddTower(TowerType name, int amount) => Add(startingTowers, name, amount);

    /// <summary>True when the type has an entry, whatever its amount.</summary>
    public bool IsWallUnlocked(WallType name, out int amount) => Lookup(startingWalls, name, out amount);
    public bool IsTowerUnlocked(TowerType name, out int amount) => Lookup(startingTowers, name, out amount);

    static void Add<T>(Dictionary<T, StartingObject<T>> map, T name, int amount) where T : struct, Enum
    {
        // StartingObject is a class, so this changes the entry held by the map: adding 2 and then
        // 3 leaves 5.
        if (map.TryGetValue(name, out var entry)) entry.amount += amount;
        else map.Add(name, new StartingObject<T>(name, amount));
    }

    static bool Lookup<T>(Dictionary<T, StartingObject<T>> map, T name, out int amount) where T : struct, Enum
    {
        amount = 0;
        if (!map.TryGetValue(name, out var entry)) return false;
        amount = entry.amount;
        return true;
    }
}
