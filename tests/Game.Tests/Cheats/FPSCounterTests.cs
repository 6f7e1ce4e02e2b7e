/*
 * Tests the frame rate counter: its rounding, its colour bands and its periodic update of a text.
 * The first two tests call the static helpers directly. The last builds a counter on a canvas and
 * steps the world until a rate appears, then compares value, text and colour.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Cheats.View;

namespace Bulwark.Game.Tests.Cheats;

public sealed class FPSCounterTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Zero frames over zero seconds must give 0, although the plain division would be undefined;
    /// 10 / 0.6 = 16.67 shows ordinary rounding, to 17.
    /// </summary>
    [Theory]
    [InlineData(15, 0.5f, 30)]
    [InlineData(59, 2f, 30)] // 29.5 goes to the even 30
    [InlineData(57, 2f, 28)] // 28.5 goes to the even 28
    [InlineData(61, 2f, 30)] // 30.5 goes to the even 30
    [InlineData(10, 0.6f, 17)]
    [InlineData(0, 0f, 0)]
    public void TheRateIsFramesOverTimeRoundedHalfToEven(int frames, float seconds, int expected)
        => Assert.Equal(expected, FPSCounter.Round(frames, seconds));

    [Theory]
    [InlineData(60, "smooth")]
    [InlineData(30, "smooth")]
    [InlineData(29, "playable")]
    [InlineData(15, "playable")]
    [InlineData(14, "choppy")]
    [InlineData(0, "choppy")]
    public void TheColourIsGreenAboveTwentyNineYellowAboveFourteenElseRed(int fps, string band)
    {
        var expected = band switch { "smooth" => new Color(0f, 1f, 0f, 1f), "playable" => new Color(1f, 235f / 255f, 4f / 255f, 1f), _ => new Color(1f, 0f, 0f, 1f) };
        Assert.Equal(expected, FPSCounter.ColorFor(fps));
    }

    [Theory]
    [InlineData(1.0 / 30.0, "FPS: 30", 30)]
    [InlineData(1.0 / 20.0, "FPS: 20", 20)]
    [InlineData(1.0 / 8.0, "FPS: 8", 8)]
    public void EveryHalfSecondOfUnscaledTimeTheTextShowsTheRate(double step, string text, int fps)
    {
        var counter = Counter(out var label);
        // Scaled time stands still, so the counter can reach its half second only by unscaled
        // time.
        _world.Clock.TimeScale = 0f;
        int frames = 0;
        while (counter.Fps == 0 && frames++ < 100) _world.Step(step);

        // The update comes on the first frame at or just after 0.5 s, so one step of overshoot is
        // allowed, plus 1% for floating point. At 1/8 s per step, 4 or 5 frames pass.
        Assert.InRange(frames * step, 0.5, 0.5 + step * 1.01);
        Assert.Equal(fps, counter.Fps);
        Assert.Equal(text, label.Value);
        Assert.Equal(FPSCounter.ColorFor(fps), label.Color);
    }

    private FPSCounter Counter(out Text label)
    {
        var root = SceneObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        var obj = SceneObject.CreateUI("FPS", root);
        label = obj.AddComponent<Text>();
        var counter = obj.AddComponent<FPSCounter>();
        counter._fpsText = label;
        return counter;
    }
}
