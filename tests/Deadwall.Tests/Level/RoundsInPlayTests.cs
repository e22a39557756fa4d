using Deadwall.Platform;

namespace Deadwall.Tests.Level;

/// <summary>
/// The real level played with a survivor: every zombie the round director takes into play must
/// either die once (its death reported) or still be on the map, whatever order they die in.
/// </summary>
public class RoundsInPlayTests : IDisposable
{
    public RoundsInPlayTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Time.timeScale = 1f;
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        ZombieSpawner.InitalizeZombie = null;
        Time.timeScale = 1f;
    }

    /// <summary>One life of a pooled zombie: from its initialisation to its reported death.</summary>
    sealed class Life
    {
        public required ZombieController zombie;
        public required bool boss;
        public required int bornAt, index;
        public int deaths;
    }

    [Theory]
    [InlineData("Level01")]
    [InlineData("Level02")]
    public void With_a_small_pool_and_fast_spawns_no_zombie_is_lost_and_the_rounds_go_on(string levelName)
    {
        const int PoolSize = 4;
        SceneManager.LoadSceneImmediate(levelName);
        // Before the first frame: the rings and the director's settings are still to be read.
        ObjectPooler.Instance!.pools.Find(p => p.type == ObjectPooler.PoolType.Zombie)!.size = PoolSize;
        var spawner = GameManager.Instance!.ZombieSpawner!;
        (spawner._spawnTime, spawner._defualtZombieCount, spawner._breakTime) = (0f, 10, 0.5f);
        spawner._spawnBossRound = 1; // a boss at every round start, and bosses are left alive
        spawner._bossDataList = [new ZombieSpawner.BossRoundData(ZombieType.RegularBoss, 1)];

        int frame = 0;
        var lives = new List<Life>();
        var open = new Dictionary<ZombieController, Life>();
        var faults = new List<string>();
        ZombieSpawner.InitalizeZombie = (go, statistics, target) =>
        {
            var zombie = go.GetComponent<ZombieController>()!;
            if (open.TryGetValue(zombie, out var previous))
                faults.Add($"frame {frame}: a live {(previous.boss ? "boss" : "zombie")} born at frame {previous.bornAt} was taken into play again");
            zombie.Initalize(statistics, target!, false);
            var life = new Life { zombie = zombie, boss = statistics.isBoss, bornAt = frame, index = lives.Count };
            lives.Add(life);
            open[zombie] = life;
        };
        GameEvents.OnMonsterDeath.AddListener(args =>
        {
            var zombie = args.zombie!.gameObject.GetComponent<ZombieController>()!;
            if (open.Remove(zombie, out var life)) life.deaths++;
            else faults.Add($"frame {frame}: a death was reported for a zombie not in play");
        });

        Engine.StepFrames(1);
        var player = GameManager.GetPlayer()!;
        player.AddInvisibleTime(1e6f);
        var toKill = new List<ZombieController>();
        for (; frame < 1500; frame++)
        {
            // Regular zombies die at ages that differ by spawn, so deaths never follow the ring's order.
            toKill.Clear();
            foreach (var life in open.Values)
                if (!life.boss && frame - life.bornAt >= 5 + life.index % 7 * 9) toKill.Add(life.zombie);
            foreach (var z in toKill) z.TakeDamage(new DamageInfo(1_000_000));
            Engine.StepFrames(1);
        }

        Assert.Empty(faults);
        Assert.True(InGameStatistics.Round >= 6, $"the rounds stalled at {InGameStatistics.Round}");
        int bossesAlive = lives.Count(l => l.boss && l.deaths == 0);
        Assert.True(bossesAlive > PoolSize, $"the scenario needs more live bosses than the pool holds, had {bossesAlive}");
        foreach (var life in lives)
        {
            if (life.deaths == 0)
                Assert.True(life.zombie.gameObject.activeSelf && !life.zombie.IsDestroyed, $"the zombie born at frame {life.bornAt} neither died nor is on the map");
            else Assert.Equal(1, life.deaths);
        }
        Assert.Equal(lives.Count, lives.Count(l => l.deaths == 1) + open.Count);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
