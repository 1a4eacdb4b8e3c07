/*
 * Keeps objects in a tree of local poses and works out world poses on demand. Local setters store
 * a value and mark this node and its subtree stale; the next read of LocalToWorld rebuilds the
 * matrix, asking the parent for its own first, so a read may climb to the root. World setters
 * convert their value into the parent's space and pass it to the local setters. Parent and the
 * parent's child list describe the same link, so they must change together.
 */
using System.Numerics;

namespace Railhaul.Platform.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, with the world matrix cached until something moves.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so the first read builds the matrix. Building a node also builds its ancestors,
    /// so a clean node never sits below a stale one.
    /// </summary>
    private bool _worldDirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Position of this object among its parent's children; later siblings draw on top in the UI.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Held at unit length so that repeated products, as in Rotate, do not drift and the matrix
        // built from it is a pure turn.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as yaw-pitch-roll Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // Scale, turn, then move, built in place: the two matrix products cost more than the rest of a busy step.
                var local = Matrix4x4.CreateFromQuaternion(_localRotation);
                var (sx, sy, sz) = (_localScale.X, _localScale.Y, _localScale.Z);
                // Each row is one turned axis, so scaling a row stretches along that local axis:
                // with scale (2, 1, 1), local (1, 0, 0) lands two units along the turned x axis.
                local.M11 *= sx;
                local.M12 *= sx;
                local.M13 *= sx;
                local.M21 *= sy;
                local.M22 *= sy;
                local.M23 *= sy;
                local.M31 *= sz;
                local.M32 *= sz;
                local.M33 *= sz;
                local.Translation = _localPosition;
                // System.Numerics treats vectors as rows, so the left factor applies first: the
                // object's own pose, then its parent's.
                _world = Parent is null ? local : local * Parent.LocalToWorld;
                _worldDirty = false;
            }

            return _world;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                // The stored value is relative to the parent: under an unturned, unscaled parent
                // at (10, 0, 0), a world position of (12, 0, 0) is kept as (2, 0, 0).
                Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    /// <summary>World rotation. In System.Numerics a * b turns by b first, so the parent's turn goes on the left.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        // The parent's inverse goes on the left to cancel the parent's turn in the getter: for a
        // world yaw of 120 degrees under a parent at 90, the local yaw is 30.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Turns by Euler angles in degrees, about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var forward = target - Position;
        // A target within about a millionth of a unit gives no usable direction to normalize, so
        // the rotation stays as it was.
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(Vector3.Normalize(forward), up);
    }

    /// <summary>Re-parents at once, keeping the world pose when asked; a parent cannot move under its own subtree.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = false)
    {
        // Refusing a parent from the object's own subtree keeps the tree free of loops, which
        // would make IsChildOf and LocalToWorld run without end.
        if (parent == Parent || parent == this || (parent is not null && parent.IsChildOf(this)))
        {
            return;
        }

        // Read before the link changes, because both getters go through Parent. Only position and
        // rotation are restored; the local scale stays as it is.
        var worldPosition = Position;
        var worldRotation = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }

        // The same local values now mean another world pose, so the cached matrix must go even
        // when the pose setters did not run.
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public void SetAsLastSibling()
    {
        if (Parent is null)
        {
            return;
        }

        // Removing and adding again moves it to the end of the list; its pose does not depend on
        // sibling order.
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this object, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by name, depth first; "a/b" walks a path of direct children.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            var at = this;
            foreach (var part in name.Split('/'))
            {
                // Each step takes the first direct child with that name and does not go back to
                // try a later one of the same name.
                at = at.FindChild(part);
                if (at is null)
                {
                    return null;
                }
            }

            return at;
        }

        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }

            var deeper = child.Find(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    private Transform? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        // A stale node's subtree is stale already, so moving an object many times between reads
        // walks its children only once.
        if (_worldDirty && Parent is not null)
        {
            return;
        }

        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkDirtyFromParent();
        }
    }

    private void MarkDirtyFromParent()
    {
        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkDirtyFromParent();
        }
    }
}
