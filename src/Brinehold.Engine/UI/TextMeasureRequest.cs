namespace Brinehold.Engine.UI;

/// <summary>
/// What to measure: a text at a font size; with <see cref="Wrap"/> lines break to fit
/// <see cref="MaxWidth"/> (canvas units), otherwise only at line breaks in the text.
/// </summary>
public readonly record struct TextMeasureRequest(string Text, string? Font, float FontSize, float MaxWidth, bool Wrap, float LineSpacing, bool RightToLeft);
