/*
 * Carries one run from the process arguments to an exit code. RunGame works in stages that each
 * need the one before: command line, output paths, data folder and log, game data and maps, replay
 * or seed, scene registration, then a headless or a window host that runs the frames. A stage that
 * refuses prints lines starting with "Deadwall:" to the error stream and returns its code, so
 * nothing later has started. After the host returns, the report, settings and log are finished,
 * and the exit code is chosen from the playback's divergence and the engine's exception count.
 */
using System.Diagnostics;
using Deadwall;
using Deadwall.Platform;
using Deadwall.Replay;

// The value returned here becomes the exit code of the process, so scripts that start the game can
// tell the outcomes apart.
return Game.Run(args);

namespace Deadwall
{
    /// <summary>Start-up: command line, data folder, log, scenes, then the chosen host.</summary>
    public static class Game
    {
        /// <summary>
        /// Used when neither a recording nor --scene names a scene; it must be among the names
        /// GameScenes.RegisterAll registers, or a plain start ends with "unknown scene".
        /// </summary>
        public const string FirstScene = "MainMenuScene";

        /// <summary>
        /// The finally block also covers --help and usage errors, where BeginBuild was not reached,
        /// and it follows the call RunGame makes itself at its normal end, so FinishBackgroundWork
        /// has to accept both cases.
        /// </summary>
        public static int Run(string[] args)
        {
            // Every way out waits for the sprites' background work, so none of it outlives the run.
            try { return RunGame(args); }
            finally { Art.GameArt.FinishBackgroundWork(); }
        }

        /// <summary>
        /// Exit codes: 0 for a clean run, 1 when exceptions were counted or the report could not be
        /// written, 2 for a bad option, path, replay file, scene or display,
        /// CatalogueLoadResult.ExitCode for bad game data or maps, and
        /// ReplaySession.DivergedExitCode for a playback that parted from its recording.
        /// </summary>
        static int RunGame(string[] args)
        {
            CommandLine cl;
            try { cl = CommandLine.Parse(args); }
            catch (UsageException e)
            {
                Console.Error.WriteLine($"Deadwall: {e.Message}");
                return 2;
            }
            if (cl.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }

            // Started before any loading, so the report's wallSeconds covers data, maps and set-up
            // as well as the frames.
            var wall = Stopwatch.StartNew();
            // Leaves before the data folder, the log, the sprites and the display checks, so the
            // economy table can be printed on a machine without a screen.
            if (cl.BalanceReportLevel != null) return BalanceReportCommand(cl.BalanceReportLevel);
            // A path the run could not write is said now, in one line, not after the whole run.
            if (StartupPaths.FirstProblem(cl) is { } pathProblem)
            {
                Console.Error.WriteLine($"Deadwall: {pathProblem}");
                return 2;
            }

            // Null means a live run. The log's name, the seed, the scene, the recorder and the
            // frame driver all depend on this, which is why the replay is opened before any of
            // them.
            Recording? recording = null;
            if (cl.Replay != null)
            {
                try { recording = ReplaySession.Open(cl.Replay); }
                catch (ReplayFormatException e)
                {
                    Console.Error.WriteLine($"Deadwall: {cl.Replay} {e.Message}");
                    return 2;
                }
            }

            try
            {
                // Has to come before PersistentDataPath is read for the log, or the log would not
                // follow --data-dir.
                AppPaths.OverrideDataDirectory(cl.DataDir);
                // A playback keeps its own log, so the log of the run it shows survives.
                Log.OpenFile(Path.Combine(AppPaths.PersistentDataPath, recording == null ? "Deadwall.log" : "Deadwall-replay.log"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The runtime's own text ("The file ... already exists.") says nothing to a player.
                Console.Error.WriteLine(cl.DataDir != null
                    ? $"Deadwall: {StartupPaths.DataFolder("--data-dir", cl.DataDir) ?? $"--data-dir {cl.DataDir} cannot be used"}"
                    : $"Deadwall: the data folder cannot be made or written ({(e is UnauthorizedAccessException ? "no permission" : "something stands in its way")}); give one with --data-dir");
                return 2;
            }

            // The sprites are made while the data, the maps and the window get ready; without a cache folder they are baked every time.
            try { Art.GameArt.CacheFile = Path.Combine(AppPaths.CachePath, "atlas.bin"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"No atlas cache: {e.Message}"); }
            // CacheFile is set first because the build starts here; when the cache path throws,
            // the build still starts, only without that assignment.
            Art.GameArt.BeginBuild();

            // The game refuses to start on bad data: every problem, one line each, then exit 3.
            var catalogue = Catalogue.LoadDefault(new CatalogueOptions { SpriteNames = Art.SpriteNames.All });
            // The log is already open here, so this way out closes it; the problems themselves go
            // to the error stream.
            if (!catalogue.Success)
            {
                foreach (var line in catalogue.Errors) Console.Error.WriteLine($"Deadwall: {line}");
                Console.Error.WriteLine($"Deadwall: the game data has {catalogue.Errors.Count} problem(s); not starting");
                Log.CloseFile();
                return CatalogueLoadResult.ExitCode;
            }

            // The level maps too: a broken map is named with its line and column before anything runs.
            var mapProblems = CheckLevelMaps();
            if (mapProblems.Count > 0)
            {
                foreach (var line in mapProblems) Console.Error.WriteLine($"Deadwall: {line}");
                Log.CloseFile();
                return CatalogueLoadResult.ExitCode;
            }

            Playback? playback = null;
            string? playbackFolder = null;
            // Parse refuses --zombies together with --replay, so in a playback this starts as null
            // and only the recording's header can fill it.
            int? zombies = cl.Zombies;
            if (recording != null)
            {
                playback = new Playback(recording);
                playbackFolder = ReplaySession.PreparePlayback(playback);
                var h = recording.Header;
                // Header options are text. A missing or unreadable count leaves zombies null, and
                // the scene then gets DefaultZombies, just as a live run without --zombies does.
                if (h.Options.TryGetValue("zombies", out var z) && int.TryParse(z, out int n)) zombies = n;
                // A header whose host is "script" skips both warnings: neither a differing game
                // version nor a missing end is reported for it.
                if (h.Host != "script" && h.GameVersion != ReplaySession.GameVersion)
                    Log.Warning($"Replay: recorded by game version {h.GameVersion}, played by {ReplaySession.GameVersion}; it may part from the recorded run");
                if (!recording.Ended && h.Host != "script") Log.Warning($"Replay: the recording stops after frame {recording.FrameCount} without its end (the run was cut short); it plays up to there");
            }
            else Rng.InitState(cl.Seed ?? Environment.TickCount);
            HostInfo.Muted = cl.Mute;
            var settings = Settings.Current;
            SettingsApplier.Install();
            GameAudio.Install();
            // The scene check below asks SceneManager for registered names, so registration has to
            // be done by then.
            GameScenes.RegisterAll();
            LevelScene.LoadProfileWhenMissing = true;
            // Static, and set on every run even without --zombies, so a second run in the same
            // process does not keep the crowd of the first.
            HordeStressScene.Zombies = zombies ?? HordeStressScene.DefaultZombies;

            // The recording's scene comes first, then --scene, then FirstScene.
            string scene = recording?.Header.Scene ?? cl.Scene ?? FirstScene;
            if (!SceneManager.IsRegistered(scene))
            {
                Console.Error.WriteLine($"Deadwall: unknown scene '{scene}'; known scenes: {string.Join(", ", SceneManager.RegisteredNames)}");
                return 2;
            }
            if (!cl.Headless && !WindowHost.DisplayAvailable())
            {
                Console.Error.WriteLine("Deadwall: no display found (DISPLAY is not set); run with --headless or under a display");
                return 2;
            }
            // Hold answers null when the display can be used, otherwise the text of the problem,
            // which is printed as it is.
            if (!cl.Headless && X11Connection.Hold() is { } unreachable)
            {
                Console.Error.WriteLine($"Deadwall: {unreachable}; run with --headless or under a display");
                return 2;
            }

            Log.Info($"Deadwall starting: scene {scene}, seed {Rng.Seed}, data {AppPaths.PersistentDataPath}, {(cl.Headless ? "headless" : "window")}");
            if (!savesReported)
            {
                savesReported = true;
                RunReport.Contributors.Add(static w => w.WriteNumber("saves", SaveSystem.Saves));
                RunReport.Contributors.Add(DrawStats.WriteReport);
            }
            // Takes Rng.Seed, so it has to follow the seeding above; the callback it returns is
            // handed to whichever host runs.
            Action? autoplay = cl.Autoplay ? Autoplay.Autoplayer.Install(Rng.Seed) : null;
            var limits = new RunLimits { Frames = cl.Frames, GameSeconds = cl.GameSeconds, ScreenshotPath = cl.Screenshot };
            // Every run but a playback is recorded (the header and profile go out before the scene is built).
            Recorder? recorder = null;
            // Recorder and playback exclude each other, so the driver below is the playback if
            // there is one and otherwise the recorder.
            if (playback == null)
            {
                // Holds only what was given: with --zombies 5000 the header gets "5000", which the
                // int.TryParse above reads back in a playback; without the option nothing is
                // stored. Invariant culture keeps the text the same on every machine.
                var options = new Dictionary<string, string>();
                if (cl.Zombies != null) options["zombies"] = cl.Zombies.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                recorder = ReplaySession.StartRecording(cl.Record, scene, cl.Headless, cl.Autoplay, options);
            }
            ReplayReport.Install(recorder, playback);
            IFrameDriver? driver = (IFrameDriver?)playback ?? recorder;
            // Only a playback in a window gets a tag; the null-conditional calls below skip it
            // otherwise.
            ReplayTag? tag = playback != null && !cl.Headless ? new ReplayTag(playback) : null;
            tag?.Show();
            FrameStats stats;
            try
            {
                // Inside the try, so a scene that fails while it is built is counted and reported
                // like a failure in the frame loop.
                SceneManager.LoadSceneImmediate(scene);
                stats = cl.Headless
                    ? new HeadlessHost().Run(limits, autoplay, driver)
                    : new WindowHost().Run(WindowOptionsFor(cl, settings), limits, autoplay, driver);
            }
            catch (Exception e)
            {
                // Whatever escaped the frame loop itself: count it and still leave a report.
                Engine.ReportException(e, "host");
                // Stats are assigned only when a host returns, so after an escape what it had
                // measured is gone; this empty object lets the report and the closing log line go
                // on.
                stats = new FrameStats();
            }
            finally
            {
                // Runs after a normal end and after a caught failure alike, so the recording is
                // closed and the clock handed back before the report is written.
                tag?.Hide();
                recorder?.Dispose();
                Clock.UseSystemClock();
            }
            if (playback != null)
            {
                // Only told here; the exit code for it is returned at the very end, after the
                // report, settings and log are done.
                if (playback.Diverged) Console.Error.WriteLine($"Deadwall: {cl.Replay}: {playback.Divergence}");
                else Log.Info($"Replay: {playback.Frame} of {playback.FrameCount} frames played, {playback.ChecksPassed} state checks matched");
            }

            if (cl.Report != null)
            {
                try { RunReport.Write(cl.Report, stats, wall.Elapsed.TotalSeconds); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Deadwall: cannot write the report {cl.Report}: {e.Message}");
                    return 1;
                }
            }
            Settings.Current.SaveIfChanged();
            Art.GameArt.FinishBackgroundWork(); // a cache write's trouble still reaches the log
            Log.Info($"Deadwall stopping after {stats.Frames} frames, {Engine.ExceptionCount} exceptions");
            Log.CloseFile();
            // Set only by a playback; a live run has no folder to remove.
            if (playbackFolder != null) ReplaySession.RemoveFolder(playbackFolder);
            // Divergence outranks exceptions: a playback that parted from its recording and also
            // threw returns DivergedExitCode, not 1.
            if (playback is { Diverged: true }) return ReplaySession.DivergedExitCode;
            return Engine.ExceptionCount == 0 ? 0 : 1;
        }

        /// <summary>
        /// RunReport.Contributors is static and outlives a run; this keeps a second run in the same
        /// process from adding the same fields twice.
        /// </summary>
        static bool savesReported;

        /// <summary>The command line wins for this run; what it leaves open comes from the settings.</summary>
        static WindowOptions WindowOptionsFor(CommandLine cl, Settings s) => new()
        {
            Width = cl.SizeGiven ? cl.Width : s.WindowWidth,
            Height = cl.SizeGiven ? cl.Height : s.WindowHeight,
            Fullscreen = cl.Fullscreen || (!cl.Windowed && !cl.SizeGiven && s.Fullscreen),
        };

        /// <summary>
        /// Loads each map only to see whether it loads and drops the result. Problems are gathered,
        /// not returned at the first, so two broken maps show in one start; exceptions of other
        /// kinds pass through to the caller.
        /// </summary>
        static List<string> CheckLevelMaps()
        {
            var problems = new List<string>();
            foreach (var level in new[] { GameScenes.Level01, GameScenes.Level02 })
            {
                try { LevelMapLoader.LoadLevel(level); }
                catch (Exception e) when (e is LevelMapException or IOException)
                {
                    problems.Add(e.Message);
                }
            }
            return problems;
        }

        /// <summary>
        /// Loads the catalogue itself because RunGame branches here before its own load. Returns 0
        /// when the table was written, 2 for an unknown level, and 3 when the level's data is
        /// invalid.
        /// </summary>
        static int BalanceReportCommand(string level)
        {
            var catalogue = Catalogue.LoadDefault(new CatalogueOptions { SpriteNames = Art.SpriteNames.All });
            if (!catalogue.Success)
            {
                foreach (var line in catalogue.Errors) Console.Error.WriteLine($"Deadwall: {line}");
                return CatalogueLoadResult.ExitCode;
            }
            // The level is looked up as a file, so Level01 needs Level01.json; a levels folder
            // that is not found gives the same message as an unknown name.
            var levels = AssetLocator.FindLevels();
            if (levels == null || !File.Exists(Path.Combine(levels, level + ".json")))
            {
                Console.Error.WriteLine($"Deadwall: --balance-report: no level named '{level}' under assets/Levels");
                return 2;
            }
            try
            {
                BalanceReport.Write(Console.Out, level);
                return 0;
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine($"Deadwall: {e.Message}");
                return 3;
            }
        }
    }
}
