using Bulwark.Game.Components;

namespace Bulwark.Game.Controllers;

/// <summary>Adds colliders to and removes them from the collision world. Static ones are snapshots.</summary>
public interface ISpatialCollisionRegister
{
    void RegisterVC(VirtualCollider collider, bool isStatic);
    void RegisterVCs(IReadOnlyCollection<VirtualCollider> colliders, bool isStatic);
    void UnregisterVC(VirtualCollider collider, bool isStatic);
    void UnregisterVCs(IReadOnlyCollection<VirtualCollider> colliders, bool isStatic);
}
