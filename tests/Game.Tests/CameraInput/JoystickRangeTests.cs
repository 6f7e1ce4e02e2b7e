/*
 * Checks that a joystick given an unusable handle range takes the default one and logs a warning,
 * which a capturing sink added for the test's lifetime records.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.CameraInput;

public sealed class JoystickRangeTests : IDisposable
{
    private readonly World _world = new();
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sink;

    public JoystickRangeTests() => _sink = EngineLog.AddSink(_log);

    public void Dispose()
    {
        _sink.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// NaN is a case of its own because each ordered comparison with it is false, so a plain "less
    /// than or equal to zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-40f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AHandleRangeThatIsNotAPositiveNumberFallsBackToTheDefaultWithAWarning(float range)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        // The canvas stays inactive until the range is set, so activation below meets the bad
        // value.
        canvas.SetActive(false);
        canvas.AddComponent<Canvas>();
        var joystick = SceneObject.CreateUI("Joystick", canvas).AddComponent<JoystickView>();
        joystick._handleRange = range;

        canvas.SetActive(true);

        Assert.Equal(JoystickView.DEFAULT_HANDLE_RANGE, joystick.HandleRange);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("handle range"));
        Assert.False(joystick.IsActive);
    }
}
