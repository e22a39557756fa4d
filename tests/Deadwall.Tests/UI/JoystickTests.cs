/*
 * Checks how joysticks turn raw input into a direction. One theory feeds vectors straight to
 * Joystick.Process; the other tests place sticks on a canvas with Stick, inject keyboard, gamepad
 * or mouse state, run a frame and read the resulting Direction. Screen y grows downwards while a
 * stick's y grows upwards, so the pointer and gamepad cases expect the vertical sign to flip.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class JoystickTests : UiTestBase
{
    /// <summary>
    /// One over the square root of two, the length of each axis of a unit diagonal. One test
    /// compares it exactly, so it needs full float precision.
    /// </summary>
    const float D = 0.70710677f;

    /// <summary>
    /// Lengths are taken before axes: (3, 4) is 5 long and shrinks to (0.6, 0.8), and (0.05, 0.05)
    /// is about 0.07 long, under the 0.1 dead zone. With both axes snapping the angle picks one of
    /// eight directions: (0.3, 0.05) lies about 9° from east and gives (1, 0), while a diagonal
    /// gives (1, 1), not a unit vector. A NaN on one axis must zero both.
    /// </summary>
    public static IEnumerable<object[]> SnapCases() => new[]
    {
        // raw, dead zone, options, snapX, snapY -> axes
        new object[] { new Vector2(0.3f, 0.4f), 0f, AxisOptions.Both, false, false, new Vector2(0.3f, 0.4f) },
        new object[] { new Vector2(3f, 4f), 0f, AxisOptions.Both, false, false, new Vector2(0.6f, 0.8f) },      // clamped to the rim
        new object[] { new Vector2(0.05f, 0.05f), 0.1f, AxisOptions.Both, true, true, Vector2.Zero },           // inside the dead zone
        new object[] { new Vector2(0.3f, 0.05f), 0f, AxisOptions.Both, true, true, new Vector2(1, 0) },         // mostly right: east
        new object[] { new Vector2(0.3f, 0.3f), 0f, AxisOptions.Both, true, true, new Vector2(1, 1) },          // diagonal: north-east
        new object[] { new Vector2(-0.1f, -0.5f), 0f, AxisOptions.Both, true, true, new Vector2(0, -1) },       // within 22.5° of south
        new object[] { new Vector2(0.5f, 0.6f), 0f, AxisOptions.Both, true, false, new Vector2(1, 0.6f) },      // only x snaps
        new object[] { new Vector2(0.5f, 0.6f), 0f, AxisOptions.Horizontal, false, false, new Vector2(0.5f, 0) },
        new object[] { new Vector2(0.5f, -0.6f), 0f, AxisOptions.Vertical, false, true, new Vector2(0, -1) },
        new object[] { new Vector2(float.NaN, 1), 0f, AxisOptions.Both, false, false, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(SnapCases))]
    public void Processing_clamps_dead_zones_restricts_and_snaps(Vector2 raw, float dead, AxisOptions options, bool sx, bool sy, Vector2 expected)
    {
        var v = Joystick.Process(raw, dead, options, sx, sy, out _);
        Assert.Equal(expected.X, v.X, 4);
        Assert.Equal(expected.Y, v.Y, 4);
    }

    /// <summary>
    /// Puts the stick at x 100 to 500 and y 600 to 1000, so its centre is (300, 800), the point the
    /// floating-stick test presses. Tests that use other screen areas rely on these bounds.
    /// </summary>
    static T Stick<T>(Canvas c) where T : Joystick, new()
    {
        var j = Ui.Joystick<T>(c);
        var rt = j.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 600);
        rt.sizeDelta = new Vector2(400, 400);
        return j;
    }

    [Fact]
    public void The_keyboard_drives_movement_with_normalised_diagonals()
    {
        var c = NewCanvas();
        var j = Stick<FixedJoystick>(c);
        j.keyboardDrive = true;
        In.keys[(int)Key.D] = true;
        Frame();
        Assert.Equal(new Vector2(1, 0), j.Direction);
        In.keys[(int)Key.W] = true;
        Frame();
        Assert.Equal(D, j.Horizontal, 4);
        Assert.Equal(D, j.Vertical, 4);
        // The first pair must be released before the arrows go down, or opposite keys would be
        // held together. The arrows then show that they drive the same axes as the letters.
        In.keys[(int)Key.D] = In.keys[(int)Key.W] = false;
        In.keys[(int)Key.Down] = true;
        In.keys[(int)Key.Left] = true;
        Frame();
        Assert.Equal(new Vector2(-D, -D), j.Direction);
        Assert.Equal(JoystickSource.Keyboard, j.activeSource);
        In.keys[(int)Key.Down] = In.keys[(int)Key.Left] = false;
        Frame();
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Fact]
    public void Each_joystick_reads_its_own_gamepad_stick_with_y_up_and_a_rest_dead_zone()
    {
        var c = NewCanvas();
        var move = Stick<FixedJoystick>(c);
        move.padDrive = true;
        var aim = Stick<FloatingJoystick>(c);
        // This picks the right stick for the aim joystick; the other one keeps its default and
        // reads the left stick. Both are polled in the same frame, so a mix-up would show in
        // either direction.
        aim.actions = StickActions.Aim;
        aim.padDrive = true;
        In.gamepadConnected = true;
        In.axes[(int)GamepadAxis.LeftX] = 0.5f;
        In.axes[(int)GamepadAxis.LeftY] = -0.5f; // pushed up
        In.axes[(int)GamepadAxis.RightX] = -1f;
        Frame();
        Assert.Equal(new Vector2(0.5f, 0.5f), move.Direction);
        Assert.Equal(new Vector2(-1, 0), aim.Direction);
        // A deflection of 0.1 falls inside the gamepad's rest dead zone, so the result is exactly
        // zero and not a small drift.
        In.axes[(int)GamepadAxis.RightX] = 0.1f; // drift at rest
        Frame();
        Assert.Equal(Vector2.Zero, aim.Direction);
    }

    [Fact]
    public void The_mouse_aims_from_the_screen_centre_and_the_left_button_pushes_fully_but_not_over_the_interface()
    {
        var c = NewCanvas();
        var aim = Stick<FloatingJoystick>(c);
        aim.mouseAim = true;
        // With its own image out of raycasting, the stick cannot count as interface under the
        // pointer.
        aim.rectTransform.GetComponent<Image>()!.raycastTarget = false;
        var button = ButtonAt(c, 1700, 50);
        MoveTo(new Vector2(960 + 300, 540 - 400)); // up and to the right of the centre
        // The offset (300, -400) is 500 long and points along (0.6, 0.8) once y is flipped.
        // Without the button only half strength is given, so the axes are 0.3 and 0.4; pressing
        // raises the length to 1.
        Assert.Equal(0.5f * 0.6f, aim.Horizontal, 4);
        Assert.Equal(0.5f * 0.8f, aim.Vertical, 4);
        Down();
        Assert.Equal(new Vector2(0.6f, 0.8f), aim.Direction);
        Up();
        MoveTo(new Vector2(1750, 80)); // over a button
        Down();
        // Aiming goes on over the button at half strength, so the length is checked to stay below
        // 0.75, between the 0.5 of aiming and the 1 of firing.
        Assert.True(aim.Direction.Length() < 0.75f, "a click on a button must not fire");
        Up();
        aim.enabled = false; // build mode switches it off
        MoveTo(new Vector2(100, 100));
        Assert.Equal(Vector2.Zero, aim.Direction);
        Assert.NotNull(button);
    }

    [Fact]
    public void A_floating_stick_appears_under_the_press_follows_the_drag_and_hides_on_release()
    {
        var c = NewCanvas();
        var j = Stick<FloatingJoystick>(c);
        // The background is hidden only once a frame has run, so this comes before the first
        // check.
        Frame();
        Assert.False(j.background!.gameObject.activeSelf);
        MoveTo(new Vector2(300, 800));
        Down();
        Assert.True(j.background.gameObject.activeSelf);
        Assert.Equal(new Vector2(300, 800), j.background.screenRect.center);
        MoveTo(new Vector2(300 + 65, 800)); // half the radius (260 / 2 / 2) to the right
        Assert.Equal(0.5f, j.Horizontal, 3);
        Assert.Equal(0f, j.Vertical, 3);
        Assert.Equal(JoystickSource.Pointer, j.activeSource);
        // The drag is measured from where the press put the background, and 1000 pixels is far
        // beyond its 130-pixel radius, so the result is held to length 1.
        MoveTo(new Vector2(300, 800 - 1000)); // far above: clamped to the rim
        Assert.Equal(new Vector2(0, 1), j.Direction);
        Up();
        Assert.False(j.background.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, j.Direction);
    }

    [Fact]
    public void A_fixed_stick_reads_the_drag_from_its_own_centre_and_moves_its_knob()
    {
        var c = NewCanvas();
        var j = Stick<FixedJoystick>(c);
        j.snapX = j.snapY = true;
        // The background's screen rectangle is known only after a layout pass, and the drag below
        // is measured from it.
        Frame();
        var centre = j.background!.screenRect.center;
        MoveTo(centre + new Vector2(-40, 10));
        Down();
        // The pointer is 40 left and 10 below the centre, about 14° off west, so snapping drops
        // the small vertical part.
        Assert.Equal(new Vector2(-1, 0), j.Direction);
        MoveTo(centre + new Vector2(-40, 10));
        // The knob's rectangle is read straight after, so layout is brought up to date first.
        UiSystem.Refresh();
        Assert.True(j.handle!.screenRect.center.X < centre.X - 30);
    }
}
