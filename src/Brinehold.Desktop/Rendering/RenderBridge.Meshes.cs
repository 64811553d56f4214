using Brinehold.Engine;
using Raylib_cs;
using EngineColor = Brinehold.Engine.Color;
using EngineMaterial = Brinehold.Engine.Material;
using EngineMesh = Brinehold.Engine.Mesh;
using Shader = Raylib_cs.Shader;

namespace Brinehold.Desktop.Rendering;

// Opaque meshes: every copy of one mesh part with one look of material in one draw call. Renderers with a
// property block carry their own colours and are drawn one by one, as are lines, trails and sprites.
internal sealed unsafe partial class RenderBridge
{
    private readonly Dictionary<(EngineMesh Mesh, int SubMesh, MaterialLook Look), MeshBatch> _batches = new();
    private readonly List<(EngineMesh Mesh, int SubMesh, EngineMaterial? Material, MeshBatch Batch)> _listed = new(64);
    private readonly List<(EngineMesh Mesh, int SubMesh, MaterialLook Look)> _staleBatches = new();
    private readonly List<MeshRenderer> _waterLast = new(4);

    /// <summary>Copies drawn from placed meshes in the last frame (a test and debugging aid).</summary>
    public int SettledCopiesDrawn { get; private set; }

    /// <summary>Buffers the per-copy matrices of instanced draws have needed so far (one, and one more each time a frame outgrew them).</summary>
    public int InstanceBuffersMade => _instances.BuffersMade;

    private void DrawOpaque(Vector3 eye)
    {
        // Queues still draw in order: copies are gathered within one queue and drawn before the next.
        int queue = int.MinValue;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var r = _opaque[i];
            int q = r.RenderQueue;
            if (q != queue)
            {
                FlushBatches();
                queue = q;
            }
            if (r is MeshRenderer wr && WaterRenderer.IsWater(wr))
            {
                _waterLast.Add(wr);
                continue;
            }
            if (r is MeshRenderer mr && !mr.HasPropertyBlock) Gather(mr, eye);
            else DrawRenderer(r, eye);
        }
        FlushBatches();
        // The sea goes after everything else that is solid: where land, rigs or hulls already hold
        // the depth, its costly pixels are never shaded.
        for (int i = 0; i < _waterLast.Count; i++) _water.TryDraw(_waterLast[i], _meshes);
        _waterLast.Clear();
    }

    private void Gather(MeshRenderer r, Vector3 eye)
    {
        var mesh = r.MeshSeenFrom(eye, _lodBias);
        if (mesh is null) return;
        var world = r.Transform.LocalToWorldMatrix;
        var model = CoordinateConversion.ToRaylib(world);
        // A mirrored copy needs its own front face (see BeginMirrored): it is drawn on its own.
        if (world.GetDeterminant() < 0f)
        {
            DrawParts(r, mesh, model, mirrored: true, block: null);
            return;
        }
        int count = r.MaterialCount;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = MaterialFor(r, s, count);
            var key = (mesh, s, MaterialLook.Of(mat));
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new MeshBatch();
                _batches[key] = batch;
            }
            if (!batch.Listed)
            {
                batch.Listed = true;
                batch.Material = mat;
                _listed.Add((mesh, s, mat, batch));
            }
            batch.LastUsedFrame = _frames;
            batch.Add(model);
        }
    }

    private static EngineMaterial? MaterialFor(Renderer r, int subMesh, int count)
    {
        var mat = count > 0 ? r.MaterialAt(Math.Min(subMesh, count - 1)) : null;
        return mat is not null && !EngineObject.IsAlive(mat) ? null : mat;
    }

    private void FlushBatches()
    {
        for (int i = 0; i < _listed.Count; i++)
        {
            var (mesh, s, mat, batch) = _listed[i];
            var pieces = _meshes.Get(mesh, s);
            if (pieces.Count > 0)
            {
                if (batch.Count == 1)
                {
                    // One copy: the plain path, with its model uniform.
                    ApplyMaterial(_lit, _material, mat, null);
                    for (int p = 0; p < pieces.Count; p++) Raylib.DrawMesh(pieces[p], _material, batch.Matrices[0]);
                }
                else if (Settle(batch, mesh, pieces) is { } settled)
                {
                    // Copies that stayed put: placed once, drawn as one plain mesh per piece.
                    ApplyMaterial(_lit, _material, mat, null);
                    var placed = settled.Pieces;
                    SettledCopiesDrawn += batch.Count;
                    for (int p = 0; p < placed.Count; p++) Raylib.DrawMesh(placed[p], _material, Matrix4x4.Identity);
                }
                else
                {
                    ApplyMaterial(_litInstanced, _instancedMaterial, mat, null);
                    int first;
                    fixed (Matrix4x4* matrices = batch.Matrices) first = _instances.Append(matrices, batch.Count);
                    for (int p = 0; p < pieces.Count; p++) _instances.Draw(pieces[p], _instancedMaterial, first, batch.Count);
                }
            }
            batch.Count = 0;
            batch.Listed = false;
            batch.Material = null;
        }
        _listed.Clear();
    }

    /// <summary>
    /// The batch's copies placed in world space, once they have come back unchanged for
    /// <see cref="SettledCopies.SettleFrames"/> draws with the mesh unchanged; null while they
    /// move or the mesh changes, which also frees what was placed.
    /// </summary>
    private static SettledCopies? Settle(MeshBatch batch, EngineMesh mesh, List<Raylib_cs.Mesh> pieces)
    {
        bool unchanged = batch.CompareWithLast(mesh.Version);
        if (!unchanged || batch.UnchangedDraws < SettledCopies.SettleFrames || !SettledCopies.Fits(pieces, batch.Count))
        {
            if (!unchanged) batch.ReleaseSettled();
            return null;
        }
        if (batch.Settled is { } settled) return settled;
        settled = batch.Settled = new SettledCopies();
        settled.Build(pieces, batch.Matrices.AsSpan(0, batch.Count));
        return settled;
    }

    // Batches of meshes or materials that are gone, or that nothing drew for ten seconds.
    private void SweepBatches()
    {
        _staleBatches.Clear();
        foreach (var (key, batch) in _batches)
        {
            if (_frames - batch.LastUsedFrame > 600 || !EngineObject.IsAlive(key.Mesh) || batch.Material is { } m && !EngineObject.IsAlive(m)
                || key.Look.Texture is { } t && !EngineObject.IsAlive(t))
                _staleBatches.Add(key);
        }
        for (int i = 0; i < _staleBatches.Count; i++)
            if (_batches.Remove(_staleBatches[i], out var stale)) stale.Dispose();
    }

    private void DrawRenderer(Renderer r, Vector3 eye)
    {
        switch (r)
        {
            case MeshRenderer mr:
                DrawMesh(mr, eye);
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

    private void DrawMesh(MeshRenderer r, Vector3 eye)
    {
        if (r.MeshSeenFrom(eye, _lodBias) is not { } mesh) return;
        var world = r.Transform.LocalToWorldMatrix;
        DrawParts(r, mesh, CoordinateConversion.ToRaylib(world), world.GetDeterminant() < 0f, r.PropertyBlock);
    }

    private void DrawParts(MeshRenderer r, EngineMesh mesh, in Matrix4x4 model, bool mirrored, MaterialPropertyBlock? block)
    {
        int count = r.MaterialCount;
        if (mirrored) CoordinateConversion.BeginMirrored();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var pieces = _meshes.Get(mesh, s);
            if (pieces.Count == 0) continue;
            ApplyMaterial(_lit, _material, MaterialFor(r, s, count), block);
            for (int p = 0; p < pieces.Count; p++) Raylib.DrawMesh(pieces[p], _material, model);
        }
        if (mirrored) CoordinateConversion.BeginWorld();
    }

    private void ApplyMaterial(Shader shader, Raylib_cs.Material target, EngineMaterial? mat, MaterialPropertyBlock? block)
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

        target.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylibColor(color);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(tex);
        _uniforms.Int(shader, "lit", family == ShaderFamily.Lit ? 1 : 0);
        _uniforms.Vec3(shader, "emission", Rgb(emission));
        _uniforms.Vec4(shader, "uvTransform", st);
        if (mat is null || mat.CullBackFaces) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        if (mat is not null && mat.IsTransparent) BeginBlend(mat.IsAdditive);
        else Raylib.EndBlendMode();
    }
}
