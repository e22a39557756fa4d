using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Draws a level map on the floor layer with plain coloured cells: floor in a faint checker,
/// walls as raised slabs, decorations in their legend colour, spawn points and the player's
/// start as markers. Stands in until the art provides floor and wall tiles.
/// </summary>
public sealed class LevelMapView : Renderer
{
    LevelMap? _map;
    Rgba[] _cellColor = Array.Empty<Rgba>();
    string[] _labels = Array.Empty<string>();
    /// <summary>Draw the spawn points and the player's start.</summary>
    public bool showMarkers = true;

    Rgba _wallTop;
    Sprite[] _floorSprites = Array.Empty<Sprite>();
    Sprite? _wallSprite;
    byte[] _floorPick = Array.Empty<byte>();
    static readonly Rgba Void = Rgba.FromBytes(14, 15, 18);
    static readonly Rgba Spawn = Rgba.FromBytes(200, 48, 40);
    static readonly Rgba Start = Rgba.FromBytes(70, 200, 90);

    public LevelMapView()
    {
        sortingLayer = SortingLayer.Floor;
        sortByY = false;
    }

    /// <summary>The walkable grid built with this map; the navigation service drops it with the map.</summary>
    public NavGrid? grid;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (grid != null && NavMesh.grid == grid) NavMesh.SetGrid(null);
    }

    public LevelMap? map
    {
        get => _map;
        set
        {
            _map = value;
            if (value != null)
            {
                BakeColors(value);
                ResolveTiles(value);
            }
        }
    }

    void BakeColors(LevelMap m)
    {
        _cellColor = new Rgba[m.width * m.height];
        _labels = new string[m.spawnPoints.Count];
        for (int i = 0; i < _labels.Length; i++) _labels[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _wallTop = m.wallColor * new Rgba(1.3f, 1.3f, 1.3f);
        for (int y = 0; y < m.height; y++)
            for (int x = 0; x < m.width; x++)
            {
                int i = y * m.width + x;
                var kind = m.cells[i];
                _cellColor[i] = kind switch
                {
                    LevelCellKind.Wall => m.wallColor,
                    LevelCellKind.Void => Void,
                    LevelCellKind.Decoration when !m.decorationAt[i]!.blocks => Shade(m.decorationAt[i]!.color, x, y),
                    _ => Shade(m.floorColor, x, y),
                };
            }
        // Markers stand on plain floor in the file; let them take the ground around them (grass).
        foreach (var p in m.spawnPoints) TakeNeighbourGround(m, p);
        TakeNeighbourGround(m, m.playerStart);
    }

    void ResolveTiles(LevelMap m)
    {
        var found = new List<Sprite>();
        foreach (var name in m.floorTiles)
            if (Art.GameArt.TryGet(name, out var sp)) found.Add(sp);
        _floorSprites = found.ToArray();
        _wallSprite = Art.GameArt.TryGet(m.wallTile, out var w) ? w : null;
        // Mostly the first tile, now and then a variant: a floor that is not a chequerboard.
        _floorPick = new byte[m.width * m.height];
        if (_floorSprites.Length > 1)
            for (int i = 0; i < _floorPick.Length; i++)
            {
                uint h = (uint)i * 2654435761u;
                h ^= h >> 15;
                _floorPick[i] = (byte)((h % 100) < 78 ? 0 : 1 + (h >> 8) % (uint)(_floorSprites.Length - 1));
            }
    }

    void TakeNeighbourGround(LevelMap m, Vector2 at)
    {
        int x = (int)MathF.Round(at.X - m.origin.X), y = (int)MathF.Round(at.Y - m.origin.Y);
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, 1), (0, -1) })
        {
            int nx = x + dx, ny = y + dy;
            if (m.KindAt(nx, ny) != LevelCellKind.Decoration) continue;
            var d = m.decorationAt[ny * m.width + nx]!;
            if (d.blocks) continue;
            _cellColor[y * m.width + x] = Shade(d.color, x, y);
            return;
        }
    }

    // A faint checker with a little per-cell variation, so the grid reads at a glance.
    static Rgba Shade(Rgba c, int x, int y)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        float k = ((x + y) & 1) == 0 ? 1.04f : 0.96f;
        k += ((h >> 8) % 7) * 0.006f - 0.018f;
        return new Rgba(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);
    }

    public override bool GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        if (_map == null) { min = max = default; return false; }
        min = _map.origin - new Vector2(0.5f);
        max = _map.origin + new Vector2(_map.width - 0.5f, _map.height - 0.5f);
        return true;
    }

    internal override void Draw(in View view)
    {
        var m = _map;
        if (m == null) return;
        Draw2D.SetSolid(false);
        float ppu = view.pixelsPerUnit;
        int x0 = Math.Max(0, (int)MathF.Floor(view.min.X - m.origin.X));
        int x1 = Math.Min(m.width - 1, (int)MathF.Ceiling(view.max.X - m.origin.X));
        int y0 = Math.Max(0, (int)MathF.Floor(view.min.Y - m.origin.Y));
        int y1 = Math.Min(m.height - 1, (int)MathF.Ceiling(view.max.Y - m.origin.Y));
        float lip = MathF.Max(1f, ppu * 0.18f);

        var white = Draw2D.ToColor(Rgba.white);
        var wallTint = Draw2D.ToColor(Rgba.white);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var tl = view.WorldToCanvas(m.CellCenter(x, y) + new Vector2(-0.5f, 0.5f));
                int i = y * m.width + x;
                var kind = m.cells[i];
                var cell = new Raylib_cs.Rectangle(tl.X, tl.Y, ppu + 0.5f, ppu + 0.5f);
                if (kind == LevelCellKind.Wall && _wallSprite != null)
                    Draw2D.DrawSpriteRect(_wallSprite, cell, wallTint);
                else if (kind != LevelCellKind.Wall && kind != LevelCellKind.Void && _floorSprites.Length > 0)
                {
                    Draw2D.DrawSpriteRect(_floorSprites[_floorPick[i]], cell, white);
                    var deco = m.decorationAt[i];
                    if (deco != null && !deco.blocks)
                        ImmediateDraw.Rect(tl.X, tl.Y, ppu + 0.5f, ppu + 0.5f, _cellColor[i].WithAlpha(0.72f));
                }
                else ImmediateDraw.Rect(tl.X, tl.Y, ppu + 0.5f, ppu + 0.5f, _cellColor[i]);

                if (kind == LevelCellKind.Wall && m.KindAt(x, y + 1) != LevelCellKind.Wall)
                    ImmediateDraw.Rect(tl.X, tl.Y, ppu + 0.5f, lip, _wallTop); // lit top edge
                else if (kind != LevelCellKind.Wall && m.KindAt(x, y + 1) == LevelCellKind.Wall)
                {
                    // The wall above casts a short shadow onto the floor.
                    ImmediateDraw.Rect(tl.X, tl.Y, ppu + 0.5f, ppu * 0.22f, Rgba.black.WithAlpha(0.28f));
                    ImmediateDraw.Rect(tl.X, tl.Y, ppu + 0.5f, ppu * 0.10f, Rgba.black.WithAlpha(0.2f));
                }
            }

        // Blocking decorations as objects standing on the floor, one per merged run.
        foreach (var d in m.decorations)
        {
            if (!d.kind.blocks) continue;
            var b = d.box;
            var tl = view.WorldToCanvas(b.center + new Vector2(-b.size.X, b.size.Y) * 0.5f);
            float inset = ppu * 0.08f;
            float w = b.size.X * ppu - 2 * inset, h = b.size.Y * ppu - 2 * inset;
            ImmediateDraw.Rect(tl.X + inset, tl.Y + inset + ppu * 0.06f, w, h, Rgba.black.WithAlpha(0.35f)); // shadow
            ImmediateDraw.Rect(tl.X + inset, tl.Y + inset, w, h, d.kind.color);
            ImmediateDraw.RectOutline(tl.X + inset, tl.Y + inset, w, h, MathF.Max(1f, ppu * 0.04f), d.kind.color * new Rgba(0.6f, 0.6f, 0.6f));
        }

        if (!showMarkers) return;
        for (int i = 0; i < m.spawnPoints.Count; i++)
        {
            var c = view.WorldToCanvas(m.spawnPoints[i]);
            ImmediateDraw.Circle(c, ppu * 0.42f, Spawn.WithAlpha(0.55f));
            string label = _labels[i];
            float size = ppu * 0.6f;
            ImmediateDraw.Text(label, c.X - ImmediateDraw.MeasureText(label, size) / 2, c.Y - size / 2, size, Rgba.white);
        }
        var s = view.WorldToCanvas(m.playerStart);
        ImmediateDraw.Circle(s, ppu * 0.45f, Start.WithAlpha(0.6f));
        ImmediateDraw.Circle(s, ppu * 0.25f, Start);
    }
}
