namespace Brinehold.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a texture that the program reads (for a raw image). It is
/// prepared first (<see cref="PrepareCompleted"/> follows on a later frame), then plays on unscaled
/// time, looping or stopping at the clip's end; each new frame can raise <see cref="FrameReady"/>.
/// The picture has no sound.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public VideoClip? Clip;
    public bool PlayOnAwake = true;
    public bool IsLooping = true;

    /// <summary>When set, every new frame raises <see cref="FrameReady"/>.</summary>
    public bool SendFrameReadyEvents;

    private IVideoSource? _source;
    private bool _preparing;
    private bool _playWhenPrepared;
    private double _time;
    private long _frame = -1;
    private bool _warnedNoSource;

    public event Action<VideoPlayer>? PrepareCompleted;
    public event Action<VideoPlayer, long>? FrameReady;

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused => IsPrepared && !IsPlaying;

    /// <summary>The frame texture once prepared; none before.</summary>
    public Texture2D? Texture => IsPrepared ? _source?.Texture : null;

    /// <summary>Seconds played since the clip's start (wrapped when looping).</summary>
    public double Time => _time;

    /// <summary>Index of the last frame written, -1 before the first.</summary>
    public long Frame => _frame;

    protected override void Start()
    {
        if (PlayOnAwake && !IsPrepared && !_preparing) Play();
    }

    /// <summary>Makes the source; <see cref="PrepareCompleted"/> follows on the next frame. Nothing without a clip or source.</summary>
    public void Prepare()
    {
        if (IsPrepared || _preparing) return;
        if (Clip is null || !IsAlive(Clip)) return;
        _source = VideoSources.Create(Clip);
        if (_source is null)
        {
            if (!_warnedNoSource) Log.Warning($"[Video] No video source can play '{Clip.Name}'; it shows nothing.");
            _warnedNoSource = true;
            return;
        }
        _preparing = true;
    }

    /// <summary>Plays, preparing first when needed.</summary>
    public void Play()
    {
        if (IsPrepared)
        {
            IsPlaying = true;
            return;
        }
        _playWhenPrepared = true;
        Prepare();
    }

    public void Pause()
    {
        _playWhenPrepared = false;
        IsPlaying = false;
    }

    /// <summary>Stops and rewinds; the source stays prepared.</summary>
    public void Stop()
    {
        Pause();
        _time = 0d;
    }

    protected override void Update()
    {
        if (_preparing)
        {
            _preparing = false;
            IsPrepared = true;
            EventDispatch.Raise(PrepareCompleted, this, "[Video] A prepare-completed handler failed");
            if (_playWhenPrepared) IsPlaying = true;
            _playWhenPrepared = false;
            return;
        }
        if (!IsPlaying || _source is null) return;
        _time += Brinehold.Engine.Time.UnscaledDeltaTime;
        double length = Clip?.LengthSeconds ?? 0d;
        if (length > 0d && _time >= length)
        {
            if (IsLooping) _time %= length;
            else
            {
                _time = length;
                IsPlaying = false;
            }
        }
        _source.RenderFrame(_time);
        _frame++;
        if (SendFrameReadyEvents) EventDispatch.Raise(FrameReady, this, _frame, "[Video] A frame-ready handler failed");
    }

    protected override void OnDestroy()
    {
        _source?.Dispose();
        _source = null;
        IsPrepared = false;
        IsPlaying = false;
    }
}
