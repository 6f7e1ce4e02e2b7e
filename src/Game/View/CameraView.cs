using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>
/// The battle camera's rig: its transform is what the camera controller moves, and it carries the framing values the
/// controller reads. The orthographic camera sits on a child, tilted to look at the rig's origin.
/// </summary>
public sealed class CameraView : Component
{
    public const float DEFAULT_SMOOTH_TIME = 0.2f;
    public const float DEFAULT_LEVEL_FIT_PADDING = 0.75f;
    public const float DEFAULT_MIN_ORTHOGRAPHIC_SIZE = 1f;
    public const float DEFAULT_MAX_ORTHOGRAPHIC_SIZE = 100f;

    internal Camera? _camera;
    internal float _cameraSmoothTime = DEFAULT_SMOOTH_TIME;
    internal float _levelFitPadding = DEFAULT_LEVEL_FIT_PADDING;
    internal float _minOrthographicSize = DEFAULT_MIN_ORTHOGRAPHIC_SIZE;
    internal float _maxOrthographicSize = DEFAULT_MAX_ORTHOGRAPHIC_SIZE;
    internal Vector3 _levelFitOffset;
    internal CameraSettings _defaultSettings;
    internal CameraSettings _baseSettings;

    /// <summary>The orthographic battle camera; null only on a rig the scene left unwired.</summary>
    public Camera? Camera => _camera;

    public float CameraSmoothTime => _cameraSmoothTime;

    /// <summary>Margin around the grid when a level is framed, in root-local units.</summary>
    public float LevelFitPadding => _levelFitPadding;

    public float MinOrthographicSize => _minOrthographicSize;

    public float MaxOrthographicSize => _maxOrthographicSize;

    /// <summary>Added to the camera position after it is centred on a level.</summary>
    public Vector3 LevelFitOffset => _levelFitOffset;

    public CameraSettings DefaultSettings => _defaultSettings;

    public CameraSettings BaseSettings => _baseSettings;

    public CameraSettings GetSettings(CameraMode mode) => mode == CameraMode.Base ? _baseSettings : _defaultSettings;
}
