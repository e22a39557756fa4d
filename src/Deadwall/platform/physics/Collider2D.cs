using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Deadwall.Platform;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its
/// object or above it; without one it is a static collider of its own. Its size follows the
/// object's scale. Contact messages go to the behaviours of the collider's object and, when
/// different, of its body's object.
/// </summary>
public abstract class Collider2D : Behaviour
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);

    bool _isTrigger;
    Vector2 _offset;
    int _contactLayers = -1;

    internal PhysBody? physBody;
    internal Fixture? fixture;
    internal bool polygonFixture;
    internal Geometry geometry;
    internal int fixtureLayer = -1;

    /// <summary>A trigger reports overlaps (trigger messages) and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsWorld.ColliderChanged(this, rebuildFixture: true);
        }
    }

    /// <summary>
    /// The layers this collider makes contacts with, narrowing the layer-collision table for it
    /// alone (all layers by default). Queries ignore it: a zombie's head meets only bullets in
    /// the physics step, yet a blast or a tower's search still finds it.
    /// </summary>
    public int contactLayers
    {
        get => _contactLayers;
        set
        {
            if (_contactLayers == value) return;
            _contactLayers = value;
            PhysicsWorld.ColliderFilterChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with it).</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            PhysicsWorld.ColliderChanged(this, rebuildFixture: false);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => physBody?.rb;

    /// <summary>World-space box around the shape; empty (size zero at the object) while disabled.</summary>
    public Bounds bounds => PhysicsWorld.BoundsOf(this);

    /// <summary>Whether a world point lies inside the shape (false while disabled).</summary>
    public bool OverlapPoint(Vector2 point) => PhysicsWorld.OverlapPoint(this, point);

    /// <summary>Whether this collider is touching (or, for triggers, overlapping) another as of the last step.</summary>
    public bool IsTouching(Collider2D other) => PhysicsWorld.IsTouching(this, other);

    protected sealed override void OnEnable() => PhysicsWorld.ColliderEnabled(this);
    protected sealed override void OnDisable() => PhysicsWorld.ColliderDisabled(this);
    protected sealed override void OnDestroy() => PhysicsWorld.ColliderDestroyed(this);

    /// <summary>True for shapes that must be polygons in the physics world.</summary>
    internal abstract bool IsBox { get; }
    /// <summary>Box size or circle diameter, unscaled.</summary>
    internal abstract Vector2 LocalSize { get; }

    protected void ShapeChanged() => PhysicsWorld.ColliderChanged(this, rebuildFixture: false);

    /// <summary>The shape in its body's frame, as last given to the physics world.</summary>
    internal struct Geometry
    {
        public Vector2 center;
        public float angle;        // degrees
        public Vector2 halfSize;   // box half extents, or circle radius in X
        public Vector2 sweep;      // extension backwards along the last step's motion (continuous triggers)
        public bool box;

        public readonly bool Near(in Geometry o) =>
            Vector2.DistanceSquared(center, o.center) < 1e-8f && MathF.Abs(angle - o.angle) < 1e-3f
            && Vector2.DistanceSquared(halfSize, o.halfSize) < 1e-8f && Vector2.DistanceSquared(sweep, o.sweep) < 1e-4f;
    }
}

/// <summary>A box collider: <see cref="size"/> in local units, turned with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set
        {
            var v = Vector2.Max(Vector2.Abs(value), new Vector2(1e-3f));
            if (_size == v) return;
            _size = v;
            ShapeChanged();
        }
    }

    internal override bool IsBox => true;
    internal override Vector2 LocalSize => _size;
}

/// <summary>A circle collider of <see cref="radius"/>, scaled by the larger axis of the object's scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            float v = MathF.Max(MathF.Abs(value), 1e-3f);
            if (_radius == v) return;
            _radius = v;
            ShapeChanged();
        }
    }

    internal override bool IsBox => false;
    internal override Vector2 LocalSize => new(_radius * 2f);
}
