using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;
using PoolType = Deadwall.ObjectPooler.PoolType;

namespace Deadwall;

/// <summary>
/// Composes a level scene: the map from its level file, the round director with the file's
/// settings and spawn points, the level registry, the pools, the player with build mode, the
/// camera, the HUD, the on-screen controls and the shop, and the links between the rooms.
/// </summary>
public static class LevelScene
{
    public const int GemPoolSize = 60;
    public const int FloatingTextPoolSize = 60;
    public const int WalkEffectPoolSize = 16;

    /// <summary>
    /// A level started straight from the command line still plays with the player's profile
    /// (upgrades, items) and adds its results to it. Off in tests, which bring their own: a reset
    /// turns it off again after a test that ran the whole game.
    /// </summary>
    public static bool LoadProfileWhenMissing;

    static LevelScene() => Engine.Resetting += static () => LoadProfileWhenMissing = false;

    public static void Build(Scene scene, string levelName)
    {
        if (LoadProfileWhenMissing && SaveSystem.Instance == null)
            new GameObject("SaveSystem").AddComponent<SaveSystem>().runStartupOnFirstFrame = true;
        SceneServices.AddCommon();
        EventSystem.tabNavigates = false; // Tab is the shop key in a level
        LevelRunCounters.Register();
        GameArt.EnsureBuilt();
        var map = LevelMapLoader.LoadLevel(levelName);

        // The registry first: its creation finds the others, and its first frame runs before theirs.
        var gameManager = new GameObject("GameManager").AddComponent<GameManager>();
        var spawner = new GameObject("ZombieSpawner").AddComponent<ZombieSpawner>();
        Configure(spawner, map.spawner);
        var level = LevelMapBuilder.Build(map, spawner.transform);
        level.view.showMarkers = LevelMapView.DebugMarkers;
        level.root.AddComponent<LevelAmbience>();

        InstallPools(map);

        var player = PlayerTemplates.Player(map._autoShooting).Instantiate(level.playerStart.position, 0f);
        var wallet = new GameObject("Wallet").AddComponent<Wallet>();

        var cam = new GameObject("Main Camera");
        cam.transform.position = level.playerStart.position;
        cam.AddComponent<Camera>().orthographicSize = map.cameraSize;
        var shake = cam.AddComponent<CameraShake>();

        var canvas = LevelHud.Build(string.IsNullOrEmpty(map.title) ? levelName : map.title);
        var controls = AndroidUI.Build(player.transform);
        PauseMenu.Build(canvas.endGame);
        FirstTimeHints.Build();
        var building = BuildingSetup.Install(player);

        // The links between the rooms, from the objects just made: none of them is awake yet, so
        // their Instance fields are still empty (docs/architecture.md, "Wiring rooms").
        wallet.balanceText = canvas.cashText;
        canvas.gameControls = controls.gameObject;
        shake.playerTransform = player.transform;
        shake.shootingJoystick = controls.shootingJoystick;
        Crosshair.Build(player.GetComponent<PlayerShooting>()!);
        var seams = new LevelSeams(gameManager, player.GetComponent<Player>()!, canvas, building.building, building.shop);
        Services.Provide<IPlayerLevel>(seams);
        Services.Provide<IZombieLevel>(seams);
    }

    /// <summary>The level file's round settings; what it leaves out keeps the director's defaults.</summary>
    public static void Configure(ZombieSpawner spawner, LevelSpawnerSettings s)
    {
        spawner._spawnTime = s._spawnTime;
        spawner._maxZombiesOnMap = s._maxZombiesOnMap;
        spawner._breakTime = s._breakTime;
        spawner._defualtZombieCount = s._defualtZombieCount;
        spawner._roundZombieCountPow = s._roundZombieCountPow;
        spawner._spawnBossRound = s._spawnBossRound;
        spawner._bossDataList = new List<ZombieSpawner.BossRoundData>(s._bossDataList.Count);
        foreach (var b in s._bossDataList) spawner._bossDataList.Add(new ZombieSpawner.BossRoundData(b._bossType, b._minRound));
    }

    /// <summary>
    /// Every pool the level hands out from. The first pooler outlives scenes, so a pool that it
    /// already holds (a level entered again) is kept and only missing ones are added to it.
    /// </summary>
    static void InstallPools(LevelMap map)
    {
        var pooler = ObjectPooler.Instance != null && !ObjectPooler.Instance.IsDestroyed
            ? ObjectPooler.Instance
            : new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.wakeCopiesOnBuild = true; // a fight then finds every copy ready
        int Size(PoolType type, int fallback) => map.pools.TryGetValue(type, out var n) && n > 0 ? n : fallback;
        void Add(PoolType type, Func<Prefab> template, int size)
        {
            if (!HasPool(pooler, type)) pooler.RegisterPool(type, template(), size);
        }

        Add(PoolType.Bullet, CombatPrefabs.Bullet, Size(PoolType.Bullet, CombatPrefabs.BulletPoolSize));
        Add(PoolType.Zombie, ZombiePrefab.Template, Size(PoolType.Zombie, CombatPrefabs.ZombiePoolSize));
        Add(PoolType.ShootParticles, CombatPrefabs.ShootParticles, Size(PoolType.ShootParticles, CombatPrefabs.EffectPoolSize));
        Add(PoolType.ZombieHitParticles, CombatPrefabs.ZombieHitParticles, Size(PoolType.ZombieHitParticles, CombatPrefabs.EffectPoolSize));
        Add(PoolType.ZombieExplosionParticles, CombatPrefabs.ZombieExplosionParticles, Size(PoolType.ZombieExplosionParticles, 10));
        Add(PoolType.ExplosionFX, CombatPrefabs.ExplosionFX, Size(PoolType.ExplosionFX, CombatPrefabs.EffectPoolSize));
        Add(PoolType.Gem, PlayerTemplates.Gem, Size(PoolType.Gem, GemPoolSize));
        Add(PoolType.WalkEffect, PlayerTemplates.WalkEffect, Size(PoolType.WalkEffect, WalkEffectPoolSize));
        Add(PoolType.FloatingDamage, () => FloatingText.Template(), Size(PoolType.FloatingDamage, FloatingTextPoolSize));
    }

    static bool HasPool(ObjectPooler pooler, PoolType type)
    {
        foreach (var p in pooler.pools)
            if (p.type == type) return true;
        return false;
    }
}
