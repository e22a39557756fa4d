/*
 * Ties each scene name to the builder that SceneManager is to run for it. Both levels share
 * LevelScene.Build, which also needs to know the level, so their lambdas pass the name along; the
 * other builders take just the scene.
 */
using Deadwall.Platform;

namespace Deadwall;

/// <summary>Registers every scene by the name the game loads it with.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenuScene", Level01 = "Level01", Level02 = "Level02";

    public static void RegisterAll()
    {
        SceneManager.Register(MainMenu, MainMenuScene.Build);
        SceneManager.Register(Level01, scene => LevelScene.Build(scene, Level01));
        SceneManager.Register(Level02, scene => LevelScene.Build(scene, Level02));
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        SceneManager.Register(RenderStressScene.Name, RenderStressScene.Build);
        SceneManager.Register(HordeStressScene.Name, HordeStressScene.Build);
        SceneManager.Register(WidgetGalleryScene.Name, WidgetGalleryScene.Build);
    }
}
