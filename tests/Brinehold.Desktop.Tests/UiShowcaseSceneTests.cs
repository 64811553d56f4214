/*
 * Loads the showcase scene into an engine inside the test process, lets it run briefly, and checks
 * the draw commands built from it, so texts, clipping and fit are judged without rendering a
 * picture.
 */
using Brinehold.Desktop.Scenes;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Desktop.Tests;

public class UiShowcaseSceneTests
{
    [Fact]
    public void TheShowcaseDrawsEveryToastTheDialogTheGaugeAndAClippedListWithTextsThatFit()
    {
        using var engine = TestEngine.Create(12345, typeof(Brinehold.UI.ToastSystem).Assembly);
        using var log = LogCapture.Start();
        UiShowcaseScene.Register(engine.Runtime.Scenes);
        engine.Runtime.Scenes.Load(UiShowcaseScene.SceneName);
        // The messages must be almost opaque below (alpha above 0.99), so the scene runs for half
        // a second before the draw list is built.
        engine.StepSeconds(0.5f);
        Assert.Empty(log.Warnings);

        var list = new UiDrawList();
        list.Build(engine.Runtime);
        var texts = list.Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!).ToList();
        foreach (var message in new[] { "به زودی", "۱ انرژی خریداری شد", "سلاح اماده نیست! ۱۲۳", "خرید انرژی فعلا آماده نیست", "هشدار", "باشه", "رفتن به فروشگاه", "۶۵%" })
            Assert.True(texts.Any(t => t.Text == message && t.Color.A > 0.99f), $"'{message}' missing among: " + string.Join(" | ", texts.Select(t => t.Text + "@" + t.Color.A)));
        // The list's rows are cut by its mask; the rows scrolled out of view are outside the clip.
        var rows = list.Commands.Where(c => c.Kind == UiDrawKind.Text && c.Text!.Text.StartsWith("روز ")).ToList();
        Assert.Equal(14, rows.Count);
        Assert.All(rows, r => Assert.True(r.HasClip));
        // At least one row starts beyond the clip's YMax, which shows that scrolled-out rows stay
        // in the list and rely on the clip to hide them.
        Assert.Contains(rows, r => r.Text!.Corners[0].Y > r.ClipRect.YMax);
        // Every label that is not in the list fits its rectangle at the size it is drawn at.
        foreach (var cmd in list.Commands.Where(c => c.Kind == UiDrawKind.Text && !c.HasClip))
        {
            var label = (UiText)cmd.Source;
            var size = label.ResolvedLayout.Size;
            Assert.True(size.X <= cmd.Text!.Size.X + 0.01f && size.Y <= cmd.Text.Size.Y + 0.01f, $"'{label.Text}' does not fit");
        }
        // Single also fails when no command, or more than one, comes from an object named "Fill".
        var gauge = list.Commands.Single(c => c.Source.Name == "Fill");
        Assert.Equal(UiDrawKind.Mesh, gauge.Kind);
    }
}
