/*
 * Fires bullets from the pool into small scenes and checks whom they hurt, when they end, how they
 * look and how fast they fly. Before each test the constructor resets the engine and installs the
 * pools; Fire then launches a bullet and Box sets up obstacles whose Target component records
 * hits. After stepping frames, at 60 a second, the tests read those hits together with the
 * bullet's active flag and IsSpent. A bullet that has ended is inactive and goes back to use
 * through the pool, so its state must be renewed by SetupBullet.
 */
using System.Numerics;
using Deadwall.Platform;
using static Deadwall.Tests.Combat.CombatFixture;

namespace Deadwall.Tests.Combat;

public class BulletTests
{
    /// <summary>
    /// The reset comes first so that the pooler belongs to the fresh engine; Fire and ActiveCount
    /// both depend on it.
    /// </summary>
    public BulletTests()
    {
        CombatFixture.Reset();
        Pools();
    }

    /// <summary>
    /// A bullet passes through its shooter's own side without harm and flies on. Damage is the
    /// settings' 4 plus the additional 1, so a hit records 5.
    /// </summary>
    [Theory]
    // shooter, tag of what it flies into, is it damaged, does the bullet stop
    [InlineData(false, "Player", false, false)]
    [InlineData(false, "PlayerWall", false, false)]
    [InlineData(false, "Tower", false, false)]
    [InlineData(false, "Zombie", true, true)]
    [InlineData(false, "Untagged", true, true)]
    [InlineData(true, "Zombie", false, false)]
    [InlineData(true, "PlayerWall", true, true)]
    [InlineData(true, "Player", true, true)]
    [InlineData(true, "Tower", true, true)]
    public void Who_fired_decides_what_a_bullet_hurts(bool zombieBullet, string tag, bool damaged, bool stops)
    {
        var target = Box("Target", new Vector2(3, 0), tag);
        var b = Fire(Vector2.Zero, 0f, new BulletSettings(4), zombieBullet, additional: 1);
        // At most 1.5 s, well below a bullet's lifetime of five seconds, so an inactive bullet
        // here was stopped by the target and did not expire.
        Engine.StepFrames(zombieBullet ? 90 : 30);
        var hits = target.GetComponent<Target>()!.hits;
        Assert.Equal(damaged ? 1 : 0, hits.Count);
        if (damaged)
        {
            Assert.Equal(5, hits[0].Damage);
            // The box has its near face at x 2.5, so this range means the hit reports where the
            // bullet was on contact and not the shooter's place at 0.
            Assert.InRange(hits[0].DamageDealerPosition.X, 2f, 3f);
        }
        Assert.Equal(!stops, b.gameObject.activeSelf);
        Assert.Equal(stops, b.IsSpent);
    }

    [Fact]
    public void A_level_wall_stops_a_bullet_and_an_unknown_collider_does_not()
    {
        var plain = Box("Crate", new Vector2(2, 0), damageable: false);
        // The wall carries a Target on purpose: its empty hit list then shows that the bullet
        // ended without dealing damage.
        var wall = Box("Wall", new Vector2(8, 0), Constants.WallTag);
        var b = Fire(Vector2.Zero, 0f, new BulletSettings(3));
        // Long enough to pass the crate at x 2 but too short to reach the wall at x 8.
        Engine.StepFrames(12);
        Assert.True(b.gameObject.activeSelf, "passed the plain collider");
        Engine.StepFrames(30);
        Assert.False(b.gameObject.activeSelf);
        // Spent by the wall before it could deal its damage.
        Assert.Empty(wall.GetComponent<Target>()!.hits);
        Assert.Equal(1, ActiveCount(ObjectPooler.PoolType.ExplosionFX));
    }

    [Fact]
    public void Piercing_two_damages_three_zombies_in_a_row_and_ends_on_the_third()
    {
        var zs = new[] { 2f, 4f, 6f, 8f }.Select(x => Box("Z" + x, new Vector2(x, 0), Constants.ZombieTag, size: 0.5f)).ToArray();
        // The amount counts zombies passed through, so 2 gives 2 + 1 = 3 hits and the fourth
        // zombie is untouched.
        var b = Fire(Vector2.Zero, 0f, new BulletSettings(2) { IsPiercing = true, PiercingAmount = 2 });
        Engine.StepFrames(60);
        Assert.Equal(new[] { 1, 1, 1, 0 }, zs.Select(z => z.GetComponent<Target>()!.hits.Count));
        Assert.False(b.gameObject.activeSelf);
    }

    [Fact]
    public void An_explosive_bullet_on_a_level_wall_hurts_only_zombies_within_two_units_once_per_collider()
    {
        Box("Wall", new Vector2(4, 0), Constants.WallTag, damageable: false);
        var near = Box("Near", new Vector2(3, 1.5f), Constants.ZombieTag, size: 0.4f);
        near.AddComponent<CircleCollider2D>().radius = 0.2f;                     // a second collider: a second hit
        var far = Box("Far", new Vector2(3, 4f), Constants.ZombieTag, size: 0.4f);
        // Mirrors the near zombie on the other side of the blast, at the same distance, so
        // distance cannot be why the player is spared.
        var player = Box("Player", new Vector2(3, -1.5f), Constants.PlayerTag, size: 0.4f);
        var b = Fire(Vector2.Zero, 0f, new BulletSettings(6) { IsExplosive = true });
        Engine.StepFrames(30);
        Assert.False(b.gameObject.activeSelf);
        Assert.Equal(new[] { 6, 6 }, near.GetComponent<Target>()!.hits.Select(h => h.Damage));
        // Blast hits carry a zero position, unlike direct hits, which carry the bullet's own.
        Assert.All(near.GetComponent<Target>()!.hits, h => Assert.Equal(Vector3.Zero, h.DamageDealerPosition));
        Assert.Empty(far.GetComponent<Target>()!.hits);
        Assert.Empty(player.GetComponent<Target>()!.hits);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_ends_five_seconds_after_set_up_also_when_handed_out_again_in_flight()
    {
        var b = Fire(Vector2.Zero, 90f, new BulletSettings(1));
        Engine.StepFrames(240);                                    // 4 s
        Assert.True(b.gameObject.activeSelf);
        Fire(Vector2.Zero, 90f, new BulletSettings(1));            // nothing but the bullets: no hand-out reaches b
        // The first set-up would end the bullet at 5 s. Being set up again at 4 s moves the end to
        // 9 s, so it must still fly at 6 s.
        b.SetupBullet(new BulletSettings(1), 1f, false, 0);        // b set up afresh while flying
        Engine.StepFrames(120);                                    // 6 s after the first set-up, 2 after the second
        Assert.True(b.gameObject.activeSelf);
        // 240 + 120 + 185 = 545 frames, about 9.08 s, just past the new end.
        Engine.StepFrames(185);
        Assert.False(b.gameObject.activeSelf);
        Assert.True(b.IsSpent);
        // One effect for each of the two bullets, both set up at 4 s; the replaced first lifetime
        // leaves none.
        Assert.Equal(2, ActiveCount(ObjectPooler.PoolType.ExplosionFX));
    }

    [Fact]
    public void Set_up_restores_the_default_look_after_a_zombie_shot()
    {
        var b = Fire(Vector2.Zero, 0f, new BulletSettings(1), zombie: true, speed: 0.3f);
        var sr = b._graphics!;
        // Taken before the look is changed, to compare with the sprite after the next set-up.
        var original = sr.sprite;
        b.SetZombieGraphics(true);
        b.SetSprite(Deadwall.Art.GameArt.Get("Bullet_Acid"));
        Assert.Equal(new Rgba(0, 1, 0, 1), sr.color);
        Assert.Same(b._zombieGradient, b._trailRenderer!.colorGradient);
        // Pooled bullets are reused, so this call has to undo sprite, colour and trail together,
        // or a player's shot would keep the zombie look.
        b.SetupBullet(new BulletSettings(1), 1f, false, 0);
        Assert.Same(original, sr.sprite);
        Assert.Equal(Rgba.white, sr.color);
        Assert.NotSame(b._zombieGradient, b._trailRenderer.colorGradient);
    }

    [Fact]
    public void Speed_is_the_template_speed_times_the_multiplier_times_the_step()
    {
        var b = Fire(Vector2.Zero, 90f, new BulletSettings(1), zombie: true, speed: 0.3f);
        // The velocity is read after stepping, once the bullet has had frames in which to move.
        Engine.StepFrames(2);
        Assert.Equal(b.movementSpeed * 0.3f * Time.fixedDeltaTime, b.bulletRigidbody!.velocity.Length(), 2);
        Assert.True(b.bulletRigidbody.velocity.Y > 0);
    }
}
