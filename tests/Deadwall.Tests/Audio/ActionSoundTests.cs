/*
 * Checks which clips shooting, gem pickups and shop purchases play, and at what volume and pan.
 * The game code runs for real, while a RecordingBackend takes the place of the sound device. Each
 * class builds its world, calls Heard.Start to install the device, a hand-moved clock and a
 * SoundManager, and reads the result with Heard.Plays. The audio service is static, so Dispose has
 * to call Heard.Stop before the next test.
 */
using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Building;
using Deadwall.Tests.Data;
using Deadwall.Tests.Player;
using AudioService = Deadwall.Platform.Audio;

namespace Deadwall.Tests.Audio;

/// <summary>The device records what plays; these name each play by its clip.</summary>
static class Heard
{
    /// <summary>The audio clock while a test listens: merging of repeats is by time, so tests move it.</summary>
    public static double Now;

    public static void Start(RecordingBackend device)
    {
        Log.ToStderr = false;
        Now = 100;
        AudioService.Clock = static () => Now;
        AudioService.Muted = false;
        AudioService.MasterVolume = 1f;
        AudioService.Initialise(device);
        new GameObject("SoundManager").AddComponent<SoundManager>().UseGameClips(GameSounds.Instance);
    }

    public static void Stop()
    {
        AudioService.Shutdown();
        // Puts a running clock back, as the service would otherwise go on reading the frozen Now.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        AudioService.Clock = () => sw.Elapsed.TotalSeconds;
    }

    /// <summary>(clip name, volume, pan) of every play, in order.</summary>
    public static List<(string clip, float volume, float pan)> Plays(RecordingBackend device)
    {
        // The device numbers uploads from 0 in order, so counting the "upload" lines recovers each
        // handle. "upload reload x2" gives "reload"; the last " x" is taken, so a name may contain
        // one itself.
        var byHandle = new Dictionary<int, string>();
        int handle = 0;
        foreach (var c in device.Calls)
            if (c.StartsWith("upload ")) byHandle[handle++] = c["upload ".Length..c.LastIndexOf(" x", StringComparison.Ordinal)];
        return device.Plays.Select(p => (byHandle[p.handle], p.volume, p.pan)).ToList();
    }
}

public class PlayerActionSoundTests : IDisposable
{
    readonly PlayerKit kit = new();
    readonly RecordingBackend device = new();

    public void Dispose()
    {
        Heard.Stop();
        kit.Dispose();
    }

    [Fact]
    public void A_shot_plays_its_weapon_family_quieter_for_a_fast_gun_and_an_empty_magazine_sounds_the_reload()
    {
        // With a magazine of one, the first shot empties it and the second has to reload.
        var fixture = Fixture.Minimal().Set("Gameplay/Weapons/Pistol.json",
            PlayerKit.Weapon("Pistol", 0, "\"shootDelay\": 0.075, \"magazineSize\": 1"));
        kit.Level(fixture).Ready();
        Heard.Start(device);
        // The ears are at the shooter, so distance takes nothing off and the volume shows the rate
        // of fire alone.
        AudioListener.Position = kit.Player.transform.position;

        kit.Shooting.Shoot(new Vector2(1, 0));
        kit.Shooting.Shoot(new Vector2(1, 0)); // the magazine is empty now

        var plays = Heard.Plays(device);
        Assert.Equal(["shot_pistol", "reload"], plays.Select(p => p.clip));
        Assert.Equal(0.5f, plays[0].volume, 3); // a gun four times faster than "full" is half as loud per shot
        Assert.Equal(1f, plays[1].volume, 3);
    }

    [Fact]
    public void A_gem_picked_up_chimes_where_it_was()
    {
        kit.Level().Ready();
        Heard.Start(device);
        AudioListener.Position = Vector2.Zero;
        var gem = Gem.Create(new Vector3(-14, 0, 0));
        // Only Plays is cleared. Calls must stay, because Heard.Plays finds the clip names in its
        // upload lines.
        device.Plays.Clear();
        gem.PickupGem();
        var (clip, volume, pan) = Assert.Single(Heard.Plays(device));
        Assert.Equal("gem_pickup", clip);
        Assert.True(volume is > 0.3f and < 0.9f, $"volume {volume}: placed, so faded with distance");
        // 14 units to the left gives the same pan as in the table of PlaybackTests.
        Assert.Equal(-0.6f, pan, 3);
    }

    /// <summary>
    /// Full volume holds from a delay of 0.3 s upwards. 0.075 s is a quarter of that but gives half
    /// the volume, so the fall is gentler than proportional. Zero lands on the floor, and NaN
    /// counts as full.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 1f)]      // sniper: every shot full
    [InlineData(0.3f, 1f)]
    [InlineData(0.075f, 0.5f)]
    [InlineData(0.02f, SoundManager.MinShotVolume)] // the floor
    [InlineData(0f, SoundManager.MinShotVolume)]
    [InlineData(float.NaN, 1f)]
    public void Per_shot_volume_falls_with_the_rate_of_fire_down_to_a_floor(float delay, float volume) =>
        Assert.Equal(volume, SoundManager.ShotVolume(delay), 3);
}

public class ShopSoundTests : IDisposable
{
    readonly BuildingWorld w = new();
    readonly RecordingBackend device = new();
    readonly Wallet wallet;

    public ShopSoundTests()
    {
        wallet = BuildingWorld.AddCatalogueAndWallet(Fixture.Minimal()
            .Set(BuildingWorld.StoneWallPath, BuildingWorld.StoneWallJson)
            .LoadOk());
        Heard.Start(device);
        w.Frames(1);
    }

    public void Dispose()
    {
        Heard.Stop();
        // The source is static and would otherwise outlast this test's fixture.
        AssetsManager.Source = null;
        w.Dispose();
    }

    [Fact]
    public void Buying_rings_the_till_and_a_refusal_sounds_refused_both_centred()
    {
        Shop shop;
        using (Engine.Construct()) shop = ShopView.BuildPanel();
        w.Frames(5);
        shop.ToggleVisibility();
        GameObject.FindObjectOfType<ShopCategoriesParent>(true)!.SetupCategories(Constants.ShopCategoryType.Walls);
        w.Frames(2);
        var list = new List<WallInShop>();
        GameObject.FindObjectsOfType(list, includeInactive: true);
        var wall = Assert.Single(list);
        AudioListener.Position = new Vector2(100, 0); // interface sounds ignore where the ears are
        device.Plays.Clear();

        // 59 and 60 lie on either side of the wall's price: one short is refused, the exact sum
        // buys.
        wallet.Cash = 59;
        wall.BuyObject();
        Assert.Equal(["button_click", "refused"], Heard.Plays(device).Select(p => p.clip));

        device.Plays.Clear();
        // Without this step the second button click would come at the same instant as the first
        // and be merged into it, leaving no play to record.
        Heard.Now += 1;
        wallet.Cash = 60;
        wall.BuyObject();
        var plays = Heard.Plays(device);
        Assert.Equal(["button_click", "purchase"], plays.Select(p => p.clip));
        Assert.All(plays, p => Assert.Equal((1f, 0f), (p.volume, p.pan)));
    }
}
