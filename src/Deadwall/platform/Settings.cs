using System.Text.Json;

namespace Deadwall.Platform;

/// <summary>
/// The player's and the build's settings, <c>settings.json</c> in the config folder. Read
/// tolerantly: a broken file or field is logged with the file and the field, and that value
/// keeps its default, so a typo never stops the game.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    public const string DefaultAdsGameId = "deadwall-desktop";

    /// <summary>Game identifier handed to the advertising service.</summary>
    public string AdsGameId { get; set; } = DefaultAdsGameId;
    /// <summary>Every advertisement request fails with "no fill" (to try the failure path).</summary>
    public bool AdsSimulateNoFill { get; set; }
    /// <summary>0..1.</summary>
    public float MasterVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    static Settings? current;

    /// <summary>The settings of this run, loaded from the config folder on first use.</summary>
    public static Settings Current
    {
        get => current ??= Load(DefaultPath);
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string DefaultPath => Path.Combine(AppPaths.ConfigPath, FileName);

    /// <summary>Forgets the loaded settings; the next <see cref="Current"/> reads the file again.</summary>
    public static void Reload() => current = null;

    /// <summary>Reads <paramref name="path"/>; a missing file gives the defaults silently.</summary>
    public static Settings Load(string path)
    {
        var s = new Settings();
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
            return s;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings file {path}: expected an object of settings; using defaults.");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name.ToLowerInvariant())
                {
                    case "adsgameid":
                        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) s.AdsGameId = v.GetString()!.Trim();
                        else Bad(path, p.Name, "a non-empty text", s.AdsGameId);
                        break;
                    case "adssimulatenofill":
                        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) s.AdsSimulateNoFill = v.GetBoolean();
                        else Bad(path, p.Name, "true or false", s.AdsSimulateNoFill);
                        break;
                    case "mastervolume":
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= 0 && d <= 1) s.MasterVolume = (float)d;
                        else Bad(path, p.Name, "a number from 0 to 1", s.MasterVolume);
                        break;
                    case "muted":
                        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) s.Muted = v.GetBoolean();
                        else Bad(path, p.Name, "true or false", s.Muted);
                        break;
                    default:
                        Log.Warning($"Settings file {path}: unknown field '{p.Name}' ignored.");
                        break;
                }
            }
        }
        return s;
    }

    static void Bad(string path, string field, string expected, object fallback) =>
        Log.Warning($"Settings file {path}: field '{field}' must be {expected}; using {Format(fallback)}.");

    static string Format(object v) => v switch
    {
        bool b => b ? "true" : "false",
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        string str => $"\"{str}\"",
        _ => v.ToString() ?? "",
    };

    /// <summary>Writes the settings (through a temporary file, so a crash never leaves half a file).</summary>
    public void Save(string path)
    {
        var json = JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true });
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, json);
        File.Move(tmp, path, overwrite: true);
    }
}
