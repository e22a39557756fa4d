using Deadwall.Platform;
using Deadwall.Tests.Data;
using Deadwall.Tests.Progression;

namespace Deadwall.Tests.Menu;

/// <summary>
/// The real main menu scene over a small catalogue: every upgrade costs 10 × its number; items
/// Cap (head, 1), Vest (body, 2), Scrap (not wearable, 3), Helmet (head, 4); a three-item chest that is
/// never empty and one that always is. Levels load a stub scene.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public readonly ProfileWorld Profile = new();
    public readonly List<string> Loaded = new();

    public MenuWorld()
    {
        Settings.Current = new Settings();
        RewardedAds.LoadSeconds = 0.05f;
        RewardedAds.BreakSeconds = 0.2f;
        RewardedAds.SkipAfterSeconds = 0.1f;
        SceneManager.Register(GameScenes.MainMenu, MainMenuScene.Build);
        SceneManager.Register(GameScenes.Level01, _ => Loaded.Add(GameScenes.Level01));
        SceneManager.Register(GameScenes.Level02, _ => Loaded.Add(GameScenes.Level02));
    }

    public static Fixture Catalogue() => ProfileWorld.Catalogue()
        .Set("Items/Helmet.json", """{ "$type": "EquipableItem", "_id": 4, "_itemName": "Helmet", "_equipmentType": "Head", "_itemRarity": "Epic", "_value": 30, "_bonusHealth": 15 }""")
        .Edit("Items/Cap.json", "_value", 7)
        .Set("Shop/Full.json", """{ "$type": "BaseChest", "_icon": "Chest_Iron", "_name": "Full", "_price": 100, "_itemAmount": 3, "_chanceForEmpty": 0, "_chanceForUncommon": 0, "_chanceForEpic": 0, "_chanceForLegendary": 0, "_itemList": [ { "_item": "Cap", "_amount": 2 } ] }""")
        .Set("Shop/Empty.json", """{ "$type": "BaseChest", "_name": "Empty", "_price": 50, "_isAbleToGetWithAd": true, "_chanceForEmpty": 100, "_itemAmount": 1, "_itemList": [ { "_item": "Cap", "_amount": 1 } ] }""");

    public MenuManager Menu => MenuManager.Instance!;
    public PlayerData Data => SaveSystem.Instance!.Data;
    public InventoryUI Inventory => Menu._inventoryObject.GetComponent<InventoryUI>()!;

    /// <summary>Loads the menu scene and runs its first frame.</summary>
    public MenuManager Start()
    {
        AssetsManager.Source = Catalogue().LoadOk();
        SceneManager.LoadSceneImmediate(GameScenes.MainMenu);
        Frames(1);
        return Menu;
    }

    /// <summary>A stored profile, as a previous run left it.</summary>
    public void Store(PlayerData data) => ProfileFile.Write(Profile.SavePath, data);

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Input.BeginFrame();
            Engine.Step(1f / 60f);
        }
    }

    public static void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f) + 1);

    /// <summary>Lets a rewarded advertisement load, run and complete.</summary>
    public static void WatchAd() => Seconds(RewardedAds.LoadSeconds + RewardedAds.BreakSeconds + 0.2f);

    public ShopItemUI Card(string name) => Menu.menuShop.Cards.First(c => c.ShopItem.Name == name);

    public static ItemWrapper Item(int id, int amount = 1) => new(AssetsManager.Instance!.GetItem(id)!, amount);

    public void Dispose()
    {
        Settings.Current = new Settings();
        RewardedAds.LoadSeconds = 0.3f;
        RewardedAds.BreakSeconds = 5f;
        RewardedAds.SkipAfterSeconds = 2f;
        Profile.Dispose();
        GameScenes.RegisterAll();
    }
}
