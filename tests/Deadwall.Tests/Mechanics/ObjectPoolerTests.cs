/*
 * Exercises ObjectPooler, which keeps one ring of ready-made objects per PoolType and hands them
 * out through the static Spawn. A test builds a pooler with MakePooler or by filling its list of
 * pools, and the rings come into being at the first engine step or at the first Spawn, whichever
 * is earlier. From then on the order of the Spawn calls decides which copy comes back, so the
 * assertions depend on the exact sequence. The Probe component on each copy records when it was
 * woken and where it stood, which shows whether placing came before activation.
 */
using System.Numerics;
using Deadwall.Platform;
using PoolType = Deadwall.ObjectPooler.PoolType;

namespace Deadwall.Tests.Mechanics;

public class ObjectPoolerTests
{
    /// <summary>Records where its object stood when it was woken and enabled.</summary>
    sealed class Probe : Behaviour
    {
        public int awakes, enables;
        public Vector2 enabledAt, enabledScale;
        protected override void Awake() => awakes++;
        /// <summary>
        /// Captures the pose at the moment of enabling, so a copy that was activated first and
        /// moved afterwards would show its old position here.
        /// </summary>
        protected override void OnEnable()
        {
            enables++;
            enabledAt = transform.position;
            enabledScale = transform.localScale;
        }
    }

    /// <summary>
    /// The lambda builds a new object with its own Probe on each run, so one prefab can serve
    /// several pools and tests without sharing counters.
    /// </summary>
    static readonly Prefab ProbePrefab = new("probe", () =>
    {
        var go = new GameObject("probe");
        go.AddComponent<Probe>();
        return go;
    });

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this reset runs before each one
    /// and the pooler held in static state does not carry over.
    /// </summary>
    public ObjectPoolerTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    /// <summary>
    /// Registers the pools in argument order, which also fixes the order of the holders under the
    /// pooler's transform. No frame is stepped here: the caller steps the engine, or lets its first
    /// Spawn build the rings.
    /// </summary>
    static ObjectPooler MakePooler(params (PoolType type, int size)[] pools)
    {
        using (Engine.Construct())
        {
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            foreach (var (type, size) in pools) pooler.RegisterPool(type, ProbePrefab, size);
            return pooler;
        }
    }

    [Fact]
    public void A_ring_of_three_hands_out_the_first_object_again_on_the_fourth_call()
    {
        var pooler = MakePooler((PoolType.Bullet, 3), (PoolType.Gem, 1));
        Engine.Step(1f / 60); // Start builds the rings

        // Each pool has a holder child named after its type, and its copies are parked inactive
        // beneath it.
        var holder = pooler.transform.GetChild(0);
        Assert.Equal(("Bullet", 3), (holder.gameObject.name, holder.childCount));
        Assert.Equal("Gem", pooler.transform.GetChild(1).gameObject.name);
        for (int i = 0; i < 3; i++) Assert.False(holder.GetChild(i).gameObject.activeSelf);

        var first = ObjectPooler.Spawn(PoolType.Bullet, new Vector2(1, 1), 0f);
        var second = ObjectPooler.Spawn(PoolType.Bullet, new Vector2(2, 2), 0f);
        var third = ObjectPooler.Spawn(PoolType.Bullet, new Vector2(3, 3), 0f);
        var fourth = ObjectPooler.Spawn(PoolType.Bullet, new Vector2(4, 5), 30f);

        Assert.Equal(3, new HashSet<GameObject> { first, second, third }.Count);
        // With three copies the calls take slots 0, 1 and 2, and the fourth wraps to slot 0. The
        // first object is therefore moved from (1, 1) to (4, 5) and turned to 30 while still in
        // use.
        Assert.Same(first, fourth);
        Assert.True(fourth.activeSelf);
        Assert.Equal(new Vector2(4, 5), fourth.transform.position);
        // The last argument compares to three decimals, which leaves room for rounding in the
        // stored rotation.
        Assert.Equal(30f, fourth.transform.rotation, 3);
        Assert.Same(holder, fourth.transform.parent);
        // Handed out while still active: no second enable; the object resets itself on hand-out.
        Assert.Equal(1, fourth.GetComponent<Probe>()!.enables);
    }

    [Fact]
    public void Copies_wake_on_first_hand_out_already_placed_and_scaled()
    {
        MakePooler((PoolType.FloatingDamage, 2));
        Engine.Step(1f / 60);

        var go = ObjectPooler.Spawn(PoolType.FloatingDamage, new Vector2(-3, 7), 0f, new Vector2(2, 2));
        var probe = go.GetComponent<Probe>()!;

        // Building the ring in the step above must leave the copies asleep. The single awake and
        // enable both come from Spawn, after the position and scale were set.
        Assert.Equal((1, 1), (probe.awakes, probe.enables));
        Assert.Equal(new Vector2(-3, 7), probe.enabledAt);
        Assert.Equal(new Vector2(2, 2), probe.enabledScale);
    }

    [Fact]
    public void DespawnAll_deactivates_everything_and_the_rings_keep_their_order()
    {
        MakePooler((PoolType.Zombie, 3), (PoolType.Gem, 2));
        var z1 = ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f); // before the first frame: built on demand
        var z2 = ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f);
        var g1 = ObjectPooler.Spawn(PoolType.Gem, Vector2.Zero, 0f);

        ObjectPooler.DespawnAll();

        Assert.False(z1.activeSelf || z2.activeSelf || g1.activeSelf);
        // The first two calls used two of the three copies. DespawnAll does not rewind the ring,
        // so this call gets the third copy and the next one wraps round to z1; a rewind would
        // return z1 here.
        var z3 = ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f);
        Assert.NotSame(z1, z3);
        Assert.NotSame(z2, z3);
        Assert.Same(z1, ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f));
    }

    [Fact]
    public void A_second_pooler_in_a_level_entered_again_removes_itself()
    {
        // The scene builds a pooler at each load, so the second load creates a rival to the one
        // that survived the first.
        SceneManager.Register("PoolTestLevel", _ => MakePooler((PoolType.Bullet, 2)));
        SceneManager.LoadSceneImmediate("PoolTestLevel");
        Engine.Step(1f / 60);
        var first = ObjectPooler.Instance!;
        var bullet = ObjectPooler.Spawn(PoolType.Bullet, Vector2.Zero, 0f);

        SceneManager.LoadSceneImmediate("PoolTestLevel");
        Engine.Step(1f / 60);

        Assert.Same(first, ObjectPooler.Instance);
        Assert.False(first.IsDestroyed);
        Assert.False(bullet.IsDestroyed);
        var poolers = new List<ObjectPooler>();
        // Inactive objects are included, so a rival that was only switched off would still be
        // counted.
        GameObject.FindObjectsOfType(poolers, includeInactive: true);
        Assert.Single(poolers);
        // In the ring of two, bullet was the first copy. This call takes the second and the next
        // returns to bullet, which shows that the ring's position outlived the reload.
        ObjectPooler.Spawn(PoolType.Bullet, Vector2.Zero, 0f);
        Assert.Same(bullet, ObjectPooler.Spawn(PoolType.Bullet, Vector2.Zero, 0f));
    }

    [Fact]
    public void A_zombie_hand_out_never_takes_a_live_copy_and_grows_only_when_all_are_alive()
    {
        var pooler = MakePooler((PoolType.Zombie, 3));
        var a = ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f);
        var holder = pooler.transform.GetChild(0);
        var b = ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f);
        var c = ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f);
        b.SetActive(false); // deaths come in any order: the middle one dies first

        // A plain ring would be back at a by now. Since a is alive it is passed over, and b is the
        // only inactive copy.
        Assert.Same(b, ObjectPooler.Spawn(PoolType.Zombie, Vector2.One, 0f));
        Assert.Equal(3, holder.childCount);

        var grown = ObjectPooler.Spawn(PoolType.Zombie, new Vector2(2, 3), 0f); // a, b and c are all in play
        Assert.DoesNotContain(grown, new[] { a, b, c });
        Assert.Same(holder, grown.transform.parent);
        Assert.Equal((4, new Vector2(2, 3), true), (holder.childCount, grown.transform.position, grown.activeSelf));
        Assert.Equal(1, grown.GetComponent<Probe>()!.enables);

        // Makes the fifth copy, so when a is switched off it is the only free one among five and
        // no further growth is needed.
        ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f); // grows again
        a.SetActive(false);
        Assert.Same(a, ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f));
        Assert.Equal(5, holder.childCount);
        Assert.Equal((ObjectPooler.HandOut.InactiveOrGrow, ObjectPooler.HandOut.RecycleOldest),
            (ObjectPooler.GetPool(PoolType.Zombie)!.HandOutMode, ObjectPooler.DefaultHandOut(PoolType.Bullet)));
    }

    [Fact]
    public void Configuration_errors_fail_the_call()
    {
        // Has to come before MakePooler, while no pooler exists.
        Assert.Throws<InvalidOperationException>(() => ObjectPooler.Spawn(PoolType.Bullet, Vector2.Zero, 0f)); // no pooler
        Assert.Null(ObjectPooler.GetPool(PoolType.Bullet));

        var pooler = MakePooler((PoolType.Bullet, 1), (PoolType.Gem, 0));
        Assert.Throws<ArgumentException>(() => pooler.RegisterPool(PoolType.Bullet, ProbePrefab, 4));
        Assert.Throws<InvalidOperationException>(() => ObjectPooler.Spawn(PoolType.Zombie, Vector2.Zero, 0f)); // no description
        // A size of 0 is accepted at registration and fails only when a copy is asked for.
        Assert.Throws<InvalidOperationException>(() => ObjectPooler.Spawn(PoolType.Gem, Vector2.Zero, 0f));    // size 0
        // The rejected second registration of size 4 left the first description untouched.
        Assert.Equal(1, ObjectPooler.GetPool(PoolType.Bullet)!.Size);
    }

    [Fact]
    public void A_duplicate_authored_pool_is_reported_and_the_others_still_built()
    {
        using (Engine.Construct())
        {
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            // The list is filled directly instead of through RegisterPool, so the duplicate is not
            // met until the rings are built in the step.
            pooler.pools.Add(new ObjectPooler.Pool(PoolType.Bullet, ProbePrefab, 1));
            pooler.pools.Add(new ObjectPooler.Pool(PoolType.Bullet, ProbePrefab, 5));
            pooler.pools.Add(new ObjectPooler.Pool(PoolType.Gem, ProbePrefab, 1));
        }
        Engine.Step(1f / 60);

        // The error is counted by the engine and does not escape from Step.
        Assert.Equal(1, Engine.ExceptionCount);
        var b = ObjectPooler.Spawn(PoolType.Bullet, Vector2.Zero, 0f);
        Assert.Same(b, ObjectPooler.Spawn(PoolType.Bullet, Vector2.Zero, 0f)); // the first description's ring of 1
        // Gem stands after the duplicate in the list, so this call succeeds only if building went
        // on past the error.
        ObjectPooler.Spawn(PoolType.Gem, Vector2.Zero, 0f);
    }

    [Fact]
    public void A_destroyed_pooled_object_is_replaced_by_a_fresh_copy()
    {
        MakePooler((PoolType.Gem, 1));
        var gem = ObjectPooler.Spawn(PoolType.Gem, Vector2.Zero, 0f);
        Engine.DestroyImmediate(gem);

        var next = ObjectPooler.Spawn(PoolType.Gem, Vector2.One, 0f);

        Assert.NotSame(gem, next);
        Assert.False(next.IsDestroyed);
        Assert.True(next.activeInHierarchy);
        // In a ring of one, getting the same object again shows that the replacement took over the
        // destroyed copy's slot.
        Assert.Same(next, ObjectPooler.Spawn(PoolType.Gem, Vector2.One, 0f));
    }

    [Fact]
    public void Handing_out_allocates_nothing()
    {
        MakePooler((PoolType.Bullet, 4));
        for (int i = 0; i < 4; i++) ObjectPooler.Spawn(PoolType.Bullet, Vector2.Zero, 0f); // wakes every copy

        using var noCollection = new NoCollectionWindow();
        // The count is per thread, so work on other threads does not disturb it. The copies were
        // woken beforehand because a first hand-out runs Awake, which may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 100 calls over four copies go round the ring 25 times, with different arguments each
        // time.
        for (int i = 0; i < 100; i++) ObjectPooler.Spawn(PoolType.Bullet, new Vector2(i, 0), i, Vector2.One);
        ObjectPooler.DespawnAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
