using Brinehold.Engine;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;
using EngineMaterial = Brinehold.Engine.Material;
using Texture2D = Raylib_cs.Texture2D;
using EngineTexture = Brinehold.Engine.Texture2D;

namespace Brinehold.Desktop.Rendering;

// Blended drawing: transparent renderers and particle systems sorted together, farthest first;
// sprites, lines and trails streamed through Raylib's batch, particles through their own buffers.
internal sealed unsafe partial class RenderBridge
{
    private readonly List<TransparentDraw> _blended = new(256);
    // The camera's axes particles face along, for this camera's blended pass.
    private Vector3 _particleRight, _particleUp;
    private readonly VertexStream _stream = new();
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
        _particleRight = cam.Transform.Right;
        _particleUp = cam.Transform.Up;
        var frustum = CameraFrustum.Of(cam);
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            var mat = LiveMaterial(ps.Material);
            var bounds = ParticleQuads.Measure(ps);
            if (!frustum.Intersects(bounds)) continue;
            int queue = mat?.RenderQueue ?? EngineMaterial.TransparentQueue;
            _blended.Add(new TransparentDraw(null, ps, queue, 0, Vector3.Dot(bounds.Center - eye, forward)));
        }

        _blended.Sort(TransparentDraw.BackToFront);

        // Everything the stream can carry is written into it in order; a run of one texture and one
        // culling draws as one range, each vertex saying whether it adds light. What it cannot carry
        // (lit or tinted meshes) is drawn on its own between the runs, so the back-to-front order holds.
        _stream.Clear();
        _runs.Clear();
        for (int i = 0; i < _blended.Count; i++)
        {
            var item = _blended[i];
            if (!TryLook(item, out var look))
            {
                _runs.Add(new BlendedRun(i, 0, 0, false, 0));
                continue;
            }
            OpenRun(look);
            int start = _stream.IndexCount;
            Write(item, eye, look.Additive ? 1f : 0f);
            var run = _runs[^1];
            _runs[^1] = run with { Count = run.Count + _stream.IndexCount - start };
        }
        _stream.Upload();

        bool streaming = false;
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
            if (run.Count == 0) continue;
            if (!streaming) BeginStreamRuns();
            ApplyRun(run, streaming ? _runs[i - 1].Texture : 0);
            streaming = true;
            _stream.Draw(run.Start, run.Count);
        }
        if (streaming) EndStreamRuns();
    }

    /// <summary>How a streamed draw looks: its texture, whether it adds light, whether back faces are culled.</summary>
    private readonly record struct StreamLook(uint Texture, bool Additive, bool Cull);

    /// <summary>
    /// An item drawn on its own (<see cref="Direct"/> indexes the sorted list), or a range of the
    /// stream with its culling and its texture.
    /// </summary>
    private readonly record struct BlendedRun(int Direct, int Start, int Count, bool Cull, uint Texture);

    // Without a material nothing is culled: a sprite or a trail may be seen from either side.
    private static StreamLook LookOf(EngineMaterial? mat, Texture2D texture) =>
        new(texture.Id, mat is not null && mat.IsAdditive, mat is not null && mat.CullBackFaces);

    private StreamLook LookOf(EngineMaterial? mat, EngineTexture? texture) => LookOf(mat, _textures.Get(texture));

    /// <summary>Opens a new run unless the open one already draws with <paramref name="look"/>'s texture and culling.</summary>
    private void OpenRun(StreamLook look)
    {
        if (_runs.Count > 0 && _runs[^1] is { Direct: < 0 } run && run.Cull == look.Cull && run.Texture == look.Texture) return;
        _runs.Add(new BlendedRun(-1, _stream.IndexCount, 0, look.Cull, look.Texture));
    }

    private bool TryLook(in TransparentDraw item, out StreamLook look)
    {
        look = default;
        if (item.Particles is { } ps)
        {
            var mat = LiveMaterial(ps.Material);
            look = mat?.MainTexture is { } mt ? LookOf(mat, mt) : LookOf(mat, _particleTexture);
            return true;
        }
        switch (item.Renderer)
        {
            case SpriteRenderer sr:
                if (sr.Sprite is not { } sprite) return true;
                look = LookOf(LiveMaterial(sr.SharedMaterial), sprite.Texture);
                return true;
            case LineRenderer lr:
                look = RibbonLook(lr.SharedMaterial);
                return true;
            case TrailRenderer tr:
                look = RibbonLook(tr.SharedMaterial);
                return true;
            case MeshRenderer mr:
                if (StreamedMeshMaterial(mr) is not { } m) return false;
                look = LookOf(m, m.MainTexture);
                return true;
        }
        return false;
    }

    private StreamLook RibbonLook(EngineMaterial? mat)
    {
        mat = LiveMaterial(mat);
        return LookOf(mat, mat?.MainTexture);
    }

    private void Write(in TransparentDraw item, Vector3 eye, float additive)
    {
        if (item.Particles is { } ps)
        {
            ParticleQuads.Write(ps, _particleRight, _particleUp, LiveMaterial(ps.Material)?.Color ?? EngineColor.White, additive, _stream);
            return;
        }
        switch (item.Renderer)
        {
            case SpriteRenderer sr:
                WriteSprite(sr, additive);
                break;
            case LineRenderer lr:
                _ribbon.Clear();
                lr.BuildGeometry(eye, _ribbon);
                WriteRibbon(lr.SharedMaterial, additive);
                break;
            case TrailRenderer tr:
                _ribbon.Clear();
                tr.BuildGeometry(eye, _ribbon);
                WriteRibbon(tr.SharedMaterial, additive);
                break;
            case MeshRenderer mr:
                WriteMesh(mr, StreamedMeshMaterial(mr)!, additive);
                break;
        }
    }

    private void BeginStreamRuns()
    {
        Rlgl.DrawRenderBatchActive();
        // One blend for both kinds: the program writes premultiplied colour (see blended.fs).
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableShader(_blendedProgram.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_blendedProgram.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        int unit = 0;
        int loc = _uniforms.Loc(_blendedProgram, "texture0");
        if (loc >= 0) Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void ApplyRun(in BlendedRun run, uint before)
    {
        if (run.Texture != before) Rlgl.EnableTexture(run.Texture);
        if (run.Cull) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    private static void EndStreamRuns()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    private void WriteSprite(SpriteRenderer sr, float additive)
    {
        var sprite = sr.Sprite;
        if (sprite is null) return;
        var mat = LiveMaterial(sr.SharedMaterial);
        uint tint = SlotVertex.Pack(sr.Color * (mat?.Color ?? EngineColor.White));
        Span<Vector3> c = stackalloc Vector3[4];
        var (u0, v0, u1, v1) = SpriteQuad(sr, sprite, c);
        _stream.AddQuad(
            new SlotVertex(c[0], new Vector2(u0, v0), tint, additive),
            new SlotVertex(c[1], new Vector2(u1, v0), tint, additive),
            new SlotVertex(c[2], new Vector2(u1, v1), tint, additive),
            new SlotVertex(c[3], new Vector2(u0, v1), tint, additive));
    }

    /// <summary>The sprite's corners in world space, into <paramref name="corners"/>, and its texture rectangle, flips applied.</summary>
    private static (float U0, float V0, float U1, float V1) SpriteQuad(SpriteRenderer sr, Sprite sprite, Span<Vector3> corners)
    {
        sr.GetLocalCorners(corners);
        var t = sr.Transform;
        for (int i = 0; i < 4; i++) corners[i] = t.TransformPoint(corners[i]);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = sprite.Rect.XMin / tw, u1 = sprite.Rect.XMax / tw, v0 = sprite.Rect.YMin / th, v1 = sprite.Rect.YMax / th;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        return (u0, v0, u1, v1);
    }

    private void WriteRibbon(EngineMaterial? mat, float additive)
    {
        mat = LiveMaterial(mat);
        var tint = mat?.Color ?? EngineColor.White;
        var idx = _ribbon.Indices;
        var positions = _ribbon.Positions;
        if (idx.Count == 0 || positions.Count == 0) return;
        var v = _stream.Reserve(positions.Count, idx.Count, out var index, out uint first);
        for (int k = 0; k < positions.Count; k++)
            v[k] = new SlotVertex(positions[k], _ribbon.Uvs[k], SlotVertex.Pack(_ribbon.Colors[k] * tint), additive);
        for (int i = 0; i < idx.Count; i++)
        {
            int k = idx[i];
            index[i] = first + (uint)((uint)k < (uint)positions.Count ? k : 0);
        }
    }

    // Meshes up to this size are cheaper to move into world space here than to draw on their own.
    private const int StreamedMeshVertices = 4096;

    /// <summary>
    /// The material of a transparent mesh the stream can carry: one for every part, unlit, not
    /// additive, without emission, untinted by a property block. Through the stream's program it looks
    /// as through the mesh program: texture times colour times vertex colour, fogged. Null for any other.
    /// </summary>
    private EngineMaterial? StreamedMeshMaterial(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null || r.HasPropertyBlock || mesh.VertexCount > StreamedMeshVertices || mesh.SubMeshCount == 0) return null;
        int materials = r.MaterialCount;
        var first = MaterialFor(r, 0, materials);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = MaterialFor(r, s, materials);
            if (mat is null || mat != first || mat.Shader.Family == ShaderFamily.Lit || mat.IsAdditive || !mat.IsTransparent
                || mat.Emission.R > 0f || mat.Emission.G > 0f || mat.Emission.B > 0f)
                return null;
        }
        return first;
    }

    private void WriteMesh(MeshRenderer r, EngineMaterial m, float additive)
    {
        var data = r.Mesh!.Data;
        var verts = data.Vertices;
        var uvs = data.Uv;
        var cols = data.Colors;
        var world = r.Transform.LocalToWorldMatrix;
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        var tint = m.Color;
        uint plain = SlotVertex.Pack(tint);
        int indices = 0;
        for (int s = 0; s < data.SubMeshCount; s++) indices += data.Triangles(s).Length / 3 * 3;
        if (indices == 0 || verts.Length == 0) return;
        // Every corner once, in world space; the parts' triangles index them.
        var v = _stream.Reserve(verts.Length, indices, out var index, out uint first);
        for (int k = 0; k < verts.Length; k++)
        {
            var uv = k < uvs.Length ? uvs[k] * scale + offset : offset;
            uint rgba = k < cols.Length ? SlotVertex.Pack(cols[k] * tint) : plain;
            v[k] = new SlotVertex(Vector3.Transform(verts[k], world), uv, rgba, additive);
        }
        for (int s = 0; s < data.SubMeshCount; s++)
        {
            var tris = data.Triangles(s);
            int n = tris.Length - tris.Length % 3;
            for (int i = 0; i < n; i++)
            {
                int k = tris[i];
                *index++ = first + (uint)((uint)k < (uint)verts.Length ? k : 0);
            }
        }
    }

    private static EngineMaterial? LiveMaterial(EngineMaterial? m) => m is not null && EngineObject.IsAlive(m) ? m : null;

    private void DisposeBlended() => _stream.Dispose();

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
        var (u0, v0, u1, v1) = SpriteQuad(sr, sprite, c);
        BeginStream(mat, _textures.Get(sprite.Texture));
        Rlgl.Begin(DrawMode.Quads);
        Vertex(c[0], new Vector2(u0, v0), tint);
        Vertex(c[1], new Vector2(u1, v0), tint);
        Vertex(c[2], new Vector2(u1, v1), tint);
        Vertex(c[3], new Vector2(u0, v1), tint);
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
