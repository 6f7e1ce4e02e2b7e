using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>The arrow over a tower that the dragged tower can level up.</summary>
public sealed class UpgradeArrowView : Component
{
    internal SpriteRenderer? _renderer;

    /// <summary>The child that bobs up and down; the bob runs on unscaled time, as placement pauses the game.</summary>
    internal Transform? _bob;
    internal float _bobHeight = 0.18f;
    internal float _bobSpeed = 5f;

    public SpriteRenderer? Renderer => _renderer;

    /// <summary>Turns the arrow to face the camera, upright along the camera's up.</summary>
    public void FaceCamera(Transform cameraTransform)
        => Transform.Rotation = MathX.LookRotation(-cameraTransform.Forward, cameraTransform.Up);

    protected override void Update()
    {
        if (_bob == null) return;
        _bob.LocalPosition = new Vector3(0f, MathF.Sin((float)Clock.UnscaledTime * _bobSpeed) * _bobHeight, 0f);
    }
}
