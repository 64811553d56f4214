/*
 * Tests the smaller parts of the battle HUD: damage numbers, the lethal hit-stop, the gun scope,
 * the radar and the hold on the shoot button. Most tests take a widget from HudFixture, act on it
 * and step the engine, while the pure conversions are checked by value alone. Time scale links
 * several of them: the hit-stop lowers it, a pause saves and freezes it, the scope stands still
 * with it and the radar ignores it.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Hud;

public sealed class HudWidgetTests
{
    private static string Fa(string ascii) => GameplayUiText.ToPersianDigits(ascii)!;

    /// <summary>
    /// The sign of the input is dropped and a minus is put in front, so -40 and 40 read the same.
    /// Anything below 1 shows as 1, and halves go to the even number: 12.5 gives 12, 13.5 gives 14.
    /// The Persian culture is set to show that digits and separators do not follow it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "-1")]
    [InlineData(12.5f, "-12")]
    [InlineData(13.5f, "-14")]
    [InlineData(-40f, "-40")]
    [InlineData(4321.7f, "-4,322")]
    [InlineData(1234567f, "-1,234,567")]
    public void DamageNumbersAreWholeGroupedAndAscii(float damage, string expected) =>
        GameTest.InCulture("fa-IR", () => Assert.Equal(expected, DamageNumberPopup.FormatDamage(damage)));

    [Fact]
    public void APooledDamageNumberGoesBackWhenItHasPlayedAndStartsAgainFromItsOwnSize()
    {
        using var f = new HudFixture();
        var feedback = f.Built.HitFeedback;
        var free = new Stack<DamageNumberPopup>();
        var popup = EngineObject.Instantiate(feedback.damageNumberPrefab!, feedback.damageNumberContainer);
        // The popup puts itself on this stack when it has finished playing.
        popup.Home = free;
        popup.GameObject.SetActive(true);
        int size = popup.damageText!.FontSize;

        popup.Show(250f, Vector3.Zero, feedback.targetCanvas, Camera.Main, lethal: true, 1f);
        int lethalSize = popup.damageText.FontSize;
        Assert.True(lethalSize > size);
        f.Engine.StepSeconds(popup.lifetime + 0.1f);
        // Still alive but inactive: the popup was handed back for reuse, not destroyed.
        Assert.True(EngineObject.IsAlive(popup));
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Same(popup, Assert.Single(free));

        popup.GameObject.SetActive(true);
        popup.Show(12f, Vector3.Zero, feedback.targetCanvas, Camera.Main, lethal: false, 0f);
        // A lethal hit enlarges the font, so each Show must start from the popup's own size.
        // Working from the current size would leave this number too big and make the next lethal
        // one bigger still.
        Assert.Equal(size, popup.damageText.FontSize);
        popup.Show(250f, Vector3.Zero, feedback.targetCanvas, Camera.Main, lethal: true, 1f);
        Assert.Equal(lethalSize, popup.damageText.FontSize);
    }

    /// <summary>
    /// The second hit comes 0.031 s after the first. At 0.081 s time is still slow, and 0.03 s
    /// later it is back, so the stop is measured from the latest hit, in real time.
    /// </summary>
    [Fact]
    public void TheHitStopSlowsTimeExtendsOnRepeatAndHandsTheScaleBack()
    {
        using var f = new HudFixture();
        var feedback = f.Built.HitFeedback;
        Time.TimeScale = 0.9f;
        feedback.StartHitStop();
        f.Engine.Step(0.001f);
        Assert.Equal(0.08f, Time.TimeScale, 4);

        f.Engine.StepSeconds(0.03f, 0.01f);
        feedback.StartHitStop(); // a second lethal hit 0.03 s later
        f.Engine.StepSeconds(0.05f, 0.01f);
        Assert.Equal(0.08f, Time.TimeScale, 4);
        f.Engine.StepSeconds(0.03f, 0.01f);
        // The second start must not save the slowed 0.08 as the scale to return to, or the game
        // would stay slow.
        Assert.Equal(0.9f, Time.TimeScale, 4);
        Assert.False(feedback.IsHitStopRunning);
    }

    [Fact]
    public void AScaleSomeoneElseSetDuringTheHitStopIsLeftAlone()
    {
        using var f = new HudFixture();
        var feedback = f.Built.HitFeedback;
        feedback.StartHitStop();
        f.Engine.Step(0.001f);
        Time.TimeScale = 1f;
        feedback.FinishLethalHitStop();
        Assert.Equal(1f, Time.TimeScale);

        // Paused (frozen) time starts no hit-stop.
        Time.TimeScale = 0f;
        // Starting here would lift the scale from 0 to the slow one and so set a paused game
        // moving.
        feedback.StartHitStop();
        f.Engine.Step();
        Assert.False(feedback.IsHitStopRunning);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void PausingDuringAHitStopSavesTheScaleFromBeforeIt()
    {
        using var f = new HudFixture();
        Time.TimeScale = 0.7f;
        f.Built.HitFeedback.StartHitStop();
        f.Engine.Step(0.001f);
        // At this moment the scale is the hit-stop's 0.08; saving that would make the resume
        // continue in slow motion.
        f.Hud.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        f.Hud.ResumeGame();
        Assert.Equal(0.7f, Time.TimeScale, 4);
    }

    /// <summary>
    /// The yaw is rounded and then wrapped, so 359.6 becomes 360 and reads 0. Negative turns come
    /// round from above: -370 is -10, which reads 350.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(359.4f, 359)]
    [InlineData(359.6f, 0)]
    [InlineData(-1f, 359)]
    [InlineData(-370f, 350)]
    [InlineData(725f, 5)]
    [InlineData(-0.4f, 0)]
    public void ScopeHeadingsReadZeroTo359(float yaw, int heading) =>
        Assert.Equal(heading, GunScopeHud.NormalizeHeading(yaw));

    /// <summary>
    /// The range leaves out -180 and includes 180, giving each direction a single value: 190 - 360
    /// = -170, and -180 becomes 180.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(-45f, -45f)]
    public void AnglesWrapIntoTheHalfOpenCircle(float degrees, float expected) =>
        Assert.Equal(expected, GunScopeHud.WrapSigned(degrees), 3);

    [Fact]
    public void WithoutAWeaponManagerTheScopeShowsDashesAndFreezesInAPause()
    {
        using var f = new HudFixture();
        var cam = new GameObject("Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var scope = f.Built.Scope;
        scope.SetGunMode(true);
        f.Engine.StepSeconds(0.3f);
        Assert.Equal("—", scope.statusText!.Text);
        Assert.Equal("جهت " + Fa("0") + "°", scope.headingText!.Text);
        Assert.Equal("مهمات\n—", scope.ammoText!.Text);
        Assert.True(scope.Fade > 0.99f);
        scope.RebuildMesh();
        Assert.True(scope.VertexCount > 0);

        Time.TimeScale = 0f;
        var drift = scope.Drift;
        float fade = scope.Fade;
        // Turning the camera would normally make the scope drift; with time frozen, neither the
        // drift nor the fade may change.
        cam.Transform.EulerAngles = new Vector3(10f, 40f, 0f);
        f.Engine.StepSeconds(0.3f);
        Assert.Equal(drift, scope.Drift);
        Assert.Equal(fade, scope.Fade);
        Time.TimeScale = 1f;

        // Leaving the gun and coming back fades in from nothing.
        scope.SetGunMode(false);
        scope.SetGunMode(true);
        Assert.Equal(0f, scope.Fade);
        Assert.Equal(Vector2.Zero, scope.Drift);
    }

    [Fact]
    public void TheScopeShrinksToASafeAreaButNeverGrows()
    {
        using var f = new HudFixture();
        var scope = f.Built.Scope;
        scope.ComputeLayout();
        float full = scope.LayoutScale;
        // The whole screen less the edge padding already holds it a little under min(w, h) / 640.
        Assert.Equal(MathF.Min(1080f / 640f, (540f - 16f) / 320f), full, 3);
        // A strip 480 wide around the screen's middle at 540 leaves 240 to each side, so the scale
        // can be at most 240 / 320 = 0.75.
        Screen.SafeArea = new Rect(300, 0, 480, 1920);
        try
        {
            scope.ComputeLayout();
            Assert.True(scope.LayoutScale < full);
            Assert.True(scope.LayoutScale * 320f * 2f <= 480f);
        }
        finally
        {
            // The safe area is static and would otherwise shrink the layout in later tests.
            Screen.SafeArea = new Rect(0, 0, 1080, 1920);
        }
    }

    /// <summary>
    /// Offsets from the centre are divided by the range of 520, so 260 comes out as 0.5 and the
    /// edge as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 260f, 0f, 0.5f)]   // world z runs along the radar's horizontal axis
    [InlineData(520f, 0f, 1f, 0f)]     // world x runs along its vertical axis
    [InlineData(-260f, -520f, -0.5f, -1f)]
    public void RadarPositionsComeFromTheWorldAroundTheCentre(float x, float z, float up, float right)
    {
        // The centre lies away from the origin to show that it is subtracted, and the height of 3
        // must have no effect.
        var p = MinimapRadarVisualizer.ToRadar(new Vector3(x + 10f, 3f, z - 20f), new Vector3(10f, 0f, -20f), 520f);
        Assert.Equal(right, p.X, 4);
        Assert.Equal(up, p.Y, 4);
    }

    [Fact]
    public void TheRadarShowsShipsWithinItsEdgeAndCapsTheContacts()
    {
        using var f = new HudFixture();
        var radar = f.Built.Radar;
        var centre = new GameObject("Centre").Transform;
        foreach (var z in new[] { 10f, 100f, 520f, 521f, -300f })
        {
            var ship = new GameObject("Ship").AddComponent<Ship>();
            ship.Transform.Position = new Vector3(0f, 0f, z);
        }
        // Setting the centre scans at once, without an engine step, so the ships have to exist
        // before this call.
        radar.SetWorldCenter(centre);
        Assert.Equal(4, radar.Contacts.Count); // the one at 521 lies past the edge
        Assert.Contains(radar.Contacts, c => c.normalizedDistance == 1f);

        // The new cap takes effect with the next scan, which RefreshNow forces.
        radar.maxContacts = 2;
        radar.RefreshNow();
        Assert.Equal(2, radar.Contacts.Count);
    }

    [Fact]
    public void TheRadarRescansOnRealTimeEvenWhilePaused()
    {
        using var f = new HudFixture();
        var radar = f.Built.Radar;
        // This first scan finds nothing; the ship is added after it and can only turn up in a
        // later one.
        radar.SetWorldCenter(new GameObject("Centre").Transform);
        Assert.Empty(radar.Contacts);
        new GameObject("Ship").AddComponent<Ship>().Transform.Position = new Vector3(0f, 0f, 50f);
        Time.TimeScale = 0f;
        // Nothing at 2.9 s and a contact at 3.1 s put the rescan at about three seconds, although
        // the time scale is 0.
        f.Engine.StepSeconds(2.9f);
        Assert.Empty(radar.Contacts);
        f.Engine.StepSeconds(0.2f);
        Assert.Single(radar.Contacts);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The first finger down owns the hold until it lifts. Finger 5 presses, moves and lifts in the
    /// meantime without causing a single call.
    /// </summary>
    [Fact]
    public void TheHoldFollowsOneFingerAndIgnoresASecond()
    {
        using var f = new HudFixture();
        GameTest.EventSystem();
        var shoot = f.Built.ShootButton;
        shoot.GameObject.SetActive(true);
        var hold = shoot.GameObject.AddComponent<ShootButtonHoldInput>();
        var calls = new List<string>();
        hold.Init((id, p) => calls.Add($"start {id}"), (id, p) => calls.Add($"drag {id}"), (id, p) => calls.Add($"end {id}"));
        f.Engine.Step();
        var c = new Vector3[4];
        shoot.RectTransform.GetWorldCorners(c);
        // Two opposite corners average to the middle of the button, so the touches land on it
        // wherever the layout puts it.
        float x = (c[0].X + c[2].X) / 2, y = (c[0].Y + c[2].Y) / 2;

        f.Engine.TouchDown(3, x, y); f.Engine.Step();
        f.Engine.TouchDown(5, x + 4, y); f.Engine.Step();
        f.Engine.TouchMove(5, x + 40, y); f.Engine.Step();
        f.Engine.TouchMove(3, x + 20, y); f.Engine.Step();
        f.Engine.TouchUp(5, x + 40, y); f.Engine.Step();
        Assert.Equal(new[] { "start 3", "drag 3" }, calls);
        Assert.True(hold.IsHolding);

        f.Engine.TouchUp(3, x + 20, y); f.Engine.Step();
        Assert.Equal(new[] { "start 3", "drag 3", "end 3" }, calls);
        Assert.False(hold.IsHolding);
    }

    /// <summary>
    /// A button hidden under a finger may miss the touch-up, so hiding it must end the hold itself.
    /// The real touch-up that follows must not report a second end.
    /// </summary>
    [Fact]
    public void HidingTheButtonMidHoldEndsTheHoldOnce()
    {
        using var f = new HudFixture();
        GameTest.EventSystem();
        var shoot = f.Built.ShootButton;
        shoot.GameObject.SetActive(true);
        var hold = shoot.GameObject.AddComponent<ShootButtonHoldInput>();
        var ends = new List<(int Id, Vector2 At)>();
        // Start and drag handlers may be null; only the end is recorded here.
        hold.Init(null, null, (id, p) => ends.Add((id, p)));
        f.Engine.Step();
        var c = new Vector3[4];
        shoot.RectTransform.GetWorldCorners(c);
        float x = (c[0].X + c[2].X) / 2, y = (c[0].Y + c[2].Y) / 2;
        f.Engine.TouchDown(7, x, y); f.Engine.Step();

        shoot.GameObject.SetActive(false);
        f.Engine.TouchUp(7, x, y); f.Engine.Step();
        shoot.GameObject.SetActive(true);
        f.Engine.Step();

        Assert.Single(ends);
        Assert.Equal(7, ends[0].Id);
        // The end raised by hiding still carries the finger's last position.
        Assert.Equal(new Vector2(x, y), ends[0].At);
    }
}
