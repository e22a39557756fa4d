using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Tells the player what happened to their save: a profile restored from the backup, a damaged
/// file kept aside, progress that could not be written. One card at the bottom centre, above
/// every scene's interface, on its own canvas that survives scene loads: top left in the main
/// menu (above the title), bottom centre in a level. It lets the pointer
/// through and fades after a while on unscaled time, so it also runs down while a level is paused.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public enum Kind { Info, Problem, Resolved }

    public const float InfoSeconds = 12f, ProblemSeconds = 10f, ResolvedSeconds = 4f;
    const float FadeSeconds = 0.4f;
    // Above every panel and overlay (hints 880, settings 900, controls 910): it never takes the pointer.
    public const int SortingOrder = 950;

    static SaveNotice? shown;

    /// <summary>The card's texts and kind while it shows, for tests and the autoplayer's log.</summary>
    public static (Kind kind, string title, string detail)? Current =>
        shown != null && shown.gameObject.activeSelf && !shown.IsDestroyed ? (shown.kind, shown.title.text, shown.detail.text) : null;

    static SaveNotice() => Engine.Resetting += static () => shown = null;

    Text title = null!, detail = null!;
    Image accent = null!;
    RectTransform card = null!;
    string? placedFor;
    CanvasGroup group = null!;
    Kind kind;
    float left;

    /// <summary>Shows the card with these texts, replacing whatever it showed.</summary>
    public static void Show(Kind kind, string title, string detail)
    {
        if (shown == null || shown.IsDestroyed) shown = Build();
        shown.Present(kind, title, detail);
    }

    static readonly Rgba InfoColour = UiTheme.Info, ProblemColour = UiTheme.Danger, ResolvedColour = UiTheme.Success;

    static SaveNotice Build()
    {
        var canvas = Ui.Canvas("Save notice", SortingOrder);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var group = Ui.Group(canvas);
        group.blocksRaycasts = false;
        group.interactable = false;

        var card = Ui.Panel(canvas, "Card", Rgba.FromBytes(18, 21, 28, 242));
        card.raycastTarget = false;
        // The card is as tall as its text: a title and a few wrapped lines.
        var column = card.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset { left = 38, right = 20, top = 12, bottom = 16 };
        column.spacing = 6;
        column.childControlWidth = column.childControlHeight = true;
        column.childForceExpandWidth = true;
        column.childForceExpandHeight = false;
        card.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var accent = Ui.Image(card, "Accent", null, InfoColour);
        accent.raycastTarget = false;
        accent.cornerRadius = 4;
        accent.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        accent.rectTransform.Stretch(14, 14, 0, 14);
        accent.rectTransform.anchorMax = new Vector2(0f, 1f);
        accent.rectTransform.sizeDelta = new Vector2(8, -28);
        accent.rectTransform.anchoredPosition = new Vector2(18, 0);
        var title = Ui.Label(card, "", 28, TextAnchor.UpperLeft, UiTheme.Text, FontStyle.Bold, "Title");
        var detail = Ui.Label(card, "", 22, TextAnchor.UpperLeft, Rgba.FromBytes(198, 204, 216), FontStyle.Regular, "Detail");
        detail.horizontalOverflow = HorizontalWrapMode.Wrap;

        var notice = canvas.gameObject.AddComponent<SaveNotice>();
        notice.title = title;
        notice.detail = detail;
        notice.accent = accent;
        notice.card = card.rectTransform;
        notice.group = group;
        return notice;
    }

    void Present(Kind k, string titleText, string detailText)
    {
        kind = k;
        title.text = titleText;
        detail.text = detailText;
        accent.color = k switch { Kind.Problem => ProblemColour, Kind.Resolved => ResolvedColour, _ => InfoColour };
        left = k switch { Kind.Problem => ProblemSeconds, Kind.Resolved => ResolvedSeconds, _ => InfoSeconds };
        group.alpha = 1f;
        Place();
        gameObject.SetActive(true);
    }

    // Where the scene has room for it: the menu's top left is empty above the title; in a level
    // the bottom centre, between the stick and the Switch and Reload buttons, is only floor.
    void Place()
    {
        string? scene = SceneManager.ActiveScene?.name;
        if (scene == placedFor) return;
        placedFor = scene;
        if (scene == GameScenes.MainMenu) card.Place(Vector2.Zero, new Vector2(900, card.sizeDelta.Y), new Vector2(28, 16));
        else card.Place(new Vector2(0.5f, 1f), new Vector2(680, card.sizeDelta.Y), new Vector2(-20, -20));
    }

    protected override void Update()
    {
        Place();
        left -= Time.unscaledDeltaTime;
        if (left <= 0f)
        {
            gameObject.SetActive(false);
            return;
        }
        group.alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
    }
}
