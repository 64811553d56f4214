/*
 * Runs the loading screen shown when the menu first opens in a launch, and the shortcut for later
 * menus. StartupRoutine sends the optional warm-up request, waits out the minimum time and calls
 * CompleteStartupLoading; Update can make the same call first, so that method has to tolerate
 * both. _startupLoadingStartedAt marks a running load: it is -1 when none runs, and Update and
 * LateUpdate leave the bar alone then. The tip helpers at the end also serve the battle loading
 * panel.
 */
using System.Collections;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class MenuStartButton
{
    /// <summary>True when <paramref name="url"/> is a warm-up request to send (not blank, not the connectivity probe).</summary>
    public static bool IsStartupUrlConfigured(string? url) =>
        !string.IsNullOrWhiteSpace(url) && !url.Contains(ConnectivityCheckAddress, StringComparison.OrdinalIgnoreCase);

    private IEnumerator StartupRoutine()
    {
        // A later menu of the same launch skips the wait but still raises the completion event.
        // The one-frame pause lets handlers added in that frame hear it.
        if (s_initialStartupLoadingFinished)
        {
            yield return null;
            if (!IsAlive(this)) yield break;
            _startupLoadingFinished = true;
            _startupLoadingStartedAt = -1f;
            SetStartupPanelVisible(false);
            SetStartupProgress(1f, LoadingMessage);
            RefreshInteractable();
            GameAudio.MarkInitialMenuLoadingComplete();
            EventDispatch.Raise(InitialStartupLoadingCompleted, "[Menu] A start-up completion handler failed");
            if (!s_menuReadyDeferred) TutorialRuntime.Raise(TutorialSignal.MenuReady, 0);
            yield break;
        }

        // Kept apart from the finished flag, so a menu torn down in mid-loading does not make the
        // next one play the sound again.
        if (!s_firstLoadingSoundPlayed)
        {
            s_firstLoadingSoundPlayed = true;
            GameAudio.Play(GameAudioKey.FirstLoading);
        }
        if (IsAlive(startButton)) startButton!.Interactable = false;
        SetStartupPanelVisible(true);
        ShowLoadingTip(startupTipText);
        SetStartupProgress(0f, LoadingMessage);
        _startupLoadingStartedAt = RealNow;

        if (IsStartupUrlConfigured(startupFetchUrl))
        {
            var request = SendStartupRequest();
            if (request is not null)
            {
                // This wait does not hold the menu back: Update ends the loading 0.25 s after the
                // minimum time, at 1.75 s with the defaults, even if the request runs for its full
                // 4 s.
                float deadline = Time.UnscaledTime + webRequestTimeoutSeconds;
                while (!request.IsDone && Time.UnscaledTime < deadline)
                {
                    // The routine runs on the coroutine host, so the button can be destroyed while
                    // it waits; the request must be disposed on that way out too.
                    if (!IsAlive(this)) { request.Dispose(); yield break; }
                    SetStartupProgress(TimedProgress(), LoadingMessage);
                    yield return null;
                }
                if (!request.IsDone) request.Abort();
                else if (request.Error is { } error) Log.Warning("Startup fetch skipped after error: " + error);
                request.Dispose();
            }
        }

        // Time spent on the request counts towards the minimum: after a 0.4 s request and a 1.5 s
        // minimum, about 1.1 s remain.
        while (IsAlive(this) && RealNow - _startupLoadingStartedAt < MathF.Max(0f, minimumStartupLoadingSeconds) && !_startupLoadingFinished)
        {
            SetStartupProgress(TimedProgress(), LoadingMessage);
            yield return null;
        }
        if (!IsAlive(this)) yield break;
        // The full bar stays up for one frame before the panel is hidden.
        SetStartupProgress(1f, LoadingMessage);
        yield return null;
        if (!IsAlive(this)) yield break;
        CompleteStartupLoading();
    }

    /// <summary>
    /// Returns null when the address or the request is refused with one of the caught exceptions;
    /// the loading then goes on without a warm-up.
    /// </summary>
    private WebRequestOperation? SendStartupRequest()
    {
        try
        {
            var request = WebRequest.Get(startupFetchUrl.Trim());
            request.TimeoutSeconds = webRequestTimeoutSeconds < 2 ? 1 : webRequestTimeoutSeconds;
            return request.SendAsync();
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException)
        {
            Log.Warning("Startup fetch skipped after error: " + e.Message);
            return null;
        }
    }

    /// <summary>Ends the start-up loading: the menu counts as ready. Does nothing the second time.</summary>
    public void CompleteStartupLoading()
    {
        // The flag is set before the event is raised, so a handler that calls back in here does
        // nothing. It also stops LateUpdate from switching the hidden panel on again.
        if (_startupLoadingFinished) return;
        _startupLoadingFinished = true;
        _startupLoadingStartedAt = -1f;
        s_initialStartupLoadingFinished = true;
        SetStartupProgress(1f, LoadingMessage);
        RefreshInteractable();
        SetStartupPanelVisible(false);
        GameAudio.MarkInitialMenuLoadingComplete();
        EventDispatch.Raise(InitialStartupLoadingCompleted, "[Menu] A start-up completion handler failed");
        if (!s_menuReadyDeferred) TutorialRuntime.Raise(TutorialSignal.MenuReady, 0);
    }

    /// <summary>
    /// Rounds the elapsed share down to a whole step. With 1.5 s and 8 steps, 0.5 s gives 0.33 * 8
    /// = 2.67, floored to 2, so the bar shows 0.25. The tiny minimum divisor avoids dividing by
    /// zero, and with one step the bar stays empty until the time is up.
    /// </summary>
    private float TimedProgress()
    {
        float p = Mathf.Clamp01((RealNow - _startupLoadingStartedAt) / MathF.Max(minimumStartupLoadingSeconds, 0.0001f));
        int n = startupLoadingProgressSteps < 2 ? 1 : startupLoadingProgressSteps;
        return Mathf.Clamp01(MathF.Floor(p * n) / n);
    }

    /// <summary>
    /// Value and message are stored so that LateUpdate can apply them again over whatever else
    /// touched the bar in that frame.
    /// </summary>
    private void SetStartupProgress(float value, string? message)
    {
        _startupLoadingProgress = Mathf.Clamp01(value);
        _startupLoadingMessage = message ?? "";
        ApplyStartupVisuals();
    }

    private void ApplyStartupVisuals()
    {
        if (IsAlive(startupLoadingFill))
        {
            startupLoadingFill!.Type = ImageType.Filled;
            startupLoadingFill.FillMethod = FillMethod.Horizontal;
            startupLoadingFill.FillAmount = _startupLoadingProgress;
        }
        if (IsAlive(startupLoadingText)) startupLoadingText!.Text = GameplayUiText.ToPersianDigits(_startupLoadingMessage) ?? "";
    }

    private void SetStartupPanelVisible(bool visible)
    {
        if (IsAlive(startupLoadingPanel)) startupLoadingPanel!.SetActive(visible);
        RefreshVersionTexts();
    }

    /// <summary>Puts a random non-blank tip into <paramref name="field"/>, never the one shown last while another exists.</summary>
    private void ShowLoadingTip(UiText? field)
    {
        if (!IsAlive(field)) return;
        int count = 0;
        if (loadingTips is not null)
            foreach (var tip in loadingTips)
                if (!string.IsNullOrWhiteSpace(tip)) count++;
        if (count == 0)
        {
            field!.Text = "";
            return;
        }
        // Drawing among the non-blank tips keeps blank rows from affecting the odds.
        int index = NthNonBlankTip(EngineRandom.Range(0, count));
        // A repeat moves on to the next non-blank tip, wrapping at the end: with tips A, blank, C
        // and A shown last, drawing A again gives C. Requiring a count above 1 means there is
        // another tip to find.
        if (count > 1 && index == _lastLoadingTipIndex)
        {
            int next = index;
            do next = (next + 1) % loadingTips!.Count;
            while (string.IsNullOrWhiteSpace(loadingTips[next]));
            index = next;
        }
        _lastLoadingTipIndex = index;
        field!.Text = GameplayUiText.ToPersianDigits(loadingTips![index].Trim()) ?? "";
    }

    /// <summary>
    /// Counts n down over the non-blank rows: for A, blank, C, n = 1 returns index 2. The result is
    /// -1 when n is not below the number of non-blank tips.
    /// </summary>
    private int NthNonBlankTip(int n)
    {
        for (int i = 0; i < loadingTips.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(loadingTips[i])) continue;
            if (n-- == 0) return i;
        }
        return -1;
    }
}
