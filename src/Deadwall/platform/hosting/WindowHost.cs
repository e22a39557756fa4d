using System.Numerics;
using Raylib_cs;

namespace Deadwall.Platform;

public sealed class WindowOptions
{
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
    public string Title = "Deadwall";
}

/// <summary>
/// The desktop window: a resizable window showing the 1920x1080 virtual canvas letterboxed,
/// at the target frame rate. Losing focus or minimising pauses the game; closing quits.
/// </summary>
public sealed class WindowHost
{
    public const int CanvasWidth = 1920, CanvasHeight = 1080;

    /// <summary>Where the canvas sits in the window (the letterbox), in window pixels.</summary>
    public static Rectangle CanvasRect { get; private set; } = new(0, 0, CanvasWidth, CanvasHeight);

    /// <summary>Clear colour of the canvas before the passes draw.</summary>
    public static Rgba Background { get; set; } = Rgba.FromBytes(14, 16, 20);

    /// <summary>InitWindow ends the process without a display, so look before asking for one.</summary>
    public static bool DisplayAvailable()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public FrameStats Run(WindowOptions options, RunLimits limits, Action? beforeFrame = null, IFrameDriver? driver = null)
    {
        bool replaying = driver is { Replaying: true };
        var canvas = OpenWindow(options);
        int fps = FrameRate();
        var input = new RaylibInputSource();
        input.Attach();
        // On playback the recording is the game's input; the window's own only drives the playback keys.
        var windowInput = new InputState();
        if (!replaying) Input.SetSource(input);

        var stats = new FrameStats();
        bool everFocused = false, paused = false;
        try
        {
            while (!Engine.QuitRequested && !limits.Reached(stats.Frames, stats.GameSeconds))
            {
                if (Raylib.WindowShouldClose()) break;
                int wantFps = FrameRate();
                if (wantFps != fps && wantFps >= 0) Raylib.SetTargetFPS(fps = wantFps);

                // Without a window manager a window may never report focus; only a real loss pauses.
                bool focused = Raylib.IsWindowFocused();
                everFocused |= focused;
                bool shouldPause = Raylib.IsWindowMinimized() || (everFocused && !focused);
                if (shouldPause != paused && !replaying)
                {
                    paused = shouldPause;
                    driver?.FocusChanged(paused);
                    Engine.ApplicationPause(paused);
                }

                UpdateCanvasRect();
                input.Letterbox = CanvasRect;
                float measured = Raylib.GetFrameTime();
                int frames = 1;
                if (replaying)
                {
                    windowInput.Clear();
                    input.Poll(windowInput);
                    frames = driver!.FramesThisTick(measured, windowInput);
                }
                bool ended = false;
                for (int f = 0; f < frames; f++)
                {
                    if (f > 0 && (Engine.QuitRequested || limits.Reached(stats.Frames, stats.GameSeconds))) break;
                    float dt = paused ? 0f : measured;
                    if (driver != null)
                    {
                        if (driver.BeginFrame(dt) is { } step) dt = step;
                        else { ended = true; break; }
                    }
                    Input.BeginFrame();
                    beforeFrame?.Invoke();
                    driver?.InputReady();
                    long simStart = DrawStats.Begin();
                    stats.BeginFrame();
                    Engine.Step(dt);
                    stats.EndFrame(dt);
                    DrawStats.End(simStart, "simulation");
                    driver?.EndFrame();
                }

                DrawCanvas(canvas);
                Present(canvas);
                if (stats.Frames == 1)
                {
                    var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                    Log.Info($"First frame drawn {since.TotalMilliseconds:0} ms after start");
                }
                if (ended) break;
            }
            Engine.ApplicationQuit();
            driver?.Finish();
            if (limits.ScreenshotPath != null) SaveCanvas(canvas, limits.ScreenshotPath);
        }
        finally
        {
            input.Detach();
            if (!replaying) Input.SetSource(null);
            CloseWindow(canvas);
        }
        stats.SampleMemory();
        return stats;
    }

    /// <summary>
    /// Opens the window and its graphics (no input source, no frame loop): the host's first step,
    /// also used by the drawing benchmarks. Returns the virtual canvas the passes draw into.
    /// </summary>
    public static RenderTexture2D OpenWindow(WindowOptions options)
    {
        // Past this point a display that cannot be reached ends the process inside raylib.
        if (X11Connection.Hold() is { } unreachable) throw new InvalidOperationException(unreachable);
        HostInfo.Headless = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the passes draw into the canvas texture, which has none, and the window
        // only shows that texture; a multisampled window cost a third of the frame under software GL.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc means "back" in the game, not "quit"
        var display = new RaylibDisplay();
        if (options.Fullscreen) display.SetFullscreen(true);
        Display.Attach(display, Settings.Current);
        Raylib.SetTargetFPS(FrameRate());
        var canvas = Raylib.LoadRenderTexture(CanvasWidth, CanvasHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        UpdateCanvasRect();
        HostInfo.RaiseGraphicsStarted();
        return canvas;
    }

    public static void CloseWindow(RenderTexture2D canvas)
    {
        HostInfo.RaiseGraphicsStopping();
        Display.Detach();
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
    }

    // The settings' cap, or none when measuring how fast the window can draw.
    static int FrameRate() => DrawStats.Uncapped ? 0 : Display.FrameRateFor(Time.targetFrameRate);

    /// <summary>Runs every render pass into the canvas.</summary>
    public static void DrawCanvas(RenderTexture2D canvas)
    {
        RenderHooks.RunOffscreen();
        Raylib.BeginTextureMode(canvas);
        long t = DrawStats.Begin();
        Raylib.ClearBackground(ToColor(Background));
        DrawStats.End(t, "clear");
        RenderHooks.Run();
        Raylib.EndTextureMode();
    }

    /// <summary>Copies the canvas into the window's letterbox and swaps.</summary>
    public static void Present(RenderTexture2D canvas)
    {
        long t = DrawStats.Begin();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var src = new Rectangle(0, 0, CanvasWidth, -CanvasHeight); // render textures are upside down
        // Translucent drawing lowers the canvas's alpha; the canvas is opaque, so copy it without blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(canvas.Texture, src, CanvasRect, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
        DrawStats.End(t, "present");
        DrawStats.FramePresented();
    }

    public static void UpdateCanvasRect()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        float cw = CanvasWidth * scale, ch = CanvasHeight * scale;
        CanvasRect = new Rectangle(MathF.Floor((w - cw) / 2), MathF.Floor((h - ch) / 2), cw, ch);
    }

    /// <summary>Maps a window pixel to a canvas pixel through the letterbox.</summary>
    public static Vector2 WindowToCanvas(Vector2 window, Rectangle letterbox) =>
        new((window.X - letterbox.X) * CanvasWidth / letterbox.Width, (window.Y - letterbox.Y) * CanvasHeight / letterbox.Height);

    /// <summary>Writes the canvas as an opaque PNG (the screenshot).</summary>
    public static void SaveCanvas(RenderTexture2D canvas, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8); // the canvas is opaque; its alpha channel is not
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot written to {path}");
        else Log.Error($"Could not write the screenshot to {path}");
    }

    public static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);
}
