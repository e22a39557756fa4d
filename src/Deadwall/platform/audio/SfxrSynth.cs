/*
 * Turns one SfxrParams voice into float samples and adds them to a caller's buffer, so repeated
 * calls mix several voices. Render makes one pass: pitch drives the oscillator phase, the envelope
 * shapes the waveform, and the result goes through flanger, low-pass and high-pass before the
 * gains. The working state is local to the call, and the noise comes from an XorShift seeded by
 * the caller, which is what makes a render repeatable.
 */
namespace Deadwall.Platform;

/// <summary>
/// A deterministic retro-effects synthesiser: one oscillator through an envelope, pitch
/// slide, vibrato, arpeggio, duty sweep, retrigger, flanger and two filters. The same
/// parameters and seed always give the same samples.
/// </summary>
public static class SfxrSynth
{
    public const int SampleRate = 44100;
    const int NoiseSteps = 32;
    const int FlangerSize = 2048; // power of two, ~46 ms

    public static int SampleCount(SfxrParams p) => (int)MathF.Ceiling(p.Duration * SampleRate);

    /// <summary>Adds the voice into <paramref name="dest"/> from <paramref name="offset"/>, scaled by <paramref name="gain"/>.</summary>
    public static void Render(SfxrParams p, uint seed, float[] dest, int offset, float gain = 1f)
    {
        int total = SampleCount(p);
        // Clips the voice to the buffer: 300 samples at offset 900 of a 1000-long dest write 100.
        // A negative offset, or one past the end, adds nothing.
        int end = Math.Min(dest.Length, offset + total);
        if (offset < 0 || offset >= end) return;

        const float dt = 1f / SampleRate;
        var rng = new XorShift(seed);
        Span<float> noise = stackalloc float[NoiseSteps];
        for (int i = 0; i < noise.Length; i++) noise[i] = rng.NextSigned();
        float[] flanger = new float[FlangerSize];
        int flangerPos = 0;

        int attackN = (int)(p.Attack * SampleRate);
        int sustainN = (int)(p.Sustain * SampleRate);
        // At least 1 because the envelope divides by it. Attack and sustain need no floor: at zero
        // length their branches are not entered.
        int decayN = Math.Max(1, total - attackN - sustainN);

        float phase = 0f;
        float freq = 0f, slide = 0f, duty = 0f, lpHz = 0f, hpHz = 0f, flangeMs = p.PhaserMs;
        bool arpDone = false;
        float sinceRepeat = 0f;
        float repeatPeriod = p.RepeatHz > 0f ? 1f / p.RepeatHz : float.MaxValue;

        // Low-pass: topology-preserving state-variable filter; high-pass: one pole.
        float ic1 = 0f, ic2 = 0f;
        // Damping of the low-pass: 1.414 at Resonance 0, and less damping rings more. The 0.05
        // floor takes over above a Resonance of about 0.965, so damping stays positive.
        float k = MathF.Max(0.05f, 1.414f * (1f - Math.Clamp(p.Resonance, 0f, 0.98f)));
        float hpY = 0f, hpX = 0f;

        // Resets the swept values but leaves phase, envelope, flanger and filter memory running,
        // so a retrigger changes the pitch without a jump in phase or a second attack.
        void Restart()
        {
            freq = p.Frequency;
            slide = p.Slide;
            duty = p.Duty;
            lpHz = p.LowPassHz;
            hpHz = p.HighPassHz;
            arpDone = false;
            sinceRepeat = 0f;
        }
        Restart();

        for (int n = 0; n < end - offset; n++)
        {
            float t = n * dt;
            if (sinceRepeat >= repeatPeriod) Restart();

            if (!arpDone && p.ArpSemitones != 0f && sinceRepeat >= p.ArpTime)
            {
                // Twelve semitones double the pitch, 440 to 880 Hz. The result stays in freq, so
                // slides continue from it until the next Restart.
                freq *= MathF.Pow(2f, p.ArpSemitones / 12f);
                arpDone = true;
            }

            float f = freq;
            if (p.VibratoDepth > 0f) f *= 1f + p.VibratoDepth * MathF.Sin(2f * MathF.PI * p.VibratoHz * t);
            f = Math.Clamp(f, 1f, 20000f);
            float inc = f * dt;

            phase += inc;
            if (phase >= 1f)
            {
                phase -= MathF.Floor(phase);
                if (p.Wave == Waveform.Noise)
                    for (int i = 0; i < noise.Length; i++) noise[i] = rng.NextSigned();
            }

            float d = Math.Clamp(duty, 0.02f, 0.98f);
            float s = p.Wave switch
            {
                Waveform.Square => Square(phase, d, inc),
                Waveform.Saw => 2f * phase - 1f - Blep(phase, inc),
                Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
                Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
                _ => noise[Math.Min(NoiseSteps - 1, (int)(phase * NoiseSteps))],
            };

            // Envelope.
            float env;
            // Rises from 0 towards 1, then starts the sustain at 1 + 2 * Punch and sinks back
            // towards 1: a Punch of 0.5 starts it at 2.
            if (n < attackN) env = (float)n / attackN;
            else if (n < attackN + sustainN)
                env = 1f + (1f - (float)(n - attackN) / sustainN) * 2f * p.Punch;
            else
            {
                // Falls from 1 towards 0 across the decay. Halfway, a DecayCurve of 1 gives 0.5
                // and 2 gives 0.25.
                float x = 1f - (float)(n - attackN - sustainN) / decayN;
                env = x <= 0f ? 0f : MathF.Pow(x, p.DecayCurve);
            }
            s *= env;

            // Flanger.
            if (p.PhaserMs > 0f || p.PhaserSweep != 0f)
            {
                flanger[flangerPos & (FlangerSize - 1)] = s;
                int delay = Math.Clamp((int)(MathF.Abs(flangeMs) * SampleRate / 1000f), 1, FlangerSize - 1);
                // The mask wraps negative indexes too: position 0 with delay 1 reads slot 2047.
                // Unwritten slots hold 0, so the copy is silent until the delay has passed.
                s += flanger[(flangerPos - delay) & (FlangerSize - 1)];
                flangerPos++;
                flangeMs += p.PhaserSweep * dt;
            }

            if (lpHz > 0f)
            {
                // The cap at 0.45 of the sample rate keeps tan finite, since it grows without
                // bound towards 0.5.
                float g = MathF.Tan(MathF.PI * Math.Clamp(lpHz, 10f, SampleRate * 0.45f) / SampleRate);
                float a1 = 1f / (1f + g * (g + k));
                float a2 = g * a1;
                float a3 = g * a2;
                float v3 = s - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                s = v2;
                lpHz *= Exp2(p.LowPassSweep * dt);
            }
            if (hpHz > 0f)
            {
                float rc = 1f / (2f * MathF.PI * Math.Clamp(hpHz, 1f, SampleRate * 0.45f));
                float a = rc / (rc + dt);
                hpY = a * (hpY + s - hpX);
                hpX = s;
                s = hpY;
                hpHz *= Exp2(p.HighPassSweep * dt);
            }

            dest[offset + n] += s * p.Gain * gain;

            // Sweeps advance after the sample, like the classic generator.
            freq = Math.Clamp(freq * Exp2(slide * dt), p.MinFrequency, 20000f);
            slide += p.DeltaSlide * dt;
            duty += p.DutySweep * dt;
            sinceRepeat += dt;
        }
    }

    static float Exp2(float x) => x == 0f ? 1f : MathF.Pow(2f, x);

    static float Square(float phase, float duty, float inc)
    {
        float v = phase < duty ? 1f : -1f;
        v += Blep(phase, inc);
        float t = phase - duty;
        if (t < 0f) t += 1f;
        v -= Blep(t, inc);
        return v;
    }

    // Band-limited step correction: keeps square and saw edges from aliasing into a harsh fizz.
    static float Blep(float t, float dt)
    {
        // A zero step would divide by zero, and from half a cycle per sample the two correction
        // zones would overlap. Render's 20000 Hz cap keeps inc near 0.45 at most.
        if (dt <= 0f || dt >= 0.5f) return 0f;
        if (t < dt)
        {
            // Just after the edge: -1 at t = 0, fading to 0 at t = dt. A square at phase 0
            // therefore gives 1 - 1 = 0, midway through its step.
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    internal struct XorShift
    {
        uint _s;
        /// <summary>
        /// Xorshift maps zero to zero, so a zero seed would give a constant stream; a nonzero
        /// constant replaces it.
        /// </summary>
        public XorShift(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;

        public uint Next()
        {
            uint x = _s;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            return _s = x;
        }

        /// <summary>Uniform in [-1, 1).</summary>
        public float NextSigned() => (Next() >> 8) * (2f / (1 << 24)) - 1f;
    }
}
