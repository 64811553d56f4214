/*
 * Checks the controller that turns a season's atmosphere profile into scene state: sun, sky, fog,
 * colour correction, cloud tint, water, rain and ambient loops. Most tests place the scene objects
 * first, create a controller, apply one or more profiles and then read the objects or
 * RenderSettings back. The controller finds many of its targets itself, so object names, materials
 * and the order of creation matter. The active controller is held in a static slot, and the colour
 * correction is copied just once per controller, so the order of Apply calls is part of what is
 * tested.
 */
using System.Numerics;
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Audio;
using Brinehold.Game.Tests.Core;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Sea;

public class SeasonAtmosphereControllerTests : IDisposable
{
    private readonly TestEngine _engine = TestEngine.Create(5, typeof(SeasonAtmosphereController).Assembly);
    private readonly AtmosphereAssetLibrary _assets = new();

    public SeasonAtmosphereControllerTests() => _engine.LoadScene("sea", () => { });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The object stays inactive until the asset library and the test's own settings are in place,
    /// so that enabling the controller already sees them.
    /// </summary>
    private SeasonAtmosphereController NewController(Action<SeasonAtmosphereController>? configure = null)
    {
        var go = new GameObject("Atmosphere");
        go.SetActive(false);
        var c = go.AddComponent<SeasonAtmosphereController>();
        c.assets = _assets;
        configure?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Starts without ambient loops; a test that wants sound sets them in configure, which runs
    /// last.
    /// </summary>
    private static SeasonAtmosphereProfile Profile(string name, Action<SeasonAtmosphereProfile>? configure = null)
    {
        var p = new SeasonAtmosphereProfile { Name = name, AmbientLoops = [] };
        configure?.Invoke(p);
        return p;
    }

    /// <summary>
    /// Gives a zero vector when the volume's profile has no such correction, so a missing copy
    /// shows up as a difference.
    /// </summary>
    private static Vector4 Shadows(Volume v) => v.Profile!.TryGet<ShadowsMidtonesHighlights>(out var s) ? s.shadows.Value : default;

    [Fact]
    public void TryApplyNeedsAnActiveControllerAndAProfile()
    {
        // No controller exists yet, so there is nothing to apply the profile to and the call
        // reports false.
        Assert.False(SeasonAtmosphereController.TryApply(Profile("a")));
        var c = NewController();
        Assert.False(SeasonAtmosphereController.TryApply(null));
        var p = Profile("b");
        Assert.True(SeasonAtmosphereController.TryApply(p));
        Assert.Same(p, c.CurrentProfile);
    }

    [Fact]
    public void SunSkyAndFogFollowTheProfile()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        var c = NewController();
        c.Apply(Profile("day", p =>
        {
            // The negative intensity is out of range on purpose and must arrive as 0.
            p.DirectionalLight = new AtmosphereDirectionalLightSettings { EulerAngles = new Vector3(30f, 90f, 0f), Color = Color.Red, Intensity = -2f };
            p.Skybox = "sky-sunset";
            // Two more values to be corrected: the density of -1 becomes 0, and the end distance
            // of 20, which lies before the start at 50, is raised to 50.
            p.Fog = new AtmosphereFogSettings { Mode = AtmosphereFogMode.Linear, Density = -1f, StartDistance = 50f, EndDistance = 20f, Color = Color.Blue };
        }));

        // The light was not assigned; the controller found it in the scene and kept it.
        Assert.Same(sun, c.directionalLight);
        Assert.Equal(Color.Red, sun.Color);
        Assert.Equal(0f, sun.Intensity);
        // A light shines along its local Z axis, so that axis is turned by the same angles and
        // compared with the sun's direction.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(30f, 90f, 0f)), sun.Direction) < 1e-4f);
        Assert.Same(_assets.FindMaterial("sky-sunset"), RenderSettings.Skybox);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.Equal(0f, RenderSettings.FogDensity);
        Assert.Equal(50f, RenderSettings.FogStartDistance);
        Assert.Equal(50f, RenderSettings.FogEndDistance);
        // The ambient light was refreshed from the new sky.
        var (top, horizon, bottom) = _engine.Runtime.Rendering.Environment.SkyColors;
        // The ambient colour is a weighted mean of the sky's three colours, and the weights 0.35,
        // 0.45 and 0.2 add up to 1. Checking the red channel is enough to see that the new sky was
        // used.
        Assert.Equal(top.R * 0.35f + horizon.R * 0.45f + bottom.R * 0.2f, RenderSettings.AmbientLight.R, 4);
    }

    [Fact]
    public void SectionsSwitchedOffLeaveTheSceneAlone()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Color = Color.Green;
        // Marks the fog with a value that the profile must leave untouched.
        RenderSettings.FogDensity = 0.5f;
        var c = NewController();
        c.Apply(Profile("keep", p =>
        {
            p.DirectionalLight.OverrideLight = false;
            p.Fog.OverrideFog = false;
        }));
        Assert.Equal(Color.Green, sun.Color);
        Assert.Equal(0.5f, RenderSettings.FogDensity);
        // The profile names no sky, and that leaves the sky unset without a switch of its own.
        Assert.Null(RenderSettings.Skybox);
    }

    [Fact]
    public void KeysThatNameNoAssetAreReportedAndLeaveTheSceneAsItWas()
    {
        using var log = LogCapture.Start();
        var (surface, _) = NewWater();
        // Kept to show that an unknown water key does not clear the material that is already
        // there.
        var before = surface.material;
        var c = NewController();
        c.Apply(Profile("typo", p =>
        {
            p.Skybox = "sky-nope";
            p.OverrideWaterMaterial = true;
            p.NormalQualityWaterMaterial = "water-nope";
        }));
        Assert.Null(RenderSettings.Skybox);
        Assert.Same(before, surface.material);
        Assert.Contains(log.Warnings, w => w.Contains("'sky-nope'", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("'water-nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheColourCorrectionIsCopiedOnceAndAgainOnlyWhenReapplied()
    {
        var volume = new GameObject("Global Volume").AddComponent<Volume>();
        var c = NewController();
        var warm = Profile("a", p => p.ShadowsMidtonesHighlightsProfile = "grade-warm");
        var night = Profile("b", p => p.ShadowsMidtonesHighlightsProfile = "grade-night");
        // The expected values are read from the library's own profiles, so the test does not
        // depend on particular numbers.
        _assets.FindVolumeProfile("grade-warm")!.TryGet<ShadowsMidtonesHighlights>(out var warmSource);
        _assets.FindVolumeProfile("grade-night")!.TryGet<ShadowsMidtonesHighlights>(out var nightSource);

        c.Apply(warm);
        Assert.Equal(warmSource.shadows.Value, Shadows(volume));
        volume.Profile!.TryGet<ShadowsMidtonesHighlights>(out var installed);
        // A value in a volume profile counts only when its override flag is on, so the flag has to
        // come across with the value.
        Assert.True(installed.shadows.OverrideState);
        Assert.Equal(warmSource.shadowsEnd.OverrideState, installed.shadowsEnd.OverrideState);

        // The second profile becomes current, but the one-time copy has been made, so the volume
        // keeps the warm shadows. ReapplyPostProcessing then copies from the current profile.
        c.Apply(night);
        Assert.Equal(warmSource.shadows.Value, Shadows(volume));
        c.ReapplyPostProcessing();
        Assert.Equal(nightSource.shadows.Value, Shadows(volume));
        // The scene's own global volume received the copy, so no overlay was needed.
        Assert.False(c.CreatedPostProcessOverlay);
    }

    [Fact]
    public void AFirstProfileWithoutCorrectionStillUsesUpTheOneTimeCopy()
    {
        var volume = new GameObject("Global Volume").AddComponent<Volume>();
        var c = NewController();
        c.Apply(Profile("plain"));
        // Applying a profile that has nothing to copy still sets the flag, and the warm profile
        // after it therefore changes nothing.
        Assert.True(c.PostProcessingInitialized);
        c.Apply(Profile("warm", p => p.ShadowsMidtonesHighlightsProfile = "grade-warm"));
        Assert.False(volume.Profile!.Has<ShadowsMidtonesHighlights>());
    }

    [Fact]
    public void WithoutAGlobalVolumeAnOverlayIsCreatedUnlessThatIsForbidden()
    {
        // A local volume affects just a part of the scene and must not be taken as the target.
        new GameObject("Local").AddComponent<Volume>().IsGlobal = false;
        var c = NewController();
        c.Apply(Profile("warm", p => p.ShadowsMidtonesHighlightsProfile = "grade-warm"));
        Assert.True(c.CreatedPostProcessOverlay);
        var overlay = c.postProcessOverlayVolume!;
        Assert.Equal(SeasonAtmosphereController.OverlayVolumeName, overlay.GameObject.Name);
        // As a child of the controller, the overlay goes away together with it.
        Assert.Same(c.Transform, overlay.Transform.Parent);
        Assert.Equal(12f, overlay.Priority);
        Assert.True(overlay.IsGlobal);
        Assert.True(overlay.Profile!.Has<ShadowsMidtonesHighlights>());
    }

    [Fact]
    public void WhenCreatingTheOverlayIsForbiddenTheCorrectionIsSkippedButCountsAsDone()
    {
        var c = NewController(x => x.createPostProcessOverlayIfMissing = false);
        c.Apply(Profile("warm", p => p.ShadowsMidtonesHighlightsProfile = "grade-warm"));
        // Counting the step as done means that later profiles do not search for a volume again.
        Assert.True(c.PostProcessingInitialized);
        Assert.Null(c.postProcessOverlayVolume);
        Assert.Empty(EngineObject.FindObjectsByType<Volume>());
    }

    [Fact]
    public void TwoGlobalVolumesWithoutTheUsualNameGiveTheFirstOneFound()
    {
        var first = new GameObject("Look A").AddComponent<Volume>();
        new GameObject("Look B").AddComponent<Volume>();
        var c = NewController();
        c.Apply(Profile("warm", p => p.ShadowsMidtonesHighlightsProfile = "grade-warm"));
        // Neither name settles the choice, so the order of the search does; the next check shows
        // that this is the volume created first.
        Assert.Same(EngineObject.FindObjectsByType<Volume>()[0], c.postProcessOverlayVolume);
        Assert.Same(first, c.postProcessOverlayVolume);
    }

    [Fact]
    public void ATintedProfileThenAnUntintedOneRestoresEveryCloudsOwnColour()
    {
        var white = new GameObject("Cloud Big").AddComponent<SpriteRenderer>();
        // The word stands in the middle of the name and in capitals: the filter looks for a part
        // of the name and ignores case.
        var grey = new GameObject("small CLOUD").AddComponent<SpriteRenderer>();
        // A colour of its own with partial alpha, to tell restoring the old colour from resetting
        // to white.
        grey.Color = new Color(0.5f, 0.5f, 0.5f, 0.7f);
        var hidden = new GameObject("Cloud Hidden");
        var hiddenSprite = hidden.AddComponent<SpriteRenderer>();
        // Inactive clouds are tinted too, so that one shown later has the right colour.
        hidden.SetActive(false);
        var notCloud = new GameObject("Gull").AddComponent<SpriteRenderer>();
        // A template is not part of the scene. Tinting it would colour the copies made from it
        // later.
        var template = GameObject.CreateTemplate("Cloud Template").AddComponent<SpriteRenderer>();
        var c = NewController();

        c.Apply(Profile("red", p => p.CloudSprites = new AtmosphereCloudSpriteSettings { OverrideTint = true, Tint = Color.Red }));
        Assert.Equal(Color.Red, white.Color);
        // The tint replaces the colour instead of multiplying it, so the grey cloud becomes plain
        // red and loses its own alpha for the time being.
        Assert.Equal(Color.Red, grey.Color);
        Assert.Equal(Color.Red, hiddenSprite.Color);
        Assert.Equal(Color.White, notCloud.Color);
        Assert.Equal(Color.White, template.Color);

        // Two tints in a row: the remembered colour must be the one from before the first tint, or
        // the clouds would return to red.
        c.Apply(Profile("blue", p => p.CloudSprites = new AtmosphereCloudSpriteSettings { OverrideTint = true, Tint = Color.Blue }));
        c.Apply(Profile("plain"));
        Assert.Equal(Color.White, white.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.7f), grey.Color);
        Assert.Equal(Color.White, hiddenSprite.Color);
    }

    [Fact]
    public void ABlankCloudFilterFindsNothingByName()
    {
        var cloud = new GameObject("Cloud").AddComponent<SpriteRenderer>();
        var assigned = new GameObject("Puff").AddComponent<SpriteRenderer>();
        // A blank filter would match every name if it were used as it is. The assigned sprites
        // still count, and the empty entry among them is skipped.
        var c = NewController(x => { x.cloudSpriteNameFilter = " "; x.cloudSprites = [assigned, null]; });
        c.Apply(Profile("red", p => p.CloudSprites = new AtmosphereCloudSpriteSettings { OverrideTint = true, Tint = Color.Red }));
        Assert.Equal(Color.White, cloud.Color);
        Assert.Equal(Color.Red, assigned.Color);
    }

    /// <summary>
    /// The low resolution keeps the surface's mesh small, as these tests look at materials alone.
    /// </summary>
    private static (WaterSurface Surface, MeshRenderer Renderer) NewWater(string name = "Sea")
    {
        var go = new GameObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        var surface = go.AddComponent<WaterSurface>();
        surface.resolution = 4;
        return (surface, go.GetComponent<MeshRenderer>()!);
    }

    /// <summary>
    /// Names a water material for both quality levels, so the quality tier decides which one is
    /// used.
    /// </summary>
    private static SeasonAtmosphereProfile Watery(string name = "rough") => Profile(name, p =>
    {
        p.OverrideWaterMaterial = true;
        p.NormalQualityWaterMaterial = "water-rough";
        p.LowQualityWaterMaterial = "water-rough-low";
    });

    [Fact]
    public void TheWaterMaterialGoesToEveryLiveSurfaceAndItsSetting()
    {
        var (a, ra) = NewWater();
        var (b, rb) = NewWater("Far Sea");
        // The surface has lost the reference to its renderer; the controller must find the
        // renderer on the same object and store it again, as the last check shows.
        b.meshRenderer = null;
        var c = NewController();
        c.Apply(Watery());
        var rough = _assets.FindMaterial("water-rough");
        Assert.Same(rough, ra.SharedMaterial);
        Assert.Same(rough, rb.SharedMaterial);
        Assert.Same(rough, a.material);
        Assert.Same(rough, b.material);
        Assert.Same(rb, b.meshRenderer);
    }

    [Fact]
    public void WithoutSurfacesRenderersThatLookLikeWaterAreUsed()
    {
        // Three renderers qualify, each by one sign: the shader of its material, the object's name
        // or the material's name. The names differ in spacing and case.
        var byShader = new GameObject("Plane", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        byShader.SharedMaterial = WaterSurface.CreateMaterial("whatever");
        var byObjectName = new GameObject("Harbour StylizedWater", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        var byMaterialName = new GameObject("Plane 2", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        byMaterialName.SharedMaterial = new Material("Lit") { Name = "stylized water (dark)" };
        // The counterexample: no sign of water in shader or names, so its material must stay.
        var land = new GameObject("Land", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        var landMaterial = new Material("Lit") { Name = "Rock" };
        land.SharedMaterial = landMaterial;

        var c = NewController();
        c.Apply(Watery());
        var rough = _assets.FindMaterial("water-rough");
        Assert.Same(rough, byShader.SharedMaterial);
        Assert.Same(rough, byObjectName.SharedMaterial);
        Assert.Same(rough, byMaterialName.SharedMaterial);
        Assert.Same(landMaterial, land.SharedMaterial);
    }

    [Fact]
    public void AWaterMaterialWithNowhereToGoIsReported()
    {
        using var log = LogCapture.Start();
        var c = NewController();
        c.Apply(Watery("Storm Day"));
        // The warning gives the profile's name, which leads to the content that asked for water.
        Assert.Contains("Atmosphere 'Storm Day' has a water material but no water renderers were found.", log.Warnings);
    }

    [Fact]
    public void RainPlaysOnlyWhileTheProfileAsksForIt()
    {
        var rain = new GameObject("Rain").AddComponent<ParticleSystem>();
        // Without this the rain could start by itself, and the check that it plays would say
        // nothing about the controller.
        rain.PlayOnAwake = false;
        rain.EmissionRate = 100f;
        // The empty entry must be skipped, as a list filled in by hand may have gaps.
        var c = NewController(x => x.rainParticles = [rain, null]);
        c.Apply(Profile("wet", p => p.EnableRainParticles = true));
        Assert.True(rain.IsPlaying);
        _engine.StepFrames(10);
        Assert.True(rain.ParticleCount > 0);

        c.Apply(Profile("dry"));
        Assert.False(rain.IsPlaying);
        // No frame passes after the change, so the drops already in the air must be removed at
        // once and not left to fall.
        Assert.Equal(0, rain.ParticleCount);
    }

    [Fact]
    public void ASecondControllerTakesOverWithOneWarningAndDisablingClearsOnlyItsOwnSlot()
    {
        using var log = LogCapture.Start();
        var first = NewController();
        var second = NewController();
        Assert.Same(second, SeasonAtmosphereController.Active);
        // The warning comes once, when the second controller takes the slot from the first.
        Assert.Single(log.Warnings, w => w == SeasonAtmosphereController.DuplicateWarning);

        // The first no longer holds the slot, so disabling it must not take the second one out.
        first.Enabled = false;
        Assert.Same(second, SeasonAtmosphereController.Active);
        second.Enabled = false;
        Assert.Null(SeasonAtmosphereController.Active);
        // Enabling the controller again does not claim the slot; it stays empty.
        second.Enabled = true;
        Assert.Null(SeasonAtmosphereController.Active);
    }

    [Fact]
    public void TheDefaultProfileIsAppliedBeforeTheFirstFrameOnlyWhenNothingElseWas()
    {
        var fallback = Profile("fallback");
        var early = Profile("early");
        var a = NewController(x => { x.defaultProfile = fallback; x.applyDefaultProfileOnStart = true; });
        // The default profile is applied during this first step, not when the controller is
        // created.
        _engine.Step();
        Assert.Same(fallback, a.CurrentProfile);

        // The first controller is switched off so that the second can be observed alone.
        a.Enabled = false;
        var b = NewController(x => { x.defaultProfile = fallback; x.applyDefaultProfileOnStart = true; });
        // A profile set before the first step wins over the default.
        b.Apply(early);
        _engine.Step();
        Assert.Same(early, b.CurrentProfile);
    }

    [Fact]
    public void AmbientLoopsSkipDisabledOnesAndStopOnlyTheManagedKeys()
    {
        // Runs the audio on the same engine as the controller, with a backend that can be asked
        // which keys are playing.
        using var audio = GameAudioHarness.CreateOn(_engine);
        // Rain belongs to the keys that the controller manages and is missing from the profile, so
        // it must stop. The music is outside that set and must go on.
        GameAudio.PlayLoop(GameAudioKey.AmbientRain, null);
        GameAudio.PlayLoop(GameAudioKey.GameplayMusic, null);
        var c = NewController();
        c.Apply(Profile("sea", p => p.AmbientLoops =
        [
            new AtmosphereAudioLoop { Key = GameAudioKey.AmbientOcean },
            new AtmosphereAudioLoop { Key = GameAudioKey.AmbientWind, Enabled = false },
            null,
        ]));
        Assert.NotEmpty(audio.Backend.Playing(GameAudioKey.AmbientOcean));
        Assert.Empty(audio.Backend.Playing(GameAudioKey.AmbientWind));
        Assert.Empty(audio.Backend.Playing(GameAudioKey.AmbientRain));
        Assert.NotEmpty(audio.Backend.Playing(GameAudioKey.GameplayMusic));
    }

    [Fact]
    public void DroppingToTheLowestQualityTierSwapsInTheLowQualityWater()
    {
        // Quality tiers belong to the game manager, which needs the save environment, so this
        // scene runs on that environment's engine and not on _engine.
        using var env = new SaveTestEnvironment();
        GameManager manager = null!;
        WaterSurface surface = null!;
        SeasonAtmosphereController controller = null!;
        env.Engine.LoadScene("quality", () =>
        {
            var root = new GameObject("Game Manager");
            root.AddComponent<Wallet>();
            root.AddComponent<EnergyManager>().syncOnlineTimeOnBind = false;
            manager = root.AddComponent<GameManager>();
            surface = NewWater().Surface;
            controller = new GameObject("Atmosphere").AddComponent<SeasonAtmosphereController>();
        });
        env.Engine.Step();
        // No library was assigned here, so the controller must have provided one by the end of the
        // first step.
        var assets = controller.assets!;
        // Set before the profile is applied, so that the test starts from the normal water.
        manager.SetQualityTier(1);
        controller.Apply(Watery());
        Assert.Same(assets.FindMaterial("water-rough"), surface.material);

        // The profile is not applied again: the change of tier alone has to bring the other
        // material.
        manager.SetQualityTier(0);
        Assert.Same(assets.FindMaterial("water-rough-low"), surface.material);
        // Reads the shader value as well, which shows that the low-quality material really has its
        // detail switched off.
        Assert.Equal(0f, surface.material!.GetFloat("_Detail"));
    }
}
