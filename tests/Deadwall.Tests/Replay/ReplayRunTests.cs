using System.Text.Json;
using Deadwall.Platform;
using Deadwall.Replay;

namespace Deadwall.Tests.Replay;

/// <summary>Whole runs through the command line: recorded, played back, compared through their reports.</summary>
public class ReplayRunTests : IDisposable
{
    static readonly string[] GameplayFields = { "frames", "gameSeconds", "scene", "roundsReached", "zombiesKilled", "bossesKilled", "gemsCollected", "cashEarned", "maxZombiesAlive" };

    readonly string dir = Directory.CreateTempSubdirectory("deadwall-replay-test-").FullName;
    readonly StringWriter stderr = new();
    readonly TextWriter realStderr = Console.Error;

    public ReplayRunTests()
    {
        Console.SetError(stderr);
        Log.ToStderr = false;
    }

    public void Dispose()
    {
        Console.SetError(realStderr);
        Clock.UseSystemClock();
        Engine.Reset();
        AppPaths.OverrideDataDirectory(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string P(string name) => Path.Combine(dir, name);

    int Run(params string[] args)
    {
        Engine.Reset();
        return Game.Run(args);
    }

    static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void An_autoplay_through_the_menu_and_both_levels_replays_with_every_check_and_gameplay_field_equal()
    {
        string data = P("player");
        Assert.Equal(0, Run("--headless", "--autoplay", "--seed", "3", "--game-seconds", "300", "--data-dir", data, "--report", P("recorded.json")));
        var recorded = Report(P("recorded.json"));
        var scenes = recorded.GetProperty("scene").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.True(scenes.Contains(GameScenes.Level01) && scenes.Contains(GameScenes.Level02) && scenes.Count(s => s == GameScenes.MainMenu) >= 2, string.Join(",", scenes));
        Assert.True(recorded.GetProperty("zombiesKilled").GetInt32() > 0);
        Assert.True(File.Exists(Path.Combine(data, ReplaySession.LastFile)));

        // The playback plays on a copy: the player's save and recording stay as the run left them.
        byte[] save = File.ReadAllBytes(Path.Combine(data, "save.dat"));
        byte[] last = File.ReadAllBytes(Path.Combine(data, ReplaySession.LastFile));
        Assert.Equal(0, Run("--headless", "--replay", Path.Combine(data, ReplaySession.LastFile), "--data-dir", data, "--report", P("replayed.json")));
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(data, "save.dat")));
        Assert.Equal(last, File.ReadAllBytes(Path.Combine(data, ReplaySession.LastFile)));
        Assert.False(File.Exists(Path.Combine(data, ReplaySession.PreviousFile)));

        var replayed = Report(P("replayed.json"));
        var replay = replayed.GetProperty("replay");
        Assert.Equal((300, true, false), (replay.GetProperty("checksMatched").GetInt32(), replay.GetProperty("complete").GetBoolean(), replay.GetProperty("diverged").GetBoolean()));
        foreach (var field in GameplayFields)
            Assert.Equal(recorded.GetProperty(field).GetRawText(), replayed.GetProperty(field).GetRawText());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void A_recording_with_one_input_event_changed_diverges_and_names_the_frame()
    {
        // The run as played, recorded with one change: an Esc tap three seconds into the first level.
        int changedAt = -1, levelFrames = 0;
        var scratch = new InputState();
        InputState Altered()
        {
            scratch.CopyFrom(Input.Current);
            if (SceneManager.ActiveScene?.name == GameScenes.Level01 && ++levelFrames == 180)
            {
                changedAt = Time.frameCount;
                scratch.keyTaps[(int)Key.Escape] = true;
            }
            return scratch;
        }
        string file = P("altered.replay");
        RecordAutoplay(file, seconds: 90, Altered);
        Assert.True(changedAt > 0, "the run never reached Level01");

        Assert.Equal(ReplaySession.DivergedExitCode, Run("--headless", "--replay", file, "--data-dir", P("d"), "--report", P("r.json")));
        string line = stderr.ToString().Trim();
        Assert.DoesNotContain('\n', line);
        var m = System.Text.RegularExpressions.Regex.Match(line, @"diverged at frame (\d+) .*: (.+) differ; the check at frame (\d+) still matched");
        Assert.True(m.Success, line);
        int frame = int.Parse(m.Groups[1].Value), good = int.Parse(m.Groups[3].Value);
        // Named: the first check after the change, and the one before it still matched.
        Assert.True(frame >= changedAt && frame <= changedAt + 60, line);
        Assert.InRange(good, changedAt - 60, changedAt - 1);
        var replay = Report(P("r.json")).GetProperty("replay");
        Assert.True(replay.GetProperty("diverged").GetBoolean());
        Assert.Equal(frame + 1, replay.GetProperty("framesPlayed").GetInt32());
    }

    [Fact]
    public void A_hand_written_script_opens_the_shop_buys_a_wall_and_places_it()
    {
        // A profile with the first cash bonus: the level starts with 100 $, a dirt wall costs 40 $.
        var data = new PlayerData();
        data.Upgrades.unlockedUpgrades.Add(PlayerUpgrades.UpgradeType.BonusCash1);
        ProfileFile.Write(P("start.dat"), data);
        byte[] profile = File.ReadAllBytes(P("start.dat"));
        File.WriteAllText(P("wall.script"), """
            # Buy a dirt wall in the first level and put it below the player, once the level's title has gone.
            scene Level01
            profile start.dat
            at 5.5 press Tab              # the shop
            at 6.0 click 1142,244         # its Walls tab
            at 6.5 click 1350,390         # Buy on the dirt wall
            at 7.0 click 1555,390         # Place: build mode
            at 7.2 pointer 860,800
            at 8.0 click 860,800          # a free cell
            at 8.5 press Enter            # accept
            at 10 end
            """);

        Assert.Equal(0, Run("--headless", "--replay", P("wall.script"), "--data-dir", P("d"), "--report", P("r.json")));
        var report = Report(P("r.json"));
        var level = report.GetProperty("levelAtEnd");
        Assert.Equal((GameScenes.Level01, 60, 1), (level.GetProperty("scene").GetString(), level.GetProperty("cash").GetInt32(), level.GetProperty("walls").GetInt32()));
        Assert.Equal(600, report.GetProperty("frames").GetInt32());
        Assert.Equal(profile, File.ReadAllBytes(P("start.dat"))); // played on a copy
    }

    // Each damaged file: one line naming the file and what is wrong, and exit 2.
    [Theory]
    [InlineData("version", "format version 9")]
    [InlineData("truncated", "is truncated")]
    [InlineData("corrupted", "is corrupted")]
    [InlineData("text", "is not a recording")]
    [InlineData("empty", "is not a recording")]
    [InlineData("missing", "cannot be read")]
    [InlineData("script", "bad line 2: unknown key 'Tabb'")]
    public void A_damaged_or_foreign_file_gives_one_line_and_exit_2(string damage, string expected)
    {
        string good = P("good.replay");
        Assert.Equal(0, Run("--headless", "--frames", "240", "--record", good, "--data-dir", P("d")));
        byte[] bytes = File.ReadAllBytes(good);
        string file = P("bad.replay");
        switch (damage)
        {
            case "version": bytes[8] = 9; File.WriteAllBytes(file, bytes); break;
            case "truncated": File.WriteAllBytes(file, bytes[..(bytes.Length - 7)]); break;
            case "corrupted": bytes[bytes.Length / 2] ^= 0x5A; File.WriteAllBytes(file, bytes); break;
            case "text": File.WriteAllText(file, "Deadwall notes\nnothing to play\n"); break;
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            case "missing": break;
            case "script": File.WriteAllText(file, "scene Level01\nat 1 press Tabb\n"); break;
        }
        stderr.GetStringBuilder().Clear();
        Assert.Equal(2, Run("--headless", "--replay", file, "--data-dir", P("d")));
        string line = stderr.ToString().TrimEnd();
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith($"Deadwall: {file} ", line);
        Assert.Contains(expected, line);
    }

    /// <summary>
    /// The real window under a display, driven by xdotool (clicks and keys with no delay), recorded
    /// at the window's own frame steps and focus, then played headless: every check and field equal.
    /// </summary>
    [SkippableFact]
    public void A_window_run_with_real_input_replays_headless_equal()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        Skip.IfNot(File.Exists("/usr/bin/xdotool"), "no xdotool");
        string file = P("window.replay");
        bool over = false;
        // Window pixels of a 1280x720 window: the menu's Upgrades button, its Back, then PLAY and the first level.
        // Each step waits for game time after the one before has been sent, not for wall time: the clicks
        // then meet the menu in the same state however fast the window draws and however slowly xdotool starts.
        var steps = new (double after, string input)[]
        {
            (2.5, "mousemove --window %1 640 430 click 1"), (1, "mousemove --window %1 110 38 click 1"), (1, "key --delay 0 Right"),
            (0, "mousemove --window %1 640 350 click 1"), (1.5, "mousemove --window %1 640 300 mousemove --window %1 700 360 click 1"),
        };
        void AfterGameSeconds(double seconds)
        {
            float from = Time.unscaledTime;
            while (!Volatile.Read(ref over) && Time.unscaledTime - from < seconds) Thread.Sleep(10);
        }
        var driver = new Thread(() =>
        {
            Xdotool("search --sync --name ^Deadwall$ windowfocus --sync");
            foreach (var (after, input) in steps)
            {
                AfterGameSeconds(after);
                if (Volatile.Read(ref over)) return;
                Xdotool("search --name ^Deadwall$ " + input);
            }
            // The menu fades out for a second and waits one more before the level loads; then a few seconds
            // of the level, with their state checks. The limits only stop a run whose driver stalled.
            AfterGameSeconds(4.5);
            if (!Volatile.Read(ref over)) Engine.RequestQuit();
        });
        driver.Start();
        int recordedExit;
        try { recordedExit = Run("--game-seconds", "60", "--frames", "3000", "--record", file, "--data-dir", P("w"), "--report", P("recorded.json"), "--mute"); }
        finally
        {
            Volatile.Write(ref over, true);
            driver.Join();
        }
        Assert.True(recordedExit == 0, $"exit {recordedExit}: {string.Join("; ", Engine.FirstExceptions)} {stderr}");
        Assert.Equal(0, Run("--headless", "--replay", file, "--data-dir", P("w"), "--report", P("replayed.json")));
        var recorded = Report(P("recorded.json"));
        var replayed = Report(P("replayed.json"));
        // The clicks reached the game: from the menu through the level choice into a level.
        var scenes = recorded.GetProperty("scene").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.True(scenes.Count >= 2 && scenes[^1] is GameScenes.Level01 or GameScenes.Level02, string.Join(",", scenes));
        var replay = replayed.GetProperty("replay");
        Assert.Equal(("window", true, false), (replay.GetProperty("host").GetString(), replay.GetProperty("complete").GetBoolean(), replay.GetProperty("diverged").GetBoolean()));
        Assert.True(replay.GetProperty("checksMatched").GetInt32() >= 5);
        foreach (var field in GameplayFields)
            Assert.Equal(recorded.GetProperty(field).GetRawText(), replayed.GetProperty(field).GetRawText());
    }

    static void Xdotool(string args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/xdotool", args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        if (!p.WaitForExit(10000)) p.Kill();
    }

    /// <summary>An autoplay recorded through the public recorder, with its input seen through <paramref name="input"/>.</summary>
    void RecordAutoplay(string file, double seconds, Func<InputState> input)
    {
        Engine.Reset();
        AppPaths.OverrideDataDirectory(P("rec"));
        Rng.InitState(5);
        // What the game's start-up does before the first scene.
        Assert.True(Catalogue.LoadDefault(new CatalogueOptions { SpriteNames = Art.SpriteNames.All }).Success);
        GameAudio.Install();
        GameScenes.RegisterAll();
        LevelScene.LoadProfileWhenMissing = true;
        var header = new RecordingHeader { GameVersion = ReplaySession.GameVersion, Seed = 5, StartClock = new DateTime(2024, 5, 1, 9, 0, 0, DateTimeKind.Local), Scene = GameScenes.MainMenu, Host = "headless", Autoplay = true, Channels = GameStateCheck.Channels };
        using var recorder = Recorder.Create(File.Create(file), file, header, new byte[2][], input);
        var clock = header.StartClock;
        Clock.Set(() => clock);
        var player = new Deadwall.Autoplay.Autoplayer(5);
        SceneManager.LoadSceneImmediate(GameScenes.MainMenu);
        new HeadlessHost().Run(new RunLimits { GameSeconds = seconds }, player.Tick, recorder);
        Assert.Empty(Engine.FirstExceptions);
    }
}
