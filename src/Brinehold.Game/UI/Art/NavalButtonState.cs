namespace Brinehold.UI;

/// <summary>The looks of a button.</summary>
public enum NavalButtonState
{
    Normal = 0,
    Pressed = 1,
    Disabled = 2,
}
