/*
 * Checks short-lived hit effects frame by frame: a colour flash on a sprite, a pooled floating
 * number, and a timer that switches its object off or destroys it. xUnit builds a new instance for
 * each test, so the constructor's engine reset runs before each one. Helpers set up a flash target
 * or a text pool, then the tests step 1/60 s frames to just short of and just past a time limit
 * and read the state at both points.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Feedback;

public class FeedbackTests
{
    const float Frame = 1f / 60f;

    public FeedbackTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    /// <summary>
    /// Hands back the material as the renderer reports it after the assignment, so the later
    /// Assert.Same calls compare against the very instance that must come back.
    /// </summary>
    static (ColoredFlash flash, SpriteRenderer renderer, Material original) MakeFlashTarget()
    {
        using (Engine.Construct())
        {
            var go = new GameObject("zombie");
            var r = go.AddComponent<SpriteRenderer>();
            r.material = new Material("Body");
            var f = go.AddComponent<ColoredFlash>();
            return (f, r, r.material);
        }
    }

    [Fact]
    public void Two_hits_within_the_flash_make_one_flash_that_ends_after_the_second()
    {
        var (flash, renderer, original) = MakeFlashTarget();
        flash.Flash(Rgba.white);
        Assert.True(renderer.material.solidFlash);
        Engine.StepFrames(2);                 // 0.033 s in: still flashing
        // The second hit has to restart the 0.05 s. Two frames later, four frames (0.067 s) have
        // passed since the first hit, so a flash still timed from that one would already be over.
        flash.Flash(Rgba.red);
        Assert.Equal(Rgba.red, renderer.material.color);
        Engine.StepFrames(2);                 // 0.033 s after the second hit
        Assert.True(renderer.material.solidFlash);
        Engine.StepFrames(2);                 // past 0.05 s after the second hit
        Assert.Same(original, renderer.material);
    }

    [Fact]
    public void Flash_stands_still_while_paused_and_deactivation_ends_it()
    {
        var (flash, renderer, original) = MakeFlashTarget();
        flash.Flash(Rgba.white);
        Time.timeScale = 0;
        // Thirty frames are 0.5 s, ten times the flash length, so only a flash timed in scaled
        // time is still on.
        Engine.StepFrames(30);
        Assert.True(renderer.material.solidFlash);
        flash.gameObject.SetActive(false);
        Assert.Same(original, renderer.material);
        flash.gameObject.SetActive(true);
        Assert.Same(original, renderer.material);
    }

    static void MakeTextPool(int size)
    {
        using (Engine.Construct())
            new GameObject("ObjectPooler").AddComponent<ObjectPooler>()
                .RegisterPool(ObjectPooler.PoolType.FloatingDamage, FloatingText.Template(), size);
        Engine.Step(Frame);
    }

    [Fact]
    public void Damage_number_rises_then_shrinks_and_returns_to_its_pool()
    {
        MakeTextPool(2);
        var start = new Vector2(3, 4);
        var text = FloatingText.Create(start, "-12", Rgba.white, Constants.DamageTextLayer);
        Assert.Equal("-12", text.textMesh!.text);
        // Kept because the shrink changes the transform of a reused object: without restoring it,
        // the next number from the pool would start out shrunken.
        var scale = text.transform.localScale;

        Engine.StepFrames(39);                // 0.65 s: the rise is over
        var top = text.transform.position;
        Assert.Equal(start.X, top.X);
        Assert.InRange(top.Y - start.Y, 0f, 0.45f + 1e-4f);
        Assert.True(text.gameObject.activeSelf);

        Engine.StepFrames(6);                 // 0.1 s into the shrink
        Assert.InRange(text.transform.localScale.X, 0.01f, scale.X - 0.01f);
        Engine.StepFrames(7);                 // past 0.2 s
        Assert.False(text.gameObject.activeSelf);
        Assert.Equal(scale, text.transform.localScale);
    }

    [Fact]
    public void Destroy_on_time_deactivates_pooled_effects_each_time_they_return()
    {
        var go = new GameObject("fx");
        // Switched off first, so that time and changeActive are set before the object is activated
        // for its first round.
        go.SetActive(false);
        var d = go.AddComponent<DestroyOnTime>();
        d.time = 0.5f;
        d.changeActive = true;
        // The limit of 0.5 s is 30 frames, so 29 falls short and 31 passes it. The second round
        // shows that each activation starts a full countdown again.
        for (int round = 0; round < 2; round++)
        {
            go.SetActive(true);
            Engine.StepFrames(29);
            Assert.True(go.activeSelf);
            Engine.StepFrames(2);
            Assert.False(go.activeSelf);
        }
        d.changeActive = false;
        go.SetActive(true);
        Engine.StepFrames(31);
        Assert.True(go.IsDestroyed);
    }
}
