/*
 * Turns a season profile into scene state, with the newest controller reachable through the static
 * Active. Callers go through TryApply or Apply, which stores the profile and then runs one step
 * per aspect: light, sky, fog, grading, water, rain, clouds and sound. Awake must have set the
 * asset source before a profile's keys can be resolved, unless one was assigned. The stored
 * profile lets a quality change redo the water alone and lets ReapplyPostProcessing repeat the
 * grading, which Apply itself installs only once.
 */
using Brinehold.Audio;

namespace Brinehold.Gameplay;

/// <summary>
/// Applies a season or day's look and ambient sound to the battle scene: sun, sky, fog, a one-time
/// colour correction, the water material for the quality tier, rain, cloud tint and ambient loops.
/// </summary>
[ExecutionOrder(-40)]
public sealed partial class SeasonAtmosphereController : Behaviour
{
    public const string DuplicateWarning = "Multiple SeasonAtmosphereController instances found. Using the latest active instance.";
    public const string OverlayVolumeName = "Season Atmosphere Post Volume";

    public Light? directionalLight;
    public bool findDirectionalLightIfMissing = true;
    public Renderer?[] waterRenderers = [];
    public bool autoFindWaterRenderers = true;
    public ParticleSystem?[] rainParticles = [];
    public SpriteRenderer?[] cloudSprites = [];
    public bool autoFindCloudSprites = true;
    public string cloudSpriteNameFilter = "cloud";
    public Volume? postProcessOverlayVolume;
    public bool createPostProcessOverlayIfMissing = true;
    public float postProcessOverlayPriority = 12f;
    public SeasonAtmosphereProfile? defaultProfile;
    public bool applyDefaultProfileOnStart;
    public bool stopManagedAmbientBeforeApplying = true;
    public GameAudioKey[] managedAmbientKeys =
        [GameAudioKey.AmbientOcean, GameAudioKey.AmbientWind, GameAudioKey.AmbientSeagull, GameAudioKey.AmbientRain];
    /// <summary>Resolves the profiles' material and grading keys; the built-in library when unset.</summary>
    public IAtmosphereAssetSource? assets;

    private SeasonAtmosphereProfile? _currentProfile;
    private ShadowsMidtonesHighlights? _shadowsMidtonesHighlights;
    /// <summary>
    /// Colours the sprites had when first gathered, keyed by object identity; the cloud step reads
    /// them to undo a tint.
    /// </summary>
    private readonly Dictionary<SpriteRenderer, Color> _originalCloudColors = new(ReferenceEqualityComparer.Instance);
    private bool _createdPostProcessOverlay;
    /// <summary>
    /// Set by the first Apply even when that profile named no grading, so later profiles do not
    /// change the grading through Apply.
    /// </summary>
    private bool _postProcessingInitialized;
    /// <summary>
    /// The manager subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// object even if GameManager.Instance has changed since.
    /// </summary>
    private GameManager? _qualitySource;

    /// <summary>The controller of the scene, or none.</summary>
    public static SeasonAtmosphereController? Active { get; private set; }

    /// <summary>The last profile applied, or none.</summary>
    public SeasonAtmosphereProfile? CurrentProfile => _currentProfile;

    internal bool PostProcessingInitialized => _postProcessingInitialized;
    internal bool CreatedPostProcessOverlay => _createdPostProcessOverlay;

    /// <summary>False when there is no active controller or no profile.</summary>
    public static bool TryApply(SeasonAtmosphereProfile? profile)
    {
        var active = Active;
        if (active is null || !IsAlive(active) || profile is null) return false;
        active.Apply(profile);
        return true;
    }

    protected override void Awake()
    {
        if (Active is { } other && IsAlive(other) && !ReferenceEquals(other, this)) Log.Warning(DuplicateWarning);
        // The last controller to wake takes over; an earlier live one only causes the warning and
        // is not disabled.
        Active = this;
        assets ??= new AtmosphereAssetLibrary();
        ResolveDirectionalLight();
    }

    protected override void OnEnable()
    {
        _qualitySource = GameManager.Instance;
        if (_qualitySource is not null) _qualitySource.QualityChanged += OnQualityChanged;
    }

    protected override void Start()
    {
        // A profile applied before Start wins over the default one.
        if (_currentProfile is null && applyDefaultProfileOnStart && defaultProfile is not null) Apply(defaultProfile);
    }

    protected override void OnDisable()
    {
        if (_qualitySource is not null) _qualitySource.QualityChanged -= OnQualityChanged;
        _qualitySource = null;
        // Clears the slot only if this controller still holds it, so disabling an older one does
        // not remove its successor.
        if (ReferenceEquals(Active, this)) Active = null;
    }

    private void OnQualityChanged()
    {
        // Water is the only step that reads the quality tier, so rerunning just that one avoids
        // restarting the ambient loops.
        if (_currentProfile is not null) ApplyWater(_currentProfile);
    }

    public void Apply(SeasonAtmosphereProfile? profile)
    {
        if (profile is null) return;
        _currentProfile = profile;
        ApplyLight(profile.DirectionalLight);
        ApplySky(profile);
        ApplyFog(profile.Fog);
        if (!_postProcessingInitialized)
        {
            ApplyShadowsMidtonesHighlights(FindProfile(profile.ShadowsMidtonesHighlightsProfile));
            _postProcessingInitialized = true;
        }
        ApplyWater(profile);
        ApplyRain(profile.EnableRainParticles);
        ApplyClouds(profile.CloudSprites);
        ApplyAmbient(profile.AmbientLoops);
    }

    /// <summary>Installs the current profile's colour correction again (after the post profiles were swapped).</summary>
    public void ReapplyPostProcessing()
    {
        // Does nothing before the first Apply, since there is no grading to repeat yet.
        if (!_postProcessingInitialized || _currentProfile is null) return;
        ApplyShadowsMidtonesHighlights(FindProfile(_currentProfile.ShadowsMidtonesHighlightsProfile));
    }

    private void ResolveDirectionalLight()
    {
        // A live assigned light is kept; otherwise the first directional light found is stored,
        // and a light destroyed later is searched for again at the next Apply.
        if (IsAlive(directionalLight) || !findDirectionalLightIfMissing) return;
        foreach (var light in FindObjectsByType<Light>())
        {
            if (light.Type != LightType.Directional) continue;
            directionalLight = light;
            return;
        }
    }

    private void ApplyLight(AtmosphereDirectionalLightSettings? settings)
    {
        if (settings is null || !settings.OverrideLight) return;
        ResolveDirectionalLight();
        if (!IsAlive(directionalLight)) return;
        directionalLight!.Transform.Rotation = Rotation.Euler(settings.EulerAngles);
        directionalLight.Color = settings.Color;
        // A negative intensity becomes 0.
        directionalLight.Intensity = MathF.Max(0f, settings.Intensity);
    }

    private void ApplySky(SeasonAtmosphereProfile profile)
    {
        if (string.IsNullOrWhiteSpace(profile.Skybox)) return;
        var sky = FindMaterial(profile.Skybox, profile);
        if (sky is null) return;
        RenderSettings.Skybox = sky;
        // The environment update comes after the new skybox is set, so that it works from the new
        // sky and not the previous one.
        if (profile.UpdateDynamicGI) RenderSettings.UpdateEnvironment();
    }

    private static void ApplyFog(AtmosphereFogSettings? fog)
    {
        // Without an override the fog of the previous profile stays; with one, all values are
        // written even when the fog is switched off.
        if (fog is null || !fog.OverrideFog) return;
        fog.Validate();
        RenderSettings.Fog = fog.Enabled;
        RenderSettings.FogMode = fog.Mode switch
        {
            AtmosphereFogMode.Linear => FogMode.Linear,
            AtmosphereFogMode.Exponential => FogMode.Exponential,
            _ => FogMode.ExponentialSquared,
        };
        RenderSettings.FogColor = fog.Color;
        RenderSettings.FogDensity = fog.Density;
        RenderSettings.FogStartDistance = fog.StartDistance;
        RenderSettings.FogEndDistance = fog.EndDistance;
    }

    private void ApplyRain(bool enabled)
    {
        if (rainParticles is null) return;
        foreach (var rain in rainParticles)
        {
            if (!IsAlive(rain)) continue;
            if (!enabled)
            {
                // Stop ends the emission and Clear removes the drops already falling, so the rain
                // vanishes at once instead of running out.
                rain!.Stop(withChildren: true);
                rain.Clear(withChildren: true);
            }
            else if (!rain!.IsPlaying)
            {
                // Reached only when the rain is not playing, so going from one rainy profile to
                // another does not restart it.
                rain.Play(withChildren: true);
            }
        }
    }

    private void ApplyAmbient(AtmosphereAudioLoop?[]? loops)
    {
        // Must run before the new loops start, or it would silence those that use a managed key.
        // It also runs when the profile has no loops, which leaves the managed keys quiet; loops
        // under other keys play on.
        if (stopManagedAmbientBeforeApplying && managedAmbientKeys is not null)
            foreach (var key in managedAmbientKeys) GameAudio.Stop(key);
        if (loops is null) return;
        foreach (var loop in loops)
        {
            if (loop is null || !loop.Enabled) continue;
            var key = loop.ResolvedKey;
            if (string.IsNullOrWhiteSpace(key)) continue;
            GameAudio.PlayLoop(key, null, loop.VolumeScale);
        }
    }

    /// <summary>
    /// Looks up the trimmed key and returns null with a warning when nothing live is found; the sky
    /// and water steps then keep the material already in place.
    /// </summary>
    private Material? FindMaterial(string key, SeasonAtmosphereProfile profile)
    {
        var m = assets?.FindMaterial(key.Trim());
        if (m is null || !IsAlive(m))
        {
            Log.Warning("[Atmosphere] Atmosphere '" + profile.Name + "' names the material '" + key + "', which does not exist.");
            return null;
        }
        return m;
    }

    private VolumeProfile? FindProfile(string? key)
    {
        // A blank key means the profile asks for no grading, so it gives null without the warning
        // that an unknown key gets.
        if (string.IsNullOrWhiteSpace(key)) return null;
        var p = assets?.FindVolumeProfile(key.Trim());
        if (p is null || !IsAlive(p))
        {
            Log.Warning("[Atmosphere] The colour grading profile '" + key + "' does not exist.");
            return null;
        }
        return p;
    }

    /// <summary>
    /// Empties the static slot before the first scene loads, so that a launch starts with no
    /// controller until one wakes.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => Active = null;
}
