using Bulwark.Engine.Animation;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>
/// Watches one state of an animator and raises <see cref="OnExit"/> once, when the state has played through or is
/// left, whichever comes first; the subscribers are then forgotten.
/// </summary>
public sealed class SetOnExitCallback : Component
{
    internal Animator? _animator;
    internal string _stateName = "";

    private Animator? _subscribed;

    /// <summary>Raised at most once per subscription.</summary>
    public event Action? OnExit;

    protected override void OnEnable()
    {
        _subscribed = _animator ?? GetComponent<Animator>();
        if (_subscribed != null) _subscribed.StateExited += OnStateExited;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.StateExited -= OnStateExited;
        _subscribed = null;
    }

    protected override void LateUpdate()
    {
        if (OnExit == null || _subscribed == null) return;
        if (_subscribed.IsInState(_stateName) && _subscribed.NormalizedTime >= 1f) Fire();
    }

    private void OnStateExited(string state)
    {
        if (string.Equals(state, _stateName, StringComparison.Ordinal)) Fire();
    }

    private void Fire()
    {
        var callback = OnExit;
        OnExit = null;
        callback?.Invoke();
    }
}
