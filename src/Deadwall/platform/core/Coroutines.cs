/*
 * Runs the time-based work of behaviours: coroutines that resume across frames, and delayed or
 * repeating calls. Engine ticks both schedulers once per frame, coroutines first, after Update and
 * before LateUpdate. Stopping or cancelling just marks an item, and the end of each Tick removes
 * what is marked, so game code may stop or add work while a Tick is looping. Both drop work whose
 * owner is no longer live.
 */
using System.Collections;

namespace Deadwall.Platform;

/// <summary>Resume after this many seconds of scaled time.</summary>
public sealed class WaitForSeconds
{
    /// <summary>
    /// The deadline is kept in the coroutine, not here, so one instance can be yielded repeatedly.
    /// Negative values wait as 0.
    /// </summary>
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Resume after this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>A running iterator owned by a behaviour; stops with it.</summary>
public sealed class Coroutine
{
    internal Behaviour owner = null!;
    /// <summary>
    /// Nested iterators, innermost on top; the coroutine ends when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Zero means no timed wait.
    /// </summary>
    internal float resumeAt;
    internal bool realtime;
    internal Coroutine? waitingFor;
    public bool IsRunning { get; internal set; }

    internal void Stop()
    {
        IsRunning = false;
        stack.Clear();
        waitingFor = null;
    }
}

internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> running = new();
    readonly Stack<Coroutine> free = new();

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { owner = owner, IsRunning = true };
        c.stack.Push(routine);
        // Runs to its first yield at once, as callers expect state set before the first wait.
        Advance(c);
        // A routine that finishes before its first wait is returned already stopped and never
        // enters the list.
        if (c.IsRunning) running.Add(c);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in running)
            if (c.owner == owner) c.Stop();
    }

    public void Clear()
    {
        running.Clear();
        free.Clear();
    }

    public void Tick()
    {
        // Coroutines started during this loop land beyond count; they have already run to their
        // first wait and get their next turn in the following frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (!c.IsRunning) continue;
            // Also catches a routine that disabled its owner during its first run, when it was not
            // yet in the list for StopAll to find.
            if (!c.owner.isLive) { c.Stop(); continue; }
            if (c.waitingFor != null)
            {
                // A stopped coroutine releases its waiter just as a finished one does. If it ended
                // earlier in this loop the waiter resumes in the same frame, otherwise in the
                // next.
                if (c.waitingFor.IsRunning) continue;
                c.waitingFor = null;
            }
            else if (c.resumeAt > 0)
            {
                float now = c.realtime ? Time.unscaledTime : Time.time;
                // The small margin keeps float rounding from costing an extra frame. A 0.5 second
                // wait begun at time 2 resumes in the first frame whose time reaches 2.5.
                if (now + 1e-6f < c.resumeAt) continue;
                c.resumeAt = 0;
            }
            Advance(c);
        }
        running.RemoveAll(static c => !c.IsRunning);
    }

    void Advance(Coroutine c)
    {
        while (c.IsRunning && c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool more;
            // An exception in a nested iterator ends the whole coroutine; the outer iterators
            // don't get to see it.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Engine.ReportException(e, c.owner);
                c.Stop();
                return;
            }
            // Stop has emptied the stack, so the Pop below would throw.
            if (!c.IsRunning) return; // stopped itself
            // The outer iterator goes on at once, without losing a frame.
            if (!more) { c.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    c.realtime = false;
                    c.resumeAt = Time.time + MathF.Max(w.seconds, 0f);
                    // Keeps a deadline of exactly 0 distinct from the value that means no timed
                    // wait.
                    if (c.resumeAt == 0) c.resumeAt = float.Epsilon;
                    return;
                case WaitForSecondsRealtime w:
                    c.realtime = true;
                    c.resumeAt = Time.unscaledTime + MathF.Max(w.seconds, 0f);
                    if (c.resumeAt == 0) c.resumeAt = float.Epsilon;
                    return;
                case Coroutine other:
                    if (other.IsRunning) { c.waitingFor = other; return; }
                    // An already finished coroutine causes no wait: the same iterator moves on
                    // immediately.
                    continue;
                case IEnumerator nested:
                    // The nested iterator starts in this same pass, up to its own first wait.
                    c.stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
        c.IsRunning = false;
    }
}

/// <summary>Calls scheduled by Invoke/InvokeRepeating on scaled time.</summary>
internal sealed class CallScheduler
{
    sealed class Entry
    {
        public Behaviour owner = null!;
        public Action method = null!;
        public float at;
        /// <summary>
        /// Seconds between repeats; negative for a single call.
        /// </summary>
        public float rate;
        public bool cancelled;
    }

    readonly List<Entry> entries = new();
    readonly Stack<Entry> free = new();

    public void Schedule(Behaviour owner, Action method, float delay, float rate)
    {
        // Reused entries still hold old values, cancelled among them, so every field is set again.
        var e = free.Count > 0 ? free.Pop() : new Entry();
        e.owner = owner;
        e.method = method;
        e.at = Time.time + MathF.Max(0f, delay);
        e.rate = rate;
        e.cancelled = false;
        entries.Add(e);
    }

    public void Cancel(Behaviour owner, Action? method)
    {
        // Entries stay in the list until Tick sweeps them, because this can be called from a
        // method that Tick is running.
        foreach (var e in entries)
            if (e.owner == owner && (method == null || SameMethod(e.method, method))) e.cancelled = true;
    }

    public bool IsPending(Behaviour owner, Action? method)
    {
        foreach (var e in entries)
            if (!e.cancelled && e.owner == owner && (method == null || SameMethod(e.method, method))) return true;
        return false;
    }

    // Method groups make a fresh delegate each time; compare target and method like named calls.
    static bool SameMethod(Action a, Action b) => a == b || (a.Target == b.Target && a.Method == b.Method);

    public void Clear()
    {
        entries.Clear();
        free.Clear();
    }

    /// <summary>Room for <paramref name="count"/> pending calls without allocating.</summary>
    public void Reserve(int count)
    {
        if (entries.Capacity < count) entries.Capacity = count;
        free.EnsureCapacity(count);
        // Counts pending and pooled entries together: for a count of 50 with 10 pending and 15
        // pooled, 25 are created.
        for (int n = entries.Count + free.Count; n < count; n++) free.Push(new Entry());
    }

    public void StopAll(Behaviour owner) => Cancel(owner, null);

    public void Tick()
    {
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.cancelled) continue;
            if (!e.owner.isLive) { e.cancelled = true; continue; }
            int guard = 0;
            // Catches up on missed repeats: due at 1.0 with rate 0.1 and time 1.25, it calls three
            // times and leaves the due time at 1.3. At most 64 calls run per entry and frame; the
            // rest stay due for the next.
            while (!e.cancelled && Time.time + 1e-6f >= e.at && guard++ < 64)
            {
                // Settled before the call, so IsInvoking is false inside a single call's own
                // method, and an exception can't make it run again.
                if (e.rate < 0) e.cancelled = true;
                else e.at += e.rate;
                try { e.method(); }
                catch (Exception ex) { Engine.ReportException(ex, e.owner); }
                if (!e.owner.isLive) e.cancelled = true;
            }
        }
        // Runs backwards so that RemoveAt doesn't shift entries still to be checked.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (!entries[i].cancelled) continue;
            var e = entries[i];
            entries.RemoveAt(i);
            // Clears the references so that a pooled entry doesn't keep its old owner in memory.
            e.owner = null!;
            e.method = null!;
            free.Push(e);
        }
    }
}
