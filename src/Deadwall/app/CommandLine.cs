/*
 * Turns the argument list into a CommandLine object or throws UsageException, which Game.RunGame
 * prints before it returns 2. Parse walks the arguments once, taking each option's value through
 * its local function Value and checking it with NonEmpty, Int, Seconds or Png. Rules about
 * combinations run after the loop, so the order of options does not matter. Nullable fields stay
 * null when their option was not given, which lets the caller fall back to the settings, a
 * recording or a default.
 */
using System.Globalization;

namespace Deadwall;

/// <summary>The parsed command line. Bad input throws <see cref="UsageException"/> with a one-line message.</summary>
public sealed class CommandLine
{
    public string? Scene;
    public string? DataDir;
    /// <summary>
    /// Null makes RunGame seed a live run from Environment.TickCount, so such runs differ from each
    /// other.
    /// </summary>
    public int? Seed;
    public bool Headless;
    public int? Frames;
    public double? GameSeconds;
    public string? Screenshot;
    public string? Report;
    public bool Autoplay;
    public bool Fullscreen;
    /// <summary>--windowed was given: the settings' fullscreen does not apply to this run.</summary>
    public bool Windowed;
    /// <summary>
    /// Read by the game only when SizeGiven is set, so these defaults fill in the missing half:
    /// --width 1920 alone gives 1920x720, whatever height the settings hold.
    /// </summary>
    public int Width = 1280, Height = 720;
    /// <summary>--width or --height was given: the settings' window size does not apply to this run.</summary>
    public bool SizeGiven;
    public bool Mute;
    public bool Help;
    /// <summary>
    /// When set, RunGame prints the table for this level and returns without starting a game.
    /// </summary>
    public string? BalanceReportLevel;
    public int? Zombies;
    public string? Record;
    public string? Replay;

    /// <summary>
    /// Parse does not read this text: a new option, range or default has to be changed both here
    /// and in the code.
    /// </summary>
    public const string Usage = """
        Usage: Deadwall [options]

          --scene NAME          start in NAME (MainMenuScene, Level01, Level02, Gallery, Widgets, RenderStress, HordeStress)
          --zombies N           the crowd HordeStress keeps alive (default 4100)
          --data-dir DIR        folder for the save file, settings and log
          --seed N              seed of the random numbers (a whole number)
          --headless            no window, no audio; fixed 1/60 s frames as fast as possible
          --frames N            quit after N frames
          --game-seconds S      quit after S seconds of game time (frames x 1/60 s headless)
          --screenshot FILE.png write the last frame to FILE before quitting (window only)
          --autoplay            a built-in player plays the game
          --report FILE.json    on exit, write what the run did and cost
          --record FILE         record the run into FILE (else it goes to last.replay in the data folder)
          --replay FILE         play a recording or an input script back (docs/replays.md)
          --windowed            a window (the default)
          --fullscreen          fill the screen
          --width W, --height H window size in pixels (default 1280x720)
          --mute                no sound
          --balance-report LEVEL  print the economy of a level (Level01, Level02) and exit
          --help                this text
        """;

    /// <summary>
    /// An option given twice keeps its last value, since each case simply assigns.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        bool windowed = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the value is not read again as an option. It must
            // be called once per option.
            string Value()
            {
                // Only a double dash marks the next option, so "--seed -5" works while "--seed
                // --mute" reports a missing value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--scene": c.Scene = Value(); break;
                case "--data-dir": c.DataDir = NonEmpty(a, Value()); break;
                case "--seed": c.Seed = Int(a, Value(), int.MinValue); break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = Int(a, Value(), 1); break;
                case "--game-seconds": c.GameSeconds = Seconds(a, Value()); break;
                case "--screenshot": c.Screenshot = Png(a, Value()); break;
                case "--report": c.Report = NonEmpty(a, Value()); break;
                case "--autoplay": c.Autoplay = true; break;
                case "--windowed": windowed = c.Windowed = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--width": c.Width = Int(a, Value(), 320, 16384); c.SizeGiven = true; break;
                case "--height": c.Height = Int(a, Value(), 240, 16384); c.SizeGiven = true; break;
                case "--mute": c.Mute = true; break;
                case "--balance-report": c.BalanceReportLevel = Value(); break;
                case "--zombies": c.Zombies = Int(a, Value(), 1, 100_000); break;
                case "--record": c.Record = NonEmpty(a, Value()); break;
                case "--replay": c.Replay = NonEmpty(a, Value()); break;
                // Only sets a flag and parsing goes on, so "--help" followed by an unknown option
                // still ends in the usage error.
                case "--help" or "-h": c.Help = true; break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option {a} (see --help)" : $"unexpected argument '{a}' (see --help)");
            }
        }
        // Scene names compare exactly, and leaving --scene out is refused too, because the count
        // has no effect on other scenes.
        if (c.Zombies != null && c.Scene != HordeStressScene.Name) throw new UsageException($"--zombies sets the crowd of --scene {HordeStressScene.Name}");
        if (c.Replay != null)
        {
            // A recording brings its own start; what would change it is refused, not silently ignored.
            string? clash = c.Record != null ? "--record" : c.Autoplay ? "--autoplay" : c.Seed != null ? "--seed" : c.Scene != null ? "--scene" : c.Zombies != null ? "--zombies" : null;
            // Names one clash at a time, the first in the order tested above.
            if (clash != null) throw new UsageException($"--replay plays the recorded run as it was; drop {clash}");
        }
        if (windowed && c.Fullscreen) throw new UsageException("--windowed and --fullscreen exclude each other");
        if (c.Headless && c.Screenshot != null) throw new UsageException("--screenshot needs a window; drop --headless");
        if (c.Headless && (windowed || c.Fullscreen)) throw new UsageException("--headless runs without a window; drop --windowed/--fullscreen");
        return c;
    }

    /// <summary>
    /// A value of spaces counts as empty; a good value is returned untrimmed.
    /// </summary>
    static string NonEmpty(string flag, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{flag} needs a non-empty value") : v;

    /// <summary>
    /// Takes digits with an optional leading sign, so "1,000", "5.0" and " 5" are refused. A number
    /// beyond the int range, such as 3000000000, fails the parse and gets the "whole number"
    /// message.
    /// </summary>
    static int Int(string flag, string v, int min, int max = int.MaxValue)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"{flag} expects a whole number, got '{v}'");
        // With no upper limit the message leaves it out: "--frames 0" gives "must be at least 1,
        // got 0", while "--width 100" gives "between 320 and 16384".
        if (n < min || n > max)
            throw new UsageException(max == int.MaxValue ? $"{flag} must be at least {min}, got {n}" : $"{flag} must be between {min} and {max}, got {n}");
        return n;
    }

    static double Seconds(string flag, string v)
    {
        // Invariant culture takes "1.5" and "1e2" but not "1,5"; the IsFinite test turns away
        // "NaN" and "Infinity", which parse as doubles.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
            throw new UsageException($"{flag} expects a number of seconds, got '{v}'");
        if (s <= 0) throw new UsageException($"{flag} must be more than 0, got {v}");
        return s;
    }

    /// <summary>
    /// The ending is compared without regard to case, so "shot.PNG" passes; the name comes back
    /// unchanged.
    /// </summary>
    static string Png(string flag, string v)
    {
        NonEmpty(flag, v);
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"{flag} writes PNG files; give a name ending in .png");
        return v;
    }
}

/// <summary>
/// The message is printed after "Deadwall: ", so it should be a single line without a prefix of its
/// own.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
