/*
 * Stores a scene object's local placement and derives its world matrix, inverse and world rotation
 * only when they are read. Local setters write their field and call MarkDirty, which flags this
 * transform and its descendants. The next world read runs Recompute, which pulls the parent's
 * values first and so cleans the ancestors on the way. World setters convert their value into the
 * parent's space and go through the local setters, so the local fields remain the only source of
 * truth.
 */
using System.Numerics;

namespace Bulwark.Engine.Scene;

/// <summary>
/// Local position, rotation and scale of a scene object, with a cached world matrix.
/// Left-handed, Y up: +Z forward, +X right.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private bool _inverseDirty = true;

    /// <summary>
    /// Hierarchy links live on the scene object and are looked up on each read; nothing about them
    /// is cached here.
    /// </summary>
    public Transform? Parent => SceneObject.Parent?.Transform;

    public int ChildCount => SceneObject.ChildCount;

    public Transform GetChild(int index) => SceneObject.GetChild(index).Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalising keeps rounding drift from repeated quaternion products from leaking into the
        // matrix as scale.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.MathX.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.MathX.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_dirty) Recompute();
            if (_inverseDirty)
            {
                // A matrix with a zero scale on some axis has no inverse; identity then makes
                // world-to-local conversions return their input unchanged.
                if (!Matrix4x4.Invert(_world, out _worldInverse)) _worldInverse = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var parent = Parent;
            // A world position becomes local through the parent's inverse matrix, so the parent's
            // scale counts: under an unrotated parent at x = 10 with scale 2, world x = 14 is
            // stored as 2.
            LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_dirty) Recompute();
            return _worldRotation;
        }
        set
        {
            var parent = Parent;
            // Solves parent * local = value for local. With a parent turned 90 degrees about Y and
            // a wanted 120, the local turn is 30.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.MathX.ToEuler(Rotation);
        set => Rotation = Mathematics.MathX.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            // Multiplies axis by axis up the parent chain on every read, uncached: a parent of (2,
            // 2, 2) and a local (1, 3, 1) give (2, 6, 2).
            return parent == null ? _localScale : parent.LossyScale * _localScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.MathX.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, vectors scale and
    /// rotation. For a root at (5, 0, 0) with scale 2 and no rotation, (1, 0, 0) becomes (7, 0, 0)
    /// as a point, (1, 0, 0) as a direction and (2, 0, 0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writing the fields directly marks the hierarchy, and runs the change hook, once instead
        // of once per property.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetParent(Transform? parent, bool keepWorld = true) => SceneObject.SetParent(parent?.SceneObject, keepWorld);

    /// <summary>
    /// The delta is in world space, whatever the rotation of this transform or its parent.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    public void LookAt(Vector3 worldPoint) => Forward = worldPoint - Position;

    /// <summary>Resets local values to zero position, identity rotation and unit scale.</summary>
    public void ResetLocal()
    {
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Marks this transform and every descendant for recomputation.</summary>
    internal void MarkDirty()
    {
        // The hook comes before the early return, so it runs on each change to this transform,
        // even when several happen between two reads.
        OnTransformChanged();
        // Reading a clean child's world values has also cleaned its ancestors, so below a dirty
        // transform the descendants are already dirty and need no second walk.
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        var so = SceneObject;
        for (int i = 0; i < so.ChildCount; i++) so.GetChild(i).Transform.MarkDirty();
    }

    /// <summary>Forces the next read to recompute even when this transform already looked dirty.</summary>
    internal void MarkHierarchyDirty()
    {
        // Clearing the flag gets MarkDirty past its early return, so the direct children are
        // visited again; a child that is already dirty still ends the walk on its own branch.
        _dirty = false;
        MarkDirty();
    }

    /// <summary>Hook for subclasses that cache values derived from the transform.</summary>
    protected virtual void OnTransformChanged()
    {
    }

    private void Recompute()
    {
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix applies
        // first: scale, then rotate, then translate. Another order would scale or rotate the
        // offset.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        var parent = Parent;
        if (parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.LocalToWorld;
            // Quaternion products apply the right operand first, the reverse of the matrix order
            // above, so the parent stands on the left here.
            _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
        }
        _dirty = false;
        // The inverse is only flagged, so transforms whose WorldToLocal is never read don't pay
        // for an inversion.
        _inverseDirty = true;
    }
}
