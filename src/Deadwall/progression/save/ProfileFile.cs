using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// save.dat on disk. A save never leaves a half-written profile behind: the stream goes to a
/// temporary file in the same folder, is flushed to the disk, and then atomically takes the
/// place of the old file, which stays as the backup (save.dat.bak); the folder is flushed
/// after the rename. A path that names a folder, a FIFO or a device is never opened.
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
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var target = WriteStreamWrapper?.Invoke(file) ?? file;
                (writer ??= new ProfileWriter()).Write(target, data);
                target.Flush();
                file.Flush(flushToDisk: true);
            }
            // On Unix the replace links the old file as the backup and renames the new one over
            // it, so save.dat exists at every moment.
            if (File.Exists(path)) File.Replace(temp, path, backup, ignoreMetadataErrors: true);
            else File.Move(temp, path);
        }
        catch
        {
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
