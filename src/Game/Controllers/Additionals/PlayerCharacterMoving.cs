/*
 * Turns the stick's input into one frame's step of the hero on the XZ plane.
 * HandleJoystickMovement scales the input by speed and time, SlideDisplacement cuts it to what the
 * walls allow, and SlideCirclePushOut adds a push away from walls the hero still overlaps. The
 * resulting step, not the input, sets the position, the facing and the choice between running and
 * idle. Animation and walking sound change together behind one flag, so repeating a state does
 * nothing unless an update was forced.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Game.Components;
using Bulwark.Game.View;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>
/// Moves the hero by the joystick, sliding along the wall blocks instead of stopping at them, and keeps the run and
/// idle animations and the walking sound in step with the movement.
/// </summary>
public sealed class PlayerCharacterMoving
{
    public const int BLOCKS_LAYER = 1 << Layers.BLOCKS;
    public const int SLIDE_OBSTACLE_BUFFER_SIZE = 16;
    public const int PUSH_OUT_PASSES = 3;
    /// <summary>
    /// Compared with the squared stick length, so a deflection of 0.01 or less counts as rest.
    /// </summary>
    public const float MIN_INPUT_SQR = 0.0001f;

    // cos 90°: obstacles exactly beside the movement still push, those behind it do not.
    private const float PUSH_OUT_HALF_ANGLE_COS = -4.371139e-8f;

    /// <summary>
    /// Refilled by each overlap query; only the first entries, up to the returned count, belong to
    /// the current pass.
    /// </summary>
    private readonly VirtualCollider[] _slideObstacleBuffer = new VirtualCollider[SLIDE_OBSTACLE_BUFFER_SIZE];
    private readonly Func<Vector2> _inputCallback;
    private readonly ISpatialCollisionQueries _spatialCollisionQueries;
    private readonly IGameplayAudio? _gameplayAudio;
    private readonly PlayerCharacterView _characterView;
    private readonly Transform _characterTransform;
    /// <summary>
    /// Starts at zero, so the stick gives no step of its own until CharacterSpeed is set.
    /// </summary>
    private float _speed;
    private bool _isRunAnimationActive;
    private bool _forceMovementAnimationUpdate;

    public PlayerCharacterMoving(Func<Vector2> inputCallback, IGameplayAudio? gameplayAudio, PlayerCharacterView characterView,
        ISpatialCollisionQueries spatialCollisionQueries)
    {
        _inputCallback = inputCallback;
        _gameplayAudio = gameplayAudio;
        _characterView = characterView;
        _characterTransform = characterView.Transform;
        _spatialCollisionQueries = spatialCollisionQueries;
    }

    public float CharacterSpeed
    {
        get => _speed;
        set => _speed = value;
    }

    public bool IsRunAnimationActive => _isRunAnimationActive;

    /// <summary>The next animation change is applied even when the state already matches (after an attack pose).</summary>
    public void ForceMovementAnimationUpdate() => _forceMovementAnimationUpdate = true;

    public void HandleJoystickMovement(float deltaTime)
    {
        var input = _inputCallback();
        if (input.X * input.X + input.Y * input.Y <= MIN_INPUT_SQR)
        {
            SetIdleAnimation();
            return;
        }

        // The stick's up is +Z on the battlefield.
        var displacement = new Vector3(input.X * _speed * deltaTime, 0f, input.Y * _speed * deltaTime);
        // The input is not normalised, so a half-tilted stick gives half the step.
        var move = SlideDisplacement(displacement);
        _characterTransform.Position += move;
        _characterView.SetFacing(move.X);
        // A hero held fast by walls gets a zero step and stands idle, even while the stick is
        // pushed.
        if (move.LengthSquared() > 0f) SetRunAnimation();
        else SetIdleAnimation();
    }

    public void StopMovement() => SetIdleAnimation();

    /// <summary>Forgets the animation state; the walking sound stops when it was running.</summary>
    public void ResetState()
    {
        // Only the flags and the sound are reset; the view keeps the pose it shows.
        if (_isRunAnimationActive) _gameplayAudio?.StopHeroWalking();
        _isRunAnimationActive = false;
        _forceMovementAnimationUpdate = false;
    }

    /// <summary>
    /// The part of <paramref name="displacement"/> the hero may make: each axis alone when the whole step is blocked,
    /// then a push out of any wall it still touches.
    /// </summary>
    public Vector3 SlideDisplacement(Vector3 displacement)
    {
        var p = _characterTransform.Position;
        float r = _characterView.CharacterHalfRadius;
        float dx = displacement.X, dz = displacement.Z;
        float ax = 0f, az = 0f;
        // X is tried first and Z only if X is blocked. With a wall to the right and a step of
        // (0.1, 0.1), X fails and Z passes, so ax = 0 and az = 0.1.
        if (IsFree(p.X + dx, p.Z, r)) ax = dx;
        else if (IsFree(p.X, p.Z + dz, r)) az = dz;

        // The second axis is tested from the place the first one reached, so both are kept only
        // when the full diagonal end point is free. A zero dx counts as passed, which lets a
        // purely vertical step through.
        if (ax != 0f || dx == 0f)
        {
            if (IsFree(p.X + ax, p.Z + dz, r)) az = dz;
        }
        else if (az != 0f && IsFree(p.X + dx, p.Z + az, r))
        {
            ax = dx;
        }

        // Runs even when both axes were refused, so a hero already overlapping a wall can still be
        // moved out of it.
        var result = SlideCirclePushOut(new Vector2(p.X + ax, p.Z + az), r, new Vector2(dx, dz), new Vector2(ax, az));
        return new Vector3(result.X, 0f, result.Y);
    }

    private bool IsFree(float x, float z, float radius) => !_spatialCollisionQueries.Overlap(new Vector3(x, 0f, z), radius, BLOCKS_LAYER);

    /// <summary>
    /// Each pass pushes the circle out of its deepest obstacle, then queries again, because that
    /// push may free it from others or press it into a new one. The forward vector is the wanted
    /// step, not the allowed one, so a wall that blocked the step still counts as ahead.
    /// </summary>
    private Vector2 SlideCirclePushOut(Vector2 center, float radius, Vector2 forward, Vector2 result)
    {
        float radiusSqr = radius * radius;
        for (int pass = 0; pass < PUSH_OUT_PASSES; pass++)
        {
            int count = _spatialCollisionQueries.Overlap(new Vector3(center.X, 0f, center.Y), radius, BLOCKS_LAYER, _slideObstacleBuffer);
            if (count <= 0) return result;
            // A larger count would index past the array; walls beyond the buffer are left out of
            // this pass.
            if (count > SLIDE_OBSTACLE_BUFFER_SIZE) count = SLIDE_OBSTACLE_BUFFER_SIZE;

            bool found = false;
            float bestDepth = 0f;
            Vector2 bestNormal = Vector2.Zero;
            for (int i = 0; i < count; i++)
            {
                var q = ClosestPointOnAABB(_slideObstacleBuffer[i], center);
                var toObstacle = q - center;
                float distanceSqr = toObstacle.LengthSquared();
                // A box that the circle merely touches has no depth to correct.
                if (distanceSqr >= radiusSqr) continue;
                float distance = MathF.Sqrt(distanceSqr);
                if (distance > 0.0001f && Vector2.Dot(toObstacle, forward) / distance < PUSH_OUT_HALF_ANGLE_COS) continue;

                Vector2 normal;
                if (distanceSqr > 0.0001f)
                {
                    normal = -toObstacle / distance;
                }
                else
                {
                    // A centre inside the box is its own closest point and gives no direction, so
                    // the push goes against the movement.
                    normal = -forward;
                    distance = 0f;
                }
                // With a radius of 0.5 and a closest point 0.3 away, the depth is 0.2.
                float depth = radius - distance;
                if (!found || depth > bestDepth)
                {
                    found = true;
                    bestDepth = depth;
                    bestNormal = normal;
                }
            }
            if (!found) return result;
            // The centre and the result take the same push, so the result stays the offset from
            // the hero's starting position.
            center += bestNormal * bestDepth;
            result += bestNormal * bestDepth;
        }
        return result;
    }

    /// <summary>
    /// Clamps the point to the box on the ground, with the vector's Y holding world Z. For a box
    /// centred at X = 2 with half-width 0.5, a point at X = 1.2 gives 1.5.
    /// </summary>
    private static Vector2 ClosestPointOnAABB(VirtualCollider collider, Vector2 point)
    {
        collider.GetWorldBoxBounds(out var c, out var half);
        return new Vector2(Math.Clamp(point.X, c.X - half.X, c.X + half.X), Math.Clamp(point.Y, c.Z - half.Z, c.Z + half.Z));
    }

    private void SetRunAnimation()
    {
        if (_isRunAnimationActive && !_forceMovementAnimationUpdate) return;
        _characterView.SetRunAnimation();
        _gameplayAudio?.PlayHeroWalking();
        _isRunAnimationActive = true;
        _forceMovementAnimationUpdate = false;
    }

    private void SetIdleAnimation()
    {
        if (!_isRunAnimationActive && !_forceMovementAnimationUpdate) return;
        _characterView.SetIdleAnimation();
        _gameplayAudio?.StopHeroWalking();
        _isRunAnimationActive = false;
        _forceMovementAnimationUpdate = false;
    }
}
