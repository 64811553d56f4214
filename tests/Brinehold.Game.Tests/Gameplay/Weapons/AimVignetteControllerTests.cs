/*
 * Exercises AimVignetteController, which blends a Volume's vignette, colour and lens settings
 * toward gun values and back to the volume's own. Each test but the last builds a Look, which
 * holds an engine, a volume with known base values and a bound controller, then switches gun mode
 * and steps the engine to let the blend run. Expected numbers come from the base values set in
 * Look, so changing those means recalculating the asserts. Results are read from the volume's live
 * Profile, not from the SharedProfile asset that Look fills in.
 */
using Brinehold.Engine;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public class AimVignetteControllerTests
{
    private sealed class Look : IDisposable
    {
        /// <summary>
        /// Created in a field initialiser, which runs before the constructor body, so an engine
        /// exists by the time the first GameObject is made.
        /// </summary>
        public readonly TestEngine Engine = GameTest.Engine();
        public readonly Volume Volume;
        public readonly AimVignetteController Controller;

        /// <summary>
        /// The profile is filled and assigned before the controller is added, so the controller
        /// starts with these base values in place. The lens is optional: the first test leaves it
        /// out and still reads one, which passes only if the controller supplies its own
        /// LensDistortion.
        /// </summary>
        public Look(bool withLens = false, bool lensActive = false, float lensIntensity = 0f)
        {
            var profile = new VolumeProfile { Name = "Battle" };
            var v = profile.Add<Vignette>(overrides: true);
            v.intensity.Override(0.2f);
            v.smoothness.Override(0.4f);
            v.rounded.Override(false);
            var c = profile.Add<ColorAdjustments>(overrides: true);
            c.contrast.Override(10f);
            c.colorFilter.Override(new Color(0.9f, 0.95f, 1f, 1f));
            if (withLens)
            {
                var lens = profile.Add<LensDistortion>(overrides: true);
                lens.Active = lensActive;
                lens.intensity.Override(lensIntensity);
            }
            Volume = new GameObject("Global Volume").AddComponent<Volume>();
            Volume.SharedProfile = profile;
            Controller = new GameObject("Camera").AddComponent<AimVignetteController>();
        }

        public Vignette Vignette => Get<Vignette>();
        public LensDistortion Lens => Get<LensDistortion>();

        /// <summary>
        /// Looks the component up on every call, so the getters follow a test that swaps in a new
        /// profile. A missing component fails the test here rather than returning null.
        /// </summary>
        private T Get<T>() where T : VolumeComponent
        {
            Assert.True(Volume.Profile!.TryGet<T>(out var c));
            return c;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void TheFirstGunFrameAtSixtyFramesMovesTheIntensityAFifthOfTheWayAndRoundsAtOnce()
    {
        using var look = new Look();
        // The round shape has to show before any step runs, while the intensity waits for the
        // first frame: 0.2 + 0.25 × 0.05 = 0.2125. The lens starts from 0, so it reaches -0.0225.
        look.Controller.SetGunMode(true);
        Assert.True(look.Vignette.rounded.Value);
        look.Engine.Step(1f / 60f);
        // k = dt × blendSpeed = 0.05.
        Assert.Equal(0.2f + (0.45f - 0.2f) * 0.05f, look.Vignette.intensity.Value, 5);
        Assert.True(look.Lens.Active);
        Assert.Equal(-0.45f * 0.05f, look.Lens.intensity.Value, 5);
    }

    [Fact]
    public void LeavingGunModeKeepsTheRoundShapeUntilEveryValueIsBackThenRestoresItOnce()
    {
        using var look = new Look();
        look.Controller.SetGunMode(true);
        look.Engine.StepFrames(240);
        look.Controller.SetGunMode(false);
        Assert.True(look.Controller.DeferRoundedOff);
        int frames = 0;
        // The shape may not switch back while any value is still blending, since the change would
        // be visible. The frame cap turns a blend that never settles into a failure instead of an
        // endless loop.
        while (!look.Controller.IsMissileBlendComplete())
        {
            Assert.True(look.Vignette.rounded.Value);
            look.Engine.Step();
            frames++;
            Assert.True(frames < 2000);
        }
        // The vignette is written before the colour and the lens, so the flag follows a frame later.
        look.Engine.Step();
        Assert.False(look.Vignette.rounded.Value);
        Assert.False(look.Controller.DeferRoundedOff);
        // A range rather than an exact value, because the blend counts as complete once it is
        // close enough to the base of 0.2.
        Assert.InRange(look.Vignette.intensity.Value, 0.2f, 0.22f);
        Assert.True(frames > 60, "the blend back should take a while at 3 per second");
    }

    [Fact]
    public void TheColourFilterCountsTowardTheBlendBeingComplete()
    {
        using var look = new Look();
        // Every other gun value equals the one the volume already shows, so the colour filter
        // alone can keep the blend from being complete. Adding a new blended setting means
        // neutralising it here too, or the test stops proving anything about the filter.
        look.Controller.gunColorFilter = new Color(0.5f, 0.6f, 1f, 1f);
        look.Controller.gunIntensity = 0.2f;
        look.Controller.gunSmoothness = 0.4f;
        look.Controller.gunPostExposure = 0f;
        look.Controller.gunContrast = 10f;
        look.Controller.gunSaturation = 0f;
        look.Controller.gunLensIntensity = 0f;
        look.Controller.gunLensScale = 1f;
        look.Controller.SetGunMode(true);
        look.Engine.StepFrames(120);
        Assert.False(look.Controller.IsMissileBlendComplete());
    }

    [Fact]
    public void RefreshingAnotherVolumeChangesNothingAndTheBoundOneRebinds()
    {
        using var look = new Look();
        look.Controller.SetGunMode(true);
        look.Engine.StepFrames(30);
        // Taken in the middle of the blend, so an unwanted rebind or restart would show up as a
        // different intensity.
        float shown = look.Controller.CurrentIntensity;
        var other = new GameObject("Other").AddComponent<Volume>();
        look.Controller.RefreshPostProcessProfile(other);
        look.Controller.RefreshPostProcessProfile(null);
        Assert.Equal(shown, look.Controller.CurrentIntensity);

        // The new profile holds only a vignette, so the rebind also has to cope with absent colour
        // and lens components. The intensity must read 0.6 with no step in between, which shows
        // that the blend restarts from the new profile's value.
        var fresh = new VolumeProfile();
        fresh.Add<Vignette>(overrides: true).intensity.Override(0.6f);
        look.Volume.Profile = fresh;
        look.Controller.RefreshPostProcessProfile(look.Volume);
        Assert.Equal(0.6f, look.Controller.CurrentIntensity);
        // Still in gun mode: the new profile's vignette is rounded at once.
        Assert.True(look.Vignette.rounded.Value);
    }

    /// <summary>
    /// Both lens states are needed: gun mode switches the lens on, so only the inactive case shows
    /// that reset puts the original flag back, and only the active case shows that it doesn't
    /// simply switch the lens off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetDuringGunModeWritesTheVolumesOwnValuesAndItsLensState(bool lensActive)
    {
        using var look = new Look(withLens: true, lensActive: lensActive, lensIntensity: 0.3f);
        look.Controller.SetGunMode(true);
        look.Engine.StepFrames(20);
        Assert.True(look.Lens.Active);
        look.Controller.ResetToDefaultsImmediate();
        Assert.Equal(lensActive, look.Lens.Active);
        // Exact equality, unlike after a blend: reset writes the stored values themselves.
        Assert.Equal(0.3f, look.Lens.intensity.Value);
        Assert.Equal((0.2f, false), (look.Vignette.intensity.Value, look.Vignette.rounded.Value));
        Assert.True(look.Controller.IsMissileBlendComplete());
        // Further frames must not switch the lens on again, so the reset has to end the gun blend
        // as well as write the values once.
        look.Engine.StepFrames(5);
        Assert.Equal(lensActive, look.Lens.Active);
    }

    /// <summary>
    /// With nothing bound the blend reports itself complete, so a caller waiting for it, like the
    /// loop above, doesn't hang.
    /// </summary>
    [Fact]
    public void WithoutAVolumeEveryStepDoesNothing()
    {
        using var engine = GameTest.Engine();
        var controller = new GameObject("Camera").AddComponent<AimVignetteController>();
        controller.SetGunMode(true);
        engine.StepFrames(5);
        controller.ResetToDefaultsImmediate();
        Assert.True(controller.IsMissileBlendComplete());
    }
}
