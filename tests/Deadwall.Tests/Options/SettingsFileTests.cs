/*
 * Covers reading and writing the settings file: damaged files, values out of range or of the wrong
 * kind, older and newer files, links, folders and the rule for when a write happens. Tests write
 * JSON to a temporary directory, load it, and compare the resulting settings with the warnings
 * captured from the log. Loading ties the settings to their path; after that Changed marks them
 * and SaveIfChanged writes them, and both calls are needed for the file to change.
 */
using Deadwall.Platform;
using SettingsModel = Deadwall.Platform.Settings;

namespace Deadwall.Tests.Options;

public class SettingsFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("deadwall-settings").FullName;
    /// <summary>
    /// Filled by Capture from the static log. Many tests need exactly one warning or none, so an
    /// extra one fails them too.
    /// </summary>
    readonly List<string> warnings = new();

    public SettingsFileTests()
    {
        Log.ToStderr = false;
        Log.Written += Capture;
    }

    void Capture(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) warnings.Add(message);
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and go on feeding it
        // messages from later tests.
        Log.Written -= Capture;
        Directory.Delete(dir, true);
    }

    string PathOf => System.IO.Path.Combine(dir, SettingsModel.FileName);

    /// <summary>
    /// Replaces the whole file, so a second call in one test starts from the new text only.
    /// </summary>
    SettingsModel LoadText(string json)
    {
        File.WriteAllText(PathOf, json);
        return SettingsModel.Load(PathOf);
    }

    [Theory]
    [InlineData("{ \"masterVolume\": 0.5, ")] // cut short
    [InlineData("[1, 2]")]                        // not an object
    public void An_unreadable_file_is_kept_beside_the_new_one_when_the_settings_are_first_written(string text)
    {
        var s = LoadText(text);
        // Still one file after loading: the damaged text is moved aside at the first write and not
        // before.
        Assert.Single(Directory.GetFiles(dir)); // reading it changes nothing on disk
        s.MasterVolume = 0.3f;
        s.Changed();
        s.SaveIfChanged();
        // The trailing wildcard allows for whatever follows the suffix in the name. Single demands
        // exactly one kept copy, whose text must equal the damaged input.
        var aside = Assert.Single(Directory.GetFiles(dir, SettingsModel.FileName + SettingsModel.DamagedSuffix + "*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Equal(0.3f, SettingsModel.Load(PathOf).MasterVolume);
        s.MasterVolume = 0.4f;
        s.Changed();
        s.SaveIfChanged(); // the new file is the game's own: written over as usual
        // Still one copy after a second save: only the unreadable file is set aside, not each
        // version that is replaced.
        Assert.Single(Directory.GetFiles(dir, SettingsModel.FileName + SettingsModel.DamagedSuffix + "*"));
    }

    [Fact]
    public void Every_setting_and_a_changed_binding_survive_a_save_and_only_changed_bindings_are_written()
    {
        // These values are meant to differ from the defaults, since a field that was not saved
        // would come back as its default and go unnoticed if the two were equal.
        var s = new SettingsModel
        {
            MasterVolume = 0.4f, EffectsVolume = 0.3f, InterfaceVolume = 0.2f, Muted = true,
            Fullscreen = true, WindowWidth = 1600, WindowHeight = 900, VSync = false, FrameRateCap = 144,
            ScreenShake = 0.25f, DamageNumbers = false, ReducedFlashes = true, TextSize = TextSize.Larger, HintsDismissed = true,
        };
        s.Play.Aiming = AimingMode.ByHand;
        s.Play.OnScreenControls = OnScreenControlsMode.Never;
        // Slot 1 is the second binding of the action; slot 0 keeps its default R, which is checked
        // after loading.
        s.Play.Controls.Set(InputAction.Reload, InputDevice.KeyboardMouse, 1, InputBinding.OfKey(Key.F, Key.LeftControl));
        s.Play.Controls.Set(InputAction.Fire, InputDevice.Gamepad, 0, InputBinding.OfPad(GamepadButton.RightBumper));
        s.Save(PathOf);

        var text = File.ReadAllText(PathOf);
        Assert.Contains("\"Ctrl+F\"", text);
        Assert.DoesNotContain("\"MoveUp\"", text); // defaults are not written, so a later default reaches old files

        var r = SettingsModel.Load(PathOf);
        // Checked before the values: the game must accept its own output without a complaint.
        Assert.Empty(warnings);
        Assert.Equal((0.4f, 0.3f, 0.2f, true), (r.MasterVolume, r.EffectsVolume, r.InterfaceVolume, r.Muted));
        Assert.Equal((true, 1600, 900, false, 144), (r.Fullscreen, r.WindowWidth, r.WindowHeight, r.VSync, r.FrameRateCap));
        Assert.Equal((0.25f, false, true, TextSize.Larger, true), (r.ScreenShake, r.DamageNumbers, r.ReducedFlashes, r.TextSize, r.HintsDismissed));
        Assert.Equal((AimingMode.ByHand, OnScreenControlsMode.Never), (r.Play.Aiming, r.Play.OnScreenControls));
        Assert.Equal(InputBinding.OfKey(Key.R), r.Play.Controls.Get(InputAction.Reload, InputDevice.KeyboardMouse, 0));
        Assert.Equal(InputBinding.OfKey(Key.F, Key.LeftControl), r.Play.Controls.Get(InputAction.Reload, InputDevice.KeyboardMouse, 1));
        Assert.Equal(InputBinding.OfPad(GamepadButton.RightBumper), r.Play.Controls.Get(InputAction.Fire, InputDevice.Gamepad, 0));
        // Fire was changed for the gamepad only, so its keyboard and mouse side must still count
        // as default.
        Assert.True(r.Play.Controls.IsDefault(InputAction.Fire, InputDevice.KeyboardMouse));
    }

    /// <summary>
    /// Each row has a value beyond one end of a range and the limit it must land on: a volume of 3
    /// becomes 1, a width of 100 becomes 640, a rate of 10 becomes 30.
    /// </summary>
    [Theory]
    [InlineData("\"masterVolume\": 3", "masterVolume", "1")]
    [InlineData("\"screenShake\": -0.5", "screenShake", "0")]
    [InlineData("\"windowWidth\": 100", "windowWidth", "640")]
    [InlineData("\"windowHeight\": 99999", "windowHeight", "4320")]
    [InlineData("\"frameRateCap\": 1000", "frameRateCap", "480")]
    [InlineData("\"frameRateCap\": 10", "frameRateCap", "30")]
    public void A_number_out_of_range_is_clamped_and_logged_with_the_file_and_the_field(string member, string field, string now)
    {
        var s = LoadText($"{{ {member} }}");
        var w = Assert.Single(warnings);
        Assert.Contains(SettingsModel.FileName, w);
        Assert.Contains($"'{field}'", w);
        Assert.Contains($"using {now}", w);
        // Picks the property that belongs to the field, so the value in use is compared with the
        // one the warning names. The fractional types are formatted with the invariant culture, to
        // be independent of the machine's decimal sign.
        Assert.Equal(now, field switch
        {
            "masterVolume" => s.MasterVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "screenShake" => s.ScreenShake.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "windowWidth" => s.WindowWidth.ToString(),
            "windowHeight" => s.WindowHeight.ToString(),
            _ => s.FrameRateCap.ToString(),
        });
    }

    /// <summary>
    /// The second column is the path the warning must name. For bindings it goes down to the action
    /// and the device, so a player can find the bad entry in the file.
    /// </summary>
    [Theory]
    [InlineData("\"aiming\": \"sideways\"", "aiming")]
    [InlineData("\"aiming\": 2", "aiming")]                 // a number is not a mode, even where it is its index
    [InlineData("\"textSize\": true", "textSize")]
    [InlineData("\"vsync\": \"yes\"", "vsync")]
    [InlineData("\"controls\": [ ]", "controls")]
    [InlineData("\"controls\": { \"Reload\": { \"keyboard\": \"R\" } }", "controls.Reload.keyboard")]
    [InlineData("\"controls\": { \"Reload\": { \"keyboard\": [\"Start\"] } }", "controls.Reload.keyboard")] // a pad button on the keyboard
    [InlineData("\"controls\": { \"Teleport\": { \"keyboard\": [\"T\"] } }", "controls.Teleport")]
    [InlineData("\"controls\": { \"Reload\": { \"joystick\": [\"T\"] } }", "controls.Reload.joystick")]
    public void A_value_of_the_wrong_kind_is_logged_and_keeps_its_default_and_nothing_else_changes(string member, string field)
    {
        var s = LoadText($"{{ \"masterVolume\": 0.5, {member} }}");
        var w = Assert.Single(warnings);
        Assert.Contains(SettingsModel.FileName, w);
        Assert.Contains($"'{field}'", w);
        // The valid member before the bad one must still be taken: one wrong value does not
        // discard the file.
        Assert.Equal(0.5f, s.MasterVolume);
        Assert.Equal(AimingMode.Level, s.Play.Aiming);
        // For the rows with bad bindings this is the real check: Reload falls back to R and is not
        // left unbound.
        Assert.Equal(InputBinding.OfKey(Key.R), s.Play.Controls.Get(InputAction.Reload, InputDevice.KeyboardMouse, 0));
    }

    [Fact]
    public void An_older_file_with_only_the_first_fields_and_a_newer_one_with_unknown_fields_both_load()
    {
        // The names start with a capital here and in lower case elsewhere, and both must be read.
        // Fields absent from the file keep their defaults, such as an effects volume of 1.
        var old = LoadText("""{ "AdsGameId": "x", "MasterVolume": 0.5, "Muted": true }""");
        Assert.Empty(warnings);
        Assert.Equal((0.5f, true, 1f, AimingMode.Level), (old.MasterVolume, old.Muted, old.EffectsVolume, old.Play.Aiming));

        var newer = LoadText("""{ "aiming": "byHand", "hapticStrength": 0.3, "controls": { "Reload": { "keyboard": ["F"], "gamepad": [] } } }""");
        // The unknown field costs one warning and nothing more; the fields around it are still
        // applied.
        Assert.Contains("'hapticStrength'", Assert.Single(warnings));
        Assert.Equal(AimingMode.ByHand, newer.Play.Aiming);
        Assert.Equal(InputBinding.OfKey(Key.F), newer.Play.Controls.Get(InputAction.Reload, InputDevice.KeyboardMouse, 0));
        // A list in the file replaces all slots of that device, so naming one key leaves the
        // second slot empty.
        Assert.True(newer.Play.Controls.Get(InputAction.Reload, InputDevice.KeyboardMouse, 1).IsNone);
        Assert.True(newer.Play.Controls.Get(InputAction.Reload, InputDevice.Gamepad, 0).IsNone); // an empty list unbinds
    }

    [Fact]
    public void The_play_settings_a_replay_records_read_back_with_their_bindings()
    {
        var play = new SettingsModel().Play;
        play.Aiming = AimingMode.ByHand;
        play.Controls.Set(InputAction.Shop, InputDevice.Gamepad, 1, InputBinding.OfAxis(GamepadAxis.LeftTrigger, 1));
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, as it holds output back until it
        // is flushed; the using ends with this one statement.
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer)) play.Write(w);
        using var doc = System.Text.Json.JsonDocument.Parse(buffer.ToArray());
        var back = PlaySettings.Read(doc.RootElement, "a recording");
        // On-screen controls were not touched, so the default mode must survive the round trip as
        // well.
        Assert.Equal((AimingMode.ByHand, OnScreenControlsMode.Automatic), (back.Aiming, back.OnScreenControls));
        Assert.Equal(InputBinding.OfAxis(GamepadAxis.LeftTrigger, 1), back.Controls.Get(InputAction.Shop, InputDevice.Gamepad, 1));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_linked_settings_file_stays_a_link_and_a_folder_in_its_place_is_left_alone()
    {
        var real = System.IO.Path.Combine(dir, "kept-elsewhere.json");
        File.WriteAllText(real, "{ }");
        File.CreateSymbolicLink(PathOf, real);
        var s = SettingsModel.Load(PathOf);
        s.ScreenShake = 0.3f;
        s.Changed();
        s.SaveIfChanged();
        // Replacing the path with a new file would turn the link into a plain file. The link must
        // remain, and the new value must arrive in the file it points to.
        Assert.NotNull(new FileInfo(PathOf).LinkTarget);
        Assert.Equal(0.3f, SettingsModel.Load(real).ScreenShake);

        var folder = System.IO.Path.Combine(dir, "folder.json");
        Directory.CreateDirectory(folder);
        var f = SettingsModel.Load(folder);
        f.Changed();
        // Changed is called first so that a write is really attempted; it must end in a warning,
        // with the folder still in place and no exception.
        f.SaveIfChanged();
        Assert.True(Directory.Exists(folder));
        Assert.Contains(warnings, w => w.Contains("a folder, not a file"));
    }

    [Fact]
    public void Changes_are_written_only_when_there_are_some_and_never_for_settings_made_in_code()
    {
        var s = SettingsModel.Load(PathOf); // no file yet: defaults, tied to the path
        // Nothing is marked as changed, so not even a file of defaults may appear.
        s.SaveIfChanged();
        Assert.False(File.Exists(PathOf));
        s.ScreenShake = 0.5f;
        s.Changed();
        s.SaveIfChanged();
        Assert.Equal(0.5f, SettingsModel.Load(PathOf).ScreenShake);
        // A successful write clears the mark, so the next SaveIfChanged has nothing to do.
        Assert.False(s.HasUnsavedChanges);

        var inCode = new SettingsModel();
        inCode.Changed();
        inCode.SaveIfChanged(); // nowhere to go: stays in memory
        // The mark stays because nothing was written.
        Assert.True(inCode.HasUnsavedChanges);
    }
}
