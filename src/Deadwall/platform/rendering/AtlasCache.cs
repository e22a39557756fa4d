using System.IO.Hashing;
using System.Numerics;
using System.Text;

namespace Deadwall.Platform;

/// <summary>
/// A baked atlas page and its sprite table kept in one file, so a start-up reads the pixels
/// instead of drawing them. The file is trusted only when everything checks: its magic and
/// version, the key the caller derives from what the atlas is made of (a different key is a stale
/// file), every size and rectangle, and a checksum over the whole file (a damaged file).
/// Writing goes to a temporary file renamed over the old one, so a crash leaves either file whole.
/// <code>
/// "DWATLAS" 0x01 | key: 32 bytes | width, height: int32 | mipmaps: byte | sprite count: int32
/// per sprite: name (length-prefixed UTF-8), x, y, width, height: int32, pivot x, y, pixels per unit,
///             border left, bottom, right, top: float32
/// pixels: width * height * 4 bytes, straight-alpha RGBA rows from the top
/// XxHash3 of everything before it: 8 bytes
/// </code>
/// Integers and floats are little-endian.
/// </summary>
public static class AtlasCache
{
    static readonly byte[] Magic = "DWATLAS\u0001"u8.ToArray();
    public const int KeySize = 32;
    const int MaxSide = 16384, MaxSprites = 100_000;

    /// <summary>Writes the atlas and its sprites (those whose atlas it is) to <paramref name="path"/>.</summary>
    public static void Save(string path, ReadOnlySpan<byte> key, Atlas atlas, IReadOnlyDictionary<string, Sprite> sprites)
    {
        if (key.Length != KeySize) throw new ArgumentException($"The key must be {KeySize} bytes.", nameof(key));
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        DeleteLeftovers(path);
        var tmp = path + "." + Environment.ProcessId + ".tmp";
        var hash = new XxHash3();
        try
        {
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                using var w = new BinaryWriter(new HashingStream(file, hash), Encoding.UTF8, leaveOpen: true);
                w.Write(Magic);
                w.Write(key);
                w.Write(atlas.width);
                w.Write(atlas.height);
                w.Write(atlas.mipmaps);
                int count = 0;
                foreach (var s in sprites.Values) if (s.atlas == atlas) count++;
                w.Write(count);
                foreach (var (name, s) in sprites)
                {
                    if (s.atlas != atlas) continue;
                    w.Write(name);
                    w.Write(s.rect.x); w.Write(s.rect.y); w.Write(s.rect.width); w.Write(s.rect.height);
                    w.Write(s.pivot.X); w.Write(s.pivot.Y); w.Write(s.pixelsPerUnit);
                    w.Write(s.border.X); w.Write(s.border.Y); w.Write(s.border.Z); w.Write(s.border.W);
                }
                w.Write(atlas.pixels);
                w.Flush();
                file.Write(hash.GetCurrentHash());
                file.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    // Temporary files of writes that a killed run never finished; an hour old, so never another run's write in progress.
    static void DeleteLeftovers(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*.tmp"))
        {
            try { if (File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddHours(-1)) File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Reads an atlas written by <see cref="Save"/> under the same key. False, with the reason,
    /// when the file is missing, stale (another key) or damaged in any way; never throws for a bad file.
    /// </summary>
    public static bool TryLoad(string path, ReadOnlySpan<byte> key, string atlasName, out Atlas? atlas,
        out Dictionary<string, Sprite>? sprites, out string problem)
    {
        atlas = null; sprites = null;
        byte[] data;
        try
        {
            if (!File.Exists(path)) { problem = "no cached atlas"; return false; }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "unreadable: " + e.Message; return false; }

        if (data.Length < Magic.Length + KeySize + 8) { problem = "too short"; return false; }
        var body = data.AsSpan(0, data.Length - 8);
        if (!XxHash3.Hash(body).AsSpan().SequenceEqual(data.AsSpan(data.Length - 8))) { problem = "checksum mismatch (damaged)"; return false; }
        if (!body[..Magic.Length].SequenceEqual(Magic)) { problem = "not an atlas cache of this version"; return false; }
        if (!body.Slice(Magic.Length, KeySize).SequenceEqual(key)) { problem = "made from other art (stale)"; return false; }
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, Magic.Length + KeySize, body.Length - Magic.Length - KeySize, writable: false), Encoding.UTF8);
            int width = r.ReadInt32(), height = r.ReadInt32();
            bool mipmaps = r.ReadBoolean();
            int count = r.ReadInt32();
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { problem = $"bad page size {width}x{height}"; return false; }
            if (count < 0 || count > MaxSprites) { problem = $"bad sprite count {count}"; return false; }
            var table = new (string name, PixelRect rect, Vector2 pivot, float ppu, Vector4 border)[count];
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                var rect = new PixelRect(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
                float ppu = r.ReadSingle();
                var border = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.x + rect.width > width || rect.y + rect.height > height)
                { problem = $"sprite '{name}' lies outside the page"; return false; }
                if (!(ppu > 0) || !float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y)) { problem = $"sprite '{name}' has a bad pivot or density"; return false; }
                table[i] = (name, rect, pivot, ppu, border);
            }
            long pixelBytes = (long)width * height * 4;
            if (r.BaseStream.Length - r.BaseStream.Position != pixelBytes) { problem = "pixel data of the wrong length"; return false; }
            var pixels = r.ReadBytes((int)pixelBytes);
            var page = new Atlas(atlasName, width, height, pixels, mipmaps);
            var dict = new Dictionary<string, Sprite>(count, StringComparer.Ordinal);
            foreach (var t in table)
                if (!dict.TryAdd(t.name, new Sprite(t.name, page, t.rect, t.pivot, t.ppu, t.border))) { problem = $"sprite '{t.name}' twice"; return false; }
            atlas = page;
            sprites = dict;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or DecoderFallbackException or FormatException)
        {
            problem = "malformed: " + e.Message;
            return false;
        }
    }

    /// <summary>Passes writes through and hashes them on the way.</summary>
    sealed class HashingStream(Stream inner, NonCryptographicHashAlgorithm hash) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.Append(buffer);
            inner.Write(buffer);
        }
    }
}
