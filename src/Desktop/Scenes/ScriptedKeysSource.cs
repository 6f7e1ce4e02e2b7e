/*
 * Wraps another input source and forwards mouse, scroll and touch queries to it unchanged, while
 * key queries combine its answer with the scripted keys.
 */
using System.Numerics;
using Bulwark.Engine.Input;

namespace Bulwark.Desktop.Scenes;

/// <summary>The window's own input with keys held down by a scene's script.</summary>
internal sealed class ScriptedKeysSource : IInputSource
{
    private readonly IInputSource _inner;
    private readonly HashSet<Key> _held = new();

    public ScriptedKeysSource(IInputSource inner) => _inner = inner;

    /// <summary>
    /// Replaces the whole held set: Hold(A) followed by Hold(B) leaves only B, and a call without
    /// arguments releases the scripted keys.
    /// </summary>
    public void Hold(params Key[] keys)
    {
        _held.Clear();
        foreach (var key in keys) _held.Add(key);
    }

    public Vector2 MousePosition => _inner.MousePosition;

    public float ScrollDelta => _inner.ScrollDelta;

    public bool IsMouseButtonDown(int button) => _inner.IsMouseButtonDown(button);

    /// <summary>
    /// A real key still counts when the script does not hold it.
    /// </summary>
    public bool IsKeyDown(Key key) => _held.Contains(key) || _inner.IsKeyDown(key);

    public int TouchCount => _inner.TouchCount;

    public void GetTouch(int index, out int fingerId, out Vector2 position) => _inner.GetTouch(index, out fingerId, out position);
}
