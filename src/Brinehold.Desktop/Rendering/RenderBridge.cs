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
internal sealed unsafe partial class RenderBridge : IDisposable
{
    private const uint GlDepthBufferBit = 0x100;

    private readonly ShaderLibrary _library;
    private readonly ShaderUniforms _uniforms = new();
    private readonly Shader _lit;
    private readonly Shader _litInstanced;
    private readonly Shader _unlit;
    private readonly Shader _blendedProgram;
    private readonly Shader _sky;
    // The post variant chosen for this frame (see PostVariant).
    private Shader _post;
    private readonly Dictionary<string, Shader?> _passShaders = new(StringComparer.Ordinal);
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly RibbonGeometry _ribbon = new();
    private readonly List<Renderer> _opaque = new(256);
    private readonly List<Renderer> _transparent = new(64);
    private readonly List<FullScreenPass> _passes = new(4);
    private readonly List<FullScreenPass> _allPasses = new(4);
    private readonly Raylib_cs.Material _material;
    private readonly Raylib_cs.Material _instancedMaterial;
    private readonly WaterRenderer _water;
    private readonly InstanceStream _instances = new();
    private Texture2D _particleTexture;
    private RenderTexture2D _scene;
    private RenderTexture2D _ping;
    private RenderTexture2D _pong;
    private int _width;
    private int _height;
    private long _frames;
    private Camera[] _cameraScratch = [];
    private bool _postAtPresent;
    // The quality level's factor on the far stand-ins' distances, for this frame.
    private float _lodBias = 1f;

    public RenderBridge(ShaderLibrary library)
    {
        _library = library;
        _lit = library.Load("lit.vs", "lit.fs");
        _litInstanced = library.Load("lit_instanced.vs", "lit.fs");
        // Raylib sends the per-copy matrices of an instanced draw to the attribute at the model-matrix slot.
        _litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_litInstanced, "instanceTransform");
        _unlit = library.Load("unlit.vs", "unlit.fs");
        _blendedProgram = library.Load("blended.vs", "blended.fs");
        _sky = library.Load(null, "sky.fs");
        _post = library.Load(null, "post.fs");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _litInstanced;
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

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    /// <summary>Draws one frame of <paramref name="world"/> for a window area of <paramref name="width"/>×<paramref name="height"/>.</summary>
    /// <param name="worldUi">Draws the world-space canvases of <paramref name="uiList"/> inside each camera's pass.</param>
    /// <param name="uiList">This frame's UI draw list, already built.</param>
    public RenderTexture2D Render(RenderWorld world, int width, int height, UiRenderer? worldUi = null, UiDrawList? uiList = null) =>
        Render(world, width, height, worldUi, uiList, postAtPresent: false);

    /// <summary>
    /// Draws one frame of <paramref name="world"/> and puts it in <paramref name="area"/> of the window
    /// (between BeginDrawing and EndDrawing). When the post pass is the last one, it runs while the
    /// picture is copied (and, below full render scale, scaled up) to the window: one full-screen
    /// pass fewer, and one wait fewer for the rasteriser to finish a picture before it is read.
    /// </summary>
    public void RenderAndPresent(RenderWorld world, Letterbox area, UiRenderer? worldUi = null, UiDrawList? uiList = null)
    {
        var picture = Render(world, area.Width, area.Height, worldUi, uiList, postAtPresent: true);
        bool post = _postAtPresent;
        BeginCopy();
        if (post) Raylib.BeginShaderMode(_post);
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(area.X, area.Y, area.Width, area.Height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (post) Raylib.EndShaderMode();
        EndCopy();
        // The copy is rasterised while the UI is written on top of it.
        GlFlush();
    }

    /// <summary>
    /// The picture is opaque, so copying it needs no blending: without it a software rasteriser skips
    /// reading back every pixel it covers. Only colour is written; the target keeps its own alpha.
    /// </summary>
    private static void BeginCopy()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.ColorMask(true, true, true, false);
    }

    private static void EndCopy()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
    }

    private RenderTexture2D Render(RenderWorld world, int width, int height, UiRenderer? worldUi, UiDrawList? uiList, bool postAtPresent)
    {
        float scale = world.Quality.RenderScale;
        _lodBias = world.Quality.LodBias;
        int tw = Math.Max(1, (int)MathF.Round(width * scale));
        int th = Math.Max(1, (int)MathF.Round(height * scale));
        EnsureTargets(tw, th);
        _meshes.BeginFrame();
        _instances.BeginFrame();
        SettledCopiesDrawn = 0;

        Raylib.BeginTextureMode(_scene);
        bool cleared = false;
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
            // A first camera that clears the whole picture makes clearing it beforehand a wasted pass.
            if (!cleared && !(cam.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox && Viewport(cam, tw, th, scale) == (0, 0, tw, th)))
                Raylib.ClearBackground(Raylib_cs.Color.Black);
            cleared = true;
            DrawCamera(world, cam, tw, th, scale, worldUi, uiList);
            world.GatherPasses(cam, _passes);
            _allPasses.AddRange(_passes);
            if (cam.RenderPostProcessing) postCamera ??= cam;
        }
        if (!cleared) Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndTextureMode();

        var current = _scene;
        _postAtPresent = false;
        if (postCamera is not null && SetPostUniforms(world.EvaluateVolumes(), tw, th))
        {
            // Its effects work in picture coordinates (0..1) and the aspect stays the window's, so
            // applying them to the scaled-up picture gives the same look as scaling the result.
            if (postAtPresent && _allPasses.Count == 0) _postAtPresent = true;
            else current = Blit(current, _post);
        }
        for (int i = 0; i < _allPasses.Count; i++)
        {
            var pass = _allPasses[i];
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
            SweepBatches();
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

    // ---- cameras ----

    /// <summary>The camera's viewport in render-target pixels, counted from the bottom left.</summary>
    private static (int X, int Y, int W, int H) Viewport(Camera cam, int tw, int th, float scale)
    {
        var pr = cam.PixelRect;
        int vx = (int)MathF.Round(pr.X * scale), vy = (int)MathF.Round(pr.Y * scale);
        int vw = Math.Max(1, Math.Min(tw - vx, (int)MathF.Round(pr.Width * scale)));
        int vh = Math.Max(1, Math.Min(th - vy, (int)MathF.Round(pr.Height * scale)));
        return (vx, vy, vw, vh);
    }

    private void DrawCamera(RenderWorld world, Camera cam, int tw, int th, float scale, UiRenderer? worldUi, UiDrawList? uiList)
    {
        var (vx, vy, vw, vh) = Viewport(cam, tw, th, scale);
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
                Rlgl.ClearColor(EngineColor.ToByte(bg.R), EngineColor.ToByte(bg.G), EngineColor.ToByte(bg.B), EngineColor.ToByte(bg.A));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                // The sky is drawn after the opaque geometry, only where nothing covers it.
                Rlgl.ClearColor(0, 0, 0, 255);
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

        SetSceneUniforms(world, env, view, eye);
        _water.BeginCamera(world, cam);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        world.GatherVisible(cam, _opaque, _transparent);
        DrawOpaque(eye);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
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
        // Hand the opaque picture to the rasteriser now: a software one then fills it on its own
        // threads while this one goes on with the blended draws, instead of starting only when the
        // picture is read at the end of the frame.
        GlFlush();
        Rlgl.DisableDepthMask();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawTransparent(world, cam, eye);
        Rlgl.DrawRenderBatchActive();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (worldUi is not null && uiList is not null) worldUi.DrawWorld(uiList, cam, (vx, vy, vw, vh), scale);
        CoordinateConversion.EndWorld();
        FrameEvents.AddScene(t0, t1, t2, t3, System.Diagnostics.Stopwatch.GetTimestamp());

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
        _uniforms.Vec4(_sky, "viewport", new Vector4(vx, vy, vw, vh));
        _uniforms.Vec3(_sky, "camForward", t.Forward);
        _uniforms.Vec3(_sky, "camRight", t.Right);
        _uniforms.Vec3(_sky, "camUp", t.Up);
        _uniforms.Vec2(_sky, "tanHalf", new Vector2(tan * cam.Aspect, tan));
        _uniforms.Vec3(_sky, "skyTop", Rgb(top));
        _uniforms.Vec3(_sky, "skyHorizon", Rgb(horizon));
        _uniforms.Vec3(_sky, "skyBottom", Rgb(bottom));
        _uniforms.Int(_sky, "fogMode", env.Fog ? (int)env.FogMode : 0);
        _uniforms.Vec3(_sky, "fogColor", Rgb(env.FogColor));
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

    private void SetSceneUniforms(RenderWorld world, RenderEnvironment env, Matrix4x4 view, Vector3 eye)
    {
        var sun = world.Sun;
        var lightDir = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = sun is not null ? Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.Zero;
        int fogMode = env.Fog ? (int)env.FogMode : 0;
        var fogParams = new Vector3(MathF.Max(0f, env.FogDensity), env.FogStartDistance, env.FogEndDistance);
        foreach (var lit in (ReadOnlySpan<Shader>)[_lit, _litInstanced])
        {
            _uniforms.Vec3(lit, "lightDir", lightDir);
            _uniforms.Vec3(lit, "lightColor", lightColor);
            _uniforms.Vec3(lit, "ambient", Rgb(env.AmbientLight));
            _uniforms.Int(lit, "fogMode", fogMode);
            _uniforms.Vec3(lit, "fogColor", Rgb(env.FogColor));
            _uniforms.Vec3(lit, "fogParams", fogParams);
            _uniforms.Vec3(lit, "eyePos", eye);
        }
        foreach (var streamed in (ReadOnlySpan<Shader>)[_unlit, _blendedProgram])
        {
            _uniforms.Int(streamed, "fogMode", fogMode);
            _uniforms.Vec3(streamed, "fogColor", Rgb(env.FogColor));
            _uniforms.Vec3(streamed, "fogParams", fogParams);
            _uniforms.Matrix(streamed, "viewMatrix", CoordinateConversion.ToRaylib(view));
        }
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    private static Raylib_cs.Color ToRaylibColor(EngineColor c) => new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));

    public void Dispose()
    {
        DisposeBlended();
        foreach (var batch in _batches.Values) batch.Dispose();
        _batches.Clear();
        _meshes.Dispose();
        _textures.Dispose();
        _water.Dispose();
        _instances.Dispose();
        if (_scene.Id != 0) { Raylib.UnloadRenderTexture(_scene); Raylib.UnloadRenderTexture(_ping); Raylib.UnloadRenderTexture(_pong); }
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        // The library owns every shader it loaded, pass shaders included, and frees them itself.
        _passShaders.Clear();
    }
}
