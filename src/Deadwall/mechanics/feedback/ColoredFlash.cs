using System.Collections;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>Swaps the sprite's material for a solid colour for a moment: the hit flash.</summary>
public sealed class ColoredFlash : Behaviour
{
    public Material flashMaterial = Material.SolidFlash();
    public float duration = 0.05f;
    SpriteRenderer? spriteRenderer;
    Material originalMaterial = Material.Default;
    Coroutine? flashRoutine;
    WaitForSeconds? wait;
    float waitFor = -1f;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) originalMaterial = spriteRenderer.material;
        // A private copy, so every flash can have its own colour.
        flashMaterial = new Material(flashMaterial) { solidFlash = true };
    }

    protected override void OnEnable() => ClearFlash();

    public void Flash(Rgba color)
    {
        if (!isActiveAndEnabled || spriteRenderer == null) return;
        if (flashRoutine != null) StopCoroutine(flashRoutine);
        flashRoutine = StartCoroutine(FlashRoutine(color));
    }

    IEnumerator FlashRoutine(Rgba color)
    {
        spriteRenderer!.material = flashMaterial;
        flashMaterial.color = color;
        if (wait == null || waitFor != duration) { wait = new WaitForSeconds(duration); waitFor = duration; }
        yield return wait;
        spriteRenderer.material = originalMaterial;
        flashRoutine = null;
    }

    public void ClearFlash()
    {
        if (spriteRenderer != null) spriteRenderer.material = originalMaterial;
        flashRoutine = null;
    }

    protected override void OnDisable() => ClearFlash();
}
