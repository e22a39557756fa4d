/*
 * Zombies, bullets, walls and a player are set up in a real stepped world, and the tests judge the
 * outcome by health lost, hits recorded on a Target and distances between bodies. Each test gives
 * the scene a zombie level through ZombieLevelStub before it creates its zombies, then runs frames
 * and reads the results. Positions are read after stepping, because the physics and the zombies'
 * own walking may have shifted them.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Combat;
using static Deadwall.Tests.Combat.CombatFixture;

namespace Deadwall.Tests.Zombies;

/// <summary>One body circle per zombie meets walls, the player and defences; the head meets bullets only; zombies part as a crowd.</summary>
public class ZombieBodyTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this reset runs before each one and no zombie,
    /// bullet or wall carries over.
    /// </summary>
    public ZombieBodyTests()
    {
        CombatFixture.Reset();
        Pools(zombies: 12, bullets: 8);
        NavMesh.SetGrid(new NavGrid(40, 20, new Vector2(-20, -10)));
    }

    static (GameObject go, Target target) Player(Vector2 at)
    {
        var go = new GameObject("Player") { tag = Constants.PlayerTag, layer = Layers.Player };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        return (go, go.AddComponent<Target>());
    }

    // A player's bullet, as small as the gun makes it.
    static void PlayerBullet(Vector2 from)
    {
        var go = ObjectPooler.Spawn(ObjectPooler.PoolType.Bullet, from, 0f, new Vector2(Bullet.BaseScale));
        go.GetComponent<Bullet>()!.SetupBullet(new BulletSettings(5), 1f, false, 0);
    }

    /// <summary>
    /// A bullet of damage 5 through the head takes 10, from 100 to 90; the second, through the
    /// body, takes 5 and leaves 85.
    /// </summary>
    [Fact]
    public void A_bullet_through_the_head_alone_counts_double_and_one_through_the_body_once()
    {
        ZombieLevelStub.Provide();
        var z = Zombie(Record(health: 100), new Vector2(0, 0));
        Engine.StepFrames(2);
        Vector2 at = z.transform.position;
        var head = z.headHitbox!;
        Vector2 headAt = head.transform.position;
        Assert.True(headAt.Y - at.Y > 0.2f, "the head should sit above the body's circle");

        // Aiming 0.12 above the head's centre keeps the shot clear of the body circle, which would
        // otherwise be hit too.
        PlayerBullet(new Vector2(-3, headAt.Y + 0.12f));
        Engine.StepFrames(20);
        Assert.Equal(90, z.Health);

        at = z.transform.position;
        PlayerBullet(new Vector2(-3, at.Y - 0.12f));
        Engine.StepFrames(20);
        Assert.Equal(85, z.Health);
    }

    [Fact]
    public void The_head_does_not_hold_a_zombie_off_a_wall_or_start_an_attack_on_it()
    {
        ZombieLevelStub.Provide();
        // A damageable player wall just above the body: only the head reaches into it.
        var wall = Box("Wall", new Vector2(0, 0.9f), Constants.PlayerWallTag, Layers.PlayerWall);
        var z = Zombie(Record("\"attackDelay\": 0.1"), new Vector2(0, 0), wall.transform);
        // The timer is far past the 0.1 delay, so a touch that counted would strike at once; an
        // empty hit list then means no contact, not a blow still waiting.
        z.attack!.CurrentAttackTimer = 5f;
        Vector2 before = z.transform.position;
        Engine.StepFrames(6);                                 // before the agent is set up: nothing steers it
        Assert.True(Vector2.Distance(before, z.transform.position) < 0.01f, $"pushed to {z.transform.position}");
        Assert.Null(z.attack.CurrentTarget);
        Assert.Empty(wall.GetComponent<Target>()!.hits);
    }

    [Fact]
    public void A_pack_presses_on_the_player_without_passing_through_him_or_each_other_and_strikes()
    {
        var (player, target) = Player(new Vector2(0, 0));
        ZombieLevelStub.Provide(player.transform);
        var pack = new List<ZombieController>();
        // Two rows of four: zombie 5, for example, starts at x = 4.3, y = 0.25. Neighbours in a
        // row begin 0.3 apart, so the final check on spacing needs them to have spread.
        for (int i = 0; i < 8; i++)
            pack.Add(Zombie(Record("\"attackDelay\": 1"), new Vector2(4 + (i % 4) * 0.3f, (i / 4) * 0.5f - 0.25f), player.transform));
        Engine.StepFrames(360);

        Assert.NotEmpty(target.hits);
        Vector2 p = player.transform.position;
        float closest = float.MaxValue;
        foreach (var z in pack)
        {
            Vector2 bodyAt = z.transform.TransformPoint(new Vector2(0, -0.12f));
            // Circles of 0.3 and 0.34 touch at 0.64; allowing 0.1 of overlap under pressure makes
            // the limit 0.54.
            Assert.True(Vector2.Distance(bodyAt, p) > 0.3f + 0.34f - 0.1f, $"a zombie's body is inside the player: {Vector2.Distance(bodyAt, p)}");
            // A zombie is not measured against itself, as that distance of 0 would always fail the
            // check.
            foreach (var o in pack)
                if (o != z) closest = MathF.Min(closest, Vector2.Distance(z.transform.position, o.transform.position));
        }
        Assert.True(closest > 0.3f, $"two zombies stand {closest} apart: a blob, not a crowd");
    }
}
