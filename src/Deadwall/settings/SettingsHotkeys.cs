using Deadwall.Platform;

namespace Deadwall;

/// <summary>The keys that work in every scene: the controls help (F1) and fullscreen (F11, Alt+Enter).</summary>
public sealed class SettingsHotkeys : Behaviour
{
    protected override void Update()
    {
        if (Actions.Pressed(InputAction.ControlsOverlay)) ControlsOverlay.Toggle();
        if (Actions.Pressed(InputAction.Fullscreen)) SettingsWindow.ToggleFullscreen();
    }
}
