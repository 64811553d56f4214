using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World space is left-handed
/// with y up and +z forward.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new(0);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World pose, recomputed on the first read after this transform or an ancestor changed. A dirty
    // transform has only dirty descendants, so marking stops at the first one already dirty.
    private bool _worldDirty = true;
    private Matrix4x4 _worldMatrix;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    // The inverse of the world matrix, worked out on the first point brought back into local space
    // after the pose changed: 0 not yet, 1 held in _inverseMatrix, 2 the matrix cannot be inverted.
    private byte _inverseState;
    private Matrix4x4 _inverseMatrix;

    protected internal Transform(GameObject owner)
    {
        Bind(owner);
    }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); OnChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Engine.Rotation.SafeNormalize(value); MarkWorldDirty(); OnChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); OnChanged(); }
    }

    /// <summary>Called when the local pose changes (layout and render caches listen here).</summary>
    protected virtual void OnChanged() { }

    /// <summary>Called after <see cref="SetParent"/> moved this transform to a new parent.</summary>
    internal virtual void OnParentChanged(bool worldPositionStays) => OnChanged();

    /// <summary>Called on each cloned transform once its settings were copied.</summary>
    internal virtual void AfterClone() { }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    private void UpdateWorld()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        var parent = Parent;
        if (parent is null)
        {
            _worldMatrix = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            if (parent._worldDirty) parent.UpdateWorld();
            _worldMatrix = local * parent._worldMatrix;
            _worldRotation = parent._worldRotation * _localRotation;
            _worldScale = parent._worldScale * _localScale;
        }
        _inverseState = 0;
        _worldDirty = false;
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null) return _localPosition;
            if (_worldDirty) UpdateWorld();
            return _worldMatrix.Translation;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return _localRotation;
            if (_worldDirty) UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Engine.Rotation.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null) return _localScale;
            if (_worldDirty) UpdateWorld();
            return _worldScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        MarkWorldDirty();
        LocalRotation = rotation;
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        if (_worldDirty) UpdateWorld();
        return Vector3.Transform(point, _worldMatrix);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        return HasWorldInverse() ? Vector3.Transform(point, _inverseMatrix) : InverseTransformPointByLevels(point);
    }

    private bool HasWorldInverse()
    {
        if (_worldDirty) UpdateWorld();
        if (_inverseState == 0) _inverseState = Matrix4x4.Invert(_worldMatrix, out _inverseMatrix) ? (byte)1 : (byte)2;
        return _inverseState == 1;
    }

    // A flattened axis cannot be undone by a matrix; level by level, it comes back as 0.
    private Vector3 InverseTransformPointByLevels(Vector3 point)
    {
        var v = Parent is null ? point : Parent.InverseTransformPointByLevels(point);
        v = Vector3.Transform(v - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(v, _localScale);
    }

    /// <summary>Local direction to world, unaffected by scale.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world, with scale and rotation but no position.</summary>
    public Vector3 TransformVector(Vector3 vector) => TransformPoint(vector) - TransformPoint(Vector3.Zero);

    public Vector3 InverseTransformVector(Vector3 vector) => InverseTransformPoint(vector + Position) - InverseTransformPoint(Position);

    /// <summary>Row-vector world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => HasWorldInverse() ? _inverseMatrix : Matrix4x4.Identity;

    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulers, bool relativeToSelf = true)
    {
        var q = Engine.Rotation.Euler(eulers);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Engine.Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Transform? target)
    {
        if (!IsAlive(target)) return;
        LookAt(target!.Position);
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null for the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose.
    /// Activation hooks run when the move changes whether the object is active.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (IsDestroyed) return;
        if (parent is not null && parent.IsDestroyed)
        {
            Log.Warning("[Engine] SetParent called with a destroyed parent.");
            return;
        }
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                Log.Warning($"[Engine] SetParent would make '{Name}' its own ancestor.");
                return;
            }
        }
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        // The move goes through a static callback with its state so that reparenting allocates nothing.
        Runtime.ChangeParent(this, new ParentChange(this, parent, worldPositionStays, pos, rot, scale), static c => c.Apply());
    }

    private readonly record struct ParentChange(Transform Child, Transform? Parent, bool WorldPositionStays, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public void Apply() => Child.ApplyParent(Parent, WorldPositionStays, Position, Rotation, Scale);
    }

    private void ApplyParent(Transform? parent, bool worldPositionStays, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localScale = parent is null ? scale : SafeDivide(scale, parent.LossyScale);
        }
        MarkWorldDirty();
        if (parent is not null)
        {
            GameObject.Scene = parent.GameObject.Scene;
            GameObject.IsTemplate = false;
        }
        OnParentChanged(worldPositionStays);
    }

    /// <summary>Detaches from the parent while the object is being destroyed or cloned.</summary>
    internal void DetachRaw()
    {
        Parent?._children.Remove(this);
        Parent = null;
        MarkWorldDirty();
    }

    internal void AttachRaw(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        MarkWorldDirty();
    }

    public int GetSiblingIndex() => Parent is null ? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>True when <paramref name="ancestor"/> is a parent, grandparent … of this transform (never itself).</summary>
    public bool IsDescendantOf(Transform? ancestor)
    {
        if (ancestor is null) return false;
        for (var t = Parent; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>True for this transform itself and for every descendant of <paramref name="other"/>.</summary>
    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A descendant by name or by a slash-separated path of names; null when absent.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>A descendant at any depth with this name (depth first), or null.</summary>
    public Transform? FindDeep(string name, bool ignoreCase = false)
    {
        var cmp = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (string.Equals(c.Name, name, cmp)) return c;
            var found = c.FindDeep(name, ignoreCase);
            if (found is not null) return found;
        }
        return null;
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X != 0f ? v.X / s.X : 0f, s.Y != 0f ? v.Y / s.Y : 0f, s.Z != 0f ? v.Z / s.Z : 0f);
}
