namespace Deadwall.Platform;

/// <summary>
/// Declared in rising severity: WriteLine compares levels with &gt;=, so reordering would change
/// what reaches stderr.
/// </summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>Diagnostic log: stderr and, once opened, a log file in the data folder.</summary>
public static class Log
{
    static StreamWriter? file;
    /// <summary>
    /// Guards the writer and both character buffers, so lines from different threads cannot mix.
    /// </summary>
    static readonly object gate = new();

    public static bool ToStderr { get; set; } = true;
    public static LogLevel MinimumStderrLevel { get; set; } = LogLevel.Info;
    public static string? FilePath { get; private set; }

    /// <summary>Every line also goes here (tests capture the log through it).</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>
    /// Opens the log file, replacing the last run's. False when it cannot be made: the log then
    /// goes to stderr only, and stderr says so once.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (gate)
        {
            DisposeFile();
            failureReported = false;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                FilePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                FileFailed(path, e);
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) DisposeFile();
    }

    // Callers hold the gate. A writer whose disk is full throws again when it flushes on dispose.
    static void DisposeFile()
    {
        var f = file;
        file = null;
        if (f == null) return;
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    static bool failureReported;

    // Callers hold the gate. The log must never take the game down with it: the file is dropped
    // and the rest of the run logs to stderr only.
    static void FileFailed(string path, Exception e)
    {
        DisposeFile();
        if (failureReported) return;
        failureReported = true;
        try { Console.Error.WriteLine($"Deadwall: cannot write the log file {path} ({e.Message}); logging to stderr only."); }
        catch (Exception) { }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    // Reused under the gate: a line costs no allocation beyond the caller's message.
    static readonly char[] stamp = new char[16], number = new char[16];

    public static void Write(LogLevel level, string message)
    {
        lock (gate) WriteLine(level, message, ReadOnlySpan<char>.Empty);
        // Raised outside the gate so a slow listener does not hold up other threads. Listeners get
        // the bare message, without prefix or time, even when stderr filters the level out.
        Written?.Invoke(level, message);
    }

    /// <summary>
    /// A text followed by a number, without making a string of them (lines written every few
    /// frames); the string is made only for <see cref="Written"/> listeners.
    /// </summary>
    public static void Write(LogLevel level, string text, int value)
    {
        string? whole = null;
        lock (gate)
        {
            // The longest int, -2147483648, takes 11 characters and fits the 16 of the buffer.
            value.TryFormat(number, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            var digits = number.AsSpan(0, n);
            WriteLine(level, text, digits);
            // Joined while the gate is held, because digits points into the shared buffer that the
            // next call overwrites.
            if (Written != null) whole = string.Concat(text, digits);
        }
        if (whole != null) Written?.Invoke(level, whole);
    }

    /// <summary>
    /// The two parts are joined with nothing between them, so the text brings its own space: "Wave
    /// " and 3 give "Wave 3".
    /// </summary>
    public static void Info(string text, int value) => Write(LogLevel.Info, text, value);

    // Callers hold the gate.
    static void WriteLine(LogLevel level, string message, ReadOnlySpan<char> tail)
    {
        string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        if (ToStderr && level >= MinimumStderrLevel)
        {
            try
            {
                var err = Console.Error;
                if (prefix.Length > 0) err.Write(prefix);
                err.Write(message);
                err.WriteLine(tail);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
        if (file != null)
        {
            try
            {
                DateTime.Now.TryFormat(stamp, out int n, "HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);
                file.Write(stamp, 0, n);
                if (prefix.Length > 0) file.Write(prefix);
                file.Write(message);
                file.WriteLine(tail);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                FileFailed(FilePath ?? "", e);
            }
        }
    }
}

/// <summary>Where the profile, settings and log live, resolved once at start-up.</summary>
public static class AppPaths
{
    public const string AppName = "Deadwall";
    static string? dataOverride;
    static string? persistent, config, cache;

    /// <summary>`--data-dir`: keeps save, settings and log together in one folder.</summary>
    public static void OverrideDataDirectory(string? dir)
    {
        dataOverride = dir == null ? null : Path.GetFullPath(dir);
        persistent = config = cache = null;
    }

    public static string PersistentDataPath => persistent ??= Ensure(dataOverride ?? DefaultData());
    public static string ConfigPath => config ??= Ensure(dataOverride ?? DefaultConfig());
    /// <summary>Files the game can make again (the baked sprites): `--data-dir`/cache, else the user's cache folder.</summary>
    public static string CachePath => cache ??= Ensure(dataOverride != null ? Path.Combine(dataOverride, "cache") : DefaultCache());

    static string DefaultCache()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName, "Cache");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        return Path.Combine(Home(), ".cache", AppName);
    }

    static string DefaultData()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is ignored: "data" falls through to .local/share under the home folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        return Path.Combine(Home(), ".local", "share", AppName);
    }

    static string DefaultConfig()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        return Path.Combine(Home(), ".config", AppName);
    }

    /// <summary>
    /// An empty profile path falls back to the temp folder, so the result is not a relative path.
    /// </summary>
    static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } h ? h : Path.GetTempPath();

    static string Ensure(string dir)
    {
        // Does nothing if the folder exists, and creates missing parents too.
        Directory.CreateDirectory(dir);
        return dir;
    }
}
