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
/// (target cell, size class). Agents chasing the same target reuse one field, so a path
/// refresh costs a walk along a few corners, not a search.
/// </summary>
public static class NavMesh
{
    /// <summary>How many fields stay cached; older ones are rebuilt on demand.</summary>
    public const int FieldCacheSize = 8;
    const int StartSearchRing = 4;
    const int TargetSearchRing = 12;

    static NavGrid? current;
    static readonly List<NavField> fields = new(FieldCacheSize);
    static readonly NavFieldBuilder builder = new();
    static long useCounter;

    public static NavGrid? grid => current;

    static NavMesh() => Engine.Resetting += () => SetGrid(null);

    /// <summary>Number of fields built since the grid was set (a cache miss each).</summary>
    public static int fieldBuilds { get; private set; }

    public static void SetGrid(NavGrid? g)
    {
        current = g;
        fields.Clear();
        fieldBuilds = 0;
    }

    /// <summary>
    /// The smoothed path from <paramref name="from"/> to <paramref name="to"/> for an agent of
    /// <paramref name="radius"/>. False (and an invalid path) when there is no way. Without a
    /// grid (a scene with no level map) the way is the straight line.
    /// </summary>
    public static bool CalculatePath(Vector2 from, Vector2 to, float radius, NavMeshPath path)
    {
        int cls = NavGrid.SizeClass(radius);
        if (Calculate(from, to, cls, path)) return true;
        // A wide agent with no way of its own width still heads for the target through the
        // narrow way: pressing into a doorway beats standing still.
        return cls > 0 && Calculate(from, to, 0, path);
    }

    static bool Calculate(Vector2 from, Vector2 to, int cls, NavMeshPath path)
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

        var (tx, ty) = g.WorldToCell(to);
        int target = g.NearestPassable(tx, ty, cls, TargetSearchRing);
        if (target < 0) return false;
        bool partial = !g.InBounds(tx, ty) || target != g.Index(tx, ty);
        Vector2 end = partial ? g.CellCenter(target) : to;

        var (sx, sy) = g.WorldToCell(from);
        int start = g.NearestPassable(sx, sy, cls, StartSearchRing);
        if (start < 0) return false;
        var field = GetField(target, cls);
        if (!field.Reaches(start)) return false;

        var gFrom = g.ToGrid(from);
        bool startOff = !g.InBounds(sx, sy) || start != g.Index(sx, sy);
        if (startOff) path.corners.Add(g.CellCenter(start));

        if (start != target)
        {
            // Skip corners the agent can already see from where it actually stands.
            int first = field.ParentOf(start);
            if (!startOff && !NavFieldBuilder.Sight(g, cls, gFrom, g.ToGrid(g.CellCenter(first)), start, first))
            {
                // The field's corner is seen from the cell's centre, not from every point of the
                // cell: an agent pushed to the edge of its cell would press its side into the wall
                // at a doorway's jamb instead of turning into it. Back to the centre first.
                path.corners.Add(g.CellCenter(start));
            }
            else if (!startOff)
            {
                for (int k = 0; k < 2 && first != target; k++)
                {
                    int next = field.ParentOf(first);
                    if (!NavFieldBuilder.Sight(g, cls, gFrom, g.ToGrid(g.CellCenter(next)), start, next)) break;
                    first = next;
                }
            }
            int guard = g.CellCount;
            for (int c = first; c != target && guard-- > 0; c = field.ParentOf(c))
                path.corners.Add(g.CellCenter(c));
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
        int cls = NavGrid.SizeClass(radius);
        var (ax, ay) = g.WorldToCell(a);
        var (bx, by) = g.WorldToCell(b);
        int ia = g.InBounds(ax, ay) ? g.Index(ax, ay) : -1;
        int ib = g.InBounds(bx, by) ? g.Index(bx, by) : -1;
        return NavFieldBuilder.Sight(g, cls, g.ToGrid(a), g.ToGrid(b), ia, ib);
    }

    /// <summary>The centre of the passable cell nearest to a point, within a distance.</summary>
    public static bool SamplePosition(Vector2 position, float maxDistance, float radius, out Vector2 hit)
    {
        hit = position;
        var g = current;
        if (g == null) return false;
        var (x, y) = g.WorldToCell(position);
        int cell = g.NearestPassable(x, y, NavGrid.SizeClass(radius), Math.Max(0, (int)MathF.Ceiling(maxDistance)));
        if (cell < 0) return false;
        if (g.InBounds(x, y) && cell == g.Index(x, y)) return true;
        hit = g.CellCenter(cell);
        return Vector2.Distance(hit, position) <= maxDistance;
    }

    internal static NavField GetField(int target, int cls)
    {
        var g = current!;
        useCounter++;
        NavField? lru = null;
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            if (f.target == target && f.sizeClass == cls)
            {
                if (f.version != g.Version) Build(f, target, cls);
                f.lastUsed = useCounter;
                return f;
            }
            if (lru == null || f.lastUsed < lru.lastUsed) lru = f;
        }
        NavField field;
        if (fields.Count < FieldCacheSize)
        {
            field = new NavField(g.CellCount);
            fields.Add(field);
        }
        else field = lru!;
        Build(field, target, cls);
        field.lastUsed = useCounter;
        return field;
    }

    static void Build(NavField f, int target, int cls)
    {
        builder.Build(current!, f, target, cls);
        fieldBuilds++;
    }
}
