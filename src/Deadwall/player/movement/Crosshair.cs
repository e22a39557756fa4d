using Brisnel.Utility;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>Follows the pointer in the world.</summary>
public class Crosshair : Behaviour
{
    protected override void Update()
    {
        if (Camera.main == null) return;
        transform.position = UtilityClass.GetMousePosition();
    }
}

/// <summary>Keeps a camera centred on the player (the level's camera uses <see cref="CameraShake"/>'s smoother follow).</summary>
public class CameraMovement : Behaviour
{
    public Transform? player;

    protected override void Start() => player ??= LevelLinks.PlayerTransform();

    protected override void Update()
    {
        if (player == null || player.IsDestroyed) return;
        transform.position = player.position;
    }
}
