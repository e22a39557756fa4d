using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Deadwall.Platform;

/// <summary>How the gun is aimed: as the level was authored, always by itself, or by the player's hand.</summary>
public enum AimingMode { Level, Automatic, ByHand }

/// <summary>When the touch-style controls show: once they are touched or clicked (hidden while keys or a pad drive), always, never.</summary>
public enum OnScreenControlsMode { Automatic, Always, Never }

/// <summary>The size of the interface's text, as a factor on the smaller labels.</summary>
public enum TextSize { Normal, Large, Larger }

/// <summary>
/// The settings that change what happens in play, as opposed to how it looks or sounds. A replay
/// must run with the same values to take the same course, so these are the ones it records:
/// the aiming mode (who aims, and whether the left button fires), the on-screen controls mode
/// (whether a click over their place presses a control or reaches the world) and every binding.
/// Everything else in <see cref="Settings"/> is presentation: volumes, display, shake strength,
/// damage numbers (hidden, still made), flashes, text size, hints.
/// </summary>
public sealed class PlaySettings
{
    public AimingMode Aiming { get; set; } = AimingMode.Level;
    public OnScreenControlsMode OnScreenControls { get; set; } = OnScreenControlsMode.Automatic;
    public ActionBindings Controls { get; } = new();

    public void CopyFrom(PlaySettings other)
    {
        Aiming = other.Aiming;
        OnScreenControls = other.OnScreenControls;
        Controls.CopyFrom(other.Controls);
    }

    /// <summary>Writes these settings as one JSON object (<c>aiming</c>, <c>onScreenControls</c>, <c>controls</c>), in the settings file's spelling.</summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("aiming", Settings.Camel(Aiming.ToString()));
        w.WriteString("onScreenControls", Settings.Camel(OnScreenControls.ToString()));
        Settings.WriteControls(w, Controls);
        w.WriteEndObject();
    }

    /// <summary>Reads what <see cref="Write"/> wrote, as tolerantly as the settings file; a problem is logged naming <paramref name="source"/>.</summary>
    public static PlaySettings Read(JsonElement e, string source)
    {
        var s = new Settings();
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Settings file {source}: expected an object of play settings; using defaults.");
            return s.Play;
        }
        var r = new Settings.FieldReader(source);
        foreach (var p in e.EnumerateObject())
            s.ReadField(r, p.Name, p.Value);
        return s.Play;
    }
}

/// <summary>
/// The player's and the build's settings, <c>settings.json</c> in the config folder (format in
/// docs/controls.md). Read tolerantly: a file from an older or newer version or edited by hand
/// loads; a value of the wrong kind is logged with the file and the field and keeps its default; a
/// number out of range is clamped to the range and logged. A change made in the game is applied at
/// once through <see cref="Changed"/> and written by <see cref="SaveIfChanged"/>.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    public const string DefaultAdsGameId = "deadwall-desktop";
    public const int MinWindowWidth = 640, MinWindowHeight = 360, MaxWindowWidth = 7680, MaxWindowHeight = 4320;
    /// <summary><see cref="FrameRateCap"/>: the game's own rate (a level asks for 60).</summary>
    public const int GameFrameRate = 0;
    /// <summary><see cref="FrameRateCap"/>: no cap (vertical sync may still hold it).</summary>
    public const int Uncapped = -1;
    public const int MinFrameRateCap = 30, MaxFrameRateCap = 480;

    // ---- build ----
    /// <summary>Game identifier handed to the advertising service.</summary>
    public string AdsGameId { get; set; } = DefaultAdsGameId;
    /// <summary>Every advertisement request fails with "no fill" (to try the failure path).</summary>
    public bool AdsSimulateNoFill { get; set; }

    // ---- sound (each 0..1; effects and interface are multiplied by master) ----
    public float MasterVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float InterfaceVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    // ---- display ----
    public bool Fullscreen { get; set; }
    /// <summary>The window's size when windowed.</summary>
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool VSync { get; set; } = true;
    /// <summary><see cref="GameFrameRate"/>, <see cref="Uncapped"/>, or frames per second 30..480.</summary>
    public int FrameRateCap { get; set; } = GameFrameRate;

    // ---- play (what a replay records) ----
    public PlaySettings Play { get; } = new();

    // ---- feel and accessibility ----
    /// <summary>Strength of the camera shake, 0 (none) .. 1 (as designed).</summary>
    public float ScreenShake { get; set; } = 1f;
    public bool DamageNumbers { get; set; } = true;
    public bool ReducedFlashes { get; set; }
    public TextSize TextSize { get; set; } = TextSize.Normal;

    // ---- help ----
    /// <summary>The first-time hints of a level were dismissed: never shown again.</summary>
    public bool HintsDismissed { get; set; }

    /// <summary>Where <see cref="SaveIfChanged"/> writes: the file it was loaded from; null for settings made in code (tests), which are never written.</summary>
    public string? FilePath { get; set; }

    int changes, savedChanges;
    // The file held something that is not settings (damaged, or hand-edited wrong): before the first
    // write replaces it, it is kept beside, so the player's text is never lost.
    bool unreadableOnLoad;

    /// <summary>What an unreadable settings file is renamed to before it is first written over: <c>settings.json.damaged-yyyyMMdd-HHmmss</c>.</summary>
    public const string DamagedSuffix = ".damaged-";

    static Settings? current;

    /// <summary>The settings of this run, loaded from the config folder on first use; setting it installs its bindings.</summary>
    public static Settings Current
    {
        get
        {
            if (current == null) Install(Load(DefaultPath));
            return current!;
        }
        set => Install(value ?? throw new ArgumentNullException(nameof(value)));
    }

    static void Install(Settings s)
    {
        current = s;
        Actions.Bindings = s.Play.Controls;
        Applied?.Invoke(s);
    }

    /// <summary>Raised when settings are installed or changed: the services that follow them apply the new values.</summary>
    public static event Action<Settings>? Applied;

    public static string DefaultPath => Path.Combine(AppPaths.ConfigPath, FileName);

    /// <summary>Forgets the loaded settings; the next <see cref="Current"/> reads the file again.</summary>
    public static void Reload() => current = null;

    /// <summary>Call after changing a value of <see cref="Current"/>: applies it at once and marks the file for writing.</summary>
    public void Changed()
    {
        changes++;
        if (ReferenceEquals(this, current)) Applied?.Invoke(this);
    }

    public bool HasUnsavedChanges => changes != savedChanges;

    /// <summary>Writes the file if something changed since it was read or last written; a failure is logged, never thrown.</summary>
    public void SaveIfChanged()
    {
        if (!HasUnsavedChanges || FilePath is not { } path) return;
        var kind = DiskFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            // Refused when read; writing would replace the player's FIFO or device with a file.
            Log.Warning($"Settings file {path}: is {DiskFile.Describe(kind)}, not a file; the changes last until the game closes.");
            savedChanges = changes;
            return;
        }
        try
        {
            // Through a link to the file it names: a settings file kept elsewhere and linked in stays linked.
            var target = new FileInfo(path).LinkTarget != null ? new FileInfo(path).ResolveLinkTarget(true)?.FullName ?? path : path;
            if (unreadableOnLoad && File.Exists(target)) SetAside(target);
            unreadableOnLoad = false;
            Save(target);
            savedChanges = changes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path}: cannot be written ({e.Message}); the changes last until the game closes.");
        }
    }

    static void SetAside(string path)
    {
        string aside = path + DamagedSuffix + Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, aside, overwrite: true);
        Log.Warning($"Settings file {path}: could not be read, so it is kept as {aside} and a new one written.");
    }

    // ---- reading ----

    /// <summary>Reads <paramref name="path"/>; a missing file gives the defaults silently.</summary>
    public static Settings Load(string path)
    {
        var s = new Settings { FilePath = path };
        string text;
        var kind = DiskFile.KindOf(path);
        if (kind == FileKind.Missing) return s;
        if (kind != FileKind.Regular)
        {
            // Never opened: reading a FIFO would wait for a writer for ever.
            Log.Warning($"Settings file {path}: is {DiskFile.Describe(kind)}, not a file; using defaults.");
            return s;
        }
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path}: cannot be read ({e.Message}); using defaults.");
            return s;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Warning($"Settings file {path}: not valid JSON ({e.Message}); using defaults.");
            s.unreadableOnLoad = true;
            return s;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings file {path}: expected an object of settings; using defaults.");
                s.unreadableOnLoad = true;
                return s;
            }
            var r = new FieldReader(path);
            foreach (var p in doc.RootElement.EnumerateObject())
                s.ReadField(r, p.Name, p.Value);
        }
        return s;
    }

    internal void ReadField(FieldReader r, string name, JsonElement v)
    {
        switch (name.ToLowerInvariant())
        {
            case "adsgameid":
                if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) AdsGameId = v.GetString()!.Trim();
                else r.Bad(name, "a non-empty text", AdsGameId);
                break;
            case "adssimulatenofill": AdsSimulateNoFill = r.Bool(name, v, AdsSimulateNoFill); break;
            case "mastervolume": MasterVolume = r.Float(name, v, 0, 1, MasterVolume); break;
            case "effectsvolume": EffectsVolume = r.Float(name, v, 0, 1, EffectsVolume); break;
            case "interfacevolume": InterfaceVolume = r.Float(name, v, 0, 1, InterfaceVolume); break;
            case "muted": Muted = r.Bool(name, v, Muted); break;
            case "fullscreen": Fullscreen = r.Bool(name, v, Fullscreen); break;
            case "windowwidth": WindowWidth = r.Int(name, v, MinWindowWidth, MaxWindowWidth, WindowWidth); break;
            case "windowheight": WindowHeight = r.Int(name, v, MinWindowHeight, MaxWindowHeight, WindowHeight); break;
            case "vsync": VSync = r.Bool(name, v, VSync); break;
            case "frameratecap":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int cap) && (cap == GameFrameRate || cap == Uncapped)) FrameRateCap = cap;
                else FrameRateCap = r.Int(name, v, MinFrameRateCap, MaxFrameRateCap, FrameRateCap);
                break;
            case "aiming": Play.Aiming = r.Enum(name, v, Play.Aiming); break;
            case "onscreencontrols": Play.OnScreenControls = r.Enum(name, v, Play.OnScreenControls); break;
            case "screenshake": ScreenShake = r.Float(name, v, 0, 1, ScreenShake); break;
            case "damagenumbers": DamageNumbers = r.Bool(name, v, DamageNumbers); break;
            case "reducedflashes": ReducedFlashes = r.Bool(name, v, ReducedFlashes); break;
            case "textsize": TextSize = r.Enum(name, v, TextSize); break;
            case "hintsdismissed": HintsDismissed = r.Bool(name, v, HintsDismissed); break;
            case "controls": ReadControls(r, v); break;
            default:
                Log.Warning($"Settings file {r.Path}: unknown field '{name}' ignored.");
                break;
        }
    }

    /// <summary><c>"controls": { "Reload": { "keyboard": ["R"], "gamepad": ["X"] } }</c>; an action or device left out keeps its defaults.</summary>
    void ReadControls(FieldReader r, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) { r.Bad("controls", "an object of actions", "the default bindings"); return; }
        Span<InputBinding> read = stackalloc InputBinding[ActionCatalogue.SlotsPerDevice];
        foreach (var a in v.EnumerateObject())
        {
            if (!System.Enum.TryParse<InputAction>(a.Name, true, out var action) || !System.Enum.IsDefined(action) || int.TryParse(a.Name, out _))
            {
                Log.Warning($"Settings file {r.Path}: unknown action 'controls.{a.Name}' ignored.");
                continue;
            }
            if (a.Value.ValueKind != JsonValueKind.Object) { r.Bad($"controls.{a.Name}", "an object with \"keyboard\" and \"gamepad\" lists", "its defaults"); continue; }
            foreach (var d in a.Value.EnumerateObject())
            {
                InputDevice device;
                switch (d.Name.ToLowerInvariant())
                {
                    case "keyboard": device = InputDevice.KeyboardMouse; break;
                    case "gamepad": device = InputDevice.Gamepad; break;
                    default: Log.Warning($"Settings file {r.Path}: unknown device 'controls.{a.Name}.{d.Name}' ignored."); continue;
                }
                string field = $"controls.{a.Name}.{d.Name}";
                if (d.Value.ValueKind != JsonValueKind.Array) { r.Bad(field, "a list of key names", "its defaults"); continue; }
                int n = 0;
                bool bad = false;
                foreach (var e in d.Value.EnumerateArray())
                {
                    if (e.ValueKind == JsonValueKind.Null || (e.ValueKind == JsonValueKind.String && e.GetString() == "")) { if (n < read.Length) read[n++] = InputBinding.None; continue; }
                    if (e.ValueKind != JsonValueKind.String || !InputBinding.TryParse(e.GetString(), device, out var b))
                    {
                        Log.Warning($"Settings file {r.Path}: field '{field}' has '{e}', which is not a {(device == InputDevice.Gamepad ? "gamepad button or stick" : "key or mouse button")}; it is left out.");
                        bad = true;
                        continue;
                    }
                    if (n < read.Length) read[n++] = b;
                    else Log.Warning($"Settings file {r.Path}: field '{field}' has more than {read.Length} bindings; '{e.GetString()}' is left out.");
                }
                if (bad && n == 0) continue; // nothing usable: keep the defaults rather than leave the action unbound
                Play.Controls.SetAll(action, device, read[..n]);
            }
        }
    }

    internal sealed class FieldReader(string path)
    {
        public string Path => path;

        public void Bad(string field, string expected, object fallback) =>
            Log.Warning($"Settings file {path}: field '{field}' must be {expected}; using {Format(fallback)}.");

        void Clamped(string field, double was, object now) =>
            Log.Warning($"Settings file {path}: field '{field}' is {was.ToString(CultureInfo.InvariantCulture)}, out of range; using {Format(now)}.");

        public bool Bool(string field, JsonElement v, bool fallback)
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Bad(field, "true or false", fallback);
            return fallback;
        }

        public float Float(string field, JsonElement v, float min, float max, float fallback)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            {
                Bad(field, $"a number from {Format(min)} to {Format(max)}", fallback);
                return fallback;
            }
            float f = (float)Math.Clamp(d, min, max);
            if (f != d && (d < min || d > max)) Clamped(field, d, f);
            return f;
        }

        public int Int(string field, JsonElement v, int min, int max, int fallback)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            {
                Bad(field, $"a whole number from {min} to {max}", fallback);
                return fallback;
            }
            int i = (int)Math.Clamp(Math.Round(d), min, max);
            if (d < min || d > max) Clamped(field, d, i);
            return i;
        }

        public T Enum<T>(string field, JsonElement v, T fallback) where T : struct, System.Enum
        {
            if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), true, out var e) && System.Enum.IsDefined(e) && !int.TryParse(v.GetString(), out _))
                return e;
            Bad(field, "one of " + string.Join(", ", System.Enum.GetNames<T>().Select(n => $"\"{Camel(n)}\"")), Camel(fallback.ToString()));
            return fallback;
        }
    }

    static string Format(object v) => v switch
    {
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        string str => $"\"{str}\"",
        _ => v.ToString() ?? "",
    };

    internal static string Camel(string name) => name.Length == 0 ? name : char.ToLowerInvariant(name[0]) + name[1..];

    // ---- writing ----

    /// <summary>Writes the settings (through a temporary file, so a crash never leaves half a file). Bindings are written only where they differ from the defaults.</summary>
    public void Save(string path)
    {
        var buffer = new MemoryStream();
        // Relaxed escaping: "Alt+Enter" stays readable in the file rather than "Alt\u002BEnter".
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("adsGameId", AdsGameId);
            w.WriteBoolean("adsSimulateNoFill", AdsSimulateNoFill);
            w.WriteNumber("masterVolume", MasterVolume);
            w.WriteNumber("effectsVolume", EffectsVolume);
            w.WriteNumber("interfaceVolume", InterfaceVolume);
            w.WriteBoolean("muted", Muted);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteNumber("windowWidth", WindowWidth);
            w.WriteNumber("windowHeight", WindowHeight);
            w.WriteBoolean("vsync", VSync);
            w.WriteNumber("frameRateCap", FrameRateCap);
            w.WriteString("aiming", Camel(Play.Aiming.ToString()));
            w.WriteString("onScreenControls", Camel(Play.OnScreenControls.ToString()));
            w.WriteNumber("screenShake", ScreenShake);
            w.WriteBoolean("damageNumbers", DamageNumbers);
            w.WriteBoolean("reducedFlashes", ReducedFlashes);
            w.WriteString("textSize", Camel(TextSize.ToString()));
            w.WriteBoolean("hintsDismissed", HintsDismissed);
            WriteControls(w, Play.Controls);
            w.WriteEndObject();
        }
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, buffer.ToArray());
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>The <c>controls</c> object: only the actions whose bindings differ from the defaults.</summary>
    public static void WriteControls(Utf8JsonWriter w, ActionBindings b)
    {
        w.WriteStartObject("controls");
        foreach (var info in ActionCatalogue.All)
        {
            bool kb = !b.IsDefault(info.Action, InputDevice.KeyboardMouse), pad = !b.IsDefault(info.Action, InputDevice.Gamepad);
            if (!kb && !pad) continue;
            w.WriteStartObject(info.Action.ToString());
            if (kb) WriteSlots(w, "keyboard", b, info.Action, InputDevice.KeyboardMouse);
            if (pad) WriteSlots(w, "gamepad", b, info.Action, InputDevice.Gamepad);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    static void WriteSlots(Utf8JsonWriter w, string name, ActionBindings b, InputAction a, InputDevice d)
    {
        w.WriteStartArray(name);
        int last = -1;
        for (int s = 0; s < ActionCatalogue.SlotsPerDevice; s++) if (!b.Get(a, d, s).IsNone) last = s;
        for (int s = 0; s <= last; s++) w.WriteStringValue(b.Get(a, d, s).ToToken());
        w.WriteEndArray();
    }
}
