using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.UI.Hud;

namespace Brinehold.Game.Tests.UI.Menu;

/// <summary>Sliders and bars of the right-to-left screens grow from the right, and a press on a slider reads that way.</summary>
public sealed class RightToLeftBarsTests
{
    private static void AssertBarsFromTheRight()
    {
        var sliders = EngineObject.FindObjectsByType<Slider>(includeInactive: true);
        Assert.NotEmpty(sliders);
        Assert.All(sliders, s => Assert.Equal(SliderDirection.RightToLeft, s.Direction));
        var bars = EngineObject.FindObjectsByType<Image>(includeInactive: true)
            .Where(i => i.Type == ImageType.Filled && i.FillMethod == FillMethod.Horizontal).ToArray();
        Assert.NotEmpty(bars);
        Assert.All(bars, b => Assert.True(b.FillOrigin == 1, b.Name + " fills from the left"));
    }

    [Fact]
    public void Every_slider_and_bar_of_the_menu_fills_from_the_right()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        AssertBarsFromTheRight();
    }

    [Fact]
    public void Every_slider_and_bar_of_the_battle_hud_fills_from_the_right()
    {
        using var hud = new HudFixture();
        AssertBarsFromTheRight();
    }

    [Theory]
    // The slider's left end is full volume, its right end silence.
    [InlineData(0.05f, 0.95f)]
    [InlineData(0.95f, 0.05f)]
    public void A_press_on_the_sound_slider_sets_the_volume_counted_from_its_right_end(float along, float volume)
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        menu.Shell.OpenSettings();
        menu.Engine.Step();
        var track = menu.Find("SoundSlider");
        var fill = track.GetComponent<Slider>()!.FillRect!;
        var bounds = RectTransformUtility.ScreenBounds((RectTransform)track.Transform, null);
        menu.Engine.Tap(bounds.XMin + along * bounds.Width, bounds.Center.Y);
        Assert.Equal(volume, menu.Save.SoundVolume, 0.03f);
        // The fill covers the right part of the track, as much of it as the volume.
        Assert.Equal(1f - volume, fill.AnchorMin.X, 0.03f);
        Assert.Equal(1f, fill.AnchorMax.X);
    }
}
