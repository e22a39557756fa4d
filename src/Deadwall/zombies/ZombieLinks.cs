using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// What zombies need from the rest of the level, handed over by the level's composition:
/// the player (through the level registry), the player's cash multiplier and the gem drop.
/// Outside a level <see cref="FindPlayer"/> gives null, which is how zombies know they are
/// in the main menu.
/// </summary>
public static class ZombieLinks
{
    /// <summary>The player's transform while a level registry exists; null otherwise.</summary>
    public static Func<Transform?>? FindPlayer;
    /// <summary>The player's cash multiplier; 1 until the level says otherwise.</summary>
    public static Func<float>? CashMultiplier;
    /// <summary>Drops one gem at a position.</summary>
    public static Action<Vector2>? DropGem;

    static ZombieLinks() => Engine.Resetting += Reset;

    public static void Reset()
    {
        FindPlayer = null;
        CashMultiplier = null;
        DropGem = null;
    }

    internal static Transform? Player
    {
        get
        {
            var t = FindPlayer?.Invoke();
            return t != null && EngineObject.Alive(t) ? t : null;
        }
    }

    internal static bool LevelRegistryExists => FindPlayer != null && FindPlayer() != null;
}
