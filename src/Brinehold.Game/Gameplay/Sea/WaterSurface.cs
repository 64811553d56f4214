namespace Brinehold.Gameplay;

/// <summary>
/// Marks an object as the sea: a flat grid mesh drawn by the host with the stylised-water program
/// (materials whose shader name holds <see cref="ShaderFamilyName"/>). The atmosphere controller
/// finds live surfaces through <see cref="Instances"/> and swaps their <see cref="material"/>.
/// </summary>
public sealed class WaterSurface : Behaviour
{
    /// <summary>The shader family by which water materials and objects are recognised.</summary>
    public const string ShaderFamilyName = "Stylized Water";
    /// <summary>The shader of water materials; the host draws it with assets/shaders/water.vs and water.fs.</summary>
    public const string ShaderName = "Brinehold/" + ShaderFamilyName;
    private const string FamilyWithoutSpace = "StylizedWater";

    private static readonly List<WaterSurface> s_instances = new();

    /// <summary>The water material; the renderer shows it from the next frame.</summary>
    public Material? material;
    /// <summary>The renderer that draws the surface; taken from this object when unset.</summary>
    public MeshRenderer? meshRenderer;
    /// <summary>Edge length of the square sheet of water.</summary>
    public float size = 8000f;
    /// <summary>Quads along each edge; they are small in the middle, where the battle is, and grow toward the edges.</summary>
    public int resolution = 48;

    /// <summary>The surfaces that are enabled now.</summary>
    public static IReadOnlyList<WaterSurface> Instances => s_instances;

    /// <summary>A new material of the water shader with the calm daylight look.</summary>
    public static Material CreateMaterial(string name) => new(ShaderName) { Name = name };

    /// <summary>Whether a material is drawn as water.</summary>
    public static bool IsWaterMaterial(Material? m) =>
        m is not null && EngineObject.IsAlive(m) && (NameHoldsFamily(m.Shader.Name) || NameHoldsFamily(m.Name));

    /// <summary>Holds the family name, in any case, with or without its space.</summary>
    public static bool NameHoldsFamily(string? name) =>
        !string.IsNullOrEmpty(name) &&
        (name.Contains(ShaderFamilyName, StringComparison.OrdinalIgnoreCase) ||
         name.Contains(FamilyWithoutSpace, StringComparison.OrdinalIgnoreCase));

    protected override void Awake()
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        var filter = GetComponent<MeshFilter>();
        if (filter is not null && !IsAlive(filter.SharedMesh)) filter.SharedMesh = BuildSheet(size, resolution);
        if (meshRenderer is not null && IsAlive(material)) meshRenderer.SharedMaterial = material;
    }

    protected override void OnEnable()
    {
        if (!s_instances.Contains(this)) s_instances.Add(this);
    }

    protected override void OnDisable() => s_instances.Remove(this);

    protected override void Update()
    {
        // The setting is the source of truth, as the atmosphere controller writes both.
        if (meshRenderer is not null && IsAlive(material) && !ReferenceEquals(meshRenderer.SharedMaterial, material))
            meshRenderer.SharedMaterial = material;
    }

    /// <summary>
    /// A flat square grid centred on the origin, facing up, its lines spaced with the square of the
    /// distance from the centre: fine where ships sail and the cameras look, coarse at the horizon,
    /// so the host shades few vertices for a sheet that reaches past the far plane.
    /// </summary>
    public static Mesh BuildSheet(float size, int resolution)
    {
        size = float.IsFinite(size) ? Math.Clamp(size, 1f, 100000f) : 8000f;
        resolution = Math.Clamp(resolution, 2, 250) & ~1;
        int row = resolution + 1;
        var line = new float[row];
        for (int i = 0; i < row; i++)
        {
            float u = i / (float)resolution * 2f - 1f;
            line[i] = MathF.Sign(u) * u * u * size * 0.5f;
        }
        var vertices = new Vector3[row * row];
        var normals = new Vector3[row * row];
        for (int z = 0; z < row; z++)
            for (int x = 0; x < row; x++)
            {
                vertices[z * row + x] = new Vector3(line[x], 0f, line[z]);
                normals[z * row + x] = Vector3.UnitY;
            }
        var triangles = new int[resolution * resolution * 6];
        int t = 0;
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = b;
            }
        return new Mesh { Name = "Water Sheet", Vertices = vertices, Normals = normals, Triangles = triangles };
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => s_instances.Clear();
}
