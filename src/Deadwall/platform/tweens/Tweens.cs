using System.Numerics;

namespace Deadwall.Platform;

/// <summary>Anything with a transparency that a fade tween can drive (fade groups, sprites, texts).</summary>
public interface IFadeable
{
    float alpha { get; set; }
}

/// <summary>
/// A handle on a running tween. Handles stay safe after the tween ends: the pooled tween
/// behind them is versioned, so a stale handle never touches the tween that reuses it.
/// </summary>
public readonly struct Tween
{
    readonly TweenCore? core;
    readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    TweenCore? Live => core != null && core.version == version && core.alive ? core : null;

    public bool IsActive => Live != null;
    public float Duration => Live?.duration ?? 0f;
    /// <summary>Seconds played, not counting the delay.</summary>
    public float Elapsed => Live?.elapsed ?? 0f;

    /// <summary>Called once when the tween reaches its end (also by <see cref="Complete"/>); never after a kill or its target's destruction.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.onComplete += callback;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && !c.started) c.delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>True: runs on unscaled time, so it plays even while the game stands still.</summary>
    public Tween SetUpdate(bool independentOfTimeScale)
    {
        if (Live is { } c) c.unscaled = independentOfTimeScale;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end and calls back first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete) Tweens.Finish(c);
        else c.alive = false;
        Tweens.SweepIfIdle();
    }

    public void Complete() => Kill(true);
}

internal enum TweenKind { Move, MoveX, MoveY, LocalMove, Scale, Rotate, Fade, Float, ShakeRotation }

internal sealed class TweenCore
{
    public int version;
    public bool alive, started;
    public TweenKind kind;
    public object? target;         // what DOKill matches: the transform, the fadeable
    public EngineObject? owner;    // the tween dies with it
    public Transform? transform;
    public IFadeable? fadeable;
    public Func<float>? getter;
    public Action<float>? setter;
    public Vector2 fromV, toV;
    public float fromF, toF;
    public float duration, delay, elapsed;
    public Ease ease;
    public bool unscaled;
    public Action? onComplete;

    // Rotation shake: offsets at equally spaced points, applied as deltas so overlapping shakes and outside turns compose.
    public float strength, randomness;
    public int vibrato;
    public bool fadeOut;
    public float[] points = new float[16];
    public int pointCount;
    public float applied;

    public void Clear()
    {
        version++;
        alive = started = false;
        target = owner = null;
        transform = null;
        fadeable = null;
        getter = null;
        setter = null;
        onComplete = null;
        elapsed = delay = duration = 0f;
        applied = 0f;
        pointCount = 0;
        unscaled = false;
    }
}

/// <summary>
/// The tween runner: on scaled time (standing still at time scale 0), after the frame's
/// Update. Tweens die with their target object. Tween objects are pooled, so a game in
/// its steady state allocates nothing here.
/// </summary>
public static class Tweens
{
    public const Ease DefaultEase = Ease.OutQuad;

    static readonly List<TweenCore> active = new();
    static readonly Stack<TweenCore> pool = new();
    static readonly Action TickAction = Tick;

    static Tweens() => Engine.Resetting += KillAllNow;

    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in active) if (c.alive) n++;
            return n;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> tweens running at once, so a new high allocates nothing. Levels call it at load.</summary>
    public static void Reserve(int count)
    {
        if (active.Capacity < count) active.Capacity = count;
        pool.EnsureCapacity(count);
        for (int n = active.Count + pool.Count; n < count; n++) pool.Push(new TweenCore());
    }

    /// <summary>A tween of any float: reads the start through <paramref name="getter"/>, writes through <paramref name="setter"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Create(TweenKind.Float, duration, owner, owner);
        c.getter = getter;
        c.setter = setter;
        c.toF = to;
        return new Tween(c);
    }

    /// <summary>Kills every tween on <paramref name="target"/> (a transform or a fadeable); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        walking++;
        try
        {
            for (int i = 0; i < active.Count; i++)
            {
                var c = active[i];
                if (!c.alive || !ReferenceEquals(c.target, target)) continue;
                n++;
                if (complete) Finish(c);
                else c.alive = false;
            }
        }
        finally { walking--; }
        if (n > 0) SweepIfIdle();
        return n;
    }

    public static void KillAll()
    {
        foreach (var c in active) c.alive = false;
        SweepIfIdle();
    }

    // Tick and Kill walk the list by index; what ends meanwhile is swept once the outermost walk is done.
    static int walking;

    /// <summary>
    /// A tween killed between ticks goes back to the pool at once, so the pool holds what runs and
    /// not also everything killed since the last tick (a blast hands a dozen floating texts out again at once).
    /// </summary>
    internal static void SweepIfIdle()
    {
        if (walking > 0) return;
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (c.alive) active[w++] = c;
            else Recycle(c);
        }
        active.RemoveRange(w, active.Count - w);
    }

    internal static TweenCore Create(TweenKind kind, float duration, object? target, EngineObject? owner)
    {
        if (!Engine.PostUpdateHooks.Contains(TickAction)) Engine.PostUpdateHooks.Add(TickAction);
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore();
        c.kind = kind;
        c.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        c.target = target;
        c.owner = owner;
        c.ease = kind == TweenKind.ShakeRotation ? Ease.Linear : DefaultEase;
        c.alive = true;
        active.Add(c);
        return c;
    }

    static void KillAllNow()
    {
        walking = 0;
        foreach (var c in active) Recycle(c);
        active.Clear();
    }

    static void Recycle(TweenCore c)
    {
        c.Clear();
        pool.Push(c);
    }

    // Destroying an object destroys its components too, the transform among them.
    static bool OwnerGone(TweenCore c) => c.owner is { IsDestroyed: true };

    static void Tick()
    {
        // Tweens started by a callback wait for the next frame.
        int count = active.Count;
        walking++;
        try
        {
            for (int i = 0; i < count; i++) Advance(active[i]);
        }
        finally { walking--; }
        // Drop the finished ones, keeping order.
        SweepIfIdle();
    }

    static void Advance(TweenCore c)
    {
        if (!c.alive) return;
        if (OwnerGone(c)) { c.alive = false; return; }

        float dt = c.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        if (c.delay > 0f)
        {
            c.delay -= dt;
            if (c.delay > 0f) return;
            dt = -c.delay;
            c.delay = 0f;
        }
        if (!c.started) Begin(c);
        c.elapsed += dt;
        if (c.elapsed >= c.duration) Finish(c);
        else
        {
            try { Apply(c, c.elapsed / c.duration); }
            catch (Exception e) { c.alive = false; Engine.ReportException(e, "tween"); }
        }
    }

    static void Begin(TweenCore c)
    {
        c.started = true;
        switch (c.kind)
        {
            case TweenKind.Move: c.fromV = c.transform!.position; break;
            case TweenKind.MoveX: c.fromF = c.transform!.position.X; break;
            case TweenKind.MoveY: c.fromF = c.transform!.position.Y; break;
            case TweenKind.LocalMove: c.fromV = c.transform!.localPosition; break;
            case TweenKind.Scale: c.fromV = c.transform!.localScale; break;
            case TweenKind.Rotate: c.fromF = c.transform!.localRotation; break;
            case TweenKind.Fade: c.fromF = c.fadeable!.alpha; break;
            case TweenKind.Float: c.fromF = c.getter!(); break;
            case TweenKind.ShakeRotation: BuildShake(c); break;
        }
    }

    internal static void Finish(TweenCore c)
    {
        if (!c.alive) return;
        c.alive = false;
        if (OwnerGone(c)) return; // died with its target: no end value, no callback
        if (!c.started) Begin(c);
        try { Apply(c, 1f); }
        catch (Exception e) { Engine.ReportException(e, "tween"); return; }
        var callback = c.onComplete;
        c.onComplete = null;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Engine.ReportException(e, "tween completion"); }
    }

    static void Apply(TweenCore c, float t)
    {
        float e = Easing.Evaluate(c.ease, t);
        var tr = c.transform;
        switch (c.kind)
        {
            case TweenKind.Move: tr!.position = Vector2.Lerp(c.fromV, c.toV, e); break;
            case TweenKind.MoveX: { var p = tr!.position; tr.position = new Vector2(Lerp(c.fromF, c.toF, e), p.Y); break; }
            case TweenKind.MoveY: { var p = tr!.position; tr.position = new Vector2(p.X, Lerp(c.fromF, c.toF, e)); break; }
            case TweenKind.LocalMove: tr!.localPosition = Vector2.Lerp(c.fromV, c.toV, e); break;
            case TweenKind.Scale: tr!.localScale = Vector2.Lerp(c.fromV, c.toV, e); break;
            case TweenKind.Rotate: tr!.localRotation = Lerp(c.fromF, c.toF, e); break;
            case TweenKind.Fade: c.fadeable!.alpha = Lerp(c.fromF, c.toF, e); break;
            case TweenKind.Float: c.setter!(Lerp(c.fromF, c.toF, e)); break;
            case TweenKind.ShakeRotation:
            {
                float offset = ShakeOffset(c, t);
                tr!.localRotation += offset - c.applied;
                c.applied = offset;
                break;
            }
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // A shake is a zig-zag through vibrato points per second, each one a random share of the
    // strength (more random = more uneven), shrinking to nothing when fading out, and it
    // always ends on the rest angle.
    static void BuildShake(TweenCore c)
    {
        int segments = Math.Max(2, (int)MathF.Round(c.vibrato * c.duration));
        int n = segments + 1;
        if (c.points.Length < n) c.points = new float[n];
        c.pointCount = n;
        c.points[0] = 0f;
        float rand = Math.Clamp(c.randomness, 0f, 180f) * (MathF.PI / 180f);
        float sign = Rng.value < 0.5f ? -1f : 1f;
        for (int i = 1; i < n - 1; i++)
        {
            float amp = c.fadeOut ? c.strength * (1f - (float)(i - 1) / (n - 2)) : c.strength;
            float angle = Rng.Range(-rand, rand);
            c.points[i] = sign * amp * MathF.Cos(angle);
            sign = -sign;
        }
        c.points[n - 1] = 0f;
        c.applied = 0f;
    }

    static float ShakeOffset(TweenCore c, float t)
    {
        if (t >= 1f || c.pointCount < 2) return 0f;
        float x = t * (c.pointCount - 1);
        int i = (int)x;
        return Lerp(c.points[i], c.points[i + 1], x - i);
    }
}

/// <summary>The fluent tween starters: <c>transform.DOMove(to, 0.5f).OnComplete(...)</c>.</summary>
public static class TweenExtensions
{
    static TweenCore OnTransform(Transform t, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var c = Tweens.Create(kind, duration, t, t);
        c.transform = t;
        return c;
    }

    public static Tween DOMove(this Transform t, Vector2 to, float duration)
    {
        var c = OnTransform(t, TweenKind.Move, duration);
        c.toV = to;
        return new Tween(c);
    }

    public static Tween DOMoveX(this Transform t, float to, float duration)
    {
        var c = OnTransform(t, TweenKind.MoveX, duration);
        c.toF = to;
        return new Tween(c);
    }

    public static Tween DOMoveY(this Transform t, float to, float duration)
    {
        var c = OnTransform(t, TweenKind.MoveY, duration);
        c.toF = to;
        return new Tween(c);
    }

    public static Tween DOLocalMove(this Transform t, Vector2 to, float duration)
    {
        var c = OnTransform(t, TweenKind.LocalMove, duration);
        c.toV = to;
        return new Tween(c);
    }

    public static Tween DOScale(this Transform t, Vector2 to, float duration)
    {
        var c = OnTransform(t, TweenKind.Scale, duration);
        c.toV = to;
        return new Tween(c);
    }

    public static Tween DOScale(this Transform t, float to, float duration) => t.DOScale(new Vector2(to), duration);

    /// <summary>Turns the local rotation to <paramref name="to"/> degrees (no wrap: 0 to 360 is a full turn).</summary>
    public static Tween DORotate(this Transform t, float to, float duration)
    {
        var c = OnTransform(t, TweenKind.Rotate, duration);
        c.toF = to;
        return new Tween(c);
    }

    /// <summary>
    /// Shakes the local rotation by up to <paramref name="strength"/> degrees,
    /// <paramref name="vibrato"/> swings a second, and ends exactly where it started.
    /// </summary>
    public static Tween DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var c = OnTransform(t, TweenKind.ShakeRotation, duration);
        c.strength = float.IsFinite(strength) ? strength : 0f;
        c.vibrato = Math.Max(1, vibrato);
        c.randomness = randomness;
        c.fadeOut = fadeOut;
        return new Tween(c);
    }

    public static Tween DOFade(this IFadeable target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Tweens.Create(TweenKind.Fade, duration, target, target as EngineObject);
        c.fadeable = target;
        c.toF = to;
        return new Tween(c);
    }

    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
    public static int DOKill(this IFadeable f, bool complete = false) => Tweens.Kill(f, complete);
}
