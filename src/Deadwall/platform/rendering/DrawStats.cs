using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// What drawing costs in the window: frames per second (wall clock, first frames left out while
/// the software renderer warms up) and, when <see cref="ProfilePasses"/> is on, the time of each
/// render pass, the simulation and the present. Profiling waits for the GPU after every pass
/// (the batch is flushed and the driver finished), so a pass's figure holds its rasterisation,
/// not only its submission; the waits cost the overlap of CPU and GPU, so the frame rate of a
/// profiled run is a little lower than a plain one's.
/// </summary>
public static class DrawStats
{
    public const int WarmupFrames = 120;

    /// <summary>Set DEADWALL_PROFILE_DRAW=1 to time every pass.</summary>
    public static bool ProfilePasses { get; set; } = Environment.GetEnvironmentVariable("DEADWALL_PROFILE_DRAW") is "1" or "true";

    /// <summary>Set DEADWALL_UNCAPPED=1 to lift the frame cap and see how fast the window can go.</summary>
    public static bool Uncapped { get; set; } = Environment.GetEnvironmentVariable("DEADWALL_UNCAPPED") is "1" or "true";

    sealed class PassTotal
    {
        public string name = "";
        public double ms;
        public int frames;
    }

    static readonly List<PassTotal> passes = new();
    static readonly List<float> frameMs = new(1 << 14);
    static long lastFrameTicks;
    static int frames;

    /// <summary>Window frames counted so far (warm-up included).</summary>
    public static int Frames => frames;

    /// <summary>The host calls it once per presented frame.</summary>
    public static void FramePresented()
    {
        long now = Stopwatch.GetTimestamp();
        if (frames++ > WarmupFrames && lastFrameTicks != 0)
            frameMs.Add((float)((now - lastFrameTicks) * 1000.0 / Stopwatch.Frequency));
        lastFrameTicks = now;
    }

    /// <summary>Frames per second over the counted frames (0 before any).</summary>
    public static double Fps
    {
        get
        {
            if (frameMs.Count == 0) return 0;
            double total = 0;
            for (int i = 0; i < frameMs.Count; i++) total += frameMs[i];
            return frameMs.Count * 1000.0 / total;
        }
    }

    /// <summary>Start of a timed section; 0 when profiling is off.</summary>
    public static long Begin()
    {
        if (!ProfilePasses) return 0;
        WaitForGpu();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>End of a timed section started with <see cref="Begin"/>, added under <paramref name="name"/>.</summary>
    public static void End(long start, string name)
    {
        if (start == 0) return;
        WaitForGpu();
        double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        if (frames <= WarmupFrames) return;
        PassTotal? p = null;
        for (int i = 0; i < passes.Count; i++)
            if (ReferenceEquals(passes[i].name, name) || passes[i].name == name) { p = passes[i]; break; }
        if (p == null) passes.Add(p = new PassTotal { name = name });
        p.ms += ms;
        p.frames++;
    }

    /// <summary>Mean milliseconds per counted frame of one timed section (0 when never timed).</summary>
    public static double PassMs(string name)
    {
        foreach (var p in passes)
            if (p.name == name) return p.frames == 0 ? 0 : p.ms / p.frames;
        return 0;
    }

    /// <summary>One line: frames per second and each timed section's mean.</summary>
    public static string Summary()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"fps {Fps:0.0}");
        foreach (var p in passes) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $", {p.name} {(p.frames == 0 ? 0 : p.ms / p.frames):0.000} ms");
        return sb.ToString();
    }

    public static void Reset()
    {
        passes.Clear();
        frameMs.Clear();
        frames = 0;
        lastFrameTicks = 0;
    }

    /// <summary>Writes the "drawing" object of the run report (nothing for a headless run).</summary>
    public static void WriteReport(Utf8JsonWriter w)
    {
        if (frames == 0) return;
        w.WriteStartObject("drawing");
        w.WriteNumber("fps", Math.Round(Fps, 1));
        w.WriteNumber("countedFrames", frameMs.Count);
        if (frameMs.Count > 0)
        {
            var sorted = frameMs.ToArray();
            Array.Sort(sorted);
            w.WriteStartObject("frameMs");
            w.WriteNumber("p50", Math.Round(sorted[sorted.Length / 2], 3));
            w.WriteNumber("p99", Math.Round(sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], 3));
            w.WriteEndObject();
        }
        if (passes.Count > 0)
        {
            w.WriteStartObject("passMs");
            foreach (var p in passes) w.WriteNumber(p.name, Math.Round(p.frames == 0 ? 0 : p.ms / p.frames, 3));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    // ---- waiting for the GPU ----

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void GlFinish();
    static GlFinish? glFinish;
    static bool glLooked;

    static void WaitForGpu()
    {
        if (!GraphicsDevice.Ready) return;
        Rlgl.DrawRenderBatchActive();
        if (!glLooked)
        {
            glLooked = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "glFinish", out var f))
                glFinish = Marshal.GetDelegateForFunctionPointer<GlFinish>(f);
        }
        glFinish?.Invoke();
    }
}
