namespace Deadwall;

/// <summary>A sprite named by an asset. Resolved by the renderer; <see cref="IsNone"/> when unset.</summary>
public readonly record struct SpriteRef(string? Name)
{
    public static readonly SpriteRef None = default;
    public bool IsNone => string.IsNullOrEmpty(Name);
    public override string ToString() => Name ?? "none";
}

/// <summary>An animation clip named by an asset; <see cref="IsNone"/> when unset.</summary>
public readonly record struct ClipRef(string? Name)
{
    public static readonly ClipRef None = default;
    public bool IsNone => string.IsNullOrEmpty(Name);
    public override string ToString() => Name ?? "none";
}
