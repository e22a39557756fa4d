using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>Sprites named by the records, resolved against the baked art.</summary>
internal static class Sprites
{
    public static Sprite? Of(SpriteRef r) => GameArt.TryGet(r.Name, out var s) ? s : null;
}

/// <summary>
/// The object templates of a tower and a wall, and how build mode copies a configured template.
/// Both are one grid cell with a box collider and a navigation obstacle, so placed defences block
/// zombies' routes (a ghost's collider is off, so it blocks nothing).
/// </summary>
public static class Defences
{
    static readonly Rgba HealthColor = Rgba.FromBytes(90, 200, 96);
    static readonly Rgba AmmoColor = Rgba.FromBytes(242, 178, 46);

    public static readonly Prefab TowerTemplate = new("Tower", BuildTower);
    public static readonly Prefab WallTemplate = new("Wall", BuildWall);
    public static readonly Prefab PointerTemplate = new("BuildPointer", BuildPointer);

    static GameObject BuildTower()
    {
        var go = new GameObject("Tower") { tag = Constants.TowerTag, layer = Layers.Tower };
        var body = go.AddComponent<SpriteRenderer>();
        body.sortingLayer = SortingLayer.Buildings;
        go.AddComponent<BoxCollider2D>().size = Vector2.One;
        go.AddComponent<NavMeshObstacle>();
        go.AddComponent<ColoredFlash>();

        var barrel = new GameObject("Barrel", go.transform);
        var barrelRenderer = barrel.AddComponent<SpriteRenderer>();
        barrelRenderer.sortingLayer = SortingLayer.Buildings;
        barrelRenderer.sortingOrder = 1;
        barrelRenderer.sortByY = false;
        var muzzle = new GameObject("ShootPoint", barrel.transform);
        muzzle.transform.localPosition = new Vector2(0.95f, 0f);

        // Health over ammunition under the tower, as batched world quads (no canvas per tower).
        var health = Bar(go.transform, "HealthBar", HealthColor, -0.55f);
        var ammo = Bar(go.transform, "AmmoBar", AmmoColor, -0.69f);

        var tower = go.AddComponent<Tower>();
        tower.spriteRenderer = body;
        tower.flash = go.GetComponent<ColoredFlash>();
        tower.towerSpriteRenderer = body;
        tower.barrelSpriteRenderer = barrelRenderer;
        tower.barrelParent = barrel.transform;
        tower.shootPoint = muzzle.transform;
        tower.healthSlider = health;
        tower.ammoSlider = ammo;
        // Level walls block the sight line; the player's own walls and towers do not, so towers
        // can guard from behind a wall line.
        tower._checkLayer = (1 << Layers.Zombie) | (1 << Layers.Wall);
        tower._zombieLayer = 1 << Layers.Zombie;
        return go;
    }

    static WorldBar Bar(Transform parent, string name, Rgba color, float y)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector2(0f, y);
        var bar = go.AddComponent<WorldBar>();
        bar.background = GameArt.TryGet(SpriteNames.HealthBarBack, out var back) ? back : null;
        bar.pixelsPerUnit = 200f;
        bar.fill = GameArt.TryGet(SpriteNames.White, out var white) ? white : null;
        bar.fillColor = color;
        bar.size = new Vector2(0.9f, 0.12f);
        bar.inset = 0.03f;
        return bar;
    }

    static GameObject BuildWall()
    {
        var go = new GameObject("Wall") { tag = Constants.PlayerWallTag, layer = Layers.PlayerWall };
        var body = go.AddComponent<SpriteRenderer>();
        body.sortingLayer = SortingLayer.Buildings;
        go.AddComponent<BoxCollider2D>().size = Vector2.One;
        go.AddComponent<NavMeshObstacle>();
        var wall = go.AddComponent<Wall>();
        wall.spriteRenderer = body;
        wall.flash = go.AddComponent<ColoredFlash>();
        return go;
    }

    static GameObject BuildPointer()
    {
        var go = new GameObject("BuildPointer");
        var r = go.AddComponent<SpriteRenderer>();
        if (GameArt.TryGet(SpriteNames.BuildPointer, out var s)) r.sprite = s;
        r.sortingLayer = SortingLayer.Overhead;
        r.sortByY = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>A fresh copy of a template object: built from its prefab, else an empty object named like it.</summary>
    public static GameObject CopyOf(GameObject template, Prefab? source)
    {
        if (source != null) return source.Instantiate(static go => go.SetActive(false));
        var prefab = template.GetComponent<Tower>() != null ? TowerTemplate : template.GetComponent<Wall>() != null ? WallTemplate : null;
        if (prefab == null) throw new InvalidOperationException($"'{template.name}' is neither a tower nor a wall and has no template to copy from.");
        return prefab.Instantiate(static go => go.SetActive(false));
    }

    /// <summary>Applies the template's record to a copy (with the profile's strength upgrades).</summary>
    public static void SetupLike(GameObject copy, GameObject template)
    {
        var tower = copy.GetComponent<Tower>();
        if (tower != null)
        {
            var record = template.GetComponent<Tower>()?.Statistics;
            if (record != null) tower.SetupTower(record);
            return;
        }
        var wall = copy.GetComponent<Wall>();
        var wallRecord = template.GetComponent<Wall>()?.Statistics;
        if (wall != null && wallRecord != null) wall.SetupWall(wallRecord);
    }
}
