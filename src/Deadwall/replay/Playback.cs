using System.Globalization;
using Deadwall.Platform;

namespace Deadwall.Replay;

/// <summary>
/// Plays a recording back: it is the game's only input source, gives each frame its recorded step,
/// focus change and clock reads, and after each frame with a state check compares the game with the
/// recording. The first check that differs stops the playback (<see cref="Divergence"/> says where
/// and what). In a window it keeps the recorded pace, with keys to pause, step a frame and play
/// faster (<see cref="FramesThisTick"/>).
/// </summary>
public sealed class Playback : IFrameDriver, IInputSource
{
    readonly Recording rec;
    readonly InputState replayed = new();
    readonly long[] recordedCheck;
    readonly long[] measured = new long[GameStateCheck.Channels.Length];
    /// <summary>For each channel of the recording, its index among ours (-1: this game does not measure it).</summary>
    readonly int[] channelMap;
    readonly List<DateTime> clockQueue = new(16);
    int clockAt;
    long lastClockTicks;
    DateTime lastClock;
    int at;        // position in rec.Frames
    int frame;     // the frame about to run (or running)
    int idleLeft;
    float step = HeadlessHost.FrameStep;
    int focus = -1;
    bool hasCheck;
    int checkCount;
    int lastGoodCheck = -1;
    double time;

    public Playback(Recording recording)
    {
        rec = recording;
        var channels = rec.Header.Channels;
        recordedCheck = new long[channels.Length];
        channelMap = new int[channels.Length];
        for (int i = 0; i < channels.Length; i++) channelMap[i] = Array.IndexOf(GameStateCheck.Channels, channels[i]);
        lastClockTicks = rec.Header.StartClock.Ticks;
        lastClock = rec.Header.StartClock;
        Parse(); // the first record now: clock reads of the scene's construction come before frame 0
    }

    public Recording Recording => rec;
    public bool Replaying => true;
    public int Frame => frame;
    public int FrameCount => rec.FrameCount;
    public int ChecksPassed { get; private set; }
    /// <summary>Null while the run matches; else the one line that says where it parted and what differs.</summary>
    public string? Divergence { get; private set; }
    public bool Diverged => Divergence != null;
    /// <summary>Every recorded frame was played.</summary>
    public bool Complete => frame >= rec.FrameCount;

    // ---- the window's playback keys ----

    public bool Paused { get; private set; }
    public int Speed { get; private set; } = 1;
    double pace;
    readonly InputState previousWindow = new();

    public float? BeginFrame(float hostStep)
    {
        if (Diverged || frame >= rec.FrameCount) return null;
        if (focus >= 0) Engine.ApplicationPause(focus == 1);
        return step;
    }

    /// <summary>Input's source during playback: the recorded state of this frame.</summary>
    public void Poll(InputState state) => state.CopyFrom(replayed);

    public void InputReady() { }

    public void EndFrame()
    {
        time += step;
        if (hasCheck) Compare();
        frame++;
        if (!Diverged) Parse();
    }

    public void FocusChanged(bool paused) { }

    /// <summary>The clock the game reads during playback: the values the recorded run read, in order.</summary>
    public DateTime ReadClock()
    {
        if (clockAt < clockQueue.Count) lastClock = clockQueue[clockAt++];
        return lastClock;
    }

    public int FramesThisTick(float realSeconds, InputState window)
    {
        bool Pressed(Key k) => window.keys[(int)k] && !previousWindow.keys[(int)k] || window.keyTaps[(int)k];
        bool stepOne = false;
        if (Pressed(Key.Space)) Paused = !Paused;
        if (Pressed(Key.Right) || Pressed(Key.Period)) { Paused = true; stepOne = true; }
        if (Pressed(Key.Alpha1)) Speed = 1;
        if (Pressed(Key.Alpha2)) Speed = 2;
        if (Pressed(Key.Alpha4)) Speed = 4;
        previousWindow.CopyFrom(window);
        if (Paused)
        {
            pace = 0;
            return stepOne ? 1 : 0;
        }
        // Frames at the pace they were recorded; frames of a paused window (no step) cost no time.
        pace = Math.Min(pace + realSeconds * Speed, 0.5 * Speed); // a stall never turns into a rush
        double s = Math.Max(step, 1e-3);
        int n = (int)Math.Min(240, Math.Floor((pace + 1e-6) / s));
        pace -= n * s;
        return n;
    }

    public void Finish()
    {
        if (Diverged || !Complete || rec.End == null) return;
        var now = new SortedDictionary<string, string>(StringComparer.Ordinal);
        GameplayFields.Collect(now);
        string diff = GameplayFields.Differences(rec.End.Report, now);
        if (diff.Length > 0) Divergence = $"replay diverged at its end (frame {frame}): {diff}";
    }

    /// <summary>Reads every record once (without playing), so a damaged recording is refused before it starts.</summary>
    public static void Validate(Recording recording)
    {
        var p = new Playback(recording);
        while (p.frame < recording.FrameCount)
        {
            p.frame++;
            p.Parse();
        }
        if (p.idleLeft > 0 || p.at != recording.Frames.Length)
            throw new ReplayFormatException($"is corrupted: its frame records do not add up to the {recording.FrameCount} frames it declares");
    }

    // ---- reading the records ----

    void Parse()
    {
        replayed.ClearEvents();
        focus = -1;
        hasCheck = false;
        clockQueue.Clear();
        clockAt = 0;
        if (frame >= rec.FrameCount) return;
        if (idleLeft > 0)
        {
            idleLeft--;
            return;
        }
        var r = new ByteReader(rec.Frames, "the frames");
        r.Bytes(at);
        try { ParseRecord(ref r); }
        catch (ReplayFormatException e) { throw new ReplayFormatException($"is corrupted at frame {frame}: {e.Message}"); }
        at = r.Position;
    }

    void ParseRecord(ref ByteReader r)
    {
        byte flags = r.Byte();
        if (flags == FrameRecord.IdleRun)
        {
            ulong n = r.VarUInt();
            if (n == 0 || n > int.MaxValue) throw new ReplayFormatException($"an idle run of {n} frames");
            idleLeft = (int)n - 1;
            return;
        }
        if ((flags & ~FrameRecord.Known) != 0) throw new ReplayFormatException($"unknown frame flags {flags:x2}");
        if ((flags & FrameRecord.Step) != 0)
        {
            float s = r.Float();
            if (!float.IsFinite(s) || s < 0) throw new ReplayFormatException($"a frame step of {s}");
            step = s;
        }
        if ((flags & FrameRecord.Focus) != 0) focus = r.Byte() == 0 ? 0 : 1;
        if ((flags & FrameRecord.Input) != 0) InputCodec.Apply(ref r, replayed);
        if ((flags & FrameRecord.Clock) != 0)
        {
            int n = r.Count("clock reads", r.Remaining);
            for (int i = 0; i < n; i++)
            {
                long ticks = lastClockTicks + r.VarInt();
                if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new ReplayFormatException("a clock read out of range");
                lastClockTicks = ticks;
                clockQueue.Add(new DateTime(ticks, DateTimeKind.Local));
            }
        }
        if ((flags & FrameRecord.Check) != 0)
        {
            int n = r.Count("checked values", r.Remaining);
            if (n != recordedCheck.Length) throw new ReplayFormatException($"a state check of {n} values where the header names {recordedCheck.Length}");
            for (int i = 0; i < n; i++) recordedCheck[i] = r.VarInt();
            hasCheck = true;
        }
    }

    void Compare()
    {
        GameStateCheck.Measure(measured);
        checkCount++;
        List<string>? differ = null;
        for (int i = 0; i < recordedCheck.Length; i++)
        {
            int mine = channelMap[i];
            if (mine < 0 || measured[mine] == recordedCheck[i]) continue;
            differ ??= new List<string>();
            string name = rec.Header.Channels[i];
            differ.Add(GameStateCheck.IsValue(name)
                ? $"{name} {recordedCheck[i].ToString(CultureInfo.InvariantCulture)} (replayed {measured[mine].ToString(CultureInfo.InvariantCulture)})"
                : name);
        }
        if (differ == null)
        {
            ChecksPassed++;
            lastGoodCheck = frame;
            return;
        }
        string since = lastGoodCheck < 0 ? "no earlier check matched" : $"the check at frame {lastGoodCheck} still matched";
        Divergence = $"replay diverged at frame {frame} ({time.ToString("0.00", CultureInfo.InvariantCulture)} s of game time): {string.Join(", ", differ)} differ; {since}";
    }
}
