/*
 * Turns a string into placed glyphs in two cached stages: shaping, which does not depend on size,
 * and arranging, which breaks lines and positions glyphs for one size and box. A layout request
 * first has its options sanitized, then takes the shaped string, picks a size by bisection if
 * auto-sizing is on, and arranges the result. Line breaking works in em units and is scaled to
 * pixels afterwards, so trying another size never shapes again. The two caches are the only state
 * that changes after construction.
 */
using static System.FormattableString;

namespace Brinehold.Text;

/// <summary>
/// Lays strings out with one font: wrapping at spaces, right-to-left line order, alignment in a
/// box, measuring and auto-sizing. Shaping happens once per string (cached, size-independent);
/// layouts are cached per string and options. Thread-safe.
/// </summary>
public sealed class TextLayoutEngine
{
    /// <summary>
    /// Width in pixels at which the size search stops. A range of 32 px needs 10 halvings, since 32
    /// / 1024 is the first result below 0.05.
    /// </summary>
    private const float AutoSizeStep = 0.05f;
    /// <summary>
    /// Slack in pixels, so that rounding in the em-to-pixel products does not make text that
    /// exactly fills the box count as too large.
    /// </summary>
    private const float FitTolerance = 0.01f;

    private readonly LruCache<(string Text, bool RightToLeft), ShapedText> _shapes;
    private readonly LruCache<(string Text, TextLayoutOptions Options), TextLayout> _layouts;

    /// <param name="font">The font for every layout.</param>
    /// <param name="bidi">The bidi algorithm; null is <see cref="BidiAlgorithm.Default"/>.</param>
    /// <param name="cacheCapacity">How many shaped strings and how many layouts to keep.</param>
    public TextLayoutEngine(TextFont font, BidiAlgorithm? bidi = null, int cacheCapacity = 256)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentOutOfRangeException.ThrowIfLessThan(cacheCapacity, 1);
        Font = font;
        Bidi = bidi ?? BidiAlgorithm.Default;
        _shapes = new(cacheCapacity);
        _layouts = new(cacheCapacity);
    }

    /// <summary>The font.</summary>
    public TextFont Font { get; }

    /// <summary>The bidi algorithm.</summary>
    public BidiAlgorithm Bidi { get; }

    /// <summary>The string shaped (from the cache when it was shaped before).</summary>
    public ShapedText Shape(string? text, bool rightToLeft = true)
    {
        text ??= "";
        var key = (text, rightToLeft);
        if (_shapes.TryGet(key, out var shaped)) return shaped;
        // Shaping runs outside the cache's lock, so two threads may shape the same string at once;
        // returning what Add hands back gives both the same instance.
        return _shapes.Add(key, TextShaper.Shape(text, Font, Bidi, rightToLeft), out _, out _);
    }

    /// <summary>Lays <paramref name="text"/> out. A null text is empty; invalid options are replaced (with a warning).</summary>
    public TextLayout Layout(string? text, TextLayoutOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        text ??= "";
        // Must come before the key is built: options that differ only in invalid values then share
        // one cache entry, and the code below can rely on positive, finite sizes.
        options = Sanitize(options);
        var key = (text, options);
        if (_layouts.TryGet(key, out var layout)) return layout;

        var shaped = Shape(text, options.RightToLeft);
        var size = options.AutoSize ? FindFit(shaped, options) : options.FontSize;
        return _layouts.Add(key, Arrange(shaped, size, options), out _, out _);
    }

    /// <summary>
    /// Preferred size of <paramref name="text"/>: the widest line and the height of all lines,
    /// wrapped at <paramref name="maxWidth"/> when it is finite.
    /// </summary>
    public TextSize Measure(string? text, float fontSize, float maxWidth = float.PositiveInfinity, float lineSpacing = 1f, bool rightToLeft = true)
    {
        // Goes through Layout, so measurements are sanitized and cached like any layout. An
        // infinite width also turns wrapping off, leaving paragraph breaks as the only line
        // breaks.
        var layout = Layout(text, new TextLayoutOptions
        {
            FontSize = fontSize,
            BoxWidth = maxWidth,
            Wrap = float.IsFinite(maxWidth),
            LineSpacing = lineSpacing,
            RightToLeft = rightToLeft,
        });
        return new TextSize(layout.ContentWidth, layout.ContentHeight);
    }

    /// <summary>
    /// The largest font size between <see cref="TextLayoutOptions.MinFontSize"/> and
    /// <see cref="TextLayoutOptions.MaxFontSize"/> (to within 0.05 px) at which the text fits the
    /// box; the minimum when nothing fits.
    /// </summary>
    public float FindAutoSize(string? text, TextLayoutOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options = Sanitize(options);
        // Searches whether or not AutoSize is set. The shaped string is cached but the size found
        // is not, so each call repeats the search.
        return FindFit(Shape(text, options.RightToLeft), options);
    }

    private static float FindFit(ShapedText shaped, TextLayoutOptions options)
    {
        float lo = options.MinFontSize, hi = options.MaxFontSize;
        // Testing both ends first sets up the loop's invariant: lo fits and hi does not. Returning
        // lo therefore gives a size that was actually tested and fits, less than one step below
        // one that does not.
        if (Arrange(shaped, hi, options).Fits) return hi;
        if (!Arrange(shaped, lo, options).Fits) return lo;
        // Larger sizes need more room, so the fitting sizes form one interval from the minimum up.
        while (hi - lo > AutoSizeStep)
        {
            var mid = (lo + hi) * 0.5f;
            if (Arrange(shaped, mid, options).Fits) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    internal static TextLayout Arrange(ShapedText shaped, float size, TextLayoutOptions options)
    {
        var font = shaped.Font;
        var ascent = font.AscentEm * size;
        var descent = font.DescentEm * size;
        // Baseline-to-baseline distance; LineSpacing scales the whole of it, not just the leading.
        var lineAdvance = (font.AscentEm + font.DescentEm + font.LeadingEm) * size * options.LineSpacing;
        var boundedWidth = float.IsFinite(options.BoxWidth);
        var boundedHeight = float.IsFinite(options.BoxHeight);
        // Advances are stored per em, so the box is converted once instead of scaling each
        // advance: 200 px at size 20 is 10 em. Infinity disables width-based breaks.
        var wrapEm = options.Wrap && boundedWidth ? options.BoxWidth / size : float.PositiveInfinity;

        var ranges = new List<(ShapedParagraph Paragraph, int Start, int End, float WidthEm)>();
        // An empty string yields no lines and zero height, whereas an empty paragraph inside a
        // longer string still yields a blank line.
        if (shaped.Text.Length > 0)
            foreach (var paragraph in shaped.Paragraphs) BreakLines(shaped.Text, paragraph, wrapEm, ranges);

        var contentWidth = 0f;
        foreach (var r in ranges) contentWidth = Math.Max(contentWidth, r.WidthEm * size);
        // Spacing and leading count only between lines. Three lines with advance 24, ascent 16 and
        // descent 4 take 2 * 24 + 20 = 68.
        var contentHeight = ranges.Count == 0 ? 0f : (ranges.Count - 1) * lineAdvance + ascent + descent;
        var boxWidth = boundedWidth ? options.BoxWidth : contentWidth;
        var boxHeight = boundedHeight ? options.BoxHeight : contentHeight;
        var top = options.VerticalAlignment switch
        {
            VerticalTextAlignment.Middle => (boxHeight - contentHeight) * 0.5f,
            VerticalTextAlignment.Bottom => boxHeight - contentHeight,
            _ => 0f,
        };

        // Width can fail even with wrapping on, because a word wider than the box is not split. An
        // unbounded width passes, as boxWidth is then contentWidth itself.
        var fits = (!boundedHeight || contentHeight <= boxHeight + FitTolerance) && contentWidth <= boxWidth + FitTolerance;
        var lines = new TextLine[ranges.Count];
        var glyphs = new List<PositionedGlyph>();
        for (var li = 0; li < ranges.Count; li++)
        {
            var (paragraph, start, end, widthEm) = ranges[li];
            var width = widthEm * size;
            var x = options.HorizontalAlignment switch
            {
                HorizontalTextAlignment.Left => 0f,
                HorizontalTextAlignment.Center => (boxWidth - width) * 0.5f,
                _ => boxWidth - width,
            };
            var baseline = top + ascent + li * lineAdvance;
            var first = glyphs.Count;
            PlaceLine(shaped, paragraph, start, end, x, baseline, size, li, glyphs);
            // Glyphs are appended line by line, so a start index and a count identify the line's
            // slice of the shared list.
            lines[li] = new TextLine(start, end - start, x, baseline, width, first, glyphs.Count - first);
        }

        return new TextLayout(shaped, options, size, boxWidth, boxHeight, lines, [.. glyphs], contentWidth, top, contentHeight, fits);
    }

    /// <summary>Greedy breaking at spaces; spaces at a break belong to no line.</summary>
    private static void BreakLines(
        string text,
        ShapedParagraph paragraph,
        float wrapEm,
        List<(ShapedParagraph, int, int, float)> ranges)
    {
        // Advances are indexed from the paragraph's start, while text positions and line ranges
        // use source-string indices; hence the "- origin" below.
        var advances = paragraph.CharAdvances;
        var origin = paragraph.Start;
        var end = origin + paragraph.Length;
        var lineStart = origin;
        var contentEnd = origin;
        var lineWidth = 0f;
        var pendingSpace = 0f;
        var hasWord = false;

        var i = origin;
        while (i < end)
        {
            // Each pass takes one word and the spaces after it. The word is empty only when the
            // paragraph opens with spaces.
            var wordEnd = i;
            while (wordEnd < end && !IsBreakSpace(text[wordEnd])) wordEnd++;
            var next = wordEnd;
            while (next < end && IsBreakSpace(text[next])) next++;

            float wordWidth = 0f, spaceWidth = 0f;
            for (var k = i; k < wordEnd; k++) wordWidth += advances[k - origin];
            for (var k = wordEnd; k < next; k++) spaceWidth += advances[k - origin];

            // Breaks before a word that would overflow. With a limit of 10, a word of 4, a space
            // of 0.25 and a word of 6 make 10.25, so the second word starts a new line and the
            // first line keeps width 4. Requiring hasWord keeps an overlong first word from
            // leaving an empty line before it; the relative slack absorbs rounding.
            if (hasWord && wordEnd > i && lineWidth + pendingSpace + wordWidth > wrapEm * (1f + 1e-5f))
            {
                ranges.Add((paragraph, lineStart, contentEnd, lineWidth));
                lineStart = i;
                lineWidth = wordWidth;
            }
            else
            {
                lineWidth += pendingSpace + wordWidth;
            }

            if (wordEnd > i)
            {
                hasWord = true;
                contentEnd = wordEnd;
            }
            // Held back until another word joins the line, so trailing spaces never widen it or
            // shift its alignment.
            pendingSpace = spaceWidth;
            i = next;
        }
        if (!hasWord) lineWidth = 0f;
        // Runs for empty and all-space paragraphs too, giving a zero-length range that draws
        // nothing but still takes up a line's height.
        ranges.Add((paragraph, lineStart, contentEnd, lineWidth));
    }

    /// <summary>Orders the line's pieces of each bidi run visually (rule L2) and places their glyphs.</summary>
    private static void PlaceLine(
        ShapedText shaped,
        ShapedParagraph paragraph,
        int start,
        int end,
        float x,
        float baseline,
        float size,
        int lineIndex,
        List<PositionedGlyph> glyphs)
    {
        if (end <= start) return;
        var pieces = new List<(ShapedRun Run, int Start, int End)>();
        foreach (var run in paragraph.Runs)
        {
            // Clips the run to the line, since a run may span several lines and a line may hold
            // several runs.
            var a = Math.Max(run.Start, start);
            var b = Math.Min(run.Start + run.Length, end);
            if (a < b) pieces.Add((run, a, b));
        }

        // Small counts stay on the stack; larger ones go to the heap so that heavily mixed text
        // cannot exhaust it.
        Span<byte> levels = pieces.Count <= 64 ? stackalloc byte[pieces.Count] : new byte[pieces.Count];
        for (var i = 0; i < pieces.Count; i++) levels[i] = pieces[i].Run.Level;

        var pen = x;
        // Reordering has to follow line breaking: it depends on which pieces share a line, and
        // reordering the whole paragraph first would put words on the wrong lines.
        foreach (var index in BidiAlgorithm.VisualOrder(levels))
        {
            var (run, a, b) = pieces[index];
            foreach (var g in run.Glyphs)
            {
                // Glyphs are already in visual order within the run, so filtering by cluster keeps
                // that order for either direction. It also drops the spaces at a break, which lie
                // outside the range.
                if (g.Cluster < a || g.Cluster >= b) continue;
                glyphs.Add(new PositionedGlyph(
                    g.GlyphId,
                    pen + g.OffsetX * size,
                    baseline + g.OffsetY * size,
                    g.Advance * size,
                    g.Cluster,
                    shaped.ElementOfChar[g.Cluster],
                    lineIndex,
                    run.IsRightToLeft));
                // Only the advance moves the pen; offsets displace a single glyph, such as a mark,
                // without affecting those after it.
                pen += g.Advance * size;
            }
        }
    }

    /// <summary>
    /// The zero-width space is not white space to char.IsWhiteSpace but allows a break, so it is
    /// added; the three no-break spaces are white space but must hold their words together, so they
    /// are excluded.
    /// </summary>
    internal static bool IsBreakSpace(char c) =>
        c == '\u200B' || (char.IsWhiteSpace(c) && c is not ('\u00A0' or '\u202F' or '\u2007'));

    /// <summary>
    /// Checks read the caller's values while replacements accumulate in fixedUp, so several invalid
    /// settings are all corrected in one call. The negated comparisons also catch NaN. A box size
    /// of positive infinity passes, as it means unbounded, and so does zero.
    /// </summary>
    private static TextLayoutOptions Sanitize(TextLayoutOptions o)
    {
        var fixedUp = o;
        if (!(float.IsFinite(o.FontSize) && o.FontSize > 0f))
            fixedUp = Fix(fixedUp with { FontSize = TextLayoutOptions.DefaultFontSize }, Invariant($"font size {o.FontSize}"));
        if (!(float.IsFinite(o.MinFontSize) && o.MinFontSize > 0f))
            fixedUp = Fix(fixedUp with { MinFontSize = new TextLayoutOptions().MinFontSize }, Invariant($"minimum font size {o.MinFontSize}"));
        if (!(float.IsFinite(o.MaxFontSize) && o.MaxFontSize > 0f))
            fixedUp = Fix(fixedUp with { MaxFontSize = new TextLayoutOptions().MaxFontSize }, Invariant($"maximum font size {o.MaxFontSize}"));
        // Tests fixedUp rather than o, because a default filled in above may itself put the limits
        // out of order. They are swapped: 40 and 12 become 12 and 40.
        if (fixedUp.MinFontSize > fixedUp.MaxFontSize)
            fixedUp = Fix(fixedUp with { MinFontSize = fixedUp.MaxFontSize, MaxFontSize = fixedUp.MinFontSize }, "minimum font size above the maximum");
        if (!(float.IsFinite(o.LineSpacing) && o.LineSpacing > 0f))
            fixedUp = Fix(fixedUp with { LineSpacing = 1f }, Invariant($"line spacing {o.LineSpacing}"));
        if (float.IsNaN(o.BoxWidth) || o.BoxWidth < 0f)
            fixedUp = Fix(fixedUp with { BoxWidth = float.PositiveInfinity }, Invariant($"box width {o.BoxWidth}"));
        if (float.IsNaN(o.BoxHeight) || o.BoxHeight < 0f)
            fixedUp = Fix(fixedUp with { BoxHeight = float.PositiveInfinity }, Invariant($"box height {o.BoxHeight}"));
        if (!Enum.IsDefined(o.HorizontalAlignment))
            fixedUp = Fix(fixedUp with { HorizontalAlignment = HorizontalTextAlignment.Right }, Invariant($"horizontal alignment {(int)o.HorizontalAlignment}"));
        if (!Enum.IsDefined(o.VerticalAlignment))
            fixedUp = Fix(fixedUp with { VerticalAlignment = VerticalTextAlignment.Top }, Invariant($"vertical alignment {(int)o.VerticalAlignment}"));
        return fixedUp;

        static TextLayoutOptions Fix(TextLayoutOptions value, string what)
        {
            TextLog.WarningOnce("[Text] Invalid " + what + " in text layout options; using a default.");
            return value;
        }
    }
}
