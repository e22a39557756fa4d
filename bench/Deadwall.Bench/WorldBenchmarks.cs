using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>
/// 500 agents chase one moving target across the storage hall, each re-planning every 0.25 s
/// (staggered, as the zombies' refresh routines are). One benchmark call is one 1/60 s frame.
/// With bodies, the agents also push each other and the walls. Radius 0.7 is a wide zombie's
/// (planned on cell corners, two cells wide).
/// </summary>
[MemoryDiagnoser]
public class AgentBenchmarks
{
    [Params(false, true)]
    public bool Bodies;

    [Params(0.5f, 0.7f)]
    public float Radius;

    readonly List<NavMeshAgent> agents = new();
    Vector2 center;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        Engine.Reset();
        var level = LevelMapBuilder.Build(LevelMapLoader.LoadLevel("Level01"));
        center = level.map.playerStart;
        agents.Clear();
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("zombie") { layer = Layers.Zombie };
            var sp = level.map.spawnPoints[i % level.map.spawnPoints.Count];
            go.transform.position = sp + new Vector2((i / 6 % 5) * 0.2f - 0.4f, (i / 30 % 3) * 0.2f);
            if (Bodies)
            {
                go.AddComponent<Rigidbody2D>().freezeRotation = true;
                go.AddComponent<CircleCollider2D>().radius = 0.35f;
            }
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = 2.5f;
            a.acceleration = 10f;
            a.updateRotation = false;
            a.radius = Radius;
            agents.Add(a);
        }
        // Warm up: every agent has a path and the field caches are full.
        for (int f = 0; f < 120; f++) Frame();
    }

    Vector2 Target() => center + new Vector2(MathF.Cos(frame * 0.01f), MathF.Sin(frame * 0.013f)) * 6f;

    void Frame()
    {
        var target = Target();
        // Each agent refreshes once every 15 frames.
        for (int i = frame % 15; i < agents.Count; i += 15) agents[i].SetDestination(target);
        Engine.Step(1f / 60f);
        frame++;
    }

    [Benchmark]
    public void FrameWith500Agents() => Frame();
}

/// <summary>
/// One frame holding one physics step: the hall's walls, 50 dynamic bodies walking about and
/// 300 fast swept bullets, each put back at its own shooter's place when it hits a wall or
/// leaves the map (about 45 new shots a step: far more than the game fires).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    sealed class BenchBullet : Behaviour
    {
        public Rigidbody2D rb = null!;
        public Vector2 home;
        public int seed;

        protected override void FixedUpdate()
        {
            var p = transform.position;
            if (MathF.Abs(p.X) > 20 || MathF.Abs(p.Y) > 15) Respawn();
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("Wall")) Respawn();
        }

        public void Respawn()
        {
            seed = seed * 1103515245 + 12345;
            float angle = (seed >> 8 & 0xFFFF) / 65536f * MathF.Tau;
            transform.position = home;
            rb.velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 40f;
        }
    }

    sealed class Walker : Behaviour
    {
        public Rigidbody2D rb = null!;
        public float phase;

        protected override void FixedUpdate()
        {
            phase += 0.03f;
            rb.velocity = new Vector2(MathF.Cos(phase), MathF.Sin(phase * 0.7f)) * 3f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        Engine.Reset();
        var level = LevelMapBuilder.Build(LevelMapLoader.LoadLevel("Level01"));
        var home = level.map.playerStart;
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("walker") { layer = Layers.Zombie, tag = "Zombie" };
            go.transform.position = level.map.spawnPoints[i % level.map.spawnPoints.Count] + new Vector2(i % 3 * 0.8f, i / 18 * 0.8f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.freezeRotation = true;
            go.AddComponent<CircleCollider2D>().radius = 0.4f;
            var w = go.AddComponent<Walker>();
            w.rb = rb;
            w.phase = i;
        }
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("bullet") { layer = Layers.Bullet };
            go.transform.localScale = new Vector2(0.35f, 0.35f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = RigidbodyType2D.Kinematic;
            rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = 0.3f;
            c.isTrigger = true;
            var b = go.AddComponent<BenchBullet>();
            b.rb = rb;
            b.home = home + new Vector2(i * 37 % 30 - 15, i * 53 % 20 - 10);
            b.seed = i * 7919 + 1;
            b.Respawn();
        }
        for (int f = 0; f < 200; f++) Engine.Step(Time.fixedDeltaTime);
    }

    [Benchmark]
    public void StepWith50BodiesAnd300Bullets() => Engine.Step(Time.fixedDeltaTime);

    readonly List<Collider2D> found = new();

    /// <summary>What 40 towers ask each frame: the zombies within range, then a sight line to one.</summary>
    [Benchmark]
    public int FortyTowerScans()
    {
        int seen = 0;
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector2(i % 8 * 4 - 16, i / 8 * 5 - 10);
            Physics2D.OverlapCircleAll(at, 8f, 1 << Layers.Zombie, found);
            if (found.Count == 0) continue;
            var to = found[0].transform.position - at;
            if (Physics2D.Raycast(at, to, 9f, (1 << Layers.Zombie) | (1 << Layers.Wall)).collider?.gameObject.layer == Layers.Zombie) seen++;
        }
        return seen;
    }
}

/// <summary>The cost of one navigation field (a cache miss: the player entered a new cell) and of one agent's path from a cached field.</summary>
[MemoryDiagnoser]
public class NavFieldBenchmarks
{
    NavGrid grid = null!;
    Vector2 start, goalA, goalB;
    readonly NavMeshPath path = new();
    bool flip;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var map = LevelMapLoader.LoadLevel("Level02");
        grid = map.BuildNavGrid();
        NavMesh.SetGrid(grid);
        start = map.spawnPoints[0];
        goalA = map.playerStart;
        goalB = map.playerStart + new Vector2(-9, 5);
        NavMesh.CalculatePath(start, goalA, 0.5f, path);
    }

    /// <summary>Forces a rebuild each call: the grid changes, so the cached field is stale.</summary>
    [Benchmark]
    public int FieldBuild()
    {
        flip = !flip;
        if (flip) grid.AddObstacle(0, 0); else grid.RemoveObstacle(0, 0);
        NavMesh.CalculatePath(start, goalA, 0.5f, path);
        return path.corners.Count;
    }

    [Benchmark]
    public int PathFromCachedField()
    {
        NavMesh.CalculatePath(start, goalB, 0.5f, path);
        return path.corners.Count;
    }
}
