/*
 * Builds the menu's settings window and leaves it hidden. BuildSettingsPanel puts a shade over the
 * menu with one panel on it, takes the sound and music sliders from VolumeRow and the two switches
 * from ToggleRow, and adds the three quality buttons itself. The controls are stored on the
 * settings component that the navigation holds, while the close button, version label and window
 * root are stored on the navigation. No saved setting is read here.
 */
using Brinehold.UI;
using static Brinehold.Scenes.MenuSceneUi;

namespace Brinehold.Scenes;

public static partial class MenuScene
{
    private static void BuildSettingsPanel(MenuBottomNavigation navigation, RectTransform root)
    {
        var cover = Fill("SettingsRoot", root);
        // The shade takes raycasts, so a tap beside the panel stops here and does not reach the
        // menu underneath.
        Picture(cover, null, MenuArt.Shade, raycast: true);
        var panel = Place("SettingsPanel", cover, Centre, new Vector2(0f, 40f), new Vector2(960f, 1300f));
        Picture(panel, MenuArt.Frame, MenuArt.Navy);
        PlacedLabel("Title", panel, Top, new Vector2(0f, -50f), new Vector2(700f, 110f), "تنظیمات", 68f);
        navigation.settingsCloseButton = Button("Close", panel, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(110f, 110f),
            MenuArt.RoundButton, MenuArt.Signal, "×", 70f);

        // The navigation must already hold its settings component: it is written to at once, with
        // no null check.
        var settings = navigation.settingsPanel;
        QualityTierPresets.Author(settings);
        (settings.soundSlider, settings.soundValueText) = VolumeRow(panel, "Sound", "صدا", -230f);
        (settings.musicSlider, settings.musicValueText) = VolumeRow(panel, "Music", "موسیقی", -390f);
        settings.hapticsToggle = ToggleRow(panel, "Haptics", "لرزش", -550f);
        settings.thirtyFpsModeToggle = ToggleRow(panel, "ThirtyFps", "حالت ۳۰ فریم", -690f);

        PlacedLabel("QualityTitle", panel, Top, new Vector2(0f, -830f), new Vector2(820f, 80f), "کیفیت گرافیک", 48f, TextAnchor.MiddleRight);
        // With the pivot moved to the centre below, -995 is the row's middle, so the 130-high row
        // spans -930 to -1060.
        var tiers = Place("QualityButtons", panel, Top, new Vector2(0f, -995f), new Vector2(840f, 130f));
        // The highlight's position is measured from the row's pivot, so the pivot sits where it is anchored.
        tiers.Pivot = Centre;
        Picture(tiers, MenuArt.PanelDark, MenuArt.Ink.WithAlpha(0.8f));
        // Built before the buttons so that it is drawn beneath them, and seen through their fully
        // transparent plates. It has a button's size, 270 by 116, and the buttons stand 280 apart,
        // so it frames one at a time.
        var overlay = Place("QualitySelectionOverlay", tiers, Centre, Vector2.Zero, new Vector2(270f, 116f));
        Picture(overlay, MenuArt.TabHighlight, MenuArt.Brass);
        settings.qualitySelectionOverlay = overlay;
        // High quality on the left, low on the right: the row reads right to left.
        settings.lowQualityButton = Button("LowQuality", tiers, Centre, new Vector2(280f, 0f), new Vector2(270f, 116f), null, Color.White.WithAlpha(0f), "کم", 46f);
        settings.midQualityButton = Button("MidQuality", tiers, Centre, Vector2.Zero, new Vector2(270f, 116f), null, Color.White.WithAlpha(0f), "متوسط", 46f);
        settings.highQualityButton = Button("HighQuality", tiers, Centre, new Vector2(-280f, 0f), new Vector2(270f, 116f), null, Color.White.WithAlpha(0f), "زیاد", 46f);

        navigation.settingsVersionText = PlacedLabel("Version", panel, Bottom, new Vector2(0f, 40f), new Vector2(800f, 60f), "", 34f);
        navigation.settingsVersionText.Color = MenuArt.SteelLight;
        // The root is the cover, not the panel, so the shade comes and goes with the window.
        navigation.settingsRoot = cover.GameObject;
        cover.GameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the slider with its number label, so that the caller stores both in one assignment;
    /// the label starts empty.
    /// </summary>
    private static (Slider, UiText) VolumeRow(RectTransform panel, string name, string title, float y)
    {
        var row = Place(name + "Row", panel, Top, new Vector2(0f, y), new Vector2(840f, 130f));
        PlacedLabel("Title", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 90f), title, 48f, TextAnchor.MiddleRight);
        var value = PlacedLabel("Value", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150f, 90f), "", 44f, TextAnchor.MiddleLeft);
        var track = Place(name + "Slider", row, Centre, new Vector2(-15f, 0f), new Vector2(440f, 40f));
        Picture(track, MenuArt.Bar, MenuArt.Ink, raycast: true);
        var slider = SettingsControls.VolumeSlider(track, 70f, (fill, handle) =>
        {
            // The colour is set again on the returned image, so the fill is brass whatever tint
            // Picture gave it.
            Picture(fill, MenuArt.BarFill, MenuArt.Brass).Color = MenuArt.Brass;
            Picture(handle, MenuArt.Knob, MenuArt.Foam);
        });
        return (slider, value);
    }

    /// <summary>
    /// The box is the part that takes taps; the check mark on it is handed over as the picture for
    /// the on state.
    /// </summary>
    private static Toggle ToggleRow(RectTransform panel, string name, string title, float y)
    {
        var row = Place(name + "Row", panel, Top, new Vector2(0f, y), new Vector2(840f, 120f));
        PlacedLabel("Title", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(600f, 90f), title, 48f, TextAnchor.MiddleRight);
        var box = Place(name + "Toggle", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var plate = Picture(box, MenuArt.PanelDark, MenuArt.Ink, raycast: true);
        var check = Place("Checkmark", box, Centre, Vector2.Zero, new Vector2(80f, 80f));
        return SettingsControls.OnOffToggle(plate, Picture(check, MenuArt.Check, MenuArt.Go));
    }
}
