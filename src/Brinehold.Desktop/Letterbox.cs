namespace Brinehold.Desktop;

/// <summary>
/// The game area inside the window: the largest rectangle of the reference aspect (1080×1920,
/// portrait) that fits, centred, with bars on the other sides. In window pixels from the top left.
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        // Compare in integers so exact-aspect windows get no bar at all.
        long byWidth = (long)windowWidth * ReferenceHeight, byHeight = (long)windowHeight * ReferenceWidth;
        int w, h;
        if (byWidth <= byHeight)
        {
            w = windowWidth;
            h = (int)Math.Min(windowHeight, Math.Round((double)windowWidth * ReferenceHeight / ReferenceWidth));
        }
        else
        {
            h = windowHeight;
            w = (int)Math.Min(windowWidth, Math.Round((double)windowHeight * ReferenceWidth / ReferenceHeight));
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (y down) as a game screen point (y up, from the area's bottom left).</summary>
    public System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 window) =>
        new(window.X - X, Height - (window.Y - Y));
}
