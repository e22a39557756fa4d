namespace Deadwall;

/// <summary>
/// Base of every authored data asset. An asset is one JSON file under assets/Resources; its
/// <see cref="name"/> is the file name without extension, and other assets refer to it by that name.
/// </summary>
public abstract class DataAsset
{
    [NonSerialized] public string name = "";

    /// <summary>Path of the file the asset came from, relative to the resource root ("" when made in code).</summary>
    [NonSerialized] internal string resourcePath = "";

    public string ResourcePath => resourcePath;

    /// <summary>A fresh asset with its defaults, as a newly created asset starts.</summary>
    public static T CreateInstance<T>() where T : DataAsset, new() => new T();

    /// <summary>
    /// Reads one asset from JSON text (tests and tools). Fields not in the text keep their
    /// defaults; references to other assets cannot be resolved here and must be absent.
    /// Throws <see cref="CatalogueException"/> listing every problem.
    /// </summary>
    public static T FromJson<T>(string json, string name = "") where T : DataAsset
    {
        var errors = new List<string>();
        var asset = AssetReader.ReadStandalone(typeof(T), json, name, errors);
        if (errors.Count > 0 || asset is null) throw new CatalogueException(errors);
        return (T)asset;
    }

    public override string ToString() => $"{GetType().Name} '{name}'";
}

/// <summary>The editor-facing base of most assets; adds nothing.</summary>
public abstract class EditableObject : DataAsset
{
}

public abstract class Statistics : EditableObject
{
    // Equal to the asset's name: the editor keeps the two in step, the loader checks it.
    protected string creatureName = "";

    public string CreatureName => creatureName;
}

public abstract class CreatureStatistics : Statistics
{
    protected int health;

    public int Health => health;
}
