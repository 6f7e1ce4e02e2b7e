namespace Bulwark.Game.Components;

/// <summary>The shape of a <see cref="VirtualCollider"/>.</summary>
public enum VirtualColliderType : byte
{
    Box = 0,
    Sphere = 1,
}
