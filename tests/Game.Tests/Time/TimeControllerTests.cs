/*
 * Checks how TimeController turns pauses, slow-downs and a gameplay speed into the time scale of
 * the world's clock. Tests call the controller, step the world in fixed frames and compare the
 * clock's scale with the list of announced changes. Owners hold pauses independently, and the
 * gameplay scale returns when the last one lets go. Eases advance as the world steps, so a test
 * must run frames to see them move.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Game.Time;
using O = Bulwark.Game.Time.TimePauseOwner;

namespace Bulwark.Game.Tests.Time;

public sealed class TimeControllerTests : IDisposable
{
    /// <summary>
    /// An ease lasts half a second, so it takes five of these frames, each covering a fifth of the
    /// way.
    /// </summary>
    private const float FRAME = 0.1f;
    private readonly World _world = new();
    private readonly TimeController _time;
    private readonly List<float> _changes = new();
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sink;

    public TimeControllerTests()
    {
        _sink = EngineLog.AddSink(_log);
        _time = new TimeController(_world);
        // Records announced scales in order, which lets tests tell announced changes from silent
        // easing steps.
        _time.OnTimeChanged += _changes.Add;
    }

    public void Dispose()
    {
        _time.Dispose();
        _sink.Dispose();
        _world.Dispose();
    }

    private float Scale => _world.Clock.TimeScale;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(FRAME);
    }

    [Fact]
    public void StackedPausesHoldTimeUntilTheLastResumeThenEaseBackOverHalfASecond()
    {
        _time.Pause(O.Placement);
        _time.Pause(O.Settings);
        // The earlier owner leaves first; Settings still holds, so time stays at zero.
        _time.Resume(O.Placement);
        Frames(3);
        Assert.Equal(0f, Scale);
        _time.Resume(O.Settings);
        var scales = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Frames(1);
            scales.Add(Scale);
        }
        // The ease climbs from a scale of zero, so it must run on real frame time: scaled time
        // would never leave zero. The sixth frame shows that it stops at 1.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f], scales.Select(s => MathF.Round(s, 3)));
        // Only the immediate pause and the final value are announced, never the steps between.
        Assert.Equal([0f, 1f], _changes);
    }

    [Fact]
    public void ResumingAnOwnerThatNeverPausedChangesNothingNotEvenARunningEase()
    {
        _time.Pause(O.Reward);
        _time.Resume(O.Reward);
        Frames(2);
        // Two frames into the ease the scale is 0.4; the stray resume must neither stop it nor set
        // it back.
        float during = Scale;
        _time.Resume(O.Tutorial);
        Frames(1);
        Assert.True(Scale > during);
        Assert.True(_time.IsTransitioning);
    }

    [Fact]
    public void ASlowDownEasesToZeroAndThenRunsItsCallbackOnce()
    {
        int calls = 0;
        _time.SlowDown(O.Tutorial, () => calls++);
        Assert.Equal(1f, Scale);
        Frames(2);
        // 1 - 2 × 0.2 = 0.6, as the slow-down starts from full speed on the first frame.
        Assert.Equal(0.6f, Scale, 3);
        Assert.Equal(0, calls);
        Frames(4);
        Assert.Equal(0f, Scale);
        Assert.Equal(1, calls);
        Frames(3);
        Assert.Equal(1, calls);
        Assert.Equal([0f], _changes);
    }

    [Fact]
    public void ASlowDownsCallbackWaitsWhileAnotherOwnerIsOnTop()
    {
        int calls = 0;
        _time.SlowDown(O.Tutorial, () => calls++);
        _time.Pause(O.Reward);
        Assert.Equal(0f, Scale);
        // Eight frames outlast the half-second ease, so the callback is held back by the owner on
        // top and not by unfinished easing.
        Frames(8);
        Assert.Equal(0, calls);
        _time.Resume(O.Reward);
        // Runs inside Resume, with no further frame, because the slow-down is now on top and the
        // scale is already zero.
        Assert.Equal(1, calls);
        Assert.Equal(0f, Scale);
    }

    [Fact]
    public void AGameplayScaleSetWhilePausedShowsOnlyAfterTheLastResume()
    {
        _time.Pause(O.Settings);
        _time.SetTimeScale(2f);
        Frames(2);
        Assert.Equal(0f, Scale);
        Assert.Equal(2f, _time.GameplayTimeScale);
        _time.Resume(O.Settings);
        Frames(6);
        Assert.Equal(2f, Scale);
        _time.SetTimeScale(0.5f);
        // With no pause left, a new gameplay scale applies at once instead of easing.
        Assert.Equal(0.5f, Scale);
        Assert.Equal([0f, 2f, 0.5f], _changes);
    }

    [Fact]
    public void AResetDuringASlowDownDropsItsCallbackAndSetsTheScaleAtOnce()
    {
        int calls = 0;
        _time.SlowDown(O.Tutorial, () => calls++);
        Frames(2);
        _time.Reset(1f);
        Assert.Equal(1f, Scale);
        // Long enough for the dropped slow-down to have finished, had it still been running.
        Frames(8);
        Assert.Equal(0, calls);
        Assert.Empty(_time.PauseOwners);
        Assert.Equal(1f, Scale);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABadScaleIsOneErrorAndChangesNothing(float scale)
    {
        _time.SetTimeScale(1.5f);
        _time.SetTimeScale(scale);
        _time.Reset(scale);
        Assert.Equal(1.5f, Scale);
        Assert.Equal(1.5f, _time.GameplayTimeScale);
        // One error from SetTimeScale and one from Reset; both refuse the value before touching
        // the scale.
        Assert.Equal(2, _log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void OnlyTheTimeControllerMayWriteTheScale()
    {
        Assert.Same(_time, _world.Clock.TimeScaleOwner);
        // The clock itself enforces ownership: a direct write throws even when the value is a
        // valid scale.
        Assert.Throws<InvalidOperationException>(() => _world.Clock.TimeScale = 0.3f);
    }
}
