using System.Numerics;

namespace Brinehold.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, sub-mesh i with material i
/// (the last material for sub-meshes beyond the array).</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh drawn, from the filter on this object.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed || _filter.GameObject != GameObject) _filter = GetComponent<MeshFilter>();
            var m = _filter?.SharedMesh;
            return IsAlive(m) ? m : null;
        }
    }

    public override bool HasGeometry => Mesh is { VertexCount: > 0 };

    /// <summary>
    /// A cheaper stand-in for <see cref="Mesh"/> (fewer triangles, the same outline and colours),
    /// drawn while the camera is farther than <see cref="FarDistance"/> from this renderer's object.
    /// None, or a distance of 0, always draws the mesh. Bounds and culling keep using the mesh.
    /// </summary>
    public Mesh? FarMesh;

    /// <summary>From this distance to the camera on, <see cref="FarMesh"/> is drawn (world units).</summary>
    public float FarDistance;

    /// <summary>
    /// The mesh to draw for a camera at <paramref name="eye"/>: <see cref="FarMesh"/> beyond
    /// <see cref="FarDistance"/> times <paramref name="lodBias"/> (the quality level's, see
    /// <see cref="QualityState.LodBias"/>), else <see cref="Mesh"/>.
    /// </summary>
    public Mesh? MeshSeenFrom(Vector3 eye, float lodBias = 1f)
    {
        var mesh = Mesh;
        var far = FarMesh;
        if (mesh is null || far is null || FarDistance <= 0f || !IsAlive(far)) return mesh;
        float d = FarDistance * lodBias;
        return Vector3.DistanceSquared(eye, Transform.Position) > d * d ? far : mesh;
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            return TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Extents of a transformed box: sum of the absolute axis contributions.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }
}
