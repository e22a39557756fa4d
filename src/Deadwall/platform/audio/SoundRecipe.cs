namespace Deadwall.Platform;

/// <summary>
/// A sound made of synthesiser layers, each with a gain and a start delay, mastered to a
/// loudness target so that clips made from different recipes sit at consistent levels.
/// </summary>
public sealed class SoundRecipe
{
    public readonly record struct Layer(SfxrParams Voice, float Gain, float Delay);

    public string Name { get; }
    public uint Seed { get; set; }
    /// <summary>Loudest 30 ms window's RMS after mastering, dBFS.</summary>
    public float LoudnessDb { get; set; } = -14f;
    /// <summary>Peaks above this are softly limited, dBFS.</summary>
    public float CeilingDb { get; set; } = -1f;
    public int MaxVoices { get; set; } = 4;

    readonly List<Layer> _layers = new();
    public IReadOnlyList<Layer> Layers => _layers;

    public SoundRecipe(string name, uint seed = 1)
    {
        Name = name;
        Seed = seed;
    }

    public SoundRecipe Add(SfxrParams voice, float gain = 1f, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(voice);
        _layers.Add(new Layer(voice, gain, delay));
        return this;
    }

    public float Duration
    {
        get
        {
            float d = 0f;
            foreach (var l in _layers) d = MathF.Max(d, l.Delay + l.Voice.Duration);
            return d;
        }
    }

    /// <summary>Renders and masters the mix. Deterministic: the same recipe always gives the same samples.</summary>
    public AudioClip Build()
    {
        if (_layers.Count == 0) throw new InvalidOperationException($"Sound recipe '{Name}' has no layers.");
        int n = (int)MathF.Ceiling(Duration * SfxrSynth.SampleRate) + 1;
        var mix = new float[n];
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            // Each layer gets its own noise stream, derived from the recipe's seed.
            uint seed = unchecked(Seed * 2654435761u + (uint)i * 40503u + 1u);
            SfxrSynth.Render(l.Voice, seed, mix, (int)(l.Delay * SfxrSynth.SampleRate), l.Gain);
        }
        return new AudioClip(Name, Mastering.Finish(mix, LoudnessDb, CeilingDb)) { maxVoices = MaxVoices };
    }
}

/// <summary>Turns a float mix into clean 16-bit PCM at a set loudness.</summary>
public static class Mastering
{
    const int WindowSamples = SfxrSynth.SampleRate * 30 / 1000;

    public static short[] Finish(float[] mix, float loudnessDb, float ceilingDb)
    {
        var x = (float[])mix.Clone();
        RemoveDc(x);
        Fade(x);

        float loud = ShortTermPeakRms(x);
        if (loud > 1e-6f)
        {
            float gain = DbToGain(loudnessDb) / loud;
            for (int i = 0; i < x.Length; i++) x[i] *= gain;
        }

        // Soft knee: linear below the knee, tanh-shaped up to the ceiling, so transients round off instead of clipping.
        float ceiling = DbToGain(ceilingDb);
        float knee = ceiling * 0.7f;
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i];
            float a = MathF.Abs(v);
            if (a > knee) v = MathF.Sign(v) * (knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee)));
            pcm[i] = (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);
        }
        return pcm;
    }

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>RMS of the loudest 30 ms window, a stand-in for how loud a short effect sounds.</summary>
    public static float ShortTermPeakRms(ReadOnlySpan<float> x)
    {
        int w = Math.Min(WindowSamples, x.Length);
        if (w == 0) return 0f;
        double sum = 0, best = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * (double)x[i];
            if (i >= w) sum -= x[i - w] * (double)x[i - w];
            if (i >= w - 1 && sum > best) best = sum;
        }
        return (float)Math.Sqrt(Math.Max(0, best) / w);
    }

    public static float ShortTermPeakRms(ReadOnlySpan<short> pcm)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] / 32767f;
        return ShortTermPeakRms(f);
    }

    static void RemoveDc(float[] x)
    {
        // One-pole high-pass at ~20 Hz: sub-audible offset only costs headroom.
        const float r = 0.9972f;
        float px = 0f, py = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float y = x[i] - px + r * py;
            px = x[i];
            py = y;
            x[i] = y;
        }
    }

    static void Fade(float[] x)
    {
        // 0.5 ms in and 4 ms out: the ends never click.
        int fin = Math.Min(x.Length, SfxrSynth.SampleRate / 2000);
        for (int i = 0; i < fin; i++) x[i] *= (float)i / fin;
        int fout = Math.Min(x.Length, SfxrSynth.SampleRate / 250);
        for (int i = 0; i < fout; i++) x[x.Length - 1 - i] *= (float)i / fout;
    }
}
