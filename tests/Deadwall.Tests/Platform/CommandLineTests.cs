using Deadwall.Platform;

namespace Deadwall.Tests.Platform;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_flag()
    {
        var c = CommandLine.Parse(new[] { "--scene", "Level02", "--data-dir", "d", "--seed", "-5", "--headless", "--frames", "10",
            "--game-seconds", "2.5", "--report", "r.json", "--autoplay", "--mute", "--width", "800", "--height", "600" });
        Assert.Equal(("Level02", "d", -5, true, 10, 2.5, "r.json", true, true, 800, 600),
            (c.Scene, c.DataDir, c.Seed, c.Headless, c.Frames, c.GameSeconds, c.Report, c.Autoplay, c.Mute, c.Width, c.Height));
    }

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
        Assert.Equal(2, Game.Run(new[] { "--headless", "--scene", "Nowhere", "--data-dir", dir }));
    }

    [Fact]
    public void Headless_run_writes_report_and_exit_code_counts_exceptions()
    {
        Engine.Reset();
        Log.ToStderr = false;
        var dir = Directory.CreateTempSubdirectory().FullName;
        var report = Path.Combine(dir, "r.json");
        Assert.Equal(0, Game.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir, "--report", report }));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(30, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("exceptions").GetProperty("count").GetInt32());
        Assert.Equal("MainMenuScene", doc.RootElement.GetProperty("scene")[0].GetString());
        Assert.True(File.Exists(Path.Combine(dir, "Deadwall.log")));
    }
}
