/*
 * Resolves the assets root afresh on each call and derives the Resources and Levels folders from
 * it, giving null wherever a folder does not exist.
 */
namespace Deadwall;

/// <summary>Finds the authored assets folder: beside the executable, else up from the current folder.</summary>
public static class AssetLocator
{
    /// <summary>Overrides the search (tests, tools); null to search.</summary>
    public static string? AssetsRootOverride { get; set; }

    public static string? FindAssetsRoot()
    {
        // A set override is final: when its folder is missing the answer is null, with no fallback
        // to the search.
        if (AssetsRootOverride is not null) return Directory.Exists(AssetsRootOverride) ? AssetsRootOverride : null;
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        // The folder must hold Resources, so an unrelated folder named assets does not end the
        // search.
        if (Directory.Exists(Path.Combine(beside, "Resources"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
        }
        return null;
    }

    public static string? FindResources() => Sub(FindAssetsRoot(), "Resources");

    public static string? FindLevels() => Sub(FindAssetsRoot(), "Levels");

    static string? Sub(string? root, string name)
    {
        if (root is null) return null;
        var path = Path.Combine(root, name);
        return Directory.Exists(path) ? path : null;
    }
}
