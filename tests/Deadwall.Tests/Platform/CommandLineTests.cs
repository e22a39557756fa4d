/*
 * Checks the start of a run at three levels: CommandLine.Parse turns arguments into options or
 * throws a UsageException, StartupPaths returns null for a usable path or a sentence that says
 * what is wrong, and Game.Run turns such failures into exit code 2. Tests that call Game.Run reset
 * the engine first, because its state is static, and give a temporary data folder when the
 * arguments get as far as needing one.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Platform;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_flag()
    {
        // -5 is taken as the seed although it starts with a dash, whereas an option name in a
        // value's place, as in --scene --headless below, counts as a missing value.
        var c = CommandLine.Parse(new[] { "--scene", "Level02", "--data-dir", "d", "--seed", "-5", "--headless", "--frames", "10",
            "--game-seconds", "2.5", "--report", "r.json", "--autoplay", "--mute", "--width", "800", "--height", "600" });
        Assert.Equal(("Level02", "d", -5, true, 10, 2.5, "r.json", true, true, 800, 600),
            (c.Scene, c.DataDir, c.Seed, c.Headless, c.Frames, c.GameSeconds, c.Report, c.Autoplay, c.Mute, c.Width, c.Height));
    }

    /// <summary>
    /// Each row pairs arguments with a part of the message. Some fail on their own, others only
    /// together: --zombies needs the HordeStress scene, and --headless rules out --screenshot.
    /// </summary>
    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames x", "expects a whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--game-seconds -1", "more than 0")]
    [InlineData("--game-seconds NaN", "number of seconds")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--windowed --fullscreen", "exclude each other")]
    [InlineData("--width 10", "between 320 and 16384")]
    [InlineData("--scene --headless", "needs a value")]
    [InlineData("--nope", "unknown option --nope")]
    [InlineData("stray", "unexpected argument")]
    [InlineData("--zombies 50", "--zombies sets the crowd of --scene HordeStress")]
    [InlineData("--scene HordeStress --zombies 0", "between 1 and 100000")]
    public void Bad_input_gives_one_line_message(string args, string expected)
    {
        // The split is at each space, so no value in the rows can contain one.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Game_exits_with_2_on_bad_flag_and_unknown_scene()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Assert.Equal(2, Game.Run(new[] { "--frames" }));
        var dir = Directory.CreateTempSubdirectory().FullName;
        // Nowhere is a well-formed value that Parse lets through; the run itself has to find that
        // no such scene exists.
        Assert.Equal(2, Game.Run(new[] { "--headless", "--scene", "Nowhere", "--data-dir", dir }));
    }

    /// <summary>
    /// In the expected text {0} is the full path and {1} the root folder with its separator; null
    /// means the path is accepted. For new/deeper the listing at the end shows only new, because it
    /// looks at the top level alone.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "afile", "--data-dir {0} is a file, not a folder")]
    [InlineData("--data-dir", "afile/sub", "--data-dir {0} cannot be made: {1}afile is a file")]
    [InlineData("--data-dir", "new/deeper", null)]                                        // made
    [InlineData("--screenshot", "missing/shot.png", "--screenshot {0} cannot be written: the folder {1}missing does not exist")]
    [InlineData("--screenshot", "afile/shot.png", "--screenshot {0} cannot be written: {1}afile is a file")]
    [InlineData("--screenshot", "adir", "--screenshot {0} is a folder; give a file name")]
    [InlineData("--screenshot", "shot.png", null)]
    [InlineData("--report", "missing/r.json", "--report {0} cannot be written: the folder {1}missing does not exist")]
    public void Paths_a_run_writes_are_checked_at_start_in_the_games_words(string flag, string relative, string? expected)
    {
        // The closing separator lets the paths below be made by plain joining.
        var root = Directory.CreateTempSubdirectory().FullName + Path.DirectorySeparatorChar;
        // A file and a folder to stand in the way: afile where a folder is wanted, adir where a
        // file is.
        File.WriteAllText(root + "afile", "x");
        Directory.CreateDirectory(root + "adir");
        string path = root + relative;
        var problem = flag == "--data-dir" ? StartupPaths.DataFolder(flag, path) : StartupPaths.OutputFile(flag, path);
        Assert.Equal(expected == null ? null : string.Format(expected, path, root), problem);
        // A check leaves nothing behind but a data folder it made.
        Assert.Equal(new[] { "adir", "afile" }.Concat(expected == null && flag == "--data-dir" ? new[] { "new" } : []).Order(),
            Directory.EnumerateFileSystemEntries(root).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_stops_the_run_before_it_starts()
    {
        Engine.Reset();
        Log.ToStderr = false;
        var dir = Directory.CreateTempSubdirectory().FullName;
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so the real writer is kept and put back even
        // if an assert fails.
        var real = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Game.Run(new[] { "--frames", "600", "--screenshot", Path.Combine(dir, "no", "x.png"), "--data-dir", dir }));
            // Puts a file where the second run wants its data folder.
            File.WriteAllText(Path.Combine(dir, "taken"), "");
            Assert.Equal(2, Game.Run(new[] { "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "taken") }));
        }
        finally { Console.SetError(real); }
        // Dropping empty pieces removes the one after the last line break, so two entries mean
        // exactly one line from each refused run.
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("does not exist", lines[0]);
        Assert.Contains("is a file, not a folder", lines[1]);
        Assert.Equal(0, Time.frameCount); // nothing ran
    }

    [Fact]
    public void Headless_run_writes_report_and_exit_code_counts_exceptions()
    {
        Engine.Reset();
        Log.ToStderr = false;
        var dir = Directory.CreateTempSubdirectory().FullName;
        var report = Path.Combine(dir, "r.json");
        // Exit code 0 goes with the report's exception count of 0, checked below.
        Assert.Equal(0, Game.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir, "--report", report }));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(30, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("exceptions").GetProperty("count").GetInt32());
        // No --scene is given, so the first scene in the list must be the main menu.
        Assert.Equal("MainMenuScene", doc.RootElement.GetProperty("scene")[0].GetString());
        // The log goes to the folder named by --data-dir.
        Assert.True(File.Exists(Path.Combine(dir, "Deadwall.log")));
    }
}
