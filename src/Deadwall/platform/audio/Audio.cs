using System.Diagnostics;
using System.Numerics;

namespace Deadwall.Platform;

/// <summary>Where the ears are: the rendering room moves it with the camera every frame.</summary>
public static class AudioListener
{
    public static Vector2 Position;
}

/// <summary>The volume groups a sound belongs to: effects in the world, or the interface's clicks and chimes.</summary>
public enum SoundGroup { Effects = 0, Interface = 1 }

/// <summary>What plays the voices. Volumes are 0..1; pan is -1 (left) .. +1 (right).</summary>
public interface IAudioBackend
{
    bool IsReady { get; }
    /// <summary>Makes <paramref name="voices"/> independently playable copies of the clip; returns its handle.</summary>
    int Upload(AudioClip clip, int voices);
    void Play(int handle, int voice, float volume, float pan);
    void Adjust(int handle, int voice, float volume, float pan);
    void Stop(int handle, int voice);
    void SetMasterVolume(float volume);
    void Shutdown();
}

/// <summary>
/// One-shot sound playback. Sounds are placed relative to <see cref="AudioListener.Position"/>:
/// full volume near the camera, fading out towards the edge of hearing, panned by their
/// horizontal offset. A fixed number of voices is shared; when all are busy the oldest is
/// cut. With no device (headless, no sound card) every call is a cheap no-op.
/// </summary>
public static class Audio
{
    /// <summary>Voices sounding at once, over all clips.</summary>
    public const int MaxVoices = 24;
    /// <summary>A clip started again within this many seconds is merged into the first voice rather than stacked.</summary>
    public const double MergeWindow = 0.03;

    /// <summary>Distance (world units) up to which a sound plays at full volume.</summary>
    public static float NearDistance = 8f;
    /// <summary>Distance at which a sound can no longer be heard.</summary>
    public static float FarDistance = 30f;
    /// <summary>Horizontal offset at which the pan reaches <see cref="MaxPan"/>.</summary>
    public static float PanWidth = 14f;
    /// <summary>Sounds never pan fully to one side: a hard-panned sound is tiring on headphones.</summary>
    public static float MaxPan = 0.6f;

    struct Voice
    {
        public AudioClip? clip;
        public int alias;
        public double start, end;
        public float volume;
    }

    static readonly Voice[] voices = new Voice[MaxVoices];
    static readonly List<AudioClip> uploaded = new();
    static IAudioBackend? backend;
    static float masterVolume = 1f;
    static readonly float[] groupVolumes = { 1f, 1f };
    static bool muted;
    static readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>Seconds of real time; replaced in tests so that voice ages are exact.</summary>
    public static Func<double> Clock = static () => clock.Elapsed.TotalSeconds;

    public static bool IsReady => backend is { IsReady: true };

    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyMaster();
        }
    }

    /// <summary>The volume of one group, 0..1, on top of the master volume.</summary>
    public static float GetGroupVolume(SoundGroup g) => groupVolumes[(int)g];

    public static void SetGroupVolume(SoundGroup g, float volume) =>
        groupVolumes[(int)g] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    public static bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyMaster();
        }
    }

    /// <summary>Takes over a back end (the window host passes the device one). A back end that is not ready is dropped.</summary>
    public static void Initialise(IAudioBackend? device)
    {
        Shutdown();
        if (device == null) return;
        if (!device.IsReady)
        {
            Log.Info("Audio: no sound device, sounds are silent.");
            device.Shutdown();
            return;
        }
        backend = device;
        ApplyMaster();
    }

    /// <summary>The window host's start: opens the sound device and applies the volume settings; <c>--mute</c> wins over them.</summary>
    public static void OpenDevice(Settings settings, bool muteFlag = false)
    {
        ApplySettings(settings, muteFlag);
        Initialise(RaylibAudioBackend.Open());
    }

    /// <summary>Takes the volumes and mute of the settings (at start and whenever they change); <c>--mute</c> wins.</summary>
    public static void ApplySettings(Settings settings, bool muteFlag = false)
    {
        MasterVolume = settings.MasterVolume;
        SetGroupVolume(SoundGroup.Effects, settings.EffectsVolume);
        SetGroupVolume(SoundGroup.Interface, settings.InterfaceVolume);
        Muted = muteFlag || settings.Muted;
    }

    public static void Shutdown()
    {
        if (backend != null)
        {
            try { backend.Shutdown(); }
            catch (Exception e) { Log.Warning($"Audio: shutting down failed: {e.Message}"); }
        }
        backend = null;
        foreach (var c in uploaded) c.handle = -1;
        uploaded.Clear();
        Array.Clear(voices);
    }

    /// <summary>Uploads clips ahead of time, so that the first shot does not pay for it.</summary>
    public static void Preload(IEnumerable<AudioClip> clips)
    {
        if (!IsReady) return;
        foreach (var c in clips) EnsureUploaded(c);
    }

    /// <summary>Plays <paramref name="clip"/> once at a world position; it is independent of any object.</summary>
    public static void PlayAt(AudioClip? clip, Vector2 position, float volume = 1f)
    {
        if (clip == null || !IsReady || muted) return;
        Spatialise(position, AudioListener.Position, out float gain, out float pan);
        Start(clip, volume * gain * groupVolumes[(int)SoundGroup.Effects], pan);
    }

    /// <summary>Plays a clip without placing it: interface sounds, or an effect that must be heard from anywhere.</summary>
    public static void Play(AudioClip? clip, float volume = 1f, float pan = 0f, SoundGroup group = SoundGroup.Interface)
    {
        if (clip == null || !IsReady || muted) return;
        Start(clip, volume * groupVolumes[(int)group], Math.Clamp(pan, -1f, 1f));
    }

    /// <summary>Distance attenuation and pan of a sound at <paramref name="source"/> heard from <paramref name="listener"/>.</summary>
    public static void Spatialise(Vector2 source, Vector2 listener, out float gain, out float pan)
    {
        Vector2 d = source - listener;
        float dist = d.Length();
        if (!float.IsFinite(dist)) { gain = 0f; pan = 0f; return; }
        if (dist <= NearDistance) gain = 1f;
        else if (dist >= FarDistance) gain = 0f;
        else
        {
            float x = (FarDistance - dist) / (FarDistance - NearDistance);
            gain = x * x;
        }
        pan = PanWidth > 0f ? Math.Clamp(d.X / PanWidth, -1f, 1f) * MaxPan : 0f;
    }

    /// <summary>Voices started and not yet finished.</summary>
    public static int ActiveVoices
    {
        get
        {
            double now = Clock();
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].clip != null && voices[i].end > now) n++;
            return n;
        }
    }

    static void Start(AudioClip clip, float volume, float pan)
    {
        if (!float.IsFinite(volume)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (volume < 0.01f) return; // inaudible: keep the voice for something that is heard

        if (!EnsureUploaded(clip)) return;
        double now = Clock();

        // The same clip twice within a frame or two (a volley of towers) is one louder sound, not a phasey stack.
        int same = 0, oldestSame = -1, free = -1, oldest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            bool busy = v.clip != null && v.end > now;
            if (!busy) { if (free < 0) free = i; continue; }
            if (oldest < 0 || v.start < voices[oldest].start) oldest = i;
            if (v.clip != clip) continue;
            if (now - v.start < MergeWindow)
            {
                if (volume > v.volume)
                {
                    v.volume = volume;
                    backend!.Adjust(clip.handle, v.alias, volume, pan);
                }
                return;
            }
            same++;
            if (oldestSame < 0 || v.start < voices[oldestSame].start) oldestSame = i;
        }

        int slot;
        if (same >= clip.maxVoices) slot = oldestSame;             // restart this clip's oldest copy
        else if (free >= 0) slot = free;
        else
        {
            slot = oldest;                                          // cut the oldest sound of all
            backend!.Stop(voices[slot].clip!.handle, voices[slot].alias);
        }

        int alias = slot == oldestSame ? voices[slot].alias : FreeAlias(clip, now, slot);
        voices[slot] = new Voice { clip = clip, alias = alias, start = now, end = now + clip.length, volume = volume };
        backend!.Play(clip.handle, alias, volume, pan);
    }

    static int FreeAlias(AudioClip clip, double now, int exceptSlot)
    {
        int voicesOfClip = Math.Max(1, clip.maxVoices);
        for (int a = 0; a < voicesOfClip; a++)
        {
            bool taken = false;
            for (int i = 0; i < voices.Length; i++)
            {
                if (i == exceptSlot) continue;
                ref var v = ref voices[i];
                if (v.clip == clip && v.alias == a && v.end > now) { taken = true; break; }
            }
            if (!taken) return a;
        }
        return 0;
    }

    static bool EnsureUploaded(AudioClip clip)
    {
        if (clip.handle >= 0) return true;
        try
        {
            clip.handle = backend!.Upload(clip, Math.Max(1, clip.maxVoices));
            uploaded.Add(clip);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Audio: could not load clip '{clip.name}': {e.Message}");
            return false;
        }
    }

    static void ApplyMaster() => backend?.SetMasterVolume(muted ? 0f : masterVolume);
}
