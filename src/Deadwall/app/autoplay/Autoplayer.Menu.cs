using System.Collections;
using Deadwall.Platform;

namespace Deadwall.Autoplay;

// The main menu: daily reward, free gems, the gems spread over the upgrade tree and the chests,
// a spare item sold, an item worn, then a level.
public sealed partial class Autoplayer
{
    /// <summary>
    /// Its parity picks the level, so raising it by one on each choice makes the two levels
    /// alternate, starting with Level01.
    /// </summary>
    int levelChoices;

    string NextLevel => levelChoices % 2 == 0 ? GameScenes.Level01 : GameScenes.Level02;

    IEnumerator MenuScript()
    {
        // The start-up runs on the menu's first frame; the cover fades for a second after it.
        for (int i = 0; i < 600; i++)
        {
            var m = MenuManager.Instance;
            if (m != null && SaveSystem.Instance is { initalized: true } && !m.panel.gameObject.activeSelf) break;
            yield return null;
        }
        var menu = MenuManager.Instance;
        if (menu == null) yield break;

        yield return DailyReward(menu);
        yield return FreeGems(menu);
        // The tree comes first: a chest is paid only from what the next node leaves over (every
        // third visit from half of it), else it is the one a sponsor break pays for. A long run so
        // climbs the whole tree while opening a chest every visit, and then spends on chests alone.
        yield return BuyUpgrades(menu);
        yield return OpenChest(menu, keep: GemsToKeep(menu));
        yield return SellSpare(menu);
        yield return EquipItem(menu);
        yield return ChooseLevel(menu);
    }

    static PlayerData? Profile => SaveSystem.Instance?.Data;

    IEnumerator DailyReward(MenuManager menu)
    {
        if (!menu._dailyRewardWindow.activeInHierarchy) yield break;
        // Doubling costs a sponsor break; take it every other time.
        bool doubled = rng.Next(2) == 0;
        // The reward counts when the points have risen above this value; without a profile both
        // sides read as 0 and nothing is counted.
        int before = Profile?.Points ?? 0;
        Say(doubled ? $"daily reward {menu.DailyAmount} doubled" : $"daily reward {menu.DailyAmount}");
        yield return Hands.Click(doubled ? menu._dailyDoubleButton : menu._dailyNormalButton);
        if (doubled) yield return WaitForSponsorBreak();
        if ((Profile?.Points ?? 0) > before)
        {
            Stats.DailyRewards++;
            Progress();
        }
    }

    /// <summary>Waits for a sponsor break to begin (it loads for a moment) and to end.</summary>
    IEnumerator WaitForSponsorBreak()
    {
        // Both waits are bounded. If no break ever begins, the method returns after 120 + 10
        // frames, so callers have to check for themselves whether a reward came.
        for (int i = 0; i < 120 && !RewardedAds.IsShowing; i++) yield return null;
        for (int i = 0; i < 1200 && RewardedAds.IsShowing; i++) yield return null;
        // The reward reaches its listener at the start of a later frame.
        for (int i = 0; i < 10; i++) yield return null;
    }

    IEnumerator FreeGems(MenuManager menu)
    {
        int before = Profile?.Points ?? 0;
        yield return Hands.Click(menu._freeGemsButton);
        yield return WaitForSponsorBreak();
        int won = (Profile?.Points ?? 0) - before;
        if (won <= 0) yield break;
        Stats.FreeGems += won;
        Progress();
        Say($"free gems: {won}");
    }

    /// <summary>The next node of the tree to save for: the cheapest one that can be bought now, ties at random.</summary>
    UpgradeButton? NextUpgrade(MenuManager menu)
    {
        UpgradeButton? choice = null;
        int cheapest = int.MaxValue, ties = 0;
        foreach (var b in menu.upgradesUI.Buttons)
        {
            var record = PlayerUpgrades.GetUpgrade(b.UpgradeType);
            if (record == null || b.IsUpgradeUnlocked() || !b.IsUnlockable()) continue;
            if (record.cost < cheapest) (choice, cheapest, ties) = (b, record.cost, 1);
            else if (record.cost == cheapest && rng.Next(++ties) == 0) choice = b;
        }
        return choice;
    }

    int chestTurn;

    /// <summary>
    /// What a chest may not touch: the price of the next node of the tree (half of it every third
    /// visit). Once the tree is complete the chests take turns, each saved for until the gems pay
    /// for it, so the dearest is opened too and not only the cheapest.
    /// </summary>
    int GemsToKeep(MenuManager menu)
    {
        if (NextUpgrade(menu) is { } next)
        {
            int cost = PlayerUpgrades.GetUpgrade(next.UpgradeType)!.cost;
            return Stats.MenuVisits % 3 == 0 ? cost / 2 : cost;
        }
        var prices = new List<int>();
        foreach (var card in menu.menuShop.Cards)
            if (card.ShopItem is BaseChest) prices.Add(card.ShopItem.Price);
        if (prices.Count == 0) return 0;
        prices.Sort();
        int target = prices[chestTurn % prices.Count];
        int points = Profile?.Points ?? 0;
        if (points < target) return points;      // short of it: a free chest until then
        chestTurn++;
        return points - target;
    }

    /// <summary>Buys the next node of the tree while the gems pay for it.</summary>
    IEnumerator BuyUpgrades(MenuManager menu)
    {
        var ui = menu.upgradesUI;
        bool open = false;
        for (int bought = 0; bought < 8; bought++)
        {
            var data = Profile;
            var choice = NextUpgrade(menu);
            if (data == null || choice == null) break;
            int cost = PlayerUpgrades.GetUpgrade(choice.UpgradeType)!.cost;
            if (cost > data.Points) break;
            if (!open)
            {
                yield return Hands.Click(menu.upgradesButton);
                open = true;
            }
            // Its tab first, then the card.
            var tab = TabOf(ui, choice);
            if (tab != null) yield return Hands.Click(tab);
            yield return Hands.Click(choice.GetComponent<Button>());
            if (!choice.IsUpgradeUnlocked()) break;
            Stats.UpgradesBought++;
            Stats.GemsOnUpgrades += cost;
            Progress();
            Say($"bought the upgrade {choice.UpgradeType} for {cost} gems");
        }
        if (open) yield return Hands.Click(menu.backButton);
    }

    static Button? TabOf(UpgradesUI ui, UpgradeButton b)
    {
        // A button belongs to the tab whose panel is its direct parent; any other parent gives
        // null.
        var parent = b.transform.parent;
        if (parent == ui.playerUpgrades.transform) return ui.playerButton;
        if (parent == ui.cashUpgrades.transform) return ui.cashButton;
        if (parent == ui.wallUpgrades.transform) return ui.wallButton;
        if (parent == ui.towerUpgrades.transform) return ui.towerButton;
        return null;
    }

    /// <summary>The dearest chest the gems pay for while <paramref name="keep"/> of them stay; else one that a sponsor break pays for.</summary>
    IEnumerator OpenChest(MenuManager menu, int keep)
    {
        var shop = menu.menuShop;
        var data = Profile;
        if (data == null) yield break;
        ShopItemUI? paid = null, free = null;
        foreach (var card in shop.Cards)
        {
            if (card.ShopItem is not BaseChest) continue;
            if (card.ShopItem.Price <= data.Points - keep && (paid == null || card.ShopItem.Price > paid.ShopItem.Price)) paid = card;
            if (card.ShopItem.IsAbleToGetWithAd && free == null) free = card;
        }
        var chosen = paid ?? free;
        if (chosen == null) yield break;

        yield return Hands.Click(menu.shopButton);
        int itemsBefore = ItemCount(menu);
        bool lootShown = false;
        if (paid != null) yield return Hands.Click(paid.buyButton);
        else
        {
            yield return Hands.Click(chosen._freeButton);
            yield return WaitForSponsorBreak();
        }
        lootShown = shop._lootWindow.gameObject.activeSelf;
        if (lootShown)
        {
            Stats.ChestsOpened++;
            if (paid != null) Stats.GemsOnChests += paid.ShopItem.Price;
            Progress();
            Say($"opened {chosen.ShopItem.Name}{(paid != null ? $" for {paid.ShopItem.Price} gems" : " after a sponsor break")}: {ItemCount(menu) - itemsBefore} item(s)");
            // Watches the chest open; OK shows once every item is out.
            for (int i = 0; i < 300 && !shop._lootWindow.IsRevealed; i++) yield return null;
            yield return Hands.Click(shop._lootWindow._closeButton);
        }
        yield return Hands.Click(menu.backButton);
    }

    static int ItemCount(MenuManager menu)
    {
        var inv = menu._inventoryObject.GetComponent<InventoryUI>();
        if (inv?.Inventory == null) return 0;
        int n = 0;
        // Adds up the stacks rather than the slots, so slots of 3 and 1 count as 4.
        foreach (var slot in inv.Inventory.SlotList)
            if (!slot.IsEmpty) n += slot.Amount;
        return n;
    }

    /// <summary>One unit of a stack of two or more goes back for gems: the sale path gets played too.</summary>
    IEnumerator SellSpare(MenuManager menu)
    {
        var inv = menu._inventoryObject.GetComponent<InventoryUI>();
        if (inv == null) yield break;
        SlotUI? pick = null;
        foreach (var slotUI in inv.Slots)
            if (slotUI.Slot is { IsEmpty: false } slot && slot.Amount >= 2 && (pick == null || slot.Amount > pick.Slot!.Amount)) pick = slotUI;
        if (pick == null) yield break;

        var item = pick.Slot!.ItemWrapper.Item!;
        int before = Profile?.Points ?? 0;
        yield return Hands.Click(menu._inventoryButton);
        yield return Hands.Click(pick.GetComponent<Button>());
        var window = inv._itemWindow;
        if (window.gameObject.activeSelf) yield return Hands.Click(window._sellButton);
        if ((Profile?.Points ?? 0) > before)
        {
            Stats.ItemsSold++;
            Progress();
            Say($"sold one {item.Name} for {item.Value} gems");
        }
        if (window.gameObject.activeSelf) yield return Hands.Click(window._cancelButton);
        yield return Hands.Click(menu.backButton);
    }

    IEnumerator EquipItem(MenuManager menu)
    {
        var inv = menu._inventoryObject.GetComponent<InventoryUI>();
        if (inv == null) yield break;
        // A wearable item for a body slot that is still empty, else any wearable one.
        SlotUI? pick = null;
        foreach (var slotUI in inv.Slots)
        {
            if (slotUI.Slot?.ItemWrapper.Item is not EquipableItem item) continue;
            // A body slot that cannot be found counts as free.
            bool free = inv.GetCurrentSlotOfType(item.Type).Slot?.IsEmpty ?? true;
            // The first wearable item is held as a fallback. One for a free body slot replaces it
            // and ends the search.
            if (pick == null || free) pick = slotUI;
            if (free) break;
        }
        if (pick == null) yield break;

        yield return Hands.Click(menu._inventoryButton);
        yield return Hands.Click(pick.GetComponent<Button>());
        var window = inv._itemWindow;
        if (window.gameObject.activeSelf)
        {
            // Remembered before the click, since equipping may change what the picked slot holds.
            var item = pick.Slot?.ItemWrapper.Item as EquipableItem;
            yield return Hands.Click(window._equipButton);
            if (item != null && inv.GetCurrentSlotOfType(item.Type).Slot?.ItemWrapper.Item == item)
            {
                Stats.ItemsEquipped++;
                Progress();
                Say($"equipped {item.Name}");
            }
            // If the window is still open it is cancelled before going back to the menu.
            if (window.gameObject.activeSelf) yield return Hands.Click(window._cancelButton);
        }
        yield return Hands.Click(menu.backButton);
    }

    IEnumerator ChooseLevel(MenuManager menu)
    {
        // Read before the counter moves, because NextLevel depends on it.
        string level = NextLevel;
        levelChoices++;
        Say($"plays {level}");
        yield return Hands.Click(menu.startButton);
        yield return Hands.Click(level == GameScenes.Level01 ? menu.storageLevelButton : menu.houseLevelButton);
        if (menu.LoadingLevel == null) menu.LoadLevel(level); // the button was out of reach
    }

    void WatchdogMenu()
    {
        // Stopped first, so a half-finished script cannot go on clicking while the level loads.
        script.Stop();
        var menu = MenuManager.Instance;
        if (menu == null) return;
        // Returning here avoids a second load and leaves the alternation of levels as it was.
        if (menu.LoadingLevel != null) return; // the load is under way
        string level = NextLevel;
        levelChoices++;
        menu.LoadLevel(level);
    }
}
