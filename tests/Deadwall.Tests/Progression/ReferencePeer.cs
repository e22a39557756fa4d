/*
 * Builds one described profile as two parallel object graphs, the game's classes and global mirror
 * classes, and passes the mirrors through BinaryFormatter as an independent reference for the file
 * format. ProfileCase holds the description; BuildGame and BuildMirror must perform the same list
 * operations in the same order, because a serialised List carries its backing array and version
 * counter. ReferencePeer then turns a mirror into bytes, or bytes from either side into a mirror.
 * Code in the Deadwall namespaces must write global:: to reach the mirrors, since the plain names
 * resolve to the game's classes first.
 */
#pragma warning disable SYSLIB0011 // the formatter is the reference peer here, never in the game
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

// Mirrors of the profile classes for the standard formatter. They live in the global namespace
// so that it records exactly the class names that the game writes.

[Serializable]
public class PlayerData
{
    /// <summary>
    /// The formatter writes field names and types into the stream, so renaming or retyping a mirror
    /// field changes the reference bytes.
    /// </summary>
    public int Points;
    public int HighestRound;
    public int KilledZombies;
    public PlayerUpgrades? Upgrades;
    public InventorySaveData? InventoryData;
    public DateTime LastDate;
}

[Serializable]
public class PlayerUpgrades
{
    /// <summary>
    /// Nested on purpose: the recorded name is PlayerUpgrades+UpgradeType. The formatter stores the
    /// number and not the name, so a value without a member here, such as 14, still survives the
    /// cast and a round trip.
    /// </summary>
    public enum UpgradeType { None, BonusCash1, BonusCash2, BonusCash3, BonusCash4, Walls1, Walls2, Walls3 }
    public List<UpgradeType>? unlockedUpgrades;
}

[Serializable]
public class InventorySaveData
{
    public List<ItemSaveData>? EquipedItemsData;
    public List<ItemSaveData>? ItemsData;
}

[Serializable]
public class ItemSaveData
{
    public int ID;
    public int Amount;
}

namespace Deadwall.Tests.Progression
{
    using G = Deadwall;

    /// <summary>
    /// One profile described once and built twice, as the game's graph and as the mirror graph,
    /// with the same list operations so that capacities and modification counters agree.
    /// </summary>
    public sealed record ProfileCase(string Name)
    {
        public int Points, HighestRound, KilledZombies;
        public bool NoUpgrades, NoInventory;
        /// <summary>
        /// With -1 the list grows by doubling, so three additions leave a capacity of 4; a value of
        /// 0 or more is passed to the list's constructor.
        /// </summary>
        public int UpgradeCapacity = -1;               // -1: grow by adding
        public int[] Upgrades = [];
        public int EquippedCapacity = -1, ItemsCapacity = -1;
        /// <summary>
        /// Null yields a null list, while an empty array yields an empty list; the two are
        /// different profiles.
        /// </summary>
        public (int id, int amount)[]? Equipped, Items;
        /// <summary>Item entries that repeat an earlier object of the same list by index (shared references).</summary>
        public int[]? ItemsAliases;
        /// <summary>
        /// The raw 64 bits of a DateTime hold the ticks and the kind together, so a test can set a
        /// pattern that the ordinary constructors would not produce. The default is
        /// 10:30:15.1234567 local time, which uses every digit of tick precision.
        /// </summary>
        public ulong DateBits = Unsafe.BitCast<DateTime, ulong>(new DateTime(2024, 3, 20, 10, 30, 15, DateTimeKind.Local).AddTicks(1234567));

        /// <summary>
        /// The generated record text would print the public fields too; this keeps a case's label
        /// down to its name.
        /// </summary>
        public override string ToString() => Name;

        public G.PlayerData BuildGame()
        {
            var p = new G.PlayerData
            {
                Points = Points, HighestRound = HighestRound, KilledZombies = KilledZombies,
                LastDate = Unsafe.BitCast<ulong, DateTime>(DateBits),
            };
            // The game's constructor already supplies Upgrades and InventoryData, so absence has
            // to be forced here. The mirrors start with null and BuildMirror fills them only when
            // they are wanted.
            if (NoUpgrades) p.Upgrades = null!;
            else
            {
                p.Upgrades.unlockedUpgrades = UpgradeCapacity < 0 ? new() : new(UpgradeCapacity);
                foreach (var u in Upgrades) p.Upgrades.unlockedUpgrades.Add((G.PlayerUpgrades.UpgradeType)u);
            }
            if (NoInventory) p.InventoryData = null!;
            else
            {
                p.InventoryData.EquipedItemsData = GameList(Equipped, EquippedCapacity, null);
                p.InventoryData.ItemsData = GameList(Items, ItemsCapacity, ItemsAliases);
            }
            return p;
        }

        public global::PlayerData BuildMirror()
        {
            var p = new global::PlayerData
            {
                Points = Points, HighestRound = HighestRound, KilledZombies = KilledZombies,
                LastDate = Unsafe.BitCast<ulong, DateTime>(DateBits),
            };
            if (!NoUpgrades)
            {
                p.Upgrades = new() { unlockedUpgrades = UpgradeCapacity < 0 ? new() : new(UpgradeCapacity) };
                foreach (var u in Upgrades) p.Upgrades.unlockedUpgrades.Add((global::PlayerUpgrades.UpgradeType)u);
            }
            if (!NoInventory)
            {
                p.InventoryData = new()
                {
                    EquipedItemsData = MirrorList(Equipped, EquippedCapacity, null),
                    ItemsData = MirrorList(Items, ItemsCapacity, ItemsAliases),
                };
            }
            return p;
        }

        /// <summary>
        /// An alias of 0 or more puts the object already at that index into the list again and
        /// ignores the entry's own numbers: with aliases [-1, 0] both slots hold the first object.
        /// The index must be lower than the current position, and aliases must be at least as long
        /// as entries.
        /// </summary>
        static List<G.ItemSaveData>? GameList((int id, int amount)[]? entries, int capacity, int[]? aliases)
        {
            if (entries == null) return null;
            var list = capacity < 0 ? new List<G.ItemSaveData>() : new List<G.ItemSaveData>(capacity);
            for (int i = 0; i < entries.Length; i++)
                list.Add(aliases != null && aliases[i] >= 0 ? list[aliases[i]] : new G.ItemSaveData(entries[i].id, entries[i].amount));
            return list;
        }

        /// <summary>
        /// Has to stay in step with GameList: the same constructor choice and one Add per entry, or
        /// the capacity and version counter of the two lists drift apart.
        /// </summary>
        static List<global::ItemSaveData>? MirrorList((int id, int amount)[]? entries, int capacity, int[]? aliases)
        {
            if (entries == null) return null;
            var list = capacity < 0 ? new List<global::ItemSaveData>() : new List<global::ItemSaveData>(capacity);
            for (int i = 0; i < entries.Length; i++)
                list.Add(aliases != null && aliases[i] >= 0 ? list[aliases[i]] : new global::ItemSaveData { ID = entries[i].id, Amount = entries[i].amount });
            return list;
        }
    }

    public static class ReferencePeer
    {
        /// <summary>The library under which the formatter records the mirror classes.</summary>
        public static readonly string Library = typeof(global::PlayerData).Assembly.FullName!;

        public static byte[] Serialize(global::PlayerData data)
        {
            var ms = new MemoryStream();
            new BinaryFormatter().Serialize(ms, data);
            return ms.ToArray();
        }

        /// <summary>Reads with the formatter; the binder maps any library's profile classes onto the mirrors.</summary>
        public static global::PlayerData Deserialize(byte[] bytes) =>
            (global::PlayerData)new BinaryFormatter { Binder = new MirrorBinder() }.Deserialize(new MemoryStream(bytes));

        /// <summary>
        /// Ignores the assembly name, so bytes recorded under the game's library and under this one
        /// both resolve. The list cases match by prefix because the full name goes on with the
        /// element type's assembly details. A null result hands the name back to the formatter's
        /// default lookup.
        /// </summary>
        sealed class MirrorBinder : SerializationBinder
        {
            public override Type? BindToType(string assemblyName, string typeName) => typeName switch
            {
                "PlayerData" => typeof(global::PlayerData),
                "PlayerUpgrades" => typeof(global::PlayerUpgrades),
                "PlayerUpgrades+UpgradeType" => typeof(global::PlayerUpgrades.UpgradeType),
                "InventorySaveData" => typeof(global::InventorySaveData),
                "ItemSaveData" => typeof(global::ItemSaveData),
                _ when typeName.StartsWith("System.Collections.Generic.List`1[[PlayerUpgrades+UpgradeType,") => typeof(List<global::PlayerUpgrades.UpgradeType>),
                _ when typeName.StartsWith("System.Collections.Generic.List`1[[ItemSaveData,") => typeof(List<global::ItemSaveData>),
                _ => null,
            };
        }
    }
}
