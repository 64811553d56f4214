namespace Brinehold.Text;

/// <summary>
/// How to lay a string out. Sizes are pixels. A box side that is infinite (the default) is
/// unbounded: no wrapping across it and the box shrinks to the text. Value equality makes the
/// options usable as part of a cache key.
/// </summary>
public sealed record TextLayoutOptions
{
    /// <summary>Used where a font size is missing or unusable.</summary>
    public const float DefaultFontSize = 36f;

    /// <summary>Font size in pixels (em height). Ignored when <see cref="AutoSize"/> is on.</summary>
    public float FontSize { get; init; } = DefaultFontSize;

    /// <summary>Box width; lines wrap at it when <see cref="Wrap"/> is on.</summary>
    public float BoxWidth { get; init; } = float.PositiveInfinity;

    /// <summary>Box height; used by vertical alignment and auto-size.</summary>
    public float BoxHeight { get; init; } = float.PositiveInfinity;

    /// <summary>Break lines at spaces to stay within <see cref="BoxWidth"/>.</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>Horizontal alignment of each line. Right suits right-to-left text.</summary>
    public HorizontalTextAlignment HorizontalAlignment { get; init; } = HorizontalTextAlignment.Right;

    /// <summary>Vertical alignment of the block of lines.</summary>
    public VerticalTextAlignment VerticalAlignment { get; init; } = VerticalTextAlignment.Top;

    /// <summary>Multiplier of the font's line height (ascent + descent + leading) between baselines.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Pick the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits the box.</summary>
    public bool AutoSize { get; init; }

    /// <summary>Smallest auto-size; used even when the text does not fit at it.</summary>
    public float MinFontSize { get; init; } = 14f;

    /// <summary>Largest auto-size.</summary>
    public float MaxFontSize { get; init; } = 72f;

    /// <summary>Base direction of paragraphs: right to left (the default) or left to right.</summary>
    public bool RightToLeft { get; init; } = true;
}
