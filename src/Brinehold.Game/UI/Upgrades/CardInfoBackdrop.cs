namespace Brinehold.UI;

/// <summary>Hands clicks on the card popup's backdrop to the Upgrade tab, which decides whether they close it.</summary>
public sealed class CardInfoBackdrop : Behaviour, IPointerClickHandler
{
    public UpgradeSectionTabsUI? tabs;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsAlive(tabs)) tabs!.OnCardInfoBackdropClick(eventData);
    }
}
