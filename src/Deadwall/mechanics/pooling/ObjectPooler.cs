using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Rings of pre-made copies for the objects that come and go in numbers. A ring never grows and
/// never takes objects back: a hand-out takes the copy handed out longest ago, places and
/// activates it and puts it at the back. Objects "return" by deactivating themselves.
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

    /// <summary>One authored pool: which template, how many copies.</summary>
    [Serializable]
    public sealed class Pool
    {
        public PoolType type;
        public Prefab? prefab;
        public int size;

        public Pool() { }

        public Pool(PoolType type, Prefab prefab, int size)
        {
            this.type = type;
            this.prefab = prefab;
            this.size = size;
        }

        public PoolType Type => type;
        public Prefab? Prefab => prefab;
        public int Size => size;
    }

    static readonly PoolType[] TypesAscending = Enum.GetValues<PoolType>();

    /// <summary>The authored pool descriptions; <see cref="RegisterPool"/> adds to them from code.</summary>
    public List<Pool> pools = new();

    Dictionary<PoolType, Queue<GameObject>>? poolDictionary;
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
    public void RegisterPool(PoolType type, Prefab prefab, int size)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (size < 0) throw new ArgumentOutOfRangeException(nameof(size), "A pool size cannot be negative.");
        foreach (var p in pools)
            if (p.type == type) throw new ArgumentException($"A pool of type {type} is already registered.", nameof(type));
        var pool = new Pool(type, prefab, size);
        pools.Add(pool);
        if (poolDictionary != null) AddRing(pool);
    }

    void BuildRings()
    {
        if (poolDictionary != null) return;
        poolDictionary = new Dictionary<PoolType, Queue<GameObject>>();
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
        var ring = new Queue<GameObject>(pool.size);
        for (int i = 0; i < pool.size; i++) ring.Enqueue(MakeCopy(pool.prefab, holder.transform));
        poolDictionary.Add(pool.type, ring);
        if (wakeCopiesOnBuild) Rng.Aside(() => WakeCopies(ring));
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

    Queue<GameObject> Ring(PoolType type)
    {
        BuildRings();
        if (!poolDictionary!.TryGetValue(type, out var ring)) throw new InvalidOperationException($"No object pool of type {type}.");
        if (ring.Count == 0) throw new InvalidOperationException($"The {type} pool is empty (size 0).");
        return ring;
    }

    GameObject Take(PoolType type, Vector2 position, float rotation, Vector2? scale)
    {
        var ring = Ring(type);
        var go = ring.Dequeue();
        if (go.IsDestroyed) go = ReplaceDestroyed(type);
        var t = go.transform;
        t.position = position;
        t.rotation = rotation;
        if (scale.HasValue) t.localScale = scale.Value;
        go.SetActive(true);
        ring.Enqueue(go);
        return go;
    }

    // Pooled objects are never meant to be destroyed; if one was, hand out a fresh copy rather than a dead object.
    GameObject ReplaceDestroyed(PoolType type)
    {
        Log.Warning($"A pooled {type} object was destroyed; making a new copy.");
        foreach (var p in pools)
            if (p.type == type) return MakeCopy(p.prefab!, transform.GetChild(HolderIndex(type)));
        throw new InvalidOperationException($"No object pool of type {type}.");
    }

    int HolderIndex(PoolType type)
    {
        string name = type.ToString();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.name == name) return i;
        throw new InvalidOperationException($"The {type} pool lost its holder.");
    }

    static ObjectPooler Live => Alive(Instance) ? Instance! : throw new InvalidOperationException("There is no ObjectPooler.");

    /// <summary>Hands out the next object of <paramref name="type"/>, placed and active (even if it still was).</summary>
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
            foreach (var go in ring)
                if (!go.IsDestroyed) go.SetActive(false);
        }
    }
}
