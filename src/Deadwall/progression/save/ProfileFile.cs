using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// save.dat on disk. A save never leaves a half-written profile behind: the stream goes to a
/// temporary file in the same folder, is flushed to the disk, and then atomically takes the
/// place of the old file, which stays as the backup (save.dat.bak).
/// </summary>
public static class ProfileFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt-";

    [ThreadStatic] static ProfileWriter? writer;

    /// <summary>Test seam: wraps the temporary file's stream (to inject a failure mid-write). Null in the game.</summary>
    public static Func<Stream, Stream>? WriteStreamWrapper { get; set; }

    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>Reads and decodes a profile. Throws <see cref="ProfileFormatException"/> when the bytes are unusable; I/O errors pass through.</summary>
    public static PlayerData Read(string path)
    {
        byte[] bytes;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            long length = file.Length;
            if (length > ProfileReader.MaxFileBytes)
                throw new ProfileFormatException($"{length} bytes is too large for a profile.");
            bytes = new byte[length];
            file.ReadExactly(bytes);
        }
        return ProfileReader.Read(bytes);
    }

    /// <summary>Writes the profile atomically; the previous file becomes the backup.</summary>
    public static void Write(string path, PlayerData data)
    {
        string temp = path + TempSuffix;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var target = WriteStreamWrapper?.Invoke(file) ?? file;
                (writer ??= new ProfileWriter()).Write(target, data);
                target.Flush();
                file.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Replace(temp, path, BackupPath(path), ignoreMetadataErrors: true);
            else File.Move(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Moves an unreadable file out of the way, keeping its bytes for whoever wants them; returns the new name.</summary>
    public static string MoveAside(string path)
    {
        string stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + CorruptSuffix + stamp;
        for (int n = 1; File.Exists(target); n++) target = $"{path}{CorruptSuffix}{stamp}-{n}";
        File.Move(path, target);
        return target;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
