using Deadwall.Platform;
using Deadwall.Replay;

namespace Deadwall.Tests.Replay;

/// <summary>The once-a-second state check of a recording, taken at awkward moments of a real level.</summary>
public class StateCheckTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "deadwall-check-" + Guid.NewGuid().ToString("N"));

    public StateCheckTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(dir);
        Settings.Current = new Settings();
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        Engine.Reset();
        AppPaths.OverrideDataDirectory(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_level_loaded_in_the_frame_of_a_check_is_read_before_its_player_has_health()
    {
        var save = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        save.Data = new PlayerData();
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Assert.False(GameManager.GetPlayer()!.IsInitalized); // the level flow has not run its first frame yet
        var values = new long[GameStateCheck.Channels.Length];
        GameStateCheck.Measure(values);
        Engine.StepFrames(2);
        Assert.True(GameManager.GetPlayer()!.IsInitalized);
        GameStateCheck.Measure(values);
    }
}
