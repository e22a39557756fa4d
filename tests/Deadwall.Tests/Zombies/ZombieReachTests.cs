using System.Numerics;
using Deadwall.Platform;
using Deadwall.Tests.Combat;
using static Deadwall.Tests.Combat.CombatFixture;

namespace Deadwall.Tests.Zombies;

/// <summary>
/// A zombie that never reaches the player stalls its round for good. Real zombies (hit boxes,
/// bodies, agents) come in pairs from every spawn point of the real levels, get knocked back
/// while they walk, and must all reach a player standing in the open, in rooms, behind doors.
/// </summary>
public class ZombieReachTests
{
    const float Seconds = 90f;
    const float KnockEvery = 2f;

    public ZombieReachTests() => CombatFixture.Reset();

    public static TheoryData<string, float> Cases() => new()
    {
        // Size 1 and 1.5 are the two size classes of regular zombies.
        { "Level01", 1f }, { "Level01", 1.5f },
        { "Level02", 1f },
    };

    static readonly Dictionary<string, Vector2[]> Stands = new()
    {
        // Open floor, the lower-left room, the far corner by the rugs.
        ["Level01"] = [new(1, -2), new(-14, -10), new(16, -11)],
        // The hall, the top-left room, the bedroom, the bathroom.
        ["Level02"] = [new(2, -1), new(-10, 6), new(5, -8), new(-2, -6)],
    };

    [Fact]
    public void Regular_zombies_reach_a_player_between_the_shelves()
    {
        // Two cells wide: too narrow for a wider size class, so only the narrow one is asked.
        Reach("Level01", 1f, [new(-10, 5)]);
    }

    [Fact]
    public void Wide_zombies_reach_a_player_in_the_hall_and_the_rooms_of_the_house() =>
        Reach("Level02", 1.5f, [new(2, -1), new(-10, 6), new(5, -8)]);

    [Fact]
    public void Wide_zombies_reach_a_player_in_the_bathroom_and_between_the_shelves()
    {
        Reach("Level02", 1.5f, [new(-2, -6)]);
        Reach("Level01", 1.5f, [new(-10, 5)]);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_zombie_from_every_spawn_point_reaches_the_player(string levelName, float size) =>
        Reach(levelName, size, Stands[levelName]);

    static void Reach(string levelName, float size, Vector2[] stands)
    {
        foreach (var stand in stands)
        {
            CombatFixture.Reset();
            var level = LevelMapBuilder.Build(LevelMapLoader.LoadLevel(levelName));
            var spawns = level.map.spawnPoints;
            Pools(zombies: spawns.Count * 2);
            var player = new GameObject("Player").transform;
            player.position = stand;
            ZombieLevelStub.Provide(player);
            var record = Record($"\"sizeX\": {size}, \"sizeY\": {size}, \"knockbackMultiplier\": 1.5", health: 1_000_000);

            var zombies = new List<ZombieController>();
            var spawnedAt = new List<Vector2>();
            // Two waves a second apart, so that zombies meet each other in the doorways too.
            for (int wave = 0; wave < 2; wave++)
            {
                foreach (var sp in spawns)
                {
                    zombies.Add(Zombie(record, sp, player));
                    spawnedAt.Add(sp);
                }
                Engine.StepFrames(60);
            }

            float reach = 1f + size * 0.5f;
            float nextKnock = 0f;
            var reached = new bool[zombies.Count];
            int left = zombies.Count;
            for (float t = 0f; t < Seconds && left > 0; t += Frame)
            {
                Engine.StepFrames(1);
                bool knock = t >= nextKnock;
                if (knock) nextKnock += KnockEvery;
                for (int i = 0; i < zombies.Count; i++)
                {
                    if (reached[i]) continue;
                    var z = zombies[i];
                    if (Vector2.Distance(z.transform.position, stand) <= reach)
                    {
                        // Reached: the player kills it, as in a round.
                        reached[i] = true;
                        left--;
                        z.gameObject.SetActive(false);
                        continue;
                    }
                    // Shots from the player push it back, toward whatever lies behind it.
                    if (knock) z.TakeDamage(new DamageInfo(1, new Vector3(stand, 0)));
                }
            }

            for (int i = 0; i < zombies.Count; i++)
                Assert.True(reached[i], $"{levelName}, size {size}: the zombie from {spawnedAt[i]} never reached the player at {stand}; "
                    + $"it stands at {zombies[i].transform.position}");
            Assert.Equal(0, Engine.ExceptionCount);
        }
    }
}
