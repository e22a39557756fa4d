/*
 * Drives the main menu's windows the way a player would, by invoking button events and tapping
 * slots, and checks both what is drawn and what lands in the profile. The upgrade, shop and
 * equipment classes each hold a MenuWorld; its Start must come first, because the menu, the save
 * data and the item catalogue are reached through instances that exist only once the scene is
 * loaded. Gems are set directly on the profile data, and a frame is stepped where a result is
 * expected only after an update. The grid layout class needs no menu: it builds a bare canvas and
 * reads back the computed rows, columns and cell sizes.
 */
using System.Numerics;
using Deadwall.Platform;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall.Tests.Menu;

public class UpgradesWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so purchases in one case do not
    /// reach the next. Dispose then puts back the static settings and scene registrations that
    /// MenuWorld changed.
    /// </summary>
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Single makes this a check as well: it throws if an upgrade has no button or has two.
    /// </summary>
    UpgradeButton ButtonOf(UpgradeType type) => world.Menu.upgradesUI.Buttons.Single(b => b.UpgradeType == type);

    /// <summary>
    /// Reads the state from the overlay image alone, as a player sees it. A hidden or fully
    /// transparent overlay means available, a green check bought, a white lock locked. Any other
    /// mix gives "?", which matches no expected state and so fails the test.
    /// </summary>
    static string State(UpgradeButton b) =>
        !b.image.gameObject.activeSelf || b.image.color.a == 0 ? "available"
        : b.image.sprite == b.checkSprite && b.image.color == new Rgba(0, 1, 0, 1) ? "bought"
        : b.image.sprite == b.lockSprite && b.image.color == Rgba.white ? "locked" : "?";

    [Fact]
    public void Every_upgrade_has_a_named_button_and_the_cash_tab_shows_first()
    {
        var ui = world.Start().upgradesUI;
        Assert.Equal(22, ui.Buttons.Count);
        var cash1 = ButtonOf(UpgradeType.BonusCash1);
        Assert.Equal("Bonus Cash 1", cash1.gameObject.name);
        Assert.Equal("Bonus Cash 1", cash1.upgradeName.text);
        // The catalogue prices an upgrade at 10 × its number, so the first one costs 10.
        Assert.Equal("10", cash1.cost.text);
        Assert.Same(ui.cashUpgrades, ui.lastTransform);
        Assert.True(ui.cashUpgrades.gameObject.activeSelf);
        Assert.False(ui.playerUpgrades.gameObject.activeSelf);
        Assert.False(ui.IsActive);

        // The tabs exclude each other: opening one must also hide the one shown before.
        ui.towerButton.onClick.Invoke();
        Assert.True(ui.towerUpgrades.gameObject.activeSelf);
        Assert.False(ui.cashUpgrades.gameObject.activeSelf);
    }

    [Fact]
    public void Buying_spends_gems_saves_at_once_and_redraws_every_button()
    {
        world.Start();
        world.Data.Points = 10; // exactly the price of BonusCash1
        // The lock stands for the missing prerequisite, BonusCash1, and not for the price.
        Assert.Equal("locked", State(ButtonOf(UpgradeType.BonusCash2)));
        Assert.Equal("available", State(ButtonOf(UpgradeType.BonusCash1)));

        ButtonOf(UpgradeType.BonusCash1).GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(0, world.Data.Points);
        Assert.Equal("bought", State(ButtonOf(UpgradeType.BonusCash1)));
        // Available with 0 gems left: buying the prerequisite lifts the lock, whatever the
        // balance.
        Assert.Equal("available", State(ButtonOf(UpgradeType.BonusCash2)));
        // Read back from disk, not from memory, with no save requested by the test, so the
        // purchase itself must have written the file.
        var stored = ProfileFile.Read(world.Profile.SavePath);
        Assert.Equal(new[] { UpgradeType.BonusCash1 }, stored.Upgrades.unlockedUpgrades);
        Assert.Equal(0, stored.Points);
        Assert.Equal(1, SaveSystem.Instance!.StartingItems.Cash); // value 1, rebuilt after the purchase
    }

    [Fact]
    public void A_price_out_of_reach_shows_red_until_the_gems_cover_it_or_it_is_bought()
    {
        world.Start();
        var cash1 = ButtonOf(UpgradeType.BonusCash1);
        var cash2 = ButtonOf(UpgradeType.BonusCash2);
        var chest = world.Card("Full");
        // The unmarked colour, kept as the reference for the later checks. It has to be read
        // before a price is marked as out of reach.
        var gold = cash1.cost.color;
        world.Data.Points = 15; // covers BonusCash1 (10), not BonusCash2 (20) nor the chest (100)
        world.Menu.UpgradesButtonOnClick();
        world.Menu.upgradesUI.playerButton.onClick.Invoke(); // the small catalogue puts both on this tab
        Assert.Equal(gold, cash1.cost.color);
        Assert.Equal(GemPriceMark.ShortColor, cash2.cost.color); // at once, as the tab shows
        cash1.GetComponent<Button>()!.onClick.Invoke(); // 5 gems left: what is bought is not out of reach
        // Lets the price marks run once after the purchase. BonusCash1 costs 10 and only 5 gems
        // remain, so it would turn red here if bought upgrades were not exempt.
        MenuWorld.Frames(1);
        Assert.Equal(gold, cash1.cost.color);

        // No frame is stepped after opening the shop, so the chest at 100 gems must be marked as
        // the window shows, with 5 gems in hand.
        world.Menu.ShopButtonOnClick();
        Assert.Equal(GemPriceMark.ShortColor, chest.price.color);
        Assert.Equal(GemPriceMark.ShortButtonAlpha, chest.buyButton.GetComponent<CanvasGroup>()!.alpha);
        // Written straight to the data, so the open card catches up only when the next frame runs.
        world.Data.Points = 500;
        MenuWorld.Frames(1);
        Assert.Equal(gold, chest.price.color);
        Assert.Equal(1f, chest.buyButton.GetComponent<CanvasGroup>()!.alpha);
        world.Menu.UpgradesButtonOnClick();
        // Again without a frame: 500 gems cover the price of 20, and reopening the window must
        // clear the red left from the earlier visit.
        Assert.Equal(gold, cash2.cost.color);
    }

    [Theory]
    [InlineData(UpgradeType.BonusCash2, 1000)] // prerequisite missing
    [InlineData(UpgradeType.BonusCash1, 9)]    // one gem short
    public void A_refused_purchase_changes_and_saves_nothing(UpgradeType type, int points)
    {
        world.Start();
        world.Data.Points = points;
        // Loading the menu may already have logged saves, so the count is compared with this
        // baseline and not with zero.
        int saves = world.Profile.Count("Saved data to file!");

        ButtonOf(type).GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(points, world.Data.Points);
        Assert.Empty(world.Data.Upgrades.unlockedUpgrades);
        Assert.Equal(saves, world.Profile.Count("Saved data to file!"));
        // One gem short still reads "available", because the overlay reflects prerequisites and
        // ownership, not the price.
        Assert.Equal(type == UpgradeType.BonusCash2 ? "locked" : "available", State(ButtonOf(type)));
    }
}

/// <summary>
/// Chest purchases from the card to the loot window, the inventory and the profile. The two cards
/// come from the small catalogue: "Full" always yields three entries of two caps for 100 gems, and
/// "Empty" never yields anything for 50, so the random rolls have one possible outcome.
/// </summary>
public class ShopTests : IDisposable
{
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sums over the slots, since one id may be spread over several. An empty slot has a null item,
    /// whose ID never equals the wanted one, so it adds nothing.
    /// </summary>
    static int Units(InventoryUI ui, int id) => ui.Inventory.SlotList.Where(s => s.ItemWrapper.Item?.ID == id).Sum(s => s.Amount);

    [Fact]
    public void Cards_show_their_offer_and_the_free_button_only_where_allowed()
    {
        world.Start();
        var full = world.Card("Full");
        Assert.Equal("100", full.price.text);
        Assert.Equal("Full", full.header.text);
        Assert.False(full._freeButton.gameObject.activeSelf);
        var empty = world.Card("Empty");
        Assert.True(empty._freeButton.gameObject.activeSelf);
        Assert.Equal("Free(AD)", empty._freeButtonText.text);
        Assert.False(world.Menu.menuShop._lootWindow.gameObject.activeSelf);
    }

    [Fact]
    public void A_bought_chest_rolls_its_items_into_the_inventory_and_the_profile()
    {
        world.Start();
        world.Data.Points = 100;

        world.Card("Full").buyButton.onClick.Invoke();

        Assert.Equal(0, world.Data.Points);
        var loot = world.Menu.menuShop._lootWindow;
        Assert.True(loot.gameObject.activeSelf);
        Assert.Equal("New Item!", loot._titleTextMesh.text);
        // One row per roll and not per distinct item: three rolls of the same cap give three rows.
        Assert.Equal(3, loot._itemParent.transform.childCount);
        Assert.Equal("<color=#A6A6A6>Cap</color>", loot._itemParent.transform.GetChild(0).gameObject.GetComponent<LootItem>()!._text.text);
        Assert.Equal(6, Units(world.Inventory, 1)); // three entries of two each
        var saved = world.Data.InventoryData.ItemsData!;
        // Single also demands that the three rolls were merged into one saved entry: 3 × 2 = 6.
        Assert.Equal((1, 6), (saved.Single().ID, saved.Single().Amount));

        loot._closeButton.onClick.Invoke();
        // Closing is checked after a frame, by which time the loot rows must be gone too, so that
        // a later chest starts with an empty list.
        MenuWorld.Frames(1);
        Assert.False(loot.gameObject.activeSelf);
        Assert.Equal(0, loot._itemParent.transform.childCount);
    }

    [Fact]
    public void Too_few_gems_buy_nothing_and_an_empty_chest_is_still_paid_for()
    {
        world.Start();
        // One gem below the price of 100, the tightest case that must be refused.
        world.Data.Points = 99;
        world.Card("Full").buyButton.onClick.Invoke();
        Assert.Equal(99, world.Data.Points);
        Assert.False(world.Menu.menuShop._lootWindow.gameObject.activeSelf);

        world.Card("Empty").buyButton.onClick.Invoke();
        // 99 − 50 = 49: the price is taken even though the roll gives nothing.
        Assert.Equal(49, world.Data.Points);
        Assert.Equal("Empty!", world.Menu.menuShop._lootWindow._titleTextMesh.text);
        Assert.Equal(0, world.Menu.menuShop._lootWindow._itemParent.transform.childCount);
        Assert.All(world.Inventory.Inventory.SlotList, s => Assert.True(s.IsEmpty));
    }

    [Fact]
    public void The_free_button_grants_the_offer_after_the_ad_without_charging()
    {
        world.Start();
        // Fewer gems than the price of 50, so the offer can only come through the advertisement.
        world.Data.Points = 5;
        world.Card("Empty")._freeButton.onClick.Invoke();
        // The click alone grants nothing; the reward waits until the advertisement has finished.
        Assert.False(world.Menu.menuShop._lootWindow.gameObject.activeSelf);

        MenuWorld.WatchAd();

        Assert.Equal(5, world.Data.Points);
        Assert.True(world.Menu.menuShop._lootWindow.gameObject.activeSelf);
    }
}

public class EquipmentTests : IDisposable
{
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    InventoryUI Ui => world.Inventory;
    SelectItemWindow Window => Ui._itemWindow;

    /// <summary>
    /// Finds the first slot that holds the id and throws if there is none, so it works only while
    /// the item is still in the inventory.
    /// </summary>
    SlotUI SlotOf(int id) => Ui.Slots.First(s => s.Slot!.ItemWrapper.Item?.ID == id);

    static int Units(InventoryUI ui, int id) => ui.Inventory.SlotList.Where(s => s.ItemWrapper.Item?.ID == id).Sum(s => s.Amount);

    /// <summary>
    /// Wears an item through the same steps as a player: tap the slot, then press equip in the
    /// window that opens. The asserts in between make sure that a failure shows up here and not
    /// later as a wrong count.
    /// </summary>
    void Equip(int id)
    {
        SlotOf(id).Tap();
        Assert.True(Window.gameObject.activeSelf);
        Window._equipButton.onClick.Invoke();
        Assert.False(Window.gameObject.activeSelf);
    }

    [Fact]
    public void Equipping_one_of_a_stack_wears_it_saves_both_lists_and_sums_the_bonuses()
    {
        world.Start();
        Ui.Inventory.AddItem(MenuWorld.Item(1, 3));
        Assert.Equal("", Ui._statsText.text);

        Equip(1);

        Assert.Equal(2, Units(Ui, 1));
        Assert.Equal(1, Ui._head.EquipableItem!.ID);
        Assert.Equal("Damage +2\nAttack Speed +10%\nHealth +5", Ui._statsText.text);
        var saved = world.Data.InventoryData;
        // Inventory and worn items are saved as separate lists: of 3 caps, 2 stay in the first and
        // 1 moves to the second, so no unit is lost or doubled.
        Assert.Equal((1, 2), (saved.ItemsData!.Single().ID, saved.ItemsData!.Single().Amount));
        Assert.Equal((1, 1), (saved.EquipedItemsData!.Single().ID, saved.EquipedItemsData!.Single().Amount));
        Assert.Equal(2, saved.GetEquipmentStatistics().BonusDamage);
    }

    [Fact]
    public void A_new_head_item_returns_the_worn_one_and_taking_off_empties_the_slot()
    {
        world.Start();
        Ui.Inventory.AddItem(MenuWorld.Item(1, 2));
        Ui.Inventory.AddItem(MenuWorld.Item(4));
        // Leaves one cap in the inventory and one on the head, which the counts below build on.
        Equip(1);

        SlotOf(4).Tap();
        Assert.True(Window._currentItemObject.activeSelf); // compares with the worn cap
        Assert.False(Window._noneTextObject.activeSelf);
        Assert.StartsWith("<b>Cap (<color=#A6A6A6>Common</color>)</b><color=#13FF0B><size=30>\nDamage +2", Window._currentStatisticsTextMesh.text);
        Assert.Equal("Sell <color=#FFFF00>30</color>", Window._sellButtonText.text); // and the gem icon, for it pays gems
        Assert.True(Window._sellGemIcon!.gameObject.activeInHierarchy);
        Window._equipButton.onClick.Invoke();

        Assert.Equal(4, Ui._head.EquipableItem!.ID);
        // The one left over plus the one returned make 2.
        Assert.Equal(2, Units(Ui, 1)); // stacked back onto its own id
        Assert.Equal(0, Units(Ui, 4));

        // Tapping the worn slot takes the item off directly, without going through the item
        // window.
        Ui._head.SlotUI.Tap(); // take off
        Assert.Null(Ui._head.EquipableItem);
        Assert.Equal(1, Units(Ui, 4));
        Assert.Equal(Rgba.black, Ui._head.SlotUI._itemImage.color);
        Assert.Equal("", Ui._statsText.text);
        Assert.Empty(world.Data.InventoryData.EquipedItemsData!);

        // With the head bare there is nothing to compare the cap with, so the window shows its
        // "none" text instead of the current item.
        SlotOf(1).Tap();
        Assert.False(Window._currentItemObject.activeSelf);
        Assert.True(Window._noneTextObject.activeSelf);
    }

    [Fact]
    public void Selling_the_last_unit_empties_its_slot_and_pays_its_value()
    {
        world.Start();
        world.Data.Points = 1;
        Ui.Inventory.AddItem(MenuWorld.Item(1));
        // The slot must be kept before the sale, as SlotOf could no longer find it by id once it
        // is empty.
        var slot = SlotOf(1);

        slot.Tap();
        Window._sellButton.onClick.Invoke();

        // 1 gem held plus the cap's catalogue value of 7.
        Assert.Equal(8, world.Data.Points);
        Assert.True(slot.Slot!.IsEmpty);
        Assert.Equal("", slot._itemAmount.text);
        Assert.Equal(0f, slot._itemImage.color.a);
        Assert.False(Window.gameObject.activeSelf);
    }

    [Fact]
    public void Something_not_wearable_can_be_sold_but_not_equipped_and_an_empty_slot_opens_nothing()
    {
        world.Start();
        Ui.Inventory.AddItem(MenuWorld.Item(3, 2));
        // The scrap went into one of the earlier slots, so this one is empty.
        Ui.Slots[5].Tap();
        Assert.False(Window.gameObject.activeSelf);

        SlotOf(3).Tap();
        Assert.Equal("", Window._statisticsTextMesh.text);
        Assert.False(Window._equipButton.interactable);
        // Pressed from code although the button is disabled; both units must stay in the inventory
        // and the head slot must stay empty.
        Window._equipButton.onClick.Invoke();
        Assert.Equal(2, Units(Ui, 3));
        Assert.Null(Ui._head.EquipableItem);
    }

    [Fact]
    public void A_restart_keeps_the_worn_item_and_the_unit_in_the_inventory_and_skips_unknown_ids()
    {
        var data = new PlayerData();
        data.InventoryData.ItemsData = new() { new ItemSaveData(1, 1), new ItemSaveData(99, 4), new ItemSaveData(2, 1) };
        data.InventoryData.EquipedItemsData = new() { new ItemSaveData(1, 1), new ItemSaveData(3, 1) };
        // Has to come before Start, which loads the profile from this file.
        world.Store(data);

        world.Start();

        Assert.Equal(1, Ui._head.EquipableItem!.ID);
        // The cap is in both saved lists, and these are two units: wearing one must not use up the
        // one in the inventory.
        Assert.Equal(1, Units(Ui, 1));
        Assert.Equal(1, Units(Ui, 2));
        Assert.Equal(0, Units(Ui, 99));
        Assert.Null(Ui._body.EquipableItem); // the scrap is not wearable
        Assert.Equal(20, Ui.Slots.Count);
    }

    [Fact]
    public void The_grid_grows_with_the_inventory()
    {
        world.Start();
        // Puts one cap in each of the 20 slots; the index wraps, so the last pass sets slot 0 once
        // more.
        for (int i = 0; i < 21; i++) Ui.Inventory.SlotList[i % 20].SetItem(MenuWorld.Item(1));
        // A vest has another id than the caps, so it cannot join one of their stacks and needs a
        // slot of its own.
        Ui.Inventory.AddItem(MenuWorld.Item(2)); // all 20 slots full: a 21st is appended
        Assert.Equal(21, Ui.Slots.Count);
        Assert.Equal("1", Ui.Slots[20]._itemAmount.text);
    }
}

public class FlexibleGridLayoutTests
{
    /// <summary>
    /// The grids are built without a scene, so the engine is reset to keep objects of earlier tests
    /// out of the layout.
    /// </summary>
    public FlexibleGridLayoutTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    /// <summary>
    /// Builds a 600 × 400 container with uneven padding and spacing, so that swapped sides or axes
    /// would show in the results. The fields are set before the refresh, since that is what runs
    /// the layout and replaces rows, columns and, for fitted types, the cell size.
    /// </summary>
    static FlexibleGridLayout Grid(FlexibleGridLayout.FitType fit, int children, int rows = 0, int columns = 0)
    {
        var canvas = Deadwall.Platform.Ui.Canvas("Grid");
        var rt = Deadwall.Platform.Ui.Rect("Container", canvas);
        rt.Place(Vector2.Zero, new Vector2(600, 400));
        var grid = rt.gameObject.AddComponent<FlexibleGridLayout>();
        grid.fitType = fit;
        grid.rows = rows;
        grid.columns = columns;
        grid.cellSize = new Vector2(50, 40);
        grid.spacing = new Vector2(10, 20);
        grid.padding = new RectOffset { left = 6, right = 4, top = 8, bottom = 2 };
        for (int i = 0; i < children; i++) Deadwall.Platform.Ui.Rect("Cell" + i, rt);
        UiSystem.Refresh();
        return grid;
    }

    /// <summary>
    /// Five children have a square root of about 2.24, rounded up to 3. Uniform uses 3 for both
    /// counts; Width keeps 3 columns and needs ceil(5 / 3) = 2 rows; Height is the mirror of that.
    /// A fixed count is kept and the other follows: ceil(5 / 2) = 3 and ceil(7 / 3) = 3. No
    /// children must give 0 by 0 without a failure.
    /// </summary>
    [Theory]
    [InlineData(FlexibleGridLayout.FitType.Uniform, 5, 0, 0, 3, 3)]
    [InlineData(FlexibleGridLayout.FitType.Width, 5, 0, 0, 2, 3)]
    [InlineData(FlexibleGridLayout.FitType.Height, 5, 0, 0, 3, 2)]
    [InlineData(FlexibleGridLayout.FitType.FixedRows, 5, 2, 0, 2, 3)]
    [InlineData(FlexibleGridLayout.FitType.FixedColumns, 7, 0, 3, 3, 3)]
    [InlineData(FlexibleGridLayout.FitType.Uniform, 0, 0, 0, 0, 0)]
    public void Rows_and_columns_follow_the_fit(FlexibleGridLayout.FitType fit, int children, int rows, int columns, int wantRows, int wantColumns)
    {
        var grid = Grid(fit, children, rows, columns);
        Assert.Equal((wantRows, wantColumns), (grid.rows, grid.columns));
    }

    [Fact]
    public void Fitted_cells_and_the_placement_follow_the_formula()
    {
        // Worked out, a cell is 200 − 6.667 − 2 − 1.333 = 190 wide and 133.333 − 13.333 − 2.667 −
        // 0.667 = 116.667 high.
        var grid = Grid(FlexibleGridLayout.FitType.Uniform, 5);
        // 600 / 3 − 2·10 / 3 − 6 / 3 − 4 / 3 and 400 / 3 − 2·20 / 3 − 8 / 3 − 2 / 3
        Assert.Equal(600f / 3 - 20f / 3 - 2f - 4f / 3, grid.cellSize.X, 3);
        Assert.Equal(400f / 3 - 40f / 3 - 8f / 3 - 2f / 3, grid.cellSize.Y, 3);
        // Index 4 in 3 columns gives row 4 / 3 = 1 and column 4 % 3 = 1, so the cell starts at 190
        // + 10 + 6 = 206 across and 116.667 + 20 + 8 = 144.667 along the other axis.
        var fifth = grid.transform.GetChild(4).gameObject.GetComponent<RectTransform>()!; // row 1, column 1
        Assert.Equal((grid.cellSize.X + 10) + 6, fifth.rect.x + fifth.anchoredPosition.X, 3);
        Assert.Equal((grid.cellSize.Y + 20) + 8, fifth.rect.y + fifth.anchoredPosition.Y, 3);

        var fixedCells = Grid(FlexibleGridLayout.FitType.FixedColumns, 4, columns: 2);
        Assert.Equal(new Vector2(50, 40), fixedCells.cellSize); // no fit flags: the authored size stays
    }
}
