using System.Collections;
using Deadwall.Platform;

namespace Deadwall.Autoplay;

// The main menu: daily reward, one upgrade, a chest and its item, then a level.
public sealed partial class Autoplayer
{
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
        yield return BuyUpgrade(menu);
        yield return OpenChest(menu);
        yield return EquipItem(menu);
        yield return ChooseLevel(menu);
    }

    static PlayerData? Profile => SaveSystem.Instance?.Data;

    IEnumerator DailyReward(MenuManager menu)
    {
        if (!menu._dailyRewardWindow.activeInHierarchy) yield break;
        // Doubling costs a sponsor break; take it every other time.
        bool doubled = rng.Next(2) == 0;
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
        for (int i = 0; i < 120 && !RewardedAds.IsShowing; i++) yield return null;
        for (int i = 0; i < 1200 && RewardedAds.IsShowing; i++) yield return null;
        // The reward reaches its listener at the start of a later frame.
        for (int i = 0; i < 10; i++) yield return null;
    }

    IEnumerator BuyUpgrade(MenuManager menu)
    {
        var ui = menu.upgradesUI;
        var data = Profile;
        if (data == null) yield break;
        // The affordable upgrades; one of them at random.
        UpgradeButton? choice = null;
        int seen = 0;
        foreach (var b in ui.Buttons)
        {
            var record = PlayerUpgrades.GetUpgrade(b.UpgradeType);
            if (record == null || b.IsUpgradeUnlocked() || !b.IsUnlockable() || record.cost > data.Points) continue;
            if (rng.Next(++seen) == 0) choice = b;
        }
        if (choice == null) yield break;

        yield return Hands.Click(menu.upgradesButton);
        // Its tab first, then the card.
        var tab = TabOf(ui, choice);
        if (tab != null) yield return Hands.Click(tab);
        yield return Hands.Click(choice.GetComponent<Button>());
        if (choice.IsUpgradeUnlocked())
        {
            Stats.UpgradesBought++;
            Progress();
            Say($"bought the upgrade {choice.UpgradeType}");
        }
        yield return Hands.Click(menu.backButton);
    }

    static Button? TabOf(UpgradesUI ui, UpgradeButton b)
    {
        var parent = b.transform.parent;
        if (parent == ui.playerUpgrades.transform) return ui.playerButton;
        if (parent == ui.cashUpgrades.transform) return ui.cashButton;
        if (parent == ui.wallUpgrades.transform) return ui.wallButton;
        if (parent == ui.towerUpgrades.transform) return ui.towerButton;
        return null;
    }

    IEnumerator OpenChest(MenuManager menu)
    {
        var shop = menu.menuShop;
        var data = Profile;
        if (data == null) yield break;
        // The dearest chest that the gems pay for; else one that a sponsor break pays for.
        ShopItemUI? paid = null, free = null;
        foreach (var card in shop.Cards)
        {
            if (card.ShopItem is not BaseChest) continue;
            if (card.ShopItem.Price <= data.Points && (paid == null || card.ShopItem.Price > paid.ShopItem.Price)) paid = card;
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
            Progress();
            Say($"opened {chosen.ShopItem.Name}: {ItemCount(menu) - itemsBefore} item(s)");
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
        foreach (var slot in inv.Inventory.SlotList)
            if (!slot.IsEmpty) n += slot.Amount;
        return n;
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
            bool free = inv.GetCurrentSlotOfType(item.Type).Slot?.IsEmpty ?? true;
            if (pick == null || free) pick = slotUI;
            if (free) break;
        }
        if (pick == null) yield break;

        yield return Hands.Click(menu._inventoryButton);
        yield return Hands.Click(pick.GetComponent<Button>());
        var window = inv._itemWindow;
        if (window.gameObject.activeSelf)
        {
            var item = pick.Slot?.ItemWrapper.Item as EquipableItem;
            yield return Hands.Click(window._equipButton);
            if (item != null && inv.GetCurrentSlotOfType(item.Type).Slot?.ItemWrapper.Item == item)
            {
                Stats.ItemsEquipped++;
                Progress();
                Say($"equipped {item.Name}");
            }
            if (window.gameObject.activeSelf) yield return Hands.Click(window._cancelButton);
        }
        yield return Hands.Click(menu.backButton);
    }

    IEnumerator ChooseLevel(MenuManager menu)
    {
        string level = NextLevel;
        levelChoices++;
        Say($"plays {level}");
        yield return Hands.Click(menu.startButton);
        yield return Hands.Click(level == GameScenes.Level01 ? menu.storageLevelButton : menu.houseLevelButton);
        if (menu.LoadingLevel == null) menu.LoadLevel(level); // the button was out of reach
    }

    void WatchdogMenu()
    {
        script.Stop();
        var menu = MenuManager.Instance;
        if (menu == null) return;
        if (menu.LoadingLevel != null) return; // the load is under way
        string level = NextLevel;
        levelChoices++;
        menu.LoadLevel(level);
    }
}
