using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The zombie template, shared by the level's pool and the menu's background zombies:
/// <code>
/// Zombie (tag/layer Zombie: controller, agent, dynamic body, melee, ranged)
///   Body (movement; mirrored to face the target)
///     GFX (scaled to the record's size; animator)
///       BodySprite (sprite, flash)   HeadSprite (sprite, flash)
///       BodyHitbox (Bodypart Body)   HeadHitbox (Bodypart Head)
///       Weapon (sprite) / ShootPoint
///   HealthBarAnchor / HealthBar (world bar, shown once hurt)
/// </code>
/// </summary>
public static class ZombiePrefab
{
    /// <summary>Height of the health bar over a zombie of size 1.</summary>
    public const float HealthBarHeight = 0.72f;
    /// <summary>Radius of the body's circle at size 1: the one shape that meets walls, the player and defences.</summary>
    public const float BodyRadius = 0.34f;
    public static readonly Rgba HealthBarColor = new(0.85f, 0.2f, 0.18f);

    public static Prefab Template()
    {
        ConfigureLayers();
        return new("Zombie", Build);
    }

    /// <summary>
    /// Zombies meet each other through the crowd's separation (their agents' crowd radius), not
    /// as bodies in the solver, and nothing acts on their contacts with the level's walls, which
    /// nothing can hurt: those pairs still collide but send no messages.
    /// </summary>
    public static void ConfigureLayers()
    {
        if (!Physics2D.GetIgnoreLayerCollision(Layers.Zombie, Layers.Zombie)) Physics2D.IgnoreLayerCollision(Layers.Zombie, Layers.Zombie);
        if (!Physics2D.GetIgnoreLayerMessages(Layers.Zombie, Layers.Wall)) Physics2D.IgnoreLayerMessages(Layers.Zombie, Layers.Wall);
    }

    /// <summary>
    /// Only the hitboxes ask for the zombie tag and layer; other children keep the defaults of a
    /// new object.
    /// </summary>
    static GameObject Child(string name, Transform parent, bool zombieTagged = false)
    {
        var go = new GameObject(name, parent);
        if (zombieTagged)
        {
            go.tag = Constants.ZombieTag;
            go.layer = Layers.Zombie;
        }
        return go;
    }

    static GameObject Build()
    {
        ConfigureLayers();
        var root = new GameObject("Zombie") { tag = Constants.ZombieTag, layer = Layers.Zombie };
        var rb = root.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.freezeRotation = true;
        rb.mass = 1f;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.updateRotation = false;

        var body = Child("Body", root.transform);
        var movement = body.AddComponent<ZombieMovement>();
        var gfx = Child("GFX", body.transform);

        var shadow = Child("Shadow", gfx.transform);
        shadow.transform.localPosition = new Vector2(0f, -0.42f);
        shadow.transform.localScale = new Vector2(0.75f, 0.6f);
        var shadowSr = shadow.AddComponent<SpriteRenderer>();
        shadowSr.sprite = Art(Deadwall.Art.SpriteNames.Shadow);
        shadowSr.sortingLayer = SortingLayer.FloorDecals;

        var bodySprite = Child("BodySprite", gfx.transform);
        var bodySr = bodySprite.AddComponent<SpriteRenderer>();
        bodySr.sortingLayer = SortingLayer.Characters;
        var bodyFlash = bodySprite.AddComponent<ColoredFlash>();

        var headSprite = Child("HeadSprite", gfx.transform);
        var headSr = headSprite.AddComponent<SpriteRenderer>();
        headSr.sortingLayer = SortingLayer.Characters;
        headSr.sortingOrder = 2;
        headSr.sortByY = false;
        var headFlash = headSprite.AddComponent<ColoredFlash>();

        var bodyBox = Child("BodyHitbox", gfx.transform, zombieTagged: true);
        bodyBox.transform.localPosition = new Vector2(0f, -0.12f);
        bodyBox.AddComponent<CircleCollider2D>().radius = BodyRadius;
        var bodyPart = bodyBox.AddComponent<Bodypart>();
        bodyPart.bodyElement = BodyElement.Body;

        var headBox = Child("HeadHitbox", gfx.transform, zombieTagged: true);
        headBox.transform.localPosition = new Vector2(0f, 0.28f);
        var headCol = headBox.AddComponent<CircleCollider2D>();
        headCol.radius = 0.22f;
        // Only bullets test the head: walls, the player and defences meet the body alone.
        headCol.contactLayers = 1 << Layers.Bullet;
        var headPart = headBox.AddComponent<Bodypart>();
        headPart.bodyElement = BodyElement.Head;

        var weapon = Child("Weapon", gfx.transform);
        var weaponSr = weapon.AddComponent<SpriteRenderer>();
        weaponSr.sortingLayer = SortingLayer.Characters;
        weaponSr.sortingOrder = 3;
        weaponSr.sortByY = false;
        weapon.transform.localScale = new Vector2(0.6f, 0.6f);
        var shootPoint = Child("ShootPoint", gfx.transform);

        var animator = gfx.AddComponent<ZombieAnimator>();
        animator.body = bodySprite.transform;
        animator.head = headSprite.transform;
        animator.runningFrom = agent;

        var anchor = Child("HealthBarAnchor", root.transform);
        anchor.transform.localPosition = new Vector2(0f, HealthBarHeight);
        var barObject = Child("HealthBar", anchor.transform);
        var bar = barObject.AddComponent<WorldBar>();
        bar.background = Art(Deadwall.Art.SpriteNames.HealthBarBack);
        bar.pixelsPerUnit = 200f;
        bar.fill = Art(Deadwall.Art.SpriteNames.White);
        bar.fillColor = HealthBarColor;
        bar.size = new Vector2(0.9f, 0.12f);
        bar.inset = 0.03f;
        bar.enabled = false;

        var shooting = root.AddComponent<ZombieShooting>();
        shooting._weaponGFX = weapon.transform;
        shooting._shootPoint = shootPoint.transform;
        shooting.enabled = false;
        var attack = root.AddComponent<ZombieAttack>();

        var c = root.AddComponent<ZombieController>();
        c.spriteRenderer = bodySr;
        c.flash = bodyFlash;
        c.headRenderer = headSr;
        c.headFlash = headFlash;
        c.headHitbox = headCol;
        c.zombieGFX = gfx.transform;
        c.zombieMovement = movement;
        c.zombieShooting = shooting;
        c.attack = attack;
        c.animator = animator;
        c._agent = agent;
        c._canvas = barObject.transform;
        c.healthSlider = bar;
        c.bodyPartsArray = [bodyPart, headPart];
        return root;
    }

    /// <summary>
    /// An unknown name gives null, leaving the renderer without a sprite. Inside this class the
    /// method's name hides the Art namespace, hence the full names.
    /// </summary>
    static Sprite? Art(string name) => Deadwall.Art.GameArt.TryGet(name, out var s) ? s : null;
}
