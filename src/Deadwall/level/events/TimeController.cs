using Deadwall.Platform;

namespace Deadwall;

/// <summary>The one place that sets the engine's global time scale.</summary>
public static class TimeController
{
    public const float DeafultTimeScale = 1.0f;
    public const float PausedTimeScale = 0.0f;
    public const float SlowedTimeScale = 0.25f;

    static GameTimeState _currentState = GameTimeState.Default;

    static TimeController() => Engine.Resetting += static () => _currentState = GameTimeState.Default;

    /// <summary>Stores <paramref name="state"/> and applies its time scale; any other value is only stored.</summary>
    public static void SetTime(GameTimeState state)
    {
        _currentState = state;
        switch (state)
        {
            case GameTimeState.Default: Time.timeScale = DeafultTimeScale; break;
            case GameTimeState.Paused: Time.timeScale = PausedTimeScale; break;
            case GameTimeState.Slowed: Time.timeScale = SlowedTimeScale; break;
        }
    }

    public static GameTimeState GetTimeState() => _currentState;
}
