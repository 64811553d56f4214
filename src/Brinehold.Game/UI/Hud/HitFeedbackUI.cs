/*
 * Reacts to the static Ship.PlayerWeaponHit event, which it follows while enabled.
 * HandlePlayerWeaponHit grades the hit as regular, heavy or lethal, and that grade picks the
 * marker's colour and kick, the number popup, and the shake or the flash with hit-stop. Marker,
 * flash and hit-stop are separate coroutines whose handles are kept so that a new hit can restart
 * or extend them and OnDisable can end them. They run on unscaled time, since the hit-stop slows
 * the scaled clock.
 */
using System.Collections;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The answer to every hit the player lands on a ship: a popping hit marker at the screen centre,
/// a floating damage number over the hit point, a small camera shake, a full-screen flash for
/// heavy and lethal hits, and a brief hit-stop (slowed time) when the hit sinks a hostile.
/// </summary>
public sealed partial class HitFeedbackUI : Behaviour, ILethalHitStop
{
    public RectTransform? hitMarker;
    public CanvasGroup? hitMarkerCanvasGroup;
    public Image? hitMarkerImage;
    public bool overrideHitMarkerColor;
    public Color hitMarkerColor = Color.White;
    public float markerDuration = 0.18f;
    public float markerStartScale = 0.65f;
    public float markerPeakScale = 1.2f;
    public float markerEndScale = 1f;
    public float markerVisibleAlpha = 1f;
    public float markerFadeStart = 0.45f;
    public bool deactivateMarkerWhenHidden = true;
    public DamageNumberPopup? damageNumberPrefab;
    public RectTransform? damageNumberContainer;
    public Canvas? targetCanvas;
    public Camera? worldCamera;
    public bool hostileShipsOnly = true;
    public bool enableAutomaticJuice = true;
    public Color heavyHitMarkerColor = new(1f, 0.78f, 0.2f, 1f);
    public Color lethalHitMarkerColor = new(1f, 0.22f, 0.08f, 1f);
    public float regularHitShake = 0.028f;
    public float heavyHitShake = 0.085f;
    public float hitShakeDuration = 0.085f;
    public float lethalHitStopSeconds = 0.055f;
    public float lethalHitStopTimeScale = 0.08f;

    /// <summary>
    /// The marker's authored pose, read once in Awake; the animation multiplies onto it and
    /// HideMarker restores it, so repeated hits don't add up.
    /// </summary>
    private Vector3 _markerRestScale = Vector3.One;
    private Quaternion _markerRestRotation = Quaternion.Identity;
    private Color _markerRestColor = Color.White;
    private float _markerRotationKick;
    private bool _markerIsLethal;
    private bool _markerIsHeavy;
    private Image? _flashImage;
    private CanvasGroup? _flashGroup;
    /// <summary>
    /// End of the hit-stop in unscaled time; StartHitStop pushes it back when another kill lands
    /// during a running stop.
    /// </summary>
    private float _hitStopUntil;
    private float _timeScaleBeforeHitStop = 1f;
    /// <summary>
    /// The time scale this component has set, or -1 while it holds none; ReleaseHitStop compares
    /// against it before restoring.
    /// </summary>
    private float _ownedHitStopScale = -1f;
    private Coroutine? _markerRoutine;
    private Coroutine? _flashRoutine;
    private Coroutine? _hitStopRoutine;

    public bool IsHitStopRunning => _hitStopRoutine is not null;
    public CanvasGroup? FlashGroup => _flashGroup;
    public Color FlashColor => IsAlive(_flashImage) ? _flashImage!.Color : Color.Clear;
    public bool LastHitLethal => _markerIsLethal;
    public bool LastHitHeavy => _markerIsHeavy;

    protected override void Awake()
    {
        targetCanvas ??= GameObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (IsAlive(hitMarker))
        {
            hitMarkerCanvasGroup ??= hitMarker!.GameObject.GetComponent<CanvasGroup>();
            hitMarkerImage ??= hitMarker!.GameObject.GetComponent<Image>();
        }
        if (!IsAlive(damageNumberContainer) && IsAlive(targetCanvas)) damageNumberContainer = targetCanvas!.Transform as RectTransform;
        if (IsAlive(hitMarkerCanvasGroup))
        {
            hitMarkerCanvasGroup!.Interactable = false;
            hitMarkerCanvasGroup.BlocksRaycasts = false;
        }
        if (IsAlive(hitMarker))
        {
            _markerRestScale = hitMarker!.LocalScale;
            _markerRestRotation = hitMarker.LocalRotation;
        }
        // The override goes in before the rest colour is read, so it becomes the colour that
        // regular hits use.
        if (overrideHitMarkerColor && IsAlive(hitMarkerImage)) hitMarkerImage!.Color = hitMarkerColor;
        if (IsAlive(hitMarkerImage)) _markerRestColor = hitMarkerImage!.Color;
        CreateFlash();
        // Must follow the captures above, because it writes the rest pose and colour back to the
        // marker.
        HideMarker();
    }

    private void CreateFlash()
    {
        if (!IsAlive(targetCanvas) || IsAlive(_flashImage)) return;
        var rt = UiFactory.CreateRect("Combat Flash (Runtime)");
        rt.SetParent(targetCanvas!.Transform, worldPositionStays: false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        rt.SetAsLastSibling();
        _flashImage = rt.GameObject.AddComponent<Image>();
        _flashImage.Color = Color.White;
        // The flash covers the whole canvas, so neither its image nor its group may catch presses
        // meant for the controls beneath.
        _flashImage.RaycastTarget = false;
        _flashGroup = rt.GameObject.AddComponent<CanvasGroup>();
        _flashGroup.Alpha = 0f;
        _flashGroup.Interactable = false;
        _flashGroup.BlocksRaycasts = false;
    }

    protected override void OnEnable()
    {
        // Removing first keeps a single subscription even if the handler is already attached;
        // otherwise one hit would be answered twice.
        Ship.PlayerWeaponHit -= HandlePlayerWeaponHit;
        Ship.PlayerWeaponHit += HandlePlayerWeaponHit;
    }

    protected override void OnDisable()
    {
        Ship.PlayerWeaponHit -= HandlePlayerWeaponHit;
        if (_markerRoutine is not null) StopCoroutine(_markerRoutine);
        if (_flashRoutine is not null) StopCoroutine(_flashRoutine);
        _markerRoutine = _flashRoutine = null;
        // A stopped coroutine can't put the time scale back itself, so without this call the game
        // could stay slowed after the component is disabled.
        FinishLethalHitStop();
        HideMarker();
        if (IsAlive(_flashGroup)) _flashGroup!.Alpha = 0f;
    }

    public void HandlePlayerWeaponHit(Ship? ship, float damage, Vector3 worldPosition)
    {
        // Written as a negated comparison so that NaN damage is turned away along with zero and
        // negative values.
        if (!(damage > 0f) || !IsAlive(ship) || (hostileShipsOnly && !ship!.IsHostileFlag)) return;
        // The share of the ship's full health taken by this hit: 30 damage against 120 gives 0.25,
        // which is heavy. The lower bound of 1 avoids division by zero.
        float impact = Math.Clamp(damage / Math.Max(1, ship!.MaxHealth), 0f, 1f);
        // Read when the event arrives, so the ship must already be marked as sinking; further hits
        // on a hostile that is still sinking count as lethal too.
        bool lethal = ship.IsSinking && ship.IsHostileFlag;
        bool heavy = impact >= 0.2f || lethal;
        _markerIsLethal = lethal;
        _markerIsHeavy = heavy;
        _markerRotationKick = EngineRandom.Range(-1f, 1f) * (lethal ? 18f : heavy ? 11f : 6f);
        if (_markerRoutine is not null) StopCoroutine(_markerRoutine);
        _markerRoutine = IsAlive(hitMarker) ? StartCoroutine(MarkerRoutine()) : null;

        if (IsAlive(damageNumberPrefab) && IsAlive(damageNumberContainer) && IsAlive(targetCanvas))
        {
            var popup = TakePopup();
            popup.GameObject.SetActive(true);
            popup.Show(damage, worldPosition, targetCanvas, IsAlive(worldCamera) ? worldCamera : Camera.Main, lethal, impact);
        }

        if (!enableAutomaticJuice) return;
        var camera = GameplayCameraController.Active;
        // The shake grows with impact and peaks at a quarter of the ship's health: with the
        // default strengths an impact of 0.1 gives 0.028 + 0.4 * 0.057, about 0.051. Lethal hits
        // get the hit-stop and flash instead.
        if (!lethal && IsAlive(camera))
            camera!.Shake(regularHitShake + Math.Clamp(4f * impact, 0f, 1f) * (heavyHitShake - regularHitShake), hitShakeDuration);
        if (lethal)
        {
            StartHitStop();
            Flash(lethalHitMarkerColor, 0.14f, 0.16f);
        }
        else if (heavy) Flash(heavyHitMarkerColor, 0.055f, 0.1f);
    }

    // Every hit shows a number: spent popups wait here for the next hit instead of being made anew.
    private readonly Stack<DamageNumberPopup> _freePopups = new();
    private DamageNumberPopup? _popupsMadeFrom;

    private DamageNumberPopup TakePopup()
    {
        if (!ReferenceEquals(_popupsMadeFrom, damageNumberPrefab))
        {
            // The waiting popups were copied from the previous prefab, so a change of prefab
            // discards them.
            _freePopups.Clear();
            _popupsMadeFrom = damageNumberPrefab;
        }
        while (_freePopups.TryPop(out var free))
        {
            // Destroyed popups, ones showing again and ones under another container are passed
            // over; having been popped, they also leave the stack.
            if (!IsAlive(free) || free.GameObject.ActiveSelf || free.Transform.Parent != damageNumberContainer) continue;
            // Drawn over the numbers already up, as a new one would be.
            free.Transform.SetAsLastSibling();
            return free;
        }
        var popup = Instantiate(damageNumberPrefab!, damageNumberContainer);
        // Hands the popup the same stack that TakePopup draws from.
        popup.Home = _freePopups;
        return popup;
    }

    private IEnumerator MarkerRoutine()
    {
        var marker = hitMarker!;
        marker.GameObject.SetActive(true);
        if (IsAlive(hitMarkerImage))
            hitMarkerImage!.Color = _markerIsLethal ? lethalHitMarkerColor : _markerIsHeavy ? heavyHitMarkerColor : _markerRestColor;
        float d = MathF.Max(0.01f, markerDuration);
        // The upper limit keeps 1 - f at 0.05 or more, since the fade below divides by it.
        float f = Math.Clamp(markerFadeStart, 0f, 0.95f);
        float elapsed = 0f;
        while (elapsed < d && IsAlive(marker))
        {
            float t = Math.Clamp(elapsed / d, 0f, 1f);
            float scale = t < 0.35f
                ? markerStartScale + (markerPeakScale - markerStartScale) * (t / 0.35f)
                : markerPeakScale + (markerEndScale - markerPeakScale) * ((t - 0.35f) / 0.65f);
            // The scale climbs to its peak over the first 35% and settles over the rest: with the
            // defaults it is 0.925 at t = 0.175 and 1.2 at t = 0.35.
            marker.LocalScale = _markerRestScale * scale;
            // A smoothstep from 0 to 1, so the twist starts at the full kick and eases back to the
            // rest rotation.
            float s = 3f * t * t - 2f * t * t * t;
            marker.LocalRotation = _markerRestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (1f - s) * _markerRotationKick * MathF.PI / 180f);
            // Full alpha until f, then a straight fade: with f at 0.45 half of it is left at t =
            // 0.725.
            float alpha = t < f ? markerVisibleAlpha : markerVisibleAlpha * (1f - (t - f) / (1f - f));
            SetMarkerAlpha(alpha);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        _markerRoutine = null;
        HideMarker();
    }

    private void SetMarkerAlpha(float alpha)
    {
        if (IsAlive(hitMarkerCanvasGroup)) hitMarkerCanvasGroup!.Alpha = alpha;
        else if (IsAlive(hitMarkerImage)) hitMarkerImage!.Color = hitMarkerImage.Color.WithAlpha(alpha);
    }

    private void HideMarker()
    {
        if (!IsAlive(hitMarker)) return;
        hitMarker!.LocalScale = _markerRestScale;
        hitMarker.LocalRotation = _markerRestRotation;
        if (IsAlive(hitMarkerImage)) hitMarkerImage!.Color = _markerRestColor;
        // Comes after the colour reset, which brings back the rest colour's own alpha and would
        // leave a marker without a canvas group visible.
        SetMarkerAlpha(0f);
        if (deactivateMarkerWhenHidden || !IsAlive(hitMarkerCanvasGroup)) hitMarker.GameObject.SetActive(false);
    }

    private void Flash(Color color, float peak, float duration)
    {
        if (!IsAlive(_flashImage)) return;
        if (_flashRoutine is not null) StopCoroutine(_flashRoutine);
        _flashRoutine = StartCoroutine(FlashRoutine(color, peak, duration));
    }

    private IEnumerator FlashRoutine(Color color, float peak, float duration)
    {
        _flashImage!.Color = color.WithAlpha(1f);
        float d = MathF.Max(0.01f, duration);
        float elapsed = 0f;
        while (elapsed < d)
        {
            // Squaring makes the flash fall quickly at first: halfway through, a quarter of the
            // peak is left, so 0.14 has dropped to 0.035.
            float u = 1f - Math.Clamp(elapsed / d, 0f, 1f);
            if (IsAlive(_flashGroup)) _flashGroup!.Alpha = u * u * MathF.Max(0f, peak);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        if (IsAlive(_flashGroup)) _flashGroup!.Alpha = 0f;
        _flashRoutine = null;
    }

    internal void StartHitStop()
    {
        // With time already stopped there is nothing to slow, and the pause stays untouched.
        if (Time.TimeScale <= 0.0001f) return;
        _hitStopUntil = MathF.Max(_hitStopUntil, Time.UnscaledTime + lethalHitStopSeconds);
        // A second kill during a stop extends the running routine; starting another would record
        // the slowed scale as the one to return to.
        _hitStopRoutine ??= StartCoroutine(HitStopRoutine());
    }

    private IEnumerator HitStopRoutine()
    {
        _timeScaleBeforeHitStop = Time.TimeScale;
        // The minimum with the current scale means a hit-stop can't speed up a game that is
        // already running slower.
        _ownedHitStopScale = MathF.Min(Time.TimeScale, MathF.Max(0.01f, lethalHitStopTimeScale));
        Time.TimeScale = _ownedHitStopScale;
        while (Time.UnscaledTime < _hitStopUntil) yield return null;
        _hitStopRoutine = null;
        ReleaseHitStop();
    }

    /// <summary>Ends a running hit-stop now; the time scale goes back only if nobody else changed it meanwhile.</summary>
    public void FinishLethalHitStop()
    {
        if (_hitStopRoutine is not null) StopCoroutine(_hitStopRoutine);
        _hitStopRoutine = null;
        ReleaseHitStop();
    }

    private void ReleaseHitStop()
    {
        // Restores the old scale if the current one is still what the hit-stop set: a pause that
        // put it to 0 during a stop at 0.08 stays in force.
        if (_ownedHitStopScale >= 0f && MathF.Abs(Time.TimeScale - _ownedHitStopScale) <= 0.001f)
            Time.TimeScale = MathF.Max(0.0001f, _timeScaleBeforeHitStop);
        // Back to the idle marker, so a further call, such as OnDisable after a finished stop,
        // leaves the time scale alone.
        _ownedHitStopScale = -1f;
        _hitStopUntil = 0f;
    }
}
