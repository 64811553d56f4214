namespace Brinehold.UI;

/// <summary>Hands a control's pointer down, drag and up events to code that is not on the object.</summary>
public sealed class PointerPressRelay : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public Action<PointerEventData>? Down;
    public Action<PointerEventData>? Drag;
    public Action<PointerEventData>? Up;

    public void OnPointerDown(PointerEventData eventData) => Down?.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => Drag?.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => Up?.Invoke(eventData);
}
