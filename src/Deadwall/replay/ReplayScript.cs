/*
 * Turns a hand-written text script into an in-memory Recording that plays back like a captured
 * one. Parse first walks the lines, setting header fields and having StepOf turn each timed line
 * into small actions on an InputState, each tied to a frame number. It then sorts those actions
 * and runs them frame by frame against one InputState, writing a record per frame. The helpers at
 * the end check single words and throw ScriptLineException, to which Parse adds the line number.
 * ReplaySession.Open asks LooksLikeScript first, to choose between this parser and
 * ReplayFile.Read.
 */
using System.Globalization;
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Replay;

/// <summary>
/// Input written by hand, one step a line, turned into a recording with no state checks, so a
/// scripted session drives the game through the same input path as a person:
/// <code>
/// seed 7
/// scene Level01
/// at 2.0 press Tab
/// at 2.5 click 960,540
/// at 3 hold W
/// at 4 release W
/// at 9 end
/// </code>
/// Times are seconds of game time at 60 frames a second. docs/replays.md lists every step.
/// </summary>
public static class ReplayScript
{
    /// <summary>
    /// Both converts script seconds to frame numbers and goes into every frame record, so the times
    /// in a script and the times played agree.
    /// </summary>
    public const float Step = HeadlessHost.FrameStep;
    /// <summary>
    /// Keeps the frame number well inside an int: a day at 60 frames a second is 5,184,000 frames.
    /// </summary>
    const double MaxSeconds = 24 * 3600;

    /// <summary>True when the text looks like a script (its first step is one), so other files get the recording's error.</summary>
    public static bool LooksLikeScript(byte[] data)
    {
        // Text holds no zero bytes, so one marks the data as binary before any decoding.
        if (Array.IndexOf(data, (byte)0) >= 0) return false;
        foreach (var raw in System.Text.Encoding.UTF8.GetString(data).Split('\n'))
        {
            var line = Strip(raw);
            if (line.Length == 0) continue;
            // Only the first line left after comments and blanks are stripped decides; a file with
            // nothing else falls through to false.
            var word = line.Split(' ', 2)[0].ToLowerInvariant();
            return word is "at" or "seed" or "scene" or "profile";
        }
        return false;
    }

    /// <summary>Reads a script; a bad line is a <see cref="ReplayFormatException"/> naming its number and what is wrong.</summary>
    public static Recording Parse(string text, DateTime startClock, string? folder = null)
    {
        // Stays null without a profile line, and the run then starts with no save file.
        byte[]? profile = null;
        // Defaults for a script without seed or scene lines; when a line is repeated, the last one
        // wins. Channels is left empty because a script has no state values to check.
        var header = new RecordingHeader
        {
            GameVersion = "script",
            Seed = 1,
            Scene = GameScenes.MainMenu,
            Host = "script",
            StartClock = startClock,
        };
        // The line index is kept beside the frame to settle the order of actions that fall on the
        // same frame.
        var steps = new List<(int frame, int line, Action<InputState> act)>();
        int endFrame = -1, lastFrame = 0;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = Strip(lines[n]);
            if (line.Length == 0) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (words[0].ToLowerInvariant())
                {
                    case "seed":
                        Need(words, 2, "seed N");
                        // Only digits with an optional leading sign pass, read the same under any
                        // system language; a value outside the int range is refused too.
                        header.Seed = int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) ? seed : throw Bad($"'{words[1]}' is not a whole number");
                        break;
                    case "scene":
                        Need(words, 2, "scene NAME");
                        header.Scene = words[1];
                        break;
                    case "profile":
                        // A save file to start from (beside the script); the playback plays on a copy.
                        Need(words, 2, "profile FILE");
                        // A relative name is looked up in the script's folder, or in the current
                        // directory when folder is null; an absolute path replaces the folder. The
                        // name cannot hold spaces, since the line is split at them.
                        string file = Path.Combine(folder ?? ".", words[1]);
                        try { profile = File.ReadAllBytes(file); }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Bad($"the profile {file} cannot be read ({e.Message.TrimEnd('.')})"); }
                        break;
                    case "at":
                        if (words.Length < 3) throw Bad("expected 'at SECONDS STEP ...'");
                        if (!double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0 || t > MaxSeconds)
                            throw Bad($"'{words[1]}' is not a time in seconds");
                        // Rounds instead of truncating because Step is a float and the quotient
                        // can land just below a whole number: 2.5 seconds must give frame 150, not
                        // 149.
                        int frame = (int)Math.Round(t / Step);
                        if (words[2].Equals("end", StringComparison.OrdinalIgnoreCase))
                        {
                            Need(words, 3, "at SECONDS end");
                            // Sets the run's length and adds no action, so the line may stand
                            // anywhere in the script; a later end replaces an earlier one.
                            endFrame = frame;
                            break;
                        }
                        foreach (var (offset, act) in StepOf(words.AsSpan(2)))
                        {
                            steps.Add((frame + offset, n, act));
                            lastFrame = Math.Max(lastFrame, frame + offset);
                        }
                        break;
                    default:
                        throw Bad($"unknown step '{words[0]}' (expected seed, scene, profile or at)");
                }
            }
            catch (ScriptLineException e)
            {
                // The index n counts from zero, while the message counts lines from one as an
                // editor does.
                throw new ReplayFormatException($"is a script with a bad line {n + 1}: {e.Message}");
            }
        }
        // An end alone is enough: it makes a run with no input.
        if (steps.Count == 0 && endFrame < 0) throw new ReplayFormatException("is a script with no steps (expected lines like 'at 2.0 press Tab')");
        // Without an end the run goes on two seconds after the last step, to see what it did.
        int frames = endFrame >= 0 ? endFrame : lastFrame + 120;
        // List.Sort does not keep the order of equal items, so the line number breaks ties: of two
        // steps that set the same key on one frame, the lower line has the last word.
        steps.Sort((a, b) => a.frame != b.frame ? a.frame.CompareTo(b.frame) : a.line.CompareTo(b.line));

        var data = new ByteWriter(4096);
        var writer = new FrameRecordWriter(data);
        var state = new InputState();
        int next = 0;
        // Frames run from 0 to frames - 1, so with 'at 9 end' the last is 539 and actions on frame
        // 540 or later are not played.
        for (int f = 0; f < frames; f++)
        {
            // The one state object is reused for the whole run, so a held key lasts until its
            // release. Events are cleared before the frame's actions, not after, so that what
            // those actions set is still there when the frame is recorded.
            state.ClearEvents();
            while (next < steps.Count && steps[next].frame == f) steps[next++].act(state);
            writer.Begin(Step, -1, state);
            writer.End();
        }
        // Must come before data.Written is copied below, so that anything the writer still holds
        // back gets into the recording.
        writer.FlushIdle();
        var rec = new Recording { Header = header, FrameCount = frames, Frames = data.Written.ToArray() };
        // Index 0 is save.dat in ReplayFile.ProfileFiles; the backup's slot stays null.
        rec.Profile[0] = profile;
        return rec;
    }

    /// <summary>The input changes of one step, each at a frame offset from the step's time.</summary>
    static IEnumerable<(int offset, Action<InputState> act)> StepOf(ReadOnlySpan<string> w)
    {
        // Words are parsed into locals now and the actions capture only those: a lambda cannot
        // capture a span, and a bad word has to throw while Parse can still name its line.
        string verb = w[0].ToLowerInvariant();
        var list = new List<(int, Action<InputState>)>();
        switch (verb)
        {
            case "press":
            {
                Need(w, 2, "press KEY");
                int k = KeyOf(w[1]);
                list.Add((0, s => s.keys[k] = true));
                // The release falls one frame later, so a press at frame 120 is down for that
                // frame only and up again from 121.
                list.Add((1, s => s.keys[k] = false));
                break;
            }
            case "hold":
            {
                Need(w, 2, "hold KEY");
                int k = KeyOf(w[1]);
                list.Add((0, s => s.keys[k] = true));
                break;
            }
            case "release":
            {
                Need(w, 2, "release KEY");
                int k = KeyOf(w[1]);
                list.Add((0, s => s.keys[k] = false));
                break;
            }
            case "click":
            {
                // click [left|right|middle] X,Y: the pointer there, the button down for a frame
                if (w.Length is < 2 or > 3) throw Bad("expected 'click [left|right|middle] X,Y'");
                int b = w.Length == 3 ? ButtonOf(w[1]) : 0;
                var p = PointOf(w[^1]);
                // Position and button change in one action, so the press is recorded at the new
                // point; the pointer stays there afterwards.
                list.Add((0, s => { s.mousePosition = p; s.mouse[b] = true; }));
                list.Add((1, s => s.mouse[b] = false));
                break;
            }
            case "pointer" or "move":
            {
                Need(w, 2, "pointer X,Y");
                var p = PointOf(w[1]);
                list.Add((0, s => s.mousePosition = p));
                break;
            }
            case "mouse":
            {
                // mouse down|up [left|right|middle]
                if (w.Length is < 2 or > 3) throw Bad("expected 'mouse down|up [left|right|middle]'");
                bool down = UpDown(w[1]);
                int b = w.Length == 3 ? ButtonOf(w[2]) : 0;
                list.Add((0, s => s.mouse[b] = down));
                break;
            }
            case "wheel":
            {
                Need(w, 2, "wheel STEPS");
                float v = NumberOf(w[1]);
                list.Add((0, s => s.wheel = v));
                break;
            }
            case "pad":
            {
                // pad press|hold|release BUTTON
                Need(w, 3, "pad press|hold|release BUTTON");
                int b = PadButtonOf(w[2]);
                switch (w[1].ToLowerInvariant())
                {
                    case "press": list.Add((0, s => s.pad[b] = true)); list.Add((1, s => s.pad[b] = false)); break;
                    case "hold": list.Add((0, s => s.pad[b] = true)); break;
                    case "release": list.Add((0, s => s.pad[b] = false)); break;
                    default: throw Bad($"'{w[1]}' is not press, hold or release");
                }
                // Shares its frame and line with the button action, so the sort may swap the two;
                // that is harmless because they set different fields. No step disconnects the pad
                // again.
                list.Add((0, s => s.gamepadConnected = true));
                break;
            }
            case "stick":
            {
                // stick left|right X,Y (x right, y down, from -1 to 1)
                Need(w, 3, "stick left|right X,Y");
                var v = PointOf(w[2]);
                if (MathF.Abs(v.X) > 1 || MathF.Abs(v.Y) > 1) throw Bad("a stick goes from -1 to 1");
                int ax = w[1].ToLowerInvariant() switch { "left" => (int)GamepadAxis.LeftX, "right" => (int)GamepadAxis.RightX, _ => throw Bad($"'{w[1]}' is not left or right") };
                // Relies on each stick's Y axis coming right after its X axis in GamepadAxis. The
                // stick keeps its position until another stick step, such as 'stick left 0,0'.
                list.Add((0, s => { s.axes[ax] = v.X; s.axes[ax + 1] = v.Y; s.gamepadConnected = true; }));
                break;
            }
            default:
                throw Bad($"unknown step '{w[0]}' (expected press, hold, release, click, pointer, mouse, wheel, pad, stick or end)");
        }
        return list;
    }

    /// <summary>
    /// Cuts a comment at the first '#', wherever it stands; Trim also removes the carriage return
    /// that Windows line ends leave after splitting at '\n'.
    /// </summary>
    static string Strip(string raw)
    {
        int hash = raw.IndexOf('#');
        return (hash >= 0 ? raw[..hash] : raw).Trim();
    }

    /// <summary>
    /// The count includes the verb itself, so 'press KEY' needs 2.
    /// </summary>
    static void Need(ReadOnlySpan<string> w, int count, string form)
    {
        if (w.Length != count) throw Bad($"expected '{form}'");
    }

    /// <summary>
    /// A single digit means the number row: '1' becomes Alpha1. Enum.TryParse also accepts plain
    /// numbers, so IsDefined turns away those that match no key. The result indexes
    /// InputState.keys.
    /// </summary>
    static int KeyOf(string name)
    {
        string n = name.Length == 1 && char.IsDigit(name[0]) ? "Alpha" + name : name;
        n = n.ToLowerInvariant() switch { "esc" => "Escape", "return" => "Enter", "shift" => "LeftShift", "ctrl" => "LeftControl", "alt" => "LeftAlt", _ => n };
        if (Enum.TryParse<Key>(n, ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k)) return (int)k;
        throw Bad($"unknown key '{name}'");
    }

    static int PadButtonOf(string name) =>
        Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var b) && b != GamepadButton.None && Enum.IsDefined(b) ? (int)b : throw Bad($"unknown pad button '{name}'");

    static int ButtonOf(string name) => name.ToLowerInvariant() switch
    {
        "left" => 0, "right" => 1, "middle" => 2,
        _ => throw Bad($"'{name}' is not left, right or middle"),
    };

    static bool UpDown(string word) => word.ToLowerInvariant() switch
    {
        "down" => true, "up" => false,
        _ => throw Bad($"'{word}' is not down or up"),
    };

    /// <summary>
    /// Takes exactly one comma and no space: '960, 540' has already been split into two words and
    /// is refused.
    /// </summary>
    static Vector2 PointOf(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 2) throw Bad($"'{text}' is not X,Y");
        return new Vector2(NumberOf(parts[0]), NumberOf(parts[1]));
    }

    /// <summary>
    /// The decimal mark is a point on every system, which leaves the comma free to separate X from
    /// Y; infinities and NaN are refused.
    /// </summary>
    static float NumberOf(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw Bad($"'{text}' is not a number");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write 'throw Bad(...)' inside
    /// conditional and switch expressions.
    /// </summary>
    static ScriptLineException Bad(string message) => new(message);

    sealed class ScriptLineException(string message) : Exception(message);
}
