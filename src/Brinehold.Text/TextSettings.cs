namespace Brinehold.Text;

/// <summary>Which font the text library uses. Both empty: the first system font that covers Arabic.</summary>
public sealed class TextSettings
{
    /// <summary>Environment variable holding a font file path or a family name.</summary>
    public const string FontEnvironmentVariable = "BRINEHOLD_FONT";

    /// <summary>A font file (.ttf, .otf, .ttc). Tried first.</summary>
    public string? FontPath { get; set; }

    /// <summary>A font family name known to the system's font manager. Tried after <see cref="FontPath"/>.</summary>
    public string? FontFamily { get; set; }

    /// <summary>
    /// Settings from <see cref="FontEnvironmentVariable"/>: a value that names an existing file or
    /// looks like a path is a <see cref="FontPath"/>, anything else a <see cref="FontFamily"/>.
    /// </summary>
    public static TextSettings FromEnvironment() => FromValue(Environment.GetEnvironmentVariable(FontEnvironmentVariable));

    internal static TextSettings FromValue(string? value)
    {
        value = value?.Trim();
        if (string.IsNullOrEmpty(value)) return new TextSettings();
        return LooksLikePath(value) ? new TextSettings { FontPath = value } : new TextSettings { FontFamily = value };
    }

    private static bool LooksLikePath(string value)
    {
        if (File.Exists(value)) return true;
        if (value.Contains('/') || value.Contains('\\')) return true;
        var ext = Path.GetExtension(value);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase);
    }
}
