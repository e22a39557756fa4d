using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall.Art;
using Deadwall.Platform;
using Raylib_cs;

namespace Deadwall.Bench;

/// <summary>
/// One window frame of the RenderStress scene against a raw Raylib-cs loop that draws the same
/// picture (the floor, then 5000 moving, turning zombie bodies and heads from the same atlas, into
/// the same 1920x1080 canvas copied into a 1280x720 window) with nothing of the engine: plain
/// arrays, no culling, no sorting, no behaviours. The Ratio column is the game's cost against the
/// raw loop's; its inverse is the share of the raw loop's frame rate the game reaches. Needs a
/// display: run under xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
public class DrawingBenchmarks
{
    const int Sprites = RenderStressScene.Count;
    RenderTexture2D canvas;
    Texture2D atlas;
    Rectangle[] src = [];
    Vector2[] origin = [], size = [], pos = [], vel = [];
    float[] angle = [], spin = [];
    Rectangle floorSrc;
    readonly Vector2[] floorAt = new Vector2[34 * 20];

    [GlobalSetup(Target = nameof(RawLoop))]
    public void SetupRaw()
    {
        Open();
        var floor = GameArt.Get("Tile_Hall_Floor");
        floorSrc = Rect(floor);
        for (int y = -10, k = 0; y < 10; y++)
            for (int x = -17; x < 17; x++) floorAt[k++] = new Vector2(x, y + 1);
        src = new Rectangle[Sprites]; origin = new Vector2[Sprites]; size = new Vector2[Sprites];
        pos = new Vector2[Sprites]; vel = new Vector2[Sprites]; angle = new float[Sprites]; spin = new float[Sprites];
        // The scene's own sequence of positions, speeds and sprites.
        var rng = new Random(7);
        float ppu = View.pixelsPerUnit;
        for (int i = 0; i < Sprites; i++)
        {
            pos[i] = new Vector2(rng.NextSingle() * 32 - 16, rng.NextSingle() * 17 - 8.5f);
            string kind = SpriteNames.ZombieKinds[i % 8];
            var s = GameArt.Get(i % 2 == 0 ? SpriteNames.ZombieBody(kind) : SpriteNames.ZombieHead(kind));
            src[i] = Rect(s);
            float k = 0.6f * ppu / s.pixelsPerUnit;
            size[i] = new Vector2(s.rect.width * k, s.rect.height * k);
            origin[i] = new Vector2(s.pivot.X * size[i].X, (1 - s.pivot.Y) * size[i].Y);
            vel[i] = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 2f;
            spin[i] = (rng.NextSingle() - 0.5f) * 90f;
        }
    }

    [GlobalSetup(Target = nameof(RenderStress))]
    public void SetupScene()
    {
        Log.ToStderr = false;
        Engine.Reset();
        SceneManager.Register(RenderStressScene.Name, RenderStressScene.Build);
        SceneManager.LoadSceneImmediate(RenderStressScene.Name);
        Open();
    }

    [GlobalCleanup]
    public void Cleanup() => WindowHost.CloseWindow(canvas);

    static readonly View View = new(Vector2.Zero, 0, 9f);

    void Open()
    {
        if (!WindowHost.DisplayAvailable()) throw new InvalidOperationException("DrawingBenchmarks need a display (run under xvfb-run)");
        GameArt.EnsureBuilt();
        DrawStats.Uncapped = true;
        canvas = WindowHost.OpenWindow(new WindowOptions());
        GameArt.Atlas.TryGetTexture(out atlas);
    }

    static Rectangle Rect(Sprite s) => new(s.rect.x, s.rect.y, s.rect.width, s.rect.height);

    [Benchmark(Baseline = true, Description = "raw Raylib-cs loop")]
    public void RawLoop()
    {
        const float dt = 1f / 60f;
        for (int i = 0; i < Sprites; i++)
        {
            var p = pos[i] + vel[i] * dt;
            if (p.X < -16 || p.X > 16) vel[i].X = -vel[i].X;
            if (p.Y < -8.5f || p.Y > 8.5f) vel[i].Y = -vel[i].Y;
            pos[i] = p;
            angle[i] += spin[i] * dt;
        }
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(new Color(18, 20, 24, 255));
        var view = View;
        float ppu = view.pixelsPerUnit;
        for (int i = 0; i < floorAt.Length; i++)
        {
            var c = view.WorldToCanvas(floorAt[i]);
            Raylib.DrawTexturePro(atlas, floorSrc, new Rectangle(c.X, c.Y, ppu, ppu), Vector2.Zero, 0, Color.White);
        }
        for (int i = 0; i < Sprites; i++)
        {
            var c = view.WorldToCanvas(pos[i]);
            Raylib.DrawTexturePro(atlas, src[i], new Rectangle(c.X, c.Y, size[i].X, size[i].Y), origin[i], -angle[i], Color.White);
        }
        Raylib.EndTextureMode();
        WindowHost.Present(canvas);
    }

    [Benchmark(Description = "RenderStress scene")]
    public void RenderStress()
    {
        Input.BeginFrame();
        Engine.Step(1f / 60f);
        WindowHost.DrawCanvas(canvas);
        WindowHost.Present(canvas);
    }
}

/// <summary>
/// One window frame of Level01 (simulation, every render pass, the present) with a crowd on the
/// map: the designed worst case of 41 zombies and ten times that. The zombies are copies of the
/// level's zombie template at its spawn points, of every regular kind, and get a million health so the
/// crowd stays while the player (made unkillable) fires at it; after ten seconds they press round
/// the player, on screen. Needs a display, like <see cref="DrawingBenchmarks"/>.
/// </summary>
public class LevelDrawingBenchmarks
{
    [Params(41, 410)]
    public int Zombies;

    RenderTexture2D canvas;

    [GlobalSetup]
    public void Setup()
    {
        if (!WindowHost.DisplayAvailable()) throw new InvalidOperationException("LevelDrawingBenchmarks need a display (run under xvfb-run)");
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(Path.Combine(Path.GetTempPath(), "deadwall-bench-" + Environment.ProcessId));
        Engine.Reset();
        Rng.InitState(3);
        DrawStats.Uncapped = true;
        GameScenes.RegisterAll();
        LevelScene.LoadProfileWhenMissing = true;
        FirstTimeHints.Enabled = false; // they pause the level
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        canvas = WindowHost.OpenWindow(new WindowOptions());
        for (int i = 0; i < 90; i++) Frame();
        var player = GameManager.GetPlayer()!;
        player.HealthSystem.ChangeMaxHealth(int.MaxValue / 4, true);
        var spawner = GameManager.Instance!.ZombieSpawner!;
        var kinds = AssetsManager.Instance!.zombies.Where(z => !z.isBoss).ToList();
        var template = ZombiePrefab.Template();
        for (int i = 0; i < Zombies; i++)
        {
            var at = spawner.SpawnPoints[i % spawner.SpawnPoints.Count].position + new Vector2(i % 5 * 0.3f, i / 5 % 5 * 0.3f);
            // Fresh copies of the template: the level's pool is sized for its own rounds.
            var go = template.Instantiate(at, 0f);
            var zombie = go.GetComponent<ZombieController>()!;
            zombie.Initalize(kinds[i % kinds.Count], player.transform, false);
            zombie.HealthSystem.ChangeMaxHealth(1_000_000, true);
        }
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // With DEADWALL_PROFILE_DRAW=1 the log of the run shows where the frame went; with
        // DEADWALL_BENCH_SHOT=FILE.png the last frame is kept to look at.
        if (Environment.GetEnvironmentVariable("DEADWALL_BENCH_SHOT") is { Length: > 0 } shot)
            WindowHost.SaveCanvas(canvas, shot.Replace("{n}", Zombies.ToString()));
        if (DrawStats.ProfilePasses) Console.WriteLine($"// {Zombies} zombies ({Level01Census()} alive on the map): {DrawStats.Summary()}");
        WindowHost.CloseWindow(canvas);
    }

    static int Level01Census()
    {
        var all = new List<ZombieController>();
        GameObject.FindObjectsOfType(all);
        int n = 0;
        foreach (var z in all) if (!z.IsDestroyed) n++;
        return n;
    }

    [Benchmark(Description = "Level01 window frame")]
    public void Frame()
    {
        Input.BeginFrame();
        long t = DrawStats.Begin();
        Engine.Step(1f / 60f);
        DrawStats.End(t, "simulation");
        WindowHost.DrawCanvas(canvas);
        WindowHost.Present(canvas);
    }
}
