using System.Numerics;
using System.Runtime.InteropServices;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;
using EngineMaterial = Brinehold.Engine.Material;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// Draws an engine's <see cref="RenderWorld"/> with Raylib: every enabled camera in depth order
/// into an off-screen picture of the window's size times the render scale (sky or clear colour,
/// lit meshes, then blended sprites, lines, trails and particles, fogged, then the world-space
/// canvases the camera sees, depth-tested against all that), then the post pass
/// (lens distortion, colour adjustments, shadows-midtones-highlights, vignette) and the
/// full-screen passes the features queue. The host scales the result into the window.
/// </summary>
internal sealed unsafe class RenderBridge : IDisposable
{
    private const uint GlDepthBufferBit = 0x100;

    private readonly ShaderLibrary _library;
    private readonly Shader _lit;
    private readonly Shader _unlit;
    private readonly Shader _sky;
    private readonly Shader _post;
    private readonly Dictionary<string, Shader?> _passShaders = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> _locations = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly RibbonGeometry _ribbon = new();
    private readonly List<Renderer> _opaque = new(256);
    private readonly List<Renderer> _transparent = new(64);
    private readonly List<FullScreenPass> _passes = new(4);
    private readonly List<FullScreenPass> _allPasses = new(4);
    private readonly Raylib_cs.Material _material;
    private readonly WaterRenderer _water;
    private Texture2D _particleTexture;
    private RenderTexture2D _scene;
    private RenderTexture2D _ping;
    private RenderTexture2D _pong;
    private int _width;
    private int _height;
    private long _frames;
    private Camera[] _cameraScratch = [];

    public RenderBridge(ShaderLibrary library)
    {
        _library = library;
        _lit = library.Load("lit.vs", "lit.fs");
        _unlit = library.Load("unlit.vs", "unlit.fs");
        _sky = library.Load(null, "sky.fs");
        _post = library.Load(null, "post.fs");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _water = new WaterRenderer(library);
        var img = Raylib.GenImageGradientRadial(32, 32, 0.1f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>Size of the off-screen picture last drawn.</summary>
    public (int Width, int Height) PictureSize => (_width, _height);

    public int MeshUploads => _meshes.Uploads;

    /// <summary>The GPU copies of the engine's textures; the UI draws its images from the same ones.</summary>
    public TextureCache Textures => _textures;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    /// <summary>Draws one frame of <paramref name="world"/> for a window area of <paramref name="width"/>×<paramref name="height"/>.</summary>
    /// <param name="worldUi">Draws the world-space canvases of <paramref name="uiList"/> inside each camera's pass.</param>
    /// <param name="uiList">This frame's UI draw list, already built.</param>
    public RenderTexture2D Render(RenderWorld world, int width, int height, UiRenderer? worldUi = null, UiDrawList? uiList = null)
    {
        float scale = world.Quality.RenderScale;
        int tw = Math.Max(1, (int)MathF.Round(width * scale));
        int th = Math.Max(1, (int)MathF.Round(height * scale));
        EnsureTargets(tw, th);
        _meshes.BeginFrame();

        Raylib.BeginTextureMode(_scene);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _allPasses.Clear();
        Camera? postCamera = null;
        // A before-cull handler may switch cameras on or off; walk a copy.
        int cameraCount = world.Cameras.Count;
        if (_cameraScratch.Length < cameraCount) _cameraScratch = new Camera[cameraCount];
        for (int i = 0; i < cameraCount; i++) _cameraScratch[i] = world.Cameras[i];
        for (int i = 0; i < cameraCount; i++)
        {
            var cam = _cameraScratch[i];
            if (!cam.IsActiveAndEnabled) continue;
            world.NotifyBeforeCull(cam);
            if (!cam.IsActiveAndEnabled) continue;
            DrawCamera(world, cam, tw, th, scale, worldUi, uiList);
            world.GatherPasses(cam, _passes);
            _allPasses.AddRange(_passes);
            if (cam.RenderPostProcessing) postCamera ??= cam;
        }
        Raylib.EndTextureMode();

        var current = _scene;
        if (postCamera is not null && SetPostUniforms(world.EvaluateVolumes(), tw, th))
            current = Blit(current, _post);
        foreach (var pass in _allPasses)
        {
            var shader = PassShader(pass.ShaderFileName);
            if (shader is not { } s) continue;
            SetPassUniforms(s, pass.Material, tw, th);
            current = Blit(current, s);
        }
        // Freeing the copies of destroyed meshes and textures can wait; once a second is plenty.
        if (++_frames % 60 == 0)
        {
            _meshes.Sweep();
            _textures.Sweep();
        }
        return current;
    }

    private void EnsureTargets(int w, int h)
    {
        if (w == _width && h == _height && _scene.Id != 0) return;
        if (_scene.Id != 0) { Raylib.UnloadRenderTexture(_scene); Raylib.UnloadRenderTexture(_ping); Raylib.UnloadRenderTexture(_pong); }
        _scene = Raylib.LoadRenderTexture(w, h);
        _ping = Raylib.LoadRenderTexture(w, h);
        _pong = Raylib.LoadRenderTexture(w, h);
        foreach (var t in new[] { _scene, _ping, _pong })
        {
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        }
        _width = w;
        _height = h;
    }

    private RenderTexture2D Blit(RenderTexture2D source, Shader shader)
    {
        var target = source.Id == _ping.Id ? _pong : _ping;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom-up; a negative source height keeps the picture upright.
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return target;
    }

    // ---- cameras ----

    private void DrawCamera(RenderWorld world, Camera cam, int tw, int th, float scale, UiRenderer? worldUi, UiDrawList? uiList)
    {
        var pr = cam.PixelRect;
        int vx = (int)MathF.Round(pr.X * scale), vy = (int)MathF.Round(pr.Y * scale);
        int vw = Math.Max(1, Math.Min(tw - vx, (int)MathF.Round(pr.Width * scale)));
        int vh = Math.Max(1, Math.Min(th - vy, (int)MathF.Round(pr.Height * scale)));
        Rlgl.DrawRenderBatchActive();
        // Engine pixel rects and OpenGL viewports both count from the bottom left.
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);

        var env = world.Environment;
        _water.SetSkyUniforms(_sky, world);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var bg = cam.BackgroundColor;
                Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), ToByte(bg.A));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                // The sky is drawn after the opaque geometry, only where nothing covers it.
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                GlClear(GlDepthBufferBit);
                break;
        }

        var view = CoordinateConversion.ViewMatrix(cam);
        var eye = cam.Transform.Position;
        LoadCameraMatrices(cam, view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        CoordinateConversion.BeginWorld();

        SetSceneUniforms(world, env, view);
        _water.BeginCamera(world, cam);
        world.GatherVisible(cam, _opaque, _transparent);
        foreach (var r in _opaque) DrawRenderer(r, eye);
        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            Rlgl.DrawRenderBatchActive();
            DrawSky(env, cam, vx, vy, vw, vh);
            LoadCameraMatrices(cam, view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var r in _transparent) DrawRenderer(r, eye);
        foreach (var ps in world.ParticleSystems)
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0 && (cam.CullingMask & (1 << ps.GameObject.Layer)) != 0) DrawParticles(ps, cam);
        Rlgl.DrawRenderBatchActive();
        if (worldUi is not null && uiList is not null) worldUi.DrawWorld(uiList, cam, (vx, vy, vw, vh), scale);
        CoordinateConversion.EndWorld();

        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, tw, th, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, tw, th);
    }

    private static void LoadCameraMatrices(Camera cam, Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double near = Math.Max(1e-3, cam.NearClipPlane), far = Math.Max(near + 1e-3, cam.FarClipPlane);
        double top = near * Math.Tan(Math.Clamp(cam.FieldOfView, 1e-3f, 179f) * 0.5 * Math.PI / 180.0);
        double right = top * cam.Aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(CoordinateConversion.ToRaylib(view));
    }

    /// <summary>The sky quad at the far plane behind the opaque geometry: covered pixels fail the depth test unshaded.</summary>
    private void DrawSky(RenderEnvironment env, Camera cam, int vx, int vy, int vw, int vh)
    {
        var (top, horizon, bottom) = env.SkyColors;
        var t = cam.Transform;
        float tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);
        SetVec4(_sky, "viewport", new Vector4(vx, vy, vw, vh));
        SetVec3(_sky, "camForward", t.Forward);
        SetVec3(_sky, "camRight", t.Right);
        SetVec3(_sky, "camUp", t.Up);
        SetVec2(_sky, "tanHalf", new Vector2(tan * cam.Aspect, tan));
        SetVec3(_sky, "skyTop", Rgb(top));
        SetVec3(_sky, "skyHorizon", Rgb(horizon));
        SetVec3(_sky, "skyBottom", Rgb(bottom));
        SetInt(_sky, "fogMode", env.Fog ? (int)env.FogMode : 0);
        SetVec3(_sky, "fogColor", Rgb(env.FogColor));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, vw, vh, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Raylib lays 2D vertices at z = -1 after a flush; with this projection that is depth 1, the far plane.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky);
        Raylib.DrawRectangle(0, 0, vw, vh, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    private void SetSceneUniforms(RenderWorld world, RenderEnvironment env, Matrix4x4 view)
    {
        var sun = world.Sun;
        var lightDir = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = sun is not null ? Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.Zero;
        int fogMode = env.Fog ? (int)env.FogMode : 0;
        var fogParams = new Vector3(MathF.Max(0f, env.FogDensity), env.FogStartDistance, env.FogEndDistance);
        SetVec3(_lit, "lightDir", lightDir);
        SetVec3(_lit, "lightColor", lightColor);
        SetVec3(_lit, "ambient", Rgb(env.AmbientLight));
        SetInt(_lit, "fogMode", fogMode);
        SetVec3(_lit, "fogColor", Rgb(env.FogColor));
        SetVec3(_lit, "fogParams", fogParams);
        SetInt(_unlit, "fogMode", fogMode);
        SetVec3(_unlit, "fogColor", Rgb(env.FogColor));
        SetVec3(_unlit, "fogParams", fogParams);
        SetMatrix(_unlit, "viewMatrix", CoordinateConversion.ToRaylib(view));
    }

    // ---- renderers ----

    private void DrawRenderer(Renderer r, Vector3 eye)
    {
        switch (r)
        {
            case MeshRenderer mr:
                DrawMesh(mr);
                break;
            case SpriteRenderer sr:
                DrawSprite(sr);
                break;
            case LineRenderer lr:
                _ribbon.Clear();
                lr.BuildGeometry(eye, _ribbon);
                DrawRibbon(lr.SharedMaterial);
                break;
            case TrailRenderer tr:
                _ribbon.Clear();
                tr.BuildGeometry(eye, _ribbon);
                DrawRibbon(tr.SharedMaterial);
                break;
        }
    }

    private void DrawMesh(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null) return;
        var model = CoordinateConversion.ToRaylib(r.Transform.LocalToWorldMatrix);
        var block = r.PropertyBlock;
        int count = r.MaterialCount;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var pieces = _meshes.Get(mesh, s);
            if (pieces.Count == 0) continue;
            var mat = count > 0 ? r.MaterialAt(Math.Min(s, count - 1)) : null;
            if (mat is not null && !EngineObject.IsAlive(mat)) mat = null;
            if (_water.TryDraw(mat, pieces, model)) continue;
            ApplyMaterial(mat, block);
            foreach (var piece in pieces) Raylib.DrawMesh(piece, _material, model);
        }
    }

    private void ApplyMaterial(EngineMaterial? mat, MaterialPropertyBlock? block)
    {
        var color = mat?.Color ?? EngineColor.White;
        if (block is not null && block.TryGetMainColor(out var bc)) color = bc;
        var tex = mat?.MainTexture;
        if (block is not null && block.TryGetTexture("_BaseMap", out var bt)) tex = bt;
        var emission = mat?.Emission ?? EngineColor.Black;
        if (block is not null && block.TryGetColor("_EmissionColor", out var be)) emission = be;
        var family = mat?.Shader.Family ?? ShaderFamily.Lit;
        var st = mat is null ? new Vector4(1, 1, 0, 0)
            : new Vector4(mat.MainTextureScale.X, mat.MainTextureScale.Y, mat.MainTextureOffset.X, mat.MainTextureOffset.Y);

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylibColor(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(tex);
        SetInt(_lit, "lit", family == ShaderFamily.Lit ? 1 : 0);
        SetVec3(_lit, "emission", Rgb(emission));
        SetVec4(_lit, "uvTransform", st);
        if (mat is null || mat.CullBackFaces) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        if (mat is not null && mat.IsTransparent) Raylib.BeginBlendMode(mat.IsAdditive ? BlendMode.Additive : BlendMode.Alpha);
        else Raylib.EndBlendMode();
    }

    private void BeginStream(EngineMaterial? mat, Texture2D texture)
    {
        Rlgl.DrawRenderBatchActive();
        bool additive = mat is not null && mat.IsAdditive;
        Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        if (mat is null || !mat.CullBackFaces) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        Raylib.BeginShaderMode(_unlit);
        SetInt(_unlit, "additive", additive ? 1 : 0);
        Rlgl.SetTexture(texture.Id);
    }

    private static void EndStream()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private static void Vertex(Vector3 p, Vector2 uv, EngineColor c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.Sprite;
        if (sprite is null) return;
        var mat = sr.SharedMaterial is { } m && EngineObject.IsAlive(m) ? m : null;
        var tint = sr.Color * (mat?.Color ?? EngineColor.White);
        Span<Vector3> c = stackalloc Vector3[4];
        sr.GetLocalCorners(c);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = sprite.Rect.XMin / tw, u1 = sprite.Rect.XMax / tw, v0 = sprite.Rect.YMin / th, v1 = sprite.Rect.YMax / th;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        BeginStream(mat, _textures.Get(sprite.Texture));
        Rlgl.Begin(DrawMode.Quads);
        var t = sr.Transform;
        Vertex(t.TransformPoint(c[0]), new Vector2(u0, v0), tint);
        Vertex(t.TransformPoint(c[1]), new Vector2(u1, v0), tint);
        Vertex(t.TransformPoint(c[2]), new Vector2(u1, v1), tint);
        Vertex(t.TransformPoint(c[3]), new Vector2(u0, v1), tint);
        Rlgl.End();
        EndStream();
    }

    private void DrawRibbon(EngineMaterial? mat)
    {
        if (_ribbon.Indices.Count == 0) return;
        if (mat is not null && !EngineObject.IsAlive(mat)) mat = null;
        var tint = mat?.Color ?? EngineColor.White;
        BeginStream(mat, _textures.Get(mat?.MainTexture));
        Rlgl.Begin(DrawMode.Triangles);
        var idx = _ribbon.Indices;
        for (int i = 0; i < idx.Count; i++)
        {
            int k = idx[i];
            Vertex(_ribbon.Positions[k], _ribbon.Uvs[k], _ribbon.Colors[k] * tint);
        }
        Rlgl.End();
        EndStream();
    }

    private void DrawParticles(ParticleSystem ps, Camera cam)
    {
        var mat = ps.Material is { } m && EngineObject.IsAlive(m) ? m : null;
        var tint = mat?.Color ?? EngineColor.White;
        var tex = mat?.MainTexture is { } mt ? _textures.Get(mt) : _particleTexture;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        BeginStream(mat, tex);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in ps.Particles)
        {
            float half = ps.SizeOf(p) * 0.5f;
            var c = ps.ColorOf(p) * tint;
            var r = right * half;
            var u = up * half;
            Vertex(p.Position - r - u, new Vector2(0, 0), c);
            Vertex(p.Position + r - u, new Vector2(1, 0), c);
            Vertex(p.Position + r + u, new Vector2(1, 1), c);
            Vertex(p.Position - r + u, new Vector2(0, 1), c);
        }
        Rlgl.End();
        EndStream();
    }

    // ---- post-processing ----

    /// <summary>Sets the post pass from the blended volumes; false when nothing is active.</summary>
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

        SetVec2(_post, "screenSize", new Vector2(w, h));
        SetInt(_post, "colorOn", colorOn ? 1 : 0);
        SetFloat(_post, "postExposure", color.postExposure.Value);
        SetFloat(_post, "contrast", color.contrast.Value);
        SetVec3(_post, "colorFilter", Rgb(color.colorFilter.Value));
        SetFloat(_post, "hueShift", color.hueShift.Value);
        SetFloat(_post, "saturation", color.saturation.Value);

        SetInt(_post, "smhOn", smhOn ? 1 : 0);
        SetVec3(_post, "shadowsColor", Lift(smh.shadows.Value));
        SetVec3(_post, "midtonesColor", Lift(smh.midtones.Value));
        SetVec3(_post, "highlightsColor", Lift(smh.highlights.Value));
        SetVec4(_post, "smhRanges", new Vector4(smh.shadowsStart.Value, smh.shadowsEnd.Value, smh.highlightsStart.Value, smh.highlightsEnd.Value));

        SetInt(_post, "vignetteOn", vigOn ? 1 : 0);
        SetVec3(_post, "vignetteColor", Rgb(vig.color.Value));
        SetVec2(_post, "vignetteCenter", vig.center.Value);
        SetFloat(_post, "vignetteIntensity", vig.intensity.Value * 3f);
        SetFloat(_post, "vignetteSmoothness", vig.smoothness.Value);
        SetInt(_post, "vignetteRounded", vig.rounded.Value ? 1 : 0);

        SetInt(_post, "lensOn", lensOn ? 1 : 0);
        float amount = 1.6f * MathF.Max(MathF.Abs(lens.intensity.Value * 100f), 1f);
        float theta = Mathf.Deg2Rad * MathF.Min(160f, amount);
        float sigma = 2f * MathF.Tan(theta * 0.5f);
        var c = lens.center.Value;
        SetVec4(_post, "lensP0", new Vector4(c.X * 2f - 1f, c.Y * 2f - 1f, MathF.Max(lens.xMultiplier.Value, 1e-4f), MathF.Max(lens.yMultiplier.Value, 1e-4f)));
        SetVec4(_post, "lensP1", new Vector4(lens.intensity.Value >= 0f ? theta : 1f / theta, sigma, 1f / lens.scale.Value, lens.intensity.Value * 100f));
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
        SetVec2(s, "_ScreenSize", new Vector2(w, h));
        foreach (var kv in mat.Floats) SetFloat(s, kv.Key, kv.Value);
        foreach (var kv in mat.Colors) SetVec4(s, kv.Key, new Vector4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A));
        foreach (var kv in mat.Vectors) SetVec4(s, kv.Key, kv.Value);
    }

    // ---- uniforms ----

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
    private void SetVec2(Shader s, string name, Vector2 v) => SetUniform(s, name, v, ShaderUniformDataType.Vec2);
    private void SetVec3(Shader s, string name, Vector3 v) => SetUniform(s, name, v, ShaderUniformDataType.Vec3);
    private void SetVec4(Shader s, string name, Vector4 v) => SetUniform(s, name, v, ShaderUniformDataType.Vec4);

    private void SetMatrix(Shader s, string name, Matrix4x4 m)
    {
        int loc = Loc(s, name);
        if (loc >= 0) Raylib.SetShaderValueMatrix(s, loc, m);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
    private static Raylib_cs.Color ToRaylibColor(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _water.Dispose();
        if (_scene.Id != 0) { Raylib.UnloadRenderTexture(_scene); Raylib.UnloadRenderTexture(_ping); Raylib.UnloadRenderTexture(_pong); }
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        // The library owns every shader it loaded, pass shaders included, and frees them itself.
        _passShaders.Clear();
    }
}
