using Bulwark.Engine.Logging;

namespace Bulwark.Engine.UI;

/// <summary>A list of listeners called in the order they were added; a throwing listener is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0) return;
        // PERF: one reused snapshot, so listeners may add or remove listeners while it runs.
        var snapshot = _invoking || _snapshot.Length < n ? new Action[Math.Max(n, _snapshot.Length)] : _snapshot;
        if (!_invoking) _snapshot = snapshot;
        _listeners.CopyTo(snapshot);
        bool outer = !_invoking;
        _invoking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snapshot[i](); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally
        {
            if (outer) _invoking = false;
            Array.Clear(snapshot, 0, n);
        }
    }
}
