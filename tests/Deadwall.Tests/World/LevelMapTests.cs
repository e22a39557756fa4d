/*
 * Checks that level JSON becomes a usable LevelMap, and that broken JSON is refused with the exact
 * place of the fault. Two level files are loaded by name and tested against rules for play: sizes,
 * pool sizes, wall coverage, existing art and a walkable way from the spawns to the player. The
 * other tests pass inline JSON through Parse, so expected cells and world points can be worked out
 * by hand from the grid text. Grid rows are written top to bottom while cell y counts upward from
 * the bottom row, which nearly all the coordinates here depend on.
 */
using System.Numerics;
using System.Text;
using Deadwall;
using Deadwall.Platform;

namespace Deadwall.Tests.World;

public class LevelMapTests
{
    /// <summary>
    /// Seven cells wide and five high, with the digits as spawn points and P as the player start.
    /// It leaves out the spawner settings and any origin on purpose, because the test that uses it
    /// also checks the defaults.
    /// </summary>
    const string Minimal = """
        {
          "name": "Tiny",
          "legend": { "C": { "name": "Crate", "blocks": true }, "r": { "name": "Rug", "blocks": false } },
          "grid": [
            "#######",
            "#1..CC#",
            "#.P.r.#",
            "#2....#",
            "#######"
          ]
        }
        """;

    /// <summary>
    /// Encodes the text as the UTF-8 bytes the loader takes. The name "test.json" reads no file; it
    /// comes back in LevelMapException, where the error test looks for it.
    /// </summary>
    static LevelMap Parse(string json) => LevelMapLoader.Parse("test.json", Encoding.UTF8.GetBytes(json));

    [Theory]
    [InlineData("Level01")]
    [InlineData("Level02")]
    public void Shipped_levels_are_playable(string name)
    {
        var map = LevelMapLoader.LoadLevel(name);
        Assert.Equal(name, map.name);
        Assert.InRange(map.width, 36, 44);
        Assert.InRange(map.height, 26, 34);
        Assert.InRange(map.spawnPoints.Count, 4, 8);
        // The comparison is strict, so a cap of 40 needs a pool of at least 42.
        Assert.True(map.pools[ObjectPooler.PoolType.Zombie] > map.spawner._maxZombiesOnMap + 1, "the zombie pool must outnumber the cap");

        // Walls come as few long boxes that cover each solid cell exactly once.
        var covered = new int[map.width * map.height];
        // Counts how often the boxes cover each cell. A plain flag would hide two boxes that
        // overlap.
        foreach (var b in map.wallBoxes)
            for (int y = b.cellY; y < b.cellY + b.cellsHigh; y++)
                for (int x = b.cellX; x < b.cellX + b.cellsWide; x++) covered[y * map.width + x]++;
        int wallCells = 0;
        for (int y = 0; y < map.height; y++)
            for (int x = 0; x < map.width; x++)
            {
                // Void cells count as solid too, so the boxes have to cover them just like walls.
                bool wall = map.KindAt(x, y) is LevelCellKind.Wall or LevelCellKind.Void;
                if (wall) wallCells++;
                Assert.Equal(wall ? 1 : 0, covered[y * map.width + x]);
            }
        // Passes only if a box covers more than four wall cells on average, so a loader that
        // emitted one box per cell would fail here.
        Assert.True(map.wallBoxes.Count * 4 < wallCells, $"{map.wallBoxes.Count} boxes for {wallCells} wall cells");

        // Every decoration and the spawn holes are drawn with art, not as coloured boxes.
        foreach (var d in map.decorations)
            Assert.True(Art.GameArt.TryGet(d.kind.sprite, out _), $"{d.kind.name} has no sprite");
        Assert.True(Art.GameArt.TryGet(map.spawnSprite, out _), "no spawn sprite");

        // From every spawn point a zombie, small or boss-sized, finds its way to the player.
        NavMesh.SetGrid(map.BuildNavGrid());
        // One path object serves all the searches, so each call has to replace the corners the
        // last one left.
        var path = new NavMeshPath();
        foreach (var spawn in map.spawnPoints)
            foreach (float radius in new[] { 0.5f, 1.2f })
            {
                Assert.True(NavMesh.CalculatePath(spawn, map.playerStart, radius, path), $"{spawn} radius {radius}");
                // The last corner must equal the start exactly; a path that merely ends nearby, on
                // the closest standable cell, fails.
                Assert.Equal(map.playerStart, path.corners[^1]);
            }
    }

    [Fact]
    public void Grid_symbols_become_cells_points_and_merged_boxes()
    {
        var map = Parse(Minimal);
        Assert.Equal((7, 5), (map.width, map.height));
        // The origin is the centre of cell (0,0), not the map's corner: -(7-1)/2 = -3 and -(5-1)/2
        // = -2.
        Assert.Equal(new Vector2(-3, -2), map.origin);      // centred by default
        // P stands in column 2, so its world x is -3 + 2 = -1, and y is -2 + 2 = 0.
        Assert.Equal(new Vector2(-1, 0), map.playerStart);   // row 3 of 5 from the top is y 2
        Assert.Equal(new[] { new Vector2(-2, 1), new Vector2(-2, -1) }, map.spawnPoints);
        Assert.Equal(4, map.wallBoxes.Count);               // bottom, top, two side columns
        var crate = Assert.Single(map.decorations, d => d.kind.name == "Crate");
        // The two C cells, (4,3) and (5,3), have centres at x 1 and 2 and y 1. Merged, they give
        // one box centred on 1.5 that is two wide.
        Assert.Equal(new Vector2(1.5f, 1f), crate.box.center);
        Assert.Equal(new Vector2(2, 1), crate.box.size);
        Assert.Contains(map.decorations, d => d.kind.name == "Rug" && !d.kind.blocks);
        Assert.Equal(5, map.spawner._defualtZombieCount);   // defaults where the file is silent
        Assert.Equal(40, map.spawner._maxZombiesOnMap);

        var grid = map.BuildNavGrid();
        Assert.True(grid.IsBlocked(4, 3));    // crate
        Assert.False(grid.IsBlocked(4, 2));   // rug
        Assert.True(grid.IsBlocked(0, 2));    // wall
    }

    /// <summary>
    /// Lines and columns count from 1, and the column marks the offending spot as closely as it
    /// can. In the first case the X is the 36th character; in the short row, column 9 is the
    /// closing quote, where the missing fourth cell would be; with no spawn point it is the grid's
    /// opening bracket. For a bad setting it is the value, for an unknown key the key itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "grid": ["#1P#", "#.X#"] }""", 1, 36, "unknown cell symbol 'X'")]
    [InlineData("{ \"name\": \"x\",\n  \"grid\": [\n    \"#1P#\",\n    \"#..\"\n  ] }", 4, 9, "row 2 is 3 cells wide")]
    [InlineData("{ \"name\": \"x\",\n  \"grid\": [\"#P#\"] }", 2, 11, "no spawn point")]
    [InlineData("{ \"name\": \"x\", \"grid\": [\"1P2P\"] }", 1, 29, "second player start")]
    [InlineData("{ \"name\": \"x\", \"grid\": [\"1P3.\"] }", 1, 28, "spawn point 3 without spawn point 2")]
    [InlineData("{ \"name\": \"x\",\n \"grid\": [\"1P\"],\n \"spawner\": { \"_spawnTim\": 2 } }", 3, 15, "unknown key \"_spawnTim\"")]
    [InlineData("{ \"name\": \"x\", \"grid\": [\"1P\"], \"spawner\": { \"_maxZombiesOnMap\": 2.5 } }", 1, 65, "whole number")]
    [InlineData("{ \"name\": \"x\", \"grid\": [\"1P\"], \"spawner\": { \"_maxZombiesOnMap\": 0 } }", 1, 65, "\"_maxZombiesOnMap\" is a whole number from 1 to 100000")]
    [InlineData("{ \"name\": \"x\", \"grid\": [\"1P\"], \"spawner\": { \"_spawnBossRound\": -2 } }", 1, 64, "\"_spawnBossRound\" is a whole number from 0 to 100000")]
    [InlineData("{ \"name\": \"x\", \"grid\": [\"1P\"], \"spawner\": { \"_bossDataList\": [ { \"_bossType\": \"Dragon\", \"_minRound\": 1 } ] } }", 1, 79, "\"_bossType\" must be one of")]
    [InlineData("{ \"name\": \"x\", \"grid\": [\"1P\"], \"pools\": { \"Bulet\": 3 } }", 1, 43, "unknown pool \"Bulet\"")]
    [InlineData("{ \"name\": \"x\",\n  \"grid\": [\"1P\"\n  \"..\"] }", 3, 3, "malformed JSON")]
    [InlineData("{ \"name\": \"x\", \"legend\": { \"#\": { \"name\": \"y\", \"blocks\": true } }, \"grid\": [\"1P\"] }", 1, 28, "reserved")]
    [InlineData("{ \"name\": \"x\", \"grid\": [\"1P\"], \"floorTiles\": [\"Tile_Nope\"] }", 1, 47, "sprite that does not exist: Tile_Nope")]
    [InlineData("{ \"name\": \"x\", \"legend\": { \"C\": { \"name\": \"y\", \"blocks\": true, \"sprite\": \"Prop_Nope\" } }, \"grid\": [\"1PC\"] }", 1, 74, "\"sprite\" names a sprite that does not exist: Prop_Nope")]
    public void Broken_files_are_reported_with_line_and_column(string json, int line, int column, string problem)
    {
        var e = Assert.Throws<LevelMapException>(() => Parse(json));
        Assert.Equal("test.json", e.FileName);
        // Only part of the text is compared, so the wording around it may change without breaking
        // the cases.
        Assert.Contains(problem, e.Problem);
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.StartsWith($"test.json:{line}:{column}: ", e.Message);
    }

    [Fact]
    public void Ground_runs_under_markers_and_lawn_props_but_not_under_props_beside_paint()
    {
        var map = Parse("""
            {
              "name": "Yard",
              "legend": {
                ",": { "name": "Grass", "blocks": false, "sprite": "Prop_Grass" },
                "h": { "name": "Bush", "blocks": true, "sprite": "Prop_Bush" },
                "y": { "name": "Stripe", "blocks": false, "sprite": "Prop_HazardStripe" },
                "C": { "name": "Crate", "blocks": true, "sprite": "Prop_Crate" }
              },
              "grid": [
                "#######",
                "#,1,hh#",
                "#,,,..#",
                "#yyPC.#",
                "#######"
              ]
            }
            """);
        var view = new GameObject("view").AddComponent<LevelMapView>();
        view.map = map;
        // decorationAt is indexed row by row from the bottom, y * width + x, so this is cell
        // (1,3), the first comma in the second row of text.
        var grass = map.decorationAt[3 * map.width + 1]!;
        var stripe = map.decorationAt[1 * map.width + 1]!;
        Assert.Same(grass, view.GroundAt(2, 3));  // the spawn point on the lawn
        // No neighbour of (5,3) is grass: left is the other bush cell, right is wall, and below is
        // bare floor. The lawn can only be found by way of the bush at (4,3).
        Assert.Same(grass, view.GroundAt(5, 3));  // a bush keeps the lawn under it, both cells
        Assert.Same(grass, view.GroundAt(4, 3));
        Assert.Same(stripe, view.GroundAt(3, 1)); // the start takes the stripe beside it
        // The stripe lies two cells to the left, past the start, and must not spread under the
        // crate.
        Assert.Null(view.GroundAt(4, 1));         // a crate does not stand on paint
        Assert.Null(view.GroundAt(5, 2));         // plain floor
    }
}
