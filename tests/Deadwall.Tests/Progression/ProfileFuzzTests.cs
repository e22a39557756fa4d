/*
 * Throws damaged copies of valid profile files at ProfileReader and checks that nothing but a load
 * or a ProfileFormatException comes out. Seeds serialises a few sound profiles, Mutants lazily
 * turns a seed into truncated and randomly altered copies, and the test feeds them through Read
 * and Update while measuring allocation. The outcome is judged only after the loops, from the
 * collected escapes, the largest allocation and the two counters. The constructor resets the
 * static engine and silences the log first.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Progression;

/// <summary>Thousands of damaged profiles: each one loads or is refused as malformed, cheaply.</summary>
public class ProfileFuzzTests
{
    /// <summary>
    /// 4,194,304 bytes. A corrupted count must not make the reader reserve memory far beyond what a
    /// small file could justify.
    /// </summary>
    const long MaxBytesPerLoad = 4 << 20;

    public ProfileFuzzTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    static readonly int[] Interesting = [0, 1, -1, 2, 255, 256, 0x7FFF, 65536, 65537, 100_000_000, int.MaxValue, int.MinValue];

    static IEnumerable<byte[]> Seeds()
    {
        yield return ProfileWriter.ToBytes(new PlayerData());
        // Three items in a list of capacity 300 give a backing array that is mostly unused, a
        // shape the other seeds lack.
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
    /// Every proper prefix of the seed comes first, from empty to one byte short, then 1500 random
    /// edits. The text in how is the only clue to a failing mutant, so it must describe the edit.
    /// </summary>
    static IEnumerable<(string how, byte[] bytes)> Mutants(byte[] seed, Random rng)
    {
        for (int cut = 0; cut < seed.Length; cut++) yield return ($"cut at {cut}", seed[..cut]);
        for (int n = 0; n < 1500; n++)
        {
            // Cloning keeps the seed intact, so damage does not pile up from one mutant to the
            // next.
            var b = (byte[])seed.Clone();
            int kind = rng.Next(5);
            string how;
            switch (kind)
            {
                case 0:
                    int flips = rng.Next(1, 5);
                    for (int i = 0; i < flips; i++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                    how = $"{flips} bytes changed";
                    break;
                case 1:
                    // The largest offset drawn is Length - 5, so the four bytes of the int fit.
                    int at = rng.Next(b.Length - 4);
                    int value = Interesting[rng.Next(Interesting.Length)];
                    BitConverter.TryWriteBytes(b.AsSpan(at), value);
                    how = $"int {value} at {at}";
                    break;
                case 2:
                    int from = rng.Next(b.Length), len = rng.Next(1, 16);
                    b = [.. b[..from], .. b[Math.Min(b.Length, from + len)..]];
                    how = $"{len} bytes removed at {from}";
                    break;
                case 3:
                    int src = rng.Next(b.Length - 8), size = rng.Next(1, 64), dst = rng.Next(b.Length);
                    b = [.. b[..dst], .. b.AsSpan(src, Math.Min(size, b.Length - src)).ToArray(), .. b[dst..]];
                    how = $"{size} bytes from {src} repeated at {dst}";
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
        // The fixed seed makes a failure repeatable. One generator serves all the seeds in turn,
        // so changing an early seed also changes the later mutants.
        var rng = new Random(20240320);
        var escaped = new List<string>();
        int loaded = 0, refused = 0;
        long worst = 0;
        foreach (var seed in Seeds())
        {
            foreach (var (how, bytes) in Mutants(seed, rng))
            {
                // The mutant was built when the loop advanced, before this reading, so its own
                // array is not charged to the load.
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    // A failed assertion in this block is caught below as well and is recorded as
                    // an escape together with its mutation.
                    var p = ProfileReader.Read(bytes);
                    p.Update();
                    // What loads must be usable by the game as it stands.
                    Assert.NotNull(p.Upgrades.unlockedUpgrades);
                    loaded++;
                }
                catch (ProfileFormatException) { refused++; }
                catch (Exception e) { if (escaped.Count < 10) escaped.Add($"{how}: {e.GetType().Name}: {e.Message}"); }
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        Assert.Empty(escaped);
        Assert.True(worst < MaxBytesPerLoad, $"one load allocated {worst} bytes");
        // The minimum counts stop the test from passing when the mutants all fall on one side.
        Assert.True(loaded > 100 && refused > 1000, $"loaded {loaded}, refused {refused}");
    }
}
