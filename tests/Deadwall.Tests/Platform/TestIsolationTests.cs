using Deadwall.Platform;

namespace Deadwall.Tests.Platform;

/// <summary>
/// Tests share one process and run in an order that changes from run to run: what one leaves
/// behind must not reach the next, and none reaches the player's own folders.
/// </summary>
public class TestIsolationTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("deadwall-isolation-test-").FullName;

    public void Dispose()
    {
        Engine.Reset();
        AppPaths.OverrideDataDirectory(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static (int, float, int) Draws() => (Rng.Range(0, 1_000_000), Rng.value, Rng.Range(0, 1_000_000));

    [Fact]
    public void After_a_whole_game_run_a_reset_gives_the_same_world_as_a_fresh_one()
    {
        Engine.Reset();
        var fresh = Draws();

        Log.ToStderr = false;
        Assert.Equal(0, Game.Run(new[] { "--headless", "--scene", GameScenes.Level01, "--frames", "30", "--data-dir", dir }));
        Engine.Reset();

        Assert.Equal(fresh, Draws());
        // A level in a test plays with the profile the test gives it, not with the one the run played.
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Assert.Null(SaveSystem.Instance);
    }

    [SkippableFact]
    public void A_test_without_a_data_folder_of_its_own_stays_out_of_the_players_folders()
    {
        Skip.If(OperatingSystem.IsWindows(), "the folders are moved through the XDG variables");
        AppPaths.OverrideDataDirectory(null);
        string temp = Path.GetFullPath(Path.GetTempPath());
        foreach (var path in new[] { AppPaths.PersistentDataPath, AppPaths.ConfigPath, AppPaths.CachePath })
            Assert.StartsWith(temp, Path.GetFullPath(path));
    }
}
