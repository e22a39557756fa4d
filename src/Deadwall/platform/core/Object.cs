namespace Deadwall.Platform;

/// <summary>Base of everything the engine owns: objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True once destruction has run; references to it should be dropped.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool destroyQueued;

    /// <summary>False for null and for destroyed objects, so `if (obj)`-style checks read naturally.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;
}
