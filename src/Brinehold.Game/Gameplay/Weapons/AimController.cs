/*
 * Turns pointer input into strikes on the sea or on ships. Each frame Update checks the input gate
 * and the aim band; then a press sets the aim through TryAimHit, holding refreshes it and moves
 * the reticle, and a release calls FireAimedShot. These steps share _aiming, _aimPoint,
 * _targetLock and _hasTargetLock, and CancelAim ends an aim without firing. Update does nothing
 * until a launcher and a live camera are known, which ResolveReferences looks for on Awake and on
 * each enable.
 */
using Plane = Brinehold.Engine.Plane;

namespace Brinehold.Gameplay;

/// <summary>
/// Sea aiming for the strike launchers: a touch picks a point on the water or locks a ship, the
/// reticle shows the aim while the finger is held, lifting it fires, and an accepted strike
/// leaves an impact-warning marker until it lands.
/// </summary>
public sealed partial class AimController : Behaviour
{
    /// <summary>
    /// Passed to GameObject.Find when accuracyRing is not set, so the scene object must bear
    /// exactly this name.
    /// </summary>
    public const string ReticleName = "Water Reticle";

    public Camera? worldCamera;
    public Behaviour? launcherBehaviour;
    public Transform? accuracyRing;
    public float aimPlaneHeight;
    public float accuracyRingSurfaceOffset;
    /// <summary>
    /// Edges of the aim band as fractions of the screen height, in either order; an active
    /// location's GameplayAimYRange takes its place.
    /// </summary>
    public Vector2 normalizedAimYRange;
    /// <summary>
    /// The marker fields from here on are read when an impact marker is made, so a change reaches
    /// only later markers.
    /// </summary>
    public Color markerFarColor;
    public Color markerMidColor;
    public Color markerNearColor;
    public float markerStackMergeRadius;
    public float markerStackScaleStep;
    public float markerStackHeightStep;
    public float markerPulseMinHz;
    public float markerPulseMaxHz;
    public float markerPulseScale;
    public float markerDangerPulseScale;
    public float markerSpinDegreesPerSecond;

    /// <summary>
    /// Built once in Awake from aimPlaneHeight; setting the height later moves the reticle but not
    /// this plane.
    /// </summary>
    private Plane _seaPlane;
    private bool _aiming;
    private Vector3 _aimPoint;
    private TargetLockData _targetLock;
    /// <summary>
    /// Decides which aim counts: when true _targetLock is followed, when false _aimPoint is used,
    /// although _targetLock may then hold a lock made from the pressed point.
    /// </summary>
    private bool _hasTargetLock;
    private ISeaStrikeLauncher? _launcher;

    public AimController()
    {
        aimPlaneHeight = 15f;
        accuracyRingSurfaceOffset = 0.05f;
        normalizedAimYRange = new Vector2(0.24f, 0.76f);
        markerFarColor = new Color(0.1f, 0.75f, 1f, 0.62f);
        markerMidColor = new Color(1f, 0.82f, 0.12f, 0.82f);
        markerNearColor = new Color(1f, 0.14f, 0.08f, 1f);
        markerStackMergeRadius = 0.55f;
        markerStackScaleStep = 0.18f;
        markerStackHeightStep = 0.035f;
        markerPulseMinHz = 1.1f;
        markerPulseMaxHz = 7.5f;
        markerPulseScale = 0.08f;
        markerDangerPulseScale = 0.22f;
        markerSpinDegreesPerSecond = 42f;
    }

    public bool IsAiming => _aiming;
    public Vector3 AimPoint => _aimPoint;
    public ISeaStrikeLauncher? Launcher => _launcher;

    /// <summary>Makes the launcher the target of later strikes.</summary>
    public void SetLauncher(ISeaStrikeLauncher? launcher) => _launcher = launcher;

    /// <summary>
    /// Replaces only missing or dead references, so repeated calls keep a live launcher given
    /// through SetLauncher.
    /// </summary>
    public void ResolveReferences()
    {
        if (!IsAlive(worldCamera)) worldCamera = Camera.Main;
        // A launcher that is not an EngineObject cannot be tested for life, so it is kept as long
        // as it is not null.
        if (_launcher is null || _launcher is EngineObject eo && !IsAlive(eo))
        {
            _launcher = launcherBehaviour is ISeaStrikeLauncher l && IsAlive(launcherBehaviour) ? l : GetComponent<MissileLauncher>();
        }
        if (!IsAlive(accuracyRing))
        {
            var go = GameObject.Find(ReticleName);
            if (go is not null && go.ActiveInHierarchy) accuracyRing = go.Transform;
        }
    }

    protected override void Awake()
    {
        _seaPlane = new Plane(Vector3.UnitY, new Vector3(0f, aimPlaneHeight, 0f));
        ResolveReferences();
        // The scene keeps the reticle switched on so it can be found by name; it shows only while aiming.
        SetReticleVisible(false);
    }

    protected override void OnEnable() => ResolveReferences();

    protected override void OnDisable() => CancelAim();

    public void CancelAim()
    {
        _aiming = false;
        _hasTargetLock = false;
        SetReticleVisible(false);
    }

    protected override void Update()
    {
        if (!Enabled || _launcher is null || !IsAlive(worldCamera)) return;
        if (BattleInputGate.Blocked)
        {
            CancelAim();
            return;
        }
        var pos = Input.MousePosition;
        if (!IsInsideAimArea(pos) || BattleInputGate.IsScreenPositionOverInteractiveUi(pos))
        {
            // Sliding out of the band or over interactive UI ends the aim for good: only a new
            // press sets _aiming again, so coming back with the finger still down, or lifting it
            // out there, fires nothing.
            CancelAim();
            return;
        }
        if (Input.GetMouseButtonDown(0) && TryAimHit(pos, out var world, out var targetLock, out bool locked))
        {
            _aiming = true;
            _aimPoint = world;
            _targetLock = targetLock;
            _hasTargetLock = locked;
            ShowReticleAt(_aimPoint);
        }
        if (_aiming && Input.GetMouseButton(0))
        {
            // A lock is asked for its current point again; a free aim follows the finger, and
            // where the ray misses the sea the last point stays.
            if (_hasTargetLock) _aimPoint = _targetLock.CurrentPoint;
            else if (TrySeaHit(pos, out var sea)) _aimPoint = sea;
            ShowReticleAt(_aimPoint);
        }
        if (Input.GetMouseButtonUp(0) && _aiming) FireAimedShot();
    }

    /// <summary>
    /// A zero height is refused before the division. With a band of 0.24 to 0.76 and a height of
    /// 1000, y = 500 gives 0.5 and passes, while y = 800 gives 0.8 and fails.
    /// </summary>
    public bool IsInsideAimArea(Vector2 screen)
    {
        if (Screen.Height <= 0) return false;
        var range = normalizedAimYRange;
        var gm = GameManager.Instance;
        if (IsAlive(gm) && gm!.ActiveLocation is { } location) range = location.GameplayAimYRange;
        float lo = Mathf.Clamp01(MathF.Min(range.X, range.Y));
        float hi = Mathf.Clamp01(MathF.Max(range.X, range.Y));
        float y = screen.Y / Screen.Height;
        return y >= lo && y <= hi;
    }

    /// <summary>
    /// With the default values a free aim sits at 15 + 0.05 = 15.05. A locked point at Y 20 raises
    /// the marker to 20, but one at Y 3 still gives 15.05, so a low target does not pull the ring
    /// under the plane.
    /// </summary>
    private float MarkerHeight(Vector3 point) =>
        _hasTargetLock ? MathF.Max(point.Y, aimPlaneHeight + accuracyRingSurfaceOffset) : aimPlaneHeight + accuracyRingSurfaceOffset;

    private void ShowReticleAt(Vector3 point)
    {
        if (!IsAlive(accuracyRing)) return;
        accuracyRing!.Position = new Vector3(point.X, MarkerHeight(point), point.Z);
        SetReticleVisible(true);
    }

    private void SetReticleVisible(bool visible)
    {
        if (IsAlive(accuracyRing) && accuracyRing!.GameObject.ActiveSelf != visible) accuracyRing.GameObject.SetActive(visible);
    }

    /// <summary>
    /// Tries the launcher's own lock, then the aim assist, then the open sea, which returns true
    /// with locked still false. The caller must make sure worldCamera is alive, as Update does.
    /// </summary>
    public bool TryAimHit(Vector2 screen, out Vector3 world, out TargetLockData targetLock, out bool locked)
    {
        var ray = worldCamera!.ScreenPointToRay(screen);
        world = default;
        targetLock = default;
        locked = false;
        if (_launcher is not null && _launcher.TryGetTargetLock(ray, out var l))
        {
            // While the assist is limited to hostiles, a lock on a live ship that is not hostile
            // is passed over and the search goes on below; a lock without a live ShipTarget is
            // kept.
            bool drop = TutorialRuntime.AimAssistEnabled && TutorialRuntime.AimAssistHostileOnly && IsAlive(l.ShipTarget) && !l.ShipTarget!.IsHostileFlag;
            if (!drop)
            {
                targetLock = l;
                world = l.CurrentPoint;
                locked = true;
                return true;
            }
        }
        if (TutorialRuntime.TryGetAimAssistTarget(worldCamera, screen, out var ship) && IsAlive(ship))
        {
            world = ship!.GetWeaponTargetPosition();
            targetLock = new TargetLockData(ship.Transform, world);
            locked = true;
            return true;
        }
        if (!TryIntersectSea(ray, out world)) return false;
        targetLock = TargetLockData.FromPoint(world);
        return true;
    }

    public bool TrySeaHit(Vector2 screen, out Vector3 world)
    {
        world = default;
        return IsAlive(worldCamera) && TryIntersectSea(worldCamera!.ScreenPointToRay(screen), out world);
    }

    private bool TryIntersectSea(Ray ray, out Vector3 world)
    {
        world = default;
        float denom = Vector3.Dot(ray.Direction, _seaPlane.Normal);
        // float.Epsilon is the smallest positive float, not a rounding tolerance, so this turns
        // away only rays that are practically exactly parallel to the plane.
        if (MathF.Abs(denom) < 8f * float.Epsilon) return false;
        if (!_seaPlane.Raycast(ray, out float enter) || enter <= 0f) return false;
        world = ray.GetPoint(enter);
        return true;
    }

    /// <summary>Fires at the current aim; also what a release of the finger does.</summary>
    public void FireAimedShot()
    {
        _aiming = false;
        // Read once more so that the warning duration, the shot and the marker share the target's
        // latest point.
        if (_hasTargetLock) _aimPoint = _targetLock.CurrentPoint;
        float markerDuration = _launcher?.GetImpactWarningDuration(_aimPoint) ?? 1f;
        var callback = new MarkerRelease();
        bool accepted = _launcher is not null && (_hasTargetLock
            ? _launcher.FireAt(_targetLock, callback.Invoke)
            : _launcher.FireAt(_aimPoint, callback.Invoke));
        if (accepted)
        {
            // Has to come before _hasTargetLock is cleared below, because MarkerHeight reads it to
            // place the marker.
            if (IsAlive(accuracyRing)) callback.Marker = CreateImpactMarker(markerDuration);
            // ShotAccepted is not among the latched signals, so only handlers subscribed at this
            // moment learn of it.
            TutorialRuntime.Raise(TutorialSignal.ShotAccepted, 0);
        }
        _hasTargetLock = false;
        SetReticleVisible(false);
        var gm = GameManager.Instance;
        // Reached for a refused shot as well as an accepted one.
        if (IsAlive(gm)) gm!.CommitSave();
    }

    private GameObject CreateImpactMarker(float markerDuration)
    {
        var ring = accuracyRing!;
        var copy = Instantiate(ring.GameObject, ring.Parent);
        copy.Name = ring.GameObject.Name + " Marker";
        copy.Transform.Position = new Vector3(_aimPoint.X, MarkerHeight(_aimPoint), _aimPoint.Z);
        copy.Transform.Rotation = ring.Rotation;
        copy.Transform.LocalScale = ring.LocalScale;
        copy.SetActive(true);
        var marker = copy.AddComponent<ImpactWarningMarker>();
        marker.Initialize(copy.Transform.Position, markerDuration, new ImpactMarkerLook(markerFarColor, markerMidColor, markerNearColor,
            markerStackMergeRadius, markerStackScaleStep, markerStackHeightStep, markerPulseMinHz, markerPulseMaxHz, markerPulseScale,
            markerDangerPulseScale, markerSpinDegreesPerSecond));
        return copy;
    }

    /// <summary>The strike's callback: removes the marker it was given, once; safe to call again or before it holds one.</summary>
    private sealed class MarkerRelease
    {
        /// <summary>
        /// Filled in after FireAt has accepted the strike, since the callback must be handed over
        /// before the marker exists; stays null if the strike is refused or there is no live
        /// reticle.
        /// </summary>
        public GameObject? Marker;

        public void Invoke()
        {
            var m = Marker;
            Marker = null;
            if (IsAlive(m)) Destroy(m);
        }
    }
}
