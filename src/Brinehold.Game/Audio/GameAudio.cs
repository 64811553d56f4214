using System.Runtime.CompilerServices;

namespace Brinehold.Audio;

/// <summary>
/// The one sound service of the run. Everything plays through its static operations by key:
/// one-shots, loops owned by an object (and layered loops), and the single music track with its
/// cross-fade. It picks each scene's music and ambience, pauses non-music sound while the battle
/// is paused, slows all sound during the cinematic slow motion and goes silent on request.
/// A loop never outlives its owner: loops whose owner object was destroyed are stopped each frame.
/// </summary>
[ExecutionOrder(-900)]
public sealed partial class GameAudio : Behaviour
{
    private const string OneShotNameFormat = "OneShot {0}";

    public GameAudioLibrary? library;
    public GameAudioCue[] fallbackCues = [];
    public bool playMusicOnSceneLoaded = true;
    public string menuSceneName = "Menu";
    public string gameplaySceneName = "Gameplay";
    public bool playGameplayAmbientOnGameplayScene = true;
    public float musicFadeSeconds = 0.65f;
    public bool playRandomRadioGlitchInGameplay = true;
    public float radioGlitchIntervalMinSeconds = 5f;
    public float radioGlitchIntervalMaxSeconds = 12f;
    public int initialOneShotSources = 12;

    private static bool s_initialMenuLoadingComplete;
    private static readonly ConditionalWeakTable<object, StrongBox<int>> s_ownerIds = new();
    private static int s_lastOwnerId;

    private readonly Dictionary<string, GameAudioCue> _cuesByKey = new(StringComparer.Ordinal);
    private readonly Dictionary<LoopId, ActiveSource> _loops = new();
    private readonly List<ActiveSource> _oneShots = new();
    private readonly List<IGameAudioSource> _pool = new();
    private readonly Dictionary<IGameAudioSource, float> _cinematicBasePitches = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<int> _externalSuppressionOwners = new();
    private IGameAudioSource? _musicSource;
    private GameAudioCue? _musicCue;
    private Coroutine? _musicFade;
    private Coroutine? _radioGlitchRoutine;
    private IGameAudioSettings? _settingsOwner;
    private int _lastErrorFrame = -1000;
    private float _lastErrorUnscaledTime = -1000f;
    private int _lastButtonClickSuppressFrame = -1000;
    private float _lastButtonClickSuppressUnscaledTime = -1000f;
    private bool _nonMusicPaused;
    private float _cinematicPlaybackSpeed = 1f;
    private bool _subscribedToScenes;

    /// <summary>The running service, or null.</summary>
    public static GameAudio? Instance { get; private set; }

    /// <summary>Makes the service's sound sources; tests swap in a recording backend before creating the service.</summary>
    public static IGameAudioBackend Backend { get; set; } = AudioSourceBackend.Instance;

    /// <summary>
    /// Finds the player's volume settings (the current game manager); none means full volume. Read
    /// every frame so that a new game manager is picked up.
    /// </summary>
    public static Func<IGameAudioSettings?>? SettingsSource { get; set; }

    /// <summary>The music source (for diagnostics and tests).</summary>
    public IGameAudioSource? MusicSource => _musicSource;

    /// <summary>The pooled one-shot and loop sources (for diagnostics and tests).</summary>
    public IReadOnlyList<IGameAudioSource> PooledSources => _pool;

    /// <summary>Number of loop layers now tracked.</summary>
    public int LoopCount => _loops.Count;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch()
    {
        Instance = null;
        s_initialMenuLoadingComplete = false;
        Backend = AudioSourceBackend.Instance;
    }

    protected override void Awake()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(this);
            return;
        }

        Instance = this;
        initialOneShotSources = Math.Max(0, initialOneShotSources);
        musicFadeSeconds = MathF.Max(0f, musicFadeSeconds);
        radioGlitchIntervalMinSeconds = MathF.Max(0.1f, radioGlitchIntervalMinSeconds);
        radioGlitchIntervalMaxSeconds = MathF.Max(radioGlitchIntervalMinSeconds, radioGlitchIntervalMaxSeconds);
        DontDestroyOnLoad(GameObject);
        RebuildLookup();
        _musicSource = Backend.CreateSource(this, "Music");
        for (int i = 0; i < initialOneShotSources; i++)
        {
            _pool.Add(Backend.CreateSource(this, string.Format(System.Globalization.CultureInfo.InvariantCulture, OneShotNameFormat, i + 1)));
        }

        SceneManager.SceneLoaded += OnSceneLoaded;
        _subscribedToScenes = true;
        FollowSettingsOwner();
        RefreshVolumes();
        ApplySceneAudio(SceneManager.ActiveScene.Name);
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
        {
            return;
        }

        StopRadioGlitch();
        if (_subscribedToScenes)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            _subscribedToScenes = false;
        }

        if (_settingsOwner is not null)
        {
            _settingsOwner.SettingsChanged -= RefreshVolumes;
            _settingsOwner = null;
        }

        Instance = null;
    }

    protected override void Update()
    {
        if (Instance != this)
        {
            return;
        }

        FollowSettingsOwner();
        DropFinishedOneShots();
        StopLoopsOfDestroyedOwners();
        if (!MusicFadeRunning && _musicCue is not null && _musicSource is { Exists: true })
        {
            _musicSource.Volume = CueVolume(_musicCue, 1f);
        }

        foreach (ActiveSource loop in _loops.Values)
        {
            if (!loop.Source.Exists)
            {
                continue;
            }

            if (EngineObject.IsAlive(loop.Target))
            {
                loop.Source.Position = loop.Target!.Position;
            }

            loop.Source.Volume = CueVolume(loop.Cue, loop.VolumeScale);
        }
    }

    private void FollowSettingsOwner()
    {
        IGameAudioSettings? current = SettingsSource?.Invoke();
        if (ReferenceEquals(current, _settingsOwner))
        {
            return;
        }

        if (_settingsOwner is not null)
        {
            _settingsOwner.SettingsChanged -= RefreshVolumes;
        }

        _settingsOwner = current;
        if (current is not null)
        {
            current.SettingsChanged += RefreshVolumes;
        }
    }

    private void DropFinishedOneShots()
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            IGameAudioSource source = _oneShots[i].Source;
            if (!source.Exists || !source.IsPlaying)
            {
                source.Clip = null;
                _oneShots.RemoveAt(i);
            }
        }
    }

    // Callers are asked to stop the loops they own, but an owner destroyed without doing so (a
    // pooled missile released mid-flight, a scene unloaded) would otherwise leave its loop running.
    private void StopLoopsOfDestroyedOwners()
    {
        List<LoopId>? dead = null;
        foreach ((LoopId id, ActiveSource loop) in _loops)
        {
            if (loop.Owner is EngineObject owner && !EngineObject.IsAlive(owner))
            {
                (dead ??= []).Add(id);
            }
        }

        if (dead is null)
        {
            return;
        }

        foreach (LoopId id in dead)
        {
            StopLoopEntry(id);
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        SetNonMusicPausedInternal(false);
        ApplySceneAudio(scene.Name);
    }

    /// <summary>The stable 32-bit id of an owner object; 0 for none.</summary>
    internal static int OwnerId(object? owner)
    {
        if (owner is null)
        {
            return 0;
        }

        return s_ownerIds.GetValue(owner, static _ => new StrongBox<int>(Interlocked.Increment(ref s_lastOwnerId))).Value;
    }
}
