namespace Deadwall.Platform;

/// <summary>
/// The live behaviours of one frame hook (Update, FixedUpdate or LateUpdate) and one frame
/// section, in the order they became live. A behaviour joins when it is enabled on an active
/// object and leaves when it is disabled, so idle pooled copies cost the frame loop nothing.
/// Leaving leaves a hole that the engine closes after the frame, never during a loop.
/// </summary>
internal sealed class LiveList
{
    public const int Update = 0, FixedUpdate = 1, LateUpdate = 2, HookCount = 3;

    readonly int hook;
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;
    int members;

    public LiveList(int hook) => this.hook = hook;

    /// <summary>Slots in use, holes included: a loop takes it once, so what joins meanwhile waits a frame.</summary>
    public int Count => count;
    public Behaviour? this[int i] => items[i];

    /// <summary>
    /// A behaviour that may join this list was made (+1) or destroyed (-1). The list keeps room
    /// for twice its possible members (a copy leaving and joining again in one frame takes a new
    /// slot before the holes close), so pooled copies made at load size it and a fight's new high
    /// of live zombies allocates nothing.
    /// </summary>
    public void CountMember(int delta)
    {
        members = Math.Max(0, members + delta);
        if (delta > 0 && items.Length < 2 * members) Array.Resize(ref items, 2 * members);
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref b.LiveSlot(hook);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = b;
        slot = count++;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref b.LiveSlot(hook);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Closes the holes, keeping the order.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            b.LiveSlot(hook) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } b) b.LiveSlot(hook) = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
        members = 0;
    }
}
