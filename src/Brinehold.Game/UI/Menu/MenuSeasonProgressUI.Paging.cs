/*
 * Moves the campaign page backwards and forwards and fades the title and tiles between pages.
 * Buttons and swipes work out a day on the neighbouring page, where 0 means none, and pass it to
 * GoToPage. That either redraws at once or starts SeasonFade, which fades out, changes
 * _viewDayNumber, refreshes and fades in. Refresh uses the same page arithmetic to enable the
 * paging buttons.
 */
using System.Collections;

namespace Brinehold.UI;

public sealed partial class MenuSeasonProgressUI
{
    /// <summary>The first day of the page that holds <paramref name="day"/>: its season's first day, or its endless page of five.</summary>
    private static int PageStart(SeasonData?[]? active, int last, int day)
    {
        // Integer division rounds down to the start of a block of five: with 30 authored days, day
        // 38 gives 31 + 7 / 5 * 5 = 36.
        if (last > 0 && day > last) return last + 1 + (day - last - 1) / SeasonProgression.EndlessSeasonLength * SeasonProgression.EndlessSeasonLength;
        return SeasonProgression.GetSeasonFirstDayNumber(active, day);
    }

    /// <summary>A day of the page before the shown one, 0 when there is none.</summary>
    private int PreviousPageDay(SeasonData?[]? active, int last)
    {
        int first = PageStart(active, last, Math.Max(1, _viewDayNumber));
        if (first < 2) return 0;
        // Handles the second endless page and later ones: after 30 authored days, a page starting
        // at 36 leads back to 31. The first endless page, starting at 31, falls through to day 30.
        if (last > 0 && last + 1 < first) return first < 7 ? 1 : first - 5;
        return first - 1;
    }

    /// <summary>A day of the page after the shown one, 0 when there is none.</summary>
    private int NextPageDay(SeasonData?[]? active, int last)
    {
        int first = PageStart(active, last, Math.Max(1, _viewDayNumber));
        if (last > 0 && last < first) return first + SeasonProgression.EndlessSeasonLength;
        var season = SeasonProgression.FindSeasonForDay(active, _viewDayNumber);
        if (season is null) return 0;
        int highest = first;
        if (season.Days is { } days)
            foreach (var day in days)
                if (day is not null) highest = Math.Max(highest, day.DayNumber);
        // One past the season's highest day, so days 6 to 10 give 11. After the last authored
        // season this is the first endless day.
        return highest + 1;
    }

    public void ShowPreviousSeason()
    {
        var active = ActiveSeasons;
        int previous = PreviousPageDay(active, SeasonProgression.GetLastDayNumber(active));
        if (previous > 0) GoToPage(previous);
    }

    public void ShowNextSeason()
    {
        var active = ActiveSeasons;
        int next = NextPageDay(active, SeasonProgression.GetLastDayNumber(active));
        // Repeats the test that enables the button, because a swipe gets here without it.
        if (next > 0 && ReadProgress().Latest >= next) GoToPage(next);
    }

    private void OnPreviousClicked() => ShowPreviousSeason();

    private void OnNextClicked() => ShowNextSeason();

    private void OnSlotSwiped(int direction)
    {
        if (IsFading) return;
        if (direction <= 0) ShowPreviousSeason();
        else ShowNextSeason();
    }

    private void GoToPage(int day)
    {
        if (day <= 0 || IsFading) return;
        var active = ActiveSeasons;
        int last = SeasonProgression.GetLastDayNumber(active);
        bool samePage = PageStart(active, last, day) == PageStart(active, last, Math.Max(1, _viewDayNumber));
        // A fade is pointless within one page or without a live group, and a coroutine needs an
        // active component, so these cases redraw directly.
        if (samePage || fadeDuration <= 0f || (!IsAlive(seasonTitleGroup) && !IsAlive(daySlotsGroup)) || !IsActiveAndEnabled)
        {
            _viewDayNumber = day;
            Refresh();
            return;
        }
        _seasonTransition = StartCoroutine(SeasonFade(day));
    }

    private IEnumerator SeasonFade(int day)
    {
        SetGroups(1f, interactive: false);
        yield return Fade(1f, 0f);
        // The day changes while the groups are fully transparent, so the tiles are not seen
        // switching.
        _viewDayNumber = day;
        Refresh();
        yield return Fade(0f, 1f);
        SetGroups(1f, interactive: true);
        _seasonTransition = null;
    }

    private IEnumerator Fade(float from, float to)
    {
        float elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            // Unscaled time keeps the fade running at normal speed when the game's time scale is
            // changed.
            elapsed += Time.UnscaledDeltaTime;
            float t = Mathf.Clamp01(elapsed / fadeDuration);
            // Eases in and out: a quarter of the way through, t = 0.25 gives s of about 0.16.
            float s = t * t * (3f - 2f * t);
            SetGroups(from + (to - from) * s, interactive: false);
            yield return null;
        }
        SetGroups(to, interactive: false);
    }

    /// <summary>
    /// Cancels any fade and restores full opacity and input, which a fade cut short would leave
    /// half done. It does not change the day, so callers set _viewDayNumber themselves.
    /// </summary>
    private void StopFade()
    {
        if (_seasonTransition is not null) StopCoroutine(_seasonTransition);
        _seasonTransition = null;
        SetGroups(1f, interactive: true);
    }

    private void SetGroups(float alpha, bool interactive)
    {
        SetGroup(seasonTitleGroup, alpha, interactive);
        SetGroup(daySlotsGroup, alpha, interactive);
    }

    private static void SetGroup(CanvasGroup? group, float alpha, bool interactive)
    {
        if (!IsAlive(group)) return;
        group!.Alpha = alpha;
        group.Interactable = interactive;
        group.BlocksRaycasts = interactive;
    }
}
