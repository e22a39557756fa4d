using System.Numerics;

namespace Deadwall.Platform;

/// <summary>One point where two solid colliders touch.</summary>
public readonly struct ContactPoint2D
{
    public readonly Vector2 point;
    /// <summary>Unit normal pointing from the other collider toward this one: the way this one is pushed.</summary>
    public readonly Vector2 normal;

    public ContactPoint2D(Vector2 point, Vector2 normal)
    {
        this.point = point;
        this.normal = normal;
    }
}

/// <summary>
/// A contact between two solid colliders, as seen from the receiving one. The engine reuses
/// one instance per message: read what you need inside the handler, do not keep it.
/// </summary>
public sealed class Collision2D
{
    readonly ContactPoint2D[] points = new ContactPoint2D[2];

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>The receiving collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>The object of the other collider (not of its body), so its tag and components are at hand.</summary>
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    /// <summary>The other body's velocity minus this one's.</summary>
    public Vector2 relativeVelocity { get; internal set; }
    public int contactCount { get; internal set; }
    public bool enabled => true;

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    public int GetContacts(List<ContactPoint2D> into)
    {
        into.Clear();
        for (int i = 0; i < contactCount; i++) into.Add(points[i]);
        return contactCount;
    }

    internal void Set(Collider2D self, Collider2D other, Vector2 relVel, int count, Vector2 normal, Vector2 p0, Vector2 p1)
    {
        otherCollider = self;
        collider = other;
        relativeVelocity = relVel;
        contactCount = count;
        if (count > 0) points[0] = new ContactPoint2D(p0, normal);
        if (count > 1) points[1] = new ContactPoint2D(p1, normal);
    }
}

/// <summary>What a ray cast hit; converts to false when it hit nothing.</summary>
public readonly struct RaycastHit2D
{
    public readonly Collider2D? collider;
    public readonly Vector2 point;
    public readonly Vector2 normal;
    public readonly float distance;
    /// <summary>Distance as a fraction of the ray's length.</summary>
    public readonly float fraction;

    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
