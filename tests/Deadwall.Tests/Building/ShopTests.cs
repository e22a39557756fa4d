/*
 * Tests the level shop against a small catalogue with known prices: what is offered, what a
 * purchase takes and gives, how upgrades run out, and how the shop works with game time and build
 * mode. The constructor loads the catalogue and the wallet; a test then calls OpenShopBuilt, which
 * builds the panel and waits until the offers exist but leaves the shop closed. Offers are looked
 * up by type, and most tests call their buy methods directly after setting the wallet's cash. The
 * catalogue source and the engine are static, so Dispose clears both.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Data;

namespace Deadwall.Tests.Building;

public class ShopTests : IDisposable
{
    readonly BuildingWorld w = new();
    readonly Wallet wallet;
    public void Dispose()
    {
        AssetsManager.Source = null;
        w.Dispose();
    }

    public ShopTests()
    {
        // The tests count on these prices: SMG 300 with ammunition at 40 and upgrades at 100 and
        // 250, wall 60, shoes 100, 200 and 300. Secret is in the catalogue to be left out of the
        // shop, since it is marked as not buyable.
        var f = Fixture.Minimal()
            .Set("Gameplay/Weapons/SMG.json", """
                { "$type": "WeaponStatistics", "creatureName": "SMG", "cost": 300, "ammunitionCost": 40,
                  "upgrades": [ { "damage": 1, "cost": 100 }, { "damage": 2, "cost": 250 } ] }
                """)
            .Set("Gameplay/Weapons/Secret.json", """{ "$type": "WeaponStatistics", "creatureName": "Secret", "cost": 5, "isBuyable": false }""")
            .Set("Gameplay/Towers/Rifle Tower.json", """{ "$type": "TowerStatistics", "creatureName": "Rifle Tower", "health": 40, "towerType": "Rifle", "towerSprite": "Tower_Rifle_Base", "barrelSprite": "Tower_Rifle_Barrel", "range": 6, "shootDelay": 0.3, "ammunition": 50, "cost": 800 }""")
            .Set(BuildingWorld.StoneWallPath, BuildingWorld.StoneWallJson)
            .Set("Gameplay/Upgrades/Running Shoes.json", """
                { "$type": "InGameUpgrade", "upgradeType": "MovementSpeedBoost", "upgradeName": "Running Shoes",
                  "upgradePerLevel": [ { "cost": 100, "value": 0.2 }, { "cost": 200, "value": 0.4 }, { "cost": 300, "value": 0.6 } ] }
                """);
        wallet = BuildingWorld.AddCatalogueAndWallet(f.LoadOk());
        w.Frames(1);
    }

    Shop OpenShopBuilt()
    {
        Shop shop;
        using (Engine.Construct()) shop = ShopView.BuildPanel();
        w.Frames(5); // the offers are built 0.05 s in
        return shop;
    }

    static List<T> Offers<T>() where T : class
    {
        var list = new List<T>();
        // Inactive objects are included, so offers are found whether or not the shop is showing
        // them.
        GameObject.FindObjectsOfType(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Purchases_need_the_whole_price_and_take_it_after_giving_the_goods()
    {
        OpenShopBuilt();
        var wall = Assert.Single(Offers<WallInShop>());
        // One short of the price: the purchase must change neither the amount nor the cash.
        wallet.Cash = 59;
        wall.BuyObject();
        Assert.Equal(0, wall.amount);
        Assert.Equal(59, wallet.Cash);
        Assert.False(wall.placeButton!.interactable);

        // The exact price is accepted and leaves the wallet at zero.
        wallet.Cash = 60;
        wall.BuyObject();
        Assert.Equal(1, wall.amount);
        Assert.Equal(0, wallet.Cash);
        Assert.Equal("Amount 1", wall.amountText!.text);
        Assert.True(wall.placeButton.interactable);
        Assert.Equal("60 $", wall.costText!.text);
    }

    [Fact]
    public void B_opens_and_closes_the_shop_and_time_follows()
    {
        var shop = OpenShopBuilt();
        Assert.False(shop.IsOpen); // authored visible, closed on its first frame
        Assert.Equal(GameTimeState.Default, TimeController.GetTimeState());
        w.Press(Key.B);
        Assert.True(shop.IsOpen);
        Assert.True(shop.canvasGroup!.blocksRaycasts);
        Assert.Equal(GameTimeState.Paused, TimeController.GetTimeState());
        w.Press(Key.B);
        Assert.False(shop.IsOpen);
        Assert.Equal(GameTimeState.Default, TimeController.GetTimeState());

        TimeController.SetTime(GameTimeState.Paused); // build mode or the end panel holds the game
        w.Press(Key.B);
        // The shop refuses to open while something else has paused the game; otherwise closing it
        // again would start time under that other mode.
        Assert.False(shop.IsOpen);
        TimeController.SetTime(GameTimeState.Default);

        shop.ToggleVisibility();
        TimeController.SetTime(GameTimeState.Slowed); // a revive's own time
        // Closing restores normal time only from the shop's own pause. Time was set to Slowed
        // while the shop was open, so it must stay that way.
        shop.TurnOffVisibility();
        Assert.False(shop.IsOpen);
        Assert.Equal(GameTimeState.Slowed, TimeController.GetTimeState());
    }

    [Fact]
    public void Offers_follow_the_catalogue_and_skip_weapons_not_for_sale_and_the_pistol_starts_owned()
    {
        OpenShopBuilt();
        var weapons = Offers<WeaponInShop>().Select(o => o.GetWeapon().WeaponName).ToList();
        // Secret is missing because it is not buyable, which leaves two weapons, the same number
        // as the weapon objects checked below.
        Assert.Equal(new[] { "Pistol", "SMG" }, weapons);
        var pistol = Offers<WeaponInShop>().Single(o => o.GetWeapon().WeaponName == "Pistol");
        Assert.True(pistol.IsBought);
        Assert.False(pistol.buyButton!.interactable);
        Assert.False(pistol.equipButton!.interactable);
        // Owning the pistol turns off buying and equipping it, but its ammunition can still be
        // bought.
        Assert.True(pistol.ammunitionButton!.interactable);
        Assert.Single(Offers<TowerInShop>());
        Assert.Single(Offers<UpgradeInShop>());
        Assert.Equal(2, GameManager.WeaponObjects.Count);
    }

    [Fact]
    public void Weapon_upgrades_sell_in_order_then_the_upgrade_button_disappears()
    {
        OpenShopBuilt();
        var smg = Offers<WeaponInShop>().Single(o => o.GetWeapon().WeaponName == "SMG");
        Assert.Equal("100 $", smg.upgradeCost!.text);
        wallet.Cash = 1000;
        smg.BuyWeapon();
        Assert.True(smg.IsBought);
        // The SMG takes 300 of 1000. The upgrades then take 100 and 250, which leaves 350.
        Assert.Equal(700, wallet.Cash);
        smg.BuyUpgrade();
        // After a sale the label moves on to the next upgrade in the list, here the second and
        // last.
        Assert.Equal("250 $", smg.upgradeCost.text);
        Assert.True(smg.upgradeButton!.gameObject.activeSelf);
        smg.BuyUpgrade();
        Assert.False(smg.upgradeButton.gameObject.activeSelf);
        Assert.Equal(350, wallet.Cash);
        smg.BuyUpgrade(); // nothing left to sell
        Assert.Equal(350, wallet.Cash);
    }

    [Fact]
    public void An_upgrade_with_three_levels_stops_selling_after_the_third()
    {
        OpenShopBuilt();
        var shoes = Assert.Single(Offers<UpgradeInShop>());
        wallet.Cash = 1000;
        shoes.BuyUpgrade();
        Assert.Equal("200 $", shoes.costText!.text);
        shoes.BuyUpgrade();
        shoes.BuyUpgrade();
        Assert.False(shoes.buyButton!.interactable);
        // With nothing left to sell, the label keeps the price of the last level instead of going
        // blank.
        Assert.Equal("300 $", shoes.costText.text);
        // The three levels cost 100 + 200 + 300, so 400 of the 1000 remain.
        Assert.Equal(400, wallet.Cash);
        shoes.BuyUpgrade();
        Assert.Equal(400, wallet.Cash);
    }

    [Fact]
    public void Tower_offer_starts_with_the_profiles_starting_towers()
    {
        using (Engine.Construct())
        {
            // The profile must exist before the panel is built, because the offers take their
            // starting amounts from it when they are made.
            var save = new GameObject("SaveSystem").AddComponent<SaveSystem>();
            save.StartingItems.AddTower(TowerType.Rifle, 2);
        }
        OpenShopBuilt();
        var tower = Assert.Single(Offers<TowerInShop>());
        Assert.Equal(2, tower.amount);
        Assert.Equal("Amount 2", tower.amountText!.text);
        Assert.True(tower.placeButton!.interactable);
        Assert.Equal("800 $", tower.costText!.text);
        // The offer's own template stays inactive, so it does not act as a tower in the level.
        Assert.False(tower.LocalPrefab!.activeSelf);
    }

    [Fact]
    public void Placing_the_only_wall_closes_the_shop_enters_build_mode_and_disables_place()
    {
        var shop = OpenShopBuilt();
        var wall = Assert.Single(Offers<WallInShop>());
        wallet.Cash = 60;
        wall.BuyObject();
        // The shop is opened first so that PlaceObject has something to close.
        shop.ToggleVisibility();
        wall.PlaceObject();
        Assert.False(shop.IsOpen);
        // The mode starts after a 0.05 s wait, which is three frames; the fourth gives a margin.
        w.Frames(4);
        Assert.Equal(Constants.BuildingState.Building, w.building.State);
        w.TapAt(new Vector2(0, -3));
        // The placement is still pending, yet it already counts against the offer, so the place
        // button turns off before anything is accepted.
        Assert.Equal(0, wall.amount);
        Assert.False(wall.placeButton!.interactable);
        Assert.Single(w.building.PendingObjects);
    }

    [Fact]
    public void Prices_the_wallet_cannot_pay_turn_red_and_their_buttons_dim_while_the_shop_is_open()
    {
        var shop = OpenShopBuilt();
        var wall = Assert.Single(Offers<WallInShop>());
        var smg = Offers<WeaponInShop>().Single(o => o.GetWeapon().WeaponName == "SMG");
        var shoes = Assert.Single(Offers<UpgradeInShop>());
        // Reads the opacity of the button's group: 1 for a price the wallet can pay, less for one
        // it cannot.
        float Alpha(Button b) => Ui.Group(b.transform).alpha;
        wallet.Cash = 80;
        w.Press(Key.B);
        Assert.True(shop.IsOpen);

        // 80 $ pays the wall (60), not the shoes (100) or the SMG (300).
        Assert.Equal(("60 $", 1f), (wall.costText!.text, Alpha(wall.buyButton!)));
        Assert.Equal(PriceTexts.UnaffordableAlpha, Alpha(shoes.buyButton!));
        Assert.Contains(PriceTexts.UnaffordableColor, shoes.costText!.text);
        Assert.Contains(PriceTexts.UnaffordableColor, smg.costText!.text);
        Assert.True(smg.buyButton!.interactable); // still answers, with the refusal

        wallet.Cash = 400; // a kill or the reward while open: marked again
        w.Frames(1);
        Assert.Equal(("100 $", 1f), (shoes.costText.text, Alpha(shoes.buyButton!)));
        smg.buyButton.onClick.Invoke(); // 100 $ left: its ammunition (40) is paid, its upgrade (100) just
        w.Frames(1);
        Assert.Equal(1f, Alpha(smg.ammunitionButton!));
        Assert.Equal(1f, Alpha(smg.upgradeButton!));
        // One short of the upgrade's 100 but well above the ammunition's 40, so two prices on the
        // same card must be marked differently.
        wallet.Cash = 99;
        w.Frames(1);
        Assert.Contains(PriceTexts.UnaffordableColor, smg.upgradeCost!.text);
        Assert.Equal(("40 $", 1f), (smg.ammunitionCost!.text, Alpha(smg.ammunitionButton!)));
    }

    /// <summary>
    /// The value has a different unit for each type. Health and additional damage are plain
    /// amounts, speed is a fraction (0.2 gives 20%), reload time is already a percentage, and
    /// damage is added to 1 (0.25 gives ×1.25). When all levels are bought, the text begins with
    /// "Now:".
    /// </summary>
    [Theory]
    [InlineData(Constants.UpgradeType.HealthBoost, 2f, false, "+2 max health")]
    [InlineData(Constants.UpgradeType.MovementSpeedBoost, 0.2f, false, "Moves 20% faster than at the start")]
    [InlineData(Constants.UpgradeType.ReloadTimeBoost, 30f, false, "Reloads 30% faster")]
    [InlineData(Constants.UpgradeType.DamageBoost, 0.25f, false, "Damage ×1.25")]
    [InlineData(Constants.UpgradeType.AdditionalDamage, 4f, true, "Now: +4 damage on every bullet")] // all levels bought
    public void An_upgrade_offer_says_what_its_level_gives(Constants.UpgradeType type, float value, bool bought, string text) =>
        Assert.Equal(text, UpgradeInShop.Describe(type, value, bought));

    [Fact]
    public void The_upgrade_card_describes_the_next_level_and_the_last_once_maxed()
    {
        OpenShopBuilt();
        var shoes = Assert.Single(Offers<UpgradeInShop>());
        Assert.Equal("Moves 20% faster than at the start", shoes.descriptionText!.text);
        wallet.Cash = 1000;
        // The three levels cost 600 together, so 1000 pays for them all. The card then stays on
        // the last level, whose value 0.6 reads as 60%.
        for (int i = 0; i < 3; i++) shoes.BuyUpgrade();
        Assert.Equal("Now: Moves 60% faster than at the start", shoes.descriptionText.text);
    }
}
