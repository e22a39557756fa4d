namespace Deadwall.Platform;

/// <summary>A contact between two solid colliders, as seen from one side; the physics room fills it in.</summary>
public sealed class Collision2D
{
    public Collider2D collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
