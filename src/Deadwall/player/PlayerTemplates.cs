/*
 * Builds the player, gem and dust objects in code: each Prefab wraps a factory that creates the
 * object tree, adds the components and wires their fields. BuildPlayer makes the children through
 * Child and passes their transforms and renderers to the components on the root, which work on the
 * same shared objects. Puff only configures a PooledPuff; that component then runs itself,
 * starting over in OnEnable, ageing in Update and switching its object off when its time is up.
 * Art that can't be found leaves a sprite null and doesn't stop the build.
 */
using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The object templates of the player's room: the player, the gem, and the footstep dust. The level scene registers the pooled ones.
/// </summary>
public static class PlayerTemplates
{
    public const int GemPoolSize = 60;
    public const int WalkEffectPoolSize = 16;

    public const float ColliderRadius = 0.3f;
    /// <summary>
    /// The gun's pivot and the muzzle's pivot both use this offset, so they turn about the same
    /// point. Moving just one would pull the muzzle away from the drawn gun.
    /// </summary>
    static readonly Vector2 GunPivotOffset = new(0.12f, -0.12f);

    /// <summary>The player: body, shadow, gun on a pivot, muzzle light, aiming arrow, and its components.</summary>
    public static Prefab Player(bool autoShooting = false) => new("Player", () => BuildPlayer(autoShooting));

    static Sprite? SpriteOrNull(string name) => GameArt.TryGet(name, out var s) ? s : null;

    /// <summary>
    /// Children exist before the components that hold them, and a link to a later component is set
    /// once that component is added. Inventory and PlayerShooting must sit on this root beside
    /// Player, because Player looks them up with GetComponent on its own object.
    /// </summary>
    static GameObject BuildPlayer(bool autoShooting)
    {
        var go = new GameObject("Player") { tag = Constants.PlayerTag, layer = Layers.Player };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.freezeRotation = true;
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = ColliderRadius;

        var shadow = Child("Shadow", go.transform, new Vector2(0, -0.42f));
        var shadowSr = shadow.AddComponent<SpriteRenderer>();
        shadowSr.sprite = SpriteOrNull(SpriteNames.Shadow);
        shadowSr.color = Rgba.FromBytes(255, 255, 255, 150);
        shadowSr.sortingLayer = SortingLayer.FloorDecals;
        shadow.transform.localScale = new Vector2(0.7f, 0.5f);

        // The visible body: hidden with the player on death, flashes on hits, bobs while running.
        var body = Child("Body", go.transform, Vector2.Zero);
        var bodySr = body.AddComponent<SpriteRenderer>();
        bodySr.sprite = SpriteOrNull(SpriteNames.PlayerBody);
        bodySr.sortingLayer = SortingLayer.Characters;
        var flash = body.AddComponent<ColoredFlash>();

        // The gun, arrow and muzzle live under the body so that they hide with it.
        var gunPivot = Child("GunPivot", body.transform, GunPivotOffset);
        var gun = Child("Gun", gunPivot.transform, new Vector2(0.05f, 0));
        var gunSr = gun.AddComponent<SpriteRenderer>();
        gunSr.sortingLayer = SortingLayer.Characters;
        gunSr.sortingOrder = 2;
        gunSr.sortByY = false;
        gun.transform.localScale = new Vector2(0.8f, 0.8f);

        // The muzzle hangs on its own pivot, not under the gun, so the gun's 0.8 scale doesn't
        // shrink its offset. Unturned, it lies at (0.12 + 0.62, -0.12 + 0.04) = (0.74, -0.08) from
        // the body's centre.
        var shootPivot = Child("ShootPointPivot", body.transform, GunPivotOffset);
        var shootPoint = Child("ShootPoint", shootPivot.transform, new Vector2(0.62f, 0.04f));
        var light = Child("MuzzleLight", shootPoint.transform, Vector2.Zero);
        var lightSr = light.AddComponent<SpriteRenderer>();
        lightSr.sprite = SpriteOrNull(SpriteNames.MuzzleFlash);
        lightSr.sortingLayer = SortingLayer.Effects;
        light.transform.localScale = new Vector2(0.7f, 0.7f);

        // This pivot is a child of the root, so hiding the body doesn't hide the arrow;
        // Player.TogglePlayer switches it separately through arrowParent.
        var arrowPivot = Child("ArrowPivot", go.transform, Vector2.Zero);
        var arrow = Child("Arrow", arrowPivot.transform, new Vector2(0.75f, 0));
        var arrowSr = arrow.AddComponent<SpriteRenderer>();
        arrowSr.sprite = SpriteOrNull(SpriteNames.AimArrow);
        arrowSr.sortingLayer = SortingLayer.FloorDecals;
        arrowSr.color = Rgba.FromBytes(255, 255, 255, 200);
        arrow.transform.localScale = new Vector2(0.6f, 0.6f);

        var feet = Child("Feet", go.transform, new Vector2(0, -0.4f));

        var player = go.AddComponent<Player>();
        player.spriteRenderer = bodySr;
        player.flash = flash;
        // TogglePlayer reaches the visuals through these references, not by walking the children.
        // A new visual placed directly under the root stays on screen after death unless it is
        // switched there too.
        player._playerSprite = body;
        player._playerShadow = shadow;
        player._playerCollider = col;

        var inventory = go.AddComponent<Inventory>();
        inventory.weaponImage = gunSr;
        player._inventory = inventory;

        var shooting = go.AddComponent<PlayerShooting>();
        shooting._autoShooting = autoShooting;
        shooting._gunParent = gunPivot.transform;
        shooting.gunObject = gun.transform;
        shooting.gunSprite = gunSr;
        shooting.shootPointParent = shootPivot.transform;
        shooting.shootPoint = shootPoint.transform;
        shooting.shootLight = light;
        shooting.shootLightLength = 0.05f;
        shooting.arrowParent = arrowPivot.transform;
        shooting.arrowPointer = arrow.transform;
        player._playerShooting = shooting;
        inventory.playerShooting = shooting;

        var movement = go.AddComponent<PlayerMovement>();
        movement._particleParent = feet.transform;

        var anim = go.AddComponent<PlayerAnimation>();
        anim.bodySprites = [bodySr];
        anim.bodyVisual = body.transform;
        anim.mirrored = [gunPivot.transform, shootPivot.transform];
        return go;
    }

    static GameObject Child(string name, Transform parent, Vector2 local)
    {
        var c = new GameObject(name, parent);
        c.transform.localPosition = local;
        return c;
    }

    /// <summary>The gem: a purple pickup with a trigger that only the player collects.</summary>
    public static Prefab Gem() => new("Gem", static () =>
    {
        var go = new GameObject("Gem") { layer = Layers.Gem };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        // A kinematic trigger reports overlaps without pushing or being pushed. With the root
        // scale set below, the radius of 0.25 reaches 0.25 × 0.6 = 0.15 world units.
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = 0.25f;
        col.isTrigger = true;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = SpriteOrNull(SpriteNames.Gem);
        sr.sortingLayer = SortingLayer.Effects;
        go.transform.localScale = new Vector2(0.6f, 0.6f);
        var gem = go.AddComponent<Gem>();
        gem._spriteRenderer = sr;
        return go;
    });

    /// <summary>A puff of dust at the feet, fading as it spreads.</summary>
    public static Prefab WalkEffect() => new("WalkEffect", static () =>
        Puff("WalkEffect", SpriteNames.Dust, 0.35f, 0.25f, 0.55f, SortingLayer.FloorDecals, new Vector2(0, 0.25f)));

    static GameObject Puff(string name, string sprite, float life, float from, float to, int layer, Vector2 drift)
    {
        var go = new GameObject(name);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = SpriteOrNull(sprite);
        sr.sortingLayer = layer;
        var p = go.AddComponent<PooledPuff>();
        p.renderer = sr;
        p.lifetime = life;
        p.startScale = from;
        p.endScale = to;
        p.drift = drift;
        return go;
    }
}

/// <summary>A pooled effect that grows, drifts along its own axes and fades, then deactivates itself.</summary>
public sealed class PooledPuff : Behaviour
{
    public SpriteRenderer? renderer;
    public float lifetime = 0.35f;
    public float startScale = 0.25f, endScale = 0.5f;
    /// <summary>Drift in world units per second along the object's right and up axes.</summary>
    public Vector2 drift;
    public float startAlpha = 0.8f;
    float age;

    protected override void OnEnable()
    {
        // A reused puff still has its last size and almost no alpha, so the start look is applied
        // before the first Update. The position is left to whoever spawns it.
        age = 0;
        Apply(0);
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        // k is the share of life used up. A lifetime of zero or less counts as over, which avoids
        // the division and ends the puff on its first Update.
        float k = lifetime > 0 ? age / lifetime : 1f;
        if (k >= 1f) { gameObject.SetActive(false); return; }
        transform.position += (transform.right * drift.X + transform.up * drift.Y) * Time.deltaTime;
        Apply(k);
    }

    void Apply(float k)
    {
        // Size and alpha run linearly with k. The dust at k = 0.5 has scale 0.25 + 0.3 × 0.5 = 0.4
        // and alpha 0.8 × 0.5 = 0.4; the other colour channels are kept.
        float s = startScale + (endScale - startScale) * k;
        transform.localScale = new Vector2(s, s);
        if (renderer != null)
        {
            var c = renderer.color;
            renderer.color = c with { a = startAlpha * (1f - k) };
        }
    }
}
