using Deadwall.Platform;

namespace Deadwall.Replay;

/// <summary>
/// The game's state as a few numbers, taken every second of game time while recording and compared
/// on playback. Counters are kept as values (so a divergence can say "cash 450, replayed 300");
/// the rest are 64-bit FNV-1a hashes. Reads the scene without changing it and allocates nothing.
/// </summary>
public static class GameStateCheck
{
    /// <summary>Stored in each recording's header, so that a check can be matched by name.</summary>
    public static readonly string[] Channels =
    {
        "objects",   // hash: every active object's position and rotation, in hierarchy order
        "health",    // hash: the health of everything that has some
        "ammo",      // hash: rounds in magazine and in reserve of every weapon owned
        "cash",      // value: the level's wallet (-1 outside a level)
        "round",     // value
        "kills",     // value: zombies killed this run
        "gems",      // value: gems collected this run
        "profile",   // hash: gems, records, date, upgrades and items of the profile
        "random",    // value: random numbers drawn
        "scene",     // hash: the active scene and how many were loaded
        "time",      // hash: scaled game time and the time scale
    };

    /// <summary>Channels whose number means something on its own (printed as values in a divergence).</summary>
    public static bool IsValue(string channel) => channel is "cash" or "round" or "kills" or "gems" or "random";

    const ulong Offset = 14695981039346656037, Prime = 1099511628211;

    static ulong Mix(ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= v & 0xFF;
            h *= Prime;
            v >>= 8;
        }
        return h;
    }

    static ulong Mix(ulong h, float f) => Mix(h, (ulong)(uint)BitConverter.SingleToInt32Bits(f));

    public static void Measure(long[] values)
    {
        ulong objects = Offset, health = Offset, ammo = Offset;
        int count = 0;
        var roots = Engine.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], ref objects, ref health, ref ammo, ref count);
        objects = Mix(objects, (ulong)count);

        values[0] = (long)objects;
        values[1] = (long)health;
        values[2] = (long)ammo;
        values[3] = Wallet.Instance is { } w && !w.IsDestroyed ? w.Cash : -1;
        values[4] = InGameStatistics.Round;
        values[5] = LevelRunCounters.ZombiesKilled + 1_000_000L * LevelRunCounters.BossesKilled;
        values[6] = LevelRunCounters.GemsCollected;
        values[7] = (long)Profile();
        values[8] = Rng.Draws;
        values[9] = (long)Scene();
        values[10] = (long)Mix(Mix(Offset, Time.time), Time.timeScale);
    }

    static void Walk(GameObject go, ref ulong objects, ref ulong health, ref ulong ammo, ref int count)
    {
        if (!go.activeInHierarchy) return;
        count++;
        var t = go.transform;
        var p = t.position;
        objects = Mix(Mix(Mix(objects, p.X), p.Y), t.rotation);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case IHasHealth h:
                    health = Mix(health, (ulong)(uint)h.Health);
                    break;
                case Inventory inv:
                    var weapons = inv.WeaponsOwned;
                    for (int k = 0; k < weapons.Count; k++)
                        ammo = Mix(Mix(ammo, (ulong)(uint)weapons[k].AmmunitionInMagazine), (ulong)(uint)weapons[k].Ammunition);
                    break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, ref objects, ref health, ref ammo, ref count);
    }

    static ulong Profile()
    {
        var data = SaveSystem.Instance?.Data;
        if (data == null) return 0;
        ulong h = Mix(Mix(Mix(Offset, (ulong)data.Points), (ulong)data.HighestRound), (ulong)data.KilledZombies);
        h = Mix(h, (ulong)data.LastDate.Ticks);
        var unlocked = data.Upgrades?.unlockedUpgrades;
        if (unlocked != null)
            for (int i = 0; i < unlocked.Count; i++) h = Mix(h, (ulong)unlocked[i]);
        h = Items(h, data.InventoryData?.ItemsData);
        h = Items(h, data.InventoryData?.EquipedItemsData);
        return h;
    }

    static ulong Items(ulong h, List<ItemSaveData>? items)
    {
        if (items == null) return Mix(h, 0xFFFF);
        h = Mix(h, (ulong)items.Count);
        for (int i = 0; i < items.Count; i++) h = Mix(Mix(h, (ulong)items[i].ID), (ulong)items[i].Amount);
        return h;
    }

    static ulong Scene()
    {
        ulong h = Mix(Offset, (ulong)SceneManager.History.Count);
        var name = SceneManager.ActiveScene?.name;
        if (name != null)
            for (int i = 0; i < name.Length; i++) h = Mix(h, name[i]);
        return h;
    }
}
