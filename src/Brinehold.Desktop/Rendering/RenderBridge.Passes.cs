using Brinehold.Engine;
using Raylib_cs;
using EngineMaterial = Brinehold.Engine.Material;
using Shader = Raylib_cs.Shader;

namespace Brinehold.Desktop.Rendering;

// The picture after the cameras: the post pass from the blended volumes, then the features' full-screen passes.
internal sealed partial class RenderBridge
{
    private RenderTexture2D Blit(RenderTexture2D source, Shader shader)
    {
        var target = source.Id == _ping.Id ? _pong : _ping;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        BeginCopy();
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom-up; a negative source height keeps the picture upright.
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        EndCopy();
        Raylib.EndTextureMode();
        return target;
    }

    private const int LensBit = 1, ColorBit = 2, HueBit = 4, SmhBit = 8, VignetteBit = 16;
    private static readonly string[] s_postDefines = ["LENS", "COLOR", "HUE", "SMH", "VIGNETTE"];
    private readonly Shader?[] _postVariants = new Shader?[32];
    private readonly bool[] _postVariantFailed = new bool[32];

    // The post program with only the effects in use compiled in; made on first use.
    private Shader? PostVariant(int bits)
    {
        if (_postVariants[bits] is { } made) return made;
        if (_postVariantFailed[bits]) return null;
        var defines = new List<string>();
        for (int i = 0; i < s_postDefines.Length; i++)
            if ((bits & (1 << i)) != 0) defines.Add(s_postDefines[i]);
        try
        {
            _postVariants[bits] = _library.Load(null, "post.fs", defines);
        }
        catch (ShaderLoadException e)
        {
            Log.Error("[Render] Post pass skipped: " + e.Message);
            _postVariantFailed[bits] = true;
        }
        return _postVariants[bits];
    }

    /// <summary>
    /// Compiles every full-screen pass of the passes folder (the drone camera's among them, which
    /// a battle switches on in the middle of play) and draws each once into a picture of the
    /// scene's kind, as the passes draw, so a software driver builds their code now, behind the
    /// loading screen, instead of in the middle of a battle. The post pass's variants are left to
    /// their first use: the battle's graphics tiers use none. Returns the programs prepared.
    /// </summary>
    public int PreparePasses()
    {
        var programs = new List<Shader>();
        string passes = Path.Combine(_library.Directory, "passes");
        if (System.IO.Directory.Exists(passes))
            foreach (var file in System.IO.Directory.EnumerateFiles(passes, "*.fs").Order(StringComparer.Ordinal))
                if (PassShader(Path.GetFileNameWithoutExtension(file)) is { } pass) programs.Add(pass);
        if (programs.Count == 0) return 0;

        var target = Raylib.LoadRenderTexture(4, 4);
        Raylib.BeginTextureMode(target);
        for (int i = 0; i < programs.Count; i++)
        {
            BeginCopy();
            Raylib.BeginShaderMode(programs[i]);
            Raylib.DrawTexturePro(_particleTexture, new Rectangle(0, 0, 2, -2), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            EndCopy();
        }
        Raylib.EndTextureMode();
        GlFinish();
        Raylib.UnloadRenderTexture(target);
        return programs.Count;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>Chooses and sets the post pass from the blended volumes; false when nothing is active.</summary>
    private bool SetPostUniforms(VolumeStack stack, int w, int h)
    {
        var color = stack.Get<ColorAdjustments>();
        var smh = stack.Get<ShadowsMidtonesHighlights>();
        var vig = stack.Get<Vignette>();
        var lens = stack.Get<LensDistortion>();
        bool colorOn = color.Active;
        bool smhOn = smh.Active;
        bool vigOn = vig.Active && vig.intensity.Value > 0f;
        bool lensOn = lens.Active && (MathF.Abs(lens.intensity.Value) > 1e-4f || MathF.Abs(lens.scale.Value - 1f) > 1e-4f);
        if (!colorOn && !smhOn && !vigOn && !lensOn) return false;
        bool hueOn = colorOn && MathF.Abs(color.hueShift.Value) > 0.01f;
        int bits = (lensOn ? LensBit : 0) | (colorOn ? ColorBit : 0) | (hueOn ? HueBit : 0) | (smhOn ? SmhBit : 0) | (vigOn ? VignetteBit : 0);
        if (PostVariant(bits) is not { } variant) return false;
        _post = variant;

        _uniforms.Vec2(_post, "screenSize", new Vector2(w, h));
        _uniforms.Float(_post, "postExposure", color.postExposure.Value);
        _uniforms.Float(_post, "contrast", color.contrast.Value);
        _uniforms.Vec3(_post, "colorFilter", Rgb(color.colorFilter.Value));
        _uniforms.Float(_post, "hueShift", color.hueShift.Value);
        _uniforms.Float(_post, "saturation", color.saturation.Value);

        _uniforms.Vec3(_post, "shadowsColor", Lift(smh.shadows.Value));
        _uniforms.Vec3(_post, "midtonesColor", Lift(smh.midtones.Value));
        _uniforms.Vec3(_post, "highlightsColor", Lift(smh.highlights.Value));
        _uniforms.Vec4(_post, "smhRanges", new Vector4(smh.shadowsStart.Value, smh.shadowsEnd.Value, smh.highlightsStart.Value, smh.highlightsEnd.Value));

        _uniforms.Vec3(_post, "vignetteColor", Rgb(vig.color.Value));
        _uniforms.Vec2(_post, "vignetteCenter", vig.center.Value);
        _uniforms.Float(_post, "vignetteIntensity", vig.intensity.Value * 3f);
        _uniforms.Float(_post, "vignetteSmoothness", vig.smoothness.Value);
        _uniforms.Int(_post, "vignetteRounded", vig.rounded.Value ? 1 : 0);

        float amount = 1.6f * MathF.Max(MathF.Abs(lens.intensity.Value * 100f), 1f);
        float theta = Mathf.Deg2Rad * MathF.Min(160f, amount);
        float sigma = 2f * MathF.Tan(theta * 0.5f);
        var c = lens.center.Value;
        _uniforms.Vec4(_post, "lensP0", new Vector4(c.X * 2f - 1f, c.Y * 2f - 1f, MathF.Max(lens.xMultiplier.Value, 1e-4f), MathF.Max(lens.yMultiplier.Value, 1e-4f)));
        _uniforms.Vec4(_post, "lensP1", new Vector4(lens.intensity.Value >= 0f ? theta : 1f / theta, sigma, 1f / lens.scale.Value, lens.intensity.Value * 100f));
        return true;
    }

    // The w offset lifts (or lowers) the colour, four times as strongly upwards.
    private static Vector3 Lift(Vector4 v)
    {
        float k = v.W * (v.W < 0f ? 1f : 4f);
        return new Vector3(MathF.Max(v.X + k, 0f), MathF.Max(v.Y + k, 0f), MathF.Max(v.Z + k, 0f));
    }

    private Shader? PassShader(string fileName)
    {
        if (_passShaders.TryGetValue(fileName, out var cached)) return cached;
        Shader? s = null;
        try { s = _library.Load(null, Path.Combine("passes", fileName + ".fs")); }
        catch (ShaderLoadException e) { Log.Error("[Render] Full-screen pass skipped: " + e.Message); }
        _passShaders[fileName] = s;
        return s;
    }

    private void SetPassUniforms(Shader s, EngineMaterial mat, int w, int h)
    {
        _uniforms.Vec2(s, "_ScreenSize", new Vector2(w, h));
        foreach (var kv in mat.Floats) _uniforms.Float(s, kv.Key, kv.Value);
        foreach (var kv in mat.Colors) _uniforms.Vec4(s, kv.Key, new Vector4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A));
        foreach (var kv in mat.Vectors) _uniforms.Vec4(s, kv.Key, kv.Value);
    }

}
