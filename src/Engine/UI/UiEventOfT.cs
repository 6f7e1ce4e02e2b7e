/*
 * Stores listeners in a list and calls them from a copy, so they may add or remove listeners
 * during Invoke. A listener removed meanwhile is still called this time, and an added one waits
 * for the next Invoke.
 */
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.UI;

/// <summary>A list of listeners taking one value, called in the order they were added.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        // A nested Invoke gets its own array, since refilling the shared one would change what the
        // outer loop is still reading.
        var snapshot = _invoking || _snapshot.Length < n ? new Action<T>[Math.Max(n, _snapshot.Length)] : _snapshot;
        if (!_invoking) _snapshot = snapshot;
        _listeners.CopyTo(snapshot);
        bool outer = !_invoking;
        _invoking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snapshot[i](value); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally
        {
            if (outer) _invoking = false;
            // Drops the references so the kept buffer does not hold removed listeners alive.
            Array.Clear(snapshot, 0, n);
        }
    }
}
