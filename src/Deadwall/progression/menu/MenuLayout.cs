/*
 * Builds the whole menu in code and hands the parts to the components that drive it. Build creates
 * the canvas and a MenuManager, then calls one method per screen or dialog; each of these adds its
 * objects to the canvas and stores the controls in fields of the manager or of its own window
 * component. The order of those calls is the drawing order, as later children cover earlier ones.
 * Windows share WindowPanel, dialogs share Modal, and repeated items such as cards, loot rows and
 * slots are passed as Prefab factories. Positions are canvas units with y growing downwards, and
 * an offset is measured from the anchor point given to Place.
 */
using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;
using UiCanvas = Deadwall.Platform.Canvas;

namespace Deadwall;

/// <summary>
/// Composes the main menu's interface on a 1920x1080 canvas and wires every window's fields:
/// the top bar (back, gems, free gems), the main screen, level choice, upgrades, shop with its
/// loot window, equipment screen with its selection window, the daily reward and the fade cover.
/// </summary>
public static class MenuLayout
{
    static readonly Rgba Gold = Rgba.FromBytes(255, 210, 77);
    static readonly Rgba Dim = Rgba.FromBytes(0, 0, 0, 180);
    /// <summary>
    /// Margins of the window area. They leave 1920 - 2 * 60 = 1800 by 1080 - 150 - 40 = 890 units
    /// for a window, with the top bar (y 40 to 112) above it.
    /// </summary>
    const float Top = 150, Bottom = 40, Side = 60;

    /// <summary>
    /// Needs the save system up front because the manager holds it. The returned manager has its
    /// fields wired, and level choice, shop and inventory are hidden.
    /// </summary>
    public static MenuManager Build(SaveSystem saveSystem)
    {
        // Must come first: the methods below ask GameArt for sprites while they build.
        GameArt.EnsureBuilt();
        var canvas = Ui.Canvas("Menu Canvas");
        Backdrop(canvas);

        var root = new GameObject("MenuManager");
        var menu = root.AddComponent<MenuManager>();
        menu.saveSystem = saveSystem;

        menu.mainMenu = MainScreen(canvas, menu);
        menu.levelSelection = LevelChoice(canvas, menu);
        menu.upgradesUI = UpgradesWindow(canvas);
        // The same window goes into two fields, as does the shop below; replace both together or
        // the manager will work on two different objects.
        menu.upgrades = menu.upgradesUI;
        menu.menuShop = ShopWindow(canvas);
        menu.shopGameObject = menu.menuShop;
        // The shop keeps a reference to the inventory window, which is built after it, so the link
        // is made here and not inside ShopWindow.
        var inventory = InventoryWindow(canvas);
        menu.menuShop._inventory = inventory;
        menu._inventoryObject = inventory;
        TopBar(canvas, menu);
        // Dialogs after the top bar, so that they cover its Back button too.
        menu.menuShop._lootWindow = Loot(canvas);
        // Set this late because the dialog has to come after the top bar. InventoryUI.Initialize
        // uses _itemWindow at once, so it must not run before this line.
        inventory._itemWindow = SelectWindow(canvas);
        DailyWindow(canvas, menu);
        QuitWindow(canvas, menu);
        // Stays the last child of the canvas; anything added after it would show through the fade.
        Fade(canvas, menu);

        menu.levelSelection.gameObject.SetActive(false);
        menu.menuShop.gameObject.SetActive(false);
        inventory.gameObject.SetActive(false);
        return menu;
    }

    // ---- frame ----

    static void Backdrop(UiCanvas canvas)
    {
        var back = Ui.Image(canvas, "Backdrop", color: Rgba.FromBytes(14, 16, 21, 120)); // the floor and its zombies show through
        // Decoration gives up pointer hits here and in the images below. An image that kept them
        // could take the click meant for a control underneath.
        back.raycastTarget = false;
        // Floor boards: faint horizontal bands so the dark reads as a place, not a void.
        for (int i = 0; i < 12; i++)
        {
            // Twelve bands of 90 units cover the height exactly, 12 * 90 = 1080. Even bands get
            // alpha 5 and odd ones alpha 0, so band 2 at y 180 is faintly lit and band 3 at y 270
            // is not visible.
            var band = Ui.Image(canvas, "Band", color: Rgba.FromBytes(255, 255, 255, (byte)(i % 2 == 0 ? 5 : 0)));
            band.raycastTarget = false;
            band.rectTransform.Place(Vector2.Zero, new Vector2(VirtualCanvas.Width, 90), new Vector2(0, i * 90));
        }
        // The vignette is optional: without its sprite the layer is left out and the menu still
        // builds.
        if (GameArt.TryGet("UI_Vignette", out var v))
        {
            var vignette = Ui.Image(canvas, "Vignette", v);
            // Lets the picture stretch to the shape of its rectangle instead of keeping its own
            // proportions.
            vignette.preserveAspect = false;
            vignette.raycastTarget = false;
        }
    }

    static void TopBar(UiCanvas canvas, MenuManager menu)
    {
        var back = Ui.Button(canvas, "<  Back", ButtonStyle.Secondary, "BackButton", 30);
        back.rectTransform.Place(Vector2.Zero, new Vector2(220, 72), new Vector2(Side, 40));
        back.isBackButton = true;
        // Hidden at first, since the main screen is the root and has nothing to go back to.
        back.gameObject.SetActive(false);
        menu.backButton = back;

        var gems = Ui.Panel(canvas, "Gems", UiTheme.PanelInset, 36);
        // The 300 in the offset is the free gems button's width of 280 plus a gap of 20. The panel
        // therefore runs from x 1260 to 1560 and the button from 1580 to 1860; widen one and the
        // other has to move.
        gems.rectTransform.Place(new Vector2(1, 0), new Vector2(300, 72), new Vector2(-Side - 300, 40));
        var gem = Ui.Image(gems, "Gem", GameArt.Get("UI_Gem"));
        gem.raycastTarget = false;
        gem.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(18, 0));
        var points = Ui.Label(gems, "0", 40, TextAnchor.MiddleLeft, Gold, FontStyle.Bold, "Points");
        // The left inset of 80 clears the gem, which ends at 18 + 48 = 66, and leaves a gap of 14.
        points.rectTransform.Stretch(80, 0, 28, 0);
        menu.pointsText = points;

        // The 200 here is label text and sets no amount, so it has to be kept in step with what
        // the button grants.
        var free = Ui.Button(canvas, "+200  Free(AD)", ButtonStyle.Success, "FreeGemsButton", 28);
        free.rectTransform.Place(new Vector2(1, 0), new Vector2(280, 72), new Vector2(-Side, 40));
        menu._freeGemsButton = free;
    }

    static void Fade(UiCanvas canvas, MenuManager menu)
    {
        var cover = Ui.Image(canvas, "Fade", color: Rgba.black);
        // The manager receives the group and not the image, so the cover is driven through the
        // group.
        var group = Ui.Group(cover);
        menu.panel = group;
    }

    /// <summary>A window panel between the top bar and the bottom edge, with a title.</summary>
    static RectTransform WindowPanel<T>(UiCanvas canvas, string name, string title, out T window) where T : UIWindow, new()
    {
        var rt = Ui.Rect(name, canvas);
        rt.Stretch(Side, Top, Side, Bottom);
        // The component sits on the outer rectangle, so switching its game object off hides the
        // panel, the title and the body together. Callers put their content in the returned body.
        window = rt.gameObject.AddComponent<T>();
        var panel = Ui.Panel(rt, "Panel");
        var heading = Ui.Label(panel, title, 48, TextAnchor.MiddleLeft, UiTheme.Accent, FontStyle.Bold, "Title");
        heading.rectTransform.Place(Vector2.Zero, new Vector2(1200, 70), new Vector2(40, 20));
        var body = Ui.Rect("Body", panel);
        // The top inset of 110 clears the heading, which ends at 20 + 70 = 90. What is left for
        // content is 1800 - 80 = 1720 by 890 - 146 = 744 units.
        body.Stretch(40, 110, 40, 36);
        return body;
    }

    /// <summary>
    /// One text row for a column. The width stays 0 for the column to set, while the height must be
    /// given here because the column that uses it has childControlHeight off.
    /// </summary>
    static Text Line(Component parent, string text, float size, Rgba color, float height, FontStyle style = FontStyle.Regular, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = Ui.Label(parent, text, size, align, color, style);
        t.rectTransform.sizeDelta = new Vector2(0, height);
        return t;
    }

    // ---- main screen ----

    static UIWindow MainScreen(UiCanvas canvas, MenuManager menu)
    {
        var rt = Ui.Rect("MainScreen", canvas);
        var window = rt.gameObject.AddComponent<MainScreenUI>();

        var title = Ui.Label(rt, "DEADWALL", 170, TextAnchor.MiddleCenter, UiTheme.Accent, FontStyle.Bold, "Title");
        // The parts are stacked by hand: the title covers y 150 to 350, the subtitle 350 to 410,
        // and the buttons start at 450. Growing one means moving those below.
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(1400, 200), new Vector2(0, 150));
        title.shadowColor = Rgba.FromBytes(0, 0, 0, 200);
        title.shadowOffset = new Vector2(0, 8);
        var sub = Ui.Label(rt, "Hold the line. Build the wall. Survive the rounds.", 38, TextAnchor.MiddleCenter, UiTheme.TextDim, name: "Subtitle");
        sub.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(1400, 60), new Vector2(0, 350));

        var col = Ui.Column(rt, 20, "Buttons");
        // Five rows of 88 with four gaps of 20 make 520, so the column runs from y 450 to 970.
        // Another row would add 108 and end at 1078, at the very edge of the 1080 canvas.
        col.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(520, 5 * 88 + 4 * 20), new Vector2(0, 450));
        // With height control and expansion off, each child keeps the height of 88 it sets itself.
        col.childControlHeight = false;
        col.childForceExpandHeight = false;
        menu.startButton = Big(col, "PLAY", ButtonStyle.Primary);
        menu.upgradesButton = Big(col, "Upgrades", ButtonStyle.Secondary);
        menu.shopButton = Big(col, "Shop", ButtonStyle.Secondary);
        menu._inventoryButton = Big(col, "Inventory", ButtonStyle.Secondary);
        // Settings and Quit share the last row, so the column keeps to the screen and the arrows reach both.
        var last = Ui.Row(col, 20, "SettingsAndQuit");
        // The outer column does not set heights, so without this size the row would not get the 88
        // of its neighbours.
        last.rectTransform.sizeDelta = new Vector2(0, 88);
        // Control and forced expansion in both directions make the two buttons split the row
        // evenly and fill its height.
        last.childControlWidth = true;
        last.childForceExpandWidth = true;
        last.childControlHeight = true;
        last.childForceExpandHeight = true;
        var settings = Ui.Button(last, "Settings", ButtonStyle.Secondary, "SettingsButton", 36);
        // This click is wired on the spot because the manager gets no reference to the Settings
        // button; the other buttons of this screen are stored in its fields and get no listener
        // here.
        settings.onClick.AddListener(static () => { SoundManager.ButtonSound(); SettingsWindow.Open(); });
        menu._quitButton = Ui.Button(last, "Quit", ButtonStyle.Ghost, "QuitButton", 36);
        // Gives the keyboard and the pad a starting point when the screen takes focus.
        window.firstSelected = menu.startButton.gameObject;

        var stats = Ui.Panel(rt, "Statistics", UiTheme.Panel);
        stats.rectTransform.Place(new Vector2(0, 1), new Vector2(520, 230), new Vector2(Side, -Bottom));
        var scol = Ui.Column(stats, 6);
        scol.padding = RectOffset.All(26);
        scol.childControlHeight = false;
        scol.childForceExpandHeight = false;
        Line(scol, "STATISTICS", 24, UiTheme.TextDim, 36, FontStyle.Bold);
        // The component shares the panel's object and is given the three labels it reports
        // through; the zeros are their initial text.
        var ui = stats.gameObject.AddComponent<StatisticsUI>();
        ui.highestRoundText = Line(scol, "Highest round: 0", 32, UiTheme.Text, 46);
        ui.killedZombiesText = Line(scol, "Zombies killed: 0", 32, UiTheme.Text, 46);
        ui.collectedGemsText = Line(scol, "Collected gems: 0", 32, UiTheme.Text, 46);

        // Created empty because ActionHint.On supplies the text from its template, where the names
        // in braces stand for actions and not for fixed keys.
        var hint = Ui.Label(rt, "", 24, TextAnchor.MiddleRight, UiTheme.TextDim, name: "Hint");
        ActionHint.On(hint, "<b>{Navigate|FocusNext}</b> move  ·  <b>{Submit}</b> selects  ·  <b>{Cancel}</b> goes back"); // the keys in force, for the device in use
        // Right-aligned in a box from x 760 to 1860, which stays clear of the statistics panel at
        // x 60 to 580.
        hint.rectTransform.Place(new Vector2(1, 1), new Vector2(1100, 50), new Vector2(-Side, -Bottom));
        return window;
    }

    /// <summary>
    /// Full-width button for the main column. Its height of 88 is also counted in the column's size
    /// and repeated for the shared last row, so change the three together. The object name comes
    /// from the label: "Shop" becomes "ShopButton".
    /// </summary>
    static Button Big(Component parent, string label, ButtonStyle style)
    {
        var b = Ui.Button(parent, label, style, label + "Button", 40);
        b.rectTransform.sizeDelta = new Vector2(0, 88);
        return b;
    }

    // ---- level choice ----

    static UIWindow LevelChoice(UiCanvas canvas, MenuManager menu)
    {
        var body = WindowPanel<LevelSelectionUI>(canvas, "LevelSelection", "Choose a level", out var window);
        var row = FillRow(body, 60);
        // With the row over the full 1720 by 744 body, the two cards get (1720 - 240 - 60) / 2 =
        // 710 units of width and 744 - 120 = 624 of height. That is just enough for the 700 wide
        // title inside LevelCard.
        row.padding = new RectOffset { left = 120, right = 120, top = 40, bottom = 80 };
        menu.storageLevelButton = LevelCard(row, "Storage", "A cramped warehouse. Few ways in, little room to build.", "Wall_Sand", Rgba.FromBytes(52, 70, 58));
        menu.houseLevelButton = LevelCard(row, "House", "An abandoned house with open yards on every side.", "Wall_Wood", Rgba.FromBytes(70, 56, 44));
        window.firstSelected = menu.storageLevelButton.gameObject;
        return window;
    }

    /// <summary>
    /// Turns a plain button into a picture card. The parts sit at fixed distances from the top: art
    /// 70 to 330, name 360 to 450, blurb 460 to 580.
    /// </summary>
    static Button LevelCard(Component parent, string name, string blurb, string art, Rgba tint)
    {
        var b = Ui.Button(parent, "", ButtonStyle.Secondary, name + "Button");
        // Tints the button's own background, so each level has its colour without a separate
        // image.
        b.targetGraphic!.color = tint;
        // The button's built-in label is switched off because the card brings its own name and
        // blurb.
        Ui.LabelOf(b)!.gameObject.SetActive(false);
        // A missing sprite leaves out the picture; the texts keep their places.
        if (GameArt.TryGet(art, out var s))
        {
            var img = Ui.Image(b, "Art", s);
            img.raycastTarget = false;
            img.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(260, 260), new Vector2(0, 70));
        }
        var title = Ui.Label(b, name.ToUpperInvariant(), 64, TextAnchor.MiddleCenter, UiTheme.Text, FontStyle.Bold, "Name");
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 90), new Vector2(0, 360));
        var text = Ui.Label(b, blurb, 30, TextAnchor.UpperCenter, UiTheme.TextDim, name: "Blurb");
        text.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(620, 120), new Vector2(0, 460));
        return b;
    }

    // ---- upgrades ----

    static UpgradesUI UpgradesWindow(UiCanvas canvas)
    {
        var body = WindowPanel<UpgradesUI>(canvas, "Upgrades", "Upgrades", out var window);
        var tabs = FillRow(body, 16, "Tabs");
        // Four tabs of 240 with three gaps of 16 give 1008. FillRow shares the width out, so a
        // fifth tab without a wider row would shrink them all.
        tabs.rectTransform.Place(Vector2.Zero, new Vector2(4 * 240 + 3 * 16, 70));
        window.playerButton = Ui.Button(tabs, "Player", ButtonStyle.Secondary, "PlayerTab", 30);
        window.cashButton = Ui.Button(tabs, "Cash", ButtonStyle.Secondary, "CashTab", 30);
        window.wallButton = Ui.Button(tabs, "Walls", ButtonStyle.Secondary, "WallTab", 30);
        window.towerButton = Ui.Button(tabs, "Towers", ButtonStyle.Secondary, "TowerTab", 30);
        // Focus starts on the cash tab, although the player tab comes first in the row.
        window.firstSelected = window.cashButton.gameObject;

        // Two rows of cards at most (the cash tab's eight) fill the window; the height leaves the
        // description room for three lines at the largest text size.
        const float card = 330;
        // The four grids lie on the same area below the tabs and none is hidden here, so the
        // window has to show one at a time. Two rows take 2 * 330 + 20 = 680 units.
        window.playerUpgrades = Grid(body, "PlayerUpgrades", 4, card);
        window.cashUpgrades = Grid(body, "CashUpgrades", 4, card);
        window.wallUpgrades = Grid(body, "WallUpgrades", 4, card);
        window.towerUpgrades = Grid(body, "TowerUpgrades", 4, card);
        // Passes the method itself, not a finished card, so UpgradeCard runs when the prefab needs
        // an object.
        window.upgradeButton = new Prefab("UpgradeButton", UpgradeCard);
        return window;
    }

    static RectTransform Grid(RectTransform body, string name, int columns, float cellHeight)
    {
        var rt = Ui.Rect(name, body);
        // The top inset of 96 leaves room for the tab row, which is 70 high, and a gap of 26.
        rt.Stretch(0, 96, 0, 0);
        var grid = rt.gameObject.AddComponent<FlexibleGridLayout>();
        grid.fitType = FlexibleGridLayout.FitType.FixedColumns;
        grid.columns = columns;
        grid.fitX = true;
        // The width is 0 because fitX works it out from the number of columns; the height is taken
        // as given.
        grid.cellSize = new Vector2(0, cellHeight);
        grid.spacing = new Vector2(20, 20);
        // Makes up for the column fit, which is off by (columns - 3) spacings. Four columns with a
        // spacing of 20 need 1 * 20 = 20. Three columns give 0 and fewer would give a negative
        // padding.
        grid.padding = new RectOffset { right = (int)((columns - 3) * grid.spacing.X), bottom = 0 };
        return rt;
    }

    /// <summary>
    /// Builds one upgrade card with empty texts and no icon; UpgradeButton holds the references
    /// through which they are filled.
    /// </summary>
    static GameObject UpgradeCard()
    {
        var go = new GameObject("Upgrade");
        // Comes before the children, because it adds the RectTransform and the background that
        // they are placed on.
        var b = CardButton(go);
        var card = go.AddComponent<UpgradeButton>();
        card.icon = Ui.Image(b, "Icon");
        card.icon.raycastTarget = false;
        card.icon.preserveAspect = true;
        card.icon.rectTransform.Place(new Vector2(0, 0), new Vector2(96, 96), new Vector2(24, 24));
        card.upgradeName = Ui.Label(b, "", 32, TextAnchor.MiddleLeft, UiTheme.Text, FontStyle.Bold, "Name");
        // The name fits between the two pictures: 136 is the icon's 24 + 96 plus a gap of 16, and
        // 96 is the state image's 20 + 64 plus a gap of 12.
        Band(card.upgradeName.rectTransform, 136, 30, 96, 50);
        // A long name shrinks from 32 down to 20 to stay on its strip; below 20 it does not shrink
        // further.
        card.upgradeName.resizeTextForBestFit = true;
        card.upgradeName.resizeTextMinSize = 20;
        card.upgradeName.resizeTextMaxSize = 32;
        card.description = Ui.Label(b, "", 26, TextAnchor.UpperLeft, UiTheme.TextDim, name: "Description");
        // Starts 16 below the icon, which ends at 120, and stops above the price row, which
        // reaches 16 + 50 = 66 from the bottom. On a card of 330 this leaves 330 - 136 - 70 = 124
        // for text.
        card.description.rectTransform.Stretch(24, 136, 24, 70);
        var price = Ui.Rect("Price", b);
        price.Place(new Vector2(0, 1), new Vector2(240, 50), new Vector2(24, -16));
        var gem = Ui.Image(price, "Gem", GameArt.Get("UI_Gem"));
        gem.raycastTarget = false;
        gem.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40));
        card.cost = Ui.Label(price, "", 34, TextAnchor.MiddleLeft, Gold, FontStyle.Bold, "Cost");
        card.cost.rectTransform.Stretch(52, 0, 0, 0);
        card.image = Ui.Image(b, "State");
        card.image.raycastTarget = false;
        card.image.preserveAspect = true;
        card.image.rectTransform.Place(new Vector2(1, 0), new Vector2(64, 64), new Vector2(-20, 22));
        return go;
    }

    // ---- shop ----

    static MenuShop ShopWindow(UiCanvas canvas)
    {
        var body = WindowPanel<MenuShop>(canvas, "Shop", "Shop", out var shop);
        var row = FillRow(body, 40, "Offers");
        row.padding = new RectOffset { left = 40, right = 40, top = 10, bottom = 10 };
        // The row starts empty. The shop gets it as the parent for its cards, and FillRow lets
        // however many there are share the width.
        shop._content = row.rectTransform;
        shop._shopItemPrefab = new Prefab("ShopItem", ShopCard);
        return shop;
    }

    /// <summary>A band of fixed height across the parent, inset from the left and right, at a distance from the top.</summary>
    static void Band(RectTransform rt, float left, float top, float right, float height)
    {
        // Both anchors lie on the top edge, from left corner to right corner, so the width in
        // sizeDelta is relative to the parent and comes out negative. With left 136 and right 96
        // it is -232: a parent 400 wide gives a band of 168, from x 136 to 304, which is 96 short
        // of the edge.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(-left - right, height);
        rt.anchoredPosition = new Vector2(left, top);
    }

    /// <summary>A raised card that is also a button (focus, Enter and clicks).</summary>
    static Button CardButton(GameObject go)
    {
        // Expects a bare game object, as it adds the RectTransform, the image and the button
        // itself.
        go.AddComponent<RectTransform>();
        var bg = go.AddComponent<Image>();
        bg.color = UiTheme.PanelRaised;
        bg.cornerRadius = UiTheme.Radius;
        bg.outlineWidth = 1.5f;
        bg.outlineColor = UiTheme.Outline;
        bg.shadowColor = Rgba.FromBytes(0, 0, 0, 110);
        bg.shadowOffset = new Vector2(0, 5);
        bg.shadowSoftness = 10;
        var b = go.AddComponent<Button>();
        // The background is the button's target graphic, so the focus and press states show on the
        // whole card.
        b.targetGraphic = bg;
        return b;
    }

    /// <summary>
    /// Has the raised look of CardButton but no Button of its own: the card does not react to
    /// clicks, its Buy and free buttons do.
    /// </summary>
    static GameObject ShopCard()
    {
        var go = new GameObject("ShopItem");
        var rt = go.AddComponent<RectTransform>();
        var bg = go.AddComponent<Image>();
        bg.color = UiTheme.PanelRaised;
        bg.cornerRadius = UiTheme.Radius;
        bg.outlineWidth = 1.5f;
        bg.outlineColor = UiTheme.Outline;
        var card = go.AddComponent<ShopItemUI>();
        card.icon = Ui.Image(rt, "Icon");
        card.icon.raycastTarget = false;
        card.icon.preserveAspect = true;
        card.icon.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(240, 240), new Vector2(0, 40));
        card.header = Ui.Label(rt, "", 44, TextAnchor.MiddleCenter, UiTheme.Text, FontStyle.Bold, "Header");
        card.header.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(500, 60), new Vector2(0, 290));
        card.description = Ui.Label(rt, "", 26, TextAnchor.UpperCenter, UiTheme.TextDim, name: "Description");
        card.description.rectTransform.Stretch(30, 360, 30, 220);
        var priceRow = Ui.Rect("Price", rt);
        priceRow.Place(new Vector2(0.5f, 1), new Vector2(220, 56), new Vector2(0, -190));
        var gem = Ui.Image(priceRow, "Gem", GameArt.Get("UI_Gem"));
        gem.raycastTarget = false;
        gem.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44));
        card.price = Ui.Label(priceRow, "", 40, TextAnchor.MiddleLeft, Gold, FontStyle.Bold, "Amount");
        card.price.rectTransform.Stretch(56, 0, 0, 0);
        card.buyButton = Ui.Button(rt, "Buy", ButtonStyle.Primary, "BuyButton", 32);
        card.buyButton.rectTransform.Place(new Vector2(0, 1), new Vector2(0, 80), new Vector2(30, -30));
        // Moving the right anchor to the middle makes the button span the left half, and the width
        // of -40 is then taken off that half. On a card 500 wide it is 250 - 40 = 210, from x 30
        // to 240. The size has to be written for the new anchors, as it now means a difference and
        // not a width.
        card.buyButton.rectTransform.anchorMax = new Vector2(0.5f, 1);
        card.buyButton.rectTransform.sizeDelta = new Vector2(-40, 80);
        card.buyButtonText = Ui.LabelOf(card.buyButton)!;
        card._freeButton = Ui.Button(rt, "", ButtonStyle.Success, "FreeButton", 32);
        card._freeButton.rectTransform.Place(new Vector2(1, 1), new Vector2(0, 80), new Vector2(-30, -30));
        // Mirror image of the Buy button, hung from the right edge: on the same card it covers x
        // 260 to 470, which leaves a gap of 20 between the two.
        card._freeButton.rectTransform.anchorMin = new Vector2(0.5f, 1);
        card._freeButton.rectTransform.sizeDelta = new Vector2(-40, 80);
        card._freeButtonText = Ui.LabelOf(card._freeButton)!;
        return go;
    }

    /// <summary>A dialog: a dim layer over everything that keeps the keys and the pad to its panel.</summary>
    static RectTransform Modal(UiCanvas canvas, string name, Vector2 size, out GameObject root)
    {
        var dim = Ui.Image(canvas, name, color: Dim);
        // The dim layer is the root and the panel its child, so switching the root off removes
        // both. Callers put the window component on the root and their controls in the returned
        // panel.
        root = dim.gameObject;
        root.AddComponent<ModalPanel>();
        var panel = Ui.Panel(dim, "Panel", UiTheme.Panel);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), size);
        panel.outlineColor = UiTheme.AccentDark;
        panel.outlineWidth = 2;
        return panel.rectTransform;
    }

    static LootWindow Loot(UiCanvas canvas)
    {
        var panel = Modal(canvas, "LootWindow", new Vector2(760, 640), out var root);
        var loot = root.AddComponent<LootWindow>();
        loot._titleTextMesh = Ui.Label(panel, "", 60, TextAnchor.MiddleCenter, UiTheme.Accent, FontStyle.Bold, "Title");
        loot._titleTextMesh.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 90), new Vector2(0, 30));
        var rows = Ui.Column(panel, 14, "Items");
        // Leaves 640 - 2 * 140 = 360 units for the rows. Three rows of 110 with two gaps of 14
        // need 358, so a fourth would run into the buttons.
        rows.rectTransform.Stretch(60, 140, 60, 140);
        rows.childControlHeight = false;
        rows.childForceExpandHeight = false;
        loot._itemParent = rows.rectTransform;
        loot._itemPrefab = new Prefab("LootItem", LootRow);
        // The chest that shakes open in the middle, and the flash it bursts into.
        loot.burst = Ui.Image(panel, "Burst", color: Rgba.FromBytes(255, 236, 170));
        loot.burst.raycastTarget = false;
        loot.burst.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        // Half of the 300 side, which turns the square into a disc; keep the two in step.
        loot.burst.cornerRadius = 150;
        // Burst, chest and skip hint begin hidden, so the window has to switch them on for the
        // opening.
        loot.burst.gameObject.SetActive(false);
        loot.chestImage = Ui.Image(panel, "Chest");
        loot.chestImage.raycastTarget = false;
        loot.chestImage.preserveAspect = true;
        loot.chestImage.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 260));
        loot.chestImage.gameObject.SetActive(false);
        loot.skipHint = Ui.Label(panel, "", 26, TextAnchor.MiddleCenter, UiTheme.TextDim, name: "SkipHint");
        ActionHint.On(loot.skipHint, "Click or <b>{Cancel}</b> to skip");
        // Takes the same place at the bottom as the OK button, so the two should not be visible
        // together.
        loot.skipHint.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(600, 84), new Vector2(0, -36));
        loot.skipHint.gameObject.SetActive(false);
        loot._closeButton = Ui.Button(panel, "OK", ButtonStyle.Primary, "CloseButton");
        loot._closeButton.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(320, 84), new Vector2(0, -36));
        loot._closeButton.isBackButton = true;
        return loot;
    }

    static GameObject LootRow()
    {
        var go = new GameObject("LootItem");
        var rt = go.AddComponent<RectTransform>();
        // The rows column has height control off, so the row brings its own 110; the width is left
        // to the column.
        rt.sizeDelta = new Vector2(0, 110);
        var bg = go.AddComponent<Image>();
        bg.color = UiTheme.PanelInset;
        bg.cornerRadius = UiTheme.SmallRadius;
        bg.raycastTarget = false;
        var row = go.AddComponent<LootItem>();
        row._image = Ui.Image(rt, "Icon");
        row._image.raycastTarget = false;
        row._image.preserveAspect = true;
        row._image.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(16, 0));
        row._text = Ui.Label(rt, "", 40, TextAnchor.MiddleLeft, UiTheme.Text, FontStyle.Bold, "Name");
        // 130 is the icon's 16 + 90 plus a gap of 24.
        row._text.rectTransform.Stretch(130, 0, 16, 0);
        return go;
    }

    // ---- equipment ----

    static InventoryUI InventoryWindow(UiCanvas canvas)
    {
        var body = WindowPanel<InventoryUI>(canvas, "Inventory", "Inventory", out var ui);

        var left = Ui.Rect("Items", body);
        // The right inset of 760 is the equipment panel's 720 plus a gap of 40, leaving 1720 - 760
        // = 960 for the grid.
        left.Stretch(0, 0, 760, 0);
        var sr = Ui.ScrollView(left, out var content, 0, 16);
        // The grid is given no height of its own, so the content column has to take it from the
        // grid's layout; the scroll range then grows with the number of rows.
        content.GetComponent<VerticalLayoutGroup>()!.childControlHeight = true;
        var grid = Ui.Rect("Grid", content);
        var flex = grid.gameObject.AddComponent<FlexibleGridLayout>();
        flex.fitType = FlexibleGridLayout.FitType.FixedColumns;
        // Tied to the padding below, whose factor 2 is 5 - 3 and whose 14 is the spacing. Change
        // them together.
        flex.columns = 5;
        flex.fitX = true;
        flex.cellSize = new Vector2(0, 150);
        flex.spacing = new Vector2(14, 14);
        flex.padding = new RectOffset { right = 2 * 14 }; // the fit leaves (columns - 3) spacings over
        _ = sr;
        ui._slotParent = grid;
        // Grid slots are made without a parent, sprite or colour; InventoryUI places them under
        // _slotParent and binds them to its slots.
        ui._slotPrefab = new Prefab("Slot", () => SlotTemplate(null, default).gameObject);

        var right = Ui.Panel(body, "Equipment", UiTheme.PanelInset, shadow: false);
        right.rectTransform.Place(new Vector2(1, 0), new Vector2(720, 0), Vector2.Zero);
        // Place fixes the panel at the top right. Lowering the second anchor to the bottom edge
        // stretches it over the full height, so the size below keeps 720 of width and adds 0 to
        // the height.
        right.rectTransform.anchorMax = new Vector2(1, 1);
        right.rectTransform.sizeDelta = new Vector2(720, 0);
        // Laid out like a figure, with head, body and legs in one column and the arms to the left
        // of the body. A step of 195 holds the slot of 150, its label down to 178 and a gap of 17.
        // The legs label ends at 598, above the hint at 620.
        ui._head = BodySlot(right.rectTransform, EquipmentType.Head, "Item_Cap", new Vector2(210, 30));
        ui._body = BodySlot(right.rectTransform, EquipmentType.Body, "Item_Vest", new Vector2(210, 225));
        ui._arms = BodySlot(right.rectTransform, EquipmentType.Arms, "Item_Gloves", new Vector2(30, 225));
        ui._legs = BodySlot(right.rectTransform, EquipmentType.Legs, "Item_Boots", new Vector2(210, 420));

        var bonusTitle = Ui.Label(right, "BONUSES", 24, TextAnchor.MiddleLeft, UiTheme.TextDim, FontStyle.Bold, "BonusTitle");
        bonusTitle.rectTransform.Place(Vector2.Zero, new Vector2(280, 36), new Vector2(400, 30));
        ui._statsText = Ui.Label(right, "", 28, TextAnchor.UpperLeft, UiTheme.Success, name: "Stats");
        // InventoryUI.UpdateSlots writes the bonus list here. The left inset of 400 clears the
        // slot column, which ends at 210 + 150 = 360.
        ui._statsText.rectTransform.Stretch(400, 76, 20, 20);
        ui._statsText.lineSpacing = 1.3f;
        var hint = Ui.Label(right, "Select an item to wear or sell it; select a worn item to take it off.", 22, TextAnchor.LowerLeft, UiTheme.TextDim, name: "Hint");
        hint.rectTransform.Stretch(30, 620, 20, 20);

        return ui;
    }

    /// <summary>
    /// Shared by the inventory grid and the four body slots. A null parent leaves the slot detached
    /// for the prefab to place; baseSprite is the picture a slot has before an item is shown in it.
    /// </summary>
    static SlotUI SlotTemplate(RectTransform? parent, Rgba baseColor, string? baseSprite = null)
    {
        var go = new GameObject("Slot");
        if (parent != null) go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(150, 150);
        var bg = go.AddComponent<Image>();
        bg.color = UiTheme.PanelRaised;
        bg.cornerRadius = UiTheme.SmallRadius + 4;
        bg.outlineWidth = 3;
        bg.outlineColor = UiTheme.Outline;
        var button = go.AddComponent<Button>();
        button.targetGraphic = bg;
        var slot = go.AddComponent<SlotUI>();
        // Frame and button graphic are one and the same image, so a change made through either
        // shows on both.
        slot._frame = bg;
        slot._itemImage = Ui.Image(rt, "Item", baseSprite != null ? GameArt.Get(baseSprite) : null, baseColor);
        slot._itemImage.raycastTarget = false;
        slot._itemImage.preserveAspect = true;
        slot._itemImage.rectTransform.Stretch(18, 18, 18, 18);
        slot._itemAmount = Ui.Label(rt, "", 28, TextAnchor.LowerRight, UiTheme.Text, FontStyle.Bold, "Amount");
        slot._itemAmount.shadowColor = Rgba.FromBytes(0, 0, 0, 200);
        slot._itemAmount.rectTransform.Stretch(8, 8, 12, 6);
        return slot;
    }

    static BodyElementUI BodySlot(RectTransform parent, EquipmentType type, string silhouette, Vector2 at)
    {
        // The picture drawn in black serves as a silhouette of what belongs in this slot.
        var slot = SlotTemplate(parent, Rgba.black, silhouette);
        slot.gameObject.name = type + "Slot";
        slot.rectTransform().Place(Vector2.Zero, new Vector2(150, 150), at);
        var label = Ui.Label(parent, type.ToString().ToUpperInvariant(), 20, TextAnchor.MiddleCenter, UiTheme.TextDim, FontStyle.Bold, type + "Label");
        // The label is a child of the panel and not of the slot, so it does not move with the
        // slot. It starts 2 units below the slot's 150.
        label.rectTransform.Place(Vector2.Zero, new Vector2(150, 26), at + new Vector2(0, 152));
        // BodyElementUI sits on the same object as the SlotUI it refers to; type and slot are set
        // before the element is returned to the window.
        var element = slot.gameObject.AddComponent<BodyElementUI>();
        element._bodyType = type;
        element._slotUI = slot;
        return element;
    }

    /// <summary>
    /// Written as a method but named like the property other components have. The null-forgiving
    /// mark holds for slots from SlotTemplate, which adds the RectTransform.
    /// </summary>
    static RectTransform rectTransform(this SlotUI slot) => slot.GetComponent<RectTransform>()!;

    static SelectItemWindow SelectWindow(UiCanvas canvas)
    {
        var panel = Modal(canvas, "SelectItemWindow", new Vector2(1180, 640), out var root);
        var w = root.AddComponent<SelectItemWindow>();

        var worn = Ui.Label(panel, "WORN NOW", 24, TextAnchor.MiddleLeft, UiTheme.TextDim, FontStyle.Bold, "WornTitle");
        worn.rectTransform.Place(Vector2.Zero, new Vector2(500, 36), new Vector2(50, 36));
        var current = Ui.Panel(panel, "Current", UiTheme.PanelInset, shadow: false);
        // The two boxes mirror each other across the 1180 wide panel: x 40 to 560 here and 620 to
        // 1140 for the selected item. Both end at y 500, and the buttons start at 640 - 30 - 84 =
        // 526.
        current.rectTransform.Place(Vector2.Zero, new Vector2(520, 420), new Vector2(40, 80));
        // Picture and statistics hang under one object, so a single switch can trade them for the
        // "Nothing worn here" text, which lies over the same box.
        w._currentItemObject = Ui.Rect("CurrentItem", current).gameObject;
        w._currentItemImage = Ui.Image(w._currentItemObject.GetComponent<RectTransform>()!, "Image");
        w._currentItemImage.raycastTarget = false;
        w._currentItemImage.preserveAspect = true;
        w._currentItemImage.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(0, 20));
        w._currentStatisticsTextMesh = Ui.Label(w._currentItemObject.GetComponent<RectTransform>()!, "", 34, TextAnchor.UpperCenter, UiTheme.Text, name: "Stats");
        w._currentStatisticsTextMesh.rectTransform.Stretch(20, 190, 20, 10);
        var none = Ui.Label(current, "Nothing worn here", 34, TextAnchor.MiddleCenter, UiTheme.TextDim, name: "None");
        w._noneTextObject = none.gameObject;

        var chosen = Ui.Label(panel, "SELECTED", 24, TextAnchor.MiddleLeft, UiTheme.TextDim, FontStyle.Bold, "SelectedTitle");
        chosen.rectTransform.Place(Vector2.Zero, new Vector2(500, 36), new Vector2(630, 36));
        var item = Ui.Panel(panel, "Chosen", UiTheme.PanelInset, shadow: false);
        item.rectTransform.Place(Vector2.Zero, new Vector2(520, 420), new Vector2(620, 80));
        item.outlineColor = UiTheme.AccentDark;
        w._itemImage = Ui.Image(item, "Image");
        w._itemImage.raycastTarget = false;
        w._itemImage.preserveAspect = true;
        w._itemImage.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(0, 20));
        w._statisticsTextMesh = Ui.Label(item, "", 34, TextAnchor.UpperCenter, UiTheme.Text, name: "Stats");
        // Same insets as the worn item's statistics, so the figures of both stand level for
        // comparison. 190 is the picture's 20 + 150 plus a gap of 20.
        w._statisticsTextMesh.rectTransform.Stretch(20, 190, 20, 10);

        var buttons = FillRow(panel, 30, "Buttons");
        buttons.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(1100, 84), new Vector2(0, -30));
        w._equipButton = Ui.Button(buttons, "Equip", ButtonStyle.Primary, "EquipButton");
        w._sellButton = Ui.Button(buttons, "Sell", ButtonStyle.Secondary, "SellButton");
        w._sellButtonText = Ui.LabelOf(w._sellButton)!;
        // Centred on the button, sized to its text, so that the gem can follow the text.
        w._sellButtonText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 60));
        // Without the sprite _sellGemIcon stays unset, so code that uses it has to allow for null.
        if (Deadwall.Art.GameArt.TryGet(Deadwall.Art.SpriteNames.IconGem, out var gem))
        {
            w._sellGemIcon = Ui.Image(w._sellButton, "Gem", gem);
            w._sellGemIcon.raycastTarget = false;
            w._sellGemIcon.preserveAspect = true;
            // The size comes from SelectItemWindow, which keeps it in one place for the layout and
            // the window.
            w._sellGemIcon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(SelectItemWindow.SellGemSize, SelectItemWindow.SellGemSize));
        }
        w._cancelButton = Ui.Button(buttons, "Cancel", ButtonStyle.Secondary, "CancelButton");
        // Lets the cancel key close the dialog without equipping or selling.
        w._cancelButton.isBackButton = true;
        return w;
    }

    /// <summary>A row whose children share its whole width and height.</summary>
    static HorizontalLayoutGroup FillRow(Component parent, float spacing, string name = "Row")
    {
        var row = Ui.Row(parent, spacing, name);
        // Both settings are needed: control lets the row set the size of its children, and forced
        // expansion hands them the space left over.
        row.childControlWidth = row.childForceExpandWidth = true;
        row.childControlHeight = row.childForceExpandHeight = true;
        return row;
    }

    // ---- daily reward ----

    static void DailyWindow(UiCanvas canvas, MenuManager menu)
    {
        var panel = Modal(canvas, "DailyRewardWindow", new Vector2(760, 560), out var root);
        var title = Ui.Label(panel, "Daily reward", 56, TextAnchor.MiddleCenter, UiTheme.Accent, FontStyle.Bold, "Title");
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 80), new Vector2(0, 36));
        var sub = Ui.Label(panel, "Welcome back, survivor. Take your gems.", 30, TextAnchor.MiddleCenter, UiTheme.TextDim, name: "Text");
        sub.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 50), new Vector2(0, 120));
        var amount = Ui.Rect("Amount", panel);
        amount.Place(new Vector2(0.5f, 0), new Vector2(300, 130), new Vector2(0, 200));
        var gem = Ui.Image(amount, "Gem", GameArt.Get("UI_Gem"));
        gem.raycastTarget = false;
        gem.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(100, 100));
        menu._dailyRewardText = Ui.Label(amount, "0", 96, TextAnchor.MiddleLeft, Gold, FontStyle.Bold, "Value");
        // The number starts at 120, which is the gem's width of 100 plus a gap of 20.
        menu._dailyRewardText.rectTransform.Stretch(120, 0, 0, 0);

        var buttons = FillRow(panel, 30, "Buttons");
        buttons.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(680, 90), new Vector2(0, -40));
        menu._dailyNormalButton = Ui.Button(buttons, "Take", ButtonStyle.Secondary, "TakeButton");
        // Esc / B take the plain reward: closing never loses it, and never starts an advertisement.
        menu._dailyNormalButton.isBackButton = true;
        menu._dailyDoubleButton = Ui.Button(buttons, "Double  (AD)", ButtonStyle.Success, "DoubleButton");
        menu._dailyRewardWindow = root;
        // Enter therefore takes the double reward at first, while the cancel key takes the plain
        // one. Modal has already added the ModalPanel, so the lookup finds it.
        root.GetComponent<ModalPanel>()!.firstSelected = menu._dailyDoubleButton.gameObject;
        // Stays hidden until the reward is offered; the manager holds the root to switch it on.
        root.SetActive(false);
    }

    // ---- quit question ----

    static void QuitWindow(UiCanvas canvas, MenuManager menu)
    {
        var panel = Modal(canvas, "QuitWindow", new Vector2(760, 400), out var root);
        // The question comes from MenuManager, so its wording is changed there.
        var title = Ui.Label(panel, MenuManager.QuitQuestion, 56, TextAnchor.MiddleCenter, UiTheme.Accent, FontStyle.Bold, "Title");
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 80), new Vector2(0, 40));
        var sub = Ui.Label(panel, "Your progress is saved.", 30, TextAnchor.MiddleCenter, UiTheme.TextDim, name: "Text");
        sub.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 50), new Vector2(0, 130));
        var buttons = FillRow(panel, 30, "Buttons");
        buttons.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(680, 90), new Vector2(0, -40));
        menu._quitStayButton = Ui.Button(buttons, "Stay", ButtonStyle.Secondary, "StayButton");
        // Pressing the cancel key again answers Stay, so the key that raised the question cannot
        // also confirm it.
        menu._quitStayButton.isBackButton = true;
        menu._quitConfirmButton = Ui.Button(buttons, "Quit", ButtonStyle.Danger, "ConfirmQuitButton");
        // Stay first: a stray Enter after the Esc that asked must not quit.
        root.GetComponent<ModalPanel>()!.firstSelected = menu._quitStayButton.gameObject;
        // The manager keeps the root, not the panel, so showing or hiding the question takes the
        // dim layer with it.
        menu._quitWindow = root;
        root.SetActive(false);
    }
}
