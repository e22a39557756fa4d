using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AV = nkast.Aether.Physics2D.Common.Vector2;

namespace Deadwall.Platform;

/// <summary>
/// Aether's dynamic tree with our own search for new pairs. Aether's broad phase reports every
/// overlap of a moved shape, sorts them all to drop duplicates and leaves filtering to the
/// contact manager: in a crowd whose members never collide (zombies with zombies, a zombie's
/// head with anything but a bullet) that buffer and its sort were most of a step. Here a
/// candidate is dropped where the tree reports it when its categories cannot collide, the
/// bodies are the same, or neither body is dynamic; a pair of two moved shapes is reported by
/// the lower one only, so only the few pairs that remain are sorted, by proxy ids as Aether sorts them.
/// </summary>
internal sealed class FilteringBroadPhase : IBroadPhase
{
    readonly DynamicTree<FixtureProxy> tree = new();
    readonly BroadPhaseQueryCallback queryCallback;
    int[] moveBuffer = new int[256];
    int moveCount;
    // Per proxy id: waiting in the move buffer, and the pass that last queried it.
    bool[] moved = new bool[256];
    int[] queriedPass = new int[256];
    int pass;
    long[] pairBuffer = new long[256];
    int pairCount;
    int proxyCount;

    int queryId;
    Fixture? queryFixture;

    public FilteringBroadPhase() => queryCallback = QueryCallback;

    public int ProxyCount => proxyCount;

    /// <summary>Room for this many proxies and candidate pairs, made now rather than at a new high.</summary>
    public void Reserve(int proxies, int pairs)
    {
        EnsureId(proxies - 1);
        if (moveBuffer.Length < proxies) Array.Resize(ref moveBuffer, proxies);
        if (pairBuffer.Length < pairs) Array.Resize(ref pairBuffer, pairs);
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = tree.AddProxy(ref aabb);
        proxyCount++;
        EnsureId(id);
        moved[id] = false;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        // Its entry in the move buffer stays; the cleared flag makes the pass skip it.
        moved[proxyId] = false;
        proxyCount--;
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AV displacement)
    {
        if (tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    void BufferMove(int id)
    {
        if (moved[id]) return;
        moved[id] = true;
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveCount * 2);
        moveBuffer[moveCount++] = id;
    }

    void EnsureId(int id)
    {
        if (id < moved.Length) return;
        int size = Math.Max(id + 1, moved.Length * 2);
        Array.Resize(ref moved, size);
        Array.Resize(ref queriedPass, size);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        pass++;
        for (int j = 0; j < moveCount; j++)
        {
            int id = moveBuffer[j];
            if (!moved[id] || queriedPass[id] == pass) continue;
            queriedPass[id] = pass;
            queryId = id;
            queryFixture = tree.GetUserData(id).Fixture;
            var fat = tree.GetFatAABB(id);
            tree.Query(queryCallback, ref fat);
        }
        for (int j = 0; j < moveCount; j++) moved[moveBuffer[j]] = false;
        moveCount = 0;
        queryFixture = null;
        // New contacts join Aether's lists in this order, and the solver works through them in
        // it: sorted by proxy ids, it does not depend on the order in which shapes moved.
        Array.Sort(pairBuffer, 0, pairCount);
        for (int i = 0; i < pairCount; i++)
        {
            long pair = pairBuffer[i];
            callback((int)(pair >> 32), (int)(pair & 0xFFFFFFFF));
        }
    }

    bool QueryCallback(int proxyId)
    {
        if (proxyId == queryId) return true;
        // Both moved: the one with the lower id reports the pair.
        if (moved[proxyId] && proxyId < queryId) return true;
        var a = queryFixture!;
        var b = tree.GetUserData(proxyId).Fixture;
        var ba = a.Body;
        var bb = b.Body;
        if (ba == bb) return true;
        if (ba.BodyType != BodyType.Dynamic && bb.BodyType != BodyType.Dynamic) return true;
        // Collision groups would override categories; the game sets none, so categories decide.
        if (a.CollisionGroup == 0 && b.CollisionGroup == 0
            && ((a.CollidesWith & b.CollisionCategories) == 0 || (b.CollidesWith & a.CollisionCategories) == 0)) return true;
        if (pairCount == pairBuffer.Length) Array.Resize(ref pairBuffer, pairCount * 2);
        pairBuffer[pairCount++] = ((long)Math.Min(proxyId, queryId) << 32) | (uint)Math.Max(proxyId, queryId);
        return true;
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AV newOrigin) => tree.ShiftOrigin(newOrigin);
}
