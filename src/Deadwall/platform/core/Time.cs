namespace Deadwall.Platform;

/// <summary>Frame clocks. Everything the game delays runs on scaled time; at scale 0 it stands still.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>Longest frame step the simulation takes, so a stall does not become a jump.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    static float _timeScale = 1f;
    static float _frameDelta, _frameUnscaled;

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => inFixedTimeStep ? fixedDeltaTime : _frameDelta;
    public static float unscaledDeltaTime => _frameUnscaled;
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float fixedTime { get; private set; }
    public static int frameCount { get; private set; }
    public static bool inFixedTimeStep { get; private set; }
    /// <summary>Frames per second the window host aims for; the level asks for 60.</summary>
    public static int targetFrameRate { get; set; } = 60;

    internal static float fixedAccumulator;
    /// <summary>Fixed steps run since the reset; services that work once per step key on it.</summary>
    internal static int fixedStepCount;

    internal static void Reset()
    {
        _timeScale = 1f;
        _frameDelta = _frameUnscaled = 0;
        fixedDeltaTime = DefaultFixedDeltaTime;
        time = unscaledTime = fixedTime = 0;
        frameCount = 0;
        inFixedTimeStep = false;
        targetFrameRate = 60;
        fixedAccumulator = 0;
        fixedStepCount = 0;
    }

    internal static void BeginFrame(float unscaled)
    {
        if (unscaled < 0 || float.IsNaN(unscaled)) unscaled = 0;
        unscaled = MathF.Min(unscaled, MaximumDeltaTime);
        _frameUnscaled = unscaled;
        _frameDelta = unscaled * _timeScale;
        time += _frameDelta;
        unscaledTime += unscaled;
    }

    internal static void BeginFixedStep()
    {
        inFixedTimeStep = true;
        fixedTime += fixedDeltaTime;
        fixedStepCount++;
    }

    internal static void EndFixedStep() => inFixedTimeStep = false;

    internal static void EndFrame() => frameCount++;
}
