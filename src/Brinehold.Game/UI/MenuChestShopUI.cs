using System.Collections;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.UI;

/// <summary>
/// The Shop page's chest and oil section: here its automatic scroll, which the message dialog's
/// store action uses to bring the oil section (the bottom) into view.
/// </summary>
public sealed class MenuChestShopUI : Behaviour
{
    public ScrollRect? shopScrollView;
    public float scrollToCoinSeconds;

    private Coroutine? _scrollRoutine;

    public MenuChestShopUI()
    {
        scrollToCoinSeconds = 0.35f;
    }

    /// <summary>True while the save's daily free oil can be taken.</summary>
    public bool IsFreeOilClaimable()
    {
        var save = GameManager.Instance?.Save;
        return save is not null && FreeOilSchedule.IsAvailable(save, UtcClock.UtcNow, out _);
    }

    /// <summary>Glides the shop to its bottom (vertical position 0).</summary>
    public void ScrollToOilSection() => StartScroll(0f);

    /// <summary>Glides the shop to its top (vertical position 1).</summary>
    public void ScrollBackToCoinSection() => StartScroll(1f);

    private void StartScroll(float target)
    {
        if (!IsAlive(shopScrollView) || !IsActiveAndEnabled) return;
        if (_scrollRoutine is not null) StopCoroutine(_scrollRoutine);
        _scrollRoutine = StartCoroutine(ScrollToVerticalPositionRoutine(target));
    }

    private IEnumerator ScrollToVerticalPositionRoutine(float target)
    {
        Canvas.ForceUpdateCanvases();
        float duration = MathF.Max(0.01f, scrollToCoinSeconds);
        target = Mathf.Clamp01(target);
        float start = shopScrollView!.VerticalNormalizedPosition;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= duration) break;
            float x = Mathf.Clamp01(elapsed / duration);
            if (IsAlive(shopScrollView)) shopScrollView!.VerticalNormalizedPosition = start + (target - start) * (1f - (1f - x) * (1f - x));
            yield return null;
        }
        if (IsAlive(shopScrollView)) shopScrollView!.VerticalNormalizedPosition = target;
        _scrollRoutine = null;
    }
}
