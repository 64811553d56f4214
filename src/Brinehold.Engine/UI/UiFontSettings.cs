namespace Brinehold.Engine.UI;

/// <summary>The font the host's text pipeline uses when a label names none.</summary>
public static class UiFontSettings
{
    private static string s_defaultFont = "";

    /// <summary>The configured default font's name; "" lets the host pick (its first font covering Arabic script).</summary>
    public static string DefaultFont
    {
        get => s_defaultFont;
        set => s_defaultFont = value ?? "";
    }
}
