namespace Brinehold.Text;

/// <summary>A paragraph (text between line breaks) after bidi and shaping.</summary>
public sealed class ShapedParagraph
{
    internal ShapedParagraph(int start, int length, byte[] levels, ShapedRun[] runs, float[] advances)
    {
        Start = start;
        Length = length;
        Levels = levels;
        Runs = runs;
        CharAdvances = advances;
    }

    /// <summary>First UTF-16 index in the source string.</summary>
    public int Start { get; }

    /// <summary>Number of UTF-16 units, without the line break.</summary>
    public int Length { get; }

    /// <summary>Bidi level of each UTF-16 unit of the paragraph.</summary>
    public IReadOnlyList<byte> Levels { get; }

    /// <summary>Same-level runs in logical order.</summary>
    public IReadOnlyList<ShapedRun> Runs { get; }

    /// <summary>
    /// Advance (em) of each UTF-16 unit: a cluster's glyph advances sit on its first unit, the
    /// other units of the cluster get zero. Sums over whole clusters give widths without re-shaping.
    /// </summary>
    internal float[] CharAdvances { get; }
}
