namespace Brinehold.Engine.UI;

/// <summary>Called when a pointer went down and up on this same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
