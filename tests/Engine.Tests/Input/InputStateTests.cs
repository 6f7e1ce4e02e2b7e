/*
 * Tests how raw mouse, touch and key state becomes per-frame touches, button edges and a joystick
 * vector. A test sets state on the simulator, which is the world's input source, and then calls
 * Frame to step the world once and read the touches. Nothing set on the simulator shows until that
 * step, so the order of simulator calls and Frame calls is what each test is about.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Input;

namespace Bulwark.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly World _world = new();
    private readonly InputSimulator _sim = new();

    public InputStateTests() => _world.Input.Source = _sim;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Steps the world by one thirtieth of a second and copies that frame's touches into an array,
    /// which can be empty.
    /// </summary>
    private Touch[] Frame()
    {
        _world.Step(1.0 / 30);
        var touches = new Touch[_world.Input.TouchCount];
        for (int i = 0; i < touches.Length; i++) touches[i] = _world.Input.GetTouch(i);
        return touches;
    }

    [Fact]
    public void LeftMouseButtonIsFingerZeroThroughEveryPhase()
    {
        _sim.SetMouse(new Vector2(10, 20), true);
        Assert.Equal([new Touch(0, TouchPhase.Began, new Vector2(10, 20), Vector2.Zero)], Frame());
        Assert.Equal(TouchPhase.Stationary, Frame()[0].Phase);
        _sim.SetMouse(new Vector2(15, 12), true);
        // The last value is the change since the previous frame: (15 - 10, 12 - 20) = (5, -8).
        Assert.Equal([new Touch(0, TouchPhase.Moved, new Vector2(15, 12), new Vector2(5, -8))], Frame());
        _sim.SetMouse(new Vector2(15, 12), false);
        Assert.Equal(TouchPhase.Ended, Frame()[0].Phase);
        Assert.Empty(Frame());
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameIsAClickOverTwoFrames()
    {
        // Press and release both happen before the next step. They must be spread over two frames,
        // or code that polls once per frame would miss the click.
        _sim.Click(new Vector2(40, 50));
        Assert.Equal([new Touch(0, TouchPhase.Began, new Vector2(40, 50), Vector2.Zero)], Frame());
        Assert.True(_world.Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Ended, Frame()[0].Phase);
        Assert.True(_world.Input.GetMouseButtonUp(0));
        Assert.Empty(Frame());

        // Two quick clicks in one frame are two clicks, one after the other.
        _sim.Click(new Vector2(40, 50));
        _sim.Click(new Vector2(40, 50));
        // Canceled stands for a frame without touches, so the fifth value means that both clicks
        // are over. SingleOrDefault also throws if a frame ever holds two touches.
        var phases = Enumerable.Range(0, 5).Select(_ => Frame().Select(t => t.Phase).SingleOrDefault(TouchPhase.Canceled)).ToArray();
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended, TouchPhase.Canceled], phases);

        // A press held across frames is seen once.
        _sim.SetMouse(new Vector2(1, 1), true);
        Assert.Equal(TouchPhase.Began, Frame()[0].Phase);
        _sim.SetMouse(new Vector2(1, 1), false);
        Assert.Equal(TouchPhase.Ended, Frame()[0].Phase);
        Assert.Empty(Frame());
    }

    [Fact]
    public void FingersKeepTheirIdsAndLosingFocusCancelsThem()
    {
        _sim.Touch(3, new Vector2(1, 1));
        _sim.Touch(7, new Vector2(2, 2));
        Frame();
        _sim.Release(3);
        var touches = Frame();
        Assert.Equal([(3, TouchPhase.Ended), (7, TouchPhase.Stationary)], touches.Select(t => (t.FingerId, t.Phase)));

        // Finger 7 is still down on the simulator. Losing focus ends its touch as Canceled, it can
        // still be looked up by id in that frame, and the next frame reports it as a new touch.
        _world.SetFocus(false);
        Assert.Equal([(7, TouchPhase.Canceled)], Frame().Select(t => (t.FingerId, t.Phase)));
        Assert.True(_world.Input.TryGetTouchById(7, out _));
        Assert.Equal(TouchPhase.Began, Frame()[0].Phase);
    }

    /// <summary>
    /// Opposite keys cancel out, and a diagonal is scaled to length 1: each axis becomes 1 / √2,
    /// about 0.7071, so moving diagonally is no faster.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.D, Key.S }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void KeysDriveTheJoystick(Key[] keys, float x, float y)
    {
        foreach (var k in keys) _sim.SetKey(k, true);
        Frame();
        var stick = _world.Input.KeyboardJoystick;
        Assert.Equal(x, stick.X, 5);
        Assert.Equal(y, stick.Y, 5);
    }

    [Fact]
    public void RotateFiresOnceForRAndForTheRightButton()
    {
        _sim.SetKey(Key.R, true);
        Frame();
        Assert.True(_world.Input.IsRotatePressed);
        // R is still held here, so the second frame shows that only the press itself counts.
        Frame();
        Assert.False(_world.Input.IsRotatePressed);
        _sim.SetKey(Key.R, false);
        _sim.SetMouseButton(1, true);
        Frame();
        Assert.True(_world.Input.IsRotatePressed);
        // The right button rotates but, unlike the left, does not act as a finger.
        Assert.Equal(0, _world.Input.TouchCount);
    }
}
