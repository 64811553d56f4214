namespace Brinehold.UI.Comic;

/// <summary>
/// Jolts a comic page when a heavy beat lands: a short decaying jitter of the page's own pose
/// (the view inside it keeps its glide). Beats name their jolt in <see cref="beatStrengths"/>; the
/// page's beat-revealed callbacks call <see cref="ShakeOnBeat"/>.
/// </summary>
public sealed class ComicPageShake : Behaviour
{
    /// <summary>The jolt of each beat by its index in the page, in reference units (0 for none).</summary>
    public List<float> beatStrengths = new();
    public float duration = 0.32f;
    public bool useUnscaledTime = true;

    private Vector3 _basePosition;
    private float _strength;
    private float _elapsed = -1f;

    public bool IsShaking => _elapsed >= 0f;

    /// <summary>Shakes the page by the strength authored for beat <paramref name="beatIndex"/>.</summary>
    [AuthoredCallable]
    public void ShakeOnBeat(int beatIndex)
    {
        if (beatStrengths is null || beatIndex < 0 || beatIndex >= beatStrengths.Count) return;
        Shake(beatStrengths[beatIndex]);
    }

    /// <summary>Shakes the page by <paramref name="strength"/> reference units.</summary>
    [AuthoredCallable]
    public void Shake(float strength)
    {
        if (!(strength > 0f) || !IsActiveAndEnabled) return;
        if (!IsShaking) _basePosition = Transform.LocalPosition;
        _strength = strength;
        _elapsed = 0f;
    }

    /// <summary>The jitter <paramref name="t"/> (0..1) into a shake of <paramref name="strength"/>: it fades to nothing at the end.</summary>
    public static Vector2 Offset(float t, float strength)
    {
        float fade = 1f - Mathf.Clamp01(t);
        return new Vector2(MathF.Sin(53f * t), MathF.Sin(71f * t + 1f)) * (strength * fade * fade);
    }

    protected override void Update()
    {
        if (!IsShaking) return;
        _elapsed += useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = _elapsed / MathF.Max(0.05f, duration);
        if (t >= 1f)
        {
            Stop();
            return;
        }
        Transform.LocalPosition = _basePosition + new Vector3(Offset(t, _strength), 0f);
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        if (!IsShaking) return;
        _elapsed = -1f;
        Transform.LocalPosition = _basePosition;
    }
}
