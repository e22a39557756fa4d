using System.IO.Hashing;
using System.Text;
using System.Text.Json;

namespace Deadwall.Replay;

/// <summary>
/// What a recording says about its run before the first frame (the header chunk, JSON).
/// docs/replays.md describes every field.
/// </summary>
public sealed class RecordingHeader
{
    public string GameVersion = "";
    public int Seed;
    /// <summary>The local clock when the run started.</summary>
    public DateTime StartClock;
    public string Scene = "";
    /// <summary>"window", "headless" or "script".</summary>
    public string Host = "";
    /// <summary>The built-in player made the input (it is recorded as input; see docs/replays.md).</summary>
    public bool Autoplay;
    /// <summary>The settings file of the run (JSON text), or null for the defaults.</summary>
    public string? Settings;
    /// <summary>Names of the values each state check holds, in order.</summary>
    public string[] Channels = Array.Empty<string>();
    /// <summary>Command-line options that change play (the crowd of the stress scene), by name.</summary>
    public readonly SortedDictionary<string, string> Options = new(StringComparer.Ordinal);

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("game", GameVersion);
            w.WriteNumber("seed", Seed);
            w.WriteString("clock", StartClock.ToString("yyyy-MM-ddTHH:mm:ss.fffffff", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("clockTicks", StartClock.Ticks);
            w.WriteString("scene", Scene);
            w.WriteString("host", Host);
            w.WriteBoolean("autoplay", Autoplay);
            if (Settings != null) w.WriteString("settings", Settings);
            w.WriteStartArray("channels");
            foreach (var c in Channels) w.WriteStringValue(c);
            w.WriteEndArray();
            w.WriteStartObject("options");
            foreach (var (k, v) in Options) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static RecordingHeader FromJson(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json.ToArray()); }
        catch (JsonException e) { throw new ReplayFormatException($"the header is not valid JSON ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("the header is not a JSON object");
            var h = new RecordingHeader
            {
                GameVersion = Text(root, "game"),
                Seed = Whole(root, "seed"),
                Scene = Text(root, "scene"),
                Host = Text(root, "host"),
            };
            if (!root.TryGetProperty("clockTicks", out var ticks) || !ticks.TryGetInt64(out long t) || t < DateTime.MinValue.Ticks || t > DateTime.MaxValue.Ticks)
                throw new ReplayFormatException("the header's field 'clockTicks' must be a whole number of ticks");
            h.StartClock = new DateTime(t, DateTimeKind.Local);
            h.Autoplay = root.TryGetProperty("autoplay", out var ap) && ap.ValueKind == JsonValueKind.True;
            if (root.TryGetProperty("settings", out var st))
                h.Settings = st.ValueKind == JsonValueKind.String ? st.GetString() : throw new ReplayFormatException("the header's field 'settings' must be text");
            if (root.TryGetProperty("channels", out var ch))
            {
                if (ch.ValueKind != JsonValueKind.Array) throw new ReplayFormatException("the header's field 'channels' must be a list of names");
                var names = new List<string>();
                foreach (var c in ch.EnumerateArray())
                    names.Add(c.ValueKind == JsonValueKind.String ? c.GetString()! : throw new ReplayFormatException("the header's field 'channels' must be a list of names"));
                h.Channels = names.ToArray();
            }
            if (root.TryGetProperty("options", out var op))
            {
                if (op.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("the header's field 'options' must be an object");
                foreach (var p in op.EnumerateObject())
                    h.Options[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new ReplayFormatException($"the header's option '{p.Name}' must be text");
            }
            return h;
        }
    }

    static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ReplayFormatException($"the header's field '{name}' is missing or not text");

    static int Whole(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw new ReplayFormatException($"the header's field '{name}' is missing or not a whole number");
}

/// <summary>
/// The recording file: the magic "DWREPLAY", a 16-bit format version, then chunks of
/// [kind byte][32-bit length][payload][CRC-32 of kind, length and payload], all little-endian.
/// Frames are written in chunks as the run goes, so a run cut short still leaves what it played.
/// </summary>
public static class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "DWREPLAY"u8;
    public const ushort FormatVersion = 1;
    public const byte HeaderChunk = 1, ProfileChunk = 2, FramesChunk = 3, EndChunk = 4;
    /// <summary>The profile files a recording can carry, in the profile chunk's first byte.</summary>
    public static readonly string[] ProfileFiles = { "save.dat", "save.dat.bak" };
    const int MaxChunk = 256 << 20;

    /// <summary>Starts a chunk in <paramref name="w"/> (cleared): its kind and room for its length.</summary>
    public static void BeginChunk(ByteWriter w, byte kind)
    {
        w.Clear();
        w.Byte(kind);
        w.UInt32(0);
    }

    /// <summary>Ends the chunk begun in <paramref name="w"/>: its length, its CRC-32, then writes it whole.</summary>
    public static void WriteChunk(ByteWriter w, Stream s)
    {
        w.PatchUInt32(1, (uint)(w.Length - 5));
        w.UInt32(Crc32.HashToUInt32(w.Written));
        s.Write(w.Written);
    }

    public static void WriteChunk(Stream s, byte kind, ReadOnlySpan<byte> payload)
    {
        var w = new ByteWriter(payload.Length + 16);
        BeginChunk(w, kind);
        w.Bytes(payload);
        WriteChunk(w, s);
    }

    public static void WriteStart(Stream s)
    {
        s.Write(Magic);
        Span<byte> v = stackalloc byte[2];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(v, FormatVersion);
        s.Write(v);
    }

    /// <summary>Reads a whole recording; anything wrong is one <see cref="ReplayFormatException"/> naming it.</summary>
    public static Recording Read(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"cannot be read ({e.Message})");
        }
        return Read(data);
    }

    public static Recording Read(byte[] data)
    {
        if (data.Length < Magic.Length + 2 || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFormatException("is not a recording (it does not start with DWREPLAY)");
        ushort version = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(Magic.Length));
        if (version != FormatVersion)
            throw new ReplayFormatException($"is a recording of format version {version}; this game reads version {FormatVersion}");

        var rec = new Recording();
        var frames = new ByteWriter(Math.Max(1024, data.Length));
        int at = Magic.Length + 2, chunkIndex = 0;
        while (at < data.Length)
        {
            if (data.Length - at < 9) throw new ReplayFormatException($"is truncated: chunk {chunkIndex} at byte {at} is cut short");
            byte kind = data[at];
            uint len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 1));
            if (len > MaxChunk || at + 9 + (long)len > data.Length) throw new ReplayFormatException($"is truncated: chunk {chunkIndex} at byte {at} is cut short");
            var body = data.AsSpan(at, 5 + (int)len);
            uint stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 5 + (int)len));
            if (Crc32.HashToUInt32(body) != stored) throw new ReplayFormatException($"is corrupted: chunk {chunkIndex} at byte {at} fails its checksum");
            var payload = body[5..];
            if (chunkIndex == 0 && kind != HeaderChunk) throw new ReplayFormatException("is corrupted: it does not begin with its header");
            switch (kind)
            {
                case HeaderChunk:
                    if (chunkIndex != 0) throw new ReplayFormatException("is corrupted: a second header");
                    rec.Header = RecordingHeader.FromJson(payload);
                    break;
                case ProfileChunk:
                    if (payload.Length < 1 || payload[0] >= ProfileFiles.Length) throw new ReplayFormatException("is corrupted: a profile chunk names no known file");
                    rec.Profile[payload[0]] = payload[1..].ToArray();
                    break;
                case FramesChunk:
                    if (rec.Ended) throw new ReplayFormatException("is corrupted: frames after the end");
                    var r = new ByteReader(payload, "a frames chunk");
                    uint first = r.UInt32();
                    uint count = r.UInt32();
                    if (first != rec.FrameCount) throw new ReplayFormatException($"is corrupted: frames from {first} follow frame {rec.FrameCount - 1}");
                    frames.Bytes(payload[8..]);
                    rec.FrameCount += (int)count;
                    break;
                case EndChunk:
                    rec.End = RecordingEnd.FromJson(payload);
                    break;
                default:
                    throw new ReplayFormatException($"is corrupted: unknown chunk kind {kind}");
            }
            at += 9 + (int)len;
            chunkIndex++;
        }
        if (chunkIndex == 0) throw new ReplayFormatException("is truncated: it has no header");
        rec.Frames = frames.Written.ToArray();
        return rec;
    }
}

/// <summary>A recording read into memory.</summary>
public sealed class Recording
{
    public RecordingHeader Header = new();
    /// <summary>The profile files at the start, by <see cref="ReplayFile.ProfileFiles"/> index; null where the run had none.</summary>
    public readonly byte[]?[] Profile = new byte[]?[ReplayFile.ProfileFiles.Length];
    public int FrameCount;
    /// <summary>Every frame record, chunk after chunk.</summary>
    public byte[] Frames = Array.Empty<byte>();
    /// <summary>Null when the run never reached its end (it crashed or was killed).</summary>
    public RecordingEnd? End;
    public bool Ended => End != null;
}

/// <summary>How the run ended and what its report said (the end chunk, JSON).</summary>
public sealed class RecordingEnd
{
    public int Frames;
    public string Reason = "";
    /// <summary>The gameplay fields of the run report, by name (numbers, and the scene list joined by commas).</summary>
    public readonly SortedDictionary<string, string> Report = new(StringComparer.Ordinal);

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteString("reason", Reason);
            w.WriteStartObject("report");
            foreach (var (k, v) in Report) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static RecordingEnd FromJson(ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            var e = new RecordingEnd
            {
                Frames = root.GetProperty("frames").GetInt32(),
                Reason = root.TryGetProperty("reason", out var r) ? r.GetString() ?? "" : "",
            };
            if (root.TryGetProperty("report", out var rep))
                foreach (var p in rep.EnumerateObject()) e.Report[p.Name] = p.Value.GetString() ?? "";
            return e;
        }
        catch (Exception x) when (x is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ReplayFormatException($"is corrupted: the end chunk is not readable ({x.Message})");
        }
    }
}
