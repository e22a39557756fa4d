using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The persistent profile. Members are stored in save.dat by name, in this order; keep the
/// names and types stable, because profiles written by other builds must keep loading.
/// </summary>
[Serializable]
public class PlayerData
{
    /// <summary>Gem balance, the menu currency.</summary>
    public int Points;
    public int HighestRound;
    public int KilledZombies;
    public PlayerUpgrades Upgrades;
    public InventorySaveData InventoryData;
    /// <summary>The last main-menu start, local time.</summary>
    public DateTime LastDate;

    public PlayerData()
    {
        Upgrades = new PlayerUpgrades();
        InventoryData = new InventorySaveData();
        LastDate = Clock.Now;
    }

    /// <summary>A record with every member at its type default, as a reader fills it.</summary>
    internal PlayerData(bool blank)
    {
        Upgrades = null!;
        InventoryData = null!;
    }

    /// <summary>Repairs a loaded profile: members that an older file lacked get fresh values.</summary>
    public void Update()
    {
        Upgrades ??= new PlayerUpgrades();
        InventoryData ??= new InventorySaveData();
    }
}
