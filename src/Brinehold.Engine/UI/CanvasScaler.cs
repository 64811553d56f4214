using System.Numerics;

namespace Brinehold.Engine.UI;

/// <summary>
/// Sets its canvas's scale factor from the screen size. The defaults are the game's: scale with
/// the screen against a 1080 × 1920 reference, matching width and height half and half.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; values between blend in log space.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>The factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Dots per inch the art is made for, for <see cref="CanvasScaleMode.ConstantPhysicalSize"/>.</summary>
    public float DefaultSpriteDpi = 96f;

    /// <summary>Used when the screen reports no DPI.</summary>
    public float FallbackScreenDpi = 96f;

    /// <summary>The scale factor for a screen of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        if (mode == CanvasRenderMode.WorldSpace) return 1f;
        float f;
        switch (UiScaleMode)
        {
            case CanvasScaleMode.ScaleWithScreenSize:
            {
                var reference = ReferenceResolution;
                if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
                float sw = screen.X / reference.X, sh = screen.Y / reference.Y;
                f = ScreenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(sw, sh),
                    ScreenMatchMode.Shrink => MathF.Max(sw, sh),
                    _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(sw), MathF.Log2(sh), Mathf.Clamp01(MatchWidthOrHeight))),
                };
                break;
            }
            case CanvasScaleMode.ConstantPhysicalSize:
            {
                float dpi = Screen.Dpi > 0f ? Screen.Dpi : FallbackScreenDpi;
                f = DefaultSpriteDpi > 0f ? dpi / DefaultSpriteDpi : 1f;
                break;
            }
            default:
                f = ScaleFactor;
                break;
        }
        return f > 0f && float.IsFinite(f) ? f : 1f;
    }
}
