/*
 * Turns the difference between two input states into a run of bytes, and such a run back into
 * changes on a kept state. FrameRecordWriter passes the previous frame's state and the current one
 * to WriteChanges; Playback feeds the bytes to Apply on one state that it carries from record to
 * record. Held state therefore matches only when the operations of all earlier frames were
 * applied, in order. Each operation is a code byte followed by a payload whose layout depends on
 * the code alone, so both methods must agree on it.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Replay;

/// <summary>
/// A frame's input as the changes from the frame before: a list of operations ended by
/// <see cref="End"/>. Held state (keys, buttons, axes, pointer, pad connection) is written when it
/// changes; the frame's own events (taps, the wheel, a pointer that moved in place) every frame
/// they happen. docs/replays.md lists the operations.
/// </summary>
public static class InputCodec
{
    /// <summary>
    /// These values are stored in recordings, so renumbering one changes what existing files mean.
    /// </summary>
    public const byte End = 0, KeyDown = 1, KeyUp = 2, KeyTap = 3, MouseDown = 4, MouseUp = 5, MouseTap = 6,
        PadDown = 7, PadUp = 8, PadTap = 9, Axis = 10, Pointer = 11, Wheel = 12, PadConnected = 13, PadDisconnected = 14,
        MovedInPlace = 15;

    /// <summary>Writes what changed from <paramref name="before"/> to <paramref name="now"/>; writes nothing and returns false when nothing did.</summary>
    public static bool WriteChanges(InputState before, InputState now, ByteWriter w)
    {
        // Comparing against this length at the end shows whether any operation was written.
        int start = w.Length;
        for (int k = 0; k < InputState.KeyCount; k++)
        {
            if (now.keys[k] != before.keys[k]) { w.Byte(now.keys[k] ? KeyDown : KeyUp); w.VarUInt((ulong)k); }
            // Taps are events, so they are written without comparing to the previous frame: key 5
            // newly down and also tapped gives the bytes 1 5 3 5.
            if (now.keyTaps[k]) { w.Byte(KeyTap); w.VarUInt((ulong)k); }
        }
        for (int b = 0; b < InputState.MouseButtonCount; b++)
        {
            if (now.mouse[b] != before.mouse[b]) { w.Byte(now.mouse[b] ? MouseDown : MouseUp); w.Byte((byte)b); }
            if (now.mouseTaps[b]) { w.Byte(MouseTap); w.Byte((byte)b); }
        }
        for (int b = 0; b < InputState.GamepadButtonCount; b++)
        {
            if (now.pad[b] != before.pad[b]) { w.Byte(now.pad[b] ? PadDown : PadUp); w.Byte((byte)b); }
            if (now.padTaps[b]) { w.Byte(PadTap); w.Byte((byte)b); }
        }
        // Comparing bits keeps 0 and -0 distinct, so playback gets the exact value back.
        for (int a = 0; a < InputState.GamepadAxisCount; a++)
            if (BitConverter.SingleToInt32Bits(now.axes[a]) != BitConverter.SingleToInt32Bits(before.axes[a])) { w.Byte(Axis); w.Byte((byte)a); w.Float(now.axes[a]); }
        // Pointer already sets mouseMoved in Apply, so MovedInPlace is needed only when the
        // position is unchanged.
        if (now.mousePosition != before.mousePosition) { w.Byte(Pointer); w.Float(now.mousePosition.X); w.Float(now.mousePosition.Y); }
        else if (now.mouseMoved) w.Byte(MovedInPlace);
        // Tested against zero, not the previous frame, so equal scrolling in two frames is written
        // twice.
        if (now.wheel != 0) { w.Byte(Wheel); w.Float(now.wheel); }
        if (now.gamepadConnected != before.gamepadConnected) w.Byte(now.gamepadConnected ? PadConnected : PadDisconnected);
        // No terminator is written here either, so Apply may run only when the record's Input flag
        // is set.
        if (w.Length == start) return false;
        w.Byte(End);
        return true;
    }

    /// <summary>Applies one frame's operations to the replayed state (whose events of the last frame are cleared first).</summary>
    public static void Apply(ref ByteReader r, InputState state)
    {
        // Changes land as they are read; an exception midway leaves the earlier ones in place.
        while (true)
        {
            byte op = r.Byte();
            switch (op)
            {
                case End: return;
                case KeyDown: state.keys[KeyIndex(ref r)] = true; break;
                case KeyUp: state.keys[KeyIndex(ref r)] = false; break;
                case KeyTap: state.keyTaps[KeyIndex(ref r)] = true; break;
                case MouseDown: state.mouse[Index(ref r, InputState.MouseButtonCount, "mouse button")] = true; break;
                case MouseUp: state.mouse[Index(ref r, InputState.MouseButtonCount, "mouse button")] = false; break;
                case MouseTap: state.mouseTaps[Index(ref r, InputState.MouseButtonCount, "mouse button")] = true; break;
                case PadDown: state.pad[Index(ref r, InputState.GamepadButtonCount, "pad button")] = true; break;
                case PadUp: state.pad[Index(ref r, InputState.GamepadButtonCount, "pad button")] = false; break;
                case PadTap: state.padTaps[Index(ref r, InputState.GamepadButtonCount, "pad button")] = true; break;
                case Axis:
                    int a = Index(ref r, InputState.GamepadAxisCount, "pad axis");
                    state.axes[a] = Finite(r.Float(), "pad axis");
                    break;
                case Pointer:
                    // Both coordinates are read and checked before the position is set, in the
                    // order they were written.
                    float x = Finite(r.Float(), "pointer"), y = Finite(r.Float(), "pointer");
                    state.mousePosition = new Vector2(x, y);
                    state.mouseMoved = true;
                    break;
                case MovedInPlace: state.mouseMoved = true; break;
                case Wheel: state.wheel = Finite(r.Float(), "wheel"); break;
                case PadConnected: state.gamepadConnected = true; break;
                case PadDisconnected: state.gamepadConnected = false; break;
                // Without a known payload length the reader cannot skip ahead to the next
                // operation.
                default: throw new ReplayFormatException($"unknown input operation {op}");
            }
        }
    }

    static int KeyIndex(ref ByteReader r)
    {
        ulong k = r.VarUInt();
        // Checked before narrowing: 4294967301 would otherwise be cast to key 5.
        if (k >= InputState.KeyCount) throw new ReplayFormatException($"key code {k} is out of range");
        return (int)k;
    }

    static int Index(ref ByteReader r, int count, string what)
    {
        int i = r.Byte();
        // A byte is never negative, so the upper bound is enough.
        if (i >= count) throw new ReplayFormatException($"{what} {i} is out of range");
        return i;
    }

    static float Finite(float v, string what) =>
        float.IsFinite(v) ? v : throw new ReplayFormatException($"a {what} value is not a finite number");
}
