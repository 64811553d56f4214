namespace Brinehold.Desktop.Rendering;

/// <summary>A vertex layout a <see cref="VertexStream{T}"/> can carry.</summary>
internal interface IStreamVertex
{
    /// <summary>Points the attributes of the bound vertex array at the bound buffer, in this layout.</summary>
    static abstract void DescribeAttributes();
}
