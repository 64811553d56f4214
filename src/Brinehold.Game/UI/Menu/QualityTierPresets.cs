namespace Brinehold.UI;

/// <summary>
/// The render scale each graphics tier draws the 3D picture at, as both the menu's and the battle's
/// settings panels carry them: the picture is scaled to the window and the UI stays sharp above it.
/// Low suits the weakest phones, mid (the tier a new player starts on) keeps the picture close to
/// full while filling about a quarter fewer pixels, high draws every pixel.
/// </summary>
public static class QualityTierPresets
{
    public const int LowPercent = 60;
    public const int MidPercent = 85;
    public const int HighPercent = 100;

    public static void Author(SavedSettingsPanel panel)
    {
        (panel.lowQualityPreset ??= new QualityPreset()).renderResolutionPercent = LowPercent;
        (panel.midQualityPreset ??= new QualityPreset()).renderResolutionPercent = MidPercent;
        (panel.highQualityPreset ??= new QualityPreset()).renderResolutionPercent = HighPercent;
    }
}
