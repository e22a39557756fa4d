using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>The main menu's background zombies: a fresh one every spawnTime seconds, walking from a start point to a target point.</summary>
public sealed class MenuSpawner : Behaviour
{
    public Prefab? zombiePrefab;
    public float spawnTime = 3f;
    public Transform? startingLocation;
    public Transform? targetLocation;
    public ZombieStatistics[] statistics = [];

    /// <summary>Menu zombies are not pooled; the ones that arrived are removed here rather than left inactive.</summary>
    readonly List<GameObject> spawned = new();

    protected override void Start() => InvokeRepeating(SelectLocation, 1f, spawnTime);

    public void SelectLocation()
    {
        if (startingLocation == null) return;
        for (int i = spawned.Count - 1; i >= 0; i--)
            if (spawned[i].IsDestroyed || !spawned[i].activeSelf)
            {
                if (!spawned[i].IsDestroyed) GameObject.Destroy(spawned[i]);
                spawned.RemoveAt(i);
            }
        SpawnZombie(new Vector3(startingLocation.position, 0f));
    }

    public ZombieController? SpawnZombie(Vector3 spawnPosition)
    {
        if (zombiePrefab == null || statistics.Length == 0 || targetLocation == null) return null;
        var record = statistics[Rng.Range(0, statistics.Length)];
        var go = zombiePrefab.Instantiate(new Vector2(spawnPosition.X, spawnPosition.Y), 0f);
        spawned.Add(go);
        var controller = go.GetComponent<ZombieController>()
            ?? throw new InvalidOperationException("The menu spawner's zombie template has no ZombieController.");
        controller.Initalize(record, targetLocation, true);
        return controller;
    }
}
