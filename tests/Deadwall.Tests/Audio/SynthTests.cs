/*
 * Tests the sound synthesis chain: rendering parameters to samples, mastering them to 16-bit
 * levels, and encoding clips as WAV bytes. The tone tests size a buffer with SampleCount, let
 * Render fill it, and measure pitch by counting zero crossings or loudness by peaks. The later
 * tests apply similar limits to the finished game clips and check which clip a weapon name
 * selects. Expected figures rest on a rate of 44100 samples per second, so 4410 samples are 0.1 s.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Combines a noise layer with a square layer that uses many modulation parameters at once, so
    /// the byte comparison covers those paths too. Only the seed varies between calls.
    /// </summary>
    static SoundRecipe NoisyRecipe(uint seed) => new SoundRecipe("t", seed)
        .Add(new SfxrParams { Wave = Waveform.Noise, Frequency = 3000, Sustain = 0.05f, Decay = 0.1f, LowPassHz = 4000 })
        .Add(new SfxrParams { Wave = Waveform.Square, Frequency = 300, Slide = -2, VibratoDepth = 0.1f, VibratoHz = 9, DutySweep = 0.5f, RepeatHz = 20, PhaserMs = 2, PhaserSweep = 4, HighPassHz = 100 }, 0.5f, 0.02f);

    [Fact]
    public void Same_recipe_and_seed_give_the_same_bytes_and_another_seed_changes_the_noise()
    {
        var a = WavFile.Encode(NoisyRecipe(7).Build());
        var b = WavFile.Encode(NoisyRecipe(7).Build());
        var c = WavFile.Encode(NoisyRecipe(8).Build());
        Assert.Equal(a, b);
        // The seed may change sample values but not the duration, so the encoded lengths must
        // still agree.
        Assert.Equal(a.Length, c.Length);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Saw, 440f)]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Triangle, 440f)]
    public void Tones_sound_at_their_pitch(Waveform wave, float hz)
    {
        var p = new SfxrParams { Wave = wave, Frequency = hz, Sustain = 0.5f, Decay = 0f };
        var buf = new float[SfxrSynth.SampleCount(p)];
        SfxrSynth.Render(p, 1, buf, 0);
        // Rising zero crossings over the sustained part count the periods.
        int crossings = 0;
        // The pair "below zero, then at or above zero" counts a sample of exactly 0 once: -0.1, 0,
        // 0.1 is one crossing. Over 0.5 s, 440 Hz gives about 220 crossings, and the 3% margin
        // accepts 214 to 226.
        for (int i = 1; i < buf.Length; i++) if (buf[i - 1] < 0 && buf[i] >= 0) crossings++;
        Assert.InRange(crossings / p.Duration, hz * 0.97f, hz * 1.03f);
    }

    [Fact]
    public void Downward_slide_lowers_the_pitch_and_holds_at_the_floor()
    {
        var p = new SfxrParams { Wave = Waveform.Sine, Frequency = 800, Slide = -4, MinFrequency = 200, Sustain = 1f, Decay = 0 };
        var buf = new float[SfxrSynth.SampleCount(p)];
        SfxrSynth.Render(p, 1, buf, 0);
        static int Crossings(float[] b, int from, int to)
        {
            int n = 0;
            // Starting at from + 1 keeps the look-back to b[i - 1] inside the window.
            for (int i = from + 1; i < to; i++) if (b[i - 1] < 0 && b[i] >= 0) n++;
            return n;
        }
        int first = Crossings(buf, 0, 4410);             // first 0.1 s, ~800 Hz falling
        int last = Crossings(buf, buf.Length - 4410, buf.Length);
        // A steady 800 Hz would give about 80 crossings in this window; the lower bound leaves
        // room for the slide.
        Assert.True(first > 60, $"first {first}");
        // 200 Hz for 0.1 s is 20 crossings, give or take one depending on where the window cuts
        // the wave.
        Assert.InRange(last, 19, 21);                    // 200 Hz floor
    }

    [Fact]
    public void Envelope_ends_silent_and_attack_starts_quiet()
    {
        // Three stages of 4410 samples each. On a linear ramp the attack reaches about 200 / 4410
        // = 0.045 by sample 200, and the decay has about 50 / 4410 = 0.011 left at the start of
        // the last 50 samples, so both limits have some slack.
        var p = new SfxrParams { Wave = Waveform.Square, Frequency = 220, Attack = 0.1f, Sustain = 0.1f, Decay = 0.1f };
        var buf = new float[SfxrSynth.SampleCount(p)];
        SfxrSynth.Render(p, 1, buf, 0);
        float Peak(int from, int to) { float m = 0; for (int i = from; i < to; i++) m = MathF.Max(m, MathF.Abs(buf[i])); return m; }
        Assert.True(Peak(0, 200) < 0.1f);
        Assert.True(Peak(4410, 8820) > 0.9f);
        Assert.True(Peak(buf.Length - 50, buf.Length) < 0.02f);
    }

    [Fact]
    public void Mastering_hits_the_loudness_target_and_never_exceeds_the_ceiling()
    {
        // A very hot input must come out at the target level with rounded, unclipped peaks.
        var mix = new float[4410];
        // The single spike of 40 on a sine of amplitude 5 forces the peak handling to work without
        // letting one sample decide the loudness.
        for (int i = 0; i < mix.Length; i++) mix[i] = 5f * MathF.Sin(i * 0.05f) + (i == 2000 ? 40f : 0f);
        var pcm = Mastering.Finish(mix, -14f, -1f);
        float loud = 20f * MathF.Log10(Mastering.ShortTermPeakRms(pcm));
        Assert.InRange(loud, -14.6f, -13.4f);
        // -1 dB is a gain of about 0.891, or 29203 after truncation; the added 1 allows for
        // rounding in the conversion.
        int ceiling = (int)(Mastering.DbToGain(-1f) * 32767f) + 1;
        Assert.All(pcm, s => Assert.InRange(s, -ceiling, ceiling));
        Assert.Equal(0, pcm[0]);
        // The input ends at about 2.56, not at zero, so a final 0 has to come from the mastering
        // step. Ending on zero avoids a click.
        Assert.Equal(0, pcm[^1]);
    }

    [Fact]
    public void Every_game_clip_is_audible_unclipped_and_levelled()
    {
        var sounds = GameSounds.Instance;
        Assert.True(sounds.ZombieHits.Length >= 3);
        Assert.True(sounds.ZombieDeaths.Length >= 3);
        Assert.Equal(sounds.All.Count, sounds.All.Select(c => c.name).Distinct().Count());
        foreach (var clip in sounds.All)
        {
            Assert.InRange(clip.length, 0.02f, 2f);
            // Widening to int comes before Abs because Math.Abs on a short throws for -32768.
            int peak = clip.samples.Max(s => Math.Abs((int)s));
            Assert.True(peak < 32767 * 0.95f, $"{clip.name} peaks at {peak}");
            float loud = 20f * MathF.Log10(Mastering.ShortTermPeakRms(clip.samples));
            Assert.True(loud is > -20f and < -9f, $"{clip.name} at {loud:0.0} dBFS");
        }
        // The variants really differ.
        Assert.NotEqual(sounds.ZombieHits[0].samples, sounds.ZombieHits[1].samples);
    }

    /// <summary>
    /// Several names share one family clip, and a tower or an enemy attack resolves like a weapon.
    /// An unlisted name such as "Breaker" and null both end at the pistol shot.
    /// </summary>
    [Theory]
    [InlineData("Pistol", "shot_pistol")]
    [InlineData("AK47", "shot_rifle")]
    [InlineData("M4", "shot_rifle")]
    [InlineData("Sniper Rifle", "shot_sniper")]
    [InlineData("Shotgun", "shot_shotgun")]
    [InlineData("Uzi", "shot_uzi")]
    [InlineData("Minigun", "shot_uzi")]
    [InlineData("Rocket Launcher", "shot_rocket")]
    [InlineData("Minigun Tower", "shot_uzi")]
    [InlineData("Demon Fireball", "shot_rocket")]
    [InlineData("Acid Spit", "zombie_hit_1")]
    [InlineData("Breaker", "shot_pistol")]
    [InlineData(null, "shot_pistol")]
    public void Weapons_map_to_their_family_shot(string? weapon, string clip) =>
        Assert.Equal(clip, GameSounds.Instance.ShotFor(weapon).name);

    [Fact]
    public void Wav_file_has_a_standard_header()
    {
        var clip = new AudioClip("x", [1, -1, 300], 44100);
        var b = WavFile.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The header takes 44 bytes and three 16-bit samples take 6. The third sample therefore
        // starts at 44 + 2 * 2 = 48, which is the offset read below.
        Assert.Equal(44 + 6, b.Length);
        Assert.Equal(44100, BitConverter.ToInt32(b, 24));
        Assert.Equal(300, BitConverter.ToInt16(b, 48));
    }
}
