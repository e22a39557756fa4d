/*
 * Gives the combat tests an engine reset, object pools, boxes, bullets and zombies, and ways to
 * count what is active. Reset comes first and Pools second, because Fire and Zombie spawn from the
 * ObjectPooler and ActiveCount reads its Instance. Damage dealt to a Box can be read back from the
 * Target component on it.
 */
using System.Numerics;
using Brisnel.Interface;
using Deadwall.Platform;

namespace Deadwall.Tests.Combat;

/// <summary>A damageable target that records its hits: a stand-in for the player, walls and towers.</summary>
public sealed class Target : Behaviour, IDamageable
{
    public readonly List<DamageInfo> hits = new();
    public int health = 1000;
    /// <summary>
    /// Nothing is clamped or refused: hits on a dead target are still recorded and health goes
    /// below zero, so Total includes damage beyond the kill.
    /// </summary>
    public void TakeDamage(DamageInfo damageInfo) { hits.Add(damageInfo); health -= damageInfo.Damage; }
    public bool IsAlive() => health > 0;
    public int Total => hits.Sum(h => h.Damage);
}

/// <summary>Builds the small worlds the combat tests fight in.</summary>
public static class CombatFixture
{
    public const float Frame = 1f / 60f;

    public static void Reset()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    public static ObjectPooler Pools(int zombies = 8, int bullets = 16)
    {
        ObjectPooler pooler;
        using (Engine.Construct())
        {
            pooler = new GameObject("Pooler").AddComponent<ObjectPooler>();
            pooler.RegisterPool(ObjectPooler.PoolType.FloatingDamage, FloatingText.Template(), 16);
            CombatPrefabs.InstallPools(pooler, zombies, bullets);
        }
        return pooler;
    }

    /// <summary>A static box (optionally damageable) with a tag and a layer.</summary>
    public static GameObject Box(string name, Vector2 at, string tag = GameObject.Untagged, int layer = Layers.Default, bool damageable = true, float size = 1f)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = new Vector2(size);
        // Without a Target the box still has its collider, but this method gives it nothing that
        // takes damage.
        if (damageable) go.AddComponent<Target>();
        return go;
    }

    public static Bullet Fire(Vector2 from, float angle, BulletSettings settings, bool zombie = false, int additional = 0, float speed = 1f)
    {
        var go = ObjectPooler.Spawn(ObjectPooler.PoolType.Bullet, from, angle);
        var b = go.GetComponent<Bullet>()!;
        b.SetupBullet(settings, speed, zombie, additional);
        return b;
    }

    /// <summary>
    /// Builds the record from JSON text. Further fields go in extra as plain pairs without a
    /// leading comma, since the comma is added here when extra has text.
    /// </summary>
    public static ZombieStatistics Record(string extra = "", int health = 10)
    {
        string json = $"{{ \"creatureName\": \"Test Zombie\", \"health\": {health}, \"movementSpeed\": 1.5, \"money\": 10{(extra.Length > 0 ? ", " + extra : "")} }}";
        return DataAsset.FromJson<ZombieStatistics>(json, "Test Zombie");
    }

    public static ZombieController Zombie(ZombieStatistics record, Vector2 at, Transform? target = null, bool menu = false)
    {
        // A level stub is registered only for zombies outside the menu and only if no IZombieLevel
        // exists, so one that a test has provided stays in place.
        if (!menu && Services.Get<IZombieLevel>() == null) Zombies.ZombieLevelStub.Provide();
        var go = ObjectPooler.Spawn(ObjectPooler.PoolType.Zombie, at, 0f);
        var z = go.GetComponent<ZombieController>()!;
        target ??= new GameObject("Target").transform;
        z.Initalize(record, target, menu);
        return z;
    }

    public static List<T> Active<T>() where T : class
    {
        var all = new List<T>();
        GameObject.FindObjectsOfType(all);
        return all;
    }

    /// <summary>
    /// Finds the pool's holder among the pooler's children by name, which must equal the enum
    /// member's name, and counts the children switched on in it. A result of 0 can also mean that
    /// no such holder exists, so it does not prove that the pool was registered.
    /// </summary>
    public static int ActiveCount(ObjectPooler.PoolType type)
    {
        var holder = ObjectPooler.Instance!.transform;
        for (int i = 0; i < holder.childCount; i++)
        {
            var h = holder.GetChild(i);
            if (h.gameObject.name != type.ToString()) continue;
            int n = 0;
            for (int j = 0; j < h.childCount; j++) if (h.GetChild(j).gameObject.activeSelf) n++;
            return n;
        }
        return 0;
    }
}
