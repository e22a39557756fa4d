using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;
using Raylib_cs;

namespace Deadwall;

/// <summary>
/// Draws a level map on the floor layer: floor and wall tiles, ground overlays (grass, rugs,
/// paint) laid cell by cell with edges where the ground changes, a soft shade at the foot of
/// the walls, the spawn holes, and the props standing on the floor, farther ones first. Cells
/// without art fall back to plain colours; the numbered markers are a debug view.
/// </summary>
public sealed class LevelMapView : Renderer
{
    LevelMap? _map;
    Rgba[] _cellColor = Array.Empty<Rgba>();
    string[] _labels = Array.Empty<string>();
    /// <summary>Draw numbered spawn points and the player's start on top (a debug view; off in a played level).</summary>
    public bool showMarkers = true;

    /// <summary>Set DEADWALL_SHOW_MARKERS=1 to see the markers in a played level.</summary>
    public static bool DebugMarkers => Environment.GetEnvironmentVariable("DEADWALL_SHOW_MARKERS") is "1" or "true";

    Rgba _wallTop;
    Sprite[] _floorSprites = Array.Empty<Sprite>();
    Sprite? _wallSprite;
    byte[] _floorPick = Array.Empty<byte>();

    // Ground overlays: one entry per legend kind drawn as ground; per cell the ground index
    // (-1 none) and which of its four sides join the same ground.
    Ground[] _grounds = Array.Empty<Ground>();
    sbyte[] _groundAt = Array.Empty<sbyte>();
    byte[] _joins = Array.Empty<byte>();
    const byte JoinLeft = 1, JoinRight = 2, JoinUp = 4, JoinDown = 8;

    Prop[] _props = Array.Empty<Prop>();
    Sprite? _spawnSprite, _shadeV, _shadeH;

    sealed class Ground
    {
        public LevelDecorationKind kind = null!;
        public Sprite sprite = null!;
        public float margin;
        public bool opaque;
        /// <summary>A patch of 2 x 2 cells to take quarters from; false: the sprite covers one cell.</summary>
        public bool patch;
    }

    sealed class Prop
    {
        public LevelDecoration deco;
        public PropMode mode;
        public Sprite[] sprites = Array.Empty<Sprite>();
        public float margin;
    }

    static readonly Rgba Void = Rgba.FromBytes(14, 15, 18);
    static readonly Rgba Spawn = Rgba.FromBytes(200, 48, 40);
    static readonly Rgba StartMarker = Rgba.FromBytes(70, 200, 90);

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
        _cache.Invalidate();
        if (grid != null && NavMesh.grid == grid) NavMesh.SetGrid(null);
    }

    public LevelMap? map
    {
        get => _map;
        set
        {
            _map = value;
            _cache.Invalidate();
            if (value != null)
            {
                BakeColors(value);
                ResolveTiles(value);
                ResolveGrounds(value);
                ResolveProps(value);
            }
        }
    }

    /// <summary>The legend kind whose ground overlay is drawn on a cell (markers and props on a lawn take the lawn), else null.</summary>
    public LevelDecorationKind? GroundAt(int x, int y)
    {
        var m = _map;
        if (m == null || (uint)x >= (uint)m.width || (uint)y >= (uint)m.height) return null;
        int g = _groundAt[y * m.width + x];
        return g < 0 ? null : _grounds[g].kind;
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
            if (GameArt.TryGet(name, out var sp)) found.Add(sp);
        _floorSprites = found.ToArray();
        _wallSprite = GameArt.TryGet(m.wallTile, out var w) ? w : null;
        _spawnSprite = GameArt.TryGet(m.spawnSprite, out var s) ? s : null;
        _shadeV = GameArt.TryGet(SpriteNames.EdgeShadeV, out var sv) ? sv : null;
        _shadeH = GameArt.TryGet(SpriteNames.EdgeShadeH, out var sh) ? sh : null;
        // Mostly the first tile, now and then a variant: a floor that is not a chequerboard.
        _floorPick = new byte[m.width * m.height];
        if (_floorSprites.Length > 1)
            for (int i = 0; i < _floorPick.Length; i++)
                _floorPick[i] = (byte)((CellHash(i) % 100) < 78 ? 0 : 1 + (CellHash(i) >> 8) % (uint)(_floorSprites.Length - 1));
    }

    static uint CellHash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        return h;
    }

    void ResolveGrounds(LevelMap m)
    {
        var grounds = new List<Ground>();
        _groundAt = new sbyte[m.width * m.height];
        Array.Fill(_groundAt, (sbyte)-1);
        for (int i = 0; i < _groundAt.Length; i++)
        {
            var k = m.decorationAt[i];
            if (k == null || k.blocks || !GameArt.TryGet(k.sprite, out var sprite)) continue;
            int g = grounds.FindIndex(x => x.kind == k);
            if (g < 0)
            {
                bool hasLayout = PropArt.TryGetLayout(k.sprite, out var layout) && layout.mode == PropMode.Ground;
                grounds.Add(new Ground
                {
                    kind = k, sprite = sprite, patch = hasLayout,
                    margin = hasLayout ? layout.margin : 0, opaque = hasLayout ? layout.opaque : true,
                });
                g = grounds.Count - 1;
                if (g > sbyte.MaxValue) break;
            }
            _groundAt[i] = (sbyte)g;
        }
        _grounds = grounds.ToArray();

        // Spawn points and the start lie on the ground around them; props on a lawn stand on
        // the lawn (a bush keeps the grass under it), but not on a rug or paint next to them.
        foreach (var p in m.spawnPoints) InheritGround(m, p, opaqueOnly: false);
        InheritGround(m, m.playerStart, opaqueOnly: false);
        for (int pass = 0; pass < 4; pass++)
            for (int y = 0; y < m.height; y++)
                for (int x = 0; x < m.width; x++)
                {
                    int i = y * m.width + x;
                    if (_groundAt[i] >= 0 || m.KindAt(x, y) != LevelCellKind.Decoration || !m.decorationAt[i]!.blocks) continue;
                    _groundAt[i] = NeighbourGround(m, x, y, opaqueOnly: true);
                }

        _joins = new byte[m.width * m.height];
        for (int y = 0; y < m.height; y++)
            for (int x = 0; x < m.width; x++)
            {
                int i = y * m.width + x, g = _groundAt[i];
                if (g < 0) continue;
                byte j = 0;
                if (Joins(m, x - 1, y, g)) j |= JoinLeft;
                if (Joins(m, x + 1, y, g)) j |= JoinRight;
                if (Joins(m, x, y + 1, g)) j |= JoinUp;
                if (Joins(m, x, y - 1, g)) j |= JoinDown;
                _joins[i] = j;
            }
    }

    // Ground runs on under walls, so a lawn or a painted stripe meets a wall without an edge.
    bool Joins(LevelMap m, int x, int y, int g)
    {
        var k = m.KindAt(x, y);
        if (k is LevelCellKind.Wall or LevelCellKind.Void) return true;
        return _groundAt[y * m.width + x] == g;
    }

    void InheritGround(LevelMap m, Vector2 at, bool opaqueOnly)
    {
        int x = (int)MathF.Round(at.X - m.origin.X), y = (int)MathF.Round(at.Y - m.origin.Y);
        if (m.KindAt(x, y) is LevelCellKind.Wall or LevelCellKind.Void) return;
        int i = y * m.width + x;
        if (_groundAt[i] < 0) _groundAt[i] = NeighbourGround(m, x, y, opaqueOnly);
    }

    sbyte NeighbourGround(LevelMap m, int x, int y, bool opaqueOnly)
    {
        for (int n = 0; n < 4; n++)
        {
            int nx = x + (n == 0 ? -1 : n == 1 ? 1 : 0), ny = y + (n == 2 ? 1 : n == 3 ? -1 : 0);
            if ((uint)nx >= (uint)m.width || (uint)ny >= (uint)m.height) continue;
            sbyte g = _groundAt[ny * m.width + nx];
            if (g >= 0 && (!opaqueOnly || _grounds[g].opaque)) return g;
        }
        return -1;
    }

    void ResolveProps(LevelMap m)
    {
        var props = new List<Prop>();
        foreach (var d in m.decorations)
        {
            if (!d.kind.blocks || !GameArt.TryGet(d.kind.sprite, out var sprite)) continue;
            var p = new Prop { deco = d, mode = PropMode.Repeat, sprites = new[] { sprite } };
            if (PropArt.TryGetLayout(d.kind.sprite, out var layout))
            {
                p.mode = layout.mode == PropMode.Ground ? PropMode.Repeat : layout.mode;
                p.margin = layout.margin;
                if (layout.variants is { Length: > 0 } names)
                {
                    var list = new List<Sprite>();
                    foreach (var n in names)
                        if (GameArt.TryGet(n, out var v)) list.Add(v);
                    if (list.Count > 0) p.sprites = list.ToArray();
                }
            }
            props.Add(p);
        }
        // Farther (higher) props first, so nearer ones cover their shadows.
        props.Sort((a, b) => (b.deco.box.center.Y + b.deco.box.size.Y * 0.5f).CompareTo(a.deco.box.center.Y + a.deco.box.size.Y * 0.5f));
        _props = props.ToArray();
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

    // Nothing drawn here changes during a level: it is drawn once into an offscreen copy and
    // the copy shown each frame. Props may reach a little past the map's edge; the copy keeps a margin.
    readonly LayerCache _cache = new();
    LayerCache.DrawInView? _drawDirect;
    const float CacheMargin = 1f;

    /// <summary>Drops the offscreen copy, after a change of what is drawn (markers shown or hidden).</summary>
    public void InvalidateCache() => _cache.Invalidate();

    /// <summary>The offscreen copy (tests look whether it was made).</summary>
    public LayerCache Cache => _cache;

    internal override void Draw(in View view)
    {
        var m = _map;
        if (m == null) return;
        Draw2D.SetSolid(false);
        if (_cache.TryDraw(view)) return;
        DrawDirect(view);
        var lo = m.origin - new Vector2(0.5f + CacheMargin);
        var hi = m.origin + new Vector2(m.width - 0.5f + CacheMargin, m.height - 0.5f + CacheMargin);
        // The map is the first thing drawn, over the camera's background: the copy can be opaque.
        _cache.Request(lo, hi, m.CellCenter(0, 0) + new Vector2(-0.5f, 0.5f), view.pixelsPerUnit, _drawDirect ??= DrawDirect, Camera.main?.backgroundColor);
    }

    void DrawDirect(in View view)
    {
        var m = _map;
        if (m == null) return;
        Draw2D.SetSolid(false);
        float ppu = view.pixelsPerUnit;
        int x0 = Math.Max(0, (int)MathF.Floor(view.min.X - m.origin.X) - 1);
        int x1 = Math.Min(m.width - 1, (int)MathF.Ceiling(view.max.X - m.origin.X) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(view.min.Y - m.origin.Y) - 1);
        int y1 = Math.Min(m.height - 1, (int)MathF.Ceiling(view.max.Y - m.origin.Y) + 1);
        // Canvas position of the top-left corner of cell (0, top row); every cell edge derives
        // from it, so neighbouring quads share their edges exactly.
        var corner = view.WorldToCanvas(m.CellCenter(0, 0) + new Vector2(-0.5f, 0.5f));
        float ox = corner.X, oy = corner.Y;
        float lip = MathF.Max(1f, ppu * 0.18f);
        var white = Draw2D.ToColor(Rgba.white);
        bool hasTex = GameArt.Atlas.TryGetTexture(out var tex);

        // Floor, walls and the fallback colours.
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float left = ox + x * ppu, top = oy - y * ppu;
                int i = y * m.width + x;
                var kind = m.cells[i];
                var cell = new Rectangle(left, top, ppu + 0.5f, ppu + 0.5f);
                int g = _groundAt[i];
                bool covered = g >= 0 && _grounds[g].opaque && _joins[i] == (JoinLeft | JoinRight | JoinUp | JoinDown);
                if (kind == LevelCellKind.Wall && _wallSprite != null)
                    Draw2D.DrawSpriteRect(_wallSprite, cell, white);
                else if (kind != LevelCellKind.Wall && kind != LevelCellKind.Void && _floorSprites.Length > 0)
                {
                    if (!covered) Draw2D.DrawSpriteRect(_floorSprites[_floorPick[i]], cell, white);
                    var deco = m.decorationAt[i];
                    if (deco != null && !deco.blocks && g < 0)
                        ImmediateDraw.Rect(left, top, ppu + 0.5f, ppu + 0.5f, _cellColor[i].WithAlpha(0.72f));
                }
                else ImmediateDraw.Rect(left, top, ppu + 0.5f, ppu + 0.5f, _cellColor[i]);

                if (kind == LevelCellKind.Wall && m.KindAt(x, y + 1) != LevelCellKind.Wall)
                    ImmediateDraw.Rect(left, top, ppu + 0.5f, lip, _wallTop); // lit top edge
            }

        if (hasTex)
        {
            // Ground overlays, then the shade at the foot of the walls over them.
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int g = _groundAt[y * m.width + x];
                    if (g >= 0) DrawGround(tex, _grounds[g], _joins[y * m.width + x], ox + x * ppu, oy - y * ppu, ppu, white);
                }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (!m.IsSolid(x, y) || m.KindAt(x, y) == LevelCellKind.Decoration) DrawWallShade(tex, m, x, y, ox + x * ppu, oy - y * ppu, ppu);

            if (_spawnSprite != null)
                foreach (var p in m.spawnPoints)
                    if (InView(view, p, 1f)) DrawPivoted(tex, _spawnSprite, view.WorldToCanvas(p), ppu, white);
        }

        // Props standing on the floor, one per merged run.
        foreach (var p in _props)
        {
            var b = p.deco.box;
            if (!InView(view, b.center, MathF.Max(b.size.X, b.size.Y) * 0.5f + 1f)) continue;
            if (hasTex) DrawProp(tex, p, ox, oy, ppu, white);
        }
        foreach (var d in m.decorations)
        {
            if (!d.kind.blocks || GameArt.TryGet(d.kind.sprite, out _)) continue;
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
        ImmediateDraw.Circle(s, ppu * 0.45f, StartMarker.WithAlpha(0.6f));
        ImmediateDraw.Circle(s, ppu * 0.25f, StartMarker);
    }

    static bool InView(in View view, Vector2 c, float r) =>
        c.X + r >= view.min.X && c.X - r <= view.max.X && c.Y + r >= view.min.Y && c.Y - r <= view.max.Y;

    static void Quad(Texture2D tex, Sprite s, float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, Color tint)
    {
        if (dw <= 0 || dh <= 0) return;
        var r = s.rect;
        Raylib.DrawTexturePro(tex, new Rectangle(r.x + sx, r.y + sy, sw, sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0, tint);
    }

    static void DrawPivoted(Texture2D tex, Sprite s, Vector2 at, float ppu, Color tint)
    {
        float k = ppu / s.pixelsPerUnit;
        float w = s.rect.width * k, h = s.rect.height * k;
        Quad(tex, s, 0, 0, s.rect.width, s.rect.height, at.X - s.pivot.X * w, at.Y - (1 - s.pivot.Y) * h, w, h, tint);
    }

    /// <summary>
    /// One cell of ground, in four quarters. A quarter facing a joined neighbour takes the patch's
    /// middle, phased so the pattern runs on across cells; one facing a different ground takes the
    /// patch's edge, margin and all.
    /// </summary>
    static void DrawGround(Texture2D tex, Ground g, byte joins, float left, float top, float ppu, Color tint)
    {
        var s = g.sprite;
        if (!g.patch)
        {
            Quad(tex, s, 0, 0, s.rect.width, s.rect.height, left, top, ppu, ppu, tint);
            return;
        }
        float m = g.margin, cellPx = s.pixelsPerUnit, half = cellPx * 0.5f, k = ppu / cellPx;
        float mm = m * k, hp = ppu * 0.5f;
        for (int q = 0; q < 4; q++)
        {
            bool right = (q & 1) != 0, bottom = (q & 2) != 0;
            float sx, sw, dx, dw, sy, sh, dy, dh;
            if (!right)
            {
                if ((joins & JoinLeft) != 0) { sx = m + cellPx; sw = half; dx = left; dw = hp; }
                else { sx = 0; sw = m + half; dx = left - mm; dw = hp + mm; }
            }
            else
            {
                if ((joins & JoinRight) != 0) { sx = m + half; sw = half; dx = left + hp; dw = hp; }
                else { sx = m + cellPx + half; sw = half + m; dx = left + hp; dw = hp + mm; }
            }
            if (!bottom)
            {
                if ((joins & JoinUp) != 0) { sy = m + cellPx; sh = half; dy = top; dh = hp; }
                else { sy = 0; sh = m + half; dy = top - mm; dh = hp + mm; }
            }
            else
            {
                if ((joins & JoinDown) != 0) { sy = m + half; sh = half; dy = top + hp; dh = hp; }
                else { sy = m + cellPx + half; sh = half + m; dy = top + hp; dh = hp + mm; }
            }
            Quad(tex, s, sx, sy, sw, sh, dx, dy, dw, dh, tint);
        }
    }

    // Walls darken the floor at their foot: most below a wall (it stands between the light and
    // the floor), a little beside one.
    void DrawWallShade(Texture2D tex, LevelMap m, int x, int y, float left, float top, float ppu)
    {
        if (_shadeV == null || _shadeH == null) return;
        var below = Draw2D.ToColor(Rgba.black.WithAlpha(0.42f));
        var side = Draw2D.ToColor(Rgba.black.WithAlpha(0.22f));
        var v = _shadeV.rect; var h = _shadeH.rect;
        if (IsWall(m, x, y + 1)) Quad(tex, _shadeV, 0, 0, v.width, v.height, left, top, ppu, ppu * 0.34f, below);
        if (IsWall(m, x - 1, y)) Quad(tex, _shadeH, 0, 0, h.width, h.height, left, top, ppu * 0.16f, ppu, side);
        if (IsWall(m, x + 1, y)) Quad(tex, _shadeH, 0, 0, -h.width, h.height, left + ppu * 0.84f, top, ppu * 0.16f, ppu, side);
    }

    static bool IsWall(LevelMap m, int x, int y) => m.KindAt(x, y) is LevelCellKind.Wall or LevelCellKind.Void;

    void DrawProp(Texture2D tex, Prop p, float ox, float oy, float ppu, Color tint)
    {
        var b = p.deco.box;
        float left = ox + b.cellX * ppu, top = oy - (b.cellY + b.cellsHigh - 1) * ppu;
        float w = b.cellsWide * ppu, h = b.cellsHigh * ppu;
        if (p.mode == PropMode.Repeat)
        {
            // Back row first, so the front crates cover the shadows of those behind.
            for (int j = b.cellsHigh - 1; j >= 0; j--)
                for (int i = 0; i < b.cellsWide; i++)
                {
                    int cx = b.cellX + i, cy = b.cellY + j;
                    var s = p.sprites[p.sprites.Length == 1 ? 0 : (int)(CellHash(cy * 4099 + cx) % (uint)p.sprites.Length)];
                    float k = ppu / s.pixelsPerUnit, mm = p.margin * k;
                    float cl = ox + cx * ppu, ct = oy - cy * ppu;
                    if (p.margin > 0 || s.rect.width == s.rect.height)
                        Quad(tex, s, 0, 0, s.rect.width, s.rect.height, cl - mm, ct - mm, ppu + 2 * mm, ppu + 2 * mm, tint);
                    else DrawPivoted(tex, s, new Vector2(cl + ppu * 0.5f, ct + ppu * 0.5f), ppu, tint);
                }
            return;
        }
        var sp = p.sprites[0];
        float kk = ppu / sp.pixelsPerUnit, m = p.margin * kk;
        DrawSlice(tex, sp, left - m, top - m, w + 2 * m, h + 2 * m, kk, p.mode == PropMode.Slice, tint);
    }

    /// <summary>
    /// Nine-slice at the sprite's own scale: corners fixed; with <paramref name="tile"/> the edges
    /// and the middle repeat whole tiles (each stretched a little to fit), else they stretch.
    /// </summary>
    static void DrawSlice(Texture2D tex, Sprite s, float dx, float dy, float dw, float dh, float k, bool tile, Color tint)
    {
        var r = s.rect;
        var bd = s.border; // left, bottom, right, top in pixels
        float sl = bd.X, sb = bd.Y, sr = bd.Z, st = bd.W;
        float smw = r.width - sl - sr, smh = r.height - st - sb;
        float dl = sl * k, dr = sr * k, dt = st * k, db = sb * k;
        if (dl + dr > dw) { float f = dw / (dl + dr); dl *= f; dr *= f; }
        if (dt + db > dh) { float f = dh / (dt + db); dt *= f; db *= f; }
        float mw = dw - dl - dr, mh = dh - dt - db;
        int nx = tile && smw > 0 ? Math.Max(1, (int)MathF.Round(mw / (smw * k))) : 1;
        int ny = tile && smh > 0 ? Math.Max(1, (int)MathF.Round(mh / (smh * k))) : 1;
        float pw = mw / nx, ph = mh / ny;
        for (int j = -1; j <= ny; j++)
        {
            float sy, sh, y, h;
            if (j < 0) { sy = 0; sh = st; y = dy; h = dt; }
            else if (j == ny) { sy = r.height - sb; sh = sb; y = dy + dh - db; h = db; }
            else { sy = st; sh = smh; y = dy + dt + j * ph; h = ph; }
            for (int i = -1; i <= nx; i++)
            {
                float sx, sw, x, w;
                if (i < 0) { sx = 0; sw = sl; x = dx; w = dl; }
                else if (i == nx) { sx = r.width - sr; sw = sr; x = dx + dw - dr; w = dr; }
                else { sx = sl; sw = smw; x = dx + dl + i * pw; w = pw; }
                if (sw > 0 && sh > 0) Quad(tex, s, sx, sy, sw, sh, x, y, w, h, tint);
            }
        }
    }
}
