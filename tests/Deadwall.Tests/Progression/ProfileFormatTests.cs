/*
 * Verifies that saved player profiles are written and read in the binary format of the standard
 * .NET formatter. ProfileCase describes a profile and builds it twice, as the game's classes and
 * as mirror classes in the global namespace, which ReferencePeer passes through the real
 * formatter. The tests compare bytes or the text from Describe across both implementations. Others
 * patch valid streams in place to check tolerance of changed members and refusal of unusable data.
 * The helpers at the end locate and overwrite bytes without changing the stream's length.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Deadwall.Platform;

namespace Deadwall.Tests.Progression;

public class ProfileFormatTests
{
    public ProfileFormatTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    /// <summary>
    /// Repeatable test stacks with distinct ids and amounts from 1 to 5: the first three are (7,
    /// 2), (14, 3) and (21, 4).
    /// </summary>
    static (int, int)[] Stacks(int n) => Enumerable.Range(1, n).Select(i => (i * 7, i % 5 + 1)).ToArray();

    /// <summary>
    /// Also looped over directly by the round-trip test. Dates are given as raw 64-bit values
    /// because the top two bits hold the DateTime kind; both bits set marks a local time in the
    /// repeated hour when daylight saving ends.
    /// </summary>
    static readonly ProfileCase[] AllCases =
    [
        new ProfileCase("new profile"),
        new ProfileCase("absent upgrades and inventory") { NoUpgrades = true, NoInventory = true },
        new ProfileCase("both lists empty, sharing one array") { Points = 3, Equipped = [], Items = [] },
        new ProfileCase("upgrades and stacks")
        {
            Points = 1500, HighestRound = 17, KilledZombies = 4321, Upgrades = [1, 2, 5, 3, 6],
            Equipped = [(3, 1), (9, 1)], Items = [(1, 2), (3, 4), (12, 1)],
        },
        new ProfileCase("capacities far above the counts")
        {
            UpgradeCapacity = 40, Upgrades = [5], EquippedCapacity = 5, Equipped = [(1, 1), (2, 1), (3, 1)],
            ItemsCapacity = 300, Items = [(4, 9)],
        },
        new ProfileCase("one free entry") { ItemsCapacity = 4, Items = [(1, 1), (2, 1), (3, 1)] },
        new ProfileCase("200 items") { Items = Stacks(200), Equipped = Stacks(4), Upgrades = [1, 2, 3, 4, 7] },
        new ProfileCase("shared item objects") { Items = [(1, 1), (2, 2), (0, 0), (3, 3)], ItemsAliases = [-1, -1, 0, -1] },
        new ProfileCase("negative and extreme numbers") { Points = int.MinValue, HighestRound = -1, KilledZombies = int.MaxValue, Items = [(-5, int.MinValue)] },
        new ProfileCase("universal time") { DateBits = Unsafe.BitCast<DateTime, ulong>(new DateTime(2023, 12, 31, 23, 59, 59, DateTimeKind.Utc)) },
        new ProfileCase("ambiguous local hour") { DateBits = 0xC000000000000000UL | (ulong)new DateTime(2024, 10, 27, 2, 30, 0).Ticks },
        new ProfileCase("minimum date") { DateBits = 0 },
    ];

    /// <summary>
    /// Must stay below AllCases: static fields are initialised in textual order, so placed above it
    /// this would receive null.
    /// </summary>
    public static readonly TheoryData<ProfileCase> Cases = new(AllCases);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Writer_matches_the_standard_formatter_byte_for_byte(ProfileCase c)
    {
        // The library name is part of the stream, so the writer must use the reference peer's name
        // for the bytes to match.
        var ours = ProfileWriter.ToBytes(c.BuildGame(), ReferencePeer.Library);
        var reference = ReferencePeer.Serialize(c.BuildMirror());
        Assert.Equal(Hex(reference), Hex(ours));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Profiles_cross_between_our_reader_writer_and_the_formatter(ProfileCase c)
    {
        // The description includes list capacity and version as well as values, so each route
        // below must preserve those too.
        string expected = Describe(c.BuildGame());

        // Ours → ours, with the game's own library name.
        Assert.Equal(expected, Describe(ProfileReader.Read(ProfileWriter.ToBytes(c.BuildGame()))));
        // Ours → formatter.
        Assert.Equal(expected, Describe(ReferencePeer.Deserialize(ProfileWriter.ToBytes(c.BuildGame()))));
        // Formatter → ours.
        Assert.Equal(expected, Describe(ProfileReader.Read(ReferencePeer.Serialize(c.BuildMirror()))));
    }

    [Fact]
    public void Profile_read_back_writes_the_same_bytes()
    {
        foreach (var c in AllCases)
        {
            if (c.NoUpgrades || c.NoInventory || c.ItemsAliases != null) continue; // reading repairs and unshares these
            var bytes = ProfileWriter.ToBytes(c.BuildGame());
            Assert.Equal(Hex(bytes), Hex(ProfileWriter.ToBytes(ProfileReader.Read(bytes))));
        }
    }

    [Fact]
    public void Stream_names_carry_no_namespace_and_long_library_names_use_multi_byte_lengths()
    {
        // This name is 171 bytes long. String lengths are stored seven bits to a byte, so anything
        // above 127 needs a second length byte.
        string lib = "Some.Other.Build" + new string('x', 100) + ", Version=9.9.9.9, Culture=neutral, PublicKeyToken=null";
        var bytes = ProfileWriter.ToBytes(new ProfileCase("x") { Items = [(1, 1)] }.BuildGame(), lib);
        string text = Encoding.UTF8.GetString(bytes);
        // The library name was replaced above, so only a type name could still bring the namespace
        // in.
        Assert.DoesNotContain("Deadwall", text);
        Assert.Contains("PlayerUpgrades+UpgradeType", text);
        var back = ProfileReader.Read(bytes);
        // Reading succeeds although the stream names a library other than the game's own.
        Assert.Equal(1, back.InventoryData.ItemsData![0].ID);
    }

    [Fact]
    public void Reader_ignores_bytes_after_the_end_record()
    {
        var c = new ProfileCase("long") { Points = 9, Items = Stacks(30) };
        // Has to be the longer stream, otherwise Skip below yields nothing and no tail is left to
        // ignore.
        var longer = ProfileWriter.ToBytes(c.BuildGame());
        var shorter = ProfileWriter.ToBytes(new ProfileCase("short") { Points = 4 }.BuildGame());
        // What an in-place write without truncation leaves: the new stream, then the old one's tail.
        var file = shorter.Concat(longer.Skip(shorter.Length)).ToArray();
        var p = ProfileReader.Read(file);
        Assert.Equal(4, p.Points);
        Assert.Null(p.InventoryData.ItemsData);
    }

    [Fact]
    public void Missing_members_keep_defaults_and_unknown_members_are_skipped()
    {
        var c = new ProfileCase("full") { Points = 12, KilledZombies = 5, Upgrades = [1], Items = [(2, 3)] };
        var bytes = ProfileWriter.ToBytes(c.BuildGame());
        // Renaming a member keeps the stream valid: the old name is gone, an unknown one appears.
        Patch(bytes, "Points", "Pointz");
        Patch(bytes, "InventoryData", "InventoryDatx");
        Patch(bytes, "LastDate", "LastDatx");
        var p = ProfileReader.Read(bytes);
        Assert.Equal(0, p.Points);
        // Reading this correctly beside renamed members shows that a skipped value is still
        // consumed; otherwise later values would be read from the wrong position.
        Assert.Equal(5, p.KilledZombies);
        Assert.Equal(DateTime.MinValue, p.LastDate);
        Assert.Null(p.InventoryData);
        Assert.Equal([Deadwall.PlayerUpgrades.UpgradeType.BonusCash1], p.Upgrades.unlockedUpgrades);

        // Reading leaves a missing inventory null; Update is the step that creates it, with both
        // lists still null.
        p.Update();
        Assert.NotNull(p.InventoryData);
        Assert.Null(p.InventoryData.ItemsData);
        Assert.Null(p.InventoryData.EquipedItemsData);
    }

    [Fact]
    public void Unlocked_list_drops_unknown_values_none_and_repeats()
    {
        var mirror = new ProfileCase("x").BuildMirror();
        // Of these, 3 and 22 survive in their order. The 0 is None, 99 and -4 are not defined
        // values, and the second 3 is a repeat.
        mirror.Upgrades!.unlockedUpgrades = [(global::PlayerUpgrades.UpgradeType)3, 0, (global::PlayerUpgrades.UpgradeType)99, (global::PlayerUpgrades.UpgradeType)3, (global::PlayerUpgrades.UpgradeType)22, (global::PlayerUpgrades.UpgradeType)(-4)];
        var p = ProfileReader.Read(ReferencePeer.Serialize(mirror));
        Assert.Equal([(Deadwall.PlayerUpgrades.UpgradeType)3, (Deadwall.PlayerUpgrades.UpgradeType)22], p.Upgrades.unlockedUpgrades);
    }

    [Fact]
    public void Null_entries_in_a_stored_item_list_are_dropped()
    {
        var mirror = new ProfileCase("x").BuildMirror();
        mirror.InventoryData!.ItemsData = [new() { ID = 1, Amount = 1 }, null!, new() { ID = 2, Amount = 5 }];
        var p = ProfileReader.Read(ReferencePeer.Serialize(mirror));
        Assert.Equal([(1, 1), (2, 5)], p.InventoryData.ItemsData!.Select(i => (i.ID, i.Amount)));
    }

    [Theory]
    [InlineData("root of another class")]
    [InlineData("list counting more than its array")]
    [InlineData("negative count")]
    [InlineData("array of a hundred million nulls")]
    [InlineData("item of another class")]
    public void Reader_refuses_streams_that_do_not_hold_a_usable_profile(string what)
    {
        // One item in a capacity of 300 gives the array a recognisable length and a run of 299
        // nulls, both of which the cases below search for.
        var c = new ProfileCase("x") { ItemsCapacity = 300, Items = [(1, 2)] };
        var bytes = ProfileWriter.ToBytes(c.BuildGame());
        switch (what)
        {
            case "root of another class":
                // Replaces the first occurrence only, with a name of equal length, so the stream
                // stays well formed and just the root class is wrong.
                Patch(bytes, "PlayerData", "PlayerDatx");
                break;
            case "list counting more than its array":
            case "negative count":
            {
                // The list's values: a reference to its array (9, id), then _size and _version.
                var (id, _) = ItemArray(bytes);
                // The pattern is the reference tag, the array id and the count of 1. The count
                // starts after one tag byte and four id bytes, hence the offset of 5; 301 is just
                // one more than the array holds.
                int at = IndexOf(bytes, [9, .. BitConverter.GetBytes(id), 1, 0, 0, 0], 0);
                BitConverter.TryWriteBytes(bytes.AsSpan(at + 5), what == "negative count" ? -1 : 301);
                break;
            }
            case "array of a hundred million nulls":
            {
                var (_, lengthAt) = ItemArray(bytes);
                BitConverter.TryWriteBytes(bytes.AsSpan(lengthAt), 100_000_000);
                int nulls = IndexOf(bytes, [14, 0x2B, 0x01, 0, 0], lengthAt);
                // The null run is raised along with the length, one less because of the single
                // real item. The two numbers agree, so the size itself has to be the reason for
                // refusal.
                BitConverter.TryWriteBytes(bytes.AsSpan(nulls + 1), 100_000_000 - 1);
                break;
            }
            case "item of another class":
                // Both strings are 13 bytes and end in the same byte, so only the 12-byte class
                // name changes. It becomes PlayerData plus two control characters, and the stored
                // name length still fits.
                Patch(bytes, "ItemSaveData\u0002", "PlayerData\u0002\u0002\u0002", lastOnly: true);
                break;
        }
        // Measured per thread, so tests running in parallel on other threads don't add to the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<ProfileFormatException>(() => ProfileReader.Read(bytes));
        // The limit is 4 << 20, or 4,194,304 bytes. An array of a hundred million references would
        // need hundreds of megabytes, so the reader must refuse before allocating it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20, "a hostile file must not cost memory");
    }

    // ---- helpers ----

    // The BinaryArray record of the 300-entry item array: 7, id, single (0), rank 1, length 300, class elements (4).
    static (int id, int lengthAt) ItemArray(byte[] bytes)
    {
        // The match begins at the array-type byte. The id lies in the four bytes before it and the
        // record type one byte earlier; the length follows the type byte and four rank bytes, at +
        // 5.
        int at = IndexOf(bytes, [0, 1, 0, 0, 0, 0x2C, 0x01, 0, 0, 4], 0);
        // Guards against the pattern matching unrelated data by chance.
        Assert.Equal(7, bytes[at - 5]);
        return (BitConverter.ToInt32(bytes, at - 4), at + 5);
    }

    /// <summary>
    /// Returns a position in the whole array, not relative to the start of the search: a hit 5
    /// bytes after from = 100 gives 105. A missing pattern fails the test instead of returning -1.
    /// </summary>
    static int IndexOf(byte[] bytes, byte[] pattern, int from)
    {
        int i = bytes.AsSpan(from).IndexOf(pattern);
        Assert.True(i >= 0, "pattern not found");
        return from + i;
    }

    /// <summary>
    /// Changes the array in place. Equal byte lengths are required because length prefixes and all
    /// later positions must stay valid.
    /// </summary>
    static void Patch(byte[] bytes, string from, string to, bool lastOnly = false)
    {
        var a = Encoding.UTF8.GetBytes(from);
        var b = Encoding.UTF8.GetBytes(to);
        Assert.Equal(a.Length, b.Length);
        int i = lastOnly ? bytes.AsSpan().LastIndexOf(a) : bytes.AsSpan().IndexOf(a);
        Assert.True(i >= 0, $"{from} not found");
        b.CopyTo(bytes, i);
    }

    internal static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// Reads the private counter that List raises on modification. The formatter stores it with the
    /// list, so a faithful writer has to reproduce it.
    /// </summary>
    static int Version<T>(List<T> list) =>
        (int)typeof(List<T>).GetField("_version", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(list)!;

    static string List<T>(List<T>? list, Func<T, string> item) =>
        list == null ? "null" : $"[cap {list.Capacity} v{Version(list)}: {string.Join(",", list.Select(item))}]";

    /// <summary>
    /// Prints the date as raw bits so that a changed kind shows up as well as a changed time, and
    /// tells null lists from empty ones.
    /// </summary>
    internal static string Describe(Deadwall.PlayerData p) =>
        $"P={p.Points} R={p.HighestRound} K={p.KilledZombies} D={Unsafe.BitCast<DateTime, ulong>(p.LastDate):X16} " +
        $"U={(p.Upgrades == null ? "null" : List(p.Upgrades.unlockedUpgrades, u => ((int)u).ToString()))} " +
        (p.InventoryData == null ? "I=null" :
            $"E={List(p.InventoryData.EquipedItemsData, i => $"{i.ID}x{i.Amount}")} I={List(p.InventoryData.ItemsData, i => $"{i.ID}x{i.Amount}")}");

    /// <summary>
    /// Same text for the mirror class. Its layout must stay identical to the overload above,
    /// because the tests compare the two strings directly.
    /// </summary>
    internal static string Describe(global::PlayerData p) =>
        $"P={p.Points} R={p.HighestRound} K={p.KilledZombies} D={Unsafe.BitCast<DateTime, ulong>(p.LastDate):X16} " +
        $"U={(p.Upgrades == null ? "null" : List(p.Upgrades.unlockedUpgrades, u => ((int)u).ToString()))} " +
        (p.InventoryData == null ? "I=null" :
            $"E={List(p.InventoryData.EquipedItemsData, i => $"{i.ID}x{i.Amount}")} I={List(p.InventoryData.ItemsData, i => $"{i.ID}x{i.Amount}")}");
}
