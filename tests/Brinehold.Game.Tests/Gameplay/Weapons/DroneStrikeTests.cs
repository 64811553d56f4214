/*
 * Covers DroneStrikeController from charge counting through the cinematic and the steered flight
 * to the two targeted powers, the hypersonic salvo and the freeze. Tests about stored charges run
 * on BattleSaveFixture, whose save must be prepared before the controller is created; the others
 * use a bare engine, where the controller's own counts apply. A drone strike goes from TryDeploy
 * through a cinematic on frozen time to the flight, while a power is first armed and then spent by
 * FireAt. Most waits step the engine in 0.02 s frames.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public sealed class DroneStrikeTests
{
    /// <summary>
    /// Counts missiles by their Awake calls. The counter is static and outlives a test, so a test
    /// that reads it has to reset it first.
    /// </summary>
    private sealed class SalvoProbe : Behaviour
    {
        public static int Made;
        protected override void Awake() => Made++;
    }

    /// <summary>
    /// The object stays inactive while setup runs, so the controller wakes up with its fields
    /// already configured. Anything it should find on waking, such as a bound save, has to exist
    /// before this call.
    /// </summary>
    private static DroneStrikeController Strike(Action<DroneStrikeController>? setup = null)
    {
        var go = new GameObject("Weapons");
        go.SetActive(false);
        var s = go.AddComponent<DroneStrikeController>();
        setup?.Invoke(s);
        go.SetActive(true);
        return s;
    }

    private static GameObject SalvoTemplate()
    {
        var t = GameObject.CreateTemplate("Salvo Missile");
        t.AddComponent<SalvoProbe>();
        return t;
    }

    [Fact]
    public void A_save_without_a_drone_count_gets_the_controllers_charges_at_once()
    {
        // A count of -1 stands for a save that never had one and takes the controller's number,
        // whereas the 0 in the next test is a real, used up count and stays 0.
        using var fx = new BattleSaveFixture(s => s.SpecialDroneCount = -1);
        var strike = Strike(s => s.deployCharges = 3);
        Assert.Equal(3, strike.DroneChargeCount);
        Assert.Equal(3, fx.OnDisk().SpecialDroneCount);
        Assert.Equal("x 3", strike.AmountDisplay);
    }

    [Fact]
    public void With_no_charge_left_deploying_does_nothing()
    {
        using var fx = new BattleSaveFixture(s => s.SpecialDroneCount = 0);
        // The camera is there so that the missing charge is the only thing that can stop the
        // deployment.
        WeaponRig.AddCamera(new Vector3(0f, 40f, -40f), new Vector3(0f, 15f, 0f));
        var strike = Strike();
        Assert.False(strike.CanDeploy);
        strike.TryDeploy();
        Assert.False(strike.IsStrikeActive);
        Assert.Equal(0, fx.Save.SpecialDroneCount);
    }

    [Fact]
    public void A_grant_during_the_battle_is_kept_when_a_charge_is_spent()
    {
        using var fx = new BattleSaveFixture(s =>
        {
            s.SpecialDroneCount = 2;
            s.SpecialHypersonicMissileCount = 1;
            s.SpecialFreezeSpellCount = 1;
        });
        WeaponRig.AddCamera(new Vector3(0f, 40f, -40f), new Vector3(0f, 15f, 0f));
        // Created before the grants, while the save still holds 2, 1 and 1. If the controller
        // spent from a count remembered at this point, the grants would be lost and the save would
        // end at 1, 0 and 0.
        var strike = Strike(s => s.hypersonicMissilePrefab = SalvoTemplate());
        fx.Manager.Wallet!.AddDrones(3);
        fx.Manager.Wallet!.AddHypersonicMissiles(2);
        fx.Manager.Wallet!.AddFreezeSpells(4);

        strike.TryDeploy();
        Assert.True(strike.IsStrikeActive);
        // 2 saved + 3 granted - 1 spent = 4. The same sum gives 1 + 2 - 1 = 2 missiles and 1 + 4 -
        // 1 = 4 freezes below.
        Assert.Equal(4, fx.Save.SpecialDroneCount);
        Assert.Equal(4, fx.OnDisk().SpecialDroneCount);
        Assert.True(fx.OnDisk().HasUsedSpecialDrone);
        strike.StopStrikeForResult();

        Assert.True(strike.TryArmHypersonic());
        Assert.True(strike.FireAt(new Vector3(0f, 15f, 40f), null));
        Assert.Equal(2, fx.OnDisk().SpecialHypersonicMissileCount);
        // Lets the salvo finish before the freeze is armed, as the two powers exclude each other.
        fx.Engine.StepSeconds(5f, 0.05f);
        Assert.True(strike.TryArmFreeze());
        Assert.True(strike.FireAt(new Vector3(0f, 15f, 40f), null));
        Assert.Equal(4, fx.OnDisk().SpecialFreezeSpellCount);
        Assert.Equal(4, strike.FreezeChargeCount);
    }

    /// <summary>
    /// The charge may only be taken once the strike can really start, or the player would pay for
    /// nothing.
    /// </summary>
    [Fact]
    public void Without_a_strike_camera_the_charge_is_not_spent()
    {
        using var fx = new BattleSaveFixture(s => s.SpecialDroneCount = 2);
        var strike = Strike();
        strike.TryDeploy();
        Assert.False(strike.IsStrikeActive);
        Assert.Equal(2, fx.Save.SpecialDroneCount);
    }

    [Fact]
    public void The_strike_freezes_the_battle_through_the_cinematic_and_flies_steered_by_drags()
    {
        using var engine = TestEngine.Create();
        var cam = WeaponRig.AddCamera(new Vector3(0f, 40f, -40f), new Vector3(0f, 15f, 0f));
        var effect = cam.GameObject.AddComponent<DroneCameraEffect>();
        // No save exists here, so the single charge comes from deployCharges and is gone as soon
        // as the strike is deployed.
        var strike = Strike(s => s.deployCharges = 1);
        strike.TryDeploy();
        Assert.Equal(0, strike.DroneChargeCount);
        Assert.False(strike.CanDeploy);
        engine.StepSeconds(1.5f, 0.02f); // white in, then 1 s of cinematic on unscaled time
        Assert.Equal(0f, Time.TimeScale);
        strike.SkipCinematic();
        engine.StepSeconds(0.35f + 0.12f + 0.1f, 0.02f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(strike.IsFlightActive);
        Assert.True(effect.EffectActive);
        Assert.Equal(68f, cam.FieldOfView);

        engine.StepSeconds(0.45f, 0.02f); // the white clears, then the flight starts
        float yaw = strike.TargetFlightAngles.X;
        // The press gets a frame of its own, so the drag has a starting point before the finger
        // moves. The 100 pixels sideways then turn the target by 14 degrees, or 0.14 per pixel.
        engine.TouchDown(0, 500f, 900f);
        engine.Step(0.02f);
        engine.TouchMove(0, 600f, 900f);
        engine.Step(0.02f);
        Assert.Equal(yaw + 14f, strike.TargetFlightAngles.X, 3);
        engine.TouchMove(0, 600f, 1900f);
        engine.Step(0.02f);
        // Dragging up lowers the pitch angle. A 1000 pixel drag is far more than the range allows,
        // so the target stops at its limit of -18.
        Assert.Equal(-18f, strike.TargetFlightAngles.Y, 3);
        engine.TouchUp(0, 600f, 1900f);

        engine.StepUntil(() => !strike.IsStrikeActive, 2000, 0.02f);
        Assert.False(effect.EffectActive);
        // -1 is the cleared state, in which the camera effect uses its own glitch value; a
        // leftover override would leak into the next flight.
        Assert.Equal(-1f, effect.RuntimeGlitchIntensity);
    }

    [Fact]
    public void Flying_past_the_signal_line_ends_the_flight_high_above_the_sea()
    {
        using var engine = TestEngine.Create();
        var cam = WeaponRig.AddCamera(new Vector3(0f, 40f, -40f), new Vector3(0f, 15f, 0f));
        var anchor = new GameObject("Anchor");
        // Turned 90 degrees about up, the anchor faces along +x, so the drone starts at 400 and
        // flies straight at the signal line at 420.
        anchor.Transform.SetPositionAndRotation(new Vector3(400f, 80f, 0f), Rotation.Euler(0f, 90f, 0f));
        var strike = Strike(s => s.flightSpawnAnchor = anchor.Transform);
        strike.TryDeploy();
        engine.StepUntil(() => strike.IsFlightActive, 1000, 0.02f);
        engine.StepUntil(() => !strike.IsFlightActive, 1000, 0.02f);
        // The upper bound leaves room for the distance covered in the last frame. The height check
        // rules out that the flight ended by reaching the sea instead.
        Assert.InRange(cam.Transform.Position.X, 420f, 424f);
        Assert.True(cam.Transform.Position.Y > 70f);
    }

    [Fact]
    public void The_built_flight_hud_and_cinematic_are_found_by_name_and_driven()
    {
        using var engine = TestEngine.Create();
        WeaponRig.AddCamera(new Vector3(0f, 40f, -40f), new Vector3(0f, 15f, 0f));
        var cinematic = DroneStrikeContent.CreateCinematic(null);
        // Only the two root objects are handed over. The texts, arrow, dot and clouds asserted
        // next are filled in by the controller, which looks for children by name, so renaming one
        // in the content breaks the link.
        var strike = Strike(s =>
        {
            s.droneControlUi = DroneStrikeContent.CreateFlightHud();
            s.cinematicContentRoot = cinematic;
            s.overrideCinematicCloudTint = true;
            s.cinematicCloudTint = Color.Red;
        });
        Assert.Equal("Altitude Text", strike.altitudeText!.GameObject.Name);
        Assert.Equal("Battery Text", strike.batteryLevelText!.GameObject.Name);
        Assert.Equal("Altitude Arrow", strike.altitudeArrowImage!.GameObject.Name);
        Assert.Equal("Rec Dot", strike.recCircle!.Name);
        Assert.Equal(14, strike.cinematicClouds.Length);

        // Added after the controller woke up, so its animations must be collected when the
        // cinematic starts, not once at the beginning.
        var animated = new GameObject("Animated");
        animated.Transform.SetParent(cinematic.Transform, false);
        var animator = animated.AddComponent<Animator>();
        var clip = animated.AddComponent<ClipAnimation>();

        strike.TryDeploy();
        engine.StepSeconds(1f, 0.02f);
        Assert.True(cinematic.ActiveSelf);
        Assert.Equal(Color.Red, strike.cinematicClouds[0]!.Color);
        // The battle is frozen under the cinematic, so its animations run on real time.
        Assert.Equal(AnimationUpdateMode.UnscaledTime, animator.UpdateMode);
        Assert.Equal(AnimationUpdateMode.UnscaledTime, clip.UpdateMode);
        strike.SkipCinematic();
        engine.StepUntil(() => strike.IsFlightActive, 500, 0.02f);
        Assert.False(cinematic.ActiveSelf);
        Assert.Equal(AnimationUpdateMode.Normal, animator.UpdateMode);
        Assert.Equal(AnimationUpdateMode.Normal, clip.UpdateMode);
        // The tint override lasts only as long as the cinematic; the clouds must have their own
        // colour back afterwards.
        Assert.NotEqual(Color.Red, strike.cinematicClouds[0]!.Color);
        Assert.True(strike.droneControlUi!.ActiveSelf);
        Assert.True(int.TryParse(strike.altitudeText.Text, out int alt) && alt > 50);
        Assert.EndsWith("%", strike.batteryLevelText.Text);
    }

    /// <summary>
    /// Distance counts on both sides of the centre, hence the negative case. At 320 there is still
    /// no glitch, just beyond it starts at 5 rather than rising from 0, and at 420 it reaches 12.
    /// Comparing to two decimals hides the tiny rise already present at 320.001.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(320f, 0f)]
    [InlineData(320.001f, 5f)]
    [InlineData(-420f, 12f)]
    public void The_glitch_jumps_at_the_signal_edge_and_rises_to_the_loss_line(float x, float glitch)
    {
        using var engine = TestEngine.Create();
        Assert.Equal(glitch, Strike().HorizontalGlitch(x), 2);
    }

    [Fact]
    public void A_salvo_fires_at_least_three_missiles_and_reports_its_impact_once()
    {
        using var engine = TestEngine.Create();
        // Reset before the template is built, so the final count of 3 also shows that the template
        // itself never wakes up.
        SalvoProbe.Made = 0;
        var strike = Strike(s =>
        {
            s.hypersonicMissilePrefab = SalvoTemplate();
            s.hypersonicMissileCount = 1;
        });
        // Firing unarmed must be refused without calling the callback, which would throw.
        Assert.False(strike.FireAt(new Vector3(0f, 15f, 40f), () => throw new InvalidOperationException("not armed")));
        Assert.True(strike.TryArmHypersonic());
        Assert.False(strike.CanArmFreeze);
        // 1.288 + 0.6 = 1.888 s. The configured count of 1 is raised to 3 missiles, and the
        // warning has to last for the whole salvo rather than for one missile.
        Assert.Equal(1.12f * 1.15f + 0.3f * 2f, strike.GetImpactWarningDuration(Vector3.Zero), 4);
        int impacts = 0;
        Assert.True(strike.FireAt(new Vector3(0f, 15f, 40f), () => impacts++));
        // The charge goes when the salvo is fired, not when it is armed: 3 - 1 = 2.
        Assert.Equal(2, strike.HypersonicChargeCount);
        Assert.True(strike.IsHypersonicStrikeActive);
        engine.StepSeconds(4f, 0.02f);
        Assert.Equal(3, SalvoProbe.Made);
        // Three missiles land but the caller hears of one impact, so damage tied to the callback
        // is not applied three times.
        Assert.Equal(1, impacts);
        Assert.False(strike.IsHypersonicStrikeActive);
    }

    [Fact]
    public void Picking_a_weapon_disarms_an_armed_power_without_spending_it()
    {
        using var engine = TestEngine.Create();
        var strike = Strike(s => s.hypersonicMissilePrefab = SalvoTemplate());
        var wm = WeaponRig.InertManager();
        // Without this link the weapon manager has no strike to disarm when the selection changes.
        wm.droneStrike = strike;
        Assert.True(strike.TryArmFreeze());
        Assert.Equal(0.45f, strike.GetImpactWarningDuration(Vector3.Zero), 4);
        wm.SelectWeapon(WeaponType.Gun);
        Assert.False(strike.IsFreezeTargetingActive);
        // All three charges remain, since arming alone spends nothing, and a later shot is refused
        // because the power is no longer armed.
        Assert.Equal(3, strike.FreezeChargeCount);
        Assert.False(strike.FireAt(Vector3.Zero, null));
    }
}
