using Brinehold.Engine;
using Brinehold.Gameplay;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;
using EngineMaterial = Brinehold.Engine.Material;
using Shader = Raylib_cs.Shader;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Draws the sea: meshes whose material is of the stylised-water family go through
/// water.vs/water.fs with the game time, the sun, fog and sky of the scene and the material's wave
/// and colour values, instead of the lit program. A material whose detail is 0 (the low graphics
/// tier's) draws with the program compiled without the fine ripples. Also gives the sky program
/// the sun and the sky material's extras, so the sun's glow in the sky sits where the water's
/// highlight points.
/// </summary>
internal sealed class WaterRenderer : IDisposable
{
    /// <summary>The define that compiles the fine ripples into water.fs.</summary>
    public const string RipplesDefine = "RIPPLES";

    private readonly Shader _plain;
    private readonly Shader _rippled;
    private readonly Raylib_cs.Material _plainMaterial;
    private readonly Raylib_cs.Material _rippledMaterial;
    private readonly Dictionary<(uint, string), int> _locations = new();
    private Vector3 _eye;
    private Vector3 _ambient;
    private Vector3 _lightColor;

    public WaterRenderer(ShaderLibrary library)
    {
        _plain = library.Load("water.vs", "water.fs");
        _rippled = library.Load("water.vs", "water.fs", [RipplesDefine]);
        _plainMaterial = Raylib.LoadMaterialDefault();
        _plainMaterial.Shader = _plain;
        _rippledMaterial = Raylib.LoadMaterialDefault();
        _rippledMaterial.Shader = _rippled;
    }

    /// <summary>Whether a material's fine ripples are drawn: its detail is above 0 (1 when unset).</summary>
    public static bool DrawsRipples(EngineMaterial material) => FloatOr(material, "_Detail", 1f) > 0f;

    /// <summary>Per camera: the scene values every water draw of that camera shares.</summary>
    public void BeginCamera(RenderWorld world, Camera camera)
    {
        var env = world.Environment;
        var sun = world.Sun;
        _eye = camera.Transform.Position;
        var lightDir = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = sun is not null ? Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.Zero;
        var (top, horizon, bottom) = env.SkyColors;
        _ambient = Rgb(env.AmbientLight);
        _lightColor = lightColor;
        int fogMode = env.Fog ? (int)env.FogMode : 0;
        // The horizon haze as sky.fs shows it: the horizon colour, mostly fog when there is fog.
        var haze = fogMode != 0 ? Vector3.Lerp(Rgb(horizon), Rgb(env.FogColor), 0.85f) : Rgb(horizon);
        foreach (var shader in (ReadOnlySpan<Shader>)[_plain, _rippled])
        {
            SetVec3(shader, "eyePos", _eye);
            SetFloat(shader, "time", Time.GameTime);
            SetVec3(shader, "lightDir", lightDir);
            SetVec3(shader, "lightColor", lightColor);
            SetVec3(shader, "ambient", _ambient);
            SetInt(shader, "fogMode", fogMode);
            SetVec3(shader, "fogColor", Rgb(env.FogColor));
            SetVec3(shader, "fogParams", new Vector3(MathF.Max(0f, env.FogDensity), env.FogStartDistance, env.FogEndDistance));
            SetVec3(shader, "hazeColor", haze);
            SetVec3(shader, "skyTop", Rgb(top));
            SetVec3(shader, "skyHorizon", Rgb(horizon));
            SetVec3(shader, "skyBottom", Rgb(bottom));
        }
    }

    /// <summary>The sun and the sky material's glow and stars, for sky.fs.</summary>
    public void SetSkyUniforms(Shader sky, RenderWorld world)
    {
        var sun = world.Sun;
        var toSun = sun is not null ? -Vector3.Normalize(sun.Direction) : Vector3.UnitY;
        var color = sun is not null ? Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.Zero;
        var skyMaterial = world.Environment.Skybox;
        bool has = skyMaterial is not null && EngineObject.IsAlive(skyMaterial);
        SetVec3(sky, "sunDir", toSun);
        SetVec3(sky, "sunColor", color);
        SetFloat(sky, "sunGlow", has ? skyMaterial!.GetFloat("_SunGlow") : 0.6f);
        SetFloat(sky, "stars", has ? skyMaterial!.GetFloat("_Stars") : 0f);
    }

    /// <summary>Whether <paramref name="renderer"/> draws as water (its first material is of the water family).</summary>
    public static bool IsWater(MeshRenderer renderer) => WaterSurface.IsWaterMaterial(renderer.MaterialCount > 0 ? renderer.MaterialAt(0) : null);

    /// <summary>Draws <paramref name="renderer"/> as water when its first material is water; false otherwise.</summary>
    public bool TryDraw(MeshRenderer renderer, MeshCache meshes)
    {
        var first = renderer.MaterialCount > 0 ? renderer.MaterialAt(0) : null;
        if (!WaterSurface.IsWaterMaterial(first)) return false;
        var mesh = renderer.Mesh;
        if (mesh is null) return true;
        var model = CoordinateConversion.ToRaylib(renderer.Transform.LocalToWorldMatrix);
        int count = renderer.MaterialCount;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = renderer.MaterialAt(Math.Min(s, count - 1));
            var pieces = meshes.Get(mesh, s);
            if (pieces.Count > 0) TryDraw(mat, pieces, model);
        }
        return true;
    }

    /// <summary>Draws the sub-mesh pieces as water when <paramref name="material"/> is water; false otherwise.</summary>
    public bool TryDraw(EngineMaterial? material, IReadOnlyList<Raylib_cs.Mesh> pieces, Matrix4x4 model)
    {
        if (!WaterSurface.IsWaterMaterial(material)) return false;
        var m = material!;
        bool ripples = DrawsRipples(m);
        var shader = ripples ? _rippled : _plain;
        SetVec3(shader, "deepColor", ColorOr(m, "_DeepColor", new EngineColor(0.03f, 0.17f, 0.28f)));
        SetVec3(shader, "shallowColor", ColorOr(m, "_ShallowColor", new EngineColor(0.1f, 0.42f, 0.52f)));
        // Foam is lit by the sky and the sun alike, brighter than the water's body.
        SetVec3(shader, "foamColor", ColorOr(m, "_FoamColor", EngineColor.White) * (_ambient * 1.5f + _lightColor * 0.7f));
        SetVec3(shader, "bodyLight", _ambient * 0.9f + _lightColor * 0.25f);
        SetVec3(shader, "bodySun", _lightColor * 0.35f);
        float height = FloatOr(m, "_WaveHeight", 0.6f);
        float length = MathF.Max(1f, FloatOr(m, "_WaveLength", 60f));
        float speed = FloatOr(m, "_WaveSpeed", 1f);
        // Three swells from one weather: the main one, a shorter and a longer one; deep-water speed.
        var k = new Vector3(MathF.Tau / length, MathF.Tau / (length * 0.61f), MathF.Tau / (length * 1.73f));
        var omega = new Vector3(MathF.Sqrt(9.8f * k.X), MathF.Sqrt(9.8f * k.Y), MathF.Sqrt(9.8f * k.Z)) * speed;
        var amp = new Vector3(height, height * 0.45f, height * 0.6f);
        SetFloat(shader, "waveHeight", height);
        SetVec3(shader, "waveK", k);
        SetVec3(shader, "waveOmega", omega);
        SetVec3(shader, "waveAmp", amp);
        SetVec3(shader, "swellSlope", amp * k);
        // The highest crest the three can make together is a little over twice the main one's height.
        SetVec3(shader, "crestAmp", amp / MathF.Max(height * 2.05f, 1e-3f));
        SetFloat(shader, "choppiness", FloatOr(m, "_Choppiness", 0.6f));
        // Rough water shows more crest foam.
        float foam = FloatOr(m, "_FoamAmount", 0.1f);
        SetFloat(shader, "foamEdge", 1f - foam * 0.42f);
        SetFloat(shader, "foamStrength", MathF.Min(1f, foam * 1.4f));
        // The highlight as exp2: e^(gloss x (cos - 1)).
        SetFloat(shader, "gloss", FloatOr(m, "_Gloss", 180f) * 1.4427f);
        SetFloat(shader, "specularStrength", FloatOr(m, "_SpecularStrength", 1f) * 2.5f);
        SetFloat(shader, "detail", FloatOr(m, "_Detail", 1f));
        Raylib.EndBlendMode();
        // The sheet is seen from above only; both sides keep a wave trough that dips below the eye honest.
        Rlgl.DisableBackfaceCulling();
        for (int p = 0; p < pieces.Count; p++) Raylib.DrawMesh(pieces[p], ripples ? _rippledMaterial : _plainMaterial, model);
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    private static Vector3 ColorOr(EngineMaterial m, string name, EngineColor fallback) =>
        Rgb(m.TryGetColor(name, out var c) ? c : fallback);

    private static float FloatOr(EngineMaterial m, string name, float fallback) =>
        m.Floats.TryGetValue(name, out var f) && float.IsFinite(f) ? f : fallback;

    private int Loc(Shader s, string name)
    {
        if (!_locations.TryGetValue((s.Id, name), out int loc))
        {
            loc = Raylib.GetShaderLocation(s, name);
            _locations[(s.Id, name)] = loc;
        }
        return loc;
    }

    private void SetUniform<T>(Shader s, string name, T v, ShaderUniformDataType type) where T : unmanaged
    {
        int loc = Loc(s, name);
        if (loc >= 0) Raylib.SetShaderValue(s, loc, v, type);
    }

    private void SetFloat(Shader s, string name, float v) => SetUniform(s, name, v, ShaderUniformDataType.Float);
    private void SetInt(Shader s, string name, int v) => SetUniform(s, name, v, ShaderUniformDataType.Int);
    private void SetVec3(Shader s, string name, Vector3 v) => SetUniform(s, name, v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // The shader belongs to the library, which frees it; only the material's map array is ours.
        _locations.Clear();
    }
}
