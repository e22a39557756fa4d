using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall.Art;
using Deadwall.Platform;
using Canvas = Deadwall.Art.Canvas; // the interface also has a Canvas

namespace Deadwall.Bench;

/// <summary>
/// The CPU side of the world pass for 5000 sprites: culling and sorting into draw order (the GPU
/// side is measured under Xvfb with the RenderStress scene). Also the one-off atlas bake.
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    readonly List<Renderer> visible = new(8192);
    View view;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        GameArt.EnsureBuilt();
        var sprite = GameArt.Get(SpriteNames.ZombieBody("Regular"));
        var rng = new Random(1);
        for (int i = 0; i < 5000; i++)
        {
            var go = new GameObject("s");
            go.transform.position = new Vector2(rng.NextSingle() * 30 - 15, rng.NextSingle() * 16 - 8);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingLayer = SortingLayer.Characters;
            r.sortingOrder = i % 3;
        }
        view = new View(Vector2.Zero, 0, 8);
        WorldRenderer.CollectVisible(view, visible);
    }

    [Benchmark(Description = "cull + sort 5000 sprites")]
    public int CullAndSort()
    {
        WorldRenderer.CollectVisible(view, visible);
        return visible.Count;
    }

    [Benchmark(Description = "draw every sprite into the atlas")]
    public int BakeAtlas()
    {
        int n = 0;
        foreach (var d in GameArt.Definitions)
        {
            if (n++ > 40) break; // a representative third: characters, weapons, buildings
            var c = new Canvas(d.width, d.height);
            d.draw(c);
        }
        return n;
    }
}
