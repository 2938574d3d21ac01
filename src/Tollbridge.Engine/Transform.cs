using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tollbridge.Engine.Maths;

namespace Tollbridge.Engine;

/// <summary>Position, rotation and scale in a parent's space, with world values cached until something moves.</summary>
public sealed class Transform : Component
{
    private readonly SceneObject _object;
    private readonly TransformMarks _marks;
    private readonly int _mark;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _dirty = true;
    private int _version;

    // The children's count, kept beside the flag: a write that flags a leaf need not look at its list.
    private int _childCount;

    internal Transform(SceneObject owner)
    {
        _object = owner;
        _marks = owner.World.TransformMarks;
        _mark = _marks.Acquire();
    }

    /// <summary>This transform's place among the world's written marks.</summary>
    internal int Mark => _mark;

    /// <summary>
    /// While a crowd step runs on several threads: one more than the slot of the agent whose transform this
    /// is, 0 otherwise.
    /// </summary>
    internal int NavWriter { get; set; }

    public new SceneObject Owner => _object;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    /// <summary>Grows whenever this transform or an ancestor moves; renderers and physics use it to skip still objects.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Room for <paramref name="count"/> children, made now, so that parenting them later allocates nothing.</summary>
    public void EnsureChildCapacity(int count)
    {
        if (_children.Capacity < count)
        {
            _children.Capacity = count;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Product of the scales up the chain; exact while nothing under a turned parent is scaled unevenly.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The world matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var local = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(local.X, _worldScale.X), SafeDiv(local.Y, _worldScale.Y), SafeDiv(local.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);

    public void LookAt(Vector3 point, Vector3 up)
    {
        var dir = point - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Both at once: the subtree below is told it moved once instead of twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        MarkDirty();
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this transform under <paramref name="parent"/>; the subtree joins the parent's scene.</summary>
    public void SetParent(Transform? parent, bool keepWorld)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Owner.Name}' cannot be parented under its own child.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldScene = _object.Scene;

        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._childCount = Parent._children.Count;
        }
        else
        {
            oldScene?.RemoveRoot(_object);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            parent._childCount = parent._children.Count;
            if (parent.Owner.Scene is not null)
            {
                _object.SetSceneRecursive(parent.Owner.Scene);
            }
        }
        else
        {
            oldScene?.AddRoot(_object);
        }

        if (keepWorld)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }

        MarkDirty();
        _object.RefreshActive();
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._childCount = Parent._children.Count;
            Parent = null;
        }
        else
        {
            _object.Scene?.RemoveRoot(_object);
        }
    }

    /// <summary>
    /// A root's world values are its local ones, so a write to a root sets them at once; a child is only
    /// flagged and works its values out when next read. Either way the flag goes down the subtree to every
    /// descendant that was read since (a flagged one's subtree is flagged already), so a read needs to look
    /// at nothing but its own flag, and a write costs no more than the reads it undoes.
    /// </summary>
    private void MarkDirty()
    {
        _marks.Written[_mark] = 1;
        if (!_dirty && _childCount != 0)
        {
            DirtyChildren();
        }

        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
            _dirty = false;
            _version++;
        }
        else
        {
            _dirty = true;
        }
    }

    private void DirtyChildren()
    {
        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child._dirty)
            {
                child._dirty = true;
                if (child._childCount != 0)
                {
                    child.DirtyChildren();
                }
            }
        }
    }

    internal override void HandleDestroyed() => _marks.Release(_mark);

    /// <summary>
    /// Brings the world values up to date. A transform is flagged whenever it or an ancestor was written
    /// since it was last worked out, so a clean one is ready as it is: the check is inlined into every
    /// getter, reads nothing but the flag and writes nothing (navigation's threads read settled transforms
    /// side by side). Only a flagged child makes a call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_dirty)
        {
            RefreshChain();
        }
    }

    /// <summary>The world values, version and all, from one look up the chain.</summary>
    internal int ReadWorld(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        Refresh();
        position = _worldPosition;
        rotation = _worldRotation;
        scale = _worldScale;
        return _version;
    }

    private void RefreshChain()
    {
        var parent = Parent;
        if (parent is null)
        {
            // A new transform, or a child let go of as its object is destroyed.
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            parent.Refresh();
            _worldPosition = parent._worldPosition + Vector3.Transform(_localPosition * parent._worldScale, parent._worldRotation);
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _worldScale = parent._worldScale * _localScale;
        }

        _dirty = false;
        _version++;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? 0f : a / b;
}
