/*
 * Holds fixed opaque colours, converted once from bytes to floats; they differ from the Rgba
 * constants sharing their names.
 */
using Deadwall.Platform;

namespace Brisnel.Utility;

/// <summary>The utility library's palette.</summary>
public static class BetterColors
{
    public static readonly Rgba blue = Rgba.FromBytes(46, 75, 242, 255);
    public static readonly Rgba orange = Rgba.FromBytes(218, 126, 36, 255);
    public static readonly Rgba red = Rgba.FromBytes(209, 43, 40, 255);
}
