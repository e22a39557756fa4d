using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Art;

/// <summary>One drawing: its name, canvas size in pixels, pivot (0..1, bottom-left origin), nine-slice border.</summary>
public sealed record SpriteDef(string name, int width, int height, Vector2 pivot, Action<Canvas> draw, Vector4 border = default,
    float pixelsPerUnit = GameArt.PixelsPerUnit);

/// <summary>
/// The game's sprites: every drawing in art/ is baked once, in parallel, into one atlas page, or
/// read back from the atlas cache (<see cref="CacheFile"/>) when the cache holds exactly these
/// drawings. Gameplay code asks for sprites by name; sizes exist headless (nothing is uploaded
/// until a window exists). See docs/art.md for the cache.
/// </summary>
public static class GameArt
{
    /// <summary>Pixels per world unit (one build-grid cell) of the baked sprites.</summary>
    public const float PixelsPerUnit = 128f;

    const int Padding = 4, PageWidth = 4096, MaxPageHeight = 8192;
    const string AtlasName = "GameArt";

    static readonly object gate = new();
    static Dictionary<string, Sprite>? sprites;
    static Atlas? atlas;

    /// <summary>
    /// Where the baked atlas is kept between runs (set at start-up, in the cache folder); null bakes
    /// every time. Set it before the first <see cref="EnsureBuilt"/>.
    /// </summary>
    public static string? CacheFile { get; set; }

    /// <summary>How the atlas was made: "baked", or "cache" when read from <see cref="CacheFile"/>.</summary>
    public static string Source { get; private set; } = "";

    /// <summary>Every drawing, in gallery order. Cheap: nothing is drawn until <see cref="EnsureBuilt"/>.</summary>
    public static IReadOnlyList<SpriteDef> Definitions => definitions.Value;
    static readonly Lazy<List<SpriteDef>> definitions = new(BuildDefinitions, LazyThreadSafetyMode.ExecutionAndPublication);

    static List<SpriteDef> BuildDefinitions()
    {
        var list = new List<SpriteDef>();
        CharacterArt.Add(list);
        WeaponArt.Add(list);
        BuildingArt.Add(list);
        TileArt.Add(list);
        PropArt.Add(list);
        EffectArt.Add(list);
        IconArt.Add(list);
        UiArt.Add(list);
        return list;
    }

    public static Atlas Atlas { get { EnsureBuilt(); return atlas!; } }

    public static IReadOnlyDictionary<string, Sprite> Sprites { get { EnsureBuilt(); return sprites!; } }

    public static bool IsBuilt => sprites != null;

    /// <summary>The sprite of that name (or alias); throws with the name when it does not exist.</summary>
    public static Sprite Get(string name)
    {
        if (TryGet(name, out var s)) return s;
        throw new KeyNotFoundException($"No sprite named '{name}'.");
    }

    public static bool TryGet(string? name, out Sprite sprite)
    {
        sprite = null!;
        if (string.IsNullOrEmpty(name)) return false;
        EnsureBuilt();
        if (sprites!.TryGetValue(name, out sprite!)) return true;
        return SpriteNames.Aliases.TryGetValue(name, out var real) && sprites.TryGetValue(real, out sprite!);
    }

    /// <summary>
    /// Starts making the atlas on a worker thread, so that start-up's other work (data, maps, the
    /// window) overlaps it; the first <see cref="EnsureBuilt"/> then waits for it.
    /// </summary>
    public static void BeginBuild()
    {
        if (sprites != null) return;
        Keep(Task.Run(() =>
        {
            // A failure is met again, and reported, by the main thread's own EnsureBuilt.
            try
            {
                EnsureBuilt();
                atlas!.PrepareUpload(); // while the window opens: the first frame only copies the levels
            }
            catch (Exception e) { Log.Warning($"Baking the sprites in the background failed: {e.Message}"); }
        }));
    }

    static readonly List<Task> background = new();

    static void Keep(Task task)
    {
        lock (background) background.Add(task);
    }

    /// <summary>
    /// Waits for the bake <see cref="BeginBuild"/> started and for cache writes still going. A run
    /// ends with this, so nothing of it outlives the run: in a process that goes on (the tests), a
    /// write into a folder deleted meanwhile would log its warning into whatever runs next.
    /// </summary>
    public static void FinishBackgroundWork()
    {
        while (true)
        {
            Task[] pending;
            lock (background)
            {
                pending = background.ToArray();
                background.Clear();
            }
            if (pending.Length == 0) return;
            // The bake starts a write of its own: look again until nothing is left.
            try { Task.WaitAll(pending); }
            catch (AggregateException e) { Log.Warning($"Background work on the sprites failed: {e.InnerException?.Message}"); }
        }
    }

    /// <summary>Makes the atlas (from the cache or by drawing); later calls return at once.</summary>
    public static void EnsureBuilt()
    {
        if (sprites != null) return;
        lock (gate)
        {
            if (sprites != null) return;
            var made = Build(Definitions, CacheFile, writeInBackground: true);
            atlas = made.atlas;
            Source = made.fromCache ? "cache" : "baked";
            sprites = made.sprites;
        }
    }

    /// <summary>
    /// One atlas page of <paramref name="defs"/>: read from <paramref name="cacheFile"/> when it holds
    /// exactly these drawings (see <see cref="CacheKey"/>); otherwise drawn in parallel and packed, and
    /// the cache written anew. A missing, stale or damaged cache is never used; it is replaced.
    /// </summary>
    public static (Atlas atlas, Dictionary<string, Sprite> sprites, bool fromCache) Build(IReadOnlyList<SpriteDef> defs, string? cacheFile, bool writeInBackground)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        byte[]? key = cacheFile != null ? CacheKey(defs) : null;
        string why = "no cache folder";
        if (cacheFile != null)
        {
            if (AtlasCache.TryLoad(cacheFile, key, AtlasName, out var cached, out var table, out why))
            {
                if (Matches(defs, table!, out why))
                {
                    Log.Info($"Sprites read from the atlas cache in {clock.ElapsedMilliseconds} ms");
                    return (cached!, table!, true);
                }
                cached!.Unload(); // replaced by the bake below
            }
        }

        var images = new byte[defs.Count][];
        Parallel.For(0, defs.Count, i =>
        {
            var d = defs[i];
            var c = new Canvas(d.width, d.height);
            d.draw(c);
            images[i] = c.ToRgba();
        });
        var builder = new AtlasBuilder { padding = Padding, pageWidth = PageWidth, maxPageHeight = MaxPageHeight };
        for (int i = 0; i < defs.Count; i++)
            builder.Add(defs[i].name, defs[i].width, defs[i].height, images[i], defs[i].pivot, defs[i].pixelsPerUnit, defs[i].border);
        var dict = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var page = builder.Build(AtlasName, dict);
        Log.Info($"Sprites baked in {clock.ElapsedMilliseconds} ms ({defs.Count} drawings; atlas cache: {why})");

        if (cacheFile != null)
        {
            void Write()
            {
                try { AtlasCache.Save(cacheFile, key, page, dict); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not write the atlas cache {cacheFile}: {e.Message}");
                }
            }
            if (writeInBackground)
            {
                // A run that ends at once (--frames 3) still leaves a whole cache behind.
                var writing = Task.Run(Write);
                Keep(writing);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => writing.Wait(TimeSpan.FromSeconds(5));
            }
            else Write();
        }
        return (page, dict, false);
    }

    /// <summary>
    /// What the cache is keyed by: the code that draws (the version of each drawing's module, which
    /// changes with any change of the code it was compiled from), the runtime, the packing settings
    /// and every drawing's name, size, pivot, border and density.
    /// </summary>
    public static byte[] CacheKey(IReadOnlyList<SpriteDef> defs)
    {
        using var sha = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var sb = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        sb.Append(inv, $"Deadwall atlas 1|{System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}|{Padding} {PageWidth} {MaxPageHeight}\n");
        var modules = new HashSet<Guid>();
        foreach (var d in defs)
        {
            modules.Add(d.draw.Method.Module.ModuleVersionId);
            sb.Append(inv, $"{d.name}|{d.width}|{d.height}|{d.pivot.X:R},{d.pivot.Y:R}|{d.border.X:R},{d.border.Y:R},{d.border.Z:R},{d.border.W:R}|{d.pixelsPerUnit:R}\n");
        }
        modules.Add(typeof(Canvas).Module.ModuleVersionId);
        var ordered = new List<Guid>(modules);
        ordered.Sort();
        foreach (var m in ordered) sb.Append(m.ToString("N")).Append('\n');
        sha.AppendData(System.Text.Encoding.UTF8.GetBytes(sb.ToString()));
        return sha.GetHashAndReset();
    }

    // The key already covers this; a cache that passes it but disagrees with the drawings is still refused.
    static bool Matches(IReadOnlyList<SpriteDef> defs, Dictionary<string, Sprite> table, out string why)
    {
        why = "";
        if (table.Count != defs.Count) { why = $"{table.Count} sprites cached, {defs.Count} drawn"; return false; }
        foreach (var d in defs)
        {
            if (!table.TryGetValue(d.name, out var s)) { why = $"sprite '{d.name}' missing"; return false; }
            if (s.rect.width != d.width || s.rect.height != d.height || s.pivot != d.pivot || s.border != d.border || s.pixelsPerUnit != d.pixelsPerUnit)
            { why = $"sprite '{d.name}' differs from its drawing"; return false; }
        }
        return true;
    }

    /// <summary>Draws one sprite alone (tests, the gallery's close-ups).</summary>
    public static Canvas Render(string name)
    {
        foreach (var d in Definitions)
            if (d.name == name)
            {
                var c = new Canvas(d.width, d.height);
                d.draw(c);
                return c;
            }
        throw new KeyNotFoundException(name);
    }
}
