using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Ordered handlers, each tied to the engine object that registered it. A handler whose owner
/// has been destroyed is skipped and later dropped, so the process-wide channels never call into
/// a scene that is gone. Raising allocates nothing; handlers added during a raise wait for the
/// next one, and an exception in one handler is reported without stopping the others.
/// </summary>
public abstract class ListenerSet<TDelegate> where TDelegate : Delegate
{
    struct Entry
    {
        public TDelegate? handler;   // null: removed
        public EngineObject? owner;  // null: lives as long as the process
    }

    Entry[] entries = new Entry[4];
    int count;
    int raising;
    bool hasDead;

    /// <summary>Handlers that would be called by a raise now.</summary>
    public int Count
    {
        get
        {
            int live = 0;
            for (int i = 0; i < count; i++) if (IsLive(in entries[i])) live++;
            return live;
        }
    }

    public bool IsEmpty => Count == 0;

    static bool IsLive(in Entry e) => e.handler != null && (e.owner is null || !e.owner.IsDestroyed);

    /// <summary>
    /// Adds a handler owned by <paramref name="owner"/>. Without an explicit owner, a handler that is
    /// a method of an engine object (or a lambda using only its <c>this</c>) belongs to that object.
    /// </summary>
    protected void AddEntry(EngineObject? owner, TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        owner ??= handler.Target as EngineObject;
        if (owner is { IsDestroyed: true }) return;
        if (raising == 0) Prune();
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        entries[count++] = new Entry { handler = handler, owner = owner };
    }

    /// <summary>Removes every entry of <paramref name="handler"/>, or all entries when it is null.</summary>
    protected void RemoveEntries(TDelegate? handler)
    {
        for (int i = 0; i < count; i++)
        {
            var h = entries[i].handler;
            if (h == null || (handler != null && !h.Equals(handler))) continue;
            entries[i].handler = null;
            entries[i].owner = null;
            hasDead = true;
        }
        if (raising == 0) Prune();
    }

    /// <summary>Starts a raise; returns how many entries it covers.</summary>
    protected int BeginRaise()
    {
        raising++;
        return count;
    }

    protected bool TryGet(int index, out TDelegate handler, out EngineObject? owner)
    {
        ref var e = ref entries[index];
        if (!IsLive(in e))
        {
            hasDead = true;
            handler = null!;
            owner = null;
            return false;
        }
        handler = e.handler!;
        owner = e.owner;
        return true;
    }

    protected void EndRaise()
    {
        if (--raising == 0 && hasDead) Prune();
    }

    protected static void Report(Exception e, EngineObject? owner) => Engine.ReportException(e, owner ?? (object)"event listener");

    /// <summary>Calls every live handler in order; one that throws is reported and the rest still run.</summary>
    protected void Raise<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        int n = BeginRaise();
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!TryGet(i, out var h, out var owner)) continue;
                try { call(h, arg); }
                catch (Exception e) { Report(e, owner); }
            }
        }
        finally { EndRaise(); }
    }

    void Prune()
    {
        if (!hasDead)
        {
            // Owners die without telling us; look for them only when adding or after a raise that saw one.
            for (int i = 0; i < count; i++)
                if (!IsLive(in entries[i])) { hasDead = true; break; }
            if (!hasDead) return;
        }
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (!IsLive(in entries[i])) continue;
            entries[kept++] = entries[i];
        }
        Array.Clear(entries, kept, count - kept);
        count = kept;
        hasDead = false;
    }
}

/// <summary>A listener list without payload: listeners are called in the order they were added.</summary>
public sealed class EventChannel : ListenerSet<Action>
{
    public void AddListener(Action listener) => AddEntry(null, listener);
    public void AddListener(EngineObject owner, Action listener) => AddEntry(owner ?? throw new ArgumentNullException(nameof(owner)), listener);
    public void RemoveListener(Action listener) => RemoveEntries(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void Invoke() => Raise(0, Call);

    // Made with the first channel (at start-up), not at its first raise in the middle of a fight.
    static readonly Action<Action, int> Call = static (h, _) => h();
    static EventChannel() { }
}

/// <summary>A listener list with a payload.</summary>
public sealed class EventChannel<T> : ListenerSet<Action<T>>
{
    public void AddListener(Action<T> listener) => AddEntry(null, listener);
    public void AddListener(EngineObject owner, Action<T> listener) => AddEntry(owner ?? throw new ArgumentNullException(nameof(owner)), listener);
    public void RemoveListener(Action<T> listener) => RemoveEntries(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void Invoke(T payload) => Raise(payload, Call);

    static readonly Action<Action<T>, T> Call = static (h, p) => h(p);
    static EventChannel() { }
}

/// <summary>
/// A callback: empty at first, set to one callable (replacing all) or appended to. Calling an
/// empty callback does nothing.
/// </summary>
public sealed class CallbackChannel : ListenerSet<Action>
{
    public void Set(Action? callback) { RemoveEntries(null); if (callback != null) AddEntry(null, callback); }
    public void Set(EngineObject owner, Action callback) { ArgumentNullException.ThrowIfNull(owner); RemoveEntries(null); AddEntry(owner, callback); }
    public void Append(Action callback) => AddEntry(null, callback);
    public void Append(EngineObject owner, Action callback) => AddEntry(owner ?? throw new ArgumentNullException(nameof(owner)), callback);

    public void Invoke() => Raise(0, Call);

    static readonly Action<Action, int> Call = static (h, _) => h();
    static CallbackChannel() { }
}

/// <summary>A callback with a payload.</summary>
public sealed class CallbackChannel<T> : ListenerSet<Action<T>>
{
    public void Set(Action<T>? callback) { RemoveEntries(null); if (callback != null) AddEntry(null, callback); }
    public void Set(EngineObject owner, Action<T> callback) { ArgumentNullException.ThrowIfNull(owner); RemoveEntries(null); AddEntry(owner, callback); }
    public void Append(Action<T> callback) => AddEntry(null, callback);
    public void Append(EngineObject owner, Action<T> callback) => AddEntry(owner ?? throw new ArgumentNullException(nameof(owner)), callback);

    public void Invoke(T payload) => Raise(payload, Call);

    static readonly Action<Action<T>, T> Call = static (h, p) => h(p);
    static CallbackChannel() { }
}
