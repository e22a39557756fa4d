/*
 * Builds a scene that shows the game's art at a glance. Build makes the camera, derives the
 * world-space layout from the canvas size, lays the floor, then fills a grid with one scaled and
 * labelled sprite per art definition. Font samples go below the grid and moving pieces to its
 * right, and the registered extensions run last. The Live methods compose those pieces from plain
 * sprites and attach GalleryWobble, GallerySpin or GalleryOrbit, which keep their own clock and
 * set the pose from it each frame.
 */
using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// "--scene Gallery": every baked sprite on the hall floor with its name, the font at several
/// sizes, and a strip of live pieces (a composed zombie that flashes, turning towers, a bullet
/// with its trail, the player aiming) for screenshots and review.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";
    const float Size = 10.2f;            // camera half height in world units
    const int Columns = 18;
    const float Cell = 1.5f;
    const float RowHeight = 1.72f;

    /// <summary>Extra builders (interface widgets) that other rooms add to the gallery.</summary>
    public static readonly List<Action<Scene>> Extensions = new();

    public static void Build(Scene scene)
    {
        // The art must exist before the loops below look sprites up by name.
        GameArt.EnsureBuilt();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = Size;
        // Canvas pixels per world unit: the camera shows 2 * Size units over the full canvas
        // height. Dividing a pixel length by this gives world units, which the font samples rely
        // on.
        float ppu = VirtualCanvas.Height / (2 * Size);
        float halfW = VirtualCanvas.Width / 2f / ppu;
        float left = -halfW + 0.95f, top = Size - 0.95f;

        // Floor under everything, so sprites are judged where they will be seen.
        var floor = GameArt.Get("Tile_Hall_Floor");
        for (float y = -Size - 1; y < Size + 1; y += 1)
            for (float x = -halfW - 1; x < halfW + 1; x += 1)
                Sprite($"floor", floor, new Vector2(x + 0.5f, y + 0.5f), 1f, SortingLayer.Floor);

        int i = 0;
        foreach (var def in GameArt.Definitions)
        {
            var s = GameArt.Get(def.name);
            // The grid fills left to right, then downwards. Sprite 20 lands in column 2 of row 1,
            // at left + 3.0 and top - 1.72.
            var pos = new Vector2(left + (i % Columns) * Cell, top - (i / Columns) * RowHeight);
            // Shrinks a sprite to at most 1.3 by 1.05 units, which leaves room for its label, but
            // never enlarges it. One of 2.6 by 1.0 gets min(1, min(0.5, 1.05)) = 0.5.
            float fit = MathF.Min(1f, MathF.Min((Cell - 0.2f) / s.size.X, (Cell - 0.45f) / s.size.Y));
            Sprite(def.name, s, pos + new Vector2(0, 0.12f) + PivotShift(s, fit), fit, SortingLayer.Default);
            Label(def.name, pos + new Vector2(0, -0.68f));
            i++;
        }

        // Font sizes, in canvas pixels.
        float fy = top - ((i + Columns - 1) / Columns) * RowHeight - 0.2f;
        float fx = left - 0.6f;
        // Each size is given in pixels and turned into world units, and the step down grows with
        // the size so that the lines don't overlap.
        foreach (int px in new[] { 14, 18, 24, 36, 56 })
        {
            var t = Text($"font {px}", $"DejaVu Sans {px}px — Zombies 0123456789 $ €", new Vector2(fx, fy), px * 1.17f / ppu, FontStyle.Regular, TextAlignment.Left);
            fy -= px * 1.25f / ppu + 0.05f;
        }
        // Starts again from the height of the first font sample, because fy has moved down by now.
        // Adding Columns - 1 rounds the row count up: 36 sprites take 2 rows, 37 take 3.
        float by = top - ((i + Columns - 1) / Columns) * RowHeight - 0.2f;
        Text("font bold", "Bold: ROUND 12   +250 $   -37", new Vector2(fx + 17.5f, by - 0.4f), 40 * 1.17f / ppu, FontStyle.Bold, TextAlignment.Left);
        Text("font bold 2", "★ ✓ é à ü ß «Überleben»", new Vector2(fx + 17.5f, by - 1.4f), 40 * 1.17f / ppu, FontStyle.Bold, TextAlignment.Left, new Rgba(1f, 0.8f, 0.3f));

        // Live pieces in the column right of the grid.
        var col = new Vector2(left + Columns * Cell + 0.6f, top - 0.6f);
        LivePlayer(col + new Vector2(1.2f, -0.4f));
        LiveZombie("Regular", col + new Vector2(4.2f, -0.4f), false);
        LiveZombie("DemonBoss", col + new Vector2(1.6f, -3.4f), true);
        LiveZombie("RegularBoss", col + new Vector2(4.8f, -3.4f), false);
        LiveTower("Minigun", col + new Vector2(0.8f, -6.2f), 40f);
        LiveTower("Rocket", col + new Vector2(2.8f, -6.2f), -25f);
        LiveTower("Sniper", col + new Vector2(4.8f, -6.2f), 15f);
        for (int w = 0; w < 6; w++)
            Sprite("wall", GameArt.Get(SpriteNames.Wall(SpriteNames.WallKinds[w])), col + new Vector2(0.5f + w, -8.0f), 1f, SortingLayer.Buildings);
        LiveBullet(col + new Vector2(3f, -10.6f));

        // Extensions run after everything else, so they can count on the camera being there. One
        // has to be in the list before Build is called to appear.
        foreach (var ext in Extensions) ext(scene);
    }

    // Sprites are placed by their pivot; shift so the bounds centre sits on the cell centre.
    static Vector2 PivotShift(Sprite s, float scale) => (s.pivot - new Vector2(0.5f)) * s.size * scale;

    static SpriteRenderer Sprite(string name, Sprite sprite, Vector2 pos, float scale, int layer, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.localScale = new Vector2(scale);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayer = layer;
        r.sortingOrder = order;
        return r;
    }

    static void Label(string text, Vector2 pos)
    {
        // Only names longer than 13 characters are broken, at their first underscore:
        // "Tile_Hall_Floor" becomes "Tile" over "Hall_Floor". The test for cut > 0 keeps names
        // without an underscore, or with a leading one, whole.
        int cut = text.IndexOf('_');
        string shown = text.Length > 13 && cut > 0 ? text[..cut] + "\n" + text[(cut + 1)..] : text;
        Text("label", shown, pos, 0.19f, FontStyle.Regular, TextAlignment.Center, new Rgba(0.85f, 0.88f, 0.92f));
    }

    static TextMeshWorld Text(string name, string text, Vector2 pos, float size, FontStyle style, TextAlignment align, Rgba? color = null)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var t = go.AddComponent<TextMeshWorld>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = style;
        t.alignment = align;
        t.color = color ?? Rgba.white;
        t.outlineWidth = 0.06f;
        return t;
    }

    /// <summary>
    /// The head is a child of the body's object, so it follows the body's sway and needs only its
    /// own bob on top. GalleryWobble gets both renderers to animate.
    /// </summary>
    static void LiveZombie(string kind, Vector2 pos, bool flash)
    {
        var root = new GameObject($"zombie {kind}");
        root.transform.position = pos;
        var body = root.AddComponent<SpriteRenderer>();
        body.sprite = GameArt.Get(SpriteNames.ZombieBody(kind));
        body.sortingLayer = SortingLayer.Characters;
        var headGo = new GameObject("head", root.transform);
        headGo.transform.localPosition = CharacterArt.HeadOffsets[SpriteNames.ZombieBody(kind)];
        var head = headGo.AddComponent<SpriteRenderer>();
        head.sprite = GameArt.Get(SpriteNames.ZombieHead(kind));
        head.sortingLayer = SortingLayer.Characters;
        // Body and head share a layer, so the order puts the head in front.
        head.sortingOrder = 1;
        // The shadow is an object of its own rather than a child, so it stays still while the body
        // sways. Its place and scale follow from the body sprite's size.
        var shadow = Sprite("shadow", GameArt.Get(SpriteNames.Shadow), pos + new Vector2(0, -body.sprite.size.Y * 0.42f), body.sprite.size.X * 0.9f, SortingLayer.FloorDecals);
        _ = shadow;
        var anim = root.AddComponent<GalleryWobble>();
        anim.body = body;
        anim.head = head;
        anim.flash = flash;
    }

    /// <summary>
    /// Only the barrel turns; the base stays put one sorting order below it. Speed is in degrees
    /// per second and its sign sets the direction, so 40 makes a full turn in 9 seconds.
    /// </summary>
    static void LiveTower(string kind, Vector2 pos, float speed)
    {
        Sprite($"tower {kind}", GameArt.Get(SpriteNames.TowerBase(kind)), pos, 1f, SortingLayer.Buildings);
        var barrel = Sprite($"barrel {kind}", GameArt.Get(SpriteNames.TowerBarrel(kind)), pos, 1f, SortingLayer.Buildings, 1);
        barrel.gameObject.AddComponent<GallerySpin>().speed = speed;
    }

    static void LivePlayer(Vector2 pos)
    {
        Sprite("player", GameArt.Get(SpriteNames.PlayerBody), pos, 1f, SortingLayer.Characters);
        var gun = Sprite("gun", GameArt.Get(SpriteNames.Weapon("AssaultRifle")), pos + new Vector2(0.11f, -0.1f), 1f, SortingLayer.Characters, 2);
        var arrow = Sprite("arrow", GameArt.Get(SpriteNames.AimArrow), pos, 1f, SortingLayer.Effects);
        // Gun and arrow get the same speed and sweep so that their angles stay in step. A change
        // to one must be made to the other.
        var aim = gun.gameObject.AddComponent<GallerySpin>();
        aim.speed = 30f;
        aim.sweep = 50f;
        var arrowAim = arrow.gameObject.AddComponent<GallerySpin>();
        arrowAim.speed = 30f;
        arrowAim.sweep = 50f;
        arrowAim.offset = 0.55f;
        // Needed with an offset, because GallerySpin then places the arrow relative to this point
        // and overrides the position given above.
        arrowAim.centre = pos;
    }

    static void LiveBullet(Vector2 centre)
    {
        var go = new GameObject("bullet");
        go.transform.position = centre;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = GameArt.Get(SpriteNames.BulletPlayer);
        r.sortingLayer = SortingLayer.Effects;
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.12f;
        trail.endWidth = 0f;
        trail.colorGradient = new Gradient(new Rgba(1f, 0.9f, 0.5f, 0.9f), new Rgba(1f, 0.45f, 0.1f, 0f));
        trail.sortingLayer = SortingLayer.Effects;
        var orbit = go.AddComponent<GalleryOrbit>();
        orbit.centre = centre;
    }
}

/// <summary>Gallery only: bobs a composed zombie and flashes it white now and then.</summary>
public sealed class GalleryWobble : Behaviour
{
    public SpriteRenderer? body, head;
    public bool flash;
    Material? solid;
    /// <summary>
    /// The head's local position as composed, read once in Start. The bob is added to it each
    /// frame, so the offset must be set before Start runs.
    /// </summary>
    Vector2 headRest;
    float t;

    protected override void Start()
    {
        solid = Material.SolidFlash(Rgba.white);
        if (head != null) headRest = head.transform.localPosition;
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        // The absolute value makes the head hop upwards only, by up to 0.03, twice in each sway of
        // the body.
        if (head != null) head.transform.localPosition = headRest + new Vector2(0, MathF.Abs(MathF.Sin(t * 6f)) * 0.03f);
        if (body != null) body.transform.localRotation = MathF.Sin(t * 6f) * 3f;
        if (!flash || body == null || head == null) return;
        // Lit for the first 0.08 seconds of every 1.2, beginning with the first frames.
        bool on = (t % 1.2f) < 0.08f;
        body.material = on ? solid! : Material.Default;
        head.material = on ? solid! : Material.Default;
    }
}

/// <summary>Gallery only: turns an object steadily, or sweeps it back and forth.</summary>
public sealed class GallerySpin : Behaviour
{
    /// <summary>
    /// A sweep of zero means steady turning, and an offset of zero leaves the position alone.
    /// </summary>
    public float speed = 30f, sweep, offset;
    public Vector2 centre;
    float t;

    protected override void Update()
    {
        t += Time.deltaTime;
        // With a speed of 30 and a sweep of 50 the sine advances a quarter cycle per second: the
        // angle reaches 50 after 1 second, 0 after 2 and -50 after 3.
        float angle = sweep > 0 ? MathF.Sin(t * speed * MathF.PI / 180f * 3f) * sweep : t * speed;
        transform.rotation = angle;
        if (offset > 0)
        {
            // The angle is in degrees, while the trigonometric functions take radians.
            float r = angle * MathF.PI / 180f;
            transform.position = centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * offset;
        }
    }
}

/// <summary>Gallery only: flies a bullet round a circle so its trail shows.</summary>
public sealed class GalleryOrbit : Behaviour
{
    public Vector2 centre;
    float t;

    protected override void Update()
    {
        t += Time.deltaTime;
        float a = t * 3.2f;
        // The path is an ellipse, 1.3 to each side and 0.7 up and down, and one lap takes about 2
        // seconds.
        transform.position = centre + new Vector2(MathF.Cos(a) * 1.3f, MathF.Sin(a) * 0.7f);
        // A quarter turn ahead of the position angle points along the path: at a = 0 the bullet is
        // at the right end with a rotation of 90 degrees.
        transform.rotation = (a + MathF.PI / 2) * 180f / MathF.PI;
    }
}
