using System.Numerics;

namespace Bulwark.Engine.Input;

/// <summary>One finger this frame. Positions are pixels from the lower-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
