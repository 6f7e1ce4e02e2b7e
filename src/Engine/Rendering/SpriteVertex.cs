using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>A corner of a sprite quad: a position (world or screen pixels) and a texture coordinate (v up).</summary>
public readonly record struct SpriteVertex(Vector3 Position, Vector2 Uv);
