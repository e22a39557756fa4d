using Deadwall.Platform;

namespace Deadwall;

/// <summary>The service objects every scene carries: the catalogue, sounds, rewarded ads and the keys that work everywhere.</summary>
public static class SceneServices
{
    public static void AddCommon()
    {
        new GameObject("Catalogue").AddComponent<AssetsManager>();
        new GameObject("SoundManager").AddComponent<SoundManager>().UseGameClips(GameSounds.Instance);
        new GameObject("AdsManager").AddComponent<AdsManager>();
        new GameObject("SettingsHotkeys").AddComponent<SettingsHotkeys>();
    }
}
