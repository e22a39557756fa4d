/*
 * Checks how long a service registered by interface lives: a scene provides it, the next scene
 * load or an engine reset drops it.
 */
using Deadwall.Platform;

namespace Deadwall.Tests.Platform;

public class ServicesTests
{
    interface ISeam { }
    sealed class Seam : ISeam { }
    sealed class Asker : Behaviour { }

    public ServicesTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    [Fact]
    public void A_provided_seam_lasts_until_the_next_scene_and_a_missing_one_names_who_asked()
    {
        var seam = new Seam();
        SceneManager.Register("SeamScene", _ => Services.Provide<ISeam>(seam));
        SceneManager.Register("BareScene", _ => { });
        SceneManager.LoadSceneImmediate("SeamScene");
        var asker = new GameObject("Asker").AddComponent<Asker>();
        Assert.Same(seam, Services.Require<ISeam>(asker));

        SceneManager.LoadSceneImmediate("BareScene");
        // Get answers a missing seam with null, while Require throws and names the asker and the
        // interface.
        Assert.Null(Services.Get<ISeam>());
        var e = Assert.Throws<InvalidOperationException>(() => Services.Require<ISeam>(asker));
        Assert.Contains("Asker needs ISeam", e.Message);

        // Provided again outside a scene load, so here it is the reset that must drop it.
        Services.Provide<ISeam>(seam);
        Engine.Reset();
        Assert.Null(Services.Get<ISeam>());
    }
}
