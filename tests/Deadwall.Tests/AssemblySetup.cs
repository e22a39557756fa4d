using System.Runtime.CompilerServices;

// The engine is one static world; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Deadwall.Tests;

static class AssemblySetup
{
    /// <summary>
    /// Tests never read the settings of the machine they run on (a developer's rebound keys would
    /// change what a key press does), and levels start without the first-time hints, which would hold
    /// every level still; the tests of those two set them up themselves.
    /// </summary>
    [ModuleInitializer]
    internal static void Init()
    {
        IsolateUserFolders();
        Deadwall.Platform.Settings.Current = new Deadwall.Platform.Settings();
        FirstTimeHints.Enabled = false;
    }

    /// <summary>
    /// A test without a data folder of its own falls back to the user's folders. Those are the
    /// player's, and every suite running on the machine at once would share them (a profile saved
    /// by one is loaded by another), so this process gets folders of its own, children included.
    /// </summary>
    static void IsolateUserFolders()
    {
        var root = Directory.CreateTempSubdirectory("deadwall-tests-").FullName;
        // Temporary folders the tests and their child processes make land here too, so a run leaves
        // nothing behind in the machine's temporary folder (thousands of them piled up before).
        string temp = Directory.CreateDirectory(Path.Combine(root, "tmp")).FullName;
        foreach (var variable in new[] { "TMPDIR", "TMP", "TEMP" })
            Environment.SetEnvironmentVariable(variable, temp);
        foreach (var (variable, folder) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CONFIG_HOME", "config"), ("XDG_CACHE_HOME", "cache") })
            Environment.SetEnvironmentVariable(variable, Path.Combine(temp, folder));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }
}
