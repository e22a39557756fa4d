/*
 * Feeds damaged copies of a few valid profiles to ProfileReader and sorts the outcomes into
 * loaded, refused with ProfileFormatException, or escaped with something else. Seeds supplies the
 * valid files, Mutants yields truncated and altered copies of each one, and the fuzz test reads
 * them one by one while measuring allocation. A copy that loads must also survive being written
 * and read again. A few fixed inputs are checked separately by a theory. The random source has a
 * fixed default seed, so a plain run meets the same mutants in the same order.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Progression;

/// <summary>
/// Damaged profiles: each one loads as a usable profile or is refused as malformed, cheaply;
/// nothing else ever leaves the reader. DEADWALL_FUZZ_MUTANTS raises the number of mutants per
/// seed for a long run by hand (tools/save-fuzz.sh).
/// </summary>
public class ProfileFuzzTests
{
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 bytes. The budget covers the whole handling of one mutant:
    /// reading, updating, describing, writing back and reading again.
    /// </summary>
    const long MaxBytesPerLoad = 4 << 20;

    public ProfileFuzzTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    /// <summary>
    /// Written as four raw bytes at a random offset, so a value may straddle two fields as well as
    /// replace one.
    /// </summary>
    static readonly int[] Interesting = [0, 1, -1, 2, 255, 256, 0x7FFF, 65536, 65537, 100_000_000, int.MaxValue, int.MinValue];

    // Length prefixes in 7-bit groups: negative, too long, just over the file, zero.
    static readonly byte[][] LengthPrefixes = [[0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0xFF, 0xFF, 0xFF, 0xFF, 0x07], [0x80, 0x80, 0x80, 0x80, 0x08], [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], [0xE8, 0x07], [0x00]];

    static IEnumerable<byte[]> Seeds()
    {
        yield return ProfileWriter.ToBytes(new PlayerData());
        yield return ProfileWriter.ToBytes(new ProfileCase("mixed")
        {
            Points = 900, Upgrades = [1, 2, 5, 14], Equipped = [(3, 1), (4, 1)], Items = [(1, 2), (7, 5), (9, 1)], ItemsCapacity = 300,
        }.BuildGame());
        yield return ProfileWriter.ToBytes(new ProfileCase("many")
        {
            Items = Enumerable.Range(0, 40).Select(i => (i, i)).ToArray(), Upgrades = [1, 2, 3, 4, 19, 20],
        }.BuildGame());
    }

    /// <summary>
    /// Overwrites in place on a copy, so the file keeps its length: a five-byte prefix put over a
    /// one-byte length also destroys the four bytes after it. The seed itself must stay intact for
    /// the next case.
    /// </summary>
    static byte[] Patched(byte[] seed, int at, params byte[] bytes)
    {
        var b = (byte[])seed.Clone();
        bytes.CopyTo(b, at);
        return b;
    }

    /// <summary>Files that once escaped the loader, kept as fixed inputs.</summary>
    public static TheoryData<string, byte[]> Escapes()
    {
        var seed = ProfileWriter.ToBytes(new PlayerData { Points = 5 });
        // The byte just before a name holds its length, hence the - 1: patching there changes the
        // length and leaves the search text out of it.
        int cls = seed.AsSpan().IndexOf("PlayerData"u8) - 1;
        int member = seed.AsSpan().IndexOf("Points"u8) - 1;
        return new()
        {
            // The library name's length: the decoder's BinaryReader throws an IOException.
            { "negative string length at 0x16", Patched(seed, 0x16, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F) },
            { "negative length of the class name", Patched(seed, cls, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F) },
            { "negative length of a member name", Patched(seed, member, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F) },
            { "string length past the end", Patched(seed, 0x16, 0xFF, 0xFF, 0x03) },
        };
    }

    [Theory]
    [MemberData(nameof(Escapes))]
    public void An_input_that_once_escaped_is_refused_as_malformed(string _, byte[] bytes)
    {
        Assert.Throws<ProfileFormatException>(() => ProfileReader.Read(bytes));
    }

    /// <summary>
    /// Yields lazily and draws from rng as it goes, so the sequence depends on the caller taking
    /// the mutants in order. The cuts come first and cover each length from 0 to one byte short of
    /// the whole file; then come count random changes. The text in how goes into the failure
    /// report.
    /// </summary>
    static IEnumerable<(string how, byte[] bytes)> Mutants(byte[] seed, Random rng, int count)
    {
        for (int cut = 0; cut < seed.Length; cut++) yield return ($"cut at {cut}", seed[..cut]);
        for (int n = 0; n < count; n++)
        {
            var b = (byte[])seed.Clone();
            string how;
            switch (rng.Next(6))
            {
                case 0:
                    int flips = rng.Next(1, 5);
                    for (int i = 0; i < flips; i++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                    how = $"{flips} bytes changed";
                    break;
                case 1:
                    // The bound leaves room for the four bytes of the int, so the write fits at
                    // the highest offset drawn.
                    int at = rng.Next(b.Length - 4);
                    int value = Interesting[rng.Next(Interesting.Length)];
                    BitConverter.TryWriteBytes(b.AsSpan(at), value);
                    how = $"int {value} at {at}";
                    break;
                case 2:
                    int from = rng.Next(b.Length), len = rng.Next(1, 16);
                    // Near the end fewer bytes go than len says: Math.Min stops the cut at the end
                    // of the file.
                    b = [.. b[..from], .. b[Math.Min(b.Length, from + len)..]];
                    how = $"{len} bytes removed at {from}";
                    break;
                case 3:
                    int src = rng.Next(b.Length - 8), size = rng.Next(1, 64), dst = rng.Next(b.Length);
                    b = [.. b[..dst], .. b.AsSpan(src, Math.Min(size, b.Length - src)).ToArray(), .. b[dst..]];
                    how = $"{size} bytes from {src} repeated at {dst}";
                    break;
                case 4:
                    // The groups carry seven bits each, lowest first: E8 07 is 0x68 + 7 × 128 =
                    // 1000, and FF FF FF FF 0F fills all 32 bits, which is -1 as an int.
                    var prefix = LengthPrefixes[rng.Next(LengthPrefixes.Length)];
                    int p = rng.Next(b.Length - prefix.Length);
                    prefix.CopyTo(b, p);
                    how = $"length prefix {Convert.ToHexString(prefix)} at {p}";
                    break;
                default:
                    int pos = rng.Next(b.Length);
                    b[pos] = (byte)(rng.Next(2) == 0 ? 0xFF : rng.Next(18));
                    how = $"record-like byte at {pos}";
                    break;
            }
            yield return (how, b);
        }
    }

    [Fact]
    public void Damaged_files_load_or_are_refused_and_never_cost_much()
    {
        int perSeed = int.TryParse(Environment.GetEnvironmentVariable("DEADWALL_FUZZ_MUTANTS"), out int n) && n > 0 ? n : 1500;
        // Set DEADWALL_FUZZ_SEED to explore other mutants; repeating a run needs the same seed and
        // the same mutant count.
        var rng = new Random(int.TryParse(Environment.GetEnvironmentVariable("DEADWALL_FUZZ_SEED"), out int s) ? s : 20240320);
        var escaped = new List<string>();
        int loaded = 0, refused = 0, escapes = 0;
        long worst = 0;
        foreach (var seed in Seeds())
        {
            foreach (var (how, bytes) in Mutants(seed, rng, perSeed))
            {
                // This counter grows with each allocation and does not drop when garbage is
                // collected, so the difference is the total allocated, not what is still alive.
                // The mutant was built before this point and is not charged.
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    var p = ProfileReader.Read(bytes);
                    p.Update();
                    // What loads must be usable as it stands: it writes back and reads the same.
                    string described = ProfileFormatTests.Describe(p);
                    // A mismatch throws inside the try, lands in the general catch below and is
                    // reported as an escape together with the mutant's description.
                    Assert.Equal(described, ProfileFormatTests.Describe(ProfileReader.Read(ProfileWriter.ToBytes(p))));
                    loaded++;
                }
                catch (ProfileFormatException) { refused++; }
                catch (Exception e)
                {
                    escapes++;
                    if (escaped.Count < 10) escaped.Add($"{how}: {e.GetType().Name}: {e.Message}");
                }
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        // The long run by hand reads its figures from here.
        Console.WriteLine($"fuzz: {loaded + refused + escapes} files, {loaded} loaded, {refused} refused, {escapes} escaped, worst {worst} bytes");
        Assert.Empty(escaped);
        Assert.True(worst < MaxBytesPerLoad, $"one load allocated {worst} bytes");
        // Guards against a run that proves nothing, such as a reader that refuses everything or
        // mutations that hardly damage the files.
        Assert.True(loaded > 100 && refused > 1000, $"loaded {loaded}, refused {refused}");
    }
}
