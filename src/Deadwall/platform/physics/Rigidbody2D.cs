using System.Numerics;

namespace Deadwall.Platform;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum CollisionDetectionMode2D
{
    Discrete = 0,
    /// <summary>Fast movers: solid shapes stop at what they would pass; triggers report what they
    /// swept through during the last step, so a fast bullet never skips a thin hit box.</summary>
    Continuous = 1,
}

public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>
/// A body in the 2D physics world. Dynamic bodies are moved by velocity and pushed by contacts;
/// kinematic ones follow their velocity and push without being pushed; static ones never move.
/// Code that sets the object's position moves the body before the next step; each step writes
/// the body's pose back to the object.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    Vector2 _velocity;
    float _angularVelocity;
    float _mass = 1f;
    bool _freezeRotation;
    float _drag;
    float _angularDrag = 0.05f;
    bool _simulated = true;
    CollisionDetectionMode2D _mode = CollisionDetectionMode2D.Discrete;

    internal PhysBody? physBody;
    internal bool hasMoveTarget, hasMoveRotation;
    internal Vector2 moveTarget;
    internal float moveRotation;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set { if (_bodyType != value) { _bodyType = value; PhysicsWorld.RigidbodyChanged(this); } }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 velocity
    {
        get => physBody != null ? PhysicsWorld.ToN(physBody.body.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (physBody != null && _bodyType != RigidbodyType2D.Static) physBody.body.LinearVelocity = PhysicsWorld.ToA(value);
        }
    }

    public Vector2 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => physBody != null ? physBody.body.AngularVelocity * (180f / MathF.PI) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (physBody != null && _bodyType != RigidbodyType2D.Static) physBody.body.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            PhysicsWorld.RigidbodyChanged(this);
        }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set { if (_freezeRotation != value) { _freezeRotation = value; PhysicsWorld.RigidbodyChanged(this); } }
    }

    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); PhysicsWorld.RigidbodyChanged(this); }
    }

    public float linearDamping { get => drag; set => drag = value; }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); PhysicsWorld.RigidbodyChanged(this); }
    }

    /// <summary>False takes the body and its colliders out of the world without disabling anything.</summary>
    public bool simulated
    {
        get => _simulated;
        set { if (_simulated != value) { _simulated = value; PhysicsWorld.RigidbodyChanged(this); } }
    }

    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _mode;
        set { if (_mode != value) { _mode = value; PhysicsWorld.RigidbodyChanged(this); } }
    }

    /// <summary>The body's position. Setting it moves body and object at once.</summary>
    public Vector2 position
    {
        get => physBody != null && !transform.hasChanged ? PhysicsWorld.ToN(physBody.body.Position) : transform.position;
        set
        {
            transform.position = value;
            PhysicsWorld.SyncBody(this);
        }
    }

    /// <summary>The body's rotation in degrees. Setting it turns body and object at once.</summary>
    public float rotation
    {
        get => transform.rotation;
        set
        {
            transform.rotation = value;
            PhysicsWorld.SyncBody(this);
        }
    }

    /// <summary>Moves the body to a position during the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 target)
    {
        moveTarget = target;
        hasMoveTarget = true;
    }

    public void MoveRotation(float degrees)
    {
        moveRotation = degrees;
        hasMoveRotation = true;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (physBody == null || _bodyType != RigidbodyType2D.Dynamic) return;
        var f = PhysicsWorld.ToA(force);
        if (mode == ForceMode2D.Impulse) physBody.body.ApplyLinearImpulse(ref f);
        else physBody.body.ApplyForce(ref f);
    }

    public bool IsAwake() => physBody != null && physBody.body.Awake;
    public bool IsSleeping() => !IsAwake();
    public void WakeUp() { if (physBody != null) physBody.body.Awake = true; }
    public void Sleep() { if (physBody != null) physBody.body.Awake = false; }

    public int attachedColliderCount => physBody?.colliders.Count ?? 0;

    internal Vector2 storedVelocity => _velocity;
    internal float storedAngularVelocity => _angularVelocity;

    protected override void OnEnable() => PhysicsWorld.RigidbodyEnabled(this);
    protected override void OnDisable() => PhysicsWorld.RigidbodyDisabled(this);
    protected override void OnDestroy() => PhysicsWorld.RigidbodyDestroyed(this);
}
