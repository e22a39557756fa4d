using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Deadwall.Platform;

/// <summary>
/// The window back end's key, mouse-button and scroll events as they happen, not only the state at
/// each poll. Raylib keeps only the latest state of a mouse button and of the wheel per poll, so a
/// click pressed and released between two polls vanishes. Its GLFW is linked in without exports; the
/// callback setters are found through the library's symbol table (<see cref="ElfSymbols"/>), and ours
/// are chained in front of raylib's, which still run. Where that is not possible (another platform, a
/// stripped library) <see cref="Installed"/> stays false and the input source falls back to polling.
/// </summary>
internal static unsafe class GlfwEvents
{
    const int Release = 0, Press = 1;

    public static readonly EdgeLatch Keys = new(InputState.KeyCount);
    public static readonly EdgeLatch MouseButtons = new(InputState.MouseButtonCount);

    /// <summary>Wheel steps since the last <see cref="TakeWheel"/>; raylib keeps only the last event's.</summary>
    static float wheel;

    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> raylibKey;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibMouseButton;
    static delegate* unmanaged[Cdecl]<nint, double, double, void> raylibScroll;

    public static bool Installed { get; private set; }

    /// <summary>Chains the callbacks on the open window. Returns false with the reason when it cannot.</summary>
    public static bool Install(out string why)
    {
        why = "";
        if (Installed) return true;
        Keys.Clear();
        MouseButtons.Clear();
        wheel = 0;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint library))
        {
            why = "the raylib library cannot be opened by name";
            return false;
        }
        var setters = ElfSymbols.Resolve(library, "GetWindowHandle", "PollInputEvents",
            new[] { "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetScrollCallback" }, out why);
        if (setters == null) return false;
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) { why = "no window is open"; return false; }

        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[0];
        var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[1];
        var setScroll = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setters[2];
        // Each setter hands back the callback it replaces: raylib's own, which ours call on.
        raylibKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        raylibMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        raylibScroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)setScroll(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
        Installed = true;
        return true;
    }

    /// <summary>The window is closing: GLFW drops its callbacks with it.</summary>
    public static void Uninstall()
    {
        Installed = false;
        raylibKey = null;
        raylibMouseButton = null;
        raylibScroll = null;
    }

    public static float TakeWheel()
    {
        float w = wheel;
        wheel = 0;
        return w;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action == Press) Keys.Press(key);
        else if (action == Release) Keys.Release(key);
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == Press) MouseButtons.Press(button);
        else if (action == Release) MouseButtons.Release(button);
        if (raylibMouseButton != null) raylibMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnScroll(nint window, double x, double y)
    {
        wheel += (float)y;
        if (raylibScroll != null) raylibScroll(window, x, y);
    }
}
