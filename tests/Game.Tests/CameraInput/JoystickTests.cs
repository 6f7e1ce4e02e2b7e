/*
 * Drives the on-screen joystick through the real main scene with scripted touches and keys. Start
 * must come first, since it builds the scene and the canvas. A touch then needs one frame to fix
 * where the finger went down before a move can count as deflection, hence the repeated pattern of
 * touch, Frame, move, Frame. Offsets multiplied by Scale are in reference pixels, where 100 is
 * full deflection.
 */
using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.CameraInput;

public sealed class JoystickTests : HudFixture
{
    /// <summary>
    /// Looked up on each access because MainCanvas is null until Start has run.
    /// </summary>
    private JoystickView Joystick => MainCanvas.Joystick!;

    /// <summary>One frame, read the way the hero reads its input each tick.</summary>
    private Vector2 Frame()
    {
        Step();
        return MainCanvas.GetJoystickInput();
    }

    /// <summary>
    /// Half a pixel moves the knob but gives no input, 50 gives 50 / 100 = 0.5, and 150 is held at
    /// length 1 with the knob at 100. Both window sizes must agree, since the offset grows with
    /// Scale.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0.5f)]
    [InlineData(540, 960, 50f, 0.5f, 50f)]
    [InlineData(540, 960, 150f, 1f, 100f)]
    [InlineData(1080, 1920, 0.5f, 0f, 0.5f)]
    [InlineData(1080, 1920, 50f, 0.5f, 50f)]
    [InlineData(1080, 1920, 150f, 1f, 100f)]
    public void TheDeflectionInReferencePixelsSetsTheInputAndTheKnob(int width, int height, float referencePixels, float length, float knob)
    {
        Start(width, height);
        // Normalizes to (0.6, 0.8), so both axes take part and the offset's length is exactly
        // referencePixels * Scale.
        var direction = Vector2.Normalize(new Vector2(3f, 4f));
        Input.Touch(0, Ground);
        Assert.Equal(Vector2.Zero, Frame());
        Input.Touch(0, Ground + direction * referencePixels * Scale);

        var input = Frame();

        Assert.True(Joystick.IsActive);
        Assert.Equal(length, input.Length(), 1e-3f);
        // A zero input has no direction, and normalizing it would give NaN.
        if (length > 0f) Assert.True(Vector2.Distance(direction, Vector2.Normalize(input)) < 1e-3f);
        Assert.Equal(knob, Joystick.HandlePosition.Length(), 1e-2f);
    }

    [Fact]
    public void TheRingAppearsWhereTheFingerWentDown()
    {
        Start(540, 960);
        Input.Touch(0, Ground);
        Frame();
        var centre = Joystick.SceneObject.RectTransform!.GetWorldRect().Center;
        Assert.True(Vector2.Distance(Ground, centre) < 0.5f, $"ring at {centre}, finger at {Ground}");
    }

    [Fact]
    public void APressOnAButtonStartsNoJoystickButALaterOneOnOpenGroundDoes()
    {
        Start(540, 960);
        int shown = 0;
        MainCanvas.SubscribeToJoystickShow(() => shown++);
        Input.Touch(0, PauseButtonCentre);
        Frame();
        // Dragging off the button must not turn the press into steering: where the finger went
        // down decides. The single show counted at the end confirms that this press never raised
        // the ring.
        Input.Touch(0, PauseButtonCentre + new Vector2(-40f, -40f));
        Assert.Equal(Vector2.Zero, Frame());
        Assert.False(Joystick.IsActive);
        Input.Release(0);
        Frame();

        Input.Touch(0, Ground);
        Frame();
        Input.Touch(0, Ground + new Vector2(0f, 100f * Scale));
        Assert.Equal(1f, Frame().Y, 1e-3f);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void LiftingTheSteeringFingerWhileAnotherStaysDownGivesZeroUntilANewTouch()
    {
        Start(540, 960);
        Input.Touch(0, Ground);
        Frame();
        Input.Touch(1, Ground + new Vector2(120f, 0f));
        Input.Touch(0, Ground + new Vector2(0f, 50f));
        Assert.NotEqual(Vector2.Zero, Frame());

        Input.Release(0);
        Assert.Equal(Vector2.Zero, Frame());
        Assert.False(Joystick.IsActive);
        // Finger 1 is still down and now moves, but it must not inherit the steering from finger
        // 0. Only finger 2, a fresh touch, starts the joystick again.
        Input.Touch(1, Ground + new Vector2(160f, 0f));
        Assert.Equal(Vector2.Zero, Frame());
        Assert.False(Joystick.IsActive);

        Input.Touch(2, Ground);
        Frame();
        Input.Touch(2, Ground + new Vector2(-100f * Scale, 0f));
        Assert.Equal(-1f, Frame().X, 1e-3f);
    }

    [Fact]
    public void KeysSteerWithAUnitVectorWhileNoFingerDoesAndTheRingStaysHidden()
    {
        Start(540, 960);
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.D, true);
        var input = Frame();
        // W and D together would add up to (1, 1), about 1.41 long, so the sum has to be
        // normalized or diagonals would be faster.
        Assert.Equal(1f, input.Length(), 1e-4f);
        Assert.True(input.X > 0f && input.Y > 0f);
        Assert.False(Joystick.IsActive);

        // A steering finger wins over the keys.
        Input.Touch(0, Ground);
        Frame();
        Input.Touch(0, Ground + new Vector2(-50f * Scale, 0f));
        // Both keys are still held, so the exact value shows that nothing from them is mixed into
        // the finger's input.
        Assert.Equal(new Vector2(-0.5f, 0f), Frame());
    }

    [Fact]
    public void HidingTheJoystickDropsTheFingerUntilANewTouch()
    {
        Start(540, 960);
        Input.Touch(0, Ground);
        Frame();
        MainCanvas.HideJoystick();
        // The finger never left the screen, so its further movement must not bring the ring back.
        Input.Touch(0, Ground + new Vector2(0f, 80f));
        Assert.Equal(Vector2.Zero, Frame());
        Assert.False(Joystick.IsActive);
    }

    [Fact]
    public void TheTutorialMarkerStartsHiddenAndReportsItsScreenPosition()
    {
        Start(540, 960);
        var marker = MainCanvas.SceneObject.FindInDescendants("TutorialJoystick")!;
        Assert.False(marker.ActiveSelf);
        MainCanvas.SetTutorialJoystickVisible(true);
        Step();
        Assert.True(marker.ActiveSelf);
        // The marker sits at half the width and 0.3 of the height: (270, 288) in this window.
        Assert.True(Vector2.Distance(new Vector2(270f, 960f * 0.3f), MainCanvas.GetTutorialJoystickScreenPosition()) < 0.5f);

        Input.Touch(0, Ground);
        Step();
        MainCanvas.GetTutorialJoystickInput();
        // These 25 are window pixels, not multiplied by Scale, so the expected half deflection
        // belongs to this window size.
        Input.Touch(0, Ground + new Vector2(0f, 25f));
        Step();
        Assert.Equal(0.5f, MainCanvas.GetTutorialJoystickInput().Y, 1e-3f);
    }

    [Fact]
    public void AnOpenPanelDropsTheJoystickWhichReturnsOnlyWithANewTouchAfterItCloses()
    {
        Start(540, 960);
        var panel = CreatePanel();
        Input.Touch(0, Ground);
        Frame();
        Input.Touch(0, Ground + new Vector2(0f, 40f));
        Assert.NotEqual(Vector2.Zero, Frame());

        panel.Open();
        Assert.Equal(Vector2.Zero, Frame());
        Assert.False(Joystick.IsActive);
        // Keys are blocked as well while the panel is open. The key is released before closing, so
        // the zero read afterwards depends on the old finger alone.
        Input.SetKey(Key.LeftArrow, true);
        Assert.Equal(Vector2.Zero, Frame());
        Input.SetKey(Key.LeftArrow, false);

        panel.Close(Bulwark.Game.View.UI.PanelCloseOptions.Instant);
        Input.Touch(0, Ground + new Vector2(0f, 60f));
        Assert.Equal(Vector2.Zero, Frame());
        Assert.False(Joystick.IsActive);

        Input.Release(0);
        Frame();
        Input.Touch(0, Ground);
        Frame();
        Input.Touch(0, Ground + new Vector2(50f * Scale, 0f));
        Assert.Equal(0.5f, Frame().X, 1e-3f);
    }
}
