using System.Runtime;

namespace Deadwall.Tests;

/// <summary>
/// While open, no garbage collection may start, so <see cref="GC.GetAllocatedBytesForCurrentThread"/>
/// counts the test thread's own allocations exactly. Without it, a collection started by another thread
/// of the test host that falls inside a measured window can make the count kilobytes too high (7,536
/// bytes once, in a path search that allocates nothing; the runtime's own test of the call fails that
/// way now and then). Open it just before the first reading; a real allocation is counted all the same.
/// </summary>
sealed class NoCollectionWindow : IDisposable
{
    // Room for what the host's other threads allocate meanwhile, and for what a measured window may allocate.
    const long Room = 32L << 20;

    readonly bool open = GC.TryStartNoGCRegion(Room);

    public void Dispose()
    {
        if (!open || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        // Ends by itself with a collection when the room ran out; then there is nothing to end.
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
