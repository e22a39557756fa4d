using Deadwall.Platform;

namespace Deadwall;

/// <summary>The main menu: the services, the scene's save system and the menu with its windows.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        SceneServices.AddCommon();
        // The menu manager runs the profile's start-up on its first frame.
        var saveSystem = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        MenuLayout.Build(saveSystem);
    }
}
