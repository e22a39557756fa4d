using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// Keyboard, mouse and the first gamepad from the window, the pointer mapped into the canvas.
/// Presses and releases between two polls are latched (<see cref="GlfwEvents"/> for keys, mouse
/// buttons and the wheel; state samples between polls for the gamepad, which has no events), so
/// a tap shorter than a frame still reaches the game.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    public Rectangle Letterbox;

    static readonly int[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k).ToArray();
    static readonly int[] PadButtons = Enum.GetValues<Platform.GamepadButton>().Where(b => b != Platform.GamepadButton.None).Select(b => (int)b).ToArray();

    readonly EdgeLatch pad = new(InputState.GamepadButtonCount);
    // Without the window's events: presses taken from raylib's key queue and mouse states sampled per poll.
    readonly EdgeLatch polledMouse = new(InputState.MouseButtonCount);
    readonly bool[] queuedKeys = new bool[InputState.KeyCount];
    float polledWheel;

    /// <summary>Chains the window's event callbacks; logs once why not when it cannot.</summary>
    public void Attach()
    {
        if (GlfwEvents.Install(out string why)) return;
        Log.Warning($"Input: the window's events are out of reach ({why}); a click shorter than a frame may be missed");
    }

    public void Detach() => GlfwEvents.Uninstall();

    /// <summary>
    /// After every poll of the window's events: the host may poll more often than it runs frames
    /// (while it waits for the next frame), and what those polls saw must reach the next frame.
    /// </summary>
    public void Sample()
    {
        if (Raylib.IsGamepadAvailable(0))
            foreach (int b in PadButtons) pad.Sample(b, Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)b));
        if (GlfwEvents.Installed) return;
        // raylib empties its key queue and forgets the wheel at every poll.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < InputState.KeyCount) queuedKeys[k] = true;
        polledWheel += Raylib.GetMouseWheelMove();
        for (int b = 0; b < InputState.MouseButtonCount; b++) polledMouse.Sample(b, Raylib.IsMouseButtonDown((MouseButton)b));
    }

    public void Poll(InputState s)
    {
        Sample();
        foreach (int k in Keys) s.keys[k] = Raylib.IsKeyDown((KeyboardKey)k);
        if (GlfwEvents.Installed)
        {
            var latch = GlfwEvents.Keys;
            for (int k = 0; k < InputState.KeyCount; k++) if (latch.TakeTap(k, s.keys[k])) s.keyTaps[k] = true;
        }
        else
        {
            for (int k = 0; k < InputState.KeyCount; k++)
            {
                if (queuedKeys[k] && !s.keys[k]) s.keyTaps[k] = true;
                queuedKeys[k] = false;
            }
        }

        var mouse = GlfwEvents.Installed ? GlfwEvents.MouseButtons : polledMouse;
        for (int b = 0; b < InputState.MouseButtonCount; b++)
        {
            s.mouse[b] = Raylib.IsMouseButtonDown((MouseButton)b);
            if (mouse.TakeTap(b, s.mouse[b])) s.mouseTaps[b] = true;
        }
        s.mousePosition = WindowHost.WindowToCanvas(Raylib.GetMousePosition(), Letterbox);
        if (GlfwEvents.Installed) s.wheel = GlfwEvents.TakeWheel();
        else
        {
            s.wheel = polledWheel;
            polledWheel = 0;
        }

        s.gamepadConnected = Raylib.IsGamepadAvailable(0);
        if (s.gamepadConnected)
        {
            for (int a = 0; a < InputState.GamepadAxisCount; a++) s.axes[a] = Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a);
            foreach (int b in PadButtons)
            {
                s.pad[b] = Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)b);
                if (pad.TakeTap(b, s.pad[b])) s.padTaps[b] = true;
            }
        }
        else pad.Clear();
    }
}
