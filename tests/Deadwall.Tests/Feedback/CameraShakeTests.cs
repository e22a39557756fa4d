/*
 * Runs the camera component in a bare engine, frame by frame at 60 per second, and checks where it
 * ends up. One test lets the camera follow a player and an aiming stick, and the other two start a
 * shake through the static CameraShake.Shake and read the rotation of the current instance. The
 * constructor resets the engine before each test, and Frames feeds input and then steps the
 * engine.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Feedback;

public class CameraShakeTests
{
    public CameraShakeTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    /// <summary>
    /// Input is begun before the step, so a key injected by a test is seen by the components in
    /// that same frame.
    /// </summary>
    static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Input.BeginFrame();
            Engine.Step(1f / 60f);
        }
    }

    [Fact]
    public void Camera_settles_on_the_player_and_leads_towards_a_full_aim()
    {
        var player = new GameObject("Player").transform;
        player.position = new Vector2(3, 2);
        var stick = Ui.Joystick<FixedJoystick>(Ui.Canvas("Controls", 0));
        stick.keyboardDrive = true;
        CameraShake shake;
        Camera cam;
        // Player and stick are assigned inside the construction scope, before any frame runs.
        using (Engine.Construct())
        {
            var go = new GameObject("Camera");
            cam = go.AddComponent<Camera>();
            cam.orthographicSize = 6f;
            shake = go.AddComponent<CameraShake>();
            (shake.playerTransform, shake.shootingJoystick) = (player, stick);
        }

        // Ten seconds, long enough for the smoothed follow to come within 0.01 of its target.
        Frames(600);
        Assert.True(Vector2.Distance(player.position, cam.transform.position) < 0.01f, $"camera at {cam.transform.position}");
        Assert.Equal(6f, cam.orthographicSize, 2);

        // D held is a full aim to the right: the camera rests 2 units ahead of the player, at x =
        // 3 + 2 = 5, and the view widens from 6 to about 6.67.
        Input.Injected.keys[(int)Key.D] = true;
        Frames(600);
        Assert.True(Vector2.Distance(new Vector2(5, 2), cam.transform.position) < 0.01f, $"camera at {cam.transform.position}");
        Assert.Equal(6f + 2f / 3f, cam.orthographicSize, 2);

        Time.timeScale = 0f;
        var before = cam.transform.position;
        // The player jumps far away while time stands still, and the camera must not move at all.
        player.position = new Vector2(-10, -10);
        Frames(60);
        Assert.Equal(before, cam.transform.position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]
    public void The_shake_setting_scales_the_shot_shake_and_at_zero_the_camera_holds_still(float setting, float bound)
    {
        Settings.Current = new Settings { ScreenShake = setting };
        try
        {
            using (Engine.Construct())
            {
                var go = new GameObject("Camera");
                go.AddComponent<Camera>();
                go.AddComponent<CameraShake>();
            }
            var t = CameraShake.instance!.transform;
            float most = 0;
            Rng.InitState(5);
            CameraShake.Shake(0.1f);
            // Turning by 180 before normalizing makes the deviation signed around zero: a rotation
            // of 359.7 becomes 179.7, then -0.3, and counts as 0.3 rather than 359.7.
            for (int i = 0; i < 6; i++) { Frames(1); most = MathF.Max(most, MathF.Abs(Transform.NormalizeAngle(t.rotation + 180f) - 180f)); }
            Assert.InRange(most, 0f, bound + 1e-4f);
            // The range above would also accept a camera that stays still, so this demands
            // movement exactly when the setting allows it.
            Assert.Equal(bound > 0, most > 0);
        }
        finally { Settings.Current = new Settings(); }
    }

    [Fact]
    public void Shake_returns_the_camera_to_rest()
    {
        using (Engine.Construct())
        {
            var go = new GameObject("Camera");
            go.AddComponent<Camera>();
            go.AddComponent<CameraShake>();
        }
        var t = CameraShake.instance!.transform;
        CameraShake.Shake(0.1f);
        // Three frames are 0.05 s, in the middle of the shake. Ten more must bring the rotation
        // back to zero.
        Frames(3);
        Assert.NotEqual(0f, t.rotation);
        Frames(10);
        Assert.Equal(0f, t.rotation, 3);
    }
}
