/*
 * Checks the global game-time switch and the run counters. Both are static, so the constructor
 * resets the engine before each test case, and the tests read the values back directly.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Level;

public class TimeAndCountersTests
{
    public TimeAndCountersTests() => Engine.Reset();

    [Theory]
    [InlineData(GameTimeState.Paused, 0f)]
    [InlineData(GameTimeState.Slowed, 0.25f)]
    [InlineData(GameTimeState.Default, 1f)]
    public void SetTime_stores_the_state_and_sets_the_scale(GameTimeState state, float scale)
    {
        // 0.5 is none of the expected scales, so a SetTime that left the scale alone would fail in
        // each row.
        Time.timeScale = 0.5f;
        TimeController.SetTime(state);
        Assert.Equal(state, TimeController.GetTimeState());
        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void SetTime_with_an_undefined_value_only_stores_it()
    {
        TimeController.SetTime(GameTimeState.Slowed);
        // The scale stays at the 0.25 that Slowed set, while the getter already returns 7.
        TimeController.SetTime((GameTimeState)7);
        Assert.Equal((GameTimeState)7, TimeController.GetTimeState());
        Assert.Equal(0.25f, Time.timeScale);
    }

    [Fact]
    public void Counters_start_at_zero_and_Reset_starts_round_one()
    {
        Assert.Equal((0, 0, 0), (InGameStatistics.GemNumber, InGameStatistics.Round, InGameStatistics.KilledZombies));
        InGameStatistics.GemNumber = 3;
        InGameStatistics.KilledZombies = 9;
        InGameStatistics.Round = 6;
        InGameStatistics.Reset();
        Assert.Equal((0, 1, 0), (InGameStatistics.GemNumber, InGameStatistics.Round, InGameStatistics.KilledZombies));
    }
}
