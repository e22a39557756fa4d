using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The bridge to the rewarded-video service. A caller hands over a reward; when a show of
/// the rewarded placement ends, completed or skipped, the reward most recently requested is
/// given. Failures change nothing, so the player may simply press the button again.
/// </summary>
public class AdsManager : Behaviour, IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
{
    public const string RewardedPlacement = "Android_Rewarded";

    Action? _currentReward;

    protected override void Start() => RewardedAds.Initialize(Settings.Current.AdsGameId, false, this);

    public void PlayRewardedAdd(Action reward)
    {
        RewardedAds.Load(RewardedPlacement, this);
        _currentReward = reward;
    }

    public void HandleRewardedAddLoaded(string placementId) => RewardedAds.Show(placementId, this);

    public void OnAdLoaded(string placementId) => HandleRewardedAddLoaded(placementId);

    public void OnShowComplete(string placementId, AdsShowCompletionState state) => _currentReward?.Invoke();

    // Initialisation results, failures, the start and clicks are ignored: no reward, no message.
    public void OnInitializationComplete() { }
    public void OnInitializationFailed(AdsInitializationError error, string message) { }
    public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) { }
    public void OnShowFailure(string placementId, AdsShowError error, string message) { }
    public void OnShowStart(string placementId) { }
    public void OnShowClick(string placementId) { }
}
