/*
 * Checks the toast banner's slide, hold, replacement, tones and error cue, and what happens when
 * there is no banner or more than one. Setup creates the engine first and the banner on it; each
 * test disposes the engine and moves time by stepping it. A toast slides in over 0.18 s, holds for
 * 2.2 s of game time and is gone by 2.6 s. Static calls reach the banner through
 * ToastSystem.Instance, while ShowToast addresses one banner directly.
 */
using System.Numerics;
using Brinehold.Audio;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.Audio;
using Brinehold.Gameplay;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI;

public class ToastSystemTests
{
    /// <summary>
    /// One frame at 60 a second, used as a margin where a test stops just before a phase ends.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static (TestEngine Engine, ToastSystem Toast, UiText Text, Vector2 Shown) Setup()
    {
        var engine = GameTest.Engine();
        var toast = ToastBannerBuilder.Build();
        var text = toast.GetComponentInChildren<UiText>()!;
        // The built banner already waits 44 units below its place, so adding them back gives the
        // position it should slide to.
        var shown = toast.toastRoot!.AnchoredPosition + new Vector2(0, 44);
        return (engine, toast, text, shown);
    }

    [Fact]
    public void SlidesInHoldsOnGameTimeAndSlidesOut()
    {
        var (engine, toast, text, shown) = Setup();
        // Setup returns the engine inside a tuple, which disposes nothing, so the test takes over
        // that duty here.
        using var _ = engine;
        var group = toast.canvasGroup!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(shown - new Vector2(0, 44), toast.toastRoot!.AnchoredPosition);

        ToastSystem.Show("سلاح اماده نیست! ۱۲۳", ToastTone.Warning);
        Assert.Equal("سلاح اماده نیست! ۱۲۳", text.Text);
        Assert.Equal(toast.warningColor, toast.background!.Color);
        // Half of the 0.18 s slide: alpha is near 0.5 and the banner still 14 to 30 units below
        // its place.
        engine.StepSeconds(0.09f);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        var mid = toast.toastRoot.AnchoredPosition.Y;
        Assert.InRange(mid, shown.Y - 30f, shown.Y - 14f);
        // 0.19 s in all, so the slide has ended and the hold is 0.01 s old.
        engine.StepSeconds(0.1f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(shown, toast.toastRoot.AnchoredPosition);
        Assert.False(group.BlocksRaycasts);
        Assert.False(group.Interactable);

        // Paused: the fades would run, but the hold is game time, so the banner stays.
        engine.TimeScale = 0f;
        engine.StepSeconds(5f);
        Assert.Equal(1f, group.Alpha);
        engine.TimeScale = 1f;
        // The hold's 2.2 s less the 0.01 s already used and two frames of margin, about 2.157 s:
        // the banner must still be fully visible.
        engine.StepSeconds(2.2f - 0.01f - Frame * 2);
        Assert.Equal(1f, group.Alpha);
        // This passes the end of the hold by roughly 0.07 s, so the fade-out has begun but is not
        // complete. The 0.2 s after it finish the fade.
        engine.StepSeconds(0.1f);
        Assert.InRange(group.Alpha, 0.01f, 0.9f);
        engine.StepSeconds(0.2f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(shown - new Vector2(0, 44), toast.toastRoot.AnchoredPosition);
    }

    [Fact]
    public void ASecondToastReplacesTheFirstAndWhiteSpaceChangesNothing()
    {
        var (engine, toast, text, _) = Setup();
        using var __ = engine;
        ToastSystem.Show("اول", ToastTone.Error);
        ToastSystem.Show("دوم", ToastTone.Success);
        Assert.Equal("دوم", text.Text);
        Assert.Equal(toast.successColor, toast.background!.Color);
        engine.StepSeconds(1f);
        // Sent in mid-hold: a blank message must not change text or colour, nor restart the
        // running toast's timing.
        ToastSystem.Show("   ", ToastTone.Error);
        ToastSystem.Show("", ToastTone.Error);
        Assert.Equal("دوم", text.Text);
        Assert.Equal(toast.successColor, toast.background.Color);
        Assert.Equal(1f, toast.canvasGroup!.Alpha);
        // The second toast runs its full cycle: in at 0.18 s, hold 2.2 s, out by 2.6 s.
        engine.StepSeconds(1.3f);
        // 2.3 s after the second toast began, just before its hold ends at 2.38 s; the next step
        // reaches 2.7 s, past its end.
        Assert.Equal(1f, toast.canvasGroup.Alpha);
        engine.StepSeconds(0.4f);
        Assert.Equal(0f, toast.canvasGroup.Alpha);
    }

    [Theory]
    [InlineData(ToastTone.Info)]
    [InlineData(ToastTone.Success)]
    [InlineData(ToastTone.Warning)]
    [InlineData(ToastTone.Error)]
    [InlineData((ToastTone)42)]
    public void EachToneTintsTheBackground(ToastTone tone)
    {
        var (engine, toast, _, _) = Setup();
        using var __ = engine;
        toast.ShowToast("پیام", tone);
        // A value that names no tone, such as 42, takes the info colour instead of failing.
        var expected = tone switch
        {
            ToastTone.Success => toast.successColor,
            ToastTone.Warning => toast.warningColor,
            ToastTone.Error => toast.errorColor,
            _ => toast.infoColor,
        };
        Assert.Equal(expected, toast.background!.Color);
    }

    [Fact]
    public void ANegativeSlideDistanceStillStartsBelow()
    {
        using var engine = GameTest.Engine();
        var canvas = UiFactory.CreateScreenCanvas("c");
        var root = UiFactory.CreateRect("Toast", canvas.Transform);
        // Inactive until slideDistance is set, because the banner takes its hidden position on
        // activation.
        root.GameObject.SetActive(false);
        root.AnchoredPosition = new Vector2(0, 500);
        var toast = root.GameObject.AddComponent<ToastSystem>();
        toast.slideDistance = -44f;
        root.GameObject.SetActive(true);
        // Only the size of the distance counts: 500 - 44 = 456, not 544.
        Assert.Equal(new Vector2(0, 456), root.AnchoredPosition);
        toast.ShowToast("x");
        engine.StepSeconds(0.5f);
        Assert.Equal(new Vector2(0, 500), root.AnchoredPosition);
    }

    [Fact]
    public void WithoutABannerTheMessageIsLoggedAndASecondBannerStaysInert()
    {
        using var engine = GameTest.Engine();
        using (var log = LogCapture.Start())
        {
            // With no banner in the scene the message goes to the log as a warning, so it is not
            // lost.
            ToastSystem.Show("به زودی", ToastTone.Info);
            Assert.Contains(log.Warnings, w => w.Contains("به زودی"));
            var first = ToastBannerBuilder.Build();
            // The later banner warns and does not take over Instance.
            var second = ToastBannerBuilder.Build();
            Assert.Same(first, ToastSystem.Instance);
            Assert.Contains(log.Warnings, w => w.Contains("More than one ToastSystem exists in this scene."));
            // The spare banner goes first, to show that its removal leaves Instance on the first
            // one. Only removing the first clears it.
            EngineObject.DestroyImmediate(second.GameObject);
            Assert.Same(first, ToastSystem.Instance);
            EngineObject.DestroyImmediate(first.GameObject);
            Assert.False(ToastSystem.HasInstance);
        }
    }

    [Fact]
    public void CannedToastsAndTheTriggerPlayTheErrorCue()
    {
        var (engine, toast, text, _) = Setup();
        using var audio = GameAudioHarness.CreateOn(engine);
        // Adds up the plays of the error clip over the backend's sources. The count is never
        // reset, so each cue raises the expected number by one: 1, 2, 3.
        int Cues() => audio.Backend.Sources.Where(s => s.Clip?.Name == nameof(GameAudioKey.Error)).Sum(s => s.Plays);

        ToastSystem.ShowWeaponNotReady();
        Assert.Equal(("سلاح اماده نیست!", 1), (text.Text, Cues()));
        Assert.Equal(toast.warningColor, toast.background!.Color);
        ToastSystem.ShowComingSoon();
        Assert.Equal(("به زودی", 2), (text.Text, Cues()));

        var canvas = UiFactory.CreateScreenCanvas("menu");
        GameTest.EventSystem();
        var rt = UiFactory.CreateRect("soon", canvas.Transform);
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>();
        // The trigger plays the error cue even with a Success tone, so the cue does not follow the
        // tone.
        var trigger = rt.GameObject.AddComponent<ToastButtonTrigger>();
        trigger.message = "فروشگاه به زودی";
        trigger.tone = ToastTone.Success;
        engine.Step();
        engine.Tap(540, 960);
        Assert.Equal(("فروشگاه به زودی", 3), (text.Text, Cues()));
        // Only the trigger is destroyed. The button stays and receives the second tap, so an
        // unchanged count shows that the trigger no longer listens to it.
        EngineObject.DestroyImmediate(trigger);
        engine.Tap(540, 960);
        Assert.Equal(3, Cues());
    }
}
