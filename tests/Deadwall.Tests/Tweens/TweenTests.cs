/*
 * Drives tweens through the real engine loop, starting them on transforms, fadeable objects or a
 * plain float and then stepping whole frames of 1/60 s, so durations are checked as frame counts.
 * The tests cover timing, time scale, killing and completing, destroyed targets, shakes, easing
 * and allocation. Tweens live in one engine-wide pool, which is why several tests end by checking
 * its active count. The runner is reached through an alias because its own name means this
 * namespace here.
 */
using System.Numerics;
using Deadwall.Platform;
using TweenRunner = Deadwall.Platform.Tweens;

namespace Deadwall.Tests.Tweens;

public class TweenTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// A fade target that is no engine object, so it cannot be destroyed; FadeProbe covers that
    /// case.
    /// </summary>
    sealed class Fader : IFadeable
    {
        public float alpha { get; set; } = 1f;
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so every one starts from a reset engine and the
    /// same random seed.
    /// </summary>
    public TweenTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Rng.InitState(5);
    }

    static Transform NewTransform(Vector2 at = default)
    {
        var go = new GameObject("t");
        go.transform.position = at;
        return go.transform;
    }

    [Fact]
    public void A_move_takes_its_duration_ends_exactly_and_calls_back_once()
    {
        // The move lasts 0.65 * 60 = 39 frames. After 19 of them Y is 2 + 0.45 * 19 / 39 = 2.22,
        // and only the 39th reaches the end.
        var t = NewTransform(new Vector2(1, 2));
        int done = 0;
        var tween = t.DOMoveY(2.45f, 0.65f).SetEase(Ease.Linear).OnComplete(() => done++);

        Engine.StepFrames(19);
        Assert.InRange(t.position.Y, 2.2f, 2.25f); // about half way
        Assert.Equal(1f, t.position.X);
        Engine.StepFrames(19);                      // 38 frames = 0.633 s
        Assert.Equal(0, done);
        Assert.True(tween.IsActive);
        Engine.StepFrames(1);
        Assert.Equal(2.45f, t.position.Y);
        Assert.Equal(1, done);
        Engine.StepFrames(30);
        Assert.Equal(1, done);
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }

    [Fact]
    public void Tweens_stand_still_at_time_scale_zero_unless_they_run_on_unscaled_time()
    {
        var scaled = NewTransform();
        var unscaled = NewTransform();
        var fader = new Fader();
        scaled.DOScale(0f, 0.2f);
        unscaled.DOMove(new Vector2(5, 0), 0.2f).SetUpdate(true);
        // The delay counts scaled time too: had it run out during the pause, the fade would
        // already show after the next 6 frames.
        fader.DOFade(0f, 0.2f).SetDelay(0.1f);

        Time.timeScale = 0f;
        Engine.StepFrames(60);
        Assert.Equal(Vector2.One, scaled.localScale);
        Assert.Equal(1f, fader.alpha);
        Assert.Equal(new Vector2(5, 0), unscaled.position);

        Time.timeScale = 1f;
        Engine.StepFrames(6);                  // still inside the fade's delay
        Assert.Equal(1f, fader.alpha);
        // The fade needs 6 frames of delay and 12 of fading, 18 of the 26 stepped since time
        // resumed.
        Engine.StepFrames(20);
        Assert.Equal(Vector2.Zero, scaled.localScale);
        Assert.Equal(0f, fader.alpha);
    }

    [Fact]
    public void Kill_stops_without_callback_complete_jumps_to_the_end_and_stale_handles_are_inert()
    {
        var t = NewTransform();
        int calls = 0;
        var a = t.DOMoveX(10f, 1f).OnComplete(() => calls++);
        Engine.StepFrames(10);
        a.Kill();
        float stoppedAt = t.position.X;
        Engine.StepFrames(60);
        Assert.Equal(stoppedAt, t.position.X);
        Assert.Equal(0, calls);

        // The pooled tween is reused; the old handle must not reach it.
        var b = t.DOMoveX(-4f, 1f).OnComplete(() => calls += 10);
        // Had either call reached b, it would be inactive at the next assertion.
        a.Kill();
        a.Complete();
        Assert.True(b.IsActive);
        b.Complete();
        // Completing twice must call back once: calls is 10, not 20, and not 11 as it would be had
        // the killed tween called back.
        b.Complete();
        Assert.Equal(-4f, t.position.X);
        Assert.Equal(10, calls);

        t.DOScale(3f, 1f);
        t.DOMoveY(3f, 1f);
        Assert.Equal(2, t.DOKill(complete: true));
        Assert.Equal(new Vector2(3, 3), t.localScale);
    }

    [Fact]
    public void A_tween_dies_with_its_target_and_never_calls_back_on_a_dead_object()
    {
        var t = NewTransform();
        var child = new GameObject("child").transform;
        child.SetParent(t);
        int calls = 0;
        t.DOMoveX(5f, 0.5f).OnComplete(() => calls++);
        child.DOScale(2f, 0.5f).OnComplete(() => calls++);
        var fading = new GameObject("f").AddComponent<FadeProbe>();
        fading.DOFade(0f, 0.5f).OnComplete(() => calls++);

        Engine.StepFrames(5);
        // Destroying the parent takes the child along, while the next line destroys only the
        // component and leaves its game object. All three tweens had 25 frames to go, so a
        // survivor would call back within the 60 stepped below.
        GameObject.Destroy(t.gameObject);
        GameObject.Destroy(fading);
        Engine.StepFrames(60);
        Assert.Equal(0, calls);
        Assert.Equal(0, TweenRunner.ActiveCount);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    sealed class FadeProbe : Behaviour, IFadeable
    {
        public float alpha { get; set; } = 1f;
    }

    [Fact]
    public void Rotation_shake_swings_within_its_strength_and_ends_at_rest_even_when_shakes_overlap()
    {
        var t = NewTransform();
        t.localRotation = 30f;
        float maxDev = 0f;
        t.DOShakeRotation(0.5f, 12f, 10, 90f);
        for (int i = 0; i < 12; i++)
        {
            Engine.Step(Frame);
            maxDev = MathF.Max(maxDev, MathF.Abs(t.localRotation - 30f));
        }
        // A second shake starts mid-way, and the aim turns the object meanwhile.
        t.DOShakeRotation(0.3f, 5f);
        // The turn makes 40 the new rest angle. A shake that wrote back the angle it started from
        // would lose these 10 degrees, so the final check demands that each shake takes away only
        // its own swing.
        t.localRotation += 10f;
        for (int i = 0; i < 60; i++)
        {
            Engine.Step(Frame);
            maxDev = MathF.Max(maxDev, MathF.Abs(t.localRotation - 40f));
        }
        // The lower bound proves that the object swung at all.
        Assert.InRange(maxDev, 3f, 12f + 5f + 10f);
        Assert.Equal(40f, t.localRotation, 3);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }

    [Fact]
    public void Shake_without_fade_keeps_its_strength_to_the_last_swing()
    {
        var t = NewTransform();
        t.DOShakeRotation(1f, 10f, 10, randomness: 0f, fadeOut: false);
        var late = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Engine.Step(Frame);
            // These frames lie between 0.68 and 0.9 s of the one-second shake. A swing fading
            // linearly would be down to about 3 of its 10 degrees there, well short of the 8
            // demanded below.
            if (i >= 40 && i < 54) late.Add(MathF.Abs(Transform.NormalizeAngle(t.localRotation)));
        }
        Assert.True(late.Max() > 8f, $"late swing {late.Max()}");
        Assert.Equal(0f, t.localRotation, 3);
    }

    [Fact]
    public void A_tween_started_from_a_callback_runs_from_the_next_frame()
    {
        // The floating damage number: rise, then shrink, then hide.
        var t = NewTransform();
        bool hidden = false;
        t.DOMoveY(0.45f, 0.65f).OnComplete(() =>
            t.DOScale(0f, 0.2f).OnComplete(() => hidden = true));
        // The rise ends on frame 39 and its callback starts the shrink, which must not advance in
        // that same frame. Its 0.2 s then take 12 frames: still running after 11, hidden after the
        // 12th.
        Engine.StepFrames(39);
        Assert.Equal(0.45f, t.position.Y);
        Assert.Equal(Vector2.One, t.localScale);
        Engine.StepFrames(11);
        Assert.False(hidden);
        Engine.StepFrames(1);
        Assert.True(hidden);
        Assert.Equal(Vector2.Zero, t.localScale);
    }

    [Fact]
    public void Generic_float_tween_and_zero_duration()
    {
        float v = 2f;
        TweenRunner.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear);
        Engine.StepFrames(30);
        Assert.Equal(3f, v, 2);
        var t = NewTransform();
        int done = 0;
        t.DOMove(new Vector2(1, 1), 0f).OnComplete(() => done++);
        // A tween of no length still waits for a step, then lands on its target and calls back
        // once.
        Engine.Step(Frame);
        Assert.Equal(new Vector2(1, 1), t.position);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.OutSine, 0.7071f)]
    public void Ease_curves_fix_the_ends_and_shape_the_middle(Ease ease, float middle)
    {
        // The ends are compared without tolerance, since tweens must finish exactly on their
        // target. The middles follow from the curves: OutQuad gives 1 - 0.5 * 0.5 = 0.75, OutSine
        // sin(45°) = 0.7071.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(middle, Easing.Evaluate(ease, 0.5f), 3);
    }

    [Fact]
    public void Steady_state_tweening_allocates_nothing()
    {
        var ts = Enumerable.Range(0, 50).Select(_ => NewTransform()).ToArray();
        void Round()
        {
            foreach (var t in ts) { t.DOMoveX(3f, 0.1f); t.DOShakeRotation(0.1f, 5f); }
            // Six frames finish the 0.1 s tweens, so after 8 all 100 are over and the next round
            // can reuse them.
            Engine.StepFrames(8);
        }
        Round(); // warms the pool and the lists
        using var noCollection = new NoCollectionWindow();
        // Read after the window object is made, so that its own allocation is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_tween_killed_between_ticks_goes_back_to_the_pool_at_once()
    {
        // A blast hands the same few floating texts out again and again within one frame: each
        // hand-out kills the text's tween and starts a new one before the tick sweeps.
        TweenRunner.Reserve(8);
        var ts = Enumerable.Range(0, 4).Select(_ => NewTransform()).ToArray();
        foreach (var t in ts) t.DOMoveY(1f, 0.65f);
        Engine.StepFrames(1);

        long bytes;
        using (new NoCollectionWindow())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // No frame is stepped in this loop. If killed tweens waited for the next tick, 200
            // would pile up against a reserve of 8 and the pool would have to grow.
            for (int i = 0; i < 200; i++)
            {
                var t = ts[i % ts.Length];
                t.DOKill();
                t.DOMoveY(1f, 0.65f);
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
        Assert.Equal(ts.Length, TweenRunner.ActiveCount);

        // A kill from a completion callback, inside the tick, still leaves the tick's walk intact.
        var a = NewTransform();
        var b = NewTransform();
        // Half a frame long, so it completes in the first step and kills b while the runner is
        // still walking its tweens. b must not move after that, and c, started later, must still
        // get its turn.
        a.DOMoveX(1f, Frame / 2).OnComplete(() => b.DOKill());
        b.DOMoveX(5f, 10f);
        var c = NewTransform();
        c.DOMoveX(2f, 10f);
        Engine.StepFrames(2);
        Assert.Equal(1f, a.position.X);
        Assert.Equal(0f, b.position.X);
        Assert.True(c.position.X > 0f, "the tween after the killed one was skipped");
    }
}
