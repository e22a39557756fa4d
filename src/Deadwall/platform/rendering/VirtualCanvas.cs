namespace Deadwall.Platform;

/// <summary>
/// The fixed drawing surface every pass draws into: 1920x1080 pixels, origin at the top-left,
/// y down. The window host letterboxes it into the real window and maps the pointer back.
/// </summary>
public static class VirtualCanvas
{
    public const int Width = 1920, Height = 1080;
    public const float Aspect = Width / (float)Height;
}
