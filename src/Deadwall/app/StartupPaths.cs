namespace Deadwall;

/// <summary>
/// Checks, before a run starts, the folder and files it will write (the data folder, the
/// screenshot, the report), so that a bad path is one line at start and not a failure, or a
/// runtime's message, at the end of a long run. Each check answers null or the problem in the
/// game's words, naming the option and the path.
/// </summary>
public static class StartupPaths
{
    /// <summary>The first problem with the paths of <paramref name="cl"/>, or null.</summary>
    public static string? FirstProblem(CommandLine cl) =>
        (cl.DataDir != null ? DataFolder("--data-dir", cl.DataDir) : null)
        ?? (cl.Screenshot != null ? OutputFile("--screenshot", cl.Screenshot) : null)
        ?? (cl.Report != null ? OutputFile("--report", cl.Report) : null);

    /// <summary>
    /// A folder the game keeps its files in: it may be missing (it is made) but must end up a
    /// folder. One that takes no file (read-only, full) is not refused: the game plays on, keeps
    /// the profile in memory and says on screen that progress could not be saved (docs/save-format.md).
    /// </summary>
    public static string? DataFolder(string flag, string dir)
    {
        if (!TryFull(dir, out var full)) return $"{flag} {dir} is not a usable path";
        if (File.Exists(full)) return $"{flag} {dir} is a file, not a folder";
        for (var up = Path.GetDirectoryName(full); up != null; up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) return $"{flag} {dir} cannot be made: {up} is a file";
        }
        try { Directory.CreateDirectory(full); }
        catch (UnauthorizedAccessException) { return $"{flag} {dir} cannot be made: no permission to create it"; }
        catch (IOException) { return $"{flag} {dir} cannot be made there"; }
        return null;
    }

    /// <summary>A file the run writes at its end: its folder must exist and take a new file (an existing one is replaced).</summary>
    public static string? OutputFile(string flag, string file)
    {
        if (!TryFull(file, out var full) || Path.GetFileName(full).Length == 0) return $"{flag} {file} is not a usable file name";
        if (Directory.Exists(full)) return $"{flag} {file} is a folder; give a file name";
        var folder = Path.GetDirectoryName(full)!;
        if (File.Exists(folder)) return $"{flag} {file} cannot be written: {folder} is a file";
        if (!Directory.Exists(folder)) return $"{flag} {file} cannot be written: the folder {folder} does not exist";
        if (!Writable(folder)) return $"{flag} {file} cannot be written: the folder {folder} does not take new files";
        if (File.Exists(full) && (File.GetAttributes(full) & FileAttributes.ReadOnly) != 0) return $"{flag} {file} is read-only";
        return null;
    }

    static bool TryFull(string path, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path) || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return false;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        return true;
    }

    // Permissions say less than a try (read-only mounts, ACLs): make a probe file, which goes at once.
    static bool Writable(string folder)
    {
        var probe = Path.Combine(folder, $".deadwall-write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
