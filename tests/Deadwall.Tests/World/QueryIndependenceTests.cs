using System.Globalization;
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.World;

/// <summary>
/// A query only reads the world: a run that makes extra queries (an autoplayer's, a paused
/// gun's) steps exactly as the same run without them, or a replay could not be exact.
/// </summary>
public class QueryIndependenceTests
{
    public QueryIndependenceTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    /// <summary>Appends every contact message its object hears to one log shared by the whole world.</summary>
    sealed class Ear : Behaviour
    {
        public List<string> log = null!;
        protected override void OnTriggerEnter2D(Collider2D other) => log.Add($"{name} enter {other.name}");
        protected override void OnTriggerExit2D(Collider2D other) => log.Add($"{name} exit {other.name}");
        protected override void OnCollisionEnter2D(Collision2D c) => log.Add($"{name} center {c.collider.name}");
        protected override void OnCollisionStay2D(Collision2D c) => log.Add($"{name} cstay {c.collider.name}");
        protected override void OnCollisionExit2D(Collision2D c) => log.Add($"{name} cexit {c.collider.name}");
    }

    /// <summary>
    /// Pushes a crowd of bodies together, teleports some of them by code each frame (the last
    /// made first, against the order in which the world keeps them), swings a child hit box, and
    /// optionally queries the world between those moves.
    /// </summary>
    sealed class Driver : Behaviour
    {
        public readonly List<Rigidbody2D> bodies = new();
        public Transform? swinging;
        public bool query;
        readonly List<Collider2D> found = new();
        readonly List<RaycastHit2D> hits = new();
        int frame;

        protected override void Update()
        {
            frame++;
            for (int i = bodies.Count - 1; i >= 0; i--)
            {
                var rb = bodies[i];
                Vector2 at = rb.transform.position;
                // Even bodies crowd the middle, odd ones chase a point that circles along the walls.
                var goal = i % 2 == 0 ? new Vector2(0.01f * i, 0.02f)
                    : new Vector2(MathF.Cos(frame * 0.02f + i), MathF.Sin(frame * 0.02f + i)) * 5f;
                rb.velocity = Vector2.Normalize(goal - at) * 4f;
                if ((frame + 5 * i) % 45 == 0)
                    rb.transform.position = new Vector2(MathF.Cos(i * 0.7f + frame * 0.05f), MathF.Sin(i * 0.7f + frame * 0.05f)) * 3.5f;
                if (query) Query(rb.transform.position);
            }
            if (swinging != null) swinging.localPosition = new Vector2(0.6f * MathF.Cos(frame * 0.3f), 0.6f * MathF.Sin(frame * 0.3f));
            if (query) Query(Vector2.Zero);
        }

        void Query(Vector2 at)
        {
            Physics2D.OverlapCircleAll(at, 1.2f, Physics2D.AllLayers, found);
            Physics2D.OverlapBox(at, new Vector2(2f, 0.5f), frame * 3f);
            Physics2D.Raycast(at, new Vector2(1f, 0.3f), 6f);
            Physics2D.RaycastAll(at, new Vector2(-0.2f, 1f), 6f, Physics2D.AllLayers, hits);
            Physics2D.OverlapPoint(at + new Vector2(0.3f, 0f));
        }
    }

    static List<string> Run(bool query)
    {
        Engine.Reset();
        var log = new List<string>();
        var driver = new GameObject("driver").AddComponent<Driver>();
        driver.query = query;

        for (int k = 0; k < 4; k++)
        {
            var wall = new GameObject("wall" + k);
            float a = k * MathF.PI / 2f;
            wall.transform.position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 5f;
            wall.transform.rotation = k * 90f;
            wall.AddComponent<BoxCollider2D>().size = new Vector2(1f, 10f);
            wall.AddComponent<Ear>().log = log;
        }
        var zone = new GameObject("zone");
        zone.AddComponent<CircleCollider2D>().isTrigger = true;
        zone.AddComponent<Ear>().log = log;

        for (int i = 0; i < 14; i++)
        {
            var go = new GameObject("b" + i);
            float a = i * 2.4f;
            go.transform.position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (1.5f + 0.2f * i);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.freezeRotation = i % 2 == 0;
            go.AddComponent<CircleCollider2D>().radius = 0.3f + 0.02f * i;
            go.AddComponent<Ear>().log = log;
            driver.bodies.Add(rb);
            if (i == 5)
            {
                var hitBox = new GameObject("hitbox", go.transform);
                hitBox.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
                hitBox.AddComponent<Ear>().log = log;
                driver.swinging = hitBox.transform;
            }
        }

        var state = new List<string>();
        for (int f = 0; f < 240; f++)
        {
            Engine.Step(1f / 60f);
            foreach (var rb in driver.bodies)
            {
                var p = rb.transform.position;
                state.Add(string.Create(CultureInfo.InvariantCulture, $"{f} {rb.name} {p.X:R} {p.Y:R} {rb.transform.rotation:R}"));
            }
            state.AddRange(log);
            log.Clear();
        }
        Assert.Equal(0, Engine.ExceptionCount);
        return state;
    }

    [Fact]
    public void Extra_queries_between_steps_change_neither_positions_nor_the_order_of_contacts()
    {
        var quiet = Run(query: false);
        var busy = Run(query: true);
        // The scenario must have been a crowd: bodies meeting walls, each other, the zone.
        Assert.Contains(quiet, l => l.Contains(" center wall"));
        Assert.Contains(quiet, l => l.Contains(" enter zone"));
        Assert.Contains(quiet, l => l.StartsWith("b") && l.Contains(" center b"));
        int at = 0;
        while (at < quiet.Count && at < busy.Count && quiet[at] == busy[at]) at++;
        Assert.True(at == quiet.Count && at == busy.Count,
            $"the runs part at line {at}: '{(at < quiet.Count ? quiet[at] : "end")}' without queries, '{(at < busy.Count ? busy[at] : "end")}' with them");
    }

    [Fact]
    public void Queries_see_what_code_moved_before_the_next_step_without_syncing_it()
    {
        var ball = new GameObject("ball");
        var rb = ball.AddComponent<Rigidbody2D>();
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        var arm = new GameObject("arm", ball.transform);
        arm.transform.localPosition = new Vector2(2, 0);
        var box = arm.AddComponent<BoxCollider2D>();
        Engine.Step(1f / 60f);

        // Code moves the body, grows it, and swings the child; no step runs in between.
        ball.transform.position = new Vector2(10, 0);
        ball.transform.localScale = new Vector2(2, 2);
        arm.transform.localPosition = new Vector2(0, 3);
        var found = new List<Collider2D>();
        var hits = new List<RaycastHit2D>();
        Assert.Equal(circle, Physics2D.OverlapPoint(new Vector2(10.9f, 0)));          // radius 1 now
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));                             // not where the body was
        Assert.Equal(box, Physics2D.OverlapBox(new Vector2(10, 6), new Vector2(0.5f, 0.5f), 0f));
        Assert.Equal(0, Physics2D.OverlapCircleAll(new Vector2(2, 0), 1f, Physics2D.AllLayers, found));
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(10, 3), 3f, Physics2D.AllLayers, found));
        var hit = Physics2D.Raycast(new Vector2(5, 0), Vector2.UnitX, 20f);
        Assert.Equal((circle, 4f), (hit.collider, MathF.Round(hit.distance, 3)));
        Assert.Equal(2, Physics2D.RaycastAll(new Vector2(10, -5), Vector2.UnitY, 20f, Physics2D.AllLayers, hits));
        Assert.Equal(new Collider2D[] { circle, box }, hits.Select(h => h.collider!));
        Assert.True(circle.OverlapPoint(new Vector2(10, 0.9f)));
        Assert.Equal(new Vector2(10, 6), box.bounds.center);
        Assert.Equal(2f, box.bounds.size.X, 3);

        // The step then puts them there for good, and the queries agree.
        Engine.Step(1f / 60f);
        Assert.Equal(circle, Physics2D.OverlapPoint(new Vector2(10.9f, 0)));
        Assert.Equal(box, Physics2D.OverlapPoint(new Vector2(10.9f, 6.9f)));
        Assert.Equal(new Vector2(10, 6), box.bounds.center);
    }
}
