using System.Numerics;

namespace Deadwall.Platform;

/// <summary>Keyboard keys; the numbers are the window back end's own key codes.</summary>
public enum Key
{
    None = 0, Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    /// <summary>
    /// Members without a number count on from the one before, so Alpha9 is 57. Inserting a name
    /// inside such a run shifts the codes after it.
    /// </summary>
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

/// <summary>Gamepad buttons; the numbers are the window back end's own codes.</summary>
public enum GamepadButton
{
    None = 0, DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    Y = 5, B = 6, A = 7, X = 8, LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Select = 13, Guide = 14, Start = 15, LeftStick = 16, RightStick = 17,
}

/// <summary>What a back end reports for one frame. Taps are presses released within the frame.</summary>
public sealed class InputState
{
    public const int KeyCount = 400, MouseButtonCount = 3, GamepadButtonCount = 18, GamepadAxisCount = 6;
    public readonly bool[] keys = new bool[KeyCount];
    public readonly bool[] keyTaps = new bool[KeyCount];
    public readonly bool[] mouse = new bool[MouseButtonCount];
    public readonly bool[] mouseTaps = new bool[MouseButtonCount];
    public readonly bool[] pad = new bool[GamepadButtonCount];
    public readonly bool[] padTaps = new bool[GamepadButtonCount];
    public readonly float[] axes = new float[GamepadAxisCount];
    public Vector2 mousePosition;
    public float wheel;
    public bool gamepadConnected;
    public bool mouseMoved;

    public void ClearEvents()
    {
        Array.Clear(keyTaps);
        Array.Clear(mouseTaps);
        Array.Clear(padTaps);
        wheel = 0;
        mouseMoved = false;
    }

    /// <summary>Everything released and still: the state before any input.</summary>
    public void Clear()
    {
        ClearEvents();
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        Array.Clear(axes);
        gamepadConnected = false;
    }

    public void CopyFrom(InputState o)
    {
        Array.Copy(o.keys, keys, KeyCount);
        Array.Copy(o.keyTaps, keyTaps, KeyCount);
        Array.Copy(o.mouse, mouse, MouseButtonCount);
        Array.Copy(o.mouseTaps, mouseTaps, MouseButtonCount);
        Array.Copy(o.pad, pad, GamepadButtonCount);
        Array.Copy(o.padTaps, padTaps, GamepadButtonCount);
        Array.Copy(o.axes, axes, GamepadAxisCount);
        mousePosition = o.mousePosition;
        wheel = o.wheel;
        gamepadConnected = o.gamepadConnected;
        mouseMoved = o.mouseMoved;
    }
}

/// <summary>Fills the state for the next frame: the window back end, a test script or the autoplayer.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>
/// Input as game code reads it. The host polls once per frame before the frame runs, so every
/// reader in a frame sees the same state. Mouse positions are pixels of the 1920x1080 canvas.
/// </summary>
public static class Input
{
    static readonly InputState current = new(), previous = new();
    static readonly List<IInputSource> sources = new();

    /// <summary>Feeds extra input after the main source (the autoplayer, tests).</summary>
    public static InputState Injected { get; } = new();

    static bool exclusive;

    /// <summary>The frame's input once the host polled it: what a recording stores. Read it; never write it.</summary>
    public static InputState Current => current;

    public static void SetSource(IInputSource? source)
    {
        sources.Clear();
        exclusive = false;
        if (source != null) sources.Add(source);
    }

    /// <summary>A playback: <paramref name="source"/> alone feeds the game and <see cref="Injected"/> is ignored, until the next <see cref="SetSource"/>.</summary>
    public static void SetExclusiveSource(IInputSource source)
    {
        SetSource(source);
        exclusive = true;
    }

    public static void AddSource(IInputSource source) => sources.Add(source);

    /// <summary>Called by the host before each frame.</summary>
    public static void BeginFrame()
    {
        previous.CopyFrom(current);
        current.ClearEvents();
        Array.Clear(current.keys);
        Array.Clear(current.mouse);
        Array.Clear(current.pad);
        Array.Clear(current.axes);
        foreach (var s in sources) s.Poll(current);
        if (!exclusive) Merge(Injected);
        Injected.ClearEvents();
        if (current.mousePosition != previous.mousePosition) current.mouseMoved = true;
    }

    static void Merge(InputState inj)
    {
        for (int i = 0; i < InputState.KeyCount; i++) { current.keys[i] |= inj.keys[i]; current.keyTaps[i] |= inj.keyTaps[i]; }
        for (int i = 0; i < InputState.MouseButtonCount; i++) { current.mouse[i] |= inj.mouse[i]; current.mouseTaps[i] |= inj.mouseTaps[i]; }
        for (int i = 0; i < InputState.GamepadButtonCount; i++) { current.pad[i] |= inj.pad[i]; current.padTaps[i] |= inj.padTaps[i]; }
        for (int i = 0; i < InputState.GamepadAxisCount; i++) if (inj.axes[i] != 0) current.axes[i] = inj.axes[i];
        if (inj.mouseMoved) current.mousePosition = inj.mousePosition;
        current.wheel += inj.wheel;
    }

    internal static void Reset()
    {
        sources.Clear();
        exclusive = false;
        Array.Clear(current.keys); Array.Clear(previous.keys);
        Array.Clear(current.mouse); Array.Clear(previous.mouse);
        Array.Clear(current.pad); Array.Clear(previous.pad);
        Array.Clear(current.axes); Array.Clear(previous.axes);
        current.ClearEvents(); previous.ClearEvents();
        Injected.ClearEvents();
        Array.Clear(Injected.keys); Array.Clear(Injected.mouse); Array.Clear(Injected.pad); Array.Clear(Injected.axes);
        current.mousePosition = previous.mousePosition = Injected.mousePosition = default;
    }

    /// <summary>
    /// The unsigned cast turns a negative code into a huge number, so one comparison checks both
    /// ends.
    /// </summary>
    static bool Valid(Key k) => (uint)k < InputState.KeyCount;

    public static bool GetKey(Key k) => Valid(k) && (current.keys[(int)k] || current.keyTaps[(int)k]);
    /// <summary>
    /// A tap answers true to GetKey, GetKeyDown and GetKeyUp in the same frame. It never sets the
    /// held array, so no second release follows a frame later.
    /// </summary>
    public static bool GetKeyDown(Key k) => Valid(k) && (current.keyTaps[(int)k] || (current.keys[(int)k] && !previous.keys[(int)k]));
    public static bool GetKeyUp(Key k) => Valid(k) && (current.keyTaps[(int)k] || (!current.keys[(int)k] && previous.keys[(int)k]));

    public static bool anyKeyDown
    {
        get
        {
            // Looks at the keyboard only; mouse and gamepad buttons do not count.
            for (int i = 0; i < InputState.KeyCount; i++)
                if (current.keyTaps[i] || (current.keys[i] && !previous.keys[i])) return true;
            return false;
        }
    }

    public static Vector2 mousePosition => current.mousePosition;
    public static Vector2 mouseDelta => current.mousePosition - previous.mousePosition;
    public static bool mouseMoved => current.mouseMoved;
    public static float mouseWheel => current.wheel;

    public static bool GetMouseButton(int b) => (uint)b < InputState.MouseButtonCount && (current.mouse[b] || current.mouseTaps[b]);
    public static bool GetMouseButtonDown(int b) => (uint)b < InputState.MouseButtonCount && (current.mouseTaps[b] || (current.mouse[b] && !previous.mouse[b]));
    public static bool GetMouseButtonUp(int b) => (uint)b < InputState.MouseButtonCount && (current.mouseTaps[b] || (!current.mouse[b] && previous.mouse[b]));

    public static bool gamepadConnected => current.gamepadConnected;
    public static float GetGamepadAxis(GamepadAxis a) => current.axes[(int)a];
    public static bool GetGamepadButton(GamepadButton b) => (uint)b < InputState.GamepadButtonCount && (current.pad[(int)b] || current.padTaps[(int)b]);
    public static bool GetGamepadButtonDown(GamepadButton b) => (uint)b < InputState.GamepadButtonCount && (current.padTaps[(int)b] || (current.pad[(int)b] && !previous.pad[(int)b]));
    public static bool GetGamepadButtonUp(GamepadButton b) => (uint)b < InputState.GamepadButtonCount && (current.padTaps[(int)b] || (!current.pad[(int)b] && previous.pad[(int)b]));
    /// <summary>The axis as the previous frame read it (an axis crossing a threshold is a press).</summary>
    public static float GetGamepadAxisLastFrame(GamepadAxis a) => previous.axes[(int)a];
}
