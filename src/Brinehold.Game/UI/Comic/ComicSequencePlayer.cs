using Brinehold.Audio;

namespace Brinehold.UI.Comic;

/// <summary>
/// Plays one page of a motion comic: reveals its beats (panels, speech bubbles, effect lettering)
/// one after another, each with its entrance, can glide and zoom a view object onto each beat,
/// pulls the view back to an overview at the end, plays a reveal sound at a stepping pitch and
/// raises <see cref="SequenceCompleted"/>. Visible beats keep their idle loops between reveals.
/// A page plays by itself when enabled unless a story controller drives it.
/// </summary>
public sealed partial class ComicSequencePlayer : Behaviour
{
    public Transform? sequenceRoot;
    public ComicDiscoveryMode discoveryMode = ComicDiscoveryMode.EverySpriteAndUiVisual;
    public bool playOnEnable = true;
    public bool automaticPlayback = true;
    public bool keepPreviousVisible = true;
    public bool useUnscaledTime = true;
    public List<ComicSpriteSettings> sprites = new();
    public float slideDistance = 90f;
    public float startScale = 0.72f;
    public float overshoot = 0.16f;
    public float startRotation = 4.5f;
    public float wobble = 2.2f;
    public Transform? panZoomTarget;
    public bool enablePanAndZoom = true;
    public bool zoomOutAfterSequence = true;
    public float finalOverviewZoom = 0.82f;
    public Vector2 finalOverviewOffset;
    public float finalZoomOutDuration = 1.1f;
    public float finalZoomOutDelay = 0.2f;
    public AudioSource? audioSource;
    public AudioClip? revealSound;
    public float revealVolume = 0.8f;
    public Vector2 pitchRange = new(0.96f, 1.06f);
    public AuthoredEvent onSequenceStarted = new();
    public AuthoredEvent<int> onBeatRevealed = new();
    public AuthoredEvent onSequenceCompleted = new();

    private readonly List<ComicBeat> _beats = new();
    private Coroutine? _playRoutine;
    private Coroutine? _revealRoutine;
    private int _nextBeatIndex;
    private bool _isPlaying;
    private bool _isRevealing;
    private bool _externallyControlled;
    private Transform? _cachedPanZoomTarget;
    private Vector3 _viewBasePosition;
    private Vector3 _viewBaseScale = Vector3.One;
    private Quaternion _viewBaseRotation = Quaternion.Identity;

    /// <summary>Raised when the page has revealed every beat (and moved to its overview).</summary>
    public event Action? SequenceCompleted;

    public int BeatCount => _beats.Count;
    public int NextBeatIndex => _nextBeatIndex;
    public bool IsPlaying => _isPlaying;
    public bool IsRevealing => _isRevealing;
    public bool IsExternallyControlled => _externallyControlled;

    /// <summary>At least one beat and every beat revealed.</summary>
    public bool IsComplete => _beats.Count > 0 && _nextBeatIndex >= _beats.Count;

    /// <summary>The beats as last built (read-only use: tests and tools).</summary>
    public IReadOnlyList<ComicBeat> Beats => _beats;

    private float DeltaTime => useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    protected override void Awake()
    {
        ResolveView();
        BuildBeats();
    }

    protected override void OnEnable()
    {
        if (!playOnEnable || _externallyControlled) return;
        HideAll();
        _playRoutine = StartCoroutine(StartNextFrame());
    }

    private System.Collections.IEnumerator StartNextFrame()
    {
        yield return null;
        _playRoutine = null;
        StartSequence();
    }

    protected override void Update()
    {
        float dt = DeltaTime;
        for (int i = 0; i < _beats.Count; i++) _beats[i].IdleUpdate(dt);
    }

    protected override void OnDisable()
    {
        StopPlayback();
        RestoreViewBase();
    }

    /// <summary>Keeps the page from starting itself; the story controller drives it.</summary>
    public void SetExternallyControlled(bool controlled)
    {
        _externallyControlled = controlled;
        if (controlled) StopPlayback();
    }

    public void StartSequence()
    {
        StopPlayback();
        RestoreViewBase();
        BuildBeats();
        if (_beats.Count == 0)
        {
            Log.Warning("ComicSequencePlayer on '" + Name + "' has no loaded visuals. Press Load / Refresh Sprites From Hierarchy in the Inspector.");
            return;
        }
        foreach (var beat in _beats) beat.ResetHidden();
        _nextBeatIndex = 0;
        _isPlaying = true;
        onSequenceStarted.Invoke();
        if (automaticPlayback && IsActiveAndEnabled) _playRoutine = StartCoroutine(AutomaticRoutine());
    }

    /// <summary>Manual play: reveals the next beat, or completes when none is left.</summary>
    public void RevealNext()
    {
        if (!_isPlaying || _isRevealing) return;
        if (_nextBeatIndex >= _beats.Count)
        {
            Complete();
            return;
        }
        if (!IsActiveAndEnabled) return;
        _revealRoutine = StartCoroutine(RevealBeat(_nextBeatIndex));
    }

    /// <summary>Shows every beat at its resting pose at once, puts the view on its final pose and raises the completion events.</summary>
    public void SkipToEnd()
    {
        StopPlayback();
        BuildBeats();
        foreach (var beat in _beats) beat.ShowImmediately();
        _nextBeatIndex = _beats.Count;
        if (ResolveView() is { } view)
        {
            if (enablePanAndZoom && zoomOutAfterSequence)
            {
                var (position, scale) = OverviewPose();
                view.LocalPosition = position;
                view.LocalScale = scale;
            }
            else
            {
                SetViewToBase(view);
            }
        }
        RaiseCompleted();
    }

    /// <summary>Stops playback and hides every beat, ready to play from the first.</summary>
    public void HideAll()
    {
        StopPlayback();
        BuildBeats();
        foreach (var beat in _beats) beat.ResetHidden();
        _nextBeatIndex = 0;
    }

    private void StopPlayback()
    {
        _playRoutine?.Stop();
        _revealRoutine?.Stop();
        _playRoutine = null;
        _revealRoutine = null;
        _isPlaying = false;
        _isRevealing = false;
    }

    private void BuildBeats()
    {
        foreach (var beat in _beats) beat.ResetHidden();
        _beats.Clear();
        if (sprites is null) return;
        bool nested = discoveryMode == ComicDiscoveryMode.DirectChildrenAsGroups;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s is null || !s.includeInSequence || !IsAlive(s.target)) continue;
            _beats.Add(new ComicBeat(s, nested, i));
        }
    }

    private System.Collections.IEnumerator AutomaticRoutine()
    {
        while (_nextBeatIndex < _beats.Count)
        {
            float delay = _beats[_nextBeatIndex].DelayBeforeReveal;
            if (delay > 0f) yield return WaitForSecondsUnscaled.For(delay, useUnscaledTime);
            yield return RevealBeat(_nextBeatIndex);
        }
        if (enablePanAndZoom && zoomOutAfterSequence)
        {
            if (finalZoomOutDelay > 0f) yield return WaitForSecondsUnscaled.For(finalZoomOutDelay, useUnscaledTime);
            yield return OverviewMove();
        }
        Complete();
    }

    private System.Collections.IEnumerator FinishAfterLastBeat()
    {
        if (enablePanAndZoom && zoomOutAfterSequence)
        {
            if (finalZoomOutDelay > 0f) yield return WaitForSecondsUnscaled.For(finalZoomOutDelay, useUnscaledTime);
            yield return OverviewMove();
        }
        Complete();
    }

    private void Complete()
    {
        if (!_isPlaying) return;
        _isPlaying = false;
        _isRevealing = false;
        _playRoutine = null;
        _revealRoutine = null;
        RaiseCompleted();
    }

    private void RaiseCompleted()
    {
        onSequenceCompleted.Invoke();
        EventDispatch.Raise(SequenceCompleted, "[Comic] SequenceCompleted handler failed");
    }

    /// <summary>The pitch of beat <paramref name="index"/>'s reveal sound: the low end for the first, then golden-ratio steps through the range.</summary>
    public static float RevealPitch(int index, Vector2 range)
    {
        float f = index * 0.618034f;
        return range.X + (f - MathF.Floor(f)) * (range.Y - range.X);
    }

    private void PlayRevealSound(int index)
    {
        if (!IsAlive(audioSource) || revealSound is null || !audioSource!.IsActiveAndEnabled) return;
        audioSource.Pitch = RevealPitch(index, pitchRange);
        // The player's sound volume applies, as to every other sound of the game.
        audioSource.PlayOneShot(revealSound, revealVolume * GameAudio.GetUserBusVolume(GameAudioBus.Sound));
    }
}
