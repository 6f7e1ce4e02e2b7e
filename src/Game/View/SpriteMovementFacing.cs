using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>Turns a left-facing sprite root toward its horizontal movement by the sign of its x scale.</summary>
public static class SpriteMovementFacing
{
    public const float MIN_MOVEMENT_X = 0.0001f;
    public const float LEFT_FACING_SCALE_SIGN = 1f;
    public const float RIGHT_FACING_SCALE_SIGN = -1f;
    private const float SCALE_TOLERANCE = 0.001f;

    /// <summary>
    /// Faces <paramref name="root"/> along <paramref name="movementX"/>; the compensation child (an HP bar) gets the
    /// same sign, which keeps it unmirrored.
    /// </summary>
    public static void FaceHorizontalMovement(Transform root, Transform? rootScaleCompensation, float movementX)
    {
        if (MathF.Abs(movementX) <= MIN_MOVEMENT_X) return;
        SetHorizontalFacing(root, rootScaleCompensation, movementX > 0f ? RIGHT_FACING_SCALE_SIGN : LEFT_FACING_SCALE_SIGN);
    }

    public static void ResetHorizontalFacing(Transform root, Transform? rootScaleCompensation) =>
        SetHorizontalFacing(root, rootScaleCompensation, LEFT_FACING_SCALE_SIGN);

    public static void ResetHorizontalFacing(Transform root) => SetHorizontalScaleSign(root, LEFT_FACING_SCALE_SIGN);

    public static void SetHorizontalFacing(Transform root, float scaleSign) => SetHorizontalScaleSign(root, scaleSign);

    public static void SetHorizontalFacing(Transform root, Transform? rootScaleCompensation, float scaleSign)
    {
        SetHorizontalScaleSign(root, scaleSign);
        if (rootScaleCompensation != null) SetHorizontalScaleSign(rootScaleCompensation, scaleSign);
    }

    public static void SetHorizontalScaleSign(Transform root, float scaleSign)
    {
        var scale = root.LocalScale;
        float x = MathF.Abs(scale.X) * scaleSign;
        if (MathF.Abs(x - scale.X) < SCALE_TOLERANCE) return;
        scale.X = x;
        root.LocalScale = scale;
    }
}
