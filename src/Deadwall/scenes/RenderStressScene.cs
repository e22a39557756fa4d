/*
 * Fills the view with a heavy, repeatable drawing load. Build lifts the frame cap, lays a floor
 * and scatters Count sprites, giving each a StressMover with its own velocity and spin. The mover
 * then works alone each frame, within the same limits Build scattered the sprites in.
 */
using System.Numerics;
using Deadwall.Art;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// "--scene RenderStress": 5000 moving, turning sprites (composed zombies, bullets with their
/// pass in one batch) with the frame cap lifted, to measure drawing with "--report".
/// </summary>
public static class RenderStressScene
{
    public const string Name = "RenderStress";
    public const int Count = 5000;

    public static void Build(Scene scene)
    {
        GameArt.EnsureBuilt();
        Time.targetFrameRate = 100000;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 9f;
        // The fixed seed gives the same start on each run, so measurements can be compared. Adding
        // or reordering NextSingle calls changes the layout.
        var rng = new Random(7);
        var floor = GameArt.Get("Tile_Hall_Floor");
        for (int y = -10; y < 10; y++)
            for (int x = -17; x < 17; x++)
            {
                var f = new GameObject("floor");
                f.transform.position = new Vector2(x + 0.5f, y + 0.5f);
                var fr = f.AddComponent<SpriteRenderer>();
                fr.sprite = floor;
                fr.sortingLayer = SortingLayer.Floor;
            }
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("s");
            go.transform.position = new Vector2(rng.NextSingle() * 32 - 16, rng.NextSingle() * 17 - 8.5f);
            var r = go.AddComponent<SpriteRenderer>();
            string kind = SpriteNames.ZombieKinds[i % 8];
            // Eight is even, so each kind shows one part only: index 0 is drawn as a body, 1 as a
            // head, and sprite 8 is kind 0's body again.
            r.sprite = GameArt.Get(i % 2 == 0 ? SpriteNames.ZombieBody(kind) : SpriteNames.ZombieHead(kind));
            r.sortingLayer = SortingLayer.Characters;
            go.transform.localScale = new Vector2(0.6f);
            var m = go.AddComponent<StressMover>();
            m.velocity = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 2f;
            m.spin = (rng.NextSingle() - 0.5f) * 90f;
        }
    }
}

/// <summary>Moves and turns one stress sprite, bouncing inside the view.</summary>
public sealed class StressMover : Behaviour
{
    public Vector2 velocity;
    public float spin;

    protected override void Update()
    {
        var p = transform.position + velocity * Time.deltaTime;
        // Past an edge only that axis reverses, so the sprite keeps its motion along the other.
        if (p.X < -16 || p.X > 16) velocity.X = -velocity.X;
        if (p.Y < -8.5f || p.Y > 8.5f) velocity.Y = -velocity.Y;
        transform.position = p;
        transform.rotation += spin * Time.deltaTime;
    }
}
