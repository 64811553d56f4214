using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>The state of one pointer (finger or mouse) as the event system tracks it.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) { PointerId = pointerId; }

    /// <summary>The finger id; 0 is the mouse.</summary>
    public int PointerId { get; }
    public Vector2 Position { get; internal set; }

    /// <summary>The button that pressed the pointer; a finger is always <see cref="PointerButton.Left"/>.</summary>
    public PointerButton Button { get; set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The hit under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>The hit where the pointer went down.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The object that took the press (its down handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that was hit where the pointer went down, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that would take a click when the pointer is released over it.</summary>
    public GameObject? PointerClick { get; internal set; }

    /// <summary>The object that takes drag events from this pointer.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object currently under the pointer.</summary>
    public GameObject? PointerEnter => PointerCurrentRaycast.GameObject;

    /// <summary>Mouse-wheel movement for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>A handler can mark the event used; the event system does not reuse it.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
}
