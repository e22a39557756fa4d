/*
 * Pins down the rules of the static GameEvents channels: who is called, in what order, and what
 * happens when listeners come, go or throw during a raise. The level tests register a small scene
 * whose Hearer component subscribes in Start and writes what it hears to a shared list, so scene
 * changes show whose listeners survive. The other tests put lambdas straight on a channel.
 * Channels, counters and the list are static, which is why the constructor resets the engine and
 * clears the list before each test.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Level;

public class GameEventsTests
{
    /// <summary>A level component that hears every channel, the way the game's components register.</summary>
    sealed class Hearer : Behaviour
    {
        /// <summary>
        /// Static, so lines from a replaced level's component would still show up here beside those
        /// of the live one.
        /// </summary>
        public static readonly List<string> Heard = new();
        /// <summary>
        /// Set by the scene builder right after the component is added, and read when a channel is
        /// raised, so each line tells which load it came from.
        /// </summary>
        public int level;

        /// <summary>
        /// Subscribing happens here and not at creation, so a level hears nothing until a frame has
        /// been stepped after its load.
        /// </summary>
        protected override void Start()
        {
            GameEvents.OnMonsterDeath.AddListener(this, e => Heard.Add($"L{level} death {e.Cash}"));
            GameEvents.OnRoundStart.AddListener(RoundStarted);                     // method group: owner inferred
            GameEvents.OnRoundEnd.AddListener(() => Heard.Add($"L{level} end"));   // uses only `this`: owner inferred
            GameEvents.OnPlayerRevive.Append(this, () => Heard.Add($"L{level} revive"));
            GameEvents.OnGemPickup.Set(this, n => Heard.Add($"L{level} gem {n}"));
        }

        void RoundStarted() => Heard.Add($"L{level} start");
    }

    /// <summary>
    /// Survives from one test to the next, so a test that checks level numbers must set it to zero
    /// first.
    /// </summary>
    static int levelCounter;

    public GameEventsTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Hearer.Heard.Clear();
        // The builder runs at each load of the scene and numbers the new Hearer: 1 for the first
        // load after a zeroed counter, 2 for the second.
        SceneManager.Register("EventsTestLevel", _ => new GameObject("hearer").AddComponent<Hearer>().level = ++levelCounter);
    }

    /// <summary>
    /// The order of the raises is the order of the lines the test expects, since each channel calls
    /// its listeners before Invoke returns.
    /// </summary>
    static void RaiseAll()
    {
        GameEvents.OnMonsterDeath.Invoke(new GameEvents.OnMonsterDeathEventArgs(7, null, false));
        GameEvents.OnRoundStart.Invoke();
        GameEvents.OnRoundEnd.Invoke();
        GameEvents.OnPlayerRevive.Invoke();
        GameEvents.OnGemPickup.Invoke(1);
    }

    [Fact]
    public void Entering_a_level_twice_calls_only_the_live_levels_listeners_once()
    {
        levelCounter = 0;
        SceneManager.LoadSceneImmediate("EventsTestLevel");
        // Runs the first level's Start, so that it has listeners to lose when the second level
        // replaces it.
        Engine.Step(1f / 60);
        SceneManager.LoadScene("EventsTestLevel");
        Engine.Step(1f / 60); // the load happens at the end of this frame
        Engine.Step(1f / 60); // the second level's Start registers
        Hearer.Heard.Clear();

        RaiseAll();

        // Lines starting with L1 would mean that listeners of the destroyed level are still
        // called, and a repeated line that one registered twice.
        Assert.Equal(new[] { "L2 death 7", "L2 start", "L2 end", "L2 revive", "L2 gem 1" }, Hearer.Heard);
    }

    [Fact]
    public void Dead_listeners_are_dropped_from_the_lists()
    {
        // Each round replaces the level of the round before and lets the new one register. Without
        // the clean-up the counts would reach 5.
        for (int i = 0; i < 5; i++)
        {
            SceneManager.LoadSceneImmediate("EventsTestLevel");
            Engine.Step(1f / 60);
        }
        Assert.Equal(1, GameEvents.OnRoundStart.Count);
        Assert.Equal(1, GameEvents.OnPlayerRevive.Count);
        GameEvents.OnRoundStart.Invoke();
        Assert.Single(Hearer.Heard);
    }

    [Fact]
    public void Listeners_run_in_order_and_may_raise_other_channels()
    {
        var order = new List<string>();
        GameEvents.OnMonsterDeath.AddListener(_ => { order.Add("wallet"); });
        // The nested raise runs to its end inside this listener, so "round end" lands before
        // "third", which still waits its turn on the outer channel.
        GameEvents.OnMonsterDeath.AddListener(_ => { order.Add("director"); GameEvents.OnRoundEnd.Invoke(); });
        GameEvents.OnMonsterDeath.AddListener(_ => order.Add("third"));
        GameEvents.OnRoundEnd.AddListener(() => order.Add("round end"));

        GameEvents.OnMonsterDeath.Invoke(new GameEvents.OnMonsterDeathEventArgs());

        Assert.Equal(new[] { "wallet", "director", "round end", "third" }, order);
    }

    [Fact]
    public void A_listener_added_during_a_raise_waits_for_the_next_and_a_throwing_one_stops_nobody()
    {
        int late = 0, after = 0;
        var channel = GameEvents.OnItemChanged;
        // Each raise adds one more late listener, which must not run within the raise that added
        // it.
        channel.AddListener(() => channel.AddListener(() => late++));
        channel.AddListener(() => throw new InvalidOperationException("boom"));
        channel.AddListener(() => after++);

        channel.Invoke();
        Assert.Equal((0, 1), (late, after));
        // The exception is caught and counted by the engine instead of reaching the caller of
        // Invoke, and the listener after it still runs.
        Assert.Equal(1, Engine.ExceptionCount);

        channel.Invoke();
        // The second raise runs the one late listener from the first raise and adds another that
        // has to wait, so late is 1 and not 2.
        Assert.Equal((1, 2), (late, after));
    }

    [Fact]
    public void Gem_pickup_does_nothing_until_set_and_setting_replaces()
    {
        GameEvents.OnGemPickup.Invoke(1); // empty: nothing happens
        Assert.True(GameEvents.OnGemPickup.IsEmpty);

        GameEvents.OnGemPickup.Set(n => InGameStatistics.GemNumber += 100);
        // Set replaces where Append adds: two pickups of 1 give 2, but would give 202 if the first
        // handler were still there.
        GameEvents.OnGemPickup.Set(n => InGameStatistics.GemNumber += n);
        GameEvents.OnGemPickup.Invoke(1);
        GameEvents.OnGemPickup.Invoke(1);

        Assert.Equal(2, InGameStatistics.GemNumber);
    }

    [Fact]
    public void Removing_a_listener_during_a_raise_skips_it()
    {
        int calls = 0;
        // Kept in a variable because removal needs the same delegate that was added.
        Action second = () => calls++;
        GameEvents.OnRoundSkip.AddListener(() => GameEvents.OnRoundSkip.RemoveListener(second));
        GameEvents.OnRoundSkip.AddListener(second);

        GameEvents.OnRoundSkip.Invoke();

        Assert.Equal(0, calls);
        // What remains is the listener that did the removing.
        Assert.Equal(1, GameEvents.OnRoundSkip.Count);
    }

    [Fact]
    public void Engine_reset_gives_empty_channels_and_fresh_counters()
    {
        GameEvents.OnRoundStart.AddListener(() => { });
        InGameStatistics.Reset();
        InGameStatistics.GemNumber = 4;
        // Puts the time state away from its default, so that the checks after the reset prove
        // something.
        TimeController.SetTime(GameTimeState.Paused);

        Engine.Reset();

        Assert.True(GameEvents.OnRoundStart.IsEmpty);
        Assert.Equal((0, 0, 0), (InGameStatistics.GemNumber, InGameStatistics.Round, InGameStatistics.KilledZombies));
        Assert.Equal(GameTimeState.Default, TimeController.GetTimeState());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        var owner = new GameObject("owner");
        int sum = 0;
        GameEvents.OnMonsterDeath.AddListener(owner, e => sum += e.Cash);
        GameEvents.OnGemPickup.Append(owner, n => sum += n);
        var args = new GameEvents.OnMonsterDeathEventArgs(2, null, false);
        // One raise of each channel before measuring keeps first-call costs out of the count. It
        // already adds 2 + 1 = 3 to sum.
        GameEvents.OnMonsterDeath.Invoke(args);
        GameEvents.OnGemPickup.Invoke(1);

        using var noCollection = new NoCollectionWindow();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            GameEvents.OnMonsterDeath.Invoke(args);
            GameEvents.OnGemPickup.Invoke(1);
        }
        // Bytes are counted for this thread, from just before the loop. Even one small object per
        // raise would show.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 3 from the first raises plus 100 times 3 shows that the listeners really ran in the
        // measured loop.
        Assert.Equal(303, sum);
    }
}
