/*
 * Loads whole level scenes and follows one action across several systems: a kill into the wallet
 * and the cash line, a purchase into the shop and the bullets, a death into the banner and the
 * health bar. Tests act through the objects the scene has linked, such as buttons, the player and
 * the wallet, then step frames and read the result on the far side. The constructor resets the
 * engine, registers the scenes and shortens the ads; Dispose restores the ad times and the time
 * scale, which are static and would otherwise reach other tests.
 */
using Deadwall.Platform;
using Deadwall.Tests.Combat;

namespace Deadwall.Tests.Level;

/// <summary>The links between the rooms, each crossed once through the composed level.</summary>
public class LevelSeamTests : IDisposable
{
    /// <summary>
    /// Saved before the constructor body overwrites the static times; Dispose writes them back.
    /// </summary>
    readonly float adLoad = RewardedAds.LoadSeconds, adBreak = RewardedAds.BreakSeconds;

    /// <summary>
    /// The ad times set here add up to 0.25 s, about 15 frames, so the waits for a reward or a
    /// revive stay short.
    /// </summary>
    public LevelSeamTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Time.timeScale = 1f;
        GameScenes.RegisterAll();
        (RewardedAds.LoadSeconds, RewardedAds.BreakSeconds) = (0.05f, 0.2f);
    }

    public void Dispose()
    {
        (RewardedAds.LoadSeconds, RewardedAds.BreakSeconds) = (adLoad, adBreak);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Steps at least one frame, then up to 600, and returns the first zombie that is active and
    /// not destroyed; inactive ones, such as those waiting in a pool, are passed over. Level time
    /// moves on meanwhile, so a caller must read its starting values afterwards. It throws instead
    /// of returning null.
    /// </summary>
    static ZombieController FirstZombie()
    {
        for (int f = 0; f < 600; f++)
        {
            Engine.StepFrames(1);
            var zombies = new List<ZombieController>();
            GameObject.FindObjectsOfType(zombies);
            foreach (var z in zombies)
                if (z.gameObject.activeInHierarchy && !z.IsDestroyed) return z;
        }
        throw new InvalidOperationException("no zombie came in 10 s");
    }

    [Fact]
    public void The_camera_follows_the_player_it_was_linked_to()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level02);
        Engine.StepFrames(2);
        var player = GameManager.GetPlayer()!;
        // Moves the player directly, without input, then gives the camera 240 frames, 4 s, to come
        // within 0.2 units.
        player.transform.position += new System.Numerics.Vector2(3, 0);
        Engine.StepFrames(240);
        Assert.True(System.Numerics.Vector2.Distance(Camera.main!.transform.position, player.transform.position) < 0.2f,
            $"camera at {Camera.main!.transform.position}, player at {player.transform.position}");
    }

    [Fact]
    public void The_cash_line_follows_the_wallet_through_a_kill_the_sponsor_reward_and_a_purchase()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        var canvas = GameManager.Instance!.CanvasManager!;
        var cashText = canvas.cashText!;
        Engine.StepFrames(1);
        var wallet = Wallet.Instance!;
        Assert.Equal("0$", cashText.text);

        var zombie = FirstZombie();
        zombie.TakeDamage(new DamageInfo(1_000_000));
        // The amount is left open; the checks that follow compare with whatever the wallet holds.
        Assert.True(wallet.Cash > 0, "the kill must pay");
        Assert.Single(CombatFixture.Active<Gem>()); // dropped through the zombies' seam
        Assert.Equal(wallet.Cash + "$", cashText.text);

        int beforeReward = wallet.Cash;
        var controls = AndroidUI.Instance!;
        controls.freeCashButton!.onClick.Invoke();
        // Ends as soon as the cash changes and gives up after 120 frames, 2 s, against 0.25 s of
        // ad.
        for (int f = 0; f < 120 && wallet.Cash == beforeReward; f++) Engine.StepFrames(1);
        Assert.Equal(beforeReward + AndroidUI.FreeCashReward, wallet.Cash);
        Assert.Equal(wallet.Cash + "$", cashText.text);

        var walls = new List<WallInShop>();
        // The test does not open the shop, so inactive walls have to be included in the search.
        GameObject.FindObjectsOfType(walls, includeInactive: true);
        // The cheapest wall, so that the cash from one kill and one reward is enough to pay for
        // it.
        var wall = walls.OrderBy(w => w.statistics.Cost).First();
        int beforePurchase = wallet.Cash;
        wall.buyButton!.onClick.Invoke();
        Assert.Equal(beforePurchase - wall.statistics.Cost, wallet.Cash);
        Assert.Equal(wallet.Cash + "$", cashText.text);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(6)]   // while it fades in
    [InlineData(60)]  // while it shows
    [InlineData(130)] // while it fades out
    public void The_boss_banner_goes_away_after_a_death_and_a_revive_within_its_two_seconds(int dieAfterFrames)
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Engine.StepFrames(90);
        var info = GameManager.Instance!.CanvasManager!.InformationUI!;
        var player = GameManager.GetPlayer()!;
        info.ShowText(InformationUI.BossText, InformationUI.BossTextDuration);
        // 130 frames are about 2.17 s and the banner must still be showing, so its fades reach
        // beyond the two seconds.
        Engine.StepFrames(dieAfterFrames);
        Assert.True(info.IsShowing);
        player.TakeDamage(new DamageInfo(1_000_000));
        Engine.StepFrames(2);
        // Dead: the message goes with the time that stopped, the bar is empty, nothing of the player shows.
        Assert.False(info.IsShowing);
        Assert.Equal(0f, info._infoText!.alpha);
        Assert.Equal(0f, GameManager.Instance.CanvasManager.playerPanel!.healthSlider!.value);
        var shown = new List<SpriteRenderer>();
        player.gameObject.GetComponentsInChildren(shown);
        Assert.Empty(shown);
        Engine.StepFrames(8);
        GameManager.Instance.CanvasManager.endGame!.reviveButton!.onClick.Invoke();
        // Frames still pass while the time scale is 0, and the revive sets it back to 1; the limit
        // is 1200 frames.
        for (int f = 0; f < 1200 && Time.timeScale == 0f; f++) Engine.StepFrames(1);
        Assert.Equal(1f, Time.timeScale);
        // Three seconds of running time: a banner that froze half faded and was merely hidden
        // would give itself away here by its alpha.
        Engine.StepFrames(180);
        Assert.False(info.IsShowing);
        Assert.Equal(0f, info._infoText!.alpha, 3);
    }

    [Fact]
    public void Hollow_points_bought_in_the_level_shop_make_the_players_bullets_hit_harder()
    {
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        var player = GameManager.GetPlayer()!;
        var shooting = player.PlayerShooting!;
        // Waits up to 300 frames, 5 s, for the gun to be ready, since Shoot is called directly
        // below.
        for (int f = 0; f < 300 && shooting.State != PlayerShooting.GunState.Idle; f++) Engine.StepFrames(1);
        // Fires one shot and reads the damage off the bullet before a frame can move it.
        // Despawning afterwards keeps the next call's search for a single active bullet valid.
        int Fire()
        {
            var bullets = new List<Bullet>();
            shooting.Shoot(new System.Numerics.Vector2(1, 0));
            GameObject.FindObjectsOfType(bullets);
            var b = bullets.Single(b => b.gameObject.activeInHierarchy); // the pistol fires one, and the last shot went back to its pool
            int damage = b.Damage;
            ObjectPooler.DespawnAll();
            return damage;
        }
        int plain = Fire();
        // True from 10 damage up: 10 becomes 11, but 9 becomes 9.9, which truncates back to 9 and
        // would hide the upgrade.
        Assert.True(plain * 1.1f >= plain + 1, "the pistol must hit hard enough for the multiplier to show");
        Wallet.Instance!.Cash = 10000;
        var cards = new List<UpgradeInShop>();
        GameObject.FindObjectsOfType(cards, includeInactive: true);
        var hollow = cards.Single(c => c.statistics.upgradeType == Constants.UpgradeType.DamageBoost);
        hollow.BuyUpgrade();
        Assert.Equal(1.1f, player.Statistics.DamageMultiplayer, 4);
        // Fractions are cut, not rounded: a plain 25 would give 27.5 and so 27.
        Assert.Equal((int)MathF.Truncate(plain * 1.1f), Fire());
        // The steps are not equal: one purchase gives 1.1, three give 1.5 and not 1.3.
        hollow.BuyUpgrade();
        hollow.BuyUpgrade();
        Assert.Equal((int)MathF.Truncate(plain * 1.5f), Fire());
    }

    [Theory]
    [InlineData("Level01")]
    [InlineData("Level02")]
    public void The_crosshair_follows_the_pointer_only_while_the_player_aims_by_hand(string level)
    {
        SceneManager.LoadSceneImmediate(level);
        Engine.StepFrames(2);
        var player = GameManager.GetPlayer()!;
        var shooting = player.PlayerShooting!;
        var crosshair = GameObject.FindObjectOfType<Crosshair>()!;
        var aimAt = player.transform.position + new System.Numerics.Vector2(3, 1);
        // Works out the screen point anew each frame, because it depends on where the camera
        // stands, and injects it before BeginFrame so that the step sees it.
        void Frame()
        {
            Input.Injected.mousePosition = Camera.main!.WorldToScreenPoint(aimAt);
            Input.Injected.mouseMoved = true;
            Input.BeginFrame();
            Engine.Step(1f / 60f);
        }

        Frame();
        Assert.False(crosshair.sprite!.enabled); // both levels aim for the player
        shooting.AutoShooting = false;
        Frame();
        Assert.True(crosshair.sprite.enabled);
        // The aim point has gone from world to screen and back, hence a tolerance instead of
        // equality.
        Assert.True(System.Numerics.Vector2.Distance(aimAt, crosshair.transform.position) < 0.01f, $"{crosshair.transform.position}");
        // Aiming is still by hand here, so it is the pause alone that hides the crosshair.
        TimeController.SetTime(GameTimeState.Paused);
        Frame();
        Assert.False(crosshair.sprite.enabled);
    }
}
