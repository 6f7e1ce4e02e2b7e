using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Desktop.Scenes;

/// <summary>Taps one world point through the window's input every few seconds, as a player's quick touch would.</summary>
internal sealed class ScriptedTaps : Component
{
    private const int FIRST_FRAME = 30;
    private const int INTERVAL_FRAMES = 100;

    private HeldTouchSource? _source;
    private Camera? _camera;
    private Vector3 _point;
    private int _frame;

    public void Begin(Camera camera, Vector3 worldPoint)
    {
        _camera = camera;
        _point = worldPoint;
    }

    protected override void Update()
    {
        if (_camera == null || World is not { } world) return;
        if (world.Input.Source is not HeldTouchSource)
        {
            _source = new HeldTouchSource(world.Input.Source);
            world.Input.Source = _source;
        }
        int frame = _frame++;
        bool press = frame >= FIRST_FRAME && (frame - FIRST_FRAME) % INTERVAL_FRAMES == 0;
        if (press)
        {
            var screen = _camera.WorldToScreenPoint(_point);
            _source!.Position = new Vector2(screen.X, screen.Y);
        }
        else
        {
            // Lifted the next frame: a tap, not a swipe.
            _source!.Position = null;
        }
    }
}
