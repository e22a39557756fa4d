/*
 * Checks the player's statistics and health on a player made from the real template. The first
 * class builds a profile with upgrades and items before creating the player, because Initalize is
 * where the tests expect them to be taken in. The second class needs no profile: it subscribes to
 * the health event, steps time and compares health, reported ratios and what the level stub
 * received.
 */
using Deadwall.Platform;
using Deadwall.Tests.Progression;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall.Tests.Player;

public class PlayerStatisticsTests
{
    static Deadwall.Player NewPlayer()
    {
        var p = PlayerTemplates.Player().Instantiate().GetComponent<Deadwall.Player>()!;
        p.Initalize();
        return p;
    }

    [Fact]
    public void Without_upgrades_or_items_the_statistics_are_the_start_values()
    {
        using var world = new ProfileWorld();
        world.StartedSaveSystem();
        var p = NewPlayer();
        var s = p.Statistics;
        Assert.Equal((150f, 1f, 1f, 1f, 0f, 1f, 1f), (s.MovementSpeed, s.ReloadTime, s.AttackSpeed, s.DamageMultiplayer, s.AdditionalDamage, s.CashMultiplier, s.BulletSizeMultiplayer));
        Assert.Equal("5/5", p.HealthSystem.ToString());
    }

    /// <summary>
    /// The last entry in the unlock order wins, not the larger bonus: the percentages 10 and 25 set
    /// below give 1.25 when 25 comes last and 1.10 when 10 does.
    /// </summary>
    [Theory]
    [InlineData(new[] { UpgradeType.BiggerBullets1, UpgradeType.BiggerBullets2 }, 1.25f)]
    [InlineData(new[] { UpgradeType.BiggerBullets2, UpgradeType.BiggerBullets1 }, 1.10f)]
    public void A_later_bullet_upgrade_replaces_an_earlier_one(UpgradeType[] order, float expected)
    {
        using var world = new ProfileWorld();
        world.AddCatalogue(ProfileWorld.Catalogue(new() { [UpgradeType.BiggerBullets1] = (10, 10), [UpgradeType.BiggerBullets2] = (10, 25) }));
        var save = world.AddSaveSystem();
        save.RunStartupSequence();
        save.Data.Upgrades.unlockedUpgrades.AddRange(order);
        Assert.Equal(expected, NewPlayer().Statistics.BulletSizeMultiplayer, 5);
    }

    [Fact]
    public void Health_upgrades_add_up_cash_upgrades_replace_and_equipped_items_add_absolute_bonuses()
    {
        using var world = new ProfileWorld();
        // Values are the upgrade's number: BonusHealth1 8, BonusHealth2 9, MoreCash1 21, MoreCash2 22.
        var save = world.StartedSaveSystem(0, UpgradeType.BonusHealth1, UpgradeType.MoreCashFromZombies2, UpgradeType.BonusHealth2,
            UpgradeType.MoreCashFromZombies1, UpgradeType.BonusCash1);
        save.Data.InventoryData.EquipedItemsData = [new ItemSaveData(1, 1), new ItemSaveData(2, 3), new ItemSaveData(3, 1)];
        var p = NewPlayer();
        var s = p.Statistics;
        // Start health 5, upgrades 8 and 9, and items 5 and 20 make 47, and the player starts with
        // all of it.
        Assert.Equal(5 + 8 + 9 + 5 + 20, p.HealthSystem.MaxHealth);
        Assert.Equal(p.HealthSystem.MaxHealth, p.Health);
        // MoreCashFromZombies1 stands after MoreCashFromZombies2 in the list, so its 21 percent
        // replaces the 22.
        Assert.Equal(1.21f, s.CashMultiplier, 5);
        Assert.Equal(2f, s.AdditionalDamage);
        Assert.Equal(1.1f, s.AttackSpeed, 5);
        Assert.Equal(0.75f, s.ReloadTime, 5);
        // The item bonuses are added to the start values, not multiplied: 150 + 0.5 here, and 1 -
        // 0.25 for the reload time above.
        Assert.Equal(150.5f, s.MovementSpeed, 4);
    }

    [Fact]
    public void A_level_started_without_the_menu_still_has_a_player()
    {
        // There is a catalogue but no save system, so the player must fall back to its start
        // values.
        using var world = new ProfileWorld();
        world.AddCatalogue();
        var p = NewPlayer();
        Assert.Equal("5/5", p.HealthSystem.ToString());
        p.AddBonusHealth(0);
        Assert.Equal(5, p.Health);
    }
}

public class PlayerHealthTests : IDisposable
{
    readonly Deadwall.Player p;
    readonly List<float> ratios = new();
    PlayerLevelStub level;
    /// <summary>
    /// Reads through to the stub each time, so a test sees the latest value the level was given.
    /// </summary>
    float? slider => level.slider;
    int deaths => level.deaths;

    public PlayerHealthTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        p = PlayerTemplates.Player().Instantiate().GetComponent<Deadwall.Player>()!;
        p.Initalize();
        // Subscribed after Initalize, so ratios holds only the changes a test causes.
        p.OnPlayerHealthChanged += ratios.Add;
        level = PlayerLevelStub.Provide(p);
    }

    public void Dispose() => Engine.Reset();

    static void Step(float dt) { Input.BeginFrame(); Engine.Step(dt); }

    [Fact]
    public void Regeneration_heals_one_point_every_20_seconds_carrying_the_surplus_and_a_hit_restarts_it()
    {
        p.TakeDamage(new DamageInfo(2));
        ratios.Clear();
        // 79 steps of 0.25 s make 19.75 s, one step short of a heal. Quarters are exact in binary,
        // so the 80th lands on 20 without rounding, and health 4 of 5 is reported as 0.8.
        for (int i = 0; i < 79; i++) Step(0.25f);   // frame steps are capped at 1/3 s
        Assert.Equal(3, p.Health);
        Step(0.25f);                                   // exactly 20
        Assert.Equal(4, p.Health);
        Assert.Equal([0.8f], ratios);
        Step(0.3f);
        Assert.Equal(0.3f, p.regenrateTime, 4);
        p.TakeDamage(new DamageInfo(1));
        Assert.Equal(0f, p.regenrateTime);
    }

    [Fact]
    public void Regeneration_at_full_health_still_reports_a_full_ratio()
    {
        // The timer also runs at full health: after 20 s it reports 5/5 as 1 and does not lift
        // health above the maximum.
        for (int i = 0; i < 80; i++) Step(0.25f);
        Assert.Equal(5, p.Health);
        Assert.Equal([1f], ratios);
    }

    [Fact]
    public void Invulnerability_ignores_hits_completely_until_it_has_run_out()
    {
        p.AddInvisibleTime(0.5f);
        // Set by hand so that an ignored hit that restarted the timer would be noticed.
        p.regenrateTime = 3f;
        p.TakeDamage(new DamageInfo(3));
        Assert.Equal(5, p.Health);
        Assert.Empty(ratios);
        Assert.Equal(3f, p.regenrateTime);
        // Two quarters use up the 0.5 s, and at 0 the next hit counts: 5 - 3 leaves 2, a ratio of
        // 0.4.
        Step(0.25f); Step(0.25f);     // reaches exactly 0
        p.TakeDamage(new DamageInfo(3));
        Assert.Equal(2, p.Health);
        Assert.Equal([0.4f], ratios);
    }

    [Fact]
    public void A_fatal_hit_pauses_hides_the_player_and_reports_a_negative_ratio_then_restore_revives()
    {
        var collider = p.GetComponent<CircleCollider2D>()!;
        // Health is not clamped at zero: 5 - 7 gives -2, and -2/5 is the reported -0.4.
        p.TakeDamage(new DamageInfo(7));
        Assert.Equal(-2, p.Health);
        Assert.Equal([-0.4f], ratios);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(GameTimeState.Paused, TimeController.GetTimeState());
        Assert.Equal(1, deaths);
        Assert.False(p._playerSprite!.activeSelf);
        Assert.False(collider.enabled);
        Assert.False(p.IsAlive());

        // Paused: nothing regenerates however long the panel stays up.
        for (int i = 0; i < 100; i++) Step(0.25f);
        Assert.Equal(-2, p.Health);

        // RestoreHealth refills the points and TogglePlayer brings back the sprite and the
        // collider that the fatal hit switched off.
        p.RestoreHealth();
        p.TogglePlayer(true);
        Assert.Equal(5, p.Health);
        Assert.True(p.HealthSystem.IsAlive());
        Assert.Equal(1f, slider);
        Assert.True(p._playerSprite.activeSelf && collider.enabled);
        Assert.Single(ratios); // restoring raises no event
    }
}
