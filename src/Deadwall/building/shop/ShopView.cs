/*
 * Builds the shop's interface in code and keeps its money displays current. BuildPanel creates the
 * Shop, its tabs and pages, and a ShopManager that receives the card prefabs and the list each
 * category fills. The card builders start from BaseCard, add an offer component and link its
 * fields to the card's texts and buttons; the offer's own code fills them later. While the panel
 * is open, ShopCashReadout and ShopAffordability poll the wallet, one for the balance line and the
 * other for the price marks.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The shop's panel and its offer cards, built in code: a title bar with the close button, four
/// category tabs, and per category a scrolling list of cards (icon, name, price, state, buttons).
/// </summary>
public static class ShopView
{
    const float CardHeight = 150f;
    static readonly Rgba PriceColor = Rgba.FromBytes(255, 206, 84);
    static readonly Rgba IconBack = Rgba.FromBytes(14, 17, 23);

    /// <summary>
    /// Static fields initialise in textual order, so the colours above are ready before the prefabs
    /// whose builders use them.
    /// </summary>
    public static readonly Prefab WeaponCard = new("WeaponOffer", BuildWeaponCard);
    public static readonly Prefab TowerCard = new("TowerOffer", BuildTowerCard);
    public static readonly Prefab WallCard = new("WallOffer", BuildWallCard);
    public static readonly Prefab UpgradeCard = new("UpgradeOffer", BuildUpgradeCard);

    /// <summary>
    /// The index is cast to ShopCategoryType for both tabs and pages, so this order must follow the
    /// enum's values; otherwise a tab's label names a different page from the one it opens.
    /// </summary>
    static readonly string[] TabNames = { "Weapons", "Towers", "Upgrades", "Walls" };

    /// <summary>Builds the panel on its own canvas: the shop, its builder and the category pages.</summary>
    public static Shop BuildPanel(int sortingOrder = 60)
    {
        var canvas = Ui.Canvas("ShopCanvas", sortingOrder);
        var root = Ui.Rect("Shop", canvas);
        var backdrop = root.gameObject.AddComponent<Image>();
        backdrop.color = UiTheme.Backdrop;
        var group = root.gameObject.AddComponent<CanvasGroup>(); // authored open: the first frame closes it
        var shop = root.gameObject.AddComponent<Shop>();
        // Linked at once because IsOpen reads false and ToggleVisibility does nothing while the
        // group is missing.
        shop.canvasGroup = group;
        // Open, it takes the keys and the pad: the focus starts on the shown category's tab, Esc / B press X.
        var modal = root.gameObject.AddComponent<ModalPanel>();

        var panel = Ui.Panel(root, "Window");
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1560, 900));

        var title = Ui.Label(panel, "Shop", UiTheme.TitleSize, TextAnchor.MiddleLeft, UiTheme.Accent, FontStyle.Bold);
        title.rectTransform.Place(Vector2.Zero, new Vector2(400, 80), new Vector2(40, 24));
        CashReadout(panel, shop);
        var hint = Ui.Label(panel, "", 24, TextAnchor.MiddleRight, UiTheme.TextDim);
        ActionHint.On(hint, "<b>{Submit}</b> buys · <b>{Shop|Cancel}</b> closes · time stands still");
        // The close button takes 32 + 76 = 108 units from the right edge; ending the hint at 130
        // leaves a gap of 22.
        hint.rectTransform.Place(new Vector2(1, 0), new Vector2(800, 80), new Vector2(-130, 24));
        var close = Ui.Button(panel, "X", ButtonStyle.Danger, "CloseButton", 34);
        close.rectTransform.Place(new Vector2(1, 0), new Vector2(76, 76), new Vector2(-32, 26));
        close.isBackButton = true;
        // ToggleVisibility also returns the time state to Default. TurnOffVisibility would hide
        // the panel and leave the game paused.
        close.onClick.AddListener(shop.ToggleVisibility);

        var categories = root.gameObject.AddComponent<ShopCategoriesParent>();
        var tabs = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            var type = (Constants.ShopCategoryType)i;
            var tab = Ui.Button(panel, TabNames[i], ButtonStyle.Secondary, TabNames[i] + "Tab", 30);
            // A step of 266 for tabs 250 wide leaves gaps of 16; the fourth tab runs from 838 to
            // 1088 in a window 1560 wide.
            tab.rectTransform.Place(Vector2.Zero, new Vector2(250, 70), new Vector2(40 + i * 266, 120));
            var cb = tab.gameObject.AddComponent<ShopCategoryButton>();
            cb.categories = categories;
            cb.category = type;
            tabs[i] = tab;
        }
        // SetupCategories calls this after switching pages. It is linked here so that the Weapons
        // page shown by ShopCategoriesParent.Start also colours its tab.
        categories.OnCategoryShown = shown =>
        {
            for (int i = 0; i < 4; i++)
                if (tabs[i].targetGraphic is Image img) img.color = Ui.ButtonColor(i == (int)shown ? ButtonStyle.Primary : ButtonStyle.Secondary);
            for (int i = 0; i < 4; i++)
                if (Ui.LabelOf(tabs[i]) is { } l) l.color = i == (int)shown ? UiTheme.TextOnAccent : UiTheme.Text;
            // Closing the panel does not change the category, so the next opening puts the focus
            // on the tab last shown.
            modal.firstSelected = tabs[(int)shown].gameObject;
        };

        // The manager is completed in two steps: the card prefabs here, then the parent of each
        // category's list in the loop below.
        var manager = root.gameObject.AddComponent<ShopManager>();
        manager.weaponObject = WeaponCard;
        manager.towerObject = TowerCard;
        manager.upgradeObject = UpgradeCard;
        manager.wallObject = WallCard;
        for (int i = 0; i < 4; i++)
        {
            var page = Ui.Rect(TabNames[i] + "Page", panel);
            // The tabs end at 120 + 70 = 190, so a top inset of 210 starts the page 20 units below
            // them.
            page.Stretch(40, 210, 40, 36);
            var category = page.gameObject.AddComponent<ShopCategory>();
            category.type = (Constants.ShopCategoryType)i;
            // SetupCategories switches just the pages in this list; one left out would stay
            // visible under the others.
            categories.categories.Add(category);
            Ui.ScrollView(page, out var content, 14, 16, "List");
            switch (category.type)
            {
                case Constants.ShopCategoryType.Weapons: manager.weaponsParent = content.transform; break;
                case Constants.ShopCategoryType.Towers: manager.towersParent = content.transform; break;
                case Constants.ShopCategoryType.Upgrades: manager.upgradesParent = content.transform; break;
                // Walls are the default case, so a further category added to the loop without its
                // own case would replace the walls' parent.
                default: manager.wallsParent = content.transform; break;
            }
        }
        return shop;
    }

    /// <summary>The wallet beside the title: the HUD's balance is under the backdrop while shopping.</summary>
    static void CashReadout(Image panel, Shop shop)
    {
        var pill = Ui.Panel(panel, "Cash", IconBack, 28, shadow: false);
        // The pill starts at 210 and the title at 40, which leaves 170 units for the title's text
        // before the two collide.
        pill.rectTransform.Place(Vector2.Zero, new Vector2(250, 60), new Vector2(210, 34));
        if (Deadwall.Art.GameArt.TryGet(Deadwall.Art.SpriteNames.IconDollar, out var dollar))
        {
            var icon = Ui.Image(pill, "DollarIcon", dollar);
            icon.raycastTarget = false;
            icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(12, 0));
        }
        var text = Ui.Label(pill, "0$", 34, TextAnchor.MiddleLeft, PriceColor, FontStyle.Bold, "CashText");
        // The left inset of 62 is the icon's offset 12, its width 40 and a gap of 10. It stays the
        // same when the icon sprite is missing.
        text.rectTransform.Stretch(62, 0, 12, 0);
        var readout = pill.gameObject.AddComponent<ShopCashReadout>();
        readout.shop = shop;
        readout.text = text;
        shop.gameObject.AddComponent<ShopAffordability>().shop = shop;
    }

    // ---- cards ----

    sealed class Card
    {
        /// <summary>
        /// Handles used while one card is built: the builders copy them into the offer's fields or
        /// capture them in its state callback.
        /// </summary>
        public GameObject go = null!;
        public Image icon = null!;
        public Text name = null!;
        public Text cost = null!;
        public Text state = null!;
        public RectTransform buttons = null!;
    }

    /// <summary>
    /// The body shared by all four card kinds. The caller still has to add an offer component and
    /// the buttons.
    /// </summary>
    static Card BaseCard(string name)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(0, CardHeight);
        // The width in sizeDelta is 0 because the list's layout is meant to stretch the card; the
        // height is fixed through the layout size as well.
        Ui.Size(rt, height: CardHeight, flexibleWidth: 1);
        var back = go.AddComponent<Image>();
        back.color = UiTheme.PanelRaised;
        back.cornerRadius = UiTheme.Radius;
        back.outlineWidth = 1.5f;
        back.outlineColor = UiTheme.Outline;

        var frame = Ui.Image(back, "IconFrame", color: IconBack);
        frame.cornerRadius = UiTheme.SmallRadius + 2;
        frame.raycastTarget = false;
        // A frame of 124 in a card of 150 leaves 13 above and below, the same as the left offset.
        // It ends at 137, so the texts at 162 clear it by 25.
        frame.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(124, 124), new Vector2(13, 0));
        var icon = Ui.Image(frame, "Icon");
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.rectTransform.Stretch(10, 10, 10, 10);

        var title = Ui.Label(back, "", 36, TextAnchor.MiddleLeft, UiTheme.Text, FontStyle.Bold, "Name");
        title.rectTransform.Place(Vector2.Zero, new Vector2(520, 50), new Vector2(162, 22));
        var cost = Ui.Label(back, "", 32, TextAnchor.MiddleLeft, PriceColor, FontStyle.Bold, "Cost");
        cost.rectTransform.Place(Vector2.Zero, new Vector2(260, 44), new Vector2(162, 80));
        var state = Ui.Label(back, "", 26, TextAnchor.MiddleLeft, UiTheme.TextDim, name: "State");
        state.rectTransform.Place(Vector2.Zero, new Vector2(300, 44), new Vector2(400, 80));

        var buttons = Ui.Rect("Buttons", back);
        // Sized for the weapon card, the fullest one: four buttons of 190 with three gaps of 14
        // need 802 of the 860 units. A fifth would need 1006 and overflow.
        buttons.Place(new Vector2(1, 0.5f), new Vector2(860, 110), new Vector2(-20, 0));
        var row = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 14;
        row.childAlignment = TextAnchor.MiddleRight;
        // With child control and forced expansion off, the buttons keep the size CardButton gives
        // them, and shorter rows gather at the right.
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        return new Card { go = go, icon = icon, name = title, cost = cost, state = state, buttons = buttons };
    }

    /// <summary>A button of the card's row, with an optional caption (a price) under its label.</summary>
    static Button CardButton(Card card, string label, ButtonStyle style, out Text? caption, bool withCaption = false)
    {
        var b = Ui.Button(card.buttons, label, style, label + "Button", withCaption ? 26 : 30);
        b.rectTransform.sizeDelta = new Vector2(190, 96);
        caption = null;
        if (withCaption)
        {
            var l = Ui.LabelOf(b)!;
            // Of the button's height of 96, the label keeps the upper 46 units (96 - 6 - 44) and
            // the caption gets the lower 40 (96 - 48 - 8).
            l.rectTransform.Stretch(8, 6, 8, 44);
            caption = Ui.Label(b, "", 26, TextAnchor.MiddleCenter, style == ButtonStyle.Primary ? UiTheme.TextOnAccent : PriceColor, FontStyle.Bold, "Price");
            caption.rectTransform.Stretch(8, 48, 8, 8);
        }
        return b;
    }

    static GameObject BuildTowerCard()
    {
        var card = BaseCard("TowerOffer");
        var barrel = Ui.Image(card.icon, "Barrel");
        barrel.preserveAspect = true;
        barrel.raycastTarget = false;
        // The icon is 124 - 20 = 104 units square. The negative right inset lets the barrel's box
        // reach 20 past it, giving 124 by 68, in which the sprite keeps its proportions.
        barrel.rectTransform.Stretch(0, 18, -20, 18);
        var offer = card.go.AddComponent<TowerInShop>();
        FillBuilding(offer, card);
        offer.barrelImage = barrel;
        // Must be set before the offer is initialised: CreateTemplate throws
        // InvalidOperationException when there is no template.
        offer.objectPrefab = Defences.TowerTemplate;
        return card.go;
    }

    static GameObject BuildWallCard()
    {
        var card = BaseCard("WallOffer");
        var offer = card.go.AddComponent<WallInShop>();
        FillBuilding(offer, card);
        offer.objectPrefab = Defences.WallTemplate;
        return card.go;
    }

    /// <summary>
    /// Links fields but adds no click listeners; BuildingInShop.Initialize does that. The card's
    /// state text serves as the owned amount here.
    /// </summary>
    static void FillBuilding<T>(BuildingInShop<T> offer, Card card)
    {
        offer.icon = card.icon;
        offer.nameText = card.name;
        offer.costText = card.cost;
        offer.amountText = card.state;
        offer.buyButton = CardButton(card, "Buy", ButtonStyle.Primary, out _);
        offer.placeButton = CardButton(card, "Place", ButtonStyle.Success, out _);
    }

    static GameObject BuildWeaponCard()
    {
        var card = BaseCard("WeaponOffer");
        var offer = card.go.AddComponent<WeaponInShop>();
        offer.icon = card.icon;
        offer.nameText = card.name;
        offer.costText = card.cost;
        offer.buyButton = CardButton(card, "Buy", ButtonStyle.Primary, out _);
        offer.equipButton = CardButton(card, "Equip", ButtonStyle.Secondary, out _);
        // The caption goes straight into the offer's price field through the out argument, giving
        // this button a price separate from the weapon's own.
        offer.ammunitionButton = CardButton(card, "Ammo", ButtonStyle.Secondary, out offer.ammunitionCost, true);
        offer.upgradeButton = CardButton(card, "Upgrade", ButtonStyle.Success, out offer.upgradeCost, true);
        var state = card.state;
        var cost = card.cost;
        offer.OnStateChanged = () =>
        {
            if (offer.statistics == null) return;
            // A weapon without upgrades also counts as maxed (0 >= 0), which is why MAX further
            // asks for a non-empty list.
            bool maxed = offer.UpgradeIndex >= offer.statistics.Upgrades.Count;
            // The conditional covers the whole sum, so an unbought weapon shows nothing. An
            // equipped weapon with both of its two upgrades has UpgradeIndex 2 and reads Equipped,
            // Lv 3, MAX.
            state.text = !offer.IsBought ? "" : (offer.IsEquipped ? "<color=#4AB868>Equipped</color>" : "Owned")
                + (offer.UpgradeIndex > 0 ? $"  ·  Lv {offer.UpgradeIndex + 1}" : "") + (maxed && offer.statistics.Upgrades.Count > 0 ? "  ·  MAX" : "");
            // Sets the base colour alone. The red of an unaffordable price is a colour tag inside
            // the text, so the two do not overwrite each other.
            cost.color = offer.IsBought ? UiTheme.TextDim : PriceColor;
        };
        return card.go;
    }

    static GameObject BuildUpgradeCard()
    {
        var card = BaseCard("UpgradeOffer");
        var offer = card.go.AddComponent<UpgradeInShop>();
        offer.icon = card.icon;
        offer.nameText = card.name;
        offer.costText = card.cost;
        // Name, then what the level gives, then price and level.
        card.name.rectTransform.Place(Vector2.Zero, new Vector2(600, 46), new Vector2(162, 10));
        var description = Ui.Label(card.go.GetComponent<Image>()!, "", 26, TextAnchor.MiddleLeft, UiTheme.Text, name: "Description");
        // The rows must share a height of 150: name from 10 to 56, description from 56 to 96,
        // price and level from 98 to 142.
        description.rectTransform.Place(Vector2.Zero, new Vector2(640, 40), new Vector2(162, 56));
        offer.descriptionText = description;
        card.cost.rectTransform.Place(Vector2.Zero, new Vector2(260, 44), new Vector2(162, 98));
        card.state.rectTransform.Place(Vector2.Zero, new Vector2(300, 44), new Vector2(400, 98));
        offer.buyButton = CardButton(card, "Buy", ButtonStyle.Primary, out _);
        var state = card.state;
        // The offer runs this at the end of Initialize and after each purchase, once the index has
        // moved on.
        offer.OnStateChanged = () =>
        {
            if (offer.statistics == null) return;
            int levels = offer.statistics.upgradePerLevel.Length;
            // The index counts levels already bought: with three levels, one purchase shows Level
            // 1 / 3 and the third shows MAX.
            state.text = offer.IsMaxed ? "<color=#4AB868>MAX</color>" : $"Level {offer.currentUpgradeIndex} / {levels}";
        };
        return card.go;
    }
}

/// <summary>Keeps the shop's cash line on the wallet's balance while the shop is open.</summary>
public sealed class ShopCashReadout : Behaviour
{
    public Shop? shop;
    public Text? text;
    readonly char[] chars = new char[24];
    /// <summary>
    /// Starts at a value no ordinary balance has, so the first check while open writes the text
    /// even for a balance of 0.
    /// </summary>
    int shown = int.MinValue;

    protected override void Update()
    {
        // Changes made while the shop is closed are picked up by the first update after it opens.
        if (text == null || shop == null || !shop.IsOpen) return;
        int cash = Wallet.Instance?.Cash ?? 0;
        if (cash == shown) return;
        shown = cash;
        text.SetText(CashText.Format(cash, chars));
    }
}

/// <summary>
/// Marks, while the shop is open, the prices the wallet cannot pay (red, the button dimmed), again
/// whenever the balance or an offer's buttons change.
/// </summary>
public sealed class ShopAffordability : Behaviour
{
    public Shop? shop;
    readonly List<IPricedOffer> offers = new();
    int shownCash = int.MinValue, shownVersion = -1;
    bool wasOpen;

    protected override void Update()
    {
        if (shop == null || !shop.IsOpen)
        {
            // Forgetting the open state forces a full pass at the next opening, even if the
            // balance and version are the same as before.
            wasOpen = false;
            return;
        }
        int cash = Wallet.Instance?.Cash ?? 0;
        int version = PriceTexts.StateVersion;
        // Buying for 60 out of 100 leaves 40, so the next update runs a pass and a live price of
        // 50 turns red. With nothing changed, the search through the panel is skipped.
        if (wasOpen && cash == shownCash && version == shownVersion) return;
        (wasOpen, shownCash, shownVersion) = (true, cash, version);
        offers.Clear();
        // Pages of the other categories are inactive but must be marked too: changing tabs alters
        // neither balance nor version, so no new pass would correct them when shown.
        shop.gameObject.GetComponentsInChildren(offers, includeInactive: true);
        for (int i = 0; i < offers.Count; i++) offers[i].ShowAffordability(cash);
    }
}
