/*
 * Checks weapon arithmetic and the inventory rules built on it. WeaponTests makes its statistics
 * straight from JSON and drives PlayerWeapon and WeaponHandler by direct calls, with no engine
 * running. InventoryTests needs a whole level: PlayerKit loads a catalogue of four priced weapons,
 * Ready steps frames until the gun is idle, and each test then mixes direct Inventory calls with
 * injected key taps. A tap or a reload takes effect only when a frame is stepped, so the order of
 * taps, frames and asserts matters.
 */
using Deadwall.Platform;
using Deadwall.Tests.Data;

namespace Deadwall.Tests.Player;

public class WeaponTests
{
    /// <summary>
    /// Extra holds further JSON members without a leading comma, which is added here; an empty
    /// string leaves only the name, and so the default statistics.
    /// </summary>
    static WeaponStatistics W(string extra = "") => DataAsset.FromJson<WeaponStatistics>($$"""{ "creatureName": "W"{{(extra == "" ? "" : ", " + extra)}} }""", "W");

    /// <summary>
    /// Each row moves min(12 - mag, reserve) rounds: 3 and 20 move 9, leaving 12 and 11, while 3
    /// and 5 move all 5 and leave the magazine short at 8.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 8, 0)]
    [InlineData(3, 20, 12, 11)]
    [InlineData(12, 20, 12, 20)]
    [InlineData(0, 0, 0, 0)]
    public void Reload_fills_the_magazine_as_far_as_the_reserve_goes(int mag, int reserve, int magAfter, int reserveAfter)
    {
        var w = new PlayerWeapon(W("\"magazineSize\": 12")) { AmmunitionInMagazine = mag, Ammunition = reserve };
        w.Realod();
        Assert.Equal((magAfter, reserveAfter), (w.AmmunitionInMagazine, w.Ammunition));
    }

    [Fact]
    public void Upgrades_sum_into_damage_magazine_and_delay_and_the_delay_is_set_not_added()
    {
        var stats = W("""
            "damage": 4, "magazineSize": 10, "shootDelay": 0.3,
            "upgrades": [ { "damage": 2, "magazineSize": 5, "shootDelay": 0.1, "cost": 50 }, { "damage": 1, "shootDelay": 0.5, "cost": 90 } ]
            """);
        var w = new PlayerWeapon(stats);
        Assert.Equal("10/10", w.GetAmmunition());
        // Added straight to the weapon's list, so no inventory or cost is involved.
        w.Upgrades.Add(stats.Upgrades[0]);
        Assert.Equal(6, w.GetDamage());
        w.AmmunitionInMagazine = 3;
        w.Ammunition = 20;
        w.Realod();
        Assert.Equal("15/8", w.GetAmmunition()); // fills to the upgraded size
        // A leftover below zero shows that the delay is overwritten: 0.3 - 0.1 gives 0.2, where
        // adding to the leftover would give 0.15.
        w.DelayTime = -0.05f;
        w.Shoot();
        Assert.Equal(0.2f, w.DelayTime, 5);
        w.Upgrades.Add(stats.Upgrades[1]);
        w.Shoot();
        Assert.Equal(-0.3f, w.DelayTime, 5); // delay below 0: may fire at once
        var sum = w.GetUpgradesStatistics();
        // Upgrade delays add up to 0.6 and are taken off the base 0.3, hence the -0.3 above. The
        // sum leaves cost at 0 although the two upgrades cost 50 and 90.
        Assert.Equal((3, 5, 0.6f, 0), (sum.damage, sum.magazineSize, sum.shootDelay, sum.cost));
    }

    [Fact]
    public void A_weapon_without_a_shoot_delay_never_sets_one_and_a_shot_never_takes_the_magazine_below_zero()
    {
        // Three bullets a shot from a magazine of 5 leave 2, then a second shot asks for more than
        // is left and must stop at 0. The -1 is a marker that a shot without a delay must not
        // touch.
        var w = new PlayerWeapon(W("\"shootDelay\": 0, \"magazineSize\": 5, \"bulletNumber\": 3")) { DelayTime = -1f };
        w.Shoot();
        Assert.Equal(-1f, w.DelayTime);
        Assert.Equal(2, w.AmmunitionInMagazine);
        w.Shoot();
        Assert.Equal(0, w.AmmunitionInMagazine);
        Assert.True(w.IsMagazineEmpty());
    }

    [Fact]
    public void The_shot_timer_fires_once_per_delay_and_carries_the_surplus()
    {
        var h = new WeaponHandler();
        h.SetWeapon(W("\"shootDelay\": 0.5"));
        int ready = 0;
        h.OnShootReady += () => ready++;
        h.Update(0.3f);
        Assert.Equal(0, ready);
        // The timer reaches 0.6 against a delay of 0.5, so it fires and keeps 0.1 for the next
        // round.
        h.Update(0.3f);
        Assert.Equal(1, ready);
        Assert.Equal(0.1f, h.CurrentShootTimer, 5);
        // Ten delays' worth of time in one call still raises the event once.
        h.Update(5f);
        Assert.Equal(2, ready); // at most one a call
        h.ResetWeapon();
        Assert.Equal(0f, h.CurrentShootTimer);
    }
}

public class InventoryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts from a freshly
    /// reset engine and disposes of it afterwards.
    /// </summary>
    readonly PlayerKit kit = new();
    public void Dispose() => kit.Dispose();

    static Fixture Shop() => Fixture.Minimal()
        .Set("Gameplay/Weapons/Pistol.json", PlayerKit.Weapon("Pistol", 0, "\"magazineSize\": 12"))
        .Set("Gameplay/Weapons/A.json", PlayerKit.Weapon("A", 100, "\"magazineSize\": 10, \"upgrades\": [ { \"magazineSize\": 5, \"cost\": 1 } ]"))
        .Set("Gameplay/Weapons/B.json", PlayerKit.Weapon("B", 200))
        .Set("Gameplay/Weapons/C.json", PlayerKit.Weapon("C", 300));

    /// <summary>
    /// Reads the loaded catalogue, so Level must have run first. Single throws if the name is
    /// missing or there twice.
    /// </summary>
    WeaponStatistics Asset(string name) => AssetsManager.GetWeapons().Single(w => w.WeaponName == name);

    [Fact]
    public void The_cheapest_weapon_starts_with_seven_magazines_in_reserve_and_new_weapons_with_four()
    {
        kit.Level(Shop()).Ready();
        var start = kit.Inventory.GetMainWeapon()!;
        Assert.Same(Asset("Pistol"), start.Statistics);
        // Seven magazines of 12 make the 84 in reserve.
        Assert.Equal("12/84", start.GetAmmunition());
        kit.Inventory.AddWeapon(Asset("A"));
        kit.Inventory.AddWeapon(Asset("A"));  // owned once
        Assert.Equal(2, kit.Inventory.WeaponsOwned.Count);
        var a = kit.Inventory.WeaponsOwned[1];
        Assert.Equal("10/40", a.GetAmmunition());
        // The upgrade raises the capacity to 15 but loads no rounds, and AddAmmo still adds the
        // base 10, taking the reserve from 40 to 50.
        kit.Inventory.UpgradeWeapon(Asset("A"), 0);
        kit.Inventory.AddAmmo(Asset("A"));
        Assert.Equal("10/50", a.GetAmmunition()); // a magazine is the base size
        Assert.Null(kit.Inventory.GetSecondaryWeapon());
    }

    [Fact]
    public void Equipping_alternates_slots_and_the_keys_switch_only_to_a_filled_slot()
    {
        kit.Level(Shop()).Ready();
        var inv = kit.Inventory;
        int changed = 0;
        GameEvents.OnItemChanged.AddListener(kit.Player, () => changed++);

        PlayerKit.Frame();
        // The second slot is still empty here, so the key must leave the main weapon in hand.
        Input.Injected.keyTaps[(int)Key.Alpha2] = true;
        PlayerKit.Frame();
        Assert.Equal(WeaponSlotType.Main, inv.CurrentWeapon);

        // Starting from the pistol in the main slot, A goes to the secondary slot, B replaces the
        // pistol and C replaces A.
        foreach (var n in new[] { "A", "B", "C" }) { inv.AddWeapon(Asset(n)); inv.EquipWeapon(Asset(n)); }
        Assert.Equal(("B", "C"), (inv.GetMainWeapon()!.Statistics.WeaponName, inv.GetSecondaryWeapon()!.Statistics.WeaponName));
        Assert.Equal(3, changed);
        Assert.Equal(WeaponSlotType.Secondary, inv.CurrentWeapon); // each equip switches to the new weapon: C

        Input.Injected.keyTaps[(int)Key.Alpha1] = true;
        PlayerKit.Frame();
        Assert.Equal(WeaponSlotType.Main, inv.CurrentWeapon);
        Input.Injected.keyTaps[(int)Key.Alpha2] = true;
        PlayerKit.Frame();
        Assert.Equal(WeaponSlotType.Secondary, inv.CurrentWeapon);
        Assert.Equal(5, changed); // the keys announce their switch too, so the HUD follows

        // Equipping a weapon that is not owned must neither throw nor announce a change.
        inv.EquipWeapon(DataAsset.FromJson<WeaponStatistics>("""{ "creatureName": "NotOwned" }"""));
        Assert.Equal(5, changed);
    }

    [Fact]
    public void A_switch_asked_for_during_a_reload_happens_when_the_reload_ends()
    {
        kit.Level(Shop()).Ready();
        var inv = kit.Inventory;
        inv.AddWeapon(Asset("A"));
        inv.EquipWeapon(Asset("A"));
        // Equipping A moved the player to the secondary slot; this goes back to the pistol, the
        // weapon that will be reloading.
        inv.SwitchWeapon();
        Assert.Equal(WeaponSlotType.Main, inv.CurrentWeapon);
        // An empty magazine with rounds in reserve starts the reload on the next frame.
        inv.GetMainWeapon()!.AmmunitionInMagazine = 0;
        PlayerKit.Frame();
        Assert.Equal(PlayerShooting.GunState.Realoading, kit.Shooting.State);
        int changed = 0;
        GameEvents.OnItemChanged.AddListener(kit.Player, () => changed++);
        inv.SwitchWeapon();
        Assert.Equal((WeaponSlotType.Main, WeaponSlotType.Secondary), (inv.CurrentWeapon, inv.PendingWeapon));
        // The request itself is announced, although the weapon in hand has not changed yet.
        Assert.Equal(1, changed);
        inv.SwitchWeapon(); // asked twice: called off
        Assert.Null(inv.PendingWeapon);
        // The key must queue the switch just as SwitchWeapon does.
        Input.Injected.keyTaps[(int)Key.Alpha2] = true;
        PlayerKit.Frame();
        Assert.Equal((WeaponSlotType.Main, WeaponSlotType.Secondary), (inv.CurrentWeapon, inv.PendingWeapon));

        // The bound of 600 frames, ten seconds at the default step, makes a reload that never ends
        // fail the asserts below instead of looping forever. One more frame follows to let the
        // pending switch take place.
        for (int f = 0; f < 600 && kit.Shooting.State != PlayerShooting.GunState.Idle; f++) PlayerKit.Frame();
        PlayerKit.Frame();
        Assert.Equal(WeaponSlotType.Secondary, inv.CurrentWeapon);
        Assert.Null(inv.PendingWeapon);
        Assert.Equal(12, inv.GetMainWeapon()!.AmmunitionInMagazine); // the reload refilled the weapon that started it
    }
}
