/*
 * Draws one tutorial step: the dimmed screen with its spotlight, the highlight frame, the touch
 * pointer, the typed dialog and the buttons that advance or skip. PrepareOverlay runs from Awake
 * and records the scale, position and sprite that later steps start from. To show a step, the
 * callers run SetOverlayVisible, ApplyDialog, ApplyAdvanceMode and LayoutSpotlight in that order,
 * since the later ones build on what the earlier ones switched on or off. LateUpdate then repeats
 * LayoutSpotlight for steps that follow a target. The fields _currentStep, _isTyping and
 * _currentAdvanceMode together decide whether the got-it button shows.
 */
using System.Collections;
using Brinehold.Gameplay;

namespace Brinehold.UI.Tutorial;

public sealed partial class TutorialManager
{
    public RectTransform? canvasRoot;
    public GameObject? tutorialRoot;
    public TutorialSpotlightDimmer? spotlightDimmer;
    public Color dimColor = new(0f, 0f, 0f, 0.76f);
    public RectTransform? highlightFrame;
    public Vector2 highlightExtraSize = new(10f, 10f);
    public RectTransform? touchPointerImage;
    /// <summary>
    /// Share of the base scale added and taken away by the pulse: 0.08 swings the pointer between
    /// 0.92 and 1.08 times its size.
    /// </summary>
    public float pointerPulseScale = 0.08f;
    public float pointerPulseSpeed = 5f;
    public RectTransform? dialogRoot;
    public UiText? messageText;
    public Image? characterImage;
    public Button? gotItButton;
    public Button? skipButton;
    public Button? spotlightClickButton;

    /// <summary>
    /// The button that currently carries AdvanceFromRequiredClick. It is kept so that
    /// UnbindTargetButton can take the listener off again, even after the step has changed.
    /// </summary>
    private Button? _targetButton;
    /// <summary>
    /// Last rectangle laid out. It keeps its old value while a step has no target, because
    /// LayoutSpotlight returns before writing it.
    /// </summary>
    private Rect _currentSpotlightRect;
    private Vector3 _pointerBaseScale = Vector3.One;
    private Vector2 _dialogDefaultAnchoredPosition;
    private Sprite? _defaultCharacterSprite;
    private Coroutine? _typingRoutine;
    private string _currentFullMessage = "";
    private TutorialAdvanceMode _currentAdvanceMode;
    private bool _isTyping;
    private bool _missingDimmerWarned;
    private bool _buttonActionsAdded;
    private Ship? _followedShip;

    public bool IsTyping => _isTyping;
    public TutorialAdvanceMode CurrentAdvanceMode => _currentAdvanceMode;
    public Rect CurrentSpotlightRect => _currentSpotlightRect;

    /// <summary>The hostile the spotlight of the current step follows, or none.</summary>
    public Ship? FollowedShip => _followedShip;

    /// <summary>
    /// Must run before any step is shown: ApplyDialog and AnimatePointer compute from the defaults
    /// stored here, not from the current values, so offsets and pulses do not add up from step to
    /// step.
    /// </summary>
    private void PrepareOverlay()
    {
        canvasRoot ??= GameObject.GetComponentInParent<Canvas>()?.RectTransform;
        spotlightDimmer ??= GameObject.GetComponentInChildren<TutorialSpotlightDimmer>(true);
        if (spotlightDimmer is not null)
        {
            spotlightDimmer.Color = dimColor;
            if (spotlightDimmer.GameObject != tutorialRoot) spotlightDimmer.Transform.SetAsFirstSibling();
        }
        if (touchPointerImage is not null)
        {
            _pointerBaseScale = touchPointerImage.LocalScale;
            var g = touchPointerImage.GameObject.GetComponent<Graphic>();
            // The pointer and the frame lie over the target, so they must let clicks through to
            // it.
            if (g is not null) g.RaycastTarget = false;
        }
        _defaultCharacterSprite = characterImage?.Sprite;
        if (dialogRoot is not null) _dialogDefaultAnchoredPosition = dialogRoot.AnchoredPosition;
        if (highlightFrame is not null)
        {
            var g = highlightFrame.GameObject.GetComponent<Graphic>();
            if (g is not null) g.RaycastTarget = false;
        }
        gotItButton?.OnClick.AddListener(AdvanceCurrentStep);
        skipButton?.OnClick.AddListener(SkipCurrentSequence);
        spotlightClickButton?.OnClick.AddListener(AdvanceFromRequiredClick);
        _buttonActionsAdded = true;
        SetOverlayVisible(false);
    }

    private void RemoveButtonActions()
    {
        // The flag makes a second call do nothing and skips the removal when PrepareOverlay never
        // added the listeners.
        if (!_buttonActionsAdded) return;
        _buttonActionsAdded = false;
        gotItButton?.OnClick.RemoveListener(AdvanceCurrentStep);
        skipButton?.OnClick.RemoveListener(SkipCurrentSequence);
        spotlightClickButton?.OnClick.RemoveListener(AdvanceFromRequiredClick);
    }

    private static void SetActive(Component? c, bool on)
    {
        // Accepts unassigned and already destroyed components, so callers need no checks of their
        // own during teardown.
        if (c is not null && EngineObject.IsAlive(c)) c.GameObject.SetActive(on);
    }

    private void SetOverlayVisible(bool visible)
    {
        // When the root is the manager's own object it is left on, since switching it off would
        // take this behaviour and its coroutines down too; the parts are then switched one by one
        // below.
        if (tutorialRoot is not null && tutorialRoot != GameObject) tutorialRoot.SetActive(visible);
        // Closes the cutout of the previous step, so it is not seen again before LayoutSpotlight
        // has placed the new one.
        if (visible) spotlightDimmer?.ShowFullDim();
        SetActive(spotlightDimmer, visible);
        // The frame, pointer and advance buttons start hidden even when the overlay is shown;
        // ApplyAdvanceMode and LayoutSpotlight turn on those the step needs.
        SetActive(highlightFrame, false);
        SetActive(touchPointerImage, false);
        SetActive(dialogRoot, visible);
        SetActive(gotItButton, false);
        SetActive(spotlightClickButton, false);
        // Depends on _currentStep, so callers must set or clear the step before calling this.
        SetActive(skipButton, visible && skipButton is not null && _currentStep is not null);
    }

    private void BringOverlayToFront()
    {
        var holder = tutorialRoot ?? GameObject;
        // Later siblings draw on top, so the overlay goes last in its parent and the dimmer goes
        // first within the overlay, behind the dialog. A dimmer that sits on the root itself is
        // left out, because moving it to first place would undo the move just made.
        holder.Transform.SetAsLastSibling();
        if (spotlightDimmer is not null && spotlightDimmer.GameObject != tutorialRoot) spotlightDimmer.Transform.SetAsFirstSibling();
    }

    private void OpenPageOfTarget(TutorialStep step)
    {
        // Looks at the target as it stands before ResolveRuntimeTarget runs, so a step whose
        // target is still null opens no page.
        if (step.Target is null) return;
        FindFirstObjectByType<MenuBottomNavigation>(true)?.SelectPageContaining(step.Target);
    }

    /// <summary>
    /// Fills step.Target for controls that are looked up when the step is shown. The flags are
    /// tried in order, health first, then special drone, then weapon, and only the first one set
    /// counts. The result overwrites any assigned target, also with null when the lookup fails, and
    /// the step is then laid out without that target.
    /// </summary>
    private void ResolveRuntimeTarget(TutorialStep step)
    {
        string what;
        if (step.UseHealthUiTarget)
        {
            step.Target = FindFirstObjectByType<DayHud>()?.GetHealthTutorialTarget();
            what = "base health UI";
        }
        else if (step.UseSpecialDroneButtonTarget)
        {
            step.Target = FindFirstObjectByType<WeaponSelectUI>()?.GetSpecialDroneButtonRect();
            what = "Group Drones";
        }
        else if (step.UseWeaponButtonTarget)
        {
            step.Target = FindFirstObjectByType<WeaponSelectUI>()?.GetWeaponButtonRect(step.TargetWeapon);
            what = string.Format("{0} weapon", step.TargetWeapon);
        }
        else return;
        if (step.Target is null) Log.Warning("Tutorial step '" + step.Id + "' could not find the " + what + " target.");
    }

    // ---- Dialog and typing ---------------------------------------------------------------------

    private void ApplyDialog(TutorialStep step)
    {
        if (dialogRoot is not null)
        {
            // The offset is added to the stored default, so a step with a zero offset brings the
            // dialog back to its normal place.
            dialogRoot.AnchoredPosition = _dialogDefaultAnchoredPosition + step.DialogOffset;
            dialogRoot.GameObject.SetActive(step.ShowDialog);
        }
        _currentFullMessage = step.MessageAt(GameManager.Instance?.ActiveLocation?.Id);
        if (messageText is not null)
        {
            if (step.ShowDialog && step.UseTypingEffect && _currentFullMessage.Length > 0)
            {
                // Set before the coroutine starts, so that the ApplyAdvanceMode call that follows
                // already sees typing in progress and keeps the got-it button hidden.
                _isTyping = true;
                _typingRoutine = StartCoroutine(TypeMessage(step.CharactersPerSecond));
            }
            else
            {
                messageText.Text = _currentFullMessage;
                messageText.MaxVisibleCharacters = -1;
            }
        }
        if (characterImage is not null) characterImage.Sprite = step.CharacterOverride ?? _defaultCharacterSprite;
    }

    /// <summary>
    /// Reveals the text by raising the visible character limit. The full text is assigned at the
    /// start, so the count of elements is known and the layout does not depend on how much is
    /// shown. Unscaled time keeps it going while a step has paused the game.
    /// </summary>
    private IEnumerator TypeMessage(float charactersPerSecond)
    {
        _isTyping = true;
        SetActive(gotItButton, false);
        // The floor of 1 avoids division by zero: a rate of 0 or less types one character per
        // second.
        float secondsPerCharacter = 1f / Math.Max(1f, charactersPerSecond);
        double wait = 0;
        var text = messageText!;
        text.Text = _currentFullMessage;
        text.MaxVisibleCharacters = 0;
        int n = text.TextElementCount;
        for (int i = 0; i <= n; i++)
        {
            text.MaxVisibleCharacters = i;
            // The time owed carries over, so one slow frame can reveal several characters. At 120
            // characters per second and 30 frames per second, each character costs 0.0083 s and a
            // frame pays 0.0333 s, so four appear per frame. The small tolerance keeps rounding
            // remains from costing an extra frame.
            wait += secondsPerCharacter;
            while (wait > 1e-6)
            {
                wait -= Time.UnscaledDeltaTime;
                yield return null;
            }
        }
        _typingRoutine = null;
        _isTyping = false;
        // A limit of -1 shows the whole text.
        text.MaxVisibleCharacters = -1;
        RefreshGotItButton();
    }

    private void StopTypingRoutine()
    {
        if (_typingRoutine is not null) StopCoroutine(_typingRoutine);
        _typingRoutine = null;
        _isTyping = false;
    }

    /// <summary>
    /// Jumps to the end state that TypeMessage would have reached. The coroutine is stopped first,
    /// or it would set its lower character limit again on the next frame.
    /// </summary>
    private void FinishTyping()
    {
        StopTypingRoutine();
        if (messageText is not null)
        {
            messageText.Text = _currentFullMessage;
            messageText.MaxVisibleCharacters = -1;
        }
        RefreshGotItButton();
    }

    // ---- Advance mode --------------------------------------------------------------------------

    public static TutorialAdvanceMode ResolveAdvanceMode(TutorialStep step)
    {
        // Turns the configured mode into one the player can carry out. With a target the mode is
        // kept, except that a button click on a target without a Button becomes a click on the
        // spotlight area.
        if (step.HasTarget)
        {
            if (step.AdvanceMode == TutorialAdvanceMode.TargetButtonClick && step.Target is not null
                && step.Target.GameObject.GetComponent<Button>() is null)
                return TutorialAdvanceMode.SpotlightAreaClick;
            return step.AdvanceMode;
        }
        // With nothing to click on, each mode but Manual falls back to the got-it button.
        return step.AdvanceMode == TutorialAdvanceMode.Manual ? TutorialAdvanceMode.Manual : TutorialAdvanceMode.GotItButton;
    }

    private void ApplyAdvanceMode(TutorialStep step)
    {
        _currentAdvanceMode = ResolveAdvanceMode(step);
        RefreshGotItButton();
        // This is the only place that turns the click area on; LayoutSpotlight sizes it only when
        // it is already active, so it has to run after this.
        SetActive(spotlightClickButton, _currentAdvanceMode == TutorialAdvanceMode.SpotlightAreaClick && step.HasTarget);
        if (_currentAdvanceMode == TutorialAdvanceMode.TargetButtonClick)
        {
            var button = step.Target?.GameObject.GetComponent<Button>();
            // A target without a Button was already changed to SpotlightAreaClick, so this is
            // reached when the step reports a target but step.Target is null.
            if (button is null)
            {
                Log.Warning("Tutorial step '" + step.Id + "' is set to Target Button Click but has no Button target.");
                return;
            }
            _targetButton = button;
            button.OnClick.AddListener(AdvanceFromRequiredClick);
        }
    }

    private void RefreshGotItButton()
    {
        var step = _currentStep;
        // Evaluated again whenever typing ends or the mode changes. The button stays hidden during
        // typing and in the modes that wait for something else.
        SetActive(gotItButton, step is not null && _currentAdvanceMode == TutorialAdvanceMode.GotItButton && step.ShowGotItButton && !_isTyping);
    }

    private void UnbindTargetButton()
    {
        _targetButton?.OnClick.RemoveListener(AdvanceFromRequiredClick);
        _targetButton = null;
    }

    // ---- Spotlight layout ----------------------------------------------------------------------

    private void LayoutSpotlight()
    {
        var step = _currentStep;
        if (step is null || canvasRoot is null) return;
        Rect shipRect = default;
        // The followed ship takes precedence over step.Target. When no ship rectangle can be made,
        // a living step.Target is used instead.
        bool hasShipRect = step.FollowFirstHostileShip && TryGetFollowedShipRect(step, out shipRect);
        bool hasTarget = hasShipRect || step.Target is not null && EngineObject.IsAlive(step.Target);

        var dimmer = spotlightDimmer;
        if (dimmer is null)
        {
            // Layout can run every frame, so the warning is given once per manager.
            if (!_missingDimmerWarned) Log.Warning("TutorialManager needs a TutorialSpotlightDimmer assigned.");
            _missingDimmerWarned = true;
        }
        else
        {
            dimmer.GameObject.SetActive(true);
            var c = dimColor;
            // Only the alpha goes to zero. The dimmer stays active, so it still blocks input when
            // RaycastTarget is set below.
            if (step.KeepBackgroundUndimmed) c.A = 0f;
            dimmer.Color = c;
            dimmer.RaycastTarget = !step.AllowGameplayInput;
            if (hasShipRect) dimmer.SetCanvasRect(shipRect);
            else if (!hasTarget) dimmer.ShowFullDim();
            else dimmer.SetTarget(step.Target, step.SpotlightPadding);
        }

        // Without a dimmer there is no SpotlightRect to place things by, so this counts the same
        // as having no target.
        if (!hasTarget || dimmer is null)
        {
            SetActive(touchPointerImage, false);
            SetActive(highlightFrame, false);
            SetActive(spotlightClickButton, false);
            return;
        }
        var r = dimmer.SpotlightRect;
        _currentSpotlightRect = r;
        var center = r.Center;
        if (highlightFrame is not null)
        {
            highlightFrame.GameObject.SetActive(true);
            Centre(highlightFrame, center, r.Size + highlightExtraSize);
        }
        if (touchPointerImage is not null)
        {
            touchPointerImage.GameObject.SetActive(step.ShowTouchPointer);
            Centre(touchPointerImage, center + step.TouchOffset, null);
            // TouchRotation is in degrees and the quaternion wants radians: 90 becomes about
            // 1.571.
            touchPointerImage.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step.TouchRotation * MathF.PI / 180f);
        }
        if (spotlightClickButton is not null && spotlightClickButton.GameObject.ActiveSelf)
        {
            var rt = (RectTransform)spotlightClickButton.Transform;
            Centre(rt, center, r.Size);
        }
    }

    private static void Centre(RectTransform rt, Vector2 position, Vector2? size)
    {
        // With anchors and pivot in the middle, the position is measured from the parent's centre
        // and SizeDelta is the real size, whatever anchoring the scene had. A null size keeps the
        // current one.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        if (size is { } s) rt.SizeDelta = s;
    }

    /// <summary>
    /// The hostile the current step follows: the one followed so far while it stays on screen, else the
    /// visible hostile nearest the camera; none when no hostile is on screen. A step that also aims for
    /// the player has its preferred aim-assist target moved along with it.
    /// </summary>
    private Ship? PickFollowedShip(TutorialStep step)
    {
        TutorialRuntime.TryGetVisibleHostileShip(Camera.Main, _followedShip, out var ship);
        // The preferred aim target is written only when the ship changes and aim assist is already
        // on. The first pick for a step comes before SetAimAssist, which receives the ship as an
        // argument instead.
        if (!ReferenceEquals(ship, _followedShip))
        {
            _followedShip = ship;
            if (step.EnableAimAssist && TutorialRuntime.AimAssistEnabled) TutorialRuntime.PreferredAimAssistTarget = ship;
        }
        return ship;
    }

    /// <summary>A rectangle around the followed hostile, in canvas-root coordinates, clamped into the canvas.</summary>
    public bool TryGetFollowedShipRect(TutorialStep step, out Rect rect)
    {
        rect = default;
        // The pick happens inside this query, so calling it can change _followedShip and the
        // preferred aim target.
        if (canvasRoot is null || PickFollowedShip(step) is not { } ship) return false;
        var camera = Camera.Main;
        if (camera is null) return false;
        var p = camera.WorldToScreenPoint(ship.GetWeaponTargetPosition());
        // A point behind the camera also projects to screen coordinates, which would put the
        // spotlight in a false place.
        if (p.Z <= 0f) return false;
        var canvas = canvasRoot.GameObject.GetComponentInParent<Canvas>();
        // An overlay canvas has no camera of its own, and the conversion expects null for it.
        var uiCamera = canvas is null || canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRoot, new Vector2(p.X, p.Y), uiCamera, out var local)) return false;
        var half = Vector2.Max(step.WorldTargetSpotlightSize, Vector2.One) * 0.5f;
        var bounds = canvasRoot.Rect;
        // Each edge is clamped by itself, so the box is cut at the border rather than pushed
        // inwards. With a canvas from -960 to 960 and a width of 200, a ship at 920 gives 820 to
        // 960. A ship at 1100 gives zero width and is refused below.
        var min = Vector2.Clamp(local - half, bounds.Min, bounds.Max);
        var max = Vector2.Clamp(local + half, bounds.Min, bounds.Max);
        if (max.X - min.X <= 1f || max.Y - min.Y <= 1f) return false;
        rect = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        return true;
    }

    private void AnimatePointer()
    {
        if (_currentStep is null || touchPointerImage is null || !touchPointerImage.GameObject.ActiveSelf) return;
        // Unscaled time keeps the pointer pulsing while the game is paused. At speed 5 one pulse
        // takes about 1.26 seconds.
        float k = 1f + pointerPulseScale * MathF.Sin(Time.UnscaledTime * pointerPulseSpeed);
        touchPointerImage.LocalScale = _pointerBaseScale * k;
    }
}
