/*
 * Checks the 2D transform hierarchy with hand-worked positions and angles in degrees, and the
 * value ranges and repeatability of the seeded random source. The engine is reset before each
 * test.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Platform;

public class TransformTests
{
    public TransformTests() => Engine.Reset();

    /// <summary>
    /// Rotation goes through floating-point trigonometry, so vectors are compared by distance
    /// instead of exact equality.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_follows_parent_position_rotation_and_scale()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector2(1, 0);
        parent.position = new Vector2(10, 5);
        parent.rotation = 90;
        parent.localScale = new Vector2(2, 2);
        // Scale applies first, then rotation, then translation: (1, 0) doubles to (2, 0), turns by
        // 90 degrees to (0, 2), and moves by (10, 5) to (10, 7).
        Near(new Vector2(10, 7), child.position);
        Assert.Equal(90f, child.rotation, 3);
        Near(new Vector2(0, 1), child.right);
        Near(new Vector2(-1, 0), child.up);

        child.position = new Vector2(12, 5);
        // The same steps undone: (12, 5) minus (10, 5) is (2, 0), turned back it is (0, -2), and
        // halved it is (0, -1).
        Near(new Vector2(0, -1), child.localPosition);
        Near(new Vector2(3, -4), parent.InverseTransformPoint(parent.TransformPoint(new Vector2(3, -4))));
    }

    [Fact]
    public void Setting_right_turns_the_object_and_reparenting_keeps_world_pose()
    {
        var t = new GameObject("t").transform;
        // The vector need not have unit length, and its angle of -90 degrees is reported as 270.
        t.right = new Vector2(0, -2);
        Assert.Equal(270f, t.rotation, 3);

        var p = new GameObject("p").transform;
        p.position = new Vector2(5, 5);
        p.rotation = 45;
        t.position = new Vector2(1, 2);
        t.SetParent(p, worldPositionStays: true);
        Near(new Vector2(1, 2), t.position);
        Assert.Equal(270f, t.rotation, 3);
        // t is already a child of p, so this would close a cycle in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(t));
    }

    [Fact]
    public void Random_ranges_follow_engine_conventions()
    {
        Rng.InitState(7);
        var first = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 3)).ToArray();
        // For integers the upper bound is exclusive: Range(0, 3) gives 0, 1 or 2.
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        Rng.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 3)).ToArray());
        // An empty integer range returns its lower bound instead of throwing.
        Assert.Equal(5, Rng.Range(5, 5));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
            Assert.True(Rng.insideUnitCircle.LengthSquared() <= 1f);
        }
    }
}
