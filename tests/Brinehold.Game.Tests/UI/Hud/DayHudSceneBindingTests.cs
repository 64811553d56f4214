/*
 * Builds a canvas by hand out of named objects, then adds a DayHud with none of its fields set and
 * checks which objects it bound. Some names carry decoys, such as a second image or extra texts,
 * so a lookup that takes the first match would fail. The last part clicks the found buttons to
 * show that they are wired as well as found.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Hud;

/// <summary>A HUD whose scene left every reference empty finds its pieces by the object names.</summary>
public sealed class DayHudSceneBindingTests
{
    /// <summary>
    /// Returns the component so that the test can later compare it by identity with the one the HUD
    /// picked.
    /// </summary>
    private static UiText Text(Transform parent, string name, string text)
    {
        var go = UiFactory.CreateUiObject(name, parent);
        var t = go.AddComponent<UiText>();
        t.Text = text;
        return t;
    }

    [Fact]
    public void EmptyReferencesAreFoundByName()
    {
        using var engine = GameTest.Engine();
        DayHud hud = null!;
        UiText percent = null!, caption = null!, ships = null!, seconds = null!;
        Image fill = null!, ring = null!;
        Button resume = null!;
        engine.LoadScene("Named", () =>
        {
            var canvas = UiFactory.CreateScreenCanvas("Canvas");
            var health = UiFactory.CreateUiObject("Health", canvas.Transform);
            health.AddComponent<Image>(); // a plain backdrop comes before the filled bar
            var bar = UiFactory.CreateUiObject("Bar", health.Transform);
            fill = bar.AddComponent<Image>();
            fill.Type = ImageType.Filled;
            // Three texts share this parent and must be told apart: Value is expected as
            // healthText, Caption as healthLabelText, and Title as neither.
            Text(health.Transform, "Title", "Base");
            caption = Text(health.Transform, "Caption", "سلامت تنگه");
            percent = Text(health.Transform, "Value", "100%");
            var shipsRoot = UiFactory.CreateUiObject("RemainingShips", canvas.Transform);
            // Hidden on purpose: the lookup has to reach the count below an inactive parent and
            // switch that parent on again.
            shipsRoot.SetActive(false);
            ships = Text(shipsRoot.Transform, "Count", "0");
            var settings = UiFactory.CreateUiObject("Settings", canvas.Transform);
            // Only an Image goes on here, as on Revive and BackToMenu further down; the one Button
            // this setup creates itself is on Resume.
            settings.AddComponent<Image>();
            var pause = UiFactory.CreateUiObject("Pause", canvas.Transform);
            var resumeGo = UiFactory.CreateUiObject("Resume", pause.Transform);
            resumeGo.AddComponent<Image>();
            resume = resumeGo.AddComponent<Button>();
            UiFactory.CreateUiObject("EndScreen", canvas.Transform);
            var revive = UiFactory.CreateUiObject("Revive", canvas.Transform);
            revive.AddComponent<Image>();
            var ringGo = UiFactory.CreateUiObject("Ring", revive.Transform);
            ring = ringGo.AddComponent<Image>();
            ring.Type = ImageType.Filled;
            Text(revive.Transform, "Label", "احیا");
            // The digit is padded with spaces and stands between two other texts, so neither an
            // exact match on "3" nor the first or last text would find it.
            seconds = Text(revive.Transform, "Seconds", " 3 ");
            Text(revive.Transform, "Hint", "x");
            var back = UiFactory.CreateUiObject("BackToMenu", canvas.Transform);
            back.AddComponent<Image>();
            // The HUD comes last, so every object it searches for already exists when it binds.
            hud = UiFactory.CreateUiObject("Hud", canvas.Transform).AddComponent<DayHud>();
        });

        Assert.Same(fill, hud.healthFill);
        Assert.Same(percent, hud.healthText);
        Assert.Same(caption, hud.healthLabelText);
        Assert.Same(ships, hud.remainingShipsText);
        Assert.True(ships.GameObject.Transform.Parent!.GameObject.ActiveSelf); // looking a text up shows its object
        Assert.Same(ring, hud.reviveFill);
        Assert.Same(seconds, hud.reviveTimerText);
        Assert.Same(resume, hud.resumeButton);
        Assert.NotNull(hud.pauseButton);
        Assert.True(hud.pauseButton!.GameObject.GetComponent<Image>()!.RaycastTarget);
        Assert.NotNull(hud.reviveButton);
        Assert.NotNull(hud.backToMenuButton);
        Assert.Equal("EndScreen", hud.endPanel!.Name);
        // The setup leaves EndScreen and Pause switched on, so it is the HUD that hides both.
        Assert.False(hud.endPanel.ActiveSelf);
        Assert.False(hud.pausePanel!.ActiveSelf);

        // The found pause button pauses; the pause panel's resume button resumes.
        hud.pauseButton.OnClick.Invoke();
        Assert.True(hud.IsPaused);
        resume.OnClick.Invoke();
        Assert.False(hud.IsPaused);
        // One listener means the binding subscribed once; a second would run the resume handler
        // twice per click.
        Assert.Equal(1, resume.OnClick.ListenerCount);
        Time.TimeScale = 1f;
    }
}
