using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.World;

public class NavGridTests
{
    // Rows top to bottom; '#' blocked, 'o' obstacle, anything else free. Cell (0,0) is the bottom-left, at the world origin.
    internal static NavGrid Grid(params string[] rows)
    {
        // The width comes from the first row, so all rows need the same length; a longer one would
        // write past the grid's side.
        var g = new NavGrid(rows[0].Length, rows.Length, Vector2.Zero);
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
            {
                // Flips the text, whose first row is the top: with 7 rows, row 0 becomes y 6 and
                // row 6 becomes y 0.
                int y = rows.Length - 1 - r;
                if (rows[r][x] == '#') g.SetBlocked(x, y, true);
                if (rows[r][x] == 'o') g.AddObstacle(x, y);
            }
        return g;
    }

    /// <summary>
    /// Corners don't include the starting point, so the first segment is checked from there. An
    /// empty path passes, which is why callers also check the result or the corners.
    /// </summary>
    static void AssertWalkable(NavMeshPath path, Vector2 from, float radius)
    {
        var prev = from;
        foreach (var c in path.corners)
        {
            Assert.True(NavMesh.HasLineOfSight(prev, c, radius), $"segment {prev} -> {c} crosses a wall");
            prev = c;
        }
    }

    /// <summary>
    /// A wall open only to the left. T at (3, 3) is inside and S at (9, 3) outside on the closed
    /// side, so the straight way of 6 is shut and the path must go round an arm. Both letters count
    /// as free cells.
    /// </summary>
    static readonly string[] UWall =
    {
        "..........",
        "..######..",
        ".......#..",
        "...T...#.S",
        ".......#..",
        "..######..",
        "..........",
    };

    [Fact]
    public void Path_goes_around_a_wall_with_few_corners_and_near_shortest_length()
    {
        NavMesh.SetGrid(Grid(UWall));
        var path = new NavMeshPath();
        var from = new Vector2(9, 3);
        var to = new Vector2(3, 3);
        Assert.True(NavMesh.CalculatePath(from, to, 0.5f, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        AssertWalkable(path, from, 0.5f);
        Assert.Equal(to, path.corners[^1]);
        // Around the top or bottom arm: corners only where the way turns, never one per cell.
        Assert.InRange(path.corners.Count, 2, 5);
        // Shortest way is about 4 up/down, 7 across and back: well below a cell-by-cell zig-zag.
        float length = path.LengthFrom(from, 0);
        Assert.InRange(length, 13f, 16.5f);
    }

    [Fact]
    public void Open_room_path_is_one_straight_segment()
    {
        NavMesh.SetGrid(Grid("........", "........", "........", "........"));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector2(0, 0), new Vector2(7.2f, 2.9f), 0.5f, path));
        // The start isn't listed as a corner, so a straight walk has one corner, the destination.
        Assert.Single(path.corners);
        // The destination is kept as given and not moved to its cell's centre at (7, 3).
        Assert.Equal(new Vector2(7.2f, 2.9f), path.corners[0]);
    }

    [Fact]
    public void Obstacles_reroute_while_a_detour_exists_and_are_walked_through_when_enclosed()
    {
        var g = Grid(
            "#########",
            "#.......#",
            "#.......#",
            "####.####",
            "#.......#",
            "#.......#",
            "#########");
        NavMesh.SetGrid(g);
        var path = new NavMeshPath();
        var from = new Vector2(4, 1);
        var to = new Vector2(4, 5);
        Assert.True(NavMesh.CalculatePath(from, to, 0.5f, path));
        float direct = path.LengthFrom(from, 0);
        // The gap at (4, 3) lies right between the two points, so the way is a straight line of
        // length 4.
        Assert.InRange(direct, 3.9f, 4.1f);

        // The only gap is plugged: no detour, so the way leads through the obstacle.
        g.AddObstacle(4, 3);
        Assert.True(NavMesh.CalculatePath(from, to, 0.5f, path));
        // An obstacle, unlike a wall, doesn't make the search fail. The path has a corner on the
        // obstacle's cell, so an agent following it is led there.
        Assert.Contains(path.corners, c => c == new Vector2(4, 3));

        // A second gap appears: the agent walks around rather than through.
        g.SetBlocked(6, 3, false);
        // The same grid object was changed without another SetGrid, so the search has to notice
        // the change by itself.
        Assert.True(NavMesh.CalculatePath(from, to, 0.5f, path));
        Assert.DoesNotContain(path.corners, c => c == new Vector2(4, 3));
        AssertWalkable(path, from, 0.5f);
        // Going by (6, 3) takes two legs of about 2.8 each, some 5.7 in all against the direct 4.
        Assert.True(path.LengthFrom(from, 0) > direct + 0.5f);

        g.RemoveObstacle(4, 3);
        Assert.True(NavMesh.CalculatePath(from, to, 0.5f, path));
        // With the obstacle gone the short way must come back, so no detour may be left over from
        // the earlier search.
        Assert.InRange(path.LengthFrom(from, 0), 3.9f, 4.1f);
    }

    [Fact]
    public void Wide_agents_avoid_gaps_they_do_not_fit()
    {
        var g = Grid(
            "###########",
            "#.........#",
            "#.........#",
            "#.........#",
            "##.####...#",
            "#.........#",
            "#.........#",
            "#.........#",
            "###########");
        // The dividing wall at y 4 has a one-cell gap at x 2, right between the two points, and an
        // opening from x 7 to 9.
        NavMesh.SetGrid(g);
        var from = new Vector2(2, 2);
        var to = new Vector2(2, 6);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(from, to, 0.5f, path));
        Assert.True(path.LengthFrom(from, 0) < 4.5f, "a small agent takes the one-cell gap");

        // A radius of 1.2 makes a body 2.4 wide, which needs three cells.
        Assert.True(NavMesh.CalculatePath(from, to, 1.2f, path));
        AssertWalkable(path, from, 1.2f);
        Assert.True(path.LengthFrom(from, 0) > 9f, "a wide agent goes round by the three-cell opening");
        foreach (var c in path.corners)
        {
            var (x, y) = g.WorldToCell(c);
            // Beyond the line checks, each corner must stand on a cell that isn't blocked for this
            // size class.
            Assert.NotEqual(NavCellState.Blocked, g.StateFor(x, y, NavGrid.SizeClass(1.2f)));
        }
    }

    /// <summary>
    /// Two-cell corridors around two wall blocks, with a two-cell aisle between them at y 4 and 5.
    /// Nowhere along the aisle is there room for three cells.
    /// </summary>
    static readonly string[] TwoCellAisle =
    {
        "############",
        "#..........#",
        "#..........#",
        "#..######..#",
        "#..........#",
        "#..........#",
        "#..######..#",
        "#..........#",
        "#..........#",
        "############",
    };

    /// <summary>
    /// The footprint is the diameter rounded up to whole cells: 0.7 gives 1.4 and so 2, while 1.0
    /// gives exactly 2 and stays there. A radius of 9 would need 18 and is held at MaxFootprint.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.7f, 2)]    // a body 1.4 wide: two cells, not three
    [InlineData(1.0f, 2)]
    [InlineData(1.2f, 3)]
    [InlineData(1.8f, 4)]
    [InlineData(9f, NavGrid.MaxFootprint)]
    public void Footprint_is_the_whole_width_that_holds_the_diameter(float radius, int footprint) =>
        Assert.Equal(footprint, NavGrid.Footprint(radius));

    [Fact]
    public void An_agent_two_cells_wide_walks_the_middle_of_a_two_cell_aisle()
    {
        var g = Grid(TwoCellAisle);
        NavMesh.SetGrid(g);
        var to = new Vector2(5, 4.5f);   // in the aisle (rows y 4 and 5), on its centre line
        var path = new NavMeshPath();
        // No cell centre of the aisle clears 0.7 on both sides: the old three-cell class is shut out.
        Assert.Equal(NavCellState.Blocked, g.StateFor(5, 4, NavGrid.SizeClass(0.7f)));

        // Both starts are points where four free cells meet, one below the aisle on the left and
        // one above it on the right, so the aisle is entered from either end.
        foreach (var from in new[] { new Vector2(1.5f, 1.5f), new Vector2(9.5f, 7.5f) })
        {
            Assert.True(NavMesh.CalculatePath(from, to, 0.7f, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            Assert.Equal(to, path.corners[^1]);
            AssertWalkable(path, from, 0.7f);
            // Every corner is a cell corner the body's 2×2 square fits on.
            for (int i = 0; i < path.corners.Count - 1; i++)
            {
                // The loop leaves out the last corner, because that is the exact destination,
                // which needn't lie on a cell corner.
                var c = path.corners[i];
                // Cell centres have whole coordinates, so a fraction of 0.5 on both axes marks a
                // point shared by four cells, the middle of a 2 by 2 square.
                Assert.Equal(0.5f, c.X - MathF.Floor(c.X));
                Assert.Equal(0.5f, c.Y - MathF.Floor(c.Y));
                var (x, y) = g.WorldToNode(c, 2);
                Assert.Equal(NavCellState.Free, g.NodeState(x, y, 2));
            }
        }
        // Off the centre line by more than the body's slack, the aisle is not in sight.
        Assert.True(NavMesh.HasLineOfSight(new Vector2(2.5f, 4.5f), new Vector2(9.5f, 4.5f), 0.7f));
        // The aisle reaches from 3.5 to 5.5. On the centre line the body covers 3.8 to 5.2 and
        // fits, but at 5.2 it would reach 5.9, inside the wall. The slack is therefore 0.3 to
        // either side.
        Assert.False(NavMesh.HasLineOfSight(new Vector2(2.5f, 5.2f), new Vector2(9.5f, 5.2f), 0.7f));
    }

    [Fact]
    public void Without_a_way_of_its_own_width_an_agent_takes_the_widest_there_is()
    {
        // A one-cell gap next to the start, a two-cell door at the far end; nothing three wide.
        var g = Grid(
            "############",
            "#..........#",
            "#..........#",
            "#..........#",
            "##.######..#",
            "#..........#",
            "#..........#",
            "#..........#",
            "############");
        NavMesh.SetGrid(g);
        var from = new Vector2(2, 2);
        var to = new Vector2(2, 6);
        var path = new NavMeshPath();
        // A body 2.8 wide needs three cells and no opening has them, yet the search must still
        // succeed by falling back to a narrower width.
        Assert.True(NavMesh.CalculatePath(from, to, 1.4f, path));
        // Checked with radius 1.0 and not 1.4, because the path leads through a door two cells
        // wide, which holds no more than that.
        AssertWalkable(path, from, 1.0f);
        // The door covers x 9 and 10, while the one-cell gap is at x 2, so a corner beyond 8 shows
        // which one was taken.
        Assert.Contains(path.corners, c => c.X > 8f);
        Assert.True(path.LengthFrom(from, 0) > 12f, "through the two-cell door, not the one-cell gap");
    }

    [Fact]
    public void Unreachable_and_unstandable_destinations()
    {
        var g = Grid(
            "#######",
            "#..#..#",
            "#..#..#",
            "#######");
        NavMesh.SetGrid(g);
        var path = new NavMeshPath();
        // A full-height wall parts the two rooms. Here the destination itself is a free cell, so
        // no substitute is looked for: the call returns false and leaves no corners.
        Assert.False(NavMesh.CalculatePath(new Vector2(1, 1), new Vector2(5, 1), 0.5f, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);

        // Aiming into the wall: the path ends on the nearest standable cell.
        Assert.True(NavMesh.CalculatePath(new Vector2(1, 1), new Vector2(3.2f, 2), 0.5f, path));
        // The call returns true even though the goal can't be reached, so callers who need to know
        // must read the status.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The aim at x 3.2 is in the wall column at x 3. Cell (2, 2) is free, beside it and in the
        // starting room, so the path stops at its centre.
        Assert.Equal(new Vector2(2, 2), path.corners[^1]);

        // No grid at all (the main menu): open ground, straight to the point.
        NavMesh.SetGrid(null);
        Assert.True(NavMesh.CalculatePath(Vector2.Zero, new Vector2(9, 4), 0.5f, path));
        // Without a grid the path is one corner at the exact destination.
        Assert.Equal(new[] { new Vector2(9, 4) }, path.corners);
    }

    [Fact]
    public void A_wide_agent_that_cannot_stand_at_its_target_heads_for_a_node_that_sees_it_not_one_behind_a_wall()
    {
        // T stands at the bottom of a notch one cell wide, open to the north; S is a wide agent (two
        // cells) west of the notch's wall, where the nearest node a wide agent can stand on lies.
        var g = Grid(
            "..........",
            "..........",
            "....#.#...",
            "....#.#...",
            "S...#T#...",
            "##########");
        NavMesh.SetGrid(g);
        var path = new NavMeshPath();
        var target = new Vector2(5, 1);
        Assert.True(NavMesh.CalculatePath(new Vector2(0.5f, 1.5f), target, 0.7f, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        Assert.True(g.WallFreeLine(end, target), $"the path ends at {end}, behind a wall from the target");
        Assert.True(end.Y > 3.5f, $"the path ends at {end}, not at the notch's mouth");
        AssertWalkable(path, new Vector2(0.5f, 1.5f), 0.7f);
    }

    [Fact]
    public void Agents_chasing_one_cell_share_one_field_until_the_grid_changes()
    {
        var g = Grid(UWall);
        NavMesh.SetGrid(g);
        var path = new NavMeshPath();
        // The targets range from x 3 to 3.36 at y 3.1, which all round to cell (3, 3). The starts
        // vary widely, some even inside walls such as (2, 1), and still no second field may be
        // built.
        for (int i = 0; i < 50; i++)
            NavMesh.CalculatePath(new Vector2(i % 10, i % 7), new Vector2(3 + (i % 5) * 0.09f, 3.1f), 0.5f, path);
        Assert.Equal(1, NavMesh.fieldBuilds);

        NavMesh.CalculatePath(new Vector2(9, 0), new Vector2(3, 3), 1.2f, path);
        // The same target cell with a wider body needs its own field, because other cells are
        // closed to it.
        Assert.Equal(2, NavMesh.fieldBuilds);

        // The obstacle is far from the target, yet any change to the grid makes the stored fields
        // out of date.
        g.AddObstacle(0, 0);
        NavMesh.CalculatePath(new Vector2(9, 0), new Vector2(3, 3), 0.5f, path);
        NavMesh.CalculatePath(new Vector2(9, 6), new Vector2(3, 3), 0.5f, path);
        // One new field serves both searches after the change, as they share target cell and
        // radius.
        Assert.Equal(3, NavMesh.fieldBuilds);
    }

    [Fact]
    public void Clearance_follows_walls_obstacles_and_the_border()
    {
        var g = Grid(
            ".......",
            ".......",
            "...#...",
            ".......",
            "......o");
        // Size class 0 looks at the cell alone, so the wall is blocked and the cell right beside
        // it is free.
        Assert.Equal(NavCellState.Blocked, g.StateFor(3, 2, 0));
        Assert.Equal(NavCellState.Free, g.StateFor(2, 2, 0));
        Assert.Equal(NavCellState.Blocked, g.StateFor(2, 1, 1));   // diagonal neighbour of the wall
        // The area outside the grid counts as wall for clearance, so a class 1 body can't stand in
        // an edge cell.
        Assert.Equal(NavCellState.Blocked, g.StateFor(0, 2, 1));   // next to the border
        // An obstacle has a state of its own, distinct from Blocked, which lets a search treat it
        // as passable.
        Assert.Equal(NavCellState.Obstacle, g.StateFor(6, 0, 0));
        Assert.Equal(NavCellState.Free, g.StateFor(5, 1, 0));
        Assert.Equal(0, NavGrid.SizeClass(0.5f));
        Assert.Equal(1, NavGrid.SizeClass(1.2f));
        Assert.Equal(2, NavGrid.SizeClass(2f));
        Assert.Equal(((int x, int y))(0, 0), g.WorldToCell(new Vector2(-0.49f, 0.49f)));
        // A cell reaches half a unit to each side of its centre, and exactly 0.5 belongs to the
        // next one up. The result isn't held inside the grid: -0.51 gives row -1, so callers must
        // expect cells that don't exist.
        Assert.Equal(((int x, int y))(1, -1), g.WorldToCell(new Vector2(0.5f, -0.51f)));
    }

    // Distance from a point to the unit square of cell c.
    static float ToCell(Vector2 p, Vector2 c)
    {
        var d = Vector2.Max(Vector2.Abs(p - c) - new Vector2(0.5f), Vector2.Zero);
        return d.Length();
    }

    static float Clearance(Vector2 from, NavMeshPath path, Vector2 cell)
    {
        float best = float.MaxValue;
        var prev = from;
        foreach (var c in path.corners)
        {
            for (int k = 0; k <= 50; k++) best = MathF.Min(best, ToCell(Vector2.Lerp(prev, c, k / 50f), cell));
            prev = c;
        }
        return best;
    }

    [Theory]
    // Straight past the wall's side: a sight line may not graze it.
    [InlineData(0f, 0f, 6f, 1.2f)]
    // Diagonally across the wall's corner: no diagonal step cuts it.
    [InlineData(2f, 0f, 4f, 2f)]
    [InlineData(4f, 0f, 2f, 2f)]
    // Round the wall to the cell right behind it.
    [InlineData(1f, 1f, 5f, 1f)]
    public void A_way_round_a_placed_wall_keeps_a_narrow_body_off_it(float fx, float fy, float tx, float ty)
    {
        // A body brushing a placed wall on its way round stops to attack it: the way keeps
        // more than a regular zombie's body (0.34, up to 0.44 for the widest of its size) clear.
        NavMesh.SetGrid(Grid(
            ".......",
            ".......",
            ".......",
            "...o...",
            ".......",
            "......."));
        var path = new NavMeshPath();
        var from = new Vector2(fx, fy + 1);
        var to = new Vector2(tx, ty + 1);
        Assert.True(NavMesh.CalculatePath(from, to, 0.5f, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(Clearance(from, path, new Vector2(3, 2)) >= 0.44f,
            $"the way {from} -> {string.Join(" ", path.corners)} passes {Clearance(from, path, new Vector2(3, 2)):0.00} from the wall");
    }

    [Fact]
    public void Searches_toward_new_targets_allocate_nothing_once_the_grid_is_set()
    {
        Engine.Reset();
        var g = new NavGrid(40, 30, Vector2.Zero);
        for (int y = 3; y < 27; y++) g.SetBlocked(20, y, true);
        NavMesh.SetGrid(g);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector2(2, 2), new Vector2(37, 20), 0.5f, path); // warms the code, not the buffers

        var radii = new[] { 0.4f, 0.7f, 1.2f };
        using var noCollection = new NoCollectionWindow();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // More targets than the field cache holds, and every footprint: fields are reused, never made.
        for (int i = 0; i < NavMesh.FieldCacheSize + 4; i++)
            foreach (float radius in radii)
                Assert.True(NavMesh.CalculatePath(new Vector2(2, 2 + i), new Vector2(37, 5 + i), radius, path));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(NavMesh.fieldBuilds > NavMesh.FieldCacheSize);
    }
}
