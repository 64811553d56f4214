using System.Collections;

namespace Brinehold.Gameplay;

/// <summary>
/// The one full-screen colour overlay of the run: every scene change loads the next scene behind a
/// black fade, and the drone strike flashes through it. All timing is unscaled, so fades also run
/// while the game is paused. A request made during a transition waits (the latest one wins).
/// </summary>
public sealed class DroneScreenFader : Behaviour
{
    public Image? overlay;
    public int sortOrder;

    private static DroneScreenFader? s_instance;
    private Canvas? _canvas;
    private Coroutine? _sceneTransitionRoutine;
    private bool _hasQueuedSceneTransition;
    private string? _queuedSceneName;
    private string? _queuedFallbackSceneName;
    private float _queuedFadeOutSeconds;
    private float _queuedFadeInSeconds;
    private float _queuedBlackHoldSeconds;

    public DroneScreenFader()
    {
        sortOrder = 200;
    }

    /// <summary>The live fader: the known one, else one found in the scenes, else a new one.</summary>
    public static DroneScreenFader Ensure()
    {
        if (IsAlive(s_instance)) return s_instance!;
        var found = FindFirstObjectByType<DroneScreenFader>(includeInactive: true);
        if (found is not null) return found;
        var go = UiFactory.CreateUiObject("DroneScreenFader", null, typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        return go.AddComponent<DroneScreenFader>();
    }

    /// <summary>True while a faded scene change runs or one is waiting.</summary>
    public static bool IsTransitioning =>
        IsAlive(s_instance) && (s_instance!._sceneTransitionRoutine is not null || s_instance._hasQueuedSceneTransition);

    protected override void Awake()
    {
        if (IsAlive(s_instance) && s_instance != this)
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        DontDestroyOnLoad(GameObject);
        _canvas = GetComponent<Canvas>();
        if (!IsAlive(overlay)) BuildOverlay();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    private void BuildOverlay()
    {
        if (Transform is not RectTransform)
        {
            Log.Warning($"[DroneScreenFader] '{Name}' has no rect transform; the fader draws nothing.");
            return;
        }
        _canvas ??= GameObject.AddComponent<Canvas>();
        _canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        _canvas.SortingOrder = sortOrder;
        _canvas.PixelPerfect = false;
        var scaler = GetComponent<CanvasScaler>() ?? GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        var rt = UiFactory.CreateRect("Overlay", Transform);
        rt.Stretch();
        overlay = rt.GameObject.AddComponent<Image>();
        overlay.Color = new Color(0f, 0f, 0f, 0f);
        overlay.RaycastTarget = false;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Loads <paramref name="sceneName"/> (or <paramref name="fallbackSceneName"/>) behind a black fade:
    /// fade out, hold on black while the loaded scene activates and draws its first frame, fade back in.
    /// Queued while a transition runs.
    /// </summary>
    public void LoadSceneWithBlackFade(string? sceneName, string? fallbackSceneName, float fadeOutSeconds, float fadeInSeconds,
        float blackHoldSeconds)
    {
        if (_sceneTransitionRoutine is null)
        {
            StartSceneTransition(sceneName, fallbackSceneName, fadeOutSeconds, fadeInSeconds, blackHoldSeconds);
            return;
        }
        _hasQueuedSceneTransition = true;
        _queuedSceneName = sceneName;
        _queuedFallbackSceneName = fallbackSceneName;
        _queuedFadeOutSeconds = fadeOutSeconds;
        _queuedFadeInSeconds = fadeInSeconds;
        _queuedBlackHoldSeconds = blackHoldSeconds;
    }

    private void StartSceneTransition(string? sceneName, string? fallbackSceneName, float fadeOut, float fadeIn, float hold)
    {
        GameObject.SetActive(true);
        if (IsAlive(overlay)) overlay!.Color = new Color(0f, 0f, 0f, 0f);
        var routine = StartCoroutine(TransitionRoutine(sceneName, fallbackSceneName, fadeOut, fadeIn, hold));
        // A transition that ended inside the call (nothing to load) has already cleared its handle.
        if (!routine.IsDone) _sceneTransitionRoutine = routine;
    }

    private IEnumerator TransitionRoutine(string? sceneName, string? fallbackSceneName, float fadeOut, float fadeIn, float hold)
    {
        var op = BeginSceneLoad(sceneName, fallbackSceneName);
        if (op is null)
        {
            FinishSceneTransition();
            yield break;
        }
        op.AllowSceneActivation = false;
        yield return FadeToColor(new Color(0f, 0f, 0f, 1f), fadeOut, 0f);
        // The hold on black starts here and the new scene is built inside it, so a scene that is slow to
        // build and to draw its first frame lengthens the black only by what the hold does not cover.
        double blackSince = Time.RealtimeSinceStartup;
        while (op.Progress < 0.9f) yield return null;
        op.AllowSceneActivation = true;
        do yield return null;
        while (!op.IsDone);
        // The new scene's first frame, its slowest, is drawn under black too.
        yield return null;
        while (Time.RealtimeSinceStartup - blackSince < hold) yield return null;
        yield return FadeToColor(new Color(0f, 0f, 0f, 0f), fadeIn, 0f);
        FinishSceneTransition();
    }

    private void FinishSceneTransition()
    {
        _sceneTransitionRoutine = null;
        if (!_hasQueuedSceneTransition)
        {
            Hide();
            return;
        }
        var (name, fallback, fadeOut, fadeIn, hold) =
            (_queuedSceneName, _queuedFallbackSceneName, _queuedFadeOutSeconds, _queuedFadeInSeconds, _queuedBlackHoldSeconds);
        _hasQueuedSceneTransition = false;
        _queuedSceneName = null;
        _queuedFallbackSceneName = null;
        StartSceneTransition(name, fallback, fadeOut, fadeIn, hold);
    }

    /// <summary>
    /// Fades the overlay from its current colour to <paramref name="target"/> over
    /// <paramref name="duration"/> unscaled seconds, then holds for <paramref name="hold"/>. Run it
    /// as a routine and wait for it.
    /// </summary>
    public IEnumerator FadeToColor(Color target, float duration, float hold)
    {
        GameObject.SetActive(true);
        if (!IsAlive(overlay)) yield break;
        var start = overlay!.Color;
        float t = 0f;
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            if (IsAlive(overlay)) overlay!.Color = Color.LerpUnclamped(start, target, Math.Clamp(t / duration, 0f, 1f));
            yield return null;
        }
        if (IsAlive(overlay)) overlay!.Color = target;
        if (hold > 0f)
        {
            float waited = 0f;
            while (waited < hold)
            {
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Clears the overlay (keeping its colour) and switches the fader off. During a scene change
    /// the fader stays on, so the change still completes.
    /// </summary>
    public void Hide()
    {
        if (IsAlive(overlay)) overlay!.Color = overlay.Color.WithAlpha(0f);
        SetFaderActive(false);
    }

    /// <summary>
    /// Sets the overlay to white or black at <paramref name="alpha"/>; the fader is on only while
    /// visible, or while a scene change runs.
    /// </summary>
    public void SetAlphaImmediate(float alpha, bool white)
    {
        SetFaderActive(alpha > 0.001f);
        if (IsAlive(overlay)) overlay!.Color = (white ? Color.White : Color.Black).WithAlpha(alpha);
    }

    // Switching the object off ends every routine on it. A flash that hides the fader (the drone
    // strike ending while the player leaves the battle) would otherwise cut the scene change short:
    // its load held back for ever and IsTransitioning true for the rest of the run.
    private void SetFaderActive(bool active)
    {
        if (!active && _sceneTransitionRoutine is { IsDone: false }) return;
        GameObject.SetActive(active);
    }

    /// <summary>
    /// Starts the asynchronous load of <paramref name="sceneName"/> (the fallback when it is blank);
    /// when it cannot start, the fallback is tried once if it is another, non-blank name. Null when
    /// nothing can be loaded: quietly for two blank names, with an error otherwise.
    /// </summary>
    public static AsyncSceneLoad? BeginSceneLoad(string? sceneName, string? fallbackSceneName)
    {
        var name = IsBlank(sceneName) ? fallbackSceneName : sceneName;
        if (IsBlank(name)) return null;
        if (TryStartLoad(name!, out var op)) return op;
        if (!IsBlank(fallbackSceneName) && fallbackSceneName != name)
        {
            Log.Warning($"[DroneScreenFader] Scene '{name}' could not be loaded; loading '{fallbackSceneName}' instead.");
            if (TryStartLoad(fallbackSceneName!, out op)) return op;
        }
        // The transition must still end, so the failure ends here instead of escaping the routine.
        Log.Error($"[DroneScreenFader] No scene could be loaded ('{name}', fallback '{fallbackSceneName}'); the transition is dropped.");
        return null;
    }

    private static bool TryStartLoad(string name, out AsyncSceneLoad? op)
    {
        op = null;
        if (!SceneManager.IsSceneRegistered(name)) return false;
        try { op = SceneManager.LoadSceneAsync(name); }
        catch (Exception e) { Log.Exception(e, $"[DroneScreenFader] Starting the load of '{name}' failed"); }
        return op is not null;
    }

    private static bool IsBlank(string? s) => string.IsNullOrWhiteSpace(s);

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => s_instance = null;
}
