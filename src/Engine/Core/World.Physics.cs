using System.Numerics;

namespace Bulwark.Engine.Core;

public sealed partial class World
{
    public static readonly Vector3 DEFAULT_GRAVITY = new(0f, -9.81f, 0f);

    /// <summary>The world's gravity, in units per second squared; falling props read it.</summary>
    public Vector3 Gravity { get; set; } = DEFAULT_GRAVITY;
}
