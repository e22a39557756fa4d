using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Holds a running level still while a window of its own shows over it (the settings, the controls
/// help, the first-time hints), and lets it run again when the window closes, unless something else
/// paused it meanwhile. Outside a level (the main menu) it does nothing: the menu keeps moving.
/// </summary>
public sealed class ModalPause
{
    bool holding;

    public void Begin()
    {
        if (holding || GameManager.Instance == null) return;
        if (TimeController.GetTimeState() != GameTimeState.Default || Time.timeScale == 0f) return;
        TimeController.SetTime(GameTimeState.Paused);
        holding = true;
    }

    public void End()
    {
        if (!holding) return;
        holding = false;
        if (TimeController.GetTimeState() == GameTimeState.Paused) TimeController.SetTime(GameTimeState.Default);
    }
}
