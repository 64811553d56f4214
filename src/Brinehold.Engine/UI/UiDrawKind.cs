namespace Brinehold.Engine.UI;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>Triangles from the draw list's vertex and index buffers.</summary>
    Mesh = 0,
    /// <summary>A text label laid into a rectangle by the host's text pipeline.</summary>
    Text = 1,
}
