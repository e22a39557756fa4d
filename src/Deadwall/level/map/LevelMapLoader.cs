/*
 * Turns the JSON text of a level into a checked LevelMap, stopping at the first problem. Parse
 * drives the work in a fixed order: the legend first, because the grid's symbols are looked up in
 * it, then the grid, then the origin that moves grid positions into the world. The optional
 * settings follow, and the merging of cells into boxes comes last because it needs the finished
 * grid and origin. The small readers at the end share one pattern: an absent optional key gives a
 * fallback, while a present but unsuitable value throws an error placed at its node.
 */
using System.Numerics;
using System.Text.Json;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Reads a level map file (docs/level-format.md). Every problem is reported as a
/// <see cref="LevelMapException"/> naming the file, line and column.
/// </summary>
public static class LevelMapLoader
{
    /// <summary>
    /// Limit for each side separately, so a grid holds at most 256 * 256 = 65536 cells.
    /// </summary>
    public const int MaxSide = 256;

    /// <summary>
    /// CheckKeys refuses names outside these lists, so a newly supported key must be added here as
    /// well as read below.
    /// </summary>
    static readonly string[] TopLevelKeys = { "name", "title", "origin", "legend", "grid", "spawner", "player", "pools", "camera", "floorColor", "wallColor", "floorTiles", "wallTile", "spawnSprite" };
    static readonly string[] SpawnerKeys =
    {
        "_spawnTime", "_maxZombiesOnMap", "_breakTime", "_defualtZombieCount", "_roundZombieCountPow", "_spawnBossRound", "_bossDataList",
    };

    /// <summary>The map of a level by scene name, from the game's assets folder.</summary>
    public static LevelMap LoadLevel(string levelName) => Load(FindLevelFile(levelName));

    /// <summary>
    /// Walks from the program's folder up to the drive root and takes the first assets/Levels
    /// match, so the nearest folder wins. This lets a program started from a nested build folder
    /// find assets kept higher up.
    /// </summary>
    public static string FindLevelFile(string levelName)
    {
        string file = Path.Combine("Levels", levelName + ".json");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", file);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"No level map for \"{levelName}\" (looked for assets/{file.Replace('\\', '/')}).");
    }

    public static LevelMap Load(string path) => Parse(Path.GetFileName(path), File.ReadAllBytes(path), path);

    /// <summary>
    /// Works on bytes alone, without touching the disk; fileName serves the error messages, and
    /// also stands in for the path when fullPath is null.
    /// </summary>
    public static LevelMap Parse(string fileName, byte[] bytes, string? fullPath = null)
    {
        var src = new JsonSource(fileName, bytes);
        var root = src.Parse();
        if (root.Kind != JsonValueKind.Object) throw src.Error(root, "a level map is a JSON object");
        CheckKeys(src, root, TopLevelKeys);

        var map = new LevelMap { filePath = fullPath ?? fileName };
        map.name = RequireString(src, root, "name");
        map.title = OptionalString(src, root, "title") ?? map.name;

        // A missing legend gives an empty dictionary, which is valid as long as the grid uses only
        // the built-in symbols.
        var legend = ReadLegend(src, root["legend"]);
        ReadGrid(src, root, map, legend);

        // Without an origin the map is centred with integer division: width 5 puts the left column
        // at x = -2 and the right at 2, width 4 gives -2 to 1. Both stay whole numbers, the same
        // rule an authored origin is held to.
        var origin = root["origin"];
        if (origin != null)
        {
            if (origin.Kind != JsonValueKind.Array || origin.Items!.Count != 2 || origin.Items.Exists(i => i.Kind != JsonValueKind.Number))
                throw src.Error(origin, "\"origin\" is [x, y]: the world centre of the bottom-left cell");
            map.origin = new Vector2((float)origin.Items[0].Number, (float)origin.Items[1].Number);
            if (map.origin.X != MathF.Round(map.origin.X) || map.origin.Y != MathF.Round(map.origin.Y))
                throw src.Error(origin, "\"origin\" must be whole numbers: cells sit on the build grid");
        }
        else map.origin = new Vector2(-(map.width / 2), -(map.height / 2));

        // Grid positions were read before the origin was known; place them now.
        for (int i = 0; i < map.spawnPoints.Count; i++) map.spawnPoints[i] += map.origin;
        // The shift is added to the stored cell position, so it must happen exactly once.
        map.playerStart += map.origin;

        ReadSpawner(src, root["spawner"], map.spawner);
        ReadPlayer(src, root["player"], map);
        ReadPools(src, root["pools"], map);
        ReadCamera(src, root["camera"], map);
        map.floorColor = Color(src, root, "floorColor", map.floorColor);
        map.wallColor = Color(src, root, "wallColor", map.wallColor);
        ReadTiles(src, root, map);

        // Box centres are computed from map.origin, so merging before the origin is set would put
        // the walls in the wrong place.
        map.MergeCells((x, y) => map.KindAt(x, y) is LevelCellKind.Wall or LevelCellKind.Void, map.wallBoxes);
        var boxes = new List<LevelBox>();
        foreach (var kind in legend.Values)
        {
            boxes.Clear();
            // Kinds are compared by reference, so neighbouring cells of two symbols never merge,
            // even if their entries read the same. Each box therefore has a single kind to take
            // its name, look and blocking from.
            map.MergeCells((x, y) => map.KindAt(x, y) == LevelCellKind.Decoration && map.decorationAt[y * map.width + x] == kind, boxes);
            foreach (var b in boxes) map.decorations.Add(new LevelDecoration(kind, b));
        }
        return map;
    }

    static Dictionary<char, LevelDecorationKind> ReadLegend(JsonSource src, JsonTree? node)
    {
        var legend = new Dictionary<char, LevelDecorationKind>();
        if (node == null) return legend;
        if (node.Kind != JsonValueKind.Object) throw src.Error(node, "\"legend\" maps a symbol to a decoration");
        foreach (var (key, entry) in node.Properties!)
        {
            // The range starts at 0x21, just after the space, because a space in the grid already
            // means void.
            if (key.Length != 1 || key[0] < 0x21 || key[0] > 0x7E)
                throw src.Error(entry.KeyOffset, $"legend symbol \"{key}\" must be one printable ASCII character");
            char c = key[0];
            // These symbols have a fixed meaning in ReadGrid, whose switch would match them before
            // looking in the legend. '0' is not among them and may be a decoration.
            if (c is '#' or '.' or 'P' || (c >= '1' && c <= '9'))
                throw src.Error(entry.KeyOffset, $"legend symbol '{c}' is reserved");
            if (entry.Kind != JsonValueKind.Object) throw src.Error(entry, $"legend entry '{c}' is an object");
            CheckKeys(src, entry, new[] { "name", "blocks", "color", "sprite" });
            var kind = new LevelDecorationKind
            {
                symbol = c,
                name = RequireString(src, entry, "name"),
                blocks = RequireBool(src, entry, "blocks"),
            };
            // The new entry's own default colour is the fallback, so an entry without "color"
            // stays grey.
            kind.color = Color(src, entry, "color", kind.color);
            kind.sprite = SpriteName(src, entry, "sprite");
            legend[c] = kind;
        }
        return legend;
    }

    /// <summary>
    /// Fills the cells and collects the player start and spawn points in cell coordinates; Parse
    /// adds the origin afterwards.
    /// </summary>
    static void ReadGrid(JsonSource src, JsonTree root, LevelMap map, Dictionary<char, LevelDecorationKind> legend)
    {
        var grid = root["grid"] ?? throw src.Error(root, "missing \"grid\"");
        if (grid.Kind != JsonValueKind.Array || grid.Items!.Count == 0) throw src.Error(grid, "\"grid\" is a non-empty list of row strings");
        var rows = grid.Items;
        if (rows.Count > MaxSide) throw src.Error(grid, $"the grid has {rows.Count} rows; at most {MaxSide}");
        foreach (var row in rows)
        {
            if (row.Kind != JsonValueKind.String) throw src.Error(row, "each grid row is a string");
            // Error columns are counted from a character's index in the row. An escape takes more
            // room in the source than in the decoded text, which would make those columns wrong.
            if (row.Escaped) throw src.Error(row, "grid rows may not contain escape sequences");
        }
        int w = rows[0].Text!.Length;
        if (w == 0) throw src.Error(rows[0], "grid rows may not be empty");
        if (w > MaxSide) throw src.Error(rows[0], $"grid rows are {w} cells wide; at most {MaxSide}");
        int h = rows.Count;
        map.width = w;
        map.height = h;
        map.cells = new LevelCellKind[w * h];
        map.decorationAt = new LevelDecorationKind?[w * h];

        // Slot 0 holds spawn point 1, and so on up to 9. The row and column are kept so that a
        // numbering gap, known only after the whole grid is read, can still be reported at its
        // symbol.
        var spawns = new (Vector2 at, JsonTree row, int col)?[9];
        bool playerFound = false;
        for (int r = 0; r < h; r++)
        {
            var row = rows[r];
            // A width error points at the first difference. With w = 10, a row of 8 is marked at
            // its closing quote and a row of 12 at its eleventh character.
            string text = row.Text!;
            // The opening quote is at the token offset; character i sits one further plus i.
            if (text.Length != w)
                throw src.Error(row.Offset + 1 + Math.Min(text.Length, w), $"row {r + 1} is {text.Length} cells wide, the first row {w}");
            // Flips the file's top-down rows to the map's bottom-up order: with h = 3, row 0
            // becomes y = 2 and row 2 becomes y = 0.
            int y = h - 1 - r;
            for (int x = 0; x < w; x++)
            {
                char c = text[x];
                int i = y * w + x;
                var at = new Vector2(x, y);
                switch (c)
                {
                    case '#': map.cells[i] = LevelCellKind.Wall; break;
                    case ' ': map.cells[i] = LevelCellKind.Void; break;
                    case '.': map.cells[i] = LevelCellKind.Floor; break;
                    // The cell kind is not set for 'P' or for digits: a new array starts at zero,
                    // which is Floor, so both stand on walkable ground.
                    case 'P':
                        if (playerFound) throw src.Error(row.Offset + 1 + x, "a second player start 'P'");
                        playerFound = true;
                        map.playerStart = at;
                        break;
                    case >= '1' and <= '9':
                        if (spawns[c - '1'] != null) throw src.Error(row.Offset + 1 + x, $"spawn point {c} appears twice");
                        spawns[c - '1'] = (at, row, x);
                        break;
                    default:
                        if (!legend.TryGetValue(c, out var kind))
                            throw src.Error(row.Offset + 1 + x, $"unknown cell symbol '{c}' (not in the legend)");
                        map.cells[i] = LevelCellKind.Decoration;
                        map.decorationAt[i] = kind;
                        break;
                }
            }
        }
        if (!playerFound) throw src.Error(grid, "the grid has no player start 'P'");
        // Counts the unbroken run from 1. With 1, 2 and 4 present it stops at 2, and the next loop
        // then reports point 4 as lacking point 3.
        int count = 0;
        while (count < 9 && spawns[count] != null) count++;
        for (int n = count; n < 9; n++)
            if (spawns[n] is { } late)
                throw src.Error(late.row.Offset + 1 + late.col, $"spawn point {n + 1} without spawn point {count + 1}: number them 1, 2, 3 ... without gaps");
        // Reached with zero only when the grid has no digit at all; a lone '2' has already failed
        // as a gap.
        if (count == 0) throw src.Error(grid, "the grid has no spawn point '1'");
        for (int n = 0; n < count; n++) map.spawnPoints.Add(spawns[n]!.Value.at);
    }

    /// <summary>
    /// Each setting's current value is passed as its own fallback, so omitted keys keep the
    /// defaults of LevelSpawnerSettings.
    /// </summary>
    static void ReadSpawner(JsonSource src, JsonTree? node, LevelSpawnerSettings s)
    {
        if (node == null) return;
        if (node.Kind != JsonValueKind.Object) throw src.Error(node, "\"spawner\" is an object");
        CheckKeys(src, node, SpawnerKeys);
        s._spawnTime = Number(src, node, "_spawnTime", s._spawnTime, 0, 3600);
        s._maxZombiesOnMap = Integer(src, node, "_maxZombiesOnMap", s._maxZombiesOnMap, 1, 100000);
        s._breakTime = Number(src, node, "_breakTime", s._breakTime, 0, 3600);
        s._defualtZombieCount = Integer(src, node, "_defualtZombieCount", s._defualtZombieCount, 0, 100000);
        s._roundZombieCountPow = Number(src, node, "_roundZombieCountPow", s._roundZombieCountPow, 0, 10);
        s._spawnBossRound = Integer(src, node, "_spawnBossRound", s._spawnBossRound, 0, 100000); // 0: no bosses
        var list = node["_bossDataList"];
        if (list == null) return;
        if (list.Kind != JsonValueKind.Array) throw src.Error(list, "\"_bossDataList\" is a list");
        foreach (var item in list.Items!)
        {
            if (item.Kind != JsonValueKind.Object) throw src.Error(item, "a boss entry is an object");
            CheckKeys(src, item, new[] { "_bossType", "_minRound" });
            var typeNode = item["_bossType"] ?? throw src.Error(item, "missing \"_bossType\"");
            if (typeNode.Kind != JsonValueKind.String || !TryName(typeNode.Text!, out ZombieType type))
                throw src.Error(typeNode, $"\"_bossType\" must be one of {string.Join(", ", Enum.GetNames<ZombieType>())}");
            // The type is required, but the round may be omitted and is then 0. The full int range
            // means no limit, and its lower end also selects the shorter error text in Integer.
            s._bossDataList.Add(new LevelBossEntry
            {
                _bossType = type,
                _minRound = Integer(src, item, "_minRound", 0, int.MinValue, int.MaxValue),
            });
        }
    }

    static void ReadPlayer(JsonSource src, JsonTree? node, LevelMap map)
    {
        if (node == null) return;
        if (node.Kind != JsonValueKind.Object) throw src.Error(node, "\"player\" is an object");
        CheckKeys(src, node, new[] { "_autoShooting" });
        // RequireBool throws on a missing key, so the presence test is what makes this setting
        // optional.
        if (node["_autoShooting"] != null) map._autoShooting = RequireBool(src, node, "_autoShooting");
    }

    static void ReadPools(JsonSource src, JsonTree? node, LevelMap map)
    {
        if (node == null) return;
        if (node.Kind != JsonValueKind.Object) throw src.Error(node, "\"pools\" maps a pool type to its size");
        foreach (var (key, value) in node.Properties!)
        {
            if (!TryName(key, out ObjectPooler.PoolType type))
                throw src.Error(value.KeyOffset, $"unknown pool \"{key}\"; pools are {string.Join(", ", Enum.GetNames<ObjectPooler.PoolType>())}");
            // The key comes from this same node, so the fallback 0 is not used; a written size of
            // 0 is refused by the minimum of 1.
            map.pools[type] = Integer(src, node, key, 0, 1, 100000);
        }
    }

    static void ReadCamera(JsonSource src, JsonTree? node, LevelMap map)
    {
        if (node == null) return;
        if (node.Kind != JsonValueKind.Object) throw src.Error(node, "\"camera\" is an object");
        CheckKeys(src, node, new[] { "orthographicSize" });
        map.cameraSize = Number(src, node, "orthographicSize", map.cameraSize, 0.5, 200);
    }

    // Enumeration names exactly as written: no numbers, no other case.
    static bool TryName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        // Names are compared before parsing because Enum.Parse alone would also accept numeric
        // text such as "1".
        foreach (var name in Enum.GetNames<T>())
            if (name == text) { value = Enum.Parse<T>(name); return true; }
        return false;
    }

    static Rgba Color(JsonSource src, JsonTree obj, string key, Rgba fallback)
    {
        var n = obj[key];
        if (n == null) return fallback;
        if (n.Kind != JsonValueKind.String || !Rgba.TryParseHtml(n.Text!, out var rgba))
            throw src.Error(n, $"\"{key}\" is an HTML colour such as \"#8a6a3c\"");
        return rgba;
    }

    /// <summary>
    /// Makes a misspelt optional key an error instead of a silently used default. Callers must have
    /// checked that the node is an object, since Properties is read without a null test.
    /// </summary>
    static void CheckKeys(JsonSource src, JsonTree node, string[] allowed)
    {
        foreach (var (key, value) in node.Properties!)
            if (Array.IndexOf(allowed, key) < 0)
                throw src.Error(value.KeyOffset, $"unknown key \"{key}\"; expected one of {string.Join(", ", allowed)}");
    }

    static string RequireString(JsonSource src, JsonTree obj, string key)
    {
        var n = obj[key] ?? throw src.Error(obj, $"missing \"{key}\"");
        if (n.Kind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.Text)) throw src.Error(n, $"\"{key}\" is a non-empty string");
        return n.Text!;
    }

    static void ReadTiles(JsonSource src, JsonTree root, LevelMap map)
    {
        var floor = root["floorTiles"];
        if (floor != null)
        {
            if (floor.Kind != JsonValueKind.Array || floor.Items!.Count == 0)
                throw src.Error(floor, "\"floorTiles\" is a non-empty list of sprite names");
            var names = new string[floor.Items.Count];
            for (int i = 0; i < names.Length; i++)
            {
                var item = floor.Items[i];
                if (item.Kind != JsonValueKind.String || !Art.SpriteNames.Exists(item.Text))
                    throw src.Error(item, $"\"floorTiles\" names a sprite that does not exist: {(item.Kind == JsonValueKind.String ? item.Text : "not a string")}");
                names[i] = item.Text!;
            }
            // Stored only after each name has passed; an absent key leaves the empty array, which
            // means plain colour cells.
            map.floorTiles = names;
        }
        var wall = root["wallTile"];
        if (wall != null)
        {
            if (wall.Kind != JsonValueKind.String || !Art.SpriteNames.Exists(wall.Text))
                throw src.Error(wall, "\"wallTile\" names a sprite that does not exist");
            map.wallTile = wall.Text;
        }
        map.spawnSprite = SpriteName(src, root, "spawnSprite");
    }

    static string? SpriteName(JsonSource src, JsonTree obj, string key)
    {
        var n = obj[key];
        if (n == null) return null;
        if (n.Kind != JsonValueKind.String || !Art.SpriteNames.Exists(n.Text))
            throw src.Error(n, $"\"{key}\" names a sprite that does not exist: {(n.Kind == JsonValueKind.String ? n.Text : "not a string")}");
        return n.Text;
    }

    /// <summary>
    /// Only an absent key gives null. A blank title is an error and does not fall back to the
    /// level's name.
    /// </summary>
    static string? OptionalString(JsonSource src, JsonTree obj, string key) =>
        obj[key] == null ? null : RequireString(src, obj, key);

    static bool RequireBool(JsonSource src, JsonTree obj, string key)
    {
        var n = obj[key] ?? throw src.Error(obj, $"missing \"{key}\"");
        if (n.Kind is not (JsonValueKind.True or JsonValueKind.False)) throw src.Error(n, $"\"{key}\" is true or false");
        return n.Bool;
    }

    /// <summary>
    /// Both limits are inclusive, and a value outside them is refused, not clamped. The check is
    /// made on the double, before narrowing to float.
    /// </summary>
    static float Number(JsonSource src, JsonTree obj, string key, float fallback, double min, double max)
    {
        var n = obj[key];
        if (n == null) return fallback;
        if (n.Kind != JsonValueKind.Number || n.Number < min || n.Number > max)
            throw src.Error(n, $"\"{key}\" is a number from {min} to {max}");
        return (float)n.Number;
    }

    /// <summary>
    /// Wholeness is judged by value, so 5.0 passes and 5.5 fails. The range test comes before the
    /// cast and keeps it within what an int can hold.
    /// </summary>
    static int Integer(JsonSource src, JsonTree obj, string key, int fallback, int min, int max)
    {
        var n = obj[key];
        if (n == null) return fallback;
        if (n.Kind != JsonValueKind.Number || n.Number != Math.Floor(n.Number) || n.Number < min || n.Number > max)
            throw src.Error(n, min == int.MinValue ? $"\"{key}\" is a whole number" : $"\"{key}\" is a whole number from {min} to {max}");
        return (int)n.Number;
    }
}
