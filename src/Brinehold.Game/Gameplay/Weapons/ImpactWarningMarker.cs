/*
 * Drives a strike marker's pose and colour from the share of its expected time that has passed.
 * Initialize records the centre and base pose, sorts the child renderers by how they are tinted
 * and adds the marker to the static Active list; Update then recomputes the whole look each frame
 * from game time. Active and the serial counter are shared by all markers: when one joins or
 * leaves, every marker's place in its stack is worked out again. Initialize must come before the
 * first Update, which otherwise uses a centre at the world origin. When the time runs out the
 * marker keeps its near colour and goes on pulsing until something else removes it.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The marker a fired strike leaves on the water: it pulses faster and turns from blue through
/// yellow to red as the expected impact nears. Markers on the same spot stack into a small tower.
/// </summary>
public sealed class ImpactWarningMarker : Behaviour
{
    public static readonly List<ImpactWarningMarker> Active = new(16);
    public const string BaseColorProperty = "_BaseColor";
    public const string ColorProperty = "_Color";
    private static int s_nextSerial;

    private readonly List<Renderer> _renderers = new(4);
    private readonly List<SpriteRenderer> _spriteRenderers = new(2);
    private readonly List<LineRenderer> _lineRenderers = new(2);
    private readonly List<CanvasGroup> _canvasGroups = new(1);
    private Vector3 _center;
    private Vector3 _baseScale = Vector3.One;
    private Quaternion _baseRotation = Quaternion.Identity;
    private ImpactMarkerLook _look = new(default, default, default, 0.55f, 0.18f, 0.035f, 1.1f, 7.5f, 0.08f, 0.22f, 42f);
    private float _duration = 1f;
    private float _createdAt;
    private int _serial;
    private int _stackIndex;
    private int _stackCount = 1;

    /// <summary>
    /// Empties the shared list and restarts the serials before the first scene, so markers from an
    /// earlier run in the same process take no part in stacking.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics()
    {
        Active.Clear();
        s_nextSerial = 0;
    }

    public int StackIndex => _stackIndex;
    public int StackCount => _stackCount;
    public float Duration => _duration;
    public Color CurrentColor { get; private set; }

    public void Initialize(Vector3 center, float duration, Color farColor, Color midColor, Color nearColor, float stackMergeRadius,
        float stackScaleStep, float stackHeightStep, float pulseMinHz, float pulseMaxHz, float pulseScale, float dangerPulseScale,
        float spinDegreesPerSecond) =>
        Initialize(center, duration, new ImpactMarkerLook(farColor, midColor, nearColor, stackMergeRadius, stackScaleStep, stackHeightStep,
            pulseMinHz, pulseMaxHz, pulseScale, dangerPulseScale, spinDegreesPerSecond));

    /// <summary>Places the marker at <paramref name="center"/> for an impact <paramref name="duration"/> seconds away, with <paramref name="look"/> held to what it can show.</summary>
    public void Initialize(Vector3 center, float duration, ImpactMarkerLook look)
    {
        _center = center;
        _look = look.Clamped();
        // The floor keeps the division by the duration in UpdateVisuals away from zero.
        _duration = MathF.Max(0.05f, duration);
        // Read before UpdateVisuals first overwrites them. Each frame's pose is built from this
        // base, not from the last frame's, so scale and spin do not compound.
        _baseScale = Transform.LocalScale;
        _baseRotation = Transform.LocalRotation;
        _createdAt = Time.GameTime;
        _serial = s_nextSerial++;

        _renderers.Clear();
        _spriteRenderers.Clear();
        _lineRenderers.Clear();
        _canvasGroups.Clear();
        // Sprites and lines carry their own colour and are picked out first; whatever remains is
        // tinted through its material.
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (r is SpriteRenderer s) _spriteRenderers.Add(s);
            else if (r is LineRenderer l) _lineRenderers.Add(l);
            else
            {
                // One material of its own per marker part, made once: tinting it each frame then
                // costs no allocation.
                _ = r.Material;
                _renderers.Add(r);
            }
        }
        _canvasGroups.AddRange(GetComponentsInChildren<CanvasGroup>(includeInactive: true));

        if (!Active.Contains(this)) Active.Add(this);
        // Must precede UpdateVisuals, which places and scales the marker by its stack index and
        // count.
        UpdateAllStackLayouts();
        UpdateVisuals();
    }

    protected override void Update() => UpdateVisuals();

    protected override void OnDestroy()
    {
        if (Active.Remove(this)) UpdateAllStackLayouts();
        foreach (var r in _renderers)
        {
            // These are the materials taken for this marker in Initialize, so it destroys them
            // itself.
            if (IsAlive(r) && r.SharedMaterial is { } m) Destroy(m);
        }
    }

    private static void UpdateAllStackLayouts()
    {
        // Runs backwards so that RemoveAt shifts no entry still to be visited. Dead markers must
        // go first, because the layout pass reads every entry without a check.
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            if (!IsAlive(Active[i])) Active.RemoveAt(i);
        }
        foreach (var m in Active) m.UpdateStackLayout();
    }

    private void UpdateStackLayout()
    {
        // Counts the markers within this one's merge radius, height ignored and itself included;
        // older serials sit below it. Serials 4, 7 and 9 on one spot get indices 0, 1 and 2, each
        // with a count of 3. Groups do not chain: at radius 0.55, markers at x 0, 0.5 and 1 count
        // 2, 3 and 2.
        int index = 0, count = 0;
        foreach (var other in Active)
        {
            float dx = other._center.X - _center.X, dz = other._center.Z - _center.Z;
            if (MathF.Sqrt(dx * dx + dz * dz) > _look.StackMergeRadius) continue;
            count++;
            if (other._serial < _serial) index++;
        }
        _stackIndex = index;
        _stackCount = Math.Max(1, count);
    }

    private void UpdateVisuals()
    {
        float now = Time.GameTime;
        float age = MathF.Max(0f, now - _createdAt);
        float p = Math.Clamp(age / _duration, 0f, 1f);
        // Smoothstep easing: at a quarter of the time e is about 0.16, at half 0.5.
        float e = p * p * (3f - 2f * p);
        var look = _look;
        float f = look.PulseMinHz + (look.PulseMaxHz - look.PulseMinHz) * e;
        // Each stack step shifts the wave by 1.65 turns, so neighbours of the same age do not
        // pulse together.
        float wave = MathF.Sin(2f * MathF.PI * (1.65f * _stackIndex + now * f));
        float w = 0.5f * wave + 0.5f;

        Transform.Position = _center + new Vector3(0f, look.StackHeightStep * _stackIndex, 0f);
        Transform.LocalRotation = _baseRotation * Rotation.AngleAxis((1f + e) * age * look.SpinDegreesPerSecond, Vector3.UnitY);
        // Three factors: height in the stack, size of the stack (at most 12%, reached at four
        // markers) and the pulse. With a step of 0.18, index 2 of 3 gives 1.36 * 1.08 before the
        // pulse.
        float scale = (1f + look.StackScaleStep * _stackIndex) * (1f + MathF.Min(0.12f, 0.04f * (_stackCount - 1)))
            * (1f + (look.PulseScale + (look.DangerPulseScale - look.PulseScale) * e) * w);
        Transform.LocalScale = _baseScale * scale;

        // Uses the plain time share, not the eased one: 0.31 is halfway from far to mid, 0.81
        // halfway from mid to near.
        var c = p < 0.62f
            ? Color.Lerp(look.FarColor, look.MidColor, Mathf.Clamp01(p / 0.62f))
            : Color.Lerp(look.MidColor, look.NearColor, Mathf.Clamp01((p - 0.62f) / 0.38f));
        // The pulse moves alpha between about 79% and 100% of the blended colour's own alpha, so
        // the marker never blinks out.
        float a0 = 0.68f * c.A;
        c = c.WithAlpha(a0 + Math.Clamp(0.35f + 0.65f * w, 0f, 1f) * (c.A - a0));
        CurrentColor = c;
        foreach (var r in _renderers)
        {
            if (!IsAlive(r) || r.SharedMaterial is not { } m) continue;
            m.SetColor(BaseColorProperty, c);
            m.SetColor(ColorProperty, c);
        }
        foreach (var s in _spriteRenderers) if (IsAlive(s)) s.Color = c;
        foreach (var l in _lineRenderers)
        {
            if (!IsAlive(l)) continue;
            l.StartColor = c;
            l.EndColor = c;
        }
        foreach (var g in _canvasGroups) if (IsAlive(g)) g.Alpha = c.A;
    }
}
