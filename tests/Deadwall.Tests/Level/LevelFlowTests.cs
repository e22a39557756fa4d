/*
 * Drives a level from its start to its exit by stepping the engine and invoking button clicks, and
 * checks what reaches the player's profile, the time scale, the end panel and the active scene.
 * Much of the state under test is static, so the constructor resets the engine before a test, and
 * Dispose puts back the ad times, the time scale and the data folder. Some tests build a bare
 * GameManager, others load a registered level scene and let frames run. One stepped frame stands
 * for 1/60 s, which turns the frame counts into seconds.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Level;

public class LevelFlowTests : IDisposable
{
    /// <summary>
    /// Read in field initialisers, which run before the constructor body and before a test shortens
    /// these static times, so Dispose can restore the values for later tests.
    /// </summary>
    readonly float adLoad = RewardedAds.LoadSeconds, adBreak = RewardedAds.BreakSeconds;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and no save file carries over.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "deadwall-flow-" + Guid.NewGuid().ToString("N"));

    public LevelFlowTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(dir);
        Time.timeScale = 1f;
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        (RewardedAds.LoadSeconds, RewardedAds.BreakSeconds) = (adLoad, adBreak);
        Time.timeScale = 1f;
        AppPaths.OverrideDataDirectory(null);
        // DirectoryNotFoundException is an IOException, so a test that wrote no file, and so has
        // no folder, also ends quietly.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the same object the save system holds, so a test can read the level's results from
    /// it later without going through a file.
    /// </summary>
    static PlayerData Profile(int highestRound, int kills, int gems)
    {
        var save = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        save.Data = new PlayerData { HighestRound = highestRound, KilledZombies = kills, Points = gems };
        return save.Data;
    }

    static GameManager Manager() => new GameObject("GameManager").AddComponent<GameManager>();

    [Theory]
    [InlineData(3, 5, 5)]  // a better round replaces the stored one
    [InlineData(9, 5, 9)]  // a worse one does not
    public void SaveData_adds_the_level_once_and_zeroes_the_counters(int storedRound, int reachedRound, int expectedRound)
    {
        // Kills and gems are sums, 10 + 4 = 14 and 7 + 2 = 9, while the round is the larger of the
        // stored and the reached one.
        var data = Profile(storedRound, 10, 7);
        Manager();
        (InGameStatistics.Round, InGameStatistics.KilledZombies, InGameStatistics.GemNumber) = (reachedRound, 4, 2);

        // Pause and resume twice: only the first call finds anything to add.
        for (int i = 0; i < 2; i++) { Engine.ApplicationPause(true); Engine.ApplicationPause(false); }

        // Had the second pause added the same counters again, this would read 18 kills and 11
        // gems.
        Assert.Equal((expectedRound, 14, 9), (data.HighestRound, data.KilledZombies, data.Points));
        Assert.Equal((0, 0), (InGameStatistics.KilledZombies, InGameStatistics.GemNumber));
        // The round is not zeroed with the counters, because the level goes on in it after the
        // resume.
        Assert.Equal(reachedRound, InGameStatistics.Round);
    }

    [Fact]
    public void Quitting_writes_the_level_results_into_the_save_file()
    {
        // Created before the manager; this order is what lets the save system hear of the quit
        // first.
        var save = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        save.LoadFile();
        save.initalized = true;
        Manager();
        (InGameStatistics.Round, InGameStatistics.KilledZombies, InGameStatistics.GemNumber) = (6, 3, 4);
        // The save system hears of the quit first; the level's results must still reach the file.
        Engine.ApplicationQuit();

        // A second save system reads the file back, so the check rests on what was written and not
        // on data still in memory.
        var reread = new GameObject("Reader").AddComponent<SaveSystem>();
        reread.path = save.path;
        reread.LoadFile();
        Assert.Equal((6, 3, 4), (reread.Data.HighestRound, reread.Data.KilledZombies, reread.Data.Points));
    }

    [Fact]
    public void SaveData_without_a_profile_sends_the_player_to_the_main_menu()
    {
        // No Profile call comes before this, so SaveData finds no save system to add the three
        // kills to.
        var gm = Manager();
        InGameStatistics.KilledZombies = 3;
        gm.SaveData();
        Engine.StepFrames(1);
        Assert.Equal(GameScenes.MainMenu, SceneManager.ActiveScene?.name);
    }

    [Fact]
    public void Dying_in_the_level_shows_the_death_panel_and_leaving_restores_time_and_loads_the_menu()
    {
        var data = Profile(2, 0, 0);
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        // 150 frames are 2.5 s, enough for the two-second cover to go.
        Engine.StepFrames(150);
        var gm = GameManager.Instance!;
        var canvas = gm.CanvasManager!;
        var player = GameManager.GetPlayer()!;
        Assert.Same(player.transform, GameManager.GetPlayerTransform());
        Assert.False(canvas.loadLevelPanel!.activeSelf); // the cover is gone after 2 s
        Assert.Equal("Round 1", canvas.playerPanel!.roundText!.text);

        player.Death();
        Engine.StepFrames(2);
        var end = canvas.endGame!;
        Assert.Equal(0f, Time.timeScale);
        Assert.True(end.gameObject.activeSelf);
        // The death variant offers revive and exit and hides continue.
        Assert.Equal((true, false, true), (end.reviveButton!.gameObject.activeSelf, end.continueButton!.gameObject.activeSelf, end.ExitButton!.gameObject.activeSelf));

        // Set after the death, so the 7 can reach the profile only through the exit button's save.
        InGameStatistics.KilledZombies = 7;
        end.ExitButton.onClick.Invoke();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal((2, 7), (data.HighestRound, data.KilledZombies)); // round 1 does not beat the stored 2
        // 30 frames are 0.5 s and the 40 below bring it to about 1.2 s; the scene change must fall
        // between the two.
        Engine.StepFrames(30);
        Assert.Equal(GameScenes.Level01, SceneManager.ActiveScene?.name); // still fading in the cover
        Assert.True(canvas.loadLevelPanel.activeSelf);
        var words = new List<Text>();
        canvas.loadLevelPanel.GetComponentsInChildren(words);
        Assert.Empty(words); // a plain curtain: the level's title and "Hold the line." belong to its start
        Engine.StepFrames(40);
        Assert.Equal(GameScenes.MainMenu, SceneManager.ActiveScene?.name);
    }

    [Fact]
    public void A_revive_after_the_break_restores_the_player_with_five_seconds_of_safety()
    {
        Profile(1, 0, 0);
        // Load and break together take 0.6 s, about 36 frames, well inside the wait below.
        RewardedAds.LoadSeconds = 0.1f;
        RewardedAds.BreakSeconds = 0.5f;
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Engine.StepFrames(90);
        var player = GameManager.GetPlayer()!;
        int revived = 0;
        GameEvents.OnPlayerRevive.Append(player, () => revived++);
        player.Death();
        var end = GameManager.Instance!.CanvasManager!.endGame!;
        end.reviveButton!.onClick.Invoke();

        // The limit of 600 frames is 10 s: a revive that does not come fails the next assertion
        // instead of hanging the run.
        int frames = 0;
        while (end.gameObject.activeSelf && frames++ < 600) Engine.StepFrames(1);
        Assert.False(end.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, player.HealthSystem.GetHealthRatio());
        // Compared to one decimal, which leaves room for a frame of countdown: 5 - 1/60 still
        // rounds to 5.0.
        Assert.Equal(5f, player.invisibleTime, 1);
        // The event comes later than the revive itself: the health is already full and the panel
        // closed while listeners have heard nothing.
        Assert.Equal(0, revived);
        Engine.StepFrames(7); // 0.1 s later
        Assert.Equal(1, revived);
    }

    [Fact]
    public void The_exit_variant_offers_continue_and_continue_hides_the_panel()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level02);
        Engine.StepFrames(5);
        var end = GameManager.Instance!.CanvasManager!.endGame!;
        Assert.False(end.gameObject.activeSelf);
        // The same panel serves both cases; this state swaps revive for continue.
        end.SetupUI(Constants.EndGameState.OnExitButtonClick);
        Assert.Equal((false, true), (end.reviveButton!.gameObject.activeSelf, end.continueButton!.gameObject.activeSelf));
        end.continueButton.onClick.Invoke();
        Assert.False(end.gameObject.activeSelf);
    }

    [Fact]
    public void Entering_a_level_again_gives_a_new_registry_and_an_empty_weapon_list()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Engine.StepFrames(3);
        var first = GameManager.Instance;
        // The list is static, so an offer from the first visit would still be in it on the second
        // if the load did not bring a new list.
        GameManager.WeaponObjects.Add(new GameObject("offer"));
        var firstList = GameManager.WeaponObjects;
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Engine.StepFrames(3);
        Assert.NotSame(first, GameManager.Instance);
        Assert.NotSame(firstList, GameManager.WeaponObjects);
        // A spawner without spawn points initialises no round, so the second visit must have found
        // its points again.
        Assert.True(GameManager.Instance!.ZombieSpawner!.SpawnPoints.Count > 0);
    }

    [Fact]
    public void GetPlayer_finds_the_player_again_after_its_reference_was_cleared()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Engine.StepFrames(1);
        var gm = GameManager.Instance!;
        var p = GameManager.GetPlayer();
        // With the stored reference gone, GetPlayer has to look the player up and must come back
        // with the same object.
        gm.player = null;
        Assert.Same(p, GameManager.GetPlayer());
    }

    [Fact]
    public void A_level_runs_its_rounds_for_a_minute_without_exceptions()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        // Taken after the load, so the comparison covers the 3600 frames, one minute, that follow.
        int before = Engine.ExceptionCount;
        Engine.StepFrames(3600);
        Assert.Equal(before, Engine.ExceptionCount);
        Assert.True(InGameStatistics.Round >= 1);
        // A peak above zero shows that zombies really came, so the minute was not free of
        // exceptions merely because nothing happened.
        Assert.True(LevelRunCounters.MaxZombiesAlive > 0);
    }
}
