/*
 * Exercises tap recognition through simulated touches on the running HUD scene. Press and Release
 * each change the touch state and then step a frame, so input is seen frame by frame, and
 * TryConsumeTap reads the outcome. Start must come first, since the scope, scale and touch
 * positions are used against the started scene. A stored tap can be taken once, and is lost to a
 * new press or a drag lock.
 */
using System.Numerics;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.CameraInput;

public sealed class TapTests : HudFixture
{
    private IInputTapProvider Taps => Resolve<IInputTapProvider>(Scope);

    private void Press(Vector2 at, int finger = 0)
    {
        Input.Touch(finger, at);
        Step();
    }

    private void Release(int finger = 0)
    {
        Input.Release(finger);
        Step();
    }

    [Theory]
    [InlineData(540, 960, 25f, true)]
    [InlineData(540, 960, 26f, false)]
    [InlineData(1080, 1920, 25f, true)]
    [InlineData(1080, 1920, 26f, false)]
    public void AReleaseWithinTwentyFiveReferencePixelsOfThePressIsATap(int width, int height, float referencePixels, bool isTap)
    {
        Start(width, height);
        // (0.6, 0.8) has length 1, so the release lies exactly referencePixels times Scale from
        // the press; the limit therefore grows with the screen size.
        var release = Ground + new Vector2(0.6f, 0.8f) * referencePixels * Scale;
        Press(Ground);
        // A second Press with the same finger moves it; the release then happens at that new
        // position.
        Press(release);
        Release();

        Assert.Equal(isTap, Taps.TryConsumeTap(out var at));
        Assert.Equal(isTap ? release : Vector2.Zero, at);
        Assert.False(Taps.TryConsumeTap(out _));
    }

    [Fact]
    public void ASecondFingerDuringThePressGivesNoTap()
    {
        Start(540, 960);
        Press(Ground);
        Press(Ground + new Vector2(100f, 0f), finger: 1);
        // Finger 1 is lifted without a step of its own, so both fingers go up in the same frame.
        Input.Release(1);
        Release();
        Assert.False(Taps.TryConsumeTap(out _));
    }

    [Fact]
    public void APressBegunOnTheUiGivesNoTap()
    {
        Start(540, 960);
        Press(PauseButtonCentre);
        Release();
        Assert.False(Taps.TryConsumeTap(out _));

        // The same finger on open ground does tap.
        Press(Ground);
        Release();
        Assert.True(Taps.TryConsumeTap(out _));
    }

    [Fact]
    public void TheDragLockDropsAStoredTapAndBlocksNewOnesUntilUnlocked()
    {
        Start(540, 960);
        var dragLock = Resolve<IInputDragLock>(Scope);
        Press(Ground);
        Release();

        dragLock.LockDrag();
        // This tap was completed before the lock, so a false result shows that locking discards it
        // as well as blocking later ones.
        Assert.False(Taps.TryConsumeTap(out _));
        Press(Ground);
        Release();
        Assert.False(Taps.TryConsumeTap(out _));

        dragLock.UnlockDrag();
        Press(Ground);
        Release();
        Assert.True(Taps.TryConsumeTap(out _));
    }

    [Fact]
    public void AnUnreadTapWaitsThroughIdleFramesUntilTheNextPress()
    {
        Start(540, 960);
        Press(Ground);
        Release();
        Step(10);
        Assert.True(Taps.TryConsumeTap(out _));

        Press(Ground);
        Release();
        Step(3);
        Press(Ground + new Vector2(200f, 0f));
        // The finger is still down here: beginning a press is enough to drop the unread tap.
        Assert.False(Taps.TryConsumeTap(out _));
    }

    [Fact]
    public void AFocusLossCancelsThePress()
    {
        Start(540, 960);
        Press(Ground);
        World.SetFocus(false);
        Step();
        World.SetFocus(true);
        Release();
        Assert.False(Taps.TryConsumeTap(out _));
    }

    [Fact]
    public void WithoutAnEventSystemNothingIsOverTheUi()
    {
        Start(540, 960);
        var centre = PauseButtonCentre;
        // With the event system off, the same point that counts as UI in the earlier test must
        // start the joystick and give a tap.
        Resolve<Bulwark.Engine.Events.EventSystem>(Scope).Enabled = false;
        Press(centre);
        MainCanvas.GetJoystickInput();
        Assert.True(MainCanvas.Joystick!.IsActive);
        Release();
        Assert.True(Taps.TryConsumeTap(out var at));
        Assert.Equal(centre, at);
    }
}
