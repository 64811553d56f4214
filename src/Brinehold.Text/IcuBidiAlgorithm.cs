using Icu;

namespace Brinehold.Text;

/// <summary>
/// Bidi through icu.net. icu.net finds the system's versioned libicuuc/libicui18n (e.g.
/// /usr/lib/x86_64-linux-gnu/libicuuc.so.72) on its own; <see cref="TryCreate"/> only has to
/// initialise it and prove a call works.
/// </summary>
internal sealed class IcuBidiAlgorithm : BidiAlgorithm
{
    private IcuBidiAlgorithm(string version) => Name = "icu " + version;

    public override string Name { get; }

    /// <summary>The ICU algorithm, or an exception / null when libicu cannot be loaded.</summary>
    public static BidiAlgorithm? TryCreate()
    {
        Wrapper.Init();
        var version = Wrapper.IcuVersion;
        if (string.IsNullOrEmpty(version)) return null;
        var algorithm = new IcuBidiAlgorithm(version);
        // Loading is lazy inside icu.net: make the bidi entry points resolve now, not mid-frame.
        _ = algorithm.ResolveLevels("\u0628 1", rightToLeft: true);
        return algorithm;
    }

    public override byte[] ResolveLevels(string paragraph, bool rightToLeft)
    {
        ArgumentNullException.ThrowIfNull(paragraph);
        if (paragraph.Length == 0) return [];
        // A BiDi object holds per-paragraph state; one per call keeps callers on other threads apart.
        using var bidi = new BiDi();
        bidi.SetPara(paragraph, rightToLeft ? (byte)1 : (byte)0, null);
        var levels = bidi.GetLevels().ToArray();
        if (levels.Length != paragraph.Length)
            throw new InvalidOperationException(FormattableString.Invariant($"ICU returned {levels.Length} levels for {paragraph.Length} characters."));
        return levels;
    }

    public override IReadOnlyList<BidiRun> GetVisualRuns(string paragraph, bool rightToLeft = true)
    {
        ArgumentNullException.ThrowIfNull(paragraph);
        if (paragraph.Length == 0) return [];
        using var bidi = new BiDi();
        bidi.SetPara(paragraph, rightToLeft ? (byte)1 : (byte)0, null);
        var levels = bidi.GetLevels().ToArray();
        var count = bidi.CountRuns();
        var runs = new BidiRun[count];
        for (var i = 0; i < count; i++)
        {
            bidi.GetVisualRun(i, out var start, out var length);
            runs[i] = new BidiRun(start, length, levels[start]);
        }
        return runs;
    }
}
