/*
 * Checks when DroneCameraEffect adds its full screen pass to a camera and which values it writes
 * to the material. Two looks compete: a location look set through SetLocationSettings and the
 * drone look switched by SetActive, which wins while it is on. The tests gather passes straight
 * from the renderer or call ApplyToMaterial on their own material, so nothing has to be drawn.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public sealed class DroneCameraEffectTests
{
    /// <summary>
    /// Needs a running engine, so each test creates one first.
    /// </summary>
    private static (Camera cam, DroneCameraEffect effect) Rig()
    {
        var cam = WeaponRig.AddCamera(new Vector3(0f, 30f, -30f), Vector3.Zero);
        return (cam, cam.GameObject.AddComponent<DroneCameraEffect>());
    }

    private static List<FullScreenPass> Passes(Camera cam)
    {
        var list = new List<FullScreenPass>();
        EngineRuntime.Current!.Rendering.GatherPasses(cam, list);
        return list;
    }

    /// <summary>
    /// The second camera has no effect component and must stay without a pass even while the first
    /// one draws. Disabling the component drops the pass although SetActive(true) still stands.
    /// </summary>
    [Fact]
    public void The_pass_runs_only_for_a_camera_whose_look_is_on()
    {
        using var engine = TestEngine.Create();
        var (cam, effect) = Rig();
        var other = new GameObject("Other Camera").AddComponent<Camera>();
        Assert.Empty(Passes(cam));
        effect.SetActive(true);
        var pass = Assert.Single(Passes(cam));
        Assert.Equal("DroneCameraEffect", pass.ShaderFileName);
        Assert.Empty(Passes(other));
        effect.Enabled = false;
        Assert.Empty(Passes(cam));
    }

    /// <summary>
    /// Being enabled is not enough: a location look with strength 0 would change nothing on screen,
    /// so it must not cost a pass.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.8f, true)]
    public void A_location_look_draws_only_with_some_strength(float strength, bool draws)
    {
        using var engine = TestEngine.Create();
        var (cam, effect) = Rig();
        effect.SetLocationSettings(true, new LocationCameraEffectSettings { effectStrength = strength });
        Assert.Equal(draws, effect.EffectActive);
        Assert.Equal(draws ? 1 : 0, Passes(cam).Count);
    }

    [Fact]
    public void During_a_flight_the_drone_values_replace_the_locations_and_the_glitch_comes_from_the_flight()
    {
        using var engine = TestEngine.Create();
        var (_, effect) = Rig();
        var loc = new LocationCameraEffectSettings { tint = new Color(0.85f, 0.93f, 0.9f, 1f) };
        // Only the tint is set, so the 0.8 strength here and the 0.18 tint strength at the end are
        // the settings' defaults.
        effect.SetLocationSettings(true, loc);
        var m = new Material("Hidden/Brinehold/DroneCameraEffect");
        effect.ApplyToMaterial(m);
        Assert.Equal(loc.tint, m.GetColor(DroneCameraEffect.ShaderIds.GreenTint));
        Assert.Equal(0.8f, m.GetFloat(DroneCameraEffect.ShaderIds.EffectStrength));

        effect.SetActive(true);
        // Zero is a real override meaning no glitch, not a request for the default. Only clearing
        // it brings back the effect's own 0.2.
        effect.SetRuntimeGlitchIntensity(0f);
        effect.ApplyToMaterial(m);
        Assert.Equal(effect.greenTint, m.GetColor(DroneCameraEffect.ShaderIds.GreenTint));
        Assert.Equal(0f, m.GetFloat(DroneCameraEffect.ShaderIds.GlitchIntensity));

        effect.ClearRuntimeGlitchIntensity();
        effect.ApplyToMaterial(m);
        Assert.Equal(0.2f, m.GetFloat(DroneCameraEffect.ShaderIds.GlitchIntensity));

        // Ending the flight falls back to the location look, which stayed stored underneath,
        // rather than to no look.
        effect.SetActive(false);
        effect.ApplyToMaterial(m);
        Assert.Equal(0.18f, m.GetFloat(DroneCameraEffect.ShaderIds.TintStrength));
    }

    [Fact]
    public void The_look_animates_on_real_time_while_the_battle_is_frozen()
    {
        using var engine = TestEngine.Create();
        var (_, effect) = Rig();
        effect.SetActive(true);
        var m = new Material("Hidden/Brinehold/DroneCameraEffect");
        // Frozen before the first step, so game time stays at exactly 0 while 30 × 0.02 = 0.6 s of
        // real time passes. Comparing two readings keeps the test independent of where the
        // effect's clock starts.
        engine.TimeScale = 0f;
        effect.ApplyToMaterial(m);
        float before = m.GetFloat(DroneCameraEffect.ShaderIds.DroneTime);
        engine.StepFrames(30, 0.02f);
        effect.ApplyToMaterial(m);
        Assert.Equal(0.6f, m.GetFloat(DroneCameraEffect.ShaderIds.DroneTime) - before, 3);
        Assert.Equal(0f, Time.GameTime);
    }
}
