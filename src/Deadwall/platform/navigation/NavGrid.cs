using System.Numerics;

namespace Deadwall.Platform;

/// <summary>How an agent of a given size class may use a cell.</summary>
public enum NavCellState : byte
{
    Free = 0,
    /// <summary>Passable at a high cost: a placed wall or tower. Agents route around it when
    /// the detour is short, and otherwise walk into it (and attack it on contact).</summary>
    Obstacle = 1,
    Blocked = 2,
}

/// <summary>
/// The walkable area: one cell per world unit, cell centres on whole coordinates (the build
/// grid). Level walls block for good; placed walls and towers are counted obstacles that
/// come and go. Every change bumps <see cref="Version"/>, which invalidates cached fields.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Largest size class: agents wider than this are treated as this wide.</summary>
    public const int MaxSizeClass = 3;

    public readonly int width;
    public readonly int height;
    /// <summary>World position of the centre of cell (0, 0).</summary>
    public readonly Vector2 origin;

    /// <summary>Extra path cost, in world units, of walking through one obstacle cell.</summary>
    public float obstacleCost = 16f;

    readonly bool[] blocked;
    readonly ushort[] obstacles;
    // Chebyshev distance (in cells) to the nearest blocked cell or the border, and to the
    // nearest obstacle: the clearance from which each footprint's free squares are read.
    readonly byte[] distBlocked;
    readonly byte[] distObstacle;
    int derivedVersion = -1;

    public int Version { get; private set; }
    public int CellCount => blocked.Length;

    public NavGrid(int width, int height, Vector2 origin)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A navigation grid needs at least one cell.");
        this.width = width;
        this.height = height;
        this.origin = origin;
        blocked = new bool[width * height];
        obstacles = new ushort[width * height];
        distBlocked = new byte[width * height];
        distObstacle = new byte[width * height];
    }

    public bool InBounds(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;
    public int Index(int x, int y) => y * width + x;
    public int XOf(int index) => index % width;
    public int YOf(int index) => index / width;

    /// <summary>The cell containing a world point (cells span ±0.5 around their centre).</summary>
    public (int x, int y) WorldToCell(Vector2 p) =>
        ((int)MathF.Floor(p.X - origin.X + 0.5f), (int)MathF.Floor(p.Y - origin.Y + 0.5f));

    public Vector2 CellCenter(int x, int y) => new(origin.X + x, origin.Y + y);
    public Vector2 CellCenter(int index) => CellCenter(XOf(index), YOf(index));

    /// <summary>Grid-space coordinates (cell centres on integers) of a world point.</summary>
    internal Vector2 ToGrid(Vector2 world) => world - origin;

    public bool IsBlocked(int x, int y) => !InBounds(x, y) || blocked[Index(x, y)];
    public int ObstacleCount(int x, int y) => InBounds(x, y) ? obstacles[Index(x, y)] : 0;

    public void SetBlocked(int x, int y, bool value)
    {
        if (!InBounds(x, y)) return;
        int i = Index(x, y);
        if (blocked[i] == value) return;
        blocked[i] = value;
        Version++;
    }

    public void AddObstacle(int x, int y)
    {
        if (!InBounds(x, y)) return;
        int i = Index(x, y);
        if (obstacles[i] == ushort.MaxValue) return;
        obstacles[i]++;
        if (obstacles[i] == 1) Version++;
    }

    public void RemoveObstacle(int x, int y)
    {
        if (!InBounds(x, y)) return;
        int i = Index(x, y);
        if (obstacles[i] == 0) return;
        obstacles[i]--;
        if (obstacles[i] == 0) Version++;
    }

    /// <summary>The cells whose centres lie inside a world rectangle (at least the centre's cell).</summary>
    public (int x0, int y0, int x1, int y1) CellsCovering(Vector2 center, Vector2 size)
    {
        var half = Vector2.Abs(size) * 0.5f;
        // A cell counts when the box covers its centre; a tiny box still takes its own cell.
        int x0 = (int)MathF.Ceiling(center.X - half.X - origin.X - 1e-4f);
        int x1 = (int)MathF.Floor(center.X + half.X - origin.X + 1e-4f);
        int y0 = (int)MathF.Ceiling(center.Y - half.Y - origin.Y - 1e-4f);
        int y1 = (int)MathF.Floor(center.Y + half.Y - origin.Y + 1e-4f);
        if (x1 < x0 || y1 < y0)
        {
            var (cx, cy) = WorldToCell(center);
            return (cx, cy, cx, cy);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>Size class of an agent radius: how many cells beyond its own it needs free on
    /// each side when it stands on a cell centre. Planning uses <see cref="Footprint"/>, which
    /// also has the even widths; class k is footprint 2k+1.</summary>
    public static int SizeClass(float radius) =>
        Math.Clamp((int)MathF.Ceiling(radius - 0.5f - 1e-3f), 0, MaxSizeClass);

    /// <summary>Widest footprint planned for: wider agents are treated as this wide.</summary>
    public const int MaxFootprint = 2 * MaxSizeClass + 1;

    /// <summary>
    /// Width in cells of the free square an agent of <paramref name="radius"/> needs: the
    /// smallest whole width that holds its diameter. Odd footprints stand on cell centres,
    /// even ones on cell corners, so a body 1.4 wide fits a two-cell aisle instead of
    /// needing three cells.
    /// </summary>
    public static int Footprint(float radius) =>
        Math.Clamp((int)MathF.Ceiling(2f * radius - 2e-3f), 1, MaxFootprint);

    /// <summary>Offset of a footprint's nodes from the cell centres: 0, or 0.5 (cell corners) for even widths.</summary>
    public static float NodeOffset(int footprint) => (footprint & 1) == 0 ? 0.5f : 0f;

    /// <summary>
    /// The node of a footprint's lattice nearest a world point. Node (x, y) is the cell (x, y)
    /// for odd footprints and the corner between cells (x, y) and (x + 1, y + 1) for even ones.
    /// </summary>
    public (int x, int y) WorldToNode(Vector2 p, int footprint)
    {
        float o = 0.5f - NodeOffset(footprint);
        return ((int)MathF.Floor(p.X - origin.X + o), (int)MathF.Floor(p.Y - origin.Y + o));
    }

    public Vector2 NodeCenter(int index, int footprint)
    {
        float o = NodeOffset(footprint);
        return new(origin.X + XOf(index) + o, origin.Y + YOf(index) + o);
    }

    /// <summary>Lattice coordinates (a footprint's node centres on integers) of a world point.</summary>
    internal Vector2 ToLattice(Vector2 world, int footprint) => world - origin - new Vector2(NodeOffset(footprint));

    public NavCellState StateFor(int index, int sizeClass) => (NavCellState)States(2 * sizeClass + 1)[index];

    public NavCellState StateFor(int x, int y, int sizeClass) =>
        InBounds(x, y) ? StateFor(Index(x, y), sizeClass) : NavCellState.Blocked;

    /// <summary>How an agent of a footprint may stand on a node of its lattice (see <see cref="WorldToNode"/>).</summary>
    public NavCellState NodeState(int x, int y, int footprint) =>
        InBounds(x, y) ? (NavCellState)States(footprint)[Index(x, y)] : NavCellState.Blocked;

    readonly byte[]?[] footprintStates = new byte[MaxFootprint + 1][];
    readonly int[] footprintStateVersion = { -1, -1, -1, -1, -1, -1, -1, -1 };

    /// <summary>Makes the state arrays of every footprint now (they are filled when first asked for).</summary>
    public void ReserveStates()
    {
        for (int fp = 1; fp <= MaxFootprint; fp++)
        {
            footprintStates[fp] ??= new byte[blocked.Length];
            obstacleNear[fp] ??= new byte[blocked.Length];
        }
    }

    /// <summary>Every node's <see cref="NavCellState"/> for a footprint, as bytes; rebuilt after a change.</summary>
    internal byte[] States(int footprint)
    {
        if (footprint < 1 || footprint > MaxFootprint) throw new ArgumentOutOfRangeException(nameof(footprint));
        var a = footprintStates[footprint] ??= new byte[blocked.Length];
        if (footprintStateVersion[footprint] == Version) return a;
        EnsureDerived();
        int half = footprint >> 1;
        if ((footprint & 1) == 1)
        {
            // Centred on a cell: the (2·half+1)-square around it must be clear.
            for (int i = 0; i < a.Length; i++)
                a[i] = distBlocked[i] <= half ? (byte)NavCellState.Blocked
                    : distObstacle[i] <= half ? (byte)NavCellState.Obstacle : (byte)NavCellState.Free;
        }
        else
        {
            // Centred on the corner of cells (x..x+1, y..y+1): the 2·half-square around it is the
            // union of the (2·half−1)-squares around those four cells.
            int w = width, h = height;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (x == w - 1 || y == h - 1) { a[i] = (byte)NavCellState.Blocked; continue; }
                    int b = Math.Min(Math.Min(distBlocked[i], distBlocked[i + 1]), Math.Min(distBlocked[i + w], distBlocked[i + w + 1]));
                    int o = Math.Min(Math.Min(distObstacle[i], distObstacle[i + 1]), Math.Min(distObstacle[i + w], distObstacle[i + w + 1]));
                    a[i] = b < half ? (byte)NavCellState.Blocked : o < half ? (byte)NavCellState.Obstacle : (byte)NavCellState.Free;
                }
        }
        footprintStateVersion[footprint] = Version;
        return a;
    }

    readonly byte[]?[] obstacleNear = new byte[MaxFootprint + 1][];
    readonly int[] obstacleNearVersion = { -1, -1, -1, -1, -1, -1, -1, -1 };

    /// <summary>1 for every node of a footprint's lattice that is an obstacle node or next to one
    /// (of its eight neighbours), else 0; rebuilt after a change. Sight lines look at obstacles
    /// beside them only where this says one is near.</summary>
    internal byte[] ObstacleNear(int footprint)
    {
        var states = States(footprint);
        var a = obstacleNear[footprint] ??= new byte[blocked.Length];
        if (obstacleNearVersion[footprint] == Version) return a;
        Array.Clear(a);
        int w = width, h = height;
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i] != (byte)NavCellState.Obstacle) continue;
            int x = i % w, y = i / w;
            for (int yy = Math.Max(0, y - 1); yy <= Math.Min(h - 1, y + 1); yy++)
                for (int xx = Math.Max(0, x - 1); xx <= Math.Min(w - 1, x + 1); xx++) a[yy * w + xx] = 1;
        }
        obstacleNearVersion[footprint] = Version;
        return a;
    }

    /// <summary>The passable node nearest to a node of a footprint's lattice, searching outwards ring by ring; -1 if none within range.</summary>
    public int NearestPassable(int x, int y, int footprint, int maxRing) => Nearest(x, y, footprint, maxRing, null);

    /// <summary>
    /// As <see cref="NearestPassable"/>, among the nodes whose centre sees <paramref name="point"/>
    /// across no wall (placed obstacles do not count: they can be broken). Where a wide agent cannot
    /// stand at its target (a player in a one-cell notch), the nearest node on the far side of a
    /// thin wall would leave it standing there for good, out of reach and out of the gun's sight.
    /// </summary>
    public int NearestPassableSeeing(int x, int y, int footprint, int maxRing, Vector2 point) =>
        Nearest(x, y, footprint, maxRing, point);

    int Nearest(int x, int y, int footprint, int maxRing, Vector2? seeing)
    {
        var states = States(footprint);
        if (InBounds(x, y) && states[Index(x, y)] != (byte)NavCellState.Blocked) return Index(x, y);
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 1; r <= maxRing; r++)
        {
            for (int dy = -r; dy <= r; dy++)
            {
                int step = (dy == -r || dy == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += step)
                {
                    int cx = x + dx, cy = y + dy;
                    if (!InBounds(cx, cy)) continue;
                    int i = Index(cx, cy);
                    if (states[i] == (byte)NavCellState.Blocked) continue;
                    float d = dx * dx + dy * dy;
                    if (d >= bestD) continue;
                    if (seeing is Vector2 p && !WallFreeLine(NodeCenter(i, footprint), p)) continue;
                    bestD = d;
                    best = i;
                }
            }
            // A nearer cell may still sit in the next ring's corners, but never beyond r*sqrt2.
            if (best >= 0 && bestD <= r * r) return best;
        }
        return best;
    }

    /// <summary>
    /// True when the segment between two world points crosses no blocked cell (nor leaves the grid);
    /// placed obstacles do not count. A supercover walk: through an exact corner both side cells count.
    /// </summary>
    public bool WallFreeLine(Vector2 a, Vector2 b)
    {
        float fx = a.X - origin.X + 0.5f, fy = a.Y - origin.Y + 0.5f;
        float gx = b.X - origin.X + 0.5f, gy = b.Y - origin.Y + 0.5f;
        int x = (int)MathF.Floor(fx), y = (int)MathF.Floor(fy);
        int ex = (int)MathF.Floor(gx), ey = (int)MathF.Floor(gy);
        if (IsBlocked(x, y)) return false;
        float dx = gx - fx, dy = gy - fy;
        int sx = Math.Sign(dx), sy = Math.Sign(dy);
        float tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaY = dy != 0 ? 1f / MathF.Abs(dy) : float.PositiveInfinity;
        float tMaxX = dx > 0 ? (x + 1 - fx) * tDeltaX : dx < 0 ? (fx - x) * tDeltaX : float.PositiveInfinity;
        float tMaxY = dy > 0 ? (y + 1 - fy) * tDeltaY : dy < 0 ? (fy - y) * tDeltaY : float.PositiveInfinity;
        for (int guard = Math.Abs(ex - x) + Math.Abs(ey - y) + 2; (x != ex || y != ey) && guard > 0; guard--)
        {
            if (tMaxX < tMaxY) { x += sx; tMaxX += tDeltaX; }
            else if (tMaxY < tMaxX) { y += sy; tMaxY += tDeltaY; }
            else
            {
                if (IsBlocked(x + sx, y) || IsBlocked(x, y + sy)) return false;
                x += sx; y += sy; tMaxX += tDeltaX; tMaxY += tDeltaY;
            }
            if (IsBlocked(x, y)) return false;
        }
        return true;
    }

    internal void EnsureDerived()
    {
        if (derivedVersion == Version) return;
        derivedVersion = Version;
        int w = width, h = height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int border = Math.Min(Math.Min(x + 1, y + 1), Math.Min(w - x, h - y));
                distBlocked[i] = blocked[i] ? (byte)0 : (byte)Math.Min(border, 255);
                distObstacle[i] = obstacles[i] > 0 ? (byte)0 : (byte)255;
            }
        Chebyshev(distBlocked);
        Chebyshev(distObstacle);
    }

    // Two-pass chamfer with unit weights on all eight neighbours: exact Chebyshev distance.
    void Chebyshev(byte[] d)
    {
        int w = width, h = height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int v = d[i];
                if (v == 0) continue;
                if (x > 0) v = Math.Min(v, d[i - 1] + 1);
                if (y > 0)
                {
                    v = Math.Min(v, d[i - w] + 1);
                    if (x > 0) v = Math.Min(v, d[i - w - 1] + 1);
                    if (x < w - 1) v = Math.Min(v, d[i - w + 1] + 1);
                }
                d[i] = (byte)Math.Min(v, 255);
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x;
                int v = d[i];
                if (v == 0) continue;
                if (x < w - 1) v = Math.Min(v, d[i + 1] + 1);
                if (y < h - 1)
                {
                    v = Math.Min(v, d[i + w] + 1);
                    if (x > 0) v = Math.Min(v, d[i + w - 1] + 1);
                    if (x < w - 1) v = Math.Min(v, d[i + w + 1] + 1);
                }
                d[i] = (byte)Math.Min(v, 255);
            }
    }
}
