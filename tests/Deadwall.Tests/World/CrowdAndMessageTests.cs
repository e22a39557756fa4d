/*
 * Checks physics and crowd rules by stepping the engine and reading positions and message counts.
 * Agents with a crowd radius must push each other apart although their bodies ignore one another,
 * colliders may limit which layers they meet, and collision messages can be off while the
 * collision itself still works. Agent builds the crowd members, ClosestPair measures how tightly
 * they are packed, and Listener counts the messages its object receives. The engine is static, so
 * the constructor resets it before each test.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.World;

/// <summary>The crowd's separation, contact filters per collider and per layer pair, and messages sent only where handled.</summary>
public class CrowdAndMessageTests
{
    const int CrowdLayer = 20, BulletLayer = 21;

    public CrowdAndMessageTests()
    {
        // xUnit creates a new instance for every test case, so this runs before each one, theory
        // rows included. The layer rule is set after the reset so that it applies to the fresh
        // world.
        Engine.Reset();
        Log.ToStderr = false;
        // Like zombies: the crowd's bodies never meet each other in the solver.
        Physics2D.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
    }

    sealed class Listener : Behaviour
    {
        public int enters, stays, exits, triggers;
        protected override void OnCollisionEnter2D(Collision2D c) => enters++;
        protected override void OnCollisionStay2D(Collision2D c) => stays++;
        protected override void OnCollisionExit2D(Collision2D c) => exits++;
        protected override void OnTriggerEnter2D(Collider2D other) => triggers++;
    }

    /// <summary>
    /// All agents share the crowd layer, whose bodies ignore each other, so only crowdRadius can
    /// separate them. Zero turns that separation off.
    /// </summary>
    static NavMeshAgent Agent(Vector2 at, float crowdRadius)
    {
        var go = new GameObject("agent") { layer = CrowdLayer };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        go.AddComponent<CircleCollider2D>().radius = 0.34f;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.crowdRadius = crowdRadius;
        return agent;
    }

    /// <summary>
    /// Compares each pair once, 66 distances for 12 agents. With fewer than two agents it returns
    /// float.MaxValue.
    /// </summary>
    static float ClosestPair(List<NavMeshAgent> agents)
    {
        float best = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                best = MathF.Min(best, Vector2.Distance(agents[i].transform.position, agents[j].transform.position));
        return best;
    }

    /// <summary>
    /// Two radii of 0.34 make 0.68, and the lower bound of 0.6 allows a little overlap. The second
    /// row is the control: without a crowd radius the stack must remain within 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.34f, 0.6f, float.MaxValue)]   // a crowd parts to about its bodies' size
    [InlineData(0f, 0f, 0.05f)]                 // plain agents whose bodies ignore each other stay stacked
    public void Agents_spawned_on_one_point_part_only_through_the_crowd(float crowdRadius, float atLeast, float atMost)
    {
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 12; i++) agents.Add(Agent(new Vector2(2f, 1f), crowdRadius));
        Engine.StepFrames(180);
        float closest = ClosestPair(agents);
        Assert.InRange(closest, atLeast, atMost);
    }

    [Fact]
    public void A_crowd_walking_into_a_wall_stays_on_its_side_and_apart()
    {
        var wall = new GameObject("wall");
        wall.transform.position = new Vector2(0f, 0f);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 12f);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++)
        {
            // Four columns and five rows, using integer division for the row. For i = 7, x is -3 -
            // 1.5 = -4.5 and y is (1 - 2) * 0.4 = -0.4.
            var a = Agent(new Vector2(-3f - (i % 4) * 0.5f, (i / 4 - 2) * 0.4f), 0.34f);
            a.SetDestination(new Vector2(4f, 0f));
            agents.Add(a);
        }
        Engine.StepFrames(300);
        // The wall's near face is at x = -0.25. A body of radius 0.34 touching it has its centre
        // at -0.59, so the limit of -0.55 leaves 0.04 for sinking in.
        foreach (var a in agents) Assert.True(a.transform.position.X < -0.25f - 0.3f, $"an agent got through to {a.transform.position}");
        Assert.True(ClosestPair(agents) > 0.25f, $"the crowd at the wall collapsed to {ClosestPair(agents)}");
    }

    [Fact]
    public void A_collider_that_meets_only_bullets_passes_walls_yet_queries_and_bullets_find_it()
    {
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var head = new GameObject("head") { layer = CrowdLayer };
        head.transform.position = new Vector2(-2f, 0f);
        var rb = head.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        var col = head.AddComponent<CircleCollider2D>();
        col.radius = 0.2f;
        // A bit mask of the layers this collider may touch. The wall is not on the bullet layer,
        // so no contact forms with it.
        col.contactLayers = 1 << BulletLayer;
        var listener = head.AddComponent<Listener>();

        rb.velocity = new Vector2(2f, 0f);
        Engine.StepFrames(60);                                // 2 units at 2 u/s: right through the wall
        // A blocked head would stop with its centre near -0.5 - 0.2 = -0.7, so anything past -0.3
        // means it went into the wall.
        Assert.True(head.transform.position.X > -0.3f, $"stopped at {head.transform.position}");
        Assert.Equal(0, listener.enters);

        // Stopped so that the head is still where the query looks and where the bullet is placed.
        rb.velocity = Vector2.Zero;
        var found = new List<Collider2D>();
        Physics2D.OverlapCircleAll(head.transform.position, 0.1f, 1 << CrowdLayer, found);
        Assert.Contains(col, found);

        var bullet = new GameObject("bullet") { layer = BulletLayer };
        bullet.transform.position = head.transform.position;
        var brb = bullet.AddComponent<Rigidbody2D>();
        brb.bodyType = RigidbodyType2D.Kinematic;
        var bc = bullet.AddComponent<CircleCollider2D>();
        bc.radius = 0.1f;
        bc.isTrigger = true;
        Engine.StepFrames(2);
        // The bullet is the trigger, but the listener sits on the head, so the message has to
        // reach the other side of the pair, and only once over two steps.
        Assert.Equal(1, listener.triggers);
    }

    [Fact]
    public void A_handler_enabled_during_a_contact_hears_its_stays_and_a_silent_layer_pair_still_collides()
    {
        var box = new GameObject("box");
        box.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var mover = new GameObject("mover");
        // The box's face is at -0.5 and the radius is 0.35, so touching starts at -0.85. At -0.8
        // the two overlap from the first step, while the listener is still off.
        mover.transform.position = new Vector2(-0.8f, 0f);
        var rb = mover.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        mover.AddComponent<CircleCollider2D>().radius = 0.35f;
        var listener = mover.AddComponent<Listener>();
        listener.enabled = false;

        rb.velocity = new Vector2(1f, 0f);
        Engine.StepFrames(20);
        Assert.Equal((0, 0), (listener.enters, listener.stays));
        listener.enabled = true;
        Engine.StepFrames(10);
        // The contact began unheard, so the stays must start in the middle of it. Five out of ten
        // frames leaves some slack.
        Assert.True(listener.stays >= 5, $"{listener.stays} stays after the handler came on");

        // The same push on a layer pair whose messages are off: still stopped, never told.
        Engine.Reset();
        Log.ToStderr = false;
        Physics2D.IgnoreLayerMessages(CrowdLayer, Layers.Wall);
        var wall = new GameObject("wall") { layer = Layers.Wall };
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var pusher = new GameObject("pusher") { layer = CrowdLayer };
        pusher.transform.position = new Vector2(-1.5f, 0f);
        var prb = pusher.AddComponent<Rigidbody2D>();
        prb.freezeRotation = true;
        var pc = pusher.AddComponent<CircleCollider2D>();
        pc.radius = 0.35f;
        var silent = pusher.AddComponent<Listener>();
        // The velocity is set again before each step because the wall takes it away. The pusher
        // covers the 0.65 to the contact at x = -0.85 in about 20 steps and presses for the rest.
        for (int i = 0; i < 60; i++) { prb.velocity = new Vector2(2f, 0f); Engine.Step(1 / 60f); }
        Assert.InRange(pusher.transform.position.X, -0.9f, -0.8f);
        Assert.Equal((0, 0, 0), (silent.enters, silent.stays, silent.exits));
        // With messages off for the pair, IsTouching reports no contact either, although the wall
        // is holding the body back.
        Assert.False(pc.IsTouching(wall.GetComponent<BoxCollider2D>()!));
    }

    [Fact]
    public void A_body_nested_under_a_moving_body_follows_it()
    {
        var parent = new GameObject("parent");
        var prb = parent.AddComponent<Rigidbody2D>();
        prb.freezeRotation = true;
        parent.AddComponent<CircleCollider2D>().radius = 0.3f;
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector2(0f, 2f);
        var crb = child.AddComponent<Rigidbody2D>();
        // The child has a body of its own and is given no velocity, so only its parent's motion
        // can carry it along.
        crb.bodyType = RigidbodyType2D.Kinematic;
        var cc = child.AddComponent<CircleCollider2D>();
        cc.radius = 0.2f;

        prb.velocity = new Vector2(3f, 0f);
        Engine.StepFrames(60);
        Assert.InRange(parent.transform.position.X, 2.9f, 3.1f);
        var found = new List<Collider2D>();
        // Asks the physics world rather than the transform, so the child's collider must have
        // moved too. The probe's 0.05 plus the collider's 0.2 tolerate an offset of up to 0.25.
        Physics2D.OverlapCircleAll(parent.transform.position + new Vector2(0f, 2f), 0.05f, Physics2D.AllLayers, found);
        Assert.Contains(cc, found);
    }
}
