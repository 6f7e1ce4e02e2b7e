/*
 * Keeps a world-space box and a bounding sphere for one transform, computed on demand. Shape
 * setters only mark the cache dirty; each world getter first calls EnsureWorldCache, which returns
 * early if nothing relevant changed and otherwise rebuilds both shapes, whatever the type. Type
 * therefore does not limit which bounds can be read, but it does decide whether the box may ignore
 * rotation.
 */
using System.Numerics;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.Components;

/// <summary>
/// A box or sphere of the game's own collision system. It caches its world bounds and recomputes them only
/// when its transform moved, turned or rescaled past small thresholds, or after <see cref="MarkDirty"/>.
/// </summary>
public sealed class VirtualCollider : Component
{
    /// <summary>
    /// Compared with squared distances, so 1e-10 means a move of 0.00001 units.
    /// </summary>
    private const float POSITION_EPSILON_SQR = 1e-10f;
    private const float SCALE_EPSILON_SQR = 1e-10f;
    /// <summary>
    /// The dot of two unit quaternions is the cosine of half the angle between them, so this allows
    /// a turn of roughly 0.16 degrees. The same rotation with its sign flipped gives a negative dot
    /// and merely causes a recompute.
    /// </summary>
    private const float ROTATION_DOT_THRESHOLD = 0.999999f;

    private VirtualColliderType _type = VirtualColliderType.Box;
    private Vector3 _size = Vector3.One;
    private Vector3 _offset;
    private float _radius = 1f;
    private float _centerY;
    private bool _ignoreRotationForBoxBounds;

    [NonSerialized] private Transform? _t;
    /// <summary>
    /// Derived from _size. The Size setter, Start and the first world query each refresh it, so
    /// code that writes _size elsewhere must do the same.
    /// </summary>
    [NonSerialized] private Vector3 _halfExtents = new(0.5f);
    [NonSerialized] private Vector3 _worldCenter;
    [NonSerialized] private Vector3 _worldHalfExtents;
    [NonSerialized] private Vector3 _worldSphereCenter;
    [NonSerialized] private Vector3 _cachedPosition;
    [NonSerialized] private Vector3 _cachedLossyScale;
    [NonSerialized] private Quaternion _cachedRotation;
    [NonSerialized] private float _worldSphereRadius;
    [NonSerialized] private bool _cacheInitialized;
    [NonSerialized] private bool _worldCacheDirty = true;

    public VirtualColliderType Type
    {
        get => _type;
        set
        {
            _type = value;
            _worldCacheDirty = true;
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _halfExtents = value * 0.5f;
            _worldCacheDirty = true;
        }
    }

    /// <summary>
    /// Local-space centre of the box only; the sphere takes its centre from CenterY.
    /// </summary>
    public Vector3 Offset
    {
        set
        {
            _offset = value;
            _worldCacheDirty = true;
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            _worldCacheDirty = true;
        }
    }

    public float CenterY
    {
        get => _centerY;
        set
        {
            _centerY = value;
            _worldCacheDirty = true;
        }
    }

    /// <summary>Keeps the box axis-aligned with its own size however the transform turns.</summary>
    public bool IgnoreRotationForBoxBounds
    {
        get => _ignoreRotationForBoxBounds;
        set
        {
            _ignoreRotationForBoxBounds = value;
            _worldCacheDirty = true;
        }
    }

    public bool IsBox => _type == VirtualColliderType.Box;

    public bool IsSphere => _type == VirtualColliderType.Sphere;

    /// <summary>Centre of the world box.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            EnsureWorldCache();
            return _worldCenter;
        }
    }

    /// <summary>Half extents of the world box (axis-aligned around the turned box).</summary>
    public Vector3 HalfExtents
    {
        get
        {
            EnsureWorldCache();
            return _worldHalfExtents;
        }
    }

    public Vector3 SphereWorldCenter
    {
        get
        {
            EnsureWorldCache();
            return _worldSphereCenter;
        }
    }

    public float WorldRadius
    {
        get
        {
            EnsureWorldCache();
            return _worldSphereRadius;
        }
    }

    /// <summary>
    /// Reads centre and extents after one cache check, where the two properties would check twice.
    /// </summary>
    public void GetWorldBoxBounds(out Vector3 center, out Vector3 halfExtents)
    {
        EnsureWorldCache();
        center = _worldCenter;
        halfExtents = _worldHalfExtents;
    }

    public void GetWorldSphereBounds(out Vector3 center, out float radius)
    {
        EnsureWorldCache();
        center = _worldSphereCenter;
        radius = _worldSphereRadius;
    }

    /// <summary>
    /// Computes nothing now; the next world query rebuilds even if the transform moved less than
    /// the thresholds.
    /// </summary>
    public void MarkDirty() => _worldCacheDirty = true;

    /// <summary>Grows the box [min, max] to contain the point.</summary>
    public static void Encapsulate(ref Vector3 min, ref Vector3 max, Vector3 point)
    {
        // Both corners must already hold a real point: starting them at zero would pull the origin
        // into the box.
        min = Vector3.Min(min, point);
        max = Vector3.Max(max, point);
    }

    protected override void Start()
    {
        _t = Transform;
        _halfExtents = _size * 0.5f;
        // A query may have filled the cache before Start, so it is forced to rebuild from the
        // refreshed half extents.
        _worldCacheDirty = true;
    }

    private void EnsureWorldCache()
    {
        // Colliders are registered right after they are placed, before Start has run, so the cache sets itself up here too.
        if (!_cacheInitialized)
        {
            _t ??= Transform;
            _halfExtents = _size * 0.5f;
        }
        Transform t = _t ?? Transform;
        // The ignore flag counts only for the Box type; with Sphere, the box bounds still follow
        // the rotation.
        bool useRotation = !(_type == VirtualColliderType.Box && _ignoreRotationForBoxBounds);
        Vector3 p = t.Position;
        Vector3 s = t.LossyScale;
        // The comparison is with the pose of the last rebuild, not of the last call, so slow drift
        // adds up and is caught once it passes a threshold.
        if (_cacheInitialized && !_worldCacheDirty
            && Vector3.DistanceSquared(p, _cachedPosition) < POSITION_EPSILON_SQR
            && Vector3.DistanceSquared(s, _cachedLossyScale) < SCALE_EPSILON_SQR
            && (!useRotation || Quaternion.Dot(t.Rotation, _cachedRotation) > ROTATION_DOT_THRESHOLD))
            return;
        Quaternion q = t.Rotation;

        _cachedPosition = p;
        _cachedRotation = q;
        _cachedLossyScale = s;
        _cacheInitialized = true;

        // Half extents along the collider's own axes. Taking the absolute scale stops a mirrored
        // transform from flipping their sign.
        Vector3 e = Vector3.Abs(s) * _halfExtents;
        if (useRotation)
        {
            // Each world extent sums what the three turned axes contribute to it, giving the
            // smallest axis-aligned box around the turned one. Half extents (3, 1, 1) turned 45
            // degrees about Y give about 2.83 in X and Z, and 1 in Y.
            Vector3 r = Vector3.Abs(Vector3.Transform(Vector3.UnitX, q));
            Vector3 u = Vector3.Abs(Vector3.Transform(Vector3.UnitY, q));
            Vector3 f = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, q));
            _worldHalfExtents = new Vector3(
                r.X * e.X + u.X * e.Y + f.X * e.Z,
                r.Y * e.X + u.Y * e.Y + f.Y * e.Z,
                r.Z * e.X + u.Z * e.Y + f.Z * e.Z);
            _worldCenter = t.TransformPoint(_offset);
        }
        else
        {
            // The offset is scaled but not turned, since TransformPoint would swing the centre
            // round with the rotation this mode ignores.
            _worldHalfExtents = e;
            _worldCenter = p + s * _offset;
        }

        _worldSphereCenter = t.TransformPoint(new Vector3(0f, _centerY, 0f));
        // A sphere cannot stretch per axis, so the largest absolute scale is used: radius 0.5
        // under scale (1, 2, -3) becomes 1.5.
        float maxScale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        _worldSphereRadius = _radius * maxScale;
        _worldCacheDirty = false;
    }
}
