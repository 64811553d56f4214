namespace Brinehold.Engine;

/// <summary>
/// Base of everything the host draws with materials: mesh, sprite, line and trail renderers. It
/// holds shared materials (one per sub-mesh), an optional property block that overrides material
/// values for this renderer alone, and a sorting order among transparent renderers.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] _sharedMaterials = [];
    private bool _ownsMaterials;
    private MaterialPropertyBlock? _block;

    /// <summary>Order among transparent renderers of the same render queue (higher draws later).</summary>
    public int SortingOrder;
    /// <summary>Kept for scenes that set it; the host draws no shadows.</summary>
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    internal float SortDepth;

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = new Material?[1];
            else _sharedMaterials = (Material?[])_sharedMaterials.Clone();
            _sharedMaterials[0] = value;
            _ownsMaterials = false;
        }
    }

    /// <summary>The materials, one per sub-mesh (a copy of the array; set a new array to change them).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>
    /// This renderer's own first material: the first read copies the shared materials so changes
    /// affect this renderer alone.
    /// </summary>
    public Material? Material
    {
        get
        {
            EnsureOwnMaterials();
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            _ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own materials (copied from the shared ones on first use).</summary>
    public Material?[] Materials
    {
        get
        {
            EnsureOwnMaterials();
            return SharedMaterials;
        }
        set
        {
            SharedMaterials = value;
            _ownsMaterials = true;
        }
    }

    internal int MaterialCount => _sharedMaterials.Length;
    internal Material? MaterialAt(int i) => i < _sharedMaterials.Length ? _sharedMaterials[i] : null;

    private void EnsureOwnMaterials()
    {
        if (_ownsMaterials) return;
        var copy = new Material?[_sharedMaterials.Length];
        for (int i = 0; i < copy.Length; i++)
            copy[i] = _sharedMaterials[i] is { } m && EngineObject.IsAlive(m) ? new Material(m) { Name = m.Name + " (Instance)" } : null;
        _sharedMaterials = copy;
        _ownsMaterials = true;
    }

    /// <summary>Overrides material values for this renderer alone; null removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _spareBlock ??= _block;
            _block = null;
            return;
        }
        if (ReferenceEquals(block, _block)) return;
        // Hit flashes set a block many times a second: the renderer refills its own copy.
        var own = _block ?? _spareBlock ?? new MaterialPropertyBlock();
        _spareBlock = null;
        own.Clear();
        own.CopyFrom(block);
        _block = own;
    }

    private MaterialPropertyBlock? _spareBlock;

    /// <summary>Copies this renderer's overrides into <paramref name="block"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.Clear();
        if (_block is not null) block.CopyFrom(_block);
    }

    public bool HasPropertyBlock => _block is not null;

    /// <summary>The overrides the host applies on top of the materials.</summary>
    public MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>World-space bounds of what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether there is anything to draw now.</summary>
    public abstract bool HasGeometry { get; }

    /// <summary>Drawn after the opaque renderers when its first material is transparent.</summary>
    public bool IsTransparent => SharedMaterial is { } m && IsAlive(m) ? m.IsTransparent : TransparentWithoutMaterial;

    /// <summary>Whether the host's stand-in material for this renderer is blended (sprites, lines, trails).</summary>
    protected virtual bool TransparentWithoutMaterial => false;

    internal int RenderQueue => SharedMaterial is { } m && IsAlive(m) ? m.RenderQueue
        : TransparentWithoutMaterial ? Material.TransparentQueue : Material.GeometryQueue;

    protected override void OnEnable() => Runtime.Rendering.Add(this);
    protected override void OnDisable() => Runtime.Rendering.Remove(this);
}
