namespace Deadwall.Platform;

public enum Waveform
{
    Square,
    Saw,
    Sine,
    Triangle,
    /// <summary>Sample-and-hold noise re-drawn 32 times per period: the pitch colours it.</summary>
    Noise,
}

/// <summary>
/// One synthesiser voice in the classic retro-effects layout, in physical units so that
/// recipes read as what they sound like. Slides are in octaves per second.
/// </summary>
public sealed class SfxrParams
{
    public Waveform Wave = Waveform.Square;

    // Envelope, seconds. Punch lifts the start of the sustain above full level.
    public float Attack;
    public float Sustain = 0.1f;
    public float Punch;
    public float Decay = 0.2f;
    /// <summary>Exponent of the decay: 1 is the linear fall of the classic generator, 2 and up sound more natural.</summary>
    public float DecayCurve = 1f;

    // Pitch.
    public float Frequency = 440f;
    /// <summary>Lowest frequency a downward slide reaches; it holds there.</summary>
    public float MinFrequency = 20f;
    public float Slide;
    public float DeltaSlide;
    public float VibratoDepth;
    public float VibratoHz;
    /// <summary>Pitch jump in semitones after <see cref="ArpTime"/> seconds (0 = none).</summary>
    public float ArpSemitones;
    public float ArpTime;

    // Square duty cycle and its sweep per second.
    public float Duty = 0.5f;
    public float DutySweep;

    /// <summary>Restarts pitch, duty, arpeggio and filter sweeps this many times a second (0 = never).</summary>
    public float RepeatHz;

    // Flanger (the classic "phaser"): a delayed copy mixed in, milliseconds.
    public float PhaserMs;
    public float PhaserSweep;

    // Filters: resonant low-pass (0 = off) and one-pole high-pass (0 = off), Hz; sweeps in octaves per second.
    public float LowPassHz;
    public float LowPassSweep;
    /// <summary>0 = flat, towards 1 = ringing.</summary>
    public float Resonance;
    public float HighPassHz;
    public float HighPassSweep;

    public float Gain = 1f;

    public float Duration => Attack + Sustain + Decay;

    public SfxrParams Clone() => (SfxrParams)MemberwiseClone();
}
