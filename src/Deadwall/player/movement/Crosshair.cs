using System.Numerics;
using Brisnel.Utility;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Sits where the hand aims (the pointer, or with a pad <see cref="PlayerShooting.AimPoint"/> ahead of
/// the player along the stick) while the player aims by hand (<see cref="PlayerShooting.AimsByHand"/>)
/// and the game runs. Hidden otherwise, over a paused game, and while a stick aims nowhere.
/// </summary>
public class Crosshair : Behaviour
{
    /// <summary>The shooting component whose aim it shows; set by the level's composition.</summary>
    public PlayerShooting? shooting;
    public SpriteRenderer? sprite;

    protected override void Update()
    {
        bool show = false;
        Vector2 at = default;
        if (shooting != null && Alive(shooting) && shooting.isActiveAndEnabled && shooting.AimsByHand && Time.timeScale > 0f)
        {
            // The mouse's crosshair stays on the pointer also while the gun reloads and reads no aim.
            if (Actions.DeviceInUse == InputDevice.KeyboardMouse && Camera.main != null) (at, show) = (UtilityClass.GetMousePosition(), true);
            else (at, show) = (shooting.AimPoint, Vector2.DistanceSquared(shooting.AimPoint, shooting.transform.position) > 1e-4f);
        }
        if (show) transform.position = at;
        if (sprite != null && sprite.enabled != show) sprite.enabled = show;
    }

    /// <summary>The crosshair object of a level: its sprite above the characters, following <paramref name="shooting"/>'s aim.</summary>
    public static Crosshair Build(PlayerShooting shooting)
    {
        var go = new GameObject("Crosshair");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Deadwall.Art.GameArt.TryGet(Deadwall.Art.SpriteNames.Crosshair, out var s) ? s : null;
        sr.sortingLayer = SortingLayer.Overhead;
        sr.enabled = false;
        go.transform.localScale = new Vector2(0.7f, 0.7f);
        var c = go.AddComponent<Crosshair>();
        c.shooting = shooting;
        c.sprite = sr;
        return c;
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
