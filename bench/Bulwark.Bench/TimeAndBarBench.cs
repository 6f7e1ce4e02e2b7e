using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Game.Templates;
using Bulwark.Game.Time;
using Bulwark.Game.View;

namespace Bulwark.Bench;

/// <summary>A frame of the time controller's eased return, and a frame of the HP bar's delayed fill.</summary>
[MemoryDiagnoser]
public class TimeAndBarBench
{
    private World _world = null!;
    private TimeController _time = null!;
    private HPBarView _bar = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _time = new TimeController(_world);
        _bar = HPBarTemplates.Create("Bar", HPBarTemplates.BaseFill, 0f, 0f);
    }

    [Benchmark]
    public void TimeTransitionFrame()
    {
        // A pause and its eased return every 20 frames; the frames in between are the transition's.
        if (_frame++ % 20 == 0)
        {
            _time.Pause(TimePauseOwner.Placement);
            _time.Resume(TimePauseOwner.Placement);
        }
        _world.Step(1.0 / 30.0);
    }

    [Benchmark]
    public void HPBarFrame()
    {
        if (!_bar.IsDelayedBarActive) _bar.SetHPImmediate(100f, 100f);
        if (!_bar.IsDelayedBarActive) _bar.SetHP(40f, 100f);
        _bar.Advance(1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _time.Dispose();
        _world.Dispose();
    }
}
