using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Walks a zombie to its target with the root's navigation agent, faces the body left or right,
/// stands still while attacking, halves the speed for a while after each hit and lets zombies
/// far from the player catch up at nine times their speed. In the main menu it walks to a
/// point and deactivates the zombie there. Sits on the body child, directly under the root.
/// </summary>
public sealed class ZombieMovement : Behaviour
{
    public enum State
    {
        Idle = 0,
        Attack = 1,
    }

    public const float BaseAgentRadius = 0.5f;
    public const float SlowSpeedMultiplier = 0.5f;
    public const float CatchUpDistance = 20f;
    public const float CatchUpSpeedMultiplier = 9f;
    public const float PathRefreshInterval = 0.25f;
    public const float AgentSetupDelay = 0.25f;
    public const float MenuArrivalDistance = 3f;

    public State state;
    Transform? targetTransform;
    bool _isSlowed;
    ZombieController? controller;
    NavMeshAgent? agent;

    // The path refresh and the slow are timed routines on game time; kept as counters so that
    // hits and chase restarts allocate nothing.
    bool refreshRunning;
    float nextRefreshAt;
    bool slowRunning;
    float slowCounter, slowTime;

    Action? initalizeAgent, goToTargetAndDestroy;

    public bool MainMenu { get; set; }
    public bool IsSlowed => _isSlowed;
    public bool IsRefreshing => refreshRunning;
    public Transform? Target => targetTransform;
    public NavMeshAgent? Agent => agent;

    protected override void Awake()
    {
        initalizeAgent = InitalizeAgent;
        goToTargetAndDestroy = GoToTargetAndDestroy;
    }

    protected override void OnEnable()
    {
        refreshRunning = false;
        _isSlowed = false;
        slowRunning = false;
        state = State.Idle;
    }

    public void Initialize(ZombieController controller)
    {
        var player = ZombieLinks.Player;
        if (player != null) targetTransform = player;
        this.controller = controller;
        Invoke(initalizeAgent!, AgentSetupDelay);
    }

    public void InitalizeAgent()
    {
        if (controller == null) return;
        agent = controller.Agent;
        if (agent == null) return;
        var stats = controller.GetStatistics();
        agent.updateRotation = false;
        agent.updateUpAxis = false;
        agent.autoBraking = true;
        agent.acceleration = 10f;
        agent.speed = stats.movementSpeed;
        agent.height = stats.sizeY;
        agent.radius = MathF.Max(BaseAgentRadius, stats.sizeX - 1f + 0.2f);
        agent.baseOffset = 0.5f;
        var root = transform.parent;
        if (root != null) root.rotation = 0f;
        if (MainMenu)
        {
            CancelInvoke(goToTargetAndDestroy!);
            InvokeRepeating(goToTargetAndDestroy!, 0f, 0.1f);
        }
    }

    protected override void Update() => UpdateMovement();

    public void UpdateMovement()
    {
        if (transform.localPosition != Vector2.Zero) transform.localPosition = Vector2.Zero;
        SlowStep();

        if (state == State.Attack)
        {
            agent?.ResetPath();
            TryStopMovement();
            return;
        }
        if (agent == null || targetTransform == null || !Alive(targetTransform))
        {
            TryStopMovement();
            return;
        }

        var player = ZombieLinks.Player;
        if (player != null && controller != null)
        {
            float baseSpeed = controller.GetMovementSpeed();
            float d = Vector2.Distance(transform.position, player.position);
            if (d > CatchUpDistance && agent.hasPath && agent.speed == baseSpeed)
            {
                agent.speed = baseSpeed * CatchUpSpeedMultiplier;
                StartRefresh();
                return;
            }
            if (d <= CatchUpDistance)
            {
                agent.speed = baseSpeed;
                if (_isSlowed) agent.speed *= SlowSpeedMultiplier;
            }
        }
        StartRefresh();
    }

    void StartRefresh()
    {
        if (!refreshRunning)
        {
            refreshRunning = true;
            UpdateAgent();
        }
        else if (Time.time + 1e-6f >= nextRefreshAt) UpdateAgent();
    }

    /// <summary>One pass of the path refresh: face the target, head for it, wait a quarter second.</summary>
    public void UpdateAgent()
    {
        nextRefreshAt = Time.time + PathRefreshInterval;
        if (targetTransform == null || agent == null) return;
        var root = transform.parent ?? transform;
        Rotate(root.position, targetTransform.position);
        agent.SetDestination(targetTransform.position);
    }

    public void GoToTargetAndDestroy()
    {
        if (targetTransform == null || agent == null) return;
        Rotate(transform.position, targetTransform.position);
        if (agent.hasPath && MainMenu && agent.remainingDistance < MenuArrivalDistance)
            (transform.parent ?? transform).gameObject.SetActive(false);
    }

    /// <summary>Faces right when the target is to the right, otherwise mirrors the body left-right.</summary>
    public void Rotate(Vector3 position, Vector3 target) => Rotate(new Vector2(position.X, position.Y), new Vector2(target.X, target.Y));

    public void Rotate(Vector2 position, Vector2 target)
    {
        var s = transform.localScale;
        float x = position.X - target.X < 0 ? MathF.Abs(s.X) : -MathF.Abs(s.X);
        if (x != s.X) transform.localScale = new Vector2(x, s.Y);
    }

    /// <summary>True while the body faces right.</summary>
    public bool FacesRight => transform.localScale.X > 0;

    public void SlowZombie(float time) => StartSlowingZombie(time);

    /// <summary>Restarts the slow: half speed within catch-up range until <paramref name="time"/> seconds pass without a new hit.</summary>
    public void StartSlowingZombie(float time)
    {
        _isSlowed = true;
        slowRunning = true;
        slowCounter = 0f;
        slowTime = time;
        // The routine checks at once: a zero-length slow ends on the spot.
        if (slowCounter >= slowTime) { _isSlowed = false; slowRunning = false; }
    }

    void SlowStep()
    {
        if (!slowRunning) return;
        slowCounter += Time.deltaTime;
        if (slowCounter >= slowTime)
        {
            _isSlowed = false;
            slowRunning = false;
        }
    }

    public void DisableMovement()
    {
        if (agent == null) InitalizeAgent();
        state = State.Attack;
        agent?.ResetPath();
    }

    public void StopMovement() => DisableMovement();
    public void EnableMovement() => state = State.Idle;
    public void TryStopMovement() => refreshRunning = false;
    public void SetTarget(Transform target) => targetTransform = target;
}
