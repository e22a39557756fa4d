using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// The sound device through raylib: each clip is one loaded sound plus aliases that share
/// its samples, so copies of a clip can overlap. Without a device every call does nothing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    readonly List<Sound[]> sounds = new();
    bool openedDevice;

    public bool IsReady { get; private set; }

    RaylibAudioBackend() { }

    /// <summary>Opens the default device. Never throws: a machine without sound gives a back end that is not ready.</summary>
    public static RaylibAudioBackend Open()
    {
        var b = new RaylibAudioBackend();
        if (OperatingSystem.IsLinux() && !LinuxMayHaveSound())
        {
            // Asking anyway works too, but the sound library then fills stderr with complaints.
            return b;
        }
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                b.openedDevice = true;
            }
            b.IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio: the sound library could not be loaded: {e.Message}");
            b.IsReady = false;
        }
        return b;
    }

    static bool LinuxMayHaveSound()
    {
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public int Upload(AudioClip clip, int voices)
    {
        if (!IsReady) throw new InvalidOperationException("No sound device.");
        var set = new Sound[Math.Max(1, voices)];
        // Handing raylib a WAV image keeps this file free of pointers; the sound copies the samples.
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip));
        if (!Raylib.IsWaveValid(wave)) throw new InvalidOperationException("the clip did not decode");
        set[0] = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(set[0])) throw new InvalidOperationException("the device refused the sound");
        for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(set[0]);
        sounds.Add(set);
        return sounds.Count - 1;
    }

    public void Play(int handle, int voice, float volume, float pan)
    {
        if (!TryGet(handle, voice, out var s)) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPan(s, ToRaylibPan(pan));
        Raylib.PlaySound(s); // restarts the voice if it is still sounding
    }

    public void Adjust(int handle, int voice, float volume, float pan)
    {
        if (!TryGet(handle, voice, out var s)) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPan(s, ToRaylibPan(pan));
    }

    public void Stop(int handle, int voice)
    {
        if (TryGet(handle, voice, out var s)) Raylib.StopSound(s);
    }

    public void SetMasterVolume(float volume)
    {
        if (IsReady) Raylib.SetMasterVolume(volume);
    }

    public void Shutdown()
    {
        if (IsReady)
        {
            foreach (var set in sounds)
            {
                for (int i = set.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(set[i]);
                Raylib.UnloadSound(set[0]);
            }
        }
        sounds.Clear();
        if (openedDevice && IsReady) Raylib.CloseAudioDevice();
        IsReady = false;
        openedDevice = false;
    }

    bool TryGet(int handle, int voice, out Sound s)
    {
        s = default;
        if (!IsReady || (uint)handle >= (uint)sounds.Count) return false;
        var set = sounds[handle];
        if ((uint)voice >= (uint)set.Length) return false;
        s = set[voice];
        return true;
    }

    // raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.
    internal static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
}
