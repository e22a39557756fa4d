using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>The main menu: the services, the scene's save system, zombies shambling across the floor behind the menu.</summary>
public static class MainMenuScene
{
    const float CameraSize = 6f;
    const float LaneY = -5.1f;

    public static void Build(Scene scene)
    {
        SceneServices.AddCommon();
        // The menu manager runs the profile's start-up on its first frame.
        var saveSystem = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        Backdrop();
        MenuLayout.Build(saveSystem);
    }

    /// <summary>A strip of hall floor under the camera and the background zombies walking over it.</summary>
    static void Backdrop()
    {
        GameArt.EnsureBuilt();
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().orthographicSize = CameraSize;

        if (GameArt.TryGet("Tile_Hall_Floor", out var floor))
        {
            var tiles = new GameObject("Floor");
            GameArt.TryGet("Tile_Hall_Floor_2", out var floor2);
            for (int y = -7; y <= 7; y++)
                for (int x = -12; x <= 12; x++)
                {
                    var t = new GameObject("Tile", tiles.transform);
                    t.transform.position = new Vector2(x, y);
                    var r = t.AddComponent<SpriteRenderer>();
                    r.sprite = ((x * 7 + y * 13) & 7) == 0 && floor2 != null ? floor2 : floor;
                    r.sortingLayer = SortingLayer.Floor;
                    r.sortByY = false;
                }
        }

        var start = new GameObject("MenuZombieStart");
        start.transform.position = new Vector2(-13.5f, LaneY);
        var target = new GameObject("MenuZombieTarget");
        target.transform.position = new Vector2(13.5f, LaneY);
        var spawner = new GameObject("MenuSpawner").AddComponent<MenuSpawner>();
        spawner.zombiePrefab = ZombiePrefab.Template();
        spawner.startingLocation = start.transform;
        spawner.targetLocation = target.transform;
        var kinds = new List<ZombieStatistics>();
        foreach (var asset in Catalogue.Current?.All ?? Array.Empty<DataAsset>())
            if (asset is ZombieStatistics z && !z.isBoss) kinds.Add(z);
        spawner.statistics = kinds.ToArray();
    }
}
