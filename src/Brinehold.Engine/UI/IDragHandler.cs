namespace Brinehold.Engine.UI;

/// <summary>Called when a dragging pointer moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
