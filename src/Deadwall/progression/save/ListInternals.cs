using System.Runtime.CompilerServices;

namespace Deadwall;

/// <summary>
/// The private state of a list that the binary format stores: the backing array (its length is
/// the capacity) and the modification counter. Reading them keeps our files byte-identical to
/// what the standard formatter writes for the same list.
/// </summary>
internal static class ListInternals<T>
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    public static extern ref T[] Items(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Version(List<T> list);
}
