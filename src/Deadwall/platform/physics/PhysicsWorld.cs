using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AV = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Transform = Deadwall.Platform.Transform;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Deadwall.Platform;

/// <summary>One body in the physics world: a rigidbody's, or the own static body of a collider without one.</summary>
internal sealed class PhysBody
{
    public readonly Body body;
    public readonly Transform transform;
    public readonly Rigidbody2D? rb;
    public readonly Collider2D? owner;
    public readonly List<Collider2D> colliders = new(2);
    public int index = -1;
    /// <summary>Place in the world's list of enabled bodies, -1 while disabled.</summary>
    public int liveIndex = -1;
    public Vector2 preStepPosition;
    public float preStepAngle;
    /// <summary>World displacement during the last step; zero after a teleport.</summary>
    public Vector2 lastDisplacement;
    public AV savedVelocity;
    public bool restoreVelocity;
    public bool hasChildColliders;
    /// <summary>Moved by code since the last step: in the world's list of bodies to put in place at the next one.</summary>
    public bool dirty;
    public readonly Action<Transform> watch;

    /// <summary>
    /// Runs after a collider joins or leaves the list. It works out the flag from scratch and hands
    /// the watch to the transforms of child colliders, so that moving such a child alone also marks
    /// this body dirty.
    /// </summary>
    public void ColliderSetChanged()
    {
        hasChildColliders = false;
        foreach (var c in colliders)
            if (c.transform != transform)
            {
                hasChildColliders = true;
                c.transform.physicsWatch = watch;
            }
    }

    public PhysBody(Body body, Transform transform, Rigidbody2D? rb, Collider2D? owner)
    {
        this.body = body;
        this.transform = transform;
        this.rb = rb;
        this.owner = owner;
        watch = _ => PhysicsWorld.MarkDirty(this);
        transform.physicsWatch = watch;
    }
}

/// <summary>
/// Our side of the Aether world: bodies and fixtures for the components, transform sync both
/// ways, and contact messages. Aether's world is locked during its step, so contact begin/end
/// are recorded in its callbacks and delivered to behaviours after the step, where handlers
/// may freely deactivate or destroy objects.
/// </summary>
internal static class PhysicsWorld
{
    enum Kind : byte { Begin, End }

    struct Event
    {
        public int order;                // when it was recorded: keeps a pair's begin before its end
        public Kind kind;
        public bool trigger;
        public Collider2D a, b;          // a is fixture A's collider
        public int pointCount;
        public Vector2 normal;           // from a to b
        public Vector2 p0, p1;
    }

    struct Pair
    {
        public Collider2D a, b;
        /// <summary>
        /// Kept so that a stay message reads the manifold as it is now, not as it was at the begin.
        /// </summary>
        public Contact contact;
        /// <summary>
        /// Fixed at the begin, so that the exit is of the same kind as the enter: when isTrigger
        /// changes, the new value is already set by the time the old fixture's contacts end.
        /// </summary>
        public bool trigger;
        /// <summary>
        /// The stepIndex at the begin. Dispatch sends stays only for pairs from earlier steps, so a
        /// pair does not get enter and stay in the same step.
        /// </summary>
        public int beganStep;
        /// <summary>
        /// Tells this contact from a later one between the same two colliders, which has the same
        /// key but a new serial.
        /// </summary>
        public int serial;
    }

    static World? world;
    static readonly List<PhysBody> bodies = new(256);
    // The enabled ones: the step's own loops walk only these, so idle pooled copies cost nothing.
    static readonly List<PhysBody> liveBodies = new(256);
    static readonly List<PhysBody> dirtyBodies = new(64);
    static bool writingBack;
    static readonly List<Event> events = new(64);
    static readonly List<Pair> pairs = new(256);
    static readonly Dictionary<long, int> pairIndex = new(256);
    static readonly List<Pair> stayBuffer = new(256);
    static readonly Collision2D collision = new();
    static readonly Action stepAction = Step;
    static int stepIndex;
    static int pairSerial;
    static int dispatchDepth;

    // Layer-collision table: bit j of collides[i] says whether layers i and j collide.
    internal static readonly int[] collides = new int[32];
    // Layer-message table: bit j of messages[i] says whether contacts of layers i and j are reported at all.
    internal static readonly int[] messages = new int[32];

    static PhysicsWorld()
    {
        // A new array holds zeros, which would mean that no layers collide, so the table is filled
        // before its first use.
        ResetLayerTable();
        Engine.Resetting += Reset;
    }

    internal static void ResetLayerTable()
    {
        Array.Fill(collides, -1);
        Array.Fill(messages, -1);
        // Bullets never meet bullets: it would be all cost and an explosive shot could go off on another shot.
        SetCollides(Layers.Bullet, Layers.Bullet, false);
    }

    /// <summary>
    /// Writes both rows, which keeps the table symmetric. For Bullet with itself, layer 8, it
    /// clears bit 8 of row 8, turning -1 into -257.
    /// </summary>
    internal static void SetCollides(int a, int b, bool value)
    {
        if (value) { collides[a] |= 1 << b; collides[b] |= 1 << a; }
        else { collides[a] &= ~(1 << b); collides[b] &= ~(1 << a); }
        if (world == null) return;
        // Fixtures carry their own copy of the mask, so those already made must be filtered anew.
        foreach (var pb in bodies)
            foreach (var c in pb.colliders)
                if (c.fixture != null) ApplyFilter(c, force: true);
    }

    internal static void SetMessages(int a, int b, bool value)
    {
        if (value) { messages[a] |= 1 << b; messages[b] |= 1 << a; }
        else { messages[a] &= ~(1 << b); messages[b] &= ~(1 << a); }
    }

    static void Reset()
    {
        world = null;
        liveBodies.Clear();
        reservedBodies = 0;
        prefilledContacts = 0;
        bodies.Clear();
        dirtyBodies.Clear();
        events.Clear();
        pairs.Clear();
        pairIndex.Clear();
        stayBuffer.Clear();
        stepIndex = 0;
        ResetLayerTable();
        Physics2D.ResetSettings();
    }

    internal static World World
    {
        get
        {
            if (world == null)
            {
                world = new World(new FilteringBroadPhase()) { Gravity = AV.Zero };
                world.ContactManager.BeginContact = OnBeginContact;
                world.ContactManager.EndContact = OnEndContact;
                world.ContactManager.PreSolve = OnPreSolve;
                // One thread: the game has no locking anywhere, and the worker hand-off costs more than it saves here.
                world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
                world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
                world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
            }
            if (!Engine.FixedStepHooks.Contains(stepAction)) Engine.FixedStepHooks.Add(stepAction, 0, FrameSection.Physics);
            return world;
        }
    }

    internal static bool HasWorld => world != null;
    internal static int BodyCount => bodies.Count;
    internal static int TouchingPairs => pairs.Count;

    public static AV ToA(Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(AV v) => new(v.X, v.Y);
    const float Deg2Rad = MathF.PI / 180f, Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// Called before bodies or fixtures are added, removed or altered. Aether walks its own lists
    /// during a step, so a change made then is refused with an exception; Dispatch runs after the
    /// step, when the lock is off.
    /// </summary>
    static void CheckUnlocked()
    {
        if (world != null && world.IsLocked)
            throw new InvalidOperationException("The physics world is stepping; change bodies from a contact message instead.");
    }

    // ---------------------------------------------------------------- bodies

    /// <summary>Code moved a body's object or one of its collider objects: put it in place at the next step.</summary>
    internal static void MarkDirty(PhysBody pb)
    {
        // Passes over a body that is queued already, a move that WriteBack itself makes, and a
        // body no longer registered.
        if (pb.dirty || writingBack || pb.index < 0) return;
        pb.dirty = true;
        dirtyBodies.Add(pb);
    }

    static int bodiesVersion;

    static void Register(PhysBody pb)
    {
        bodiesVersion++;
        pb.index = bodies.Count;
        bodies.Add(pb);
        if (bodies.Count > reservedBodies) Reserve(bodies.Count);
    }

    static int reservedBodies;

    /// <summary>
    /// Sizes Aether's island arrays and our own per-step lists for about twice as many bodies as
    /// there are, so that a fight's new highs of contacts and moves allocate nothing: pooled
    /// copies make their bodies while the level loads, which is when this runs.
    /// </summary>
    static void Reserve(int count)
    {
        int n = Math.Max(256, 2 * count);
        reservedBodies = n;
        if (bodies.Capacity < n) bodies.Capacity = n;
        if (liveBodies.Capacity < n) liveBodies.Capacity = n;
        if (dirtyBodies.Capacity < n) dirtyBodies.Capacity = n;
        if (pairs.Capacity < 2 * n) pairs.Capacity = 2 * n;
        if (stayBuffer.Capacity < 2 * n) stayBuffer.Capacity = 2 * n;
        if (events.Capacity < n) events.Capacity = n;
        pairIndex.EnsureCapacity(2 * n);
        var w = World;
        w.Island.Reset(n, 4 * n, 0, w.ContactManager);
        BroadPhase.Reserve(3 * n, 4 * n);
        PrefillContacts(n);
    }

    static int prefilledContacts;

    /// <summary>
    /// Fills Aether's pool of contacts (it makes a new one whenever two shapes' boxes first meet
    /// and the pool is empty): a grid of overlapping circles far from the level is made, its
    /// contacts found, and the bodies removed again, which hands every contact to the pool.
    /// </summary>
    static void PrefillContacts(int contacts)
    {
        if (contacts <= prefilledContacts) return;
        // The pool keeps what an earlier fill put in it, and this fill draws on it first: the
        // contacts of one fill are the pool's size afterwards.
        int side = (int)MathF.Ceiling(MathF.Sqrt(contacts));
        var w = World;
        var far = new AV(-1e5f, -1e5f);
        var a = w.CreateBody(far, 0f, BodyType.Dynamic);
        var b = w.CreateBody(far, 0f, BodyType.Static);
        for (int i = 0; i < side; i++)
        {
            a.CreateCircle(0.5f, 1f);
            b.CreateCircle(0.5f, 1f);
        }
        a.SetTransform(far, 0f); // finds the contacts between every pair of circles
        w.Remove(a);
        w.Remove(b);
        prefilledContacts = side * side;
    }

    static void SetEnabled(PhysBody pb, bool on)
    {
        pb.body.Enabled = on;
        if (on && pb.index >= 0)
        {
            if (pb.liveIndex >= 0) return;
            pb.liveIndex = liveBodies.Count;
            liveBodies.Add(pb);
            return;
        }
        LeaveLive(pb);
    }

    static void LeaveLive(PhysBody pb)
    {
        int i = pb.liveIndex;
        if (i < 0) return;
        var last = liveBodies[^1];
        liveBodies[i] = last;
        last.liveIndex = i;
        liveBodies.RemoveAt(liveBodies.Count - 1);
        pb.liveIndex = -1;
        pb.lastDisplacement = Vector2.Zero;
        pb.restoreVelocity = false;
    }

    static void Unregister(PhysBody pb)
    {
        bodiesVersion++;
        LeaveLive(pb);
        if (pb.transform.physicsWatch == pb.watch) pb.transform.physicsWatch = null;
        foreach (var c in pb.colliders)
            if (c.transform.physicsWatch == pb.watch) c.transform.physicsWatch = null;
        int i = pb.index;
        if (i < 0) return;
        var last = bodies[^1];
        bodies[i] = last;
        last.index = i;
        bodies.RemoveAt(bodies.Count - 1);
        pb.index = -1;
    }

    static PhysBody BodyOf(Rigidbody2D rb)
    {
        if (rb.physBody != null) return rb.physBody;
        var w = World;
        var t = rb.transform;
        var body = w.CreateBody(ToA(t.position), t.rotation * Deg2Rad, BodyType.Dynamic);
        var pb = new PhysBody(body, t, rb, null);
        body.Tag = pb;
        rb.physBody = pb;
        Register(pb);
        pb.preStepPosition = t.position;
        ApplyRigidbody(pb);
        if (body.BodyType != BodyType.Static)
        {
            body.LinearVelocity = ToA(rb.storedVelocity);
            body.AngularVelocity = rb.storedAngularVelocity * Deg2Rad;
        }
        SetEnabled(pb, rb.isActiveAndEnabled && rb.simulated);
        return pb;
    }

    /// <summary>
    /// Copies the component's settings to the body. It runs again when a collider joins, leaves or
    /// changes its trigger flag, because the body type and the time-of-impact choice depend on the
    /// colliders.
    /// </summary>
    static void ApplyRigidbody(PhysBody pb)
    {
        var rb = pb.rb!;
        var body = pb.body;
        body.BodyType = EffectiveType(pb);
        body.FixedRotation = rb.freezeRotation;
        body.LinearDamping = rb.drag;
        body.AngularDamping = rb.angularDrag;
        body.IgnoreGravity = true;
        bool continuous = rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        body.IsBullet = continuous;
        // Time-of-impact work only for continuous bodies with solid shapes: continuous triggers
        // sweep their shape instead, and discrete bodies move too little per step to tunnel.
        // Aether asks both sides, so everything else, statics included, opts out (it also
        // allocates on every such test).
        bool solid = false;
        foreach (var c in pb.colliders) if (!c.isTrigger) { solid = true; break; }
        body.IgnoreCCD = !(continuous && solid && body.BodyType != BodyType.Static);
        // With no collider yet, the mass is left alone; Attach calls this method again once there
        // is one.
        if (body.BodyType == BodyType.Dynamic && pb.colliders.Count > 0) body.Mass = rb.mass;
    }

    // A kinematic body with only triggers is simulated as a dynamic one, so that it still meets
    // static colliders (Aether makes no contacts between kinematic and static bodies); with no
    // solid shape nothing can push it.
    static BodyType EffectiveType(PhysBody pb)
    {
        var rb = pb.rb!;
        switch (rb.bodyType)
        {
            case RigidbodyType2D.Static: return BodyType.Static;
            case RigidbodyType2D.Dynamic: return BodyType.Dynamic;
            default:
                // One solid collider is enough to make the body kinematic. A body with no
                // colliders at all falls through and is dynamic, just like one with only triggers.
                foreach (var c in pb.colliders) if (!c.isTrigger) return BodyType.Kinematic;
                return BodyType.Dynamic;
        }
    }

    internal static void RigidbodyEnabled(Rigidbody2D rb)
    {
        CheckUnlocked();
        var pb = BodyOf(rb);
        var t = rb.transform;
        pb.body.SetTransform(ToA(t.position), t.rotation * Deg2Rad);
        pb.lastDisplacement = Vector2.Zero;
        pb.preStepPosition = t.position;
        t.hasChanged = true; // shapes follow at the next sync: the scale may have changed meanwhile
        MarkDirty(pb);
        SetEnabled(pb, rb.simulated);
        Adopt(rb);
    }

    static readonly List<Collider2D> adoptBuffer = new();

    // Colliders below a new body that were static (or nowhere) move onto it.
    static void Adopt(Rigidbody2D rb)
    {
        rb.gameObject.GetComponentsInChildren(adoptBuffer);
        foreach (var c in adoptBuffer)
        {
            if (!c.isActiveAndEnabled || c.physBody == rb.physBody) continue;
            // The nearest rigidbody must be this one; a collider below another rigidbody further
            // down stays with that one.
            if (c.gameObject.GetComponentInParent<Rigidbody2D>() != rb) continue;
            // Removes the collider's own static body, or its fixture from another rigidbody's
            // body, since Attach expects a collider without a body.
            Detach(c);
            Attach(c);
        }
        adoptBuffer.Clear();
    }

    internal static void RigidbodyDisabled(Rigidbody2D rb)
    {
        CheckUnlocked();
        if (rb.physBody != null) SetEnabled(rb.physBody, false);
    }

    internal static void RigidbodyDestroyed(Rigidbody2D rb)
    {
        var pb = rb.physBody;
        if (pb == null) return;
        CheckUnlocked();
        rb.physBody = null;
        Unregister(pb);
        // A copy, since the body's list is cleared next while the colliders are still needed in
        // both loops below.
        var orphans = pb.colliders.ToArray();
        pb.colliders.Clear();
        foreach (var c in orphans) { c.physBody = null; c.fixture = null; }
        // Aether ends the body's contacts here, and OnEndContact records the exits for the running
        // or the next Dispatch.
        world?.Remove(pb.body);
        // Colliders that stay behind become static, unless they are on their way out too.
        foreach (var c in orphans)
            if (c.isActiveAndEnabled && !GoingAway(c.gameObject)) Attach(c);
    }

    /// <summary>
    /// Looks at the parents too, since destroying an object takes its children along.
    /// </summary>
    static bool GoingAway(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.destroyQueued || t.gameObject.IsDestroyed) return true;
        return false;
    }

    internal static void RigidbodyChanged(Rigidbody2D rb)
    {
        var pb = rb.physBody;
        if (pb == null) return;
        CheckUnlocked();
        ApplyRigidbody(pb);
        SetEnabled(pb, rb.isActiveAndEnabled && rb.simulated);
        // A change of detection mode changes the shape of trigger fixtures.
        foreach (var c in pb.colliders) RebuildFixture(c);
    }

    /// <summary>
    /// Moves the body at once to where its object is. This counts as a teleport: with the
    /// displacement cleared, a continuous trigger sweeps no path from the old place.
    /// </summary>
    internal static void SyncBody(Rigidbody2D rb)
    {
        var pb = rb.physBody;
        if (pb == null) return;
        CheckUnlocked();
        var t = rb.transform;
        pb.body.SetTransform(ToA(t.position), t.rotation * Deg2Rad);
        pb.lastDisplacement = Vector2.Zero;
        pb.preStepPosition = t.position;
    }

    // ---------------------------------------------------------------- colliders

    internal static void ColliderEnabled(Collider2D c)
    {
        CheckUnlocked();
        var rb = c.gameObject.GetComponentInParent<Rigidbody2D>();
        // While the collider was off, the nearest rigidbody may have become another one, for
        // instance through a new parent. It then leaves the old body and is attached like a new
        // collider.
        if (c.physBody != null && c.physBody.rb != rb) Detach(c);
        if (c.physBody == null) Attach(c);
        else
        {
            // Kept while its body was away; bring both back.
            var pb = c.physBody;
            if (c.fixture == null) CreateFixture(c, pb);
            else if (c.fixture.Body == null)
            {
                // ColliderDisabled took the fixture off the body but kept it, so it is put back
                // and its shape brought up to date.
                pb.body.Add(c.fixture);
                SyncGeometry(c, pb, force: true);
            }
            if (pb.owner == c) EnableOwnBody(pb);
        }
    }

    /// <summary>
    /// Finds the body for a collider that has none: that of the nearest rigidbody on its object or
    /// above, otherwise a new static one of its own. The fixture is then made on that body.
    /// </summary>
    static void Attach(Collider2D c)
    {
        var rb = c.gameObject.GetComponentInParent<Rigidbody2D>();
        PhysBody pb;
        if (rb != null) pb = BodyOf(rb);
        else
        {
            var t = c.transform;
            var body = World.CreateBody(ToA(t.position), t.rotation * Deg2Rad, BodyType.Static);
            body.IgnoreCCD = true;
            pb = new PhysBody(body, t, null, c);
            body.Tag = pb;
            Register(pb);
        }
        c.physBody = pb;
        pb.colliders.Add(c);
        pb.ColliderSetChanged();
        CreateFixture(c, pb);
        if (pb.owner == c) EnableOwnBody(pb);
        // Comes after the collider has joined the list, which this reads: the first solid collider
        // turns a kinematic rigidbody's body from dynamic to kinematic.
        if (pb.rb != null) ApplyRigidbody(pb);
    }

    static void EnableOwnBody(PhysBody pb)
    {
        var t = pb.transform;
        pb.body.SetTransform(ToA(t.position), t.rotation * Deg2Rad);
        t.hasChanged = true; // shapes follow at the next sync
        MarkDirty(pb);
        SetEnabled(pb, true);
    }

    /// <summary>
    /// Undoes Attach. A body of the collider's own goes with it; from a rigidbody's body only this
    /// fixture is taken, and the settings are applied again for the colliders that are left.
    /// </summary>
    static void Detach(Collider2D c)
    {
        var pb = c.physBody;
        if (pb == null) return;
        if (pb.owner == c)
        {
            Unregister(pb);
            world?.Remove(pb.body);
        }
        else
        {
            // The fixture of a disabled collider may be off the body already.
            if (c.fixture != null && c.fixture.Body != null) pb.body.Remove(c.fixture);
            pb.colliders.Remove(c);
            if (c.transform != pb.transform && c.transform.physicsWatch == pb.watch) c.transform.physicsWatch = null;
            // Comes after the hook is cleared: if another collider of this body sits on the same
            // child object, this sets the hook again.
            pb.ColliderSetChanged();
            if (pb.rb != null) ApplyRigidbody(pb);
        }
        c.physBody = null;
        c.fixture = null;
    }

    internal static void ColliderDisabled(Collider2D c)
    {
        var pb = c.physBody;
        if (pb == null) return;
        CheckUnlocked();
        if (pb.owner == c) SetEnabled(pb, false);
        else if (pb.rb != null && !pb.rb.gameObject.activeInHierarchy)
            SetEnabled(pb, false); // the whole body is going away; keep the fixture for its return
        else if (c.fixture != null && c.fixture.Body != null)
            pb.body.Remove(c.fixture);
    }

    internal static void ColliderDestroyed(Collider2D c)
    {
        if (c.physBody == null) return;
        CheckUnlocked();
        Detach(c);
    }

    internal static void ColliderChanged(Collider2D c, bool rebuildFixture)
    {
        // Without a fixture there is nothing to update; CreateFixture reads the current values
        // when it makes one.
        if (c.physBody == null || c.fixture == null) return;
        CheckUnlocked();
        // A new trigger flag can change the kind of shape, as for a circle on a continuous body,
        // and the body's type as well, so both are redone. Size and offset only need the shape
        // rewritten in place.
        if (rebuildFixture)
        {
            RebuildFixture(c);
            if (c.physBody.rb != null) ApplyRigidbody(c.physBody);
        }
        else SyncGeometry(c, c.physBody, force: true);
    }

    internal static void ColliderFilterChanged(Collider2D c)
    {
        if (c.fixture == null) return;
        CheckUnlocked();
        ApplyFilter(c, force: true);
    }

    static void RebuildFixture(Collider2D c)
    {
        var pb = c.physBody;
        if (pb == null) return;
        bool present = c.fixture != null && c.fixture.Body != null;
        if (present) pb.body.Remove(c.fixture!);
        c.fixture = null;
        CreateFixture(c, pb);
        // CreateFixture puts the fixture on the body. If the collider is disabled and had none
        // there, the new one is taken off again but kept for ColliderEnabled.
        if (!present && c.fixture != null && !c.isActiveAndEnabled) pb.body.Remove(c.fixture);
    }

    static bool IsContinuousTrigger(Collider2D c, PhysBody pb) =>
        c.isTrigger && pb.rb != null && pb.rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous;

    /// <summary>
    /// A circle becomes a polygon too when it is a continuous trigger, because the swept path is
    /// written as four corners. While it sweeps nothing, such a circle is a square with sides of
    /// twice its radius.
    /// </summary>
    static bool WantsPolygon(Collider2D c, PhysBody pb) => c.IsBox || IsContinuousTrigger(c, pb);

    // Triggers are solid fixtures whose contacts are switched off before the solver sees them:
    // Aether's sensor test allocates on every update, its solid contact tests do not.
    static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        // Aether switches a contact on again at each update, so this has to happen every time and
        // not just once per contact.
        if (contact.FixtureA.Tag is Collider2D { isTrigger: true } || contact.FixtureB.Tag is Collider2D { isTrigger: true })
            contact.Enabled = false;
    }

    static void CreateFixture(Collider2D c, PhysBody pb)
    {
        // Set before ComputeGeometry, which reads it to decide whether the shape is swept.
        c.polygonFixture = WantsPolygon(c, pb);
        var g = ComputeGeometry(c, pb);
        Shape shape;
        if (c.polygonFixture)
        {
            var v = new Vertices(4);
            // FillRect writes by index, so the four places must exist beforehand.
            for (int i = 0; i < 4; i++) v.Add(AV.Zero);
            FillRect(v, null, g);
            shape = new PolygonShape(v, 1f);
        }
        else shape = new CircleShape(g.halfSize.X, 1f) { Position = ToA(g.center) };
        var f = pb.body.CreateFixture(shape);
        f.Tag = c;
        f.IsSensor = false;
        f.Friction = 0f;     // top-down: bodies slide along walls and each other
        f.Restitution = 0f;
        c.fixture = f;
        c.geometry = g;
        if (c.polygonFixture)
        {
            var ps = (PolygonShape)f.Shape;
            FillRect(ps.Vertices, ps.Normals, g); // our corner order, whatever order the shape chose
        }
        c.fixtureLayer = -1;
        ApplyFilter(c, force: true);
    }

    static int CategoryOf(int layer) => 1 << Math.Min(layer, 30);

    static void ApplyFilter(Collider2D c, bool force)
    {
        int layer = c.gameObject.layer;
        if (!force && layer == c.fixtureLayer) return;
        c.fixtureLayer = layer;
        int with = 0;
        int row = collides[layer] & c.contactLayers;
        for (int j = 0; j < 32; j++) if ((row & (1 << j)) != 0) with |= CategoryOf(j);
        var f = c.fixture!;
        f.CollisionCategories = (Category)CategoryOf(layer);
        f.CollidesWith = (Category)with;
    }

    /// <param name="teleported">The body is about to be put somewhere new: its shapes sweep nothing.</param>
    static Collider2D.Geometry ComputeGeometry(Collider2D c, PhysBody pb, bool teleported = false)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        var abs = Vector2.Abs(scale);
        Collider2D.Geometry g;
        if (pb.transform == t)
        {
            g.center = c.offset * scale;
            g.angle = 0f;
        }
        else
        {
            var world = t.TransformPoint(c.offset);
            g.center = Transform.Rotate(world - pb.transform.position, -pb.transform.rotation);
            g.angle = Transform.NormalizeAngle(t.rotation - pb.transform.rotation);
        }
        var size = c.LocalSize;
        g.halfSize = c.IsBox ? size * abs * 0.5f : new Vector2(size.X * 0.5f * MathF.Max(abs.X, abs.Y));
        g.halfSize = Vector2.Max(g.halfSize, new Vector2(5e-4f));
        g.sweep = Vector2.Zero;
        g.box = c.IsBox;
        if (c.polygonFixture && IsContinuousTrigger(c, pb) && !teleported)
        {
            var back = Transform.Rotate(-pb.lastDisplacement, -pb.transform.rotation);
            if (back.LengthSquared() > 1e-4f) g.sweep = back;
        }
        return g;
    }

    static void SyncGeometry(Collider2D c, PhysBody pb, bool force)
    {
        var g = ComputeGeometry(c, pb);
        // Without force, a shape that is the same within Near's tolerances is left alone, which
        // also spares the broad phase an update.
        if (!force && g.Near(c.geometry)) return;
        c.geometry = g;
        var shape = c.fixture!.Shape;
        if (c.polygonFixture)
        {
            var ps = (PolygonShape)shape;
            FillRect(ps.Vertices, ps.Normals, g);
        }
        else
        {
            shape.Radius = g.halfSize.X;
            ((CircleShape)shape).Position = ToA(g.center);
        }
        // Refresh the broad phase now, so that queries and the next step see the new shape.
        if (pb.body.Enabled) pb.body.SetTransform(pb.body.Position, pb.body.Rotation);
    }

    /// <summary>
    /// Writes the shape as a four-cornered polygon in place (no allocation): a box as itself, a
    /// continuous trigger as the box around the path it swept in the last step.
    /// </summary>
    static void FillRect(List<AV> verts, List<AV>? normals, in Collider2D.Geometry g)
    {
        Vector2 u;
        float a0, a1, b0, b1;
        float ang = g.angle * (MathF.PI / 180f);
        var axis = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        if (g.sweep == Vector2.Zero)
        {
            u = axis;
            a0 = -g.halfSize.X; a1 = g.halfSize.X;
            b0 = -g.halfSize.Y; b1 = g.halfSize.Y;
        }
        else
        {
            // The rectangle now lies along the sweep and reaches from the shape's present place to
            // the far end of the path. Half size (0.5, 0.5) at angle 0 with sweep (-2, 0) gives u
            // = (-1, 0), a from -0.5 to 2.5 and b from -0.5 to 0.5, so x runs from -2.5 to 0.5
            // around the centre.
            float len = g.sweep.Length();
            u = g.sweep / len;
            var p0 = new Vector2(-u.Y, u.X);
            // Extents of the unswept shape along the sweep and across it.
            float ea, eb;
            if (!g.box) { ea = eb = g.halfSize.X; }
            else
            {
                // A box reaches in a direction as far as its two half axes, projected on that
                // direction, add up to: with half size (0.5, 0.5) at 45 degrees to the sweep,
                // about 0.71.
                var ax = axis * g.halfSize.X;
                var ay = new Vector2(-axis.Y, axis.X) * g.halfSize.Y;
                ea = MathF.Abs(Vector2.Dot(ax, u)) + MathF.Abs(Vector2.Dot(ay, u));
                eb = MathF.Abs(Vector2.Dot(ax, p0)) + MathF.Abs(Vector2.Dot(ay, p0));
            }
            a0 = -ea; a1 = ea + len;
            b0 = -eb; b1 = eb;
        }
        var p = new Vector2(-u.Y, u.X);
        var c = g.center;
        // The corners go counter-clockwise, as Aether's polygons require. Edge i runs from corner
        // i to the next one, and normals[i] points outward from that edge.
        verts[0] = ToA(c + u * a0 + p * b0);
        verts[1] = ToA(c + u * a1 + p * b0);
        verts[2] = ToA(c + u * a1 + p * b1);
        verts[3] = ToA(c + u * a0 + p * b1);
        // CreateFixture's first call passes no normals, as the shape that will hold them does not
        // exist yet.
        if (normals == null) return;
        normals[0] = ToA(-p);
        normals[1] = ToA(u);
        normals[2] = ToA(p);
        normals[3] = ToA(-u);
    }

    // ---------------------------------------------------------------- collider queries

    internal static Bounds BoundsOf(Collider2D c)
    {
        var f = c.fixture;
        if (f == null || f.Body == null || !f.Body.Enabled || !c.isActiveAndEnabled)
            return new Bounds(c.transform.position, Vector2.Zero);
        var shape = CurrentShape(c, out AetherTransform xf);
        shape.ComputeAABB(out AABB aabb, ref xf, 0);
        // Polygons carry Aether's skin; the collider's bounds are the shape itself.
        var skin = shape is PolygonShape ? new Vector2(shape.Radius) : Vector2.Zero;
        return Bounds.FromMinMax(ToN(aabb.LowerBound) + skin, ToN(aabb.UpperBound) - skin);
    }

    internal static bool OverlapPoint(Collider2D c, Vector2 p)
    {
        var f = c.fixture;
        if (f == null || f.Body == null || !f.Body.Enabled || !c.isActiveAndEnabled) return false;
        var shape = CurrentShape(c, out AetherTransform xf);
        var a = ToA(p);
        return shape.TestPoint(ref xf, ref a);
    }

    /// <summary>
    /// Looks only at the recorded pairs and tests no shapes; Key makes the order of the two
    /// colliders irrelevant.
    /// </summary>
    internal static bool IsTouching(Collider2D a, Collider2D b) => pairIndex.ContainsKey(Key(a, b));

    // ---------------------------------------------------------------- the step

    static void Step()
    {
        if (world == null) return;
        float dt = Time.fixedDeltaTime;
        // The order matters. Object poses go in before Aether moves anything, the counter rises
        // first so that pairs begun in this step carry its number, and messages go out only when
        // the transforms hold the new poses and the world is unlocked.
        PreStep(dt);
        stepIndex++;
        world.Step(dt);
        PostStep();
        Dispatch();
    }

    /// <summary>
    /// Brings the bodies that code has moved up to date now. Queries do not call this: Aether
    /// makes new contacts and reshapes its broad phase's tree whenever a body is put somewhere,
    /// so a sync at the moment of a query would change what the next step computes (see the
    /// queries below). The step syncs everything itself.
    /// </summary>
    internal static void SyncTransforms()
    {
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var pb = dirtyBodies[i];
            pb.dirty = false;
            // A body unregistered after it was queued has index -1. A disabled body is passed over
            // as well, and its transform keeps hasChanged for a later sync.
            if (pb.index >= 0 && pb.body.Enabled) SyncBodyAndShapes(pb, beforeStep: false);
        }
        dirtyBodies.Clear();
    }

    static void SyncAll()
    {
        for (int i = 0; i < dirtyBodies.Count; i++) dirtyBodies[i].dirty = false;
        dirtyBodies.Clear();
        for (int i = 0; i < liveBodies.Count; i++) SyncBodyAndShapes(liveBodies[i], beforeStep: true);
    }

    static void SyncBodyAndShapes(PhysBody pb, bool beforeStep)
    {
        var body = pb.body;
        var t = pb.transform;
        bool bodyMoved = t.hasChanged;
        if (bodyMoved)
        {
            var pos = t.position;
            float rot = t.rotation * Deg2Rad;
            var bp = body.Position;
            // Positions are copied unchanged and can be compared exactly, but the angle goes
            // through degrees and back, so it gets a tolerance. An object that changed only its
            // scale passes this test as unmoved and keeps its displacement.
            if (bp.X != pos.X || bp.Y != pos.Y || MathF.Abs(body.Rotation - rot) > 1e-6f)
            {
                body.SetTransform(ToA(pos), rot);
                pb.lastDisplacement = Vector2.Zero; // a teleport sweeps nothing
            }
            t.hasChanged = false;
        }
        // Between steps, a body whose object did not change and that has no colliders on children
        // has no shape to refresh.
        if (!beforeStep && !bodyMoved && !pb.hasChildColliders) return;
        var cs = pb.colliders;
        for (int k = 0; k < cs.Count; k++)
        {
            var c = cs[k];
            // A disabled collider stays in the list, with its fixture off the body.
            if (c.fixture == null || c.fixture.Body == null) continue;
            if (beforeStep) ApplyFilter(c, force: false); // queries read the layer themselves
            // A shape changes with its object's scale, a child's pose, or a continuous trigger's sweep.
            var ct = c.transform;
            bool own = ct == t;
            // Sweeps change only with a step, so queries between steps leave them alone.
            bool sweeps = beforeStep && c.polygonFixture && c.isTrigger && pb.rb != null;
            // When the body's object changed, all its shapes are looked at, since its scale may be
            // new. Otherwise only a changed child or a trigger that may sweep needs it.
            if (!bodyMoved && (own || !ct.hasChanged) && !sweeps) continue;
            SyncGeometry(c, pb, force: false);
            if (!own) ct.hasChanged = false;
        }
    }

    static void PreStep(float dt)
    {
        SyncAll();
        for (int i = 0; i < liveBodies.Count; i++)
        {
            var pb = liveBodies[i];
            var body = pb.body;
            pb.preStepPosition = ToN(body.Position);
            pb.preStepAngle = body.Rotation;
            var rb = pb.rb;
            if (rb == null || !body.Enabled) continue;
            if (rb.hasMoveTarget || rb.hasMoveRotation)
            {
                pb.savedVelocity = body.LinearVelocity;
                pb.restoreVelocity = true;
                if (rb.hasMoveTarget) body.LinearVelocity = ToA((rb.moveTarget - pb.preStepPosition) / dt);
                if (rb.hasMoveRotation)
                {
                    float delta = Transform.NormalizeAngle(rb.moveRotation - body.Rotation * Rad2Deg);
                    if (delta > 180f) delta -= 360f;
                    body.AngularVelocity = delta * Deg2Rad / dt;
                }
                rb.hasMoveTarget = rb.hasMoveRotation = false;
                body.Awake = true;
            }
        }
    }

    static void PostStep()
    {
        // Cleared in a finally block, because if it stayed set after an exception, MarkDirty would
        // ignore later moves.
        writingBack = true;
        try { WriteBack(); }
        finally { writingBack = false; }
    }

    static void WriteBack()
    {
        bool nested = NestedBodiesExist();
        for (int i = 0; i < liveBodies.Count; i++)
        {
            var pb = liveBodies[i];
            var body = pb.body;
            if (pb.restoreVelocity)
            {
                body.LinearVelocity = pb.savedVelocity;
                body.AngularVelocity = 0f;
                pb.restoreVelocity = false;
            }
            if (!body.Enabled || body.BodyType == BodyType.Static) { pb.lastDisplacement = Vector2.Zero; continue; }
            var pos = ToN(body.Position);
            pb.lastDisplacement = pos - pb.preStepPosition;
            bool moved = pb.lastDisplacement != Vector2.Zero;
            bool turned = body.Rotation != pb.preStepAngle;
            if (!moved && !turned) continue;
            var t = pb.transform;
            t.SetPoseFromPhysics(pos, body.Rotation * Rad2Deg, moved, turned, nested);
            t.hasChanged = false;
            // Collider children rode along: their shapes are still right in the body's frame.
            if (nested && pb.hasChildColliders)
                foreach (var c in pb.colliders) c.transform.hasChanged = false;
        }
    }

    static int nestedCheckedAt = -1, nestedCheckedBodies = -1;
    static bool anyNested;

    /// <summary>
    /// Whether some body sits below another body: only then must a body's move flag the
    /// transforms below it, so that the nested body follows. Looked up again when the hierarchy
    /// or the set of bodies changes.
    /// </summary>
    static bool NestedBodiesExist()
    {
        if (nestedCheckedAt == Transform.hierarchyVersion && nestedCheckedBodies == bodiesVersion) return anyNested;
        nestedCheckedAt = Transform.hierarchyVersion;
        nestedCheckedBodies = bodiesVersion;
        anyNested = false;
        for (int i = 0; i < bodies.Count && !anyNested; i++)
        {
            var rb = bodies[i].rb;
            var above = rb?.transform.parent;
            if (above != null && above.gameObject.GetComponentInParent<Rigidbody2D>() != null) anyNested = true;
        }
        return anyNested;
    }

    // ---------------------------------------------------------------- contacts

    static long Key(Collider2D a, Collider2D b)
    {
        // The smaller id goes into the upper 32 bits, so ids 3 and 7 give the same key in either
        // order.
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    static bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        // Layers whose contacts matter to nobody are not even recorded: no enter, stay or exit.
        if ((messages[a.gameObject.layer] & (1 << b.gameObject.layer)) == 0) return true;
        long key = Key(a, b);
        if (pairIndex.ContainsKey(key)) return true;
        bool trigger = a.isTrigger || b.isTrigger;
        pairIndex[key] = pairs.Count;
        pairs.Add(new Pair { a = a, b = b, contact = contact, trigger = trigger, beganStep = stepIndex, serial = ++pairSerial });
        var e = new Event { kind = Kind.Begin, trigger = trigger, a = a, b = b };
        if (!trigger && (Wants(a, HookMask.CollisionEnter) || Wants(b, HookMask.CollisionEnter))) ReadManifold(contact, ref e);
        e.order = events.Count;
        events.Add(e);
        return true;
    }

    static void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        long key = Key(a, b);
        if (!pairIndex.TryGetValue(key, out int i)) return;
        var pair = pairs[i];
        RemovePairAt(i, key);
        events.Add(new Event { order = events.Count, kind = Kind.End, trigger = pair.trigger, a = a, b = b });
    }

    /// <summary>
    /// Fills the gap with the last pair, whose entry in pairIndex must then name its new place. If
    /// the removed pair is itself the last, nothing has to move.
    /// </summary>
    static void RemovePairAt(int i, long key)
    {
        int last = pairs.Count - 1;
        if (i != last)
        {
            var moved = pairs[last];
            pairs[i] = moved;
            pairIndex[Key(moved.a, moved.b)] = i;
        }
        pairs.RemoveAt(last);
        pairIndex.Remove(key);
    }

    static void ReadManifold(Contact contact, ref Event e)
    {
        int count = contact.Manifold.PointCount;
        e.pointCount = count;
        // With no points, the normal and both points stay zero.
        if (count == 0) return;
        contact.GetWorldManifold(out AV normal, out FixedArray2<AV> points);
        e.normal = ToN(normal);
        e.p0 = ToN(points[0]);
        if (count > 1) e.p1 = ToN(points[1]);
    }

    /// <summary>Delivers recorded contact changes, then stays. Safe to re-enter from handlers' side effects.</summary>
    internal static void Dispatch()
    {
        if (dispatchDepth > 0) return;
        dispatchDepth++;
        try
        {
            int next = 0;
            // Aether reports contacts in the order its lists happen to hold them, which queries
            // between steps can change (they move shapes in the broad phase): a replay that makes
            // other queries than its recording would hear a bullet's head and body contacts the
            // other way round. Messages go out in an order fixed by the colliders instead.
            CollectionsMarshal.AsSpan(events).Sort(EventOrder);
            for (int i = 0; i < events.Count; i++) CollectionsMarshal.AsSpan(events)[i].order = i;
            DeliverEvents(ref next);

            stayBuffer.Clear();
            for (int i = 0; i < pairs.Count; i++)
            {
                var p = pairs[i];
                if (p.beganStep >= stepIndex) continue;
                var bit = p.trigger ? HookMask.TriggerStay : HookMask.CollisionStay;
                if (Wants(p.a, bit) || Wants(p.b, bit)) stayBuffer.Add(p);
            }
            CollectionsMarshal.AsSpan(stayBuffer).Sort(PairOrder);
            for (int i = 0; i < stayBuffer.Count; i++)
            {
                var p = stayBuffer[i];
                // Skip pairs that ended or whose sides went away during earlier handlers.
                if (!pairIndex.TryGetValue(Key(p.a, p.b), out int at) || pairs[at].serial != p.serial) continue;
                if (!Live(p.a) || !Live(p.b)) continue;
                if (p.trigger)
                {
                    SendTrigger(p.a, p.b, 2);
                    if (StillPaired(p)) SendTrigger(p.b, p.a, 2);
                }
                else
                {
                    var e = new Event { a = p.a, b = p.b };
                    ReadManifold(p.contact, ref e);
                    SendCollision(p.a, p.b, 2, e, sideA: true);
                    if (StillPaired(p)) SendCollision(p.b, p.a, 2, e, sideA: false);
                }
            }
            stayBuffer.Clear();
            DeliverEvents(ref next);
            events.Clear();
        }
        finally { dispatchDepth--; }
    }

    static readonly Comparison<Event> EventOrder = static (x, y) =>
    {
        int c = Key(x.a, x.b).CompareTo(Key(y.a, y.b));
        return c != 0 ? c : x.order.CompareTo(y.order);
    };

    static readonly Comparison<Pair> PairOrder = static (x, y) => Key(x.a, x.b).CompareTo(Key(y.a, y.b));

    /// <summary>
    /// Asked between the messages to the two sides, because the first side's handlers may have
    /// disabled a collider or ended the contact.
    /// </summary>
    static bool StillPaired(in Pair p) =>
        pairIndex.TryGetValue(Key(p.a, p.b), out int at) && pairs[at].serial == p.serial && Live(p.a) && Live(p.b);

    static bool Live(Collider2D c) => c.isActiveAndEnabled && c.fixture != null && c.fixture.Body != null;

    /// <summary>Whether a live behaviour of the collider's object, or of its body's object, handles the message.</summary>
    static bool Wants(Collider2D c, HookMask message)
    {
        var go = c.gameObject;
        if ((go.messageHooks & message) != 0) return true;
        var rb = c.attachedRigidbody;
        return rb != null && (rb.gameObject.messageHooks & message) != 0;
    }

    static readonly HookMask[] TriggerBits = { HookMask.TriggerEnter, HookMask.TriggerExit, HookMask.TriggerStay };
    static readonly HookMask[] CollisionBits = { HookMask.CollisionEnter, HookMask.CollisionExit, HookMask.CollisionStay };

    static void DeliverEvents(ref int next)
    {
        // The count is read on each round, so exits that a handler causes, for example by
        // disabling a collider, are delivered in the same pass.
        while (next < events.Count)
        {
            var e = events[next++];
            if (e.kind == Kind.Begin)
            {
                // An entry whose side went away before delivery (a bullet spent on an earlier
                // target of the same step) is not delivered: it would hit twice.
                if (!Live(e.a) || !Live(e.b)) continue;
                if (e.trigger)
                {
                    SendTrigger(e.a, e.b, 0);
                    if (Live(e.a) && Live(e.b)) SendTrigger(e.b, e.a, 0);
                }
                else
                {
                    SendCollision(e.a, e.b, 0, e, sideA: true);
                    if (Live(e.a) && Live(e.b)) SendCollision(e.b, e.a, 0, e, sideA: false);
                }
            }
            else
            {
                // Exits are sent without a Live test, because a side being switched off may be the
                // very reason the contact ended. The senders still leave out inactive objects.
                if (e.trigger) { SendTrigger(e.a, e.b, 1); SendTrigger(e.b, e.a, 1); }
                else
                {
                    e.pointCount = 0;
                    SendCollision(e.a, e.b, 1, e, sideA: true);
                    SendCollision(e.b, e.a, 1, e, sideA: false);
                }
            }
        }
    }

    // kind: 0 enter, 1 exit, 2 stay
    static void SendTrigger(Collider2D self, Collider2D other, int kind)
    {
        if (!Wants(self, TriggerBits[kind])) return;
        var go = self.gameObject;
        if (go.activeInHierarchy) DeliverTrigger(go, other, kind);
        var rb = self.attachedRigidbody;
        if (rb != null && rb.gameObject != go && rb.gameObject.activeInHierarchy) DeliverTrigger(rb.gameObject, other, kind);
    }

    static void DeliverTrigger(GameObject go, Collider2D other, int kind)
    {
        var bit = TriggerBits[kind];
        if ((go.messageHooks & bit) == 0) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled || (b.hooks & bit) == 0) continue;
            try
            {
                if (kind == 0) b.OnTriggerEnter2D(other);
                else if (kind == 1) b.OnTriggerExit2D(other);
                else b.OnTriggerStay2D(other);
            }
            catch (Exception ex) { Engine.ReportException(ex, b); }
        }
    }

    static void SendCollision(Collider2D self, Collider2D other, int kind, in Event e, bool sideA)
    {
        if (!Wants(self, CollisionBits[kind])) return;
        var go = self.gameObject;
        var rb = self.attachedRigidbody;
        bool toSelf = go.activeInHierarchy;
        bool toBody = rb != null && rb.gameObject != go && rb.gameObject.activeInHierarchy;
        if (!toSelf && !toBody) return;
        var vSelf = rb != null ? rb.velocity : Vector2.Zero;
        var orb = other.attachedRigidbody;
        var vOther = orb != null ? orb.velocity : Vector2.Zero;
        // Aether's normal points from A to B; ours points from the other toward the receiver.
        var n = sideA ? -e.normal : e.normal;
        if (toSelf) DeliverCollision(go, self, other, kind, e, n, vOther - vSelf);
        if (toBody) DeliverCollision(rb!.gameObject, self, other, kind, e, n, vOther - vSelf);
    }

    static void DeliverCollision(GameObject go, Collider2D self, Collider2D other, int kind, in Event e, Vector2 normal, Vector2 relVel)
    {
        var bit = CollisionBits[kind];
        if ((go.messageHooks & bit) == 0) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled || (b.hooks & bit) == 0) continue;
            // Refilled for every handler: an earlier one may have read and changed nothing, but be safe.
            collision.Set(self, other, relVel, e.pointCount, normal, e.p0, e.p1);
            try
            {
                if (kind == 0) b.OnCollisionEnter2D(collision);
                else if (kind == 1) b.OnCollisionExit2D(collision);
                else b.OnCollisionStay2D(collision);
            }
            catch (Exception ex) { Engine.ReportException(ex, b); }
        }
    }

    // ---------------------------------------------------------------- world queries

    static int queryMask;
    /// <summary>
    /// The broad phase hands its callbacks only a proxy id, so a query's input and result travel in
    /// these static fields, and one query must finish before the next begins.
    /// </summary>
    static List<Collider2D>? queryResults;
    static bool queryFirstOnly;
    static Collider2D? queryFirst;
    // The query shape in world space: a circle, or a box as four corners and edge normals.
    static bool queryIsCircle;
    static Vector2 queryCenter;
    static float queryRadius;
    static readonly Vector2[] queryVerts = new Vector2[4], queryNormals = new Vector2[4];
    /// <summary>
    /// World-space copy of the fixture under test. It has room for eight corners, and CreateFixture
    /// makes four.
    /// </summary>
    static readonly Vector2[] fixVerts = new Vector2[8], fixNormals = new Vector2[8];
    static readonly BroadPhaseQueryCallback overlapCallback = OverlapProxy;
    static readonly BroadPhaseQueryCallback pointCallback = PointProxy;
    static readonly BroadPhaseRayCastCallback rayCallback = RayProxy;

    // Queries walk the broad phase themselves, so that layer masks reject a collider before any
    // shape test runs (Aether's own queries test the shape first).
    //
    // Queries only read the world. Putting a moved body in place is the step's job: Aether makes
    // a moved body's new contacts at once and refits its broad phase's tree as it goes, so a sync
    // made for a query would change which contacts the next step finds, in which order, and so
    // the order it solves them in. A run would then play out differently depending on who asked:
    // a replay does not run the built-in player, which queries too. Until the step, a body that
    // code moved keeps its old pose in Aether; queries skip it in the broad phase and test it
    // where its object now stands, from the list of moved bodies (usually a handful).
    static FilteringBroadPhase BroadPhase => (FilteringBroadPhase)world!.ContactManager.BroadPhase;

    /// <summary>
    /// In this callback and the next, true goes on to the next candidate and false ends the query.
    /// </summary>
    static bool OverlapProxy(int proxyId) => OverlapCallback(BroadPhase.GetProxy(proxyId).Fixture);
    static bool PointProxy(int proxyId) => PointCallback(BroadPhase.GetProxy(proxyId).Fixture);

    // The tree's order depends on the history of its inserts and moves, and the moved bodies come
    // apart from it: results are ordered by collider, so that the first candidate of a tower's or
    // the gun's search is the same however the tree happens to hold them.
    static void Found(Collider2D c)
    {
        if (queryFirstOnly) { if (queryFirst == null || c.id < queryFirst.id) queryFirst = c; }
        else queryResults!.Add(c);
    }

    static readonly Comparison<Collider2D> ById = static (x, y) => x.id.CompareTo(y.id);

    static void SortFound(List<Collider2D>? results, int from)
    {
        // Sorting a span with a cached comparison allocates nothing (a list's own sort would wrap the comparer).
        if (results != null && results.Count - from > 1) CollectionsMarshal.AsSpan(results)[from..].Sort(ById);
    }

    /// <summary>A collider the broad phase holds where it is: not one whose body code moved since the last step.</summary>
    static bool AcceptInPlace(Fixture f, int mask, out Collider2D c)
    {
        c = (f.Tag as Collider2D)!;
        return c != null && c.physBody is { dirty: false } && Accept(c, mask);
    }

    static bool Accept(Collider2D c, int mask)
    {
        if (!c.isActiveAndEnabled) return false;
        if (c.isTrigger && !Physics2D.queriesHitTriggers) return false;
        return (mask & (1 << c.gameObject.layer)) != 0;
    }

    static bool OverlapCallback(Fixture f)
    {
        if (!AcceptInPlace(f, queryMask, out var c)) return true;
        f.Body.GetTransform(out AetherTransform xf);
        if (OverlapsQuery(f.Shape, xf)) Found(c);
        return true;
    }

    enum QueryKind : byte { Overlap, Point, Ray }

    /// <summary>The query's test over the colliders of bodies that code moved since the last step.</summary>
    static void QueryMovedBodies(QueryKind kind)
    {
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var pb = dirtyBodies[i];
            if (pb.index < 0 || !pb.body.Enabled) continue;
            var cs = pb.colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if (c.fixture == null || c.fixture.Body == null || !Accept(c, queryMask)) continue;
                var shape = CurrentShape(c, out AetherTransform xf);
                switch (kind)
                {
                    case QueryKind.Overlap:
                        if (OverlapsQuery(shape, xf)) Found(c);
                        break;
                    case QueryKind.Point:
                        if (shape.TestPoint(ref xf, ref pointQuery)) Found(c);
                        break;
                    default:
                        RayTest(c, shape, ref xf, ref rayInput, out _);
                        break;
                }
            }
        }
    }

    static readonly CircleShape movedCircle = new(0.5f, 1f);
    static readonly PolygonShape movedBox = new(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f);

    /// <summary>
    /// The collider's shape and pose as the next step will put them: Aether's own, unless code
    /// moved its body (or the collider's object) since the last step. Decides as the step's sync
    /// does. A shape that changes is built in a scratch shape, good until the next call.
    /// </summary>
    static Shape CurrentShape(Collider2D c, out AetherTransform xf)
    {
        var pb = c.physBody!;
        var body = pb.body;
        var shape = c.fixture!.Shape;
        body.GetTransform(out xf);
        if (!pb.dirty) return shape;
        var t = pb.transform;
        bool bodyMoved = t.hasChanged, teleported = false;
        if (bodyMoved)
        {
            var pos = t.position;
            float rot = t.rotation * Deg2Rad;
            var bp = body.Position;
            if (bp.X != pos.X || bp.Y != pos.Y || MathF.Abs(body.Rotation - rot) > 1e-6f)
            {
                xf = new AetherTransform(ToA(pos), rot);
                teleported = true;
            }
        }
        if (!bodyMoved && (c.transform == t || !c.transform.hasChanged)) return shape;
        var g = ComputeGeometry(c, pb, teleported);
        if (g.Near(c.geometry)) return shape;
        if (c.polygonFixture)
        {
            FillRect(movedBox.Vertices, movedBox.Normals, g);
            return movedBox;
        }
        movedCircle.Radius = g.halfSize.X;
        movedCircle.Position = ToA(g.center);
        return movedCircle;
    }

    // Exact tests of circles and convex polygons, here rather than Aether's general one,
    // which allocates on every call.
    static bool OverlapsQuery(Shape fixtureShape, in AetherTransform xf)
    {
        var pos = ToN(xf.p);
        float cos = xf.q.R, sin = xf.q.i;
        if (fixtureShape is CircleShape circle)
        {
            var lp = ToN(circle.Position);
            var center = pos + new Vector2(lp.X * cos - lp.Y * sin, lp.X * sin + lp.Y * cos);
            return queryIsCircle
                ? Vector2.DistanceSquared(center, queryCenter) <= Sq(circle.Radius + queryRadius)
                : CircleTouchesPolygon(center, circle.Radius, queryVerts, queryNormals, 4, 0f);
        }
        var poly = (PolygonShape)fixtureShape;
        var vs = poly.Vertices;
        var ns = poly.Normals;
        int n = Math.Min(vs.Count, fixVerts.Length);
        for (int i = 0; i < n; i++)
        {
            var v = vs[i];
            var nn = ns[i];
            fixVerts[i] = pos + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
            fixNormals[i] = new Vector2(nn.X * cos - nn.Y * sin, nn.X * sin + nn.Y * cos);
        }
        return queryIsCircle
            ? CircleTouchesPolygon(queryCenter, queryRadius, fixVerts, fixNormals, n, poly.Radius)
            : !Separated(fixVerts, fixNormals, n, queryVerts, 4, poly.Radius) && !Separated(queryVerts, queryNormals, 4, fixVerts, n, poly.Radius);
    }

    static float Sq(float x) => x * x;

    static bool CircleTouchesPolygon(Vector2 c, float r, Vector2[] v, Vector2[] normals, int n, float skin)
    {
        float reach = r + skin;
        bool inside = true;
        for (int i = 0; i < n; i++)
        {
            // Distance of the centre from the edge's line, positive on the outside. Beyond the
            // reach of a single line the circle cannot touch.
            float s = Vector2.Dot(normals[i], c - v[i]);
            if (s > reach) return false;
            if (s > 0) inside = false;
        }
        if (inside) return true;
        // Near a corner the lines alone do not decide. For a box of half size 0.5 at the origin
        // and a circle of radius 0.5 at (0.9, 0.9), s is at most 0.4, yet the corner lies at a
        // squared distance of 0.32, more than 0.25, so they do not touch.
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var b = v[i + 1 < n ? i + 1 : 0];
            var ab = b - a;
            // The lower limit avoids a division by zero on an edge without length, as in a query
            // box of size zero; t is then 0 and the corner itself is measured.
            float t = Math.Clamp(Vector2.Dot(c - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(c, a + ab * t));
        }
        return best <= reach * reach;
    }

    // Whether one of A's edge normals separates the polygons by more than the skin.
    static bool Separated(Vector2[] av, Vector2[] an, int na, Vector2[] bv, int nb, float skin)
    {
        for (int i = 0; i < na; i++)
        {
            float min = float.MaxValue;
            // Finds B's corner that lies deepest against this edge; if even that one is outside by
            // more than the skin, there is a gap.
            for (int j = 0; j < nb; j++) min = MathF.Min(min, Vector2.Dot(an[i], bv[j] - av[i]));
            if (min > skin) return true;
        }
        return false;
    }

    static void RunOverlap(Vector2 lower, Vector2 upper, int mask, List<Collider2D>? results, bool firstOnly)
    {
        if (world == null) return;
        queryMask = mask;
        queryResults = results;
        queryFirstOnly = firstOnly;
        queryFirst = null;
        var aabb = new AABB(ToA(lower), ToA(upper));
        int from = results?.Count ?? 0;
        BroadPhase.Query(overlapCallback, ref aabb);
        QueryMovedBodies(QueryKind.Overlap);
        SortFound(results, from);
        queryResults = null;
    }

    internal static Collider2D? OverlapCircle(Vector2 center, float radius, int mask, List<Collider2D>? results, bool firstOnly)
    {
        queryIsCircle = true;
        queryCenter = center;
        // A negative radius counts as zero, which makes the circle a point.
        queryRadius = MathF.Max(radius, 0f);
        var r = new Vector2(queryRadius);
        RunOverlap(center - r, center + r, mask, results, firstOnly);
        return queryFirst;
    }

    internal static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int mask, List<Collider2D>? results, bool firstOnly)
    {
        queryIsCircle = false;
        var h = Vector2.Abs(size) * 0.5f;
        float a = angle * Deg2Rad;
        var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var p = new Vector2(-u.Y, u.X);
        // Corners and normals follow the same order as in FillRect, each normal belonging to the
        // edge that starts at the corner of its index; the polygon tests depend on that.
        queryVerts[0] = center - u * h.X - p * h.Y;
        queryVerts[1] = center + u * h.X - p * h.Y;
        queryVerts[2] = center + u * h.X + p * h.Y;
        queryVerts[3] = center - u * h.X + p * h.Y;
        queryNormals[0] = -p;
        queryNormals[1] = u;
        queryNormals[2] = p;
        queryNormals[3] = -u;
        // The upright box around the turned one: a square of side 1 at 45 degrees needs about 1.41
        // each way.
        var lower = Vector2.Min(Vector2.Min(queryVerts[0], queryVerts[1]), Vector2.Min(queryVerts[2], queryVerts[3]));
        var upper = Vector2.Max(Vector2.Max(queryVerts[0], queryVerts[1]), Vector2.Max(queryVerts[2], queryVerts[3]));
        RunOverlap(lower, upper, mask, results, firstOnly);
        return queryFirst;
    }

    static AV pointQuery;

    static bool PointCallback(Fixture f)
    {
        if (!AcceptInPlace(f, queryMask, out var c)) return true;
        if (f.TestPoint(ref pointQuery)) Found(c);
        return true;
    }

    internal static Collider2D? OverlapPoint(Vector2 point, int mask, List<Collider2D>? results, bool firstOnly)
    {
        if (world == null) return null;
        pointQuery = ToA(point);
        queryMask = mask;
        queryResults = results;
        queryFirstOnly = firstOnly;
        queryFirst = null;
        var aabb = new AABB(pointQuery - new AV(1e-4f, 1e-4f), pointQuery + new AV(1e-4f, 1e-4f));
        int from = results?.Count ?? 0;
        BroadPhase.Query(pointCallback, ref aabb);
        QueryMovedBodies(QueryKind.Point);
        SortFound(results, from);
        queryResults = null;
        return queryFirst;
    }

    static float rayBest;
    static Collider2D? rayHit;
    static Vector2 rayNormal;
    static List<RaycastHit2D>? rayAll;
    static float rayLength;
    static Vector2 rayOrigin, rayDir;

    static RayCastInput rayInput;

    static float RayProxy(ref RayCastInput input, int proxyId)
    {
        var f = BroadPhase.GetProxy(proxyId).Fixture;
        if (!AcceptInPlace(f, queryMask, out var c)) return input.MaxFraction;
        f.Body.GetTransform(out AetherTransform xf);
        if (!RayTest(c, f.Shape, ref xf, ref input, out float fraction) || rayAll != null) return input.MaxFraction;
        return fraction;
    }

    static bool RayTest(Collider2D c, Shape shape, ref AetherTransform xf, ref RayCastInput input, out float fraction)
    {
        fraction = 0f;
        if (!shape.RayCast(out RayCastOutput output, ref input, ref xf, 0)) return false;
        fraction = output.Fraction;
        if (rayAll != null)
            rayAll.Add(new RaycastHit2D(c, rayOrigin + rayDir * (fraction * rayLength), ToN(output.Normal), fraction * rayLength, fraction));
        // Equal distances go to the older collider, whatever order the tree visits them in.
        else if (fraction < rayBest || (fraction == rayBest && rayHit != null && c.id < rayHit.id))
        {
            rayBest = fraction;
            rayHit = c;
            rayNormal = ToN(output.Normal);
        }
        return true;
    }

    internal static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask, List<RaycastHit2D>? all)
    {
        if (world == null || direction.LengthSquared() < 1e-12f || !(distance > 0f)) return default;
        var dir = Vector2.Normalize(direction);
        float length = MathF.Min(distance, Physics2D.MaxRayLength);
        if (Physics2D.queriesStartInColliders)
        {
            // Aether skips a shape that contains the ray's start; report it at distance 0.
            var inside = OverlapPoint(origin, mask, all == null ? null : startBuffer, all == null);
            if (all == null && inside != null) return new RaycastHit2D(inside, origin, -dir, 0f, 0f);
            if (all != null) foreach (var c in startBuffer) all.Add(new RaycastHit2D(c, origin, -dir, 0f, 0f));
            startBuffer.Clear();
        }
        queryMask = mask;
        rayBest = float.MaxValue;
        rayHit = null;
        rayLength = length;
        rayAll = all;
        int firstSorted = all?.Count ?? 0;
        rayOrigin = origin;
        rayDir = dir;
        var input = new RayCastInput { Point1 = ToA(origin), Point2 = ToA(origin + dir * length), MaxFraction = 1f };
        BroadPhase.RayCast(rayCallback, ref input);
        rayInput = input;
        QueryMovedBodies(QueryKind.Ray);
        rayAll = null;
        if (all != null)
        {
            SortByDistance(all, firstSorted);
            return all.Count > 0 ? all[0] : default;
        }
        if (rayHit == null) return default;
        return new RaycastHit2D(rayHit, origin + dir * (rayBest * length), rayNormal, rayBest * length, rayBest);
    }

    static readonly List<Collider2D> startBuffer = new();

    static void SortByDistance(List<RaycastHit2D> hits, int from)
    {
        for (int i = from + 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= from && (hits[j].distance > h.distance || (hits[j].distance == h.distance && hits[j].collider!.id > h.collider!.id))) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }
}
