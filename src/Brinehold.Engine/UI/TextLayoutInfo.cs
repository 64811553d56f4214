using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>A measured text: its size in canvas units, its line count and its text elements (graphemes).</summary>
public readonly record struct TextLayoutInfo(Vector2 Size, int LineCount, int TextElementCount);
