using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Building;

/// <summary>A fresh engine with a camera at the origin, a player at (5.6, 5.2) carrying build mode, and small records.</summary>
public sealed class BuildingWorld : IDisposable
{
    public readonly Camera camera;
    public readonly GameObject player;
    public readonly BuildingSystem building;

    public BuildingWorld()
    {
        Engine.Reset();
        Log.ToStderr = false;
        using (Engine.Construct())
        {
            var cam = new GameObject("Main Camera");
            camera = cam.AddComponent<Camera>();
            camera.orthographicSize = 10;
            player = new GameObject("Player") { tag = Constants.PlayerTag, layer = Layers.Player };
            player.transform.position = new Vector2(5.6f, 5.2f);
            player.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
            building = player.AddComponent<BuildingSystem>();
            building.pointer = Defences.PointerTemplate.Instantiate().transform;
        }
        Engine.StepFrames(2); // the first frame leaves build mode once
    }

    public static TowerStatistics TowerRecord(int ammunition = 3, float range = 5, int health = 30, float shootDelay = 0.1f, int cost = 250) =>
        DataAsset.FromJson<TowerStatistics>($$"""
            { "creatureName": "Test Tower", "health": {{health}}, "towerType": "Rifle", "damage": 7, "range": {{range}},
              "shootDelay": {{shootDelay}}, "ammunition": {{ammunition}}, "cost": {{cost}} }
            """);

    /// <summary>The stone wall the shop tests sell.</summary>
    public const string StoneWallPath = "Gameplay/Walls/Stone Wall.json";
    public const string StoneWallJson = """{ "$type": "WallStatistics", "creatureName": "Stone Wall", "health": 100, "wallType": "Stone", "sprite": "Wall_Stone", "cost": 60 }""";

    /// <summary>Puts the catalogue and a wallet into the world, as a level has them.</summary>
    public static Wallet AddCatalogueAndWallet(Catalogue catalogue)
    {
        AssetsManager.Source = catalogue;
        using (Engine.Construct())
        {
            new GameObject("Catalogue").AddComponent<AssetsManager>();
            return new GameObject("Wallet").AddComponent<Wallet>();
        }
    }

    public static WallStatistics WallRecord(int health = 100, int cost = 40) =>
        DataAsset.FromJson<WallStatistics>($$"""{ "creatureName": "Test Wall", "health": {{health}}, "wallType": "Stone", "cost": {{cost}} }""");

    /// <summary>An inactive, configured wall template and a wrapper owning <paramref name="amount"/>, as a wall offer makes them.</summary>
    public static BuildingObjectWrapper WallWrapper(int amount, WallStatistics? record = null)
    {
        var template = Defences.WallTemplate.Instantiate(static go => go.SetActive(false));
        template.GetComponent<Wall>()!.SetupWall(record ?? WallRecord());
        return new BuildingObjectWrapper(template, amount, Defences.WallTemplate);
    }

    /// <summary>Enters build mode with a wrapper, closing nothing (the time runs during the 0.05 s wait).</summary>
    public void EnterBuilding(BuildingObjectWrapper wrapper)
    {
        building.SetBuildingState(Constants.BuildingState.Building, wrapper);
        Frames(4);
        Assert.Equal(Constants.BuildingState.Building, building.State);
    }

    /// <summary>Frames as the host runs them: input first, then the engine.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Input.BeginFrame();
            Engine.Step(1f / 60f);
        }
    }

    public void MouseAt(Vector2 world)
    {
        Input.Injected.mousePosition = camera.WorldToScreenPoint(world);
        Input.Injected.mouseMoved = true;
    }

    /// <summary>A press and release inside one frame.</summary>
    public void Release()
    {
        Input.Injected.mouseTaps[0] = true;
        Frames(1);
    }

    public void Press(Key key)
    {
        Input.Injected.keyTaps[(int)key] = true;
        Frames(1);
    }

    /// <summary>Points the mouse at a world position, lets the pointer settle, then releases the button.</summary>
    public void TapAt(Vector2 world, int settleFrames = 90)
    {
        MouseAt(world);
        Frames(settleFrames);
        Release();
    }

    public static GameObject LevelWall(Vector2 at)
    {
        var go = new GameObject("LevelWall") { tag = Constants.WallTag, layer = Layers.Wall };
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = Vector2.One;
        return go;
    }

    public static GameObject Zombie(Vector2 at, float radius = 0.4f)
    {
        var root = new GameObject("Zombie");
        root.transform.position = at;
        var hit = new GameObject("Body", root.transform) { tag = Constants.ZombieTag, layer = Layers.Zombie };
        hit.AddComponent<CircleCollider2D>().radius = radius;
        return root;
    }

    public void Dispose()
    {
        Engine.Reset();
    }
}
