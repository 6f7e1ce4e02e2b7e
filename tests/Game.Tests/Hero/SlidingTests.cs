/*
 * Runs the hero's movement class against box colliders registered by hand, so no scene or level is
 * loaded. xUnit builds a new instance for each test case, which gives every case an empty
 * collision world. A test places walls, sets the hero's position, then either asks for a corrected
 * step without moving the hero, or sets the stick and lets the movement class move the view and
 * drive the recorded audio.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.Components;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.Templates;
using Bulwark.Game.View;

namespace Bulwark.Game.Tests.Hero;

/// <summary>The hero's movement against wall blocks, on a collision world of its own.</summary>
public sealed class SlidingTests : IDisposable
{
    private const float R = HeroTemplates.HALF_RADIUS;

    private readonly World _world = new();
    private readonly SpatialCollisionController _collision = new();
    private readonly PlayerCharacterView _view;
    private readonly RecordingAudio _audio = new();
    private Vector2 _stick;
    private readonly PlayerCharacterMoving _moving;

    public SlidingTests()
    {
        _view = SceneObject.Instantiate(HeroTemplates.CreateCharacterView());
        // The lambda reads the field on every call, so a test can change the stick after
        // construction and the next movement call sees it.
        _moving = new PlayerCharacterMoving(() => _stick, _audio, _view, _collision) { CharacterSpeed = 3f };
    }

    public void Dispose() => _world.Dispose();

    private void Wall(float x, float z, float sizeX = 1f, float sizeZ = 1f)
    {
        var obj = new SceneObject("wall") { Layer = Layers.BLOCKS };
        obj.Transform.Position = new Vector3(x, 0f, z);
        var vc = obj.AddComponent<VirtualCollider>();
        vc.Size = new Vector3(sizeX, 1f, sizeZ);
        // Half the height lifts the box so that it spans y 0 to 1 and stands on the ground plane
        // where the hero walks.
        vc.Offset = new Vector3(0f, 0.5f, 0f);
        _collision.RegisterVC(vc, true);
    }

    private Vector3 Hero
    {
        get => _view.Transform.Position;
        set => _view.Transform.Position = value;
    }

    [Fact]
    public void WalkingDiagonallyIntoAWallFaceSlidesAlongIt()
    {
        // A long wall whose lower face is at z = 0.5; the hero touches it.
        Wall(0f, 1f, 10f, 1f);
        Hero = new Vector3(0f, 0f, 0.5f - R - 0.001f);
        var step = _moving.SlideDisplacement(new Vector3(0.1f, 0f, 0.1f));
        Assert.Equal(0.1f, step.X, 4);
        // The hero starts 0.001 short of contact, so that gap is all it may advance; the rest is
        // tolerance.
        Assert.True(step.Z <= 0.0011f);
    }

    [Fact]
    public void WalkingStraightIntoAWallCornerIsPushedSideways()
    {
        // The hero already grazes a block's corner (x 0.5, z 0.5) and walks straight up: the step is refused and the
        // push-out moves it off the corner, sideways and back.
        Wall(1f, 1f);
        // The corner lies 0.05 to the right and 0.25 ahead, about 0.255 away, so a push straight
        // away from it goes mostly back and slightly left.
        Hero = new Vector3(0.45f, 0f, 0.25f);
        var step = _moving.SlideDisplacement(new Vector3(0f, 0f, 0.05f));
        Assert.True(step.X < -0.005f, $"step {step}");
        Assert.True(step.Z < 0f, $"step {step}");
        Hero += step;
        // The probe is 0.001 smaller than the hero, so resting exactly against the corner does not
        // count as overlap.
        Assert.False(_collision.Overlap(new Vector3(Hero.X, 0f, Hero.Z), R - 0.001f, PlayerCharacterMoving.BLOCKS_LAYER));
    }

    [Fact]
    public void SeventeenOverlappingBlocksAreReadSixteenAtATime()
    {
        // The lower faces run from z 0.5 to 0.516, near enough for one step to meet the whole
        // stack, which is one block more than a batch of sixteen.
        for (int i = 0; i < 17; i++) Wall(0f, 0.6f + i * 0.001f, 0.2f, 0.2f);
        Hero = Vector3.Zero;
        var step = _moving.SlideDisplacement(new Vector3(0f, 0f, 0.2f));
        Assert.True(float.IsFinite(step.X) && float.IsFinite(step.Z));
        Assert.True(step.Z < 0.2f);
    }

    [Fact]
    public void TheStickMovesTheHeroAtItsSpeedAndTheWalkingSoundFollowsTheRun()
    {
        Hero = Vector3.Zero;
        _stick = new Vector2(0f, 1f);
        _moving.HandleJoystickMovement(0.5f);
        Assert.Equal(new Vector3(0f, 0f, 1.5f), Hero);
        Assert.True(_moving.IsRunAnimationActive);
        // A second running step must not start the sound again: the list below holds a single
        // start.
        _moving.HandleJoystickMovement(0.5f);
        // A deflection of 0.005 counts as standing still, so it ends the run and stops the sound.
        _stick = new Vector2(0.005f, 0f);
        _moving.HandleJoystickMovement(0.5f);
        Assert.False(_moving.IsRunAnimationActive);
        Assert.Equal([nameof(RecordingAudio.PlayHeroWalking), nameof(RecordingAudio.StopHeroWalking)], _audio.Played);
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void TheFigureDrawnFacingLeftIsMirroredWhenItWalksRight(float stickX, float sign)
    {
        Hero = new Vector3(-3f, 0f, -3f);
        _stick = new Vector2(stickX, 0f);
        _moving.HandleJoystickMovement(0.1f);
        Assert.Equal(sign, _view.FacingSign);
        // A released stick has no direction, so the figure must keep the side it last faced.
        _stick = Vector2.Zero;
        _moving.HandleJoystickMovement(0.1f);
        Assert.Equal(sign, _view.FacingSign);
    }
}
