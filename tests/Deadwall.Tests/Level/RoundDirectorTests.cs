/*
 * Checks how ZombieSpawner runs rounds: the quota, spawn ticks, the cap on the map, breaks, boss
 * slots, new kinds and the preview of the next round. LevelRig builds a spawner with a pool of
 * plain objects, records the spawns and counts round starts and ends. Zombies do not fight here; a
 * kill is an OnMonsterDeath event, and the last one of a round begins the break and sets up the
 * next round. Settings go in through the rig's configure callback before the first frame, because
 * that frame initialises and starts round one.
 */
using Deadwall.Platform;
using State = Deadwall.ZombieSpawner.State;

namespace Deadwall.Tests.Level;

/// <summary>
/// Initialising a round raises the round end event, so the count of round ends is 1 before anything
/// was fought and equals the current round's number after that.
/// </summary>
public class RoundDirectorTests
{
    [Fact]
    public void Level_start_initialises_round_one_and_starts_it_on_the_first_frame()
    {
        using var rig = new LevelRig();
        var states = new List<State>();
        rig.spawner.OnStateChanged += states.Add;
        rig.Frames();

        Assert.Equal(1, InGameStatistics.Round);
        Assert.Equal((1, 1), (rig.roundEnds, rig.roundStarts));
        // Both states pass within a single frame, so the listener has to be attached before that
        // frame runs.
        Assert.Equal(new[] { State.BreakTime, State.Round }, states);
        Assert.Equal((5, 5), (rig.spawner.ZombiesToSpawn, rig.spawner.ZombiesLeft));
        Assert.Equal(3, rig.spawner.SpawnPoints.Count);
    }

    /// <summary>
    /// The values fit 5 + (round - 1) to the power 1.75, cut to a whole number: round 4 gives 5 +
    /// 6.84, so 11, and round 30 gives 5 + 362.4, so 367. Round 17 lands exactly on 5 + 128 = 133,
    /// where a result slightly below 128 would lose a zombie.
    /// </summary>
    [Theory]
    [InlineData(1, 5)] [InlineData(2, 6)] [InlineData(3, 8)] [InlineData(4, 11)] [InlineData(5, 16)] [InlineData(6, 21)]
    [InlineData(7, 28)] [InlineData(8, 35)] [InlineData(9, 43)] [InlineData(10, 51)] [InlineData(11, 61)] [InlineData(12, 71)]
    [InlineData(17, 133)] [InlineData(30, 367)]
    public void Quota_grows_by_the_power_law_in_single_precision(int round, int quota)
    {
        Engine.Reset();
        Assert.Equal(quota, new ZombieSpawner().Quota(round));
    }

    [Fact]
    public void Spawn_ticks_follow_the_spawn_time_and_spread_over_spawn_points()
    {
        // 0.51 s lies between frame 30 (0.5 s) and frame 31 (0.517 s), so float rounding cannot
        // move the tick to another frame.
        using var rig = new LevelRig(s => s._spawnTime = 0.51f);
        rig.Frames(); // round 1 starts
        rig.Frames(30); // 0.5 s
        Assert.Empty(rig.spawned);
        rig.Frames();
        Assert.Single(rig.spawned);
        Assert.Equal(4, rig.spawner.ZombiesToSpawn);
        // ZombiesLeft falls with kills, not with spawns: the 4 to come and the 1 on the map still
        // make 5.
        Assert.Equal(5, rig.spawner.ZombiesLeft);
        Assert.Equal(1, rig.spawner.ZombiesOnMapNumber);
        Assert.All(rig.spawned, s => Assert.Equal(ZombieType.Regular, s.type));
        Assert.Contains(rig.spawned[0].at, rig.spawner.SpawnPoints.Select(p => p.position));
    }

    [Fact]
    public void The_cap_lets_one_zombie_more_than_the_setting_onto_the_map()
    {
        // Round 1 adds nothing to the base count, so the quota is 10: 4 on the map and 6 to come.
        using var rig = new LevelRig(s => { s._maxZombiesOnMap = 3; s._defualtZombieCount = 10; });
        rig.Frames(20);
        // 3 alive is still "at most the cap": the 4th comes, then spawning stops.
        Assert.Equal(4, rig.spawner.ZombiesOnMapNumber);
        Assert.Equal(6, rig.spawner.ZombiesToSpawn);
        LevelRig.Kill();
        // The kill leaves 3 alive, which admits one more zombie and then blocks again: back to 4,
        // with 5 to come.
        rig.Frames(3);
        Assert.Equal(4, rig.spawner.ZombiesOnMapNumber);
        Assert.Equal(5, rig.spawner.ZombiesToSpawn);
    }

    [Fact]
    public void The_last_kill_begins_the_break_at_once_and_counts_after_it()
    {
        using var rig = new LevelRig(s => { s._spawnTime = 0.1f; s._breakTime = 30f; });
        rig.Frames();
        while (rig.spawner.ZombiesToSpawn > 0) rig.Frames();
        rig.spawner._spawnTime = 1000f;
        var seen = new List<ZombieSpawner.SpawnerData>();
        rig.spawner.OnSpawnerUpdate += seen.Add;
        // -1 cannot be a kill count, so a state change that did not come would show.
        int killedAtBreak = -1;
        rig.spawner.OnStateChanged += s => killedAtBreak = InGameStatistics.KilledZombies;

        // No frame runs after these kills, so what is checked below happened inside the fifth
        // event.
        for (int i = 0; i < 5; i++) LevelRig.Kill();

        Assert.Equal(State.BreakTime, rig.spawner.CurrentState);
        Assert.Equal(2, InGameStatistics.Round);
        // One from the level start and one from this round.
        Assert.Equal(2, rig.roundEnds);
        Assert.Equal(4, killedAtBreak); // the fifth kill is counted after the break began
        Assert.Equal(5, InGameStatistics.KilledZombies);
        // The break opens with the next round's number and quota and its full 30 s.
        Assert.Equal(new ZombieSpawner.SpawnerData(2, 6, 30f), seen[^1]);
        Assert.Equal((6, 6, 0), (rig.spawner.ZombiesToSpawn, rig.spawner.ZombiesLeft, rig.spawner.ZombiesOnMapNumber));
    }

    /// <summary>
    /// If a boss lowered ZombiesLeft, the round would end with one regular zombie still to kill.
    /// </summary>
    [Fact]
    public void Boss_deaths_change_no_count()
    {
        using var rig = new LevelRig();
        rig.Frames(3);
        var before = (rig.spawner.ZombiesLeft, rig.spawner.ZombiesOnMapNumber, InGameStatistics.KilledZombies);
        LevelRig.Kill(boss: true);
        Assert.Equal(before, (rig.spawner.ZombiesLeft, rig.spawner.ZombiesOnMapNumber, InGameStatistics.KilledZombies));
    }

    [Fact]
    public void Boss_slots_come_every_nth_round_start_and_pass_without_a_qualifying_boss()
    {
        using var rig = new LevelRig(s =>
        {
            // Starts 3, 6 and 9 are boss slots. The boss is allowed from round 5, so slot 3 passes
            // empty and is not made up in round 4 or 5.
            s._spawnBossRound = 3;
            s._bossDataList.Add(new ZombieSpawner.BossRoundData(ZombieType.RegularBoss, 5));
            s._defualtZombieCount = 1;
            s._roundZombieCountPow = 0f; // two zombies a round
            s._breakTime = 0f;
        });
        var bossRounds = new List<int>();
        rig.spawner.OnBossSpawned += b => bossRounds.Add(InGameStatistics.Round);
        for (int round = 1; round <= 9; round++) rig.FinishRound();

        Assert.Equal(new[] { 6, 9 }, bossRounds);
        // Two bosses, and 9 rounds of two regulars make the 18 below.
        Assert.Equal(2, rig.spawned.Count(s => s.type == ZombieType.RegularBoss));
        // Bosses sit outside the quota: every round still spawned exactly two regulars.
        Assert.Equal(18, rig.spawned.Count(s => s.type == ZombieType.Regular));
    }

    [Fact]
    public void A_skip_starts_the_round_at_once_and_counts_a_round_start_for_the_boss()
    {
        using var rig = new LevelRig(s =>
        {
            // Round 1 was the first start, so the skip into round 2 is the second and brings the
            // boss.
            s._spawnBossRound = 2;
            s._bossDataList.Add(new ZombieSpawner.BossRoundData(ZombieType.RegularBoss, 0));
            s._breakTime = 45f;
        });
        rig.FinishRound(); // round 1 ends: a 45 s break before round 2
        rig.Frames(10);
        Assert.Equal(State.BreakTime, rig.spawner.CurrentState);

        GameEvents.OnRoundSkip.Invoke();
        // No frame runs between the skip and this check; the state changes within the event.
        Assert.Equal((State.Round, 0f), (rig.spawner.CurrentState, rig.spawner.TimeToNextRound));
        Assert.Equal(1, rig.spawned.Count(s => s.type == ZombieType.RegularBoss));
        // A skip in the round restarts nothing but the boss counter and the timers; the quota stays.
        GameEvents.OnRoundSkip.Invoke();
        // Round 2 keeps its quota of 6, since nothing was killed.
        Assert.Equal((2, 6), (InGameStatistics.Round, rig.spawner.ZombiesLeft));
    }

    /// <summary>
    /// Kinds join as their round is initialised, which is when the round before it ends. Bosses
    /// stay out of the list, and the second Tank entry, for round 5, must not add the kind twice.
    /// </summary>
    [Fact]
    public void New_kinds_join_when_their_round_is_initialised_and_stay()
    {
        using var rig = new LevelRig(s => { s._defualtZombieCount = 1; s._roundZombieCountPow = 0f; s._breakTime = 5f; }, 3,
            LevelRig.Kind(ZombieType.Regular),
            LevelRig.Kind(ZombieType.Sprinter, roundIndex: 3),
            LevelRig.Kind(ZombieType.Tank, roundIndex: 3),
            LevelRig.Kind(ZombieType.RegularBoss, roundIndex: 2, boss: true),
            LevelRig.Kind(ZombieType.Tank, roundIndex: 5));
        rig.FinishRound(); // round 1 done, round 2 initialised
        Assert.Equal(new[] { ZombieType.Regular }, rig.spawner.SpawnableZombies);
        rig.FinishRound(); // round 3 initialised at the start of its break
        Assert.Equal(State.BreakTime, rig.spawner.CurrentState);
        Assert.Equal(new[] { ZombieType.Regular, ZombieType.Sprinter, ZombieType.Tank }, rig.spawner.SpawnableZombies);
        rig.FinishRound();
        // Round 5 is initialised by this call, so the second Tank entry has had its chance to
        // join.
        rig.FinishRound();
        Assert.Equal(new[] { ZombieType.Regular, ZombieType.Sprinter, ZombieType.Tank }, rig.spawner.SpawnableZombies);
    }

    [Fact]
    public void Timers_stand_still_at_time_scale_zero()
    {
        using var rig = new LevelRig(s => { s._spawnTime = 0f; s._breakTime = 2f; });
        rig.Frames();
        // With a spawn time of 0, one running frame would be enough for a spawn; 60 stopped ones
        // must bring none.
        Time.timeScale = 0f;
        rig.Frames(60);
        Assert.Empty(rig.spawned);

        Time.timeScale = 1f;
        rig.FinishRound();
        float left = rig.spawner.TimeToNextRound;
        Time.timeScale = 0f;
        // 200 frames would be 3.3 s, longer than the whole 2 s break, yet the time left must be
        // exactly the same.
        rig.Frames(200);
        Assert.Equal((State.BreakTime, left), (rig.spawner.CurrentState, rig.spawner.TimeToNextRound));
        Time.timeScale = 1f;
        // 120 frames make the 2 s; the extra one takes up float rounding.
        rig.Frames(121);
        Assert.Equal(State.Round, rig.spawner.CurrentState);
    }

    [Fact]
    public void Display_numbers_follow_the_break_countdown()
    {
        using var rig = new LevelRig(s => s._breakTime = 10f);
        var seen = new List<ZombieSpawner.SpawnerData>();
        rig.spawner.OnSpawnerUpdate += seen.Add;
        rig.FinishRound();
        rig.Frames(30);
        var last = seen[^1];
        Assert.Equal((2, 6), (last.CurrentRound, last.ZombiesLeft));
        // 30 frames take 0.5 s off the 10 s break.
        Assert.Equal(9.5f, last.TimeToNextRound, 3);
    }

    /// <summary>
    /// The count of round ends stays 0, as it is the initialising of a round that raises the event.
    /// The level then stands idle without an error.
    /// </summary>
    [Fact]
    public void Without_spawn_points_no_round_is_initialised()
    {
        using var rig = new LevelRig(spawnPoints: 0);
        rig.Frames(30);
        Assert.Empty(rig.spawner.SpawnableZombies);
        Assert.Equal(0, rig.roundEnds);
        Assert.Empty(rig.spawned);
    }

    [Fact]
    public void The_next_round_preview_shows_the_coming_round_in_breaks_and_in_build_mode_and_changes_nothing()
    {
        using var rig = new LevelRig(s =>
        {
            // The third start is a slot and the boss is allowed from round 3, so the limit
            // includes its own round.
            s._spawnBossRound = 3;
            s._bossDataList = new() { new(ZombieType.RegularBoss, 3) };
        }, 3, LevelRig.Kind(ZombieType.Regular), LevelRig.Kind(ZombieType.Sprinter, roundIndex: 3), LevelRig.Kind(ZombieType.RegularBoss, boss: true));
        var preview = NextRoundPreview.Build(Ui.Canvas("Hud"));
        preview.spawner = rig.spawner;
        rig.Frames(); // round 1 runs: nothing to plan
        Assert.False(preview.IsShowing);

        rig.FinishRound();
        Assert.True(preview.IsShowing);
        // Round 2 is the second start and so no boss slot, hence false.
        Assert.Equal(new ZombieSpawner.RoundPreview(2, 6, false), preview.Shown);
        Assert.Equal(new[] { ZombieType.Regular }, preview.Kinds);
        while (rig.spawner.CurrentState == State.BreakTime) rig.Frames();
        Assert.False(preview.IsShowing);

        // Build mode during round 2 looks one round ahead: Sprinters join and the third start brings the boss.
        GameEvents.OnStartBuilding.Invoke();
        Assert.True(preview.IsShowing);
        // Round 3 gives 5 + 2 to the power 1.75, about 8.36, so 8.
        Assert.Equal(new ZombieSpawner.RoundPreview(3, 8, true), preview.Shown);
        Assert.Equal(new[] { ZombieType.Regular, ZombieType.Sprinter }, preview.Kinds);
        Assert.Equal(new[] { ZombieType.RegularBoss }, preview.Bosses);
        Assert.Equal("NEXT · ROUND 3", preview.titleText!.text);
        Assert.Equal(new[] { ZombieType.Regular }, rig.spawner.SpawnableZombies); // a look, not a change
        GameEvents.OnEndBuilding.Invoke();
        Assert.False(preview.IsShowing);

        rig.FinishRound();
        // The break before round 3 must show the same plan that build mode showed a round early.
        Assert.Equal(new ZombieSpawner.RoundPreview(3, 8, true), preview.Shown);
        while (rig.spawner.CurrentState == State.BreakTime) rig.Frames();
        // The round that starts must keep the preview's promise: exactly one boss.
        Assert.Equal(new[] { ZombieType.RegularBoss }, rig.spawned.Where(z => z.type == ZombieType.RegularBoss).Select(z => z.type));
        // Zombies may already have spawned in the starting frame, so the two counts are summed;
        // the boss is in neither.
        Assert.Equal((8, 8), (rig.spawner.ZombiesToSpawn + rig.spawner.ZombiesOnMapNumber, rig.spawner.ZombiesLeft));
    }
}
