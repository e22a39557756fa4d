using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// What the coming round brings, shown during a break and in build mode so the player can plan:
/// its number, an icon per zombie kind that may spawn, the count, and the bosses that may come at
/// its start. It reads the round director when the break begins, a round starts or build mode
/// opens or closes, never per frame.
/// </summary>
public sealed class NextRoundPreview : Behaviour
{
    public const int MaxKinds = 8, MaxBosses = 2;

    public ZombieSpawner? spawner;
    /// <summary>The pill that shows and hides.</summary>
    public GameObject? panel;
    public Text? titleText;
    public Text? countText;
    public GameObject? bossTag;
    public readonly ZombieIcon[] kindIcons = new ZombieIcon[MaxKinds];
    public readonly ZombieIcon[] bossIcons = new ZombieIcon[MaxBosses];
    // Every break shows new numbers: formatted into buffers, not new strings.
    static readonly NumberTexts TitleTexts = new("NEXT · ROUND "), CountTexts = new("× ");

    readonly List<ZombieType> kinds = new(16), bosses = new(8);
    bool building;

    /// <summary>The preview last shown.</summary>
    public ZombieSpawner.RoundPreview Shown { get; private set; }
    public IReadOnlyList<ZombieType> Kinds => kinds;
    public IReadOnlyList<ZombieType> Bosses => bosses;
    public bool IsShowing => panel != null && panel.activeSelf;

    protected override void Start()
    {
        spawner ??= GameManager.Instance?.ZombieSpawner;
        if (spawner != null) spawner.OnStateChanged += _ => Refresh();
        GameEvents.OnStartBuilding.AddListener(this, () => { building = true; Refresh(); });
        GameEvents.OnEndBuilding.AddListener(this, () => { building = false; Refresh(); });
        Refresh();
    }

    public void Refresh()
    {
        bool show = spawner != null && (building || spawner.CurrentState == ZombieSpawner.State.BreakTime);
        if (show) Shown = spawner!.PreviewNextRound(kinds, bosses);
        show &= Shown.Round > 0;
        panel?.SetActive(show);
        if (!show) return;
        if (titleText != null) titleText.SetText(TitleTexts.Format(Shown.Round));
        if (countText != null) countText.SetText(CountTexts.Format(Shown.Count));
        for (int i = 0; i < kindIcons.Length; i++) kindIcons[i]?.Show(i < kinds.Count ? kinds[i] : null);
        for (int i = 0; i < bossIcons.Length; i++) bossIcons[i]?.Show(i < bosses.Count ? bosses[i] : null);
        bossTag?.SetActive(Shown.Boss);
    }

    // ---- building it ----

    static readonly Rgba BossRed = Rgba.FromBytes(236, 78, 64);

    /// <summary>A pill at the top centre, under the round texts during a break and under the build bar in build mode.</summary>
    public static NextRoundPreview Build(Component canvas)
    {
        var pill = Ui.Panel(canvas, "NextRoundPreview", Rgba.FromBytes(16, 19, 26, 215), 24);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(600, 84), new Vector2(0, 192));
        // The pill is its own row, so the fitter sizes it to what it shows.
        var row = pill.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        row.padding = new RectOffset { left = 24, right = 24, top = 10, bottom = 10 };
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = true;
        row.childForceExpandWidth = false;
        row.childControlHeight = false;
        row.childForceExpandHeight = false;
        pill.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;

        var preview = pill.gameObject.AddComponent<NextRoundPreview>();
        preview.panel = pill.gameObject;
        preview.titleText = Label(row, "NEXT · ROUND 0", 24, UiTheme.TextDim, "Title");
        for (int i = 0; i < MaxKinds; i++) preview.kindIcons[i] = ZombieIcon.Build(row, "Kind" + i);
        preview.countText = Label(row, "× 0", 34, UiTheme.Text, "Count");
        var tag = Label(row, "BOSS", 26, BossRed, "BossTag");
        preview.bossTag = tag.gameObject;
        for (int i = 0; i < MaxBosses; i++) preview.bossIcons[i] = ZombieIcon.Build(row, "Boss" + i);
        return preview;
    }

    static Text Label(Component row, string text, float size, Rgba color, string name)
    {
        var t = Ui.Label(row, text, size, TextAnchor.MiddleCenter, color, FontStyle.Bold, name);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.rectTransform.sizeDelta = new Vector2(0, 60);
        return t;
    }
}

/// <summary>A zombie kind drawn small for the interface: its body with its head on top, as in the world.</summary>
public sealed class ZombieIcon : Behaviour
{
    public const float Size = 60f;

    public Image? body;
    public Image? head;

    public ZombieType? Kind { get; private set; }

    public void Show(ZombieType? kind)
    {
        Kind = kind;
        gameObject.SetActive(kind != null);
        if (kind is not { } k) return;
        GameArt.TryGet(SpriteNames.ZombieBody((int)k), out var b);
        GameArt.TryGet(SpriteNames.ZombieHead((int)k), out var h);
        if (body != null) body.sprite = b;
        if (head == null) return;
        head.sprite = h;
        // The head's centre sits at (62, 28) of the body's 128, at its own size relative to the body.
        float scale = b != null && h != null && b.rect.width > 0 ? (float)h.rect.width / b.rect.width : 0.75f;
        head.rectTransform.Place(Vector2.Zero, new Vector2(Size * scale, Size * scale), new Vector2(Size * 62f / 128f, Size * 28f / 128f));
        head.rectTransform.pivot = new Vector2(0.5f, 0.5f);
    }

    public static ZombieIcon Build(Component row, string name)
    {
        var rt = Ui.Rect(name, row);
        rt.Place(Vector2.Zero, new Vector2(Size, Size));
        Ui.Size(rt, Size, Size);
        var icon = rt.gameObject.AddComponent<ZombieIcon>();
        icon.body = Ui.Image(rt, "Body");
        icon.body.raycastTarget = false;
        icon.body.preserveAspect = true;
        icon.head = Ui.Image(rt, "Head");
        icon.head.raycastTarget = false;
        icon.head.preserveAspect = true;
        rt.gameObject.SetActive(false);
        return icon;
    }
}
