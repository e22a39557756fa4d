using System.Numerics;

namespace Deadwall.Platform;

/// <summary>What a graphic gets to draw itself: its rectangle on the canvas and the opacity of its groups.</summary>
public readonly struct UiDrawArgs
{
    public readonly IUiDrawer drawer;
    public readonly Rect rect;
    public readonly Vector2 scale;
    public readonly float alpha;

    public UiDrawArgs(IUiDrawer drawer, Rect rect, Vector2 scale, float alpha)
    {
        this.drawer = drawer; this.rect = rect; this.scale = scale; this.alpha = alpha;
    }

    /// <summary>A length in own units as canvas pixels (the smaller scale, so rounding never overshoots).</summary>
    public float Px(float units) => units * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}

/// <summary>
/// A visible interface element. Its colour is multiplied by the state tint of a selectable that
/// targets it and by the alpha of every canvas group above it. Raycast targets catch the pointer.
/// </summary>
public abstract class Graphic : Behaviour, IFadeable
{
    public Rgba color = Rgba.white;
    public bool raycastTarget = true;

    /// <summary>The colour's alpha (fade tweens drive it).</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Set by a <see cref="Selectable"/> for its hover, press and disabled looks.</summary>
    public Rgba tint { get; internal set; } = Rgba.white;

    RectTransform? _rect;
    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = rectTransform;

    /// <summary>Colour times tint times the group alpha.</summary>
    protected Rgba FinalColor(in UiDrawArgs a)
    {
        var c = color * tint;
        return c.WithAlpha(c.a * a.alpha);
    }

    protected internal abstract void Draw(in UiDrawArgs a);

    /// <summary>Whether a canvas point inside the rectangle hits this graphic (the rectangle test is already done).</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => true;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite, or without one a plain rectangle with rounded corners, an outline and a soft shadow
/// (the game's panels and buttons). Filled images show only <see cref="fillAmount"/> of themselves.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    Sprite? _sprite;

    /// <summary>The sprite drawn; its pixel size is the image's preferred size, so a change lays out a layout that reads it.</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set { if (value != _sprite) { _sprite = value; transform.ui?.ContentChanged(); } }
    }

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or top), 1 from the right (or bottom).</summary>
    public int fillOrigin;
    float _fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Scale of the nine-slice borders relative to the sprite's pixels.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public float cornerRadius;
    public float outlineWidth;
    public Rgba outlineColor = Rgba.clear;
    public Rgba shadowColor = Rgba.clear;
    public Vector2 shadowOffset = new(0, 6);
    public float shadowSoftness = 16;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Draw(in UiDrawArgs a)
    {
        var d = a.drawer;
        var r = a.rect;
        var c = FinalColor(a);
        float radius = a.Px(cornerRadius);
        if (shadowColor.a > 0 && a.alpha > 0)
        {
            var off = shadowOffset * a.scale;
            d.Shadow(new Rect(r.x + off.X, r.y + off.Y, r.width, r.height), shadowColor.WithAlpha(shadowColor.a * a.alpha * tint.a), radius, a.Px(shadowSoftness));
        }
        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0) { DrawOutline(a, r, radius); return; }
            var (part, uv) = FillPart(r);
            if (sprite != null) d.SpritePart(sprite, part, uv, c);
            else d.FillRect(part, c, radius);
        }
        else if (sprite != null)
        {
            var dest = preserveAspect && type == ImageType.Simple ? Fit(r, sprite) : r;
            d.Sprite(sprite, dest, c, type == ImageType.Sliced, pixelsPerUnitMultiplier * MathF.Min(MathF.Abs(a.scale.X), MathF.Abs(a.scale.Y)));
        }
        else d.FillRect(r, c, radius);
        DrawOutline(a, r, radius);
    }

    void DrawOutline(in UiDrawArgs a, Rect r, float radius)
    {
        if (outlineWidth <= 0 || outlineColor.a <= 0) return;
        var oc = outlineColor * tint;
        a.drawer.StrokeRect(r, oc.WithAlpha(oc.a * a.alpha), radius, a.Px(outlineWidth));
    }

    /// <summary>The shown part of the rectangle and the matching part of the sprite.</summary>
    internal (Rect part, Rect uv) FillPart(Rect r)
    {
        float f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * f;
            return fillOrigin == 1
                ? (new Rect(r.xMax - w, r.y, w, r.height), new Rect(1 - f, 0, f, 1))
                : (new Rect(r.x, r.y, w, r.height), new Rect(0, 0, f, 1));
        }
        float h = r.height * f;
        return fillOrigin == 1
            ? (new Rect(r.x, r.yMax - h, r.width, h), new Rect(0, 1 - f, 1, f))
            : (new Rect(r.x, r.y, r.width, h), new Rect(0, 0, 1, f));
    }

    static Rect Fit(Rect r, Sprite s)
    {
        float sw = s.rect.width, sh = s.rect.height;
        if (sw <= 0 || sh <= 0 || r.width <= 0 || r.height <= 0) return r;
        float k = MathF.Min(r.width / sw, r.height / sh);
        float w = sw * k, h = sh * k;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    // A sprite's pixel size is what the image would like to be.
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float preferredWidth => sprite?.rect.width ?? 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float preferredHeight => sprite?.rect.height ?? 0;
    public float flexibleHeight => -1;
}
