/*
 * Checks that navigation agents walk round walls, re-plan when an obstacle appears and share one
 * path search, by stepping the engine over small maps drawn as text. Level turns rows of
 * characters into a built level and Agent puts a walker on it. Each test then sets a destination
 * or changes the world, calls Engine.StepFrames so that the change takes effect, and reads
 * remainingDistance and the position. The engine keeps static state, so the constructor resets it
 * before a test builds anything.
 */
using System.Numerics;
using System.Text;
using Deadwall;
using Deadwall.Platform;

namespace Deadwall.Tests.World;

public class NavMeshAgentTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each Fact and each
    /// InlineData row.
    /// </summary>
    public NavMeshAgentTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
    }

    /// <summary>
    /// Goes through the same JSON loader and builder as a level file. The rows are pasted between
    /// quotes without escaping, so they must not contain quotes or backslashes.
    /// </summary>
    static LevelMapInstance Level(params string[] rows)
    {
        string json = "{ \"name\": \"t\", \"grid\": [" + string.Join(",", rows.Select(r => "\"" + r + "\"")) + "] }";
        return LevelMapBuilder.Build(LevelMapLoader.Parse("t.json", Encoding.UTF8.GetBytes(json)));
    }

    /// <summary>
    /// Without a body the agent has no collider either, so only its planned path can keep it out of
    /// walls; with one, physics acts on it as well.
    /// </summary>
    static NavMeshAgent Agent(Vector2 at, bool withBody)
    {
        var go = new GameObject("zombie") { layer = Layers.Zombie };
        go.transform.position = at;
        if (withBody)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.freezeRotation = true;
            go.AddComponent<CircleCollider2D>().radius = 0.4f;
        }
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        agent.acceleration = 10f;
        agent.updateRotation = false;
        return agent;
    }

    /// <summary>
    /// The probe radius of 0.3 is smaller than the body's 0.4, so brushing a wall by less than 0.1
    /// does not count. The mask leaves out the agent's own collider, which is on the zombie layer.
    /// </summary>
    static bool TouchesWall(Vector2 p) => Physics2D.OverlapCircle(p, 0.3f, 1 << Layers.Wall) != null;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Agent_walks_around_a_wall_and_arrives_with_nothing_left(bool withBody)
    {
        var level = Level(
            "#############",
            "#...........#",
            "#.....#.....#",
            "#..1..#..P..#",
            "#.....#.....#",
            "#...........#",
            "#############");
        var target = level.map.playerStart;
        var agent = Agent(level.map.spawnPoints[0], withBody);
        // SetDestination only files the request. Until a frame has run the path is pending and the
        // distance is infinite, so a caller cannot mistake "not planned yet" for "arrived".
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.pathPending);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);

        Engine.StepFrames(1);
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        float planned = agent.remainingDistance;
        // The wall's end is 3 cells across and 2 up from either side, so a route of straight and
        // diagonal steps measures 4 * 1.41 + 2 = 7.66.
        Assert.InRange(planned, 7.5f, 9f);   // around the wall's end, not through it (6 straight)

        float last = planned;
        bool fell = true;
        // 300 frames are 5 seconds, while 9 units at speed 4 take about 2.3 plus the time to
        // accelerate. The cap turns a stuck agent into a failed assert instead of an endless loop.
        for (int f = 0; f < 300 && agent.remainingDistance > 0; f++)
        {
            Engine.StepFrames(1);
            Assert.False(TouchesWall(agent.transform.position), $"inside a wall at {agent.transform.position}");
            // The 0.05 of slack allows for small corrections on the way; a detour or a re-plan to
            // a longer route would exceed it.
            if (agent.remainingDistance > last + 0.05f) fell = false;
            last = agent.remainingDistance;
        }
        Assert.True(fell, "the distance left only shrinks");
        // The distance becomes exactly 0 on arrival even though the agent may stop up to
        // ArrivalTolerance short, and the path is kept until ResetPath.
        Assert.Equal(0f, agent.remainingDistance);
        Assert.True(agent.hasPath);
        Assert.True(Vector2.Distance(agent.transform.position, target) <= NavMeshAgent.ArrivalTolerance + 0.01f);
        Engine.StepFrames(30);
        Assert.True(Vector2.Distance(agent.transform.position, target) <= NavMeshAgent.ArrivalTolerance + 0.01f, "it stays put");

        agent.ResetPath();
        Assert.False(agent.hasPath);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_placed_wall_in_the_gap_reroutes_the_agent_the_long_way()
    {
        var level = Level(
            "###############",
            "#......1......#",
            "#.............#",
            "#######.#####.#",
            "#.............#",
            "#......P......#",
            "###############");
        var agent = Agent(level.map.spawnPoints[0], withBody: true);
        agent.SetDestination(level.map.playerStart);
        Engine.StepFrames(10);
        Assert.InRange(agent.remainingDistance, 3f, 4.2f);   // straight down through the near gap

        // The player builds a wall in the gap: an obstacle for the agents and a body for physics.
        var gap = level.grid.CellCenter(7, 3);
        var wall = new GameObject("PlayerWall") { tag = "PlayerWall", layer = Layers.PlayerWall };
        wall.transform.position = gap;
        wall.AddComponent<BoxCollider2D>();
        wall.AddComponent<NavMeshObstacle>();
        // SetDestination is not called again: the new obstacle alone has to make the agent
        // re-plan. Even straight lines to the far gap and back measure 2 * sqrt(6*6 + 2*2) = 12.6,
        // well over 10.
        Engine.StepFrames(2);
        Assert.True(agent.remainingDistance > 10f, $"left {agent.remainingDistance}");

        bool usedFarGap = false;
        for (int f = 0; f < 600 && agent.remainingDistance > 0; f++)
        {
            Engine.StepFrames(1);
            var p = agent.transform.position;
            // The far gap lies 6 cells to the right of the near one, so being in the wall's row
            // and more than 4 to the right means passing through it.
            if (MathF.Abs(p.Y - gap.Y) < 0.5f && p.X > gap.X + 4) usedFarGap = true;
        }
        Assert.True(usedFarGap);
        Assert.Equal(0f, agent.remainingDistance);

        // Demolished again: the short way is back.
        GameObject.Destroy(wall);
        // The agent stands on the player start by now, so it has to go back to the spawn point
        // before a distance of about 4 can show that the short way is open.
        agent.Warp(level.map.spawnPoints[0]);
        agent.SetDestination(level.map.playerStart);
        Engine.StepFrames(2);
        Assert.InRange(agent.remainingDistance, 3f, 4.2f);
    }

    [Fact]
    public void Many_agents_chasing_one_player_share_the_search()
    {
        var level = LevelMapBuilder.Build(LevelMapLoader.LoadLevel("Level01"));
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 60; i++)
        {
            var sp = level.map.spawnPoints[i % level.map.spawnPoints.Count];
            // Agents that share a spawn point are spread by 0, 0.1 or 0.2, so they do not all
            // start on the same spot; agent 13, for instance, gets 13 / 6 % 3 = 2, that is 0.2.
            agents.Add(Agent(sp + new Vector2((i / 6) % 3 * 0.1f, 0), withBody: true));
        }
        var player = level.map.playerStart;
        for (int refresh = 0; refresh < 8; refresh++)
        {
            // The player strolls within one cell; every agent re-plans as the zombies do.
            var target = player + new Vector2(0.3f * MathF.Sin(refresh), 0.2f);
            foreach (var a in agents) a.SetDestination(target);
            Engine.StepFrames(15);
        }
        Assert.All(agents, a => Assert.True(a.hasPath));
        // 60 agents asking 8 times make 480 requests. The target moves by at most 0.3 sideways and
        // so stays in one cell, which lets a single field serve them all.
        Assert.Equal(1, NavMesh.fieldBuilds);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
