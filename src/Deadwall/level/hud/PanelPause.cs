using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The pause that a panel over the level holds (the pause menu, the exit panel). A panel pauses
/// only a running game and lets time run again only while it still holds the pause, so closing it
/// never starts the clock under build mode, the shop, a death or a sponsor break. The pause can be
/// passed on (the pause menu's Leave level hands it to the exit panel).
/// </summary>
public static class PanelPause
{
    static object? holder;

    static PanelPause()
    {
        Engine.Resetting += static () => holder = null;
        SceneManager.SceneUnloading += static () => holder = null;
    }

    /// <summary>The game runs: nothing else has paused it.</summary>
    public static bool GameRunning => TimeController.GetTimeState() == GameTimeState.Default && Time.timeScale > 0f;

    public static bool IsHeldBy(object owner) => holder == owner;

    /// <summary>Pauses a running game for <paramref name="owner"/>; false (and nothing changes) when something else holds time.</summary>
    public static bool Take(object owner)
    {
        if (holder == owner) return true;
        if (!GameRunning) return false;
        holder = owner;
        TimeController.SetTime(GameTimeState.Paused);
        return true;
    }

    /// <summary>Hands the pause from one panel to the next without a running frame between them.</summary>
    public static void Pass(object from, object to)
    {
        if (holder == from) holder = to;
    }

    /// <summary>Lets time run again if <paramref name="owner"/> still holds the pause.</summary>
    public static void Release(object owner)
    {
        if (holder != owner) return;
        holder = null;
        if (TimeController.GetTimeState() == GameTimeState.Paused) TimeController.SetTime(GameTimeState.Default);
    }
}
