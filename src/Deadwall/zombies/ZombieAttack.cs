/*
 * Turns hit-box contacts into timed melee blows. Bodypart contact events reach HandleCollision,
 * which takes a target only when a blow is due and halts ZombieMovement; the next Update deals the
 * damage and restarts the timer. The target is held until it dies, contact with it ends or the
 * zombie is disabled.
 */
using Brisnel.Interface;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The melee attack: a timer that runs all the time, a target taken from a contact only when a
/// blow is due, and blows every attackDelay seconds while the target is held.
/// </summary>
public sealed class ZombieAttack : Behaviour
{
    /// <summary>
    /// Null until Initialize, so contacts heard after Awake but before the first spawn are ignored.
    /// </summary>
    ZombieController? _controller;
    IDamageable? _currentTarget;
    float currentAttackTimer;
    int _attackAnimationID;
    readonly List<Bodypart> _listeningTo = new(2);
    Action<Collision2D>? handleCollision, handleCollisionExit;

    public IDamageable? CurrentTarget => _currentTarget;
    public float CurrentAttackTimer { get => currentAttackTimer; set => currentAttackTimer = value; }

    protected override void Awake()
    {
        _attackAnimationID = ZombieAnimator.StringToHash(ZombieAnimator.AttackTrigger);
        handleCollision = HandleCollision;
        handleCollisionExit = HandleCollisionExit;
        // Listening costs a delegate per hit box: paid when the copy wakes at load, not at its first spawn.
        if (GetComponent<ZombieController>() is { } controller) Listen(controller.BodypartArray);
    }

    public void Initialize(ZombieController controller)
    {
        _controller = controller;
        Listen(controller.BodypartArray);
    }

    void Listen(Bodypart[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            // Initialize runs at every spawn of a pooled zombie; a second subscription would
            // handle each contact twice.
            if (_listeningTo.Contains(part)) continue;
            part.onCollision += handleCollision;
            part.OnCollisionExit += handleCollisionExit;
            _listeningTo.Add(part);
        }
    }

    protected override void Update()
    {
        currentAttackTimer += Time.deltaTime;
        if (_currentTarget == null || _controller == null) return;
        var stats = _controller.GetStatistics();
        if (currentAttackTimer >= stats.attackDelay)
        {
            _currentTarget.TakeDamage(new DamageInfo(stats.damage));
            // Any overshoot is dropped: with a delay of 1, a blow at 1.02 restarts from 0, not
            // 0.02.
            currentAttackTimer = 0f;
        }
        // Tested for null again because the blow's effects may disable this zombie, and OnDisable
        // clears the target.
        if (_currentTarget != null && !_currentTarget.IsAlive()) Release();
    }

    public void HandleCollision(Collision2D contact)
    {
        if (_controller == null || _controller.IsDestroyed) return;
        var damageable = contact.gameObject.GetComponent<IDamageable>();
        if (damageable == null) return;
        // Bodypart repeats player and tower contacts while they last, so one arriving at 0.4 of a
        // 1 second delay is taken up later.
        if (currentAttackTimer < _controller.GetStatistics().attackDelay) return;
        _currentTarget = damageable;
        _controller.Animator?.SetTrigger(_attackAnimationID);
        _controller.Movement?.DisableMovement();
    }

    public void HandleCollisionExit(Collision2D contact)
    {
        if (_controller == null || _controller.IsDestroyed) return;
        var damageable = contact.gameObject.GetComponent<IDamageable>();
        if (damageable == _currentTarget) Release();
    }

    void Release()
    {
        // Idle lets UpdateMovement seek a path again; in Attack it clears the path every frame.
        if (_controller?.Movement != null) _controller.Movement.state = ZombieMovement.State.Idle;
        _currentTarget = null;
    }

    protected override void OnDisable() => _currentTarget = null;
}
