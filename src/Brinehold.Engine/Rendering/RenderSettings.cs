/*
 * Forwards static reads and writes of fog, ambient light and sky to the current engine's
 * RenderEnvironment, holding no state of its own.
 */
namespace Brinehold.Engine;

/// <summary>Static view of the running engine's fog, ambient light and sky (<see cref="RenderEnvironment"/>).</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access, so a change of current runtime redirects the properties below to
    /// that engine's settings.
    /// </summary>
    private static RenderEnvironment Env => EngineRuntime.CurrentOrDefault.Rendering.Environment;

    public static bool Fog { get => Env.Fog; set => Env.Fog = value; }
    public static FogMode FogMode { get => Env.FogMode; set => Env.FogMode = value; }
    public static Color FogColor { get => Env.FogColor; set => Env.FogColor = value; }
    /// <summary>
    /// FogFactor ignores density in Linear mode, which uses the start and end distances instead.
    /// </summary>
    public static float FogDensity { get => Env.FogDensity; set => Env.FogDensity = value; }
    public static float FogStartDistance { get => Env.FogStartDistance; set => Env.FogStartDistance = value; }
    public static float FogEndDistance { get => Env.FogEndDistance; set => Env.FogEndDistance = value; }
    public static Color AmbientLight { get => Env.AmbientLight; set => Env.AmbientLight = value; }
    /// <summary>
    /// Setting a sky colour leaves AmbientLight as it was until UpdateEnvironment runs.
    /// </summary>
    public static Color SkyTopColor { get => Env.SkyTopColor; set => Env.SkyTopColor = value; }
    public static Color SkyHorizonColor { get => Env.SkyHorizonColor; set => Env.SkyHorizonColor = value; }
    public static Color SkyBottomColor { get => Env.SkyBottomColor; set => Env.SkyBottomColor = value; }
    public static Material? Skybox { get => Env.Skybox; set => Env.Skybox = value; }
    /// <summary>
    /// Holds just the assigned light; when null or disabled, RenderWorld.Sun falls back to the
    /// brightest directional one.
    /// </summary>
    public static Light? Sun { get => Env.Sun; set => Env.Sun = value; }

    /// <summary>Refreshes the ambient light from the current sky (after the sky changed).</summary>
    public static void UpdateEnvironment() => Env.UpdateAmbientFromSky();
}
