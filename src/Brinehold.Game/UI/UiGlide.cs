namespace Brinehold.UI;

/// <summary>The glide of a selection highlight toward the item it marks, as the menu's tab bar and settings use it.</summary>
public static class UiGlide
{
    /// <summary>
    /// Moves <paramref name="overlay"/> one frame's step toward <paramref name="target"/>: a share of the
    /// remaining way that grows with <paramref name="speed"/>, on unscaled time; within half a unit it snaps.
    /// </summary>
    public static void Toward(RectTransform overlay, Vector2 target, float speed)
    {
        var position = overlay.AnchoredPosition;
        var remaining = target - position;
        if (remaining.LengthSquared() < 0.25f)
        {
            if (position != target) overlay.AnchoredPosition = target;
            return;
        }
        float t = Mathf.Clamp01(1f - MathF.Exp(-speed * Time.UnscaledDeltaTime));
        overlay.AnchoredPosition = position + remaining * t;
    }
}
