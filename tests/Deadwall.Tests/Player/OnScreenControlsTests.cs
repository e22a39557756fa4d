/*
 * Checks when the touch sticks are shown under each on-screen controls setting, and what a hidden
 * control still does. Input is injected and then read by a PlayerKit frame, so each helper ends
 * with the frame that makes its input count.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Player;

public class OnScreenControlsTests : IDisposable
{
    readonly PlayerKit kit = new();

    public void Dispose()
    {
        Settings.Current = new Settings();
        kit.Dispose();
    }

    static void Tap(Key k)
    {
        Input.Injected.keyTaps[(int)k] = true;
        PlayerKit.Frame();
    }

    /// <summary>
    /// The pointer arrives in one frame and presses in the next, so the press meets an interface
    /// that already knows where the pointer is.
    /// </summary>
    static void PressAt(Vector2 p)
    {
        Input.Injected.mousePosition = p;
        Input.Injected.mouseMoved = true;
        PlayerKit.Frame();
        Input.Injected.mouseTaps[0] = true;
        PlayerKit.Frame();
    }

    [Fact]
    public void Automatic_hides_the_sticks_once_keys_drive_and_a_press_on_them_brings_them_back()
    {
        Settings.Current = new Settings();
        kit.Level().Ready();
        var ui = kit.Controls;
        Assert.True(ui.TouchControlsShown);
        Tap(Key.W);
        Assert.False(ui.TouchControlsShown);
        Assert.Same(ui.ShopButton!.gameObject, UiSystem.Raycast(ui.ShopButton.rectTransform.screenRect.center)?.gameObject); // the corner buttons stay

        // The hidden joystick keeps its screen rectangle, and a press inside it is enough to bring
        // the sticks back.
        PressAt(ui.movementJoystick!.rectTransform.screenRect.center);
        Assert.True(ui.TouchControlsShown);

        Input.Injected.gamepadConnected = true;
        Input.Injected.axes[(int)GamepadAxis.LeftX] = 1f;
        PlayerKit.Frame();
        // Letting the pad stick go does not bring the touch sticks back; they stay hidden after
        // the input has ended.
        Input.Injected.axes[(int)GamepadAxis.LeftX] = 0f;
        PlayerKit.Frame();
        Assert.False(ui.TouchControlsShown);
    }

    [Fact]
    public void Never_hides_them_lets_the_pointer_through_and_their_keys_still_work_while_always_keeps_them()
    {
        Settings.Current = new Settings();
        Settings.Current.Play.OnScreenControls = OnScreenControlsMode.Never;
        kit.Level().Ready();
        var ui = kit.Controls;
        PlayerKit.Frame();
        Assert.False(ui.TouchControlsShown);
        var reload = ui.ReloadButton!.rectTransform.screenRect.center;
        Input.Injected.mousePosition = reload;
        Input.Injected.mouseMoved = true;
        PlayerKit.Frame();
        Assert.False(EventSystem.IsPointerOverGameObject()); // a click there reaches the world
        var w = kit.Inventory.GetCurrentWeapon()!;
        // One round left makes the magazine short of full, so there is something to reload.
        w.AmmunitionInMagazine = 1;
        Tap(Key.R);
        Assert.Equal(PlayerShooting.GunState.Realoading, kit.Shooting.State);

        Settings.Current.Play.OnScreenControls = OnScreenControlsMode.Always;
        // The same key hides the sticks in automatic mode; here they must stay. The setting is
        // changed in mid-level and takes effect without a rebuild.
        Tap(Key.W);
        Assert.True(ui.TouchControlsShown);
    }
}
