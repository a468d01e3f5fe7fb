using System.Numerics;
using Scenery.Mathematics;

namespace Scenery.SceneGraph;

/// <summary>
/// The one transform of a scene object: position, rotation and scale relative to the parent, and the
/// rectangle layout of UI elements (anchors, pivot, size) measured in the parent's rectangle.
/// The anchored position is the truth, so a child keeps its place relative to its anchors when its parent
/// is resized; the local position and the offsets are views of it.
/// </summary>
public sealed class Transform
{
    private Vector2 _anchoredPosition;
    private float _z;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => new(AnchorReferencePoint() + _anchoredPosition, _z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReferencePoint();
            _z = value.Z;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    /// <summary>Rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => _localRotation = Angles.FromEuler(value);
    }

    /// <summary>Scale; a negative component mirrors the object along that axis.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetAnchors(value, _anchorMax);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetAnchors(_anchorMin, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            // Moving the pivot keeps the rectangle where it is.
            var delta = value - _pivot;
            _pivot = value;
            _anchoredPosition += delta * _sizeDelta;
        }
    }

    /// <summary>Size relative to the anchor rectangle: with equal anchors it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => ((_anchorMax - _anchorMin) * ParentSize()) + _sizeDelta;

    /// <summary>The rectangle in local coordinates, where the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition + ParentAnchorOffsetForPivot() - (Size * _pivot);
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            var parentSize = ParentSize();
            var anchorSpan = (_anchorMax - _anchorMin) * parentSize;
            return OffsetMin + Size - anchorSpan;
        }

        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            AnchoredPosition += delta * _pivot;
        }
    }

    /// <summary>Sets the width and height of the rectangle, whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var span = (_anchorMax - _anchorMin) * ParentSize();
        _sizeDelta = size - span;
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Anchors to all four edges of the parent with zero offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Matrix from this object's local space to its parent's space.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Matrix from this object's local space to world space.</summary>
    public Matrix4x4 WorldMatrix => Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            LocalPosition = Parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inv) ? Vector3.Transform(value, inv) : value;
        }
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? Quaternion.Normalize(_localRotation * p.Rotation) : _localRotation;
        set => _localRotation = Parent is { } p ? Quaternion.Normalize(value * Quaternion.Inverse(p.Rotation)) : value;
    }

    public Vector3 LossyScale => Parent is { } p ? _localScale * p.LossyScale : _localScale;

    internal void CopyFrom(Transform other)
    {
        _anchoredPosition = other._anchoredPosition;
        _z = other._z;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _sizeDelta = other._sizeDelta;
    }

    /// <summary>Keeps world position, rotation and scale across a change of parent.</summary>
    internal void ReparentKeepingWorld(Matrix4x4 oldWorld, Transform? newParent)
    {
        var parentWorld = newParent?.WorldMatrix ?? Matrix4x4.Identity;
        if (!Matrix4x4.Invert(parentWorld, out var inv))
        {
            return;
        }

        var local = oldWorld * inv;
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            _localScale = scale;
            _localRotation = rotation;
            LocalPosition = translation;
        }
        else
        {
            LocalPosition = local.Translation;
        }
    }

    private void SetAnchors(Vector2 min, Vector2 max)
    {
        // Changing anchors keeps the anchored position, as layout editors do.
        _anchorMin = min;
        _anchorMax = max;
    }

    private Vector2 ParentSize() => Parent?.Size ?? Vector2.Zero;

    private Vector2 AnchorReferencePoint()
    {
        if (Parent is not { } p)
        {
            return Vector2.Zero;
        }

        var r = p.Rect;
        var min = r.Min + (_anchorMin * r.Size);
        var max = r.Min + (_anchorMax * r.Size);
        return min + ((max - min) * _pivot);
    }

    private Vector2 ParentAnchorOffsetForPivot()
    {
        // Distance from the lower-left anchor to the anchor reference point.
        var span = (_anchorMax - _anchorMin) * ParentSize();
        return span * _pivot;
    }
}
