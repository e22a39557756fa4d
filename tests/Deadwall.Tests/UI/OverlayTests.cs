/*
 * Checks that a simulated rewarded ad break keeps pointer and key input from the widgets beneath
 * it until it ends. Each test forces an ad to be available, loads it through a Viewer that shows
 * it on arrival, runs frames past or short of the skip time, and counts the clicks that reach a
 * button below. SimulateNoFill is static, so it is set back to null at the end.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.UI;

public class OverlayTests : UiTestBase
{
    sealed class Viewer : IAdsLoadListener, IAdsShowListener
    {
        /// <summary>
        /// Showing from the load callback means a test only has to call Load and run frames. The
        /// other callbacks are required by the interfaces and do nothing.
        /// </summary>
        public void OnAdLoaded(string placementId) => RewardedAds.Show(placementId, this);
        public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) { }
        public void OnShowFailure(string placementId, AdsShowError error, string message) { }
        public void OnShowStart(string placementId) { }
        public void OnShowClick(string placementId) { }
        public void OnShowComplete(string placementId, AdsShowCompletionState state) { }
    }

    [Fact]
    public void The_sponsor_break_keeps_clicks_and_keys_away_from_the_widgets_beneath()
    {
        Settings.Current = new Settings();
        RewardedAds.SimulateNoFill = false;
        RewardedAds.SkipAfterSeconds = 0.5f;
        var c = NewCanvas();
        var skip = SponsorBreak.SkipButton;
        // Has the skip button's exact rectangle, so one pointer position would hit either. Being a
        // back button too, it would also answer a leaked Escape.
        var under = ButtonAt(c, skip.X, skip.Y, skip.Width, skip.Height, "Under");
        under.isBackButton = true;
        int clicks = 0;
        under.onClick.AddListener(() => clicks++);
        RewardedAds.Initialize("test", true, null);
        RewardedAds.Load("Android_Rewarded", new Viewer());
        Frame(30);
        Assert.True(RewardedAds.IsShowing);
        MoveTo(new Vector2(skip.X + 20, skip.Y + 20));
        Assert.True(EventSystem.IsPointerOverGameObject());
        Down(); Up();                      // too early to skip: nothing may reach the button either
        Tap(Key.Escape);
        Assert.Equal(0, clicks);
        Frame(40);
        Down(); Up();                      // skips the break
        Assert.False(RewardedAds.IsShowing);
        Assert.Equal(0, clicks);
        Click(new Vector2(skip.X + 20, skip.Y + 20));
        // The same point now reaches the button, so the zeros before came from the break and not
        // from a misplaced click.
        Assert.Equal(1, clicks);
        RewardedAds.SimulateNoFill = null;
    }

    [Fact]
    public void The_escape_that_skips_the_break_does_not_also_go_back_beneath_it()
    {
        Settings.Current = new Settings();
        RewardedAds.SimulateNoFill = false;
        RewardedAds.SkipAfterSeconds = 0.2f;
        var c = NewCanvas();
        var close = ButtonAt(c, 100, 100, name: "Close");
        close.isBackButton = true;
        int closes = 0;
        close.onClick.AddListener(() => closes++);
        RewardedAds.Initialize("test", true, null);
        RewardedAds.Load("Android_Rewarded", new Viewer());
        Frame(50);
        Assert.True(RewardedAds.IsShowing);
        Tap(Key.Escape);
        Assert.False(RewardedAds.IsShowing);
        // The Escape that ended the break counts as used, so nothing else acts on it.
        Assert.False(EventSystem.cancelUnused);
        Assert.Equal(0, closes);
        Tap(Key.Escape); // the next one is the window's again
        Assert.Equal(1, closes);
        RewardedAds.SimulateNoFill = null;
    }
}
