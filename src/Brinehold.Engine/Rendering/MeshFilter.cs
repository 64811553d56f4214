namespace Brinehold.Engine;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh; shared between filters unless code gives each its own.</summary>
    public Mesh? SharedMesh;

    /// <summary>Same as <see cref="SharedMesh"/>: meshes made in code are not copied per filter.</summary>
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
