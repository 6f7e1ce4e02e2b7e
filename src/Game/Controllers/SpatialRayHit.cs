using System.Numerics;
using Bulwark.Game.Components;

namespace Bulwark.Game.Controllers;

/// <summary>One hit of a multi-hit ray query.</summary>
public record struct SpatialRayHit(VirtualCollider VC, float Distance, Vector3 Point);
