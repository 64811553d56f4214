/*
 * Keeps overrides in four dictionaries keyed by property name, one per value type, so the same
 * name can hold a colour and a float at once. Setters add or replace an entry, the Try methods
 * tell a set value from an unset one, and the plain getters hide that difference behind a default.
 * Clone builds on CopyFrom to give an independent set of entries.
 */
using System.Numerics;

namespace Brinehold.Engine;

/// <summary>Values that override a renderer's materials for that renderer alone.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    /// <summary>
    /// A texture entry set to null still counts, so such a block is not empty.
    /// </summary>
    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;

    /// <summary>
    /// Writes only the given name, unlike Material.SetColor, which mirrors "_BaseColor" and
    /// "_Color"; with both set here, TryGetMainColor returns "_BaseColor".
    /// </summary>
    public void SetColor(string name, Color value) => _colors[name] = value;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public void SetTexture(string name, Texture2D? value) => _textures[name] = value;

    /// <summary>
    /// Unset gives Color.Clear, where Material.GetColor gives white or black.
    /// </summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    /// <summary>
    /// Null means either unset or set to null; TryGetTexture separates the two.
    /// </summary>
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool TryGetTexture(string name, out Texture2D? value) => _textures.TryGetValue(name, out value);

    /// <summary>The colour the block gives the main colour ("_BaseColor", else "_Color"), if any.</summary>
    public bool TryGetMainColor(out Color value) => _colors.TryGetValue("_BaseColor", out value) || _colors.TryGetValue("_Color", out value);

    public void Clear()
    {
        _colors.Clear(); _floats.Clear(); _vectors.Clear(); _textures.Clear();
    }

    /// <summary>
    /// Merges without clearing first: names only in this block stay, and shared names take the
    /// other's value.
    /// </summary>
    internal void CopyFrom(MaterialPropertyBlock other)
    {
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
    }

    /// <summary>
    /// Textures are shared by reference, not duplicated.
    /// </summary>
    internal MaterialPropertyBlock Clone()
    {
        var b = new MaterialPropertyBlock();
        b.CopyFrom(this);
        return b;
    }
}
