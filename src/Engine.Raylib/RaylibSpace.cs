using System.Numerics;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// The one place where the engine's spaces meet Raylib's. The world is left-handed with Y up and Raylib is
/// right-handed, so z is negated here and nowhere else; the screen has y up from the lower-left and Raylib's y runs
/// down from the top, so y is flipped here and nowhere else.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine local-to-world matrix as a Raylib model matrix (mirrored, then in Raylib's column order).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(MirrorZ * localToWorld * MirrorZ);

    /// <summary>A screen y in the engine's lower-left space to Raylib's top-left space, and back (the flip is its own inverse).</summary>
    public static float FlipY(float y, float screenHeight) => screenHeight - y;

    public static Vector2 FromRaylibScreen(Vector2 p, float screenHeight) => new(p.X, FlipY(p.Y, screenHeight));

    public static Vector2 ToRaylibScreen(Vector2 p, float screenHeight) => new(p.X, FlipY(p.Y, screenHeight));

    public static Raylib_cs.Color ToRaylib(Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
