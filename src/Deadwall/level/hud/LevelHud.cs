using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Builds the level's interface canvas: the player panel (health, weapon slots), the round
/// texts, the reload bar, the message banner, the build-mode bar, the end panel and the
/// loading cover, and returns the <see cref="CanvasManager"/> that names them. Laid out on the
/// 1920x1080 reference canvas; the on-screen controls keep the bottom corners and the right edge.
/// </summary>
public static class LevelHud
{
    public const int SortingOrder = 20;
    static readonly Rgba HealthRed = Rgba.FromBytes(222, 64, 58);
    static readonly Rgba ReloadAmber = Rgba.FromBytes(240, 180, 60);
    static readonly Rgba TextShadow = Rgba.FromBytes(0, 0, 0, 170);

    public static CanvasManager Build(string levelTitle)
    {
        GameArt.EnsureBuilt();
        var canvas = Ui.Canvas("LevelCanvas", SortingOrder);
        var manager = canvas.gameObject.AddComponent<CanvasManager>();

        var game = Ui.Rect("GameUI", canvas);
        manager.gameUI = game;
        manager.playerPanel = PlayerPanel(game);
        manager.cashText = Cash(game);
        manager._informationUI = Banner(canvas);
        BuildModeBar(canvas, manager);
        manager.nextRoundPreview = NextRoundPreview.Build(canvas);
        manager.endGame = EndPanel(canvas);
        manager.loadLevelPanel = Cover(canvas, levelTitle);
        return manager;
    }

    /// <summary>
    /// Changes the given text and returns the same object, so it can wrap a Ui.Label call.
    /// </summary>
    static Text Shadowed(Text t)
    {
        t.shadowColor = TextShadow;
        t.shadowOffset = new Vector2(0, 3);
        return t;
    }

    static PlayerPanelUI PlayerPanel(RectTransform game)
    {
        var panelUi = game.gameObject.AddComponent<PlayerPanelUI>();

        // Top left: health and the two weapon slots.
        var card = Ui.Panel(game, "PlayerCard", Rgba.FromBytes(16, 19, 26, 210));
        card.rectTransform.Place(Vector2.Zero, new Vector2(540, 214), new Vector2(28, 24));
        if (GameArt.TryGet(SpriteNames.IconHealth, out var heart))
        {
            var icon = Ui.Image(card, "HeartIcon", heart);
            icon.raycastTarget = false;
            icon.rectTransform.Place(Vector2.Zero, new Vector2(46, 46), new Vector2(22, 20));
        }
        var health = Ui.ProgressBar(card, HealthRed, 1f, "HealthBar", 10);
        health.rectTransform.Place(Vector2.Zero, new Vector2(440, 34), new Vector2(80, 26));
        panelUi.healthSlider = health;

        var slots = Ui.Rect("WeaponSlots", card);
        slots.Place(Vector2.Zero, new Vector2(500, 118), new Vector2(20, 80));
        var ws = slots.gameObject.AddComponent<WeaponSlots>();
        ws.mainWeapon = Slot(slots, "MainWeaponSlot", 0, "{MainWeapon}");
        ws.secondaryWeapon = Slot(slots, "SecondaryWeaponSlot", 252, "{SecondaryWeapon}");
        panelUi.weaponSlots = ws;

        // Top centre: round, zombies left, break countdown.
        var round = Shadowed(Ui.Label(game, "Round 1", 62, TextAnchor.MiddleCenter, UiTheme.Text, FontStyle.Bold, "RoundText"));
        round.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(600, 76), new Vector2(0, 18));
        panelUi.roundText = round;
        var left = Shadowed(Ui.Label(game, "Zombies 0", 36, TextAnchor.MiddleCenter, Rgba.FromBytes(196, 220, 170), FontStyle.Bold, "ZombiesLeftText"));
        left.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(600, 46), new Vector2(0, 92));
        panelUi.zombiesLeftText = left;
        var next = Shadowed(Ui.Label(game, "Next round 0", 40, TextAnchor.MiddleCenter, UiTheme.Accent, FontStyle.Bold, "TimeToNextRoundText"));
        next.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(600, 50), new Vector2(0, 140));
        panelUi.timeToNextRoundText = next;

        // Under the player (the camera keeps it near the centre): reload progress.
        var reload = Ui.ProgressBar(game, ReloadAmber, 0f, "ReloadBar", 8);
        reload.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 22), new Vector2(0, 120));
        var pct = Shadowed(Ui.Label(reload, "0%", 24, TextAnchor.MiddleCenter, UiTheme.Text, FontStyle.Bold, "ReloadText"));
        pct.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(220, 30), new Vector2(0, -32));
        panelUi.reloadSlider = reload;
        panelUi.reloadText = pct;
        return panelUi;
    }

    static Text Cash(RectTransform game)
    {
        var pill = Ui.Panel(game, "CashPanel", Rgba.FromBytes(16, 19, 26, 210), 26);
        // Sits under the player card, which ends at 24 + 214 = 238, with a gap of 14. A taller
        // card needs this offset raised too.
        pill.rectTransform.Place(Vector2.Zero, new Vector2(260, 60), new Vector2(28, 252));
        if (GameArt.TryGet(SpriteNames.IconDollar, out var dollar))
        {
            var icon = Ui.Image(pill, "DollarIcon", dollar);
            icon.raycastTarget = false;
            icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(14, 0));
        }
        var cash = Shadowed(Ui.Label(pill, "0$", 36, TextAnchor.MiddleLeft, Rgba.FromBytes(255, 214, 92), FontStyle.Bold, "CashText"));
        cash.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(190, 56), new Vector2(64, 0));
        return cash;
    }

    static WeaponSlot Slot(RectTransform parent, string name, float x, string key)
    {
        var frame = GameArt.TryGet("UI_Slot", out var slotSprite) ? slotSprite : null;
        var bg = Ui.Image(parent, name, frame, frame != null ? Rgba.white : UiTheme.PanelRaised);
        bg.preserveAspect = false;
        bg.type = frame != null ? ImageType.Sliced : ImageType.Simple;
        bg.cornerRadius = UiTheme.SmallRadius;
        bg.raycastTarget = false;
        bg.rectTransform.Place(Vector2.Zero, new Vector2(236, 112), new Vector2(x, 2));
        var slot = bg.gameObject.AddComponent<WeaponSlot>();
        var icon = Ui.Image(bg, "WeaponImage");
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(110, 80), new Vector2(12, 0));
        slot.weaponImage = icon;
        var ammo = Shadowed(Ui.Label(bg, "0/0", 30, TextAnchor.MiddleRight, UiTheme.Text, FontStyle.Bold, "AmmunitionText"));
        ammo.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(110, 50), new Vector2(-14, 8));
        slot.ammunitionText = ammo;
        var hint = Ui.Label(bg, key, 20, TextAnchor.UpperRight, UiTheme.TextDim, FontStyle.Bold, "KeyHint");
        hint.rectTransform.Place(new Vector2(1, 0), new Vector2(120, 28), new Vector2(-10, 6));
        ActionHint.On(hint, key); // follows the binding
        Ui.Group(bg);
        return slot;
    }

    static InformationUI Banner(Component canvas)
    {
        // A dark plate behind a bright text: the banner must read over any floor, light or dark.
        var plate = Ui.Panel(canvas, "InfoBanner", Rgba.FromBytes(12, 14, 18), 24, shadow: false);
        plate.raycastTarget = false;
        plate.outlineWidth = 0f; // the plate fades with its colour; an outline would stay behind
        plate.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(1000, 104), new Vector2(0, 226));
        var text = Shadowed(Ui.Label(plate, "", 60, TextAnchor.MiddleCenter, Rgba.FromBytes(255, 132, 96), FontStyle.Bold, "InfoText"));
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 104));
        text.shadowOffset = new Vector2(0, 4);
        var info = text.gameObject.AddComponent<InformationUI>();
        info._infoText = text;
        info._plate = plate;
        return info;
    }

    static void BuildModeBar(Component canvas, CanvasManager manager)
    {
        var bar = Ui.Panel(canvas, "BuildingModePanel", Rgba.FromBytes(16, 19, 26, 225));
        // At the top: the round texts it replaces are hidden in build mode, and the bottom holds the stick and round buttons.
        bar.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(1240, 140), new Vector2(0, 28));
        var title = Ui.Label(bar, "Build mode", 30, TextAnchor.MiddleLeft, UiTheme.Accent, FontStyle.Bold, "BuildingModeText");
        title.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(560, 44), new Vector2(30, -36));
        var hint = Ui.Label(bar, BuildModeHint.KeyLine(true, InputDevice.KeyboardMouse), 22, TextAnchor.UpperLeft, UiTheme.TextDim, name: "BuildingModeHint");
        // Up to the Undo button: at the largest text size the first line needs about 575.
        hint.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(590, 64), new Vector2(30, 24));
        manager.buildingModeText = title;
        manager.buildingModeHint = hint;
        manager._resetBuildingModeButton = BarButton(bar, "Undo", ButtonStyle.Secondary, -432);
        manager._acceptBuildingModeButton = BarButton(bar, "Accept", ButtonStyle.Success, -236);
        // It refunds what is pending: named for what it does, not "Done".
        manager._exitBuildingModeButton = BarButton(bar, "Cancel", ButtonStyle.Primary, -40);
        manager._exitBuildingModeButton.isBackButton = true;
        manager.buildingModePanel = bar.gameObject;
    }

    static Button BarButton(Component bar, string label, ButtonStyle style, float x)
    {
        var b = Ui.Button(bar, label, style, label + "BuildingModeButton", 30);
        // In build mode the arrows and Enter move and place the ghost; the bar's buttons have their own
        // keys (Z, Space, Esc; pad X, Y, B) and must not take the focus, or Enter would press one.
        b.navigable = false;
        b.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(180, 80), new Vector2(x, 0));
        return b;
    }

    static EndGameUI EndPanel(Component canvas)
    {
        var root = Ui.Image(canvas, "EndGame", color: Rgba.FromBytes(6, 7, 10, 190));
        root.preserveAspect = false;
        var end = root.gameObject.AddComponent<EndGameUI>();
        end.modal = root.gameObject.AddComponent<ModalPanel>();
        var panel = Ui.Panel(root, "EndGamePanel");
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 420));
        var title = Shadowed(Ui.Label(panel, EndGameUI.DeathTitle, UiTheme.TitleSize, TextAnchor.MiddleCenter, UiTheme.Danger, FontStyle.Bold, "Title"));
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 80), new Vector2(0, 36));
        var detail = Ui.Label(panel, "", 28, TextAnchor.MiddleCenter, UiTheme.TextDim, name: "Summary");
        detail.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 50), new Vector2(0, 124));
        end.titleText = title;
        end.detailText = detail;

        var col = Ui.Column(panel, 16, "Buttons");
        // Under the summary: two buttons either way (revive or continue, and leave).
        // As wide as the panel allows: "Revive  (watch a sponsor break)" at the largest text size needs 600.
        col.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(ButtonWidth, 170), new Vector2(0, 206));
        col.childControlHeight = false;
        col.childForceExpandHeight = false;
        col.childAlignment = TextAnchor.UpperCenter;
        end.reviveButton = ColumnButton(col, "Revive  (watch a sponsor break)", ButtonStyle.Success, "ReviveButton");
        end.continueButton = ColumnButton(col, "Continue", ButtonStyle.Primary, "ContinueButton");
        end.ExitButton = ColumnButton(col, "Leave level", ButtonStyle.Danger, "ExitButton");
        return end;
    }

    const float ButtonWidth = 680; // of the death and exit panel (760 wide)

    static Button ColumnButton(Component col, string label, ButtonStyle style, string name)
    {
        var b = Ui.Button(col, label, style, name, 30);
        b.rectTransform.sizeDelta = new Vector2(ButtonWidth, 72);
        return b;
    }

    static GameObject Cover(Component canvas, string levelTitle)
    {
        var cover = Ui.Image(canvas, "LoadLevelPanel", color: Rgba.FromBytes(10, 11, 14));
        cover.preserveAspect = false;
        // The level is playable under the title from its first frame: the cover takes no pointer
        // (a shop opened at once and build mode behind it must get their clicks). Leaving makes it a curtain.
        cover.raycastTarget = false;
        var group = Ui.Group(cover);
        group.blocksRaycasts = false;
        group.interactable = false;
        var title = Shadowed(Ui.Label(cover, levelTitle, 72, TextAnchor.MiddleCenter, UiTheme.Text, FontStyle.Bold, "LevelTitle"));
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1400, 100), new Vector2(0, -30));
        var sub = Ui.Label(cover, "Hold the line.", 32, TextAnchor.MiddleCenter, UiTheme.TextDim, name: "LevelSubtitle");
        sub.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1400, 50), new Vector2(0, 50));
        return cover.gameObject;
    }
}
