namespace Brinehold.Engine.UI;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None = 0,
    /// <summary>Tints the target graphic with the colour of the state.</summary>
    ColorTint = 1,
}
