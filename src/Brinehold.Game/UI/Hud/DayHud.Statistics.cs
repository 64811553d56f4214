/*
 * Counts the shots, hits, kills and damage of a match, writes them to the save and animates them
 * on the result screen. The Handle methods count only between MarkGameplayStarted and the end of
 * the battle; RecordChallengeResult and ReportAdaptiveDifficultyResult each write once, guarded by
 * a flag. RefreshEndStatistics starts CountUp, which captures the resting look, redraws through
 * ShowStatistics and DrawEntrance, and restores that look. An early stop must go through
 * StopEndStatisticsAnimation, or the panel stays as the last drawn frame left it.
 */
using System.Collections;
using System.Globalization;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class DayHud
{
    /// <summary>The adaptive loss streak from which the tutorial is told the player keeps losing.</summary>
    public const int LossStreakTutorialThreshold = 3;
    /// <summary>Length of the result screen's count-up, in seconds of real time.</summary>
    public const float EndStatisticsDuration = 2.15f;

    public UiText? destroyedShipsText;
    public UiText? usedAmmoText;
    public UiText? shootAccuracyText;
    public UiText? surviveTimeText;
    public UiText? maxComboText;
    public UiText? damageDealtText;
    public UiText? levelProgressPercentText;
    public UiText? levelProgressRemainingText;
    public Image? levelProgressFill;

    private int _destroyedShips;
    private int _usedAmmo;
    /// <summary>
    /// A set of shot ids, so one shot that hits several ships counts once: 4 different ids out of
    /// 10 shots make an accuracy of 0.4.
    /// </summary>
    private readonly HashSet<int> _hitAmmoShotIds = new();
    private float _damageDealt;
    private float _matchStartedAt;
    private bool _statisticsStarted;
    private bool _challengeResultRecorded;
    private bool _adaptiveResultReported;
    private Coroutine? _endStatisticsRoutine;

    /// <summary>
    /// Filled only while the count-up runs. The position in this list also decides when a text
    /// enters and which way it tilts.
    /// </summary>
    private readonly List<(RectTransform Rect, UiText Text, Vector3 Scale, Vector2 Position, Quaternion Rotation, Color Color)> _restingTexts = new();
    private (RectTransform Rect, Vector3 Scale, Vector2 Position)? _restingPanel;
    private (RectTransform Rect, Vector3 Scale)? _restingProgress;
    private Color? _restingBackdrop;

    public int DestroyedShips => _destroyedShips;
    public int UsedAmmo => _usedAmmo;
    public float DamageDealt => _damageDealt;
    public bool StatisticsStarted => _statisticsStarted;
    public bool IsEndStatisticsAnimating => _endStatisticsRoutine is not null;

    /// <summary>Hits that landed divided by shots fired, 0 without shots.</summary>
    public float Accuracy => _usedAmmo <= 0 ? 0f : Math.Clamp(_hitAmmoShotIds.Count / (float)_usedAmmo, 0f, 1f);

    /// <summary>
    /// Takes a stamp of 0, the value after a reset, as not started, whereas the screen's version
    /// asks the flag.
    /// </summary>
    private float TimePlayedForRecords => _matchStartedAt > 0f ? MathF.Max(0f, Time.GameTime - _matchStartedAt) : 0f;
    private float TimePlayedForScreen => _statisticsStarted ? MathF.Max(0f, Time.GameTime - _matchStartedAt) : 0f;

    /// <summary>
    /// Leaves the two flags for the recorded results untouched.
    /// </summary>
    private void ResetStatistics()
    {
        _destroyedShips = 0;
        _usedAmmo = 0;
        _hitAmmoShotIds.Clear();
        _damageDealt = 0f;
        _maxKillStreakCount = 0;
        _matchStartedAt = 0f;
        _statisticsStarted = false;
    }

    public void HandlePlayerAmmoUsed(int shotId, WeaponType weapon)
    {
        if (_statisticsStarted && shotId > 0 && !_ended && _usedAmmo < int.MaxValue) _usedAmmo++;
    }

    public void HandlePlayerAmmoShotHit(int shotId)
    {
        if (_statisticsStarted && shotId > 0 && !_ended) _hitAmmoShotIds.Add(shotId);
    }

    public void HandlePlayerWeaponHit(Ship? ship, float damage, Vector3 worldPosition)
    {
        // Written as !(damage > 0f) so that NaN is refused too; one NaN would spoil the running
        // sum for good.
        if (!_statisticsStarted || _ended || !IsAlive(ship) || !ship!.IsHostileFlag || !(damage > 0f)) return;
        _damageDealt += damage;
    }

    private void CountDestroyedShip(Ship ship)
    {
        if (_destroyedShips < int.MaxValue) _destroyedShips++;
        var gm = GameManager.Instance;
        var day = IsAlive(_mgr) ? _mgr!.CurrentDay : null;
        // The kill is already counted for the screen; without a save or a day only the challenge
        // record is skipped.
        if (gm?.Save is null || day is null) return;
        var data = ship.Data;
        if (LevelChallengeCatalog.RecordPlayerHostileDestroyed(gm.Save, day, data?.IsBossUnit ?? false,
                data is not null && data.MovementMode == EnemyMovementMode.Flying, ship.KillSource == PlayerKillSource.SpecialDrone))
            gm.CommitSave();
    }

    /// <summary>Writes the level challenges and profile records of the match, once per battle.</summary>
    public void RecordChallengeResult(bool won)
    {
        if (_challengeResultRecorded) return;
        var day = IsAlive(_mgr) ? _mgr!.CurrentDay : null;
        var gm = GameManager.Instance;
        var save = gm?.Save;
        if (day is null || save is null) return;
        // Set only once a day and a save are at hand, so a call that came too early does not use
        // up the single chance.
        _challengeResultRecorded = true;
        float progress = _mgr!.GetLevelProgress01();
        float survived = TimePlayedForRecords;
        // Any revive, neutral violation or escaped hostile reaches the catalog as a failed
        // condition. Progress comes from the manager, which is why FinalizeLoss records before it
        // finalises the manager.
        bool changed = LevelChallengeCatalog.RecordMatchFinished(save, day, won, progress, survived, HealthFraction,
            !_mgr.NeutralViolated, _mgr.HostileEscapedCount <= 0, s_revivesThisLevel == 0, _destroyedShips, _maxKillStreakCount, Accuracy);
        // The |= evaluates its right side even when changed is already true, so the profile
        // records are not skipped.
        changed |= save.RecordProfileRecords(_destroyedShips, _usedAmmo, Accuracy, survived, _maxKillStreakCount, _damageDealt);
        if (changed) gm!.CommitSave();
    }

    /// <summary>Feeds the adaptive difficulty with the match's result, once per battle.</summary>
    public void ReportAdaptiveDifficultyResult(bool won, bool cleanRun)
    {
        if (_adaptiveResultReported) return;
        var gm = GameManager.Instance;
        if (gm?.Save is null) return;
        _adaptiveResultReported = true;
        gm.Save.RecordAdaptiveDifficultyResult(won, HealthFraction, cleanRun);
        gm.CommitSave();
        // Read after the result is recorded, so the streak includes this loss.
        if (!won && gm.Save.AdaptiveLossStreak >= LossStreakTutorialThreshold)
            TutorialRuntime.Raise(TutorialSignal.LossStreakReached, gm.Save.AdaptiveLossStreak);
    }

    /// <summary>Starts the result screen's count-up with the match's numbers.</summary>
    public void RefreshEndStatistics()
    {
        float progress = IsAlive(_mgr) ? _mgr!.GetLevelProgress01() : 0f;
        // Restores the resting look of a running count-up; otherwise the new one would capture
        // half-animated values as the resting ones.
        StopEndStatisticsAnimation();
        // "Only N% was left to victory" consoles a loss; on a won day there is nothing left to go.
        if (IsAlive(levelProgressRemainingText)) levelProgressRemainingText!.GameObject.SetActive(RemainingPercent(progress) > 0);
        _endStatisticsRoutine = StartCoroutine(CountUp(_destroyedShips, _usedAmmo, Accuracy, TimePlayedForScreen,
            _maxKillStreakCount, _damageDealt, progress));
    }

    private void StopEndStatisticsAnimation()
    {
        // With no animation running there is no captured look to put back.
        if (_endStatisticsRoutine is null) return;
        StopRoutine(ref _endStatisticsRoutine);
        RestoreRestingLook();
    }

    private IEnumerator CountUp(int ships, int shots, float accuracy, float seconds, int streak, float damage, float progress)
    {
        int remainingPercent = RemainingPercent(progress);
        CaptureRestingLook();
        float elapsed = 0f;
        // Drawn before the first yield, so the finished layout and final numbers do not show for a
        // frame.
        DrawEntrance(0f);
        ShowStatistics(0, 0, 0f, 0f, 0, 0f, 0f, 0);
        while (true)
        {
            yield return null;
            // Tested before the time is added, so the frame that reaches the full duration is
            // still drawn at t = 1.
            if (elapsed >= EndStatisticsDuration) break;
            elapsed += Time.UnscaledDeltaTime;
            float t = EaseInOutCubic(Math.Clamp(elapsed / EndStatisticsDuration, 0f, 1f));
            // A quarter of the way in, t is 4 * 0.25^3 = 0.0625, so 200 shots show as 12.5,
            // rounded to 12.
            ShowStatistics(RoundEven(t * ships), RoundEven(t * shots), t * accuracy, t * seconds, RoundEven(t * streak),
                t * damage, t * progress, RoundEven(t * remainingPercent));
            DrawEntrance(elapsed);
        }
        // Writes the exact numbers, free of the rounding in the eased steps.
        ShowStatistics(ships, shots, accuracy, seconds, streak, damage, progress, remainingPercent);
        RestoreRestingLook();
        _endStatisticsRoutine = null;
    }

    /// <summary>"mm:ss" of whole seconds played, in Persian digits.</summary>
    public static string FormatSurviveTime(float seconds)
    {
        // Part seconds are dropped: 125.9 reads 02:05. Minutes run past 59, so 3700 seconds read
        // 61:40.
        int s = Math.Max(0, (int)MathF.Floor(seconds));
        return GameplayUiText.ToPersianDigits(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60))!;
    }

    /// <summary>The share of the level still to go, in whole percent.</summary>
    public static int RemainingPercent(float progress) =>
        100 - Math.Clamp((int)Math.Round(Math.Clamp(progress, 0f, 1f) * 100f, MidpointRounding.ToEven), 0, 100);

    private static int RoundEven(float v) => (int)Math.Round(v, MidpointRounding.ToEven);

    /// <summary>
    /// Both halves give 0.5 at x = 0.5, so the curve has no jump; at 0.75 it is 1 - 0.125 / 2 =
    /// 0.9375.
    /// </summary>
    public static float EaseInOutCubic(float x) => x < 0.5f ? 4f * x * x * x : 1f - MathF.Pow(2f - 2f * x, 3f) / 2f;

    private void ShowStatistics(int ships, int shots, float accuracy, float seconds, int streak, float damage, float progress, int remainingPercent)
    {
        SetText(destroyedShipsText, GameplayUiText.FormatNumber(ships));
        SetText(usedAmmoText, GameplayUiText.FormatNumber(shots));
        SetText(shootAccuracyText, GameplayUiText.FormatPercent(accuracy));
        SetText(surviveTimeText, FormatSurviveTime(seconds));
        SetText(maxComboText, GameplayUiText.FormatNumber(streak));
        SetText(damageDealtText, GameplayUiText.FormatNumber(RoundEven(damage)));
        float p = Math.Clamp(progress, 0f, 1f);
        SetText(levelProgressPercentText, GameplayUiText.FormatPercent(p));
        SetText(levelProgressRemainingText, "فقط " + GameplayUiText.FormatNumber(Math.Clamp(remainingPercent, 0, 100)) + "٪ تا پیروزی باقی مانده بود");
        if (IsAlive(levelProgressFill)) levelProgressFill!.FillAmount = p;
    }

    private void CaptureRestingLook()
    {
        _restingTexts.Clear();
        // Inactive texts are included, so one that is switched on during the animation moves with
        // the rest; without a panel the known fields are used.
        IEnumerable<UiText?> texts = IsAlive(endPanel)
            ? endPanel!.GetComponentsInChildren<UiText>(includeInactive: true)
            : new[] { endTitleText, destroyedShipsText, usedAmmoText, shootAccuracyText, surviveTimeText, maxComboText,
                      damageDealtText, levelProgressPercentText, levelProgressRemainingText };
        // Compares by reference, so a text that turns up twice gets one entry and one place in the
        // stagger.
        var seen = new HashSet<UiText>(ReferenceEqualityComparer.Instance);
        foreach (var t in texts)
        {
            if (!IsAlive(t) || t!.Transform is not RectTransform rt || !seen.Add(t)) continue;
            _restingTexts.Add((rt, t, rt.LocalScale, rt.AnchoredPosition, rt.LocalRotation, t.Color));
        }
        // Null marks an element that is absent; drawing and restoring both skip it.
        _restingPanel = IsAlive(endPanelImage) ? (endPanelImage!.RectTransform, endPanelImage.RectTransform.LocalScale, endPanelImage.RectTransform.AnchoredPosition) : null;
        _restingProgress = IsAlive(levelProgressFill) ? (levelProgressFill!.RectTransform, levelProgressFill.RectTransform.LocalScale) : null;
        _restingBackdrop = IsAlive(endBackgroundImage) ? endBackgroundImage!.Color : null;
    }

    private void RestoreRestingLook()
    {
        foreach (var r in _restingTexts)
        {
            // Objects may have been destroyed since the capture, so each is checked before it is
            // written.
            if (!IsAlive(r.Rect)) continue;
            r.Rect.LocalScale = r.Scale;
            r.Rect.AnchoredPosition = r.Position;
            r.Rect.LocalRotation = r.Rotation;
            if (IsAlive(r.Text)) r.Text.Color = r.Color;
        }
        _restingTexts.Clear();
        if (_restingPanel is { } p && IsAlive(p.Rect)) { p.Rect.LocalScale = p.Scale; p.Rect.AnchoredPosition = p.Position; }
        if (_restingProgress is { } g && IsAlive(g.Rect)) g.Rect.LocalScale = g.Scale;
        if (_restingBackdrop is { } c && IsAlive(endBackgroundImage)) endBackgroundImage!.Color = c;
        // Emptied after use, so a second call changes nothing.
        _restingPanel = null;
        _restingProgress = null;
        _restingBackdrop = null;
    }

    /// <summary>An overshooting pop: 0 and 1 exactly at the ends, a quick rise, then a damped wobble.</summary>
    public static float Bounce(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        if (x <= 0f || x >= 1f) return x;
        if (x < 0.58f)
        {
            // u runs from -1 to 0, giving 0 at the start and 1 at x = 0.58, where the second part
            // takes over. In between it overshoots: x = 0.29 gives u = -0.5 and 1.156.
            float u = x / 0.58f - 1f;
            return 1f + 3.25f * u * u * u + 2.25f * u * u;
        }
        float v = (x - 0.58f) / 0.42f;
        // Two full sine waves whose height shrinks from 0.13 to 0, so the curve settles at 1.
        return 1f + 0.13f * (1f - v) * MathF.Sin(4f * MathF.PI * v);
    }

    /// <summary>
    /// Runs from 0 at x = 0 to 1 at x = 1 and passes 1 on the way for a positive s: with s = 1.35,
    /// x = 0.5 gives about 1.044. It does not clamp x; the callers pass 0 to 1.
    /// </summary>
    public static float Back(float x, float s)
    {
        float a = x - 1f;
        return 1f + (s + 1f) * a * a * a + s * a * a;
    }

    /// <summary>
    /// Works from the captured look and the elapsed time e, not from the current state, so errors
    /// do not build up between frames.
    /// </summary>
    private void DrawEntrance(float e)
    {
        const float T = EndStatisticsDuration;
        int n = _restingTexts.Count;
        // Text i starts 0.055 * i seconds late, and the length is cut so that the last one ends at
        // T: nine texts get 1.71 s, the last running from 0.44 to 2.15. From 31 texts on the 0.55
        // s floor applies, the last would end after T, and the restore sets its final look.
        float duration = MathF.Max(0.55f, T - 0.055f * Math.Max(0, n - 1));
        for (int i = 0; i < n; i++)
        {
            var r = _restingTexts[i];
            if (!IsAlive(r.Rect)) continue;
            float d = Math.Clamp((e - 0.055f * i) / duration, 0f, 1f);
            r.Rect.LocalScale = r.Scale * MathF.Max(0.02f, 0.08f + 0.92f * Bounce(d));
            // Starts 56 units lower in y and passes the resting place slightly before it settles.
            r.Rect.AnchoredPosition = r.Position - new Vector2(0f, 56f * (1f - Back(d, 1.35f)));
            // Neighbours tilt opposite ways by 7 degrees, and the first text starts at 1.6 * -7 =
            // -11.2. The cosine below swings twice while 1 - d brings the tilt to 0.
            float a = (i % 2 == 0 ? -7f : 7f) * (i == 0 ? 1.6f : 1f);
            float degrees = a * (1f - d) * MathF.Cos(4f * MathF.PI * d);
            r.Rect.LocalRotation = r.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            // Share of the way towards white: 0 at both ends and 0.35 at d = 0.5.
            float flash = Math.Clamp((1f - d) * MathF.Sin(MathF.PI * d) * 0.7f, 0f, 1f);
            // Full opacity is reached at d = 1 / 3.5, about 0.29, well before the movement ends.
            float fade = 1f - MathF.Pow(1f - MathF.Min(1f, 3.5f * d), 3f);
            if (IsAlive(r.Text))
                r.Text.Color = new Color(r.Color.R + (1f - r.Color.R) * flash, r.Color.G + (1f - r.Color.G) * flash,
                    r.Color.B + (1f - r.Color.B) * flash, r.Color.A * fade);
        }
        if (_restingPanel is { } p && IsAlive(p.Rect))
        {
            // The panel settles after 0.62 * 2.15, about 1.33 s, ahead of the last texts.
            float x = Math.Clamp(e / (0.62f * T), 0f, 1f);
            p.Rect.LocalScale = p.Scale * (0.68f + 0.32f * Bounce(x));
            p.Rect.AnchoredPosition = p.Position - new Vector2(0f, 90f * (1f - Back(x, 1.2f)));
        }
        if (_restingProgress is { } g && IsAlive(g.Rect))
        {
            float x = Math.Clamp((e - 0.18f) / (0.55f * T), 0f, 1f);
            // Only the height grows, so the bar keeps its full width while it pops up.
            g.Rect.LocalScale = new Vector3(g.Scale.X, g.Scale.Y * (0.15f + 0.85f * Bounce(x)), g.Scale.Z);
        }
        if (_restingBackdrop is { } c && IsAlive(endBackgroundImage))
        {
            float x = Math.Clamp(e / (0.28f * T), 0f, 1f);
            // Eases out to the captured alpha within about 0.6 s; halfway through it is already at
            // 0.875 of it.
            endBackgroundImage!.Color = c.WithAlpha(c.A * (1f - MathF.Pow(1f - x, 3f)));
        }
    }
}
