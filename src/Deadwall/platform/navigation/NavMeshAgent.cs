using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Walks its object along a smoothed path to <see cref="destination"/> on the level's walkable
/// grid. With a <see cref="Rigidbody2D"/> on the object it steers the body's velocity in each
/// physics step, so walls and other bodies push back; without one it moves the transform each
/// frame. A new destination is searched at the agent's next update (<see cref="pathPending"/>
/// until then); agents chasing the same cell share one search (see <see cref="NavMesh"/>).
/// </summary>
[FrameSection(FrameSection.Navigation)]
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Closer than this to the end of its path the agent has arrived.</summary>
    public const float ArrivalTolerance = 0.05f;
    /// <summary>A body that makes less than this share of its desired speed is held up.</summary>
    public const float HeldUpRatio = 0.3f;
    /// <summary>Held up this long against an agent with the right of way, an agent makes way.</summary>
    public const float HeldUpSeconds = 0.4f;
    /// <summary>How long an agent that makes way backs off from the one it yields to.</summary>
    public const float YieldSeconds = 0.5f;
    /// <summary>Neighbours that push an agent at most (the nearest cells' first): a bounded cost in any crowd.</summary>
    public const int MaxSeparationNeighbours = 8;
    /// <summary>Separation speed, in multiples of the agent's speed, for a neighbour standing right on it.</summary>
    public const float SeparationGain = 4f;

    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Kept for completeness: the agent turns at once when it turns at all.</summary>
    public float angularSpeed = 120f;
    /// <summary>Decides which ways the agent fits through (see <see cref="NavGrid.SizeClass"/>).</summary>
    public float radius = 0.5f;
    /// <summary>
    /// Above 0 the agent is one of a crowd: agents with a crowd radius push apart while closer
    /// than the sum of both radii (a separation added to the steering), so their bodies need
    /// no contacts with each other in the physics world. Set it to the body's radius.
    /// </summary>
    public float crowdRadius;
    /// <summary>Stored only: the world is flat.</summary>
    public float height = 2f;
    /// <summary>Stored only: the world is flat, the object stands on the floor.</summary>
    public float baseOffset;
    public float stoppingDistance;
    /// <summary>Slow down on the approach to the end of the path, to stop on it.</summary>
    public bool autoBraking = true;
    /// <summary>Turn the object to face the way it walks.</summary>
    public bool updateRotation = true;
    /// <summary>Stored only: there is no up axis to align in 2D.</summary>
    public bool updateUpAxis = true;
    /// <summary>False leaves the object where it is (the agent still plans and reports).</summary>
    public bool updatePosition = true;
    public bool isStopped;

    readonly NavMeshPath _path = new();
    Vector2 _destination;
    bool _pending;
    bool _arrived;
    int _corner;
    int _pathGridVersion = -1;
    NavGrid? _pathGrid;
    Vector2 _velocity;
    Vector2 _desired;
    Rigidbody2D? _body;
    float _remaining;
    float _heldUp;
    float _yieldLeft;
    Vector2 _yieldFrom;
    int _activeIndex = -1;
    readonly int _serial = ++serials;
    internal int crowdIndex = -1, crowdStep = -1;
    Vector2 _separation;

    // Agents with bodies that steer, for the right of way when two wedge each other in a doorway.
    static readonly List<NavMeshAgent> active = new(64);
    static int serials;

    static NavMeshAgent() => Engine.Resetting += () =>
    {
        foreach (var a in active) a._activeIndex = -1;
        active.Clear();
        // Serials break ties and part agents on one point: a run must number them as its replay does.
        serials = 0;
        made = 0;
    };

    public Vector2 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Asks for a path to <paramref name="target"/>, searched at the agent's next update.</summary>
    public bool SetDestination(Vector2 target)
    {
        _destination = target;
        _pending = true;
        return true;
    }

    /// <summary>Drops the path: the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _pending = false;
        _arrived = false;
        _corner = 0;
        _desired = Vector2.Zero;
    }

    /// <summary>Puts the agent somewhere at once, without a path.</summary>
    public bool Warp(Vector2 position)
    {
        ResetPath();
        _velocity = Vector2.Zero;
        var rb = Body;
        if (rb != null) { rb.position = position; rb.velocity = Vector2.Zero; }
        else transform.position = position;
        return true;
    }

    public bool CalculatePath(Vector2 target, NavMeshPath path) => NavMesh.CalculatePath(transform.position, target, radius, path);

    public bool hasPath => _path.corners.Count > 0;
    public bool pathPending => _pending;
    public NavMeshPathStatus pathStatus => _path.status;
    public NavMeshPath path => _path;
    public bool isOnNavMesh => NavMesh.SamplePosition(transform.position, 0.5f, radius, out _);

    /// <summary>Distance left along the path; 0 on arrival, infinite while the first path is pending.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return _pending ? float.PositiveInfinity : 0f;
            if (_arrived) return 0f;
            return _path.LengthFrom(transform.position, _corner);
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector2 steeringTarget => hasPath ? _path.corners[Math.Min(_corner, _path.corners.Count - 1)] : transform.position;
    public Vector2 desiredVelocity => _desired;
    /// <summary>The crowd's push in the last physics step, added to the desired velocity.</summary>
    public Vector2 separationVelocity => _separation;
    public Vector2 velocity
    {
        get => Body is { } rb && updatePosition ? rb.velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } rb && updatePosition) rb.velocity = value;
        }
    }

    Rigidbody2D? Body
    {
        get
        {
            if (_body == null || _body.IsDestroyed) _body = GetComponent<Rigidbody2D>();
            return _body != null && _body.bodyType != RigidbodyType2D.Static ? _body : null;
        }
    }

    static int made;

    // Pooled copies wake while the level loads: the lists every enabled agent joins are sized
    // then, for all of them, rather than one new high at a time in the fight.
    protected override void Awake()
    {
        made++;
        if (active.Capacity < made) active.Capacity = Math.Max(64, made * 2);
        Crowd.Reserve(made);
    }

    protected override void OnEnable()
    {
        _body = null;
        _velocity = Vector2.Zero;
        _heldUp = 0f;
        _yieldLeft = 0f;
        if (_activeIndex < 0)
        {
            _activeIndex = active.Count;
            active.Add(this);
        }
    }

    protected override void OnDisable()
    {
        int i = _activeIndex;
        if (i < 0 || i >= active.Count || active[i] != this) return;
        var last = active[^1];
        active[i] = last;
        last._activeIndex = i;
        active.RemoveAt(active.Count - 1);
        _activeIndex = -1;
    }

    /// <summary>Walking on its path, so another agent may have to make way for it.</summary>
    bool Walking => hasPath && !_arrived && !isStopped;

    // Before the agent with the shorter way left (the serial breaks ties): a strict order, so
    // of two agents wedged against each other exactly one gives way.
    bool HasRightOfWayOver(NavMeshAgent other) =>
        _remaining < other._remaining - 1e-3f || (MathF.Abs(_remaining - other._remaining) <= 1e-3f && _serial < other._serial);

    /// <summary>
    /// Two wide bodies heading for one doorway from both sides push each other to a standstill.
    /// A body held up for a while by an agent in front of it that has the right of way backs off
    /// from it for a moment, so the other goes through first.
    /// </summary>
    void CheckHeldUp(Rigidbody2D rb, Vector2 pos, float dt)
    {
        float want = _desired.Length();
        if (want < 0.5f || !Walking) { _heldUp = 0f; return; }
        float made = Vector2.Dot(rb.velocity, _desired) / want;
        if (made >= HeldUpRatio * want) { _heldUp = 0f; return; }
        _heldUp += dt;
        if (_heldUp < HeldUpSeconds) return;
        _heldUp = 0f;
        Span<int> near = stackalloc int[Crowd.MaxCandidates];
        int n = Crowd.Gather(pos, radius + Crowd.MaxRadius + 0.1f, CrowdSelf, near);
        for (int i = 0; i < n; i++)
        {
            var o = Crowd.AgentOf(near[i]);
            if (o == this || !o.Walking || !o.HasRightOfWayOver(this)) continue;
            var to = (Vector2)o.transform.position - pos;
            float reach = radius + o.radius + 0.1f;
            if (to.LengthSquared() > reach * reach || Vector2.Dot(to, _desired) <= 0f) continue;
            _yieldLeft = YieldSeconds;
            _yieldFrom = o.transform.position;
            return;
        }
    }

    protected override void FixedUpdate()
    {
        if (Body == null) return;
        Crowd.EnsureBuilt(active);
        Resolve();
        Steer(Time.fixedDeltaTime);
    }

    int CrowdSelf => crowdStep == Time.fixedStepCount ? crowdIndex : -1;

    /// <summary>
    /// The push away from crowd agents closer than the sum of both crowd radii: each adds its
    /// overlap share (1 when standing on the agent) along the line between them, times the
    /// gain and the agent's speed, so a jam settles at the same overlap at any speed.
    /// </summary>
    Vector2 Separation(Vector2 pos)
    {
        if (crowdRadius <= 0f || Crowd.MaxCrowdRadius <= 0f) return Vector2.Zero;
        Span<int> near = stackalloc int[Crowd.MaxCandidates];
        int n = Crowd.Gather(pos, crowdRadius + Crowd.MaxCrowdRadius, CrowdSelf, near);
        var push = Vector2.Zero;
        int used = 0;
        for (int i = 0; i < n && used < MaxSeparationNeighbours; i++)
        {
            int j = near[i];
            float rj = Crowd.CrowdRadiusOf(j);
            if (rj <= 0f) continue;
            float reach = crowdRadius + rj;
            var away = pos - Crowd.PositionOf(j);
            float d2 = away.LengthSquared();
            if (d2 >= reach * reach) continue;
            float d = MathF.Sqrt(d2);
            // Two agents on the very same point (spawned together) part along their own fixed angles.
            var dir = d > 1e-4f ? away / d : new Vector2(MathF.Cos(_serial * 2.39996f), MathF.Sin(_serial * 2.39996f));
            push += dir * ((reach - d) / reach);
            used++;
        }
        return push * (SeparationGain * MathF.Max(speed, 1f));
    }

    protected override void Update()
    {
        Resolve();
        if (Body == null) Steer(Time.deltaTime);
    }

    void Resolve()
    {
        var grid = NavMesh.grid;
        // A placed wall or tower changes the way: plan again, as the level's agents all do.
        if (!_pending && hasPath && (grid != _pathGrid || (grid != null && grid.Version != _pathGridVersion))) _pending = true;
        if (!_pending) return;
        _pending = false;
        _corner = 0;
        _arrived = false;
        _pathGrid = grid;
        _pathGridVersion = grid?.Version ?? -1;
        NavMesh.CalculatePath(transform.position, _destination, radius, _path);
    }

    void Steer(float dt)
    {
        if (dt <= 0f) return;
        Vector2 pos = transform.position;
        var body = Body;
        if (body != null && updatePosition && _yieldLeft <= 0f) CheckHeldUp(body, pos, dt);
        _desired = Vector2.Zero;
        if (hasPath && !isStopped)
        {
            var corners = _path.corners;
            int last = corners.Count - 1;
            // Corners close behind us are done; so is one we can walk past straight to the next.
            while (_corner < last && Vector2.Distance(pos, corners[_corner]) < Math.Max(0.15f, radius * 0.5f)) _corner++;
            if (_corner < last && Vector2.Distance(pos, corners[_corner]) < 1f && NavMesh.HasLineOfSight(pos, corners[_corner + 1], radius)) _corner++;

            float remaining = _path.LengthFrom(pos, _corner);
            _remaining = remaining;
            if (_arrived && remaining > stoppingDistance + ArrivalTolerance + 0.25f) _arrived = false; // pushed away: walk back
            if (!_arrived && _corner == last && remaining <= stoppingDistance + ArrivalTolerance) _arrived = true;
            if (!_arrived)
            {
                var to = corners[_corner] - pos;
                float d = to.Length();
                if (d > 1e-5f)
                {
                    float want = speed;
                    if (autoBraking)
                    {
                        float brake = MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, remaining - stoppingDistance));
                        want = MathF.Min(want, brake);
                    }
                    // Never overshoot the end of the path within one step.
                    if (_corner == last) want = MathF.Min(want, MathF.Max(0f, remaining - stoppingDistance) / dt);
                    _desired = to / d * want;
                    if (_yieldLeft > 0f)
                    {
                        _yieldLeft -= dt;
                        var away = pos - _yieldFrom;
                        float a = away.Length();
                        _desired = a > 1e-4f ? away / a * (speed * 0.5f) : Vector2.Zero;
                    }
                }
            }
        }

        var rb = Body;
        Vector2 current = rb != null && updatePosition ? rb.velocity : _velocity;
        _separation = rb != null ? Separation(pos) : Vector2.Zero;
        var steer = _desired + _separation;
        var change = steer - current;
        float maxChange = acceleration * dt;
        // Stopping on arrival is immediate, as is the final approach that would overshoot.
        bool stopNow = _arrived || (hasPath && _corner == _path.corners.Count - 1 && _desired.LengthSquared() < current.LengthSquared() && !autoBraking);
        if (!stopNow && change.LengthSquared() > maxChange * maxChange) change *= maxChange / change.Length();
        var next = stopNow ? steer : current + change;
        _velocity = next;

        if (updatePosition)
        {
            if (rb != null) rb.velocity = next;
            else transform.position = pos + next * dt;
        }
        if (updateRotation && next.LengthSquared() > 0.01f) transform.right = next;
    }
}
