using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;
using Bulwark.Game.View;

namespace Bulwark.Bench;

/// <summary>
/// The route-preview overlay on the real level paths: the largest shipped level, 100 walkers and the block that cuts
/// the most routes. The mesh rebuild that moves the arrows, the two network builds, one overlay frame of a running
/// search, and a whole drag stop until the candidate routes are shown complete.
/// </summary>
[MemoryDiagnoser]
public class RoutePreviewOverlayBench
{
    private const double FRAME = 1.0 / 30.0;

    private readonly RoutePreviewBench _level = new();
    private readonly MobRoutePreviewController.RouteNetworkBuilder _builder = new();
    private readonly MobRoutePreviewSettings _settings = new();
    private World _world = null!;
    private MobRoutePreviewController _overlay = null!;
    private LevelPathController _path = null!;
    private float _arrowOffset;

    [GlobalSetup]
    public void Setup()
    {
        _level.Setup();
        _path = _level.Path;
        _world = new World();
        RoutePreviewTemplates.Register();
        var location = new Location { RuntimeRoot = SceneObject.CreateDetached("LevelRoot").Transform };
        _overlay = new MobRoutePreviewController(_level.Grid, _path, location, _world.Clock);
        _overlay.StartInitialPreviewTimer();
        _overlay.Show();

        // a finished search stays active for the candidate build
        if (_path.BeginCandidateRoutePreview(_level.HeaviestOrigin, RoutePreviewBench.Block, 0) == RoutePreviewBuildStatus.Pending)
            while (_path.StepCandidateRoutePreview(int.MaxValue, int.MaxValue) == RoutePreviewBuildStatus.Pending) { }
        BuildCandidate();
        int candidateVertices = _builder.VertexCount;
        BuildCurrent();
        Console.WriteLine($"// current network {_builder.VertexCount} vertices, candidate network {candidateVertices} vertices");

        for (int i = 0; i < 4; i++) DragStopToComplete();
        ProbeFrames();
        for (int i = 0; i < 200; i++) OverlayFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>What moves the arrows each frame: the prepared candidate network meshed again at a new offset.</summary>
    [Benchmark]
    public int RebuildVisibleMesh()
    {
        _arrowOffset = (_arrowOffset + 0.033f) % 0.75f;
        _builder.RebuildVisibleMesh(_arrowOffset);
        return _builder.VertexCount;
    }

    [Benchmark]
    public bool BuildCurrent() => Build(candidate: false);

    [Benchmark]
    public bool BuildCandidate() => Build(candidate: true);

    /// <summary>One overlay frame while a search runs: its step, the partial candidate rebuild, the arrows; a new drag stop once it ends.</summary>
    [Benchmark]
    public RoutePreviewBuildStatus OverlayFrame()
    {
        if (_overlay.CurrentStatus != RoutePreviewBuildStatus.Pending) StartDragStop();
        _world.Clock.Advance(FRAME);
        _overlay.Tick();
        return _overlay.CurrentStatus;
    }

    /// <summary>From the drag's Update at a place not tried yet to Complete with the whole candidate mesh shown; answers the frames.</summary>
    [Benchmark]
    public int DragStopToComplete()
    {
        StartDragStop();
        int frames = 1;
        for (; _overlay.CurrentStatus == RoutePreviewBuildStatus.Pending; frames++)
        {
            _world.Clock.Advance(FRAME);
            _overlay.Tick();
        }
        if (_overlay.CurrentStatus != RoutePreviewBuildStatus.Complete) throw new InvalidOperationException("The search ended " + _overlay.CurrentStatus);
        return frames;
    }

    private bool Build(bool candidate)
    {
        MobRoutePreviewSettings s = _settings;
        return candidate
            ? _builder.BuildCandidate(_path, _level.Grid, s.MeshWidth, s.MeshStartOffset, s.MeshLengthPadding, s.TailPruneLength, s.MergeOverlapLength,
                s.RouteStartFadeLength, s.RouteEndFadeLength, s.RouteMergeFadeLength, s.ArrowSpacing, s.ArrowLength, s.ArrowMeshWidth,
                s.ArrowLineOverlapLength, 0.3f)
            : _builder.BuildCurrent(_path, _level.Grid, s.MeshWidth, s.MeshStartOffset, s.MeshLengthPadding, s.TailPruneLength, s.MergeOverlapLength,
                s.RouteStartFadeLength, s.RouteEndFadeLength, s.RouteMergeFadeLength, s.ArrowSpacing, s.ArrowLength, s.ArrowMeshWidth,
                s.ArrowLineOverlapLength, 0.3f);
    }

    private void StartDragStop()
    {
        // forget every search, as after a drag to a place not tried yet; back to the current routes first
        _path.RoutePreview.InvalidateCandidates(_path.RoutePreviewCheckpoints);
        _overlay.Update();
        _overlay.Update(_level.HeaviestOrigin, RoutePreviewBench.Block, 0, true);
    }

    /// <summary>Times every frame of a few drag stops with a stopwatch: the worst frame is what a player feels.</summary>
    private void ProbeFrames()
    {
        // past the JIT's first tiers, as a player's session is
        for (int w = 0; w < 30; w++) DragStopToComplete();
        double worst = 0, total = 0;
        int frames = 0;
        const int RUNS = 20;
        for (int run = 0; run < RUNS; run++)
        {
            long start = Stopwatch.GetTimestamp();
            StartDragStop();
            double first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            worst = Math.Max(worst, first);
            total += first;
            frames++;
            while (_overlay.CurrentStatus == RoutePreviewBuildStatus.Pending)
            {
                _world.Clock.Advance(FRAME);
                start = Stopwatch.GetTimestamp();
                _overlay.Tick();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                worst = Math.Max(worst, ms);
                total += ms;
                frames++;
            }
        }
        Console.WriteLine($"// drag stop to complete: {frames / (double)RUNS:F1} frames, {total / RUNS:F2} ms in all, worst frame {worst:F2} ms");
    }

    private sealed class Location : ILocationRuntimeProvider
    {
        public Transform? RuntimeRoot { get; init; }
        public string LocationID => "";
        public LocationData? CurrentLocation => null;
        public float BaseHalfSizeZ => 1f;
    }
}
