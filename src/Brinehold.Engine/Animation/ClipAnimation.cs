namespace Brinehold.Engine;

/// <summary>
/// Plays one <see cref="AnimationClip"/> on this object and its descendants: started by
/// <see cref="Play"/> (or on enable with <see cref="PlayAutomatically"/>), ended by
/// <see cref="Stop"/> or, for a clip that does not loop, at its end.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    public AnimationClip? Clip;
    public bool PlayAutomatically;
    public AnimationUpdateMode UpdateMode = AnimationUpdateMode.Normal;

    [NonSerializedState] private readonly AnimationBindings _bindings = new();

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    public float Length => Clip?.Length ?? 0f;

    protected override void OnEnable()
    {
        if (PlayAutomatically && !IsPlaying) Play();
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        float dt = UpdateMode == AnimationUpdateMode.UnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        Step(dt);
    }

    /// <summary>Starts (or resumes) the clip from the current time and writes its pose at once.</summary>
    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        Step(0f);
    }

    /// <summary>Stops playing; the pose stays where it is and the time goes back to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    /// <summary>Back to the clip's start, written at once; playing goes on if it was playing.</summary>
    public void Rewind()
    {
        Time = 0f;
        Clip?.Sample(Transform, 0f, _bindings);
    }

    /// <summary>Advances the clip by <paramref name="deltaTime"/> seconds while playing and writes the pose.</summary>
    public void Step(float deltaTime)
    {
        if (Clip is null || !IsPlaying) return;
        if (float.IsFinite(deltaTime) && deltaTime > 0f) Time += deltaTime;
        Clip.Sample(Transform, Time, _bindings);
        if (!Clip.Loop && Time >= Clip.Length) IsPlaying = false;
    }
}
