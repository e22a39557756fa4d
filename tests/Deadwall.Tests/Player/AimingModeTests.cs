/*
 * Checks who aims the gun, the player's pointer or the automatic aim, for combinations of the
 * player's setting and the level's own choice. Each test puts new Settings in place before
 * PlayerKit builds the level, then injects input, steps frames and reads the shots fired.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Data;

namespace Deadwall.Tests.Player;

public class AimingModeTests : IDisposable
{
    readonly PlayerKit kit = new();

    /// <summary>
    /// Settings.Current is static, so the chosen aiming mode would otherwise reach later tests.
    /// </summary>
    public void Dispose()
    {
        Settings.Current = new Settings();
        kit.Dispose();
    }

    /// <summary>
    /// With a 0.001 s delay the gun is ready again by the next frame, and 100 rounds keep a reload
    /// from interrupting.
    /// </summary>
    static Fixture Fast() => Fixture.Minimal().Set("Gameplay/Weapons/Pistol.json", PlayerKit.Weapon("Pistol", 0, "\"shootDelay\": 0.001, \"magazineSize\": 100"));

    /// <summary>
    /// Needs the level's camera, so call it after kit.Level; the injected position is in screen
    /// pixels, not world units.
    /// </summary>
    static void PointAt(Vector2 world)
    {
        Input.Injected.mousePosition = Camera.main!.WorldToScreenPoint(world);
        Input.Injected.mouseMoved = true;
    }

    [Fact]
    public void By_hand_on_a_level_that_aims_by_itself_the_gun_follows_the_pointer_and_the_left_button_fires_but_not_over_the_interface()
    {
        Settings.Current = new Settings();
        Settings.Current.Play.Aiming = AimingMode.ByHand;
        kit.Level(Fast(), auto: true).Ready();
        PlayerKit.Zombie(new Vector2(-3, 0)); // the automatic aim would take this one
        Assert.True(kit.Shooting.AimsByHand);

        PointAt(new Vector2(0, 3));
        PlayerKit.Frame();
        Assert.Empty(kit.Fired());        // pointing turns the gun, it does not fire
        Assert.Equal(new Vector2(0, 3), kit.Shooting.AimPoint);

        Input.Injected.mouse[0] = true;
        PlayerKit.Frame();
        var shots = kit.Fired();
        Assert.NotEmpty(shots);
        Assert.All(shots, b => Assert.InRange(b.transform.rotation, 89f, 91f)); // straight up at the pointer, within the 1° recoil
        // A shot straight up has no sideways part, so the horizontal input stays near 0.
        Assert.True(kit.Shooting.GetInputX() is > -0.01f and < 0.01f);

        var reload = kit.Controls.ReloadButton!.rectTransform.screenRect.center;
        Input.Injected.mousePosition = reload;
        Input.Injected.mouseMoved = true;
        PlayerKit.Frames(2);
        Assert.Empty(kit.Fired());        // held over a button: the button has it
        Input.Injected.mouse[0] = false;
    }

    [Theory]
    [InlineData(AimingMode.Automatic, false, true)]  // a hand-aimed level, made automatic
    [InlineData(AimingMode.Level, true, true)]
    [InlineData(AimingMode.Level, false, false)]
    public void The_setting_chooses_who_aims_and_the_level_decides_by_default(AimingMode mode, bool levelAuto, bool fires)
    {
        Settings.Current = new Settings();
        Settings.Current.Play.Aiming = mode;
        kit.Level(Fast(), auto: levelAuto).Ready();
        // The zombie is the only thing to aim at: the automatic aim targets it and fires, while
        // hand aiming leaves it alone.
        var z = PlayerKit.Zombie(new Vector2(3, 0));
        PlayerKit.Frames(2);
        Assert.Equal(fires, kit.Fired().Count > 0); // no pointer, no stick: only the automatic aim fires
        Assert.Equal(fires, kit.Shooting.Target == z.transform);
        Assert.Equal(!fires, kit.Shooting.AimsByHand);
    }
}
