using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

public enum LevelCellKind : byte
{
    Floor = 0,
    Wall = 1,
    /// <summary>Outside the building: solid, drawn dark.</summary>
    Void = 2,
    /// <summary>A decoration; whether it blocks is up to its legend entry.</summary>
    Decoration = 3,
}

/// <summary>A legend entry for a decoration symbol.</summary>
public sealed class LevelDecorationKind
{
    public char symbol;
    public string name = "";
    public bool blocks;
    public Rgba color = new(0.5f, 0.5f, 0.5f);
    /// <summary>The prop sprite that draws it; null: a box in its colour.</summary>
    public string? sprite;
}

/// <summary>An axis-aligned box in world units, made of one or more whole cells.</summary>
public readonly record struct LevelBox(Vector2 center, Vector2 size, int cellX, int cellY, int cellsWide, int cellsHigh);

/// <summary>A merged run of one decoration symbol.</summary>
public readonly record struct LevelDecoration(LevelDecorationKind kind, LevelBox box);

/// <summary>One entry of the round director's boss list.</summary>
public sealed class LevelBossEntry
{
    public ZombieType _bossType;
    public int _minRound;
}

/// <summary>The round director's authored settings; unset ones keep the director's defaults.</summary>
public sealed class LevelSpawnerSettings
{
    public float _spawnTime = 0f;
    public int _maxZombiesOnMap = 40;
    public float _breakTime = 45f;
    public int _defualtZombieCount = 5;
    public float _roundZombieCountPow = 1.75f;
    public int _spawnBossRound = 0;
    public readonly List<LevelBossEntry> _bossDataList = new();
}

/// <summary>
/// A level's authored layout and settings, as read from its map file. Rows of the grid run
/// top to bottom in the file; in the world y points up and cell centres sit on whole
/// coordinates, so cell (x, y) is the build-grid point <see cref="CellCenter"/>.
/// </summary>
public sealed class LevelMap
{
    public string name = "";
    public string title = "";
    public string filePath = "";
    public int width;
    public int height;
    /// <summary>World centre of the bottom-left cell.</summary>
    public Vector2 origin;

    /// <summary>Cell kinds, row-major from the bottom row (index y * width + x).</summary>
    public LevelCellKind[] cells = Array.Empty<LevelCellKind>();
    /// <summary>The decoration kind of each decoration cell, else null.</summary>
    public LevelDecorationKind?[] decorationAt = Array.Empty<LevelDecorationKind?>();

    public Vector2 playerStart;
    /// <summary>Spawn points in their number order.</summary>
    public readonly List<Vector2> spawnPoints = new();

    /// <summary>Wall and void cells merged into few boxes, one collider each.</summary>
    public readonly List<LevelBox> wallBoxes = new();
    public readonly List<LevelDecoration> decorations = new();

    public readonly LevelSpawnerSettings spawner = new();
    /// <summary>The player's shooting mode: true aims by itself at the nearest visible zombie.</summary>
    public bool _autoShooting;
    /// <summary>Pool sizes by pool type.</summary>
    public readonly Dictionary<ObjectPooler.PoolType, int> pools = new();
    public float cameraSize = 7f;
    /// <summary>Colours of the floor and the walls in the placeholder drawing.</summary>
    public Rgba floorColor = Rgba.FromBytes(58, 60, 64);
    public Rgba wallColor = Rgba.FromBytes(96, 92, 88);
    /// <summary>Floor tile sprites, picked per cell by a stable hash; empty: plain colour cells.</summary>
    public string[] floorTiles = Array.Empty<string>();
    /// <summary>Wall tile sprite; null: plain colour cells.</summary>
    public string? wallTile;
    /// <summary>What stands at each spawn point in the world (a hatch, a hole); null: nothing.</summary>
    public string? spawnSprite;

    public LevelCellKind KindAt(int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? cells[y * width + x] : LevelCellKind.Void;

    public Vector2 CellCenter(int x, int y) => new(origin.X + x, origin.Y + y);

    /// <summary>Whether a cell stops bodies and agents: walls, void and blocking decorations.</summary>
    public bool IsSolid(int x, int y)
    {
        var k = KindAt(x, y);
        if (k == LevelCellKind.Wall || k == LevelCellKind.Void) return true;
        return k == LevelCellKind.Decoration && decorationAt[y * width + x]!.blocks;
    }

    /// <summary>A fresh walkable grid of this map; placed walls and towers add obstacles to it later.</summary>
    public NavGrid BuildNavGrid()
    {
        var grid = new NavGrid(width, height, origin);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (IsSolid(x, y)) grid.SetBlocked(x, y, true);
        return grid;
    }

    /// <summary>
    /// Covers every cell that matches with few rectangles: widest run first, then as many rows
    /// as share that exact run. Long walls become one box each instead of a box per cell.
    /// </summary>
    public void MergeCells(Func<int, int, bool> match, List<LevelBox> into)
    {
        var used = new bool[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (used[y * width + x] || !match(x, y)) continue;
                int w = 1;
                while (x + w < width && !used[y * width + x + w] && match(x + w, y)) w++;
                int h = 1;
                while (y + h < height)
                {
                    bool rowOk = true;
                    for (int i = 0; i < w && rowOk; i++)
                        rowOk = !used[(y + h) * width + x + i] && match(x + i, y + h);
                    if (!rowOk) break;
                    h++;
                }
                for (int yy = y; yy < y + h; yy++)
                    for (int xx = x; xx < x + w; xx++) used[yy * width + xx] = true;
                var min = CellCenter(x, y) - new Vector2(0.5f);
                var size = new Vector2(w, h);
                into.Add(new LevelBox(min + size * 0.5f, size, x, y, w, h));
            }
    }
}
