using System.Formats.Nrbf;
using System.Runtime.Serialization;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall;

/// <summary>The bytes are not a usable profile: a broken stream, or one that does not hold a PlayerData.</summary>
public sealed class ProfileFormatException : SerializationException
{
    public ProfileFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Reads a profile from MS-NRBF bytes with the safe decoder: no type from the stream is ever
/// instantiated, members are matched by name, and everything is bounded before it is used.
/// Tolerant like the formatter: unknown members are skipped, missing ones keep their defaults,
/// any library name is accepted, bytes after the end record are ignored.
/// </summary>
public static class ProfileReader
{
    /// <summary>A real profile is a few kilobytes; anything this large is not one.</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>Upper bound of a stored list's capacity: far above any real inventory.</summary>
    public const int MaxListLength = 1 << 16;

    static readonly PayloadOptions Options = new();

    public static PlayerData Read(byte[] bytes) => Read(bytes, bytes.Length);

    public static PlayerData Read(byte[] bytes, int length)
    {
        if (length > MaxFileBytes) throw new ProfileFormatException($"{length} bytes is too large for a profile.");
        try
        {
            using var stream = new MemoryStream(bytes, 0, length, writable: false);
            var root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
            return ReadPlayerData(root);
        }
        catch (ProfileFormatException) { throw; }
        catch (Exception e)
        {
            // The bytes are in memory, so whatever the decoder or a record accessor throws was
            // caused by them: an IOException for a negative string length, an overflow, a cast.
            // Each of them means "not a profile", never a reason to stop the start-up.
            throw new ProfileFormatException($"Malformed profile: {e.GetType().Name}: {e.Message}", e);
        }
    }

    static PlayerData ReadPlayerData(SerializationRecord root)
    {
        var record = ExpectClass(root, "PlayerData", "the root");
        var data = new PlayerData(blank: true)
        {
            Points = Int(record, "Points"),
            HighestRound = Int(record, "HighestRound"),
            KilledZombies = Int(record, "KilledZombies"),
            LastDate = record.HasMember("LastDate") ? record.GetDateTime("LastDate") : DateTime.MinValue,
        };
        var upgrades = Member(record, "Upgrades", "PlayerUpgrades");
        if (upgrades != null) data.Upgrades = ReadUpgrades(upgrades);
        var inventory = Member(record, "InventoryData", "InventorySaveData");
        if (inventory != null) data.InventoryData = ReadInventory(inventory);
        return data;
    }

    static PlayerUpgrades ReadUpgrades(ClassRecord record)
    {
        var upgrades = new PlayerUpgrades();
        var list = ListRecord(record, "unlockedUpgrades", out var items, out int count, out int version);
        if (list == null) return upgrades; // an absent list reads as empty
        var result = new List<UpgradeType>(Math.Max(items?.Length ?? 0, count));
        Span<bool> seen = stackalloc bool[(int)PlayerUpgrades.LastUpgradeType + 1];
        for (int i = 0; i < count; i++)
        {
            int value = UpgradeValue(items![i]);
            // Unknown values, None and repeats would break every lookup that follows.
            if (value <= 0 || value > (int)PlayerUpgrades.LastUpgradeType || seen[value]) continue;
            seen[value] = true;
            result.Add((UpgradeType)value);
        }
        ListInternals<UpgradeType>.Version(result) = version;
        upgrades.unlockedUpgrades = result;
        return upgrades;
    }

    static int UpgradeValue(object? element) => element switch
    {
        int raw => raw,
        ClassRecord boxed when boxed.TypeName.FullName == "PlayerUpgrades+UpgradeType" => Int(boxed, "value__"),
        null => 0,
        _ => throw new ProfileFormatException("An unlocked upgrade is not a PlayerUpgrades+UpgradeType."),
    };

    static InventorySaveData ReadInventory(ClassRecord record) => new()
    {
        EquipedItemsData = ReadItems(record, "EquipedItemsData"),
        ItemsData = ReadItems(record, "ItemsData"),
    };

    static List<ItemSaveData>? ReadItems(ClassRecord owner, string member)
    {
        var list = ListRecord(owner, member, out var items, out int count, out int version);
        if (list == null) return null;
        var result = new List<ItemSaveData>(items?.Length ?? 0);
        for (int i = 0; i < count; i++)
        {
            if (items![i] == null) continue; // a hole carries no item
            var item = ExpectClass(items[i] as SerializationRecord, "ItemSaveData", member + " entry");
            result.Add(new ItemSaveData(Int(item, "ID"), Int(item, "Amount")));
        }
        ListInternals<ItemSaveData>.Version(result) = version;
        return result;
    }

    /// <summary>
    /// A stored generic list: its element array (bounded before it is materialised), the count
    /// (checked against the array) and the modification counter. Null when the member is absent or null.
    /// </summary>
    static ClassRecord? ListRecord(ClassRecord owner, string member, out object?[]? items, out int count, out int version)
    {
        items = null;
        count = version = 0;
        if (!owner.HasMember(member)) return null;
        var list = owner.GetClassRecord(member);
        if (list == null) return null;
        if (list.HasMember("_version")) version = list.GetInt32("_version");
        bool counted = list.HasMember("_size");
        count = counted ? list.GetInt32("_size") : 0;
        if (count < 0) throw new ProfileFormatException($"{member} counts {count} entries.");
        var array = list.HasMember("_items") ? list.GetArrayRecord("_items") : null;
        if (array == null)
        {
            if (count > 0) throw new ProfileFormatException($"{member} counts {count} entries but has no array.");
            count = 0;
            return list;
        }
        if (array.Rank != 1) throw new ProfileFormatException($"{member} is not a one-dimensional array.");
        int length = array.Lengths[0];
        if (length < 0 || length > MaxListLength) throw new ProfileFormatException($"{member} declares {length} entries.");
        if (!counted) count = length;
        if (count > length) throw new ProfileFormatException($"{member} counts {count} entries in an array of {length}.");
        items = array switch
        {
            SZArrayRecord<SerializationRecord> records => records.GetArray(),
            SZArrayRecord<int> values => Box(values.GetArray()),
            _ => throw new ProfileFormatException($"{member} holds elements of an unexpected kind."),
        };
        if (items.Length != length) throw new ProfileFormatException($"{member} lost entries.");
        return list;
    }

    static object?[] Box(int[] values)
    {
        var boxed = new object?[values.Length];
        for (int i = 0; i < values.Length; i++) boxed[i] = values[i];
        return boxed;
    }

    static ClassRecord? Member(ClassRecord owner, string member, string className)
    {
        if (!owner.HasMember(member)) return null;
        var value = owner.GetSerializationRecord(member);
        return value == null ? null : ExpectClass(value, className, member);
    }

    static ClassRecord ExpectClass(SerializationRecord? record, string className, string what)
    {
        if (record is ClassRecord c && c.TypeName.FullName == className) return c;
        string found = record is ClassRecord other ? other.TypeName.FullName : record?.RecordType.ToString() ?? "null";
        throw new ProfileFormatException($"Expected {className} as {what}, found {found}.");
    }

    static int Int(ClassRecord record, string member) => record.HasMember(member) ? record.GetInt32(member) : 0;
}
