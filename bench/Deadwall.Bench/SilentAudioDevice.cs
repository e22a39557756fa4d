using Deadwall.Platform;

namespace Deadwall.Bench;

/// <summary>A sound device that accepts everything and plays nothing, so benchmarks measure our side only.</summary>
sealed class SilentAudioDevice : IAudioBackend
{
    int next;
    public bool IsReady => true;
    public int Upload(AudioClip clip, int voices) => next++;
    public void Play(int handle, int voice, float volume, float pan) { }
    public void Adjust(int handle, int voice, float volume, float pan) { }
    public void Stop(int handle, int voice) { }
    public void SetMasterVolume(float volume) { }
    public void Shutdown() { }
}
