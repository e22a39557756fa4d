using System.Numerics;

namespace Deadwall.Platform;

/// <summary>
/// Marks the cells under its box as an obstacle on the walkable grid while it stands: agents
/// route around it when the detour is short, and otherwise walk into it. Put it on placed walls
/// and towers. While the object's collider is disabled (a build-mode ghost) it marks nothing.
/// </summary>
[FrameSection(FrameSection.Navigation)]
public sealed class NavMeshObstacle : Behaviour
{
    public Vector2 size = Vector2.One;
    public Vector2 center;
    /// <summary>Off: the obstacle marks nothing.</summary>
    public bool carving = true;

    NavGrid? _grid;
    int _x0, _y0, _x1, _y1;
    Collider2D? _collider;

    /// <summary>True while cells are marked.</summary>
    public bool isCarving => _grid != null;

    protected override void OnEnable()
    {
        _collider = GetComponent<Collider2D>();
        Refresh();
    }

    protected override void LateUpdate() => Refresh();
    protected override void OnDisable() => Release();
    protected override void OnDestroy() => Release();

    /// <summary>Brings the marked cells in line with where the obstacle stands now.</summary>
    public void Refresh()
    {
        var grid = NavMesh.grid;
        bool want = carving && grid != null && isActiveAndEnabled && (_collider == null || _collider.IsDestroyed || _collider.enabled);
        if (!want) { Release(); return; }
        var scale = Vector2.Abs(transform.lossyScale);
        var (x0, y0, x1, y1) = grid!.CellsCovering(transform.TransformPoint(center), size * scale);
        if (_grid == grid && x0 == _x0 && y0 == _y0 && x1 == _x1 && y1 == _y1) return;
        Release();
        _grid = grid;
        (_x0, _y0, _x1, _y1) = (x0, y0, x1, y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) grid.AddObstacle(x, y);
    }

    void Release()
    {
        var grid = _grid;
        if (grid == null) return;
        _grid = null;
        for (int y = _y0; y <= _y1; y++)
            for (int x = _x0; x <= _x1; x++) grid.RemoveObstacle(x, y);
    }
}
