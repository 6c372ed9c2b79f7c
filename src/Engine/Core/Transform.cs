using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the tree. Left-handed, Y up, +Z forward.
/// Main thread only.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private long _ownStamp;
    private long _treeStamp;

    internal Transform()
    {
    }

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!SameBits(_localPosition, value))
            {
                PlacementChanged();
            }

            _localPosition = value;
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!SameBits(_localRotation, q))
            {
                PlacementChanged();
            }

            _localRotation = q;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!SameBits(_localScale, value))
            {
                PlacementChanged();
            }

            _localScale = value;
        }
    }

    /// <summary>When this transform's own placement values last changed (0: never since it was made).</summary>
    internal long OwnStamp => _ownStamp;

    /// <summary>When the placement values of this transform or of any below it last changed.</summary>
    internal long TreeStamp => _treeStamp;

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EngineMath.ToEuler(_localRotation);
        set => LocalRotation = EngineMath.Euler(value);
    }

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EngineMath.ToEuler(Rotation);
        set => Rotation = EngineMath.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : EngineMath.Multiply(Parent.Rotation, _localRotation);
        set => LocalRotation = Parent is null ? value : EngineMath.Multiply(Quaternion.Inverse(Parent.Rotation), value);
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => EngineMath.Rotate(Rotation, Vector3.UnitZ);

    public Vector3 Right => EngineMath.Rotate(Rotation, Vector3.UnitX);

    public Vector3 Up => EngineMath.Rotate(Rotation, Vector3.UnitY);

    /// <summary>Row-vector matrix (System.Numerics convention) from local to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = LocalMatrix();
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Transform? Parent { get; private set; }

    /// <summary>The top of this transform's tree.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    internal override bool HasLifecycle => false;

    internal Transform? ParentInternal
    {
        get => Parent;
        set
        {
            Parent = value;
            TreeChanged();
        }
    }

    internal List<Transform> ChildrenInternal => _children;

    /// <summary>Child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Child by name or by a path "a/b/c" below this transform; null when absent.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (var c in t._children)
            {
                if (string.Equals(c.SceneObject.Name, part, StringComparison.Ordinal))
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public int GetSiblingIndex() => Parent is not null ? Parent._children.IndexOf(this) : SceneObject.RootScene?.Roots.IndexOf(SceneObject) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is not null)
        {
            Move(Parent._children, this, index);
        }
        else if (SceneObject.RootScene is { } scene)
        {
            Move(scene.Roots, SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>True when this is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => EngineMath.Rotate(Rotation, direction);

    public Vector3 InverseTransformDirection(Vector3 direction) => EngineMath.Rotate(Quaternion.Inverse(Rotation), direction);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: root of its scene), keeping its world placement
    /// when <paramref name="worldPositionStays"/>. Activation hooks run when the active state changes.
    /// A parent inside this transform's own subtree is refused with a console error.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent) || IsDestroyed)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            EngineLog.Error("Cannot make " + SceneObject.Name + " a child of its own descendant " + parent.SceneObject.Name);
            return;
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var scene = SceneObject.Scene;
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            SceneObject.RootScene?.Roots.Remove(SceneObject);
        }

        Parent = parent;
        TreeChanged();
        if (parent is not null)
        {
            parent._children.Add(this);
            SceneObject.RootScene = null;
        }
        else if (scene is not null)
        {
            SceneObject.RootScene = scene;
            scene.Roots.Add(SceneObject);
        }

        if (worldPositionStays)
        {
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Position = worldPos;
        }

        OnParentChanged();
        SceneObject.RefreshActive();
    }

    internal void RemoveChildInternal(Transform child)
    {
        _children.Remove(child);
        TreeChanged();
    }

    /// <summary>Places a freshly copied root under <paramref name="parent"/> keeping local values, then activates.</summary>
    internal void AttachDetachedRoot(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        TreeChanged();
        OnParentChanged();
        SceneObject.RefreshActive();
    }

    internal void AddChildDetached(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        TreeChanged();
    }

    internal virtual void OnParentChanged()
    {
    }

    /// <summary>From this transform's space to its parent's: world placements are this times the parent's.</summary>
    internal Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// Stamps this transform and every one above it: whoever keeps world placements of a tree checks the stamps
    /// instead of reading every transform again.
    /// </summary>
    internal void PlacementChanged()
    {
        long stamp = NextPlacementVersion();
        _ownStamp = stamp;
        for (var t = this; t is not null; t = t.Parent)
        {
            t._treeStamp = stamp;
        }
    }

    // Bit patterns, not values: a -0 written over 0 is a change a later computation can see.
    internal static bool SameBits<T>(in T a, in T b)
        where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    internal virtual void CopyLocalFrom(Transform other)
    {
        PlacementChanged();
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }

    /// <summary>Takes the place of <paramref name="old"/> in the tree (when a transform becomes a rect transform).</summary>
    internal void TakeOver(Transform old)
    {
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        Parent = old.Parent;
        if (Parent is not null)
        {
            Parent._children[Parent._children.IndexOf(old)] = this;
        }

        foreach (var c in old._children)
        {
            c.Parent = this;
            _children.Add(c);
        }

        old._children.Clear();
        TreeChanged();
        PlacementChanged();
        LocalPosition = old._localPosition;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static void Move<T>(List<T> list, T item, int index)
    {
        if (!list.Remove(item))
        {
            return;
        }

        list.Insert(Math.Clamp(index, 0, list.Count), item);
        TreeChanged();
    }
}
