/*
 * Drives the building system in a small world without a level, mostly through injected mouse, keys
 * and gamepad. A test usually enters build mode with a wrapper that owns some walls, taps world
 * positions, and checks the pending placements, the ghost, the pointer's colour and the wrapper's
 * amount. A placement takes one from the amount at once; TryReset gives the newest back, Exit
 * gives back what is still pending, and TryBuild keeps what was placed. Mode changes take effect
 * after a short wait, so frames must run between asking for a mode and checking it.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Building;

/// <summary>
/// xUnit creates a new instance for each test, so each one starts with a fresh world. The engine
/// below it is static and is reset when the world is disposed.
/// </summary>
public class BuildModeTests : IDisposable
{
    readonly BuildingWorld w = new();
    public void Dispose() => w.Dispose();

    BuildingSystem B => w.building;

    [Fact]
    public void First_frame_leaves_build_mode_once_with_the_pointer_on_the_players_cell()
    {
        // Building a second world resets the static engine that the field's world was made on, so
        // this test works with the local one alone.
        using var world = new BuildingWorld();
        int ends = 0;
        // The listener joins after the fixture's two frames, so a count of zero means that build
        // mode is not left a second time.
        GameEvents.OnEndBuilding.AddListener(world.building, () => ends++);
        // The fixture already stepped past the first frame: check the state it left.
        Assert.Equal(Constants.BuildingState.NotActive, world.building.State);
        Assert.False(world.building.pointer!.gameObject.activeSelf);
        // The player stands at (5.6, 5.2), which truncates to cell (5, 5).
        Assert.Equal(new Vector2(5, 5), world.building.pointer.position);
        world.Frames(5);
        Assert.Equal(0, ends);
    }

    /// <summary>
    /// Negative coordinates tell truncation from flooring: -0.7 goes to 0, not -1, and -1.2 goes to
    /// -1, not -2.
    /// </summary>
    [Theory]
    [InlineData(-0.7f, 2.4f, 0f, 2f)]
    [InlineData(1.9f, -1.2f, 1f, -1f)]
    public void A_tap_places_on_the_grid_point_truncated_toward_zero(float x, float y, float gx, float gy)
    {
        var wrapper = BuildingWorld.WallWrapper(2);
        w.EnterBuilding(wrapper);
        w.TapAt(new Vector2(x, y));
        var placed = Assert.Single(B.PendingObjects);
        Assert.Equal(new Vector2(gx, gy), placed.transform.position);
        Assert.True(placed.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(1f, placed.GetComponent<SpriteRenderer>()!.color.a);
        Assert.Equal(1, wrapper.Amount);
        // The next ghost rides on the pointer, half transparent, its collider off.
        var ghost = B.Ghost!;
        Assert.NotSame(placed, ghost);
        Assert.Equal(0.5f, ghost.GetComponent<SpriteRenderer>()!.color.a);
        Assert.False(ghost.GetComponent<BoxCollider2D>()!.enabled);
        // Placing one wall does not end the mode, so the game stays paused for the next.
        Assert.Equal(GameTimeState.Paused, TimeController.GetTimeState());
    }

    [Fact]
    public void Pointer_trails_the_mouse_a_tenth_of_the_way_per_frame_even_while_paused()
    {
        w.EnterBuilding(BuildingWorld.WallWrapper(1));
        var start = B.pointer!.position;
        w.MouseAt(new Vector2(-3.2f, 1.5f));
        w.Frames(1);
        var target = new Vector2(-3, 1);
        // From (5, 5) towards (-3, 1), the first frame covers a tenth of (-8, -4) and ends at
        // (4.2, 4.6).
        var expected = start + (target - start) * 0.1f;
        Assert.True(Vector2.Distance(expected, B.pointer.position) < 1e-5f, $"{B.pointer.position}");
        Assert.Equal(B.pointer.position, B.Ghost!.transform.position);
    }

    [Fact]
    public void Pointer_is_red_over_the_player_a_level_wall_a_placed_defence_or_with_nothing_owned()
    {
        using (Engine.Construct()) BuildingWorld.LevelWall(new Vector2(-2, 0));
        var wrapper = BuildingWorld.WallWrapper(3);
        w.EnterBuilding(wrapper);
        // This lands on (2, 2) and makes the placed defence that the third case below stands on.
        w.TapAt(new Vector2(2.2f, 2.1f));
        Assert.Single(B.PendingObjects);

        foreach (var (at, red) in new[] { (new Vector2(5, 5), true), (new Vector2(-2, 0), true), (new Vector2(2, 2), true), (new Vector2(0, -3), false) })
        {
            // The pointer is put in place by hand and judged at once; with no frame in between it
            // cannot glide away from the position under test.
            B.pointer!.position = at;
            B.UpdatePointerState();
            Assert.Equal(red ? Constants.PointerState.ActionNotAvilable : Constants.PointerState.ActionAvilable, B.PointerState);
            Assert.Equal(red ? new Rgba(1, 0, 0, 1) : new Rgba(0, 1, 0, 1), B.pointer.gameObject.GetComponent<SpriteRenderer>()!.color);
        }
        // A tap on a red pointer places nothing.
        w.TapAt(new Vector2(-2.3f, 0.4f));
        Assert.Single(B.PendingObjects);

        // The cell (0, -3) was green a moment ago with two walls left, so the empty stock alone
        // turns it red.
        wrapper.Amount = 0;
        B.pointer!.position = new Vector2(0, -3);
        B.UpdatePointerState();
        Assert.Equal(Constants.PointerState.ActionNotAvilable, B.PointerState);
    }

    [Fact]
    public void The_colour_tells_what_a_release_would_do_at_the_cell_the_ghost_is_heading_for()
    {
        // The wall stands three cells below the player's cell: one step down leads to the free
        // cell (5, 4), two more to the wall itself.
        using (Engine.Construct()) BuildingWorld.LevelWall(new Vector2(5, 2));
        w.EnterBuilding(BuildingWorld.WallWrapper(3)); // the ghost starts on the player's cell (5, 5)
        w.Press(Key.Down);
        // Still gliding off the player, but the cell it goes to is free: a release now would place.
        Assert.True(B.IsColliderWithTagInRange(B.pointer!.position, 0.5f, BuildingSystem.InvalidBuldingTags));
        Assert.Equal(Constants.PointerState.ActionAvilable, B.PointerState);
        // A second of frames lets the ghost arrive at (5, 4), clear of the player, before it is
        // sent on.
        w.Frames(60);
        w.Press(Key.Down);
        w.Press(Key.Down); // heading for the level wall, still over free floor
        // Two frames of gliding bring the pointer from y = 4 to about 3.7, while the wall's top
        // edge is at 2.5. The red can only come from the target cell.
        Assert.Equal(Constants.PointerState.ActionNotAvilable, B.PointerState);
        w.Press(Key.Enter);
        Assert.Empty(B.PendingObjects);
    }

    [Fact]
    public void With_one_owned_the_first_placement_leaves_a_ghost_on_a_red_pointer()
    {
        var wrapper = BuildingWorld.WallWrapper(1);
        w.EnterBuilding(wrapper);
        w.TapAt(new Vector2(0, -3));
        // The first tap used up the stock, so this one on a free cell must place nothing and must
        // not push the amount below zero.
        w.TapAt(new Vector2(0, -5));
        Assert.Single(B.PendingObjects);
        Assert.Equal(0, wrapper.Amount);
        Assert.NotNull(B.Ghost);
        Assert.Equal(Constants.PointerState.ActionNotAvilable, B.PointerState);
    }

    [Fact]
    public void Exit_refunds_every_pending_placement_and_reset_undoes_the_newest()
    {
        var wrapper = BuildingWorld.WallWrapper(3);
        int changes = 0;
        wrapper.OnAmountChanged += () => changes++;
        w.EnterBuilding(wrapper);
        // The taps land on (-4, -3), (-2, -3) and (0, -3) in that order, which the undo below
        // depends on.
        for (int i = 0; i < 3; i++) w.TapAt(new Vector2(-4 + 2 * i, -3));
        Assert.Equal(3, B.PendingObjects.Count);
        Assert.Equal(0, wrapper.Amount);

        // Undo works from the newest backwards: (0, -3) goes first, then (-2, -3), and the amount
        // rises from 0 to 2.
        B.TryReset();
        B.TryReset();
        Assert.Single(B.PendingObjects);
        Assert.Equal(new Vector2(-4, -3), B.PendingObjects[0].transform.position);
        Assert.Equal(2, wrapper.Amount);

        // Counting restarts here so that only the refund made by Exit is seen: one pending wall,
        // one change, from 2 to 3.
        changes = 0;
        B.Exit();
        w.Frames(2);
        Assert.Equal(Constants.BuildingState.NotActive, B.State);
        Assert.Equal(3, wrapper.Amount);
        Assert.Equal(1, changes);
        Assert.Null(B.Ghost);
        Assert.Equal(GameTimeState.Default, TimeController.GetTimeState());
        // The wrapper's template is itself an inactive wall, so the check asks for active ones.
        Assert.DoesNotContain(Engine.Roots, r => r.CompareTag(Constants.PlayerWallTag) && r.activeSelf);
    }

    [Fact]
    public void Accept_keeps_earlier_placements_and_refunds_one_made_by_its_own_release()
    {
        var wrapper = BuildingWorld.WallWrapper(2);
        w.EnterBuilding(wrapper);
        w.TapAt(new Vector2(0, -3));
        w.MouseAt(new Vector2(3, -3));
        // The long settling puts the pointer over the free cell (3, -3), so the coming release
        // really does place something.
        w.Frames(90);
        // The Accept control's handler runs before the build system's frame, in the release's frame.
        B.TryBuild();
        w.Release();
        w.Frames(2);

        Assert.Equal(Constants.BuildingState.NotActive, B.State);
        Assert.Equal(GameTimeState.Default, TimeController.GetTimeState());
        // The release that accepted also placed at (3, -3); that placement was still pending and is refunded.
        var wall = Assert.Single(Engine.Roots, r => r.CompareTag(Constants.PlayerWallTag) && r.activeInHierarchy);
        Assert.Equal(new Vector2(0, -3), wall.transform.position);
        // The stock goes 2, 1 after the tap, 0 after the accepting release, and back to 1 with the
        // refund.
        Assert.Equal(1, wrapper.Amount);
        Assert.Empty(B.PendingObjects);

        // Exit after a later session does not take the accepted wall back.
        w.EnterBuilding(wrapper);
        // An accepted wall has left the pending list, so a later Exit has nothing to refund for
        // it.
        B.Exit();
        w.Frames(2);
        Assert.Single(Engine.Roots, r => r.CompareTag(Constants.PlayerWallTag) && r.activeInHierarchy);
        Assert.Equal(1, wrapper.Amount);
    }

    [Fact]
    public void Space_accepts_without_placing_under_the_pointer()
    {
        var wrapper = BuildingWorld.WallWrapper(2);
        w.EnterBuilding(wrapper);
        w.TapAt(new Vector2(0, -3));
        // No mouse button is released in this frame, so the tap's wall stays the single one paid
        // for: 2 - 1 = 1.
        w.Press(Key.Space);
        w.Frames(2);
        Assert.Equal(Constants.BuildingState.NotActive, B.State);
        Assert.Equal(1, wrapper.Amount);
        Assert.Single(Engine.Roots, r => r.CompareTag(Constants.PlayerWallTag) && r.activeInHierarchy);
    }

    [Fact]
    public void Placing_refuses_while_time_runs_normally()
    {
        var wrapper = BuildingWorld.WallWrapper(2);
        w.EnterBuilding(wrapper);
        TimeController.SetTime(GameTimeState.Default); // the shop was opened and closed meanwhile
        // Placement requires paused time. The refused call also drops the ghost, and since a ghost
        // has not been taken from the stock, the amount stays at 2.
        B.TrySpawnObject(new Vector2(0, -3));
        Assert.Empty(B.PendingObjects);
        Assert.Null(B.Ghost);
        Assert.Equal(2, wrapper.Amount);
    }

    [Fact]
    public void Demolition_removes_only_player_walls_and_towers_without_refund_and_ends_at_the_release()
    {
        var wrapper = BuildingWorld.WallWrapper(1);
        w.EnterBuilding(wrapper);
        w.TapAt(new Vector2(0, -3));
        // Accepting before leaving makes the wall permanent, so Exit refunds nothing and the
        // amount is 0 when demolition starts.
        B.TryBuild();
        B.Exit();
        w.Frames(2);
        GameObject levelWall;
        using (Engine.Construct()) levelWall = BuildingWorld.LevelWall(new Vector2(3, -3));

        B.SetBuildingState(Constants.BuildingState.Destroying);
        w.Frames(4);
        Assert.Equal(Constants.BuildingState.Destroying, B.State);
        // The release ends demolition even when it hits nothing removable, so the mode has to be
        // asked for again before the next tap.
        w.TapAt(new Vector2(3.2f, -3.1f)); // a level wall: red, nothing removed, mode over
        w.Frames(2);
        Assert.Equal(Constants.BuildingState.NotActive, B.State);
        Assert.True(EngineObject.Alive(levelWall));

        B.SetBuildingState(Constants.BuildingState.Destroying);
        w.Frames(4);
        // This truncates to (0, -3), the cell of the accepted wall.
        w.TapAt(new Vector2(0.3f, -3.2f));
        w.Frames(2);
        Assert.DoesNotContain(Engine.Roots, r => r.CompareTag(Constants.PlayerWallTag) && r.activeSelf);
        // The wall came out of this wrapper, so a refund would show here as 1.
        Assert.Equal(0, wrapper.Amount);
        Assert.Equal(Constants.BuildingState.NotActive, B.State);
    }

    [Fact]
    public void Placed_walls_block_the_navigation_grid_and_ghosts_do_not()
    {
        var grid = new NavGrid(20, 20, new Vector2(-10, -10));
        NavMesh.SetGrid(grid);
        var wrapper = BuildingWorld.WallWrapper(2);
        w.EnterBuilding(wrapper);
        w.MouseAt(new Vector2(0, -3));
        // The ghost has to reach the cell first; otherwise a zero count there would prove nothing
        // about ghosts.
        w.Frames(90);
        var (gx, gy) = grid.WorldToCell(B.Ghost!.transform.position);
        Assert.Equal(0, grid.ObstacleCount(gx, gy));
        // The pointer already rests on the cell, so one settling frame is enough.
        w.TapAt(new Vector2(0, -3), 1);
        w.Frames(1);
        var (x, y) = grid.WorldToCell(new Vector2(0, -3));
        Assert.Equal(1, grid.ObstacleCount(x, y));
        B.TryReset();
        // A frame runs between the undo and the reading, so the grid can follow the removed wall.
        w.Frames(1);
        Assert.Equal(0, grid.ObstacleCount(x, y));
    }
}

/// <summary>
/// Covers input that arrives at awkward moments, such as a request during another mode or a click
/// while the ghost is still travelling, and the stepping by keys and stick.
/// </summary>
public class BuildModeSafetyTests : IDisposable
{
    readonly BuildingWorld w = new();
    public void Dispose() => w.Dispose();

    BuildingSystem B => w.building;

    [Fact]
    public void A_second_offer_or_demolition_asked_for_while_building_is_refused_and_refunds_go_to_the_placing_offer()
    {
        var cheap = BuildingWorld.WallWrapper(3);
        // This offer starts empty and costs more, so a refund that went to the wrong wrapper would
        // show as dear walls gained from cheap ones.
        var dear = BuildingWorld.WallWrapper(0, BuildingWorld.WallRecord(cost: 500));
        w.EnterBuilding(cheap);
        w.TapAt(new Vector2(0, -3));
        w.TapAt(new Vector2(2, -3));
        var ghost = B.Ghost;

        B.SetBuildingState(Constants.BuildingState.Building, dear);
        B.SetBuildingState(Constants.BuildingState.Destroying);
        // Four frames outlast the wait before a mode starts, so a request that had been accepted
        // would have shown by now.
        w.Frames(4);
        Assert.Same(cheap, B.CurrentWrapper);
        Assert.Same(ghost, B.Ghost);
        Assert.Equal(Constants.BuildingState.Building, B.State);

        B.Exit();
        w.Frames(2);
        // The cheap stock goes from 3 to 1 with the two taps and back to 3 on Exit; the dear one
        // stays at 0.
        Assert.Equal((3, 0), (cheap.Amount, dear.Amount));
        // Nothing asked for meanwhile fires later on its own.
        w.Frames(10);
        Assert.Equal(Constants.BuildingState.NotActive, B.State);
        Assert.DoesNotContain(Engine.Roots, r => r.CompareTag(Constants.PlayerWallTag) && r.activeInHierarchy);
    }

    [Fact]
    public void A_click_places_at_the_clicked_cell_before_the_ghost_arrives_and_never_on_what_is_there()
    {
        using (Engine.Construct()) BuildingWorld.LevelWall(new Vector2(-4, 0));
        var wrapper = BuildingWorld.WallWrapper(3);
        w.EnterBuilding(wrapper);

        w.TapAt(new Vector2(-2.4f, -3.5f), settleFrames: 1); // the ghost is still near the player
        var placed = Assert.Single(B.PendingObjects);
        Assert.Equal(new Vector2(-2, -3), placed.transform.position);
        // In two frames the ghost covers 19% of the way from (5, 5) to (-2, -3), which leaves it
        // more than 8 units from the placed wall.
        Assert.True(Vector2.Distance(B.Ghost!.transform.position, placed.transform.position) > 2f);

        w.TapAt(new Vector2(-2.4f, -3.5f), settleFrames: 1); // onto its own pending wall
        w.TapAt(new Vector2(-4.2f, 0.3f), settleFrames: 1);  // onto a level wall
        w.TapAt(new Vector2(5.5f, 5.5f), settleFrames: 1);   // onto the player
        // The three refused clicks add nothing and cost nothing, so the stock stays at 3 - 1 = 2.
        Assert.Single(B.PendingObjects);
        Assert.Equal(2, wrapper.Amount);

        B.Exit();
        w.Frames(2);
        Assert.Equal(3, wrapper.Amount);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)] // a slow machine: the same glide per second, in fewer, longer frames
    public void The_pointer_glides_at_the_same_pace_at_any_frame_rate(int fps)
    {
        w.EnterBuilding(BuildingWorld.WallWrapper(1));
        var start = B.pointer!.position;
        w.MouseAt(new Vector2(-6.5f, -6.5f));
        // A quarter of a second is 15 frames at 60 FPS and 5 frames at 20 FPS.
        for (int i = 0; i < fps / 4; i++) { Input.BeginFrame(); Engine.Step(1f / fps); } // a quarter of a second
        // At 60 FPS, 0.9 of the distance is left after each frame, so 15 frames leave about 0.21.
        // From 5 towards -6 the pointer gets to about -3.7 on both axes. A frame at 20 FPS must
        // count for three of those, leaving 0.9 cubed.
        var expected = start + (new Vector2(-6, -6) - start) * (1f - MathF.Pow(0.9f, 15));
        Assert.True(Vector2.Distance(expected, B.pointer.position) < 1e-3f, $"{fps} FPS: {B.pointer.position}, expected {expected}");
    }

    [Fact]
    public void The_keys_step_the_ghost_cell_by_cell_repeat_when_held_and_Enter_places_there()
    {
        var wrapper = BuildingWorld.WallWrapper(2);
        w.EnterBuilding(wrapper);
        var start = new Vector2(5, 5); // the player's cell
        w.Press(Key.Left);
        w.Press(Key.Left);
        w.Press(Key.S);
        // Arrow keys and letter keys step the same cell: two to the left and one down from (5, 5)
        // give (3, 4).
        Assert.Equal(start + new Vector2(-2, -1), B.StepCell);

        Input.Injected.keys[(int)Key.Down] = true; // held: one step now, more after the delay
        w.Frames(1);
        Assert.Equal(start + new Vector2(-2, -2), B.StepCell);
        w.Frames(17); // 0.3 s
        Assert.Equal(start + new Vector2(-2, -2), B.StepCell);
        // The 19th held frame passes the delay and gives the first repeat; six more frames are 0.1
        // s, enough for one further repeat. Two steps take the offset from -2 to -4.
        w.Frames(1 + 6); // the first repeat, then one more every 0.09 s
        Assert.Equal(start + new Vector2(-2, -4), B.StepCell);
        Input.Injected.keys[(int)Key.Down] = false;
        w.Frames(60);
        Assert.True(Vector2.Distance(B.pointer!.position, start + new Vector2(-2, -4)) < 0.01f);

        w.Press(Key.Enter);
        var placed = Assert.Single(B.PendingObjects);
        Assert.Equal(start + new Vector2(-2, -4), placed.transform.position);
        Assert.Equal(Constants.BuildingState.Building, B.State); // placing is not accepting

        w.MouseAt(new Vector2(-1.5f, 2.5f)); // the mouse takes over
        w.Frames(1);
        // With the step cell cleared, the pointer follows the mouse again instead of the last cell
        // chosen by key.
        Assert.Null(B.StepCell);
    }

    [Fact]
    public void The_left_stick_steps_the_ghost_and_A_places_at_its_cell()
    {
        var wrapper = BuildingWorld.WallWrapper(1);
        Input.Injected.gamepadConnected = true;
        w.EnterBuilding(wrapper);
        Input.Injected.axes[(int)GamepadAxis.LeftX] = 0.9f;
        w.Frames(1);
        // The stick goes back to the centre on one axis as it is pushed on the other, so each push
        // counts as one step.
        Input.Injected.axes[(int)GamepadAxis.LeftX] = 0f;
        Input.Injected.axes[(int)GamepadAxis.LeftY] = 0.8f; // down
        w.Frames(1);
        Input.Injected.axes[(int)GamepadAxis.LeftY] = 0f;
        w.Frames(1);
        // A positive LeftY points down while world y points up, so the steps go from (5, 5) to (6,
        // 5) and then (6, 4).
        Assert.Equal(new Vector2(6, 4), B.StepCell);

        Input.Injected.padTaps[(int)GamepadButton.A] = true;
        w.Frames(1);
        // The ghost has had only a few frames to glide, so the wall's exact position shows that A
        // uses the step cell.
        Assert.Equal(new Vector2(6, 4), Assert.Single(B.PendingObjects).transform.position);
        Assert.Equal(0, wrapper.Amount);
    }
}
