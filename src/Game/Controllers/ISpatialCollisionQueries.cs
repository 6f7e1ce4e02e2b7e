/*
 * Tests circles and rays against colliders filtered by layer mask, either for a single answer or
 * into an array the caller supplies.
 */
using System.Numerics;
using Bulwark.Game.Components;

namespace Bulwark.Game.Controllers;

/// <summary>Circle-overlap and ray queries in the XZ plane, in world coordinates.</summary>
public interface ISpatialCollisionQueries
{
    bool Overlap(Vector3 center, float radius, int layerMask);
    int Overlap(Vector3 center, float radius, int layerMask, VirtualCollider[] results);
    /// <summary>
    /// The collider is nullable, so read it only after a true result.
    /// </summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out float hitDistance, out VirtualCollider? hit, int boundLayerMask);
    int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, SpatialRayHit[] results, float projectileRadius, int boundLayerMask);
}
