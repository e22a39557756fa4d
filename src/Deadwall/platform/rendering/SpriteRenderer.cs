using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Draws one sprite at its object's transform: position at the sprite's pivot, rotation, scale
/// (negative scale or the flip flags mirror it), tinted by <see cref="color"/>. The material
/// decides whether the texture shows or a solid silhouette in the material's colour (hit flash).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Rgba color = Rgba.white;
    public bool flipX, flipY;
    Material _material = Material.Default;

    /// <summary>Never null: setting null puts the shared default back.</summary>
    public Material material
    {
        get => _material;
        set => _material = value ?? Material.Default;
    }

    /// <summary>Sprite size in world units times the object's scale (zero without a sprite).</summary>
    public Vector2 size
    {
        get
        {
            if (sprite == null) return Vector2.Zero;
            var s = transform.lossyScale;
            return sprite.size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override bool GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        if (sprite == null) { min = max = default; return false; }
        // A circle around the pivot that holds the sprite at any rotation.
        var s = transform.lossyScale;
        var sz = sprite.size;
        float ext = MathF.Max(sz.X, sz.Y) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) * 1.42f;
        var p = transform.position;
        min = p - new Vector2(ext);
        max = p + new Vector2(ext);
        return true;
    }

    internal override void Draw(in View view)
    {
        if (sprite == null) return;
        var t = transform;
        var tint = color;
        bool solid = _material.solidFlash;
        tint = solid ? _material.color.WithAlpha(_material.color.a * color.a) : tint * _material.color;
        if (tint.a <= 0) return;
        Draw2D.SetSolid(solid);
        Draw2D.DrawSprite(sprite, view.WorldToCanvas(t.position), t.lossyScale * view.pixelsPerUnit,
            view.CanvasAngle(t.rotation), Draw2D.ToColor(tint), flipX, flipY);
    }
}
