/*
 * Builds catalogues from an in-memory set of JSON files for the other tests. Minimal gives the
 * starting set, Set, Remove and Edit change it and return the same fixture for chaining, and Load
 * or LoadOk hands the files to Catalogue.FromSources. Zombie and Weapon produce JSON text to pass
 * to Set.
 */
using System.Text.Json.Nodes;

namespace Deadwall.Tests.Data;

/// <summary>A small catalogue that loads cleanly; tests change one file to provoke one problem.</summary>
public sealed class Fixture
{
    /// <summary>
    /// Keys are paths relative to the resources folder, and the folder part matters because some
    /// folders accept one record type.
    /// </summary>
    public readonly Dictionary<string, string> Files = new();

    public static Fixture Minimal()
    {
        var f = new Fixture();
        f.Set("Gameplay/Weapons/Pistol.json", """{ "$type": "WeaponStatistics", "creatureName": "Pistol", "icon": "Weapon_Pistol", "cost": 0 }""");
        f.Set("Gameplay/Zombies/Regular.json", """{ "$type": "ZombieStatistics", "creatureName": "Regular", "health": 10, "runClip": "Regular_Run", "attackClip": "Regular_Attack" }""");
        // Validation wants a record for each upgrade-tree node, so leaving one out makes the load
        // fail.
        for (int t = 1; t <= 22; t++)
            f.Set($"Tree/U{t}.json", $$"""{ "$type": "Upgrade", "upgradeType": {{t}}, "cost": 10, "value": 1 }""");
        return f;
    }

    public Fixture Set(string path, string json)
    {
        // Replaces the whole file if the path is already there, which is how tests override Pistol
        // or Regular.
        Files[path] = json;
        return this;
    }

    public Fixture Remove(string path)
    {
        Files.Remove(path);
        return this;
    }

    /// <summary>Changes one field of one file (null removes it).</summary>
    public Fixture Edit(string path, string field, JsonNode? value)
    {
        // The path must already exist, or the dictionary lookup throws; Remove ignores an unknown
        // path.
        var obj = JsonNode.Parse(Files[path])!.AsObject();
        if (value is null) obj.Remove(field);
        else obj[field] = value;
        Files[path] = obj.ToJsonString();
        return this;
    }

    public CatalogueLoadResult Load(CatalogueOptions? options = null) => Catalogue.FromSources(Files, options);

    public Catalogue LoadOk(CatalogueOptions? options = null)
    {
        var result = Load(options);
        // Reports the load errors themselves when a fixture meant to be valid is not.
        Assert.True(result.Success, string.Join("\n", result.Errors));
        return result.Catalogue!;
    }

    /// <summary>
    /// Name and type go into the JSON unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    public static string Zombie(string name, string type, int roundIndex = 0, bool boss = false, int money = 0) =>
        $$"""{ "$type": "ZombieStatistics", "creatureName": "{{name}}", "health": 5, "type": "{{type}}", "roundIndex": {{roundIndex}}, "isBoss": {{(boss ? "true" : "false")}}, "money": {{money}}, "runClip": "Regular_Run", "attackClip": "Regular_Attack" }""";

    public static string Weapon(string name, int cost) =>
        $$"""{ "$type": "WeaponStatistics", "creatureName": "{{name}}", "cost": {{cost}} }""";
}
