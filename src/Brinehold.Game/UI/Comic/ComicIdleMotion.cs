namespace Brinehold.UI.Comic;

/// <summary>
/// A gentle floating, pulsing or wobbling motion for any comic object. While enabled it owns the
/// object's local pose and hands it back on disable; the page player switches it off during a
/// reveal, so it picks up the restored pose as its new base afterwards.
/// </summary>
public sealed class ComicIdleMotion : Behaviour
{
    private const float TwoPi = MathF.PI * 2f;

    public ComicIdlePreset preset = ComicIdlePreset.ChatBubble;
    public float speed = 1f;
    public float blendInDuration = 0.35f;
    public bool useUnscaledTime = true;
    public bool randomizePhase = true;
    public Vector2 positionAmount = new(3f, 6f);
    public float rotationAmount = 1.2f;
    public float scaleAmount = 0.025f;

    private Vector3 _basePosition;
    private Vector3 _baseScale = Vector3.One;
    private Quaternion _baseRotation = Quaternion.Identity;
    private float _time;
    private float _blend;
    private bool _hasBaseTransform;

    /// <summary>The enabled flag this motion was authored with, kept by the first comic beat that saw it.</summary>
    [NonSerializedState] internal bool? AuthoredEnabled;

    public float CycleTime => _time;

    protected override void OnEnable()
    {
        CaptureBase();
        _time = randomizePhase ? Math.Clamp(Mathf.Repeat(MathF.Abs((float)GetInstanceId()) * 0.7548777f, TwoPi), 0f, TwoPi) : 0f;
        _blend = 0f;
    }

    protected override void Update()
    {
        if (!_hasBaseTransform) CaptureBase();
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _time += dt * speed;
        _blend = Mathf.MoveTowards(_blend, 1f, dt / MathF.Max(0.01f, blendInDuration));
        var (x, y, angle, factor) = Evaluate(preset, _time, positionAmount, rotationAmount, scaleAmount);
        float w = ComicSequencePlayer.ComicBeat.SmoothStep01(Mathf.Clamp01(_blend));
        Transform.LocalPosition = _basePosition + new Vector3(x, y, 0f) * w;
        Transform.LocalRotation = _baseRotation * ComicSequencePlayer.ComicBeat.ViewTurn(angle * w);
        Transform.LocalScale = _baseScale * (1f + (factor - 1f) * Mathf.Clamp01(w));
    }

    protected override void OnDisable()
    {
        if (!_hasBaseTransform) return;
        Transform.LocalPosition = _basePosition;
        Transform.LocalScale = _baseScale;
        Transform.LocalRotation = _baseRotation;
        _hasBaseTransform = false;
    }

    /// <summary>The preset's offset, angle (degrees) and scale factor at cycle time <paramref name="time"/>.</summary>
    public static (float X, float Y, float Angle, float Scale) Evaluate(ComicIdlePreset preset, float time, Vector2 positionAmount,
        float rotationAmount, float scaleAmount)
    {
        float a = MathF.Sin(time);
        float b = MathF.Sin(0.73f * time + 1.35f);
        return preset switch
        {
            ComicIdlePreset.ChatBubble => (3f * b, 6f * a, 1.2f * b, 1f + 0.025f * a),
            ComicIdlePreset.EffectPulse => (1.5f * b, 2f * a, 2.4f * b, 1f + 0.075f * (0.5f * MathF.Sin(1.31f * time) + 0.5f)),
            ComicIdlePreset.AmbientFloat => (5f * b, 9f * a, 0.7f * b, 1f + 0.012f * a),
            _ => (positionAmount.X * b, positionAmount.Y * a, rotationAmount * b, 1f + scaleAmount * a),
        };
    }

    private void CaptureBase()
    {
        _basePosition = Transform.LocalPosition;
        _baseScale = Transform.LocalScale;
        _baseRotation = Transform.LocalRotation;
        _hasBaseTransform = true;
    }
}
