using BenchmarkDotNet.Attributes;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>Start-up cost of reading and checking every data asset, and the lookups the game makes while it runs.</summary>
[MemoryDiagnoser]
public class DataBenchmarks
{
    string root = "";
    AssetsManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        root = AssetLocator.FindResources() ?? throw new InvalidOperationException("assets/Resources not found");
        Engine.Reset();
        AssetsManager.Source = Catalogue.Load(root).GetOrThrow();
        manager = new GameObject("Catalogue").AddComponent<AssetsManager>();
        Engine.StepFrames(1);
    }

    /// <summary>Reads, resolves and validates the whole resource folder from disk.</summary>
    [Benchmark]
    public int LoadCatalogue() => Catalogue.Load(root).GetOrThrow().All.Count;

    /// <summary>A spawn's record lookup (done for every zombie spawned): should allocate nothing.</summary>
    [Benchmark]
    public int ZombieLookup()
    {
        int sum = 0;
        foreach (var type in Types) sum += AssetsManager.GetZombieStatistics(type)!.money;
        return sum;
    }

    /// <summary>The level start's re-sort of the already sorted shop lists.</summary>
    [Benchmark]
    public int SortLists()
    {
        manager.SortLists();
        return manager.weapons.Count;
    }

    static readonly ZombieType[] Types = Enum.GetValues<ZombieType>();
}
