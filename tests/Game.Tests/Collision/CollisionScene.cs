/*
 * Builds a world, a controller and box colliders for the collision tests. A box is unknown to the
 * controller until it is registered, so a test can still change it first. Disposing the scene
 * disposes its world.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.Components;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Collision;

/// <summary>A world with a collision controller and helpers to drop colliders into it.</summary>
internal sealed class CollisionScene : IDisposable
{
    public readonly World World = new();
    public readonly SpatialCollisionController Controller = new();

    /// <summary>
    /// Yaw is in degrees about the Y axis, and size is the full edge length.
    /// </summary>
    public VirtualCollider Box(Vector3 position, Vector3 size, int layer = 10, float yaw = 0f, bool ignoreRotation = false)
    {
        var obj = new SceneObject("box") { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var vc = obj.AddComponent<VirtualCollider>();
        vc.Size = size;
        vc.IgnoreRotationForBoxBounds = ignoreRotation;
        return vc;
    }

    public VirtualCollider Register(VirtualCollider vc, bool isStatic)
    {
        Controller.RegisterVC(vc, isStatic);
        return vc;
    }

    public void Dispose() => World.Dispose();
}
