using BenchmarkDotNet.Attributes;
using Bulwark.Desktop;
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Raylib;
using Bulwark.Engine.UI;
using static Raylib_cs.Raylib;

namespace Bulwark.Bench;

/// <summary>
/// The "ui-canvas" scene drawn in a real window (run under xvfb-run): one frame is the loop plus Raylib drawing it,
/// with glyphs handed over as runs or one text item each, so the two compare in one run.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasWindowBench
{
    private World _world = null!;
    private RaylibRenderBackend _backend = null!;

    [Params(false, true)]
    public bool GlyphRuns;

    [GlobalSetup]
    public void Setup()
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(540, 960, "bench");
        if (!IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark under xvfb-run.");
        SetTargetFPS(0);
        Resources.Store = new FileResourceStore(ContentRoot.Resolve([]));
        _world = new World();
        _backend = new RaylibRenderBackend();
        _world.Rendering.Backend = _backend;
        _world.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        DesktopScenes.Create().RegisterInto(_world.Scenes);
        _world.Scenes.Load("ui-canvas");
        UiSystem.Of(_world).DrawsGlyphRuns = GlyphRuns;
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _backend.Dispose();
        CloseWindow();
    }

    [Benchmark]
    public void Frame()
    {
        BeginDrawing();
        _world.Step(1.0 / 30.0);
        EndDrawing();
    }
}
