namespace Deadwall.Platform;

/// <summary>The physics layers the game uses. A layer mask has bit n set for layer n.</summary>
public static class Layers
{
    public const int Default = 0, TransparentFX = 1, IgnoreRaycast = 2, Water = 4, UI = 5,
        Player = 6, Zombie = 7, Bullet = 8, Wall = 9, Tower = 10, PlayerWall = 11, Gem = 12;

    internal static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
        Names[Player] = "Player";
        Names[Zombie] = "Zombie";
        Names[Bullet] = "Bullet";
        Names[Wall] = "Wall";
        Names[Tower] = "Tower";
        Names[PlayerWall] = "PlayerWall";
        Names[Gem] = "Gem";
    }
}

/// <summary>A set of layers as a bit mask; converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        for (int i = 0; i < 32; i++) if (Layers.Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Layers.Names[layer] ?? "" : "";

    public bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public override string ToString() => $"LayerMask({value:X8})";
}
