using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed in its parent's rectangle by anchors (fractions
/// of the parent, 0..1), a pivot (fraction of its own rectangle), an anchored position (pivot offset
/// from the anchor point) and a size delta (size beyond the anchors' span). The local position
/// follows from these; moving the object through <see cref="Transform.LocalPosition"/> updates the
/// anchored position instead. Re-parenting without keeping the world pose keeps the anchored
/// layout. Create UI objects with <see cref="UiFactory.CreateUiObject"/>.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    private bool _applying;

    internal RectTransform(GameObject owner) : base(owner) { }

    /// <summary>Raised after the size of <see cref="Rect"/> changed (own settings or the parent's size).</summary>
    public event Action<RectTransform>? DimensionsChanged;

    private Vector2 _lastSize = new(float.NaN, float.NaN);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; _anchorMin = value; Apply(true); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; _anchorMax = value; Apply(true); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; _pivot = value; Apply(true); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; Apply(false); }
    }

    /// <summary>Size beyond the span between the anchors (equal to the size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; _sizeDelta = value; Apply(true); }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Apply(true);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Apply(true);
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height (same as <see cref="Rect"/>'s size).</summary>
    public Vector2 Size => ComputeSize();

    /// <summary>Stretches over the parent (anchors at its corners) with the given insets.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // Offsets come out exact: min = (left, bottom), max = (-right, -top).
        _anchoredPosition = new Vector2(left + _sizeDelta.X * _pivot.X, bottom + _sizeDelta.Y * _pivot.Y);
        Apply(true);
    }

    /// <summary>Sets the size along one axis (0 = horizontal) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var s = _sizeDelta;
        if (axis == 0) s.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else s.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = s;
    }

    /// <summary>
    /// The four corners in world space, counter-clockwise from the lower left: lower left, upper
    /// left, upper right, lower right. For a screen-space canvas world space is screen pixels.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The corners in this object's local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    internal Vector2 ParentSize() => Parent is RectTransform p ? p.ComputeSize() : Vector2.Zero;

    private Vector2 ComputeSize()
    {
        var ps = ParentSize();
        return ps * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>Where the pivot sits in the parent's local space when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    /// <summary>Re-derives the local position from the rectangle settings, then the children's.</summary>
    internal void Apply(bool sizeMayChange)
    {
        var reference = AnchorReference();
        var lp = LocalPosition;
        var target = new Vector3(reference + _anchoredPosition, lp.Z);
        if (lp != target)
        {
            _applying = true;
            try { LocalPosition = target; }
            finally { _applying = false; }
        }
        if (!sizeMayChange) return;
        var size = ComputeSize();
        if (size == _lastSize) return;
        _lastSize = size;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child && !child.IsDestroyed) child.Apply(true);
        if (DimensionsChanged is { } handlers) EventDispatch.Raise(handlers, this, "[UI] Rect size listener failed");
    }

    /// <summary>Applies this whole subtree, whatever changed (after cloning or a canvas resize).</summary>
    internal void ApplyTree()
    {
        _lastSize = new Vector2(float.NaN, float.NaN);
        Apply(true);
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child && !child.IsDestroyed) child.ApplyTree();
    }

    protected override void OnChanged()
    {
        if (_applying) return;
        // Moved from outside (local position, parent change): the anchored position follows.
        var lp = LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        var size = ComputeSize();
        if (size != _lastSize) Apply(true);
    }

    // Keeping the local layout re-places the rectangle in the new parent; keeping the world pose
    // keeps where it is and re-derives the anchored position instead.
    internal override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays) OnChanged();
        else
        {
            _lastSize = new Vector2(float.NaN, float.NaN);
            Apply(true);
        }
    }

    internal override void AfterClone() => ApplyTree();
}
