using Deadwall.Platform;

namespace Deadwall;

/// <summary>Swaps the sprite's material for a solid colour for a moment: the hit flash.</summary>
public sealed class ColoredFlash : Behaviour
{
    public Material flashMaterial = Material.SolidFlash();
    public float duration = 0.05f;
    /// <summary>The tint a hit shows with reduced flashes (multiplied into the sprite).</summary>
    public static readonly Rgba ReducedTint = new(1f, 0.55f, 0.55f);
    SpriteRenderer? spriteRenderer;
    Material originalMaterial = Material.Default;
    // Every hit flashes: a scheduled call with a cached delegate costs nothing, a coroutine an iterator.
    Action? endFlash;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) originalMaterial = spriteRenderer.material;
        // A private copy, so every flash can have its own colour.
        flashMaterial = new Material(flashMaterial) { solidFlash = true };
        endFlash = ClearFlash;
    }

    protected override void OnEnable() => ClearFlash();

    public void Flash(Rgba color)
    {
        if (!isActiveAndEnabled || spriteRenderer == null) return;
        CancelInvoke(endFlash!);
        spriteRenderer.material = flashMaterial;
        // Reduced flashes: the sprite keeps its look under a soft red tint instead of turning solid white.
        bool reduced = Settings.Current.ReducedFlashes;
        flashMaterial.solidFlash = !reduced;
        flashMaterial.color = reduced ? ReducedTint : color;
        Invoke(endFlash!, duration);
    }

    public void ClearFlash()
    {
        if (spriteRenderer != null) spriteRenderer.material = originalMaterial;
    }

    protected override void OnDisable() => ClearFlash();
}
