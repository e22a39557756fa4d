using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Data;

namespace Deadwall.Tests.Player;

/// <summary>
/// A level-sized world for the player's components: a catalogue, a pooler with a stand-in bullet
/// that records its set-up, the on-screen controls and the player template.
/// </summary>
public sealed class PlayerKit : IDisposable
{
    public readonly List<Bullet> Bullets = new();
    public Deadwall.Player Player = null!;
    public PlayerShooting Shooting = null!;
    public Inventory Inventory = null!;
    public AndroidUI Controls = null!;
    public ObjectPooler Pooler = null!;

    public PlayerKit()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Rng.InitState(7);
    }

    public void Dispose()
    {
        AssetsManager.Source = null;
        Engine.Reset();
    }

    public static string Weapon(string name, int cost, string extra = "") =>
        $$"""{ "$type": "WeaponStatistics", "creatureName": "{{name}}", "cost": {{cost}}{{(extra == "" ? "" : ", " + extra)}} }""";

    /// <summary>Catalogue, pooler, controls and an initialised player at the origin.</summary>
    /// <summary>The bullets handed out since the last call, in order (the ring hands them out in turn).</summary>
    public List<Bullet> Fired()
    {
        var list = new List<Bullet>();
        foreach (var b in Bullets) if (b.gameObject.activeSelf && !b.IsSpent && !seen.Contains(b)) list.Add(b);
        foreach (var b in list) seen.Add(b);
        return list;
    }
    readonly HashSet<Bullet> seen = new();

    public PlayerKit Level(Fixture? catalogue = null, bool auto = false, bool initalize = true)
    {
        AssetsManager.Source = (catalogue ?? Fixture.Minimal()).LoadOk();
        new GameObject("Catalogue").AddComponent<AssetsManager>();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 8f;
        Pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        // A bullet that stays where it is spawned: the tests read how it was set up.
        Pooler.RegisterPool(ObjectPooler.PoolType.Bullet, new Prefab("Bullet", () =>
        {
            var b = new GameObject("Bullet");
            Bullets.Add(b.AddComponent<Bullet>());
            return b;
        }), 64);
        Pooler.RegisterPool(ObjectPooler.PoolType.ExplosionFX, new Prefab("FX", () => new GameObject("FX")), 4);
        Pooler.RegisterPool(ObjectPooler.PoolType.Gem, PlayerTemplates.Gem(), 8);
        Controls = AndroidUI.Build();
        var go = PlayerTemplates.Player(auto).Instantiate();
        Player = go.GetComponent<Deadwall.Player>()!;
        Shooting = go.GetComponent<PlayerShooting>()!;
        Inventory = go.GetComponent<Inventory>()!;
        Frame();
        if (initalize) Player.Initalize();
        return this;
    }

    public static void Frame(float dt = 1f / 60f)
    {
        Input.BeginFrame();
        Engine.Step(dt);
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public static void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f - 1e-3f));

    /// <summary>Runs until the inventory and the gun are ready (1.1 s after the first frame).</summary>
    public PlayerKit Ready()
    {
        Seconds(1.2f);
        Assert.Equal(PlayerShooting.GunState.Idle, Shooting.State);
        return this;
    }

    public static GameObject Zombie(Vector2 at, float radius = 0.3f)
    {
        var go = new GameObject("Zombie") { tag = Constants.ZombieTag, layer = Layers.Zombie };
        go.transform.position = at;
        go.AddComponent<CircleCollider2D>().radius = radius;
        return go;
    }

    public static GameObject Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("Wall") { tag = Constants.WallTag, layer = Layers.Wall };
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }
}
