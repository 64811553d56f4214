namespace Brinehold.Gameplay;

/// <summary>
/// The sky and water materials and colour gradings that the authored atmosphere profiles name by
/// key, made in code on first use. Water materials carry the values the host's water program reads:
/// "_DeepColor", "_ShallowColor", "_FoamColor", "_WaveHeight", "_WaveLength", "_WaveSpeed",
/// "_Choppiness", "_FoamAmount", "_Gloss", "_SpecularStrength" and "_Detail" (0 on low quality:
/// the fine ripples are skipped). Sky materials add "_SunGlow" and "_Stars" to the gradient colours.
/// </summary>
public sealed class AtmosphereAssetLibrary : IAtmosphereAssetSource
{
    /// <summary>The water every surface starts with before a profile overrides it.</summary>
    public const string DefaultWaterKey = "water-calm";

    private readonly Dictionary<string, Material> _materials = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, VolumeProfile> _profiles = new(StringComparer.OrdinalIgnoreCase);

    public Material? FindMaterial(string key) => FindOrCreate(_materials, key, CreateMaterial);

    public VolumeProfile? FindVolumeProfile(string key) => FindOrCreate(_profiles, key, CreateGrade);

    /// <summary>The asset made for <paramref name="key"/> (trimmed) the first time it is asked for, and again once it is gone; null for a blank or unknown key.</summary>
    private static T? FindOrCreate<T>(Dictionary<string, T> made, string key, Func<string, T?> create) where T : EngineObject
    {
        if (string.IsNullOrWhiteSpace(key)) return null;
        if (made.TryGetValue(key, out var found) && EngineObject.IsAlive(found)) return found;
        found = create(key.Trim());
        if (found is not null) made[key] = found;
        return found;
    }

    private static Material? CreateMaterial(string key)
    {
        bool low = key.EndsWith("-low", StringComparison.OrdinalIgnoreCase);
        string baseKey = low ? key[..^4] : key;
        return baseKey.ToLowerInvariant() switch
        {
            "sky-clear-day" => Sky(key, new(0.2f, 0.45f, 0.8f), new(0.72f, 0.85f, 0.94f), new(0.3f, 0.42f, 0.52f), 1f, 0f),
            "sky-overcast" => Sky(key, new(0.56f, 0.61f, 0.66f), new(0.8f, 0.83f, 0.85f), new(0.46f, 0.5f, 0.54f), 0.2f, 0f),
            "sky-storm" => Sky(key, new(0.16f, 0.19f, 0.23f), new(0.38f, 0.42f, 0.46f), new(0.16f, 0.19f, 0.22f), 0.05f, 0f),
            "sky-sunset" => Sky(key, new(0.22f, 0.25f, 0.5f), new(1f, 0.62f, 0.36f), new(0.36f, 0.22f, 0.22f), 1.6f, 0f),
            "sky-night" => Sky(key, new(0.01f, 0.02f, 0.06f), new(0.08f, 0.12f, 0.22f), new(0.02f, 0.03f, 0.06f), 0.6f, 1f),
            "sky-dawn" => Sky(key, new(0.3f, 0.3f, 0.52f), new(0.98f, 0.58f, 0.48f), new(0.32f, 0.22f, 0.25f), 1.3f, 0.15f),
            "water-calm" => Water(key, low, new(0.03f, 0.17f, 0.28f), new(0.1f, 0.42f, 0.52f), 0.6f, 60f, 0.6f, 0.08f, 180f, 1f),
            "water-rough" => Water(key, low, new(0.05f, 0.11f, 0.14f), new(0.17f, 0.27f, 0.29f), 1.8f, 45f, 1.5f, 0.6f, 60f, 0.5f),
            "water-night" => Water(key, low, new(0.01f, 0.03f, 0.07f), new(0.04f, 0.1f, 0.16f), 0.7f, 55f, 0.8f, 0.06f, 300f, 1.2f),
            "water-deep" => Water(key, low, new(0.01f, 0.09f, 0.24f), new(0.05f, 0.3f, 0.5f), 1f, 80f, 0.8f, 0.18f, 150f, 1f),
            _ => null,
        };
    }

    private static Material Sky(string key, Color top, Color horizon, Color bottom, float sunGlow, float stars)
    {
        var m = new Material("Skybox/Gradient") { Name = key };
        m.SetColor("_TopColor", top);
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_BottomColor", bottom);
        m.SetFloat("_SunGlow", sunGlow);
        m.SetFloat("_Stars", stars);
        return m;
    }

    private static Material Water(string key, bool low, Color deep, Color shallow, float waveHeight, float waveLength,
        float choppiness, float foam, float gloss, float specular)
    {
        var m = WaterSurface.CreateMaterial(key);
        m.SetColor("_DeepColor", deep);
        m.SetColor("_ShallowColor", shallow);
        m.SetColor("_FoamColor", new Color(0.93f, 0.97f, 1f));
        m.SetFloat("_WaveHeight", waveHeight);
        m.SetFloat("_WaveLength", waveLength);
        m.SetFloat("_WaveSpeed", 1f);
        m.SetFloat("_Choppiness", choppiness);
        m.SetFloat("_FoamAmount", foam);
        m.SetFloat("_Gloss", gloss);
        m.SetFloat("_SpecularStrength", specular);
        m.SetFloat("_Detail", low ? 0f : 1f);
        return m;
    }

    private static VolumeProfile? CreateGrade(string key)
    {
        (Vector4 s, Vector4 m, Vector4 h)? grade = key.ToLowerInvariant() switch
        {
            "grade-warm" => (new(1f, 0.9f, 0.82f, 0f), new(1.06f, 0.98f, 0.9f, 0f), new(1.08f, 1f, 0.86f, 0.02f)),
            "grade-night" => (new(0.8f, 0.9f, 1.18f, -0.02f), new(0.84f, 0.92f, 1.14f, 0f), new(0.9f, 0.95f, 1.1f, 0f)),
            _ => null,
        };
        if (grade is not { } g) return null;
        var profile = new VolumeProfile { Name = key };
        var smh = profile.Add<ShadowsMidtonesHighlights>();
        smh.shadows.Override(g.s);
        smh.midtones.Override(g.m);
        smh.highlights.Override(g.h);
        return profile;
    }
}
