using Deadwall.Platform;

namespace Deadwall;

// The purchase and the catalogue map: the parts of the tree that need the catalogue's records.
public partial class PlayerUpgrades
{
    /// <summary>Every upgrade type → its catalogue record (or null); rebuilt at each menu start. Not stored.</summary>
    [NonSerialized]
    public Dictionary<UpgradeType, Upgrade?>? upgradesData;

    /// <summary>The purchase: refused silently when already bought, locked, or too dear; saves at once.</summary>
    public void UnlockUpgrade(UpgradeType upgradeType)
    {
        if (IsUpgradeUnlocked(upgradeType) || !IsAbleToUnlock(upgradeType)) return;
        var record = GetUpgrade(upgradeType) ?? throw MissingRecord(upgradeType);
        var saveSystem = SaveSystem.Instance ?? throw new InvalidOperationException("Upgrades are bought in the main menu, which holds the save system.");
        var data = saveSystem.Data;
        if (data.Points < record.cost) return;
        unlockedUpgrades.Add(upgradeType);
        data.Points -= record.cost;
        OnUpgradeUnlocked?.Invoke(this, new OnUpgradeUnlockedEventArgs { upgradeType = upgradeType, amount = record.value });
        saveSystem.SaveFile();
    }

    /// <summary>Rebuilds the map: every type in ascending order, None included, → the catalogue's first record of it.</summary>
    public void InitalizeUpgrades()
    {
        var map = new Dictionary<UpgradeType, Upgrade?>();
        foreach (var type in Enum.GetValues<UpgradeType>()) map[type] = AssetsManager.GetUpgrade(type);
        upgradesData = map;
    }

    /// <summary>The record from the live profile's map; null when the map has no record for the type.</summary>
    public static Upgrade? GetUpgrade(UpgradeType upgradeType)
    {
        var map = SaveSystem.Instance?.Data?.Upgrades?.upgradesData;
        return map != null && map.TryGetValue(upgradeType, out var record) ? record : null;
    }

    /// <summary>The record straight from the catalogue, for use before the map exists.</summary>
    public static Upgrade? GetUpgradeNotInitalized(UpgradeType upgradeType) => AssetsManager.GetUpgrade(upgradeType);

    /// <summary>This tree's record of the type (its own map, else the catalogue's); it must exist.</summary>
    internal Upgrade RecordOf(UpgradeType upgradeType)
    {
        Upgrade? record = null;
        if (upgradesData == null || !upgradesData.TryGetValue(upgradeType, out record)) record = AssetsManager.GetUpgrade(upgradeType);
        return record ?? throw MissingRecord(upgradeType);
    }

    internal static InvalidOperationException MissingRecord(UpgradeType upgradeType) =>
        new($"The catalogue has no Upgrade record for {upgradeType}; every upgrade that can be unlocked needs one.");
}
