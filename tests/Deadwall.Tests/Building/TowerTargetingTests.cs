/*
 * Steps a small world frame by frame and checks when towers pick up, replace and drop their
 * targets. The tests place towers first, then zombies, and advance time through the shared w, with
 * FramesUntilTargeted counting the frames until a target appears. Objects are built inside an
 * Engine.Construct() scope, and PlaceTower also registers the pools for bullets and shot particles
 * if no pooler exists yet.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Building;

/// <summary>Towers search a few times a second, out of step, and test sight only when a shot is due.</summary>
public class TowerTargetingTests : IDisposable
{
    readonly BuildingWorld w = new();
    public void Dispose() => w.Dispose();

    static Tower PlaceTower(Vector2 at, float shootDelay = 0.1f)
    {
        using (Engine.Construct())
        {
            // With a pooler already registered as Instance this is null, and both RegisterPool
            // calls are skipped.
            var pooler = ObjectPooler.Instance == null ? new GameObject("ObjectPooler").AddComponent<ObjectPooler>() : null;
            pooler?.RegisterPool(ObjectPooler.PoolType.Bullet, CombatPrefabs.Bullet(), 20);
            pooler?.RegisterPool(ObjectPooler.PoolType.ShootParticles, CombatPrefabs.ShootParticles(), 5);
            var go = Defences.TowerTemplate.Instantiate();
            go.transform.position = at;
            var tower = go.GetComponent<Tower>()!;
            tower.SetupTower(BuildingWorld.TowerRecord(ammunition: 100, shootDelay: shootDelay));
            return tower;
        }
    }

    static GameObject Zombie(Vector2 at)
    {
        using (Engine.Construct()) return BuildingWorld.Zombie(at);
    }

    /// <summary>
    /// Returns the number of the frame, counted from 1, after which the tower holds a target, or -1
    /// if limit frames pass without one; callers can therefore test success with &gt; 0.
    /// </summary>
    int FramesUntilTargeted(Tower tower, int limit = 60)
    {
        for (int f = 1; f <= limit; f++)
        {
            w.Frames(1);
            if (tower.target != null) return f;
        }
        return -1;
    }

    [Fact]
    public void A_zombie_walking_into_range_is_found_within_the_search_interval_by_towers_out_of_step()
    {
        var a = PlaceTower(new Vector2(-5, -5));
        var b = PlaceTower(new Vector2(5, -4));
        w.Frames(30);                                         // both have searched an empty range a few times
        Zombie(new Vector2(-3, -5));
        Zombie(new Vector2(3, -4));
        // Both towers live in one world, so counting for a also moves b on. If a finds its zombie
        // in frame 4 and b in frame 7, fb is 3; had b been first, fb would be 1.
        int fa = FramesUntilTargeted(a), fb = FramesUntilTargeted(b);
        int interval = (int)MathF.Ceiling(Tower.RetargetInterval * 60f);
        Assert.InRange(fa, 1, interval);
        Assert.InRange(fb, 1, interval);
    }

    [Fact]
    public void A_lost_target_is_replaced_in_the_next_frame()
    {
        var tower = PlaceTower(new Vector2(-5, -5));
        Zombie(new Vector2(-3, -5));
        Zombie(new Vector2(-5, -2));
        Assert.True(FramesUntilTargeted(tower) > 0);
        var held = tower.target!;
        // The held target is a child of the zombie, so its parent is switched off to take the
        // whole zombie out.
        held.parent!.gameObject.SetActive(false);
        w.Frames(1);
        Assert.NotNull(tower.target);
        Assert.NotSame(held, tower.target);
    }

    [Fact]
    public void A_target_behind_a_wall_is_kept_until_the_shot_is_due_then_dropped_without_a_shot()
    {
        var tower = PlaceTower(new Vector2(-5, -5), shootDelay: 1f);
        Zombie(new Vector2(-2, -5));
        Assert.True(FramesUntilTargeted(tower) > 0);
        w.Frames(2);                                          // engaged: the first shot goes at once
        int ammunition = tower.ammunition;
        Assert.Equal(99, ammunition);

        // The wall's x of -3.5 is midway between the tower at -5 and the zombie at -2, on the same
        // row.
        using (Engine.Construct()) BuildingWorld.LevelWall(new Vector2(-3.5f, -5));
        w.Frames(30);                                         // half the delay: still turning toward it
        Assert.NotNull(tower.target);
        // 30 + 40 = 70 frames exceed the 60 that a delay of 1 s lasts.
        w.Frames(40);                                         // the shot fell due: no sight, dropped, nothing fired
        Assert.Null(tower.target);
        Assert.Equal(ammunition, tower.ammunition);
    }
}
