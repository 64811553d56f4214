using System.Numerics;
using Brinehold.Engine;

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

    private static readonly List<WaterSurface> s_instances = new();

    /// <summary>The water material; the renderer shows it from the next frame.</summary>
    public Material? material;
    /// <summary>The renderer that draws the surface; taken from this object when unset.</summary>
    public MeshRenderer? meshRenderer;
    /// <summary>Edge length of the square sheet of water.</summary>
    public float size = 8000f;
    /// <summary>Quads along each edge; the waves bend the sheet between its vertices.</summary>
    public int resolution = 128;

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
         name.Contains(ShaderFamilyName.Replace(" ", "", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase));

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

    /// <summary>A flat square grid centred on the origin, facing up.</summary>
    public static Mesh BuildSheet(float size, int resolution)
    {
        size = float.IsFinite(size) ? Math.Clamp(size, 1f, 100000f) : 4000f;
        resolution = Math.Clamp(resolution, 1, 250);
        var mesh = new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(size, size), resolution, resolution, Color.White).ToMesh("Water Sheet");
        return mesh;
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => s_instances.Clear();
}
