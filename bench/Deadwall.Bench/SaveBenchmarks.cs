/*
 * Measures the profile codec in memory and the same profile through a file, with an inventory of 0
 * or 200 items. Setup builds one PlayerData, encodes it for Decode and writes it once, so
 * LoadFromDisk has a file even if it runs before SaveToDisk.
 */
using BenchmarkDotNet.Attributes;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>The profile: encoding and decoding in memory, and the whole save (flushed to disk, atomic replace) and load.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    [Params(0, 200)]
    public int Items;

    PlayerData data = null!;
    byte[] bytes = null!;
    readonly ProfileWriter writer = new();
    readonly MemoryStream buffer = new(64 * 1024);
    string dir = null!, path = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        data = new PlayerData { Points = 12345, HighestRound = 31, KilledZombies = 9876 };
        // Takes the odd values 1 to 21, which makes eleven upgrades.
        for (int i = 1; i <= 22; i += 2) data.Upgrades.unlockedUpgrades.Add((PlayerUpgrades.UpgradeType)i);
        data.InventoryData.ItemsData = new List<ItemSaveData>();
        for (int i = 0; i < Items; i++) data.InventoryData.ItemsData.Add(new ItemSaveData(100 + i, 1 + i % 7));
        data.InventoryData.EquipedItemsData = [new(101, 1), new(202, 1), new(303, 1), new(404, 1)];
        bytes = ProfileWriter.ToBytes(data);
        // The process id keeps benchmark processes running side by side out of each other's
        // folder.
        dir = Path.Combine(Path.GetTempPath(), "deadwall-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        path = Path.Combine(dir, "save.dat");
        ProfileFile.Write(path, data);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark]
    public long Encode()
    {
        // Rewinding makes each call overwrite the previous one, so the stream does not grow and
        // the end position is this encoding's length.
        buffer.Position = 0;
        writer.Write(buffer, data);
        return buffer.Position;
    }

    [Benchmark]
    public int Decode() => ProfileReader.Read(bytes).Points;

    [Benchmark]
    public void SaveToDisk() => ProfileFile.Write(path, data);

    [Benchmark]
    public int LoadFromDisk() => ProfileFile.Read(path).Points;
}
