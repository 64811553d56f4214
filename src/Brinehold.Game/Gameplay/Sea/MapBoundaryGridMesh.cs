namespace Brinehold.Gameplay;

/// <summary>
/// Frames the playable sea with a generated grid: a clear rectangle of cells in the middle, a
/// ring of cells fading from nearly clear to nearly opaque around it, and a solid band out to a
/// large half-size. Sub-mesh 0 is the outer band, sub-mesh 1 the fade cells; the renderer on the
/// same object draws them with its materials in slots 0 and 1.
/// </summary>
public sealed class MapBoundaryGridMesh : Behaviour
{
    public const string MissingFilterWarning =
        "Map Boundary Grid needs a manually added Mesh Filter and Mesh Renderer, with outer/fade materials in slots 0/1.";
    public const string GeneratedMeshName = "Map Boundary Grid (Generated)";

    public float cellSize = 30f;
    public (int x, int z) clearAreaCells = (22, 22);
    public int fadeRows = 6;
    public Vector2 outerHalfSize = new(3000f, 3000f);
    public float opacityVariation = 0.35f;
    public int variationSeed = 17;

    private Mesh? generatedMesh;
    private Mesh? previousMesh;
    private MeshFilter? meshFilter;

    /// <summary>The mesh this component made and still owns, or none.</summary>
    internal Mesh? GeneratedMesh => generatedMesh;

    protected override void OnEnable() => Rebuild();

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    /// <summary>Keeps every setting inside the range the grid can be built with.</summary>
    public void ClampSettings()
    {
        cellSize = float.IsFinite(cellSize) ? Math.Clamp(cellSize, 0.1f, 10000f) : 30f;
        clearAreaCells = (Math.Clamp(clearAreaCells.x, 1, 128), Math.Clamp(clearAreaCells.z, 1, 128));
        fadeRows = Math.Clamp(fadeRows, 1, 16);
        float minX = (clearAreaCells.x * 0.5f + fadeRows + 1) * cellSize;
        float minZ = (clearAreaCells.z * 0.5f + fadeRows + 1) * cellSize;
        outerHalfSize = new Vector2(
            float.IsFinite(outerHalfSize.X) ? MathF.Max(outerHalfSize.X, minX) : minX,
            float.IsFinite(outerHalfSize.Y) ? MathF.Max(outerHalfSize.Y, minZ) : minZ);
        opacityVariation = float.IsFinite(opacityVariation) ? Math.Clamp(opacityVariation, 0f, 1f) : 0f;
    }

    /// <summary>Builds the grid again and shows it (only while the component is active and enabled).</summary>
    public void Rebuild()
    {
        if (!IsActiveAndEnabled) return;
        if (!EngineObject.IsAlive(meshFilter)) meshFilter = GetComponent<MeshFilter>();
        if (meshFilter is null)
        {
            Log.Warning(MissingFilterWarning);
            return;
        }
        ClampSettings();
        var mesh = BuildMesh(cellSize, clearAreaCells.x, clearAreaCells.z, fadeRows, outerHalfSize, opacityVariation, variationSeed);
        if (generatedMesh is null) previousMesh = meshFilter.SharedMesh;
        var old = generatedMesh;
        generatedMesh = mesh;
        meshFilter.SharedMesh = mesh;
        if (EngineObject.IsAlive(old)) Destroy(old);
    }

    private void Release()
    {
        if (meshFilter is not null && EngineObject.IsAlive(meshFilter) && generatedMesh is not null &&
            ReferenceEquals(meshFilter.SharedMesh, generatedMesh))
            meshFilter.SharedMesh = previousMesh;
        if (EngineObject.IsAlive(generatedMesh)) Destroy(generatedMesh);
        generatedMesh = null;
        previousMesh = null;
    }

    /// <summary>Number of fade cells of a grid: the ring around the clear area.</summary>
    public static int FadeCellCount(int hx, int hz, int rows) => (hx + 2 * rows) * (hz + 2 * rows) - hx * hz;

    /// <summary>The grid mesh for already clamped settings.</summary>
    internal static Mesh BuildMesh(float s, int hx, int hz, int r, Vector2 outer, float variation, int seed)
    {
        int fadeCells = FadeCellCount(hx, hz, r);
        int capacity = 4 * fadeCells + 16;
        var vertices = new List<Vector3>(capacity);
        var uvs = new List<Vector2>(capacity);
        var colors = new List<Color>(capacity);
        var outerTriangles = new List<int>(24);
        var fadeTriangles = new List<int>(6 * fadeCells);

        float amplitude = Mathf.Clamp01(variation) * 0.49f;
        float X = s * hx / 2f, Z = s * hz / 2f;
        float ringX = X + s * r, ringZ = Z + s * r;
        float ex = outer.X, ez = outer.Y;

        AddQuad(-ex, -ez, ex, -ringZ, 1f);
        AddQuad(-ex, ringZ, ex, ez, 1f);
        AddQuad(-ex, -ringZ, -ringX, ringZ, 1f);
        AddQuad(ringX, -ringZ, ex, ringZ, 1f);

        for (int z = -r; z <= hz + r - 1; z++)
        {
            for (int x = -r; x <= hx + r - 1; x++)
            {
                int t = Math.Max(Math.Max(x - hx + 1, -x), Math.Max(z - hz + 1, -z));
                if (t <= 0) continue;
                float opacity = (t + amplitude * CellNoise(x, z, seed)) / (r + 1);
                float x0 = s * x - X, z0 = s * z - Z;
                AddQuad(x0, z0, x0 + s, z0 + s, opacity, fade: true);
            }
        }

        var mesh = new Mesh { Name = GeneratedMeshName };
        mesh.SetVertices(vertices);
        mesh.SetUVs(0, uvs);
        mesh.SetColors(colors);
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        mesh.Normals = normals;
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(outerTriangles, 0);
        mesh.SetTriangles(fadeTriangles, 1);
        mesh.RecalculateBounds();
        return mesh;

        void AddQuad(float x0, float z0, float x1, float z1, float opacity, bool fade = false)
        {
            int b = vertices.Count;
            Span<Vector2> corners = [new(x0, z0), new(x0, z1), new(x1, z1), new(x1, z0)];
            foreach (var c in corners)
            {
                vertices.Add(new Vector3(c.X, 0f, c.Y));
                uvs.Add(new Vector2((c.X + X) / s, (c.Y + Z) / s));
                colors.Add(new Color(1f, 1f, 1f, opacity));
            }
            var into = fade ? fadeTriangles : outerTriangles;
            into.Add(b); into.Add(b + 1); into.Add(b + 2);
            into.Add(b); into.Add(b + 2); into.Add(b + 3);
        }
    }

    /// <summary>A hash of the cell and seed in -1..1, the same on every run.</summary>
    internal static float CellNoise(int x, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)seed ^ ((uint)x * 0x9E3779B9u) ^ ((uint)z * 0x85EBCA6Bu);
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            uint v = (h ^ (h >> 16)) & 0xFFFFFFu;
            return v / 16777215f * 2f - 1f;
        }
    }
}
