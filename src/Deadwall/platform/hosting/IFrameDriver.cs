namespace Deadwall.Platform;

/// <summary>
/// What a run does around each frame besides the game: record it, or play a recording back.
/// A host calls, per frame: <see cref="BeginFrame"/> (before the input is polled), then
/// <see cref="InputReady"/> (the input the frame reads is final), runs the frame, then
/// <see cref="EndFrame"/>; and <see cref="Finish"/> once after the run's quit calls.
/// </summary>
public interface IFrameDriver
{
    /// <summary>True when the driver supplies the input, the steps and the focus changes (a playback): the host ignores the window's own.</summary>
    bool Replaying { get; }

    /// <summary>
    /// The frame's step: the host's <paramref name="step"/> for a live run, the recorded one on
    /// playback; null ends the run (the recording is over, or it diverged).
    /// </summary>
    float? BeginFrame(float step);

    void InputReady();

    void EndFrame();

    /// <summary>A live window lost (true) or regained focus, just before the engine hears of it.</summary>
    void FocusChanged(bool paused);

    /// <summary>
    /// A window host's tick on playback: how many frames to run now, given the real seconds since
    /// the last tick and the window's own input (the playback keys). A live run runs one.
    /// </summary>
    int FramesThisTick(float realSeconds, InputState window);

    void Finish();
}
