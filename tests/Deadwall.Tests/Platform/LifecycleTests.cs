/*
 * Checks the engine's frame loop by recording which hooks run, in what order and how often. Small
 * behaviours nested here append to lists or count calls, the tests drive time by hand through
 * Engine.Step and Engine.StepFrames, and the records are compared with exact sequences. Engine
 * state and the Probe list are static, so the constructor resets both before a test builds its
 * objects. The later tests look at the loop itself: who holds a slot, when a switch takes effect,
 * and whether waking pooled objects allocates.
 */
using System.Collections;
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// Calls is shared by all probes, so entries from several objects interleave in true call
    /// order; the id prefix tells them apart. A probe whose id is not set yet records a bare
    /// ".Awake".
    /// </summary>
    sealed class Probe : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string id = "";
        protected override void Awake() => Calls.Add($"{id}.Awake");
        protected override void OnEnable() => Calls.Add($"{id}.OnEnable");
        protected override void Start() => Calls.Add($"{id}.Start");
        protected override void Update() => Calls.Add($"{id}.Update");
        protected override void FixedUpdate() => Calls.Add($"{id}.FixedUpdate");
        protected override void LateUpdate() => Calls.Add($"{id}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{id}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{id}.OnDestroy");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before each one and no
    /// object, time scale or recorded call is carried over.
    /// </summary>
    public LifecycleTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Probe.Calls.Clear();
    }

    [Fact]
    public void Frame_runs_hooks_in_documented_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>().id = "a"; // outside a construction scope Awake runs at once, before the id is set
        // Drops the Awake and OnEnable entries that AddComponent has just recorded under the empty
        // id.
        Probe.Calls.Clear();
        // 0.02 s is exactly one fixed step, so FixedUpdate appears once; a shorter first frame
        // would leave it out.
        Engine.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void Template_copies_wake_after_their_setup()
    {
        // Awake waits until the factory has returned, which is why the id set inside it already
        // shows in "p.Awake".
        var prefab = new Prefab("p", () =>
        {
            var go = new GameObject("p");
            go.AddComponent<Probe>().id = "p";
            return go;
        });
        prefab.Instantiate(new Vector2(3, 4), 90f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void Activation_and_enabling_drive_enable_calls_and_destruction_is_deferred()
    {
        GameObject go;
        Probe p;
        // The scope holds Awake back until it is disposed, so the probe wakes with its id set and
        // its parent in place.
        using (Engine.Construct())
        {
            go = new GameObject("x");
            var child = new GameObject("c", go.transform);
            p = child.AddComponent<Probe>();
            p.id = "c";
        }
        // Switching off the parent disables the child's probe, which gives OnDisable. Clearing
        // enabled while inactive and then reactivating the parent adds no call; only setting
        // enabled again gives the second OnEnable.
        go.SetActive(false);
        Assert.False(p.isActiveAndEnabled);
        p.enabled = false;
        go.SetActive(true);
        Assert.False(p.isActiveAndEnabled);
        p.enabled = true;
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable" }, Probe.Calls);

        Probe.Calls.Clear();
        // Destroy only marks the object: it still gets its first Start, Update and LateUpdate in
        // the coming frame, and OnDisable and OnDestroy close that frame. FixedUpdate is missing
        // because 1/60 s is shorter than a 0.02 s step.
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        Engine.Step(1 / 60f);
        Assert.True(go.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, Probe.Calls);
    }

    [Fact]
    public void Inactive_object_is_not_awoken_until_activated()
    {
        var go = new GameObject("i");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.id = "i";
        Assert.Empty(Probe.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "i.Awake", "i.OnEnable" }, Probe.Calls);
    }

    sealed class Routines : Behaviour
    {
        public readonly List<string> log = new();
        public IEnumerator Waits()
        {
            log.Add("begin");
            yield return null;
            log.Add("next frame");
            yield return new WaitForSeconds(0.5f);
            log.Add("after wait");
        }
        public void Tick() => log.Add($"tick {Time.time:0.00}");
    }

    [Fact]
    public void Coroutines_and_scheduled_calls_run_on_scaled_time_and_stop_with_owner()
    {
        var r = new GameObject("r").AddComponent<Routines>();
        r.StartCoroutine(r.Waits());
        // StartCoroutine runs the body up to its first yield at once, without waiting for a frame.
        Assert.Equal(new[] { "begin" }, r.log);
        Engine.Step(0.1f);
        Assert.Equal("next frame", r.log[^1]);

        // At scale 0 the 0.5 s wait makes no progress, however many frames pass. Back at scale 1,
        // six frames of 0.1 s give 0.6 s, enough to end it.
        Time.timeScale = 0f;
        Engine.StepFrames(60);
        Assert.Equal("next frame", r.log[^1]);
        Time.timeScale = 1f;
        Engine.StepFrames(6, 0.1f);
        Assert.Equal("after wait", r.log[^1]);

        r.log.Clear();
        r.InvokeRepeating(r.Tick, 0.2f, 0.2f);
        // Five frames cover 0.5 s, so the calls due at 0.2 s and 0.4 s have run and the one at 0.6
        // s has not.
        Engine.StepFrames(5, 0.1f);
        Assert.Equal(2, r.log.Count);
        Assert.True(r.IsInvoking(r.Tick));
        // Deactivating the owner cancels the schedule rather than pausing it: after reactivation
        // another 0.5 s adds no tick.
        r.gameObject.SetActive(false);
        Assert.False(r.IsInvoking(r.Tick));
        r.gameObject.SetActive(true);
        Engine.StepFrames(5, 0.1f);
        Assert.Equal(2, r.log.Count);
    }

    sealed class FixedCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Theory]
    [InlineData(1f, 60, 50)]     // 1 s of frames makes 50 steps of 0.02 s
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]
    [InlineData(2f, 30, 50)]
    public void Fixed_steps_follow_scaled_time(float scale, int frames, int expected)
    {
        var c = new GameObject("f").AddComponent<FixedCounter>();
        Time.timeScale = scale;
        Engine.StepFrames(frames);
        // One step fewer is accepted because summed float frame times can end just short of the
        // last 0.02 s boundary.
        Assert.InRange(c.steps, expected - 1, expected);
    }

    sealed class Thrower : Behaviour
    {
        public int updates;
        protected override void Update()
        {
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Exception_in_one_behaviour_is_counted_and_others_still_run()
    {
        var t = new GameObject("t").AddComponent<Thrower>();
        var p = new GameObject("p").AddComponent<Probe>();
        // Two frames show that a behaviour that throws stays in the loop: it is called again and
        // counted again.
        Engine.StepFrames(2);
        Assert.Equal(2, t.updates);
        Assert.Equal(2, Engine.ExceptionCount);
        Assert.Contains(Probe.Calls, c => c == ".Update");
        Assert.Contains("boom", Engine.FirstExceptions[0]);
    }

    [Fact]
    public void Scene_load_is_deferred_and_keeps_only_survivors()
    {
        SceneManager.Register("A", _ => new GameObject("fromA"));
        SceneManager.Register("B", _ => new GameObject("fromB"));
        SceneManager.LoadSceneImmediate("A");
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var a = GameObject.Find("fromA")!;

        // LoadScene only queues the change, so the old scene's object lives until the next step.
        // An unknown name is refused at the call itself, not when the load would happen.
        SceneManager.LoadScene("B");
        Assert.False(a.IsDestroyed);
        Engine.Step(1 / 60f);
        Assert.True(a.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.Equal(new[] { "A", "B" }, SceneManager.History);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
    }

    /// <summary>
    /// Records its name first and then switches another ticker, so the list shows who ran in a
    /// frame even when that ticker changes the loop it is running in.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        public static readonly List<string> Ticks = new();
        public Ticker? disableOnUpdate, enableOnUpdate;
        public bool disableInOnEnable;
        protected override void OnEnable() { if (disableInOnEnable) enabled = false; }
        protected override void Update()
        {
            Ticks.Add(name);
            if (disableOnUpdate != null) disableOnUpdate.enabled = false;
            if (enableOnUpdate != null) enableOnUpdate.enabled = true;
        }
    }

    static Ticker Tick(string name) => new GameObject(name).AddComponent<Ticker>();

    static List<string> OneFrame()
    {
        Ticker.Ticks.Clear();
        Engine.Step(1 / 60f);
        // Returns a copy, since the next call clears the shared list.
        return new List<string>(Ticker.Ticks);
    }

    [Fact]
    public void Only_live_behaviours_are_in_the_frame_loop_and_idle_copies_cost_no_slot()
    {
        var a = Tick("a");
        var b = Tick("b");
        var c = Tick("c");
        Assert.Equal(new[] { "a", "b", "c" }, OneFrame());

        b.enabled = false;
        Assert.Equal(new[] { "a", "c" }, OneFrame());
        b.enabled = true;                                   // back at the end: the order it became live
        Assert.Equal(new[] { "a", "c", "b" }, OneFrame());
        c.gameObject.SetActive(false);
        Assert.Equal(new[] { "a", "b" }, OneFrame());

        // A thousand idle copies, woken once as pools do, leave no trace in the loop.
        int slots = Engine.LiveUpdateSlots;
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("idle");
            go.AddComponent<Ticker>();
            go.SetActive(false);
        }
        // The frame gives the loop its chance to drop the entries of the thousand copies before
        // slots are counted again.
        OneFrame();
        Assert.Equal(slots, Engine.LiveUpdateSlots);

        var selfDisabling = new GameObject("off");
        // Deactivated before the component is added, so OnEnable waits for SetActive(true) and
        // finds the flag already set.
        selfDisabling.SetActive(false);
        selfDisabling.AddComponent<Ticker>().disableInOnEnable = true;
        selfDisabling.SetActive(true);                      // its OnEnable switches it off again
        GameObject.Destroy(a.gameObject);
        // The destroyed a still lives through this frame; the next one shows only b, as c was
        // deactivated above.
        OneFrame();
        Assert.Equal(new[] { "b" }, OneFrame());
    }

    [Fact]
    public void A_behaviour_switched_off_during_the_loop_misses_that_frame_and_one_switched_on_waits_for_the_next()
    {
        var a = Tick("a");
        var b = Tick("b");
        var c = Tick("c");
        OneFrame();
        // a runs before b, so b is already off when its turn comes. In the next frame c switches
        // it on, but b joins at the end and first runs one frame later.
        a.disableOnUpdate = b;
        Assert.Equal(new[] { "a", "c" }, OneFrame());
        a.disableOnUpdate = null;
        c.enableOnUpdate = b;
        Assert.Equal(new[] { "a", "c" }, OneFrame());
        c.enableOnUpdate = null;
        Assert.Equal(new[] { "a", "c", "b" }, OneFrame());
    }

    sealed class Idle : Behaviour
    {
        protected override void Update() { }
    }

    [Fact]
    public void Taking_every_pooled_copy_into_play_at_once_allocates_nothing()
    {
        // Copies made while a level loads, each with a frame hook, a sprite and a world bar, and
        // woken once as pools do; then all of them in play at once, more than were ever live.
        static List<GameObject> Copies(int n)
        {
            var made = new List<GameObject>();
            using (Engine.Construct())
                for (int i = 0; i < n; i++)
                {
                    var go = new GameObject("copy");
                    go.AddComponent<Idle>();
                    go.AddComponent<SpriteRenderer>();
                    go.AddComponent<WorldBar>();
                    go.SetActive(false);
                    made.Add(go);
                }
            foreach (var go in made)
            {
                // Copies are woken one at a time, so Awake is done beforehand while no more than
                // one of them is live at once.
                go.SetActive(true);
                go.SetActive(false);
            }
            return made;
        }
        var copies = Copies(500);
        // The warm-up takes first-call costs out of the measurement. These four stay active, which
        // makes the expected live count 500 + 4 = 504.
        foreach (var go in Copies(4)) go.SetActive(true);   // the code paths (a fixed step too) run once, with few live
        Engine.StepFrames(2);

        using var noCollection = new NoCollectionWindow();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in copies) go.SetActive(true);
        Engine.Step(1 / 60f);
        // Read before the assertions, whose own allocations would otherwise count. The counter
        // covers the current thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(504, WorldBar.LiveCount);
        Assert.Equal(0, bytes);
    }
}
