namespace Deadwall.Platform;

/// <summary>
/// Measures the simulation's own cost per frame (not drawing): time and bytes allocated on the
/// main thread. Frames right after a scene load are warm-up and stay out of the allocation figures.
/// </summary>
public sealed class FrameStats
{
    const int WarmupFramesAfterLoad = 120;

    readonly List<float> frameMs = new(1 << 14);
    readonly List<float>[] sectionMs = new List<float>[FrameProfile.SectionCount];
    readonly List<long> steadyAlloc = new(1 << 14);
    int framesSinceLoad;
    int lastHistoryCount;
    long startAlloc;
    long startTicks;

    public int Frames { get; private set; }
    public double GameSeconds { get; private set; }
    public long PeakWorkingSet { get; private set; }

    public FrameStats()
    {
        for (int i = 0; i < sectionMs.Length; i++) sectionMs[i] = new List<float>(1 << 14);
    }

    /// <summary>The report's name of a frame section.</summary>
    public static string SectionName(FrameSection section) => section switch
    {
        FrameSection.Physics => "physics",
        FrameSection.Navigation => "navigation",
        FrameSection.Interface => "interface",
        _ => "behaviours",
    };

    public void BeginFrame()
    {
        startAlloc = GC.GetAllocatedBytesForCurrentThread();
        startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public void EndFrame(float unscaledDelta)
    {
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startAlloc;
        frameMs.Add((float)(ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency));
        for (int i = 0; i < sectionMs.Length; i++) sectionMs[i].Add((float)FrameProfile.LastFrameMs((FrameSection)i));
        if (SceneManager.History.Count != lastHistoryCount)
        {
            lastHistoryCount = SceneManager.History.Count;
            framesSinceLoad = 0;
        }
        if (++framesSinceLoad > WarmupFramesAfterLoad) steadyAlloc.Add(bytes);
        Frames++;
        GameSeconds += unscaledDelta;
    }

    /// <summary>
    /// Reads the peak working set, which the system keeps itself: the hosts ask once, at the end.
    /// (Asking for the process's figures makes dozens of strings, 35 KB each time.)
    /// </summary>
    public void SampleMemory()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        PeakWorkingSet = Math.Max(PeakWorkingSet, Math.Max(p.PeakWorkingSet64, p.WorkingSet64));
    }

    public (double mean, double p50, double p99, double max) FrameMs()
    {
        // Percentile needs at least one sample, as its clamp range would be invalid for an empty
        // array.
        if (frameMs.Count == 0) return (0, 0, 0, 0);
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        return (sorted.Average(x => (double)x), Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1]);
    }

    /// <summary>Mean and p99 of the time per frame spent in one section (see <see cref="FrameProfile"/>).</summary>
    public (double mean, double p99) SectionMs(FrameSection section)
    {
        var values = sectionMs[(int)section];
        if (values.Count == 0) return (0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return (sorted.Average(x => (double)x), Percentile(sorted, 0.99));
    }

    public (double mean, double p99, int frames) AllocatedPerFrame()
    {
        if (steadyAlloc.Count == 0) return (0, 0, 0);
        var sorted = steadyAlloc.Select(x => (double)x).ToArray();
        Array.Sort(sorted);
        return (sorted.Average(), Percentile(sorted, 0.99), sorted.Length);
    }

    /// <summary>
    /// Nearest rank without interpolation: 4 samples at 0.5 give index 1, the second smallest.
    /// Below 100 samples, 0.99 picks the maximum.
    /// </summary>
    static double Percentile(float[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
