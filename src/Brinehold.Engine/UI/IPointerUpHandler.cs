namespace Brinehold.Engine.UI;

/// <summary>Called when the pointer that went down on this object was released (wherever it is).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
