using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The level camera: trails the player, leads towards the aim, zooms out as the aim is pushed,
/// and shakes on every shot. Runs in the physics step, so it stands still while the game is paused.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public static CameraShake? instance;

    public Transform? cameraTransform;
    public float joystickImpact = 2f;
    public float cameraSpeed = 2f;
    public float startingSize;
    /// <summary>What the camera follows; the level's composition sets it.</summary>
    public Transform? playerTransform;
    /// <summary>The aim joystick whose push leads the camera; the level's composition sets it.</summary>
    public Joystick? shootingJoystick;
    Camera? _camera;

    protected override void Awake()
    {
        instance = this;
        cameraTransform ??= transform;
    }

    protected override void Start()
    {
        cameraSpeed = 2f;
        _camera = GetComponent<Camera>();
        if (_camera != null) startingSize = _camera.orthographicSize;
    }

    protected override void FixedUpdate()
    {
        if (cameraTransform == null || playerTransform == null || !EngineObject.Alive(playerTransform)) return;
        float step = Time.fixedDeltaTime * cameraSpeed;
        var look = shootingJoystick != null ? shootingJoystick.Direction * joystickImpact : Vector2.Zero;
        var target = playerTransform.position + look;
        cameraTransform.localPosition = Vector2.Lerp(cameraTransform.localPosition, target, Math.Clamp(step, 0f, 1f));
        if (_camera != null)
        {
            float size = startingSize + look.Length() / 3f;
            _camera.orthographicSize += (size - _camera.orthographicSize) * Math.Clamp(step, 0f, 1f);
        }
    }

    /// <summary>Degrees of the shot shake at full strength.</summary>
    public const float ShakeStrength = 0.5f;

    /// <summary>A short rotation shake of the level camera (every player shot asks for 0.1 s).</summary>
    public static void Shake(float shakeDuration)
    {
        var s = instance;
        if (s == null || !s.isActiveAndEnabled || s.cameraTransform == null) return;
        s.cameraTransform.DOKill(complete: true);
        // The shake-strength setting scales it; at 0 it still runs, so it draws the same random numbers.
        s.cameraTransform.DOShakeRotation(shakeDuration, ShakeStrength * Settings.Current.ScreenShake, 10, 90f, true);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
