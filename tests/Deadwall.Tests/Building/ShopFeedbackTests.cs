/*
 * Checks what the player is shown about money in the open shop and about the current mode in the
 * build bar. The constructor loads a minimal catalogue with a stone wall at 60 and adds a wallet
 * to the small building world. The money tests open the shop through OpenShop, then set the wallet
 * directly, buy, and read the texts a few frames later. The build bar test needs no shop: it
 * builds the level HUD and moves the building system from demolition to building.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Data;

namespace Deadwall.Tests.Building;

/// <summary>What the player sees of money in the level shop and of the mode in the build bar.</summary>
public class ShopFeedbackTests : IDisposable
{
    readonly BuildingWorld w = new();
    readonly Wallet wallet;

    public void Dispose()
    {
        // The catalogue source is static, so it is cleared here to keep it from reaching the next
        // test.
        AssetsManager.Source = null;
        w.Dispose();
    }

    public ShopFeedbackTests()
    {
        wallet = BuildingWorld.AddCatalogueAndWallet(Fixture.Minimal()
            .Set(BuildingWorld.StoneWallPath, BuildingWorld.StoneWallJson)
            .LoadOk());
        w.Frames(1);
    }

    Shop OpenShop()
    {
        Shop shop;
        using (Engine.Construct()) shop = ShopView.BuildPanel();
        // The panel starts visible, closes itself on its first frame and builds its offers 0.05 s
        // in. Toggling has to come after that, or it would not open a closed shop.
        w.Frames(5);
        shop.ToggleVisibility();
        GameObject.FindObjectOfType<ShopCategoriesParent>(true)!.SetupCategories(Constants.ShopCategoryType.Walls);
        w.Frames(2);
        Assert.True(shop.IsOpen);
        return shop;
    }

    static WallInShop Wall()
    {
        var list = new List<WallInShop>();
        GameObject.FindObjectsOfType(list, includeInactive: true);
        return Assert.Single(list);
    }

    [Fact]
    public void A_refused_purchase_shakes_its_price_red_and_it_settles_where_and_how_it_was()
    {
        OpenShop();
        var wall = Wall();
        var price = wall.costText!;
        var color = price.color;
        // Colour and position are read before the first refusal, as the resting look that the
        // price must return to.
        var at = price.rectTransform.anchoredPosition;
        wallet.Cash = 59;

        wall.BuyObject();
        w.Frames(3);
        wall.BuyObject(); // a second refusal mid-shake must not take the shaken look as the resting one
        w.Frames(1);
        Assert.NotEqual(color, price.color);
        Assert.True(price.color.r > price.color.g, "the refused price turns red");
        Assert.NotEqual(at, price.rectTransform.anchoredPosition);

        // The duration is in seconds, so times 60 it gives frames; five more make sure the shake
        // is over.
        w.Frames((int)(RefusedFeedback.Duration * 60) + 5);
        Assert.Equal(color, price.color);
        Assert.Equal(at, price.rectTransform.anchoredPosition);
        Assert.Equal(59, wallet.Cash);

        wallet.Cash = 60;
        // Exactly the price is enough: 60 - 60 leaves 0.
        wall.BuyObject();
        w.Frames(3);
        Assert.Equal(color, price.color); // a purchase that goes through is no refusal
        Assert.Equal(0, wallet.Cash);
    }

    [Fact]
    public void The_open_shop_shows_the_wallet_and_follows_it()
    {
        var shop = OpenShop();
        var readout = GameObject.FindObjectOfType<ShopCashReadout>(true)!;
        wallet.Cash = 125;
        w.Frames(1);
        Assert.Equal("125$", readout.text!.text);

        wallet.Cash = 200;
        // The wall costs 60, so 200 falls to 140 and the readout shows it a frame later.
        Wall().BuyObject();
        w.Frames(1);
        Assert.Equal("140$", readout.text.text);
        Assert.True(shop.IsOpen);
    }

    [Fact]
    public void The_build_bar_names_the_mode_and_hides_undo_and_accept_while_demolishing()
    {
        CanvasManager canvas;
        using (Engine.Construct())
        {
            canvas = LevelHud.Build("Test");
            new GameObject("Hint").AddComponent<BuildModeHint>().building = w.building;
        }
        w.building.SetBuildingState(Constants.BuildingState.Destroying);
        w.Frames(4);
        Assert.Equal(Constants.BuildingState.Destroying, w.building.State);
        Assert.Equal(BuildModeHint.DestroyTitle, canvas.buildingModeText!.text);
        Assert.Equal(BuildModeHint.KeyLine(false, InputDevice.KeyboardMouse), canvas.buildingModeHint!.text);
        Assert.False(canvas.ResetBuildingModeButton!.gameObject.activeSelf);
        Assert.False(canvas.AcceptBuildingModeButton!.gameObject.activeSelf);

        // Demolition has to be left, and two frames run, before build mode is asked for.
        w.building.Exit();
        w.Frames(2);
        w.EnterBuilding(BuildingWorld.WallWrapper(1));
        w.Frames(1);
        Assert.Equal(BuildModeHint.BuildTitle, canvas.buildingModeText.text);
        // The non-breaking space keeps the key and its word on one line when the hint wraps.
        Assert.Contains("<b>Z</b>\u00A0undo", canvas.buildingModeHint.text);
        Assert.True(canvas.ResetBuildingModeButton.gameObject.activeSelf);
        Assert.True(canvas.AcceptBuildingModeButton.gameObject.activeSelf);
    }
}
