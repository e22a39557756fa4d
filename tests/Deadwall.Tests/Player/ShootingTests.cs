using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Data;

namespace Deadwall.Tests.Player;

public class ShootingTests : IDisposable
{
    readonly PlayerKit kit = new();
    public void Dispose()
    {
        Settings.Current = new Settings();
        kit.Dispose();
    }

    /// <summary>
    /// Takes bare JSON members without braces and replaces the Pistol. The cost of 0 keeps it the
    /// cheapest weapon, which is the one the player starts with.
    /// </summary>
    static Fixture With(string weapon) => Fixture.Minimal().Set("Gameplay/Weapons/Pistol.json", PlayerKit.Weapon("Pistol", 0, weapon));

    [Fact]
    public void Automatic_aim_takes_the_nearest_visible_zombie_and_ignores_one_behind_a_wall()
    {
        kit.Level(auto: true).Ready();
        PlayerKit.Wall(new Vector2(2, 0), new Vector2(0.4f, 3));
        // Queries list colliders in the order they were made, and the first one is not tested
        // for sight: the far zombie is made first, so the nearer visible one and the hidden one compete.
        var far = PlayerKit.Zombie(new Vector2(0, 7));
        var hidden = PlayerKit.Zombie(new Vector2(4, 0));
        var near = PlayerKit.Zombie(new Vector2(-5, 0));
        PlayerKit.Frame();
        Assert.Same(near.transform, kit.Shooting.Target);
        Assert.True(kit.Shooting.GetInputX() < -0.99f);
        Assert.NotEmpty(kit.Fired());

        near.SetActive(false);
        PlayerKit.Frames(2);
        Assert.Same(far.transform, kit.Shooting.Target);
        Assert.Equal(0f, kit.Shooting.GetInputX(), 4);
        Assert.False(kit.Shooting.IsAbleToShoot(hidden.transform.position));
    }

    [Fact]
    public void A_shot_starts_on_a_zombie_or_wall_between_the_player_and_the_muzzle_never_inside_a_wall()
    {
        kit.Level().Ready();
        var left = new Vector2(-1, 0);
        Vector2 Shot()
        {
            // Where the test put him: a zombie pressed into him would push him off by the next frame.
            kit.Player.transform.position = Vector2.Zero;
            kit.Shooting.Shoot(left);
            return kit.Fired().Single().transform.position;
        }
        Vector2 muzzle = Shot();
        Assert.True(muzzle.X < -0.3f && muzzle.Y < -0.05f, $"the muzzle should stand off the player and his line, at {muzzle}");

        // Backed against a wall that the muzzle reaches into, with a zombie pressed in between.
        var wall = PlayerKit.Wall(new Vector2(muzzle.X - 0.3f, 0), new Vector2(0.8f, 2f));
        var zombie = PlayerKit.Zombie(new Vector2(muzzle.X + 0.3f, 0), radius: 0.15f);
        Assert.Same(wall.GetComponent<Collider2D>(), Physics2D.OverlapPoint(muzzle, 1 << Layers.Wall));
        Vector2 start = Shot();
        Assert.Null(Physics2D.OverlapPoint(start, 1 << Layers.Wall));
        Assert.InRange(Vector2.Distance(start, zombie.transform.position), 0.14f, 0.16f);

        // The wall alone: the bullet starts on its face, where it dies, and goes no further in.
        zombie.SetActive(false);
        var onWall = Shot();
        Assert.Equal(muzzle.X + 0.1f, onWall.X, 3);
        Assert.Equal(0f, onWall.Y, 3);

        // In a notch one cell wide, shooting along it: the muzzle sits in a side wall; the bullet
        // starts on the line of the shot, clear of both sides.
        wall.SetActive(false);
        float side = MathF.Abs(muzzle.Y) - 0.05f;
        var above = PlayerKit.Wall(new Vector2(-1, side + 0.5f), new Vector2(4, 1f));
        var below = PlayerKit.Wall(new Vector2(-1, -side - 0.5f), new Vector2(4, 1f));
        Assert.NotNull(Physics2D.OverlapPoint(muzzle, 1 << Layers.Wall));
        Vector2 inNotch = Shot();
        Assert.Equal(-muzzle.Length(), inNotch.X, 3);
        Assert.Equal(0f, inNotch.Y, 3);

        // Out in the open, a zombie in sight past a wall's corner that the centre line clears and
        // the muzzle's line (parallel, off to the side) would clip: the shot flies the centre line.
        above.SetActive(false);
        below.SetActive(false);
        var seen = PlayerKit.Zombie(new Vector2(-4, 0));
        Assert.Equal(muzzle, Shot());
        var corner = PlayerKit.Wall(new Vector2(-2, muzzle.Y / 2f - 0.5f), new Vector2(2, 1f));
        Assert.Same(seen.GetComponent<Collider2D>(), Physics2D.Raycast(Vector2.Zero, left, 11f, 1 << Layers.Zombie | 1 << Layers.Wall).collider);
        Vector2 clear = Shot();
        Assert.Equal(-muzzle.Length(), clear.X, 3);
        Assert.Equal(0f, clear.Y, 3);
    }

    [Fact]
    public void A_visible_target_that_walked_beyond_10_but_within_11_is_kept_and_fired_at()
    {
        kit.Level(With("\"shootDelay\": 0.001")).Ready(); // a shot every frame
        kit.Shooting.AutoShooting = true;
        var z = PlayerKit.Zombie(new Vector2(9, 0));
        PlayerKit.Frame();
        Assert.Same(z.transform, kit.Shooting.Target);
        kit.Fired();
        z.transform.position = new Vector2(10.6f, 0);
        PlayerKit.Frame();
        Assert.Same(z.transform, kit.Shooting.Target);
        Assert.NotEmpty(kit.Fired());
        z.transform.position = new Vector2(11.8f, 0);
        PlayerKit.Frame();
        Assert.Null(kit.Shooting.Target);
    }

    [Fact]
    public void A_shot_spreads_each_bullet_within_the_recoil_uses_the_bullet_number_and_adds_truncated_damage()
    {
        kit.Level(With("\"magazineSize\": 9, \"bulletNumber\": 3, \"recoil\": 10, \"damage\": 4")).Ready();
        kit.Player.Statistics.AdditionalDamage = 2.9f;
        kit.Player.Statistics.BulletSizeMultiplayer = 2f;
        kit.Shooting.Shoot(new Vector2(0, 1));
        var bullets = kit.Fired();
        Assert.Equal(3, bullets.Count);
        foreach (var b in bullets)
        {
            // The bonus of 2.9 is cut to 2 before it is added: 4 + 2 = 6.
            Assert.Equal(6, b.Damage);
            // Signed angle from straight up, which is 90 degrees. A rotation of 85 gives 85 - 90 +
            // 180 = 175, then -5; the half turn added and removed keeps small negative offsets
            // from wrapping to near 360.
            float off = Transform.NormalizeAngle(b.transform.rotation - 90f + 180f) - 180f;
            Assert.InRange(off, -10f, 10f);
            Assert.Equal(new Vector2(0.7f, 0.7f), b.transform.localScale);
        }
        Assert.Equal(3, bullets.Select(b => b.transform.rotation).Distinct().Count());
        Assert.Equal(6, kit.Inventory.GetCurrentWeapon()!.AmmunitionInMagazine);
    }

    // Hollow Points: the multiplier scales weapon, upgrade and additional damage together; the product is truncated.
    [Theory]
    [InlineData(10, 0f, 1.1f, 11)]
    [InlineData(3, 0f, 1.1f, 3)]      // 3.3
    [InlineData(4, 2.9f, 1.25f, 7)]   // (4 + 2) × 1.25 = 7.5
    [InlineData(7, 0f, 1.5f, 10)]     // 10.5
    [InlineData(6, 1f, 1f, 7)]        // no upgrade bought
    public void The_damage_upgrade_multiplies_each_bullets_damage(int weaponDamage, float additional, float multiplier, int expected)
    {
        kit.Level(With($"\"damage\": {weaponDamage}")).Ready();
        kit.Player.Statistics.AdditionalDamage = additional;
        kit.Player.Statistics.DamageMultiplayer = multiplier;
        kit.Shooting.Shoot(new Vector2(1, 0));
        Assert.Equal(expected, Assert.Single(kit.Fired()).Damage);
    }

    [Fact]
    public void The_delay_holds_fire_and_attack_speed_divides_it()
    {
        kit.Level(With("\"shootDelay\": 0.5, \"magazineSize\": 100")).Ready();
        var w = kit.Inventory.GetCurrentWeapon()!;
        kit.Shooting.AutoShooting = true;
        PlayerKit.Zombie(new Vector2(3, 0));
        PlayerKit.Seconds(2f);
        // Counts shots by ammunition used, with a magazine large enough that no reload interferes.
        // Two seconds at 0.5 s hold four delays, and a shot at the very start can make it five.
        int shots = 100 - w.AmmunitionInMagazine;
        Assert.InRange(shots, 4, 5); // 0.5 s rounded up to whole frames
    }

    [Fact]
    public void Reload_takes_weapon_time_times_the_player_multiplier_and_skips_a_full_base_magazine()
    {
        kit.Level(With("\"magazineSize\": 10, \"reloadTime\": 2, \"upgrades\": [ { \"magazineSize\": 5, \"cost\": 1 } ]")).Ready();
        var w = kit.Inventory.GetCurrentWeapon()!;
        // Halves the weapon's 2 s, so the reload below lasts 1 s.
        kit.Player.Statistics.ReloadTime = 0.5f;
        var progress = new List<float>();
        var toggles = new List<bool>();
        kit.Shooting.OnReloadUpdated += progress.Add;
        kit.Shooting.OnToggleReload += toggles.Add;

        w.AmmunitionInMagazine = 0;
        PlayerKit.Frame();
        Assert.Equal(PlayerShooting.GunState.Realoading, kit.Shooting.State);
        PlayerKit.Seconds(1f);
        Assert.Equal(PlayerShooting.GunState.Idle, kit.Shooting.State);
        Assert.Equal([true, false], toggles);
        Assert.InRange(progress.Count, 60, 62);
        Assert.True(progress[^1] >= 1f);
        Assert.Equal("10/60", w.GetAmmunition()); // 70 in reserve at the start

        kit.Inventory.UpgradeWeapon(w.Statistics, 0);
        // The upgrade allows 15 rounds, yet 12 already counts as full because the check uses the
        // base size.
        w.AmmunitionInMagazine = 12;
        kit.Shooting.ReloadWeapon();
        Assert.Equal(PlayerShooting.GunState.Idle, kit.Shooting.State); // 12 ≥ base 10: nothing to do
        // 9 is below the base of 10, so this reload runs. It takes 6 rounds to reach 15 and leaves
        // 60 - 6 = 54.
        w.AmmunitionInMagazine = 9;
        kit.Shooting.ReloadWeapon();
        PlayerKit.Seconds(1.1f);
        Assert.Equal("15/54", w.GetAmmunition()); // fills to the upgraded size
    }

    [Fact]
    public void With_no_ammunition_left_the_gun_neither_reloads_nor_fires()
    {
        kit.Level(With("\"shootDelay\": 0.001")).Ready(); // a shot every frame
        var w = kit.Inventory.GetCurrentWeapon()!;
        w.AmmunitionInMagazine = 0;
        w.Ammunition = 0;
        kit.Shooting.AutoShooting = true;
        PlayerKit.Zombie(new Vector2(3, 0));
        PlayerKit.Frames(30);
        Assert.Equal(PlayerShooting.GunState.Idle, kit.Shooting.State);
        Assert.Empty(kit.Fired());
    }

    // Paused by the shop, build mode, the death and exit panels, the pause menu and a sponsor break alike.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // by hand, the fire button held with the pointer on the world
    public void Nothing_aims_or_fires_while_the_game_is_paused(bool byHand)
    {
        Settings.Current = new Settings();
        if (byHand) Settings.Current.Play.Aiming = AimingMode.ByHand;
        kit.Level(With("\"shootDelay\": 0.001, \"magazineSize\": 100"), auto: true).Ready();
        var w = kit.Inventory.GetCurrentWeapon()!;
        var gun = kit.Shooting._gunParent!;
        var zombie = PlayerKit.Zombie(new Vector2(3, 0));
        void Aim(Vector2 at, bool fire)
        {
            Input.Injected.mousePosition = Camera.main!.WorldToScreenPoint(at);
            Input.Injected.mouseMoved = true;
            Input.Injected.mouse[0] = fire && byHand;
            zombie.SetActive(fire);
            zombie.transform.position = at;
        }
        Aim(new Vector2(3, 0), fire: true);
        PlayerKit.Frame();
        Assert.NotEmpty(kit.Fired());                 // the scenario fires while the game runs
        Aim(new Vector2(3, 0), fire: false);
        PlayerKit.Frame();                            // the gun is ready again when the pause comes

        TimeController.SetTime(GameTimeState.Paused);
        Aim(new Vector2(2, 2), fire: true);
        int rounds = w.AmmunitionInMagazine;
        PlayerKit.Frames(5);
        Assert.Empty(kit.Fired());
        Assert.Equal(rounds, w.AmmunitionInMagazine);
        Assert.Equal(0f, gun.rotation, 1);            // nor did it turn to the new aim

        TimeController.SetTime(GameTimeState.Default);
        PlayerKit.Frame();
        Assert.NotEmpty(kit.Fired());
        Assert.Equal(45f, gun.rotation, 1);
        Input.Injected.mouse[0] = false;
    }
}
