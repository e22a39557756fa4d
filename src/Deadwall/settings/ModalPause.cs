using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Holds a running level still while a window of ours shows over it (the settings, the controls
/// help, the first-time hints), through the same pause the level's panels share
/// (<see cref="PanelPause"/>): it lets time run again on closing only if it still holds that pause.
/// Opened over the pause menu, the shop or build mode it changes nothing; outside a level (the
/// main menu) it does nothing, so the menu keeps moving.
/// </summary>
public sealed class ModalPause
{
    public void Begin()
    {
        if (GameManager.Instance == null) return;
        PanelPause.Take(this);
    }

    public void End() => PanelPause.Release(this);
}
