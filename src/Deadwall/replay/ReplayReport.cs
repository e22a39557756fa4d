using System.Text.Json;

namespace Deadwall.Replay;

/// <summary>The run report's <c>recording</c> or <c>replay</c> object (docs/run-report.md).</summary>
public static class ReplayReport
{
    static Recorder? recorder;
    static Playback? playback;
    static bool registered;

    /// <summary>The run's recorder or playback (either may be null); adds the report's field once per process.</summary>
    public static void Install(Recorder? r, Playback? p)
    {
        recorder = r;
        playback = p;
        if (registered) return;
        registered = true;
        RunReport.Contributors.Add(Write);
    }

    static void Write(Utf8JsonWriter w)
    {
        if (playback is { } p)
        {
            w.WriteStartObject("replay");
            w.WriteString("host", p.Recording.Header.Host);
            w.WriteNumber("framesRecorded", p.FrameCount);
            w.WriteNumber("framesPlayed", p.Frame);
            w.WriteNumber("checksMatched", p.ChecksPassed);
            w.WriteBoolean("complete", p.Complete);
            w.WriteBoolean("diverged", p.Diverged);
            if (p.Divergence != null) w.WriteString("divergence", p.Divergence);
            w.WriteEndObject();
        }
        else if (recorder is { } r)
        {
            w.WriteStartObject("recording");
            w.WriteString("file", r.Path);
            w.WriteNumber("frames", r.Frames);
            w.WriteNumber("bytes", r.BytesWritten);
            w.WriteEndObject();
        }
    }
}
