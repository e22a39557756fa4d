/*
 * Tests the wallet, gem pickup and player controls in a level built by PlayerKit. Input is fed
 * through the static Input.Injected state and time is advanced by the kit's frame and second
 * helpers. A key, button or stick value set there stays held until the test changes it, and each
 * test class disposes its kit after every test.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Player;

public class CashAndGemTests : IDisposable
{
    readonly PlayerKit kit = new();
    public void Dispose() => kit.Dispose();

    [Fact]
    public void Kills_add_cash_purchases_floor_at_zero_and_setting_the_balance_raises_nothing()
    {
        kit.Level();
        var wallet = new GameObject("Wallet").AddComponent<Wallet>();
        var text = Ui.Label(Ui.Canvas("HUD"), "");
        wallet.balanceText = text;
        PlayerKit.Frame();
        int events = 0;
        wallet.CashEventUpdate += () => events++;

        // A kill worth zero leaves the balance alone and raises no event.
        GameEvents.OnMonsterDeath.Invoke(new GameEvents.OnMonsterDeathEventArgs(0, null, false));
        Assert.Equal((0, 0), (wallet.Cash, events));
        // The reward is rounded down before it is sent: 15 × 1.1 is 16.5, so 16 arrives.
        GameEvents.OnMonsterDeath.Invoke(new GameEvents.OnMonsterDeathEventArgs((int)MathF.Floor(15 * 1.1f), null, false));
        Assert.Equal((16, 1), (wallet.Cash, events));
        // Assigning Cash refreshes the label but not the event count, so listeners hear only of
        // kills and purchases.
        wallet.Cash = 250;
        Assert.Equal("250$", text.text);
        Assert.Equal(1, events);
        Assert.True(Wallet.HasEnoughMoney(250));
        Assert.False(Wallet.HasEnoughMoney(251));
        // Spending 300 from 250 stops at zero and still raises the event.
        Wallet.RemoveMoney(300);
        Assert.Equal((0, 2), (wallet.Cash, events));
        Assert.Equal("0$", text.text);
    }

    [Fact]
    public void A_gem_flies_to_a_standing_player_in_about_a_second_and_a_third_and_only_the_player_collects_it()
    {
        kit.Level();
        int picked = 0;
        GameEvents.OnGemPickup.Set(kit.Player, n => picked += n);
        PlayerKit.Zombie(new Vector2(5, 0), 0.5f);   // on the way: touching a zombie does nothing
        var gem = Gem.Create(new Vector3(10, 0, 0));
        Assert.Same(kit.Player.transform, gem.Target);
        // The gem starts 10 units away. Still flying after 1.2 s and collected by 1.5 s, it
        // brackets the arrival time without depending on an exact frame.
        PlayerKit.Seconds(1.2f);
        Assert.True(gem.gameObject.activeSelf);
        Assert.Equal(0, picked);
        PlayerKit.Seconds(0.3f);
        Assert.False(gem.gameObject.activeSelf);
        Assert.Equal(1, picked);
    }

    [Fact]
    public void A_player_running_away_faster_than_the_gem_is_never_caught_and_a_paused_gem_stands_still()
    {
        kit.Level();
        // Speed is the statistic divided by 50: 500 gives 10 units a second, just as the usual 150
        // gives 3.
        kit.Player.Statistics.MovementSpeed = 500; // 10 units a second
        var gem = Gem.Create(new Vector3(-3, 0, 0));
        Input.Injected.keys[(int)Key.D] = true;
        PlayerKit.Seconds(2f);
        Assert.True(gem.gameObject.activeSelf);
        // The gap began at 3 units, so more than 5 shows that the player is pulling away, not
        // merely still ahead.
        Assert.True(kit.Player.transform.position.X - gem.transform.position.X > 5f);
        Input.Injected.keys[(int)Key.D] = false;
        Time.timeScale = 0;
        var at = gem.transform.position;
        PlayerKit.Frames(30);
        Assert.Equal(at, gem.transform.position);
    }
}

/// <summary>
/// Covers keyboard, mouse, gamepad and on-screen buttons, checking their effect on movement,
/// facing, aim, firing, reloading and round skipping.
/// </summary>
public class ControlsTests : IDisposable
{
    readonly PlayerKit kit = new();
    public void Dispose() => kit.Dispose();

    [Fact]
    public void The_keyboard_moves_the_player_at_three_units_a_second_and_faces_the_motion()
    {
        kit.Level();
        var anim = kit.Player.GetComponent<PlayerAnimation>()!;
        var body = kit.Player._playerSprite!.GetComponent<SpriteRenderer>()!;
        Input.Injected.keys[(int)Key.A] = true;
        PlayerKit.Seconds(1f);
        Assert.Equal(-3f, kit.Player.transform.position.X, 1);
        Assert.True(anim.IsRunning && anim.FacingLeft && body.flipX);
        Input.Injected.keys[(int)Key.A] = false;
        PlayerKit.Frames(3);
        Assert.False(anim.IsRunning);
        Assert.True(anim.FacingLeft); // standing keeps the facing
    }

    [Fact]
    public void Automatic_aim_faces_the_target_while_walking_away_from_it()
    {
        kit.Level(auto: true).Ready();
        // The target stands to the right while the Left key moves the player the other way, so
        // facing by motion and facing by aim would give opposite results.
        PlayerKit.Zombie(new Vector2(4, 0));
        Input.Injected.keys[(int)Key.Left] = true;
        PlayerKit.Frames(10);
        Assert.True(kit.Player.GetComponent<Rigidbody2D>()!.velocity.X < 0);
        Assert.False(kit.Player.GetComponent<PlayerAnimation>()!.FacingLeft);
    }

    /// <summary>
    /// Places the pointer over a world position. Mouse input is in screen coordinates, so the point
    /// goes through the main camera, which must already exist.
    /// </summary>
    void PointAt(Vector2 world, bool button)
    {
        Input.Injected.mousePosition = Camera.main!.WorldToScreenPoint(world);
        Input.Injected.mouseMoved = true;
        Input.Injected.mouse[0] = button;
    }

    [Fact]
    public void In_manual_mode_the_mouse_turns_the_gun_and_the_held_button_fires_towards_the_pointer()
    {
        kit.Level().Ready();
        var gun = kit.Shooting._gunParent!;
        PointAt(new Vector2(3, 3), false);
        PlayerKit.Frames(2);
        // The pointer at (3, 3) lies on the diagonal from the player, hence 45 degrees; with the
        // button up, aiming alone fires nothing.
        Assert.Equal(45f, gun.rotation, 1);
        Assert.Empty(kit.Fired());
        PointAt(new Vector2(-3, 0), true);
        PlayerKit.Frame();
        var shot = Assert.Single(kit.Fired());
        Assert.Equal(180f, shot.transform.rotation, 0);
        Assert.True(kit.Shooting.gunSprite!.flipY); // upright while aiming left
        // Releases the button, which would otherwise stay held in the shared input state.
        Input.Injected.mouse[0] = false;
    }

    [Fact]
    public void The_right_stick_below_three_quarters_aims_without_firing()
    {
        kit.Level().Ready();
        // Just under the firing threshold of 0.75. Pushing the stick right aims at 0 degrees, and
        // no bullet may appear until the value is raised to 1.
        Input.Injected.axes[(int)GamepadAxis.RightX] = 0.74f;
        PlayerKit.Frame();
        Assert.Equal(0f, kit.Shooting._gunParent!.rotation, 1);
        Assert.Empty(kit.Fired());
        Input.Injected.axes[(int)GamepadAxis.RightX] = 1f;
        PlayerKit.Frame();
        Assert.Single(kit.Fired());
        Input.Injected.axes[(int)GamepadAxis.RightX] = 0;
    }

    /// <summary>
    /// Key.None marks the row that clicks the reload button instead of pressing a key.
    /// </summary>
    [Theory]
    [InlineData(Key.R)]
    [InlineData(Key.None)]
    public void R_and_the_reload_button_start_a_reload(Key key)
    {
        kit.Level().Ready();
        kit.Inventory.GetCurrentWeapon()!.AmmunitionInMagazine = 3;
        // The button acts within the click, while a tapped key needs a frame to be read.
        if (key == Key.None) kit.Controls.ReloadButton!.onClick.Invoke();
        else { Input.Injected.keyTaps[(int)key] = true; PlayerKit.Frame(); }
        Assert.Equal(PlayerShooting.GunState.Realoading, kit.Shooting.State);
    }

    [Fact]
    public void The_skip_button_is_offered_only_between_rounds_and_raises_the_skip()
    {
        kit.Level();
        int skips = 0;
        GameEvents.OnRoundSkip.AddListener(kit.Player, () => skips++);
        GameEvents.OnRoundStart.Invoke();
        Assert.False(kit.Controls.SkipRoundButton!.gameObject.activeSelf);
        GameEvents.OnRoundEnd.Invoke();
        Assert.True(kit.Controls.SkipRoundButton.gameObject.activeSelf);
        // The skip is raised here by tapping N while the button is visible after the round's end.
        Input.Injected.keyTaps[(int)Key.N] = true;
        PlayerKit.Frame();
        Assert.Equal(1, skips);
    }
}
