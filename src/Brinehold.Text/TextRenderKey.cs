namespace Brinehold.Text;

/// <summary>Everything that changes a text bitmap's pixels.</summary>
internal readonly record struct TextRenderKey(string Text, string FontKey, TextLayoutOptions Options, TextColor Color, int Revealed);
