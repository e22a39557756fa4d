namespace Deadwall.Platform;

/// <summary>A loaded scene: its name and when it was loaded.</summary>
public sealed class Scene
{
    public string name { get; }
    public int buildIndex { get; }
    public Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }
    public override string ToString() => name;
}

/// <summary>
/// Scenes by name. A builder composes a scene's objects; loads happen at the end of the frame,
/// destroy every object not kept across loads, then build the new scene afresh.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    static readonly List<string> order = new();
    static string? pending;

    public static Scene? ActiveScene { get; private set; }
    /// <summary>Every scene loaded in this run, in order (the run report lists it).</summary>
    public static readonly List<string> History = new();
    public static event Action<Scene>? SceneLoaded;
    /// <summary>Raised at a load before the old scene's objects go, while they still exist: objects kept
    /// across loads drop what belonged to the old scene's play here.</summary>
    public static event Action? SceneUnloading;

    public static IReadOnlyList<string> RegisteredNames => order;

    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> at the end of this frame. An unknown name is a configuration error.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered. Known scenes: {string.Join(", ", order)}.", nameof(name));
        pending = name;
    }

    /// <summary>Loads at once; for the host's first scene and for tests.</summary>
    public static void LoadSceneImmediate(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    internal static void ApplyPendingLoad()
    {
        if (pending == null) return;
        string name = pending;
        pending = null;
        try { SceneUnloading?.Invoke(); }
        catch (Exception e) { Engine.ReportException(e, "scene unloading"); }
        Engine.UnloadSceneObjects();
        var scene = new Scene(name, order.IndexOf(name));
        ActiveScene = scene;
        History.Add(name);
        Log.Info($"Loading scene {name}");
        using (Engine.Construct())
        {
            try { builders[name](scene); }
            catch (Exception e) { Engine.ReportException(e, $"scene {name}"); }
        }
        SceneLoaded?.Invoke(scene);
        TypeTestCache.FillOnce(Engine.Roots);
    }

    internal static void ResetState()
    {
        pending = null;
        ActiveScene = null;
        History.Clear();
        // Registrations stay unless a test clears them: the game registers its scenes once.
    }

    public static void ClearRegistrations()
    {
        builders.Clear();
        order.Clear();
    }
}

/// <summary>An object template: a builder that makes a fresh, fully set-up object on every copy.</summary>
public sealed class Prefab
{
    readonly Func<GameObject> build;
    public string Name { get; }

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public GameObject Instantiate() => Instantiate(null, null, null);

    public GameObject Instantiate(Transform? parent) => Instantiate(null, null, parent);

    public GameObject Instantiate(System.Numerics.Vector2 position, float rotation, Transform? parent = null) =>
        Instantiate((System.Numerics.Vector2?)position, rotation, parent);

    GameObject Instantiate(System.Numerics.Vector2? position, float? rotation, Transform? parent)
    {
        using (Engine.Construct())
        {
            var go = build();
            if (parent != null) go.transform.SetParent(parent, false);
            if (position.HasValue) go.transform.position = position.Value;
            if (rotation.HasValue) go.transform.rotation = rotation.Value;
            return go;
        }
    }

    /// <summary>Builds a copy and lets the caller finish its setup before it wakes.</summary>
    public GameObject Instantiate(Action<GameObject> setup, Transform? parent = null)
    {
        using (Engine.Construct())
        {
            var go = build();
            if (parent != null) go.transform.SetParent(parent, false);
            setup(go);
            return go;
        }
    }

    public override string ToString() => Name;
}
