/*
 * Answers each query with a fixed idle value and keeps no state, so callers can share Instance.
 */
using System.Numerics;

namespace Bulwark.Engine.Input;

/// <summary>No device: nothing is ever pressed.</summary>
public sealed class NullInputSource : IInputSource
{
    public static readonly NullInputSource Instance = new();

    public Vector2 MousePosition => Vector2.Zero;

    public float ScrollDelta => 0f;

    public bool IsMouseButtonDown(int button) => false;

    public bool IsKeyDown(Key key) => false;

    public int TouchCount => 0;

    /// <summary>
    /// TouchCount is 0, so no index is valid and each call throws.
    /// </summary>
    public void GetTouch(int index, out int fingerId, out Vector2 position) => throw new ArgumentOutOfRangeException(nameof(index));
}
