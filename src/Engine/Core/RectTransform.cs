using System.Numerics;

namespace Engine;

/// <summary>
/// A transform laid out in its parent's rect: anchors (fractions of the parent rect), pivot (fraction of
/// its own rect), anchored position (pivot relative to the anchor reference point) and size delta
/// (size beyond the anchor span). Units are the parent's local units. Main thread only.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;
    private Vector2 _lastSize = new(100f, 100f);

    internal RectTransform()
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (!SameBits(_anchoredPosition, value))
            {
                PlacementChanged();
            }

            _anchoredPosition = value;
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            PlacementChanged();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            CheckSize();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            PlacementChanged();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            CheckSize();
        }
    }

    /// <summary>The rect in local space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Local position: the pivot in the parent's space (x, y driven by the anchored position).</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var a = AnchorReference();
            return new Vector3(a.X + _anchoredPosition.X, a.Y + _anchoredPosition.Y, _z);
        }

        set
        {
            var a = AnchorReference();
            var anchored = new Vector2(value.X - a.X, value.Y - a.Y);
            if (!SameBits(_anchoredPosition, anchored) || !SameBits(_z, value.Z))
            {
                PlacementChanged();
            }

            _anchoredPosition = anchored;
            _z = value.Z;
        }
    }

    /// <summary>Writes the four corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners needed.", nameof(corners));
        }

        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Writes the four corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    internal override void OnParentChanged() => CheckSize();

    internal override void CopyLocalFrom(Transform other)
    {
        base.CopyLocalFrom(other);
        if (other is RectTransform rt)
        {
            _anchorMin = rt._anchorMin;
            _anchorMax = rt._anchorMax;
            _pivot = rt._pivot;
            _anchoredPosition = rt._anchoredPosition;
            _sizeDelta = rt._sizeDelta;
            _z = rt._z;
            _lastSize = rt._lastSize;
        }
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private Vector2 ComputeSize()
    {
        var p = ParentRect();
        return (p.Size * (_anchorMax - _anchorMin)) + _sizeDelta;
    }

    private Vector2 AnchorReference()
    {
        var p = ParentRect();
        var aMin = p.Min + (p.Size * _anchorMin);
        var aMax = p.Min + (p.Size * _anchorMax);
        return aMin + ((aMax - aMin) * _pivot);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        // Note: the anchored position is the stored state, so pivot and anchor changes move the rect.
        PlacementChanged();
        field = value;
        CheckSize();
    }

    /// <summary>Calls OnRectSizeChanged on this object and down the tree where the size changed.</summary>
    private void CheckSize()
    {
        var size = ComputeSize();
        if (size == _lastSize)
        {
            return;
        }

        _lastSize = size;
        var so = SceneObject;
        if (so.ActiveInHierarchy)
        {
            foreach (var c in so.ComponentsSnapshotList())
            {
                if (c.Created && !c.IsDestroyed)
                {
                    c.DriveRectSizeChanged();
                }
            }
        }

        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.CheckSize();
            }
        }
    }
}
