using Deadwall.Platform;

namespace Deadwall.Replay;

/// <summary>
/// Records the run as it goes: the header and the profile first, then every frame's step, focus
/// change, input (as <see cref="Input"/> holds it after the host polled it, so rebound keys and the
/// built-in player's controls are recorded alike), clock reads and, every second of game time, a
/// state check. Frames go to the file a chunk at a time, so a run cut short still leaves what it
/// played. A write or a state check that fails stops the recording, never the game. Allocates nothing per frame once warm.
/// </summary>
public sealed class Recorder : IFrameDriver, IDisposable
{
    const int ChunkBytes = 32 * 1024;

    readonly Stream stream;
    readonly string path;
    readonly ByteWriter chunk = new(ChunkBytes * 2);
    readonly FrameRecordWriter records;
    readonly Func<InputState> input;
    readonly long[] check = new long[GameStateCheck.Channels.Length];
    readonly List<long> clockReads = new(16);
    long lastClockTicks;
    int frame, chunkFirst;
    float step;
    int focus = -1;
    double time;
    bool stopped, finished;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => frame;
    public long BytesWritten { get; private set; }
    /// <summary>Where the recording goes.</summary>
    public string Path => path;

    public bool Replaying => false;

    Recorder(Stream stream, string path, RecordingHeader header, Func<InputState> input)
    {
        this.stream = stream;
        this.path = path;
        this.input = input;
        records = new FrameRecordWriter(chunk);
        lastClockTicks = header.StartClock.Ticks;
    }

    /// <summary>Opens <paramref name="path"/> and writes the header and the profile files of the start.</summary>
    public static Recorder Create(string path, RecordingHeader header, byte[]?[] profile)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        return Create(stream, path, header, profile, static () => Platform.Input.Current);
    }

    /// <summary>A recorder on any stream and input (tests, benchmarks).</summary>
    public static Recorder Create(Stream stream, string path, RecordingHeader header, byte[]?[] profile, Func<InputState> input)
    {
        var r = new Recorder(stream, path, header, input);
        ReplayFile.WriteStart(stream);
        ReplayFile.WriteChunk(stream, ReplayFile.HeaderChunk, header.ToJson());
        for (int i = 0; i < profile.Length && i < ReplayFile.ProfileFiles.Length; i++)
        {
            if (profile[i] is not { } bytes) continue;
            var payload = new byte[bytes.Length + 1];
            payload[0] = (byte)i;
            bytes.CopyTo(payload, 1);
            ReplayFile.WriteChunk(stream, ReplayFile.ProfileChunk, payload);
        }
        r.BytesWritten = stream.CanSeek ? stream.Position : 0;
        r.BeginChunk();
        return r;
    }

    /// <summary>The clock the game reads while recording: the real one, each value noted for the playback.</summary>
    public DateTime ReadClock()
    {
        var now = DateTime.Now;
        if (!stopped) clockReads.Add(now.Ticks);
        return now;
    }

    public float? BeginFrame(float step)
    {
        this.step = step;
        return step;
    }

    public void FocusChanged(bool paused) => focus = paused ? 1 : 0;

    public void InputReady()
    {
        if (stopped) return;
        records.Begin(step, focus, input());
        focus = -1;
    }

    public void EndFrame()
    {
        if (stopped) return;
        records.Clock(clockReads, ref lastClockTicks);
        clockReads.Clear();
        double before = time;
        time += step;
        bool second = Math.Floor(time) > Math.Floor(before);
        if (second)
        {
            try { GameStateCheck.Measure(check); }
            catch (Exception e)
            {
                // A fault in the check is the recording's, not the game's: count it, stop recording, play on.
                Engine.ReportException(e, "the recording's state check");
                records.End();
                frame++;
                Flush();
                Stop("the state check failed; the rest of this run is not recorded");
                return;
            }
            records.Check(check);
        }
        records.End();
        frame++;
        if (second || chunk.Length > ChunkBytes) Flush();
    }

    public int FramesThisTick(float realSeconds, InputState window) => 1;

    void BeginChunk()
    {
        ReplayFile.BeginChunk(chunk, ReplayFile.FramesChunk);
        chunk.UInt32((uint)frame);
        chunk.UInt32(0);
        chunkFirst = frame;
    }

    void Flush()
    {
        if (frame == chunkFirst) return;
        records.FlushIdle();
        chunk.PatchUInt32(9, (uint)(frame - chunkFirst));
        try
        {
            ReplayFile.WriteChunk(chunk, stream);
            BytesWritten += chunk.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop($"cannot write {path} ({e.Message}); the rest of this run is not recorded");
            return;
        }
        BeginChunk();
    }

    void Stop(string why)
    {
        stopped = true;
        Log.Warning($"Recording: {why}");
    }

    /// <summary>The run is over: the last frames and the end, with the run's gameplay results.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        if (!stopped)
        {
            Flush();
            var end = new RecordingEnd { Frames = frame, Reason = "ended" };
            GameplayFields.Collect(end.Report);
            try
            {
                ReplayFile.WriteChunk(stream, ReplayFile.EndChunk, end.ToJson());
                BytesWritten = stream.CanSeek ? stream.Position : BytesWritten;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Stop($"cannot write {path} ({e.Message})");
            }
        }
        Dispose();
    }

    /// <summary>Closes the file; frames not yet written are written first (a run that ends without <see cref="Finish"/>).</summary>
    public void Dispose()
    {
        if (!stopped && !finished) Flush();
        stopped = true;
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
