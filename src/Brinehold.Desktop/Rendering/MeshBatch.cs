using System.Runtime.InteropServices;

namespace Brinehold.Desktop.Rendering;

/// <summary>The model matrices (Raylib's layout) of this frame's copies of one mesh part with one look of material.</summary>
internal sealed class MeshBatch : IDisposable
{
    public Matrix4x4[] Matrices = new Matrix4x4[16];
    public int Count;
    public long LastUsedFrame;
    /// <summary>Whether the batch holds copies for the draw being gathered now.</summary>
    public bool Listed;
    /// <summary>One of the materials of this frame's copies (they all look the same), drawn with.</summary>
    public Brinehold.Engine.Material? Material;

    // The copies as they were when last drawn, and for how many draws in a row they came back the same.
    private Matrix4x4[] _previous = new Matrix4x4[16];
    private int _previousCount = -1;
    private int _previousVersion = -1;

    /// <summary>Draws in a row whose copies (and mesh) were, bit for bit, those of the draw before.</summary>
    public int UnchangedDraws { get; private set; }

    /// <summary>The copies placed once in world space while they stay put; null while they move.</summary>
    public SettledCopies? Settled;

    public void Add(in Matrix4x4 model)
    {
        if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
        Matrices[Count++] = model;
    }

    /// <summary>
    /// Compares this draw's copies, and the version of the mesh they show, with the last draw's and
    /// remembers them; true when both are the same.
    /// </summary>
    public bool CompareWithLast(int meshVersion)
    {
        var now = Matrices.AsSpan(0, Count);
        if (Count == _previousCount && meshVersion == _previousVersion && MemoryMarshal.AsBytes(now).SequenceEqual(MemoryMarshal.AsBytes(_previous.AsSpan(0, Count))))
        {
            if (UnchangedDraws < int.MaxValue) UnchangedDraws++;
            return true;
        }
        if (_previous.Length < Count) _previous = new Matrix4x4[Matrices.Length];
        now.CopyTo(_previous);
        _previousCount = Count;
        _previousVersion = meshVersion;
        UnchangedDraws = 0;
        return false;
    }

    /// <summary>Frees the placed copies (the batch moves again, or is dropped).</summary>
    public void ReleaseSettled()
    {
        Settled?.Dispose();
        Settled = null;
    }

    public void Dispose() => ReleaseSettled();
}
