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
        WriteLevelAtEnd(w);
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

    /// <summary>What the level held when the run ended: a scripted session is checked through it.</summary>
    static void WriteLevelAtEnd(Utf8JsonWriter w)
    {
        int walls = 0, towers = 0;
        var found = new List<Deadwall.Platform.BoxCollider2D>();
        foreach (var root in Deadwall.Platform.Engine.Roots)
        {
            root.GetComponentsInChildren(found);
            foreach (var box in found)
            {
                // A ghost of build mode has its collider off: only what stands in the level counts.
                if (!box.enabled || !box.gameObject.activeInHierarchy) continue;
                if (box.GetComponent<Wall>() != null) walls++;
                else if (box.GetComponent<Tower>() != null) towers++;
            }
        }
        w.WriteStartObject("levelAtEnd");
        w.WriteString("scene", Deadwall.Platform.SceneManager.ActiveScene?.name ?? "");
        w.WriteNumber("cash", Wallet.Instance is { IsDestroyed: false } wallet ? wallet.Cash : 0);
        w.WriteNumber("walls", walls);
        w.WriteNumber("towers", towers);
        w.WriteEndObject();
    }
}
