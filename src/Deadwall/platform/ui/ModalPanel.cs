namespace Deadwall.Platform;

/// <summary>
/// A panel that owns the keyboard and the gamepad while it shows: a dialog, a window laid over the
/// game, a pause menu. It shows while it is laid out, visible (its groups' alpha above 0) and
/// interactable. While the topmost one shows, navigation and Enter / A stay inside it, Escape / B
/// runs <see cref="onCancel"/> (else presses its own topmost back button, else does nothing),
/// and joysticks stop reading the keyboard and the pad. When it opens it takes the focus to
/// <see cref="firstSelected"/> (else its first widget in reading order); when it closes, the focus
/// goes back to where it was. See docs/ui.md.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    /// <summary>Where the focus lands when the panel opens; null takes its first widget in reading order.</summary>
    public GameObject? firstSelected;

    /// <summary>What Escape and B do; null presses the panel's topmost visible back button, if it has one.</summary>
    public Action? onCancel;

    RectTransform? _rect;
    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Laid out in the last pass, visible and interactable.</summary>
    public bool isShowing
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var rt = rectTransform;
            return rt.IsLaidOut && rt.drawAlpha > 0f && rt.groupInteractable;
        }
    }
}
