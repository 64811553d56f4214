using System.Numerics;

namespace Brinehold.Desktop.Rendering;

/// <summary>The model matrices (Raylib's layout) of this frame's copies of one mesh part with one look of material.</summary>
internal sealed class MeshBatch
{
    public Matrix4x4[] Matrices = new Matrix4x4[16];
    public int Count;
    public long LastUsedFrame;
    /// <summary>Whether the batch holds copies for the draw being gathered now.</summary>
    public bool Listed;
    /// <summary>One of the materials of this frame's copies (they all look the same), drawn with.</summary>
    public Brinehold.Engine.Material? Material;

    public void Add(in Matrix4x4 model)
    {
        if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
        Matrices[Count++] = model;
    }
}
