using System.Numerics;

namespace Deadwall.Platform;

/// <summary>The interface's palette and sizes: a dark, warm-accented look that reads over a dark floor.</summary>
public static class UiTheme
{
    public static readonly Rgba Backdrop = Rgba.FromBytes(8, 10, 14, 200);
    // Opaque: a window or dialog must not let the bright text beneath show through it.
    public static readonly Rgba Panel = Rgba.FromBytes(24, 28, 36);
    public static readonly Rgba PanelRaised = Rgba.FromBytes(36, 42, 54);
    public static readonly Rgba PanelInset = Rgba.FromBytes(14, 17, 23);
    public static readonly Rgba Outline = Rgba.FromBytes(255, 255, 255, 22);
    public static readonly Rgba Shadow = Rgba.FromBytes(0, 0, 0, 140);
    public static readonly Rgba Accent = Rgba.FromBytes(232, 140, 42);
    public static readonly Rgba AccentDark = Rgba.FromBytes(150, 84, 22);
    public static readonly Rgba Success = Rgba.FromBytes(74, 184, 104);
    public static readonly Rgba Danger = Rgba.FromBytes(214, 70, 62);
    public static readonly Rgba Info = Rgba.FromBytes(70, 146, 230);
    public static readonly Rgba Text = Rgba.FromBytes(236, 238, 242);
    public static readonly Rgba TextDim = Rgba.FromBytes(150, 158, 172);
    public static readonly Rgba TextOnAccent = Rgba.FromBytes(28, 18, 8);

    public const float Radius = 14f;
    public const float SmallRadius = 8f;
    public const float BodySize = 30f;
    public const float TitleSize = 56f;
    public const float ButtonHeight = 76f;
}

public enum ButtonStyle { Primary, Secondary, Danger, Success, Ghost }

/// <summary>
/// Builds the common widgets as small object trees with the theme applied, so screens are composed
/// in a few lines (see docs/ui.md). Every call returns the main component; reach the parts through it.
/// </summary>
public static partial class Ui
{
    /// <summary>A screen canvas covering the 1920x1080 virtual canvas, scaled from that reference.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>A world canvas of <paramref name="size"/> units, <paramref name="unitsPerWorldUnit"/> of them per world unit.</summary>
    public static Canvas WorldCanvas(string name, Transform? parent, Vector2 size, float unitsPerWorldUnit = 100f)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        go.transform.localScale = new Vector2(1f / unitsPerWorldUnit, 1f / unitsPerWorldUnit);
        var c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        return c;
    }

    /// <summary>An empty interface object under a parent, stretched over it.</summary>
    public static RectTransform Rect(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public static RectTransform Rect(string name, Component parent) => Rect(name, parent.transform);

    /// <summary>A rounded panel with a soft shadow and a hairline outline.</summary>
    public static Image Panel(Component parent, string name = "Panel", Rgba? color = null, float radius = UiTheme.Radius, bool shadow = true)
    {
        var img = Rect(name, parent).gameObject.AddComponent<Image>();
        img.color = color ?? UiTheme.Panel;
        img.cornerRadius = radius;
        img.outlineWidth = 1.5f;
        img.outlineColor = UiTheme.Outline;
        if (shadow) { img.shadowColor = UiTheme.Shadow; img.shadowOffset = new Vector2(0, 8); img.shadowSoftness = 22; }
        return img;
    }

    /// <summary>A plain image (a sprite, or a flat rounded rectangle without one).</summary>
    public static Image Image(Component parent, string name = "Image", Sprite? sprite = null, Rgba? color = null)
    {
        var img = Rect(name, parent).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Rgba.white;
        img.preserveAspect = sprite != null;
        return img;
    }

    public static Text Label(Component parent, string text, float size = UiTheme.BodySize, TextAnchor alignment = TextAnchor.MiddleLeft,
        Rgba? color = null, FontStyle style = FontStyle.Regular, string name = "Label")
    {
        var t = Rect(name, parent).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color ?? UiTheme.Text;
        t.fontStyle = style;
        return t;
    }

    public static Rgba ButtonColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => UiTheme.Accent,
        ButtonStyle.Danger => UiTheme.Danger,
        ButtonStyle.Success => UiTheme.Success,
        ButtonStyle.Ghost => Rgba.FromBytes(255, 255, 255, 14),
        _ => UiTheme.PanelRaised,
    };

    /// <summary>A rounded button with a centred label (the label is the button's first child, a <see cref="Text"/>).</summary>
    public static Button Button(Component parent, string label, ButtonStyle style = ButtonStyle.Secondary, string? name = null, float fontSize = 32)
    {
        var rt = Rect(name ?? label + "Button", parent);
        rt.sizeDelta = new Vector2(320, UiTheme.ButtonHeight);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = ButtonColor(style);
        img.cornerRadius = UiTheme.SmallRadius + 4;
        img.outlineWidth = 1.5f;
        img.outlineColor = style == ButtonStyle.Secondary || style == ButtonStyle.Ghost ? Rgba.FromBytes(255, 255, 255, 34) : Rgba.FromBytes(255, 255, 255, 60);
        img.shadowColor = style == ButtonStyle.Ghost ? Rgba.clear : Rgba.FromBytes(0, 0, 0, 110);
        img.shadowOffset = new Vector2(0, 5);
        img.shadowSoftness = 10;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = Label(b, label, fontSize, TextAnchor.MiddleCenter, style == ButtonStyle.Primary ? UiTheme.TextOnAccent : UiTheme.Text, FontStyle.Bold);
        t.rectTransform.Stretch(12, 4, 12, 4);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return b;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text? LabelOf(Button b) => b.GetComponentInChildren<Text>();

    /// <summary>A draggable slider: a track, a fill and a round handle.</summary>
    public static Slider Slider(Component parent, float min = 0, float max = 1, float value = 0, Rgba? fill = null, string name = "Slider")
    {
        var rt = Rect(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 36));
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Rgba.clear; // the whole height catches the pointer
        var s = rt.gameObject.AddComponent<Slider>();

        var track = Rect("Track", rt);
        track.Stretch(0, 11, 0, 11);
        var trackImg = track.gameObject.AddComponent<Image>();
        trackImg.color = UiTheme.PanelInset;
        trackImg.cornerRadius = 7;
        trackImg.outlineWidth = 1;
        trackImg.outlineColor = UiTheme.Outline;

        var fillArea = Rect("FillArea", track);
        var fillRt = Rect("Fill", fillArea);
        var fillImg = fillRt.gameObject.AddComponent<Image>();
        fillImg.color = fill ?? UiTheme.Accent;
        fillImg.cornerRadius = 7;
        fillImg.raycastTarget = false;

        var handleArea = Rect("HandleArea", rt);
        handleArea.Stretch(18, 0, 18, 0); // the knob stays inside the ends
        var handle = Rect("Handle", handleArea);
        handle.anchorMin = new Vector2(0, 0);
        handle.anchorMax = new Vector2(0, 1);
        handle.sizeDelta = new Vector2(36, 0);
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.color = UiTheme.Text;
        handleImg.cornerRadius = 18;
        handleImg.shadowColor = Rgba.FromBytes(0, 0, 0, 120);
        handleImg.shadowOffset = new Vector2(0, 3);
        handleImg.shadowSoftness = 6;
        handleImg.raycastTarget = false;

        s.fillRect = fillRt;
        s.handleRect = handle;
        s.targetGraphic = handleImg;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A bar that shows a value and ignores the pointer (health, reload progress).</summary>
    public static Slider ProgressBar(Component parent, Rgba fill, float value = 1, string name = "Bar", float radius = 8)
    {
        var rt = Rect(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 28));
        var back = rt.gameObject.AddComponent<Image>();
        back.color = UiTheme.PanelInset;
        back.cornerRadius = radius;
        back.outlineWidth = 1.5f;
        back.outlineColor = Rgba.FromBytes(255, 255, 255, 30);
        back.raycastTarget = false;
        var s = rt.gameObject.AddComponent<Slider>();
        s.interactable = false;
        s.transition = Selectable.Transition.None;
        s.navigable = false;
        var area = Rect("FillArea", rt);
        area.Stretch(3, 3, 3, 3);
        var fillRt = Rect("Fill", area);
        var f = fillRt.gameObject.AddComponent<Image>();
        f.color = fill;
        f.cornerRadius = MathF.Max(0, radius - 3);
        f.raycastTarget = false;
        s.fillRect = fillRt;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    /// <summary>
    /// A vertical scroll view: a clipped viewport over a content column that grows with its children
    /// (a vertical layout group with a size fitter) and a thin scroll indicator on the right.
    /// Add rows to <paramref name="content"/>.
    /// </summary>
    public static ScrollRect ScrollView(Component parent, out RectTransform content, float spacing = 12, int padding = 16, string name = "ScrollView")
    {
        var rt = Rect(name, parent);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = UiTheme.PanelInset;
        bg.cornerRadius = UiTheme.SmallRadius;
        bg.outlineWidth = 1;
        bg.outlineColor = UiTheme.Outline;
        var sr = rt.gameObject.AddComponent<ScrollRect>();

        var view = Rect("Viewport", rt);
        view.Stretch(0, 0, 14, 0);
        view.gameObject.AddComponent<RectMask2D>();
        sr.viewport = view;

        content = Rect("Content", view);
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(1, 0);
        content.pivot = new Vector2(0.5f, 0);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var vlg = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vlg.spacing = spacing;
        vlg.padding = RectOffset.All(padding);
        vlg.childControlHeight = false;
        vlg.childForceExpandHeight = false;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        sr.content = content;

        var track = Rect("Track", rt);
        track.anchorMin = new Vector2(1, 0);
        track.anchorMax = new Vector2(1, 1);
        track.pivot = new Vector2(1, 0.5f);
        track.sizeDelta = new Vector2(6, -16);
        track.anchoredPosition = new Vector2(-5, 0);
        var bar = Rect("Indicator", track);
        var barImg = bar.gameObject.AddComponent<Image>();
        barImg.color = Rgba.FromBytes(255, 255, 255, 70);
        barImg.cornerRadius = 3;
        barImg.raycastTarget = false;
        sr.verticalIndicator = bar;
        return sr;
    }

    /// <summary>
    /// A joystick: a round base and a knob. A floating one covers <paramref name="area"/> of its parent
    /// (anchors min, max) and shows its base where the pointer goes down; a fixed one sits where placed.
    /// </summary>
    public static T Joystick<T>(Component parent, float diameter = 260, string name = "Joystick") where T : Joystick, new()
    {
        var rt = Rect(name, parent);
        var area = rt.gameObject.AddComponent<Image>();
        area.color = Rgba.clear;
        var j = rt.gameObject.AddComponent<T>();

        var bg = Rect("Background", rt);
        bg.Place(new Vector2(0.5f, 0.5f), new Vector2(diameter, diameter));
        var bgImg = bg.gameObject.AddComponent<Image>();
        bgImg.color = Rgba.FromBytes(255, 255, 255, 26);
        bgImg.cornerRadius = diameter / 2;
        bgImg.outlineWidth = 3;
        bgImg.outlineColor = Rgba.FromBytes(255, 255, 255, 60);
        bgImg.raycastTarget = false;

        var knob = Rect("Handle", bg);
        float k = diameter * 0.42f;
        knob.Place(new Vector2(0.5f, 0.5f), new Vector2(k, k));
        var knobImg = knob.gameObject.AddComponent<Image>();
        knobImg.color = Rgba.FromBytes(236, 238, 242, 200);
        knobImg.cornerRadius = k / 2;
        knobImg.shadowColor = Rgba.FromBytes(0, 0, 0, 90);
        knobImg.shadowOffset = new Vector2(0, 4);
        knobImg.shadowSoftness = 10;
        knobImg.raycastTarget = false;

        j.background = bg;
        j.handle = knob;
        return j;
    }

    /// <summary>A row container (horizontal layout) stretched over its parent.</summary>
    public static HorizontalLayoutGroup Row(Component parent, float spacing = 16, string name = "Row")
    {
        var g = Rect(name, parent).gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = spacing;
        g.childAlignment = TextAnchor.MiddleCenter;
        return g;
    }

    /// <summary>A column container (vertical layout) stretched over its parent.</summary>
    public static VerticalLayoutGroup Column(Component parent, float spacing = 16, string name = "Column")
    {
        var g = Rect(name, parent).gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = spacing;
        g.childAlignment = TextAnchor.UpperCenter;
        return g;
    }

    /// <summary>Gives an object fixed layout sizes (and optional flexibility).</summary>
    public static LayoutElement Size(Component c, float width = -1, float height = -1, float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var le = c.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        le.preferredHeight = height;
        le.flexibleWidth = flexibleWidth;
        le.flexibleHeight = flexibleHeight;
        if (width >= 0) le.minWidth = width;
        if (height >= 0) le.minHeight = height;
        return le;
    }

    /// <summary>A fade group on an object (created if missing).</summary>
    public static CanvasGroup Group(Component c) => c.GetComponent<CanvasGroup>() ?? c.gameObject.AddComponent<CanvasGroup>();
}
