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
    private readonly VertexStream<StreamVertex> _stream = new();
    private readonly List<BlendedRun> _runs = new(64);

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

        // Everything the stream can carry is written into it in order; runs of one texture and
        // blend state draw as one range. What it cannot carry (lit or tinted meshes) is drawn on its
        // own between the runs, so the back-to-front order holds.
        _stream.Clear();
        _runs.Clear();
        for (int i = 0; i < _blended.Count; i++)
        {
            var item = _blended[i];
            int start = _stream.Count;
            if (!TryStream(item, eye, out var state))
            {
                _runs.Add(new BlendedRun(i, 0, 0, default));
                continue;
            }
            int count = _stream.Count - start;
            if (count == 0) continue;
            int last = _runs.Count - 1;
            if (last >= 0 && _runs[last].Direct < 0 && _runs[last].State == state) _runs[last] = _runs[last] with { Count = _runs[last].Count + count };
            else _runs.Add(new BlendedRun(-1, start, count, state));
        }
        _stream.Upload();

        bool streaming = false, first = true;
        StreamState current = default;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (run.Direct >= 0)
            {
                if (streaming) EndStreamRuns();
                streaming = false;
                if (_blended[run.Direct].Renderer is { } r) DrawRenderer(r, eye);
                continue;
            }
            if (!streaming)
            {
                BeginStreamRuns();
                streaming = true;
                first = true;
            }
            if (first || run.State != current)
            {
                ApplyStreamState(run.State, current, first);
                current = run.State;
                first = false;
            }
            _stream.Draw(run.Start, run.Count);
        }
        if (streaming) EndStreamRuns();
    }

    /// <summary>A run's texture, blending and culling: draws with equal states may share one range.</summary>
    private readonly record struct StreamState(uint Texture, bool Additive, bool Cull);

    /// <summary>An item drawn on its own (<see cref="Direct"/> indexes the sorted list), or a range of the stream.</summary>
    private readonly record struct BlendedRun(int Direct, int Start, int Count, StreamState State);

    // Without a material nothing is culled: a sprite or a trail may be seen from either side.
    private static StreamState StateFor(EngineMaterial? mat, Texture2D texture) =>
        new(texture.Id, mat is not null && mat.IsAdditive, mat is not null && mat.CullBackFaces);

    private bool TryStream(in TransparentDraw item, Vector3 eye, out StreamState state)
    {
        if (item.Particles is { } ps)
        {
            var mat = LiveMaterial(ps.Material);
            var tex = mat?.MainTexture is { } mt ? _textures.Get(mt) : _particleTexture;
            state = StateFor(mat, tex);
            var buffer = _particleBuffers[ps];
            _stream.AddRange(buffer.Data, buffer.VertexCount);
            return true;
        }
        switch (item.Renderer)
        {
            case SpriteRenderer sr:
                return StreamSprite(sr, out state);
            case LineRenderer lr:
                _ribbon.Clear();
                lr.BuildGeometry(eye, _ribbon);
                return StreamRibbon(lr.SharedMaterial, out state);
            case TrailRenderer tr:
                _ribbon.Clear();
                tr.BuildGeometry(eye, _ribbon);
                return StreamRibbon(tr.SharedMaterial, out state);
            case MeshRenderer mr:
                return StreamMesh(mr, out state);
        }
        state = default;
        return false;
    }

    private void BeginStreamRuns()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_unlit.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_unlit.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(_unlit.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(_unlit.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private void ApplyStreamState(StreamState next, StreamState previous, bool first)
    {
        if (first || next.Additive != previous.Additive)
        {
            // Changing the blend flushes Raylib's batch, which may unbind the program and texture: set it first.
            BeginBlend(next.Additive);
            Rlgl.EnableShader(_unlit.Id);
            int additive = next.Additive ? 1 : 0;
            int loc = _uniforms.Loc(_unlit, "additive");
            if (loc >= 0) Rlgl.SetUniform(loc, &additive, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(next.Texture);
        }
        else if (next.Texture != previous.Texture) Rlgl.EnableTexture(next.Texture);
        if (first || next.Cull != previous.Cull)
        {
            if (next.Cull) Rlgl.EnableBackfaceCulling();
            else Rlgl.DisableBackfaceCulling();
        }
    }

    private static void EndStreamRuns()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    private bool StreamSprite(SpriteRenderer sr, out StreamState state)
    {
        state = default;
        var sprite = sr.Sprite;
        if (sprite is null) return true;
        var mat = LiveMaterial(sr.SharedMaterial);
        uint tint = StreamVertex.Pack(sr.Color * (mat?.Color ?? EngineColor.White));
        Span<Vector3> c = stackalloc Vector3[4];
        sr.GetLocalCorners(c);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = sprite.Rect.XMin / tw, u1 = sprite.Rect.XMax / tw, v0 = sprite.Rect.YMin / th, v1 = sprite.Rect.YMax / th;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        var texture = _textures.Get(sprite.Texture);
        state = StateFor(mat, texture);
        var t = sr.Transform;
        _stream.AddQuad(
            new StreamVertex(t.TransformPoint(c[0]), new Vector2(u0, v0), tint),
            new StreamVertex(t.TransformPoint(c[1]), new Vector2(u1, v0), tint),
            new StreamVertex(t.TransformPoint(c[2]), new Vector2(u1, v1), tint),
            new StreamVertex(t.TransformPoint(c[3]), new Vector2(u0, v1), tint));
        return true;
    }

    private bool StreamRibbon(EngineMaterial? mat, out StreamState state)
    {
        mat = LiveMaterial(mat);
        var texture = _textures.Get(mat?.MainTexture);
        state = StateFor(mat, texture);
        var tint = mat?.Color ?? EngineColor.White;
        var idx = _ribbon.Indices;
        if (idx.Count == 0) return true;
        var v = _stream.Reserve(idx.Count);
        for (int i = 0; i < idx.Count; i++)
        {
            int k = idx[i];
            v[i] = new StreamVertex(_ribbon.Positions[k], _ribbon.Uvs[k], StreamVertex.Pack(_ribbon.Colors[k] * tint));
        }
        return true;
    }

    // Meshes up to this size are cheaper to move into world space here than to draw on their own.
    private const int StreamedMeshVertices = 4096;

    /// <summary>
    /// A transparent mesh whose materials are unlit, untinted by a property block, without emission
    /// and not additive looks the same through the stream's program as through the mesh program:
    /// texture times colour times vertex colour, fogged. Any other goes on its own.
    /// </summary>
    private bool StreamMesh(MeshRenderer r, out StreamState state)
    {
        state = default;
        var mesh = r.Mesh;
        if (mesh is null) return true;
        if (r.HasPropertyBlock || mesh.VertexCount > StreamedMeshVertices || mesh.SubMeshCount == 0) return false;
        int materials = r.MaterialCount;
        var first = MaterialFor(r, 0, materials);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = MaterialFor(r, s, materials);
            if (mat is null || mat != first || mat.Shader.Family == ShaderFamily.Lit || mat.IsAdditive || !mat.IsTransparent
                || mat.Emission.R > 0f || mat.Emission.G > 0f || mat.Emission.B > 0f)
                return false;
        }
        var m = first!;
        state = StateFor(m, _textures.Get(m.MainTexture));
        var data = mesh.Data;
        var verts = data.Vertices;
        var uvs = data.Uv;
        var cols = data.Colors;
        var world = r.Transform.LocalToWorldMatrix;
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        var tint = m.Color;
        uint plain = StreamVertex.Pack(tint);
        for (int s = 0; s < data.SubMeshCount; s++)
        {
            var tris = data.Triangles(s);
            int n = tris.Length - tris.Length % 3;
            if (n == 0) continue;
            var v = _stream.Reserve(n);
            for (int i = 0; i < n; i++)
            {
                int k = tris[i];
                if ((uint)k >= (uint)verts.Length) k = 0;
                var uv = (uint)k < (uint)uvs.Length ? uvs[k] * scale + offset : offset;
                uint rgba = (uint)k < (uint)cols.Length ? StreamVertex.Pack(cols[k] * tint) : plain;
                v[i] = new StreamVertex(Vector3.Transform(verts[k], world), uv, rgba);
            }
        }
        return true;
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
        _stream.Dispose();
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
