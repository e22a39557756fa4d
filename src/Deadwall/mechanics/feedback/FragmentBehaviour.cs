using Deadwall.Platform;

namespace Deadwall;

/// <summary>Debris that slows down and shrinks a little every frame (also while the game is paused).</summary>
public sealed class FragmentBehaviour : Behaviour
{
    Rigidbody2D? rb2d;

    protected override void Start() => rb2d = GetComponent<Rigidbody2D>();

    protected override void Update()
    {
        if (rb2d != null) rb2d.velocity *= 0.98f;
        transform.localScale *= 0.98f;
    }
}
