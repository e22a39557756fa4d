using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// What a zombie needs from the level it plays in. The level's composition provides it
/// (<see cref="Services"/>); the main menu does not, which is how its background zombies know
/// they are scenery.
/// </summary>
public interface IZombieLevel
{
    /// <summary>The player the zombies chase; null while there is none (before it is made, after it is gone).</summary>
    Transform? Player { get; }
    /// <summary>The player's cash multiplier, applied to a killed zombie's money.</summary>
    float CashMultiplier { get; }
    /// <summary>Drops one gem at a killed zombie's position.</summary>
    void DropGem(Vector2 at);
}

/// <summary>The zombie room's one ask for its level.</summary>
internal static class ZombieLinks
{
    /// <summary>The level, or null in the main menu (the only place without one).</summary>
    internal static IZombieLevel? Level => Services.Get<IZombieLevel>();

    /// <summary>The living player of the level; null in the menu or while there is none.</summary>
    internal static Transform? Player
    {
        get
        {
            var t = Level?.Player;
            return t != null && EngineObject.Alive(t) ? t : null;
        }
    }
}
