using Deadwall.Platform;
using Deadwall.Replay;

namespace Deadwall.Tests.Replay;

/// <summary>The window's playback keys: the recorded pace, pause, a single step, 2x and 4x.</summary>
public class PlaybackPaceTests
{
    static Playback Fresh() => new(ReplayScript.Parse("at 0 hold W\nat 100 end\n", new DateTime(2024, 1, 1)));

    static InputState Keys(params Key[] down)
    {
        var s = new InputState();
        foreach (var k in down) s.keys[(int)k] = true;
        return s;
    }

    [Fact]
    public void Frames_follow_the_recorded_pace_and_the_speed_keys()
    {
        var p = Fresh();
        // Half a second of real time at 1x is 30 frames of 1/60 s, at 2x 60, at 4x 120.
        Assert.Equal(30, p.FramesThisTick(0.5f, Keys()));
        Assert.Equal(60, p.FramesThisTick(0.5f, Keys(Key.Alpha2)));
        Assert.Equal(2, p.Speed);
        p.FramesThisTick(0f, Keys());
        Assert.Equal(120, p.FramesThisTick(0.5f, Keys(Key.Alpha4)));
    }

    [Fact]
    public void Space_pauses_and_a_step_key_runs_exactly_one_frame()
    {
        var p = Fresh();
        Assert.Equal(0, p.FramesThisTick(0.5f, Keys(Key.Space)));
        Assert.True(p.Paused);
        Assert.Equal(0, p.FramesThisTick(0.5f, Keys()));             // still paused, time passing
        Assert.Equal(1, p.FramesThisTick(0.5f, Keys(Key.Right)));    // one step
        Assert.Equal(0, p.FramesThisTick(0.5f, Keys(Key.Right)));    // held: no repeat
        Assert.Equal(0, p.FramesThisTick(0.5f, Keys()));
        Assert.Equal(6, p.FramesThisTick(0.1f, Keys(Key.Space)));    // resumes: this tick's time only, no backlog of the pause
        Assert.False(p.Paused);
    }
}
