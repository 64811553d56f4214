using System.Numerics;
using Brinehold.Engine;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;
using EngineMaterial = Brinehold.Engine.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Brinehold.Desktop.Rendering;

// Blended drawing: transparent renderers and particle systems sorted together, farthest first;
// sprites, lines and trails streamed through Raylib's batch, particles through their own buffers.
internal sealed unsafe partial class RenderBridge
{
    private readonly List<TransparentDraw> _blended = new(256);
    private readonly Dictionary<ParticleSystem, ParticleBuffer> _particleBuffers = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleSystem> _staleParticles = new();

    private void DrawTransparent(RenderWorld world, Camera cam, Vector3 eye)
    {
        _blended.Clear();
        for (int i = 0; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            _blended.Add(new TransparentDraw(r, null, r.RenderQueue, r.SortingOrder, r.SortDepth));
        }

        var forward = cam.Transform.Forward;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var frustum = CameraFrustum.Of(cam);
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            var mat = LiveMaterial(ps.Material);
            var buffer = ParticleBufferOf(ps);
            var bounds = buffer.Fill(ps, right, up, mat?.Color ?? EngineColor.White);
            if (!frustum.Intersects(bounds)) continue;
            int queue = mat?.RenderQueue ?? EngineMaterial.TransparentQueue;
            _blended.Add(new TransparentDraw(null, ps, queue, 0, Vector3.Dot(bounds.Center - eye, forward)));
        }

        _blended.Sort(TransparentDraw.BackToFront);
        for (int i = 0; i < _blended.Count; i++)
        {
            var item = _blended[i];
            if (item.Renderer is { } r) DrawRenderer(r, eye);
            else if (item.Particles is { } ps) DrawParticles(ps);
        }
    }

    private static EngineMaterial? LiveMaterial(EngineMaterial? m) => m is not null && EngineObject.IsAlive(m) ? m : null;

    private ParticleBuffer ParticleBufferOf(ParticleSystem ps)
    {
        if (!_particleBuffers.TryGetValue(ps, out var buffer))
        {
            buffer = new ParticleBuffer();
            _particleBuffers[ps] = buffer;
        }
        buffer.LastUsedFrame = _frames;
        return buffer;
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var mat = LiveMaterial(ps.Material);
        var tex = mat?.MainTexture is { } mt ? _textures.Get(mt) : _particleTexture;
        BeginStream(mat, tex);
        // The buffer draws outside Raylib's batch, so the program and its per-draw uniforms are set here.
        Rlgl.EnableShader(_unlit.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_unlit.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(_unlit.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(_unlit.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id);
        _particleBuffers[ps].Draw();
        Rlgl.DisableTexture();
        EndStream();
    }

    private void SweepParticleBuffers()
    {
        _staleParticles.Clear();
        foreach (var (ps, buffer) in _particleBuffers)
            if (!EngineObject.IsAlive(ps) || _frames - buffer.LastUsedFrame > 600) _staleParticles.Add(ps);
        for (int i = 0; i < _staleParticles.Count; i++)
        {
            _particleBuffers[_staleParticles[i]].Dispose();
            _particleBuffers.Remove(_staleParticles[i]);
        }
    }

    private void DisposeParticleBuffers()
    {
        foreach (var buffer in _particleBuffers.Values) buffer.Dispose();
        _particleBuffers.Clear();
    }

    private void BeginStream(EngineMaterial? mat, Texture2D texture)
    {
        Rlgl.DrawRenderBatchActive();
        bool additive = mat is not null && mat.IsAdditive;
        BeginBlend(additive);
        if (mat is null || !mat.CullBackFaces) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        Raylib.BeginShaderMode(_unlit);
        _uniforms.Int(_unlit, "additive", additive ? 1 : 0);
        Rlgl.SetTexture(texture.Id);
    }

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Blends colour by the source's alpha while the picture's own alpha only gains coverage: Raylib's
    /// plain modes blend alpha like colour, so every translucent layer lowered the picture's alpha and
    /// the picture then came out darker wherever it was laid over the black window (smoke turned black).
    /// </summary>
    private static void BeginBlend(bool additive)
    {
        if (additive) Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        else Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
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
        var mat = LiveMaterial(sr.SharedMaterial);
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
        mat = LiveMaterial(mat);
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
}
