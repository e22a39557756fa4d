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
        Deadwall.Platform.Settings.Current = new Deadwall.Platform.Settings();
        FirstTimeHints.Enabled = false;
    }
}
