/*
 * Carries a component from attachment to destruction and decides when the engine may call it.
 * OnAttached looks up which hooks the concrete type overrides, registers with Engine and wakes the
 * component if its object permits. After that the enabled flag, object activity and queued
 * destruction meet in SyncLiveState, which flips isLive, joins or leaves the live lists and runs
 * OnEnable or OnDisable. Coroutines and scheduled calls go to Engine's shared schedulers with this
 * behaviour as owner, and leaving the live state stops them.
 */
using System.Collections;

namespace Deadwall.Platform;

/// <summary>
/// A component the engine calls at fixed moments. The order is documented in docs/engine.md:
/// Awake and OnEnable when the object first becomes active; Start before the first Update;
/// each frame fixed steps, Update, coroutines and scheduled calls, LateUpdate, destruction.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken;
    /// <summary>
    /// Set by Engine.RunStarts just before Start; until then the frame loop skips this behaviour's
    /// Update, FixedUpdate and LateUpdate even if it is live.
    /// </summary>
    internal bool started;
    internal bool isLive;        // OnEnable ran and OnDisable has not
    /// <summary>
    /// Stays true after Unregister, which lowers only the member counts; the list entry goes when
    /// the engine compacts destroyed behaviours.
    /// </summary>
    internal bool registered;    // in the engine's behaviour list

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Writing the same value has no effect. Before Awake a change is only stored, since
            // SyncLiveState also requires awoken.
            if (_enabled == value) return;
            _enabled = value;
            SyncLiveState();
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and awake.</summary>
    public bool isActiveAndEnabled => isLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    // Overriding is detected once per type: only behaviours that override a hook join its live list.
    internal HookMask hooks;
    /// <summary>
    /// Chooses the live list within each hook, and so the turn this behaviour takes in the frame.
    /// </summary>
    internal FrameSection section;
    int updateSlot = -1, fixedSlot = -1, lateSlot = -1;

    /// <summary>This behaviour's place in the live list of a hook (-1: not in it).</summary>
    internal ref int LiveSlot(int hook)
    {
        switch (hook)
        {
            case LiveList.Update: return ref updateSlot;
            case LiveList.FixedUpdate: return ref fixedSlot;
            default: return ref lateSlot;
        }
    }

    internal void CallAwake() => Engine.Guard(this, static b => b.Awake());
    internal void CallStart() => Engine.Guard(this, static b => b.Start());
    /// <summary>
    /// Unguarded, unlike Awake and Start: Engine.ForEachLive already catches exceptions around each
    /// of these three calls.
    /// </summary>
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();

    internal override void OnAttached()
    {
        (hooks, section) = HookMaskTypeCache.Get(GetType());
        // Needs hooks and section filled in first, because Register counts this behaviour towards
        // the live lists they select.
        Engine.Register(this);
        if (gameObject.CanAwake) Wake();
    }

    internal void Wake()
    {
        if (awoken || IsDestroyed) return;
        // Set before Awake runs, so that a nested Wake returns at once. An Awake that sets enabled
        // to false leaves isLive false, and the sync below then skips OnEnable.
        awoken = true;
        CallAwake();
        SyncLiveState();
    }

    internal override void OnObjectActivationChanged()
    {
        if (!awoken)
        {
            // Wake ends with its own sync, hence the return. If the object can't awake yet, a
            // later activation change tries again.
            if (gameObject.CanAwake) Wake();
            return;
        }
        SyncLiveState();
    }

    /// <summary>Brings OnEnable/OnDisable in line with the enabled flag and the object's activity.</summary>
    internal void SyncLiveState()
    {
        // A queued destruction counts as not live, so enabling a behaviour that awaits destruction
        // can't bring it back.
        bool want = awoken && _enabled && !IsDestroyed && !destroyQueued && gameObject.activeInHierarchy;
        if (want == isLive) return;
        // Changed before the callbacks, so that a nested sync compares against the new state and
        // the same transition doesn't run twice.
        isLive = want;
        // The interface finds its widgets, groups and layouts among the live behaviours of an object.
        gameObject.transform.ui?.StructureChanged();
        if (want)
        {
            // Joins before OnEnable runs: an OnEnable that disables its own behaviour leaves again.
            Engine.JoinLive(this);
            if ((hooks & HookMask.Messages) != 0) gameObject.RefreshMessageHooks();
            Engine.Guard(this, static b => b.OnEnable());
            // Start waits for Engine.RunStarts, which checks isLive again. A behaviour disabled
            // before that is skipped there and queued anew here when it next goes live.
            if (!started) Engine.QueueStart(this);
        }
        else
        {
            Engine.LeaveLive(this);
            if ((hooks & HookMask.Messages) != 0) gameObject.RefreshMessageHooks();
            // Cancels Invoke calls as well as coroutines, and does so before OnDisable.
            Engine.StopRoutinesOf(this);
            Engine.Guard(this, static b => b.OnDisable());
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Repeats the disabling half of SyncLiveState without consulting the flags, so a live
        // behaviour gets OnDisable before OnDestroy.
        if (isLive)
        {
            isLive = false;
            gameObject.transform.ui?.StructureChanged();
            Engine.LeaveLive(this);
            if ((hooks & HookMask.Messages) != 0) gameObject.RefreshMessageHooks();
            Engine.StopRoutinesOf(this);
            Engine.Guard(this, static b => b.OnDisable());
        }
        // A behaviour that never woke gets no OnDestroy. IsDestroyed is set after the handlers, so
        // they still see the behaviour as not destroyed.
        if (awoken) Engine.Guard(this, static b => b.OnDestroy());
        IsDestroyed = true;
        Engine.Unregister(this);
    }

    // ---- coroutines ----

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Awake is too early to start a coroutine, because isLive is still false there; OnEnable
        // is the first callback where it works.
        if (!isLive)
            throw new InvalidOperationException($"Coroutine couldn't be started because '{gameObject.name}' is inactive or {GetType().Name} is disabled.");
        return Engine.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        // Null, or a coroutine that belongs to another behaviour, is ignored.
        if (routine != null && routine.owner == this) routine.Stop();
    }

    /// <summary>
    /// Leaves scheduled calls pending; CancelInvoke deals with those.
    /// </summary>
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    // ---- scheduled calls (scaled time) ----

    public void Invoke(Action method, float delay) => Engine.Calls.Schedule(this, method, delay, -1f);

    public void InvokeRepeating(Action method, float delay, float rate)
    {
        // A negative rate marks a single call in the scheduler, and a zero rate would never move
        // the due time forward.
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "InvokeRepeating needs a positive rate.");
        Engine.Calls.Schedule(this, method, delay, rate);
    }

    /// <summary>
    /// A null method matches every pending call of this behaviour.
    /// </summary>
    public void CancelInvoke() => Engine.Calls.Cancel(this, null);
    public void CancelInvoke(Action method) => Engine.Calls.Cancel(this, method);
    public bool IsInvoking() => Engine.Calls.IsPending(this, null);
    public bool IsInvoking(Action method) => Engine.Calls.IsPending(this, method);
}

/// <summary>
/// One bit per hook, so that a type's overrides combine into one value. Messages groups the physics
/// callbacks, which need a refresh on the object rather than a place in a live list.
/// </summary>
[Flags]
internal enum HookMask
{
    None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4,
    TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32,
    CollisionEnter = 64, CollisionStay = 128, CollisionExit = 256,
    Messages = TriggerEnter | TriggerStay | TriggerExit | CollisionEnter | CollisionStay | CollisionExit,
}

internal static class HookMaskTypeCache
{
    static readonly Dictionary<Type, (HookMask, FrameSection)> Cache = new();

    public static (HookMask hooks, FrameSection section) Get(Type t)
    {
        // Reflection runs once per concrete type; later instances take the stored result.
        if (Cache.TryGetValue(t, out var entry)) return entry;
        var m = HookMask.None;
        // These three names are strings because the methods are protected and nameof can't reach
        // them from here. A rename must be repeated here, or the lookup finds nothing and the hook
        // is no longer called.
        if (Overrides(t, "Update")) m |= HookMask.Update;
        if (Overrides(t, "FixedUpdate")) m |= HookMask.FixedUpdate;
        if (Overrides(t, "LateUpdate")) m |= HookMask.LateUpdate;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter2D), typeof(Collider2D))) m |= HookMask.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnTriggerStay2D), typeof(Collider2D))) m |= HookMask.TriggerStay;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit2D), typeof(Collider2D))) m |= HookMask.TriggerExit;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter2D), typeof(Collision2D))) m |= HookMask.CollisionEnter;
        if (Overrides(t, nameof(Behaviour.OnCollisionStay2D), typeof(Collision2D))) m |= HookMask.CollisionStay;
        if (Overrides(t, nameof(Behaviour.OnCollisionExit2D), typeof(Collision2D))) m |= HookMask.CollisionExit;
        var attribute = (FrameSectionAttribute?)Attribute.GetCustomAttribute(t, typeof(FrameSectionAttribute), inherit: true);
        // Types without the attribute, inherited ones included, fall into the Behaviours section.
        entry = (m, attribute?.Section ?? FrameSection.Behaviours);
        Cache[t] = entry;
        return entry;
    }

    static bool Overrides(Type t, string method, params Type[] parameters)
    {
        var mi = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, parameters);
        // An override inherited from a middle class counts too: if B derives from A and only A
        // overrides Update, the declaring type is A, not Behaviour, so B joins the list.
        return mi != null && mi.DeclaringType != typeof(Behaviour);
    }


}
