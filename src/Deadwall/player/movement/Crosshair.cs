using System.Numerics;
using Brisnel.Utility;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Follows the pointer in the world while the player aims by hand (<see cref="PlayerShooting.AimsByHand"/>)
/// and the game runs; with a gamepad, where no pointer moves, it sits ahead of the player along the
/// right stick's aim. Hidden otherwise, and over a paused game.
/// </summary>
public class Crosshair : Behaviour
{
    /// <summary>World units ahead of the player the crosshair sits at a full stick.</summary>
    public const float StickDistance = 4f;

    /// <summary>The shooting component whose aim it shows; set by the level's composition.</summary>
    public PlayerShooting? shooting;
    public SpriteRenderer? sprite;

    protected override void Update()
    {
        var at = Aim(out bool show);
        if (show) transform.position = at;
        if (sprite != null && sprite.enabled != show) sprite.enabled = show;
    }

    Vector2 Aim(out bool show)
    {
        show = false;
        if (shooting == null || !Alive(shooting) || !shooting.isActiveAndEnabled || !shooting.AimsByHand || Time.timeScale == 0f) return default;
        if (Actions.DeviceInUse == InputDevice.Gamepad)
        {
            var aim = shooting.ManualAim;
            show = aim.LengthSquared() > 0.01f;
            return (Vector2)shooting.transform.position + aim * StickDistance;
        }
        if (Camera.main == null) return default;
        show = true;
        return UtilityClass.GetMousePosition();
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
