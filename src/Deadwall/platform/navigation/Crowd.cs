using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Every enabled agent, bucketed once per physics step in a spatial hash of one-unit cells, so
/// an agent finds the agents near it without a pass over all of them. Agents with a
/// <see cref="NavMeshAgent.crowdRadius"/> push apart from each other through it (see
/// <see cref="NavMeshAgent"/>), so a crowd needs no solver contacts between its bodies.
/// </summary>
internal static class Crowd
{
    const int BucketBits = 12;
    const int Buckets = 1 << BucketBits;
    /// <summary>Agents looked at per query at most, nearest cells first: the cost of one query is bounded however dense the crowd.</summary>
    public const int MaxCandidates = 64;

    static NavMeshAgent[] members = new NavMeshAgent[256];
    static Vector2[] positions = new Vector2[256];
    static float[] crowdRadii = new float[256];
    static float[] radii = new float[256];
    static int[] bucketOf = new int[256];
    static int[] sorted = new int[256];
    static readonly int[] bucketStart = new int[Buckets + 1];
    static int count;
    static int builtStep = -1;

    /// <summary>The largest crowd radius and navigation radius among the members: the reach of a query.</summary>
    public static float MaxCrowdRadius { get; private set; }
    public static float MaxRadius { get; private set; }
    public static int Count => count;

    static Crowd() => Engine.Resetting += static () =>
    {
        Array.Clear(members);
        count = 0;
        builtStep = -1;
    };

    public static Vector2 PositionOf(int i) => positions[i];
    public static float CrowdRadiusOf(int i) => crowdRadii[i];
    public static float RadiusOf(int i) => radii[i];
    public static NavMeshAgent AgentOf(int i) => members[i];

    /// <summary>Buckets the agents where they stand, once per physics step (the first agent to ask does it).</summary>
    public static void EnsureBuilt(List<NavMeshAgent> agents)
    {
        int step = Time.fixedStepCount;
        if (builtStep == step) return;
        builtStep = step;
        int n = agents.Count;
        if (members.Length < n) Grow(n);
        Array.Clear(bucketStart);
        float maxCrowd = 0f, maxNav = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            members[i] = a;
            a.crowdIndex = i;
            a.crowdStep = step;
            var p = (Vector2)a.transform.position;
            positions[i] = p;
            crowdRadii[i] = a.crowdRadius;
            radii[i] = a.radius;
            maxCrowd = MathF.Max(maxCrowd, a.crowdRadius);
            maxNav = MathF.Max(maxNav, a.radius);
            int b = Bucket(CellOf(p.X), CellOf(p.Y));
            bucketOf[i] = b;
            bucketStart[b + 1]++;
        }
        for (int i = n; i < count; i++) members[i] = null!;
        count = n;
        MaxCrowdRadius = maxCrowd;
        MaxRadius = maxNav;
        for (int b = 0; b < Buckets; b++) bucketStart[b + 1] += bucketStart[b];
        // Counting sort by bucket; bucketStart[b] walks forward and ends where b + 1 began.
        for (int i = 0; i < n; i++) sorted[bucketStart[bucketOf[i]]++] = i;
        for (int b = Buckets; b > 0; b--) bucketStart[b] = bucketStart[b - 1];
        bucketStart[0] = 0;
    }

    /// <summary>Room for <paramref name="n"/> agents (grows by doubling, never shrinks).</summary>
    public static void Reserve(int n)
    {
        if (members.Length < n) Grow(n);
    }

    static void Grow(int n)
    {
        int size = Math.Max(n, members.Length * 2);
        Array.Resize(ref members, size);
        Array.Resize(ref positions, size);
        Array.Resize(ref crowdRadii, size);
        Array.Resize(ref radii, size);
        Array.Resize(ref bucketOf, size);
        Array.Resize(ref sorted, size);
    }

    static int CellOf(float v) => (int)MathF.Floor(v);

    static int Bucket(int x, int y) => (int)(((uint)x * 73856093u ^ (uint)y * 19349663u) & (Buckets - 1));

    /// <summary>
    /// Fills <paramref name="into"/> with members (not <paramref name="self"/>) whose cells lie
    /// within <paramref name="range"/> of <paramref name="p"/>, cells nearest the point first,
    /// at most <see cref="MaxCandidates"/>. Callers test the distances themselves.
    /// </summary>
    public static int Gather(Vector2 p, float range, int self, Span<int> into)
    {
        if (count == 0) return 0;
        int cx = CellOf(p.X), cy = CellOf(p.Y);
        int reach = Math.Max(1, (int)MathF.Ceiling(range));
        int found = 0;
        Span<int> seen = stackalloc int[64];
        int seenCount = 0;
        // Rings of cells outward from the agent's own: when the bound cuts, it cuts the far ones.
        for (int ring = 0; ring <= reach; ring++)
        {
            for (int dy = -ring; dy <= ring; dy++)
            {
                bool edgeRow = dy == -ring || dy == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int b = Bucket(cx + dx, cy + dy);
                    // Two cells can share a bucket: look at each bucket once.
                    bool again = false;
                    for (int k = 0; k < seenCount; k++) if (seen[k] == b) { again = true; break; }
                    if (again) continue;
                    if (seenCount < seen.Length) seen[seenCount++] = b;
                    for (int e = bucketStart[b], end = bucketStart[b + 1]; e < end; e++)
                    {
                        int j = sorted[e];
                        if (j == self) continue;
                        into[found++] = j;
                        if (found == into.Length || found == MaxCandidates) return found;
                    }
                    if (ring == 0) break;
                }
            }
        }
        return found;
    }
}
