/*
 * Checks health arithmetic on a bare HealthSystem, then what a hit does to an Entity: the flash,
 * the floating number and the call to Death. xUnit makes a new instance for each test, so the
 * constructor resets the engine before every one. MakeEntity builds the pooler and a Dummy with
 * its renderer, and the entity tests read the effects of TakeDamage from that pair and from
 * ActiveTexts.
 */
using System.Numerics;
using Brisnel.Mechanic;
using Deadwall.Platform;

namespace Deadwall.Tests.Combat;

public class HealthTests
{
    public HealthTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    [Fact]
    public void Damage_kills_at_zero_and_below_and_only_healing_to_one_or_more_revives()
    {
        var h = new HealthSystem(5);
        h.TakeDamage(5);
        Assert.Equal(0, h.Health);
        Assert.False(h.IsAlive());
        Assert.Equal(0f, h.GetHealthRatio());

        h = new HealthSystem(5);
        h.TakeDamage(7);
        Assert.Equal(-2, h.Health);
        // Neither value stops at zero: 5 - 7 = -2, and -2 / 5 = -0.4.
        Assert.Equal(-0.4f, h.GetHealthRatio(), 5);
        h.Heal(1);
        Assert.Equal(-1, h.Health);
        Assert.False(h.IsAlive());
        // -1 + 999 is capped at the maximum of 5, and passing zero brings the system back to life.
        h.Heal(999);
        Assert.Equal(5, h.Health);
        Assert.True(h.IsAlive());
        Assert.Equal("5/5", h.ToString());
    }

    /// <summary>
    /// The living state is not worked out from the starting number, so 0 and -3 both begin alive.
    /// </summary>
    [Fact]
    public void A_system_made_with_no_health_starts_alive()
    {
        Assert.True(new HealthSystem(0).IsAlive());
        Assert.True(new HealthSystem(-3).IsAlive());
    }

    /// <summary>
    /// Both rows start from 3 of 5. With reset, a maximum of 8 also fills health to 8; without it,
    /// a maximum of 4 leaves the 3 as it was.
    /// </summary>
    [Theory]
    [InlineData(8, true, "8/8")]
    [InlineData(4, false, "3/4")]
    public void Changing_the_maximum_keeps_or_resets_health(int max, bool reset, string expected)
    {
        var h = new HealthSystem(5);
        h.TakeDamage(2);
        h.ChangeMaxHealth(max, reset);
        Assert.Equal(expected, h.ToString());
        Assert.True(h.IsAlive());
    }

    /// <summary>
    /// Death only counts here and removes nothing, so a test can go on hitting the entity after it
    /// has died.
    /// </summary>
    sealed class Dummy : Entity<ZombieStatistics>
    {
        public int deaths;
        public void Setup(int health) => healthSystem = new HealthSystem(health);
        public override void Death() => deaths++;
    }

    static (Dummy entity, SpriteRenderer renderer) MakeEntity(int health)
    {
        using (Engine.Construct())
        {
            var pooler = new GameObject("Pooler").AddComponent<ObjectPooler>();
            // The floating numbers are taken from this pool, so it must exist before the first
            // hit.
            pooler.RegisterPool(ObjectPooler.PoolType.FloatingDamage, FloatingText.Template(), 4);
            var go = new GameObject("Entity");
            go.transform.position = new Vector2(2, 3);
            var r = go.AddComponent<SpriteRenderer>();
            var e = go.AddComponent<Dummy>();
            e.flash = go.AddComponent<ColoredFlash>();
            e.Setup(health);
            return (e, r);
        }
    }

    static List<FloatingText> ActiveTexts()
    {
        var all = new List<FloatingText>();
        GameObject.FindObjectsOfType(all);
        return all;
    }

    [Fact]
    public void A_killing_hit_still_flashes_and_shows_its_number_in_red_from_the_first_frame()
    {
        var (e, r) = MakeEntity(3);
        Assert.Equal(Rgba.white, e.DamageTextColor);
        // The text colour is white until a frame has run, so this step must come before the hit
        // for the number to be red.
        Engine.StepFrames(1);
        Assert.Equal(Rgba.FromBytes(207, 55, 52), e.DamageTextColor);

        e.TakeDamage(new DamageInfo(3));
        Assert.True(r.material.solidFlash);
        Assert.Equal(Rgba.white, r.material.color);
        var text = Assert.Single(ActiveTexts());
        Assert.Equal("-3", text.textMesh!.text);
        Assert.Equal(e.DamageTextColor, text.textMesh.color);
        Assert.Equal(new Vector2(2, 3), text.transform.position);
        Assert.Equal(1, e.deaths);
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void With_numbers_off_and_flashes_reduced_a_hit_still_makes_its_number_hidden_and_tints_instead_of_flashing()
    {
        // Settings.Current is static and outlives the test, which is why the finally block puts
        // the defaults back even when an assertion fails.
        Settings.Current = new Settings { DamageNumbers = false, ReducedFlashes = true };
        try
        {
            var (e, r) = MakeEntity(5);
            Rng.InitState(3);
            e.TakeDamage(new DamageInfo(2));
            var text = Assert.Single(ActiveTexts()); // made as ever (it draws its random rise), so play runs the same
            Assert.False(text.textMesh!.enabled);
            Assert.False(r.material.solidFlash);
            Assert.Equal(ColoredFlash.ReducedTint, r.material.color);

            // Defaults return before the second hit, which must then show its number and flash
            // solid again.
            Settings.Current = new Settings();
            Engine.StepFrames(60);
            e.TakeDamage(new DamageInfo(1));
            Assert.Contains(ActiveTexts(), t => t.textMesh!.enabled && t.textMesh.text == "-1"); // the pooled copy draws again
            Assert.True(r.material.solidFlash);
        }
        finally { Settings.Current = new Settings(); }
    }

    [Fact]
    public void Every_hit_on_a_dead_entity_calls_death_again()
    {
        var (e, _) = MakeEntity(2);
        e.TakeDamage(new DamageInfo(1));
        Assert.Equal(0, e.deaths);
        Assert.True(e.IsAlive());
        // Health goes 2, 1, 0, -1 over the three hits; the last two leave it at zero or below, and
        // each calls Death.
        e.TakeDamage(new DamageInfo(1));
        e.TakeDamage(new DamageInfo(1));
        Assert.Equal(2, e.deaths);
        Assert.Equal(-1, e.Health);
    }

    /// <summary>
    /// With a starting health of 0 the two answers differ: the system reports its stored state,
    /// alive, while the entity goes by the number and reports dead.
    /// </summary>
    [Fact]
    public void Entity_alive_reads_the_number_not_the_state()
    {
        var (e, _) = MakeEntity(0);
        Assert.True(e.HealthSystem.IsAlive());
        Assert.False(e.IsAlive());
    }
}
