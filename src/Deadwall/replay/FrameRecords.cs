using Deadwall.Platform;

namespace Deadwall.Replay;

/// <summary>
/// One frame's record: a flags byte, then the sections it names, in this order: the step (when it
/// changed), a focus change, the input changes, the clock reads, the state check. A byte of
/// <see cref="IdleRun"/> alone, followed by a count, stands for that many frames with nothing to record.
/// </summary>
public static class FrameRecord
{
    public const byte Step = 0x01, Focus = 0x02, Input = 0x04, Clock = 0x08, Check = 0x10, IdleRun = 0x80;
    public const byte Known = Step | Focus | Input | Clock | Check;
}

/// <summary>Writes frame records into a buffer, folding frames with nothing to record into idle runs. Allocates nothing once warm.</summary>
public sealed class FrameRecordWriter
{
    readonly ByteWriter w;
    readonly InputState last = new();
    readonly byte[] idleMarker = new byte[11];
    float lastStep = HeadlessHost.FrameStep;
    int recordStart;
    byte flags;
    int idleRun;

    public FrameRecordWriter(ByteWriter into) => w = into;

    /// <summary>Starts a frame: its step, a focus change (-1 none, 1 lost, 0 back) and its input.</summary>
    public void Begin(float step, int focus, InputState input)
    {
        recordStart = w.Length;
        w.Byte(0);
        flags = 0;
        if (BitConverter.SingleToInt32Bits(step) != BitConverter.SingleToInt32Bits(lastStep))
        {
            flags |= FrameRecord.Step;
            w.Float(step);
            lastStep = step;
        }
        if (focus >= 0)
        {
            flags |= FrameRecord.Focus;
            w.Byte((byte)focus);
        }
        if (InputCodec.WriteChanges(last, input, w)) flags |= FrameRecord.Input;
        last.CopyFrom(input);
    }

    /// <summary>The clock values the frame read, as tick deltas from the one before.</summary>
    public void Clock(List<long> ticks, ref long lastTicks)
    {
        if (ticks.Count == 0) return;
        flags |= FrameRecord.Clock;
        w.VarUInt((ulong)ticks.Count);
        for (int i = 0; i < ticks.Count; i++)
        {
            w.VarInt(ticks[i] - lastTicks);
            lastTicks = ticks[i];
        }
    }

    public void Check(long[] values)
    {
        flags |= FrameRecord.Check;
        w.VarUInt((ulong)values.Length);
        for (int i = 0; i < values.Length; i++) w.VarInt(values[i]);
    }

    public void End()
    {
        if (flags == 0)
        {
            w.Truncate(recordStart);
            idleRun++;
            return;
        }
        w.Patch(recordStart, flags);
        if (idleRun > 0) w.Insert(recordStart, IdleMarker());
    }

    /// <summary>Writes the pending idle run (before a chunk is closed).</summary>
    public void FlushIdle()
    {
        if (idleRun > 0) w.Bytes(IdleMarker());
    }

    ReadOnlySpan<byte> IdleMarker()
    {
        int n = 0;
        idleMarker[n++] = FrameRecord.IdleRun;
        ulong v = (ulong)idleRun;
        while (v >= 0x80) { idleMarker[n++] = (byte)(v | 0x80); v >>= 7; }
        idleMarker[n++] = (byte)v;
        idleRun = 0;
        return idleMarker.AsSpan(0, n);
    }
}
