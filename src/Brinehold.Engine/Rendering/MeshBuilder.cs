using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// Builds meshes in code from primitives: boxes, cylinders, cones, spheres, subdivided planes and
/// extruded 2D outlines, each with a colour (written as vertex colours), an optional transform and
/// a sub-mesh index; other meshes can be merged in the same way. Faces are flat-shaded where
/// edges are sharp and smooth around round sides. Triangles are clockwise seen from outside, so
/// the normals point outwards. <see cref="ToMesh"/> makes the mesh.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new(256);
    private readonly List<Vector3> _normals = new(256);
    private readonly List<Vector2> _uvs = new(256);
    private readonly List<Color> _colors = new(256);
    private readonly List<List<int>> _subMeshes = [new(384)];

    /// <summary>The sub-mesh the next shapes go to (grown as needed).</summary>
    public int SubMesh { get; set; }

    public int VertexCount => _vertices.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Count / 3;
            return n;
        }
    }

    private List<int> Indices
    {
        get
        {
            int sub = Math.Max(0, SubMesh);
            while (_subMeshes.Count <= sub) _subMeshes.Add(new List<int>());
            return _subMeshes[sub];
        }
    }

    private int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c, in Matrix4x4 m)
    {
        _vertices.Add(Vector3.Transform(p, m));
        var tn = Vector3.TransformNormal(n, NormalMatrix(m));
        _normals.Add(tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(c);
        return _vertices.Count - 1;
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        if (m.IsIdentity) return m;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    // A mirroring transform turns clockwise into counter-clockwise; the indices are swapped back.
    private static bool Mirrors(in Matrix4x4 m) => m.GetDeterminant() < 0f;

    private void Triangle(int a, int b, int c, bool mirrored)
    {
        var list = Indices;
        list.Add(a);
        if (mirrored) { list.Add(c); list.Add(b); }
        else { list.Add(b); list.Add(c); }
    }

    /// <summary>A quad from four corners in clockwise order seen from its front, flat-shaded.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = AddVertex(a, n, new Vector2(0, 0), color, m);
        int i1 = AddVertex(b, n, new Vector2(0, 1), color, m);
        int i2 = AddVertex(c, n, new Vector2(1, 1), color, m);
        int i3 = AddVertex(d, n, new Vector2(1, 0), color, m);
        bool mir = Mirrors(m);
        Triangle(i0, i1, i2, mir);
        Triangle(i0, i2, i3, mir);
        return this;
    }

    /// <summary>A triangle in clockwise order seen from its front, flat-shaded.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = AddVertex(a, n, new Vector2(0, 0), color, m);
        int i1 = AddVertex(b, n, new Vector2(0.5f, 1), color, m);
        int i2 = AddVertex(c, n, new Vector2(1, 0), color, m);
        Triangle(i0, i1, i2, Mirrors(m));
        return this;
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Matrix4x4? transform = null) =>
        AddBox(center, size, color, transform, bottom: true);

    /// <summary>A box as <see cref="AddBox(Vector3, Vector3, Color, Matrix4x4?)"/>; without <paramref name="bottom"/> its underside is left out (a block standing on a deck).</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Matrix4x4? transform, bool bottom)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each face's corners run clockwise seen from outside the box.
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color, transform); // -z (front)
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color, transform);     // +z (back)
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color, transform); // -x
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color, transform);     // +x
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color, transform);     // +y
        if (bottom) AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color, transform); // -y
        return this;
    }

    /// <summary>
    /// A frustum along +y from <paramref name="bottomCenter"/>: radius <paramref name="bottomRadius"/>
    /// at the bottom, <paramref name="topRadius"/> at <paramref name="height"/>, smooth sides, flat caps.
    /// </summary>
    public MeshBuilder AddFrustum(Vector3 bottomCenter, float bottomRadius, float topRadius, float height, int segments,
        Color color, Matrix4x4? transform = null, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var m = transform ?? Matrix4x4.Identity;
        bool mir = Mirrors(m);
        var top = bottomCenter + new Vector3(0, height, 0);
        // The side normal leans up as the radius shrinks.
        float slope = height != 0 ? (bottomRadius - topRadius) / height : 0f;
        int ring = _vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = i / (float)segments;
            AddVertex(bottomCenter + dir * bottomRadius, n, new Vector2(u, 0), color, m);
            AddVertex(top + dir * topRadius, n, new Vector2(u, 1), color, m);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = ring + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // Angle grows from +x toward +z: seen from outside that runs left to right, so b0, t1, b1 is clockwise.
            Triangle(b0, t1, b1, mir);
            Triangle(b0, t0, t1, mir);
        }
        if (caps)
        {
            if (topRadius > 0f) AddDisc(top, topRadius, segments, Vector3.UnitY, color, m);
            if (bottomRadius > 0f) AddDisc(bottomCenter, bottomRadius, segments, -Vector3.UnitY, color, m);
        }
        return this;
    }

    /// <summary>A cylinder along +y from <paramref name="bottomCenter"/>.</summary>
    public MeshBuilder AddCylinder(Vector3 bottomCenter, float radius, float height, int segments, Color color, Matrix4x4? transform = null) =>
        AddFrustum(bottomCenter, radius, radius, height, segments, color, transform);

    /// <summary>A cone along +y from its base at <paramref name="baseCenter"/> to its tip at <paramref name="height"/>.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int segments, Color color, Matrix4x4? transform = null) =>
        AddFrustum(baseCenter, radius, 0f, height, segments, color, transform);

    private void AddDisc(Vector3 center, float radius, int segments, Vector3 normal, Color color, in Matrix4x4 m)
    {
        bool mir = Mirrors(m);
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f), color, m);
        int first = _vertices.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            AddVertex(center + dir * radius, normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f), color, m);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i, b = first + (i + 1) % segments;
            // Seen from above (+y) the angle runs counter-clockwise, so the top disc goes c, b, a.
            if (normal.Y > 0) Triangle(c, b, a, mir);
            else Triangle(c, a, b, mir);
        }
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments, int rings, Color color, Matrix4x4? transform = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var m = transform ?? Matrix4x4.Identity;
        bool mir = Mirrors(m);
        int first = _vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = MathF.PI * v;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float th = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                AddVertex(center + n * radius, n, new Vector2(u, v), color, m);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * row + s, b = a + 1, c = a + row, d = c + 1;
                // Rows climb from the south pole; as in the frustum sides, a, d, b is clockwise from outside.
                if (r > 0) Triangle(a, d, b, mir);
                if (r < rings - 1) Triangle(a, c, d, mir);
            }
        }
        return this;
    }

    /// <summary>
    /// A flat plane facing +y of <paramref name="size"/> (x by z), centred on <paramref name="center"/>,
    /// with <paramref name="subdivisionsX"/> by <paramref name="subdivisionsZ"/> cells (for waves and coasts).
    /// </summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, int subdivisionsX, int subdivisionsZ, Color color, Matrix4x4? transform = null)
    {
        int nx = Math.Max(1, subdivisionsX), nz = Math.Max(1, subdivisionsZ);
        var m = transform ?? Matrix4x4.Identity;
        bool mir = Mirrors(m);
        int first = _vertices.Count;
        for (int z = 0; z <= nz; z++)
        {
            for (int x = 0; x <= nx; x++)
            {
                float u = x / (float)nx, v = z / (float)nz;
                var p = center + new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y);
                AddVertex(p, Vector3.UnitY, new Vector2(u, v), color, m);
            }
        }
        int row = nx + 1;
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                int a = first + z * row + x, b = a + 1, c = a + row, d = c + 1;
                // Seen from above: a (near left), c (far left), d (far right) runs clockwise.
                Triangle(a, c, d, mir);
                Triangle(a, d, b, mir);
            }
        }
        return this;
    }

    /// <summary>
    /// Extrudes a closed 2D outline (x, y in the x-z plane, any winding) from y = 0 up to
    /// <paramref name="height"/>: flat side walls and, for a convex or star-shaped outline, flat caps
    /// fanned from its centroid. Hulls, decks and coast shelves are built this way.
    /// </summary>
    public MeshBuilder AddExtrusion(IReadOnlyList<Vector2> outline, float height, Color color, Matrix4x4? transform = null, bool caps = true)
    {
        int n = outline.Count;
        if (n < 3) return this;
        // Make the outline counter-clockwise seen from above (+y looking down at x right, z up).
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = outline[area >= 0 ? i : n - 1 - i];
        var m = transform ?? Matrix4x4.Identity;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var a0 = new Vector3(a.X, 0, a.Y);
            var b0 = new Vector3(b.X, 0, b.Y);
            // Walking counter-clockwise, outside is to the right: a0, a1, b1, b0 is clockwise from there.
            AddQuad(a0, a0 + new Vector3(0, height, 0), b0 + new Vector3(0, height, 0), b0, color, transform);
        }
        if (!caps) return this;
        var centroid = Vector2.Zero;
        foreach (var p in pts) centroid += p;
        centroid /= n;
        bool mir = Mirrors(m);
        foreach (var (y, up) in new[] { (height, true), (0f, false) })
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            int c = AddVertex(new Vector3(centroid.X, y, centroid.Y), normal, new Vector2(0.5f, 0.5f), color, m);
            int first = _vertices.Count;
            foreach (var p in pts) AddVertex(new Vector3(p.X, y, p.Y), normal, new Vector2(p.X, p.Y), color, m);
            for (int i = 0; i < n; i++)
            {
                int a = first + i, b = first + (i + 1) % n;
                if (up) Triangle(c, b, a, mir);
                else Triangle(c, a, b, mir);
            }
        }
        return this;
    }

    /// <summary>
    /// Merges a mesh: its vertices transformed, its sub-mesh i into this builder's sub-mesh
    /// <see cref="SubMesh"/> + i, its vertex colours multiplied by <paramref name="tint"/> (or the tint
    /// alone where it has none). Missing normals are recalculated by the caller with <see cref="ToMesh"/>.
    /// </summary>
    public MeshBuilder Merge(Mesh mesh, Matrix4x4? transform = null, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var m = transform ?? Matrix4x4.Identity;
        var data = mesh.Data;
        var verts = data.Vertices;
        var norms = data.Normals;
        var uvs = data.Uv;
        var cols = data.Colors;
        var k = tint ?? Color.White;
        int first = _vertices.Count;
        for (int i = 0; i < verts.Length; i++)
        {
            var n = i < norms.Length ? norms[i] : Vector3.UnitY;
            AddVertex(verts[i], n, i < uvs.Length ? uvs[i] : Vector2.Zero, i < cols.Length ? cols[i] * k : k, m);
        }
        bool mir = Mirrors(m);
        int baseSub = SubMesh;
        for (int s = 0; s < data.SubMeshCount; s++)
        {
            SubMesh = baseSub + s;
            var tris = data.Triangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3) Triangle(first + tris[i], first + tris[i + 1], first + tris[i + 2], mir);
        }
        SubMesh = baseSub;
        return this;
    }

    /// <summary>Makes a new mesh of everything added so far.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh { Name = name };
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>Replaces <paramref name="mesh"/>'s geometry with everything added so far.</summary>
    public void WriteTo(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.SetVertices(_vertices);
        mesh.SetNormals(_normals);
        mesh.SetUVs(0, _uvs);
        mesh.SetColors(_colors);
        mesh.SubMeshCount = _subMeshes.Count;
        for (int s = 0; s < _subMeshes.Count; s++) mesh.SetTriangles(_subMeshes[s], s);
        mesh.RecalculateBounds();
    }

    /// <summary>Removes everything added so far.</summary>
    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _uvs.Clear(); _colors.Clear();
        _subMeshes.Clear();
        _subMeshes.Add(new List<int>());
        SubMesh = 0;
    }

    /// <summary>A box mesh.</summary>
    public static Mesh Box(Vector3 size, Color color) => new MeshBuilder().AddBox(Vector3.Zero, size, color).ToMesh("Box");

    /// <summary>A cylinder mesh along +y, its base at the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color color) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments, color).ToMesh("Cylinder");

    /// <summary>A cone mesh along +y, its base at the origin.</summary>
    public static Mesh Cone(float radius, float height, int segments, Color color) =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, segments, color).ToMesh("Cone");

    public static Mesh Sphere(float radius, int segments, int rings, Color color) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, rings, color).ToMesh("Sphere");

    /// <summary>A plane facing +y, centred on the origin.</summary>
    public static Mesh Plane(Vector2 size, int subdivisionsX, int subdivisionsZ, Color color) =>
        new MeshBuilder().AddPlane(Vector3.Zero, size, subdivisionsX, subdivisionsZ, color).ToMesh("Plane");
}
