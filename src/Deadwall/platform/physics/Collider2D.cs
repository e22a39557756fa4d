namespace Deadwall.Platform;

/// <summary>Base of the 2D colliders; the physics room fills it in.</summary>
public abstract class Collider2D : Behaviour
{
}
