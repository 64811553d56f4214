/*
 * Owns one material and one full-screen pass and shares them between cameras. An effect registers
 * the feature when it is enabled, Create builds the pair, and AddPasses fills the material from
 * the camera's effect before it queues the pass. Until Create has found a shader, AddPasses does
 * nothing.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// Queues the drone camera pass for a camera that carries an active <see cref="DroneCameraEffect"/>;
/// cameras without one pay nothing.
/// </summary>
public sealed class DroneCameraRenderFeature : RenderFeature
{
    public const string DefaultShaderName = "Hidden/Brinehold/DroneCameraEffect";
    public const string PassName = "Drone Camera Effect";

    public Shader? effectShader;
    private Material? _material;
    private FullScreenPass? _pass;

    /// <summary>Adds the feature to the current engine's pipeline once.</summary>
    public static void EnsureRegistered()
    {
        // With no engine running nothing is registered; the next effect to be enabled tries again.
        if (EngineRuntime.Current is not { } runtime) return;
        var rendering = runtime.Rendering;
        foreach (var f in rendering.Features)
        {
            if (f is DroneCameraRenderFeature) return;
        }
        rendering.AddFeature(new DroneCameraRenderFeature());
    }

    public override void Create()
    {
        // A shader assigned beforehand wins over the lookup by name. The material of an earlier
        // Create is destroyed below, so repeated calls don't pile up materials.
        effectShader ??= Shader.Find(DefaultShaderName);
        if (_material is not null) EngineObject.Destroy(_material);
        _material = effectShader is null ? null : new Material(effectShader) { Name = PassName };
        _pass = _material is null ? null : new FullScreenPass(PassName, _material);
    }

    public override void AddPasses(Camera camera, List<FullScreenPass> passes)
    {
        if (_material is null || _pass is null || !EngineObject.IsAlive(camera)) return;
        var effect = camera.GetComponent<DroneCameraEffect>();
        if (effect is null || !effect.EffectActive) return;
        effect.ApplyToMaterial(_material);
        passes.Add(_pass);
    }

    public override void Dispose()
    {
        if (_material is not null) EngineObject.Destroy(_material);
        _material = null;
        _pass = null;
        base.Dispose();
    }
}
