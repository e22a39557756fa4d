/*
 * Exercises the 2D physics through small scenes: contact messages, queries, raycasts, the link
 * between transforms and bodies, and allocation. A test builds its scene with Box, a collider
 * without a body, and Mover, a circle on a rigid body, advances it with Steps, and then reads what
 * a Recorder heard or asks Physics2D directly. The expected numbers rest on a fixed step of 0.02
 * seconds, so a speed of 10 moves a body 0.2 per step. Engine and Physics2D hold static state
 * shared by the tests, which is why the constructor resets the engine first.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.World;

public class PhysicsTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so this runs before every one
    /// of them. Without the reset, objects and the exception count of an earlier test would carry
    /// over into the next.
    /// </summary>
    public PhysicsTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    /// <summary>Records every contact message its object receives.</summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Entries are a verb, a space and the other object's name, in order of arrival, so tests
        /// can check both counts and sequence.
        /// </summary>
        public readonly List<string> log = new();
        /// <summary>
        /// The hooks run after the entry is logged, so a handler that throws, deactivates or
        /// destroys still leaves its record.
        /// </summary>
        public Action<Collider2D>? onTriggerEnter;
        public Action<Collision2D>? onCollisionEnter;
        /// <summary>
        /// Points from the other collider toward the object that receives the message: a ball that
        /// runs right into a wall gets (-1, 0). It is zero if the collision had no contact points.
        /// </summary>
        public Vector2 lastNormal;
        public int contacts;

        protected override void OnTriggerEnter2D(Collider2D other) { log.Add("enter " + other.name); onTriggerEnter?.Invoke(other); }
        protected override void OnTriggerStay2D(Collider2D other) => log.Add("stay " + other.name);
        protected override void OnTriggerExit2D(Collider2D other) => log.Add("exit " + other.name);
        protected override void OnCollisionEnter2D(Collision2D c)
        {
            // "center" is "c" plus "enter", which keeps solid contacts apart from trigger entries.
            // The tag goes in here too, so one string can prove both.
            log.Add($"center {c.gameObject.name} {c.gameObject.tag}");
            lastNormal = c.contactCount > 0 ? c.GetContact(0).normal : Vector2.Zero;
            contacts = c.contactCount;
            onCollisionEnter?.Invoke(c);
        }
        protected override void OnCollisionStay2D(Collision2D c) => log.Add("cstay " + c.gameObject.name);
        protected override void OnCollisionExit2D(Collision2D c) => log.Add("cexit " + c.gameObject.name);

        /// <summary>
        /// Matches from the start of the entry, so counting "enter" does not pick up "center".
        /// </summary>
        public int Count(string prefix) => log.Count(l => l.StartsWith(prefix + " "));
    }

    /// <summary>
    /// Has no Rigidbody2D, so the collider is static and moves only when code sets its transform.
    /// The size is the full width and height, not half of it.
    /// </summary>
    static GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, int layer = 0, string tag = GameObject.Untagged)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Rotation is frozen so that an off-centre contact cannot turn the body and shift the
    /// positions the tests compute.
    /// </summary>
    static (GameObject go, Rigidbody2D rb) Mover(string name, Vector2 at, float radius, bool trigger = false,
        RigidbodyType2D type = RigidbodyType2D.Dynamic, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.freezeRotation = true;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return (go, rb);
    }

    /// <summary>
    /// Runs exactly n physics steps of the fixed length, independent of real time, which is what
    /// makes the message counts predictable.
    /// </summary>
    static void Steps(int n) { for (int i = 0; i < n; i++) Engine.Step(Time.fixedDeltaTime); }

    [Fact]
    public void Trigger_enters_once_per_entry_stays_every_step_and_exits_on_separation()
    {
        var zone = Box("zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        var (ball, rb) = Mover("ball", new Vector2(-3, 0), 0.25f);
        var ballLog = ball.AddComponent<Recorder>();

        rb.velocity = new Vector2(10, 0);   // 0.2 per step: inside from about x=-1.25 to 1.25
        // Travels 40 * 0.2 = 8 units, from -3 to 5, so the ball has left the zone well before the
        // end.
        Steps(40);
        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, ballLog.Count("enter"));   // both sides hear of it
        Assert.Equal(1, zoneLog.Count("exit"));
        // The overlap is 2.5 units long and 2.5 / 0.2 = 12.5 steps; the range leaves room for how
        // the first and last step are counted.
        Assert.InRange(zoneLog.Count("stay"), 10, 14);
        int firstEnter = zoneLog.log.IndexOf("enter ball");
        // Order matters as well as number: no stay may come before the enter or after the exit.
        Assert.True(zoneLog.log.IndexOf("stay ball") > firstEnter && zoneLog.log.LastIndexOf("stay ball") < zoneLog.log.IndexOf("exit ball"));

        rb.velocity = new Vector2(-10, 0);  // back through: a second entry
        Steps(60);
        Assert.Equal(2, zoneLog.Count("enter"));
        Assert.Equal(2, zoneLog.Count("exit"));
    }

    [Fact]
    public void Solid_contact_begins_stays_and_ends_with_the_other_collider_its_tag_and_normal()
    {
        var wall = Box("wall", new Vector2(2, 0), new Vector2(1, 4), tag: "Wall");
        var wallLog = wall.AddComponent<Recorder>();
        var (ball, rb) = Mover("ball", new Vector2(0, 0), 0.5f);
        var ballLog = ball.AddComponent<Recorder>();

        // The wall takes away the ball's speed, so it is set again before each step to keep
        // pressing. The ball needs about 17 steps of 0.06 to reach the wall, which leaves about 13
        // for stay messages.
        for (int i = 0; i < 30; i++) { rb.velocity = new Vector2(3, 0); Steps(1); }
        Assert.Equal(1, ballLog.Count("center"));
        Assert.Contains("center wall Wall", ballLog.log);
        Assert.Equal(1, wallLog.Count("center"));
        // The wall's face is at 1.5 and the radius 0.5, so the centre should rest at 1; the upper
        // bound allows a very slight overlap.
        Assert.InRange(ball.transform.position.X, 0.9f, 1.01f);          // pushed back by the wall
        Assert.True(ballLog.contacts > 0);
        Assert.True(Vector2.Dot(ballLog.lastNormal, new Vector2(-1, 0)) > 0.99f, $"normal {ballLog.lastNormal}");
        Assert.InRange(ballLog.Count("cstay"), 8, 30);                 // while pressed against it

        rb.velocity = new Vector2(-3, 0);
        Steps(10);
        Assert.Equal(1, ballLog.Count("cexit"));
        Assert.Equal(1, wallLog.Count("cexit"));
        // Taken after the exit; five more steps must not add to it.
        int stays = ballLog.Count("cstay");
        Steps(5);
        Assert.Equal(stays, ballLog.Count("cstay"));
    }

    [Fact]
    public void Handlers_may_deactivate_or_destroy_and_a_spent_bullet_does_not_hit_twice()
    {
        // Two targets overlap the bullet's path in the same step; the first hit spends it.
        var t1 = Box("t1", new Vector2(1, 0), new Vector2(0.3f, 1));
        var t2 = Box("t2", new Vector2(1.1f, 0), new Vector2(0.3f, 1));
        var log1 = t1.AddComponent<Recorder>();
        var log2 = t2.AddComponent<Recorder>();
        var (bullet, rb) = Mover("bullet", new Vector2(0, 0), 0.1f, trigger: true, type: RigidbodyType2D.Kinematic);
        var bulletLog = bullet.AddComponent<Recorder>();
        // Deactivates the bullet while its contact messages are still being delivered, as a pooled
        // bullet does when it is spent.
        bulletLog.onTriggerEnter = _ => bullet.SetActive(false);
        rb.velocity = new Vector2(20, 0);
        Steps(10);
        Assert.Equal(1, bulletLog.Count("enter"));
        // The sum leaves open which target is hit but demands that only one of them hears of it.
        Assert.Equal(1, log1.Count("enter") + log2.Count("enter"));
        Assert.Equal(0, Engine.ExceptionCount);

        // Destroying both sides from inside a handler; the survivors hear the end.
        var wall = Box("wall", new Vector2(5, 0), new Vector2(1, 1));
        var wallLog = wall.AddComponent<Recorder>();
        var (ball, brb) = Mover("ball", new Vector2(3.5f, 0), 0.5f);
        var ballLog = ball.AddComponent<Recorder>();
        // Both objects of the running contact are destroyed inside its own message, so the physics
        // must cope with shapes vanishing during delivery.
        ballLog.onCollisionEnter = c => { GameObject.Destroy(c.gameObject); GameObject.Destroy(ball); };
        // The loop goes on after the destruction to show that later steps cope with the missing
        // objects. The guard keeps it from setting the velocity of a destroyed body.
        for (int i = 0; i < 20; i++) { if (!ball.IsDestroyed) brb.velocity = new Vector2(5, 0); Steps(1); }
        Assert.True(ball.IsDestroyed && wall.IsDestroyed);
        Assert.Equal(1, ballLog.Count("center"));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void An_exception_in_one_handler_is_reported_and_the_others_still_run()
    {
        var zone = Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var thrower = zone.AddComponent<Recorder>();
        // Only the enter hook throws, so the stays that follow add nothing to the exception count,
        // which must end at exactly 1.
        thrower.onTriggerEnter = _ => throw new InvalidOperationException("boom");
        // Sits on the same object as the thrower and is added after it, so it shows that the
        // exception does not cut off the remaining components.
        var quiet = zone.AddComponent<Recorder>();
        var (ball, rb) = Mover("ball", new Vector2(-2, 0), 0.25f);
        var ballLog = ball.AddComponent<Recorder>();
        rb.velocity = new Vector2(10, 0);
        Steps(15);
        Assert.Equal(1, Engine.ExceptionCount);
        Assert.Equal(1, quiet.Count("enter"));
        Assert.Equal(1, ballLog.Count("enter"));
    }

    /// <summary>
    /// At 95 a step covers 1.9 units. The box spans 1.6 to 1.9 in x, while the bullet's edge
    /// reaches 0.9 at one station and begins at 2.6 at the next, so only a sweep between them can
    /// hit. With offset 0.22 the bullet's lower edge is at 0.12, below the box's top at 0.15; with
    /// 0.3 it is at 0.2 and misses.
    /// </summary>
    [Theory]
    [InlineData(20f, CollisionDetectionMode2D.Continuous, 0f, 1)]
    [InlineData(60f, CollisionDetectionMode2D.Continuous, 0f, 1)]
    [InlineData(95f, CollisionDetectionMode2D.Continuous, 0f, 1)]
    [InlineData(95f, CollisionDetectionMode2D.Continuous, 0.22f, 1)]  // grazing: only the bullet's edge touches
    [InlineData(95f, CollisionDetectionMode2D.Continuous, 0.3f, 0)]   // clear miss stays a miss
    [InlineData(95f, CollisionDetectionMode2D.Discrete, 0f, 0)]       // what the sweep is for
    public void Fast_bullets_never_skip_a_thin_hit_box(float speed, CollisionDetectionMode2D mode, float offsetY, int hits)
    {
        // At 95 u/s the bullet's stations are -1.1, 0.8, 2.7: none of them touches the box.
        var hitBox = Box("head", new Vector2(1.75f, 0), new Vector2(0.3f, 0.3f), layer: Layers.Zombie);
        var log = hitBox.AddComponent<Recorder>();
        var (bullet, rb) = Mover("bullet", new Vector2(-3, offsetY), 0.1f, trigger: true, type: RigidbodyType2D.Kinematic, layer: Layers.Bullet);
        rb.collisionDetectionMode = mode;
        var bulletLog = bullet.AddComponent<Recorder>();
        // Enough steps to cover 7 units, from -3 to 4, and two spare so the exit can arrive. At 95
        // that is ceil(7 / 1.9) + 2 = 6 steps.
        int steps = (int)MathF.Ceiling(7f / (speed * Time.fixedDeltaTime)) + 2;
        for (int i = 0; i < steps; i++) { rb.velocity = new Vector2(speed, 0); Steps(1); }
        Assert.True(bullet.transform.position.X > 3.5f);
        Assert.Equal(hits, log.Count("enter"));
        Assert.Equal(hits, bulletLog.Count("enter"));
        // Even a box crossed within a single step must give a matching exit, or a listener would
        // believe the bullet is still inside.
        Assert.Equal(hits, log.Count("exit"));
    }

    /// <summary>
    /// The wall ends at x -0.2 and the bullet's rear edge is at -0.1, so they start 0.1 apart. At
    /// 80 the bullet moves 1.6 per step away from the wall; a sweep that also reached backward from
    /// the spawn point would report a false hit.
    /// </summary>
    [Fact]
    public void A_bullet_spawned_against_a_wall_behind_it_does_not_hit_it()
    {
        Box("wall", new Vector2(-0.7f, 0), new Vector2(1, 1)).AddComponent<Recorder>();
        var (bullet, rb) = Mover("bullet", new Vector2(0, 0), 0.1f, trigger: true, type: RigidbodyType2D.Kinematic);
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var log = bullet.AddComponent<Recorder>();
        for (int i = 0; i < 5; i++) { rb.velocity = new Vector2(80, 0); Steps(1); }
        Assert.Equal(0, log.Count("enter"));
    }

    [Fact]
    public void Overlap_queries_are_exact_and_respect_masks_triggers_and_enabled()
    {
        var wall = Box("wall", new Vector2(0, 0), new Vector2(2, 2), layer: Layers.Wall);
        var zombie = Mover("zombie", new Vector2(5, 0), 0.5f, layer: Layers.Zombie).go;
        var gem = Box("gem", new Vector2(0, 5), new Vector2(0.4f, 0.4f), trigger: true, layer: Layers.Gem);
        var found = new List<Collider2D>();

        // The circle reaches the box's corner region but not the box; its bounding box would overlap.
        Assert.Equal(0, Physics2D.OverlapCircleAll(new Vector2(1.6f, 1.6f), 0.8f, Physics2D.AllLayers, found));
        // The wall's corner is at (1, 1). From (1.4, 1.4) it is 0.57 away, within the radius of
        // 0.8, while from (1.6, 1.6) it was 0.85 away.
        Assert.Equal(1, Physics2D.OverlapCircleAll(new Vector2(1.4f, 1.4f), 0.8f, Physics2D.AllLayers, found));
        // Near the zombie's circle but outside it, though inside its bounding square.
        Assert.Null(Physics2D.OverlapBox(new Vector2(5.45f, 0.45f), new Vector2(0.1f, 0.1f), 0, Physics2D.AllLayers));
        // The small box's nearest corner is (5.25, 0.25), 0.35 from the zombie's centre and so
        // inside its radius of 0.5. The one before had its nearest corner 0.57 away.
        Assert.Equal(zombie, Physics2D.OverlapBox(new Vector2(5.3f, 0.3f), new Vector2(0.1f, 0.1f), 0, Physics2D.AllLayers)?.gameObject);
        // A long thin box off the wall's corner reaches it only when turned toward it.
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.3f, 1.3f), new Vector2(1f, 0.1f), 0f, Physics2D.AllLayers));
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.3f, 1.3f), new Vector2(1f, 0.1f), -45f, Physics2D.AllLayers));
        // Angles are in degrees, counter-clockwise. The box's centre is 0.42 from the wall's
        // corner along the diagonal; at 45 its half length of 0.5 reaches it, while at -45 only
        // its half thickness of 0.05 faces that way.
        Assert.Equal(wall, Physics2D.OverlapBox(new Vector2(1.3f, 1.3f), new Vector2(1f, 0.1f), 45f, Physics2D.AllLayers)?.gameObject);

        Assert.Equal(3, Physics2D.OverlapCircleAll(new Vector2(2, 2), 10, Physics2D.AllLayers, found));
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(2, 2), 10, LayerMask.GetMask("Wall", "Zombie"), found));
        Assert.Equal(zombie, Assert.Single(found, c => c.gameObject.layer == Layers.Zombie).gameObject);
        // A global switch for queries. The gem is the only trigger in the scene, so the count
        // drops from 3 to 2, and the switch goes back on before the next check.
        Physics2D.queriesHitTriggers = false;
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(2, 2), 10, Physics2D.AllLayers, found));
        Physics2D.queriesHitTriggers = true;
        // With triggers counted again, the gem can now be missing only because its collider is
        // disabled.
        gem.GetComponent<BoxCollider2D>()!.enabled = false;
        Assert.Equal(2, Physics2D.OverlapBoxAll(new Vector2(2, 2), new Vector2(20, 20), 0, Physics2D.AllLayers, found));
        Assert.DoesNotContain(found, c => c.gameObject == gem);
        Assert.Equal(wall.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0.9f, -0.9f)));
    }

    [Fact]
    public void Raycast_returns_the_first_hit_in_the_mask_with_point_normal_and_distance()
    {
        var near = Box("near", new Vector2(3, 0), new Vector2(1, 1), layer: Layers.PlayerWall);
        var far = Box("far", new Vector2(6, 0), new Vector2(1, 1), layer: Layers.Zombie);

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), 20, Physics2D.AllLayers);
        Assert.True(hit);
        Assert.Equal(near, hit.collider!.gameObject);
        // The ray starts at 0 and the box's near face is at 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.Equal(new Vector2(2.5f, 0), hit.point);
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        // The fraction is relative to the length of the ray asked for, 20, so 2.5 gives 0.125.
        Assert.Equal(2.5f / 20f, hit.fraction, 4);

        // The mask leaves out the near box's layer, so the ray passes through it and stops at the
        // far box's face, 6 - 0.5 = 5.5.
        hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), 20, 1 << Layers.Zombie);
        Assert.Equal(far, hit.collider!.gameObject);
        Assert.Equal(5.5f, hit.distance, 3);

        // Ends 0.1 short of the near face. A hit converts to bool, and a miss is false rather than
        // null.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), 2.4f, Physics2D.AllLayers));
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(0, 1), 20, Physics2D.AllLayers));

        // A ray that starts inside a collider reports it at once.
        hit = Physics2D.Raycast(new Vector2(3, 0), new Vector2(1, 0), 20, Physics2D.AllLayers);
        Assert.Equal(near, hit.collider!.gameObject);
        Assert.Equal(0f, hit.distance);

        var all = new List<RaycastHit2D>();
        Assert.Equal(2, Physics2D.RaycastAll(new Vector2(-1, 0), new Vector2(1, 0), 20, Physics2D.AllLayers, all));
        // The list runs from nearest to farthest along the ray.
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.collider!.name));
    }

    [Fact]
    public void Transforms_and_bodies_follow_each_other()
    {
        var (ball, rb) = Mover("ball", Vector2.Zero, 0.5f);
        rb.velocity = new Vector2(5, 0);
        Steps(10);
        Assert.Equal(1f, ball.transform.position.X, 2);      // the step moved the object

        ball.transform.position = new Vector2(10, 10);        // code moves the object ...
        // No step runs between the move and this query, so the query itself has to take up changed
        // transforms first.
        Assert.Equal(ball.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(10, 10)));  // ... and the body is there for queries
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0)));
        // Without this the next step would carry the ball on by 0.1 and the exact comparison below
        // would fail.
        rb.velocity = Vector2.Zero;
        Steps(1);
        Assert.Equal(new Vector2(10, 10), ball.transform.position);

        // A static collider moved by code, and a collider on a scaled child of the body.
        var wall = Box("wall", new Vector2(-5, 0), Vector2.One);
        wall.transform.position = new Vector2(-8, 0);
        // The moved wall spans -8.5 to -7.5, so this point lies in its new place and outside the
        // old one.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(-8.4f, 0)));
        var child = new GameObject("hitbox");
        // With false the child keeps its local values instead of its world pose, so its position
        // is relative to the ball.
        child.transform.SetParent(ball.transform, false);
        child.transform.localPosition = new Vector2(2, 0);
        child.transform.localScale = new Vector2(0.5f, 0.5f);
        var box = child.AddComponent<BoxCollider2D>();
        // The child has no body of its own, so its collider belongs to the nearest body above it,
        // the ball's.
        Assert.Equal(rb, box.attachedRigidbody);
        var b = box.bounds;
        // The ball is at x 10 and the child 2 to its right. The child's scale of 0.5 shrinks the
        // box to half its size but not this offset.
        Assert.Equal(12f, b.center.X, 3);
        Assert.Equal(0.5f, b.size.X, 2);
        rb.velocity = new Vector2(0, 5);
        Steps(5);
        // Five steps at speed 5 add 0.5 to y.
        Assert.Equal(10.5f, box.bounds.center.Y, 2);          // the child's shape rides on the body
    }

    [Fact]
    public void A_hit_box_on_a_child_reports_to_its_own_object_and_to_the_body()
    {
        var wall = Box("wall", new Vector2(2, 0), new Vector2(1, 4), tag: "PlayerWall");
        var wallLog = wall.AddComponent<Recorder>();
        var zombie = new GameObject("zombie");
        var rb = zombie.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        var rootLog = zombie.AddComponent<Recorder>();
        var head = new GameObject("head", zombie.transform);
        head.transform.localPosition = new Vector2(0.3f, 0);
        // The root has a body but no collider, so any contact can only come from the head.
        head.AddComponent<CircleCollider2D>().radius = 0.3f;
        var headLog = head.AddComponent<Recorder>();

        for (int i = 0; i < 40; i++) { rb.velocity = new Vector2(3, 0); Steps(1); }
        Assert.Equal(1, headLog.Count("center"));
        Assert.Equal(1, rootLog.Count("center"));
        // The collision names the object that holds the collider, not the one with the body; code
        // on the wall that wants the zombie must go up from the head.
        Assert.Contains("center head Untagged", wallLog.log);   // the wall sees the hit box's own object
        // The wall's face is at 1.5 and the head's radius 0.3, so its centre stops at 1.2, with
        // the zombie's root 0.3 behind it.
        Assert.InRange(head.transform.position.X, 1.15f, 1.25f);   // the head stopped at the wall's face
        Assert.True(head.GetComponent<Collider2D>()!.IsTouching(wall.GetComponent<Collider2D>()!));
    }

    [Fact]
    public void Layer_table_stops_contacts_and_bullets_ignore_bullets_by_default()
    {
        Assert.True(Physics2D.GetIgnoreLayerCollision(Layers.Bullet, Layers.Bullet));
        var zone = Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true, layer: Layers.Gem);
        var log = zone.AddComponent<Recorder>();
        Physics2D.IgnoreLayerCollision(Layers.Gem, Layers.Zombie);
        var (z, rb) = Mover("z", new Vector2(-2, 0), 0.25f, layer: Layers.Zombie);
        rb.velocity = new Vector2(10, 0);
        // Ten steps bring the body from -2 to the zone's centre, far past the point of first touch
        // at -1.25, so silence here is due to the layer table.
        Steps(10);
        Assert.Equal(0, log.Count("enter"));
        // Passing false lifts the rule again.
        Physics2D.IgnoreLayerCollision(Layers.Gem, Layers.Zombie, false);
        // Back outside, so the second run is a real entry; the velocity of 10 still holds.
        z.transform.position = new Vector2(-2, 0);
        Steps(10);
        Assert.Equal(1, log.Count("enter"));
    }

    [Fact]
    public void A_pooled_body_deactivated_and_reused_starts_fresh_where_it_is_put()
    {
        var zone = Box("zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var log = zone.AddComponent<Recorder>();
        var (ball, rb) = Mover("ball", new Vector2(0, 0), 0.2f);
        Steps(2);
        Assert.Equal(1, log.Count("enter"));
        // The zone must be told of the exit although the ball never moved away; otherwise it would
        // go on counting a body that is back in the pool.
        ball.SetActive(false);
        Steps(1);
        Assert.Equal(1, log.Count("exit"));
        ball.transform.position = new Vector2(20, 0);
        ball.SetActive(true);
        Steps(2);
        // Still one: switched on again at x 20, the ball must not touch the zone from the place
        // where it was switched off.
        Assert.Equal(1, log.Count("enter"));
        ball.transform.position = Vector2.Zero;
        Steps(2);
        Assert.Equal(2, log.Count("enter"));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Queries_list_colliders_in_the_order_they_were_made_whatever_moved_them_since()
    {
        var made = new List<CircleCollider2D>();
        for (int i = 0; i < 6; i++) made.Add(Mover("m" + i, new Vector2(i * 0.3f, 0), 0.2f).go.GetComponent<CircleCollider2D>()!);
        // Move them about so that the broad phase's tree is rebuilt in another order.
        for (int k = 5; k >= 0; k--) made[k].transform.position = new Vector2(10 + k, 5);
        // Hands the first round of moves to the physics now. Without it the second round would
        // overwrite the positions before the tree had seen them.
        Physics2D.SyncTransforms();
        // The index runs 0, 5, 4, 3, 2, 1 and the places run from x 1.5 down to 0, so neither the
        // order of moving nor the order in space matches the order of creation.
        for (int k = 0; k < 6; k++) made[(k * 5) % 6].transform.position = new Vector2((5 - k) * 0.3f, 0);
        Engine.StepFrames(2);

        var found = new List<Collider2D>();
        Physics2D.OverlapCircleAll(new Vector2(0.75f, 0), 3f, Physics2D.AllLayers, found);
        Assert.Equal(made.Cast<Collider2D>(), found);
        // The single query gives the collider made first, not the nearest: made[0] was put at x
        // 1.5, and others were put closer to 0.75.
        Assert.Same(made[0], Physics2D.OverlapCircle(new Vector2(0.75f, 0), 3f, Physics2D.AllLayers));
    }

    /// <summary>
    /// Counts without storing anything. Recorder builds strings and grows a list, and those
    /// allocations would spoil the measurement.
    /// </summary>
    sealed class EnterCounter : Behaviour
    {
        public int enters;
        protected override void OnCollisionEnter2D(Collision2D c) => enters++;
    }

    [Fact]
    public void A_new_high_of_contacts_allocates_nothing_once_the_bodies_are_made()
    {
        // 300 static boxes in a row, and a dynamic body of 40 circles that will sweep across them.
        for (int i = 0; i < 300; i++) Box("b" + i, new Vector2(i * 0.5f, 0), new Vector2(0.4f, 0.4f));
        var (sweeper, rb) = Mover("sweeper", new Vector2(-5, 0), 0.2f);
        for (int i = 0; i < 40; i++)
        {
            var part = new GameObject("part" + i, sweeper.transform);
            part.transform.localPosition = new Vector2(i * 0.5f, 0);
            part.AddComponent<CircleCollider2D>().radius = 0.2f;
        }
        var heard = sweeper.AddComponent<EnterCounter>();
        Steps(2);
        sweeper.transform.position = new Vector2(0, 0);       // a few contacts: the code paths run once
        Steps(2);
        // The warm-up has already caused entries; from here on only the jump counts.
        heard.enters = 0;

        // Opened before the first reading and held until the method ends.
        using var noCollection = new NoCollectionWindow();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Boxes are 0.5 apart like the circles, so part 0 lands on box 200 and part 39 on box 239.
        sweeper.transform.position = new Vector2(100, 0);     // now 40 shapes on 40 boxes at once, more than ever before
        Steps(2);
        // Read before the assertions, whose message string would itself allocate.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success: zero bytes would mean nothing if no contacts had begun.
        Assert.True(heard.enters >= 40, $"only {heard.enters} contacts began");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_search_of_the_whole_crowd_allocates_nothing_once_the_colliders_are_made()
    {
        // More colliders than the first reservation (256), as a level's pooled copies make them.
        for (int i = 0; i < 600; i++) Mover("z" + i, new Vector2(i % 30 * 0.5f, i / 30 * 0.5f), 0.2f);
        // Brings the new colliders into the world before anything is measured.
        Steps(1);
        // Starts with room for 4 so that its later growth can be seen.
        var own = new List<Collider2D>(4);
        Physics2D.OverlapCircleAll(new Vector2(7, 5), 0.3f, Physics2D.AllLayers, own); // a handful: the list stays small

        using var noCollection = new NoCollectionWindow();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var rented = Physics2D.RentResults();
        int n = Physics2D.OverlapCircleAll(new Vector2(7, 5), 50f, Physics2D.AllLayers, rented);
        // Rented while the first list is still out, so it must be a different one; a shared list
        // would overwrite the results the outer caller is still reading.
        var nested = Physics2D.RentResults();                    // a handler of the first query asks too
        Physics2D.OverlapCircleAll(new Vector2(7, 5), 50f, Physics2D.AllLayers, nested);
        Physics2D.ReturnResults(nested);
        Physics2D.ReturnResults(rented);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(600, n);
        Assert.Equal(0, bytes);

        // A caller's own list that fills grows once, to what the world holds, not by doubling at every new high.
        Physics2D.OverlapCircleAll(new Vector2(7, 5), 2f, Physics2D.AllLayers, own);
        // The circle of radius 2 finds far fewer than 600 but more than 4, so a capacity of 600 or
        // more shows that growth goes by the world's size and not by this result.
        int capacity = own.Capacity;
        Assert.True(capacity >= 600, $"grew to {capacity}");
        // A fresh starting point, so the growth just above is not charged to the last query.
        before = GC.GetAllocatedBytesForCurrentThread();
        Physics2D.OverlapCircleAll(new Vector2(7, 5), 50f, Physics2D.AllLayers, own);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Exactly 600 also shows that a query replaces what the list held instead of adding to it.
        Assert.Equal(600, own.Count);
    }
}
