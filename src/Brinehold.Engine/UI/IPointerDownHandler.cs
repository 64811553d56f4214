namespace Brinehold.Engine.UI;

/// <summary>Called when a pointer went down on the object (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
