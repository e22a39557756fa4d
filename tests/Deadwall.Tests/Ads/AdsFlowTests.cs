/*
 * Plays the rewarded-advertisement flow in simulated time, both straight through RewardedAds with
 * a Recorder and through an AdsManager. The constructor resets the static engine and settings and
 * fixes the load at 0.3 s, the break at 5 s and the skip delay at 2 s; the frame counts in the
 * tests follow from these at 60 frames a second. Time moves only when a test calls Frames, so a
 * request and its outcome are separated by an exact number of steps.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Ads;

public class AdsFlowTests
{
    const float Frame = 1f / 60f;

    public AdsFlowTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Settings.Current = new Settings();
        RewardedAds.LoadSeconds = 0.3f;
        RewardedAds.BreakSeconds = 5f;
        RewardedAds.SkipAfterSeconds = 2f;
    }

    /// <summary>
    /// One object listens to initialisation, load and show, so a single list gives the order of
    /// events across all three.
    /// </summary>
    sealed class Recorder : IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
    {
        public readonly List<string> Events = new();
        public bool ShowWhenLoaded = true;
        public void OnInitializationComplete() => Events.Add("init");
        public void OnInitializationFailed(AdsInitializationError error, string message) => Events.Add($"init-failed {error}");
        public void OnAdLoaded(string placementId)
        {
            Events.Add($"loaded {placementId}");
            // Chains the show to the load, so a test that calls Load gets the whole sequence.
            if (ShowWhenLoaded) RewardedAds.Show(placementId, this);
        }
        public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) => Events.Add($"load-failed {error}");
        public void OnShowFailure(string placementId, AdsShowError error, string message) => Events.Add($"show-failed {error}");
        public void OnShowStart(string placementId) => Events.Add("start");
        public void OnShowClick(string placementId) => Events.Add("click");
        public void OnShowComplete(string placementId, AdsShowCompletionState state) => Events.Add($"complete {state}");
    }

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Input is begun before the step, so that taps injected before the call are there for
            // the engine's frame.
            Input.BeginFrame();
            Engine.Step(Frame);
        }
    }

    /// <summary>
    /// Aims at the middle of the rectangle and runs the one frame in which the tap counts.
    /// </summary>
    static void ReleasePointerAt(CanvasRect r)
    {
        Input.Injected.mousePosition = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Input.Injected.mouseMoved = true;
        Input.Injected.mouseTaps[0] = true;
        Frames(1);
    }

    static AdsManager NewAdsManager()
    {
        var m = new GameObject("ads").AddComponent<AdsManager>();
        Frames(1); // Start initialises the service
        return m;
    }

    [Fact]
    public void A_watched_break_rewards_once_after_its_duration_and_holds_the_game_still_meanwhile()
    {
        var ads = NewAdsManager();
        Assert.Equal(Settings.DefaultAdsGameId, RewardedAds.GameId);
        int rewards = 0;
        ads.PlayRewardedAdd(() => rewards++);

        Frames(17);                             // 0.28 s: still loading
        Assert.False(RewardedAds.IsShowing);
        // 19 frames make 0.317 s, just past the 0.3 s load.
        Frames(2);
        Assert.True(RewardedAds.IsShowing);
        Assert.Equal(AdsManager.RewardedPlacement, RewardedAds.Current!.PlacementId);
        // The clock stands still, yet the break below must still run out, so its countdown can't
        // depend on scaled time.
        Assert.Equal(0f, Time.timeScale);

        int showFrames = 0;
        // The cap ends the loop if the break never closes; the range check after it then fails.
        // The reward is checked before each step, so one given while the break still shows is
        // caught.
        while (RewardedAds.IsShowing && showFrames < 1000)
        {
            Assert.Equal(0, rewards);
            Frames(1);
            showFrames++;
        }
        // 5 s is 300 frames; the range admits 297 to 301, since the show may already have used a
        // frame or two.
        Assert.InRange(showFrames * Frame, 4.95f, 5.02f);
        Assert.Equal(1, rewards);
        Assert.Equal(1f, Time.timeScale);
        Frames(600);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Skip_opens_after_its_delay_gives_the_skipped_state_and_still_rewards()
    {
        var rec = new Recorder();
        RewardedAds.Initialize("game", false, rec);
        RewardedAds.Load("Android_Rewarded", rec);
        // 20 frames are 0.333 s, so the break is only a few hundredths of a second old and the
        // countdown still reads 5.
        Frames(20);
        var shown = RewardedAds.Current!;
        Assert.Equal(5, shown.Countdown);

        ReleasePointerAt(SponsorBreak.SkipButton);   // too early: the button is shut
        Assert.True(RewardedAds.IsShowing);
        ReleasePointerAt(SponsorBreak.Panel);        // a tap on the advertisement itself
        // These 2 s come on top of the frames already shown, which takes the break past the skip
        // delay.
        Frames(120);
        Assert.True(shown.CanSkip);
        ReleasePointerAt(SponsorBreak.SkipButton);
        Assert.False(RewardedAds.IsShowing);
        // Two taps came before the skip but there is one click: the tap on the shut button leaves
        // no event.
        Assert.Equal(new[] { "init", "loaded Android_Rewarded", "start", "click", "complete Skipped" }, rec.Events);

        // The AdsManager gives the reward for a skipped break too.
        var ads = NewAdsManager();
        int rewards = 0;
        ads.PlayRewardedAdd(() => rewards++);
        // 20 frames cover the load and the start of the show, and 121 more are 2.017 s, past the
        // skip delay. Escape then does the work of the skip button.
        Frames(20 + 121);
        Input.Injected.keyTaps[(int)Key.Escape] = true;
        Frames(1);
        Assert.False(RewardedAds.IsShowing);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void No_fill_fails_the_load_rewards_nothing_and_a_later_press_works()
    {
        var ads = NewAdsManager();
        int rewards = 0;
        Settings.Current = new Settings { AdsSimulateNoFill = true };
        ads.PlayRewardedAdd(() => rewards++);
        // Eight seconds outlast a load and a full break, 5.3 s together, so a wrongly started show
        // would have paid out by now.
        Frames(60 * 8);
        Assert.False(RewardedAds.IsShowing);
        Assert.Equal(0, rewards);
        Assert.Equal(1f, Time.timeScale);

        var rec = new Recorder();
        RewardedAds.Load("Android_Rewarded", rec);
        Frames(30);
        Assert.Equal(new[] { "load-failed NoFill" }, rec.Events);

        Settings.Current = new Settings();
        // The same manager is used again, which shows that a failed load doesn't leave it stuck.
        ads.PlayRewardedAdd(() => rewards++);
        Frames(60 * 6);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_second_request_before_the_show_replaces_the_reward()
    {
        var ads = NewAdsManager();
        var given = new List<string>();
        ads.PlayRewardedAdd(() => given.Add("first"));
        // No frame runs between the two requests, so the second arrives before the first can load.
        ads.PlayRewardedAdd(() => given.Add("second"));
        Frames(60 * 6);
        Assert.Equal(new[] { "second" }, given);

        // Each completed show gives the reward stored at that moment.
        ads.PlayRewardedAdd(() => given.Add("third"));
        Frames(60 * 6);
        Assert.Equal(new[] { "second", "third" }, given);
    }

    [Fact]
    public void Requests_before_initialisation_or_of_an_unloaded_placement_fail_cleanly()
    {
        var rec = new Recorder();
        RewardedAds.Load("Android_Rewarded", rec);
        RewardedAds.Show("Android_Rewarded", rec);
        Frames(1);
        RewardedAds.Initialize("", false, rec);
        Frames(1);
        RewardedAds.Initialize("game", false, rec);
        RewardedAds.Show("Android_Rewarded", rec);
        Frames(1);
        // The order shows when each answer comes. Show fails during the call, so its failure
        // precedes that of the Load called before it, while load and initialisation results wait
        // for a frame. The second Show gets NotReady, not NotInitialized, although "init" is
        // reported only afterwards.
        Assert.Equal(new[] { "show-failed NotInitialized", "load-failed NotInitialized", "init-failed InvalidArgument", "show-failed NotReady", "init" }, rec.Events);
        Assert.False(RewardedAds.IsShowing);
    }

    [Fact]
    public void A_destroyed_manager_is_never_called_back_and_the_game_clock_is_returned()
    {
        var ads = NewAdsManager();
        int rewards = 0;
        ads.PlayRewardedAdd(() => rewards++);
        GameObject.Destroy(ads.gameObject);       // the scene goes away while the load is under way
        Frames(60 * 6);
        Assert.False(RewardedAds.IsShowing);

        ads = NewAdsManager();
        ads.PlayRewardedAdd(() => rewards++);
        // Half a second: the load is done and the break is about 0.2 s old.
        Frames(30);
        Assert.True(RewardedAds.IsShowing);
        GameObject.Destroy(ads.gameObject);       // ... or during the show
        Frames(60 * 6);
        Assert.Equal(0, rewards);
        Assert.Equal(1f, Time.timeScale);
        // A callback that threw on the destroyed manager would be counted here.
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_reward_may_set_the_clock_and_a_break_over_a_paused_game_leaves_it_paused()
    {
        var ads = NewAdsManager();
        Time.timeScale = 0f;                      // the player is dead: the end panel holds the game
        ads.PlayRewardedAdd(() => Time.timeScale = 1f); // the revive lets time run again
        Frames(60 * 6);
        // The clock was 0 before the break and the reward set it to 1. It stays 1 only if the old
        // value is put back before the reward runs.
        Assert.Equal(1f, Time.timeScale);

        Time.timeScale = 0f;
        ads.PlayRewardedAdd(() => { });
        Frames(60 * 6);
        // With a reward that does nothing, the clock returns to the value it had before the break,
        // not to a fixed 1.
        Assert.Equal(0f, Time.timeScale);
    }
}
