using SkiaSharp;
using SkiaSharp.HarfBuzz;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Brinehold.Text;

/// <summary>
/// A typeface ready for shaping (HarfBuzz) and drawing (Skia). Metrics are given per unit of font
/// size, so a value times the font size is in pixels.
/// </summary>
public sealed class TextFont : IDisposable
{
    /// <summary>HarfBuzz positions are integers; this many per em keeps them precise.</summary>
    internal const int ShapingScale = 1 << 16;

    private const char ArabicProbe = '\u0628'; // ب
    private readonly HbFont _hbFont;
    private bool _disposed;

    private TextFont(SKTypeface typeface, string key)
    {
        Typeface = typeface;
        Key = key;
        using (var blob = typeface.OpenStream(out var index).ToHarfBuzzBlob())
        using (var face = new HbFace(blob, index))
        {
            face.Index = index;
            face.UnitsPerEm = typeface.UnitsPerEm;
            _hbFont = new HbFont(face);
        }
        _hbFont.SetScale(ShapingScale, ShapingScale);
        _hbFont.SetFunctionsOpenType();

        // Large reference size: Skia rounds small-size metrics.
        const float reference = 256f;
        using var font = CreateSkiaFont(reference);
        var m = font.Metrics;
        AscentEm = -m.Ascent / reference;
        DescentEm = m.Descent / reference;
        LeadingEm = Math.Max(0f, m.Leading) / reference;
        CoversArabic = font.ContainsGlyph(ArabicProbe);
    }

    /// <summary>The Skia typeface.</summary>
    public SKTypeface Typeface { get; }

    /// <summary>Identity of the font for cache keys (file path or family and style).</summary>
    public string Key { get; }

    /// <summary>The typeface's family name.</summary>
    public string FamilyName => Typeface.FamilyName;

    /// <summary>Whether the font has Arabic letters.</summary>
    public bool CoversArabic { get; }

    /// <summary>Distance from the baseline up to the top of the line, per unit size.</summary>
    public float AscentEm { get; }

    /// <summary>Distance from the baseline down to the bottom of the line, per unit size.</summary>
    public float DescentEm { get; }

    /// <summary>Extra gap the font asks for between lines, per unit size.</summary>
    public float LeadingEm { get; }

    internal HbFont HarfBuzzFont
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _hbFont;
        }
    }

    /// <summary>
    /// Picks the font: <see cref="TextSettings.FontPath"/>, then <see cref="TextSettings.FontFamily"/>,
    /// then the first system font that covers Arabic, then the default typeface. A setting that
    /// cannot be used, or the lack of any Arabic font, is logged as a warning.
    /// </summary>
    /// <param name="settings">The settings; null reads <see cref="TextSettings.FromEnvironment"/>.</param>
    public static TextFont Resolve(TextSettings? settings = null)
    {
        settings ??= TextSettings.FromEnvironment();

        if (!string.IsNullOrWhiteSpace(settings.FontPath))
        {
            var path = settings.FontPath.Trim();
            var typeface = File.Exists(path) ? SKTypeface.FromFile(path) : null;
            if (typeface is not null) return Checked(new TextFont(typeface, "file:" + Path.GetFullPath(path)));
            TextLog.Warning($"[Text] Font file \"{path}\" is missing or not a font; using a system font.");
        }

        if (!string.IsNullOrWhiteSpace(settings.FontFamily))
        {
            var family = settings.FontFamily.Trim();
            var typeface = SKFontManager.Default.MatchFamily(family);
            if (typeface is not null) return Checked(FromTypeface(typeface));
            TextLog.Warning($"[Text] Font family \"{family}\" is not installed; using a system font.");
        }

        var arabic = SKFontManager.Default.MatchCharacter(ArabicProbe);
        if (arabic is not null) return FromTypeface(arabic);

        TextLog.Warning("[Text] No system font covers Arabic script; Persian text will not show. Set "
            + TextSettings.FontEnvironmentVariable + " to a font file.");
        return FromTypeface(SKTypeface.Default);
    }

    /// <summary>Loads a font file. Throws when the file is missing or not a font.</summary>
    public static TextFont FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!File.Exists(path)) throw new FileNotFoundException("Font file not found.", path);
        var typeface = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"\"{path}\" is not a font file.");
        return new TextFont(typeface, "file:" + Path.GetFullPath(path));
    }

    /// <summary>Wraps a Skia typeface. The font takes ownership of it.</summary>
    public static TextFont FromTypeface(SKTypeface typeface)
    {
        ArgumentNullException.ThrowIfNull(typeface);
        var style = typeface.FontStyle;
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"family:{typeface.FamilyName}/{style.Weight}/{style.Width}/{style.Slant}");
        return new TextFont(typeface, key);
    }

    /// <summary>A Skia font for drawing at <paramref name="size"/>, set up to match the shaped advances.</summary>
    public SKFont CreateSkiaFont(float size) => new(Typeface, size)
    {
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.None,
        Edging = SKFontEdging.Antialias,
    };

    private static TextFont Checked(TextFont font)
    {
        if (!font.CoversArabic)
            TextLog.Warning($"[Text] The chosen font \"{font.FamilyName}\" has no Arabic letters; Persian text will show as boxes.");
        return font;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _hbFont.Dispose();
        Typeface.Dispose();
    }
}
