using System.Numerics;

namespace Deadwall.Platform;

public enum NavMeshPathStatus
{
    PathComplete = 0,
    /// <summary>The destination cannot be stood on; the path ends at the nearest cell that can.</summary>
    PathPartial = 1,
    PathInvalid = 2,
}

/// <summary>A smoothed path: the corners after the start point, the last one the end.</summary>
public sealed class NavMeshPath
{
    public readonly List<Vector2> corners = new(16);
    public NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;

    public void Clear()
    {
        corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length from a point along the corners from index <paramref name="from"/> on.</summary>
    public float LengthFrom(Vector2 position, int from)
    {
        if (from >= corners.Count) return 0f;
        float sum = Vector2.Distance(position, corners[from]);
        for (int i = from + 1; i < corners.Count; i++) sum += Vector2.Distance(corners[i - 1], corners[i]);
        return sum;
    }
}

/// <summary>
/// The level's navigation service: the walkable grid and a small cache of fields, one per
/// (target node, footprint). Agents chasing the same target reuse one field, so a path
/// refresh costs a walk along a few corners, not a search.
/// </summary>
public static class NavMesh
{
    /// <summary>How many fields stay cached; older ones are rebuilt on demand.</summary>
    public const int FieldCacheSize = 8;
    const int StartSearchRing = 4;
    const int TargetSearchRing = 12;
    /// <summary>Points tried on the first leg when the agent must rejoin its path (see <see cref="Calculate"/>).</summary>
    const int RejoinSteps = 4;

    static NavGrid? current;
    static readonly List<NavField> fields = new(FieldCacheSize);
    static readonly NavFieldBuilder builder = new();
    static long useCounter;

    public static NavGrid? grid => current;

    static NavMesh() => Engine.Resetting += () => SetGrid(null);

    /// <summary>Number of fields built since the grid was set (a cache miss each).</summary>
    public static int fieldBuilds { get; private set; }

    /// <summary>
    /// Makes <paramref name="g"/> the walkable grid. Every buffer a path search needs is made here,
    /// at level load: the cached fields, the search's own arrays and the grid's per-footprint states,
    /// so the first searches of a fight allocate nothing.
    /// </summary>
    public static void SetGrid(NavGrid? g)
    {
        current = g;
        fields.Clear();
        fieldBuilds = 0;
        if (g == null) return;
        for (int i = 0; i < FieldCacheSize; i++) fields.Add(new NavField(g.CellCount));
        builder.Reserve(g.CellCount);
        g.ReserveStates();
    }

    /// <summary>
    /// The smoothed path from <paramref name="from"/> to <paramref name="to"/> for an agent of
    /// <paramref name="radius"/>. False (and an invalid path) when there is no way. Without a
    /// grid (a scene with no level map) the way is the straight line.
    /// </summary>
    public static bool CalculatePath(Vector2 from, Vector2 to, float radius, NavMeshPath path)
    {
        // A wide agent with no way of its own width takes the widest way there is: its body may
        // still fit (a boss through a two-cell door), and pressing into a doorway beats
        // standing still.
        for (int fp = NavGrid.Footprint(radius); fp >= 1; fp--)
            if (Calculate(from, to, fp, path)) return true;
        return false;
    }

    static bool Calculate(Vector2 from, Vector2 to, int fp, NavMeshPath path)
    {
        path.Clear();
        var g = current;
        if (g == null)
        {
            // No walkable grid (the main menu): open ground, the way is straight.
            path.corners.Add(to);
            path.status = NavMeshPathStatus.PathComplete;
            return true;
        }

        var (sx, sy) = g.WorldToNode(from, fp);
        int start = g.NearestPassable(sx, sy, fp, StartSearchRing);
        if (start < 0) return false;

        // Where the agent cannot stand at its target, it heads for the nearest node that sees the
        // target, so it ends up facing it rather than behind a wall; the plain nearest node when
        // none that sees it can be reached.
        var (tx, ty) = g.WorldToNode(to, fp);
        int target = g.NearestPassableSeeing(tx, ty, fp, TargetSearchRing, to);
        var field = target >= 0 ? GetField(target, fp) : null;
        if (field == null || !field.Reaches(start))
        {
            target = g.NearestPassable(tx, ty, fp, TargetSearchRing);
            if (target < 0) return false;
            field = GetField(target, fp);
            if (!field.Reaches(start)) return false;
        }
        bool partial = !g.InBounds(tx, ty) || target != g.Index(tx, ty);
        Vector2 end = partial ? g.NodeCenter(target, fp) : to;

        var lFrom = g.ToLattice(from, fp);
        bool startOff = !g.InBounds(sx, sy) || start != g.Index(sx, sy);
        if (startOff) path.corners.Add(g.NodeCenter(start, fp));

        if (start != target)
        {
            // Skip corners the agent can already see from where it actually stands.
            int first = field.ParentOf(start);
            if (!startOff && !NavFieldBuilder.Sight(g, fp, lFrom, g.ToLattice(g.NodeCenter(first, fp), fp), start, first))
            {
                // The field's corner is seen from the node's centre, not from every point around
                // it: an agent pushed off its node would press its side into the wall at a
                // doorway's jamb instead of turning into it. Rejoin the leg from the centre to
                // that corner at the farthest point in sight, the centre itself at worst, so
                // that it does not walk back against whoever follows it.
                var c0 = g.ToLattice(g.NodeCenter(start, fp), fp);
                var c1 = g.ToLattice(g.NodeCenter(first, fp), fp);
                var rejoin = c0;
                for (int k = RejoinSteps - 1; k > 0; k--)
                {
                    var q = Vector2.Lerp(c0, c1, k / (float)RejoinSteps);
                    var (qx, qy) = ((int)MathF.Floor(q.X + 0.5f), (int)MathF.Floor(q.Y + 0.5f));
                    int qi = g.InBounds(qx, qy) ? g.Index(qx, qy) : -1;
                    if (NavFieldBuilder.Sight(g, fp, lFrom, q, start, qi)) { rejoin = q; break; }
                }
                path.corners.Add(g.NodeCenter(start, fp) + (rejoin - c0));
            }
            else if (!startOff)
            {
                for (int k = 0; k < 2 && first != target; k++)
                {
                    int next = field.ParentOf(first);
                    if (!NavFieldBuilder.Sight(g, fp, lFrom, g.ToLattice(g.NodeCenter(next, fp), fp), start, next)) break;
                    first = next;
                }
            }
            int guard = g.CellCount;
            for (int c = first; c != target && guard-- > 0; c = field.ParentOf(c))
                path.corners.Add(g.NodeCenter(c, fp));
        }
        path.corners.Add(end);
        path.status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        return true;
    }

    /// <summary>True when an agent of <paramref name="radius"/> could walk straight from a to b.</summary>
    public static bool HasLineOfSight(Vector2 a, Vector2 b, float radius)
    {
        var g = current;
        if (g == null) return true;
        int fp = NavGrid.Footprint(radius);
        var (ax, ay) = g.WorldToNode(a, fp);
        var (bx, by) = g.WorldToNode(b, fp);
        int ia = g.InBounds(ax, ay) ? g.Index(ax, ay) : -1;
        int ib = g.InBounds(bx, by) ? g.Index(bx, by) : -1;
        return NavFieldBuilder.Sight(g, fp, g.ToLattice(a, fp), g.ToLattice(b, fp), ia, ib);
    }

    /// <summary>The centre of the node nearest to a point that an agent of <paramref name="radius"/> can stand on, within a distance.</summary>
    public static bool SamplePosition(Vector2 position, float maxDistance, float radius, out Vector2 hit)
    {
        hit = position;
        var g = current;
        if (g == null) return false;
        int fp = NavGrid.Footprint(radius);
        var (x, y) = g.WorldToNode(position, fp);
        int cell = g.NearestPassable(x, y, fp, Math.Max(0, (int)MathF.Ceiling(maxDistance)));
        if (cell < 0) return false;
        if (g.InBounds(x, y) && cell == g.Index(x, y)) return true;
        hit = g.NodeCenter(cell, fp);
        return Vector2.Distance(hit, position) <= maxDistance;
    }

    internal static NavField GetField(int target, int fp)
    {
        var g = current!;
        useCounter++;
        NavField? lru = null;
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            if (f.target == target && f.footprint == fp)
            {
                if (f.version != g.Version) Build(f, target, fp);
                f.lastUsed = useCounter;
                return f;
            }
            if (lru == null || f.lastUsed < lru.lastUsed) lru = f;
        }
        NavField field;
        if (fields.Count < FieldCacheSize || lru!.cost.Length != g.CellCount)
        {
            field = new NavField(g.CellCount);
            if (fields.Count < FieldCacheSize) fields.Add(field);
            else fields[fields.IndexOf(lru!)] = field;
        }
        else field = lru;
        Build(field, target, fp);
        field.lastUsed = useCounter;
        return field;
    }

    static void Build(NavField f, int target, int fp)
    {
        builder.Build(current!, f, target, fp);
        fieldBuilds++;
    }
}
