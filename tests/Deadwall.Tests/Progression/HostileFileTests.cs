/*
 * Puts pipes, folders, devices, damaged bytes and a full disk where the game expects its save,
 * settings or log, and checks that it returns promptly, falls back to a backup or defaults, and
 * reports the trouble. ProfileWorld supplies the folder, the save system and the captured log
 * lines. Make builds the obstacle, and Within puts a time limit on calls that could block on it.
 * Cases that need Unix features are skipped where those are absent.
 */
using System.Diagnostics;
using Deadwall.Platform;

namespace Deadwall.Tests.Progression;

/// <summary>What a user's data folder can hold besides good files: pipes, folders, devices, damaged bytes, a full disk.</summary>
public class HostileFileTests : IDisposable
{
    readonly ProfileWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Skips by throwing, so callers must be marked SkippableFact or SkippableTheory for it to
    /// count as a skip and not a failure.
    /// </summary>
    static void MakeFifo(string path)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "FIFOs are a Unix thing");
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Skip.If(p.ExitCode != 0, "mkfifo failed");
    }

    static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Any other kind, here "device", becomes a symbolic link to /dev/zero, so the check on
            // the save has to look at the link's target.
            default:
                Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero");
                File.CreateSymbolicLink(path, "/dev/zero"); // reading it never ends
                break;
        }
    }

    // Runs off the test thread: a regression hangs in open(2), and the test must fail, not hang.
    static void Within(TimeSpan limit, Action work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(limit), "the call did not return: it opened the file");
    }

    [SkippableTheory]
    [InlineData("fifo", "a FIFO (named pipe)")]
    [InlineData("folder", "a folder")]
    [InlineData("device", "a character device")]
    public void A_save_file_that_is_not_a_file_is_refused_at_once_and_left_alone(string kind, string words)
    {
        ProfileFile.Write(world.SavePath, new PlayerData { Points = 9 });
        // Moving the good save to the backup name frees the path for the obstacle and leaves 9
        // points that only the backup can supply.
        File.Move(world.SavePath, world.SavePath + ".bak");
        Make(kind, world.SavePath);
        world.AddCatalogue();
        var save = world.AddSaveSystem();

        Within(TimeSpan.FromSeconds(10), save.LoadFile);

        Assert.Equal(9, save.Data.Points);
        Assert.Contains(world.Lines, l => l.StartsWith($"save.dat is {words}, not a file; left it alone"));
        // Saving must refuse as well: opening a pipe for writing with no reader would block, and
        // replacing the obstacle would destroy something the game did not create.
        Within(TimeSpan.FromSeconds(10), save.SaveFile);
        Assert.True(save.SaveFailing);
        Assert.Contains($"save.dat is {words}, not a file", save.LastSaveError);
        // Confirms that the obstacle is still there after both the load and the save. A kind
        // outside the three falls through to its own name, so a failure shows what was found.
        Assert.Equal(kind, DiskFile.KindOf(world.SavePath) switch
        {
            FileKind.Fifo => "fifo", FileKind.Directory => "folder", FileKind.CharacterDevice => "device", var k => k.ToString(),
        });
        Assert.Equal(9, ProfileFile.Read(world.SavePath + ".bak").Points);
    }

    [SkippableFact]
    public void A_settings_file_that_is_a_fifo_gives_the_defaults_at_once()
    {
        string path = Path.Combine(world.Dir, Settings.FileName);
        MakeFifo(path);
        Settings? loaded = null;
        Within(TimeSpan.FromSeconds(10), () => loaded = Settings.Load(path));
        Assert.Equal(Settings.DefaultAdsGameId, loaded!.AdsGameId);
        Assert.Contains(world.Lines, l => l.Contains("is a FIFO (named pipe), not a file; using defaults"));
    }

    [Theory]
    [MemberData(nameof(ProfileFuzzTests.Escapes), MemberType = typeof(ProfileFuzzTests))]
    public void A_file_that_once_escaped_the_loader_is_set_aside_and_the_backup_loads(string _, byte[] bytes)
    {
        ProfileFile.Write(world.SavePath, new PlayerData { Points = 12 });
        ProfileFile.Write(world.SavePath, new PlayerData { Points = 13 });  // the backup holds 12
        // Written directly, not through ProfileFile.Write, which would have moved the 13-point
        // save into the backup.
        File.WriteAllBytes(world.SavePath, bytes);
        world.AddCatalogue();
        var save = world.AddSaveSystem();

        save.RunStartupSequence();

        Assert.Equal(12, save.Data.Points);
        // Exactly one set-aside copy may exist, and it must hold the damaged bytes unchanged.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(world.Dir, "save.dat.corrupt-*"))));
        // Startup also puts a readable save back at the normal path, carrying the backup's 12
        // points.
        Assert.Equal(12, ProfileFile.Read(world.SavePath).Points);
        Assert.False(save.SaveFailing);
    }

    [SkippableFact]
    public void A_log_on_a_full_disk_never_throws_and_says_so_once_on_stderr()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full");
        var stderr = new StringWriter();
        var kept = Console.Error;
        Console.SetError(stderr);
        try
        {
            // With ordinary echoing off, the captured stderr should hold nothing but the notice
            // about the failed log file.
            Log.ToStderr = false;
            Log.OpenFile("/dev/full");   // every write fails with "No space left on device"
            for (int i = 0; i < 50; i++)
            {
                Log.Info("a line the disk has no room for");
                Log.Info("Zombies left ", i);
            }
            // Closed while stderr is still captured, so a second notice given on closing would be
            // caught by the Single below.
            Log.CloseFile();
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is restored even when the log
            // throws.
            Console.SetError(kept);
            Log.CloseFile();
        }
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Deadwall: cannot write the log file /dev/full (No space left on device : '/dev/full'); logging to stderr only.", Assert.Single(lines));
    }
}
