using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Zombies;

/// <summary>A level for zombies tested on their own: a chosen player, multiplier and a gem log.</summary>
public sealed class ZombieLevelStub : IZombieLevel
{
    public Transform? Player { get; set; }
    public float CashMultiplier { get; set; } = 1f;
    public readonly List<Vector2> gems = new();
    public void DropGem(Vector2 at) => gems.Add(at);

    /// <summary>Makes a stub the scene's zombie level and returns it.</summary>
    public static ZombieLevelStub Provide(Transform? player = null)
    {
        var level = new ZombieLevelStub { Player = player };
        Services.Provide<IZombieLevel>(level);
        return level;
    }
}
