using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brinehold.Desktop.Rendering;

/// <summary>
/// The per-copy model matrices of a frame's instanced draws, in one buffer that lives as long as
/// the renderer. Raylib's own instanced draw makes a buffer for each call and deletes it after:
/// asking the driver for a buffer name makes Mesa's submission thread catch up with everything
/// queued before it, so each such draw stalled the frame. Here a batch's matrices are written into
/// the buffer after the last batch's (<see cref="Append"/>, once for all the pieces of its mesh)
/// and each draw points the mesh's per-copy attributes at them; a new buffer is made only when a
/// frame needs more room than any frame before.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    private uint _vbo;
    private int _capacity;
    private int _used;
    private float* _scratch;
    private int _scratchCapacity;

    /// <summary>Buffers made so far (the first, and each time a frame needed more room).</summary>
    public int BuffersMade { get; private set; }

    /// <summary>Starts a frame: its copies are written from the start of the buffer again.</summary>
    public void BeginFrame() => _used = 0;

    /// <summary>
    /// Draws <paramref name="copies"/> copies of <paramref name="mesh"/> with <paramref name="material"/>,
    /// one per matrix from copy <paramref name="first"/> of this frame's stream (see <see cref="Append"/>),
    /// as Raylib's instanced draw does: the program's model-matrix location names the per-copy attribute.
    /// </summary>
    public void Draw(Mesh mesh, Material material, int first, int copies)
    {
        if (copies <= 0) return;
        var shader = material.Shader;
        int modelLoc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelLoc < 0) return;

        Rlgl.EnableShader(shader.Id);
        SetColor(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], material.Maps[(int)MaterialMapIndex.Albedo].Color);
        SetColor(shader.Locs[(int)ShaderLocationIndex.ColorSpecular], material.Maps[(int)MaterialMapIndex.Metalness].Color);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (shader.Locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixView], view);
        if (shader.Locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        if (shader.Locs[(int)ShaderLocationIndex.MatrixNormal] != -1) Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_vbo);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = (uint)modelLoc + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, MatrixBytes, first * MatrixBytes + (int)i * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DisableVertexBuffer();

        // The lit programs sample flat textures only.
        const int maps = 12;
        for (int i = 0; i < maps; i++)
        {
            uint id = material.Maps[i].Texture.Id;
            if (id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(id);
            int unit = i;
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i], &unit, (int)ShaderUniformDataType.Int, 1);
        }

        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view), projection);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, copies);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, copies);

        for (int i = 0; i < maps; i++)
        {
            if (material.Maps[i].Texture.Id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private static void SetColor(int loc, Color c)
    {
        if (loc == -1) return;
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Writes the matrices after the frame's last ones (column by column, as GLSL reads a mat4) and returns the first copy's index.</summary>
    public int Append(Matrix4x4* transforms, int copies)
    {
        int needed = _used + copies;
        if (needed > _capacity || _vbo == 0)
        {
            // Draws already queued keep the old buffer; the driver frees it once they are done.
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(256, Math.Max(needed, _capacity * 2));
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * MatrixBytes, true);
            BuffersMade++;
        }
        if (copies * 16 > _scratchCapacity)
        {
            _scratchCapacity = Math.Max(copies * 16, _scratchCapacity * 2);
            _scratch = (float*)NativeMemory.Realloc(_scratch, (nuint)(_scratchCapacity * sizeof(float)));
        }
        for (int c = 0; c < copies; c++)
            *(Matrix4x4*)(_scratch + c * 16) = Matrix4x4.Transpose(transforms[c]);
        int first = _used;
        int bytes = copies * MatrixBytes;
        // In pieces the submission thread queues without waiting (see VertexStream.UploadPiece).
        for (int at = 0; at < bytes; at += VertexStream.UploadPiece)
            Rlgl.UpdateVertexBuffer(_vbo, (byte*)_scratch + at, Math.Min(VertexStream.UploadPiece, bytes - at), first * MatrixBytes + at);
        _used = needed;
        return first;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
        NativeMemory.Free(_scratch);
        _scratch = null;
        _scratchCapacity = 0;
    }
}
