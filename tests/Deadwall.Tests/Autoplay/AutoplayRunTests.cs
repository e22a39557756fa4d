using Deadwall.Autoplay;
using Deadwall.Platform;

namespace Deadwall.Tests.Autoplay;

/// <summary>The built-in player over the real scenes, headless, as <c>--autoplay</c> runs it.</summary>
public class AutoplayRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "deadwall-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayRunTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(dir);
        Time.timeScale = 1f;
        Rng.InitState(7);
        // Every scene load is a new day, so each return to the menu offers the daily reward.
        var day = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Local);
        Clock.Set(() => day.AddDays(SceneManager.History.Count));
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        Clock.UseSystemClock();
        Engine.Reset();
        AppPaths.OverrideDataDirectory(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void Run(Autoplayer player, string scene, double seconds)
    {
        SceneManager.LoadSceneImmediate(scene);
        new HeadlessHost().Run(new RunLimits { GameSeconds = seconds }, player.Tick);
    }

    [Fact]
    public void Five_minutes_from_the_menu_play_both_levels_through_death_revive_and_leave()
    {
        var player = new Autoplayer(seed: 7);
        int savesBefore = SaveSystem.Saves;
        Run(player, GameScenes.MainMenu, 300);

        var s = player.Stats;
        Assert.Empty(Engine.FirstExceptions);
        var history = SceneManager.History;
        Assert.True(history.Count(n => n == GameScenes.MainMenu) >= 2, string.Join(", ", history));
        Assert.Contains(GameScenes.Level01, history);
        Assert.Contains(GameScenes.Level02, history);
        Assert.True(LevelRunCounters.ZombiesKilled > 0);

        // Menu: rewards, an upgrade, chests and their items, all in the profile.
        Assert.True(s.DailyRewards >= 1 && s.UpgradesBought >= 1 && s.ChestsOpened >= 1 && s.ItemsEquipped >= 1,
            $"daily {s.DailyRewards}, upgrades {s.UpgradesBought}, chests {s.ChestsOpened}, equipped {s.ItemsEquipped}");
        var data = SaveSystem.Instance!.Data;
        Assert.NotEmpty(data.Upgrades.unlockedUpgrades);
        Assert.NotEmpty(data.InventoryData.EquipedItemsData!);

        // Levels: bought, built, died, revived, died again and left; the results reached the profile.
        Assert.True(s.ShopPurchases > 0 && s.Placements > 0, $"purchases {s.ShopPurchases}, placements {s.Placements}");
        Assert.True(s.Revives >= 1 && s.Deaths >= 2 && s.LevelsLeft >= 1 && s.Revives <= s.LevelsEntered, $"deaths {s.Deaths}, revives {s.Revives}, left {s.LevelsLeft}");
        Assert.True(data.KilledZombies > 0 && data.HighestRound > 1);
        Assert.True(SaveSystem.Saves > savesBefore);
        Assert.Equal(0, s.WatchdogSteps); // an ordinary run never needs it
    }

    [Fact]
    public void Watchdog_leaves_a_level_that_stands_still()
    {
        var player = new Autoplayer(seed: 3) { LevelWatchdogSeconds = 4f };
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        // A pause that none of the player's screens owns: nothing it knows closes it.
        int frames = 0;
        new HeadlessHost().Run(new RunLimits { GameSeconds = 20 }, () =>
        {
            if (++frames == 150) TimeController.SetTime(GameTimeState.Paused);
            player.Tick();
        });

        Assert.Empty(Engine.FirstExceptions);
        Assert.True(player.Stats.WatchdogSteps >= 1);
        Assert.Equal(GameScenes.MainMenu, SceneManager.History[1]); // and from there it plays on
    }

    [Fact]
    public void Watchdog_waits_while_the_players_walls_are_being_broken()
    {
        // Zombies chewing through the walls of a player out of ammunition kill nothing for minutes.
        var player = new Autoplayer(seed: 3) { LevelWatchdogSeconds = 6f };
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        var record = DataAsset.FromJson<WallStatistics>("""{ "creatureName": "Test Wall", "health": 1000, "wallType": "Stone", "cost": 1 }""", "Test Wall");
        Wall? wall = null;
        int frames = 0;
        new HeadlessHost().Run(new RunLimits { GameSeconds = 20 }, () =>
        {
            if (++frames == 150)
            {
                TimeController.SetTime(GameTimeState.Paused);
                wall = Defences.WallTemplate.Instantiate(new System.Numerics.Vector2(30, 30), 0f).GetComponent<Wall>()!;
                wall.SetupWall(record);
            }
            // One blow a second, as a zombie strikes.
            if (wall != null && frames % 60 == 0) wall.TakeDamage(new DamageInfo(1));
            player.Tick();
        });

        Assert.Empty(Engine.FirstExceptions);
        Assert.True(wall!.Health < 990);
        Assert.Equal(0, player.Stats.WatchdogSteps);
        Assert.Equal([GameScenes.Level01], SceneManager.History);
    }
}
