namespace Deadwall.Platform;

/// <summary>
/// Whether a GPU context exists. The window host sets <see cref="Ready"/> after the window opens and
/// clears it before closing; textures are uploaded lazily on the first draw after that.
/// Headless, nothing is uploaded and drawing calls return at once.
/// </summary>
public static class GraphicsDevice
{
    static bool ready;

    public static bool Ready
    {
        get => ready;
        set
        {
            if (ready == value) return;
            ready = value;
            if (!value) Lost?.Invoke();
        }
    }

    /// <summary>Raised when the context goes away: GPU handles become invalid.</summary>
    public static event Action? Lost;
}
