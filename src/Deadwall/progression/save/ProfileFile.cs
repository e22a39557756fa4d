using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// save.dat on disk. A save never leaves a half-written profile behind: the stream goes to a
/// temporary file in the same folder and is flushed to the disk; then the old file is renamed
/// to the backup (save.dat.bak) and the new one to save.dat, and the folder is flushed. A path
/// that names a folder, a FIFO or a device is never opened.
/// </summary>
public static class ProfileFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    /// <summary>A file whose bytes are not a profile, set aside under this suffix and a time stamp.</summary>
    public const string CorruptSuffix = ".corrupt-";
    /// <summary>A file that could not be read (permissions, an I/O error), set aside likewise.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    [ThreadStatic] static ProfileWriter? writer;

    /// <summary>Test seam: wraps the temporary file's stream (to inject a failure mid-write). Null in the game.</summary>
    public static Func<Stream, Stream>? WriteStreamWrapper { get; set; }

    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>
    /// Reads and decodes a profile. Throws <see cref="ProfileFormatException"/> when the bytes
    /// are unusable, <see cref="NotAFileException"/> when the path is not a regular file; other
    /// I/O errors pass through.
    /// </summary>
    public static PlayerData Read(string path)
    {
        RequireFileOrNothing(path);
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

    /// <summary>
    /// Writes the profile atomically; the previous file becomes the backup. On any failure the
    /// old file and its backup are as they were and the temporary file is gone.
    /// </summary>
    public static void Write(string path, PlayerData data)
    {
        string temp = path + TempSuffix, backup = BackupPath(path);
        // Checked before anything is opened: opening a FIFO for writing would wait for a reader,
        // and a replace would move a folder or a device into the backup's place.
        RequireFileOrNothing(path);
        RequireFileOrNothing(temp);
        RequireFileOrNothing(backup);
        bool movedOld = false;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var target = WriteStreamWrapper?.Invoke(file) ?? file;
                (writer ??= new ProfileWriter()).Write(target, data);
                target.Flush();
                file.Flush(flushToDisk: true);
            }
            // Two renames, each atomic: the old file becomes the backup, the new one takes its
            // place. Between them only the backup and the complete new file exist, and the loader
            // then takes the backup, the last save that completed. A replace that hard-links the
            // backup would leave it the same file as save.dat if it were cut short there, and
            // damage to one would then be damage to both.
            if (File.Exists(path))
            {
                File.Move(path, backup, overwrite: true);
                movedOld = true;
            }
            File.Move(temp, path);
        }
        catch
        {
            if (movedOld) TryMove(backup, path);   // the old file back in its place
            TryDelete(temp);
            throw;
        }
        DiskFile.FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Moves a file that cannot be used out of the way under a new, unused name (its bytes stay
    /// for whoever wants them) and returns that name. I/O errors reach the caller.
    /// </summary>
    public static string MoveAside(string path, string suffix = CorruptSuffix)
    {
        string stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + suffix + stamp;
        for (int n = 1; DiskFile.KindOf(target) != FileKind.Missing; n++) target = $"{path}{suffix}{stamp}-{n}";
        File.Move(path, target);
        DiskFile.FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return target;
    }

    static void RequireFileOrNothing(string path)
    {
        var kind = DiskFile.KindOf(path);
        if (kind is not (FileKind.Regular or FileKind.Missing)) throw new NotAFileException(path, kind);
    }

    static void TryMove(string from, string to)
    {
        try
        {
            if (!File.Exists(to)) File.Move(from, to);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try
        {
            if (DiskFile.KindOf(path) == FileKind.Regular) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
