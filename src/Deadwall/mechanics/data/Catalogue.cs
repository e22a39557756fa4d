namespace Deadwall;

/// <summary>
/// Every authored data asset, read and checked once. A load either gives a catalogue whose
/// every reference resolves and whose content passes the checks, or a list of problems and
/// no catalogue at all: nothing half-loads.
/// </summary>
public sealed class Catalogue
{
    public const string WeaponsFolder = "Gameplay/Weapons";
    public const string ZombiesFolder = "Gameplay/Zombies";
    public const string TowersFolder = "Gameplay/Towers";
    public const string UpgradesFolder = "Gameplay/Upgrades";
    public const string WallsFolder = "Gameplay/Walls";

    readonly List<DataAsset> assets;

    /// <summary>The catalogue the game started with; set by <see cref="LoadDefault"/>.</summary>
    public static Catalogue? Current { get; set; }

    /// <summary>Where the assets came from (the resource folder), or null when built from memory.</summary>
    public string? ResourcesRoot { get; }

    Catalogue(List<DataAsset> assets, string? root)
    {
        this.assets = assets;
        ResourcesRoot = root;
    }

    /// <summary>Every asset, in load order (ordinal order of the resource paths).</summary>
    public IReadOnlyList<DataAsset> All => assets;

    /// <summary>
    /// The assets of type T whose file lies under <paramref name="folder"/> (a path relative to
    /// the resource root; "" for all), in load order, as a new list. Each found asset is
    /// reported to <paramref name="log"/>.
    /// </summary>
    public List<T> LoadAll<T>(string folder, Action<string>? log = null) where T : DataAsset
    {
        var prefix = folder.Length == 0 ? "" : folder.TrimEnd('/') + "/";
        var result = new List<T>();
        foreach (var asset in assets)
        {
            if (asset is not T typed || !asset.resourcePath.StartsWith(prefix, StringComparison.Ordinal)) continue;
            result.Add(typed);
            log?.Invoke($"Loaded {typeof(T).Name} \"{asset.name}\" from {asset.resourcePath}");
        }
        return result;
    }

    /// <summary>The asset of type T with that name, or null.</summary>
    public T? Find<T>(string name) where T : DataAsset
    {
        foreach (var asset in assets)
            if (asset is T typed && asset.name == name) return typed;
        return null;
    }

    /// <summary>
    /// Loads the game's catalogue from the resource folder beside the executable (or found by
    /// walking up from the current folder), with the sprite and clip names known to the game
    /// and the bosses that the level files name. Sets <see cref="Current"/> on success.
    /// </summary>
    public static CatalogueLoadResult LoadDefault(CatalogueOptions? options = null)
    {
        var root = AssetLocator.FindResources();
        if (root is null)
            return new CatalogueLoadResult(null, new[] { $"assets/Resources: folder not found beside {AppContext.BaseDirectory} or above {Directory.GetCurrentDirectory()}" });
        options ??= new CatalogueOptions();
        if (options.RequiredBosses is null)
        {
            var levels = AssetLocator.FindLevels();
            if (levels is not null)
            {
                var bosses = new List<(ZombieType, string)>();
                foreach (var file in Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal))
                {
                    var settings = LevelRoundSettings.TryRead(file, out _);
                    if (settings is null) continue;
                    foreach (var boss in settings.BossDataList)
                        bosses.Add((boss.BossType, $"assets/Levels/{Path.GetFileName(file)}"));
                }
                options = options with { RequiredBosses = bosses };
            }
        }
        var result = Load(root, options);
        if (result.Catalogue is not null) Current = result.Catalogue;
        return result;
    }

    /// <summary>Reads every *.json under <paramref name="resourcesRoot"/>.</summary>
    public static CatalogueLoadResult Load(string resourcesRoot, CatalogueOptions? options = null)
    {
        var files = new List<KeyValuePair<string, string>>();
        var errors = new List<string>();
        foreach (var path in Directory.EnumerateFiles(resourcesRoot, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(resourcesRoot, path).Replace('\\', '/');
            try
            {
                files.Add(new(relative, File.ReadAllText(path)));
            }
            catch (IOException e)
            {
                errors.Add($"{DisplayPath(relative)}: cannot be read ({e.Message})");
            }
        }
        return Build(files, options ?? new CatalogueOptions(), resourcesRoot, errors);
    }

    /// <summary>Builds a catalogue from (resource path, JSON text) pairs; tests and tools.</summary>
    public static CatalogueLoadResult FromSources(IEnumerable<KeyValuePair<string, string>> files, CatalogueOptions? options = null) =>
        Build(files.ToList(), options ?? new CatalogueOptions(), null, new List<string>());

    static string DisplayPath(string relative) => "assets/Resources/" + relative;

    static CatalogueLoadResult Build(List<KeyValuePair<string, string>> files, CatalogueOptions options, string? root, List<string> errors)
    {
        files.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        var assets = new List<DataAsset>();
        var pending = new List<AssetReader.PendingReference>();
        var sprites = new List<AssetReader.NamedReference>();
        var clips = new List<AssetReader.NamedReference>();
        foreach (var (path, json) in files)
        {
            var ctx = new AssetReader.Context { File = DisplayPath(path), Errors = errors, Pending = pending };
            var name = Path.GetFileNameWithoutExtension(path);
            var asset = AssetReader.Read(json, name, ctx);
            if (asset is null) continue;
            asset.resourcePath = path;
            assets.Add(asset);
            sprites.AddRange(ctx.Sprites);
            clips.AddRange(ctx.Clips);
        }

        ResolveReferences(assets, pending, errors);
        CheckNames("sprite", sprites, options.SpriteNames ?? KnownAssetNames.SpriteSet, errors);
        CheckNames("animation clip", clips, options.ClipNames ?? KnownAssetNames.ClipSet, errors);
        var catalogue = new Catalogue(assets, root);
        CatalogueValidator.Validate(catalogue, options, errors);
        return errors.Count > 0 ? new CatalogueLoadResult(null, errors) : new CatalogueLoadResult(catalogue, errors);
    }

    static void ResolveReferences(List<DataAsset> assets, List<AssetReader.PendingReference> pending, List<string> errors)
    {
        foreach (var reference in pending)
        {
            DataAsset? found = null;
            int matches = 0;
            foreach (var asset in assets)
                if (asset.name == reference.Name && reference.Type.IsInstanceOfType(asset))
                {
                    found ??= asset;
                    matches++;
                }
            if (matches == 0)
                errors.Add($"{reference.File}: {reference.Field}: no {reference.Type.Name} asset named \"{reference.Name}\"");
            else if (matches > 1)
                errors.Add($"{reference.File}: {reference.Field}: \"{reference.Name}\" names {matches} {reference.Type.Name} assets");
            else
                reference.Assign(found);
        }
    }

    static void CheckNames(string kind, List<AssetReader.NamedReference> references, IReadOnlySet<string> known, List<string> errors)
    {
        foreach (var r in references)
            if (!known.Contains(r.Name))
                errors.Add($"{r.File}: {r.Field}: no {kind} named \"{r.Name}\"");
    }
}

/// <summary>What a catalogue load is checked against.</summary>
public sealed record CatalogueOptions
{
    /// <summary>Sprite names that exist; null: the names of <see cref="KnownAssetNames"/>.</summary>
    public IReadOnlySet<string>? SpriteNames { get; init; }

    /// <summary>Animation clip names that exist; null: the names of <see cref="KnownAssetNames"/>.</summary>
    public IReadOnlySet<string>? ClipNames { get; init; }

    /// <summary>Boss kinds that levels name, each with the file that names it.</summary>
    public IReadOnlyList<(ZombieType Type, string Source)>? RequiredBosses { get; init; }
}

/// <summary>The outcome of a catalogue load: a catalogue, or every problem found.</summary>
public sealed class CatalogueLoadResult
{
    public Catalogue? Catalogue { get; }
    public IReadOnlyList<string> Errors { get; }
    public bool Success => Catalogue is not null;

    /// <summary>The process exit code when the catalogue cannot be used.</summary>
    public const int ExitCode = 3;

    internal CatalogueLoadResult(Catalogue? catalogue, IReadOnlyList<string> errors)
    {
        Catalogue = catalogue;
        Errors = errors;
    }

    public Catalogue GetOrThrow() => Catalogue ?? throw new CatalogueException(Errors);
}

/// <summary>The catalogue could not be loaded; <see cref="Errors"/> holds one line per problem.</summary>
public sealed class CatalogueException : Exception
{
    public IReadOnlyList<string> Errors { get; }

    public CatalogueException(IReadOnlyList<string> errors)
        : base(errors.Count == 0 ? "The data assets could not be loaded." : "The data assets could not be loaded:" + Environment.NewLine + string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }
}
