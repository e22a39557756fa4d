using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>What <see cref="LevelMapBuilder.Build"/> made of a map.</summary>
public sealed class LevelMapInstance
{
    public LevelMap map = null!;
    public GameObject root = null!;
    public GameObject walls = null!;
    /// <summary>Spawn-point objects in number order (children of the spawn parent).</summary>
    public readonly List<Transform> spawnPoints = new();
    public Transform playerStart = null!;
    public NavGrid grid = null!;
    public LevelMapView view = null!;
}

/// <summary>
/// Turns a level map into scene objects: the level walls and blocking decorations as static
/// colliders tagged "Wall" on the Wall layer (one box per merged run), the spawn points, the
/// player's start, the walkable grid for the agents and the map's drawing.
/// </summary>
public static class LevelMapBuilder
{
    public const string WallTag = "Wall";

    /// <summary>
    /// Builds the map. Spawn points become children of <paramref name="spawnParent"/> in their
    /// number order (the round director takes its direct children); without one they go under
    /// a "SpawnPoints" object of the map.
    /// </summary>
    public static LevelMapInstance Build(LevelMap map, Transform? spawnParent = null)
    {
        var inst = new LevelMapInstance { map = map };
        inst.root = new GameObject("LevelMap " + map.name);
        inst.view = inst.root.AddComponent<LevelMapView>();
        inst.view.map = map;

        inst.walls = new GameObject("Walls", inst.root.transform);
        foreach (var box in map.wallBoxes) MakeSolid("Wall", box, inst.walls.transform);
        foreach (var deco in map.decorations)
            if (deco.kind.blocks) MakeSolid(deco.kind.name, deco.box, inst.walls.transform);

        var spawns = spawnParent ?? new GameObject("SpawnPoints", inst.root.transform).transform;
        for (int i = 0; i < map.spawnPoints.Count; i++)
        {
            var sp = new GameObject("SpawnPoint " + (i + 1), spawns);
            sp.transform.position = map.spawnPoints[i];
            inst.spawnPoints.Add(sp.transform);
        }

        var start = new GameObject("PlayerStart", inst.root.transform);
        start.transform.position = map.playerStart;
        inst.playerStart = start.transform;

        inst.grid = map.BuildNavGrid();
        inst.view.grid = inst.grid;
        NavMesh.SetGrid(inst.grid);
        return inst;
    }

    static void MakeSolid(string name, LevelBox box, Transform parent)
    {
        var go = new GameObject(name, parent) { tag = WallTag, layer = Layers.Wall };
        go.transform.position = box.center;
        go.AddComponent<BoxCollider2D>().size = box.size;
    }
}
