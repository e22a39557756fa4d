/*
 * Zombies are driven through steering, slowing, turning, melee and shooting, either by running
 * whole frames of a sixtieth of a second or by calling a movement method directly when a step
 * would disturb the numbers. The constructor prepares the pools, the navigation grid and a level
 * whose player the tests may move or take away. Melee tests place a victim within reach and preset
 * CurrentAttackTimer, which decides whether the first touch strikes or has to wait. Results are
 * read from the agent's speed and path, the movement state and the hits a Target records.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Combat;
using static Deadwall.Tests.Combat.CombatFixture;

namespace Deadwall.Tests.Zombies;

public class ZombieMovementAndAttackTests
{
    /// <summary>
    /// A bare transform without a collider: it serves as a goal to chase or shoot at, and tests
    /// that need something to strike build a box instead.
    /// </summary>
    readonly Transform player;
    /// <summary>
    /// Kept so that a test can change the level after it has been provided, as the menu test does
    /// when it removes the player.
    /// </summary>
    readonly ZombieLevelStub level;

    public ZombieMovementAndAttackTests()
    {
        CombatFixture.Reset();
        Pools();
        NavMesh.SetGrid(new NavGrid(80, 20, new Vector2(-40, -10)));
        player = new GameObject("Player").transform;
        level = ZombieLevelStub.Provide(player);
    }

    [Fact]
    public void Far_zombies_catch_up_at_nine_times_their_speed_from_just_beyond_twenty_units()
    {
        var z = Zombie(Record(), new Vector2(30, 0), player);
        var agent = z.Agent!;
        // Half a second at 13.5 units a second covers at most 6.75, so the zombie is still more
        // than 20 units from the player when its speed is read.
        Engine.StepFrames(30);
        Assert.True(agent.hasPath);
        Assert.Equal(1.5f * 9, agent.speed, 4);

        var m = z.Movement!;
        z.transform.position = new Vector2(20.01f, 0);
        // Called directly rather than through a step, which could walk the zombie across the 20
        // unit limit being tested.
        m.UpdateMovement();
        Assert.Equal(1.5f * 9, agent.speed, 4);              // a boosted speed is not the base: left alone
        // Back at the base speed with the path still there, the same distance of 20.01 must bring
        // the boost again.
        agent.speed = 1.5f;
        m.UpdateMovement();
        Assert.Equal(1.5f * 9, agent.speed, 4);
        // Exactly 20 units no longer counts as far, so the boost is dropped and the base 1.5
        // returns.
        z.transform.position = new Vector2(20f, 0);
        m.UpdateMovement();
        Assert.Equal(1.5f, agent.speed, 4);
    }

    [Fact]
    public void A_far_zombie_without_a_path_keeps_its_speed()
    {
        var z = Zombie(Record(), new Vector2(30, 0), player);
        // The agent is set up by hand and no frame runs, so it has no path yet although the zombie
        // is 30 units away; the odd speed of 2 would reveal any change.
        z.Movement!.InitalizeAgent();
        z.Agent!.speed = 2f;
        z.Movement.UpdateMovement();
        Assert.Equal(2f, z.Agent.speed);
    }

    [Fact]
    public void A_slowed_zombie_walks_at_half_speed_until_a_second_after_the_last_hit()
    {
        // Ten units is inside the catch-up distance, so only the slowing can alter the speed, and
        // 100 health outlasts both hits.
        var z = Zombie(Record(health: 100), new Vector2(10, 0), player);
        Engine.StepFrames(30);
        z.TakeDamage(new DamageInfo(1, new Vector3(z.transform.position, 0) + Vector3.UnitX));
        Engine.StepFrames(30);
        Assert.Equal(0.75f, z.Agent!.speed, 4);
        z.TakeDamage(new DamageInfo(1, new Vector3(z.transform.position, 0) + Vector3.UnitX));
        Engine.StepFrames(50);                               // 1.3 s after the first hit, 0.83 after the second
        Assert.Equal(0.75f, z.Agent.speed, 4);
        // Now 62 frames, or 1.03 s, have passed since the second hit, just over the second that
        // the slowing lasts.
        Engine.StepFrames(12);
        Assert.Equal(1.5f, z.Agent.speed, 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1.2f)]
    public void The_agent_radius_follows_the_width_but_never_below_half_a_unit(float sizeX, float radius)
    {
        // The record takes its overrides as a JSON fragment. Widths 0.5 and 1 both end at the
        // floor of 0.5, while 2 gives 1.2.
        var z = Zombie(Record($"\"sizeX\": {sizeX}"), new Vector2(5, 0), player);
        z.Movement!.InitalizeAgent();
        Assert.Equal(radius, z.Agent!.radius, 4);
    }

    [Theory]
    [InlineData(5f, 0f, true)]
    [InlineData(0f, 5f, false)]     // straight above is not to the right
    [InlineData(-5f, 0f, false)]
    public void The_body_faces_right_only_when_the_target_is_to_the_right(float x, float y, bool right)
    {
        var z = Zombie(Record(), Vector2.Zero, player);
        // Both points are passed in, so the facing can be checked without running a frame.
        z.Movement!.Rotate(Vector2.Zero, new Vector2(x, y));
        Assert.Equal(right, z.Movement.FacesRight);
    }

    [Fact]
    public void A_menu_zombie_walks_to_its_point_and_vanishes_three_units_short_of_it()
    {
        level.Player = null;                                // the menu has no player
        var goal = new GameObject("Goal").transform;
        goal.position = new Vector2(-10, 0);
        var z = Zombie(Record(), new Vector2(10, 0), goal, menu: true);
        Assert.Equal(1, z.Health);
        Engine.StepFrames(12);
        Assert.True(z.gameObject.activeSelf);               // not configured yet: no path, still walking
        // The cap of 1500 frames, 25 seconds, keeps a zombie that never arrives from hanging the
        // test; the next assertion then fails instead.
        int frames = 0;
        while (z.gameObject.activeSelf && frames++ < 1500) Engine.StepFrames(1);
        Assert.False(z.gameObject.activeSelf);
        float left = Vector2.Distance(z.transform.position, goal.position);
        // The range leaves a little room on both sides of three units, since the distance is only
        // checked as the zombie moves.
        Assert.InRange(left, 2.4f, 3.1f);
    }

    // ---- melee ----

    static (ZombieController z, Target target) Touching(string tag, int layer, string extra = "\"attackDelay\": 1, \"damage\": 2", int health = 1000)
    {
        // At 0.7 units the box is in reach of a zombie at the origin within the first few frames.
        // It is also the zombie's goal, so nothing draws the zombie away, and the default 1000
        // health outlasts the blows of 2.
        var box = Box("Victim", new Vector2(0.7f, 0), tag, layer);
        var target = box.GetComponent<Target>()!;
        target.health = health;
        var z = Zombie(Record(extra, 100), new Vector2(0, 0), box.transform);
        return (z, target);
    }

    [Fact]
    public void A_touch_before_the_blow_is_due_waits_for_the_delay_then_strikes_every_delay()
    {
        var (z, target) = Touching(Constants.PlayerTag, Layers.Player);
        // With a delay of 1 the blow falls due after another 0.6 s, between the two checks at 0.55
        // and 0.65 s.
        z.attack!.CurrentAttackTimer = 0.4f;
        Engine.StepFrames(33);                               // 0.55 s
        Assert.Empty(target.hits);
        Engine.StepFrames(6);                                // 0.65 s
        Assert.Single(target.hits);
        Assert.Equal(ZombieMovement.State.Attack, z.Movement!.state);
        // The hit carries the position of the zombie, which stands at the origin, not that of the
        // victim.
        Assert.Equal(Vector3.Zero, target.hits[0].DamageDealerPosition);
        Engine.StepFrames(60);
        Assert.Equal(2, target.hits.Count);
        Assert.Equal(4, target.Total);
    }

    [Fact]
    public void A_blow_that_kills_a_wall_releases_it_and_the_zombie_walks_on()
    {
        // One blow of 2 is exactly the wall's health, so the first strike must also release the
        // target.
        var (z, target) = Touching(Constants.PlayerWallTag, Layers.PlayerWall, health: 2);
        z.attack!.CurrentAttackTimer = 5f;
        Engine.StepFrames(3);
        Assert.Single(target.hits);
        Assert.Null(z.attack.CurrentTarget);
        Assert.Equal(ZombieMovement.State.Idle, z.Movement!.state);
    }

    [Theory]
    [InlineData(Constants.TowerTag, Layers.Tower)]
    [InlineData(Constants.PlayerWallTag, Layers.PlayerWall)]
    public void A_zombie_pushed_off_a_wall_or_tower_lets_go_walks_back_and_strikes_again(string tag, int layer)
    {
        // Striking on from where a hit threw it, it stood still with a player to chase for as
        // long as the wall lasted.
        var (z, target) = Touching(tag, layer);
        z.attack!.CurrentAttackTimer = 5f;
        Engine.StepFrames(3);
        Assert.Single(target.hits);
        z.TakeDamage(new DamageInfo(1, new Vector3(5, 0, 0)));
        z.transform.position = new Vector2(-3, 0);
        // Just over the one second delay: had the zombie kept its target, a second blow would have
        // landed by now from three units away.
        Engine.StepFrames(62);
        Assert.Single(target.hits);
        Assert.Null(z.attack.CurrentTarget);
        Assert.Equal(ZombieMovement.State.Idle, z.Movement!.state);
        Assert.True(z.Agent!.hasPath);

        // Back in touch, the blows go on at the zombie's rhythm (one a second).
        Engine.StepFrames(300);
        Assert.Equal(ZombieMovement.State.Attack, z.Movement.state);
        // The count includes the blow before the push. Five seconds, part of them spent walking
        // back, leave time for two to four more.
        Assert.InRange(target.hits.Count, 3, 5);
    }

    [Theory]
    [InlineData(-4f, -0.6f, 4f, 0.6f)]   // past the wall's side
    [InlineData(-3f, -2f, 2f, 2f)]       // across its corner
    public void A_zombie_walks_round_a_placed_wall_beside_its_way_without_stopping_at_it(float fx, float fy, float tx, float ty)
    {
        var wall = Box("Wall", Vector2.Zero, Constants.PlayerWallTag, Layers.PlayerWall);
        // The obstacle makes the wall known to the navigation, so the path can lead round it; the
        // collider alone only blocks bodies.
        wall.AddComponent<NavMeshObstacle>();
        player.position = new Vector2(tx, ty);
        var z = Zombie(Record("\"attackDelay\": 1"), new Vector2(fx, fy), player);
        z.attack!.CurrentAttackTimer = 5f;                   // a blow is due at the first touch
        // Around eight units at 1.5 a second take some 330 frames, so 600 allows for the detour
        // and still ends the loop if the zombie gets stuck.
        int frames = 0;
        while (Vector2.Distance(z.transform.position, player.position) > 0.6f && frames++ < 600) Engine.StepFrames(1);
        Assert.Empty(wall.GetComponent<Target>()!.hits);
        Assert.True(frames < 600, $"the zombie stands at {z.transform.position}");
    }

    [Fact]
    public void A_level_wall_without_health_never_starts_an_attack()
    {
        // The box stands where the melee victims do, but has no Target to damage. With the blow
        // already due, only that lack can keep the attack from starting.
        var box = Box("LevelWall", new Vector2(0.7f, 0), Constants.WallTag, Layers.Wall, damageable: false);
        var z = Zombie(Record("\"attackDelay\": 1"), Vector2.Zero, box.transform);
        z.attack!.CurrentAttackTimer = 5f;
        Engine.StepFrames(10);
        Assert.Null(z.attack.CurrentTarget);
        Assert.Equal(ZombieMovement.State.Idle, z.Movement!.state);
    }

    [Fact]
    public void Shooters_fire_one_damage_slow_zombie_bullets_at_any_distance()
    {
        // The two stand about 70.7 units apart, far beyond the catch-up distance.
        player.position = new Vector2(35, 5);
        var z = Zombie(Record("\"isUsingWeapon\": true, \"shootDelay\": 0.5, \"bulletSprite\": \"Bullet_Acid\""), new Vector2(-35, -5), player);
        // In 1.03 s a delay of 0.5 allows two shots; a third would not be due until 1.5 s.
        Engine.StepFrames(62);
        var bullets = Active<Bullet>();
        Assert.Equal(2, bullets.Count);
        Assert.All(bullets, b =>
        {
            Assert.True(b.IsZombieBullet);
            Assert.Equal(1, b.Damage);
            Assert.Equal(0.3f, b.SpeedMultiplier);
            Assert.Equal("Bullet_Acid", b._graphics!.sprite!.name);
            Assert.True(b.bulletRigidbody!.velocity.X > 0);
        });
        Assert.False(z.zombieShooting!._weaponGFX!.gameObject.activeSelf);   // a custom bullet hides the gun
    }
}
