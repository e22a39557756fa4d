using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Position, rotation (degrees, counter-clockwise, y up) and scale, relative to the parent.
/// World values are computed from the parent chain on demand; hierarchies here are shallow.
/// </summary>
public sealed class Transform : Component
{
    Transform? _parent;
    readonly List<Transform> _children = new();
    Vector2 _localPosition;
    float _localRotation;
    Vector2 _localScale = Vector2.One;

    /// <summary>Set whenever this transform or an ancestor moves; physics clears it after syncing.</summary>
    public bool hasChanged { get; set; }

    /// <summary>Physics' watcher, told when a transform it has synced starts to move again.</summary>
    internal Action<Transform>? physicsWatch;

    /// <summary>The object's interface rectangle, told when the transform moves, scales or changes parent.</summary>
    internal RectTransform? ui;

    /// <summary>Counts changes of any parent link (physics looks again for bodies nested in bodies).</summary>
    internal static int hierarchyVersion;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own descendant.");

        Vector2 worldPos = position;
        float worldRot = rotation;
        Vector2 worldScale = lossyScale;

        bool wasActive = gameObject.activeInHierarchy;
        hierarchyVersion++;
        ui?.StructureChanged();   // the canvas it leaves
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        Engine.OnParentChanged(gameObject, _parent == null);
        if (ui != null)
        {
            // The canvas it joins, found from the new parent: the object itself still counts as laid out in the old one.
            UiSystem.StructureChangedAt(_parent);
            UiSystem.CanvasSetChanged(); // a canvas it holds may now be nested in another, or no longer
        }

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = _parent?.lossyScale ?? Vector2.One;
            _localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
        }
        MarkChanged();
        gameObject.ActivationMayHaveChanged(wasActive);
    }

    public Vector2 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
            ui?.PlacementChanged();
        }
    }

    public float localRotation
    {
        get => _localRotation;
        set { _localRotation = NormalizeAngle(value); MarkChanged(); }
    }

    public Vector2 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
            ui?.PlacementChanged();
        }
    }

    public Vector2 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkChanged();
            ui?.PlacementChanged();
        }
    }

    public float rotation
    {
        // Angles add up the chain and wrap: a parent at 350 with a local 20 reads as 10.
        get => _parent == null ? _localRotation : NormalizeAngle(_parent.rotation + _localRotation);
        set
        {
            _localRotation = NormalizeAngle(_parent == null ? value : value - _parent.rotation);
            MarkChanged();
        }
    }

    public Vector2 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies the scales axis by axis and leaves the rotations between levels out.
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The local x axis in world space. Setting it turns the object.</summary>
    public Vector2 right
    {
        get
        {
            float r = rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
        set
        {
            // A near-zero vector has no direction, so the current rotation is kept.
            if (value.LengthSquared() < 1e-12f) return;
            rotation = MathF.Atan2(value.Y, value.X) * 180f / MathF.PI;
        }
    }

    /// <summary>The local y axis in world space. Setting it turns the object.</summary>
    public Vector2 up
    {
        get
        {
            float r = rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
        set
        {
            if (value.LengthSquared() < 1e-12f) return;
            // The y axis lies 90 degrees ahead of the x axis: pointing up at (0, 1) gives 90 - 90
            // = 0.
            rotation = MathF.Atan2(value.Y, value.X) * 180f / MathF.PI - 90f;
        }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        // Scale, then rotate, then move, one level at a time up to the root. With scale 2,
        // rotation 90 and position (5, 0), local (1, 0) becomes (2, 0), (0, 2) and then (5, 2).
        var p = local * _localScale;
        p = Rotate(p, _localRotation) + _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        // Runs TransformPoint's steps backwards, outermost parent first. An axis with zero scale
        // cannot be inverted and yields 0.
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Rotate(p - _localPosition, -_localRotation);
        return new Vector2(_localScale.X == 0 ? 0 : p.X / _localScale.X, _localScale.Y == 0 ? 0 : p.Y / _localScale.Y);
    }

    /// <summary>
    /// Directions only turn; position and scale are left out, so the length is kept.
    /// </summary>
    public Vector2 TransformDirection(Vector2 local) => Rotate(local, rotation);
    public Vector2 InverseTransformDirection(Vector2 world) => Rotate(world, -rotation);

    /// <summary>
    /// The delta is in world axes and is not turned by this object's own rotation.
    /// </summary>
    public void Translate(Vector2 delta) => position += delta;
    public void Rotate(float degrees) => localRotation += degrees;

    public void SetPositionAndRotation(Vector2 pos, float rot)
    {
        position = pos;
        rotation = rot;
    }

    public Transform? Find(string childName)
    {
        // Looks at direct children only and returns the first exact match in child order.
        foreach (var c in _children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this node, so a transform counts as a child of itself.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Puts the transform where the physics step left its body, without flagging it. Its
    /// descendants are flagged only when <paramref name="markDescendants"/>: colliders of the same
    /// body ride along, and nothing but physics reads the flags, so only a body nested below needs them.
    /// </summary>
    internal void SetPoseFromPhysics(Vector2 worldPosition, float worldRotation, bool moved, bool turned, bool markDescendants)
    {
        if (moved) _localPosition = _parent == null ? worldPosition : _parent.InverseTransformPoint(worldPosition);
        if (turned) _localRotation = NormalizeAngle(_parent == null ? worldRotation : worldRotation - _parent.rotation);
        if (!markDescendants) return;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkChanged();
    }

    void MarkChanged()
    {
        // The watcher hears only the step from unchanged to changed; clearing hasChanged arms it
        // again. The children are visited even if this node was already flagged, since their flags
        // may have been cleared separately.
        if (!hasChanged) physicsWatch?.Invoke(this);
        hasChanged = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkChanged();
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>Keeps angles in [0, 360) so that comparisons and serialised values are stable.</summary>
    public static float NormalizeAngle(float degrees)
    {
        degrees %= 360f;
        // -30 becomes 330. A tiny negative angle can round up to exactly 360 here, which the next
        // line turns into 0 to keep the range half-open.
        if (degrees < 0) degrees += 360f;
        return degrees >= 360f ? 0f : degrees;
    }

    internal void DetachFromParentForDestroy()
    {
        // Only cuts the link: no world pose is restored, and neither the engine nor physics is
        // told.
        _parent?._children.Remove(this);
        _parent = null;
    }
}
