namespace Brinehold.Text;

/// <summary>
/// The Unicode bidirectional algorithm for one paragraph: resolves embedding levels and orders
/// runs visually. <see cref="Default"/> is ICU (the system's libicu through icu.net) when it
/// loads, else a small built-in one.
/// </summary>
public abstract class BidiAlgorithm
{
    private static readonly Lazy<BidiAlgorithm> s_default = new(
        () => SelectDefault(IcuBidiAlgorithm.TryCreate, TextLog.Warning), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>ICU when it can be loaded, otherwise <see cref="Fallback"/> (with one warning).</summary>
    public static BidiAlgorithm Default => s_default.Value;

    /// <summary>The built-in algorithm: strong classes, numbers, separators and neutrals; no explicit embeddings.</summary>
    public static BidiAlgorithm Fallback { get; } = new FallbackBidiAlgorithm();

    /// <summary>A short name for diagnostics ("icu 72.1", "built-in").</summary>
    public abstract string Name { get; }

    /// <summary>
    /// Embedding level of every UTF-16 unit of <paramref name="paragraph"/> (which holds no
    /// paragraph separator), with trailing whitespace at the paragraph level.
    /// </summary>
    /// <param name="paragraph">The paragraph's text.</param>
    /// <param name="rightToLeft">Base direction: true for level 1 (RTL), false for level 0.</param>
    public abstract byte[] ResolveLevels(string paragraph, bool rightToLeft);

    /// <summary>The paragraph as one line, split into runs in visual order (left to right).</summary>
    public virtual IReadOnlyList<BidiRun> GetVisualRuns(string paragraph, bool rightToLeft = true)
    {
        ArgumentNullException.ThrowIfNull(paragraph);
        if (paragraph.Length == 0) return [];
        var runs = LogicalRuns(ResolveLevels(paragraph, rightToLeft));
        var levels = new byte[runs.Count];
        for (var i = 0; i < runs.Count; i++) levels[i] = runs[i].Level;
        var order = VisualOrder(levels);
        var result = new BidiRun[runs.Count];
        for (var i = 0; i < order.Length; i++) result[i] = runs[order[i]];
        return result;
    }

    /// <summary>Maximal stretches of equal level, in logical order.</summary>
    internal static List<BidiRun> LogicalRuns(ReadOnlySpan<byte> levels)
    {
        var runs = new List<BidiRun>();
        var start = 0;
        for (var i = 1; i <= levels.Length; i++)
        {
            if (i < levels.Length && levels[i] == levels[start]) continue;
            runs.Add(new BidiRun(start, i - start, levels[start]));
            start = i;
        }
        return runs;
    }

    /// <summary>
    /// Rule L2: from the highest level down to the lowest odd level, reverse every maximal
    /// sequence at that level or above. Returns, for each visual slot, the logical item index.
    /// </summary>
    internal static int[] VisualOrder(ReadOnlySpan<byte> levels)
    {
        var order = new int[levels.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        if (levels.Length == 0) return order;

        byte max = 0, minOdd = byte.MaxValue;
        foreach (var level in levels)
        {
            if (level > max) max = level;
            if ((level & 1) != 0 && level < minOdd) minOdd = level;
        }
        if (minOdd == byte.MaxValue) return order;

        for (int level = max; level >= minOdd; level--)
        {
            var i = 0;
            while (i < order.Length)
            {
                if (levels[order[i]] < level) { i++; continue; }
                var j = i;
                while (j < order.Length && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        return order;
    }

    internal static BidiAlgorithm SelectDefault(Func<BidiAlgorithm?> tryIcu, Action<string> warn)
    {
        string reason;
        try
        {
            var icu = tryIcu();
            if (icu is not null) return icu;
            reason = "no usable libicu was found";
        }
        catch (Exception e)
        {
            reason = e.GetType().Name + ": " + e.Message;
        }
        warn("[Text] ICU bidi is unavailable (" + reason + "); using the built-in bidi, which ignores explicit embeddings.");
        return Fallback;
    }
}
