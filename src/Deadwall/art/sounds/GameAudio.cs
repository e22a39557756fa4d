using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Brings the sound up with the window: opens the device when the graphics start (never
/// headless), applies the settings and <c>--mute</c>, hands the clips over, keeps the ears on
/// the main camera, and closes the device with the window.
/// </summary>
public static class GameAudio
{
    static bool installed;
    static readonly Action FollowCamera = Follow;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        HostInfo.GraphicsStarted += Open;
        HostInfo.GraphicsStopping += Audio.Shutdown;
        SceneManager.SceneLoaded += _ => EnsureListener();
        EnsureListener();
    }

    static void Open()
    {
        Audio.OpenDevice(Settings.Current, HostInfo.Muted);
        if (Audio.IsReady) GameSounds.Instance.Preload();
    }

    static void EnsureListener()
    {
        if (!Engine.LateHooks.Contains(FollowCamera)) Engine.LateHooks.Add(FollowCamera, 100);
    }

    static void Follow()
    {
        var cam = Camera.main;
        if (cam != null) AudioListener.Position = cam.transform.position;
    }
}
