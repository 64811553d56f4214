namespace Brinehold.Engine;

/// <summary>
/// A shader family known by name ("Lit", "Unlit", "Sprites/Default", "Particles/Unlit",
/// "Skybox/Gradient", a full-screen pass name …). The host maps the family to its own GLSL
/// programs; the engine only keeps the name and the properties the family declares, so that
/// <see cref="Material.HasProperty"/> answers as the game expects.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> s_cache = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    private static readonly string[] s_litProperties =
        ["_BaseColor", "_Color", "_BaseMap", "_MainTex", "_EmissionColor", "_Cull", "_Surface", "_Blend", "_Cutoff", "_Smoothness", "_Metallic"];
    private static readonly string[] s_unlitProperties =
        ["_BaseColor", "_Color", "_BaseMap", "_MainTex", "_Cull", "_Surface", "_Blend", "_Cutoff"];
    private static readonly string[] s_particleProperties =
        ["_BaseColor", "_Color", "_BaseMap", "_MainTex", "_EmissionColor", "_Cull", "_Surface", "_Blend",
         "_SoftParticlesEnabled", "_CameraFadingEnabled", "_SoftParticleFadeParams", "_CameraFadeParams"];
    private static readonly string[] s_skyProperties = ["_TopColor", "_HorizonColor", "_BottomColor", "_Exponent"];

    private readonly HashSet<string> _properties;

    private Shader(string name)
    {
        Name = name;
        Family = FamilyOf(name);
        _properties = new HashSet<string>(Family switch
        {
            ShaderFamily.Lit => s_litProperties,
            ShaderFamily.Unlit or ShaderFamily.Sprite => s_unlitProperties,
            ShaderFamily.Particle => s_particleProperties,
            ShaderFamily.Skybox => s_skyProperties,
            _ => [],
        }, StringComparer.Ordinal);
    }

    /// <summary>The name the shader was found by.</summary>
    public string Name { get; }

    /// <summary>How the host draws materials of this shader.</summary>
    public ShaderFamily Family { get; }

    /// <summary>The lit shader every material without a shader uses.</summary>
    public static Shader Default => Find("Lit")!;

    /// <summary>The shader named <paramref name="name"/>; null for a blank name.</summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(name, out var s)) s_cache[name] = s = new Shader(name);
            return s;
        }
    }

    /// <summary>Whether the family declares a property of this name.</summary>
    public bool Declares(string property) => _properties.Contains(property);

    private static ShaderFamily FamilyOf(string name)
    {
        if (name.Contains("Skybox", StringComparison.OrdinalIgnoreCase)) return ShaderFamily.Skybox;
        if (name.Contains("Particle", StringComparison.OrdinalIgnoreCase)) return ShaderFamily.Particle;
        if (name.Contains("Sprite", StringComparison.OrdinalIgnoreCase)) return ShaderFamily.Sprite;
        if (name.StartsWith("Hidden/", StringComparison.Ordinal) || name.Contains("FullScreen", StringComparison.OrdinalIgnoreCase))
            return ShaderFamily.FullScreen;
        if (name.Contains("Unlit", StringComparison.OrdinalIgnoreCase)) return ShaderFamily.Unlit;
        return ShaderFamily.Lit;
    }

    public override string ToString() => Name;
}
