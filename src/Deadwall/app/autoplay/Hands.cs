using System.Collections;
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Autoplay;

/// <summary>
/// What the built-in player does with the controls, written into <see cref="Input.Injected"/> once per
/// frame: the pointer (canvas pixels), the left button, the left stick (movement) and key taps.
/// Buttons are pressed with the pointer where it reaches them, otherwise by their own submit path.
/// </summary>
public sealed class Hands
{
    /// <summary>Where the pointer should be; null leaves it where it is.</summary>
    public Vector2? Pointer;
    public bool LeftButton;
    /// <summary>Movement, x right and y up, length up to 1.</summary>
    public Vector2 Stick;

    /// <summary>Buttons pressed with the pointer, and those that needed their submit path.</summary>
    public int PointerClicks, SubmitClicks;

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
    /// Presses a button: moves the pointer onto it, presses and releases the left button. A button the
    /// pointer cannot reach (scrolled away, covered) is pressed as Enter would press it.
    /// <see cref="LastClickWorked"/> says whether it was usable at all.
    /// </summary>
    public IEnumerator Click(Button? b)
    {
        LastClickWorked = false;
        for (int i = 0; i < 600 && RewardedAds.IsShowing; i++) yield return null;
        if (!Usable(b)) yield break;
        LetGo();
        yield return null;
        if (!Usable(b)) yield break;
        var at = b!.rectTransform.screenRect.center;
        if (OnCanvas(at) && Reaches(b, at))
        {
            Pointer = at;
            LeftButton = true;
            yield return null;
            LeftButton = false;
            yield return null;
            PointerClicks++;
        }
        else
        {
            b.OnSubmit();
            SubmitClicks++;
        }
        LastClickWorked = true;
        // The click lands in the next frame; what it opens is laid out in the one after.
        yield return null;
        yield return null;
    }

    public bool LastClickWorked { get; private set; }
}
