/*
 * Styles a weapon's picture and label for a location on each Apply call, falling back to the look
 * the widgets had when Apply first ran, so one instance can move between locations and back to
 * none.
 */
namespace Brinehold.UI;

/// <summary>A weapon's artwork and name as the active location styles them; the authored look comes back without a style.</summary>
public sealed class WeaponUiPresentation
{
    public Image? artwork;
    public UiText? nameText;

    private bool _cached;
    private Sprite? _authoredSprite;
    private bool _authoredPreserveAspect;
    private string _authoredName = "";

    public void Apply(WeaponType weapon, LocationDefinition? location)
    {
        // The capture must come before the first write below; taken later, it would record a
        // location's sprite and name as the authored ones.
        if (!_cached)
        {
            _cached = true;
            _authoredSprite = artwork?.Sprite;
            _authoredPreserveAspect = artwork?.PreserveAspect ?? false;
            _authoredName = nameText?.Text ?? "";
        }
        var config = location?.GetWeaponConfig(weapon);
        Sprite? styled = config is not null && SpriteArt.TryGet(config.uiSprite, out var s) ? s : null;
        if (EngineObject.IsAlive(artwork))
        {
            artwork!.Sprite = styled ?? _authoredSprite;
            // A location's sprite forces the aspect ratio to be kept; without one, the authored
            // flag returns.
            artwork.PreserveAspect = styled is not null || _authoredPreserveAspect;
        }
        if (EngineObject.IsAlive(nameText))
        {
            nameText!.RightToLeft = true;
            nameText.Text = location is not null ? location.ResolveWeaponDisplayName(weapon, _authoredName) : _authoredName;
        }
    }
}
