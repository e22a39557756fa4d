namespace Deadwall.Platform;

/// <summary>
/// Remembers the presses and releases of a set of buttons between two polls, so that a press and a
/// release inside one frame (a touchpad tap, a quick click) still reach the game as a tap. Events come
/// from the back end's callbacks (<see cref="Press"/>, <see cref="Release"/>) or from state samples
/// taken more often than the frame (<see cref="Sample"/>, for devices without events).
/// </summary>
public sealed class EdgeLatch
{
    readonly bool[] pressed, released, sampled;

    public EdgeLatch(int count)
    {
        pressed = new bool[count];
        released = new bool[count];
        sampled = new bool[count];
    }

    public int Count => pressed.Length;

    public void Press(int i)
    {
        if ((uint)i < (uint)pressed.Length) pressed[i] = true;
    }

    public void Release(int i)
    {
        if ((uint)i < (uint)released.Length) released[i] = true;
    }

    /// <summary>A state read between polls; a change from the last sample is a press or a release.</summary>
    public void Sample(int i, bool down)
    {
        if ((uint)i >= (uint)sampled.Length) return;
        if (down && !sampled[i]) pressed[i] = true;
        else if (!down && sampled[i]) released[i] = true;
        sampled[i] = down;
    }

    /// <summary>
    /// At a poll, with the button's state now: true when the frame must see a tap because a press
    /// would otherwise be lost (pressed and let go, or let go and pressed again, since the last poll).
    /// Clears the button's events.
    /// </summary>
    public bool TakeTap(int i, bool downNow)
    {
        if ((uint)i >= (uint)pressed.Length) return false;
        bool tap = pressed[i] && (!downNow || released[i]);
        pressed[i] = released[i] = false;
        return tap;
    }

    public void Clear()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(sampled);
    }
}
