/*
 * Fades a tint by lowering its alpha each frame and writing it to the material, if one is set.
 * SetTintColor restarts the fade; SetMaterial alone writes no colour.
 */
using Deadwall.Platform;

namespace Deadwall;

/// <summary>Fades a tint on a material; kept for effects that want a lingering colour wash.</summary>
public sealed class MaterialTintColor : Behaviour
{
    Material? material;
    Rgba tintColor = new(1, 0, 0, 0);
    float tintFadeSpeed = 5f;

    public Rgba Tint => tintColor;

    protected override void Update()
    {
        if (tintColor.a <= 0f) return;
        // The clamp ends the fade at exactly 0: from alpha 1 at speed 5, after about 0.2 s.
        tintColor = tintColor.WithAlpha(Math.Clamp(tintColor.a - tintFadeSpeed * Time.deltaTime, 0f, 1f));
        if (material != null) material.color = tintColor;
    }

    public void SetMaterial(Material m) => material = m;

    public void SetTintColor(Rgba color)
    {
        tintColor = color;
        if (material != null) material.color = tintColor;
    }

    public void SetTintFadeSpeed(float speed) => tintFadeSpeed = speed;
}
