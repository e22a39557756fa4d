namespace Deadwall.Platform;

public enum AdsInitializationError { InvalidArgument, InternalError }
public enum AdsLoadError { NotInitialized, NoFill, InvalidArgument, InternalError }
public enum AdsShowError { NotInitialized, NotReady, AlreadyShowing, InvalidArgument, InternalError }
public enum AdsShowCompletionState { Completed, Skipped, Unknown }

public interface IAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdsInitializationError error, string message);
}

public interface IAdsLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdsLoadError error, string message);
}

public interface IAdsShowListener
{
    void OnShowFailure(string placementId, AdsShowError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, AdsShowCompletionState state);
}

/// <summary>
/// The rewarded-video service. There is no advertising network on the desktop, so a show is
/// an in-game "sponsor break" overlay of a few seconds with a countdown and a skip button.
/// Every result reaches its listener on the main thread, at the start of a later frame, as a
/// network service's would; a listener object destroyed meanwhile is not called. Runs on
/// unscaled time, and the game stands still while the break is on screen.
/// </summary>
public static class RewardedAds
{
    /// <summary>Seconds a load takes.</summary>
    public static float LoadSeconds = 0.3f;
    /// <summary>Length of a sponsor break.</summary>
    public static float BreakSeconds = 5f;
    /// <summary>When the skip button becomes available.</summary>
    public static float SkipAfterSeconds = 2f;
    /// <summary>Every load fails with no fill; null = take it from <see cref="Settings.AdsSimulateNoFill"/>.</summary>
    public static bool? SimulateNoFill;

    enum EventKind { InitComplete, InitFailed, Loaded, LoadFailed }

    struct Pending
    {
        public EventKind kind;
        /// <summary>
        /// Held as object because the queue mixes two listener interfaces; Deliver casts it
        /// according to kind, so the two must be queued in matching pairs.
        /// </summary>
        public object listener;
        public string placement;
        public int error;
        public string message;
        public float due;
    }

    static readonly List<Pending> pending = new();
    static readonly HashSet<string> loaded = new();
    static readonly Action TickAction = Tick;
    static float clock;

    public static bool IsInitialized { get; private set; }
    public static string? GameId { get; private set; }
    public static bool TestMode { get; private set; }

    /// <summary>The break on screen, or null.</summary>
    public static SponsorBreak? Current { get; private set; }
    public static bool IsShowing => Current != null;

    /// <summary>
    /// A break was on screen when this frame began, so this frame's input was its: the Escape that
    /// skips it must not also close the window underneath.
    /// </summary>
    public static bool HeldInputThisFrame => heldFrame == Time.frameCount;
    static int heldFrame = -1;

    static IAdsShowListener? showListener;
    /// <summary>
    /// Time scale to restore after the break; -1 means none is stored, since 0 is a legitimate
    /// value for a game already paused.
    /// </summary>
    static float pausedScale = -1f;

    static RewardedAds() => Engine.Resetting += ResetState;

    public static void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener)
    {
        EnsureTicking();
        if (string.IsNullOrWhiteSpace(gameId))
        {
            if (listener != null) Queue(EventKind.InitFailed, listener, "", (int)AdsInitializationError.InvalidArgument, "The game id is empty.", 0f);
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        // Repeated calls are accepted: they replace the id and mode and report success again, but
        // log nothing.
        if (!IsInitialized) Log.Info($"Ads: initialised for game {gameId}{(testMode ? " (test mode)" : "")}.");
        IsInitialized = true;
        if (listener != null) Queue(EventKind.InitComplete, listener, "", 0, "", 0f);
    }

    public static void Load(string placementId, IAdsLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        EnsureTicking();
        // The checks run in order, so a call before initialisation reports NotInitialized whatever
        // the placement. No fill takes as long as a successful load.
        if (!IsInitialized)
            Queue(EventKind.LoadFailed, listener, placementId, (int)AdsLoadError.NotInitialized, "The ads service is not initialised.", 0f);
        else if (string.IsNullOrWhiteSpace(placementId))
            Queue(EventKind.LoadFailed, listener, placementId ?? "", (int)AdsLoadError.InvalidArgument, "No placement given.", 0f);
        else if (SimulateNoFill ?? Settings.Current.AdsSimulateNoFill)
            Queue(EventKind.LoadFailed, listener, placementId, (int)AdsLoadError.NoFill, "No advertisement available.", LoadSeconds);
        else
            Queue(EventKind.Loaded, listener, placementId, 0, "", LoadSeconds);
    }

    public static void Show(string placementId, IAdsShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        EnsureTicking();
        // Refusals are reported before Show returns, and an exception from the listener goes to
        // the caller rather than to Engine.ReportException.
        if (!IsInitialized) { listener.OnShowFailure(placementId, AdsShowError.NotInitialized, "The ads service is not initialised."); return; }
        if (IsShowing) { listener.OnShowFailure(placementId, AdsShowError.AlreadyShowing, "An advertisement is already showing."); return; }
        // Remove both tests and uses up the load, so a second show needs a new one. It comes last,
        // so a refusal above leaves the placement loaded.
        if (placementId == null || !loaded.Remove(placementId)) { listener.OnShowFailure(placementId ?? "", AdsShowError.NotReady, "The placement is not loaded."); return; }

        Current = new SponsorBreak(placementId, BreakSeconds, SkipAfterSeconds);
        showListener = listener;
        // The break covers the game: hold the game still underneath, as the phone would.
        pausedScale = Time.timeScale;
        Time.timeScale = 0f;
        RenderHooks.Add(RenderHooks.Overlay + 500, SponsorBreakView.DrawAction);
        listener.OnShowStart(placementId);
    }

    /// <summary>
    /// With the clock at 10, a 0.3 second load falls due at 10.3. A delay of 0 is due at the next
    /// Tick, or in the running one if queued from a callback.
    /// </summary>
    static void Queue(EventKind kind, object listener, string placement, int error, string message, float delay) =>
        pending.Add(new Pending { kind = kind, listener = listener, placement = placement, error = error, message = message, due = clock + delay });

    static void EnsureTicking()
    {
        // Checked first because a second entry would run Tick twice a frame and double the speed
        // of the clock.
        if (!Engine.PreUpdateHooks.Contains(TickAction)) Engine.PreUpdateHooks.Add(TickAction);
    }

    static bool Gone(object listener) => listener is EngineObject o && o.IsDestroyed;

    static void Tick()
    {
        clock += Time.unscaledDeltaTime;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.due > clock + 1e-6f) continue;
            pending.RemoveAt(i--);
            if (Gone(p.listener)) continue;
            try { Deliver(p); }
            catch (Exception e) { Engine.ReportException(e, "ads callback"); }
        }

        var b = Current;
        if (b == null) return;
        heldFrame = Time.frameCount;
        b.Update(Time.unscaledDeltaTime);
        if (b.Result is { } state) End(b, state);
    }

    static void Deliver(in Pending p)
    {
        switch (p.kind)
        {
            case EventKind.InitComplete: ((IAdsInitializationListener)p.listener).OnInitializationComplete(); break;
            case EventKind.InitFailed: ((IAdsInitializationListener)p.listener).OnInitializationFailed((AdsInitializationError)p.error, p.message); break;
            case EventKind.Loaded:
                // Marked before the callback, so the listener can call Show from within
                // OnAdLoaded.
                loaded.Add(p.placement);
                ((IAdsLoadListener)p.listener).OnAdLoaded(p.placement);
                break;
            case EventKind.LoadFailed: ((IAdsLoadListener)p.listener).OnAdFailedToLoad(p.placement, (AdsLoadError)p.error, p.message); break;
        }
    }

    /// <summary>A click on the advertisement itself (the window host's pointer routing or a test).</summary>
    internal static void ReportClick(SponsorBreak b)
    {
        if (b != Current || showListener == null || Gone(showListener)) return;
        try { showListener.OnShowClick(b.PlacementId); }
        catch (Exception e) { Engine.ReportException(e, "ads callback"); }
    }

    static void End(SponsorBreak b, AdsShowCompletionState state)
    {
        // The listener is copied and the state cleared before the callback, so OnShowComplete may
        // start another show; clearing afterwards would wipe that new break.
        var listener = showListener;
        Current = null;
        RenderHooks.Remove(SponsorBreakView.DrawAction);
        showListener = null;
        // A scale of 0.5 before the break comes back as 0.5; if other code set 1 meanwhile, the
        // test for 0 fails and 1 stays.
        if (pausedScale >= 0f && Time.timeScale == 0f) Time.timeScale = pausedScale; // unless someone else took over the clock
        pausedScale = -1f;
        if (listener == null || Gone(listener)) return;
        try { listener.OnShowComplete(b.PlacementId, state); }
        catch (Exception e) { Engine.ReportException(e, "ads callback"); }
    }

    static void ResetState()
    {
        RenderHooks.Remove(SponsorBreakView.DrawAction);
        pending.Clear();
        loaded.Clear();
        Current = null;
        showListener = null;
        pausedScale = -1f;
        heldFrame = -1;
        IsInitialized = false;
        GameId = null;
        TestMode = false;
        clock = 0f;
        SimulateNoFill = null;
    }
}
