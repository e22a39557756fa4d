using System.Runtime.InteropServices;

namespace Deadwall.Platform;

/// <summary>
/// One connection to the X server, opened before the first window and held until the process
/// ends. An X server without <c>-noreset</c> (a virtual display) resets when its last client
/// leaves, and for a moment refuses new ones; raylib's <c>InitWindow</c> does not stop when its
/// platform fails to start, it goes on to use graphics it never got and the process dies in the
/// driver. A process that opens one window after another (the tests) leaves the server without a
/// client between them; the held connection keeps it up, and the first one waits out a reset.
/// </summary>
public static partial class X11Connection
{
    const string Library = "libX11.so.6";
    /// <summary>How long to keep asking a server that refuses: a reset takes well under 0.1 s.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    static IntPtr held;
    static bool unavailable;

    /// <summary>
    /// Holds a connection to the display of <c>DISPLAY</c>. Null when held, or when there is no X
    /// display to hold (another platform, Wayland only, no X library: the window goes its own way);
    /// otherwise the one line that says why the display cannot be reached.
    /// </summary>
    public static string? Hold()
    {
        if (held != IntPtr.Zero || unavailable || !OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null;
        try { held = Open(display, Patience); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
        return held != IntPtr.Zero ? null : $"cannot open the display {display}: no X server answers there";
    }

    /// <summary>A connection to <paramref name="display"/>, asking again while it refuses for up to <paramref name="patience"/>; zero when it never answers.</summary>
    public static IntPtr Open(string display, TimeSpan patience)
    {
        long until = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        while (true)
        {
            var connection = XOpenDisplay(display);
            if (connection != IntPtr.Zero || Environment.TickCount64 >= until) return connection;
            Thread.Sleep(20);
        }
    }

    public static void Close(IntPtr connection)
    {
        if (connection != IntPtr.Zero) XCloseDisplay(connection);
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
