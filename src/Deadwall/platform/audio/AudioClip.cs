namespace Deadwall.Platform;

/// <summary>A mono 16-bit PCM sound held in memory. The back end uploads it on first use.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public short[] samples { get; }
    public int frequency { get; }
    public float length => (float)samples.Length / frequency;

    /// <summary>How many copies of this clip may sound at once before the oldest is restarted.</summary>
    public int maxVoices { get; set; } = 4;

    // Back-end slot, assigned on upload; -1 = not uploaded.
    internal int handle = -1;

    public AudioClip(string name, short[] samples, int frequency = SfxrSynth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public override string ToString() => $"{name} ({length:0.000} s)";
}
