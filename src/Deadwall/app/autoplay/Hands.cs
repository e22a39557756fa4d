using System.Collections;
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Autoplay;

/// <summary>
/// What the built-in player does with the controls, written into <see cref="Input.Injected"/> once per
/// frame: the pointer (canvas pixels), the left button, the wheel, the left stick (movement) and key
/// taps. It acts on the game through that input alone, as a person does, so a recording of it
/// (its input) replays exactly: a button out of the pointer's reach is scrolled into view, never
/// pressed directly.
/// </summary>
public sealed class Hands
{
    /// <summary>Where the pointer should be; null leaves it where it is.</summary>
    public Vector2? Pointer;
    public bool LeftButton;
    /// <summary>Movement, x right and y up, length up to 1.</summary>
    public Vector2 Stick;
    /// <summary>Wheel notches for the next frame only.</summary>
    public float Wheel;

    /// <summary>Buttons pressed with the pointer, and buttons it wanted but could not reach.</summary>
    public int PointerClicks, UnreachedClicks;

    public void Tap(Key key) => Input.Injected.keyTaps[(int)key] = true;

    public void LetGo()
    {
        LeftButton = false;
        Stick = Vector2.Zero;
    }

    /// <summary>Writes this frame's controls; the host merges them into the next frame's input.</summary>
    public void Apply()
    {
        var inj = Input.Injected;
        if (Pointer is { } p)
        {
            // A window back end reports its own pointer every frame; the injected one must say it moved to win.
            inj.mousePosition = p;
            inj.mouseMoved = true;
        }
        inj.mouse[0] = LeftButton;
        inj.wheel = Wheel;
        Wheel = 0;
        inj.axes[(int)GamepadAxis.LeftX] = Stick.X;
        inj.axes[(int)GamepadAxis.LeftY] = -Stick.Y;
    }

    public void Clear()
    {
        LetGo();
        Pointer = null;
        var inj = Input.Injected;
        inj.mouse[0] = false;
        inj.axes[(int)GamepadAxis.LeftX] = inj.axes[(int)GamepadAxis.LeftY] = 0f;
    }

    public static bool Usable(Button? b) => b != null && !b.IsDestroyed && b.gameObject.activeInHierarchy && b.IsInteractable();

    public static bool OnCanvas(Vector2 p) => p.X >= 2 && p.Y >= 2 && p.X <= VirtualCanvas.Width - 2 && p.Y <= VirtualCanvas.Height - 2;

    /// <summary>The topmost widget under the point is the button (or a part of it).</summary>
    public static bool Reaches(Button b, Vector2 p)
    {
        var hit = UiSystem.Raycast(p);
        return hit != null && EventSystem.GetEventHandler<IPointerClickHandler>(hit.gameObject) == b.gameObject;
    }

    /// <summary>
    /// Presses a button: moves the pointer onto it, presses and releases the left button. A button
    /// scrolled out of its list is brought into view with the wheel first; one still out of reach
    /// (covered) is waited for a moment, then given up. <see cref="LastClickWorked"/> says whether
    /// it was pressed.
    /// </summary>
    public IEnumerator Click(Button? b)
    {
        LastClickWorked = false;
        for (int i = 0; i < 600 && RewardedAds.IsShowing; i++) yield return null;
        if (!Usable(b)) yield break;
        LetGo();
        yield return null;
        if (!Usable(b)) yield break;
        for (int tries = 0; tries < 40 && !Reachable(b!); tries++)
        {
            var scroll = b!.GetComponentInParent<ScrollRect>();
            if (scroll != null)
            {
                var view = (scroll.viewport ?? scroll.rectTransform).screenRect;
                Pointer = view.center;
                Wheel = b.rectTransform.screenRect.center.Y > view.center.Y ? -1f : 1f;
            }
            // The list glides to its new offset (or a cover fades) over a few frames.
            for (int i = 0; i < 6; i++) yield return null;
            if (!Usable(b)) yield break;
        }
        if (!Reachable(b!))
        {
            UnreachedClicks++;
            Log.Warning($"Autoplay: cannot reach the button {b!.gameObject.name}");
            yield break;
        }
        Pointer = b!.rectTransform.screenRect.center;
        LeftButton = true;
        yield return null;
        LeftButton = false;
        yield return null;
        PointerClicks++;
        LastClickWorked = true;
        // The click lands in the next frame; what it opens is laid out in the one after.
        yield return null;
        yield return null;
    }

    public bool LastClickWorked { get; private set; }

    static bool Reachable(Button b)
    {
        var at = b.rectTransform.screenRect.center;
        return OnCanvas(at) && Reaches(b, at);
    }
}
