using System.Reflection;
using Deadwall.Platform;

namespace Deadwall.Replay;

/// <summary>
/// Sets a run up to be recorded or to play a recording back: file names, what the header and the
/// profile hold, and the copy of the profile a playback plays on. docs/replays.md describes it.
/// </summary>
public static class ReplaySession
{
    public const string LastFile = "last.replay", PreviousFile = "last.replay.old";
    /// <summary>The exit code of a playback that diverged.</summary>
    public const int DivergedExitCode = 4;
    const long MaxCopiedFile = 64 << 20;

    public static string GameVersion =>
        typeof(ReplaySession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// Starts recording the run: into <paramref name="path"/>, or else as last.replay in the data
    /// folder, the one before kept as last.replay.old. The game's clock becomes the recorder's.
    /// Returns null (after logging why) when the file cannot be made: the run goes on unrecorded.
    /// </summary>
    public static Recorder? StartRecording(string? path, string scene, bool headless, bool autoplay, IReadOnlyDictionary<string, string>? options = null)
    {
        string file = path ?? Path.Combine(AppPaths.PersistentDataPath, LastFile);
        var header = new RecordingHeader
        {
            GameVersion = GameVersion,
            Seed = Rng.Seed,
            StartClock = DateTime.Now,
            Scene = scene,
            Host = headless ? "headless" : "window",
            Autoplay = autoplay,
            Settings = ReadText(Settings.DefaultPath),
            Channels = GameStateCheck.Channels,
        };
        if (options != null)
            foreach (var (k, v) in options) header.Options[k] = v;
        var profile = new byte[]?[ReplayFile.ProfileFiles.Length];
        for (int i = 0; i < profile.Length; i++) profile[i] = ReadBytes(Path.Combine(AppPaths.PersistentDataPath, ReplayFile.ProfileFiles[i]));
        try
        {
            if (path == null && File.Exists(file)) File.Move(file, Path.Combine(AppPaths.PersistentDataPath, PreviousFile), overwrite: true);
            var recorder = Recorder.Create(file, header, profile);
            Clock.Set(recorder.ReadClock);
            Log.Info($"Recording to {file}");
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Recording: cannot write {file} ({e.Message}); this run is not recorded");
            return null;
        }
    }

    /// <summary>Reads a recording or a hand-written script; anything wrong is one <see cref="ReplayFormatException"/> line.</summary>
    public static Recording Open(string path)
    {
        byte[] data;
        try
        {
            if (Directory.Exists(path)) throw new ReplayFormatException("is a folder, not a recording");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"cannot be read ({e.Message.TrimEnd('.')})");
        }
        Recording rec;
        if (data.AsSpan().StartsWith(ReplayFile.Magic) || !ReplayScript.LooksLikeScript(data)) rec = ReplayFile.Read(data);
        else rec = ReplayScript.Parse(System.Text.Encoding.UTF8.GetString(data), DateTime.Now, Path.GetDirectoryName(Path.GetFullPath(path)));
        Playback.Validate(rec);
        return rec;
    }

    /// <summary>
    /// Readies the run to play <paramref name="rec"/>: a private data folder holding the recorded
    /// profile and settings (so nothing the playback does reaches the player's own files), the
    /// recorded seed and clock, and the playback as the only input. Returns the folder, for removal.
    /// </summary>
    public static string PreparePlayback(Playback playback)
    {
        var rec = playback.Recording;
        string dir = Path.Combine(Path.GetTempPath(), $"deadwall-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        for (int i = 0; i < rec.Profile.Length; i++)
            if (rec.Profile[i] is { } bytes) File.WriteAllBytes(Path.Combine(dir, ReplayFile.ProfileFiles[i]), bytes);
        if (rec.Header.Settings != null) File.WriteAllText(Path.Combine(dir, Settings.FileName), rec.Header.Settings);
        AppPaths.OverrideDataDirectory(dir);
        Settings.Reload();
        Rng.InitState(rec.Header.Seed);
        Clock.Set(playback.ReadClock);
        Input.SetExclusiveSource(playback);
        return dir;
    }

    public static void RemoveFolder(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Replay: could not remove {dir} ({e.Message})"); }
    }

    static byte[]? ReadBytes(string file)
    {
        try { return File.Exists(file) && new FileInfo(file).Length <= MaxCopiedFile ? File.ReadAllBytes(file) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static string? ReadText(string file) => ReadBytes(file) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;
}
