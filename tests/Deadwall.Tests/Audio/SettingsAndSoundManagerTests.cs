/*
 * Covers two things: how settings are read from and written to a JSON file, and how the sound
 * manager picks clips and plays them. The settings tests write text into a temporary folder, load
 * it, and compare both the values and the warnings caught from the static log. The sound manager
 * tests reset the engine, put the listener away from the origin and read the resulting plays from
 * the same recording device the playback tests use.
 */
using System.Numerics;
using Deadwall.Platform;
using AudioService = Deadwall.Platform.Audio;

namespace Deadwall.Tests.Audio;

public class SettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("deadwall-settings").FullName;
    /// <summary>
    /// Only warnings are kept, so an empty list means the load raised no warning, not that nothing
    /// was logged.
    /// </summary>
    readonly List<string> warnings = new();

    public SettingsTests()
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
        // Log.Written is static: without this, the finished instance would stay subscribed and go
        // on collecting other tests' warnings.
        Log.Written -= Capture;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Uses the real settings file name, because the tests look for that name in the warning text.
    /// </summary>
    Settings LoadText(string json)
    {
        string path = Path.Combine(dir, Settings.FileName);
        File.WriteAllText(path, json);
        return Settings.Load(path);
    }

    [Fact]
    public void Valid_file_is_read_and_a_missing_file_gives_defaults_silently()
    {
        // The text also bends strict JSON on purpose: a trailing comma, and a field name starting
        // in lower case, are both accepted without a warning.
        var s = LoadText("""{ "AdsGameId": "1234", "adsSimulateNoFill": true, "MasterVolume": 0.25, "Muted": true, }""");
        Assert.Equal(("1234", true, 0.25f, true), (s.AdsGameId, s.AdsSimulateNoFill, s.MasterVolume, s.Muted));
        var d = Settings.Load(Path.Combine(dir, "absent.json"));
        Assert.Equal((Settings.DefaultAdsGameId, false, 1f, false), (d.AdsGameId, d.AdsSimulateNoFill, d.MasterVolume, d.Muted));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("\"MasterVolume\": \"loud\"", "MasterVolume")]
    [InlineData("\"Muted\": \"yes\"", "Muted")]
    [InlineData("\"AdsGameId\": 42", "AdsGameId")]
    [InlineData("\"AdsSimulateNoFill\": 1", "AdsSimulateNoFill")]
    [InlineData("\"Volume\": 1", "Volume")]
    public void A_bad_field_is_logged_with_file_and_field_and_only_it_falls_back(string member, string field)
    {
        // The bad member comes after the good ones, so in some cases it repeats a name. With
        // MasterVolume 0.5 followed by "loud", the result stays 0.5: a rejected value leaves the
        // earlier one in place. An unknown name such as Volume is warned about too.
        var s = LoadText($"{{ \"AdsGameId\": \"keep\", \"MasterVolume\": 0.5, {member} }}");
        var w = Assert.Single(warnings);
        Assert.Contains(Settings.FileName, w);
        Assert.Contains($"'{field}'", w);
        Assert.Equal("keep", s.AdsGameId);
        Assert.Equal(0.5f, s.MasterVolume);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_broken_file_is_logged_and_gives_defaults(string text)
    {
        var s = LoadText(text);
        Assert.Equal(Settings.DefaultAdsGameId, s.AdsGameId);
        // One warning for the whole file, whether the text doesn't parse, is empty, or is valid
        // JSON whose root isn't an object.
        Assert.Contains(Settings.FileName, Assert.Single(warnings));
    }

    [Fact]
    public void Saved_settings_read_back()
    {
        string path = Path.Combine(dir, Settings.FileName);
        new Settings { AdsGameId = "g", MasterVolume = 0.5f, Muted = true }.Save(path);
        var s = Settings.Load(path);
        Assert.Equal(("g", 0.5f, true), (s.AdsGameId, s.MasterVolume, s.Muted));
        Assert.Empty(warnings);
    }
}

public class SoundManagerTests : IDisposable
{
    readonly RecordingBackend device = new();

    public SoundManagerTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        // Away from the origin, so a sound measured from the wrong point gives a different volume
        // and the test notices.
        AudioListener.Position = new Vector2(50, 0);
        AudioService.Initialise(device);
    }

    public void Dispose() => AudioService.Shutdown();

    [Fact]
    public void Clips_come_from_the_scene_instance_and_playing_is_positional_except_the_button()
    {
        Assert.Null(SoundManager.Shoot);
        SoundManager.PlaySound(SoundManager.Shoot, Vector3.Zero, 1f); // no manager: silently nothing
        Assert.Empty(device.Plays);

        var m = new GameObject("sound").AddComponent<SoundManager>();
        m.UseGameClips(GameSounds.Instance);
        Assert.Same(m, SoundManager.Instance);
        Assert.Same(GameSounds.Instance.PistolShot, SoundManager.Shoot);
        Assert.Same(GameSounds.Instance.Footstep, SoundManager.PlayerWalk);

        // Only x and y count: the point is 31 units from the origin but 19 from the listener,
        // which gives the gain of 0.25. The z of -10 changes nothing.
        SoundManager.PlaySound(SoundManager.Explosion, new Vector3(50 - 19, 0, -10), 1f);
        Assert.Equal(0.25f, device.Plays[^1].volume, 3);      // heard from the listener, not the origin
        SoundManager.ButtonSound();                            // the origin is 50 units away: still full and centred
        Assert.Equal((1f, 0f), (device.Plays[^1].volume, device.Plays[^1].pan));

        GameObject.Destroy(m.gameObject);
        // The frame lets the destruction run its course before the static instance is expected to
        // be cleared.
        Engine.Step(1f / 60f);
        Assert.Null(SoundManager.Instance);
    }

    [Fact]
    public void Random_hit_and_death_sounds_cover_every_variant_and_an_empty_array_gives_none()
    {
        var m = new GameObject("sound").AddComponent<SoundManager>();
        m.UseGameClips(GameSounds.Instance);
        Rng.InitState(3);
        var seen = new HashSet<AudioClip>();
        // Each read of the property draws again. The fixed seed makes the 200 draws the same on
        // every run, so the test can't fail by chance.
        for (int i = 0; i < 200; i++) seen.Add(SoundManager.ZombieHitSound!);
        // Set equality checks both ways: every variant turned up, and nothing else did, null
        // included.
        Assert.Equal(GameSounds.Instance.ZombieHits.ToHashSet(), seen);
        Assert.Contains(SoundManager.ZombieDeathSound, GameSounds.Instance.ZombieDeaths);
        // With no variants there is nothing to index, so the property must give null, which
        // PlaySound accepts as nothing to play.
        m.zombiesHit = [];
        Assert.Null(SoundManager.ZombieHitSound);
    }
}
