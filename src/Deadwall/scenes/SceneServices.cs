using Deadwall.Platform;

namespace Deadwall;

/// <summary>The service objects every scene carries: the catalogue, sounds and rewarded ads.</summary>
public static class SceneServices
{
    public static void AddCommon()
    {
        new GameObject("Catalogue").AddComponent<AssetsManager>();
        new GameObject("SoundManager").AddComponent<SoundManager>().UseGameClips(GameSounds.Instance);
        new GameObject("AdsManager").AddComponent<AdsManager>();
    }
}
