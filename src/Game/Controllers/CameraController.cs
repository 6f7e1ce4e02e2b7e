/*
 * Places and sizes the battle camera for the loaded level. LevelLoaded calls FitLevel, which
 * slides the camera until its centre ray meets the middle of the padded grid, then scales the
 * orthographic size until the corners fit. _isLevelFitted remembers the success, so that a window
 * resize repeats the fit only while a level is in view. LockCameraSize scales that fitted size,
 * with _lastMultiplier as the factor already applied. Initialize must run before resizes are
 * heard, and Dispose ends that subscription and any running focus.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;
using Bulwark.Game.View;
using CameraView = Bulwark.Game.View.CameraView;

namespace Bulwark.Game.Controllers;

/// <summary>
/// Frames the orthographic battle camera on each level as it loads, so the whole grid and its margin are in view, and
/// hands the camera to everything that projects between screen and battlefield. Focus, swipe and size lock are offered
/// for the battle's callers; the frame itself never moves the camera.
/// </summary>
public sealed partial class CameraController : IInitializable, ILateTickable, IDisposable, ICamera, ICameraFocus, ICameraSwipe, ILevelLoad
{
    public const float SWIPE_SENSITIVITY = 15f;
    public const float EDITOR_SWIPE_SENSITIVITY = 60f;
    public const float DPI_THRESHOLD = 200f;
    public const float SMOOTH_TIME = 0.1f;
    public const float INERTIAL_DAMPING = 0.8f;
    public const float VELOCITY_CUTOFF_SQR = 0.0001f;

    private const float DIRECTION_EPSILON = 1e-5f;
    private const float MIN_SIZE_FLOOR = 0.0001f;
    private const float MIN_MULTIPLIER = 0.0001f;
    private const float UP_POINT_DISTANCE = 10f;
    private const float ZERO_TARGET_SQR = 1e-10f;

    private static readonly Vector3 StartPositionDefault = new(0f, 0f, 33f);

    private readonly CameraView _cameraView;
    private readonly IGridQuery _gridQuery;
    private readonly ILocationRuntimeProvider _locationRuntimeProvider;
    private readonly Clock _clock;
    private readonly Screen _screen;

    private Vector3 _startPosition = StartPositionDefault;
    private Transform? _moveTransform;
    private Routine? _focusCoroutine;
    private Vector3 _targetPosition;
    private Vector3 _swipeVelocity;
    /// <summary>
    /// The factor currently contained in the orthographic size; it has to change together with that
    /// size or the next lock scales from a wrong base.
    /// </summary>
    private float _lastMultiplier = 1f;
    private bool _currentIsPriority;
    private bool _isSwiping;
    private bool _isLevelFitted;

    public CameraController(CameraView cameraView, IGridQuery gridQuery, ILocationRuntimeProvider locationRuntimeProvider, Clock clock, Screen screen)
    {
        _cameraView = cameraView;
        _gridQuery = gridQuery;
        _locationRuntimeProvider = locationRuntimeProvider;
        _clock = clock;
        _screen = screen;
    }

    public Camera Camera => _cameraView.Camera
        ?? throw new InvalidOperationException("The camera view has no camera: the main scene must put one under it.");

    public Transform MovingObject => _cameraView.Transform;

    public float CameraSmoothTime => _cameraView.CameraSmoothTime;

    public bool IsCameraSizeLocked { get; private set; }

    /// <summary>Where the camera is headed; swipes and focus moves write it, nothing applies it yet.</summary>
    internal Vector3 TargetPosition => _targetPosition;

    internal bool IsSwiping => _isSwiping;

    internal Vector3 SwipeVelocity => _swipeVelocity;

    /// <summary>
    /// A routine that is held but no longer running does not count as a focus.
    /// </summary>
    internal bool IsFocusing => _focusCoroutine is { IsRunning: true };

    public void Initialize()
    {
        _moveTransform = _cameraView.Transform;
        _targetPosition = _moveTransform.Position;
        // A desktop window can be resized mid-battle; the level is framed again for the new aspect.
        _screen.Resized += OnScreenResized;
    }

    public void LateTick()
    {
    }

    public void Dispose()
    {
        _screen.Resized -= OnScreenResized;
        StopFocus();
    }

    public CameraSettings GetSettings(CameraMode mode) => _cameraView.GetSettings(mode);

    public void LockCameraSize(float multiplier)
    {
        // Raises 0 and negative values to a small positive factor, since the next call divides by
        // it. NaN passes through Max and is turned away below, together with infinity.
        float m = MathF.Max(multiplier, MIN_MULTIPLIER);
        if (!float.IsFinite(m)) return;
        IsCameraSizeLocked = m > 1f;
        // Dividing by the last factor keeps calls from piling up: from size 10, factor 2 gives 20,
        // then 1.5 gives 15, and 1 returns to 10 and unlocks.
        if (_cameraView.Camera is { } camera) camera.OrthographicSize *= m / _lastMultiplier;
        _lastMultiplier = m;
    }

    public void LevelLoaded()
    {
        _isLevelFitted = FitLevel();
    }

    public void LevelCompleted()
    {
    }

    public void LevelUnloaded()
    {
        _isLevelFitted = false;
    }

    private void OnScreenResized(int width, int height)
    {
        // The location check covers a resize that arrives when no level is present any more.
        if (_isLevelFitted && _locationRuntimeProvider.CurrentLocation != null) FitLevel();
    }

    /// <summary>Centres the camera on the grid and sizes it so the farthest corner of the margin meets the viewport edge.</summary>
    private bool FitLevel()
    {
        var root = _locationRuntimeProvider.RuntimeRoot;
        var camera = _cameraView.Camera;
        // This and the two exits below come before any write, so a failed fit leaves the camera as
        // it was.
        if (root == null || !_gridQuery.IsLoaded || camera == null) return false;
        var move = _moveTransform ?? _cameraView.Transform;

        float s = _gridQuery.TileSize;
        float p = MathF.Max(_cameraView.LevelFitPadding, 0f);
        var o = _gridQuery.Origin;
        // The origin is the centre of the first cell, so half a tile is added on both sides. With
        // tile size 1, width 10, origin 0 and padding 1, X runs from -1.5 to 10.5 and the centre
        // is 4.5.
        float minX = o.X - s / 2f - p, maxX = o.X + s * (_gridQuery.Width - 1) + s / 2f + p;
        float minZ = o.Z - s / 2f - p, maxZ = o.Z + s * (_gridQuery.Height - 1) + s / 2f + p;
        var centre = root.TransformPoint(new Vector3((minX + maxX) / 2f, o.Y, (minZ + maxZ) / 2f));

        var normal = SafeNormalize(root.Up);
        var ray = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        float denom = Vector3.Dot(normal, ray.Direction);
        // A view ray parallel to the grid plane never meets it. A root whose up vector came back
        // as zero ends here too.
        if (MathX.Approximately(denom, 0f)) return false;
        float distance = Vector3.Dot(centre - ray.Origin, normal) / denom;
        // Rejects a plane behind the camera, and NaN as well, because the comparison is negated.
        if (!(distance > 0f)) return false;
        var hit = ray.Origin + ray.Direction * distance;

        move.Position += centre - hit;
        _targetPosition = move.Position;
        // The offset goes in before the corners are measured, so the size found below also covers
        // the shifted view.
        move.Position += _cameraView.LevelFitOffset;
        _targetPosition = move.Position;

        float largest = 0f;
        largest = MathF.Max(largest, ViewportExtent(camera, root.TransformPoint(new Vector3(minX, o.Y, minZ))));
        largest = MathF.Max(largest, ViewportExtent(camera, root.TransformPoint(new Vector3(minX, o.Y, maxZ))));
        largest = MathF.Max(largest, ViewportExtent(camera, root.TransformPoint(new Vector3(maxX, o.Y, minZ))));
        largest = MathF.Max(largest, ViewportExtent(camera, root.TransformPoint(new Vector3(maxX, o.Y, maxZ))));
        float lo = MathF.Max(_cameraView.MinOrthographicSize, MIN_SIZE_FLOOR);
        float hi = MathF.Max(_cameraView.MaxOrthographicSize, lo);
        // Under an orthographic camera the extent shrinks as the size grows, so their product is
        // the size that puts the farthest corner on the edge: extent 1.2 at size 10 needs 12.
        float size = largest * camera.OrthographicSize;
        // hi was raised to at least lo above, because Clamp throws when its bounds are reversed. A
        // size that is not finite falls back to the largest view.
        camera.OrthographicSize = float.IsFinite(size) ? Math.Clamp(size, lo, hi) : hi;

        // The new size carries no lock factor, so the factor restarts at 1. A resize in mid-battle
        // therefore also releases a size lock.
        IsCameraSizeLocked = false;
        _lastMultiplier = 1f;
        return true;
    }

    // How far a point lies from the viewport centre, 1 on the viewport's edge.
    private static float ViewportExtent(Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        // The centre is (0.5, 0.5), so a point at X = 1 gives 2 * 0.5 = 1 and one at X = 1.1 gives
        // 1.2, outside the view.
        return 2f * MathF.Max(MathF.Abs(v.X - 0.5f), MathF.Abs(v.Y - 0.5f));
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        // Too short a vector yields zero instead of a division that blows up; FitLevel then sees a
        // dot product of 0 and gives up.
        return length > DIRECTION_EPSILON ? v / length : Vector3.Zero;
    }
}
