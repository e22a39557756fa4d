/*
 * Covers helpers shared by the game code: angles of vectors, pointer positions, enum parsing,
 * visibility, a countdown timer and JSON for arrays. Camera, input, time scale and random numbers
 * belong to the whole engine, so the constructor resets it for each test. Tests that depend on
 * input or time move them by hand, through Input.BeginFrame and Engine.StepFrames.
 */
using System.Numerics;
using Brisnel.Utility;
using Deadwall.Platform;
using Timer = Brisnel.Utility.Timer;

namespace Deadwall.Tests.Mechanics;

public class UtilityTests
{
    public UtilityTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 5f, 90f)]
    [InlineData(-3f, -3f, 225f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, -1e-9f, 0f)] // rounds to 360 before wrapping
    public void GetAngleFromVectorFloat_gives_degrees_in_0_to_360(float x, float y, float expected)
    {
        float angle = UtilityClass.GetAngleFromVectorFloat(new Vector2(x, y));
        Assert.Equal(expected, angle, 3);
        // Stricter than the comparison above, which rounds to three decimals: a result of -0.0001
        // would pass there as 0 but fails here.
        Assert.InRange(angle, 0f, 359.9999f);
    }

    [Fact]
    public void Pointer_helpers_go_through_the_main_camera()
    {
        // No camera exists yet, and the helper throws instead of returning some default position.
        Assert.Throws<InvalidOperationException>(() => UtilityClass.GetMousePosition());

        // Half a view height of 5 units over 540 canvas pixels: 108 pixels per unit, y up.
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector2(10, 20);
        // The canvas centre (960, 540) shows the camera position (10, 20). The pointer is 3 units
        // to the right and 4 up, where up means a smaller screen y, so it points at (13, 24) in
        // the world.
        Input.Injected.mousePosition = new Vector2(960 + 3 * 108, 540 - 4 * 108);
        Input.Injected.mouseMoved = true;
        Input.BeginFrame();

        AssertNear(new Vector2(13, 24), UtilityClass.GetMousePosition());
        // The result is an offset from the given centre, not a world position. Here the offset (3,
        // 4) has length 5 and is cut to length 1, giving (0.6, 0.8); in the next check (2, 3) is
        // shorter than 10 and comes back unchanged.
        AssertNear(new Vector2(0.6f, 0.8f), UtilityClass.GetMousePositionInRadius(new Vector2(10, 20), 1f));
        AssertNear(new Vector2(2, 3), UtilityClass.GetMousePositionInRadius(new Vector2(11, 21), 10f));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Small_helpers()
    {
        // A fixed seed makes the 20 directions the same in each run, so a failure can be repeated.
        Rng.InitState(5);
        for (int i = 0; i < 20; i++) Assert.Equal(1f, UtilityClass.GetRandomDirection().Length(), 4);
        Assert.Equal(new Vector2(2, 3), UtilityClass.GetAbsoluteVector2(new Vector2(-2, 3)));
        Assert.Equal(ZombieType.Tank, UtilityClass.StringToEnum<ZombieType>("Tank"));
        Assert.Throws<ArgumentException>(() => UtilityClass.StringToEnum<ZombieType>("Nope"));
        var go = new GameObject("g");
        UtilityClass.ToggleVisibility(go);
        Assert.False(go.activeSelf);
        UtilityClass.ToggleVisibility(go);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void Timer_counts_scaled_time_calls_back_once_and_removes_itself()
    {
        var go = new GameObject("t");
        var timer = go.AddComponent<Timer>();
        int calls = 0;
        timer.SetupTimer(0.5f, () => calls++);

        Engine.StepFrames(15); // 0.25 s
        Time.timeScale = 0;
        Engine.StepFrames(60);
        Assert.Equal(0, calls);
        Assert.False(timer.IsTimeOut());

        // 0.25 s are already counted and the 60 frames at scale 0 added nothing. Twenty more
        // frames add about 0.33 s, which passes the 0.5 s limit with a few frames to spare, in
        // which a second callback would show.
        Time.timeScale = 1;
        Engine.StepFrames(20);
        Assert.Equal(1, calls);
        Assert.True(timer.IsTimeOut());
        Assert.True(timer.IsDestroyed);
        Assert.Null(go.GetComponent<Timer>());
    }

    /// <summary>
    /// Has only public fields, so the round trip also shows that JsonHelper writes and reads
    /// fields.
    /// </summary>
    public sealed class Entry
    {
        public string name = "";
        public int count;
    }

    [Fact]
    public void JsonHelper_round_trips_a_wrapped_array()
    {
        var items = new[] { new Entry { name = "a", count = 1 }, new Entry { name = "b", count = 2 } };
        string json = JsonHelper.ToJson(items);
        Assert.StartsWith("{\"Items\":[", json);

        // Parses the indented form, while the check above looks at the compact one, so both
        // outputs of ToJson are covered.
        var back = JsonHelper.FromJson<Entry>(JsonHelper.ToJson(items, prettyPrint: true))!;
        Assert.Equal(new[] { ("a", 1), ("b", 2) }, back.Select(e => (e.name, e.count)));
    }
}
