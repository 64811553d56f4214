/*
 * Works as a state machine: OnEnable captures the poses of the animated parts and starts Entering,
 * Update goes on to Idle once EntranceLength has passed, PlayDisappear starts Exiting, and the end
 * of the exit or OnDisable leads to Hidden. Each frame's pose is computed from a captured one and
 * the time since _stateStartedAt, not from the previous frame. The transforms are captured only in
 * OnEnable, so a changed layer list takes effect at the next enable.
 */
namespace Brinehold.UI;

/// <summary>
/// The motion and the controls of the menu's promotion popup: a staggered entrance of its layers,
/// a gentle idle motion of its parts, a short exit, the close gate with its timer, the dismiss
/// hint and the offer countdown. What the buttons do is bound by the popup's scheduler.
/// </summary>
public sealed partial class StarterPackAdAnimator : Behaviour
{
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// The order matters: layer i starts i times entranceStagger after the first.
    /// </summary>
    public RectTransform?[] entranceLayers = [];
    public GameObject? dismissHint;
    public UiText? countdownText;
    public Button? actionButton;
    public Button? closeButton;
    public Button? backdropButton;
    public Image? closeTimerFillImage;
    public UiText? closeTimerText;
    public RectTransform? specialOfferBanner;
    public RectTransform? discountFlag;
    /// <summary>
    /// Only the transform that pulses while idle; clicks are bound to actionButton.
    /// </summary>
    public RectTransform? buyButton;
    public RectTransform?[] rewardTiles = [];
    public RectTransform?[] droneLayers = [];
    public RectTransform?[] textLayers = [];
    public float entranceDuration = 0.48f;
    public float entranceStagger = 0.035f;
    public Vector2 entranceOffset = new(0f, -46f);
    public float entranceScale = 0.88f;
    public float exitDuration = 0.3f;
    public Vector2 exitOffset = new(0f, 34f);
    public float idleSpeed = 1f;
    public float idleBlendDuration = 0.6f;
    public float flagBob = 3f;
    public float flagWobbleDegrees = 2.2f;
    public float droneDrift = 5f;
    public float droneWobbleDegrees = 2.5f;
    public float rewardBob = 2.4f;
    public float buyButtonPulse = 0.014f;
    public float textPulse = 0.004f;

    private RectPose[] _entrancePoses = [];
    private RectPose[] _exitPoses = [];
    private RectPose[] _rewardPoses = [];
    private RectPose[] _dronePoses = [];
    private RectPose[] _textPoses = [];
    private RectPose _bannerPose;
    private RectPose _flagPose;
    private RectPose _buyPose;
    private RectTransform? _dismissHintRect;
    private Vector3 _dismissHintScale = Vector3.One;
    private AnimationState _state;
    private float _stateStartedAt;
    private float _dismissHintShownAt = -1f;
    private Action? _onDisappearComplete;
    private Action? _actionCallback;
    private Action? _closeCallback;

    public AnimationState State => _state;

    public bool HasPopupControls => IsAlive(actionButton) && (IsAlive(closeButton) || IsAlive(backdropButton));

    /// <summary>The time the entrance takes for the current layers.</summary>
    public float EntranceLength => entranceDuration + entranceStagger * Math.Max(0, _entrancePoses.Length - 1);

    /// <summary>
    /// Smoothstep: the slope is zero at both ends, so motion starts and stops softly. An input of
    /// 0.25 gives 0.0625 * 2.5 = 0.156.
    /// </summary>
    public static float Smooth01(float x)
    {
        x = Mathf.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    /// <summary>
    /// Rises from 0 to 1 but passes the goal on the way, peaking at about 1.1 near x = 0.58.
    /// </summary>
    public static float EaseOutBack(float x)
    {
        float u = Mathf.Clamp01(x) - 1f;
        return 1f + 2.70158f * u * u * u + 1.70158f * u * u;
    }

    private static Quaternion RotationZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// Unscaled, so the popup keeps moving while game time is stopped.
    /// </summary>
    private static float Now => Time.UnscaledTime;

    protected override void Awake()
    {
        if (IsAlive(dismissHint) && dismissHint!.Transform is RectTransform rt)
        {
            _dismissHintRect = rt;
            // Read once, before OnEnable hides the hint and writes this scale back; a later
            // reading could catch the hint in the middle of its pop.
            _dismissHintScale = rt.LocalScale;
        }
    }

    protected override void OnEnable()
    {
        // The capture has to come before ApplyEntrance moves the layers, or the displaced poses
        // would be taken as the resting ones.
        _entrancePoses = Capture(entranceLayers);
        _rewardPoses = Capture(rewardTiles);
        _dronePoses = Capture(droneLayers);
        _textPoses = Capture(textLayers);
        _bannerPose = RectPose.Capture(specialOfferBanner);
        _flagPose = RectPose.Capture(discountFlag);
        _buyPose = RectPose.Capture(buyButton);
        HideDismissHint();
        // A finished exit leaves the group transparent and without input, so both are reset for
        // the new showing.
        SetGroup(1f, true);
        _state = AnimationState.Entering;
        _stateStartedAt = Now;
        // Puts the layers at their starting offset at once, so they are not drawn at rest before
        // the first Update.
        ApplyEntrance(0f);
    }

    protected override void OnDisable()
    {
        // Disabling the popup during an exit drops the pending callback without calling it.
        _onDisappearComplete = null;
        _state = AnimationState.Hidden;
        // These parts go back to their captured poses, because the next OnEnable takes whatever it
        // finds as the resting pose.
        foreach (var pose in _entrancePoses) pose.Restore();
        _bannerPose.Restore();
        _flagPose.Restore();
        _buyPose.Restore();
        HideDismissHint();
        SetGroup(1f, true);
    }

    protected override void OnDestroy() => UnbindPopupControls();

    /// <summary>
    /// Gives one pose per entry in the same order, since the index later sets the stagger, the
    /// phase and the direction of turn.
    /// </summary>
    private static RectPose[] Capture(RectTransform?[]? targets)
    {
        if (targets is null || targets.Length == 0) return [];
        var poses = new RectPose[targets.Length];
        for (int i = 0; i < targets.Length; i++) poses[i] = RectPose.Capture(targets[i]);
        return poses;
    }

    private void SetGroup(float alpha, bool input)
    {
        if (!IsAlive(canvasGroup)) return;
        canvasGroup!.Alpha = alpha;
        canvasGroup.Interactable = input;
        canvasGroup.BlocksRaycasts = input;
    }

    protected override void Update()
    {
        float now = Now;
        switch (_state)
        {
            case AnimationState.Entering:
                float elapsed = now - _stateStartedAt;
                // Five layers with the default timing take 0.48 + 4 * 0.035 = 0.62 seconds. The
                // restore then sets the exact end poses, which the last ApplyEntrance may have
                // fallen short of.
                if (elapsed >= EntranceLength)
                {
                    foreach (var pose in _entrancePoses) pose.Restore();
                    SetGroup(1f, true);
                    _state = AnimationState.Idle;
                    _stateStartedAt = now;
                }
                else
                {
                    ApplyEntrance(elapsed);
                }
                break;
            case AnimationState.Idle:
                UpdateIdle(now);
                break;
            case AnimationState.Exiting:
                UpdateExit(now);
                break;
        }
        // Runs in every state, because the hint's pop has its own clock and its own checks.
        UpdateDismissHintPop(now);
    }

    public void ApplyEntrance(float elapsed)
    {
        float length = Math.Max(0.05f, entranceDuration);
        for (int i = 0; i < _entrancePoses.Length; i++)
        {
            var pose = _entrancePoses[i];
            if (!IsAlive(pose.Target)) continue;
            // Layer 2 at 0.31 seconds has t = (0.31 - 0.07) / 0.48 = 0.5. With the defaults it is
            // then 23 units below its place, scaled to about 1.01 and turned by -1.5 degrees.
            // Layers whose turn has not come are clamped to 0 and stay at the start pose.
            float t = Mathf.Clamp01((elapsed - entranceStagger * i) / length);
            float r = 1f - Smooth01(t);
            pose.Target!.AnchoredPosition = pose.Position + entranceOffset * r;
            pose.Target.LocalScale = pose.Scale * (entranceScale + EaseOutBack(t) * (1f - entranceScale));
            pose.Target.LocalRotation = pose.Rotation * RotationZ(r * 3f * (i % 2 == 0 ? -1f : 1f));
        }
    }

    private void UpdateIdle(float now)
    {
        float since = now - _stateStartedAt;
        float s = since * Math.Max(0.1f, idleSpeed);
        // Fades the idle motion in from nothing. Some waves, such as the banner's and the drones'
        // cosine, are not zero at the start and would make their parts jump.
        float blend = Smooth01(since / Math.Max(0.05f, idleBlendDuration));
        ApplyIdle(_flagPose, new Vector2(0f, flagBob * MathF.Sin(1.35f * s)), MathF.Sin(1.05f * s) * flagWobbleDegrees, 1f + 0.006f * MathF.Sin(1.4f * s), blend);
        ApplyIdle(_bannerPose, new Vector2(0f, 1.5f * MathF.Sin(0.9f * s + 1.2f)), 0.55f * MathF.Sin(0.75f * s), 1f + 0.004f * MathF.Sin(1.05f * s), blend);
        ApplyIdle(_buyPose, Vector2.Zero, 0f, 1f + buyButtonPulse * MathF.Sin(2f * s), blend);
        for (int i = 0; i < _rewardPoses.Length; i++)
        {
            // The phase step per index keeps neighbouring tiles from bobbing in unison; the drones
            // and texts below do the same with their own steps.
            float a = 1.15f * s + 1.9f * i;
            ApplyIdle(_rewardPoses[i], new Vector2(0f, rewardBob * MathF.Sin(a)), 0.35f * MathF.Sin(0.7f * a), 1f + 0.004f * MathF.Sin(a), blend);
        }
        for (int j = 0; j < _dronePoses.Length; j++)
        {
            float a = 0.9f * s + 2.4f * j;
            float degrees = droneWobbleDegrees * MathF.Sin(a) * (j % 2 == 1 ? -1f : 1f);
            // The two axes run at slightly different rates, so the path keeps changing shape
            // instead of repeating one ellipse. Odd drones tilt the opposite way.
            ApplyIdle(_dronePoses[j], new Vector2(droneDrift * MathF.Cos(a), 0.65f * droneDrift * MathF.Sin(1.15f * a)), degrees, 1f, blend);
        }
        for (int k = 0; k < _textPoses.Length; k++)
        {
            float a = 0.8f * s + 0.72f * k;
            ApplyIdle(_textPoses[k], new Vector2(0f, 0.65f * MathF.Sin(a)), 0f, 1f + textPulse * MathF.Sin(a), blend);
        }
    }

    private static void ApplyIdle(RectPose pose, Vector2 offset, float degrees, float scale, float blend)
    {
        if (!IsAlive(pose.Target)) return;
        pose.Target!.AnchoredPosition = pose.Position + offset * blend;
        // Blends the deviation from 1, not the scale itself: 1.014 at half blend gives 1.007, and
        // zero blend gives the captured scale.
        pose.Target.LocalScale = pose.Scale * (1f + (scale - 1f) * blend);
        pose.Target.LocalRotation = pose.Rotation * RotationZ(degrees * blend);
    }
}
