using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deadwall.Platform;
using Deadwall.Replay;

namespace Deadwall.Bench;

/// <summary>
/// What recording costs the frame: a second of frames (60) recorded with an input that changes
/// every frame as a player's does (the pointer aims, the stick moves, a button is held, now and
/// then a key tap), one state check of a live Level01 and the chunk written to the stream. Per
/// operation = per frame.
/// </summary>
[MemoryDiagnoser]
public class RecorderBenchmarks
{
    const int Frames = 60;
    readonly InputState input = new();
    Recorder recorder = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(Path.Combine(Path.GetTempPath(), "deadwall-bench-" + Environment.ProcessId));
        Engine.Reset();
        Rng.InitState(3);
        GameScenes.RegisterAll();
        LevelScene.LoadProfileWhenMissing = true;
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Engine.StepFrames(120);
        var header = new RecordingHeader { GameVersion = "bench", Scene = GameScenes.Level01, Host = "headless", Channels = GameStateCheck.Channels };
        recorder = Recorder.Create(Stream.Null, "bench", header, new byte[2][], () => input);
        for (int i = 0; i < Frames * 4; i++) Frame(); // buffers grown: the steady state
    }

    void Frame()
    {
        frame++;
        input.ClearEvents();
        input.mousePosition = new Vector2(960 + 300 * MathF.Cos(frame * 0.05f), 540 + 200 * MathF.Sin(frame * 0.07f));
        input.mouseMoved = true;
        input.mouse[0] = (frame / 40) % 2 == 0;
        input.axes[(int)GamepadAxis.LeftX] = MathF.Round(MathF.Sin(frame * 0.02f), 2);
        if (frame % 90 == 0) input.keyTaps[(int)Key.R] = true;
        recorder.BeginFrame(HeadlessHost.FrameStep);
        recorder.InputReady();
        recorder.EndFrame();
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "record a frame (Level01, a check a second)")]
    public int RecordFrame()
    {
        for (int i = 0; i < Frames; i++) Frame();
        return recorder.Frames;
    }

    [GlobalCleanup]
    public void Cleanup() => recorder.Dispose();
}
