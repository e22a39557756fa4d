/*
 * Checks one zombie at a time for health, damage, knockback, death rewards, explosion, health bar
 * and animation clips. xUnit builds a new instance of the class for each test, so the constructor
 * resets the shared fixture, fills the pools and sets up a player and a stub level before the test
 * body runs. Tests turn a JSON fragment into a record, spawn a zombie from it, hit it directly and
 * read the result from the zombie, the stub level or the global events and counters. Frames are
 * stepped by hand, and only where a value changes over time.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Combat;
using static Deadwall.Tests.Combat.CombatFixture;

namespace Deadwall.Tests.Zombies;

public class ZombieTests
{
    readonly Transform player;
    readonly ZombieLevelStub level;

    public ZombieTests()
    {
        CombatFixture.Reset();
        Pools();
        player = new GameObject("Player").transform;
        // Hits that carry no position count as coming from the origin, so here they push the same
        // way as hits from the player.
        player.position = new Vector2(0, 0);
        level = ZombieLevelStub.Provide(player);
    }

    /// <summary>
    /// Health is base plus perRound times the full round number: 10 + 3 * 7 = 31. A zero perRound
    /// leaves 10, and the menu gives 1 whatever the record says.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 7, false, 31)]
    [InlineData(10, 0, 7, false, 10)]
    [InlineData(10, 3, 7, true, 1)]
    public void Health_grows_with_the_round_except_in_the_menu(int health, int perRound, int round, bool menu, int expected)
    {
        // Must be set before the spawn, because the expected health is worked out from it.
        InGameStatistics.Round = round;
        var z = Zombie(Record($"\"healthPerRound\": {perRound}, \"isUsingWeapon\": true, \"shootDelay\": 1", health), new Vector2(3, 0), menu: menu);
        Assert.Equal(expected, z.Health);
        // The record asks for a weapon in all three cases, so only the menu flag can switch
        // shooting off.
        Assert.Equal(!menu, z.zombieShooting!.enabled);
    }

    [Fact]
    public void A_head_hit_counts_double()
    {
        var z = Zombie(Record(health: 100), new Vector2(3, 0));
        // Single also fails the test if a zombie has no head part or more than one.
        var head = z.BodypartArray.Single(b => b.bodyElement == BodyElement.Head);
        var body = z.BodypartArray.Single(b => b.bodyElement == BodyElement.Body);
        // Both parts drain the zombie's one health value: 100 - 2 * 7 = 86, then 86 - 7 = 79.
        head.TakeDamage(new DamageInfo(7));
        Assert.Equal(86, z.Health);
        body.TakeDamage(new DamageInfo(7));
        Assert.Equal(79, z.Health);
        Assert.True(head.IsAlive());
    }

    [Fact]
    public void A_hit_pushes_the_zombie_away_from_the_dealer_and_slows_it()
    {
        var z = Zombie(Record("\"knockbackMultiplier\": 2", health: 100), new Vector2(3, 4));
        // The dealer stands straight below, so the push of 0.5 goes purely along y, from 4 to 4.5,
        // and can be compared exactly.
        z.TakeDamage(new DamageInfo(1, new Vector3(3, 0, 0)));
        Assert.Equal(new Vector2(3, 4.5f), z.transform.position);
        Assert.True(z.Movement!.IsSlowed);

        // Without a position the hit comes from the origin; standing on the dealer moves nothing.
        z.TakeDamage(new DamageInfo(1));
        // Pushing 0.5 further out from the origin scales the position by 1 + 0.5 / 5.408, giving
        // about (3.277, 4.916). The tolerance absorbs float rounding.
        Assert.True(Vector2.Distance(new Vector2(3, 4.5f) * (1 + 0.5f / new Vector2(3, 4.5f).Length()), z.transform.position) < 1e-4f);
        var at = z.transform.position;
        // The distance to the dealer is zero here, so there is no direction to normalise; a plain
        // division would turn the position into NaN.
        z.TakeDamage(new DamageInfo(1, new Vector3(at, 0)));
        Assert.Equal(at, z.transform.position);
        // Three hits of 1 were dealt, so the one that moved nothing still cost health.
        Assert.Equal(97, z.Health);
    }

    [Fact]
    public void Death_drops_one_gem_pays_the_multiplied_cash_and_returns_the_zombie_once()
    {
        var gems = level.gems;
        level.CashMultiplier = 1.25f;
        var deaths = new List<(int cash, bool boss)>();
        GameEvents.OnMonsterDeath.AddListener(e => deaths.Add((e.Cash, e.IsBoss)));

        var z = Zombie(Record("\"isBoss\": true", health: 5), new Vector2(2, 1));
        // Dealing the damage from the zombie's own position avoids knockback, so the gem must lie
        // exactly at the spawn point.
        z.TakeDamage(new DamageInfo(5, new Vector3(2, 1, 0)));
        z.TakeDamage(new DamageInfo(5));                                // after death: ignored
        Assert.Equal(new[] { new Vector2(2, 1) }, gems);
        // The multiplied cash is 12.5; the event carries it as the whole number 12, while the
        // floating text keeps the fraction.
        Assert.Equal(new[] { (12, true) }, deaths);
        Assert.True(z.IsDestroyed);
        Assert.False(z.gameObject.activeSelf);
        Assert.Contains(Active<FloatingText>(), t => t.textMesh!.text == "+12.5$" && t.textMesh.color == ZombieController.CashTextColor);
        Assert.Contains(Active<FloatingText>(), t => t.textMesh!.text == "-5");
    }

    [Fact]
    public void An_explosive_zombie_hurts_every_enemy_collider_in_range_once_per_collider()
    {
        var wall = Box("PlayerWall", new Vector2(4.5f, 0), Constants.PlayerWallTag, Layers.PlayerWall);
        // A second collider on the same object makes the wall take the damage twice, 2 * 4 = 8.
        // The wall's centre is exactly 2.5 from the blast, and this circle reaches in to 2.2.
        wall.AddComponent<CircleCollider2D>().radius = 0.3f;
        var tower = Box("Tower", new Vector2(2, 2), Constants.TowerTag, Layers.Tower);
        var farTower = Box("FarTower", new Vector2(2, 6), Constants.TowerTag, Layers.Tower);
        // About 1.41 from the blast and so well within range: it is spared for being a zombie, not
        // for its distance.
        var otherZombie = Box("OtherZombie", new Vector2(3, 1), Constants.ZombieTag, Layers.Zombie);
        var z = Zombie(Record("\"isExplosive\": true, \"explosionRange\": 2.5, \"damage\": 4", health: 1), new Vector2(2, 0));
        z.TakeDamage(new DamageInfo(1));
        Assert.Equal(8, wall.GetComponent<Target>()!.Total);
        Assert.Equal(4, tower.GetComponent<Target>()!.Total);
        Assert.Empty(farTower.GetComponent<Target>()!.hits);
        Assert.Empty(otherZombie.GetComponent<Target>()!.hits);
        Assert.All(wall.GetComponent<Target>()!.hits, h => Assert.Equal(Vector3.Zero, h.DamageDealerPosition));
    }

    [Fact]
    public void The_health_bar_sits_higher_on_tall_zombies_and_glides_to_the_new_health()
    {
        var z = Zombie(Record("\"sizeX\": 2, \"sizeY\": 3", health: 10), new Vector2(3, 0));
        Assert.Equal(new Vector2(0, 1), z._canvas!.transform.localPosition);
        Assert.Equal(new Vector2(2, 3), z.zombieGFX!.localScale);
        Assert.Equal(1f, z.healthSlider!.value);
        z.TakeDamage(new DamageInfo(5));
        Engine.StepFrames(1);
        // After one frame the bar has left 1 but is far from 0.5, which rules out a jump.
        Assert.InRange(z.healthSlider.value, 0.9f, 0.99f);
        Engine.StepFrames(120);
        Assert.Equal(0.5f, z.healthSlider.value, 2);
        var small = Zombie(Record(), new Vector2(5, 0));
        Assert.Equal(Vector2.Zero, small._canvas!.transform.localPosition);
    }

    [Fact]
    public void The_health_bar_shows_once_a_zombie_is_hurt_and_leaves_with_it()
    {
        var z = Zombie(Record(health: 10), new Vector2(3, 0));
        // The count is global, so the test compares against this starting value instead of a fixed
        // number.
        int before = WorldBar.LiveCount;
        Assert.False(z.healthSlider!.enabled, "a zombie at full health carries no bar");
        z.TakeDamage(new DamageInfo(4));
        Assert.True(z.healthSlider.enabled);
        Assert.Equal(before + 1, WorldBar.LiveCount);
        z.TakeDamage(new DamageInfo(6));
        Assert.Equal(before, WorldBar.LiveCount); // dead, back in the pool: drawn no more

        // The same copy taken into play again starts without a bar.
        var again = Zombie(Record(health: 10), new Vector2(4, 0));
        Assert.False(again.healthSlider!.enabled);
        Assert.Equal(before, WorldBar.LiveCount);
    }

    [Fact]
    public void Menu_zombies_never_show_a_health_bar()
    {
        var z = Zombie(Record(health: 10), new Vector2(3, 0), menu: true);
        Assert.Equal(1, z.Health);
        // A menu zombie has 1 health, so a hit of 0 tests the bar without killing the zombie,
        // which would remove the bar anyway.
        z.TakeDamage(new DamageInfo(0));
        Assert.False(z.healthSlider!.enabled);
    }

    [Fact]
    public void A_reused_zombie_plays_its_new_kinds_clips()
    {
        var z = Zombie(Record("\"runClip\": \"Sprinter_Run\", \"attackClip\": \"Sprinter_Attack\""), new Vector2(3, 0));
        Assert.Equal("Sprinter_Run", z.Animator!.CurrentRunClip);
        // Initialising the same live object again, without a trip through the pool, shows that the
        // new record alone replaces both clips.
        z.Initalize(Record("\"runClip\": \"Tank_Run\", \"attackClip\": \"Tank_Attack\""), player, false);
        Assert.Equal("Tank_Run", z.Animator.CurrentRunClip);
        Assert.Equal("Tank_Attack", z.Animator.CurrentAttackClip);
    }
}
