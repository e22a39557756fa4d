using System.Runtime.CompilerServices;
using System.Text;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall;

/// <summary>
/// Writes a <see cref="PlayerData"/> graph as the MS-NRBF stream that the standard binary
/// formatter writes for it with default settings, record for record and byte for byte: the
/// profile stays exchangeable with every other reader and writer of the format, while the game
/// itself never instantiates types from a stream.
///
/// What the formatter does, and this mirrors: one id counter serves objects, the library and
/// inline value types; every reference it resolves advances the counter (except a repeat of the
/// object resolved just before); objects are written breadth-first; the first object of each
/// class carries member names and types, later ones only point at it.
/// </summary>
public sealed class ProfileWriter
{
    /// <summary>The library recorded for the game's classes. Any name reads back; this one is ours.</summary>
    public const string DefaultLibraryName = "Deadwall, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    const string UpgradeTypeName = "PlayerUpgrades+UpgradeType";
    const string ListPrefix = "System.Collections.Generic.List`1[[";

    // Record types of the format.
    const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, BinaryArray = 7, MemberReference = 9, ObjectNull = 10,
        MessageEnd = 11, BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14;
    // Member kinds and primitive types.
    const byte KindPrimitive = 0, KindSystemClass = 3, KindClass = 4;
    const byte PrimitiveInt32 = 8, PrimitiveDateTime = 13;

    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<(object obj, int id)> pending = new();
    readonly string libraryName, upgradeListName, itemListName;
    BinaryWriter writer = null!;
    int counter;
    object? previous;
    int previousId;
    int libraryId;
    // Id of the first written object of each class (0: none yet), for ClassWithId records.
    int playerDataMeta, upgradesMeta, inventoryMeta, itemMeta, upgradeListMeta, itemListMeta, upgradeTypeMeta;

    public ProfileWriter(string libraryName = DefaultLibraryName)
    {
        this.libraryName = libraryName;
        upgradeListName = $"{ListPrefix}{UpgradeTypeName}, {libraryName}]]";
        itemListName = $"{ListPrefix}ItemSaveData, {libraryName}]]";
    }

    public static byte[] ToBytes(PlayerData data, string libraryName = DefaultLibraryName)
    {
        var ms = new MemoryStream(1024);
        new ProfileWriter(libraryName).Write(ms, data);
        return ms.ToArray();
    }

    /// <summary>Writes the whole stream, header to end record. The stream is left open.</summary>
    public void Write(Stream stream, PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ids.Clear();
        pending.Clear();
        counter = 1;
        previous = null;
        playerDataMeta = upgradesMeta = inventoryMeta = itemMeta = upgradeListMeta = itemListMeta = upgradeTypeMeta = 0;

        using (writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            int rootId = Resolve(data);
            pending.Clear();
            writer.Write(SerializedStreamHeader);
            writer.Write(rootId);
            writer.Write(-1);     // header id
            writer.Write(1);      // major version
            writer.Write(0);      // minor version

            libraryId = counter++;
            writer.Write(BinaryLibrary);
            writer.Write(libraryId);
            writer.Write(libraryName);

            WritePlayerData(data, rootId);
            while (pending.Count > 0)
            {
                var (obj, id) = pending.Dequeue();
                switch (obj)
                {
                    case PlayerData p: WritePlayerData(p, id); break;
                    case PlayerUpgrades u: WriteUpgrades(u, id); break;
                    case InventorySaveData inv: WriteInventory(inv, id); break;
                    case ItemSaveData item: WriteItem(item, id); break;
                    case List<UpgradeType> list: WriteList(list, id, ref upgradeListMeta, upgradeListName, UpgradeTypeName + "[]"); break;
                    case List<ItemSaveData> list: WriteList(list, id, ref itemListMeta, itemListName, "ItemSaveData[]"); break;
                    case UpgradeType[] array: WriteUpgradeArray(array, id); break;
                    case ItemSaveData[] array: WriteItemArray(array, id); break;
                    default: throw new InvalidOperationException($"{obj.GetType()} has no place in a profile.");
                }
            }
            writer.Write(MessageEnd);
        }
        writer = null!;
    }

    /// <summary>The formatter's id rule: every resolution advances the counter unless it repeats the last one.</summary>
    int Resolve(object obj)
    {
        if (ReferenceEquals(obj, previous)) return previousId;
        int candidate = counter++;
        if (!ids.TryGetValue(obj, out int id))
        {
            id = candidate;
            ids.Add(obj, id);
            pending.Enqueue((obj, id));
        }
        previous = obj;
        previousId = id;
        return id;
    }

    void Reference(object? obj)
    {
        if (obj == null) { writer.Write(ObjectNull); return; }
        writer.Write(MemberReference);
        writer.Write(Resolve(obj));
    }

    /// <summary>Starts a record of a class of ours; false when it is a repeat that only points at the first.</summary>
    bool BeginClass(ref int meta, int id)
    {
        if (meta != 0)
        {
            writer.Write(ClassWithId);
            writer.Write(id);
            writer.Write(meta);
            return false;
        }
        meta = id;
        writer.Write(ClassWithMembersAndTypes);
        writer.Write(id);
        return true;
    }

    void Names(string className, params ReadOnlySpan<string> members)
    {
        writer.Write(className);
        writer.Write(members.Length);
        foreach (var m in members) writer.Write(m);
    }

    void ClassType(string name)
    {
        writer.Write(name);
        writer.Write(libraryId);
    }

    void WritePlayerData(PlayerData p, int id)
    {
        if (BeginClass(ref playerDataMeta, id))
        {
            Names("PlayerData", "Points", "HighestRound", "KilledZombies", "Upgrades", "InventoryData", "LastDate");
            writer.Write([KindPrimitive, KindPrimitive, KindPrimitive, KindClass, KindClass, KindPrimitive]);
            writer.Write([PrimitiveInt32, PrimitiveInt32, PrimitiveInt32]);
            ClassType("PlayerUpgrades");
            ClassType("InventorySaveData");
            writer.Write(PrimitiveDateTime);
            writer.Write(libraryId);
        }
        writer.Write(p.Points);
        writer.Write(p.HighestRound);
        writer.Write(p.KilledZombies);
        Reference(p.Upgrades);
        Reference(p.InventoryData);
        // The format stores the raw 64 bits: ticks plus the kind (and the ambiguous-hour flag) on top.
        writer.Write(Unsafe.BitCast<DateTime, ulong>(p.LastDate));
    }

    void WriteUpgrades(PlayerUpgrades u, int id)
    {
        if (BeginClass(ref upgradesMeta, id))
        {
            Names("PlayerUpgrades", "unlockedUpgrades");
            writer.Write(KindSystemClass);
            writer.Write(upgradeListName);
            writer.Write(libraryId);
        }
        Reference(u.unlockedUpgrades);
    }

    void WriteInventory(InventorySaveData inv, int id)
    {
        if (BeginClass(ref inventoryMeta, id))
        {
            Names("InventorySaveData", "EquipedItemsData", "ItemsData");
            writer.Write([KindSystemClass, KindSystemClass]);
            writer.Write(itemListName);
            writer.Write(itemListName);
            writer.Write(libraryId);
        }
        Reference(inv.EquipedItemsData);
        Reference(inv.ItemsData);
    }

    void WriteItem(ItemSaveData item, int id)
    {
        if (BeginClass(ref itemMeta, id))
        {
            Names("ItemSaveData", "ID", "Amount");
            writer.Write([KindPrimitive, KindPrimitive, PrimitiveInt32, PrimitiveInt32]);
            writer.Write(libraryId);
        }
        writer.Write(item.ID);
        writer.Write(item.Amount);
    }

    void WriteList<T>(List<T> list, int id, ref int meta, string listName, string arrayName)
    {
        if (meta != 0)
        {
            writer.Write(ClassWithId);
            writer.Write(id);
            writer.Write(meta);
        }
        else
        {
            meta = id;
            writer.Write(SystemClassWithMembersAndTypes);
            writer.Write(id);
            Names(listName, "_items", "_size", "_version");
            writer.Write([KindClass, KindPrimitive, KindPrimitive]);
            ClassType(arrayName);
            writer.Write([PrimitiveInt32, PrimitiveInt32]);
        }
        Reference(ListInternals<T>.Items(list));
        writer.Write(list.Count);
        writer.Write(ListInternals<T>.Version(list));
    }

    void BeginArray(int id, int length, string elementClass)
    {
        writer.Write(BinaryArray);
        writer.Write(id);
        writer.Write((byte)0);    // single-dimensional
        writer.Write(1);          // rank
        writer.Write(length);
        writer.Write(KindClass);
        ClassType(elementClass);
    }

    void WriteUpgradeArray(UpgradeType[] array, int id)
    {
        BeginArray(id, array.Length, UpgradeTypeName);
        // Enumeration values are boxed inline, each under a negative id of its own.
        foreach (var value in array)
        {
            int boxId = -counter++;
            if (upgradeTypeMeta != 0)
            {
                writer.Write(ClassWithId);
                writer.Write(boxId);
                writer.Write(upgradeTypeMeta);
            }
            else
            {
                upgradeTypeMeta = boxId;
                writer.Write(ClassWithMembersAndTypes);
                writer.Write(boxId);
                Names(UpgradeTypeName, "value__");
                writer.Write([KindPrimitive, PrimitiveInt32]);
                writer.Write(libraryId);
            }
            writer.Write((int)value);
        }
    }

    void WriteItemArray(ItemSaveData[] array, int id)
    {
        BeginArray(id, array.Length, "ItemSaveData");
        int nulls = 0;
        foreach (var item in array)
        {
            if (item == null) { nulls++; continue; }
            FlushNulls(nulls);
            nulls = 0;
            writer.Write(MemberReference);
            writer.Write(Resolve(item));
        }
        FlushNulls(nulls);
    }

    void FlushNulls(int count)
    {
        if (count == 0) return;
        if (count == 1) writer.Write(ObjectNull);
        else if (count < 256) { writer.Write(ObjectNullMultiple256); writer.Write((byte)count); }
        else { writer.Write(ObjectNullMultiple); writer.Write(count); }
    }
}
