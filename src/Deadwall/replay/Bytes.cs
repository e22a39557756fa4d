using System.Buffers.Binary;

namespace Deadwall.Replay;

/// <summary>A growing little-endian byte buffer; once it has grown to its working size it allocates nothing.</summary>
public sealed class ByteWriter
{
    byte[] buffer;
    int length;

    public ByteWriter(int capacity = 4096) => buffer = new byte[capacity];

    public int Length => length;
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);
    public void Clear() => length = 0;

    /// <summary>Drops everything after <paramref name="newLength"/> (a frame record that turned out empty).</summary>
    public void Truncate(int newLength) => length = Math.Clamp(newLength, 0, length);

    Span<byte> Take(int n)
    {
        if (length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
        var s = buffer.AsSpan(length, n);
        length += n;
        return s;
    }

    public void Byte(byte b) => Take(1)[0] = b;
    public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
    public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void UInt16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

    /// <summary>Unsigned LEB128: 7 bits a byte, low first, high bit set on all but the last.</summary>
    public void VarUInt(ulong v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>Zigzag then LEB128: small negative numbers stay short.</summary>
    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    /// <summary>Overwrites one byte already written (a frame's flags, known only at its end).</summary>
    public void Patch(int at, byte b) => buffer[at] = b;

    public void PatchUInt32(int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(at, 4), v);

    /// <summary>Inserts bytes at <paramref name="at"/>, moving what follows (an idle run before a frame record).</summary>
    public void Insert(int at, ReadOnlySpan<byte> b)
    {
        int tail = length - at;
        Take(b.Length);
        buffer.AsSpan(at, tail).CopyTo(buffer.AsSpan(at + b.Length));
        b.CopyTo(buffer.AsSpan(at));
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; running past the end is a <see cref="ReplayFormatException"/>.</summary>
public ref struct ByteReader
{
    readonly ReadOnlySpan<byte> data;
    int at;
    readonly string what;

    public ByteReader(ReadOnlySpan<byte> data, string what)
    {
        this.data = data;
        this.what = what;
        at = 0;
    }

    public int Position => at;
    public bool AtEnd => at >= data.Length;
    public int Remaining => data.Length - at;

    ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || at + n > data.Length) throw new ReplayFormatException($"{what} ends early");
        var s = data.Slice(at, n);
        at += n;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public ReadOnlySpan<byte> Bytes(int n) => Take(n);
    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public ulong VarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new ReplayFormatException($"{what} holds a number longer than 64 bits");
    }

    public long VarInt()
    {
        ulong z = VarUInt();
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    /// <summary>A count that must fit the data that is left (each item at least one byte).</summary>
    public int Count(string field, int max)
    {
        ulong n = VarUInt();
        if (n > (ulong)max) throw new ReplayFormatException($"{what}: {field} {n} is more than {max}");
        return (int)n;
    }
}

/// <summary>A file that is not a readable recording; the message names what is wrong.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
