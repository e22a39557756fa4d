using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Every node's way to one target node, for one footprint (see <see cref="NavGrid.Footprint"/>):
/// the cost of the way and the next corner on it. Built once by an any-angle search outward
/// from the target (lazy Theta*), so a corner is the farthest node the search could see, and
/// the chain of corners from any node is already a smoothed path. All agents of a footprint
/// that chase the same target node share one field.
/// </summary>
public sealed class NavField
{
    internal readonly float[] cost;
    internal readonly int[] parent;
    public int target { get; internal set; } = -1;
    public int footprint { get; internal set; }
    public int version { get; internal set; } = -1;
    internal long lastUsed;

    internal NavField(int cells)
    {
        cost = new float[cells];
        parent = new int[cells];
    }

    public bool Reaches(int cell) => cell >= 0 && cell < cost.Length && parent[cell] >= 0;
    public float CostAt(int cell) => cost[cell];
    public int ParentOf(int cell) => parent[cell];
}

/// <summary>Builds fields and answers line-of-sight questions on a grid. Reuses its buffers.</summary>
internal sealed class NavFieldBuilder
{
    /// <summary>Half-width of the band a sight line must keep clear, in cells: keeps corners
    /// off wall edges so agents do not grind along them.</summary>
    const float SightMargin = 0.3f;
    /// <summary>Half-width of the band a sight line keeps clear of obstacles other than its
    /// ends: wider than a narrow agent's body, which would otherwise brush a placed wall it
    /// walks round (and stop to attack it). Under 0.5, so a row of centres beside a wall is
    /// still in sight.</summary>
    const float ObstacleMargin = 0.45f;

    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] Dy = { 0, 0, 1, -1, 1, -1, 1, -1 };
    const float Diagonal = 1.41421356f;

    NavGrid grid = null!;
    int footprint;
    byte[] states = Array.Empty<byte>();
    bool[] closed = Array.Empty<bool>();
    readonly MinHeap heap = new();

    /// <summary>Sizes the buffers for a grid of <paramref name="cells"/> (level load).</summary>
    public void Reserve(int cells)
    {
        if (closed.Length != cells) closed = new bool[cells];
        heap.Reserve(2 * cells);
    }

    public void Build(NavGrid g, NavField field, int target, int fp)
    {
        grid = g;
        footprint = fp;
        int n = g.CellCount;
        if (closed.Length != n) closed = new bool[n];
        Array.Clear(closed);
        Array.Fill(field.cost, float.PositiveInfinity);
        Array.Fill(field.parent, -1);
        field.target = target;
        field.footprint = fp;
        field.version = g.Version;
        states = g.States(fp);
        if (states[target] == (byte)NavCellState.Blocked) return;

        var cost = field.cost;
        var parent = field.parent;
        cost[target] = 0f;
        parent[target] = target;
        heap.Clear();
        heap.Push(target, 0f);
        int w = g.width;

        while (heap.TryPop(out int s, out float key))
        {
            if (closed[s] || key > cost[s] + 1e-4f) continue;
            int sx = s % w, sy = s / w;

            // Lazy Theta*: the parent was assumed visible when the cell was reached; check now.
            int p = parent[s];
            if (p != s && !Sight(p, s))
            {
                float best = float.PositiveInfinity;
                int bestParent = -1;
                float pen = Penalty(s);
                for (int d = 0; d < 8; d++)
                {
                    int nx = sx + Dx[d], ny = sy + Dy[d];
                    if (!grid.InBounds(nx, ny)) continue;
                    int nb = grid.Index(nx, ny);
                    if (!closed[nb] || !StepAllowed(sx, sy, d)) continue;
                    float c = cost[nb] + (d < 4 ? 1f : Diagonal) + pen;
                    if (c < best) { best = c; bestParent = nb; }
                }
                if (bestParent < 0) continue; // cannot happen for a reached cell; stay safe
                cost[s] = best;
                parent[s] = bestParent;
                p = bestParent;
            }
            closed[s] = true;

            // Through an obstacle nothing is seen: its neighbours hang from it directly.
            bool sObstacle = states[s] == (byte)NavCellState.Obstacle && s != target;
            int via = sObstacle ? s : p;
            var viaPos = new Vector2(via % w, via / w);
            for (int d = 0; d < 8; d++)
            {
                int nx = sx + Dx[d], ny = sy + Dy[d];
                if (!grid.InBounds(nx, ny)) continue;
                int nb = grid.Index(nx, ny);
                if (closed[nb] || !StepAllowed(sx, sy, d)) continue;
                float c = cost[via] + Vector2.Distance(viaPos, new Vector2(nx, ny)) + Penalty(nb);
                if (c < cost[nb])
                {
                    cost[nb] = c;
                    parent[nb] = via;
                    heap.Push(nb, c);
                }
            }
        }
    }

    float Penalty(int cell) => states[cell] == (byte)NavCellState.Obstacle ? grid.obstacleCost : 0f;

    bool BlockedAt(int x, int y) => !grid.InBounds(x, y) || states[y * grid.width + x] == (byte)NavCellState.Blocked;

    // A step into a neighbour. Diagonals may not cut the corner of a blocked node, nor of an
    // obstacle: a body brushing a placed wall's corner as it passes attacks that wall, so a way
    // round a wall goes round it, and a way through one goes through it (orthogonally).
    bool StepAllowed(int x, int y, int d)
    {
        int nx = x + Dx[d], ny = y + Dy[d];
        if (BlockedAt(nx, ny)) return false;
        if (d < 4) return true;
        return FreeAt(nx, y) && FreeAt(x, ny);
    }

    bool FreeAt(int x, int y) => grid.InBounds(x, y) && states[y * grid.width + x] == (byte)NavCellState.Free;

    bool Sight(int a, int b)
    {
        int w = grid.width;
        return Sight(grid, footprint, new Vector2(a % w, a / w), new Vector2(b % w, b / w), a, b);
    }

    /// <summary>
    /// True when a band around the segment from a to b (in the footprint's lattice space: node
    /// centres on integers) crosses no blocked node and no obstacle other than allowA and allowB.
    /// </summary>
    public static bool Sight(NavGrid grid, int fp, Vector2 a, Vector2 b, int allowA, int allowB)
    {
        var states = grid.States(fp);
        // Nodes that are free even for a footprint two cells wider (the same lattice) have free
        // neighbours: a centre line through only such nodes needs no check of its band.
        var wide = fp + 2 <= NavGrid.MaxFootprint ? grid.States(fp + 2) : null;
        var near = grid.ObstacleNear(fp);
        if (!Traverse(grid, states, wide, near, a, b, allowA, allowB, false, out bool clear, out bool nearObstacle)) return false;
        if (clear) return true;
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return true;
        var dir = new Vector2(-d.Y, d.X) / len;
        var n = dir * SightMargin;
        if (!Traverse(grid, states, null, null, a + n, b + n, allowA, allowB, false, out _, out _)
            || !Traverse(grid, states, null, null, a - n, b - n, allowA, allowB, false, out _, out _)) return false;
        // The outer band lies in the centre line's neighbours: without an obstacle among them it is clear.
        if (!nearObstacle) return true;
        var m = dir * ObstacleMargin;
        return Traverse(grid, states, null, null, a + m, b + m, allowA, allowB, true, out _, out _)
            && Traverse(grid, states, null, null, a - m, b - m, allowA, allowB, true, out _, out _);
    }

    // Supercover walk over every cell the segment touches; through an exact corner both side cells
    // count. With obstaclesOnly it looks for obstacles alone (the outer band). With wide it tells
    // whether every cell is free for the wider footprint, with near whether any is near an obstacle.
    static bool Traverse(NavGrid grid, byte[] states, byte[]? wide, byte[]? near, Vector2 a, Vector2 b, int allowA, int allowB,
        bool obstaclesOnly, out bool clear, out bool nearObstacle)
    {
        clear = wide != null;
        nearObstacle = false;
        float ax = a.X + 0.5f, ay = a.Y + 0.5f, bx = b.X + 0.5f, by = b.Y + 0.5f;
        int x = (int)MathF.Floor(ax), y = (int)MathF.Floor(ay);
        int ex = (int)MathF.Floor(bx), ey = (int)MathF.Floor(by);
        if (!CellOk(grid, states, x, y, allowA, allowB, obstaclesOnly)) return false;
        if (clear) clear = WideFree(grid, wide!, x, y);
        if (near != null) nearObstacle = near[y * grid.width + x] != 0;
        float dx = bx - ax, dy = by - ay;
        int sx = Math.Sign(dx), sy = Math.Sign(dy);
        float tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaY = dy != 0 ? 1f / MathF.Abs(dy) : float.PositiveInfinity;
        float tMaxX = dx > 0 ? (x + 1 - ax) / dx : dx < 0 ? (ax - x) / -dx : float.PositiveInfinity;
        float tMaxY = dy > 0 ? (y + 1 - ay) / dy : dy < 0 ? (ay - y) / -dy : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ey - y);
        for (int i = 0; i < steps && (x != ex || y != ey); i++)
        {
            if (MathF.Abs(tMaxX - tMaxY) < 1e-5f)
            {
                if (!CellOk(grid, states, x + sx, y, allowA, allowB, obstaclesOnly) || !CellOk(grid, states, x, y + sy, allowA, allowB, obstaclesOnly)) return false;
                if (clear) clear = WideFree(grid, wide!, x + sx, y) && WideFree(grid, wide!, x, y + sy);
                x += sx; y += sy;
                tMaxX += tDeltaX; tMaxY += tDeltaY;
            }
            else if (tMaxX < tMaxY) { x += sx; tMaxX += tDeltaX; }
            else { y += sy; tMaxY += tDeltaY; }
            if (!CellOk(grid, states, x, y, allowA, allowB, obstaclesOnly)) return false;
            if (clear) clear = WideFree(grid, wide!, x, y);
            if (near != null && !nearObstacle) nearObstacle = near[y * grid.width + x] != 0;
        }
        return true;
    }

    static bool WideFree(NavGrid grid, byte[] wide, int x, int y) =>
        grid.InBounds(x, y) && wide[y * grid.width + x] == (byte)NavCellState.Free;

    static bool CellOk(NavGrid grid, byte[] states, int x, int y, int allowA, int allowB, bool obstaclesOnly)
    {
        if (!grid.InBounds(x, y)) return obstaclesOnly;
        int i = y * grid.width + x;
        byte s = states[i];
        if (s == (byte)NavCellState.Free) return true;
        if (s == (byte)NavCellState.Blocked) return obstaclesOnly;
        return i == allowA || i == allowB;
    }

    /// <summary>Binary min-heap of cells with duplicate entries; stale ones are skipped by the caller.</summary>
    sealed class MinHeap
    {
        int[] items = new int[256];
        float[] keys = new float[256];
        int count;

        public void Clear() => count = 0;

        public void Reserve(int capacity)
        {
            if (items.Length >= capacity) return;
            Array.Resize(ref items, capacity);
            Array.Resize(ref keys, capacity);
        }

        public void Push(int item, float key)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
                Array.Resize(ref keys, count * 2);
            }
            int i = count++;
            while (i > 0)
            {
                int up = (i - 1) >> 1;
                if (keys[up] <= key) break;
                items[i] = items[up];
                keys[i] = keys[up];
                i = up;
            }
            items[i] = item;
            keys[i] = key;
        }

        public bool TryPop(out int item, out float key)
        {
            if (count == 0) { item = -1; key = 0; return false; }
            item = items[0];
            key = keys[0];
            int lastItem = items[--count];
            float lastKey = keys[count];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= count) break;
                if (c + 1 < count && keys[c + 1] < keys[c]) c++;
                if (keys[c] >= lastKey) break;
                items[i] = items[c];
                keys[i] = keys[c];
                i = c;
            }
            items[i] = lastItem;
            keys[i] = lastKey;
            return true;
        }
    }
}
