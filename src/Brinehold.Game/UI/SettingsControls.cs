namespace Brinehold.UI;

/// <summary>
/// The controls of the settings panels (the menu's and the pause screen's), wired the same way over
/// parts each panel dresses in its own art.
/// </summary>
public static class SettingsControls
{
    /// <summary>
    /// A slider on <paramref name="track"/> that fills from the right, with its fill stretched over the
    /// track and a square handle of <paramref name="handleSize"/>; <paramref name="dress"/> paints the
    /// fill and the handle.
    /// </summary>
    public static Slider VolumeSlider(RectTransform track, float handleSize, Action<RectTransform, RectTransform> dress)
    {
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.RightToLeft;
        var fill = UiFactory.CreateRect("Fill", track);
        fill.Stretch();
        var handle = UiFactory.CreateRect("Handle", track);
        handle.SizeDelta = new Vector2(handleSize, handleSize);
        dress(fill, handle);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Transition = SelectableTransition.None;
        return slider;
    }

    /// <summary>An on/off toggle on <paramref name="plate"/>'s object, the plate showing its presses and <paramref name="checkmark"/> that it is on.</summary>
    public static Toggle OnOffToggle(Image plate, Image checkmark)
    {
        var toggle = plate.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = plate;
        toggle.Graphic = checkmark;
        return toggle;
    }
}
