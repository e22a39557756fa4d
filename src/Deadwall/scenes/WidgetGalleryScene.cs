/*
 * Builds a single screen of sample widgets and keeps it moving. Build lays out two rows of titled
 * panels, and each panel's method fills the body that Panel returns. Widgets that have to change
 * later are stored in the fields of one WidgetGalleryDriver, which is therefore created before the
 * panels. The driver sets the first focus in Start, and its Update runs the reload bar, the
 * banner, the weapon slot swap and the joystick readout. Button clicks reach the status line
 * through the driver's Say.
 */
using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;
using UiCanvas = Deadwall.Platform.Canvas;

namespace Deadwall;

/// <summary>
/// "--scene Widgets": every interface widget and rich-text form on one screen, both the procedural
/// look and the art room's nine-slice skins, for screenshots and review. Keyboard: Tab, arrows,
/// Enter, Escape; the mouse hovers, presses, drags the slider and scrolls the list.
/// </summary>
public static class WidgetGalleryScene
{
    public const string Name = "Widgets";

    public static void Build(Scene scene)
    {
        // Comes before the first GameArt.Get, so that sprites are asked for only once the art has
        // been built.
        GameArt.EnsureBuilt();
        var canvas = Ui.Canvas("Widget Gallery");
        var back = Ui.Image(canvas, "Backdrop", color: Rgba.FromBytes(13, 15, 20));
        // Decoration is kept out of raycasts here and in the panels, so that it can't take the
        // pointer from the widgets around it.
        back.raycastTarget = false;
        var vignette = Ui.Image(canvas, "Vignette", GameArt.Get("UI_Vignette"));
        vignette.preserveAspect = false;
        vignette.raycastTarget = false;

        Header(canvas);
        // The panel methods write into this component's fields, so it has to exist before they are
        // called.
        var driver = canvas.gameObject.AddComponent<WidgetGalleryDriver>();

        const float top = 136, rowH = 470, gap = 24, left = 40;
        // Four equal columns between the side margins, with three gaps. A canvas 1920 wide would
        // give (1920 - 80 - 72) / 4 = 442, and the last column would end at 1880, the right
        // margin.
        float w = (VirtualCanvas.Width - 2 * left - 3 * gap) / 4f;
        Buttons(Panel(canvas, "Buttons", left, top, w, rowH), driver);
        RichTexts(Panel(canvas, "Rich text", left + (w + gap), top, w, rowH));
        Sliders(Panel(canvas, "Sliders and bars", left + 2 * (w + gap), top, w, rowH), driver);
        ScrollList(Panel(canvas, "Scroll view", left + 3 * (w + gap), top, w, rowH));

        // The second row starts at 136 + 470 + 24 = 630 and takes the height that is left, less a
        // margin of 36 at the bottom.
        float top2 = top + rowH + gap, rowH2 = VirtualCanvas.Height - top2 - 36;
        // Spans two columns and the gap between them, so its right edge lines up with the second
        // panel above.
        Layouts(Panel(canvas, "Layout groups", left, top2, 2 * w + gap, rowH2));
        FadeGroups(Panel(canvas, "Fade groups", left + 2 * (w + gap), top2, w, rowH2), driver);
        Joysticks(Panel(canvas, "Joysticks", left + 3 * (w + gap), top2, w, rowH2), driver);
    }

    static void Header(UiCanvas canvas)
    {
        var title = Ui.Label(canvas, "Interface widgets", UiTheme.TitleSize, TextAnchor.MiddleLeft, UiTheme.Accent, FontStyle.Bold);
        title.rectTransform.Place(Vector2.Zero, new Vector2(900, 80), new Vector2(44, 30));
        title.shadowColor = Rgba.FromBytes(0, 0, 0, 160);
        title.shadowOffset = new Vector2(0, 3);
        var hint = Ui.Label(canvas, "", 24, TextAnchor.MiddleRight, UiTheme.TextDim);
        // The braces hold action names, not keys. The label is created empty because its text is
        // handed to ActionHint instead.
        ActionHint.On(hint, "<b>{Navigate|FocusNext}</b> move the focus · <b>{Submit}</b> presses · <b>{Cancel}</b> goes back · wheel or drag scrolls");
        // Anchored to the top right corner, so the negative x moves it inwards from the edge.
        hint.rectTransform.Place(new Vector2(1, 0), new Vector2(1100, 80), new Vector2(-44, 30));
    }

    /// <summary>A titled panel; returns its body, inset below the title.</summary>
    static RectTransform Panel(UiCanvas canvas, string title, float x, float y, float w, float h)
    {
        var p = Ui.Panel(canvas, title + " panel");
        p.rectTransform.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        var t = Ui.Label(p, title.ToUpperInvariant(), 22, TextAnchor.MiddleLeft, UiTheme.TextDim, FontStyle.Bold);
        t.rectTransform.Place(Vector2.Zero, new Vector2(w - 48, 40), new Vector2(24, 14));
        var rule = Ui.Image(p, "Rule", color: Rgba.FromBytes(255, 255, 255, 18));
        rule.raycastTarget = false;
        rule.rectTransform.Place(Vector2.Zero, new Vector2(w - 48, 2), new Vector2(24, 56));
        // The body starts at 72, below the rule at 56, and is inset by 24 at the sides. Callers
        // place their widgets relative to it and needn't know where the panel stands.
        var body = Ui.Rect("Body", p);
        body.Stretch(24, 72, 24, 22);
        return body;
    }

    static void Buttons(RectTransform body, WidgetGalleryDriver driver)
    {
        var col = Ui.Column(body, 14);
        // The column leaves heights alone, so the 56 given to each button below is what counts.
        col.childControlHeight = false;
        col.childForceExpandHeight = false;
        var start = Ui.Button(col, "Start", ButtonStyle.Primary);
        var upgrades = Ui.Button(col, "Upgrades");
        var buy = Ui.Button(col, "Buy  250 $", ButtonStyle.Success);
        var exit = Ui.Button(col, "Exit", ButtonStyle.Danger);
        exit.isBackButton = true;
        var locked = Ui.Button(col, "Locked");
        locked.interactable = false;
        // The art room's nine-slice skin on the same widget.
        var skinned = Ui.Button(col, "Skinned (nine-slice)");
        var img = skinned.GetComponent<Image>()!;
        img.sprite = GameArt.Get("UI_Button_Blue");
        img.type = ImageType.Sliced;
        // White leaves the sprite's own colours untinted; dropping the outline and the shadow
        // removes the procedural look that Ui.Button gave it.
        img.color = Rgba.white;
        img.outlineWidth = 0;
        img.shadowColor = Rgba.clear;
        foreach (var b in new[] { start, upgrades, buy, exit, locked, skinned }) b.rectTransform.sizeDelta = new Vector2(0, 56);
        // The locked button is left out: it isn't interactable and has no click to report.
        foreach (var b in new[] { start, upgrades, buy, exit, skinned })
        {
            var label = Ui.LabelOf(b)!;
            // Read once while building. Each pass of the loop has its own name, so each listener
            // reports its own button, for example "Clicked Start". Exit, too, only reports its
            // click.
            string name = label.text;
            b.onClick.AddListener(() => driver.Say($"Clicked <b>{name}</b>"));
        }
        // Only remembered here; the driver's Start gives it the focus.
        driver.focusOnStart = upgrades;
    }

    static void RichTexts(RectTransform body)
    {
        var col = Ui.Column(body, 10);
        // Unlike in the button column, the column sets the heights, so a sample that wraps gets
        // the room it needs. That is why the labels below carry a zero size.
        col.childControlHeight = true;
        col.childForceExpandHeight = false;
        // Each sample covers a different case: wrapping, colours by hex and by name, mixed sizes,
        // nesting, markup inside a word, tags never closed, and values that can't be parsed. Keep
        // the faulty markup in the last two, as it is what they show.
        string[] samples =
        {
            "Plain text, wrapped at the width of its rectangle when it runs long.",
            "<b>Bold</b>, <color=#FF4D4D>hex red</color>, <color=yellow>named yellow</color>",
            "<size=40>Big</size> and <size=22>small</size> on one baseline",
            "<b>Nested <color=#4CD964>green <size=38>large</size> bold</color> text</b>",
            "Sell(<color=#FFFF00>120</color>$)   Round <b>12</b>",
            "<b>Helmet (<color=#B35CFF>Epic</color>)</b><color=#13FF0B><size=24>\nDamage +5 (tags left open)",
            "Bad values stay text: <color=#GG0000>x</color> <size=abc>y <i>z</i>",
        };
        foreach (var s in samples)
        {
            var t = Ui.Label(col, s, 26, TextAnchor.UpperLeft);
            t.rectTransform.sizeDelta = Vector2.Zero;
        }
    }

    static void Sliders(RectTransform body, WidgetGalleryDriver driver)
    {
        var col = Ui.Column(body, 10);
        col.childControlHeight = false;
        col.childForceExpandHeight = false;

        // The text is written by hand to match the slider's starting value of 70: the listener is
        // added after the slider is built and hears only later changes.
        var volumeLabel = Ui.Label(col, "Volume  70%", 26);
        volumeLabel.rectTransform.sizeDelta = new Vector2(0, 34);
        var volume = Ui.Slider(col, 0, 100, 70);
        volume.wholeNumbers = true;
        volume.rectTransform.sizeDelta = new Vector2(0, 40);
        // The format drops decimals, so 42 is shown as "42%".
        volume.onValueChanged.AddListener(v => volumeLabel.text = $"Volume  <b>{v:0}%</b>");

        Spacer(col, 8);
        var healthLabel = Ui.Label(col, "Health", 26);
        healthLabel.rectTransform.sizeDelta = new Vector2(0, 34);
        var health = Ui.ProgressBar(col, UiTheme.Success, 0.72f);
        health.rectTransform.sizeDelta = new Vector2(0, 30);

        Spacer(col, 8);
        var reloadLabel = Ui.Label(col, "Reloading 0%", 26);
        reloadLabel.rectTransform.sizeDelta = new Vector2(0, 34);
        var reload = Ui.ProgressBar(col, UiTheme.Accent, 0);
        reload.rectTransform.sizeDelta = new Vector2(0, 18);
        // The bar and its text go to the driver as a pair; Update animates them only if both are
        // set.
        driver.reload = reload;
        driver.reloadText = reloadLabel;

        Spacer(col, 8);
        var skinLabel = Ui.Label(col, "Skinned bar (nine-slice sprites)", 26);
        skinLabel.rectTransform.sizeDelta = new Vector2(0, 34);
        var skinned = Ui.ProgressBar(col, new Rgba(0.95f, 0.3f, 0.25f), 0.45f);
        skinned.rectTransform.sizeDelta = new Vector2(0, 30);
        var bg = skinned.GetComponent<Image>()!;
        // White shows the background sprite in its own colours. The fill below gets a sprite but
        // no new colour, so it keeps the one it was built with.
        bg.sprite = GameArt.Get("UI_Bar_Bg"); bg.type = ImageType.Sliced; bg.color = Rgba.white; bg.outlineWidth = 0;
        var fill = skinned.fillRect!.GetComponent<Image>()!;
        fill.sprite = GameArt.Get("UI_Bar_Fill"); fill.type = ImageType.Sliced;
        // Removes the inset of the fill's parent, so that the fill sprite can cover the whole bar.
        skinned.fillRect.parentRect!.Stretch(0, 0, 0, 0);
        driver.health = health;
    }

    /// <summary>
    /// An empty rectangle that only takes up height; it works in columns that leave their
    /// children's heights alone, as the one in Sliders does.
    /// </summary>
    static void Spacer(Component parent, float h) => Ui.Rect("Spacer", parent).sizeDelta = new Vector2(0, h);

    static void ScrollList(RectTransform body)
    {
        var sr = Ui.ScrollView(body, out var content, 8, 10);
        string[] names = { "Bonus health", "Bigger bullets", "Starting cash", "Stronger walls", "Stronger towers", "More cash per kill",
            "Starting walls", "Starting towers", "Attack speed", "Reload speed", "Movement speed", "Gem magnet" };
        string[] icons = { "Icon_Damage", "Icon_Speed", "Icon_Cash", "Icon_Wall", "Icon_Tower", "Tree_MoreCash", "Tree_Walls", "Tree_Towers",
            "Icon_AttackSpeed", "Icon_Reload", "Icon_Speed", "UI_Gem" };
        // There are more rows than names, so the list starts over: row 12 is "Bonus health 2" and
        // the last row, 17, is "More cash per kill 2" at a price of 2700.
        for (int i = 0; i < 18; i++)
        {
            var row = Ui.Button(content, "", ButtonStyle.Secondary, name: "Row " + i);
            row.rectTransform.sizeDelta = new Vector2(0, 64);
            var label = Ui.LabelOf(row)!;
            label.text = $"{names[i % names.Length]} {i / names.Length + 1}";
            label.fontStyle = FontStyle.Regular;
            label.fontSize = 26;
            label.alignment = TextAnchor.MiddleLeft;
            // Leaves 72 on the left for the icon, which ends at 14 + 44 = 58, and 122 on the right
            // for the price and the gem.
            label.rectTransform.Stretch(72, 0, 122, 0);
            label.resizeTextForBestFit = true; // long names shrink rather than run into the price
            label.resizeTextMinSize = 16;
            label.resizeTextMaxSize = 26;
            // An icon that isn't found is left out and the row stays usable; the text keeps its
            // inset either way.
            if (GameArt.TryGet(icons[i % icons.Length], out var sprite))
            {
                var icon = Ui.Image(row, "Icon", sprite);
                icon.raycastTarget = false;
                icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(14, 0));
            }
            var price = Ui.Label(row, $"<color=#FFD24D>{(i + 1) * 150}</color>", 24, TextAnchor.MiddleRight, UiTheme.Text, FontStyle.Bold);
            // The gem takes 14 + 28 = 42 at the right edge, so an inset of 50 leaves 8 between the
            // price and the gem.
            price.rectTransform.Stretch(0, 0, 50, 0);
            var gem = Ui.Image(row, "Gem", GameArt.Get("UI_Gem"));
            gem.raycastTarget = false;
            gem.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(28, 28), new Vector2(-14, 0));
        }
        _ = sr;
    }

    static void Layouts(RectTransform body, int seed = 0)
    {
        _ = seed;
        // Tabs: a horizontal group that shares the width.
        var tabs = Ui.Row(body, 10);
        // The anchors run from 0 to 1 across at the top edge, so with a width of 0 in sizeDelta
        // the strip is exactly as wide as the body and 54 high.
        tabs.rectTransform.anchorMin = Vector2.Zero;
        tabs.rectTransform.anchorMax = new Vector2(1, 0);
        tabs.rectTransform.pivot = Vector2.Zero;
        tabs.rectTransform.sizeDelta = new Vector2(0, 54);
        tabs.rectTransform.anchoredPosition = Vector2.Zero;
        string[] cats = { "Weapons", "Towers", "Upgrades", "Walls" };
        for (int i = 0; i < cats.Length; i++)
        {
            // The first tab is styled as the selected one. The tabs have no listeners, so the
            // choice doesn't move.
            var tab = Ui.Button(tabs, cats[i], i == 0 ? ButtonStyle.Primary : ButtonStyle.Ghost, fontSize: 26);
            tab.rectTransform.sizeDelta = new Vector2(0, 54);
        }

        // Slots: a grid of item icons on the art room's slot and rarity frames.
        var gridRt = Ui.Rect("Grid", body);
        // Starts at 74, which leaves 20 below the tabs.
        gridRt.Stretch(0, 74, 0, 0);
        var grid = gridRt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(104, 104);
        grid.spacing = new Vector2(14, 14);
        grid.childAlignment = TextAnchor.UpperCenter;
        string[] items = { "Item_Helmet", "Item_Crown", "Item_Goggles", "Item_Jacket", "Item_Vest", "Item_Armour", "Item_Boots",
            "Item_Gloves", "Item_Gauntlets", "Item_Cap", "Item_Pants", "Item_KneePads", "Chest_Golden", "Item_Wristband" };
        string[] rarity = { "Common", "Uncommon", "Epic", "Legendary" };
        for (int i = 0; i < items.Length; i++)
        {
            var slot = Ui.Image(gridRt, "Slot " + i, GameArt.Get("UI_Slot"));
            slot.type = ImageType.Sliced;
            slot.preserveAspect = false;
            // A plain image turned into a button by hand, with the slot as its target graphic. The
            // frame and the icon on top are kept out of raycasts so that the pointer reaches the
            // slot.
            var slotButton = slot.gameObject.AddComponent<Button>();
            slotButton.targetGraphic = slot;
            // Steps through the rarities so that neighbours differ: slots 0, 1, 2 and 3 get
            // Legendary, Epic, Uncommon and Common, and then it repeats.
            var frame = Ui.Image(slot, "Frame", GameArt.Get($"UI_Rarity_{rarity[(i * 7 + 3) % 4]}"));
            frame.type = ImageType.Sliced;
            frame.preserveAspect = false;
            frame.raycastTarget = false;
            var icon = Ui.Image(slot, "Icon", GameArt.Get(items[i]));
            icon.raycastTarget = false;
            icon.rectTransform.Stretch(16, 14, 16, 18);
            // Every third slot shows an amount, so both forms can be seen: slots 0, 3, 6, 9 and 12
            // show 2, 5, 8, 11 and 14.
            if (i % 3 == 0)
            {
                var amount = Ui.Label(slot, (i + 2).ToString(), 24, TextAnchor.LowerRight, UiTheme.Text, FontStyle.Bold);
                amount.rectTransform.Stretch(6, 6, 12, 6);
                amount.shadowColor = Rgba.FromBytes(0, 0, 0, 200);
            }
        }
    }

    static void FadeGroups(RectTransform body, WidgetGalleryDriver driver)
    {
        // Two weapon slots: the selected one at alpha 1, the other at 0.3.
        for (int i = 0; i < 2; i++)
        {
            var slot = Ui.Panel(body, i == 0 ? "Main slot" : "Secondary slot", UiTheme.PanelRaised, UiTheme.SmallRadius, shadow: false);
            // Slots 180 wide at steps of 196 leave 16 between them.
            slot.rectTransform.Place(Vector2.Zero, new Vector2(180, 112), new Vector2(i * 196, 0));
            var icon = Ui.Image(slot, "Weapon", GameArt.Get(i == 0 ? "Weapon_AssaultRifle" : "Weapon_Shotgun"));
            icon.raycastTarget = false;
            icon.rectTransform.Stretch(14, 8, 14, 36);
            var ammo = Ui.Label(slot, i == 0 ? "24/120" : "6/30", 24, TextAnchor.LowerCenter, UiTheme.Text, FontStyle.Bold);
            ammo.rectTransform.Stretch(0, 0, 0, 6);
            var group = Ui.Group(slot);
            group.alpha = i == 0 ? 1f : 0.3f;
            // The driver swaps the alpha of these two groups, so both entries have to be filled.
            driver.weaponSlots[i] = group;
        }
        var note = Ui.Label(body, "", 22, TextAnchor.UpperLeft, UiTheme.TextDim);
        ActionHint.On(note, "Selected 1.0 · other 0.3 ({Shop} swaps)");
        note.rectTransform.Place(Vector2.Zero, new Vector2(400, 30), new Vector2(0, 122));

        // The announcement banner fades in, stays and fades out, queued.
        var banner = Ui.Panel(body, "Banner", Rgba.FromBytes(120, 24, 20, 235), UiTheme.SmallRadius);
        banner.rectTransform.Place(Vector2.Zero, new Vector2(380, 70), new Vector2(0, 168));
        var bannerText = Ui.Label(banner, "The boss has appeared!", 30, TextAnchor.MiddleCenter, UiTheme.Text, FontStyle.Bold);
        bannerText.rectTransform.Stretch();
        // The group fades the panel and its text together; the driver sets its alpha each frame.
        driver.banner = Ui.Group(banner);
        driver.bannerText = bannerText;

        // Empty until the driver's Start writes the first message; after that it shows the latest
        // click.
        var status = Ui.Label(body, "", 24, TextAnchor.UpperLeft, UiTheme.TextDim);
        status.rectTransform.Place(Vector2.Zero, new Vector2(380, 60), new Vector2(0, 252));
        driver.status = status;
    }

    static void Joysticks(RectTransform body, WidgetGalleryDriver driver)
    {
        var move = Ui.Joystick<FixedJoystick>(body, 190, "Movement");
        move.rectTransform.Place(Vector2.Zero, new Vector2(190, 190), new Vector2(0, 0));
        // This stick takes both keyboard and pad, while the aim stick below is set up for the pad
        // alone and reads the Aim actions.
        move.keyboardDrive = true;
        move.padDrive = true;
        var bg = move.background!.GetComponent<Image>()!;
        bg.sprite = GameArt.Get("UI_Joystick_Base"); bg.color = Rgba.white; bg.outlineWidth = 0;
        var knob = move.handle!.GetComponent<Image>()!;
        knob.sprite = GameArt.Get("UI_Joystick_Knob"); knob.color = Rgba.white; knob.shadowColor = Rgba.clear;
        driver.movement = move;
        var ml = Ui.Label(body, "", 22, TextAnchor.UpperCenter, UiTheme.TextDim);
        ActionHint.On(ml, "<b>Fixed</b>\n{Move}");
        ml.rectTransform.Place(Vector2.Zero, new Vector2(190, 60), new Vector2(0, 200));

        var areaPanel = Ui.Panel(body, "Floating area", Rgba.FromBytes(255, 255, 255, 8), UiTheme.SmallRadius, shadow: false);
        areaPanel.outlineColor = Rgba.FromBytes(255, 255, 255, 40);
        areaPanel.rectTransform.Place(new Vector2(1, 0), new Vector2(190, 190), Vector2.Zero);
        // The stick is a child of the area panel, which gives it a field of 190 by 190 around its
        // own size of 150.
        var aim = Ui.Joystick<FloatingJoystick>(areaPanel, 150, "Aim");
        aim.actions = StickActions.Aim;
        aim.padDrive = true;
        var al = Ui.Label(areaPanel, "press and drag", 22, TextAnchor.MiddleCenter, UiTheme.TextDim);
        al.rectTransform.Stretch();
        var al2 = Ui.Label(body, "", 22, TextAnchor.UpperCenter, UiTheme.TextDim);
        ActionHint.On(al2, "<b>Floating</b>\n{Aim}");
        al2.rectTransform.Place(new Vector2(1, 0), new Vector2(190, 60), new Vector2(0, 200));
        driver.aim = aim;

        var readout = Ui.Label(body, "", 24, TextAnchor.UpperLeft, UiTheme.Text);
        readout.rectTransform.Place(Vector2.Zero, new Vector2(420, 70), new Vector2(0, 272));
        // Filled by the driver, which reads both sticks and writes nothing unless both and this
        // label are set.
        driver.readout = readout;
    }
}

/// <summary>Gallery only: animates the bars and the banner and shows what the widgets report.</summary>
public sealed class WidgetGalleryDriver : Behaviour
{
    /// <summary>
    /// The scene's builder fills these fields before the first frame. Those that may be null are
    /// tested before use, so a missing widget only switches off its own part.
    /// </summary>
    public Slider? reload, health;
    public Text? reloadText, bannerText, status, readout;
    public CanvasGroup? banner;
    public readonly CanvasGroup[] weaponSlots = new CanvasGroup[2];
    public Joystick? movement, aim;
    public Button? focusOnStart;
    float t;
    /// <summary>
    /// No percentage is ever -1, so the first Update always writes the text.
    /// </summary>
    int lastPercent = -1;
    readonly System.Text.StringBuilder sb = new();
    /// <summary>
    /// NaN is unequal to everything, itself included, so the first comparison in Update reports a
    /// change and the readout is filled even while the sticks rest.
    /// </summary>
    Vector2 lastMove = new(float.NaN), lastAim = new(float.NaN);

    public void Say(string message)
    {
        if (status != null) status.text = message;
    }

    protected override void Start()
    {
        if (focusOnStart != null) EventSystem.SetSelectedGameObject(focusOnStart.gameObject);
        Say("Click, tab or drag something");
    }

    protected override void Update()
    {
        // Unscaled time keeps the animations running when the game's time is slowed or stopped.
        t += Time.unscaledDeltaTime;
        if (reload != null && reloadText != null)
        {
            // Rises by 0.35 a second and wraps at 1.15, about every 3.3 seconds. The part above 1
            // is cut off, so the bar rests at full for about 0.4 seconds: at t = 2 it shows 70%,
            // at t = 3 it shows 100%.
            float v = (t * 0.35f) % 1.15f;
            reload.value = MathF.Min(1, v);
            int pct = (int)MathF.Round(MathF.Min(1, v) * 100);
            // The text is rebuilt only when the whole percentage changes, not on every frame.
            if (pct != lastPercent) { reloadText.text = $"Reloading {pct}%"; lastPercent = pct; }
        }
        if (banner != null)
        {
            // 0.25 s in, 2 s shown, 0.25 s out, 1 s pause.
            float c = t % 3.5f;
            // At t = 5.875, c is 2.375, halfway through the fade-out, and the alpha is 1 - 0.125 /
            // 0.25 = 0.5.
            banner.alpha = c < 0.25f ? c / 0.25f : c < 2.25f ? 1f : c < 2.5f ? 1f - (c - 2.25f) / 0.25f : 0f;
        }
        // Both alphas are read before either is written, so the swap needs no temporary, and a
        // second press restores the first state.
        if (Actions.Pressed(InputAction.Shop) && weaponSlots[0] != null)
            (weaponSlots[0].alpha, weaponSlots[1].alpha) = (weaponSlots[1].alpha, weaponSlots[0].alpha);
        // The string is built only when a stick has moved, and the same builder is used each time.
        if (movement != null && aim != null && readout != null && (movement.Direction != lastMove || aim.Direction != lastAim))
        {
            lastMove = movement.Direction;
            lastAim = aim.Direction;
            sb.Clear();
            // The format has one part for zero and above and one for negatives, so a sign is
            // always shown and a resting stick reads +0.00.
            sb.Append("Move ").Append(movement.Horizontal.ToString("+0.00;-0.00")).Append(", ").Append(movement.Vertical.ToString("+0.00;-0.00"));
            sb.Append("\nAim  ").Append(aim.Horizontal.ToString("+0.00;-0.00")).Append(", ").Append(aim.Vertical.ToString("+0.00;-0.00"));
            readout.text = sb.ToString();
        }
    }
}
