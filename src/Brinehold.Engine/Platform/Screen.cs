namespace Brinehold.Engine;

/// <summary>The drawing surface in pixels; the host keeps it current.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1080;
    public static int Height { get; set; } = 1920;
    public static float Dpi { get; set; } = 160f;

    /// <summary>The area not covered by notches or system bars, in pixels from the bottom left.</summary>
    public static Rect SafeArea
    {
        get => s_safeArea ?? new Rect(0, 0, Width, Height);
        set => s_safeArea = value;
    }

    private static Rect? s_safeArea;

    internal static void Reset()
    {
        Width = 1080; Height = 1920; Dpi = 160f; s_safeArea = null;
    }
}
