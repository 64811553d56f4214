using System.Numerics;

namespace Brinehold.Engine;

/// <summary>
/// Colour grading by brightness: each range multiplies by its colour (x, y, z) lifted by its
/// offset (w); shadows fade out between <see cref="shadowsStart"/> and <see cref="shadowsEnd"/>,
/// highlights fade in between <see cref="highlightsStart"/> and <see cref="highlightsEnd"/>.
/// </summary>
public sealed class ShadowsMidtonesHighlights : VolumeComponent
{
    public readonly Vector4Parameter shadows = new(new Vector4(1f, 1f, 1f, 0f));
    public readonly Vector4Parameter midtones = new(new Vector4(1f, 1f, 1f, 0f));
    public readonly Vector4Parameter highlights = new(new Vector4(1f, 1f, 1f, 0f));
    public readonly FloatParameter shadowsStart = new(0f, 0f);
    public readonly FloatParameter shadowsEnd = new(0.3f, 0f);
    public readonly FloatParameter highlightsStart = new(0.55f, 0f);
    public readonly FloatParameter highlightsEnd = new(1f, 0f);
}
