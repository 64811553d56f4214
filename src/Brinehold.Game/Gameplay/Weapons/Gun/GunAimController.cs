/*
 * Turns finger, mouse and shoot-button input into camera aim deltas and shots. While the rig is in
 * gun mode, Update fires for a held button, then tries the touch path, and runs the pointer path
 * when that reports no touch in play. The shoot button reports through the callbacks set in
 * BindShootButton and keeps its own pointer id and last position, so sliding on it can aim
 * alongside a drag on free screen. Shots go to GunLauncher, which decides whether one really
 * leaves the gun.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The gun's touch side: one finger dragged on free screen turns the gun view, the held shoot
/// button fires (and aims when the thumb slides on it), and the crosshair, scope and button show
/// only while the gun is up. The desktop mouse arrives as touch 0 and takes the same paths.
/// </summary>
public sealed partial class GunAimController : Behaviour
{
    /// <summary>
    /// Stands for "no finger". A pointer drag also leaves _dragTouchId at this value, so _dragging
    /// together with it means the mouse path owns the drag and TryHandleTouchAim has no finger to
    /// look for.
    /// </summary>
    public const int NoTouchId = int.MinValue;

    public GameplayCameraController? cameraRig;
    public GunLauncher? gunLauncher;
    public GameObject? crosshair;
    public IGunScopeView? scopeHud;
    public Button? shootButton;
    public int uiPointerId;

    private bool _dragging;
    private bool _shootHeld;
    private int _dragTouchId;
    private int _shootPointerId;
    private Vector2 _lastPointerPos;
    private Vector2 _lastShootPointerPos;
    private ShootButtonHoldInput? _shootHold;

    public GunAimController()
    {
        uiPointerId = -1;
        _dragTouchId = NoTouchId;
        _shootPointerId = NoTouchId;
    }

    internal bool Dragging => _dragging;
    internal int DragTouchId => _dragTouchId;
    internal bool ShootHeld => _shootHeld;

    protected override void Awake()
    {
        // Starts switched off: the weapon manager enables it while the gun is selected.
        Enabled = false;
        SetGunUiVisible(false);
        DisableUiRaycasts();
        BindShootButton();
    }

    /// <summary>
    /// Fills gaps: a reference is taken when the current one is dead and the offered one is alive,
    /// so a live rig or launcher is kept.
    /// </summary>
    public void ConfigureIfMissing(GameplayCameraController? rig, GunLauncher? launcher)
    {
        if (!IsAlive(cameraRig) && IsAlive(rig)) cameraRig = rig;
        if (!IsAlive(gunLauncher) && IsAlive(launcher)) gunLauncher = launcher;
    }

    /// <summary>
    /// A live argument replaces the current reference and a null one leaves it alone. A new
    /// crosshair needs its ray casts switched off and a new button needs its callbacks, hence the
    /// follow-up calls.
    /// </summary>
    public void ConfigureUi(GameObject? crosshairUi, Button? shoot)
    {
        if (IsAlive(crosshairUi))
        {
            crosshair = crosshairUi;
            DisableUiRaycasts();
        }
        if (IsAlive(shoot))
        {
            shootButton = shoot;
            BindShootButton();
        }
    }

    public void SetGunUiVisible(bool visible)
    {
        // A live scope takes the crosshair's place, so the crosshair shows when the gun is up and
        // there is no scope.
        bool hasScope = BattleViews.IsAlive(scopeHud);
        if (hasScope) scopeHud!.SetGunMode(visible);
        if (IsAlive(crosshair))
        {
            bool show = visible && !hasScope;
            if (crosshair!.GetComponent<ILethalHitStop>() is not null)
            {
                // The crosshair also shows hit feedback, so it stays active and only its mark hides.
                if (crosshair.GetComponent<Graphic>() is { } mark) mark.Enabled = show;
            }
            else if (crosshair.ActiveSelf != show)
            {
                crosshair.SetActive(show);
            }
        }
        if (IsAlive(shootButton) && shootButton!.GameObject.ActiveSelf != visible) shootButton.GameObject.SetActive(visible);
    }

    private void BindShootButton()
    {
        if (!IsAlive(shootButton)) return;
        shootButton!.OnClick.RemoveAllListeners();
        // Binding runs from Awake and again from ConfigureUi; reusing a hold component already on
        // the button keeps a second one from being stacked on it.
        _shootHold = shootButton.GetComponent<ShootButtonHoldInput>() ?? shootButton.GameObject.AddComponent<ShootButtonHoldInput>();
        _shootHold.Init(OnShootHoldStart, OnShootHoldDrag, OnShootHoldEnd);
    }

    /// <summary>Stops the crosshair's graphics from catching UI ray casts, so a drag can start on it.</summary>
    public void DisableUiRaycasts()
    {
        if (!IsAlive(crosshair)) return;
        foreach (var g in crosshair!.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
    }

    protected override void Update()
    {
        if (!IsAlive(cameraRig) || !cameraRig!.GunMode) return;
        // A block drops both holds and their ids, so input still held when it lifts does nothing
        // until it is pressed again.
        if (BattleInputGate.Blocked)
        {
            _dragging = _shootHeld = false;
            _dragTouchId = _shootPointerId = NoTouchId;
            return;
        }
        // Tries a shot on every frame of the hold; the launcher's own cooldown sets the real rate
        // of fire.
        if (_shootHeld) TryShoot();
        if (TryHandleTouchAim()) return;
        HandlePointerAim();
    }

    private void HandlePointerAim()
    {
        var pos = Input.MousePosition;
        if (BattleInputGate.IsPointerOverInteractiveUi(uiPointerId))
        {
            ClearDrag();
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            _lastPointerPos = pos;
            _dragging = true;
            _dragTouchId = NoTouchId;
        }
        else if (!_dragging)
        {
            if (Input.GetMouseButtonUp(0)) ClearDrag();
            return;
        }
        // On the frame of the press _lastPointerPos was just set to pos, so the delta is zero and
        // the view does not jump.
        if (Input.GetMouseButton(0))
        {
            var delta = pos - _lastPointerPos;
            _lastPointerPos = pos;
            if (delta.LengthSquared() > 0.01f) cameraRig!.AddAimDelta(delta);
        }
        if (Input.GetMouseButtonUp(0)) ClearDrag();
    }

    /// <summary>Touch aiming; true when touches are in play this frame, which keeps the pointer path out.</summary>
    public bool TryHandleTouchAim()
    {
        var touches = Input.Touches;
        // The finger is followed by its id, since its index in the touch list can change while
        // other fingers come and go.
        if (_dragging && _dragTouchId != NoTouchId)
        {
            bool seen = false;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.FingerId != _dragTouchId) continue;
                if (IsPressed(t.Phase))
                {
                    ApplyAimTouchDelta(t);
                    return true;
                }
                if (IsEnded(t.Phase))
                {
                    ClearDrag();
                    return true;
                }
                seen = true;
            }
            // The finger left the list without an ended phase being seen, so the drag is dropped
            // here or it would stay stuck to a missing id.
            if (!seen) ClearDrag();
        }

        // A touch that began over interactive UI starts no drag but still counts as in play; the
        // true result stops the pointer path from taking it for a mouse drag.
        bool inPlay = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            inPlay = true;
            if (t.Phase == TouchPhase.Began && !BattleInputGate.IsScreenPositionOverInteractiveUi(t.Position))
            {
                _dragging = true;
                _dragTouchId = t.FingerId;
                _lastPointerPos = t.Position;
                return true;
            }
        }
        return inPlay;
    }

    private static bool IsPressed(TouchPhase phase) => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    private static bool IsEnded(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    public void ApplyAimTouchDelta(Touch touch)
    {
        var delta = touch.Position - _lastPointerPos;
        _lastPointerPos = touch.Position;
        // The limit is a squared length, so moves of up to 0.1 are ignored: (0.05, 0) gives 0.0025
        // and is dropped, (0.2, 0) gives 0.04 and turns the view.
        if (delta.LengthSquared() > 0.01f) cameraRig!.AddAimDelta(delta);
    }

    public void ClearDrag()
    {
        _dragging = false;
        _dragTouchId = NoTouchId;
    }

    public void OnShootHoldStart(int pointerId, Vector2 pointerPosition)
    {
        if (BattleInputGate.Blocked) return;
        _shootPointerId = pointerId;
        _shootHeld = true;
        _lastShootPointerPos = pointerPosition;
        TryShoot();
    }

    public void OnShootHoldDrag(int pointerId, Vector2 pointerPosition)
    {
        if (!_shootHeld || pointerId != _shootPointerId) return;
        ApplyShootDrag(pointerPosition);
    }

    public void OnShootHoldEnd(int pointerId, Vector2 pointerPosition)
    {
        if (pointerId != _shootPointerId) return;
        // The last movement is applied before the id is cleared, so the slide between the final
        // drag event and the release still turns the view.
        ApplyShootDrag(pointerPosition);
        _shootPointerId = NoTouchId;
        if (!_shootHeld) return;
        _shootHeld = false;
        // Saves once as the hold ends, not on each shot, which would save many times a second.
        CommitSave();
    }

    private void ApplyShootDrag(Vector2 position)
    {
        var delta = position - _lastShootPointerPos;
        _lastShootPointerPos = position;
        if (delta.LengthSquared() > 0.01f && IsAlive(cameraRig)) cameraRig!.AddAimDelta(delta);
    }

    public void TryShoot()
    {
        if (IsAlive(gunLauncher) && gunLauncher!.TryFireFromScreenCenter() && BattleViews.IsAlive(scopeHud)) scopeHud!.NotifyShot();
    }

    public static void CommitSave() => GameManager.Instance?.CommitSave();
}
