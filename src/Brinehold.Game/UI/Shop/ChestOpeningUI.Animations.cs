/*
 * Plays the motion of the reward tiles: a tile flies from the chest picture to its place, its
 * card's copies tick into the level bar, and an upgrade arrow pops in when they reach the next
 * level's requirement. RevealRewards steps the pop and the count by hand inside its own coroutine,
 * and the count steps the arrow the same way, so stopping that one coroutine stops them all. The
 * pop and the arrow share Tween, while the count keeps its own clock. Each ends by writing back
 * its exact resting pose, unless its target was destroyed on the way.
 */
using System.Collections;

namespace Brinehold.UI;

// The reveal's three animations run on real time so they play while the game is paused. The pop
// and the arrow cap each frame's step, so a hitch does not make a tile jump to its end; the copy
// count-up does not, so it never falls behind the count it shows.
public sealed partial class ChestOpeningUI
{
    /// <summary>The unscaled frame delta, at most <see cref="MaxAnimationDeltaTime"/> (never negative).</summary>
    public static float GetAnimationDeltaTime() => Math.Clamp(Time.UnscaledDeltaTime, 0f, MaxAnimationDeltaTime);

    /// <summary>
    /// Fast start, soft landing: an input of 0.5 already gives 1 - 0.125 = 0.875. Inputs outside
    /// 0..1 are clamped.
    /// </summary>
    public static float EaseOutCubic(float x)
    {
        float u = 1f - Mathf.Clamp01(x);
        return 1f - u * u * u;
    }

    /// <summary>
    /// Steeper than the cubic: 0.5 gives about 0.97, so a flying tile covers nearly its whole path
    /// in the first half.
    /// </summary>
    public static float EaseOutQuint(float x)
    {
        float u = 1f - Mathf.Clamp01(x);
        return 1f - u * u * u * u * u;
    }

    /// <summary>
    /// Slow at both ends: 0.25 gives 0.0625 and 0.75 gives 0.9375; the two halves meet at 0.5.
    /// </summary>
    public static float EaseInOutCubic(float x)
    {
        x = Mathf.Clamp01(x);
        if (x < 0.5f) return 4f * x * x * x;
        float u = 2f - 2f * x;
        return 1f - u * u * u / 2f;
    }

    /// <summary>The arc of a pop: 7.5 % of the flight, kept between 12 and 32 units.</summary>
    public static float PopArcHeight(Vector3 start, Vector3 end) => Math.Clamp(Vector3.Distance(start, end) * 0.075f, 12f, 32f);

    public IEnumerator AnimateRewardPop(GameObject? target)
    {
        if (!IsAlive(target)) yield break;
        var tile = target!.Transform;
        float duration = rewardPopDuration > 0.01f ? rewardPopDuration : DefaultRewardPopDuration;
        var finalScale = tile.LocalScale;
        var finalRotation = tile.LocalRotation;
        // The layout must be settled before the tile's position is read, because that position is
        // where the flight ends.
        Canvas.ForceUpdateCanvases();
        var finalPosition = tile.Position;
        // With neither chest picture alive the tile starts at its own place and only rises and
        // falls by the minimum arc of 12.
        var start = IsAlive(openChestImage) ? openChestImage!.Transform.Position
            : IsAlive(closedChestImage) ? closedChestImage!.Transform.Position : finalPosition;
        float arc = PopArcHeight(start, finalPosition);
        var tilted = finalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -4f * MathF.PI / 180f);
        var group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
        // The starting pose is set here because Tween applies nothing until the next frame;
        // without it the tile would show at its destination first.
        tile.LocalScale = finalScale * 0.72f;
        tile.LocalRotation = tilted;
        tile.Position = start;
        group.Alpha = 0f;

        var pop = Tween(duration, target, p =>
        {
            // The sine lift is zero at both ends and highest at p = 0.5.
            tile.Position = Vector3.Lerp(start, finalPosition, EaseOutQuint(p)) + Vector3.UnitY * (MathF.Sin(p * MathF.PI) * arc);
            tile.LocalRotation = Quaternion.Slerp(tilted, finalRotation, EaseOutCubic(p));
            tile.LocalScale = finalScale * PopScale(p);
            group.Alpha = EaseOutCubic(Mathf.Clamp01(p / 0.24f));
        });
        while (pop.MoveNext()) yield return pop.Current;
        if (!IsAlive(target)) yield break;
        tile.Position = finalPosition;
        tile.LocalScale = finalScale;
        tile.LocalRotation = finalRotation;
        group.Alpha = 1f;
    }

    /// <summary>
    /// Grows from 0.72 to an overshoot of 1.045 at p = 0.72, then settles to 1; p = 0.36 gives
    /// about 1.004.
    /// </summary>
    public static float PopScale(float p) => p < 0.72f
        ? 0.72f + (1.045f - 0.72f) * EaseOutCubic(p / 0.72f)
        : 1.045f - 0.045f * EaseOutCubic((p - 0.72f) / 0.28f);

    public IEnumerator AnimateCardCopies(PowerupRewardView view, int startingCount, int amount)
    {
        if (view?.Transform is null || !IsAlive(view.Transform) || amount <= 0) yield break;
        var tile = view.Transform;
        int target = startingCount + amount;
        float d = cardCopyPulseDuration > 0.01f ? cardCopyPulseDuration : DefaultCardCopyPulseDuration;
        float pulse = cardCopyPulseScale > 1.01f ? cardCopyPulseScale : DefaultCardCopyPulseScale;
        float pause = CopyPulsePause;
        // True only when this award crosses the threshold: 3 copies plus 2 with 5 required
        // unlocks, while starting at 5 does not, as the arrow is then already showing.
        bool unlocks = view.Level < PowerupCardProgression.MaxLevel && startingCount < view.RequiredCopies && target >= view.RequiredCopies;
        var baseScale = tile.LocalScale;
        var collectedTransform = IsAlive(view.CollectedText) ? view.CollectedText!.Transform : null;

        int k = 0;
        float elapsed = 0f;
        while (true)
        {
            // As many whole copies as the time covers are taken in one frame, so a slow frame never lags the count.
            while (k < amount)
            {
                // Pulse and pause shrink to 72 % per copy, so with the defaults a whole count
                // stays under 0.37 / 0.28, about 1.32 s; once a period is too short to see, the
                // remaining copies are taken at once.
                if (d + pause < MinVisibleCopyPeriod)
                {
                    k = amount;
                    break;
                }
                float period = d + (k == amount - 1 ? 0f : pause);
                if (elapsed < period) break;
                // The time left over carries into the next copy: 0.5 s against a first period of
                // 0.37 s starts the second copy at 0.13 s.
                elapsed -= period;
                k++;
                d *= CopyPulseDurationMultiplier;
                pause *= CopyPulseDurationMultiplier;
            }
            if (k >= amount) break;

            int c0 = startingCount + k;
            // Stays at 1 through the pause, which holds the tile at rest between pulses.
            float t = Mathf.Clamp01(elapsed / d);
            float s = t < 0.3f
                ? 1f + (pulse - 1f) * EaseOutCubic(t / 0.3f)
                : pulse + (1f - pulse) * EaseOutCubic((t - 0.3f) / 0.7f);
            tile.LocalScale = baseScale * s;
            if (IsAlive(view.FillImage))
            {
                view.FillImage!.FillAmount = Mathf.Lerp(GetProgressFill(view, c0), GetProgressFill(view, c0 + 1), EaseInOutCubic(t));
                view.FillImage.Color = Color.Lerp(view.FillBaseColor, view.AccentColor, Mathf.Clamp01(MathF.Sin(t * MathF.PI) * 0.28f));
            }
            // The number steps up at the moment the pulse peaks, at 30 % of the copy.
            SetProgressText(view, t < 0.3f ? c0 : c0 + 1);
            if (collectedTransform is not null)
            {
                if (t >= 0.3f)
                {
                    float u = Mathf.Clamp01((t - 0.3f) / 0.7f);
                    collectedTransform.LocalScale = view.CollectedBaseScale * (1.18f - 0.18f * EaseOutCubic(u));
                    float fade = 1f - u;
                    view.CollectedText!.Color = Color.Lerp(view.CollectedBaseColor, view.AccentColor, 0.55f * fade * fade * fade);
                }
                else
                {
                    collectedTransform.LocalScale = view.CollectedBaseScale;
                    view.CollectedText!.Color = view.CollectedBaseColor;
                }
            }
            yield return null;
            // The tile can be destroyed during the yield; its text and fill are children of it and
            // go with it.
            if (!IsAlive(tile)) yield break;
            elapsed += Math.Max(0f, Time.UnscaledDeltaTime);
        }

        tile.LocalScale = baseScale;
        if (collectedTransform is not null)
        {
            collectedTransform.LocalScale = view.CollectedBaseScale;
            view.CollectedText!.Color = view.CollectedBaseColor;
        }
        if (IsAlive(view.FillImage)) view.FillImage!.Color = view.FillBaseColor;
        // Also switches the arrow on at full size; AnimateUpgradeArrow shrinks and hides it before
        // the next yield, so it does not flash.
        UpdatePowerupProgress(view, target);
        if (unlocks)
        {
            var arrow = AnimateUpgradeArrow(view);
            while (arrow.MoveNext()) yield return arrow.Current;
        }
    }

    public IEnumerator AnimateUpgradeArrow(PowerupRewardView view)
    {
        if (view is null || !IsAlive(view.UpgradeArrow)) yield break;
        var arrow = view.UpgradeArrow!;
        var t = arrow.Transform;
        var group = arrow.GetComponent<CanvasGroup>() ?? arrow.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        arrow.SetActive(true);
        var tilted = view.UpgradeBaseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -6f * MathF.PI / 180f);
        t.LocalScale = view.UpgradeBaseScale * 0.72f;
        t.LocalRotation = tilted;
        group.Alpha = 0f;
        var reveal = Tween(UpgradeArrowRevealDuration, arrow, p =>
        {
            // Peaks at 1.06 when p = 0.72, then eases back to 1.
            float s = p < 0.72f ? 0.72f + 0.34f * EaseOutCubic(p / 0.72f) : 1.06f - 0.06f * EaseOutCubic((p - 0.72f) / 0.28f);
            t.LocalScale = view.UpgradeBaseScale * s;
            t.LocalRotation = Quaternion.Slerp(tilted, view.UpgradeBaseRotation, EaseOutCubic(p));
            group.Alpha = EaseOutCubic(Mathf.Clamp01(p / 0.32f));
        });
        while (reveal.MoveNext()) yield return reveal.Current;
        if (!IsAlive(arrow)) yield break;
        t.LocalScale = view.UpgradeBaseScale;
        t.LocalRotation = view.UpgradeBaseRotation;
        group.Alpha = 1f;
    }

    /// <summary>
    /// Hands <paramref name="apply"/> the progress (0..1) over <paramref name="duration"/> seconds of the
    /// reveal's clock, once a frame from the next one on; stops early when <paramref name="target"/> is gone.
    /// </summary>
    private IEnumerator Tween(float duration, GameObject target, Action<float> apply)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            if (!IsAlive(target)) yield break;
            elapsed += GetAnimationDeltaTime();
            // The pass that reaches the duration still applies, so a finished tween ends on
            // exactly 1. With steps capped at 0.05 s, a 0.56 s pop takes at least 12 frames.
            apply(Mathf.Clamp01(elapsed / duration));
        }
    }
}
