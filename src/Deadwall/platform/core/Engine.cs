namespace Deadwall.Platform;

/// <summary>
/// The frame loop and the registry of live objects. One static world: the game has one main
/// thread and one scene at a time, and tests reset it between cases.
/// Frame order: pending Starts, pre-update hooks, fixed steps (FixedUpdate, then physics hooks),
/// Starts of objects made meanwhile, Update, post-update hooks (tweens), coroutines, scheduled
/// calls and delayed destruction, LateUpdate, late hooks, deferred destruction, scene load.
/// </summary>
public static class Engine
{
    const int MaxFixedStepsPerFrame = 8;

    static readonly List<GameObject> roots = new();
    static readonly List<Behaviour> behaviours = new();
    static readonly List<Behaviour> pendingStart = new();
    static readonly List<Behaviour> startBuffer = new();
    static readonly List<GameObject> dormant = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly List<(EngineObject target, float at)> delayedDestroys = new();
    static int constructionDepth;
    static bool behavioursDirty;

    // Live behaviours per hook and section (index hook * SectionCount + section).
    static readonly LiveList[] liveLists = MakeLiveLists();
    // Navigation first: an agent's object registers its agent before the behaviours that steer it.
    static readonly FrameSection[] SectionOrder = { FrameSection.Navigation, FrameSection.Behaviours, FrameSection.Physics, FrameSection.Interface };

    static LiveList[] MakeLiveLists()
    {
        var lists = new LiveList[LiveList.HookCount * FrameProfile.SectionCount];
        for (int i = 0; i < lists.Length; i++) lists[i] = new LiveList(i / FrameProfile.SectionCount);
        return lists;
    }

    internal static readonly CoroutineScheduler Routines = new();
    internal static readonly CallScheduler Calls = new();

    /// <summary>Run after every fixed step's FixedUpdate calls (the physics world step lives here).</summary>
    public static readonly HookList FixedStepHooks = new();
    /// <summary>Run at the start of each frame, before any fixed step (input, listeners).</summary>
    public static readonly HookList PreUpdateHooks = new();
    /// <summary>Run after Update (tweens).</summary>
    public static readonly HookList PostUpdateHooks = new();
    /// <summary>Run after LateUpdate (camera follow, audio listener).</summary>
    public static readonly HookList LateHooks = new();

    /// <summary>Raised by <see cref="Reset"/> so that static services can drop their state. Never cleared.</summary>
    public static event Action? Resetting;

    public static int ExceptionCount { get; private set; }
    public static readonly List<string> FirstExceptions = new();
    public static bool QuitRequested { get; private set; }

    public static int ObjectCount => roots.Count;
    public static IReadOnlyList<GameObject> Roots => roots;

    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Drops every object, hook state and timer: a fresh world for the next test or run.</summary>
    public static void Reset()
    {
        roots.Clear();
        behaviours.Clear();
        foreach (var list in liveLists) list.Clear();
        pendingStart.Clear();
        dormant.Clear();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        constructionDepth = 0;
        Routines.Clear();
        Calls.Clear();
        FixedStepHooks.Clear();
        PreUpdateHooks.Clear();
        PostUpdateHooks.Clear();
        LateHooks.Clear();
        ExceptionCount = 0;
        FirstExceptions.Clear();
        QuitRequested = false;
        Time.Reset();
        // A test that draws numbers must draw the same ones whichever tests ran before it.
        Rng.InitState(0);
        SceneManager.ResetState();
        Input.Reset();
        Resetting?.Invoke();
    }

    // ---- construction scopes ----

    /// <summary>Objects created inside the scope wake (Awake, OnEnable) only when it closes, after their setup.</summary>
    public static ConstructionScope Construct()
    {
        constructionDepth++;
        return new ConstructionScope();
    }

    public readonly struct ConstructionScope : IDisposable
    {
        public void Dispose()
        {
            if (--constructionDepth > 0) return;
            // Waking can construct more objects; take them too.
            for (int i = 0; i < dormant.Count; i++)
            {
                var go = dormant[i];
                if (go.transform.parent == null || !go.transform.parent.gameObject.dormant) go.WakeTree();
            }
            for (int i = 0; i < dormant.Count; i++) if (dormant[i].dormant) dormant[i].WakeTree();
            dormant.Clear();
        }
    }

    internal static void OnCreated(GameObject go)
    {
        roots.Add(go);
        go.scene = SceneManager.ActiveScene;
        if (constructionDepth > 0)
        {
            go.dormant = true;
            dormant.Add(go);
        }
    }

    internal static void OnParentChanged(GameObject go, bool isRoot)
    {
        if (isRoot) { if (!roots.Contains(go)) roots.Add(go); }
        else roots.Remove(go);
    }

    internal static void Register(Behaviour b)
    {
        if (b.registered) return;
        b.registered = true;
        behaviours.Add(b);
        CountLiveMember(b, +1);
    }

    /// <summary>The behaviour is destroyed: it no longer needs room in the live lists.</summary>
    internal static void Unregister(Behaviour b)
    {
        if (b.registered) CountLiveMember(b, -1);
    }

    static void CountLiveMember(Behaviour b, int delta)
    {
        if (b.hooks == HookMask.None) return;
        for (int h = 0; h < LiveList.HookCount; h++)
            if ((b.hooks & HookBits[h]) != 0) liveLists[h * FrameProfile.SectionCount + (int)b.section].CountMember(delta);
    }

    internal static void QueueStart(Behaviour b) => pendingStart.Add(b);

    static readonly HookMask[] HookBits = { HookMask.Update, HookMask.FixedUpdate, HookMask.LateUpdate };

    /// <summary>The behaviour became live: it joins the lists of the hooks it overrides.</summary>
    internal static void JoinLive(Behaviour b)
    {
        if (b.hooks == HookMask.None) return;
        for (int h = 0; h < LiveList.HookCount; h++)
            if ((b.hooks & HookBits[h]) != 0) liveLists[h * FrameProfile.SectionCount + (int)b.section].Add(b);
    }

    internal static void LeaveLive(Behaviour b)
    {
        if (b.hooks == HookMask.None) return;
        for (int h = 0; h < LiveList.HookCount; h++)
            if ((b.hooks & HookBits[h]) != 0) liveLists[h * FrameProfile.SectionCount + (int)b.section].Remove(b);
    }

    /// <summary>Live behaviours with an Update, holes left by this frame's departures included.</summary>
    public static int LiveUpdateSlots
    {
        get
        {
            int n = 0;
            for (int s = 0; s < FrameProfile.SectionCount; s++) n += liveLists[LiveList.Update * FrameProfile.SectionCount + s].Count;
            return n;
        }
    }

    /// <summary>
    /// Makes room for <paramref name="calls"/> scheduled calls (<c>Invoke</c>, <c>InvokeRepeating</c>)
    /// pending at once, so that a fight's new high allocates nothing. Levels call it at load.
    /// </summary>
    public static void ReserveScheduledCalls(int calls) => Calls.Reserve(calls);

    internal static void StopRoutinesOf(Behaviour b)
    {
        Routines.StopAll(b);
        Calls.StopAll(b);
    }

    internal static void MarkSurvivor(GameObject go)
    {
        go.transform.root.gameObject.survivesLoads = true;
    }

    // ---- the frame ----

    /// <summary>Runs one whole frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public static void Step(float unscaledDelta)
    {
        FrameProfile.BeginFrame();
        Time.BeginFrame(unscaledDelta);
        RunStarts();
        PreUpdateHooks.Run();

        Time.fixedAccumulator += Time.deltaTime;
        int steps = 0;
        while (Time.fixedAccumulator >= Time.fixedDeltaTime - 1e-6f)
        {
            Time.fixedAccumulator -= Time.fixedDeltaTime;
            if (++steps > MaxFixedStepsPerFrame) { Time.fixedAccumulator = 0; break; }
            Time.BeginFixedStep();
            ForEachLive(LiveList.FixedUpdate, static b => b.CallFixedUpdate());
            FixedStepHooks.Run();
            Time.EndFixedStep();
            RunStarts();
        }

        RunStarts();
        ForEachLive(LiveList.Update, static b => b.CallUpdate());
        PostUpdateHooks.Run();
        Routines.Tick();
        Calls.Tick();
        TickDelayedDestroys();
        ForEachLive(LiveList.LateUpdate, static b => b.CallLateUpdate());
        LateHooks.Run();
        FlushDestroyQueue();
        SceneManager.ApplyPendingLoad();
        if (behavioursDirty) CompactBehaviours();
        foreach (var list in liveLists) list.Compact();
        Time.EndFrame();
        FrameProfile.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s each (tests, headless host).</summary>
    public static void StepFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    static void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startBuffer.Clear();
        startBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startBuffer)
        {
            if (b.started || b.IsDestroyed) continue;
            if (!b.isLive) continue; // SyncLiveState queues it again when it is next enabled
            b.started = true;
            b.CallStart();
        }
        startBuffer.Clear();
    }

    static void ForEachLive(int hook, Action<Behaviour> call)
    {
        for (int k = 0; k < SectionOrder.Length; k++)
        {
            var section = SectionOrder[k];
            var list = liveLists[hook * FrameProfile.SectionCount + (int)section];
            // Behaviours that become live during the loop wait for the next frame.
            int count = list.Count;
            if (count == 0) continue;
            FrameProfile.Enter(section);
            for (int i = 0; i < count; i++)
            {
                var b = list[i];
                if (b == null || !b.started) continue;
                try { call(b); }
                catch (Exception e) { ReportException(e, b); }
            }
        }
        FrameProfile.Enter(FrameSection.Behaviours);
    }

    internal static void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportException(e, b); }
    }

    /// <summary>Logs an exception that escaped a game call and counts it; the frame goes on.</summary>
    public static void ReportException(Exception e, object? context = null)
    {
        ExceptionCount++;
        string where = context == null ? "" : $" in {context}";
        if (FirstExceptions.Count < 10) FirstExceptions.Add($"{e.GetType().Name}{where}: {e.Message}");
        Log.Error($"Exception{where}: {e}");
    }

    /// <summary>Calls a hook on every live behaviour (pause, quit).</summary>
    public static void Broadcast(Action<Behaviour> call)
    {
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.isLive) Guard(b, call);
        }
    }

    public static void ApplicationPause(bool paused) => Broadcast(paused ? static b => b.OnApplicationPause(true) : static b => b.OnApplicationPause(false));
    public static void ApplicationQuit() => Broadcast(static b => b.OnApplicationQuit());

    // ---- destruction ----

    internal static void Destroy(EngineObject? target, float delay)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its object.");
        if (delay > 0f) { delayedDestroys.Add((target, Time.time + delay)); return; }
        if (target.destroyQueued) return;
        target.destroyQueued = true;
        destroyQueue.Add(target);
    }

    static void TickDelayedDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (Time.time + 1e-6f < at) continue;
            delayedDestroys.RemoveAt(i);
            Destroy(target, 0f);
        }
    }

    static void FlushDestroyQueue()
    {
        // OnDestroy may destroy more; keep going until the queue stays empty.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    /// <summary>Destroys at once (scene unload, tests). Game code uses <see cref="GameObject.Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyTree(go);
                go.transform.DetachFromParentForDestroy();
                roots.Remove(go);
                break;
            case Component c:
                c.DestroyNow();
                if (c is Behaviour) behavioursDirty = true;
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    static void DestroyTree(GameObject go)
    {
        go.destroyQueued = true;
        var children = go.transform.Children;
        // Disable the whole subtree first, then destroy: handlers may look at siblings.
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--) comps[i].DestroyNow();
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        go.IsDestroyed = true;
        behavioursDirty = true;
    }

    static void CompactBehaviours()
    {
        behaviours.RemoveAll(static b => b.IsDestroyed);
        behavioursDirty = false;
    }

    /// <summary>Destroys every root object except those kept across loads (scene change).</summary>
    internal static void UnloadSceneObjects()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var go = roots[i];
            if (!go.survivesLoads) DestroyImmediate(go);
        }
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (delayedDestroys[i].target.IsDestroyed) delayedDestroys.RemoveAt(i);
        CompactBehaviours();
    }

    // ---- finding ----

    internal static GameObject? FindByName(string name)
    {
        foreach (var r in roots)
        {
            var found = FindIn(r, name);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var found = FindTagIn(r, tag);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTagIn(children[i].gameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    internal static void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        foreach (var r in roots) r.CollectInChildren(results, includeInactive);
    }
}

/// <summary>An ordered list of service callbacks run at one point of the frame.</summary>
public sealed class HookList
{
    readonly List<(int order, Action action, FrameSection section)> items = new();

    /// <summary>Adds a callback; its time counts to <paramref name="section"/> in the frame profile.</summary>
    public void Add(Action action, int order = 0, FrameSection section = FrameSection.Behaviours)
    {
        int i = 0;
        while (i < items.Count && items[i].order <= order) i++;
        items.Insert(i, (order, action, section));
    }

    public void Remove(Action action)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].action == action) items.RemoveAt(i);
    }

    public bool Contains(Action action)
    {
        foreach (var it in items) if (it.action == action) return true;
        return false;
    }

    public void Clear() => items.Clear();

    internal void Run()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var (_, action, section) = items[i];
            FrameProfile.Enter(section);
            try { action(); }
            catch (Exception e) { Engine.ReportException(e, "engine hook"); }
        }
        FrameProfile.Enter(FrameSection.Behaviours);
    }
}
