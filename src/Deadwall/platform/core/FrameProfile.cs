using System.Diagnostics;

namespace Deadwall.Platform;

/// <summary>The parts of a frame whose time the run report gives apart.</summary>
public enum FrameSection
{
    /// <summary>Game code: Start, Update, FixedUpdate, LateUpdate, coroutines, scheduled calls, destruction.</summary>
    Behaviours = 0,
    /// <summary>The physics step: transform sync, the solver, contact messages (with their handlers).</summary>
    Physics = 1,
    /// <summary>Navigation agents: path searches, steering, the crowd's separation.</summary>
    Navigation = 2,
    /// <summary>The interface system: layout, pointer and key routing, joysticks, widget looks.</summary>
    Interface = 3,
}

/// <summary>Puts every Update, FixedUpdate and LateUpdate of a behaviour type into one frame section.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class FrameSectionAttribute(FrameSection section) : Attribute
{
    public FrameSection Section { get; } = section;
}

/// <summary>
/// Time spent per <see cref="FrameSection"/> in the last <see cref="Engine.Step"/>. The engine
/// switches sections between its lists and hooks, never per call, so measuring costs a few
/// time stamps per frame.
/// </summary>
public static class FrameProfile
{
    public const int SectionCount = 4;

    static readonly long[] ticks = new long[SectionCount];
    static readonly long[] lastFrame = new long[SectionCount];
    static FrameSection current;
    static long since;
    static long allocatedAtBegin;

    internal static void BeginFrame()
    {
        Array.Clear(ticks);
        current = FrameSection.Behaviours;
        allocatedAtBegin = GC.GetAllocatedBytesForCurrentThread();
        since = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last switch to the current section and makes <paramref name="section"/> current.</summary>
    internal static FrameSection Enter(FrameSection section)
    {
        var previous = current;
        if (section == previous) return previous;
        long now = Stopwatch.GetTimestamp();
        ticks[(int)previous] += now - since;
        since = now;
        current = section;
        return previous;
    }

    internal static void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)current] += now - since;
        since = now;
        current = FrameSection.Behaviours;
        Array.Copy(ticks, lastFrame, SectionCount);
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtBegin;
    }

    /// <summary>Bytes the main thread allocated during the last whole frame.</summary>
    public static long LastFrameAllocatedBytes { get; private set; }

    /// <summary>Milliseconds of the last whole frame spent in <paramref name="section"/>.</summary>
    public static double LastFrameMs(FrameSection section) => lastFrame[(int)section] * 1000.0 / Stopwatch.Frequency;
}
