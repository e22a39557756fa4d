using Deadwall.Platform;
using Deadwall.Tests.Data;
using UpgradeType = Deadwall.PlayerUpgrades.UpgradeType;

namespace Deadwall.Tests.Progression;

/// <summary>
/// A fresh engine, a data folder of its own, a captured log, an injected clock and a small
/// catalogue: every upgrade costs 10 × its number and is worth its number, unless a test says otherwise.
/// </summary>
public sealed class ProfileWorld : IDisposable
{
    public readonly string Dir;
    public readonly List<string> Lines = new();
    public DateTime Now = new(2024, 3, 20, 10, 0, 0, DateTimeKind.Local);
    readonly Action<LogLevel, string> capture;

    public ProfileWorld()
    {
        Engine.Reset();
        Log.ToStderr = false;
        Dir = Path.Combine(Path.GetTempPath(), "deadwall-profile-" + Guid.NewGuid().ToString("N"));
        AppPaths.OverrideDataDirectory(Dir);
        _ = AppPaths.PersistentDataPath; // creates the folder, as the game's start-up does
        Clock.Set(() => Now);
        capture = (_, line) => Lines.Add(line);
        Log.Written += capture;
    }

    public string SavePath => Path.Combine(Dir, "save.dat");

    public void Dispose()
    {
        Log.Written -= capture;
        Clock.UseSystemClock();
        ProfileFile.WriteStreamWrapper = null;
        AssetsManager.Source = null;
        AppPaths.OverrideDataDirectory(null);
        Engine.Reset();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }

    public int Count(string line) => Lines.Count(l => l == line);

    public static Fixture Catalogue(Dictionary<UpgradeType, (int cost, int value)>? upgrades = null)
    {
        var f = Fixture.Minimal();
        for (int t = 1; t <= 22; t++)
        {
            var (cost, value) = upgrades != null && upgrades.TryGetValue((UpgradeType)t, out var cv) ? cv : (10 * t, t);
            f.Set($"Tree/U{t}.json", $$"""{ "$type": "Upgrade", "upgradeType": {{t}}, "cost": {{cost}}, "value": {{value}} }""");
        }
        f.Set("Items/Cap.json", """{ "$type": "EquipableItem", "_id": 1, "_itemName": "Cap", "_equipmentType": "Head", "_bonusDamage": 2, "_attackSpeed": 0.1, "_bonusHealth": 5 }""");
        f.Set("Items/Vest.json", """{ "$type": "EquipableItem", "_id": 2, "_itemName": "Vest", "_equipmentType": "Body", "_bonusHealth": 20, "_reloadSpeed": 0.25, "_bonusMovementSpeed": 0.5 }""");
        f.Set("Items/Scrap.json", """{ "$type": "BaseItemData", "_id": 3, "_itemName": "Scrap" }""");
        return f;
    }

    /// <summary>The scene's catalogue component over <paramref name="fixture"/> (default: <see cref="Catalogue"/>).</summary>
    public AssetsManager AddCatalogue(Fixture? fixture = null)
    {
        AssetsManager.Source = (fixture ?? Catalogue()).LoadOk();
        return new GameObject("Catalogue").AddComponent<AssetsManager>();
    }

    public SaveSystem AddSaveSystem(string name = "SaveSystem") => new GameObject(name).AddComponent<SaveSystem>();

    /// <summary>A registered save system that has run the menu's start-up on a profile with <paramref name="points"/> gems.</summary>
    public SaveSystem StartedSaveSystem(int points = 0, params UpgradeType[] unlocked)
    {
        AddCatalogue();
        var save = AddSaveSystem();
        save.RunStartupSequence();
        save.Data.Points = points;
        save.Data.Upgrades.unlockedUpgrades.AddRange(unlocked);
        return save;
    }
}
