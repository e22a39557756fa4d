namespace Deadwall.Platform;

/// <summary>
/// How a renderer colours its sprite. The default multiplies the texture by the renderer's colour;
/// a solid-flash material paints every covered pixel in <see cref="color"/> (the hit flash).
/// Materials are shared by reference; copy one to change it for a single renderer.
/// </summary>
public sealed class Material
{
    public string name;
    public Rgba color = Rgba.white;
    /// <summary>Draw the sprite's silhouette in <see cref="color"/> instead of its texture.</summary>
    public bool solidFlash;

    public Material(string name = "Default") => this.name = name;

    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        solidFlash = other.solidFlash;
    }

    /// <summary>The shared default material: texture times the renderer colour.</summary>
    public static readonly Material Default = new("Sprites-Default");

    /// <summary>A new solid-colour material, white unless told.</summary>
    public static Material SolidFlash(Rgba? color = null) => new("Flash") { solidFlash = true, color = color ?? Rgba.white };

    public override string ToString() => name;
}
