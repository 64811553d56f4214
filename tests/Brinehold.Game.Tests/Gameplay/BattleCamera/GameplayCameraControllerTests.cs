/*
 * Exercises the battle camera rig: shakes, HUD jolts, gun aiming and recoil, view blending,
 * orbiting, location settings, the final kill focus and the result screen lock. Each test builds
 * an engine and a camera object through Make, calls the rig, then steps frames by hand, because
 * blends and decays advance only with engine time. Frame counts are chosen against the durations
 * under test, so changing Dt or a duration means working them out again. The last test covers
 * ExplosionFaceCameraY, which turns an effect by the camera's position.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Gameplay.BattleCamera;

public class GameplayCameraControllerTests
{
    // Steps of 1/64 s add up exactly in binary, so times like 0.25 s land on a frame.
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The pose is set before the controller is added, and tests expect the rig to return to it as
    /// the default view. The caller owns the engine and must dispose it.
    /// </summary>
    private static (TestEngine Engine, GameplayCameraController Rig, Brinehold.Engine.Camera Cam) Make(Vector3? position = null, Vector3? euler = null)
    {
        var engine = GameTest.Engine();
        var go = new GameObject("Main Camera") { Tag = Brinehold.Engine.Camera.MainCameraTag };
        go.Transform.Position = position ?? new Vector3(0f, 40f, -80f);
        go.Transform.EulerAngles = euler ?? new Vector3(15f, 0f, 0f);
        var cam = go.AddComponent<Brinehold.Engine.Camera>();
        var rig = go.AddComponent<GameplayCameraController>();
        return (engine, rig, cam);
    }

    [Fact]
    public void TheRigIsActiveWhileEnabledAndClearsItselfOnlyWhenItIsStillTheActiveOne()
    {
        var (engine, rig, _) = Make();
        // This declares a real local, not a discard, so the engine lives until the test ends and
        // is then disposed.
        using var _ = engine;
        Assert.Same(rig, GameplayCameraController.Active);
        var other = new GameObject("Other").AddComponent<GameplayCameraController>();
        Assert.Same(other, GameplayCameraController.Active);
        // Disabling a rig that has already been replaced must not clear the newer one.
        rig.Enabled = false;
        Assert.Same(other, GameplayCameraController.Active);
        other.Enabled = false;
        Assert.Null(GameplayCameraController.Active);
        rig.Enabled = true;
        Assert.Same(rig, GameplayCameraController.Active);
    }

    /// <summary>
    /// The second request arrives at 0.25 s. In the first row it would end at 0.75 s, before the
    /// running shake's 1 s, so it is dropped. In the second it ends at 0.25 + 1 = 1.25 s and in the
    /// third at 0.25 + 0.3 = 0.55 s. The start is set back 0.025 s so that the merged shake begins
    /// past its rise.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> ShakeRequests => new()
    {
        // first (magnitude, duration), second at 0.25 s -> magnitude, duration, start, end
        // A weaker request that would end sooner changes nothing.
        { 0.5f, 1f, 0.2f, 0.5f, 0.5f, 1f, 0f, 1f },
        // A weaker request that ends later keeps the strength, skips the rise and restarts the decay.
        { 0.5f, 1f, 0.2f, 1f, 0.5f, 1f, 0.25f - 0.025f, 1.25f },
        // A stronger request takes over at once and ends on its own time.
        { 0.2f, 1f, 0.5f, 0.3f, 0.5f, 0.3f, 0.25f - 0.025f, 0.55f },
    };

    [Theory]
    [MemberData(nameof(ShakeRequests))]
    public void ASecondShakeRequestMergesWithTheRunningOne(float m1, float d1, float m2, float d2, float magnitude, float duration, float start, float end)
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        rig.Shake(m1, d1);
        engine.StepFrames(16, Dt);
        rig.Shake(m2, d2);
        Assert.Equal(magnitude, rig.ShakeMagnitude, 5);
        Assert.Equal(duration, rig.ShakeDuration, 5);
        Assert.Equal(start, rig.ShakeStartTime, 5);
        Assert.Equal(end, rig.ShakeEndTime, 5);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(-1f, 1f)]
    public void ShakesWithoutStrengthOrTimeAreIgnored(float magnitude, float duration)
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        rig.Shake(magnitude, duration);
        // A rejected request leaves no trace in the shake's state, neither strength nor end time.
        Assert.Equal(0f, rig.ShakeMagnitude);
        Assert.Equal(0f, rig.ShakeEndTime);
    }

    [Fact]
    public void AShakeMovesTheCameraOnlyWhileItRunsAndLeavesNoDriftBehind()
    {
        var (engine, rig, cam) = Make();
        using var _ = engine;
        // One frame lets the rig place the camera before the rest pose is recorded.
        engine.Step(Dt);
        var rest = cam.Transform.Position;
        var restRotation = cam.Transform.Rotation;
        rig.Shake(1f, 0.5f);
        float largest = 0f;
        // 20 frames cover 0.31 s of the 0.5 s shake. The largest offset is kept because the camera
        // may pass close to its rest position on any single frame. The 30 frames after the loop
        // run well past the end.
        for (int i = 0; i < 20; i++)
        {
            engine.Step(Dt);
            largest = MathF.Max(largest, Vector3.Distance(rest, cam.Transform.Position));
        }
        Assert.True(largest > 0.05f, $"the shake moved the camera by at most {largest}");
        engine.StepFrames(30, Dt);
        Assert.True(Vector3.Distance(rest, cam.Transform.Position) < 1e-4f);
        Assert.True(Rotation.Angle(restRotation, cam.Transform.Rotation) < 0.01f);
        Assert.Equal(0f, rig.ShakeMagnitude);
    }

    [Fact]
    public void ALightJoltDuringAHeavyOneIsIgnoredUntilTheHeavyHasFadedBelowIt()
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        rig.ShakeGameplayUi(GameplayUiShakeStrength.Heavy);
        // 10% of 0.38 s in: 0.9² × 11 = 8.91 px still beats 2 px.
        engine.Step(0.038f);
        rig.ShakeGameplayUi(GameplayUiShakeStrength.Light);
        // UiImpulsePixels holds the strength the jolt started with, not the faded value, so it
        // still reads 11 here.
        Assert.Equal(11f, rig.UiImpulsePixels);
        // 80% in: 0.2² × 11 = 0.44 px, so the light jolt takes over.
        engine.Step(0.266f);
        rig.ShakeGameplayUi(GameplayUiShakeStrength.Light);
        Assert.Equal(2f, rig.UiImpulsePixels);
    }

    /// <summary>
    /// C# does not check the range when an int is cast to an enum, so values such as 7 and -3 can
    /// reach the rig.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, 5f)]
    [InlineData(2, 11f)]
    [InlineData(7, 11f)]
    [InlineData(-3, 11f)]
    public void AStrengthOutsideTheKnownOnesJoltsAsHeavy(int strength, float pixels)
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        rig.ShakeGameplayUi((GameplayUiShakeStrength)strength);
        Assert.Equal(pixels, rig.UiImpulsePixels);
    }

    [Fact]
    public void TheHudRootUnderTheHudCanvasIsJoltedAndPutBackWhenTheJoltEnds()
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        // A second canvas without the HUD root, so that the rig has to pick the right one.
        UiFactory.CreateScreenCanvas("Other Canvas");
        var hud = UiFactory.CreateScreenCanvas("HUD");
        new GameObject("Bar").AddComponent<Brinehold.UI.WeaponSelectUI>().Transform.SetParent(hud.Transform, false);
        var root = UiFactory.CreateRect("GameplayRoot", hud.Transform);
        // A position other than zero shows that the root returns to where it was and not merely to
        // the origin.
        root.AnchoredPosition = new Vector2(10f, 20f);
        engine.Step(Dt);
        rig.ShakeGameplayUi(GameplayUiShakeStrength.Heavy);
        float largest = 0f;
        // 12 frames are 0.19 s, inside the heavy jolt's 0.38 s; the 60 frames after the loop
        // outlast it.
        for (int i = 0; i < 12; i++)
        {
            engine.Step(Dt);
            largest = MathF.Max(largest, Vector2.Distance(root.AnchoredPosition, new Vector2(10f, 20f)));
        }
        Assert.True(largest > 1f, $"the HUD moved by at most {largest} px");
        engine.StepFrames(60, Dt);
        Assert.True(Vector2.Distance(root.AnchoredPosition, new Vector2(10f, 20f)) < 0.01f);
        // The test never assigned this field; the rig found the root by itself.
        Assert.Same(root, rig.gameplayUiRoot);
    }

    [Fact]
    public void DraggingUpHundredPixelsLooksUpTwelveDegreesWhereTheYawRangeHasWidened()
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        rig.SetGunMode(true);
        // Pitch moves 0.12 degrees per pixel and is negative upward, so 100 px give -12. The yaw
        // request is far too large and ends at its limit, which is taken at the new pitch; at the
        // old pitch of 0 it would have been 28.
        rig.AddAimDelta(new Vector2(1000f, 100f));
        Assert.Equal(-12f, rig.AimPitch, 4);
        // The yaw limit grows from 28 degrees at level to 42 at the full 18 degrees of pitch. At
        // 12 degrees it is 28 + 14 × 12 / 18 = 37.33.
        Assert.Equal(28f + 14f * 12f / 18f, rig.AimYaw, 4);
        rig.AddAimDelta(new Vector2(0f, 1000f));
        Assert.Equal(-18f, rig.AimPitch, 4);
        rig.AddAimDelta(new Vector2(-5000f, -2000f));
        Assert.Equal((18f, -42f), (rig.AimPitch, rig.AimYaw));
    }

    [Fact]
    public void TheLocationsAimAreaFixesTheYawLimitAtEveryPitchAndReclampsTheAim()
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        rig.SetGunMode(true);
        // 150 px down × 0.12 = 18 degrees, exactly the normal lower limit, so the narrower area
        // below has something to cut back.
        rig.AddAimDelta(new Vector2(300f, -150f));
        Assert.Equal(18f, rig.AimPitch, 4);
        rig.ApplyLocationSettings(new LocationCameraSettings
        {
            overrideGunAimArea = true, gunAimHalfWidthDegrees = 20f, gunLookUpDegrees = 30f, gunLookDownDegrees = 10f,
        });
        // The existing aim is pulled inside the new area at once, without waiting for a drag or a
        // frame.
        Assert.Equal((10f, 20f), (rig.AimPitch, rig.AimYaw));
        foreach (var pitch in new[] { -30f, -5f, 0f, 10f }) Assert.Equal(20f, rig.GetMaxAimYawForPitch(pitch));
        rig.AddAimDelta(new Vector2(0f, 1000f));
        Assert.Equal(-30f, rig.AimPitch, 4);
    }

    [Fact]
    public void AimAndRecoilAreIgnoredOutsideTheGunViewAndStartFromZeroWhenItReturns()
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        rig.AddAimDelta(new Vector2(100f, 100f));
        rig.AddGunRecoil(1f);
        Assert.Equal((0f, 0f, 0f), (rig.AimYaw, rig.AimPitch, rig.GunRecoilTarget));

        rig.SetGunMode(true);
        rig.AddAimDelta(new Vector2(100f, 50f));
        // Ten kicks of 0.7 would add up to 7, but the target is capped at 5. No frame runs between
        // them, so none of the kick has been given back yet.
        for (int i = 0; i < 10; i++) rig.AddGunRecoil(1f);
        Assert.Equal(5f, rig.GunRecoilTarget, 4);
        // A few frames move the smoothed aim and the current recoil away from zero, so the reset
        // below is a real one.
        engine.StepFrames(3, Dt);
        rig.SetGunMode(false);
        rig.SetGunMode(true);
        Assert.Equal((0f, 0f, 0f, 0f, 0f, 0f), (rig.AimYaw, rig.AimPitch, rig.SmoothedAimYaw, rig.SmoothedAimPitch, rig.GunRecoilTarget, rig.GunRecoilCurrent));
    }

    [Fact]
    public void RecoilKicksLiftTheViewAndTheKickReturnsAtItsRate()
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        rig.SetGunMode(true);
        rig.AddGunRecoil(1f);
        Assert.Equal(0.7f, rig.GunRecoilTarget, 5);
        engine.Step(Dt);
        // The target falls by 6 per second: 0.7 - 6 / 64 = 0.606 after one frame.
        Assert.Equal(0.7f - 6f * Dt, rig.GunRecoilTarget, 5);
        Assert.True(rig.GunRecoilCurrent > 0f);
        // A further second could take away 6, far more than is left, so this also checks that the
        // target stops at 0 and does not go negative.
        engine.StepFrames(64, Dt);
        Assert.Equal(0f, rig.GunRecoilTarget);
    }

    [Fact]
    public void TheGunViewBlendsExponentiallyTowardItsZoomAndBack()
    {
        var (engine, rig, cam) = Make();
        using var _ = engine;
        rig.SetGunMode(true);
        engine.Step(Dt);
        // The share of the remaining distance covered in one frame: 1 - e^(-2.5 / 64) = 0.038, so
        // the field of view goes from 60 to about 58.8. After 400 frames, or 6.25 s, almost
        // nothing of the distance is left.
        float p = 1f - MathF.Exp(-2.5f * Dt);
        Assert.Equal(60f + (28f - 60f) * p, cam.FieldOfView, 3);
        engine.StepFrames(400, Dt);
        Assert.Equal(28f, cam.FieldOfView, 2);
        // The gun offset is added along the world axes; the camera's 15 degrees of pitch do not
        // rotate it.
        var expected = new Vector3(0f, 40f, -80f) + new Vector3(8f, -18f, 22f);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 0.01f);
        Assert.Equal(15f + 8f, cam.Transform.EulerAngles.X, 1);

        rig.SetGunMode(false);
        engine.StepFrames(400, Dt);
        Assert.Equal(60f, cam.FieldOfView, 2);
        Assert.True(Vector3.Distance(new Vector3(0f, 40f, -80f), cam.Transform.Position) < 0.01f);
    }

    [Fact]
    public void TheOrbitAngleWrapsPast360()
    {
        var (engine, rig, cam) = Make();
        using var _ = engine;
        rig.ApplyLocationSettings(new LocationCameraSettings
        {
            overrideSceneCamera = true, orbitAroundFocus = true, orbitFocusPoint = new Vector3(0f, 15f, 0f),
            orbitRadius = 400f, orbitHeight = 200f, orbitDegreesPerSecond = 1f, orbitStartAngleDegrees = 350f,
        });
        // 20 s at 1 degree per second take 350 to 370, which wraps to 10.
        engine.StepFrames(20 * 64, Dt);
        Assert.Equal(10f, rig.OrbitAngleDegrees, 2);
        float a = 10f * Mathf.Deg2Rad;
        // Angle 0 lies on the +X side of the focus and grows toward +Z. The height is counted from
        // the focus point: 15 + 200 = 215.
        var expected = new Vector3(400f * MathF.Cos(a), 215f, 400f * MathF.Sin(a));
        Assert.True(Vector3.Distance(expected, rig.DefaultPosition) < 0.01f);
        var toFocus = Vector3.Normalize(new Vector3(0f, 15f, 0f) - rig.DefaultPosition);
        // A dot product above 0.9999 means the default view points within about 0.8 degrees of the
        // focus.
        Assert.True(Vector3.Dot(toFocus, Vector3.Transform(Vector3.UnitZ, rig.DefaultRotation)) > 0.9999f);
        // The camera itself follows the orbiting default view with the blend.
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 5f);
    }

    [Fact]
    public void ALocationCameraPlacesTheRigAndBecomesItsDefaultView()
    {
        var (engine, rig, cam) = Make();
        using var _ = engine;
        var settings = new LocationCameraSettings
        {
            overrideSceneCamera = true, worldPosition = new Vector3(0f, 46f, -72f), worldEulerAngles = new Vector3(15f, 0f, 0f),
            fieldOfView = 55f, nearClipPlane = 0.5f, farClipPlane = 1500f, gunFieldOfView = 40f, gunPitchOffset = -6f,
        };
        rig.ApplyLocationSettings(settings);
        // No frame has been stepped, so the call itself places the camera instead of starting a
        // blend.
        Assert.Equal(new Vector3(0f, 46f, -72f), cam.Transform.Position);
        Assert.Equal((55f, 0.5f, 1500f), (cam.FieldOfView, cam.NearClipPlane, cam.FarClipPlane));
        Assert.Equal((40f, -6f), (rig.gunFov, rig.gunPitchOffset));
        Assert.Equal(55f, rig.DefaultFov);

        // Without the override only the aim area is taken: the scene's own camera stays.
        var (engine2, rig2, cam2) = Make(new Vector3(1f, 2f, 3f));
        using var __ = engine2;
        rig2.ApplyLocationSettings(new LocationCameraSettings { worldPosition = new Vector3(9f, 9f, 9f) });
        Assert.Equal(new Vector3(1f, 2f, 3f), cam2.Transform.Position);
    }

    [Fact]
    public void TheFinalKillFocusTurnsSevenDegreesAtMostAndZoomsWithoutMoving()
    {
        // The ship's aim point lies 30 degrees to the left of the view.
        var (engine, rig, cam) = Make(new Vector3(0f, 0f, -50f), new Vector3(0f, 30f, 0f));
        using var _ = engine;
        var ship = new GameObject("Ship").AddComponent<Ship>();
        engine.Step(Dt);
        var start = cam.Transform.Rotation;
        var position = cam.Transform.Position;
        // A long shake is still running when the focus begins. The exact position checks below
        // hold only if the focus silences it.
        rig.Shake(1f, 5f);
        Assert.True(rig.BeginFinalKillFocus(ship));
        // A second request is refused while a focus is active, even for the same ship.
        Assert.False(rig.BeginFinalKillFocus(ship));
        Assert.True(rig.IsFinalKillFocusActive);
        // After 1 s the turn is still under way, hence the open range; after 134 frames, about 2.1
        // s, it has settled at 7 of the 30 degrees.
        engine.StepFrames(64, Dt);
        Assert.InRange(Rotation.Angle(start, cam.Transform.Rotation), 0.5f, 6.9f);
        engine.StepFrames(70, Dt);
        Assert.Equal(7f, Rotation.Angle(start, cam.Transform.Rotation), 1);
        Assert.Equal(43f, cam.FieldOfView, 2);
        Assert.Equal(position, cam.Transform.Position);

        rig.ReturnFromFinalKillFocus();
        engine.StepFrames(45, Dt);
        Assert.False(rig.IsFinalKillFocusActive);
        // Once the return has finished, the rig keeps the camera locked in place for the result
        // screen, and the further frames below must not move it.
        Assert.True(rig.ResultPositionLocked);
        Assert.True(Rotation.Angle(start, cam.Transform.Rotation) < 0.01f);
        Assert.Equal(60f, cam.FieldOfView, 2);
        Assert.Equal(position, cam.Transform.Position);
        engine.StepFrames(10, Dt);
        Assert.Equal(position, cam.Transform.Position);
    }

    [Fact]
    public void TheFocusIsRefusedWithoutAShipOrWhileSuppressedAndReturnsWhenItsShipIsGone()
    {
        var (engine, rig, _) = Make();
        using var _ = engine;
        var ship = new GameObject("Ship").AddComponent<Ship>();
        Assert.False(rig.BeginFinalKillFocus(null));
        rig.SetSuppressed(true);
        Assert.False(rig.BeginFinalKillFocus(ship));
        rig.SetSuppressed(false);
        Assert.True(rig.BeginFinalKillFocus(ship));
        // Nothing calls ReturnFromFinalKillFocus here: the rig has to notice the missing ship and
        // start the return itself. The 64 frames leave more than the 45 that the return needs in
        // the test above.
        EngineObject.Destroy(ship.GameObject);
        engine.StepFrames(2, Dt);
        engine.StepFrames(64, Dt);
        Assert.False(rig.IsFinalKillFocusActive);
        Assert.True(rig.ResultPositionLocked);
    }

    [Fact]
    public void PreparingTheResultScreenTwiceKeepsTheFirstPositionAndClearingTheLockGoesHome()
    {
        var (engine, rig, cam) = Make();
        using var _ = engine;
        rig.SetGunMode(true);
        // Stops in the middle of the blend, so the held position is neither the default view nor
        // the finished gun view.
        engine.StepFrames(20, Dt);
        var held = cam.Transform.Position;
        rig.PrepareForResultScreen(true);
        Assert.False(rig.GunMode);
        Assert.Equal(held, cam.Transform.Position);
        // Moves the camera away by hand; the second call must restore the first held position and
        // not adopt this one.
        cam.Transform.Position = new Vector3(5f, 5f, 5f);
        rig.PrepareForResultScreen(true);
        Assert.Equal(held, cam.Transform.Position);
        engine.StepFrames(10, Dt);
        Assert.Equal(held, cam.Transform.Position);
        rig.ClearFinalKillResultPositionLock();
        // Clearing the lock puts the camera back at the default position at once, with no frame in
        // between.
        Assert.Equal(new Vector3(0f, 40f, -80f), cam.Transform.Position);
    }

    [Fact]
    public void WhileSuppressedTheRigLeavesTheCameraAlone()
    {
        var (engine, rig, cam) = Make();
        using var _ = engine;
        rig.SetSuppressed(true);
        // Gun mode would normally shift and zoom the camera, so an unchanged position and field of
        // view show that the rig is really idle.
        rig.SetGunMode(true);
        cam.Transform.Position = new Vector3(1f, 2f, 3f);
        engine.StepFrames(30, Dt);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.Transform.Position);
        Assert.Equal(60f, cam.FieldOfView);
    }

    [Fact]
    public void AnExplosionTurnsOnlyItsYawToFaceAwayFromTheCamera()
    {
        var (engine, _, cam) = Make(new Vector3(0f, 10f, 0f));
        using var _ = engine;
        var fx = new GameObject("Explosion");
        fx.Transform.Position = new Vector3(10f, 0f, 10f);
        fx.Transform.EulerAngles = new Vector3(20f, 0f, 5f);
        fx.AddComponent<ExplosionFaceCameraY>();
        engine.Step();
        var e = fx.Transform.EulerAngles;
        // Seen from above, the line from the camera to the effect runs 10 along X and 10 along Z,
        // which is a yaw of 45 degrees. The height difference of 10 plays no part, and the
        // effect's own X and Z angles stay.
        Assert.Equal(45f, e.Y, 2);
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(5f, e.Z, 2);
    }
}
