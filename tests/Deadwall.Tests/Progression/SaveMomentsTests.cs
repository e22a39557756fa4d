/*
 * Checks that a change to the profile is in save.dat right after the moment that caused it. The
 * menu tests bring the file and the live profile into agreement, perform one action, step one
 * frame and compare the two again. The level test plays through a pause, a death and an exit,
 * following the static InGameStatistics counters as they move into the profile while the panels go
 * on showing totals for the whole level.
 */
using Deadwall.Platform;
using Deadwall.Tests.Menu;

namespace Deadwall.Tests.Progression;

/// <summary>Every change a player would hate to lose reaches save.dat by itself, not at the next autosave.</summary>
public class MenuSaveMomentsTests : IDisposable
{
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case would change
    /// nothing and fail at the NotEqual check.
    /// </summary>
    public static TheoryData<string> Actions => new() { "chest", "empty chest", "daily reward", "free gems", "equip", "take off", "sell" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_menu_change_is_on_disk_by_the_end_of_its_frame(string action)
    {
        // The profile is stored with yesterday's date, then the clock returns to today. Stored
        // under today's date, it would bring no daily reward to click.
        world.Profile.Now = world.Profile.Now.AddDays(-1);
        world.Store(new PlayerData { Points = 500, LastDate = world.Profile.Now });
        world.Profile.Now = world.Profile.Now.AddDays(1);       // a new day: the reward is offered
        var menu = world.Start();
        MenuWorld.Seconds(1.1f);
        var inventory = world.Inventory;
        inventory.Inventory.AddItem(MenuWorld.Item(1, 2));
        // HandleItem puts the item on, so that there is something to take off before the baseline
        // is taken.
        if (action == "take off") inventory.HandleItem((EquipableItem)MenuWorld.Item(1).Item!);
        MenuWorld.Frames(1);
        var before = Describe(world.Data);
        // File and memory must agree first; otherwise a later match could not be credited to the
        // action.
        Assert.Equal(before, Describe(ProfileFile.Read(world.Profile.SavePath)));

        switch (action)
        {
            case "chest": world.Card("Full").buyButton.onClick.Invoke(); break;
            case "empty chest": world.Card("Empty").buyButton.onClick.Invoke(); break; // gems paid, nothing won
            case "daily reward": menu._dailyNormalButton.onClick.Invoke(); break;
            case "free gems": menu._freeGemsButton.onClick.Invoke(); MenuWorld.WatchAd(); break;
            case "equip": inventory.HandleItem((EquipableItem)MenuWorld.Item(1).Item!); break;
            case "take off": inventory._head.TakeOff(); break;
            case "sell":
                inventory.Slots.First(s => s.Slot!.ItemWrapper.Item?.ID == 1).Tap();
                inventory._itemWindow._sellButton.onClick.Invoke();
                break;
        }
        // One frame is the whole allowance: a save that waited for the autosave timer would miss
        // it.
        MenuWorld.Frames(1);

        var after = Describe(world.Data);
        Assert.NotEqual(before, after);                         // the action happened
        Assert.Equal(after, Describe(ProfileFile.Read(world.Profile.SavePath)));
    }

    /// <summary>
    /// Missing lists count as empty, because a profile without inventory holds null there. LastDate
    /// is left out, so a save that moves just the date does not look like a change.
    /// </summary>
    static string Describe(PlayerData p) =>
        $"{p.Points} items {string.Join(",", (p.InventoryData.ItemsData ?? new()).Select(i => $"{i.ID}x{i.Amount}"))} worn {string.Join(",", (p.InventoryData.EquipedItemsData ?? new()).Select(i => i.ID))}";
}

public class LevelSaveMomentsTests : IDisposable
{
    readonly ProfileWorld world = new();

    /// <summary>
    /// Runs after the field initialiser has built the world and reset the engine, so the scenes are
    /// registered in the fresh one.
    /// </summary>
    public LevelSaveMomentsTests()
    {
        Time.timeScale = 1f;
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        world.Dispose();
    }

    [Fact]
    public void A_death_and_leaving_save_the_level_and_the_end_panel_counts_the_whole_level_after_an_alt_tab()
    {
        var save = world.AddSaveSystem();
        save.LoadFile();
        // Set by hand because the menu's start-up is skipped here, and a pause saves nothing until
        // this is true.
        save.initalized = true;
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Engine.StepFrames(120);

        (InGameStatistics.KilledZombies, InGameStatistics.GemNumber) = (5, 3);
        Engine.ApplicationPause(true);                          // alt-tab: the counters move into the profile
        Engine.ApplicationPause(false);
        // The counters must be emptied once moved, or the next save would add the same kills and
        // gems again.
        Assert.Equal((0, 0), (InGameStatistics.KilledZombies, InGameStatistics.GemNumber));
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;  // the alt-tab opened the pause menu, which counts the whole level too
        Assert.True(pause.IsOpen);
        Assert.Contains("Zombies killed <b>5</b>", pause.summaryText!.text);
        Assert.Contains(">3</color>", pause.summaryText.text);
        pause.Resume();
        (InGameStatistics.KilledZombies, InGameStatistics.GemNumber) = (2, 1);

        GameManager.GetPlayer()!.Death();
        Engine.StepFrames(2);

        var end = GameManager.Instance!.CanvasManager!.endGame!;
        Assert.True(end.gameObject.activeSelf);
        // 5 kills moved at the pause plus 2 since make 7; the gems are 3 + 1 = 4.
        Assert.Contains("Zombies killed <b>7</b>", end.detailText!.text);
        Assert.Contains(">4</color>", end.detailText.text);
        var atDeath = ProfileFile.Read(world.SavePath);
        Assert.Equal((7, 4), (atDeath.KilledZombies, atDeath.Points));

        InGameStatistics.KilledZombies = 1;                   // a kill after a revive, say
        end.ExitButton!.onClick.Invoke();
        var left = ProfileFile.Read(world.SavePath);
        // One more kill gives 7 + 1 = 8, while the gems stay at 4 because none were added after
        // the death.
        Assert.Equal((8, 4, 1), (left.KilledZombies, left.Points, left.HighestRound));
    }
}
