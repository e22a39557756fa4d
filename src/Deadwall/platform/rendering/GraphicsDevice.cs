namespace Deadwall.Platform;

/// <summary>
/// Whether a GPU context exists: true while the window host's graphics are up
/// (<see cref="HostInfo.GraphicsReady"/>). Textures are uploaded lazily on the first draw after
/// that; headless, nothing is uploaded and drawing calls return at once.
/// </summary>
public static class GraphicsDevice
{
    static GraphicsDevice() => HostInfo.GraphicsStopping += () => Lost?.Invoke();

    public static bool Ready => HostInfo.GraphicsReady;

    /// <summary>Raised when the context is about to go away: GPU handles become invalid.</summary>
    public static event Action? Lost;
}
