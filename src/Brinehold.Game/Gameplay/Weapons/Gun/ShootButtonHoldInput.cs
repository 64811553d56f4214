namespace Brinehold.Gameplay;

/// <summary>
/// Turns the shoot button into a hold-to-fire control that follows one finger: the start of a
/// press, every drag of that same finger and its release, each with the pointer id and position.
/// Other fingers are ignored while a hold runs; disabling the button mid-hold ends the hold.
/// </summary>
public sealed partial class ShootButtonHoldInput : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private Action<int, Vector2>? _onHoldStart;
    private Action<int, Vector2>? _onHoldDrag;
    private Action<int, Vector2>? _onHoldEnd;
    private int _activePointerId;
    private Vector2 _lastPointerPosition;
    private bool _holding;

    public bool IsHolding => _holding;
    public int ActivePointerId => _activePointerId;

    public void Init(Action<int, Vector2>? onHoldStart, Action<int, Vector2>? onHoldDrag, Action<int, Vector2>? onHoldEnd)
    {
        _onHoldStart = onHoldStart;
        _onHoldDrag = onHoldDrag;
        _onHoldEnd = onHoldEnd;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_holding) return;
        _holding = true;
        _activePointerId = eventData.PointerId;
        _lastPointerPosition = eventData.Position;
        _onHoldStart?.Invoke(_activePointerId, _lastPointerPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_holding || eventData.PointerId != _activePointerId) return;
        _lastPointerPosition = eventData.Position;
        _onHoldDrag?.Invoke(_activePointerId, _lastPointerPosition);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_holding || eventData.PointerId != _activePointerId) return;
        _holding = false;
        _lastPointerPosition = eventData.Position;
        _onHoldEnd?.Invoke(_activePointerId, _lastPointerPosition);
    }

    protected override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        _onHoldEnd?.Invoke(_activePointerId, _lastPointerPosition);
    }
}
