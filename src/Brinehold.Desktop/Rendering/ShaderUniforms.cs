/*
 * Sets uniforms by name through a location cache keyed by program id and name, so the same name in
 * two programs gets two entries. The typed setters go through one generic method and matrices
 * through their own Raylib call, but both ask the cache first and skip the write when the location
 * is negative.
 */
using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>Uniform setters for the bridge's shaders, with each location looked up once.</summary>
internal sealed class ShaderUniforms
{
    private readonly Dictionary<(uint, string), int> _locations = new();

    public int Loc(Shader s, string name)
    {
        if (!_locations.TryGetValue((s.Id, name), out int loc))
        {
            loc = Raylib.GetShaderLocation(s, name);
            // A result of -1 (no such active uniform) is stored too, so a name the compiler
            // dropped costs one driver query, not one per call.
            _locations[(s.Id, name)] = loc;
        }
        return loc;
    }

    private void Set<T>(Shader s, string name, T v, ShaderUniformDataType type) where T : unmanaged
    {
        int loc = Loc(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, type);
    }

    public void Float(Shader s, string name, float v) => Set(s, name, v, ShaderUniformDataType.Float);
    public void Int(Shader s, string name, int v) => Set(s, name, v, ShaderUniformDataType.Int);
    public void Vec2(Shader s, string name, Vector2 v) => Set(s, name, v, ShaderUniformDataType.Vec2);
    public void Vec3(Shader s, string name, Vector3 v) => Set(s, name, v, ShaderUniformDataType.Vec3);
    public void Vec4(Shader s, string name, Vector4 v) => Set(s, name, v, ShaderUniformDataType.Vec4);

    public void Matrix(Shader s, string name, Matrix4x4 m)
    {
        int loc = Loc(s, name);
        if (loc >= 0) Raylib.SetShaderValueMatrix(s, loc, m);
    }
}
