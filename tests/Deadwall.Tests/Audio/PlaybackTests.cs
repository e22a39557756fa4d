/*
 * Checks the audio service's rules for volume, pan, voice limits, merging and mute by handing it a
 * fake device and reading back what it asked for. The constructor installs a clock that stands
 * still until a test moves it, then initialises the service with the recorder; a test plays clips
 * and compares the recorded calls. The service is static, so Dispose has to put its volumes, mute
 * flag and clock back for later tests. One test on Linux leaves the recorder aside and drives the
 * real backend against a null sound card.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Deadwall.Platform;
using AudioService = Deadwall.Platform.Audio;

namespace Deadwall.Tests.Audio;

/// <summary>Records what the service asks of the device.</summary>
sealed class RecordingBackend : IAudioBackend
{
    /// <summary>
    /// Calls keeps everything but master volume changes as text, in order; Plays keeps the exact
    /// numbers of each start, which the text for a play leaves out.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(int handle, int voice, float volume, float pan)> Plays = new();
    /// <summary>
    /// Starts at -1, outside the volume range, so a test that expects 0 can't pass merely because
    /// no master volume was ever sent.
    /// </summary>
    public float Master = -1;
    public bool Ready = true;
    int next;

    public bool IsReady => Ready;
    /// <summary>
    /// Handles count up from 0 in upload order, which is why a test can name its first clip's first
    /// voice as "0.0".
    /// </summary>
    public int Upload(AudioClip clip, int voices) { Calls.Add($"upload {clip.name} x{voices}"); return next++; }
    public void Play(int handle, int voice, float volume, float pan) { Plays.Add((handle, voice, volume, pan)); Calls.Add($"play {handle}.{voice}"); }
    public void Adjust(int handle, int voice, float volume, float pan) => Calls.Add($"adjust {handle}.{voice} {volume:0.00}");
    public void Stop(int handle, int voice) => Calls.Add($"stop {handle}.{voice}");
    public void SetMasterVolume(float volume) => Master = volume;
    public void Shutdown() => Calls.Add("shutdown");
}

public class PlaybackTests : IDisposable
{
    /// <summary>
    /// Seconds on the fake clock. Voices finish and merge by this value, so a test that doesn't add
    /// to it plays everything in one instant.
    /// </summary>
    double now = 100;
    readonly RecordingBackend device = new();

    public PlaybackTests()
    {
        // The lambda reads the field at each call, so raising now later in a test moves the
        // service's time at once.
        AudioService.Clock = () => now;
        AudioListener.Position = Vector2.Zero;
        AudioService.Muted = false;
        AudioService.MasterVolume = 1f;
        AudioService.Initialise(device);
    }

    public void Dispose()
    {
        AudioService.Shutdown();
        AudioService.Muted = false;
        AudioService.MasterVolume = 1f;
        AudioService.SetGroupVolume(SoundGroup.Effects, 1f);
        AudioService.SetGroupVolume(SoundGroup.Interface, 1f);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The clock set by the constructor would stay frozen at this instance's last value, and
        // voices started by later tests would never run out. A running stopwatch replaces it.
        AudioService.Clock = () => sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// The length comes from the sample count: 1 second is 44100 silent samples. The default of 2
    /// voices lets a clip overlap itself once before a copy has to restart.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 1f, int voices = 2) =>
        new(name, new short[(int)(seconds * 44100)]) { maxVoices = voices };

    [Theory]
    // distance along x, expected gain, expected pan (listener at the origin)
    [InlineData(0f, 1f, 0f)]
    [InlineData(7f, 1f, 0.3f)]         // within full-volume range: only panned
    [InlineData(-14f, 0.5289f, -0.6f)] // fading, hard-ish left
    [InlineData(19f, 0.25f, 0.6f)]     // halfway through the fade: a quarter
    [InlineData(40f, 0f, 0.6f)]        // out of hearing
    public void Sounds_fade_with_distance_and_pan_with_side(float x, float gain, float pan)
    {
        // The expected gains fit a squared fade from 8 to 30 units: at 14 it is (16/22)² = 0.5289,
        // at 19 it is (11/22)² = 0.25. Pan grows to 0.3 at 7 units and 0.6 at 14, and is held at
        // 0.6 beyond that.
        AudioService.Spatialise(new Vector2(x, 0), Vector2.Zero, out float g, out float p);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void Each_group_scales_its_own_sounds_and_the_settings_set_groups_master_and_mute()
    {
        var s = new Settings { MasterVolume = 0.8f, EffectsVolume = 0.5f, InterfaceVolume = 0.25f };
        AudioService.ApplySettings(s);
        Assert.Equal(0.8f, device.Master, 3);
        AudioService.PlayAt(Clip("shot"), Vector2.Zero, 1f);
        AudioService.Play(Clip("click"), 1f);
        AudioService.Play(Clip("roar"), 1f, 0f, SoundGroup.Effects); // an effect heard from anywhere
        // PlayAt used the effects group and plain Play the interface group. The master of 0.8 is
        // not multiplied in here, since the device applies it: the shot is 0.5, not 0.4.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f }, device.Plays.Select(p => p.volume));

        AudioService.ApplySettings(new Settings { Muted = true });
        Assert.Equal(0f, device.Master);
        AudioService.ApplySettings(new Settings(), muteFlag: true); // --mute wins over the settings
        Assert.Equal(0f, device.Master);
    }

    [Fact]
    public void Play_at_a_position_is_attenuated_and_panned_from_the_listener()
    {
        var clip = Clip("a");
        AudioListener.Position = new Vector2(100, 50);
        AudioService.PlayAt(clip, new Vector2(100 - 19, 50), 0.8f);
        var (_, _, volume, pan) = Assert.Single(device.Plays);
        // The clip lies 19 units left of the listener, where the gain is 0.25, so 0.8 × 0.25 =
        // 0.2. Its absolute x of 81 plays no part.
        Assert.Equal(0.2f, volume, 3);
        Assert.Equal(-0.6f, pan, 3);

        AudioService.PlayAt(clip, new Vector2(200, 50), 1f); // far away: nothing is started
        Assert.Single(device.Plays);
        Assert.Single(device.Calls, c => c.StartsWith("upload"));
    }

    [Fact]
    public void A_clip_over_its_voice_limit_restarts_its_oldest_copy()
    {
        // Steps of 0.1 s are long enough that the plays aren't merged, and short enough that each
        // one-second copy is still sounding when the next begins.
        var clip = Clip("shot", voices: 2);
        AudioService.Play(clip); now += 0.1;
        AudioService.Play(clip); now += 0.1;
        AudioService.Play(clip); now += 0.1;   // both copies busy: the first one starts over
        AudioService.Play(clip);
        Assert.Equal(new[] { 0, 1, 0, 1 }, device.Plays.Select(p => p.voice));
        Assert.Equal(2, AudioService.ActiveVoices);
        now += 2;                            // all finished
        Assert.Equal(0, AudioService.ActiveVoices);
    }

    [Fact]
    public void Past_the_global_voice_limit_the_oldest_sound_is_cut()
    {
        // Each clip is distinct and has one voice, so only the global limit can cut anything. Five
        // seconds at 0.05 s apart keeps the early clips sounding until the last one starts.
        var clips = Enumerable.Range(0, AudioService.MaxVoices + 1).Select(i => Clip("c" + i, seconds: 5, voices: 1)).ToList();
        foreach (var c in clips) { AudioService.Play(c); now += 0.05; }
        Assert.Equal(AudioService.MaxVoices, AudioService.ActiveVoices);
        // The first clip got handle 0 and is the oldest, so it is the one stopped to make room.
        // The newest sound still plays, hence MaxVoices + 1 starts in all.
        Assert.Contains("stop 0.0", device.Calls);
        Assert.Equal(AudioService.MaxVoices + 1, device.Plays.Count);
    }

    [Fact]
    public void The_same_clip_twice_in_one_instant_is_merged_into_the_louder_voice()
    {
        var clip = Clip("tower");
        AudioService.Play(clip, 0.3f);
        now += 0.01;
        AudioService.Play(clip, 0.2f);  // quieter: dropped
        AudioService.Play(clip, 0.9f);  // louder: the playing voice is raised
        Assert.Single(device.Plays);
        Assert.Contains("adjust 0.0 0.90", device.Calls);
        // This is 0.06 s after the first start, past the merge window that still held at 0.01 s.
        // The clip's second voice is free, so nothing has to restart.
        now += 0.05;
        AudioService.Play(clip, 0.2f);  // later: a voice of its own
        Assert.Equal(2, device.Plays.Count);
    }

    [Fact]
    public void Mute_and_master_volume_reach_the_device_and_mute_starts_nothing()
    {
        AudioService.MasterVolume = 0.4f;
        Assert.Equal(0.4f, device.Master);
        AudioService.Muted = true;
        Assert.Equal(0f, device.Master);
        AudioService.Play(Clip("x"));
        Assert.Empty(device.Plays);
        AudioService.Muted = false;
        // The volume set before muting is remembered and comes back unchanged; mute only sends 0
        // to the device.
        Assert.Equal(0.4f, device.Master);
        // NaN would slip through an ordinary range clamp, so it has to be turned into full volume
        // before it reaches the device.
        AudioService.MasterVolume = float.NaN;
        Assert.Equal(1f, device.Master);
    }

    [Fact]
    public void Without_a_device_everything_is_a_silent_no_op()
    {
        var absent = new RecordingBackend { Ready = false };
        AudioService.Initialise(absent);
        Assert.False(AudioService.IsReady);
        AudioService.PlayAt(Clip("x"), Vector2.Zero);
        AudioService.Play(null);
        AudioService.Preload([Clip("y")]);
        // The unready backend is told to shut down and gets nothing else: no upload from Preload
        // and no play.
        Assert.Equal(new[] { "shutdown" }, absent.Calls);
        Assert.Equal(0, AudioService.ActiveVoices);
    }

    /// <summary>
    /// Changes the process's native environment, which Environment.SetEnvironmentVariable leaves
    /// alone on Unix. A nonzero overwrite replaces a value that is already there.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int UnsetEnv(string name);

    [SkippableFact]
    public void The_real_device_path_plays_every_game_clip_on_a_null_sound_card()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "null sound card needs ALSA");
        // An ALSA configuration whose default device swallows the sound: the whole device path runs, no card needed.
        string conf = Path.Combine(Path.GetTempPath(), $"deadwall-alsa-null-{Environment.ProcessId}.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\n");
        // The sound library reads the native environment; the device probe reads .NET's copy of it.
        string? before = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        SetEnv("ALSA_CONFIG_PATH", conf, 1);
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", conf);

        RaylibAudioBackend? real = null;
        try
        {
            real = RaylibAudioBackend.Open();
            // Real playback needs moving time, so the hand-driven clock is swapped for the
            // system's timer; Dispose replaces it again.
            AudioService.Clock = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
            AudioService.Initialise(real);
            // Skipping throws, so the finally block still shuts the service down and restores the
            // environment, while the last assertion is not reached.
            Skip.IfNot(AudioService.IsReady, "no ALSA library on this machine");
            AudioService.Preload(GameSounds.Instance.All);
            foreach (var clip in GameSounds.Instance.All) AudioService.PlayAt(clip, new Vector2(3, 0));
            Assert.True(AudioService.ActiveVoices > 0);
            AudioService.MasterVolume = 0.5f;
            AudioService.Muted = true;
        }
        finally
        {
            AudioService.Shutdown();
            File.Delete(conf);
            // A variable that was absent must be removed, not set to empty, and both copies of the
            // environment must go back or later code would still point at the deleted file.
            if (before == null) UnsetEnv("ALSA_CONFIG_PATH");
            else SetEnv("ALSA_CONFIG_PATH", before, 1);
            Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", before);
        }
        Assert.False(real!.IsReady);
    }
}
