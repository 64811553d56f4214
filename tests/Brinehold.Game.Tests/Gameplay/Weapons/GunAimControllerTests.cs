/*
 * Drives GunAimController with simulated touches and direct shoot button calls, and reads the
 * outcome from the camera's aim angles and the launcher's next fire time. There are two ways to
 * aim: a finger dragged on free screen, polled on each engine step, and a thumb sliding on the
 * shoot button, reported through the OnShootHold methods. Rig wires up camera, launcher and
 * controller with gun mode on and smoothing off. Because of that, a drag shows its full effect
 * after a single step.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.UI;
using Brinehold.Gameplay;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.Gameplay.Weapons;

public class GunAimControllerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestEngine Engine = GameTest.Engine();
        public readonly GameplayCameraController Camera;
        public readonly GunLauncher Launcher;
        public readonly GunAimController Aim;

        public Rig()
        {
            var camGo = new GameObject("Main Camera") { Tag = Brinehold.Engine.Camera.MainCameraTag };
            var cam = camGo.AddComponent<Camera>();
            Camera = camGo.AddComponent<GameplayCameraController>();
            // With smoothing the angles would lag behind the finger, and the exact comparisons
            // after one step would fail.
            Camera.aimSmoothTime = 0f;
            Camera.SetGunMode(true);
            var weapons = new GameObject("Weapons");
            Launcher = weapons.AddComponent<GunLauncher>();
            Launcher.fireCamera = cam;
            Aim = weapons.AddComponent<GunAimController>();
            Aim.ConfigureIfMissing(Camera, Launcher);
            // The component starts disabled, as the first test checks, so nothing would aim
            // without this.
            Aim.Enabled = true;
        }

        /// <summary>
        /// Yaw in X and pitch in Y, the same order that Degrees returns.
        /// </summary>
        public Vector2 Aimed => new(Camera.AimYaw, Camera.AimPitch);

        public void Dispose() => Engine.Dispose();
    }

    // 1 pixel of drag turns the aim by aimSensitivity (0.12) degrees; dragging up looks up.
    private static Vector2 Degrees(float dx, float dy) => new(dx * 0.12f, -dy * 0.12f);

    /// <summary>
    /// Angles are summed from float steps, so they are compared to three decimals instead of
    /// exactly.
    /// </summary>
    private static void AssertAim(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void StartsSwitchedOffAndAimsOnlyWhileTheRigIsInGunMode()
    {
        using var rig = new Rig();
        var fresh = new GameObject("Other").AddComponent<GunAimController>();
        Assert.False(fresh.Enabled);

        // Leaves the controller enabled and turns off only the camera's gun mode, which alone must
        // be enough to ignore the drag.
        rig.Camera.SetGunMode(false);
        rig.Engine.TouchDown(3, 500, 500);
        rig.Engine.Step();
        rig.Engine.TouchMove(3, 600, 500);
        rig.Engine.Step();
        Assert.False(rig.Aim.Dragging);
        Assert.Equal(Vector2.Zero, rig.Aimed);
    }

    [Fact]
    public void AFingerDraggedOnFreeScreenTurnsTheGunViewByItsMovementEachFrame()
    {
        using var rig = new Rig();
        // The finger's id is 4 although it is the only one down, so the controller has to track
        // ids, not positions in the touch list.
        rig.Engine.TouchDown(4, 500, 500);
        rig.Engine.Step();
        Assert.Equal(4, rig.Aim.DragTouchId);
        rig.Engine.TouchMove(4, 530, 520);
        rig.Engine.Step();
        rig.Engine.TouchMove(4, 540, 490);
        rig.Engine.Step();
        // The two moves add up: 30 + 10 = 40 pixels across and 20 - 30 = -10 up, which gives 4.8
        // degrees of yaw and 1.2 of pitch.
        AssertAim(Degrees(40, -10), rig.Aimed);
        rig.Engine.TouchUp(4, 540, 490);
        rig.Engine.Step();
        Assert.False(rig.Aim.Dragging);
    }

    [Fact]
    public void OnlyTheFirstFingerAimsUntilItLifts()
    {
        using var rig = new Rig();
        rig.Engine.TouchDown(1, 500, 500);
        rig.Engine.Step();
        rig.Engine.TouchDown(2, 100, 100);
        rig.Engine.Step();
        // Both fingers move in the same frame. Only the first one's 10 pixels may count, giving
        // 1.2 degrees of yaw; the other's 200 would give 24.
        rig.Engine.TouchMove(2, 300, 300);
        rig.Engine.TouchMove(1, 510, 500);
        rig.Engine.Step();
        AssertAim(Degrees(10, 0), rig.Aimed);

        rig.Engine.TouchUp(1, 510, 500);
        rig.Engine.Step();
        // The second finger is already down, so it never began on free screen: nothing aims now.
        rig.Engine.TouchMove(2, 400, 300);
        rig.Engine.Step();
        AssertAim(Degrees(10, 0), rig.Aimed);
    }

    [Fact]
    public void TinyMovesAreDroppedButStillBecomeTheReferenceSoTheyNeverAddUp()
    {
        using var rig = new Rig();
        rig.Engine.TouchDown(0, 500, 500);
        rig.Engine.Step();
        // Each step of 0.09 pixels is below the threshold, but together they make 1.8. If the
        // reference stayed at the start, the sum would soon pass the threshold and a trembling
        // finger would turn the gun.
        for (int i = 1; i <= 20; i++)
        {
            rig.Engine.TouchMove(0, 500 + 0.09f * i, 500);
            rig.Engine.Step();
        }
        Assert.Equal(Vector2.Zero, rig.Aimed);
        // One pixel on from the last tiny move turns the view 0.12 degrees. Measured from the
        // first touch it would be 2.8 pixels, or 0.336 degrees.
        rig.Engine.TouchMove(0, 501.8f + 1f, 500);
        rig.Engine.Step();
        AssertAim(Degrees(1, 0), rig.Aimed);
    }

    [Fact]
    public void AFingerLandingOnAButtonDoesNotAim()
    {
        using var rig = new Rig();
        GameTest.EventSystem();
        var canvas = UiFactory.CreateScreenCanvas("hud");
        var rect = UiFactory.CreateRect("Button", canvas.Transform);
        // Anchors and pivot at zero put the button's corner in the corner of the screen, so the
        // touch at (100, 100) lands on it and stays on it while moving to (200, 200).
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(300, 300);
        rect.GameObject.AddComponent<Image>();
        rect.GameObject.AddComponent<Button>();
        rig.Engine.Step();

        rig.Engine.TouchDown(0, 100, 100);
        rig.Engine.Step();
        rig.Engine.TouchMove(0, 200, 200);
        rig.Engine.Step();
        Assert.False(rig.Aim.Dragging);
        Assert.Equal(Vector2.Zero, rig.Aimed);
    }

    [Fact]
    public void PressingTheShootButtonFiresAtOnceAndHoldingFiresAtTheLaunchersRate()
    {
        using var rig = new Rig();
        rig.Aim.OnShootHoldStart(9, new Vector2(900, 300));
        // No step has run yet, so this shot was fired by the press itself. The next fire time
        // moves only when a shot goes off, which is why these tests use it to count shots.
        Assert.Equal(0.1f, rig.Launcher.NextFireTime, 4);
        rig.Engine.StepFrames(30, 1f / 60f);
        // 0.5 s held at 0.1 s per shot: the press and four, five or six more (frame rounding).
        Assert.InRange(rig.Launcher.NextFireTime, 0.5f, 0.62f);
        rig.Aim.OnShootHoldEnd(9, new Vector2(900, 300));
        float stopped = rig.Launcher.NextFireTime;
        rig.Engine.StepFrames(30);
        // Time goes on after the release, but no further shot may push the fire time ahead.
        Assert.Equal(stopped, rig.Launcher.NextFireTime);
    }

    [Fact]
    public void SlidingTheThumbOnTheShootButtonAimsAndOnlyThatPointerCounts()
    {
        using var rig = new Rig();
        rig.Aim.OnShootHoldStart(9, new Vector2(900, 300));
        rig.Aim.OnShootHoldDrag(9, new Vector2(920, 310));
        rig.Aim.OnShootHoldDrag(5, new Vector2(0, 0));
        // The release carries a position too, and its last 5 pixels count: 20 + 5 = 25 across and
        // 10 up. Pointer 5 never started the hold, so its jump to (0, 0) is ignored.
        rig.Aim.OnShootHoldEnd(9, new Vector2(925, 310));
        AssertAim(Degrees(25, 10), rig.Aimed);
        Assert.False(rig.Aim.ShootHeld);
    }

    [Fact]
    public void BlockedInputCancelsADragAndAHoldWithoutFiringAndTheLaterReleaseIsIgnored()
    {
        using var rig = new Rig();
        rig.Engine.TouchDown(2, 500, 500);
        rig.Engine.Step();
        rig.Aim.OnShootHoldStart(9, new Vector2(900, 300));
        float afterPress = rig.Launcher.NextFireTime;
        GameplayUiInput.GameplayInputBlocked = true;
        // Long enough for several more shots if the hold had survived, so an unchanged fire time
        // shows that blocking stopped it.
        rig.Engine.StepFrames(20);
        Assert.False(rig.Aim.Dragging);
        Assert.False(rig.Aim.ShootHeld);
        Assert.Equal(afterPress, rig.Launcher.NextFireTime);

        GameplayUiInput.GameplayInputBlocked = false;
        // The hold was already cancelled, so this late release must not aim; its 90 pixels would
        // otherwise turn the view by 10.8 degrees. Nor may the old pointer keep a new one from
        // starting a hold.
        rig.Aim.OnShootHoldEnd(9, new Vector2(990, 300));
        rig.Aim.OnShootHoldStart(1, new Vector2(900, 300));
        Assert.True(rig.Aim.ShootHeld);
        Assert.Equal(Vector2.Zero, rig.Aimed);
    }

    [Fact]
    public void TheCrosshairAndShootButtonShowOnlyWithTheGunAndTheCrosshairNeverCatchesTouches()
    {
        using var rig = new Rig();
        var canvas = UiFactory.CreateScreenCanvas("hud");
        var crosshair = UiFactory.CreateRect("Crosshair", canvas.Transform);
        var mark = crosshair.GameObject.AddComponent<Image>();
        var line = UiFactory.CreateRect("Line", crosshair).GameObject.AddComponent<Image>();
        var button = UiFactory.CreateRect("ShootButton", canvas.Transform).GameObject.AddComponent<Button>();
        // A listener left on the button would fire a second time beside the hold input, so
        // ConfigureUi has to remove it and attach ShootButtonHoldInput.
        button.OnClick.AddListener(() => { });
        rig.Aim.ConfigureUi(crosshair.GameObject, button);
        Assert.False(mark.RaycastTarget);
        // The child image counts as well: any part of the crosshair that caught touches would
        // block aiming in the middle of the screen.
        Assert.False(line.RaycastTarget);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.NotNull(button.GetComponent<ShootButtonHoldInput>());

        rig.Aim.SetGunUiVisible(true);
        Assert.True(crosshair.GameObject.ActiveSelf && button.GameObject.ActiveSelf);
        rig.Aim.SetGunUiVisible(false);
        Assert.False(crosshair.GameObject.ActiveSelf || button.GameObject.ActiveSelf);

        // A crosshair that also shows hit feedback stays on and only hides its mark.
        crosshair.GameObject.AddComponent<HitFeedbackUI>();
        // Switching this object off would also stop the hit feedback living on it, so visibility
        // now goes through the image's Enabled flag alone.
        crosshair.GameObject.SetActive(true);
        rig.Aim.SetGunUiVisible(false);
        Assert.True(crosshair.GameObject.ActiveSelf);
        Assert.False(mark.Enabled);
        rig.Aim.SetGunUiVisible(true);
        Assert.True(mark.Enabled);
    }
}
