namespace Brinehold.Engine;

/// <summary>The fog, ambient light and sky of one engine's scene (read through <see cref="RenderSettings"/>).</summary>
public sealed class RenderEnvironment
{
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;
    public Color AmbientLight { get; set; } = new(0.21f, 0.23f, 0.26f, 1f);
    public Color SkyTopColor { get; set; } = new(0.24f, 0.45f, 0.75f, 1f);
    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.82f, 0.9f, 1f);
    public Color SkyBottomColor { get; set; } = new(0.32f, 0.36f, 0.4f, 1f);
    /// <summary>A sky material; its "_TopColor", "_HorizonColor" and "_BottomColor" replace the sky colours.</summary>
    public Material? Skybox { get; set; }
    /// <summary>The light that shades the scene; none picks the brightest directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>The sky colours drawn now: the sky material's when it has them, else the settings'.</summary>
    public (Color Top, Color Horizon, Color Bottom) SkyColors
    {
        get
        {
            var m = Skybox;
            if (m is null || !EngineObject.IsAlive(m)) return (SkyTopColor, SkyHorizonColor, SkyBottomColor);
            return (m.TryGetColor("_TopColor", out var t) ? t : SkyTopColor,
                m.TryGetColor("_HorizonColor", out var h) ? h : SkyHorizonColor,
                m.TryGetColor("_BottomColor", out var b) ? b : SkyBottomColor);
        }
    }

    /// <summary>Sets the ambient light from the sky: mostly the horizon, some sky above and ground below.</summary>
    public void UpdateAmbientFromSky()
    {
        var (top, horizon, bottom) = SkyColors;
        var c = top * 0.35f + horizon * 0.45f + bottom * 0.2f;
        AmbientLight = new Color(c.R, c.G, c.B, 1f);
    }

    /// <summary>How much of a surface <paramref name="distance"/> away the fog hides, 0..1 (0 with fog off).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        distance = MathF.Max(0f, distance);
        switch (FogMode)
        {
            case FogMode.Linear:
                float span = FogEndDistance - FogStartDistance;
                if (span <= 1e-6f) return distance >= FogEndDistance ? 1f : 0f;
                return Mathf.Clamp01((distance - FogStartDistance) / span);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-MathF.Max(0f, FogDensity) * distance);
            default:
                float d = MathF.Max(0f, FogDensity) * distance;
                return 1f - MathF.Exp(-d * d);
        }
    }
}
