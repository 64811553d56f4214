/*
 * Tests the briefing that opens a day: a panel fades in, types its location, coordinates and day
 * lines one after another, then hides. Each test starts it with PlayBriefing on a HUD fixture and
 * steps the engine to chosen moments, so the assertions depend on the 0.35 s fade and the speed of
 * 32 text elements a second. Pausing and safe area changes are checked while the briefing is
 * running.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Hud;

public sealed class BriefingTests
{
    [Fact]
    public void TheLinesAreTypedInOrderAtTheSetSpeedAndThePanelHidesAfterwards()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        hud.PlayBriefing(new DayData { DayNumber = 12 });
        Assert.True(hud.IsStartCinematicActive);
        Assert.True(hud.StartCinematicRoot!.ActiveSelf);
        Assert.Equal(0f, hud.startCinematicGroup!.Alpha);

        // 0.2 s of the 0.35 s fade gives an alpha near 0.57, and no letter may appear before the
        // fade is over.
        f.Engine.StepSeconds(0.2f);
        Assert.InRange(hud.startCinematicGroup.Alpha, 0.4f, 0.7f);
        Assert.Equal("", hud.startLocationText!.Text);

        // 0.35 s fade, then "پاسگاه مرزی" (11 elements) at 32 a second.
        f.Engine.StepSeconds(0.35f);
        // 0.55 s have passed, so typing has run for 0.2 s: about 6 of the 11 elements are out,
        // enough for the first two letters but not the whole line.
        Assert.Equal(1f, hud.startCinematicGroup.Alpha);
        Assert.StartsWith("پا", hud.startLocationText.Text, StringComparison.Ordinal);
        Assert.True(hud.startLocationText.Text.Length < "پاسگاه مرزی".Length);
        // Typing has now had 0.6 s, and the 11 elements need only about 0.34 s.
        f.Engine.StepSeconds(0.4f);
        Assert.Equal("پاسگاه مرزی", hud.startLocationText.Text);
        Assert.False(hud.startLocationText.PreserveNumbers);

        f.Engine.StepSeconds(3f);
        Assert.Equal("26.562847  56.253916", hud.startCoordinatesText!.Text);
        // The coordinates keep their Latin digits through this flag, while the location line above
        // leaves it off.
        Assert.True(hud.startCoordinatesText.PreserveNumbers);
        Assert.Equal("روز " + GameplayUiText.FormatNumber(12), hud.startDayText!.Text);

        f.Engine.StepSeconds(8f);
        Assert.False(hud.IsStartCinematicActive);
        Assert.False(hud.StartCinematicRoot.ActiveSelf);
    }

    [Fact]
    public void ALineOf32ElementsTakesOneSecondAndAMarkedLetterCountsOnce()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        // "ب" with a kasra mark is one text element: 31 plain letters and one marked letter make 32.
        string line = new string('ب', 31) + "ب\u0650";
        hud.patrolLocation = line;
        hud.PlayBriefing(new DayData { DayNumber = 1 });
        // One frame more than the fade, so that the clock read below starts about when typing
        // does.
        f.Engine.StepSeconds(0.35f + 1f / 60f);
        float start = Time.UnscaledTime;
        var shown = new List<string>();
        f.Engine.StepUntil(() =>
        {
            shown.Add(hud.startLocationText!.Text);
            return hud.startLocationText.Text == line;
        }, 600);
        Assert.InRange(Time.UnscaledTime - start, 0.95f, 1.05f);
        // The marked letter appears whole: never its letter alone, then the mark.
        Assert.DoesNotContain(line[..^1], shown);
    }

    [Fact]
    public void PausingCutsTheBriefingForGood()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        hud.PlayBriefing(new DayData { DayNumber = 3 });
        // At 0.6 s the first line is still being typed, so the pause cuts the briefing in the
        // middle.
        f.Engine.StepSeconds(0.6f);
        hud.PauseGame();
        Assert.False(hud.IsStartCinematicActive);
        Assert.False(hud.StartCinematicRoot!.ActiveSelf);
        // Resuming must not bring the briefing back, even after another second.
        hud.ResumeGame();
        f.Engine.StepSeconds(1f);
        Assert.False(hud.StartCinematicRoot.ActiveSelf);
    }

    [Fact]
    public void ThePanelFollowsTheSafeAreaWhenItChanges()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        Screen.Width = 1000;
        Screen.Height = 2000;
        // The safe area runs from 100 to 1900 of a height of 2000, hence anchors at 0.05 and 0.95.
        Screen.SafeArea = new Rect(0, 100, 1000, 1800);
        try
        {
            hud.PlayBriefing(new DayData { DayNumber = 2 });
            var rt = (Brinehold.Engine.UI.RectTransform)hud.startCinematicGroup!.Transform;
            Assert.Equal(0.05f, rt.AnchorMin.Y, 4);
            Assert.Equal(0.95f, rt.AnchorMax.Y, 4);

            // Changed while the panel is showing: the next frame has to pick it up, with 50 of
            // 1000 giving 0.05 on the left and the lower anchor back at 0.
            Screen.SafeArea = new Rect(50, 0, 900, 2000);
            f.Engine.Step();
            Assert.Equal(0.05f, rt.AnchorMin.X, 4);
            Assert.Equal(0f, rt.AnchorMin.Y, 4);
        }
        finally
        {
            // Screen values are static and shared, so they are restored even when an assertion
            // fails.
            Screen.Width = 1080;
            Screen.Height = 1920;
            Screen.SafeArea = new Rect(0, 0, 1080, 1920);
        }
    }
}
