namespace Brinehold.UI;

/// <summary>On the profile panel's root, which is also its backdrop: hands its taps to the profile display.</summary>
public sealed class ProfileBackdrop : Behaviour, IPointerClickHandler
{
    public MenuProfileDisplay? display;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsAlive(display)) display!.OnProfileBackdropClick(eventData);
    }
}
