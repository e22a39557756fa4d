/*
 * Builds the layered synthesis settings for the game's sounds; nothing is rendered or played here.
 * Calling a method makes a fresh recipe, or an array of them for the zombie sounds, with a name, a
 * seed number, a loudness target and a voice limit, and then chains Add calls that stack
 * SfxrParams layers. The numbers after a layer are its level in the mix and, where given, its
 * start offset. Noise, Thump and Tone cover the common layers; settings they do not expose, such
 * as resonance, vibrato or repeat, are written out as SfxrParams. No state is kept between calls,
 * but a change to a helper reaches all its callers.
 */
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The recipes of every sound in the game. Levels are short-term loudness targets
/// (dBFS): frequent sounds sit lower so that a busy fight stays clear.
/// </summary>
public static class SoundRecipes
{
    // Shared building blocks.
    static SfxrParams Noise(float colourHz, float sustain, float decay, float lowPass = 0, float highPass = 0,
        float curve = 2f, float punch = 0, float lpSweep = 0, float attack = 0) => new()
    {
        Wave = Waveform.Noise, Frequency = colourHz, Attack = attack, Sustain = sustain, Decay = decay,
        DecayCurve = curve, Punch = punch, LowPassHz = lowPass, LowPassSweep = lpSweep, HighPassHz = highPass,
    };

    /// <summary>
    /// Argument order differs from Noise: slide comes second, decay third and sustain fourth, so
    /// Thump(240, -7f, 0.09f) falls in pitch and decays over 0.09. MinFrequency puts a floor of 30
    /// under the falling pitch, which matters for low starts such as 75.
    /// </summary>
    static SfxrParams Thump(float hz, float slide, float decay, float sustain = 0.005f, float punch = 0.3f,
        Waveform wave = Waveform.Sine, float lowPass = 0) => new()
    {
        Wave = wave, Frequency = hz, Slide = slide, Sustain = sustain, Decay = decay, DecayCurve = 2f,
        Punch = punch, LowPassHz = lowPass, MinFrequency = 30f,
    };

    /// <summary>
    /// Sustain and decay follow the pitch, as in Noise. The default attack is a very short fade-in;
    /// layers that want a hard edge pass attack: 0. arp and arpTime belong together: the pitch
    /// jumps by arp semitones once arpTime has passed.
    /// </summary>
    static SfxrParams Tone(Waveform wave, float hz, float sustain, float decay, float attack = 0.002f,
        float arp = 0, float arpTime = 0, float duty = 0.5f, float lowPass = 0, float curve = 1.5f) => new()
    {
        Wave = wave, Frequency = hz, Attack = attack, Sustain = sustain, Decay = decay, DecayCurve = curve,
        ArpSemitones = arp, ArpTime = arpTime, Duty = duty, LowPassHz = lowPass,
    };

    // --- Weapons ---

    public static SoundRecipe PistolShot() => new SoundRecipe("shot_pistol", 11) { LoudnessDb = -15f, MaxVoices = 5 }
        .Add(Noise(9000, 0.002f, 0.02f, lowPass: 10000, highPass: 2500, curve: 3), 0.5f)
        .Add(Noise(2200, 0.008f, 0.14f, lowPass: 5200, highPass: 180, curve: 2.5f, lpSweep: -4f), 1f)
        .Add(Thump(240, -7f, 0.09f, punch: 0.4f), 0.8f);

    /// <summary>
    /// Same three layers as the pistol (crack, body, thump), but the body decays over 0.2 instead
    /// of 0.14 and the thump starts at 170 instead of 240, which makes it longer and heavier at the
    /// same loudness target.
    /// </summary>
    public static SoundRecipe RifleShot() => new SoundRecipe("shot_rifle", 12) { LoudnessDb = -15f, MaxVoices = 6 }
        .Add(Noise(12000, 0.003f, 0.025f, lowPass: 10000, highPass: 3000, curve: 3), 0.6f)
        .Add(Noise(2600, 0.012f, 0.2f, lowPass: 6000, highPass: 150, curve: 2.5f, lpSweep: -4f, punch: 0.3f), 1f)
        .Add(Thump(170, -6f, 0.11f, punch: 0.5f), 0.9f);

    /// <summary>
    /// The fourth layer is a dull tail that enters at 0.04 and ends at 0.04 + 0.05 + 0.6 = 0.69,
    /// after the main blast has finished at 0.52. Lengthen the blast and the tail stops being heard
    /// on its own.
    /// </summary>
    public static SoundRecipe SniperShot() => new SoundRecipe("shot_sniper", 13) { LoudnessDb = -12f, MaxVoices = 3 }
        .Add(Noise(14000, 0.004f, 0.03f, lowPass: 10000, highPass: 3500, curve: 3), 0.8f)
        .Add(Noise(2400, 0.02f, 0.5f, lowPass: 7000, highPass: 90, curve: 2.2f, lpSweep: -2.5f, punch: 0.4f), 1f)
        .Add(Thump(110, -2.5f, 0.4f, sustain: 0.01f, punch: 0.5f), 1.1f)
        .Add(Noise(700, 0.05f, 0.6f, lowPass: 900, curve: 2.5f), 0.35f, 0.04f);

    /// <summary>
    /// The weight comes from a darker body, low-passed at 3800 against the rifle's 6000, and from a
    /// thump mixed above it at 1.1.
    /// </summary>
    public static SoundRecipe ShotgunShot() => new SoundRecipe("shot_shotgun", 14) { LoudnessDb = -12.5f, MaxVoices = 4 }
        .Add(Noise(8000, 0.004f, 0.03f, lowPass: 10000, highPass: 2000, curve: 3), 0.6f)
        .Add(Noise(1600, 0.02f, 0.32f, lowPass: 3800, highPass: 100, curve: 2.2f, lpSweep: -2.5f, punch: 0.5f), 1f)
        .Add(Thump(120, -4f, 0.22f, sustain: 0.01f, punch: 0.6f), 1.1f);

    /// <summary>Uzi and minigun: short and dry, because they fire many times a second.</summary>
    public static SoundRecipe UziShot() => new SoundRecipe("shot_uzi", 15) { LoudnessDb = -17f, MaxVoices = 8 }
        .Add(Noise(10000, 0.001f, 0.015f, lowPass: 10000, highPass: 3000, curve: 3), 0.5f)
        .Add(Noise(2800, 0.004f, 0.065f, lowPass: 4800, highPass: 220, curve: 2.5f, lpSweep: -5f), 1f)
        .Add(Thump(280, -8f, 0.045f, punch: 0.3f), 0.7f);

    /// <summary>
    /// The thump is the ignition and the other layers are the motor. Both fade in, and the noise
    /// filter sweeps upwards where the gun bodies sweep down, so the sound opens out as the rocket
    /// leaves instead of dying away.
    /// </summary>
    public static SoundRecipe RocketLaunch() => new SoundRecipe("shot_rocket", 16) { LoudnessDb = -13.5f, MaxVoices = 3 }
        .Add(Thump(150, -3f, 0.12f, punch: 0.5f), 0.9f)
        .Add(new SfxrParams
        {
            Wave = Waveform.Noise, Frequency = 1800, Attack = 0.03f, Sustain = 0.18f, Decay = 0.45f, DecayCurve = 2f,
            LowPassHz = 700, LowPassSweep = 2.2f, Resonance = 0.35f, HighPassHz = 120,
        }, 1f)
        .Add(new SfxrParams
        {
            Wave = Waveform.Saw, Frequency = 90, Slide = 1.2f, VibratoDepth = 0.15f, VibratoHz = 31,
            Attack = 0.02f, Sustain = 0.15f, Decay = 0.35f, DecayCurve = 2f, LowPassHz = 650,
        }, 0.35f);

    // --- Impacts and events ---

    public static SoundRecipe Explosion() => new SoundRecipe("explosion", 21) { LoudnessDb = -10.5f, MaxVoices = 4 }
        .Add(Noise(6000, 0.004f, 0.05f, lowPass: 9000, highPass: 1500, curve: 3), 0.4f)
        .Add(Noise(900, 0.06f, 1.1f, lowPass: 2600, highPass: 40, curve: 2.4f, lpSweep: -2.2f, punch: 0.6f), 1f)
        .Add(Thump(75, -1.6f, 0.7f, sustain: 0.03f, punch: 0.6f), 1.3f)
        .Add(new SfxrParams
        {
            Wave = Waveform.Noise, Frequency = 300, Sustain = 0.1f, Decay = 0.8f, DecayCurve = 2f,
            LowPassHz = 600, RepeatHz = 0, PhaserMs = 3f, PhaserSweep = 8f,
        }, 0.5f, 0.05f);

    /// <summary>
    /// The falling square wave carries the cry, while the short noise and thump give the blow under
    /// it. The low-pass at 2400 takes the edge off the square wave.
    /// </summary>
    public static SoundRecipe PlayerHurt() => new SoundRecipe("player_hurt", 22) { LoudnessDb = -13.5f, MaxVoices = 2 }
        .Add(new SfxrParams
        {
            Wave = Waveform.Square, Frequency = 330, Slide = -2.6f, Duty = 0.35f, DutySweep = 0.8f,
            Sustain = 0.03f, Decay = 0.2f, DecayCurve = 1.6f, Punch = 0.3f, LowPassHz = 2400, Resonance = 0.2f,
            VibratoDepth = 0.05f, VibratoHz = 24,
        }, 0.8f)
        .Add(Noise(1400, 0.01f, 0.09f, lowPass: 1600, curve: 2.5f), 0.7f)
        .Add(Thump(120, -3f, 0.1f, punch: 0.4f), 0.7f);

    /// <summary>Four wet hits, so that a burst of fire does not repeat one sound.</summary>
    public static SoundRecipe[] ZombieHits() =>
    [
        ZombieHit("zombie_hit_1", 31, 1500, 130, -2.5f),
        ZombieHit("zombie_hit_2", 32, 1100, 105, -2f),
        ZombieHit("zombie_hit_3", 33, 1900, 160, -3f),
        ZombieHit("zombie_hit_4", 34, 1300, 90, -1.5f),
    ];

    /// <summary>
    /// Derives three layers from two pitches. For zombie_hit_1 the noise runs at 1500 * 1.5 = 2250
    /// through a resonant filter at 1500, the saw sits at 130 and the thump at 130 * 0.7 = 91. The
    /// lowest body, 90, gives a thump at 63, still above the floor of 30 in Thump.
    /// </summary>
    static SoundRecipe ZombieHit(string name, uint seed, float squelchHz, float bodyHz, float slide) =>
        new SoundRecipe(name, seed) { LoudnessDb = -16.5f, MaxVoices = 3 }
            .Add(new SfxrParams
            {
                Wave = Waveform.Noise, Frequency = squelchHz * 1.5f, Sustain = 0.01f, Decay = 0.13f, DecayCurve = 2.2f,
                LowPassHz = squelchHz, LowPassSweep = -3.5f, Resonance = 0.55f, HighPassHz = 100,
            }, 1f)
            .Add(new SfxrParams
            {
                Wave = Waveform.Saw, Frequency = bodyHz, Slide = slide, Sustain = 0.01f, Decay = 0.1f,
                DecayCurve = 2f, Punch = 0.4f, LowPassHz = 800,
            }, 0.6f)
            .Add(Thump(bodyHz * 0.7f, -3f, 0.06f, punch: 0.5f), 0.6f);

    /// <summary>
    /// Pitch, fall and wobble move together: the lowest voice (110) also slides and wobbles least,
    /// the highest (160) most. Keep that link when adding a variant, and give it its own name and
    /// seed.
    /// </summary>
    public static SoundRecipe[] ZombieDeaths() =>
    [
        ZombieDeath("zombie_death_1", 41, 135, -1.1f, 6.5f),
        ZombieDeath("zombie_death_2", 42, 110, -0.8f, 5f),
        ZombieDeath("zombie_death_3", 43, 160, -1.5f, 8f),
    ];

    /// <summary>
    /// The saw is the groan and lasts 0.03 + 0.2 + 0.45 = 0.68, with breathy noise faded in beneath
    /// it. The last layer is over after 0.11 and marks the killing hit.
    /// </summary>
    static SoundRecipe ZombieDeath(string name, uint seed, float hz, float slide, float wobbleHz) =>
        new SoundRecipe(name, seed) { LoudnessDb = -14.5f, MaxVoices = 3 }
            .Add(new SfxrParams
            {
                Wave = Waveform.Saw, Frequency = hz, Slide = slide, VibratoDepth = 0.05f, VibratoHz = wobbleHz,
                Attack = 0.03f, Sustain = 0.2f, Decay = 0.45f, DecayCurve = 1.8f,
                LowPassHz = 1300, LowPassSweep = -1.2f, Resonance = 0.5f,
            }, 1f)
            .Add(Noise(900, 0.15f, 0.4f, lowPass: 900, highPass: 150, curve: 2f, attack: 0.04f), 0.3f)
            .Add(Noise(1500, 0.01f, 0.1f, lowPass: 1400, curve: 2.5f), 0.6f);

    /// <summary>
    /// The quiet triangle at 620 adds a hard knock to the thump; its attack of 0 lets it start
    /// together with the noise.
    /// </summary>
    public static SoundRecipe WallHit() => new SoundRecipe("wall_hit", 51) { LoudnessDb = -16f, MaxVoices = 3 }
        .Add(Thump(170, -3f, 0.1f, punch: 0.5f), 1f)
        .Add(Noise(3000, 0.004f, 0.06f, lowPass: 2600, highPass: 200, curve: 2.5f), 0.7f)
        .Add(Tone(Waveform.Triangle, 620, 0.004f, 0.07f, attack: 0, curve: 2.5f), 0.35f);

    /// <summary>
    /// The thump and click set the piece down, then the tone rises 7 semitones, from 440 to about
    /// 659. It starts at 0.01 and jumps 0.05 later, so at 0.06.
    /// </summary>
    public static SoundRecipe Build() => new SoundRecipe("build", 52) { LoudnessDb = -15f, MaxVoices = 2 }
        .Add(Thump(150, -2f, 0.08f, punch: 0.4f), 0.9f)
        .Add(Noise(6000, 0.002f, 0.025f, lowPass: 10000, highPass: 2000, curve: 3), 0.5f)
        .Add(Tone(Waveform.Triangle, 440, 0.04f, 0.14f, arp: 7, arpTime: 0.05f), 0.55f, 0.01f);

    /// <summary>
    /// RepeatHz = 13 gives a cycle of about 0.077, so roughly seven fit into the 0.55 of sustain
    /// and decay and the noise breaks up like falling rubble.
    /// </summary>
    public static SoundRecipe Demolish() => new SoundRecipe("demolish", 53) { LoudnessDb = -14f, MaxVoices = 2 }
        .Add(new SfxrParams
        {
            Wave = Waveform.Noise, Frequency = 1600, Sustain = 0.2f, Decay = 0.35f, DecayCurve = 2f,
            LowPassHz = 2200, LowPassSweep = -2f, HighPassHz = 80, RepeatHz = 13,
        }, 1f)
        .Add(Thump(95, -1.2f, 0.35f, sustain: 0.02f, punch: 0.5f), 1f);

    /// <summary>
    /// Filtered to a band of about 140 to 1000 and kept low in level, since steps recur all the
    /// time while walking.
    /// </summary>
    public static SoundRecipe Footstep() => new SoundRecipe("footstep", 54) { LoudnessDb = -17f, MaxVoices = 2 }
        .Add(Noise(1200, 0.004f, 0.07f, lowPass: 1000, highPass: 140, curve: 3f), 1f)
        .Add(Thump(115, -2f, 0.045f, punch: 0.2f), 0.6f);

    /// <summary>
    /// Both tones jump 5 semitones at the same moment, 1319 to about 1761 and 2637 to about 3520,
    /// so the upper one stays an octave above. Change arp or arpTime in both.
    /// </summary>
    public static SoundRecipe GemPickup() => new SoundRecipe("gem_pickup", 55) { LoudnessDb = -17f, MaxVoices = 4 }
        .Add(Tone(Waveform.Sine, 1319, 0.05f, 0.22f, arp: 5, arpTime: 0.055f), 1f)
        .Add(Tone(Waveform.Triangle, 2637, 0.05f, 0.16f, arp: 5, arpTime: 0.055f), 0.25f);

    /// <summary>
    /// Has the lowest loudness target here. The attack is shortened to 0.0005 because the whole
    /// tone lasts only about 0.035.
    /// </summary>
    public static SoundRecipe ButtonClick() => new SoundRecipe("button_click", 61) { LoudnessDb = -18f, MaxVoices = 2 }
        .Add(Tone(Waveform.Sine, 1700, 0.004f, 0.03f, attack: 0.0005f, curve: 2.5f), 1f)
        .Add(Noise(9000, 0.001f, 0.008f, highPass: 3000, curve: 2f), 0.35f);

    /// <summary>
    /// A rise of 5 semitones from 988 to about 1319, doubled an octave higher by the sine. The sine
    /// starts 0.005 late, so its jump comes at 0.075, just after the square's at 0.07.
    /// </summary>
    public static SoundRecipe Purchase() => new SoundRecipe("purchase", 62) { LoudnessDb = -15f, MaxVoices = 2 }
        .Add(Tone(Waveform.Square, 988, 0.06f, 0.28f, arp: 5, arpTime: 0.07f, duty: 0.25f, lowPass: 5000), 0.6f)
        .Add(Tone(Waveform.Sine, 1976, 0.04f, 0.3f, arp: 5, arpTime: 0.07f), 0.5f, 0.005f);

    /// <summary>
    /// Two separate buzzes, the second about four semitones lower. The first ends at 0.002 + 0.07 +
    /// 0.04 = 0.112 and the second starts at 0.13, so a longer first note would close the gap
    /// between them.
    /// </summary>
    public static SoundRecipe Refused() => new SoundRecipe("refused", 63) { LoudnessDb = -16.5f, MaxVoices = 1 }
        .Add(Tone(Waveform.Square, 196, 0.07f, 0.04f, duty: 0.4f, lowPass: 1600, curve: 1f), 1f)
        .Add(Tone(Waveform.Square, 156, 0.09f, 0.07f, duty: 0.4f, lowPass: 1400, curve: 1f), 1f, 0.13f);

    /// <summary>
    /// A two-note call over a drum hit. The 330 note lasts 0.17 and the 440 note enters at 0.16, so
    /// they join without a hole. The saw at 220 starts with the second note, an octave below, and
    /// must keep the same offset.
    /// </summary>
    public static SoundRecipe RoundStart() => new SoundRecipe("round_start", 64) { LoudnessDb = -13.5f, MaxVoices = 1 }
        .Add(Thump(90, -1f, 0.4f, sustain: 0.02f, punch: 0.6f), 0.8f)
        .Add(new SfxrParams
        {
            Wave = Waveform.Square, Duty = 0.3f, Frequency = 330, Attack = 0.01f, Sustain = 0.11f, Decay = 0.05f,
            LowPassHz = 2600, VibratoDepth = 0.008f, VibratoHz = 6,
        }, 0.45f)
        .Add(new SfxrParams
        {
            Wave = Waveform.Square, Duty = 0.3f, Frequency = 440, Attack = 0.01f, Sustain = 0.3f, Decay = 0.4f,
            DecayCurve = 1.5f, LowPassHz = 2800, VibratoDepth = 0.01f, VibratoHz = 6,
        }, 0.5f, 0.16f)
        .Add(Tone(Waveform.Saw, 220, 0.3f, 0.4f, attack: 0.01f, lowPass: 900), 0.3f, 0.16f);

    /// <summary>
    /// Three layers of similar length, 1.4, 1.32 and 1.3, so they swell and fade as one voice. The
    /// square at 47 lies about an octave under the saw at 95, and its floor of 30 bounds the
    /// downward slide.
    /// </summary>
    public static SoundRecipe BossRoar() => new SoundRecipe("boss_roar", 65) { LoudnessDb = -11.5f, MaxVoices = 1 }
        .Add(new SfxrParams
        {
            Wave = Waveform.Saw, Frequency = 95, Slide = -0.45f, VibratoDepth = 0.09f, VibratoHz = 17,
            Attack = 0.1f, Sustain = 0.55f, Decay = 0.75f, DecayCurve = 1.6f,
            LowPassHz = 1500, LowPassSweep = -0.8f, Resonance = 0.5f, PhaserMs = 2f, PhaserSweep = 5f,
        }, 1f)
        .Add(new SfxrParams
        {
            Wave = Waveform.Noise, Frequency = 1200, Attack = 0.12f, Sustain = 0.5f, Decay = 0.7f, DecayCurve = 1.8f,
            LowPassHz = 1000, LowPassSweep = -0.6f, Resonance = 0.35f, HighPassHz = 120,
        }, 0.5f)
        .Add(new SfxrParams
        {
            Wave = Waveform.Square, Frequency = 47, Slide = -0.3f, Attack = 0.1f, Sustain = 0.5f, Decay = 0.7f,
            DecayCurve = 1.6f, LowPassHz = 280, MinFrequency = 30,
        }, 0.6f);

    /// <summary>
    /// Two clicks with a scrape between them: the scrape runs from 0.05 to 0.17 and the second
    /// click lands at 0.19. Each click pairs noise with a triangle tone; the second pair shares one
    /// offset and is louder and higher, so it reads as the closing one.
    /// </summary>
    public static SoundRecipe Reload() => new SoundRecipe("reload", 66) { LoudnessDb = -17f, MaxVoices = 2 }
        .Add(Noise(7000, 0.003f, 0.035f, lowPass: 5000, highPass: 1200, curve: 2.5f), 0.8f)
        .Add(Tone(Waveform.Triangle, 1250, 0.002f, 0.03f, attack: 0, curve: 2.5f), 0.4f)
        .Add(Noise(3000, 0.06f, 0.04f, lowPass: 2500, highPass: 400, attack: 0.02f), 0.25f, 0.05f)
        .Add(Noise(9000, 0.003f, 0.04f, lowPass: 5500, highPass: 1500, curve: 2.5f), 1f, 0.19f)
        .Add(Tone(Waveform.Triangle, 1650, 0.002f, 0.04f, attack: 0, curve: 2.5f), 0.45f, 0.19f);

    /// <summary>
    /// A timed sequence: the creak lasts 0.28, the lid thumps at 0.25, and chimes enter at 0.27,
    /// 0.34 and 0.4. The first chime leaps an octave, 1568 to 3136, at 0.33, just before the second
    /// joins. Move the later offsets together if the creak changes length.
    /// </summary>
    public static SoundRecipe ChestOpen() => new SoundRecipe("chest_open", 67) { LoudnessDb = -14.5f, MaxVoices = 1 }
        .Add(new SfxrParams
        {
            Wave = Waveform.Saw, Frequency = 210, Slide = 0.9f, VibratoDepth = 0.04f, VibratoHz = 11,
            Attack = 0.02f, Sustain = 0.18f, Decay = 0.08f, LowPassHz = 1300, Resonance = 0.4f,
        }, 0.5f)
        .Add(Thump(130, -2f, 0.12f, punch: 0.4f), 0.7f, 0.25f)
        .Add(Tone(Waveform.Sine, 1568, 0.05f, 0.35f, arp: 12, arpTime: 0.06f), 0.7f, 0.27f)
        .Add(Tone(Waveform.Sine, 2093, 0.05f, 0.4f), 0.45f, 0.34f)
        .Add(Tone(Waveform.Triangle, 2637, 0.04f, 0.35f), 0.3f, 0.4f);
}
