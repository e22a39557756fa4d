/*
 * Writes the statistics of a finished run as one indented JSON object. Write puts down the run's
 * totals and scene history, lets each entry of the static Contributors list add its own fields,
 * then adds exceptions, frame times, section times and memory. Contributors have to be registered
 * before Write is called.
 */
using System.Text.Json;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>The JSON summary of a run: what it did and what it cost.</summary>
public static class RunReport
{
    /// <summary>Rooms that count something (rounds, kills, saves) add their fields here.</summary>
    public static readonly List<Action<Utf8JsonWriter>> Contributors = new();

    public static void Write(string path, FrameStats stats, double wallSeconds)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Replaces an existing report. The writer is declared after the stream and so is disposed
        // first, which flushes its last bytes while the stream is still open.
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", stats.Frames);
        w.WriteNumber("gameSeconds", Math.Round(stats.GameSeconds, 3));
        w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
        w.WriteStartArray("scene");
        foreach (var s in SceneManager.History) w.WriteStringValue(s);
        w.WriteEndArray();

        foreach (var c in Contributors)
        {
            // The root object is open here, so a contributor writes named fields and closes what
            // it opens. One that throws does not stop the others, and because the exceptions
            // section comes later, its failure is in that count.
            try { c(w); }
            catch (Exception e) { Engine.ReportException(e, "run report"); }
        }

        w.WriteStartObject("exceptions");
        w.WriteNumber("count", Engine.ExceptionCount);
        w.WriteStartArray("first");
        foreach (var m in Engine.FirstExceptions) w.WriteStringValue(m);
        w.WriteEndArray();
        w.WriteEndObject();

        var (mean, p50, p99, max) = stats.FrameMs();
        w.WriteStartObject("frameMs");
        w.WriteNumber("mean", Math.Round(mean, 4));
        w.WriteNumber("p50", Math.Round(p50, 4));
        w.WriteNumber("p99", Math.Round(p99, 4));
        w.WriteNumber("max", Math.Round(max, 4));
        w.WriteEndObject();

        w.WriteStartObject("subsystemMs");
        // The cast needs FrameSection's values to run from 0 to SectionCount - 1 without gaps.
        for (int i = 0; i < FrameProfile.SectionCount; i++)
        {
            var section = (FrameSection)i;
            var (smean, sp99) = stats.SectionMs(section);
            w.WriteStartObject(FrameStats.SectionName(section));
            w.WriteNumber("mean", Math.Round(smean, 4));
            w.WriteNumber("p99", Math.Round(sp99, 4));
            w.WriteEndObject();
        }
        w.WriteEndObject();

        var (amean, ap99, aframes) = stats.AllocatedPerFrame();
        w.WriteStartObject("allocatedBytesPerFrame");
        w.WriteNumber("mean", Math.Round(amean, 1));
        w.WriteNumber("p99", Math.Round(ap99, 1));
        w.WriteNumber("steadyFrames", aframes);
        w.WriteEndObject();

        // Bytes to units of 1024 x 1024: 157286400 is written as 150.
        w.WriteNumber("peakWorkingSetMb", Math.Round(stats.PeakWorkingSet / (1024.0 * 1024.0), 1));
        w.WriteEndObject();
    }
}
