using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The manual aim as the shooting step reads it: the shooting joystick (touch drag or the right
/// stick) first; otherwise the mouse, from the player towards the pointer. The mouse aims at
/// <see cref="IdleMagnitude"/> (below the fire threshold) and fires at full length while the left
/// button is held over the world; the right trigger pushes any aim to full length.
/// </summary>
public static class DesktopAim
{
    /// <summary>Length of a mouse aim without the button: turns the gun, never fires.</summary>
    public const float IdleMagnitude = 0.5f;

    static bool mouseSeen;

    static DesktopAim() => Engine.Resetting += static () => mouseSeen = false;

    public static Vector2 Read(Joystick? joystick, Transform from) => Read(joystick, from, out _);

    /// <summary>The aim, and whether the mouse gave it (the pointer is then the aim point).</summary>
    public static Vector2 Read(Joystick? joystick, Transform from, out bool byMouse)
    {
        var v = joystick != null ? joystick.Direction : Vector2.Zero;
        byMouse = false;
        if (v == Vector2.Zero)
        {
            // Aim keys, when the player has bound some, count as a stick; otherwise the mouse aims.
            var keys = Actions.Stick(StickActions.Aim, InputDevice.KeyboardMouse);
            if (keys != Vector2.Zero) v = Vector2.Normalize(keys) * (Actions.Held(InputAction.Fire, InputDevice.KeyboardMouse) ? 1f : IdleMagnitude);
            else
            {
                v = MouseAim(from);
                byMouse = v != Vector2.Zero;
            }
        }
        if (Actions.Held(InputAction.Fire, InputDevice.Gamepad) && v.LengthSquared() > 1e-6f)
            v = Vector2.Normalize(v);
        return v;
    }

    /// <summary>Zero until the mouse has been used (headless runs, pads), or when there is no camera.</summary>
    public static Vector2 MouseAim(Transform from)
    {
        bool fireHeld = Actions.Held(InputAction.Fire, InputDevice.KeyboardMouse);
        if (Input.mouseMoved || fireHeld) mouseSeen = true;
        if (!mouseSeen) return Vector2.Zero;
        var cam = Camera.main;
        if (cam == null) return Vector2.Zero;
        var d = cam.ScreenToWorldPoint(Input.mousePosition) - from.position;
        if (d.LengthSquared() < 1e-4f) return Vector2.Zero;
        bool fire = fireHeld && !EventSystem.IsPointerOverGameObject();
        return Vector2.Normalize(d) * (fire ? 1f : IdleMagnitude);
    }
}
