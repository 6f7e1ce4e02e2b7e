using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;

namespace Bulwark.Desktop.Scenes;

/// <summary>Taps a visual scene scripts, handed to the game once each, while no input controller is registered.</summary>
internal sealed class SceneTapSource : Component, IInputTapProvider
{
    private Vector2? _tap;

    public void Tap(Vector2 screenPosition) => _tap = screenPosition;

    public bool TryConsumeTap(out Vector2 screenPosition)
    {
        screenPosition = _tap ?? Vector2.Zero;
        bool had = _tap.HasValue;
        _tap = null;
        return had;
    }
}
