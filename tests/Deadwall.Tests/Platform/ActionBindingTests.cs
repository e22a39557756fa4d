/*
 * Checks how actions map to keys, mouse and pad: the defaults, their text tokens, conflicts, and
 * what a press, a trigger or a stick yields. Tests of the table alone use their own
 * ActionBindings, while those that feed input change the shared Actions.Bindings. The latter set
 * fields of In, step a frame so that the actions are read anew, and then ask Actions or the
 * joystick for the result.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.UI;

namespace Deadwall.Tests.Platform;

public class ActionBindingTests : UiTestBase
{
    [Fact]
    public void The_default_bindings_have_no_conflict_and_every_token_reads_back()
    {
        // A new table holds the defaults, apart from the shared one that other tests rebind.
        var b = new ActionBindings();
        foreach (var info in ActionCatalogue.All)
            foreach (var device in new[] { InputDevice.KeyboardMouse, InputDevice.Gamepad })
            {
                Assert.Empty(b.ConflictsOf(info.Action, device));
                for (int s = 0; s < ActionCatalogue.SlotsPerDevice; s++)
                {
                    var binding = b.Get(info.Action, device, s);
                    // An empty slot has nothing to read back: None is not a token that parses, as
                    // the next test shows.
                    if (binding.IsNone) continue;
                    Assert.True(InputBinding.TryParse(binding.ToToken(), device, out var back), binding.ToToken());
                    Assert.Equal(binding, back);
                }
            }
    }

    /// <summary>
    /// The device decides which names count: Start is a pad button but no key. Modifiers are joined
    /// with a plus sign, case does not matter, as alt+enter shows, and one unknown part such as
    /// Hyper fails the whole token.
    /// </summary>
    [Theory]
    [InlineData("R", InputDevice.KeyboardMouse, true)]
    [InlineData("alt+enter", InputDevice.KeyboardMouse, true)]
    [InlineData("MouseRight", InputDevice.KeyboardMouse, true)]
    [InlineData("LeftStickUp", InputDevice.Gamepad, true)]
    [InlineData("RightTrigger", InputDevice.Gamepad, true)]
    [InlineData("Start", InputDevice.Gamepad, true)]
    [InlineData("A", InputDevice.Gamepad, true)]         // pad A, not the key
    [InlineData("Start", InputDevice.KeyboardMouse, false)] // no such key
    [InlineData("MouseLeft", InputDevice.Gamepad, false)]
    [InlineData("Hyper+R", InputDevice.KeyboardMouse, false)]
    [InlineData("65", InputDevice.KeyboardMouse, false)]   // numbers are not names, even where they are codes
    [InlineData("", InputDevice.KeyboardMouse, false)]
    [InlineData("None", InputDevice.Gamepad, false)]
    public void Tokens_parse_only_for_their_own_device(string token, InputDevice device, bool ok)
    {
        Assert.Equal(ok, InputBinding.TryParse(token, device, out var b));
        if (ok) Assert.Equal(device, b.Device);
    }

    [Fact]
    public void A_rebound_action_answers_its_new_key_and_no_longer_the_old_one()
    {
        Actions.Bindings.Set(InputAction.Reload, InputDevice.KeyboardMouse, 0, InputBinding.OfKey(Key.F));
        // R is Reload's default key, so a tap on it shows whether the old binding still answers.
        In.keyTaps[(int)Key.R] = true;
        Frame();
        Assert.False(Actions.Pressed(InputAction.Reload));
        In.keyTaps[(int)Key.F] = true;
        Frame();
        Assert.True(Actions.Pressed(InputAction.Reload));
        Assert.Equal("F", Actions.Hint(InputAction.Reload));
    }

    [Fact]
    public void Two_actions_of_one_context_sharing_a_key_conflict_but_contexts_apart_do_not()
    {
        var b = new ActionBindings();
        b.Set(InputAction.Demolish, InputDevice.KeyboardMouse, 0, InputBinding.OfKey(Key.R));
        // Demolish now shares R with Reload. The conflict is listed from both sides, and only for
        // the keyboard, where the key is shared.
        Assert.Equal(new[] { InputAction.Reload }, b.ConflictsOf(InputAction.Demolish, InputDevice.KeyboardMouse));
        Assert.Equal(new[] { InputAction.Demolish }, b.ConflictsOf(InputAction.Reload, InputDevice.KeyboardMouse));
        Assert.Empty(b.ConflictsOf(InputAction.Reload, InputDevice.Gamepad));
        // Esc pauses a level, leaves build mode and closes a window: never at the same moment.
        Assert.Empty(b.ConflictsOf(InputAction.Pause, InputDevice.KeyboardMouse));
        // A key that works everywhere clashes with any action.
        b.Set(InputAction.ControlsOverlay, InputDevice.KeyboardMouse, 0, InputBinding.OfKey(Key.Z));
        // ConflictFor asks about a given binding and names the action that clashes with it; Z is
        // BuildUndo's by default.
        Assert.Equal(InputAction.BuildUndo, b.ConflictFor(InputAction.ControlsOverlay, InputBinding.OfKey(Key.Z)));
        b.ResetToDefaults();
        Assert.Empty(b.ConflictsOf(InputAction.Demolish, InputDevice.KeyboardMouse));
    }

    [Fact]
    public void Alt_Enter_is_fullscreen_and_not_also_a_submit()
    {
        In.keys[(int)Key.LeftAlt] = true;
        In.keyTaps[(int)Key.Enter] = true;
        Frame();
        // Enter alone is Submit and Alt+Enter is Fullscreen. With Alt held only the pair may
        // answer, or one press would do both.
        Assert.True(Actions.Pressed(InputAction.Fullscreen));
        Assert.False(Actions.Pressed(InputAction.Submit));
        In.keys[(int)Key.LeftAlt] = false;
        // The tap is set again because it counts for one frame only; without Alt the same key is
        // now Submit.
        In.keyTaps[(int)Key.Enter] = true;
        Frame();
        Assert.False(Actions.Pressed(InputAction.Fullscreen));
        Assert.True(Actions.Pressed(InputAction.Submit));
    }

    [Fact]
    public void A_trigger_is_pressed_once_when_it_crosses_half_way_and_released_when_it_comes_back()
    {
        In.gamepadConnected = true;
        var pressed = new List<bool>();
        var released = new List<bool>();
        // The axis runs from -1 at rest to 1 fully pulled. 0.2 is past the middle of that travel
        // and still counts as up; the press comes at 0.8, holding on to 1 gives no second press,
        // and the release comes at 0.3.
        foreach (float v in new[] { -1f, 0.2f, 0.8f, 1f, 0.3f, -1f })
        {
            In.axes[(int)GamepadAxis.RightTrigger] = v;
            Frame();
            pressed.Add(Actions.Pressed(InputAction.Fire, InputDevice.Gamepad));
            released.Add(Actions.Released(InputAction.Fire, InputDevice.Gamepad));
        }
        Assert.Equal(new[] { false, false, true, false, false, false }, pressed);
        Assert.Equal(new[] { false, false, false, false, true, false }, released);
        Assert.Equal(InputDevice.Gamepad, Actions.DeviceInUse);
    }

    [Fact]
    public void The_movement_stick_follows_rebound_keys_and_stick_halves_keep_their_travel()
    {
        var c = NewCanvas();
        var j = Ui.Joystick<FixedJoystick>(c);
        // Both sources are switched on, since the test moves the same joystick first by keys and
        // then by the pad.
        j.keyboardDrive = j.padDrive = true;
        Actions.Bindings.Set(InputAction.MoveUp, InputDevice.KeyboardMouse, 0, InputBinding.OfKey(Key.I));
        In.keys[(int)Key.W] = true;
        Frame();
        Assert.Equal(Vector2.Zero, j.Direction);
        In.keys[(int)Key.W] = false;
        In.keys[(int)Key.I] = true;
        Frame();
        Assert.Equal(new Vector2(0, 1), j.Direction);
        In.keys[(int)Key.I] = false;
        In.gamepadConnected = true;
        In.axes[(int)GamepadAxis.LeftX] = -0.4f;
        Frame();
        // The stick's value comes through as it is: -0.4 stays -0.4 and is not rounded up to a
        // full push as a key would be.
        Assert.Equal(new Vector2(-0.4f, 0), j.Direction);
        Assert.Equal(InputDevice.Gamepad, Actions.DeviceInUse);
        In.axes[(int)GamepadAxis.LeftX] = 0;
        // Q is no movement key, yet a tap on it is enough to make the keyboard the device in use
        // again.
        In.keyTaps[(int)Key.Q] = true;
        Frame();
        Assert.Equal(InputDevice.KeyboardMouse, Actions.DeviceInUse);
    }
}
