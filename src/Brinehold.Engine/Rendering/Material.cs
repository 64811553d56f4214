using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// A shader and its values by property name: colours, floats, vectors and textures (with scale
/// and offset), shader keywords and a render queue. <see cref="Color"/> is "_BaseColor" (mirrored
/// to "_Color"), <see cref="MainTexture"/> is "_BaseMap" (mirrored to "_MainTex"). A material is
/// transparent when its queue is 2500 or more, or its "_Surface" is 1; "_Blend" 2 is additive.
/// Emission is "_EmissionColor" while the "_EMISSION" keyword is on.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>Queue of opaque geometry.</summary>
    public const int GeometryQueue = 2000;
    /// <summary>Queue of blended geometry, drawn back to front after the opaque.</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureST = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private int _renderQueue = -1;
    private Shader _shader;

    public Material(Shader? shader) : base("Material")
    {
        _shader = shader ?? Shader.Default;
    }

    /// <summary>A material of the shader named <paramref name="shaderName"/> (the lit shader when blank).</summary>
    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    /// <summary>A copy of <paramref name="source"/>: its shader, values, keywords and queue.</summary>
    public Material(Material source) : base(source?.Name ?? "Material")
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        CopyPropertiesFrom(source);
    }

    public Shader Shader
    {
        get => _shader;
        set => _shader = value ?? Shader.Default;
    }

    /// <summary>Main colour ("_BaseColor").</summary>
    public Color Color
    {
        get => _colors.TryGetValue("_BaseColor", out var c) ? c : _colors.TryGetValue("_Color", out c) ? c : Color.White;
        set => SetColor("_BaseColor", value);
    }

    /// <summary>Main texture ("_BaseMap").</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture("_BaseMap") ?? GetTexture("_MainTex");
        set => SetTexture("_BaseMap", value);
    }

    /// <summary>The render queue: the set value, else 3000 for a transparent surface and 2000 otherwise.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : GetFloat("_Surface") >= 0.5f || DefaultTransparent ? TransparentQueue : GeometryQueue;
        set => _renderQueue = value < 0 ? -1 : Math.Min(value, 5000);
    }

    private bool DefaultTransparent => _shader.Family is ShaderFamily.Sprite or ShaderFamily.Particle;

    public bool IsTransparent => RenderQueue >= 2500;

    /// <summary>Additive blending ("_Blend" 2); otherwise alpha blending when transparent.</summary>
    public bool IsAdditive => GetFloat("_Blend") is >= 1.5f and < 2.5f;

    /// <summary>Back faces are culled unless "_Cull" is 0; sprites and particles show both sides.</summary>
    public bool CullBackFaces => HasValue("_Cull") ? GetFloat("_Cull") >= 0.5f : _shader.Family is not (ShaderFamily.Sprite or ShaderFamily.Particle);

    /// <summary>The emitted colour the host adds after lighting (black unless "_EMISSION" is on).</summary>
    public Color Emission => IsKeywordEnabled("_EMISSION") ? GetColor("_EmissionColor").WithAlpha(1f) : Color.Black;

    /// <summary>Whether the shader declares the property or a value was set for it.</summary>
    public bool HasProperty(string name) =>
        !string.IsNullOrEmpty(name) && (_shader.Declares(name) || HasValue(name));

    private bool HasValue(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        if (name == "_BaseColor") _colors["_Color"] = value;
        else if (name == "_Color") _colors["_BaseColor"] = value;
    }

    /// <summary>The colour of <paramref name="name"/>; white when unset.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : name == "_EmissionColor" ? Color.Black : Color.White;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float of <paramref name="name"/>; 0 when unset.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture2D? value)
    {
        _textures[name] = value;
        if (name == "_BaseMap") _textures["_MainTex"] = value;
        else if (name == "_MainTex") _textures["_BaseMap"] = value;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) && IsAlive(t) ? t : null;

    /// <summary>Texture tiling (scale) of a texture property; (1, 1) when unset.</summary>
    public Vector2 GetTextureScale(string name) => _textureST.TryGetValue(name, out var st) ? new Vector2(st.X, st.Y) : Vector2.One;
    public Vector2 GetTextureOffset(string name) => _textureST.TryGetValue(name, out var st) ? new Vector2(st.Z, st.W) : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var o = GetTextureOffset(name);
        _textureST[name] = new Vector4(scale.X, scale.Y, o.X, o.Y);
        Mirror(name);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var s = GetTextureScale(name);
        _textureST[name] = new Vector4(s.X, s.Y, offset.X, offset.Y);
        Mirror(name);
    }

    private void Mirror(string name)
    {
        if (name == "_BaseMap") _textureST["_MainTex"] = _textureST[name];
        else if (name == "_MainTex") _textureST["_BaseMap"] = _textureST[name];
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_BaseMap");
        set => SetTextureScale("_BaseMap", value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_BaseMap");
        set => SetTextureOffset("_BaseMap", value);
    }

    public void EnableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword)) _keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword)) _keywords.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => !string.IsNullOrEmpty(keyword) && _keywords.Contains(keyword);

    /// <summary>The enabled keywords, sorted.</summary>
    public string[] ShaderKeywords
    {
        get
        {
            var a = _keywords.ToArray();
            Array.Sort(a, StringComparer.Ordinal);
            return a;
        }
        set
        {
            _keywords.Clear();
            if (value is null) return;
            foreach (var k in value) EnableKeyword(k);
        }
    }

    /// <summary>Every float value set, for full-screen passes that send them all to their shader.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    /// <summary>Takes over the values, keywords and queue of <paramref name="source"/> (not its shader).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        _colors.Clear(); foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        _floats.Clear(); foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        _vectors.Clear(); foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        _textures.Clear(); foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        _textureST.Clear(); foreach (var kv in source._textureST) _textureST[kv.Key] = kv.Value;
        _keywords.Clear(); _keywords.UnionWith(source._keywords);
        _renderQueue = source._renderQueue;
    }
}
