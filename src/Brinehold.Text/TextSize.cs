namespace Brinehold.Text;

/// <summary>A width and height in pixels.</summary>
public readonly record struct TextSize(float Width, float Height);
