/*
 * Records an element's pose, alphas, touch flags and idle-motion flags at construction and
 * computes later states from those records, not from current values, so repeated reveals and hides
 * do not accumulate drift. An entrance runs PrepareForReveal, then ApplyReveal with t rising to 1,
 * then FinishReveal, which starts the idle. ShowImmediately jumps straight to that end state, and
 * ResetHidden can follow any state. _isVisible is true only from BeginIdle until the next hide or
 * prepare, which keeps IdleUpdate off the transform while an entrance is writing to it. A
 * destroyed target turns these calls into no-ops.
 */
namespace Brinehold.UI.Comic;

public sealed partial class ComicSequencePlayer
{
    /// <summary>
    /// One revealable element of the page: it remembers its object's resting pose and the authored
    /// alpha and touch flags of every visual under it, so it can hide the element, animate it in from
    /// any pose and transparency, and put it back exactly as authored. While visible it plays its
    /// idle loop (or lets its own <see cref="ComicIdleMotion"/>s run).
    /// </summary>
    public sealed class ComicBeat
    {
        private const float TwoPi = MathF.PI * 2f;

        private struct GraphicState
        {
            public Graphic _graphic;
            public float _alpha;
            public bool _raycastTarget;
        }

        private struct SpriteState
        {
            public SpriteRenderer _renderer;
            public float _alpha;
        }

        /// <summary>
        /// A group carries two touch flags besides its alpha; both are recorded because SetTouches
        /// switches them off during an entrance and must bring each back separately.
        /// </summary>
        private struct CanvasGroupState
        {
            public CanvasGroup _group;
            public float _alpha;
            public bool _interactable;
            public bool _blocksRaycasts;
        }

        /// <summary>
        /// _wasEnabled comes from the motion's AuthoredEnabled, not its current flag, since a
        /// hidden beat has its motions switched off.
        /// </summary>
        private struct IdleMotionState
        {
            public ComicIdleMotion _motion;
            public bool _wasEnabled;
        }

        private readonly ComicSpriteSettings _settings;
        private readonly Transform _transform;
        /// <summary>
        /// The resting pose, in local space. Entrance and idle both write base plus an offset, so
        /// the object must stand at rest when the beat is constructed; a pose captured
        /// mid-animation would become the new rest.
        /// </summary>
        private readonly Vector3 _basePosition;
        private readonly Vector3 _baseScale;
        private readonly Quaternion _baseRotation;
        private readonly GraphicState[] _graphics;
        private readonly SpriteState[] _sprites;
        private readonly CanvasGroupState[] _canvasGroups;
        private readonly IdleMotionState[] _idleMotions;
        private readonly float _idlePhase;
        private float _idleTime;
        /// <summary>
        /// Runs from 0 to 1 after BeginIdle and weights the loop. The phase usually puts the cycle
        /// at a non-zero pose, so without this weight the element would jump when its idle starts.
        /// </summary>
        private float _idleBlend;
        private bool _isVisible;

        /// <summary>Builds the beat of <paramref name="settings"/> (whose target must be set), <paramref name="sequenceIndex"/> being its place in the page's list.</summary>
        public ComicBeat(ComicSpriteSettings settings, bool includeNestedVisuals, int sequenceIndex)
        {
            // The target is dereferenced at once, so a null one throws here instead of being
            // skipped like a target destroyed later.
            _settings = settings;
            _transform = settings.target!;
            _basePosition = _transform.LocalPosition;
            _baseScale = _transform.LocalScale;
            _baseRotation = _transform.LocalRotation;
            _idlePhase = IdlePhaseOf(sequenceIndex);

            var go = _transform.GameObject;
            // Inactive children are included because whatever is not recorded here is not faded or
            // made untouchable later. Without nested visuals only components on the target object
            // itself are taken.
            var graphics = includeNestedVisuals ? go.GetComponentsInChildren<Graphic>(includeInactive: true) : go.GetComponents<Graphic>();
            _graphics = Array.ConvertAll(graphics, g => new GraphicState { _graphic = g, _alpha = g.Color.A, _raycastTarget = g.RaycastTarget });
            var sprites = includeNestedVisuals ? go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true) : go.GetComponents<SpriteRenderer>();
            _sprites = Array.ConvertAll(sprites, s => new SpriteState { _renderer = s, _alpha = s.Color.A });
            var groups = includeNestedVisuals ? go.GetComponentsInChildren<CanvasGroup>(includeInactive: true) : go.GetComponents<CanvasGroup>();
            _canvasGroups = Array.ConvertAll(groups, g => new CanvasGroupState
            {
                _group = g, _alpha = g.Alpha, _interactable = g.Interactable, _blocksRaycasts = g.BlocksRaycasts,
            });
            var motions = includeNestedVisuals ? go.GetComponentsInChildren<ComicIdleMotion>(includeInactive: true) : go.GetComponents<ComicIdleMotion>();
            // A rebuilt beat finds the motions switched off by the hidden state before it, so each motion keeps
            // the flag it was authored with the first time a beat saw it.
            _idleMotions = Array.ConvertAll(motions, m => new IdleMotionState { _motion = m, _wasEnabled = m.AuthoredEnabled ??= m.Enabled });
        }

        /// <summary>Where the idle cycle of the beat at <paramref name="sequenceIndex"/> starts: neighbours never sway in step.</summary>
        public static float IdlePhaseOf(int sequenceIndex) => Math.Clamp(Mathf.Repeat(sequenceIndex * 1.618034f, TwoPi), 0f, TwoPi);

        public float DelayBeforeReveal => _settings.delayBeforeReveal;
        /// <summary>
        /// The floor of 0.05 keeps the division by this duration in RevealBeat finite when zero or
        /// a negative duration is authored.
        /// </summary>
        public float RevealDuration => MathF.Max(0.05f, _settings.revealDuration);
        public ComicRevealType RevealType => _settings.revealType;
        public ComicRevealDirection RevealDirection => _settings.revealDirection;
        public Transform Target => _transform;
        public bool FocusViewOnReveal => _settings.focusViewOnReveal;
        /// <summary>
        /// A zero or negative zoom becomes 0.05, so the view never collapses or mirrors through
        /// this factor.
        /// </summary>
        public float FocusZoom => MathF.Max(0.05f, _settings.focusZoom);
        public Vector2 FocusScreenOffset => _settings.focusScreenOffset;
        public float PanZoomDuration => MathF.Max(0.05f, _settings.panZoomDuration);
        public bool IsVisible => _isVisible;
        internal bool TargetAlive => EngineObject.IsAlive(_transform);

        /// <summary>
        /// Fast start, soft landing: t = 0.5 gives 1 - 0.125 = 0.875. The input is not clamped.
        /// </summary>
        public static float EaseOutCubic(float t)
        {
            float u = 1f - t;
            return 1f - u * u * u;
        }

        /// <summary>
        /// Starts at 0 and ends at 1, but passes 1 on the way; a larger overshoot passes it
        /// further. Even overshoot 0 gives s = 1 and a peak of 1 + 1/27, about 1.037, at t = 2/3.
        /// </summary>
        public static float EaseOutBack(float t, float overshoot)
        {
            float s = overshoot * 10f + 1f;
            float u = t - 1f;
            return 1f + (s + 1f) * u * u * u + s * u * u;
        }

        /// <summary>
        /// Flat at both ends: 0.25 gives 0.0625 * 2.5, about 0.156. Inputs outside 0..1 are not
        /// clamped, so callers must pass a value already in range.
        /// </summary>
        public static float SmoothStep01(float x) => x * x * (3f - 2f * x);

        /// <summary>Hidden: object off, idle stopped, every authored value back.</summary>
        public void ResetHidden()
        {
            // Motions go off before the pose is restored, because a ComicIdleMotion writes its own
            // captured base back when disabled. Alpha and touches return to their authored values
            // even though the object is hidden, so a beat built later from the hidden object
            // records the true ones.
            if (!TargetAlive) return;
            _isVisible = false;
            SetIdleMotions(false);
            RestoreTransform();
            SetAlphaMultiplier(1f);
            SetTouches(true);
            SetTargetActive(false);
        }

        public void Hide() => ResetHidden();

        /// <summary>Placed at its entrance pose: offset, scaled, turned, transparent, untouchable and switched on.</summary>
        public void PrepareForReveal(Vector3 offset, float startScale, float startRotation)
        {
            // Order matters twice. Motions stop first, since their OnDisable would overwrite the
            // entrance pose, and the object is switched on last, so it is already transparent and
            // in place when it becomes active.
            if (!TargetAlive) return;
            _isVisible = false;
            SetIdleMotions(false);
            _transform.LocalPosition = _basePosition + offset;
            _transform.LocalScale = _baseScale * startScale;
            _transform.LocalRotation = _baseRotation * ViewTurn(startRotation);
            SetAlphaMultiplier(0f);
            SetTouches(false);
            SetTargetActive(true);
        }

        /// <summary>The entrance at <paramref name="t"/> (0..1) from the given start values.</summary>
        public void ApplyReveal(float t, Vector3 offset, float startScale, float overshoot, float startRotation, float wobble, ComicRevealType type)
        {
            if (!TargetAlive) return;
            // Position uses the cubic ease, which does not pass its target, so a slide arrives
            // without overrunning.
            float c = EaseOutCubic(t);
            _transform.LocalPosition = _basePosition + offset * (1f - c);
            // Scale may overshoot. Slam starts at 1.65 and dips slightly below 1 before settling,
            // while a start scale under 1 swells slightly above it. Fade takes plain t, and with
            // its start scale of 1 the size stays constant.
            float e = type == ComicRevealType.Fade ? t : EaseOutBack(t, overshoot);
            _transform.LocalScale = _baseScale * (startScale + (1f - startScale) * e);
            _transform.LocalRotation = _baseRotation * ViewTurn(RevealAngle(t, startRotation, wobble));
            SetAlphaMultiplier(RevealAlpha(t));
        }

        /// <summary>The tilt during an entrance: the start tilt eases away while one and a half swings of wobble fade out.</summary>
        public static float RevealAngle(float t, float startRotation, float wobble) =>
            startRotation + (0f - startRotation) * Mathf.Clamp01(EaseOutCubic(t)) + (1f - t) * MathF.Sin(3f * MathF.PI * t) * wobble;

        /// <summary>Opaque after about 59 % of the entrance.</summary>
        public static float RevealAlpha(float t) => SmoothStep01(Mathf.Clamp01(1.7f * t));

        public void FinishReveal()
        {
            // The pose is restored before BeginIdle because a motion being enabled captures the
            // current pose as its base. No activation is needed here, as PrepareForReveal already
            // switched the object on.
            if (!TargetAlive) return;
            RestoreTransform();
            SetAlphaMultiplier(1f);
            SetTouches(true);
            BeginIdle();
        }

        public void ShowImmediately()
        {
            // Unlike FinishReveal this may start from a hidden object, so it also activates it,
            // and does so last so that the authored pose and alpha are in place first.
            if (!TargetAlive) return;
            RestoreTransform();
            SetAlphaMultiplier(1f);
            SetTouches(true);
            BeginIdle();
            SetTargetActive(true);
        }

        public void BeginIdle()
        {
            // Restarts the loop from its phase at zero weight. The element's own motions run only
            // when no code-driven loop is chosen, since both would write the same transform.
            _idleTime = 0f;
            _idleBlend = 0f;
            _isVisible = true;
            SetIdleMotions(_settings.idleAnimation == ComicLoopAnimation.None);
        }

        public void IdleUpdate(float dt)
        {
            // Stays out while the beat is hidden or entering, and when the element's own motions
            // are in charge.
            if (!_isVisible || _settings.idleAnimation == ComicLoopAnimation.None || !TargetAlive) return;
            // Speed and blend time are floored, so an authored zero speed still creeps at 0.05 and
            // a zero blend time completes almost at once instead of dividing by zero.
            _idleTime += MathF.Max(0.05f, _settings.idleSpeed) * dt;
            _idleBlend = Mathf.MoveTowards(_idleBlend, 1f, dt / MathF.Max(0.01f, _settings.idleBlendDuration));
            // The phase shifts only the sampled time, so beats with equal settings move out of
            // step. A negative strength counts as 0, which holds the resting pose.
            var (offset, angle, factor) = IdlePose(_settings.idleAnimation, _idleTime + _idlePhase, MathF.Max(0f, _settings.idleStrength));
            float w = SmoothStep01(_idleBlend);
            _transform.LocalPosition = _basePosition + new Vector3(offset * w, 0f);
            _transform.LocalRotation = _baseRotation * ViewTurn(angle * w);
            // The floor keeps the scale factor positive when a strong loop would push it to zero
            // or below.
            _transform.LocalScale = _baseScale * MathF.Max(0.05f, 1f + (factor - 1f) * Mathf.Clamp01(w));
        }

        /// <summary>The idle loop's offset, angle (degrees) and scale factor at cycle time <paramref name="T"/> with strength <paramref name="k"/>.</summary>
        public static (Vector2 Offset, float Angle, float Scale) IdlePose(ComicLoopAnimation loop, float T, float k)
        {
            // The two sines run at different rates, so sideways drift slides against the vertical
            // bob instead of retracing one short path. For example, Pulse at T = π/2 with k = 1
            // gives a scale of 1.045. EffectJitter uses its own faster sines.
            float a = MathF.Sin(T);
            float b = MathF.Sin(0.73f * T + 1.1f);
            return loop switch
            {
                ComicLoopAnimation.Wobble => (Vector2.Zero, 3.5f * a * k, 1f),
                ComicLoopAnimation.Float => (new Vector2(3f * b * k, 7f * a * k), 0f, 1f),
                ComicLoopAnimation.Pulse => (Vector2.Zero, 0f, 1f + 0.045f * a * k),
                ComicLoopAnimation.HoverAndWobble => (new Vector2(2f * b * k, 5f * a * k), 1.8f * b * k, 1f + 0.018f * a * k),
                ComicLoopAnimation.EffectJitter => (new Vector2(1.8f * k * MathF.Sin(7.1f * T), 1.8f * k * MathF.Sin(8.3f * T + 2f)),
                    2f * k * MathF.Sin(6.7f * T), 1f + 0.035f * k * MathF.Sin(4.2f * T)),
                _ => (Vector2.Zero, 0f, 1f),
            };
        }

        /// <summary>
        /// A turn in degrees about the Z axis, which keeps the element in the page plane.
        /// ComicIdleMotion uses it too.
        /// </summary>
        internal static Quaternion ViewTurn(float degrees) => Rotation.AngleAxis(degrees, Vector3.UnitZ);

        /// <summary>
        /// Multiplies the recorded alpha, not the current one, so calls do not compound: a graphic
        /// authored at 0.8 gets 0.4 for m = 0.5 and exactly 0.8 again for m = 1. Red, green and
        /// blue keep their current values. Visuals destroyed since construction are skipped.
        /// </summary>
        private void SetAlphaMultiplier(float m)
        {
            foreach (var s in _graphics)
                if (EngineObject.IsAlive(s._graphic)) s._graphic.Color = s._graphic.Color.WithAlpha(s._alpha * m);
            foreach (var s in _sprites)
                if (EngineObject.IsAlive(s._renderer)) s._renderer.Color = s._renderer.Color.WithAlpha(s._alpha * m);
            foreach (var s in _canvasGroups)
                if (EngineObject.IsAlive(s._group)) s._group.Alpha = s._alpha * m;
        }

        /// <summary>
        /// Switching on restores the recorded flags, so a graphic authored as untouchable stays
        /// untouchable. Sprite renderers have no such flag here.
        /// </summary>
        private void SetTouches(bool on)
        {
            foreach (var s in _graphics)
                if (EngineObject.IsAlive(s._graphic)) s._graphic.RaycastTarget = on && s._raycastTarget;
            foreach (var s in _canvasGroups)
            {
                if (!EngineObject.IsAlive(s._group)) continue;
                s._group.Interactable = on && s._interactable;
                s._group.BlocksRaycasts = on && s._blocksRaycasts;
            }
        }

        /// <summary>
        /// A motion authored as disabled stays disabled even when the beat allows motions.
        /// </summary>
        private void SetIdleMotions(bool on)
        {
            foreach (var s in _idleMotions)
                if (EngineObject.IsAlive(s._motion)) s._motion.Enabled = on && s._wasEnabled;
        }

        private void RestoreTransform()
        {
            _transform.LocalPosition = _basePosition;
            _transform.LocalScale = _baseScale;
            _transform.LocalRotation = _baseRotation;
        }

        private void SetTargetActive(bool on)
        {
            // Skips the call when the object's own flag already matches. ActiveSelf ignores
            // parents, so an inactive parent does not affect the comparison.
            if (_transform.GameObject.ActiveSelf != on) _transform.GameObject.SetActive(on);
        }
    }
}
