/*
 * Counts the player's kills into a timed streak with badges, and runs the slow-motion camera
 * follow for the last hostile. A destroyed hostile reaches NotifyHostileShipDestroyed, which
 * advances the streak and spawns a badge whose coroutine later removes it. Separately,
 * TryBeginFinalKillCinematic hides the canvases, blocks input and starts a coroutine that ends in
 * StopFinalKillCinematic and, for a completed day, ShowWin. The time scale, physics step and
 * canvas list saved at the start are given back through that stop method when the sequence is cut
 * short.
 */
using Brinehold.Audio;
using System.Collections;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class DayHud
{
    public Transform? killStreakRoot;
    public GameObject? killStreakBadgePrefab;
    public Sprite? firstKillBadgeSprite;
    public Sprite? doubleKillBadgeSprite;
    public Sprite? tripleKillBadgeSprite;
    public Sprite? quadKillBadgeSprite;
    public Sprite? fiveKillBadgeSprite;
    public string firstKillBadgeText = "اولین خون";
    public string doubleKillBadgeText = "شکار دوتایی";
    public string tripleKillBadgeText = "سه گانه مرگبار";
    public string quadKillBadgeText = "چهارگانه طوفانی";
    public string fiveKillBadgeText = "پنج گانه افسانه ای";
    /// <summary>
    /// Longest gap between two kills that still continues a streak; zero or less means the streak
    /// never times out.
    /// </summary>
    public float killStreakResetSeconds = 4f;
    public float killStreakBadgeLifetimeSeconds = 2.5f;
    public float killStreakBadgeBasePitch = 1f;
    public float killStreakBadgePitchStep = 0.1f;
    public float killStreakBadgeMaxPitch = 1.5f;

    private int _killStreakCount;
    private int _maxKillStreakCount;
    /// <summary>
    /// Negative means no kill yet, so the next kill starts a streak at 1 whatever the time.
    /// </summary>
    private float _lastKillTime = -1f;
    private readonly List<GameObject> _killStreakBadges = new();
    private bool _finalKillSlowMotionActive;
    private float _timeScaleBeforeFinalKill = 1f;
    private float _fixedDeltaTimeBeforeFinalKill = 0.02f;
    private readonly List<Canvas> _hiddenFinalKillCanvases = new();
    private Coroutine? _finalKillCinematicRoutine;

    public int KillStreakCount => _killStreakCount;
    public int MaxKillStreakCount => _maxKillStreakCount;
    public IReadOnlyList<GameObject> KillStreakBadges => _killStreakBadges;

    /// <summary>A hostile the player destroyed: statistics first, then the streak and its badge.</summary>
    public void NotifyHostileShipDestroyed(Ship? ship)
    {
        if (_ended || !IsAlive(ship) || !ship!.IsHostileFlag) return;
        CountDestroyedShip(ship);
        SpawnKillStreakBadge(AdvanceKillStreak(Time.GameTime));
    }

    /// <summary>Counts a kill at game time <paramref name="now"/> into the streak; returns the badge level 1..5.</summary>
    public int AdvanceKillStreak(float now)
    {
        // With the default 4 seconds, kills at 10, 13 and 18 count 1, 2 and then 1 again, because
        // the last gap is 5; a gap of exactly 4 still continues. The maximum stays 2.
        bool continues = _lastKillTime >= 0f && (killStreakResetSeconds <= 0f || now - _lastKillTime <= killStreakResetSeconds);
        _killStreakCount = continues ? _killStreakCount + 1 : 1;
        _maxKillStreakCount = Math.Max(_maxKillStreakCount, _killStreakCount);
        _lastKillTime = now;
        // The stored count is not capped: a sixth kill stores 6 but returns 5, the highest badge.
        return Math.Clamp(_killStreakCount, 1, 5);
    }

    /// <summary>The badge text of streak level <paramref name="level"/>.</summary>
    public string KillStreakBadgeText(int level) => BadgeOf(Math.Clamp(level, 1, 5)).Text;

    private (Sprite? Sprite, string Text) BadgeOf(int level) => level switch
    {
        1 => (firstKillBadgeSprite, firstKillBadgeText),
        2 => (doubleKillBadgeSprite, doubleKillBadgeText),
        3 => (tripleKillBadgeSprite, tripleKillBadgeText),
        4 => (quadKillBadgeSprite, quadKillBadgeText),
        _ => (fiveKillBadgeSprite, fiveKillBadgeText),
    };

    private void SpawnKillStreakBadge(int level)
    {
        var (sprite, text) = BadgeOf(level);
        // A missing root, prefab or sprite skips the sound as well as the badge; the kill has
        // already been counted.
        if (!IsAlive(killStreakRoot) || !IsAlive(killStreakBadgePrefab) || sprite is null) return;
        var badge = Instantiate(killStreakBadgePrefab!, killStreakRoot);
        badge.SetActive(true);
        var picture = badge.GetComponent<Image>() ?? badge.GetComponentInChildren<Image>(includeInactive: true);
        if (picture is not null) picture.Sprite = sprite;
        foreach (var t in badge.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            if (t.RightToLeft) t.PreserveNumbers = true;
            t.Text = text;
        }
        _killStreakBadges.Add(badge);
        var source = GameAudio.Play(GameAudioKey.KillStreakBadge);
        // With the defaults, level 1 plays at pitch 1, level 3 at 1.2 and level 5 at 1.4. The
        // inner Max keeps the upper bound from falling below 0.1, where Math.Clamp would throw.
        if (source is not null)
            source.Pitch = Math.Clamp(killStreakBadgeBasePitch + killStreakBadgePitchStep * Math.Max(0, level - 1), 0.1f,
                MathF.Max(0.1f, killStreakBadgeMaxPitch));
        StartCoroutine(RemoveBadgeAfterLife(badge));
    }

    private IEnumerator RemoveBadgeAfterLife(GameObject badge)
    {
        float remaining = killStreakBadgeLifetimeSeconds;
        while (remaining > 0f)
        {
            yield return null;
            remaining -= Time.DeltaTime;
        }
        // ClearKillStreakBadges may have destroyed the badge and emptied the list during the wait;
        // Remove then finds nothing and the alive check skips a second Destroy.
        _killStreakBadges.Remove(badge);
        if (IsAlive(badge)) Destroy(badge);
    }

    public void ClearKillStreakBadges()
    {
        for (int i = _killStreakBadges.Count - 1; i >= 0; i--)
            if (IsAlive(_killStreakBadges[i])) Destroy(_killStreakBadges[i]);
        _killStreakBadges.Clear();
    }

    /// <summary>
    /// Leaves the maximum streak untouched, so it can still be read after the current one is reset.
    /// </summary>
    public void ResetKillStreak(bool clearBadges)
    {
        _killStreakCount = 0;
        _lastKillTime = -1f;
        if (clearBadges) ClearKillStreakBadges();
    }

    /// <summary>The day's last hostile is going down: follow it in half-speed time with the UI hidden, then show the win.</summary>
    public void TryBeginFinalKillCinematic(Ship? ship)
    {
        if (_ended || _paused || _finalKillCinematicActive || !IsAlive(ship) || !IsAlive(_mgr) || !_mgr!.DayRunning) return;
        var wm = FindWeaponManager();
        if (IsAlive(wm) && wm!.DroneStrike is not null) wm.DroneStrike.StopStrikeForResult();
        var camera = GameplayCameraController.Active;
        // The camera is asked before anything is hidden or slowed, so a refused focus returns with
        // UI, time and input as they were.
        if (!IsAlive(camera) || !camera!.BeginFinalKillFocus(ship)) return;
        StopStartCinematic();
        _finalKillCinematicActive = true;
        BeginFinalKillSlowMotion();
        GameplayUiInput.SetGameplayInputBlocked(true);
        SetGameplayControlsEnabled(false);
        _hiddenFinalKillCanvases.Clear();
        foreach (var canvas in FindObjectsByType<Canvas>())
        {
            // Canvases that are already off stay out of the list, so the restore does not switch
            // them on.
            if (!canvas.Enabled) continue;
            _hiddenFinalKillCanvases.Add(canvas);
            canvas.Enabled = false;
        }
        _finalKillCinematicRoutine = StartCoroutine(FinalKillCinematic());
    }

    private IEnumerator FinalKillCinematic()
    {
        float start = Time.UnscaledTime;
        // Unscaled time keeps this at two real seconds, while the half-speed clock advances about
        // one game second.
        while (Time.UnscaledTime - start < 2f)
        {
            if (!_finalKillCinematicActive) yield break;
            yield return null;
        }
        EndFinalKillSlowMotion();
        var camera = GameplayCameraController.Active;
        if (IsAlive(camera)) camera!.ReturnFromFinalKillFocus();
        while (IsAlive(camera) && camera!.IsFinalKillFocusActive) yield return null;
        // No time-out: the controller completes the day once the last ship has sunk.
        while (IsAlive(_mgr) && _mgr!.DayRunning) yield return null;
        // Cleared first so that StopFinalKillCinematic does not call StopCoroutine on the routine
        // that is calling it.
        _finalKillCinematicRoutine = null;
        StopFinalKillCinematic();
        if (!_ended && IsAlive(_mgr) && _mgr!.DayCompleted) ShowWin();
    }

    /// <summary>Half-speed time, half the physics step and half-speed sound, remembering what they were.</summary>
    internal void BeginFinalKillSlowMotion()
    {
        // A scale under 0.25, such as 0 while time is frozen, is remembered as 1 so the restore
        // cannot leave the game stalled.
        _timeScaleBeforeFinalKill = Time.TimeScale >= 0.25f ? Time.TimeScale : 1f;
        _fixedDeltaTimeBeforeFinalKill = Time.FixedDeltaTime;
        Time.TimeScale = 0.5f;
        // Halving the step with the scale keeps the physics rate: 0.01 game seconds at half speed
        // is still one step per 0.02 real seconds.
        Time.FixedDeltaTime = _fixedDeltaTimeBeforeFinalKill * 0.5f;
        GameAudio.SetCinematicPlaybackSpeed(0.5f);
        _finalKillSlowMotionActive = true;
    }

    internal bool IsFinalKillSlowMotionActive => _finalKillSlowMotionActive;

    internal void EndFinalKillSlowMotion()
    {
        if (!_finalKillSlowMotionActive) return;
        _finalKillSlowMotionActive = false;
        GameAudio.SetCinematicPlaybackSpeed(1f);
        Time.TimeScale = _timeScaleBeforeFinalKill;
        Time.FixedDeltaTime = _fixedDeltaTimeBeforeFinalKill;
    }

    /// <summary>
    /// Does nothing when no cinematic runs, so disabling, destroying and resetting can all call it.
    /// Input stays blocked here; ResetLoopState opens it again.
    /// </summary>
    public void StopFinalKillCinematic()
    {
        if (!_finalKillCinematicActive) return;
        StopRoutine(ref _finalKillCinematicRoutine);
        _finalKillCinematicActive = false;
        GameplayCameraController.Active?.PrepareForResultScreen(false);
        EndFinalKillSlowMotion();
        foreach (var c in _hiddenFinalKillCanvases)
            if (IsAlive(c)) c.Enabled = true;
        _hiddenFinalKillCanvases.Clear();
    }
}
