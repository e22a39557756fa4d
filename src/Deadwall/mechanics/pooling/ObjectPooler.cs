using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Rings of pre-made copies for the objects that come and go in numbers. Objects "return" by
/// deactivating themselves. How a ring hands out is its pool's <see cref="HandOut"/>: effects
/// recycle the copy handed out longest ago even if it still shows; zombies take a free copy and
/// the ring grows when every copy is in play, since reusing a live one would lose its death.
/// The first pooler survives scene loads; a later one (a level entered again) removes itself.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    public enum PoolType
    {
        Bullet = 0,
        Zombie = 1,
        FloatingDamage = 2,
        ShootParticles = 3,
        ZombieHitParticles = 4,
        ZombieExplosionParticles = 5,
        Gem = 6,
        ExplosionFX = 7,
        WalkEffect = 8,
    }

    /// <summary>How a ring chooses the copy it hands out.</summary>
    public enum HandOut
    {
        /// <summary>The copy handed out longest ago, active or not: the oldest bullet or effect is re-placed.</summary>
        RecycleOldest = 0,
        /// <summary>The next inactive copy in ring order; when every copy is active the ring grows by one.</summary>
        InactiveOrGrow = 1,
    }

    /// <summary>One authored pool: which template, how many copies, how they are handed out.</summary>
    [Serializable]
    public sealed class Pool
    {
        public PoolType type;
        public Prefab? prefab;
        public int size;
        public HandOut handOut;

        public Pool() { }

        /// <summary>Without a <paramref name="handOut"/>, the type's own (<see cref="DefaultHandOut"/>).</summary>
        public Pool(PoolType type, Prefab prefab, int size, HandOut? handOut = null)
        {
            this.type = type;
            this.prefab = prefab;
            this.size = size;
            this.handOut = handOut ?? DefaultHandOut(type);
        }

        public PoolType Type => type;
        public Prefab? Prefab => prefab;
        public int Size => size;
        public HandOut HandOutMode => handOut;
    }

    /// <summary>
    /// Zombies take a free copy: one still in play would be re-initialised at a spawn point
    /// without its death being reported, and a round waiting for that death never ends. Every
    /// other pool recycles its oldest object, which is the intended look for bullets and effects.
    /// </summary>
    public static HandOut DefaultHandOut(PoolType type) => type == PoolType.Zombie ? HandOut.InactiveOrGrow : HandOut.RecycleOldest;

    /// <summary>A built ring: its copies in hand-out order and what it was built from.</summary>
    sealed class Ring
    {
        public readonly Pool pool;
        public readonly Queue<GameObject> copies;
        public readonly Transform holder;
        public bool grewLogged;

        public Ring(Pool pool, Transform holder)
        {
            this.pool = pool;
            this.holder = holder;
            copies = new Queue<GameObject>(pool.size);
        }
    }

    static readonly PoolType[] TypesAscending = Enum.GetValues<PoolType>();

    /// <summary>The authored pool descriptions; <see cref="RegisterPool"/> adds to them from code.</summary>
    public List<Pool> pools = new();

    Dictionary<PoolType, Ring>? poolDictionary;
    bool duplicate;

    public static ObjectPooler? Instance { get; private set; }

    static ObjectPooler()
    {
        Engine.Resetting += static () => Instance = null;
        // The pooler outlives its scene, its copies' play does not: a zombie or bullet handed out
        // after the level flow's own clean-up (in the frames while a leaving level fades out) would
        // otherwise walk on in the menu and in the next level, chasing a player that is gone.
        SceneManager.SceneUnloading += static () => DespawnAll();
    }

    /// <summary>
    /// Wake every copy once while the rings are built (Awake, OnEnable, OnDisable), so that the
    /// cost of a copy's first life (its components' set-up, its physics body) is paid while the
    /// level loads and not in the middle of a fight. Off by default: copies then wake on their first hand-out.
    /// </summary>
    public bool wakeCopiesOnBuild;

    /// <summary>Whether the rings have been built (on the first frame, or by an earlier hand-out).</summary>
    public bool IsBuilt => poolDictionary != null;

    protected override void Awake()
    {
        if (Alive(Instance) && Instance != this)
        {
            duplicate = true;
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!duplicate) BuildRings();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Adds a pool description (scene builders hand over the templates of other rooms this way).
    /// Once the rings exist, the new ring is built at once.
    /// </summary>
    public void RegisterPool(PoolType type, Prefab prefab, int size, HandOut? handOut = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), "A pool size cannot be negative.");
        foreach (var p in pools)
            if (p.type == type) throw new ArgumentException($"A pool of type {type} is already registered.", nameof(type));
        var pool = new Pool(type, prefab, size, handOut);
        pools.Add(pool);
        if (poolDictionary != null) AddRing(pool);
    }

    void BuildRings()
    {
        if (poolDictionary != null) return;
        poolDictionary = new Dictionary<PoolType, Ring>();
        List<string>? errors = null;
        foreach (var pool in pools)
        {
            // One bad description must not leave the others unbuilt; it is reported after.
            try { AddRing(pool); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { (errors ??= new()).Add(e.Message); }
        }
        if (errors != null) throw new InvalidOperationException("Object pools misconfigured: " + string.Join(" ", errors));
    }

    void AddRing(Pool pool)
    {
        if (poolDictionary!.ContainsKey(pool.type)) throw new InvalidOperationException($"Two pools of type {pool.type}.");
        if (pool.prefab == null) throw new InvalidOperationException($"The {pool.type} pool has no template.");
        if (pool.size < 0) throw new InvalidOperationException($"The {pool.type} pool has a negative size.");

        var holder = new GameObject(pool.type.ToString());
        holder.transform.SetParent(transform, false);
        var ring = new Ring(pool, holder.transform);
        for (int i = 0; i < pool.size; i++) ring.copies.Enqueue(MakeCopy(pool.prefab, holder.transform));
        poolDictionary.Add(pool.type, ring);
        if (wakeCopiesOnBuild) Rng.Aside(() => WakeCopies(ring.copies));
    }

    static void WakeCopies(Queue<GameObject> ring)
    {
        foreach (var go in ring)
        {
            if (go.activeSelf || go.IsDestroyed) continue;
            go.SetActive(true);
            go.SetActive(false);
        }
    }

    // Copies are deactivated before they wake: their Awake and OnEnable run on the first hand-out,
    // already placed, instead of once for every copy at start (no burst of enable-time effects).
    static GameObject MakeCopy(Prefab prefab, Transform holder) => prefab.Instantiate(static go => go.SetActive(false), holder);

    Ring RingOf(PoolType type)
    {
        BuildRings();
        if (!poolDictionary!.TryGetValue(type, out var ring)) throw new InvalidOperationException($"No object pool of type {type}.");
        if (ring.copies.Count == 0) throw new InvalidOperationException($"The {type} pool is empty (size 0).");
        return ring;
    }

    GameObject Take(PoolType type, Vector2 position, float rotation, Vector2? scale)
    {
        var ring = RingOf(type);
        var go = ring.pool.handOut == HandOut.InactiveOrGrow ? TakeInactive(ring) : ring.copies.Dequeue();
        if (go.IsDestroyed) go = ReplaceDestroyed(ring);
        var t = go.transform;
        t.position = position;
        t.rotation = rotation;
        if (scale.HasValue) t.localScale = scale.Value;
        go.SetActive(true);
        ring.copies.Enqueue(go);
        return go;
    }

    // Walks the ring from its front, passing copies still in play to the back, until a free one
    // comes up; a ring whose every copy is in play grows instead, so no live object is ever reused.
    GameObject TakeInactive(Ring ring)
    {
        var copies = ring.copies;
        for (int n = copies.Count; n > 0; n--)
        {
            var go = copies.Dequeue();
            if (!go.activeSelf || go.IsDestroyed) return go;
            copies.Enqueue(go);
        }
        if (!ring.grewLogged)
        {
            ring.grewLogged = true;
            Log.Warning($"Every one of the {copies.Count} copies of the {ring.pool.type} pool is in play; the pool grows (size it larger).");
        }
        return MakeCopy(ring.pool.prefab!, ring.holder);
    }

    // Pooled objects are never meant to be destroyed; if one was, hand out a fresh copy rather than a dead object.
    GameObject ReplaceDestroyed(Ring ring)
    {
        Log.Warning($"A pooled {ring.pool.type} object was destroyed; making a new copy.");
        return MakeCopy(ring.pool.prefab!, ring.holder);
    }

    static ObjectPooler Live => Alive(Instance) ? Instance! : throw new InvalidOperationException("There is no ObjectPooler.");

    /// <summary>
    /// Hands out the next object of <paramref name="type"/>, placed and active: the oldest copy even
    /// if it still was active, or for an <see cref="HandOut.InactiveOrGrow"/> pool a free copy.
    /// </summary>
    public static GameObject Spawn(PoolType type, Vector2 position, float rotation) => Live.Take(type, position, rotation, null);

    /// <summary>As <see cref="Spawn(PoolType, Vector2, float)"/>, and sets the local scale before activating.</summary>
    public static GameObject Spawn(PoolType type, Vector2 position, float rotation, Vector2 scale) => Live.Take(type, position, rotation, scale);

    /// <summary>The first description of <paramref name="type"/>, or null.</summary>
    public static Pool? GetPool(PoolType type)
    {
        if (!Alive(Instance)) return null;
        foreach (var p in Instance!.pools)
            if (p.type == type) return p;
        return null;
    }

    /// <summary>Deactivates every pooled object, pool by pool in type order; the rings keep their order.</summary>
    public static void DespawnAll()
    {
        if (!Alive(Instance) || Instance!.poolDictionary == null) return;
        var rings = Instance.poolDictionary;
        foreach (var type in TypesAscending)
        {
            if (!rings.TryGetValue(type, out var ring)) continue;
            foreach (var go in ring.copies)
                if (!go.IsDestroyed) go.SetActive(false);
        }
    }
}
