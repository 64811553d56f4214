/*
 * Plays the start-of-day briefing, in which up to five lines are typed one after another on a
 * fading panel, held for a while and faded out. PlayBriefing stops a running briefing, blanks and
 * lays out the panel, then starts the Briefing coroutine, which hands the lines to TypeLine and
 * ends by calling StopStartCinematic. The handle _startDayTextRoutine links starting and stopping.
 * The waits and fades count unscaled or real time, so they do not depend on Time.TimeScale.
 */
using Brinehold.Audio;
using System.Collections;
using System.Globalization;

namespace Brinehold.UI;

public sealed partial class DayHud
{
    public CanvasGroup? startCinematicGroup;
    public UiText? startDayText;
    public UiText? startLocationText;
    public UiText? startCoordinatesText;
    public UiText? startRegionText;
    public UiText? startObjectiveText;
    public string startDayTextPrefix = "روز ";
    public float startDayTextLifetimeSeconds = 2.8f;
    public float briefingCharactersPerSecond = 32f;
    public float briefingLinePauseSeconds = 0.25f;
    public float briefingFadeSeconds = 0.5f;
    public string patrolLocation = "پاسگاه مرزی";
    public string patrolRegion = "موقعیت: هرمز";
    public string patrolCoordinates = "26.562847  56.253916";
    public string aircraftLocation = "هواپیما";
    public string aircraftRegion = "موقعیت: خلیج فارس";
    public string aircraftCoordinates = "25.183629  53.421758";

    private Coroutine? _startDayTextRoutine;
    /// <summary>
    /// The safe area and screen size last laid out; an unforced ApplyBriefingSafeArea compares
    /// against them to skip unchanged frames.
    /// </summary>
    private Rect _briefingSafeArea;
    private (int Width, int Height) _briefingScreenSize;

    /// <summary>Plays the start-of-day briefing over the battle.</summary>
    public void ShowStartDayText()
    {
        if (IsAlive(_mgr) && _mgr!.CurrentDay is not null) PlayBriefing(_mgr.CurrentDay);
    }

    /// <summary>Plays the briefing for <paramref name="day"/> (the bound day's, from <see cref="ShowStartDayText"/>).</summary>
    public void PlayBriefing(DayData day)
    {
        if (!IsAlive(startDayText) || day is null) return;
        // Must come before the flag is set, because it clears _startCinematicActive; it also keeps
        // two coroutines from typing into the same texts.
        StopStartCinematic();
        _startCinematicActive = true;
        SetActive(StartCinematicRoot, false);
        foreach (var t in new[] { startLocationText, startCoordinatesText, startRegionText, startDayText, startObjectiveText })
            if (IsAlive(t)) t!.Text = "";
        // When no group is alive the fade-out works on this colour instead and leaves it almost
        // transparent, so a replay has to restore the alpha.
        startDayText!.Color = startDayText.Color.WithAlpha(1f);
        // Zero alpha before the root is shown again, so the panel does not flash at full strength
        // ahead of the fade-in.
        if (IsAlive(startCinematicGroup)) startCinematicGroup!.Alpha = 0f;
        ApplyBriefingSafeArea(true);
        SetActive(StartCinematicRoot, true);
        _startDayTextRoutine = StartCoroutine(Briefing(day));
    }

    /// <summary>
    /// Serves both as the abort (pause, lose screen, menu) and as the coroutine's own last step.
    /// The texts keep their content; PlayBriefing blanks them.
    /// </summary>
    public void StopStartCinematic()
    {
        StopRoutine(ref _startDayTextRoutine);
        SetActive(StartCinematicRoot, false);
        _startCinematicActive = false;
    }

    /// <summary>The objective line of the briefing for the bound day.</summary>
    public string BriefingObjectiveLine()
    {
        var m = _mgr;
        if (IsAlive(m))
        {
            // These kinds of day use their plain line, without the live progress that
            // CurrentObjectiveText appends. Other days fall through to the text already on the
            // HUD, which Bind writes before it starts the briefing.
            if (m!.IsRepairAndEscapeDay) return repairObjectiveText;
            if (m.IsSpeedboatSwarmDay) return swarmObjectiveText;
            if (m.IsCommandShipHuntDay) return "ناو فرماندهی دشمن را نابود کنید.";
            if (m.IsTransportInterceptionDay) return interceptionObjectiveText;
        }
        if (IsAlive(objectiveDescriptionText)) return objectiveDescriptionText!.Text;
        return IsAlive(statusText) ? statusText!.Text : "";
    }

    private IEnumerator Briefing(DayData day)
    {
        // Only the exact id "location-2" selects the aircraft texts; with no manager or location
        // the comparison with null is false and the patrol texts are used.
        bool aircraft = string.Equals(GameManager.Instance?.ActiveLocation?.Id, "location-2", StringComparison.Ordinal);
        // The strings are fixed here, before the fade-in, so an objective that changes during the
        // briefing does not alter them.
        var lines = new (UiText? Text, string Line, bool Numbers)[]
        {
            (startLocationText, aircraft ? aircraftLocation : patrolLocation, false),
            (startCoordinatesText, aircraft ? aircraftCoordinates : patrolCoordinates, true),
            (startRegionText, aircraft ? aircraftRegion : patrolRegion, false),
            (startDayText, startDayTextPrefix + GameplayUiText.FormatNumber(day.DayNumber), false),
            (startObjectiveText, BriefingObjectiveLine(), false),
        };
        if (IsAlive(startLocationText) && IsAlive(startObjectiveText) && !string.IsNullOrEmpty(startObjectiveText!.Font))
            startLocationText!.Font = startObjectiveText.Font;

        float elapsed = 0f;
        // Alpha is set before the frame's time is added, so the loop ends below 1 and the line
        // after it sets the exact value.
        while (elapsed < 0.35f)
        {
            if (IsAlive(startCinematicGroup)) startCinematicGroup!.Alpha = Math.Clamp(elapsed / 0.35f, 0f, 1f);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        if (IsAlive(startCinematicGroup)) startCinematicGroup!.Alpha = 1f;

        foreach (var (text, line, numbers) in lines)
        {
            // A missing text is skipped together with its pause.
            if (!IsAlive(text)) continue;
            yield return TypeLine(text!, line ?? "", numbers);
            if (briefingLinePauseSeconds > 0f) yield return new WaitForSecondsRealtime(briefingLinePauseSeconds);
        }
        if (startDayTextLifetimeSeconds > 0f) yield return new WaitForSecondsRealtime(startDayTextLifetimeSeconds);

        // Zero skips the fade and the division by it. With 0.5 s, alpha is 0.75 after 0.125 s.
        // Without a group only the day text fades.
        if (briefingFadeSeconds > 0f)
        {
            elapsed = 0f;
            var dayColor = startDayText!.Color;
            while (elapsed < briefingFadeSeconds)
            {
                float a = 1f - Math.Clamp(elapsed / briefingFadeSeconds, 0f, 1f);
                if (IsAlive(startCinematicGroup)) startCinematicGroup!.Alpha = a;
                else if (IsAlive(startDayText)) startDayText!.Color = dayColor.WithAlpha(a);
                yield return null;
                elapsed += Time.UnscaledDeltaTime;
            }
        }
        // Cleared first, so that StopStartCinematic has no handle with which to stop the coroutine
        // it is being called from.
        _startDayTextRoutine = null;
        StopStartCinematic();
    }

    /// <summary>Types <paramref name="line"/> into <paramref name="text"/> text element by text element, at the briefing's speed.</summary>
    private IEnumerator TypeLine(UiText text, string line, bool numbers)
    {
        // Start index of each text element; cutting only at these keeps a combining mark with its
        // base letter.
        var starts = StringInfo.ParseCombiningCharacters(line);
        int count = starts.Length;
        float speed = MathF.Max(1f, briefingCharactersPerSecond);
        text.RightToLeft = true;
        text.PreserveNumbers = numbers;
        float elapsed = 0f;
        // Differs from any real count, so the first pass writes the text even when the line is
        // empty.
        int shown = -1;
        while (true)
        {
            int now = Math.Min(count, (int)MathF.Floor(elapsed * speed));
            if (now != shown)
            {
                shown = now;
                // At 32 per second, 0.1 s gives floor(3.2) = 3, and starts[3] is where the fourth
                // element begins, so three are shown. The full count takes the whole line, as
                // starts has no entry there.
                text.Text = shown >= count ? line : line[..starts[shown]];
            }
            if (shown >= count) break;
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        yield return null;
    }

    /// <summary>Fits the briefing panel to the screen's safe area; unforced, only when the area or screen changed.</summary>
    public void ApplyBriefingSafeArea(bool force)
    {
        if (!IsAlive(startCinematicGroup)) return;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        var safe = Screen.SafeArea;
        // An empty safe area falls back to the whole screen.
        if (safe.Width <= 0f || safe.Height <= 0f) safe = new Rect(0, 0, w, h);
        if (!force && safe == _briefingSafeArea && _briefingScreenSize == (w, h)) return;
        _briefingSafeArea = safe;
        _briefingScreenSize = (w, h);
        if (startCinematicGroup!.Transform is not RectTransform rt) return;
        // Anchors are fractions of the screen: a safe area from x 100 to 2300 on a 2400 wide
        // screen gives about 0.042 and 0.958. The zero offsets then put the panel's edges exactly
        // on the anchors.
        rt.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        rt.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}
